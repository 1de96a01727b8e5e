using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule round <see cref="center"/> along the local axis <see cref="direction"/> (0 x, 1 y, 2 z):
/// <see cref="height"/> from end to end, caps included. The height follows the scale along that axis, the
/// radius the larger of the other two, so the capsule stays round; it is never shorter than a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private int directionValue = 1;

    public float radius { get; set; } = 0.5f;

    public float height { get; set; } = 2f;

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            }

            directionValue = value;
        }
    }

    internal override Bounds ComputeBounds(in Matrix4x4 world)
    {
        var (start, end, r) = Segment(world);
        return Bounds.FromMinMax(Vector3.Min(start, end) - new Vector3(r), Vector3.Max(start, end) + new Vector3(r));
    }

    internal override bool CastShape(Ray ray, in Matrix4x4 world, out float distance, out Vector3 normal)
    {
        var (start, end, r) = Segment(world);
        return ShapeMath.CastRounded(ray, start, end, r, out distance, out normal);
    }

    internal override WorldShape ToShape(in Matrix4x4 world)
    {
        var (start, end, r) = Segment(world);
        return WorldShape.Rounded(start, end, r);
    }

    private (Vector3 Start, Vector3 End, float Radius) Segment(in Matrix4x4 world)
    {
        var axis = Axis(world, directionValue);
        float axisScale = axis.Length();
        float r = MathF.Abs(radius) * MathF.Max(AxisScale(world, (directionValue + 1) % 3), AxisScale(world, (directionValue + 2) % 3));
        float halfCore = MathF.Max(0f, MathF.Abs(height) * 0.5f * axisScale - r);
        var c = Vector3.Transform(center, world);
        var along = axisScale > 1e-9f ? axis / axisScale * halfCore : Vector3.Zero;
        return (c - along, c + along, r);
    }
}
