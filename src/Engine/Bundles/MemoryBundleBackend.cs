using System.Text;
using System.Text.Json;

namespace Engine.Bundles;

/// <summary>Bundles held in memory under file paths, for tests; it counts how often each is opened.</summary>
public sealed class MemoryBundleBackend : BundleBackend
{
    private readonly Dictionary<string, Dictionary<string, byte[]>> bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> opens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AssetBundle>> made = new(StringComparer.Ordinal);

    /// <summary>Stores a bundle of text files (name to content) at the path, replacing any earlier one.</summary>
    public void Add(string path, IReadOnlyDictionary<string, string> textFiles)
    {
        ArgumentNullException.ThrowIfNull(path);
        bundles[path] = textFiles.ToDictionary(f => f.Key, f => Encoding.UTF8.GetBytes(f.Value), StringComparer.Ordinal);
    }

    /// <summary>Stores the manifest bundle: one file "AssetBundleManifest.json" with each bundle's direct dependencies.</summary>
    public void AddManifest(string path, IReadOnlyDictionary<string, string[]> dependencies) =>
        Add(path, new Dictionary<string, string> { ["AssetBundleManifest.json"] = JsonSerializer.Serialize(new { bundles = dependencies }) });

    public void Remove(string path) => bundles.Remove(path);

    /// <summary>How many times the bundle at the path was opened (loaded from file).</summary>
    public int Opens(string path) => opens.GetValueOrDefault(path);

    /// <summary>Every bundle object loaded from the path so far, oldest first.</summary>
    public IReadOnlyList<AssetBundle> Made(string path) => made.GetValueOrDefault(path) ?? [];

    private protected override void Made(string path, AssetBundle bundle)
    {
        if (!made.TryGetValue(path, out var list))
        {
            made[path] = list = new List<AssetBundle>();
        }

        list.Add(bundle);
    }

    private protected override BundleFiles? Open(string path)
    {
        opens[path] = Opens(path) + 1;
        return bundles.TryGetValue(path, out var files) ? BundleFiles.FromMemory(files) : null;
    }
}
