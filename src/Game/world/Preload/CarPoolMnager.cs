using System.Numerics;
using Engine;

namespace Marvek.World;

/// <summary>The car models of the practice cars, the fuelling cars, the parade and the driving levels. No instance limit.</summary>
public sealed class CarPoolMnager : PrefabManager
{
    public CarPoolMnager()
    {
    }

    public CarPoolMnager(Transform parent)
    {
        poolName = Config.PoolName_Car;
        preloadAmount = 1;
        limitInstances = false;
        limitAmount = 110;
        CreatePool(parent);
    }

    public Dictionary<string, float> durations { get; } = new(StringComparer.Ordinal);

    public List<Transform> cacheRoleList { get; } = new();

    public Transform? CreateCar(Template? prefabFrom, Vector3 position, Quaternion rotation) =>
        SpawnFromPool(prefabFrom, position, rotation);

    public void DespawmCar(Transform? trans) => PutAway(trans);

    /// <summary>Whether the car is out from this pool, so it may be handed back.</summary>
    public bool JudgeCanDespawn(Transform? trans) => pool is not null && pool.JudgeCanDespawn(trans);

    public void DespawmCarCells()
    {
        foreach (var trans in cacheRoleList)
        {
            PutAway(trans);
        }

        cacheRoleList.Clear();
    }
}
