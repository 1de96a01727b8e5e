/*
 * Gives the grounds' models a scene-wide access point: one override builds the pool on this
 * object's transform, another publishes the component, and create and despawn calls are forwarded
 * to that pool.
 */
using System.Numerics;
using Engine;
using Marvek.Model;

namespace Marvek.World;

/// <summary>The lock and stage models of the grounds and their pool; the building manager places them through it.</summary>
public sealed class PreLoadBuildingConfig : PreLoadConfig<BuildingConfigInfo>, IBuildingModelPool
{
    private static PreLoadBuildingConfig? instance;

    /// <summary>
    /// Reads as null once the component is destroyed, even if the field still refers to it.
    /// </summary>
    public static PreLoadBuildingConfig? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public BuildingPoolManager? BuildingPoolMgr { get; private set; }

    public BuildingPoolManager? GetBuildingPoolManager() => BuildingPoolMgr;

    public Template? LoadBuildingByName(string name) => FindByName(name, "Cant find building which name is : ");

    /// <summary>
    /// Gives null while no pool has been created; despawning then does nothing.
    /// </summary>
    public Transform? CreateBuilding(Template template, Vector3 position, Quaternion rotation) =>
        BuildingPoolMgr?.CreateBuilding(template, position, rotation);

    public void DespawmBuilding(Transform model) => BuildingPoolMgr?.DespawmBuilding(model);

    public override void OnDestroy()
    {
        BuildingPoolMgr?.Dispose();
        // Another component may have published itself since; clearing the field regardless would
        // lose that one.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void CreatePoolManager() => BuildingPoolMgr = new BuildingPoolManager(transform);

    protected override void Publish() => instance = this;
}
