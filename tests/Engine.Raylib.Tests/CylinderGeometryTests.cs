/*
 * Checks the cylinder mesh for winding, size and normals, and that too few slices are refused with
 * a clear message.
 */
using System.Numerics;
using Engine.RaylibBackend;

namespace Marvek.Engine.Raylib.Tests;

public class CylinderGeometryTests
{
    private static readonly (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) Cylinder = CylinderGeometry.Build(slices: 12);

    [Fact]
    public void Every_triangle_faces_outwards_so_back_face_culling_keeps_the_outside()
    {
        var (p, n, index) = Cylinder;
        MeshAssert.FacesOutwards(p, n, index);
    }

    [Fact]
    public void It_is_one_unit_across_and_tall_centred_with_radial_sides_and_flat_caps()
    {
        var (p, n, _) = Cylinder;

        Assert.Equal(-0.5f, p.Min(v => v.Y), 1e-5f);
        Assert.Equal(0.5f, p.Max(v => v.Y), 1e-5f);
        Assert.Equal(0.5f, p.Max(v => new Vector2(v.X, v.Z).Length()), 1e-5f);
        Assert.Equal(-0.5f, p.Min(v => v.Z), 1e-5f);
        for (var i = 0; i < p.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 1e-5f);
            // Sides and caps need different normals at the rim, so the normal, not the position,
            // tells which surface a vertex belongs to.
            bool side = n[i].Y == 0f;
            // The radius is 0.5, so doubling the horizontal position gives a unit normal: (0.5, 0,
            // 0) becomes (1, 0, 0). A cap's normal points up or down with the sign of Y.
            var expected = side ? new Vector3(p[i].X, 0f, p[i].Z) * 2f : new Vector3(0f, MathF.Sign(p[i].Y), 0f);
            Assert.True(Vector3.Distance(expected, n[i]) < 1e-5f, $"vertex {i}: normal {n[i]} at {p[i]}");
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void TooFewSlicesAreRefused(int slices)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => CylinderGeometry.Build(slices));

        Assert.Contains("at least 3 slices", error.Message);
    }
}
