using Engine;
using Library.API.INI;
using Library.API.IO;
using Library.Stl;

namespace Library.Translation;

/// <summary>Loads the translation file root/locale/file.ini from a disk through the INI loader; nothing is cached here.</summary>
public sealed class FileLoader : IFileLoader
{
    private readonly IDisk disk;
    private readonly IIniLoader iniLoader;

    public FileLoader(IDisk disk, IIniLoader iniLoader)
    {
        Guard.NotNull(disk, nameof(disk));
        Guard.NotNull(iniLoader, nameof(iniLoader));
        this.disk = disk;
        this.iniLoader = iniLoader;
    }

    /// <summary>The file's messages, or null when it does not exist or when the locale or file name would leave the root.</summary>
    public IFileMapping? Load(string root, string locale, string file)
    {
        if (!IsName(locale) || !IsName(file))
        {
            Log.Error($"Translation: the locale \"{locale}\" and file \"{file}\" must be plain names (no '/', '\\' or \"..\"); nothing is loaded.");
            return null;
        }

        var handle = disk.File(root + "/" + locale + "/" + file + ".ini", PathTypes.Relative);
        return handle is { Exists: true } ? new IniMapping(iniLoader.Load(handle)) : null;
    }

    private static bool IsName(string? name) =>
        !string.IsNullOrEmpty(name) && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal);
}

/// <summary>The messages of one translation file: the keys before its first section header.</summary>
public sealed class IniMapping : IFileMapping
{
    private readonly IIniResult result;

    public IniMapping(IIniResult result)
    {
        Guard.NotNull(result, nameof(result));
        this.result = result;
    }

    public string? Get(string key, string? def) => result.Get(string.Empty, key, def!);
}
