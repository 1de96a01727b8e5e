using System.Collections;
using System.Numerics;

namespace Engine.Pooling;

/// <summary>
/// A named pool of template instances with a group object in the scene. Each template gets a
/// <see cref="PrefabPool"/>; spawning hands out a waiting instance (re-activated, so OnEnable runs again
/// while Awake and Start ran once) or makes a new one; despawning deactivates it and puts it back under
/// the group. Preloaded instances are made like any new object (Awake, OnEnable) and put away at once.
/// </summary>
public sealed class SpawnPool
{
    private readonly List<PrefabPool> prefabPoolList = new();
    // The template pools that cull, in registration order; the per-frame cull looks at these only.
    private readonly List<PrefabPool> cullingPools = new();
    private readonly Dictionary<Transform, Member> members = new();
    private readonly Action<Transform> forget;

    internal SpawnPool(string name, Transform group)
    {
        this.name = name;
        this.group = group;
        forget = instance => members.Remove(instance);
    }

    public string name { get; }

    /// <summary>The object waiting instances sit under (and spawned ones too, unless given a parent).</summary>
    public Transform group { get; }

    public IReadOnlyList<PrefabPool> prefabPools => prefabPoolList;

    /// <summary>Instances of every template out in the scene.</summary>
    public int Count
    {
        get
        {
            PruneAll();
            return prefabPoolList.Sum(static p => p.SpawnedCount);
        }
    }

    internal bool IsAlive => EngineObject.IsAlive(group);

    public PrefabPool? GetPrefabPool(Template template)
    {
        foreach (var pool in prefabPoolList)
        {
            if (ReferenceEquals(pool.template, template))
            {
                return pool;
            }
        }

        return null;
    }

    /// <summary>The pool of the first registered template of that name.</summary>
    public PrefabPool? GetPrefabPool(string templateName) => prefabPoolList.Find(p => p.template.name == templateName);

    /// <summary>Registers a template and preloads it; a template already here keeps its first settings (logged).</summary>
    public PrefabPool CreatePrefabPool(Template template, PrefabPoolSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (GetPrefabPool(template) is { } existing)
        {
            Log.Warning($"Pool \"{name}\" already keeps \"{template.name}\"; its first settings stay.");
            return existing;
        }

        var pool = new PrefabPool(template, settings ?? new PrefabPoolSettings());
        prefabPoolList.Add(pool);
        if (pool.settings.CullDespawned)
        {
            cullingPools.Add(pool);
        }

        Preload(pool);
        return pool;
    }

    public PrefabPool Register(Template template, int preloadAmount, bool limitInstances, int limitAmount) =>
        CreatePrefabPool(template, new PrefabPoolSettings { PreloadAmount = preloadAmount, LimitInstances = limitInstances, LimitAmount = limitAmount });

