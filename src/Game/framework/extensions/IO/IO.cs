using Library.API.IO;

namespace Library.IO;

/// <summary>The disk factory.</summary>
public sealed class IO : IIOFactory
{
    public IDisk Disk(string root, IIOCrypt? ioCrypt = null) => new LocalDisk(root, ioCrypt);
}
