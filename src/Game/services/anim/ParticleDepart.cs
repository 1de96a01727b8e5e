using Engine;
using Engine.Animation;

/// <summary>
/// Moves the particle systems below its object onto a new "particles" object beside it, keeping where they
/// are in the world, so they no longer follow this object around.
/// </summary>
public sealed class ParticleDepart : Behaviour
{
    public const string HolderName = "particles";

    /// <summary>The object the particle systems were moved to.</summary>
    public Transform? pParent { get; private set; }

    public override void Start()
    {
        var holder = new SceneObject(HolderName).transform;
        holder.SetParent(transform.parent, worldPositionStays: true);
        pParent = holder;

        var systems = new List<Transform>();
        CollectSystems(transform, systems);
        foreach (var system in systems)
        {
            system.SetParent(holder, worldPositionStays: true);
        }
    }

    // A system's own children travel with it, so the search stops at the first system on each branch.
    private static void CollectSystems(Transform parent, List<Transform> into)
    {
        foreach (var child in parent.Children())
        {
            if (child.GetComponent<ParticleSystem>() is not null)
            {
                into.Add(child);
            }
            else
            {
                CollectSystems(child, into);
            }
        }
    }
}
