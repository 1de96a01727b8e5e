using Library;
using Library.API.IO;

/// <summary>Files of the world's configuration on the asset folder.</summary>
public static class FileUtil
{
    /// <summary>
    /// The handle of a configuration INI file on the ciphered asset disk (read it with <c>App.Ini.Load</c>);
    /// null when the file cipher is disabled (logged once) or the path leaves the asset folder (logged).
    /// </summary>
    public static IFile? LoadINIFile(string fileName) => App.AssetCryptDisk?.File(fileName, PathTypes.Relative);
}
