/*
 * Checks the shared capsule mesh for winding, size and normals. All tests read the one mesh built
 * below, of radius 0.5 and total height 2.
 */
using System.Numerics;
using Engine.RaylibBackend;

namespace Marvek.Engine.Raylib.Tests;

public class CapsuleGeometryTests
{
    private static readonly CapsuleGeometry Capsule = CapsuleGeometry.Build(slices: 16, capRings: 6);

    [Fact]
    public void Every_triangle_faces_outwards_so_back_face_culling_keeps_the_outside()
    {
        var (p, n, index) = (Capsule.Positions, Capsule.Normals, Capsule.Indices);
        MeshAssert.FacesOutwards(p, n, index);
    }

    [Fact]
    public void It_is_one_unit_across_two_tall_and_centred()
    {
        var p = Capsule.Positions;

        Assert.Equal(-1f, p.Min(v => v.Y), 1e-5f);
        Assert.Equal(1f, p.Max(v => v.Y), 1e-5f);
        Assert.Equal(0.5f, p.Max(v => new Vector2(v.X, v.Z).Length()), 1e-5f);
        Assert.Equal(-0.5f, p.Min(v => v.X), 1e-5f);
        Assert.Equal(0.5f, p.Max(v => v.Z), 1e-5f);
    }

    [Fact]
    public void Normals_are_unit_length_and_point_away_from_the_axis_segment()
    {
        for (var i = 0; i < Capsule.Positions.Length; i++)
        {
            var position = Capsule.Positions[i];
            // The axis segment runs from -0.5 to 0.5 in Y. Clamping picks a side vertex's own
            // height, or the centre of the cap for a vertex beyond it: the top at Y 1 uses 0.5,
            // and a normal of length 1 times the radius covers the rest.
            var nearestOnAxis = new Vector3(0f, Math.Clamp(position.Y, -0.5f, 0.5f), 0f);
            Assert.Equal(1f, Capsule.Normals[i].Length(), 1e-5f);
            Assert.True(Vector3.Distance(nearestOnAxis + Capsule.Normals[i] * 0.5f, position) < 1e-5f, $"vertex {i}");
        }
    }
}
