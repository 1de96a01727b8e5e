using System.Collections;
using Engine;
using Library.API;

namespace Library.Resources;

/// <summary>
/// The hosting tracker for bundle assets. Every <see cref="SELF_CHECK_INTERVAL"/> seconds it checks which
/// records no live object uses any more; a routine on the application's driver then unloads a bundle once
/// every record of it is unused, one record per frame.
/// </summary>
public sealed class ResourcesHosted : IResourcesHosted, IUpdate
{
    public const float SELF_CHECK_INTERVAL = 5f;
    public const float UNLOAD_INTERVAL = 1.0f;

    private readonly Dictionary<string, Dictionary<string, ObjectInfo>> refDict = new(StringComparer.Ordinal);
    private readonly List<ObjectInfo> refTraversal = new();
    private readonly Queue<ObjectInfo> destroyQueue = new();
    private readonly IAssetBundle? bundles;
    private float time = SELF_CHECK_INTERVAL;

    /// <summary>Starts the release routine on <paramref name="driver"/>'s component.</summary>
    public ResourcesHosted(Driver driver, IAssetBundle? bundles = null)
    {
        ArgumentNullException.ThrowIfNull(driver);
        this.bundles = bundles;

        // Without a component the driver would run the endless routine to its end right here.
        if (driver.DriverComponent is null)
        {
            Log.Error("ResourcesHosted: the driver has no engine component, so unused asset bundles will never be unloaded.");
            return;
        }

        driver.StartCoroutine(ReleaseRoutine());
    }

    public IObject? Get(string path)
    {
        var (bundle, name) = Split(path);
        if (refDict.TryGetValue(bundle, out var table) && table.TryGetValue(name, out var info))
        {
            info.IsDestroy = false;
            return info;
        }

        return null;
    }

    public IObject? Hosted(string path, object? obj)
    {
        if (obj is null)
        {
            return null;
        }

        var (bundle, name) = Split(path);
        if (!refDict.TryGetValue(bundle, out var table))
        {
            refDict[bundle] = table = new Dictionary<string, ObjectInfo>(StringComparer.Ordinal);
        }

        if (table.TryGetValue(name, out var existing))
        {
            return Equals(existing.Object, obj)
                ? existing
                : throw new RuntimeException("Can't host resources" + DefaultObjectWrapper.NameOf(obj));
        }

        var info = new ObjectInfo(bundle, name, obj);
        table[name] = info;
        refTraversal.Add(info);
        return info;
    }

    /// <summary>Counts down to the next check; the overshoot carries over.</summary>
    public void Update()
    {
        time -= App.Time.DeltaTime;
        if (time > 0f)
        {
            return;
        }

        foreach (var info in refTraversal.Where(i => !i.IsDestroy))
        {
            info.Check();
            if (info.IsDestroy && !destroyQueue.Contains(info))
            {
                destroyQueue.Enqueue(info);
            }
        }

        time += SELF_CHECK_INTERVAL;
    }

    private static (string Bundle, string Name) Split(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? (string.Empty, path) : (path[..slash], path[(slash + 1)..]);
    }

    private IEnumerator ReleaseRoutine()
    {
        while (true)
        {
            if (destroyQueue.Count == 0)
            {
                yield return new WaitForEndOfFrame();
                continue;
            }

            var info = destroyQueue.Dequeue();
            if (!IsWholeBundleUnused(info))
            {
                yield return new WaitForEndOfFrame();
                continue;
            }

            bool? unloaded = Unload(info.AssetBundle);
            if (unloaded == true)
            {
                refTraversal.RemoveAll(i => i.AssetBundle == info.AssetBundle);
                refDict.Remove(info.AssetBundle);
                yield return new WaitForSeconds(UNLOAD_INTERVAL);
            }
            else if (unloaded == false)
            {
                destroyQueue.Enqueue(info);
            }

            yield return new WaitForEndOfFrame();
        }
    }

    // A revived record, or a bundle with a record still in use, stays; that bundle's last record to be judged brings it back.
    private bool IsWholeBundleUnused(ObjectInfo info) =>
        info.IsDestroy && refDict.TryGetValue(info.AssetBundle, out var table) && table.Values.All(i => i.IsDestroy);

    /// <summary>True when unloaded, false while protected by a pending load, null when the loader failed.</summary>
    private bool? Unload(string bundle)
    {
        if (bundles is null)
        {
            return true;
        }

        try
        {
            return bundles.UnloadAssetBundle(bundle);
        }
        catch (Exception e)
        {
            // Keep the routine alive for the other bundles; this record is dropped, not retried every frame.
            Log.Exception(e, $"unloading asset bundle \"{bundle}\"");
            return null;
        }
    }
}
