using System.Numerics;
using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>The students' particle effects, loaded by name under "prefabs/effect_prefabs/". No instance limit.</summary>
public sealed class RoleParticlePoolMgr : PrefabManager
{
    public RoleParticlePoolMgr()
    {
    }

    public RoleParticlePoolMgr(Transform parent)
    {
        poolName = Config.PoolName_RoleParticle;
        preloadAmount = 1;
        limitInstances = false;
        limitAmount = 30;
        prefabPath = EffectLooks.PathPrefix;
        CreatePool(parent);
    }

    /// <summary>A pooled effect of that name; none, with a logged error, when the template or its particle system is missing.</summary>
    public ParticleSystem? GetRoleParticle(string name, Vector3 position, Quaternion rotation)
    {
        var spawned = SpawnFromPool(CreatePrefabPoolWithCache(name), position, rotation);
        if (spawned is null)
        {
            return null;
        }

        var effect = spawned.GetComponent<ParticleSystem>();
        if (effect is null)
        {
            Log.Error($"The effect \"{EffectLooks.PathPrefix}{name}\" has no particle system; it is not played.");
            PutAway(spawned);
        }

        return effect;
    }

    public void DespawnRoleParticle(ParticleSystem? effect) => PutAway(effect?.transform);
}
