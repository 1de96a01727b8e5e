/*
 * Works on one folder of the local disk through its path: checks, creation, deletion, copying,
 * moving and listing. Sub-paths given to the indexer, Exists, Create and Delete go through
 * SubPath, which throws if they would leave the folder; File makes its own check and answers null
 * instead. MoveTo and Rename both end in MoveInto, which points this same handle at the new place,
 * while CopyTo returns a new handle and leaves this one as it was.
 */
using Engine;
using Library.API.IO;

namespace Library.IO;

/// <summary>A folder handle. Its existence snapshot is taken on first need and dropped by every change made through it.</summary>
public sealed class Directory : IDirectory
{
    private readonly LocalDisk disk;
    private string path;
    /// <summary>
    /// DirectoryInfo remembers the existence it first saw, so a folder made or removed by other
    /// means goes unnoticed until Refresh drops this object.
    /// </summary>
    private DirectoryInfo? dir;

    internal Directory(LocalDisk disk, string path)
    {
        LocalDisk.GuardValidatePath(path);
        this.disk = disk;
        this.path = path;
    }

    public string Path => path;

    public string Name => path[(path.LastIndexOf('/') + 1)..];

    public bool IsEmpty => IsEmptyTree(new DirectoryInfo(path));

    private DirectoryInfo Info => dir ??= new DirectoryInfo(path);

    public IDirectory this[string directoryPath]
    {
        get
        {
            string sub = SubPath(directoryPath);
            // The two parts are joined without a separator, so the slash between them has to come
            // from the result of SubPath.
            if (!System.IO.Directory.Exists(path + sub))
            {
                throw new DirectoryNotFoundException("a directory was not found at " + sub);
            }

            return new Directory(disk, path + sub);
        }
    }

    public static int Compare(IDirectory left, IDirectory right) => string.CompareOrdinal(left.Path, right.Path);

    public Directory Refresh()
    {
        dir = null;
        return this;
    }

    public bool Exists() => Info.Exists;

    /// <summary>
    /// Asks the disk directly, unlike the overload without a parameter, which answers from the
    /// snapshot.
    /// </summary>
    public bool Exists(string directoryPath) => System.IO.Directory.Exists(path + SubPath(directoryPath));

    public void Delete()
    {
        if (Info.Exists)
        {
            System.IO.Directory.Delete(path, recursive: true);
            Refresh();
        }
    }

    /// <summary>
    /// The indexer throws for a missing sub-folder, whereas Delete without a parameter quietly does
    /// nothing when its folder is missing.
    /// </summary>
    public void Delete(string directoryPath) => this[directoryPath].Delete();

    public void Create()
    {
        if (!Info.Exists)
        {
            System.IO.Directory.CreateDirectory(path);
            Refresh();
        }
    }

    public IDirectory Create(string directoryPath)
    {
        string full = path + SubPath(directoryPath);
        System.IO.Directory.CreateDirectory(full);
        return new Directory(disk, full);
    }

    public IDirectory CopyTo(string targetDirectory)
    {
        LocalDisk.GuardValidatePath(targetDirectory);
        // The closing slash on both sides makes whole names compare: a copy of "/a/b" to "/a/bc"
        // is allowed, while "/a/b/c" and "/a/b" itself are refused.
        string source = System.IO.Path.GetFullPath(path) + "/";
        if ((System.IO.Path.GetFullPath(targetDirectory) + "/").StartsWith(source, StringComparison.Ordinal))
        {
            // The copy would land in the tree it is reading and never end.
            throw new ArgumentException("the folder \"" + path + "\" cannot be copied into itself (\"" + targetDirectory + "\")", nameof(targetDirectory));
        }

        CopyTree(path, targetDirectory);
        return new Directory(disk, targetDirectory);
    }

    public IFile? File(string path)
    {
        // Leading slashes are dropped, so "/x.txt" means x.txt in this folder and not at the root
        // of the disk.
        string relative = path.TrimStart('/');
        if (!LocalDisk.IsConfined(relative))
        {
            Log.Error($"LocalDisk: the path \"{path}\" was refused: it must stay inside \"{this.path}\" (no \"..\", absolute path or drive letter).");
            return null;
        }

        return disk.File(this.path + "/" + relative, PathTypes.Absolute);
    }

    public IFile[] GetFiles(SearchOption option) => GetFiles("*", option);

