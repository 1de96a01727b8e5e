using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A flat outline on the ground plane: a polygon of (x, z) corners. Heights are ignored, so a shape
/// declared with world points stands for the area straight below and above them.
/// </summary>
public sealed class NavShape
{
    private readonly Vector2[] points;

    private NavShape(Vector2[] points)
    {
        this.points = points;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Min = min;
        Max = max;
    }

    /// <summary>Corners as (x, z).</summary>
    public IReadOnlyList<Vector2> Points => points;

    internal Vector2 Min { get; }

    internal Vector2 Max { get; }

    /// <summary>A rectangle of <paramref name="size"/> (x by z) around <paramref name="center"/>, turned about y by <paramref name="yawDegrees"/> like a transform.</summary>
    public static NavShape Rectangle(Vector3 center, Vector2 size, float yawDegrees = 0f)
    {
        if (!(size.X > 0f && size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A rectangle needs a finite size above 0 on both sides.");
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var half = size / 2f;
        Vector3[] local = [new(-half.X, 0, -half.Y), new(half.X, 0, -half.Y), new(half.X, 0, half.Y), new(-half.X, 0, half.Y)];
        return Polygon(local.Select(c => center + Vector3.Transform(c, turn)));
    }

    /// <summary>A polygon through the given corners, in order (either winding); y is ignored.</summary>
    public static NavShape Polygon(IEnumerable<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var flat = corners.Select(static c => new Vector2(c.X, c.Z)).ToArray();
        if (flat.Length < 3)
        {
            throw new ArgumentException($"A polygon needs at least 3 corners, got {flat.Length}.", nameof(corners));
        }

        if (flat.Any(static p => !float.IsFinite(p.X) || !float.IsFinite(p.Y)))
        {
            throw new ArgumentException("A polygon corner is not a finite number.", nameof(corners));
        }

        return new NavShape(flat);
    }

    /// <summary>Whether (x, z) lies inside, by the even-odd rule.</summary>
    public bool Contains(Vector2 p)
    {
        if (p.X < Min.X || p.X > Max.X || p.Y < Min.Y || p.Y > Max.Y)
        {
            return false;
        }

        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Distance from (x, z) to the shape: 0 inside, else to the nearest edge.</summary>
    public float DistanceTo(Vector2 p)
    {
        if (Contains(p))
        {
            return 0f;
        }

        float best = float.PositiveInfinity;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            best = MathF.Min(best, DistanceToSegment(p, points[j], points[i]));
        }

        return best;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
