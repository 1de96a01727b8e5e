using Engine;
using Engine.Pooling;
using Library;
using Library.Resources;

namespace Marvek.World;

/// <summary>
/// Base of the world's pool managers: one named pool, the settings every template gets in it, and the
/// templates already registered, by name. Templates are registered (and preloaded) on first use.
/// </summary>
public abstract class PrefabManager : BundleManager
{
    public string poolName { get; protected set; } = string.Empty;

    public int preloadAmount { get; protected set; } = 20;

    public bool limitInstances { get; protected set; }

    public int limitAmount { get; protected set; } = 2;

    public bool cullDespawned { get; protected set; }

    public int cullAbove { get; protected set; } = 20;

    public int cullDelay { get; protected set; } = 60;

    public int cullMaxPerPass { get; protected set; } = 5;

    /// <summary>Prefix of the built-in resource paths of templates loaded by name.</summary>
    public string prefabPath { get; protected set; } = string.Empty;

    public SpawnPool? pool { get; private set; }

    public Dictionary<string, Template> cachePrefabs { get; private set; } = new(StringComparer.Ordinal);

    public PrefabPoolSettings Settings => new()
    {
        PreloadAmount = preloadAmount,
        LimitInstances = limitInstances,
        LimitAmount = limitAmount,
        CullDespawned = cullDespawned,
        CullAbove = cullAbove,
        CullDelay = cullDelay,
        CullMaxPerPass = cullMaxPerPass,
    };

    /// <summary>Creates the named pool with its group object under <paramref name="parent"/>.</summary>
    public void CreatePool(Transform parent)
    {
        pool = PoolRegistry.For(parent.sceneObject.Engine).Create(poolName, parent);
    }

    public void CreatePrefabPool(Template template)
    {
        if (RequirePool(template.name) is { } p && p.GetPrefabPool(template) is null)
        {
            p.CreatePrefabPool(template, Settings);
        }
    }

    /// <summary>The template registered under the template's name: the first one of that name wins.</summary>
    public Template CreatePrefabPoolWithCache(Template template)
    {
        if (cachePrefabs.TryGetValue(template.name, out var cached))
        {
            return cached;
        }

        cachePrefabs[template.name] = template;
        CreatePrefabPool(template);
        return template;
    }

    /// <summary>The template cached under the name, else the built-in resource <see cref="prefabPath"/> + name; none when missing.</summary>
    public Template? CreatePrefabPoolWithCache(string name)
    {
        if (cachePrefabs.TryGetValue(name, out var cached))
        {
            return cached;
        }

        if (RequirePool(name) is not { } p)
        {
            return null;
        }

        var loaded = p.group.sceneObject.Engine.Resources.Load<Template>(prefabPath + name);
        if (loaded is null)
        {
            DebugController.DebugError($"{GetType().Name}: no template at \"{prefabPath + name}\"; nothing is pooled for it.");
            return null;
        }

        return CreatePrefabPoolWithCache(loaded);
    }

    /// <summary>
    /// Hands the template of that name to <paramref name="callback"/>: at once when cached (unless
    /// <paramref name="isLineUp"/>), else after the loader has fetched it; none when it cannot be found.
    /// </summary>
    public void CreatePrefabPool(string name, Action<Template?> callback, bool createInstance, bool isLineUp)
    {
        if (!isLineUp && cachePrefabs.TryGetValue(name, out var cached))
        {
            callback(cached);
            return;
        }

        App.Res.LoadAsync(name, loaded => callback(OnLoaded(name, loaded)), LoadTypes.AssetBundle);
    }

    public virtual void Despawn(Transform transform) => pool?.Despawn(transform);

    /// <summary>Returns every spawned instance of the pool.</summary>
    public virtual void DefireAll() => pool?.DespawnAll();

    public override void Dispose()
    {
        base.Dispose();
        cachePrefabs.Clear();
        pool = null;
    }

    /// <summary>A pooled instance of the template (registered on first use); none for no template or at the pool's limit.</summary>
    protected Transform? SpawnFromPool(Template? template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (template is null)
        {
            return null;
        }

        var registered = CreatePrefabPoolWithCache(template);
        return RequirePool(registered.name)?.Spawn(registered, position, rotation);
    }

    /// <summary>
    /// Returns a pooled instance so its slot is free again. An object this pool did not hand out is only
    /// hidden, since destroying someone else's object is not ours to do.
    /// </summary>
    protected void PutAway(Transform? transform)
    {
        if (transform is null || !EngineObject.IsAlive(transform))
        {
            return;
        }

        if (pool is not null && pool.IsSpawned(transform))
        {
            pool.Despawn(transform);
            return;
        }

        transform.sceneObject.SetActive(false);
    }

    /// <summary>The pool, or none with a logged error when <see cref="CreatePool"/> has not run.</summary>
    protected SpawnPool? RequirePool(string templateName)
    {
        if (pool is null)
        {
            DebugController.DebugError($"{GetType().Name}: pool \"{poolName}\" was not created, so \"{templateName}\" cannot be pooled.");
        }

        return pool;
    }

    private Template? OnLoaded(string name, IObject loaded)
    {
        if (cachePrefabs.TryGetValue(name, out var cached))
        {
            return cached;
        }

        if (loaded.Get<Template>(null) is not { } template)
        {
            DebugController.DebugError($"{GetType().Name}: \"{name}\" did not load as a template.");
            return null;
        }

        cachePrefabs[name] = template;
        CreatePrefabPool(template);
        return template;
    }
}
