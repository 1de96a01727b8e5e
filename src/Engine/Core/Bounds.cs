using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box in world space: a centre and the half size on each axis.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 center { get; }

    /// <summary>Half the size on each axis.</summary>
    public Vector3 extents { get; }

    public Vector3 size => extents * 2f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.center - center);
        var reach = extents + other.extents;
        return d.X <= reach.X && d.Y <= reach.Y && d.Z <= reach.Z;
    }

    /// <summary>Whether the ray meets the box, and how far along it enters (0 when it starts inside).</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        float enter = 0f, leave = float.PositiveInfinity;
        var lo = min;
        var hi = max;
        var o = ray.origin;
        var d = ray.direction;
        if (!Slab(o.X, d.X, lo.X, hi.X, ref enter, ref leave)
            || !Slab(o.Y, d.Y, lo.Y, hi.Y, ref enter, ref leave)
            || !Slab(o.Z, d.Z, lo.Z, hi.Z, ref enter, ref leave))
        {
            distance = 0f;
            return false;
        }

        distance = enter;
        return true;
    }

    public override string ToString() => $"Bounds(center {center}, extents {extents})";

    // Narrows [enter, leave] to where the ray lies between lo and hi on one axis.
    private static bool Slab(float origin, float direction, float lo, float hi, ref float enter, ref float leave)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= lo && origin <= hi;
        }

        float inv = 1f / direction;
        float t0 = (lo - origin) * inv, t1 = (hi - origin) * inv;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}
