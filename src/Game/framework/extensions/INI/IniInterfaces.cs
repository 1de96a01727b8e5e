using Library.API.IO;

namespace Library.API.INI;

/// <summary>The sections and keys of one INI text.</summary>
public interface IIniResult
{
    /// <summary>Each handler gets the saved text, in the order they were added.</summary>
    event Action<string> OnSave;

    string Get(string section, string key, string def);

    /// <summary>The section's own map (changes to it change the result), or a new empty map that is not stored.</summary>
    IDictionary<string, string> Get(string section);

    void Set(string section, string key, string val);

    /// <summary>The section becomes a copy of the map; an empty map changes nothing.</summary>
    void Set(string section, IDictionary<string, string> kv);

    /// <summary>Removes the key, and the section when it is left empty.</summary>
    void Remove(string section, string key);

    void Remove(string section);

    void Save();
}

/// <summary>Reads INI text into a result.</summary>
public interface IIniLoader
{
    /// <exception cref="System.IO.IOException">The file does not exist.</exception>
    /// <exception cref="System.ArgumentException">Its extension is not exactly ".ini".</exception>
    IIniResult Load(IFile file);

    IIniResult Load(string iniData);

    IIniResult Load(byte[] iniData);
}
