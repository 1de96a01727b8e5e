using System.Numerics;
using Engine;

namespace Marvek.World;

/// <summary>The student and figure models. No instance limit.</summary>
public sealed class RolePoolManager : PrefabManager
{
    public RolePoolManager()
    {
    }

    public RolePoolManager(Transform parent)
    {
        poolName = Config.PoolName_Role;
        preloadAmount = 1;
        limitInstances = false;
        limitAmount = 110;
        CreatePool(parent);
    }

    /// <summary>Kept for symmetry with the other pools; nothing is entered here.</summary>
    public List<Transform> cacheRoleList { get; } = new();

    /// <summary>A pooled student of the template; none for a missing template.</summary>
    public Transform? CreateRole(Template? prefabFrom, Vector3 position, Quaternion rotation) =>
        SpawnFromPool(prefabFrom, position, rotation);

    public void DespawmRole(Transform? trans) => PutAway(trans);

    public void DespawmRoleCells()
    {
        foreach (var trans in cacheRoleList)
        {
            PutAway(trans);
        }

        cacheRoleList.Clear();
    }
}
