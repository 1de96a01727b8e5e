/*
 * Checks that MeshWelding turns a triangle soup, with three separate corners per triangle, into
 * shared vertices plus indices. The tests look each index up in the welded arrays and compare the
 * result with the soup, so the order of triangles and corners must survive. Input that does not
 * form whole triangles is refused.
 */
using System.Numerics;
using global::Engine.RaylibBackend;

namespace Marvek.Engine.Raylib.Tests;

public sealed class MeshWeldingTests
{
    [Fact]
    public void CornersWithTheSamePositionAndNormalAreSharedAndEmptyTrianglesDropped()
    {
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(0, 1, 0), d = new(1, 1, 0);
        var up = Vector3.UnitZ;
        var side = Vector3.UnitX;
        // Two triangles of a quad share an edge; a third touches b with another normal (a hard edge); the
        // last two cover nothing, like the ones Raylib leaves at a sphere's poles.
        Vector3[] positions = [a, b, c, c, b, d, b, d, a, a, a, d, a, b, 2 * b];
        Vector3[] normals = [up, up, up, up, up, up, side, up, up, up, up, up, up, up, up];

        var (weldedPositions, weldedNormals, indices) = MeshWelding.Weld(positions, normals);

        // Four corners with the normal up, plus b once more with the normal side, make five.
        Assert.Equal(5, weldedPositions.Length);
        // Only the first nine corners remain: triangle a, a, d repeats a corner, and a, b, 2b lies
        // on one line.
        Assert.Equal(positions[..9], indices.Select(i => weldedPositions[i]));
        Assert.Equal(normals[..9], indices.Select(i => weldedNormals[i]));
    }

    [Fact]
    public void AWeldedSoupDrawsTheSameTriangles()
    {
        var capsule = CapsuleGeometry.Build(12, 4);
        // Undoes the sharing by writing out a corner per index, which gives Weld a soup with a
        // known result.
        var soupPositions = capsule.Indices.Select(i => capsule.Positions[i]).ToArray();
        var soupNormals = capsule.Indices.Select(i => capsule.Normals[i]).ToArray();

        var (positions, normals, indices) = MeshWelding.Weld(soupPositions, soupNormals);

        // Fewer is fine, since the builder may itself repeat a corner that welding joins.
        Assert.True(positions.Length <= capsule.Positions.Length);
        Assert.Equal(soupPositions, indices.Select(i => positions[i]));
        Assert.Equal(soupNormals, indices.Select(i => normals[i]));
    }

    [Theory]
    [InlineData(6, 3)]
    [InlineData(4, 4)]
    public void ASoupThatIsNotWholeTrianglesWithNormalsIsRefused(int positions, int normals)
    {
        // The first case has too few normals for its positions; the second has matching counts,
        // but 4 is not a multiple of three.
        var error = Assert.Throws<ArgumentException>(() => MeshWelding.Weld(new Vector3[positions], new Vector3[normals]));

        Assert.Contains("three per triangle", error.Message);
    }
}
