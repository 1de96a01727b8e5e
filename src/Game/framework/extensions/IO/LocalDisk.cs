using System.Security.Cryptography;
using Engine;
using Library.API.IO;
using Library.Stl;

namespace Library.IO;

/// <summary>
/// A folder on the local file system with an optional whole-file cipher. Relative paths are joined to the
/// root and must stay inside it: "..", rooted paths and drive letters are refused with a logged error.
/// Absolute paths come from code and are used as they stand.
/// </summary>
public sealed class LocalDisk : IDisk
{
    public static readonly char[] INVALID_FILE_NAME_CHARS = ['/', '\\', '<', '>', ':', '|', '"'];

    private readonly string path;

    public LocalDisk(string root, IIOCrypt? crypt)
    {
        Guard.NotNull(root, nameof(root));
        path = root;
        IOCrypt = crypt;
    }

    /// <summary>The whole-file cipher, or null; replacing it changes how later writes and reads go.</summary>
    public IIOCrypt? IOCrypt { get; set; }

    public IDirectory Root => Directory();

    public bool IsCrypt => IOCrypt is not null;

    public static bool IsValidFileName(string name) => name.IndexOfAny(INVALID_FILE_NAME_CHARS) < 0;

    /// <exception cref="IOException">The path is missing, empty or ends in '/'.</exception>
    public static void GuardValidatePath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw new IOException("a path can not be null or empty when searching the project");
        }

        if (path.EndsWith('/'))
        {
            throw new IOException("all directory paths are expected to not end with a leading slash. ( i.e. the '" + "/" + "' character )");
        }
    }

    public static string NormalizePath(string path) => path.StartsWith('/') ? path : "/" + path;

    /// <summary>Whether a sub-path stays below the folder it is joined to (no "..", rooted path or drive letter).</summary>
    internal static bool IsConfined(string relative) => relative.Length == 0 || ResourceStore.IsSafe(relative);

    public IFile? File(string path, PathTypes pathType = PathTypes.Relative) =>
        Resolve(path, pathType) is { } full ? new File(this, full) : null;

    public IDirectory? Directory(string path, PathTypes pathType = PathTypes.Relative) =>
        Resolve(path, pathType) is { } full ? new Directory(this, full) : null;

    public IDirectory Directory() => new Directory(this, path);

    internal byte[] Encipher(byte[] data) => IOCrypt is { } crypt ? crypt.Encrypted(data) ?? throw CipherFailed("encipher") : data;

    internal byte[] Decipher(byte[] data) => IOCrypt is { } crypt ? crypt.Decrypted(data) ?? throw CipherFailed("decipher") : data;

    // A cipher that logs its failures gives null; writing or handing on nothing in its place would lose data silently.
    private static CryptographicException CipherFailed(string what) =>
        new($"the disk's cipher could not {what} the data (its error is in the log)");

    private string? Resolve(string given, PathTypes pathType)
    {
        Guard.NotNull(given, nameof(given));
        if (pathType == PathTypes.Absolute)
        {
            return given;
        }

        string relative = given.Trim('/');
        if (!IsConfined(relative))
        {
            Log.Error($"LocalDisk: the path \"{given}\" was refused: it must stay inside \"{path}\" (no \"..\", absolute path or drive letter).");
            return null;
        }

        return path + "/" + relative;
    }
}
