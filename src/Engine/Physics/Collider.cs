using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A shape on a scene object that rays can hit and triggers can sense. It takes its object's layer and
/// follows its object's world transform (position, rotation and scale). While live it is in its engine's
/// <see cref="PhysicsWorld"/>; disabled, or on an inactive object, it is out of every query.
/// </summary>
public abstract class Collider : Behaviour
{
    private protected Collider()
    {
    }

    /// <summary>A trigger senses what overlaps it; a ray hits it only when the query lets rays hit triggers.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center { get; set; }

    /// <summary>The nearest rigidbody on this object or one of its parents.</summary>
    public Rigidbody? attachedRigidbody => IsDestroyed ? null : GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box that holds the shape.</summary>
    public Bounds bounds => ComputeBounds(transform.localToWorldMatrix);

    internal int Slot { get; set; } = -1;

    /// <summary>Casts against this collider alone, whatever its layer; a disabled or inactive one is never hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!isActiveAndEnabled || !Cast(ray, maxDistance, out float distance, out var normal))
        {
            return false;
        }

        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    public override void OnEnable() => Engine.Physics.Add(this);

    public override void OnDisable() => Engine.Physics.Remove(this);

    /// <summary>Where the ray first meets the shape within <paramref name="maxDistance"/>; the world bounds turn most rays away cheaply.</summary>
    internal bool Cast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var world = transform.localToWorldMatrix;
        return maxDistance >= 0f
            && ComputeBounds(world).IntersectRay(ray, out float enter) && enter <= maxDistance
            && CastShape(ray, world, out distance, out normal) && distance <= maxDistance;
    }

    internal WorldShape Shape() => ToShape(transform.localToWorldMatrix);

    internal abstract Bounds ComputeBounds(in Matrix4x4 world);

    internal abstract bool CastShape(Ray ray, in Matrix4x4 world, out float distance, out Vector3 normal);

    internal abstract WorldShape ToShape(in Matrix4x4 world);

    /// <summary>How long the object's local axis (0 x, 1 y, 2 z) is in world space: its scale there.</summary>
    private protected static float AxisScale(in Matrix4x4 world, int axis) => Axis(world, axis).Length();

    /// <summary>Where the object's local axis (0 x, 1 y, 2 z) points in world space, scale included.</summary>
    private protected static Vector3 Axis(in Matrix4x4 world, int axis) => axis switch
    {
        0 => new Vector3(world.M11, world.M12, world.M13),
        1 => new Vector3(world.M21, world.M22, world.M23),
        _ => new Vector3(world.M31, world.M32, world.M33),
    };

    private protected static float LargestScale(in Matrix4x4 world) =>
        MathF.Max(AxisScale(world, 0), MathF.Max(AxisScale(world, 1), AxisScale(world, 2)));
}
