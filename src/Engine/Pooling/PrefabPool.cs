namespace Engine.Pooling;

/// <summary>How a template's instances are kept. Culling is off unless asked for.</summary>
public sealed record PrefabPoolSettings
{
    /// <summary>Instances made (and put away) when the template is registered.</summary>
    public int PreloadAmount { get; init; } = 1;

    /// <summary>Whether <see cref="LimitAmount"/> caps the instances alive at once (spawned and waiting).</summary>
    public bool LimitInstances { get; init; }

    public int LimitAmount { get; init; } = 100;

    /// <summary>Whether waiting instances above <see cref="CullAbove"/> are destroyed, a few at a time.</summary>
    public bool CullDespawned { get; init; }

    public int CullAbove { get; init; } = 50;

    /// <summary>Seconds (scaled) from going above <see cref="CullAbove"/> to the first cull, and between culls.</summary>
    public float CullDelay { get; init; } = 60f;

    public int CullMaxPerPass { get; init; } = 5;
}

/// <summary>
/// The instances of one template in a <see cref="SpawnPool"/>: those out in the scene and those waiting,
/// inactive, under the pool's group. Instances destroyed by someone else are dropped when next noticed.
/// </summary>
public sealed class PrefabPool
{
    private readonly List<Transform> spawnedList = new();
    private readonly List<Transform> despawnedList = new();
    private double cullDue = double.PositiveInfinity;
    // Instances join the lists alive, so only a destruction since the last look can have left a dead one.
    private long prunedAtDestroyedCount = -1;

    internal PrefabPool(Template template, PrefabPoolSettings settings)
    {
        this.template = template;
        this.settings = settings;
    }

    public Template template { get; }

    public PrefabPoolSettings settings { get; }

    public IReadOnlyList<Transform> spawned => spawnedList;

    public IReadOnlyList<Transform> despawned => despawnedList;

    public int SpawnedCount => spawnedList.Count;

    public int DespawnedCount => despawnedList.Count;

    public int TotalCount => spawnedList.Count + despawnedList.Count;

    internal bool AtLimit => settings.LimitInstances && TotalCount >= settings.LimitAmount;

    /// <summary>The instance that has waited longest, or null.</summary>
    internal Transform? TakeWaiting()
    {
        if (despawnedList.Count == 0)
        {
            return null;
        }

        var instance = despawnedList[0];
        despawnedList.RemoveAt(0);
        return instance;
    }

    internal void AddSpawned(Transform instance) => spawnedList.Add(instance);

    internal void MoveToWaiting(Transform instance)
    {
        ReferenceLists.Remove(spawnedList, instance);
        despawnedList.Add(instance);
    }

    /// <summary>Drops instances destroyed from outside, telling <paramref name="forget"/> about each.</summary>
    internal void Prune(Action<Transform> forget)
    {
        long destroyed = EngineObject.DestroyedCount;
        if (destroyed == prunedAtDestroyedCount)
        {
            return;
        }

        prunedAtDestroyedCount = destroyed;
        PruneList(spawnedList, forget);
        PruneList(despawnedList, forget);
    }

    /// <summary>Destroys the longest-waiting instances above the cull line once its delay has run out.</summary>
    internal void Cull(double now, Action<Transform> forget)
    {
        if (despawnedList.Count <= settings.CullAbove)
        {
            cullDue = double.PositiveInfinity;
            return;
        }

        if (double.IsPositiveInfinity(cullDue))
        {
            cullDue = now + settings.CullDelay;
        }

        if (now < cullDue)
        {
            return;
        }

        int count = Math.Min(settings.CullMaxPerPass, despawnedList.Count - settings.CullAbove);
        for (int i = 0; i < count; i++)
        {
            var instance = despawnedList[0];
            despawnedList.RemoveAt(0);
            forget(instance);
            EngineObject.Destroy(instance.sceneObject);
        }

        cullDue = now + settings.CullDelay;
    }

    private static void PruneList(List<Transform> list, Action<Transform> forget)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(list[i]))
            {
                forget(list[i]);
                list.RemoveAt(i);
            }
        }
    }
}
