namespace Library.API.IO;

public enum PathTypes
{
    /// <summary>The path is used as it stands.</summary>
    Absolute = 1,

    /// <summary>The path is joined to the disk's root.</summary>
    Relative = 2,
}

/// <summary>A whole-file cipher a disk writes and reads through. A cipher that reports failure by logging gives null.</summary>
public interface IIOCrypt
{
    byte[]? Decrypted(byte[] data);

    byte[]? Encrypted(byte[] data);
}

/// <summary>Makes disks.</summary>
public interface IIOFactory
{
    IDisk Disk(string root, IIOCrypt? ioCrypt = null);
}

/// <summary>A folder of files, optionally written and read through a whole-file cipher.</summary>
public interface IDisk
{
    /// <summary>The file handle for the path (nothing is read yet); null, logged, for a relative path that leaves the root.</summary>
    IFile? File(string path, PathTypes pathType = PathTypes.Relative);

    /// <summary>The directory handle for the path; null, logged, for a relative path that leaves the root.</summary>
    IDirectory? Directory(string path, PathTypes pathType = PathTypes.Relative);

    /// <summary>A handle on the root folder itself.</summary>
    IDirectory Directory();

    IDirectory Root { get; }

    bool IsCrypt { get; }
}

/// <summary>
/// One folder on a disk. Sub-paths are below this folder ("b/c" and "/b/c" are the same) and may not leave it.
/// <see cref="Exists()"/> answers from a snapshot taken at its first query, dropped by this handle's own changes
/// and by <c>Refresh()</c>.
/// </summary>
public interface IDirectory
{
    string Path { get; }

    string Name { get; }

    /// <summary>False when a file lies anywhere below; true for a tree of empty folders.</summary>
    /// <exception cref="System.IO.DirectoryNotFoundException">The folder does not exist.</exception>
    bool IsEmpty { get; }

    /// <summary>The sub-directory at the path.</summary>
    /// <exception cref="System.IO.DirectoryNotFoundException">There is none.</exception>
    IDirectory this[string directoryPath] { get; }

    bool Exists();

    /// <summary>Looks afresh.</summary>
    bool Exists(string directoryPath);

    /// <summary>Deletes the folder with everything in it; a missing folder is no error.</summary>
    void Delete();

    /// <exception cref="System.IO.DirectoryNotFoundException">The sub-directory does not exist.</exception>
    void Delete(string directoryPath);

    /// <summary>Creates the folder and every missing parent.</summary>
    void Create();

    IDirectory Create(string directoryPath);

    /// <summary>Copies the whole tree to the full path, overwriting files already there.</summary>
    IDirectory CopyTo(string targetDirectory);

    /// <summary>The file at the path below this folder; null, logged, for a path that leaves it.</summary>
    IFile? File(string path);

    IFile[] GetFiles(SearchOption option);

    /// <summary>The files whose names match the pattern ('*' any run of characters, '?' one); none for a missing folder.</summary>
    IFile[] GetFiles(string filter, SearchOption option);

    void MoveTo(string targetDirectory);

    void Rename(string newName);

    void Walk(Action<IFile> callBack, SearchOption option);

    void Walk(Action<IFile> callBack, string filter, SearchOption option);
}

/// <summary>
/// One file on a disk. On a ciphered disk every write is enciphered and every read deciphered as a whole.
/// <see cref="Exists"/> and <see cref="Length"/> answer from a snapshot taken at their first query, dropped by
/// this handle's own changes and by <c>Refresh()</c>.
/// </summary>
public interface IFile
{
    /// <summary>From the last '.' of the name on, or empty.</summary>
    string Extension { get; }

    string FullName { get; }

    string Name { get; }

    string NameWithoutExtension { get; }

    bool Exists { get; }

    IDirectory Directory { get; }

    /// <summary>The stored size in bytes.</summary>
    long Length { get; }

    /// <summary>Deletes the file; a missing file is no error.</summary>
    void Delete();

    /// <summary>Copies the stored bytes to the full path, creating its folder; an existing target is an I/O error.</summary>
    IFile CopyTo(string targetFileName);

    IFile CopyTo(IDirectory targetDirectory);

    void MoveTo(IDirectory targetDirectory);

    /// <summary>Moves the file into the folder, creating it; an existing file there is an I/O error.</summary>
    void MoveTo(string targetDirectory);

    /// <summary>Renames the file within its folder.</summary>
    /// <exception cref="ArgumentException">The name holds an invalid character or names an existing file.</exception>
    void Rename(string newName);

    /// <exception cref="System.IO.IOException">The file already exists, or its folder does not.</exception>
    void Create(byte[] data);

    /// <exception cref="System.IO.IOException">The file does not exist.</exception>
    void Append(byte[] data);

    /// <summary>Starts the write; its end and the callback run on a pool thread. A failure there is logged and the callback not called.</summary>
    void CreateAsync(byte[] data, Action? callback);

    /// <summary>As <see cref="CreateAsync"/>, adding to the end of an existing file.</summary>
    void AppendAsync(byte[] data, Action? callback);

    /// <summary>The whole content, deciphered when the disk has a cipher.</summary>
    /// <exception cref="System.IO.IOException">The file does not exist.</exception>
    byte[] Read();

    /// <summary>Starts the read; the callback gets the content on a pool thread. A failure there is logged and the callback not called.</summary>
    void ReadAsync(Action<byte[]> callback);
}
