using Library.API.IO;

namespace Library.IO;

/// <summary>The disk factory; every call makes a new disk.</summary>
public sealed class IO : IIOFactory
{
    public IDisk Disk(string root, IIOCrypt? ioCrypt = null) => new LocalDisk(root, ioCrypt);
}
