namespace Library.API.IO;

public enum PathTypes
{
    /// <summary>The path is used as it stands.</summary>
    Absolute = 1,

    /// <summary>The path is joined to the disk's root.</summary>
    Relative = 2,
}

/// <summary>A whole-file cipher a disk reads through.</summary>
public interface IIOCrypt
{
    byte[] Decrypted(byte[] data);
}

/// <summary>Makes disks.</summary>
public interface IIOFactory
{
    IDisk Disk(string root, IIOCrypt? ioCrypt = null);
}

/// <summary>A folder of files, optionally read through a cipher.</summary>
public interface IDisk
{
    string Root { get; }

    bool IsCrypt { get; }

    /// <summary>The file handle for the path (nothing is read yet); null, logged, for a relative path that leaves the root.</summary>
    IFile? File(string path, PathTypes pathType = PathTypes.Relative);
}

/// <summary>One file on a disk.</summary>
public interface IFile
{
    string FullName { get; }

    bool Exists { get; }

    /// <summary>The whole content, deciphered when the disk has a cipher.</summary>
    /// <exception cref="System.IO.IOException">The file does not exist.</exception>
    byte[] Read();
}
