/*
 * Opens asset bundles by path, keeps them in memory and hands out the assets inside them. Each
 * public load checks its path with IsAllowed, makes sure the manifest is read, and ends in
 * LoadBundle when synchronous or in BundleRoutine, wrapped by Protected, when asynchronous. Both
 * ways bring in the dependencies named by the manifest before the bundle itself and fill the same
 * two tables, where one bundle object may sit in both. UnloadAssetBundle hands dependency uses
 * back through Release, while UnloadAll empties the tables at once. App.Instance must be set
 * before an asynchronous load, because the routines run on it.
 */
using System.Collections;
using Engine;
using Engine.Bundles;
using Library.API.IO;
using Library.Stl;

namespace Library.Resources;

/// <summary>
/// Loads asset bundles from the asset folder together with the bundles they depend on, and assets out of
/// them, at once or in routines on the application's driver.
/// </summary>
/// <remarks>
/// <para>Main bundles and dependency bundles (with use counts) are kept in separate tables; the dependencies
/// come from the manifest in the platform bundle "Android". A path being loaded by a routine is in
/// <c>onLoadingAssetBundles</c>, which makes other routines wait and synchronous loads fail; a path a pending
/// asynchronous load still needs is protected from unloading.</para>
/// <para>Every synchronous load counts one more use of each dependency, even of a bundle already loaded.</para>
/// <para>Bundle paths come from data, so they must stay inside the asset folder: "..", rooted paths and drive
/// letters are refused with a logged error and load nothing.</para>
/// </remarks>
public sealed class AssetBundleLoader : IAssetBundle
{
    private const string ManifestAssetName = "AssetBundleManifest";

    private readonly BundleBackend backend;
    /// <summary>
    /// Keyed by bundle path, case-sensitive. A failed synchronous load leaves an entry holding
    /// null, so finding a key does not prove that a bundle is there.
    /// </summary>
    private readonly Dictionary<string, MainBundle> loadAssetBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DependenciesBundle> dependenciesBundles = new(StringComparer.Ordinal);
    /// <summary>
    /// A path goes in before a routine reads it and must come out when the read ends, even a failed
    /// one; otherwise routines waiting for it would never go on.
    /// </summary>
    private readonly List<string> onLoadingAssetBundles = new();
    /// <summary>
    /// Number of running asynchronous requests for each bundle path; a path with no request has no
    /// key.
    /// </summary>
    private readonly Dictionary<string, int> protectedList = new(StringComparer.Ordinal);
    private IDisk? disk;
    private AssetBundleManifest? assetBundleManifest;

    /// <param name="backend">Where bundles are opened from.</param>
    /// <param name="disk">The disk of bundle files; by default the asset disk, chosen on first use.</param>
    public AssetBundleLoader(BundleBackend backend, IDisk? disk = null)
    {
        Guard.NotNull(backend, nameof(backend));
        this.backend = backend;
        this.disk = disk;
    }

    /// <summary>
    /// The choice is made once and kept, so a later change of App.Env.IsAssetBundleCrypt does not
    /// move this loader to another disk.
    /// </summary>
    private IDisk Disk => disk ??= ChooseDisk();

    public AssetBundle? LoadAssetBundle(string path)
    {
        Guard.NotNull(path, nameof(path));
        // Outer slashes go before the check and the look-up, so "/ui/main/" and "ui/main" share
        // one table entry.
        string bundlePath = path.Trim('/');
        if (!IsAllowed(bundlePath))
        {
            return null;
        }

        // Must come before LoadBundle, which without a manifest sees no dependencies and would
        // open the bundle alone.
        EnsureManifest();
        return LoadBundle(bundlePath);
    }

    public object? LoadAsset(string path, Type type)
    {
        Guard.NotNull(type, nameof(type));
        var (bundlePath, assetName) = Split(path);
        if (!IsAllowed(bundlePath))
        {
            return null;
        }

        EnsureManifest();
        return LoadBundle(bundlePath)?.LoadAsset(assetName, type);
    }

