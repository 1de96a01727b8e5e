using Engine;
using Engine.Storage;

namespace Marvek.Desktop;

/// <summary>
/// Holds the save folder for the life of the program, so that a second copy of the game on the same folder
/// cannot start and overwrite the first one's progress. The hold is an operating-system lock on a file in
/// the folder (flock on Linux), so a crash releases it; the file itself stays behind and does no harm.
/// </summary>
internal sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "in-use.lock";

    private readonly FileStream file;

    private SaveFolderLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the folder's lock, then proves the save in it can be opened and written. Nothing in the folder
    /// is opened before the lock is held.
    /// </summary>
    /// <exception cref="SaveInUseException">Another program holds the folder.</exception>
    /// <exception cref="SaveUnusableException">The folder or the save cannot be used; the save is left as it is.</exception>
    public static SaveFolderLock Claim(string folder)
    {
        var held = new SaveFolderLock(Lock(folder));
        try
        {
            ProveSaveWritable(Path.Combine(folder, GameEngine.StoreFileName));
            return held;
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    public void Dispose() => file.Dispose();

    private static FileStream Lock(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return OpenExclusive(Path.Combine(folder, FileName), folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SaveUnusableException($"The save folder '{folder}' cannot be used: {e.Message}", e);
        }
    }

    private static FileStream OpenExclusive(string path, string folder)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new SaveInUseException(folder);
        }
    }

    // A lock held by another process comes as a plain IOException with the system's code in HResult:
    // EWOULDBLOCK on Unix (11 on Linux, 35 on macOS), a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    private static void ProveSaveWritable(string storePath)
    {
        try
        {
            // The engine opens the save again for play and reports what this open would, so this one stays quiet.
            using var store = KeyValueStore.Open(storePath, static _ => { });
            store.ProveWritable();
        }
        catch (StoreUnavailableException e)
        {
            throw new SaveUnusableException(e.Message, e);
        }
    }
}

/// <summary>Another program holds the save folder.</summary>
internal sealed class SaveInUseException(string folder)
    : Exception($"Another copy of the game is already running on the save folder '{folder}'. Close it first, or pass --data-dir to use another folder.");

/// <summary>The save folder or the save in it cannot be opened or written.</summary>
internal sealed class SaveUnusableException(string reason, Exception inner) : Exception(reason, inner);
