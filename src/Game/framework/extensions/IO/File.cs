/*
 * Handles one file by its path, held as folder, name and extension, and reads, writes, copies or
 * moves it. New content goes through the disk's Encipher and content read back through its
 * Decipher; appending depends on IsCrypt, which decides between rewriting the whole file and
 * adding to its end. The asynchronous methods check and open the file on the caller's thread, so
 * those failures are thrown. The transfer then runs on a pool thread, where a failure is logged
 * and the callback is not called.
 */
using Engine;
using Library.API.IO;
using Library.Stl;

namespace Library.IO;

/// <summary>
/// A file handle; nothing is touched until an operation runs. Its snapshot (existence, length) is taken on first
/// need and dropped by every change made through it.
/// </summary>
public sealed class File : IFile
{
    private const int AsyncBufferSize = 1024;

    private readonly LocalDisk disk;
    private string directory = string.Empty;
    private string fileName = string.Empty;
    private string extension = string.Empty;
    /// <summary>
    /// FileInfo remembers what it first saw, so changes made by others, or through another handle,
    /// stay unseen until Refresh.
    /// </summary>
    private FileInfo? fileInfo;

    internal File(LocalDisk disk, string path)
    {
        this.disk = disk;
        ParseFile(path);
    }

    public string Extension => extension;

    public string FullName => directory + "/" + fileName + extension;

    public string Name => fileName + extension;

    public string NameWithoutExtension => fileName;

    public bool Exists => Info.Exists;

    public IDirectory Directory => new Directory(disk, directory);

    /// <summary>
    /// Counts the bytes as stored, which under a cipher may differ from the length of what Read
    /// returns. A missing file throws.
    /// </summary>
    public long Length => Info.Length;

    private FileInfo Info => fileInfo ??= new FileInfo(FullName);

    public File Refresh()
    {
        fileInfo = null;
        return this;
    }

    public void Delete()
    {
        if (Info.Exists)
        {
            System.IO.File.Delete(FullName);
        }

        // Runs even when nothing was deleted, so that an outdated "missing" is not kept for the
        // next call.
        Refresh();
    }

    public IFile CopyTo(string targetFileName)
    {
        // The handle is made first to split the path, as its folder must be checked and created
        // before the copy. The stored bytes are copied as they are, without deciphering, and an
        // existing target makes the copy throw.
        var target = new File(disk, targetFileName);
        LocalDisk.GuardValidatePath(target.directory);
        System.IO.Directory.CreateDirectory(target.directory);
        System.IO.File.Copy(FullName, target.FullName, overwrite: false);
        return target;
    }

    /// <summary>
    /// Relies on the folder's ToString giving its path, as that of Directory does.
    /// </summary>
    public IFile CopyTo(IDirectory targetDirectory) => CopyTo(targetDirectory + "/" + Name);

    public void MoveTo(IDirectory targetDirectory) => MoveTo(targetDirectory.Path);

    /// <summary>
    /// The target is the folder to move into and the file keeps its name, unlike Directory.MoveTo,
    /// which takes the new full path.
    /// </summary>
    public void MoveTo(string targetDirectory)
    {
        LocalDisk.GuardValidatePath(targetDirectory);
        System.IO.Directory.CreateDirectory(targetDirectory);
        System.IO.File.Move(FullName, targetDirectory + "/" + Name, overwrite: false);
        directory = targetDirectory;
        Refresh();
    }

    public void Rename(string newName)
    {
        if (!LocalDisk.IsValidFileName(newName ?? string.Empty))
        {
            throw new ArgumentException("the name '" + newName + "' contains invalid characters");
        }

        Guard.NotEmptyOrNull(newName, nameof(newName));
        string target = directory + "/" + newName;
        if (System.IO.File.Exists(target))
        {
            throw new ArgumentException("duplicate file name:" + newName);
        }

        System.IO.File.Move(FullName, target);
        // The new name may bring another extension, so all three parts are split again.
        ParseFile(target);
        Refresh();
    }