    public object[]? LoadAssetAll(string path, Type type)
    {
        Guard.NotNull(type, nameof(type));
        var (directory, assetName) = Split(path);
        // The bundle is named by the whole path without its extension: "ui/icons.png" splits into
        // "ui" and "icons.png" and gives the bundle "ui/icons".
        string bundlePath = Join(directory, Path.GetFileNameWithoutExtension(assetName));
        if (!IsAllowed(bundlePath))
        {
            return null;
        }

        EnsureManifest();
        return LoadBundle(bundlePath)?.LoadAllAssets(type);
    }

    public Routine? LoadAssetBundleAsync(string path, Action<AssetBundle?> callback)
    {
        Guard.NotNull(path, nameof(path));
        Guard.NotNull(callback, nameof(callback));
        if (!IsAllowed(path))
        {
            // A refused path answers the callback before the method returns, and no routine is
            // started, so callers must be ready for both a null result and a null routine.
            callback(null);
            return null;
        }

        // The manifest is read synchronously even here, so the first load may block for that read
        // before its routine starts.
        EnsureManifest();
        return Start(Protected(path, BundleRoutine(path, callback)));
    }

    public Routine? LoadAssetAsync(string path, Type type, Action<object?> callback)
    {
        Guard.NotNull(type, nameof(type));
        Guard.NotNull(callback, nameof(callback));
        var (bundlePath, assetName) = Split(path);
        if (!IsAllowed(bundlePath))
        {
            callback(null);
            return null;
        }

        EnsureManifest();
        return Start(Protected(bundlePath, AssetRoutine(bundlePath, assetName, type, callback)));
    }

    public Routine? LoadAssetAllAsync(string path, Type type, Action<object[]> callback)
    {
        Guard.NotNull(type, nameof(type));
        Guard.NotNull(callback, nameof(callback));
        // The last segment is dropped and the directory alone names the bundle: "ui/icons/all"
        // loads the assets of "ui/icons".
        var (bundlePath, _) = Split(path);
        if (!IsAllowed(bundlePath))
        {
            callback([]);
            return null;
        }

        EnsureManifest();
        return Start(Protected(bundlePath, AllAssetsRoutine(bundlePath, type, callback)));
    }

    /// <summary>
    /// Gives false only while a pending asynchronous load needs the path; a path that is not loaded
    /// counts as done and gives true. The path must equal the table key exactly, so "ui/main" and
    /// not "/ui/main".
    /// </summary>
    public bool UnloadAssetBundle(string assetbundlePath)
    {
        Guard.NotNull(assetbundlePath, nameof(assetbundlePath));
        if (protectedList.ContainsKey(assetbundlePath))
        {
            return false;
        }

        if (!loadAssetBundles.Remove(assetbundlePath, out var main))
        {
            return true;
        }

        // A dependant may still use the very same bundle object; a separate copy is ours to free.
        bool sharedWithDependants = dependenciesBundles.TryGetValue(assetbundlePath, out var dependency) && IsPresent(dependency.Bundle) && ReferenceEquals(dependency.Bundle, main.Bundle);
        if (!sharedWithDependants)
        {
            main.Bundle?.Unload(true);
        }

        foreach (string dependencyPath in Dependencies(assetbundlePath))
        {
            Release(dependencyPath);
        }

        return true;
    }

    public bool UnloadAll()
    {
        // A routine in the middle of a read would put its bundle into tables that had just been
        // emptied, so nothing is unloaded until the reads are over.
        if (onLoadingAssetBundles.Count > 0)
        {
            return false;
        }

        // One bundle object can be in both tables. The sequence is lazy and the check runs just
        // before each unload, so an object that is already gone by its second turn is skipped.
        foreach (var bundle in loadAssetBundles.Values.Select(m => m.Bundle).Concat(dependenciesBundles.Values.Select(d => d.Bundle)))
        {
            if (IsPresent(bundle))
            {
                bundle!.Unload(true);
            }
        }

        loadAssetBundles.Clear();
        dependenciesBundles.Clear();
        protectedList.Clear();
        return true;
    }

