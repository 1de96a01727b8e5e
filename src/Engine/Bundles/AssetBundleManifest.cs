using System.Text.Json;

namespace Engine.Bundles;

/// <summary>
/// Which bundles each bundle needs, read from a JSON file of the form
/// <c>{ "bundles": { "ui/main": ["common/fonts"], "common/fonts": [] } }</c> (direct dependencies only).
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly Dictionary<string, string[]> direct;

    internal AssetBundleManifest(string name, Dictionary<string, string[]> direct)
    {
        this.name = name;
        this.direct = direct;
    }

    public override string name { get; set; }

    public string[] GetAllAssetBundles() => direct.Keys.Order(StringComparer.Ordinal).ToArray();

    public string[] GetDirectDependencies(string assetBundleName) =>
        direct.TryGetValue(assetBundleName, out var deps) ? (string[])deps.Clone() : [];

    /// <summary>Every bundle the bundle needs, directly or through others: each dependency before the ones it brings in.</summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        var all = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        Collect(assetBundleName, all, seen);
        return all.ToArray();
    }

    /// <summary>The manifest in <paramref name="json"/>, or null (logged) when it is not one.</summary>
    internal static AssetBundleManifest? Parse(string name, byte[] json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var bundles = document.RootElement.GetProperty("bundles");
            var direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var bundle in bundles.EnumerateObject())
            {
                direct[bundle.Name] = bundle.Value.EnumerateArray().Select(d => d.GetString() ?? string.Empty).Where(d => d.Length > 0).ToArray();
            }

            return new AssetBundleManifest(name, direct);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"Asset bundle manifest \"{name}\" is not valid: {e.Message} It must look like {{\"bundles\": {{\"a\": [\"b\"]}}}}.");
            return null;
        }
    }

    internal void Unload() => MarkDestroyed();

    private void Collect(string bundle, List<string> all, HashSet<string> seen)
    {
        foreach (string dependency in direct.GetValueOrDefault(bundle, []))
        {
            if (seen.Add(dependency))
            {
                all.Add(dependency);
                Collect(dependency, all, seen);
            }
        }
    }
}