    public void Create(byte[] data)
    {
        Guard.NotNull(data, nameof(data));
        if (Info.Exists)
        {
            throw new IOException("file is exists");
        }

        // Empty data skips the cipher and leaves a file of zero length, which Read in turn returns
        // as empty without deciphering.
        byte[] buffer = data.Length == 0 ? data : disk.Encipher(data);
        // The snapshot tested above may be out of date; CreateNew still refuses a file that has
        // appeared since.
        using (var stream = new FileStream(FullName, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(buffer);
        }

        Refresh();
    }

    public void Append(byte[] data)
    {
        Guard.NotNull(data, nameof(data));
        RequireExisting();
        if (disk.IsCrypt)
        {
            // A block cipher's chunks cannot simply follow one another: the whole file is ciphered anew.
            Rewrite(disk.Encipher(Concat(Read(), data)));
        }
        else
        {
            using var stream = new FileStream(FullName, FileMode.Append, FileAccess.Write, FileShare.None);
            stream.Write(data);
        }

        Refresh();
    }

    public void CreateAsync(byte[] data, Action? callback)
    {
        Guard.NotNull(data, nameof(data));
        if (Info.Exists)
        {
            throw new IOException("file is exists");
        }

        // Enciphering comes before the file is opened, so a failure there reaches the caller and
        // leaves no empty file behind.
        byte[] buffer = disk.Encipher(data);
        var stream = new FileStream(FullName, FileMode.CreateNew, FileAccess.Write, FileShare.None, AsyncBufferSize, useAsync: true);
        // From here WriteAndClose owns the stream and closes it.
        Completion(() => WriteAndClose(stream, buffer, callback));
    }

    public void AppendAsync(byte[] data, Action? callback)
    {
        Guard.NotNull(data, nameof(data));
        if (!Info.Exists)
        {
            throw new IOException("file is not exists : " + FullName);
        }

        byte[] buffer;
        FileMode mode;
        if (disk.IsCrypt)
        {
            // The old content must be read before the stream below is opened, because Truncate
            // empties the file at once.
            buffer = disk.Encipher(Concat(Read(), data));
            mode = FileMode.Truncate;
        }
        else
        {
            buffer = data;
            mode = FileMode.Append;
        }

        var stream = new FileStream(FullName, mode, FileAccess.Write, FileShare.None, AsyncBufferSize, useAsync: true);
        Completion(() => WriteAndClose(stream, buffer, callback));
    }

    public byte[] Read()
    {
        RequireExisting();
        using var stream = new FileStream(FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length == 0)
        {
            return [];
        }

        // A length beyond the range of int throws here instead of wrapping round to a wrong buffer
        // size.
        var buffer = new byte[checked((int)stream.Length)];
        stream.ReadExactly(buffer);
        return disk.Decipher(buffer);
    }

    public void ReadAsync(Action<byte[]> callback)
    {
        Guard.NotNull(callback, nameof(callback));
        if (!Info.Exists)
        {
            throw new IOException("file is not exists");
        }

        // FileShare.None keeps the file locked until the pool thread has finished reading, so
        // opening it again before then fails.
        var stream = new FileStream(FullName, FileMode.Open, FileAccess.Read, FileShare.None, AsyncBufferSize, useAsync: true);
        int length;
        try
        {
            length = checked((int)stream.Length);
        }
        catch
        {
            // ReadAndClose has not taken over the stream yet, so it must be closed here or the
            // file would stay locked.
            stream.Dispose();
            throw;
        }

        Completion(() => ReadAndClose(stream, length, callback));
    }

    // A small file may finish at once; the completion still runs on a pool thread, never on the caller's.
    private static void Completion(Func<Task> operation) => _ = Task.Run(operation);

    private static byte[] Concat(byte[] head, byte[] tail)
    {
        var all = new byte[head.Length + tail.Length];
        head.CopyTo(all, 0);
        tail.CopyTo(all, head.Length);
        return all;
    }

    private void RequireExisting()
    {
        if (!Info.Exists)
        {
            throw new IOException("file is not exists : " + FullName);
        }
    }

    private void Rewrite(byte[] buffer)
    {
        using var stream = new FileStream(FullName, FileMode.Truncate, FileAccess.Write, FileShare.None);
        stream.Write(buffer);
    }

    // The completion runs on a pool thread; nothing the caller could catch is left, so a failure is logged.
    private async Task WriteAndClose(FileStream stream, byte[] buffer, Action? callback)
    {
        try
        {
            // The stream is closed before the callback runs; otherwise its exclusive lock would
            // stop the callback from opening the same file.
            await using (stream.ConfigureAwait(false))
            {
                await stream.WriteAsync(buffer).ConfigureAwait(false);
            }

            Refresh();
        }
        catch (Exception e)
        {
            Log.Error($"LocalDisk: writing \"{FullName}\" failed: {e.Message}");
            return;
        }

        // Kept outside the try above, so that a failing callback is not reported as a failed
        // write.
        if (callback is not null)
        {
            Completed(() => callback());
        }
    }

    private async Task ReadAndClose(FileStream stream, int length, Action<byte[]> callback)
    {
        byte[] content;
        try
        {
            await using (stream.ConfigureAwait(false))
            {
                var buffer = new byte[length];
                await stream.ReadExactlyAsync(buffer).ConfigureAwait(false);
                // Deciphering is inside the try, so content that cannot be deciphered is logged
                // like a failed read and the callback gets nothing.
                content = disk.Decipher(buffer);
            }
        }
        catch (Exception e)
        {
            Log.Error($"LocalDisk: reading \"{FullName}\" failed: {e.Message}");
            return;
        }

        Completed(() => callback(content));
    }

    private void Completed(Action callback)
    {
        // The task is discarded by Completion, so an exception from the callback would vanish
        // unnoticed if it were not logged here.
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"LocalDisk: the completion callback for \"{FullName}\" failed");
        }
    }

    /// <summary>
    /// The extension starts at the last dot of the last part: "a/b.tar.gz" gives the folder "a",
    /// the name "b.tar" and the extension ".gz". A name such as ".env" is all extension, with an
    /// empty name. Without a slash the folder is empty.
    /// </summary>
    private void ParseFile(string path)
    {
        int slash = path.LastIndexOf('/');
        string last = path[(slash + 1)..];
        directory = slash < 0 ? string.Empty : slash == 0 ? "/" : path[..slash];
        int dot = last.LastIndexOf('.');
        extension = dot < 0 ? string.Empty : last[dot..];
        fileName = dot < 0 ? last : last[..dot];
    }
}
