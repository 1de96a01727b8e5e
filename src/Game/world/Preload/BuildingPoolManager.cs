using System.Numerics;
using Engine;

namespace Marvek.World;

/// <summary>The lock and stage models of the grounds; at most two of each template exist.</summary>
public sealed class BuildingPoolManager : PrefabManager
{
    public BuildingPoolManager()
    {
    }

    public BuildingPoolManager(Transform parent)
    {
        poolName = Config.PoolName_Building;
        preloadAmount = 1;
        limitInstances = true;
        limitAmount = 2;
        CreatePool(parent);
    }

    public Dictionary<string, float> durations { get; } = new(StringComparer.Ordinal);

    /// <summary>The models out in the scene.</summary>
    public List<Transform> cacheBuildingList { get; } = new();

    public Transform? CreateBuilding(Template? prefabFrom, Vector3 position, Quaternion rotation)
    {
        var model = SpawnFromPool(prefabFrom, position, rotation);
        if (model is not null)
        {
            cacheBuildingList.Add(model);
        }

        return model;
    }

    /// <summary>Hides the model and gives its slot back to the pool.</summary>
    public void DespawmBuilding(Transform? trans)
    {
        if (trans is null)
        {
            return;
        }

        cacheBuildingList.Remove(trans);
        PutAway(trans);
    }

    public void DespawmBuildingCells()
    {
        foreach (var trans in cacheBuildingList)
        {
            PutAway(trans);
        }

        cacheBuildingList.Clear();
    }
}