    /// <summary>
    /// An instance of the template at the given place, under <paramref name="parent"/> or the group; a template
    /// not registered yet is registered with default settings. Null (logged) at the template's limit.
    /// </summary>
    public Transform? Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!IsAlive)
        {
            Log.Error($"Pool \"{name}\" cannot spawn \"{template.name}\": its group object was destroyed.");
            return null;
        }

        return SpawnFrom(GetPrefabPool(template) ?? CreatePrefabPool(template), position, rotation, parent);
    }

    /// <summary>Spawns the registered template of that name; an unknown name gives null and an error.</summary>
    public Transform? Spawn(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var pool = GetPrefabPool(templateName);
        if (pool is null)
        {
            Log.Error($"Pool \"{name}\" has no template named \"{templateName}\"; register it before spawning by name.");
            return null;
        }

        return Spawn(pool.template, position, rotation, parent);
    }

    public Transform? Spawn(Template template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Puts a spawned instance away; false (logged) for one this pool did not spawn or already put away.</summary>
    public bool Despawn(Transform? instance)
    {
        if (!TryGetSpawned(instance, "despawn", out var member))
        {
            return false;
        }

        member.Pool.MoveToWaiting(instance!);
        member.IsOut = false;
        instance!.sceneObject.SetActive(false);
        if (IsAlive)
        {
            instance.SetParent(group, worldPositionStays: false);
        }

        return true;
    }

    /// <summary>
    /// Puts the instance away after <paramref name="delay"/> scaled seconds, unless it has been put away
    /// (and maybe spawned again) in the meantime. False (logged) when it is not out now.
    /// </summary>
    public bool Despawn(Transform? instance, float delay)
    {
        if (delay <= 0f)
        {
            return Despawn(instance);
        }

        if (!TryGetSpawned(instance, "despawn later", out _))
        {
            return false;
        }

        group.sceneObject.Engine.StartRoutine(DespawnLater(instance!, members[instance!].Serial, delay));
        return true;
    }

    /// <summary>Whether the instance is out in the scene from this pool.</summary>
    public bool IsSpawned(Transform? instance) =>
        EngineObject.IsAlive(instance) && members.TryGetValue(instance!, out var member) && member.IsOut;

    /// <summary>Whether <see cref="Despawn(Transform)"/> would take it: it is one of this pool's spawned instances.</summary>
    public bool CanDespawn(Transform? instance) => IsSpawned(instance);

    public void DespawnAll()
    {
        PruneAll();
        foreach (var pool in prefabPoolList)
        {
            foreach (var instance in pool.spawned.ToArray())
            {
                Despawn(instance);
            }
        }
    }

    internal void Cull(double now)
    {
        foreach (var pool in cullingPools)
        {
            pool.Prune(forget);
            pool.Cull(now, forget);
        }
    }

    private Transform? SpawnFrom(PrefabPool pool, Vector3 position, Quaternion rotation, Transform? parent)
    {
        pool.Prune(forget);
        var instance = pool.TakeWaiting();
        if (instance is null)
        {
            if (pool.AtLimit)
            {
                Log.Warning($"Pool \"{name}\" keeps at most {pool.settings.LimitAmount} of \"{pool.template.name}\" and all are out; nothing spawned.");
                return null;
            }

            instance = MakeInstance(pool, parent ?? group, position, rotation);
        }
        else
        {
            instance.SetParent(parent ?? group, worldPositionStays: false);
            instance.position = position;
            instance.rotation = rotation;
        }

        var member = HandOut(pool, instance);
        member.Serial++;
        instance.sceneObject.SetActive(true);
        return instance;
    }

    private Transform MakeInstance(PrefabPool pool, Transform parent, Vector3 position, Quaternion rotation)
    {
        var instance = group.sceneObject.Engine.Templates.Instantiate(pool.template, position, rotation, parent).transform;
        members[instance] = new Member(pool);
        return instance;
    }

    private void Preload(PrefabPool pool)
    {
        int amount = pool.settings.LimitInstances ? Math.Min(pool.settings.PreloadAmount, pool.settings.LimitAmount) : pool.settings.PreloadAmount;
        for (int i = 0; i < amount; i++)
        {
            var instance = MakeInstance(pool, group, group.position, group.rotation);
            HandOut(pool, instance);
            Despawn(instance);
        }
    }

    private Member HandOut(PrefabPool pool, Transform instance)
    {
        pool.AddSpawned(instance);
        var member = members[instance];
        member.IsOut = true;
        return member;
    }

    private bool TryGetSpawned(Transform? instance, string what, out Member spawned)
    {
        spawned = null!;
        if (instance is null)
        {
            Log.Error($"Pool \"{name}\" was asked to {what} nothing (null).");
            return false;
        }

        if (!members.TryGetValue(instance, out var member))
        {
            Log.Error($"Pool \"{name}\" cannot {what} \"{instance.name}\": it did not come from this pool.");
            return false;
        }

        if (!EngineObject.IsAlive(instance))
        {
            Log.Warning($"Pool \"{name}\" cannot {what} \"{instance.name}\": it was destroyed; the pool lets it go.");
            member.Pool.Prune(forget);
            return false;
        }

        if (!member.IsOut)
        {
            Log.Warning($"Pool \"{name}\" cannot {what} \"{instance.name}\": it is already put away.");
            return false;
        }

        spawned = member;
        return true;
    }

    private IEnumerator DespawnLater(Transform instance, int serial, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (IsSpawned(instance) && members[instance].Serial == serial)
        {
            Despawn(instance);
        }
    }

    private void PruneAll()
    {
        foreach (var pool in prefabPoolList)
        {
            pool.Prune(forget);
        }
    }

    /// <summary>Which template pool an instance belongs to, whether it is out now, and how many times it has been handed out.</summary>
    private sealed class Member(PrefabPool pool)
    {
        public PrefabPool Pool { get; } = pool;

        // Kept with the instance so asking whether it is out needs no search of the spawned list.
        public bool IsOut { get; set; }

        public int Serial { get; set; }
    }
}
