using System.Numerics;
using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>Pooled effects, at most 110 of each template; a spawn can put itself away when its particles are done.</summary>
public sealed class EffectManager : PrefabManager
{
    public EffectManager()
    {
    }

    public EffectManager(Transform parent)
    {
        poolName = Config.PoolName_Effect;
        preloadAmount = 1;
        limitInstances = true;
        limitAmount = 110;
        CreatePool(parent);
    }

    /// <summary>Longest particle time of each template, by template name.</summary>
    public Dictionary<string, float> durations { get; } = new(StringComparer.Ordinal);

    public List<Transform> cacheEffectList { get; } = new();

    public Transform? CreateEffect(Template? prefabFrom, Vector3 position, Quaternion rotation, bool autoDespawn)
    {
        var effect = SpawnFromPool(prefabFrom, position, rotation);
        if (effect is null)
        {
            return null;
        }

        cacheEffectList.Add(effect);
        float duration = GetMaxDurationFromCache(prefabFrom!.name, effect);
        if (autoDespawn)
        {
            pool!.Despawn(effect, duration);
        }

        return effect;
    }

    /// <summary>The cached longest time of that template; <paramref name="prefab"/> (an instance of it) is measured once.</summary>
    public float GetMaxDurationFromCache(string name, Transform prefab)
    {
        if (!durations.TryGetValue(name, out float duration))
        {
            duration = GetMaxDuration(prefab);
            durations[name] = duration;
        }

        return duration;
    }

    /// <summary>Seconds until the last particle of the object and its children is gone; 0 without particle systems.</summary>
    public static float GetMaxDuration(Transform prefab) =>
        prefab.GetComponentsInChildren<ParticleSystem>(includeInactive: true)
            .Select(static p => p.duration + p.startLifetime.max)
            .DefaultIfEmpty(0f)
            .Max();

    public void DespawmEffect(Transform? trans)
    {
        if (trans is null)
        {
            return;
        }

        cacheEffectList.Remove(trans);
        PutAway(trans);
    }

    public void DespawmEffectCells()
    {
        foreach (var trans in cacheEffectList)
        {
            PutAway(trans);
        }

        cacheEffectList.Clear();
    }
}
