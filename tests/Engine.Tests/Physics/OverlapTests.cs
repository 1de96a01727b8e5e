using System.Numerics;
using Engine.Physics;

namespace Marvek.Engine.Tests.Physics;

/// <summary>The exact shape tests behind triggers; most cases sit where the world bounds overlap but the shapes may not.</summary>
public sealed class OverlapTests : PhysicsTestBase
{
    [Theory]
    [InlineData("sphere", 0.99f, 0, 0, "sphere", true)]
    [InlineData("sphere", 1.01f, 0, 0, "sphere", false)]
    [InlineData("box", 0.8f, 0.8f, 0, "sphere", true)] // near the box's edge
    [InlineData("box", 0.9f, 0.9f, 0, "sphere", false)]
    [InlineData("box turned", 0.65f, 0, 0.65f, "box turned", true)] // face to face across a diagonal
    [InlineData("box turned", 0.8f, 0, 0.8f, "box turned", false)]
    [InlineData("box", 1.2f, 0.3f, 0, "box turned", true)]
    [InlineData("box", 0.8f, 0, 0.8f, "capsule", true)] // upright capsule by the box's edge
    [InlineData("box", 0.9f, 0, 0.9f, "capsule", false)]
    [InlineData("box", 0, 0.9f, 0, "capsule lying", true)] // over the middle of the top, its ends clear of the box
    [InlineData("box", 0, 1.05f, 0, "capsule lying", false)]
    [InlineData("capsule lying", 0, 0.9f, 0, "capsule crossing", true)]
    [InlineData("capsule", 0.75f, 0, 0.75f, "capsule", false)]
    [InlineData("capsule", 0, 1.4f, 0, "sphere", true)] // over the rounded end
    [InlineData("capsule", 0.6f, 1.4f, 0, "sphere", false)]
    public void ShapesOverlapOnlyWhereTheyReallyMeet(string first, float x, float y, float z, string second, bool expected)
    {
        var a = Make(first, Vector3.Zero);
        var b = Make(second, new Vector3(x, y, z));

        Assert.True(a.bounds.Intersects(b.bounds) || !expected);
        Assert.Equal(expected, ShapeMath.Overlaps(a.Shape(), b.Shape()));
        Assert.Equal(expected, ShapeMath.Overlaps(b.Shape(), a.Shape()));
    }

    private static Collider Make(string shape, Vector3 at) => shape switch
    {
        "sphere" => Place<SphereCollider>(shape, at),
        "box" => Place<BoxCollider>(shape, at),
        "box turned" => Place<BoxCollider>(shape, at, rotation: Turn(Vector3.UnitY, 45)),
        "capsule" => Place<CapsuleCollider>(shape, at),
        "capsule lying" => Lying(Place<CapsuleCollider>(shape, at), 0),
        "capsule crossing" => Lying(Place<CapsuleCollider>(shape, at), 2),
        _ => throw new ArgumentException($"No shape \"{shape}\".", nameof(shape)),
    };

    private static CapsuleCollider Lying(CapsuleCollider capsule, int direction)
    {
        capsule.direction = direction;
        capsule.height = 3f;
        return capsule;
    }
}
