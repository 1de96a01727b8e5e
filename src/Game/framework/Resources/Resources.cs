using System.Collections;
using Engine;

namespace Library.Resources;

/// <summary>
/// Loads assets by path and hands them out as <see cref="IObject"/> handles. The asynchronous forms load
/// from the built-in resources whatever the requested type and source, and call back before they return.
/// Built-in paths are taken as given, except that a known file extension is dropped, so "audios/ui/click.mp3"
/// finds the project's own "click" clip whatever its file type. Paths that would leave the assets folder
/// are refused with a logged error and give an empty handle.
/// </summary>
public sealed class Resources : IResources
{
    private static readonly HashSet<string> KnownExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".prefab", ".mp3", ".ogg", ".wav", ".flac", ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".json", ".txt", ".bytes", ".csv", ".xml",
    };

    private readonly Dictionary<Type, string> extensionDict = new()
    {
        [typeof(object)] = ".prefab",
        [typeof(SceneObject)] = ".prefab",
        [typeof(Template)] = ".prefab",
        [typeof(TextAsset)] = ".txt",
        [typeof(Engine.Rendering.Material)] = ".mat",
        [typeof(Shader)] = ".shader",
    };

    private readonly IAssetBundle? bundles;

    public Resources(IAssetBundle? bundles = null) => this.bundles = bundles;

    /// <summary>The hosting tracker of bundle assets; none until <see cref="SetHosted"/>.</summary>
    public IResourcesHosted? ResourcesHosted { get; private set; }

    public void SetHosted(IResourcesHosted hosted) => ResourcesHosted = hosted ?? throw new ArgumentNullException(nameof(hosted));

    /// <summary>Sets the file extension that bundle paths of this asset type get, replacing any earlier one.</summary>
    public void AddExtension(Type type, string extension) => extensionDict[type] = extension;

    public IObject? Load(string path, LoadTypes loadType) => Load(path, typeof(object), loadType);

    public IObject? Load<T>(string path, LoadTypes loadType)
        where T : class => Load(path, typeof(T), loadType);

    /// <summary>Built-in loads always give a handle (empty when nothing is there); bundle loads with a tracker give null for a missing asset.</summary>
    public IObject? Load(string path, Type type, LoadTypes loadType) =>
        loadType == LoadTypes.Resources ? new DefaultObjectWrapper(LoadBuiltIn(path, type)) : LoadFromBundle(path, type);

    public IObject[] LoadAll(string path, LoadTypes loadType) => LoadAll(path, typeof(object), loadType);

    public IObject[] LoadAll<T>(string path, LoadTypes loadType)
        where T : class => LoadAll(path, typeof(T), loadType);

    /// <summary>Every asset under the folder: built-in files in name order, or the bundle's assets of the type.</summary>
    public IObject[] LoadAll(string path, Type type, LoadTypes loadType)
    {
        object[] assets = loadType == LoadTypes.Resources ? LoadAllBuiltIn(path) : LoadAllFromBundle(path, type);
        return Wrap(assets);
    }

    public Routine? LoadAsync(string path, Action<IObject> callback, LoadTypes loadType) =>
        LoadAsync(path, typeof(object), callback, loadType);

    public Routine? LoadAsync<T>(string path, Action<IObject> callback, LoadTypes loadType)
        where T : class => LoadAsync(path, typeof(T), callback, loadType);

    /// <summary>
    /// Loads from the built-in resources as a general object, whatever the type and source asked for, and
    /// calls back once before returning; the handle is always present, empty when nothing is there.
    /// </summary>
    public Routine? LoadAsync(string path, Type type, Action<IObject> callback, LoadTypes loadType)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return StartOnDriver(LoadStep(path, callback));
    }

    public Routine? LoadAllAsync(string path, Action<IObject[]> callback, LoadTypes loadType) =>
        LoadAllAsync(path, typeof(object), callback, loadType);

    public Routine? LoadAllAsync<T>(string path, Action<IObject[]> callback, LoadTypes loadType)
        where T : class => LoadAllAsync(path, typeof(T), callback, loadType);

    public Routine? LoadAllAsync(string path, Type type, Action<IObject[]> callback, LoadTypes loadType)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (loadType == LoadTypes.Resources)
        {
            return StartOnDriver(LoadAllStep(path, callback));
        }

        if (bundles is null)
        {
            LogNoBundleLoader(path);
            callback([]);
            return null;
        }

        return bundles.LoadAssetAllAsync(path, type, assets => callback(Wrap(assets)));
    }

    private static IObject[] Wrap(object[] assets) => assets.Select(a => (IObject)new DefaultObjectWrapper(a)).ToArray();

    // Without an application object there is no driver; the one step then simply runs here.
    private static Routine? StartOnDriver(IEnumerator step)
    {
        if (App.Instance is { } app)
        {
            return app.StartCoroutine(step);
        }

        while (step.MoveNext())
        {
        }

        return null;
    }

    private static void LogNoBundleLoader(string path) =>
        Log.Error($"Resources: no asset-bundle loader is attached, so \"{path}\" cannot be loaded from a bundle.");

    private static bool IsAllowed(string path)
    {
        if (ResourceStore.IsSafe(path))
        {
            return true;
        }

        Log.Error($"Resources: the path \"{path}\" was refused: it must stay inside the assets folder (no \"..\", absolute path or drive letter).");
        return false;
    }

    private static object? LoadBuiltIn(string path, Type type) =>
        IsAllowed(path) ? GameEngine.RequireCurrent().Resources.Load(WithoutKnownExtension(path), type) : null;

    private static object[] LoadAllBuiltIn(string path)
    {
        if (!IsAllowed(path))
        {
            return [];
        }

        var store = GameEngine.RequireCurrent().Resources;
        string folder = Path.Combine(store.Root, path);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder)
            .Select(file => path.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(file))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .Select(assetPath => store.Load(assetPath, typeof(object)))
            .OfType<object>()
            .ToArray();
    }

    private static string WithoutKnownExtension(string path)
    {
        string extension = Path.GetExtension(path[(path.LastIndexOf('/') + 1)..]);
        return KnownExtensions.Contains(extension) ? path[..^extension.Length] : path;
    }

    private static IEnumerator LoadStep(string path, Action<IObject> callback)
    {
        callback(new DefaultObjectWrapper(LoadBuiltIn(path, typeof(object))));
        yield break;
    }

    private IEnumerator LoadAllStep(string path, Action<IObject[]> callback)
    {
        callback(LoadAll(path, LoadTypes.Resources));
        yield break;
    }

    private IObject? LoadFromBundle(string path, Type type)
    {
        if (!IsAllowed(path))
        {
            return ResourcesHosted is null ? new DefaultObjectWrapper(null) : null;
        }

        string formatted = FormatBundlePath(path, type);
        if (ResourcesHosted?.Get(formatted) is { } record)
        {
            return record;
        }

        object? asset = LoadAsset(formatted, type);
        return ResourcesHosted is { } hosted ? hosted.Hosted(formatted, asset) : new DefaultObjectWrapper(asset);
    }

    private object[] LoadAllFromBundle(string path, Type type)
    {
        if (!IsAllowed(path))
        {
            return [];
        }

        if (bundles is null)
        {
            LogNoBundleLoader(path);
            return [];
        }

        return bundles.LoadAssetAll(path, type) ?? [];
    }

    private object? LoadAsset(string path, Type type)
    {
        if (bundles is null)
        {
            LogNoBundleLoader(path);
            return null;
        }

        return bundles.LoadAsset(path, type);
    }

    /// <summary>A bundle path without an extension gets the one registered for the type.</summary>
    internal string FormatBundlePath(string path, Type type)
    {
        string lastSegment = path[(path.LastIndexOf('/') + 1)..];
        return !Path.HasExtension(lastSegment) && extensionDict.TryGetValue(type, out var extension) ? path + extension : path;
    }
}