    /// <summary>
    /// An engine object can be gone while a reference to it remains, so the tables are tested with
    /// this and not for null alone.
    /// </summary>
    private static bool IsPresent(AssetBundle? bundle) => EngineObject.IsAlive(bundle);

    private static Routine? Start(IEnumerator routine)
    {
        var app = App.Instance ?? throw new RuntimeException("AssetBundleLoader needs App.Instance to run its loads: the boot object must create the application first.");
        return app.StartCoroutine(routine);
    }

    /// <summary>The directory (the bundle path) and the file name with its extension (the asset's name).</summary>
    private static (string Bundle, string Asset) Split(string path)
    {
        Guard.NotNull(path, nameof(path));
        int slash = path.LastIndexOf('/');
        // "ui/main/button.png" gives ("ui/main", "button.png"); "button.png" has no slash and
        // gives an empty bundle path.
        return slash < 0 ? (string.Empty, path) : (path[..slash], path[(slash + 1)..]);
    }

    private static string Join(string directory, string name) => directory.Length == 0 ? name : directory + "/" + name;

    private static bool IsAllowed(string bundlePath)
    {
        if (ResourceStore.IsSafe(bundlePath))
        {
            return true;
        }

        Log.Error($"AssetBundleLoader: the bundle path \"{bundlePath}\" was refused: it must name a bundle inside the asset folder (no \"..\", absolute path or drive letter).");
        return false;
    }

    private static IDisk ChooseDisk()
    {
        if (!App.Env.IsAssetBundleCrypt)
        {
            return App.AssetDisk;
        }

        if (App.AssetCryptDisk is { } ciphered)
        {
            return ciphered;
        }

        Log.Error("AssetBundleLoader: asset bundles are marked enciphered, but the file cipher has no key; they are read as plain files.");
        return App.AssetDisk;
    }

    private void EnsureManifest()
    {
        if (IsPresentManifest())
        {
            return;
        }

        // LoadBundle runs here while no manifest is present, so Dependencies returns an empty
        // array and the manifest bundle is opened by itself. If the bundle or its asset is
        // missing, the next load tries again, and until then bundles load without dependencies.
        string manifestBundle = App.Env.PlatformToName(RuntimePlatform.Android);
        assetBundleManifest = LoadBundle(manifestBundle)?.LoadAsset<AssetBundleManifest>(ManifestAssetName);
    }

    private bool IsPresentManifest() => EngineObject.IsAlive(assetBundleManifest);

    private string[] Dependencies(string bundlePath) =>
        IsPresentManifest() ? assetBundleManifest!.GetAllDependencies(bundlePath) : [];

    /// <summary>
    /// Joins the text as it stands, without a check of its own; the public loads have run IsAllowed
    /// on the requested path by then.
    /// </summary>
    private string FileOf(string bundlePath) => Disk.Root.Path + "/" + bundlePath;

    private AssetBundle? LoadBundle(string bundlePath)
    {
        // A routine is already reading this path. Synchronous code cannot wait for it, since the
        // routine needs later frames to finish, so the call throws instead of opening the bundle a
        // second time.
        if (onLoadingAssetBundles.Contains(bundlePath))
        {
            throw new RuntimeException("this asset bundle has in async load");
        }

        // Runs before the look-up of the main bundle, so loading a bundle with dependencies a and
        // b twice takes both counts from 1 to 2, although the second call reads nothing.
        foreach (string dependency in Dependencies(bundlePath))
        {
            if (dependenciesBundles.TryGetValue(dependency, out var entry) && IsPresent(entry.Bundle))
            {
                entry.RefCount++;
            }
            else
            {
                dependenciesBundles[dependency] = new DependenciesBundle(ReadBundle(dependency));
            }
        }

        if (loadAssetBundles.TryGetValue(bundlePath, out var main) && IsPresent(main.Bundle))
        {
            return main.Bundle;
        }

        var bundle = ReadBundle(bundlePath);
        // Stored even when the read gave null; IsPresent then fails on the entry and the next load
        // reads the file again.
        loadAssetBundles[bundlePath] = new MainBundle(bundle);
        return bundle;
    }

