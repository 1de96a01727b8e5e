using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A collider resolved to world space for overlap tests: either a box (a centre and three half-edge vectors,
/// which need not be at right angles under a sheared parent) or the points within a radius of a segment
/// (a sphere's segment starts and ends at its centre).
/// </summary>
internal readonly struct WorldShape
{
    public bool IsBox { get; private init; }

    public Vector3 Center { get; private init; }

    public Vector3 HalfX { get; private init; }

    public Vector3 HalfY { get; private init; }

    public Vector3 HalfZ { get; private init; }

    public Vector3 Start { get; private init; }

    public Vector3 End { get; private init; }

    public float Radius { get; private init; }

    public static WorldShape Box(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ) =>
        new() { IsBox = true, Center = center, HalfX = halfX, HalfY = halfY, HalfZ = halfZ };

    public static WorldShape Rounded(Vector3 start, Vector3 end, float radius) =>
        new() { Start = start, End = end, Radius = radius };
}
