using Library.API.IO;

namespace Library.API.INI;

/// <summary>Reads INI text into sections of keys.</summary>
public interface IIniLoader
{
    /// <summary>The parsed content of an existing ".ini" file, read through its disk.</summary>
    IIniResult Load(IFile file);
}

/// <summary>The sections and keys of one INI text; keys before any header are in the section "".</summary>
public interface IIniResult
{
    /// <summary>The value of the key in the section, else <paramref name="def"/>.</summary>
    string? Get(string section, string key, string? def);
}