    public IFile[] GetFiles(string filter, SearchOption option)
    {
        if (!System.IO.Directory.Exists(path))
        {
            return [];
        }

        // Differs from the defaults of EnumerationOptions: hidden and system files are listed too,
        // and a folder that may not be read throws instead of being left out. Case counts on every
        // platform, so "*.txt" does not find "A.TXT".
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = option == SearchOption.AllDirectories,
            MatchType = MatchType.Simple,
            MatchCasing = MatchCasing.CaseSensitive,
            IgnoreInaccessible = false,
            AttributesToSkip = 0,
        };
        // File splits its path at '/' only, so the separators are unified before a handle is made.
        return System.IO.Directory.EnumerateFiles(path, filter, options)
            .Select(f => (IFile)new File(disk, f.Replace('\\', '/')))
            .ToArray();
    }

    /// <summary>
    /// The target is the folder's new full path, not the folder to put it in: moving "x/a" to "y/b"
    /// leaves it at "y/b". Directory.Move needs an existing parent, hence the creation of "y"
    /// first.
    /// </summary>
    public void MoveTo(string targetDirectory)
    {
        int slash = targetDirectory.LastIndexOf('/');
        string name = targetDirectory[(slash + 1)..];
        if (!LocalDisk.IsValidFileName(name))
        {
            throw new ArgumentException("the name '" + name + "' contains invalid characters");
        }

        if (slash < 0)
        {
            throw new ArgumentException("the target \"" + targetDirectory + "\" has no parent folder: it must contain a '/'", nameof(targetDirectory));
        }

        string parent = targetDirectory[..slash];
        LocalDisk.GuardValidatePath(parent);
        System.IO.Directory.CreateDirectory(parent);
        MoveInto(targetDirectory);
    }

    public void Rename(string newName)
    {
        if (string.IsNullOrEmpty(newName))
        {
            throw new ArgumentNullException(nameof(newName), "you can't send a empty or null string to rename an asset. trying to rename " + path);
        }

        if (!LocalDisk.IsValidFileName(newName))
        {
            throw new ArgumentException("the name '" + newName + "' contains invalid characters");
        }

        // Keeps everything up to the last slash: "a/b/old" renamed to "new" becomes "a/b/new".
        MoveInto(path[..(path.LastIndexOf('/') + 1)] + newName);
    }

    public void Walk(Action<IFile> callBack, SearchOption option) => Walk(callBack, "*", option);

    public void Walk(Action<IFile> callBack, string filter, SearchOption option)
    {
        // GetFiles returns a finished array, so the callback may delete or move files without
        // disturbing the listing.
        foreach (var file in GetFiles(filter, option))
        {
            callBack(file);
        }
    }

    public override string ToString() => path;

    public bool Equals(IDirectory? other) => other is not null && string.Equals(path, other.Path, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is IDirectory other && Equals(other);

    /// <summary>
    /// The hash follows the path, which MoveTo and Rename change; a handle used as a key in a set
    /// or map must not be moved meanwhile.
    /// </summary>
    public override int GetHashCode() => path.GetHashCode(StringComparison.Ordinal);

    /// <summary>
    /// A tree that holds only folders counts as empty, however deep it is. A missing folder throws
    /// here.
    /// </summary>
    private static bool IsEmptyTree(DirectoryInfo info) =>
        !info.EnumerateFiles().Any() && info.EnumerateDirectories().All(IsEmptyTree);

    /// <summary>
    /// Merges into an existing target: files of the same name are overwritten, and others already
    /// there stay.
    /// </summary>
    private static void CopyTree(string source, string target)
    {
        System.IO.Directory.CreateDirectory(target);
        foreach (string file in System.IO.Directory.EnumerateFiles(source))
        {
            System.IO.File.Copy(file, target + "/" + System.IO.Path.GetFileName(file), overwrite: true);
        }

        foreach (string sub in System.IO.Directory.EnumerateDirectories(source))
        {
            CopyTree(sub, target + "/" + System.IO.Path.GetFileName(sub));
        }
    }

    // A sub-path from a caller may not climb out of this folder.
    private static string SubPath(string directoryPath)
    {
        LocalDisk.GuardValidatePath(directoryPath);
        string normal = LocalDisk.NormalizePath(directoryPath);
        if (!LocalDisk.IsConfined(normal.TrimStart('/')))
        {
            throw new ArgumentException("the sub-path \"" + directoryPath + "\" was refused: it must stay inside its folder (no \"..\" or drive letter)", nameof(directoryPath));
        }

        return normal;
    }

    private void MoveInto(string target)
    {
        System.IO.Directory.Move(path, target);
        // Set only after the move has succeeded, so a failed move leaves the handle on the old
        // folder.
        path = target;
        Refresh();
    }
}