    /// <summary>
    /// On a ciphering disk the bytes are read through the disk and opened from memory, and an
    /// unreadable file gives null; on a plain disk the backend opens the file by its path.
    /// </summary>
    private AssetBundle? ReadBundle(string bundlePath) =>
        Disk.IsCrypt ? ReadCiphered(bundlePath) is { } bytes ? backend.LoadFromMemory(bytes) : null : backend.LoadFromFile(FileOf(bundlePath));

    /// <summary>Starts loading the bundle; null when a ciphered file cannot be read.</summary>
    private AssetBundleCreateRequest? ReadBundleAsync(string bundlePath) =>
        Disk.IsCrypt ? ReadCiphered(bundlePath) is { } bytes ? backend.LoadFromMemoryAsync(bytes) : null : backend.LoadFromFileAsync(FileOf(bundlePath));

    // A missing file is logged like the plain engine load, so a routine never dies holding its loading mark.
    private byte[]? ReadCiphered(string bundlePath)
    {
        try
        {
            return Disk.File(FileOf(bundlePath), PathTypes.Absolute)?.Read();
        }
        catch (IOException e)
        {
            Log.Error($"AssetBundleLoader: the bundle \"{bundlePath}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// An iterator body starts at its first step, so the count rises when the routine runs, not
    /// when this method is called. Two overlapping loads of one path count 1, then 2, then 1, and
    /// the key goes when the last one ends.
    /// </summary>
    private IEnumerator Protected(string bundlePath, IEnumerator routine)
    {
        protectedList[bundlePath] = protectedList.GetValueOrDefault(bundlePath) + 1;
        try
        {
            yield return routine;
        }
        finally
        {
            // UnloadAll may have cleared the table in the meantime, so a missing key is accepted.
            if (protectedList.TryGetValue(bundlePath, out int count))
            {
                if (count <= 1)
                {
                    protectedList.Remove(bundlePath);
                }
                else
                {
                    protectedList[bundlePath] = count - 1;
                }
            }
        }
    }

    private IEnumerator AssetRoutine(string bundlePath, string assetName, Type type, Action<object?> callback)
    {
        AssetBundle? bundle = null;
        // The lambda stores the result in the local before the nested routine ends, so the check
        // below sees the final value, which is null after a failed load.
        yield return BundleRoutine(bundlePath, b => bundle = b);
        if (!IsPresent(bundle))
        {
            Log.Error($"AssetBundleLoader: \"{assetName}\" cannot be loaded: its bundle \"{bundlePath}\" is missing.");
            callback(null);
            yield break;
        }

        var request = bundle!.LoadAssetAsync(assetName, type);
        yield return request;
        callback(request.asset);
    }

    private IEnumerator AllAssetsRoutine(string bundlePath, Type type, Action<object[]> callback)
    {
        AssetBundle? bundle = null;
        yield return BundleRoutine(bundlePath, b => bundle = b);
        if (!IsPresent(bundle))
        {
            Log.Error($"AssetBundleLoader: no {type.Name} assets can be loaded: the bundle \"{bundlePath}\" is missing.");
            callback([]);
            yield break;
        }

        var request = bundle!.LoadAllAssetsAsync(type);
        yield return request;
        callback(request.allAssets);
    }

    private IEnumerator BundleRoutine(string bundlePath, Action<AssetBundle?> complete)
    {
        // Looks again after each frame. If the other routine succeeded, the look-up below finds
        // its bundle and nothing is read twice; if it failed, this routine makes its own attempt.
        while (onLoadingAssetBundles.Contains(bundlePath))
        {
            yield return new WaitForEndOfFrame();
        }

        if (loadAssetBundles.TryGetValue(bundlePath, out var main))
        {
            if (IsPresent(main.Bundle))
            {
                complete(main.Bundle);
                yield break;
            }

            loadAssetBundles.Remove(bundlePath);
        }

        // A bundle already open as a dependency is reused as the main bundle. Both tables then
        // hold the same object, which is the case the ReferenceEquals tests in UnloadAssetBundle
        // and Release look for.
        var heldAsDependency = dependenciesBundles.TryGetValue(bundlePath, out var dependency) && IsPresent(dependency.Bundle) ? dependency.Bundle : null;
        // There is no yield between the end of the wait and this mark, so two routines on the
        // driver cannot both get past the wait and read the same file.
        onLoadingAssetBundles.Add(bundlePath);
        yield return DependenciesRoutine(bundlePath);
        if (heldAsDependency is not null)
        {
            loadAssetBundles[bundlePath] = new MainBundle(heldAsDependency);
            onLoadingAssetBundles.Remove(bundlePath);
            complete(heldAsDependency);
            yield break;
        }

        var request = ReadBundleAsync(bundlePath);
        if (request is not null)
        {
            yield return request;
        }

        var bundle = request?.assetBundle;
        // Unlike LoadBundle, a failed read leaves no entry here.
        if (IsPresent(bundle))
        {
            loadAssetBundles[bundlePath] = new MainBundle(bundle);
        }

        // The mark goes before the callback runs, so a callback that loads the same path
        // synchronously does not meet the exception in LoadBundle.
        onLoadingAssetBundles.Remove(bundlePath);
        complete(bundle);
    }

    private IEnumerator DependenciesRoutine(string bundlePath)
    {
        foreach (string dependency in Dependencies(bundlePath))
        {
            // Another routine may be reading this dependency, for its own sake or for another
            // bundle; the tables are looked up only afterwards, so that its result is found.
            while (onLoadingAssetBundles.Contains(dependency))
            {
                yield return new WaitForEndOfFrame();
            }

            if (dependenciesBundles.TryGetValue(dependency, out var entry))
            {
                if (IsPresent(entry.Bundle))
                {
                    entry.RefCount++;
                    continue;
                }

                dependenciesBundles.Remove(dependency);
            }

            if (loadAssetBundles.TryGetValue(dependency, out var main) && IsPresent(main.Bundle))
            {
                // Shares the object already open as a main bundle instead of reading the file
                // again; the new entry starts at one use.
                dependenciesBundles[dependency] = new DependenciesBundle(main.Bundle);
                continue;
            }

            onLoadingAssetBundles.Add(dependency);
            var request = ReadBundleAsync(dependency);
            if (request is not null)
            {
                yield return request;
            }

            // A dependency that cannot be read gets no entry and the loop goes on to the next; a
            // later Release of it finds nothing and returns.
            if (request?.assetBundle is { } loaded && IsPresent(loaded))
            {
                dependenciesBundles[dependency] = new DependenciesBundle(loaded);
            }

            onLoadingAssetBundles.Remove(dependency);
        }
    }

    /// <summary>One use of the dependency ends; the last frees it unless it is also loaded as that main bundle.</summary>
    private void Release(string dependencyPath)
    {
        if (!dependenciesBundles.TryGetValue(dependencyPath, out var entry))
        {
            return;
        }

        // The count starts at 1 with the entry. After two uses the first call leaves 1 and
        // returns; the second reaches 0 and goes on to free the bundle.
        entry.RefCount--;
        if (entry.RefCount > 0)
        {
            return;
        }

        bool sharedWithMain = loadAssetBundles.TryGetValue(dependencyPath, out var main) && ReferenceEquals(main.Bundle, entry.Bundle);
        if (!sharedWithMain)
        {
            entry.Bundle?.Unload(true);
        }

        // The entry goes even when the object stays open for the main table, where
        // UnloadAssetBundle can then free it as unshared.
        dependenciesBundles.Remove(dependencyPath);
    }
}
