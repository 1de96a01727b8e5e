namespace Engine.Bundles;

/// <summary>
/// A loaded bundle of asset files. A file is handed out as a <see cref="TextAsset"/>, or as an
/// <see cref="AssetBundleManifest"/> or a <see cref="Shader"/> when that type is asked for. Once unloaded the bundle compares equal
/// to null; unloading with its objects also destroys the manifests loaded from it.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private readonly BundleFiles files;
    private readonly List<AssetBundleManifest> manifests = new();

    internal AssetBundle(string name, BundleFiles files)
    {
        this.name = name;
        this.files = files;
    }

    public override string name { get; set; }

    public string[] GetAllAssetNames() => files.Names.Order(StringComparer.Ordinal).ToArray();

    public T? LoadAsset<T>(string assetName)
        where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>The asset of that name and type, or null when there is none.</summary>
    public object? LoadAsset(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(type);
        if (!IsUsable())
        {
            return null;
        }

        return files.Find(assetName) is { } file ? Make(file, type) : null;
    }

    /// <summary>Every asset of the type, in name order.</summary>
    public object[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsUsable())
        {
            return [];
        }

        return files.Names.Order(StringComparer.Ordinal).Select(file => Make(file, type)).OfType<object>().ToArray();
    }

    public AssetBundleRequest LoadAssetAsync(string assetName, Type type) => new(() => [LoadAsset(assetName, type)]);

    public AssetBundleRequest LoadAllAssetsAsync(Type type) => new(() => LoadAllAssets(type));

    /// <summary>Frees the bundle; with <paramref name="unloadAllLoadedObjects"/> the objects made from it go too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
        {
            return;
        }

        MarkDestroyed();
        if (unloadAllLoadedObjects)
        {
            manifests.ForEach(m => m.Unload());
        }

        manifests.Clear();
    }

    private bool IsUsable()
    {
        if (!IsDestroyed)
        {
            return true;
        }

        Log.Error($"Asset bundle \"{name}\" has been unloaded; nothing can be loaded from it.");
        return false;
    }

    private object? Make(string file, Type type)
    {
        if (type == typeof(AssetBundleManifest))
        {
            var manifest = AssetBundleManifest.Parse(Path.GetFileNameWithoutExtension(file), files.Read(file));
            if (manifest is not null)
            {
                manifests.Add(manifest);
            }

            return manifest;
        }

        string assetName = Path.GetFileNameWithoutExtension(file);
        if (type == typeof(Shader))
        {
            return new Shader(assetName, System.Text.Encoding.UTF8.GetString(files.Read(file)).TrimStart('\uFEFF'));
        }

        return type.IsAssignableFrom(typeof(TextAsset)) ? new TextAsset(assetName, name + "/" + file, files.Read(file)) : null;
    }
}

/// <summary>A bundle being loaded; a routine that yields it resumes on a later frame with <see cref="assetBundle"/> set.</summary>
public sealed class AssetBundleCreateRequest : IYieldInstruction
{
    private Func<AssetBundle?>? load;
    private AssetBundle? bundle;

    internal AssetBundleCreateRequest(Func<AssetBundle?> load) => this.load = load;

    public bool isDone => load is null;

    /// <summary>The bundle, or null when it could not be loaded; reading it finishes the load at once.</summary>
    public AssetBundle? assetBundle
    {
        get
        {
            Complete();
            return bundle;
        }
    }

    bool IYieldInstruction.KeepWaiting
    {
        get
        {
            Complete();
            return false;
        }
    }

    private void Complete()
    {
        if (load is { } pending)
        {
            load = null;
            bundle = pending();
        }
    }
}

/// <summary>Assets being loaded from a bundle; a routine that yields it resumes on a later frame.</summary>
public sealed class AssetBundleRequest : IYieldInstruction
{
    private Func<object?[]>? load;
    private object?[] loaded = [];

    internal AssetBundleRequest(Func<object?[]> load) => this.load = load;

    public bool isDone => load is null;

    /// <summary>The (first) asset, or null.</summary>
    public object? asset
    {
        get
        {
            Complete();
            return loaded.FirstOrDefault();
        }
    }

    public object[] allAssets
    {
        get
        {
            Complete();
            return loaded.OfType<object>().ToArray();
        }
    }

    bool IYieldInstruction.KeepWaiting
    {
        get
        {
            Complete();
            return false;
        }
    }

    private void Complete()
    {
        if (load is { } pending)
        {
            load = null;
            loaded = pending();
        }
    }
}
