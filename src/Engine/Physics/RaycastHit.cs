using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray met a collider. The default value (no hit) has no collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        rigidbody = collider.attachedRigidbody;
    }

    public Collider? collider { get; }

    /// <summary>The world point on the collider's surface.</summary>
    public Vector3 point { get; }

    /// <summary>The unit surface normal there, facing the ray.</summary>
    public Vector3 normal { get; }

    /// <summary>From the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; }

    public Transform? transform => collider?.transform;

    public Rigidbody? rigidbody { get; }
}
