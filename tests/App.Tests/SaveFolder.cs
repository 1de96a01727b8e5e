using System.Security.Cryptography;
using Engine;
using Marvek.Desktop;

namespace Marvek.App.Tests;

/// <summary>A fresh save folder under the system temp folder, deleted with everything in it on Dispose.</summary>
internal sealed class SaveFolder : IDisposable
{
    private const UnixFileMode ReadOnlyFolder =
        UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    public string Path { get; } = Directory.CreateTempSubdirectory("marvek-app-").FullName;

    public string Store => File(GameEngine.StoreFileName);

    public string File(string relativePath) => System.IO.Path.Combine(Path, relativePath);

    public static void MakeReadOnlyFolder(string folder) => System.IO.File.SetUnixFileMode(folder, ReadOnlyFolder);

    public static void MakeReadOnlyFile(string file) => System.IO.File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

    /// <summary>
    /// A fingerprint of every file's bytes, by path inside the folder; the lock file (empty, and not readable
    /// while a copy of the game holds it) only by name.
    /// </summary>
    public SortedDictionary<string, string> Contents() => new(
        Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories).ToDictionary(
            f => System.IO.Path.GetRelativePath(Path, f),
            f => System.IO.Path.GetFileName(f) == SaveFolderLock.FileName ? "" : Convert.ToHexString(SHA256.HashData(System.IO.File.ReadAllBytes(f)))),
        StringComparer.Ordinal);

    public void Dispose()
    {
        // A folder made read-only for a test must be writable again before its files can go.
        foreach (var folder in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
        {
            System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(Path, recursive: true);
    }
}
