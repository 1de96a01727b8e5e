using Engine;
using Library.API.IO;
using Library.Stl;

namespace Library.IO;

/// <summary>
/// A folder on the local file system. Relative paths are joined to the root and must stay inside it:
/// "..", rooted paths and drive letters are refused with a logged error.
/// </summary>
public sealed class LocalDisk : IDisk
{
    private readonly IIOCrypt? crypt;

    public LocalDisk(string root, IIOCrypt? crypt)
    {
        Guard.NotNull(root, nameof(root));
        Root = root;
        this.crypt = crypt;
    }

    public string Root { get; }

    public bool IsCrypt => crypt is not null;

    public IFile? File(string path, PathTypes pathType = PathTypes.Relative)
    {
        Guard.NotNull(path, nameof(path));
        if (pathType == PathTypes.Absolute)
        {
            return new File(path, crypt);
        }

        string relative = path.Trim('/');
        if (!ResourceStore.IsSafe(relative))
        {
            Log.Error($"LocalDisk: the path \"{path}\" was refused: it must stay inside \"{Root}\" (no \"..\", absolute path or drive letter).");
            return null;
        }

        return new File(Root + "/" + relative, crypt);
    }
}
