using System.IO.Compression;

namespace Engine.Bundles;

/// <summary>
/// The files of one bundle by their name inside it ("ui/MainView.prefab"), each read when asked for.
/// Names that would point outside the bundle ("..", rooted, drive letters) never get in.
/// </summary>
internal sealed class BundleFiles
{
    private readonly Dictionary<string, Func<byte[]>> files;

    private BundleFiles(Dictionary<string, Func<byte[]>> files) => this.files = files;

    public IEnumerable<string> Names => files.Keys;

    public static BundleFiles FromMemory(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        var files = new Dictionary<string, Func<byte[]>>(StringComparer.Ordinal);
        foreach (var (name, bytes) in entries)
        {
            if (IsInside(name, "memory bundle"))
            {
                files[Normalise(name)] = () => bytes;
            }
        }

        return new BundleFiles(files);
    }

    public static BundleFiles FromFolder(string folder)
    {
        string root = Path.GetFullPath(folder);
        var files = new Dictionary<string, Func<byte[]>>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            files[Normalise(Path.GetRelativePath(root, file))] = () => File.ReadAllBytes(file);
        }

        return new BundleFiles(files);
    }

    /// <summary>Reads every file entry of a zip archive into memory.</summary>
    /// <exception cref="InvalidDataException">The stream is not a zip archive.</exception>
    public static BundleFiles FromArchive(Stream archive, string label)
    {
        using var zip = new ZipArchive(archive, ZipArchiveMode.Read);
        var entries = new List<KeyValuePair<string, byte[]>>();
        foreach (var entry in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
        {
            if (!IsInside(entry.FullName, label))
            {
                continue;
            }

            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            entries.Add(new(entry.FullName, copy.ToArray()));
        }

        return FromMemory(entries);
    }

    /// <summary>The file whose whole name, file name, or file name without extension is <paramref name="name"/> (any case).</summary>
    public string? Find(string name)
    {
        if (files.ContainsKey(name))
        {
            return name;
        }

        return files.Keys.FirstOrDefault(n => n.Equals(name, StringComparison.OrdinalIgnoreCase))
            ?? files.Keys.FirstOrDefault(n => Path.GetFileName(n).Equals(name, StringComparison.OrdinalIgnoreCase))
            ?? files.Keys.FirstOrDefault(n => Path.GetFileNameWithoutExtension(n).Equals(name, StringComparison.OrdinalIgnoreCase));
    }

    public byte[] Read(string name) => files[name]();

    private static string Normalise(string name) => name.Replace('\\', '/');

    private static bool IsInside(string name, string label)
    {
        if (ResourceStore.IsSafe(name))
        {
            return true;
        }

        Log.Error($"Asset bundle {label}: the entry \"{name}\" points outside the bundle and is left out.");
        return false;
    }
}
