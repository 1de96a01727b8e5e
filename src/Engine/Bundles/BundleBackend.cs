namespace Engine.Bundles;

/// <summary>
/// Where bundles come from. A bundle is a folder or a zip archive of files; <see cref="LoadFromMemory"/>
/// takes the bytes of such an archive. A bundle that cannot be opened gives null and one logged error.
/// </summary>
public abstract class BundleBackend
{
    public AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        BundleFiles? files;
        try
        {
            files = Open(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset bundle \"{path}\" could not be read: it is neither a folder nor a readable zip archive ({e.Message}).");
            return null;
        }

        if (files is null)
        {
            Log.Error($"Asset bundle \"{path}\" could not be opened: there is no bundle folder or archive at that path.");
            return null;
        }

        var bundle = new AssetBundle(BundleName(path), files);
        Made(path, bundle);
        return bundle;
    }

    public AssetBundle? LoadFromMemory(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        try
        {
            return new AssetBundle(string.Empty, BundleFiles.FromArchive(new MemoryStream(binary, writable: false), "in memory"));
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Asset bundle from {binary.Length} bytes could not be opened: they are not a zip archive ({e.Message}).");
            return null;
        }
    }

    public AssetBundleCreateRequest LoadFromFileAsync(string path) => new(() => LoadFromFile(path));

    public AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary) => new(() => LoadFromMemory(binary));

    /// <summary>The files of the bundle stored at <paramref name="path"/>, or null when there is none (the caller logs).</summary>
    /// <exception cref="InvalidDataException">What is there is not a bundle.</exception>
    private protected abstract BundleFiles? Open(string path);

    /// <summary>Told of every bundle loaded from a path.</summary>
    private protected virtual void Made(string path, AssetBundle bundle)
    {
    }

    private static string BundleName(string path) => path.TrimEnd('/', '\\')[(path.TrimEnd('/', '\\').LastIndexOfAny(['/', '\\']) + 1)..];
}

/// <summary>Bundles on disk: a folder of files, or a zip archive.</summary>
public sealed class FileBundleBackend : BundleBackend
{
    private protected override BundleFiles? Open(string path)
    {
        if (Directory.Exists(path))
        {
            return BundleFiles.FromFolder(path);
        }

        if (!File.Exists(path))
        {
            return null;
        }

        using var archive = File.OpenRead(path);
        return BundleFiles.FromArchive(archive, "\"" + path + "\"");
    }
}
