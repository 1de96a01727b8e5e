using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere round <see cref="center"/>; its radius grows with the largest scale of its object, so it stays round.</summary>
public sealed class SphereCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    internal override Bounds ComputeBounds(in Matrix4x4 world) =>
        new(Vector3.Transform(center, world), new Vector3(WorldRadius(world) * 2f));

    internal override bool CastShape(Ray ray, in Matrix4x4 world, out float distance, out Vector3 normal)
    {
        var c = Vector3.Transform(center, world);
        return ShapeMath.CastRounded(ray, c, c, WorldRadius(world), out distance, out normal);
    }

    internal override WorldShape ToShape(in Matrix4x4 world)
    {
        var c = Vector3.Transform(center, world);
        return WorldShape.Rounded(c, c, WorldRadius(world));
    }

    private float WorldRadius(in Matrix4x4 world) => MathF.Abs(radius) * LargestScale(world);
}
