using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The live colliders of one engine and the queries over them. Each physics step it also works out which
/// colliders overlap a trigger and tells both objects (see <see cref="TriggerTracker"/>).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new();
    private readonly TriggerTracker triggers = new();

    internal PhysicsWorld(GameEngine engine) => engine.AddSystem(FramePhase.Physics, _ => triggers.Step(colliders));

    /// <summary>Whether queries that do not say otherwise hit triggers.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Colliders live now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.</summary>
    public bool Raycast(
        Ray ray,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        bool hitTriggers = HitsTriggers(queryTriggerInteraction);
        float nearest = maxDistance;
        Collider? found = null;
        var foundNormal = Vector3.Zero;
        foreach (var c in colliders)
        {
            if (Eligible(c, layerMask, hitTriggers) && c.Cast(ray, nearest, out float distance, out var normal))
            {
                nearest = distance;
                found = c;
                foundNormal = normal;
            }
        }

        if (found is null)
        {
            return false;
        }

        hit = new RaycastHit(found, ray.GetPoint(nearest), foundNormal, nearest);
        return true;
    }

    /// <summary>Every collider the ray hits within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(
        Ray ray,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        bool hitTriggers = HitsTriggers(queryTriggerInteraction);
        var hits = new List<RaycastHit>();
        foreach (var c in colliders)
        {
            if (Eligible(c, layerMask, hitTriggers) && c.Cast(ray, maxDistance, out float distance, out var normal))
            {
                hits.Add(new RaycastHit(c, ray.GetPoint(distance), normal, distance));
            }
        }

        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    internal void Add(Collider collider)
    {
        if (collider.Slot >= 0)
        {
            return;
        }

        collider.Slot = colliders.Count;
        colliders.Add(collider);
    }

    // Swaps the last collider into the gap, so leaving costs the same however many there are.
    internal void Remove(Collider collider)
    {
        int slot = collider.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = colliders[^1];
        colliders[slot] = last;
        last.Slot = slot;
        colliders.RemoveAt(colliders.Count - 1);
        collider.Slot = -1;
    }

    private static bool Eligible(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.sceneObject.layer)) != 0 && (hitTriggers || !c.isTrigger);

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };
}
