using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A collider resolved to world space for overlap tests: either a box (a centre and three half-edge vectors,
/// which need not be at right angles) or a rounded segment (a sphere has both ends at its centre).
/// </summary>
internal readonly struct WorldShape
{
    private WorldShape(bool isBox, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float radius)
    {
        IsBox = isBox;
        Center = a;
        AxisX = b;
        AxisY = c;
        AxisZ = d;
        Radius = radius;
    }

    public bool IsBox { get; }

    /// <summary>The box's centre, or the segment's first end.</summary>
    public Vector3 Center { get; }

    /// <summary>The box's first half-edge, or the segment's second end.</summary>
    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public float Radius { get; }

    public Vector3 SegmentStart => Center;

    public Vector3 SegmentEnd => AxisX;

    public static WorldShape Box(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ) =>
        new(true, center, halfX, halfY, halfZ, 0f);

    public static WorldShape Rounded(Vector3 start, Vector3 end, float radius) =>
        new(false, start, end, Vector3.Zero, Vector3.Zero, radius);
}
