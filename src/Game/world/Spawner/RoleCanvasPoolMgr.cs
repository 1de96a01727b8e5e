using System.Numerics;
using Engine;

namespace Marvek.World;

/// <summary>The head-up canvases over the students, loaded by name under "prefabs/ui/Other/". No instance limit.</summary>
public sealed class RoleCanvasPoolMgr : PrefabManager
{
    public const string Folder = "prefabs/ui/Other/";
    public const string TemplateName = "RoleCanvas";

    public RoleCanvasPoolMgr()
    {
    }

    public RoleCanvasPoolMgr(Transform parent)
    {
        poolName = Config.PoolName_RoleCanvas;
        preloadAmount = 1;
        limitInstances = false;
        limitAmount = 30;
        prefabPath = Folder;
        CreatePool(parent);
    }

    /// <summary>A pooled canvas at the place; none, with a logged error, when the template or its component is missing.</summary>
    public RoleCanvasCtl? GetRoleCanvas(Vector3 position, Quaternion rotation)
    {
        var spawned = SpawnFromPool(CreatePrefabPoolWithCache(TemplateName), position, rotation);
        if (spawned is null)
        {
            return null;
        }

        var ctl = spawned.GetComponent<RoleCanvasCtl>();
        if (ctl is null)
        {
            Log.Error($"The template \"{Folder}{TemplateName}\" has no RoleCanvasCtl; no student canvas is shown.");
            PutAway(spawned);
        }

        return ctl;
    }

    public void DespawnRoleCanvas(RoleCanvasCtl? ctl) => PutAway(ctl?.transform);
}
