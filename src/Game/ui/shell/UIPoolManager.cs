using Engine;
using Engine.Pooling;
using Library;
using Library.API.Event;

namespace Marvek.UI;

/// <summary>
/// The one way the UI spawns from the pool "UI". Every spawned object is recorded under an owner (as a rule
/// the panel or list that asked for it), so the owner can give back all of its objects in one call; a scene
/// change gives back everything.
/// </summary>
public sealed class UIPoolManager : Behaviour
{
    public const string PoolName = "UI";

    private readonly Dictionary<Transform, List<Transform>> dictSpawnCache = new();
    private SpawnPool? uiPool;
    private IEventHandler? eHandlerSceneChange;

    /// <summary>The live manager; callers test it for null before giving objects back.</summary>
    public static UIPoolManager? Instance { get; private set; }

    /// <summary>The pool "UI", looked up again when the cached one is gone; null (logged) when there is none.</summary>
    public SpawnPool? UIPool
    {
        get
        {
            if (uiPool is null || !EngineObject.IsAlive(uiPool.group))
            {
                uiPool = PoolRegistry.For(Engine)[PoolName];
            }

            return uiPool;
        }
    }

    /// <summary>The objects spawned for the owner and not yet given back, in spawn order.</summary>
    public IReadOnlyList<Transform> SpawnedFor(Transform owner) =>
        dictSpawnCache.TryGetValue(owner, out var list) ? list : [];

    /// <summary>Whether the owner has an entry (a list, maybe emptied by <see cref="DespawnSimple"/>).</summary>
    public bool HasEntry(Transform owner) => dictSpawnCache.ContainsKey(owner);

    public override void Awake()
    {
        Instance = this;
        if (App.Instance is { } app)
        {
            eHandlerSceneChange = app.On(Config.APP_EVENT_SCENE_CHANGE, (_, _) => DespawnAllChacheCells());
        }
        else
        {
            Log.Error("UIPoolManager woke before the application object; a scene change will not give back the UI's objects.");
        }
    }

    public override void OnDestroy()
    {
        eHandlerSceneChange?.Cancel();
        eHandlerSceneChange = null;
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>An active instance of the named template under the pool's group, recorded for the owner; null when the pool lacks it.</summary>
    public Transform? Spawn(Transform owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!dictSpawnCache.TryGetValue(owner, out var list))
        {
            list = new List<Transform>();
            dictSpawnCache.Add(owner, list);
        }

        if (UIPool is not { } pool)
        {
            return null;
        }

        if (pool.GetPrefabPool(name) is not { } templates)
        {
            Log.Error($"UIPoolManager: the pool \"{PoolName}\" has no template \"{name}\"; nothing was spawned for \"{owner.name}\".");
            return null;
        }

        var spawned = pool.Spawn(templates.template);
        if (spawned is not null)
        {
            list.Add(spawned);
        }

        return spawned;
    }

    /// <summary><see cref="Spawn(Transform, string)"/>, then the spawned object's component of kind <typeparamref name="T"/>.</summary>
    public T? Spawn<T>(Transform owner, string name)
        where T : class => Spawn(owner, name)?.GetComponent<T>();

    /// <summary>Gives back every object of the owner and forgets the owner.</summary>
    public void Despawn(Transform owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (dictSpawnCache.Remove(owner, out var list))
        {
            GiveBack(list);
        }
    }

    /// <summary>Gives back one object (<paramref name="owner"/>) that was recorded under <paramref name="parent"/>.</summary>
    public void DespawnSimple(Transform owner, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(owner);
        UIPool?.Despawn(owner);
        if (dictSpawnCache.TryGetValue(parent, out var list))
        {
            list.Remove(owner);
        }
    }

    /// <summary>
    /// Gives back the owner's objects that carry a <typeparamref name="T"/>, each after <paramref name="clearAction"/>;
    /// the others stay out and are forgotten with the owner.
    /// </summary>
    public void Despawn<T>(Transform owner, Action<T>? clearAction)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!dictSpawnCache.Remove(owner, out var list))
        {
            return;
        }

        foreach (var spawned in list)
        {
            if (EngineObject.IsAlive(spawned) && spawned.GetComponent<T>() is { } component)
            {
                clearAction?.Invoke(component);
                UIPool?.Despawn(spawned);
            }
        }
    }

    /// <summary>Gives back every object of every owner.</summary>
    public void DespawnAllChacheCells()
    {
        var all = dictSpawnCache.Values.ToArray();
        dictSpawnCache.Clear();
        foreach (var list in all)
        {
            GiveBack(list);
        }
    }

    // The pool puts each one back under its group; one given back twice is refused there with a warning.
    private void GiveBack(List<Transform> list)
    {
        if (UIPool is not { } pool)
        {
            return;
        }

        foreach (var spawned in list.ToArray())
        {
            pool.Despawn(spawned);
        }

        list.Clear();
    }
}
