using Library.API.IO;

namespace Library.IO;

/// <summary>A file handle; nothing is touched until it is read.</summary>
public sealed class File : IFile
{
    private readonly IIOCrypt? crypt;

    internal File(string fullName, IIOCrypt? crypt)
    {
        FullName = fullName;
        this.crypt = crypt;
    }

    public string FullName { get; }

    public bool Exists => System.IO.File.Exists(FullName);

    public byte[] Read()
    {
        if (!Exists)
        {
            throw new IOException("file is not exists : " + FullName);
        }

        byte[] content = System.IO.File.ReadAllBytes(FullName);
        return content.Length == 0 || crypt is null ? content : crypt.Decrypted(content);
    }
}
