using System.Numerics;
using Engine;

namespace Marvek.Model;

/// <summary>The preloaded lock and stage models of the grounds and the pool they are spawned from.</summary>
public interface IBuildingModelPool
{
    /// <summary>The preloaded template of that name; none (with a logged error) when the preload list lacks it.</summary>
    Template? LoadBuildingByName(string name);

    /// <summary>A pooled instance of the template at that place; none when the pool cannot give one.</summary>
    Transform? CreateBuilding(Template template, Vector3 position, Quaternion rotation);

    /// <summary>Returns a model placed from the pool.</summary>
    void DespawmBuilding(Transform model);
}
