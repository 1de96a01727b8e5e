using System.Runtime.CompilerServices;

namespace Engine.Pooling;

/// <summary>
/// The named pools of one engine. A pool whose group object went with its scene counts as gone, so the
/// next scene can create one of the same name. Culling of waiting instances runs once per frame in the
/// animation phase.
/// </summary>
public sealed class PoolRegistry
{
    private static readonly ConditionalWeakTable<GameEngine, PoolRegistry> Registries = new();

    private readonly GameEngine engine;
    private readonly Dictionary<string, SpawnPool> pools = new(StringComparer.Ordinal);

    private PoolRegistry(GameEngine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Animation, _ => Cull());
    }

    /// <summary>The registry of the current engine.</summary>
    public static PoolRegistry Current => For(GameEngine.RequireCurrent());

    /// <summary>Names of the pools still alive.</summary>
    public IReadOnlyCollection<string> Names => pools.Where(static p => p.Value.IsAlive).Select(static p => p.Key).ToArray();

    /// <summary>The pool of that name, or null (logged) when there is none.</summary>
    public SpawnPool? this[string name]
    {
        get
        {
            if (TryGet(name, out var pool))
            {
                return pool;
            }

            Log.Error($"There is no pool named \"{name}\" (pools: {string.Join(", ", Names)}).");
            return null;
        }
    }

    public static PoolRegistry For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Registries.GetValue(engine, static e => new PoolRegistry(e));
    }

    /// <summary>
    /// A new pool with a group object of the same name under <paramref name="parent"/> (a scene root when null).
    /// A live pool of that name is kept and returned (logged).
    /// </summary>
    public SpawnPool Create(string name, Transform? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (TryGet(name, out var existing))
        {
            Log.Warning($"A pool named \"{name}\" already exists; that one is used.");
            return existing;
        }

        var group = new SceneObject(engine, name).transform;
        if (parent is not null)
        {
            group.SetParent(parent, worldPositionStays: false);
        }

        var pool = new SpawnPool(name, group);
        pools[name] = pool;
        return pool;
    }

    public bool TryGet(string name, out SpawnPool pool)
    {
        if (pools.TryGetValue(name, out var found) && found.IsAlive)
        {
            pool = found;
            return true;
        }

        pool = null!;
        return false;
    }

    public bool Contains(string name) => TryGet(name, out _);

    /// <summary>Destroys the pool's group with every instance under it; instances spawned elsewhere stay, unpooled.</summary>
    public bool Destroy(string name)
    {
        if (!TryGet(name, out var pool))
        {
            Log.Error($"There is no pool named \"{name}\" to destroy.");
            return false;
        }

        pools.Remove(name);
        EngineObject.Destroy(pool.group.sceneObject);
        return true;
    }

    private void Cull()
    {
        double now = engine.Time.timeAsDouble;
        foreach (var pool in pools.Values)
        {
            if (pool.IsAlive)
            {
                pool.Cull(now);
            }
        }
    }
}
