using System.Collections;
using Engine;
using Engine.Bundles;
using Library;

namespace Marvek.World;

/// <summary>Base of the scene's pool managers: remembers the asset packs it loaded so it can unload them.</summary>
public class BundleManager : IDisposable
{
    private Func<string, Action<AssetBundle?>, Routine?>? loadBundleAsync;
    private Func<string, bool>? unloadBundle;

    public List<string> loadedBundleNames { get; private set; } = new();

    /// <summary>Starts the asynchronous load of one pack; the pack loader of the application unless replaced.</summary>
    public Func<string, Action<AssetBundle?>, Routine?> LoadBundleAsync
    {
        get => loadBundleAsync ?? App.AssetBundleLoader.LoadAssetBundleAsync;
        set => loadBundleAsync = value;
    }

    /// <summary>Unloads one pack; the pack loader of the application unless replaced.</summary>
    public Func<string, bool> UnloadBundleByPath
    {
        get => unloadBundle ?? App.AssetBundleLoader.UnloadAssetBundle;
        set => unloadBundle = value;
    }

    /// <summary>
    /// Loads every file under every path format ("{0}" is the file name in lower case), file by file,
    /// one pack at a time; packs already loaded are skipped.
    /// </summary>
    public IEnumerator PreloadBundle(IReadOnlyList<string> bundles, IReadOnlyList<string> files)
    {
        foreach (string file in files)
        {
            foreach (string format in bundles)
            {
                string path = format.Replace("{0}", file.ToLowerInvariant(), StringComparison.Ordinal);
                if (loadedBundleNames.Contains(path))
                {
                    continue;
                }

                var load = LoadBundleAsync(path, bundle => OnBundleLoaded(path, bundle));
                if (load is not null)
                {
                    yield return load;
                }
            }
        }
    }

    public void UnloadBundle()
    {
        foreach (string path in loadedBundleNames)
        {
            UnloadBundleByPath(path);
        }

        loadedBundleNames.Clear();
    }

    public virtual void Dispose()
    {
        loadedBundleNames.Clear();
        GC.SuppressFinalize(this);
    }

    private void OnBundleLoaded(string path, AssetBundle? bundle)
    {
        // A failed pack is not remembered, so a later preload tries it again.
        if (bundle is not null && !loadedBundleNames.Contains(path))
        {
            loadedBundleNames.Add(path);
        }
    }
}
