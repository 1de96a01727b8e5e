/*
 * Derives a box's world bounds, ray hit and overlap shape afresh from the matrix passed in,
 * reading negative sizes as positive.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> round <see cref="center"/>, turned and stretched with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size { get; set; } = Vector3.One;

    internal override Bounds ComputeBounds(in Matrix4x4 world)
    {
        var half = Vector3.Abs(size) * 0.5f;
        // Absolute axis reaches add up to the turned box's extent: a unit cube turned 45° about z
        // reaches 0.354 + 0.354 = 0.707 along x.
        var x = Vector3.Abs(Axis(world, 0)) * half.X;
        var y = Vector3.Abs(Axis(world, 1)) * half.Y;
        var z = Vector3.Abs(Axis(world, 2)) * half.Z;
        return new Bounds(Vector3.Transform(center, world), (x + y + z) * 2f);
    }

    /// <summary>
    /// The half size stays unscaled because CastBox takes the ray into local space.
    /// </summary>
    internal override bool CastShape(Ray ray, in Matrix4x4 world, out float distance, out Vector3 normal) =>
        ShapeMath.CastBox(ray, world, center, Vector3.Abs(size) * 0.5f, out distance, out normal);

    internal override WorldShape ToShape(in Matrix4x4 world)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return WorldShape.Box(Vector3.Transform(center, world), Axis(world, 0) * half.X, Axis(world, 1) * half.Y, Axis(world, 2) * half.Z);
    }
}
