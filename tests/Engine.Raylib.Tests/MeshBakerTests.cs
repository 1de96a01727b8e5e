using System.Numerics;
using global::Engine;
using global::Engine.RaylibBackend;
using global::Engine.Rendering;

namespace Marvek.Engine.Raylib.Tests;

public sealed class MeshBakerTests
{
    private static readonly UnitGeometry Cylinder = Geometry(CylinderGeometry.Build(12));

    // White light straight down the view, no ambient: a face turned to the viewer is lit fully.
    private static readonly LightRig Light = new(new Vector3(0f, 0f, -1f), Vector3.One, Vector3.Zero);

    private static UnitGeometry Geometry((Vector3[] Positions, Vector3[] Normals, ushort[] Indices) mesh) =>
        new(mesh.Positions, mesh.Normals, mesh.Indices);

    private sealed class CylinderOnly : IUnitGeometrySource
    {
        public bool TryGetGeometry(PrimitiveMesh kind, int detail, out UnitGeometry geometry)
        {
            geometry = Cylinder;
            return kind == PrimitiveMesh.Cylinder;
        }
    }

    // A camera 10 m in front of the origin looking at it, in the engine's space.
    private static Viewpoint Camera(bool orthographic) => Viewpoint.Of(new CameraView(
        new Vector3(0f, 0f, -10f), Vector3.UnitZ, Vector3.UnitY, orthographic, 60f, 5f, 0.1f, 100f, Color.black, true, 0, uint.MaxValue));

    private static MeshInstance Instance(Matrix4x4 world, float alpha = 1f) =>
        new(new MeshDraw(PrimitiveMesh.Cylinder, world, new Color(1f, 0.5f, 0.25f, alpha)));

    private static MeshBaker Bake(Viewpoint viewpoint, params MeshInstance[] instances)
    {
        var batches = new List<MeshBatch>();
        for (int i = 0; i < instances.Length; i++)
        {
            bool sameBlend = i > 0 && instances[i].IsOpaque == instances[i - 1].IsOpaque;
            if (sameBlend)
                batches[^1] = batches[^1] with { Count = batches[^1].Count + 1 };
            else
                batches.Add(new MeshBatch(PrimitiveMesh.Cylinder, false, i, 1));
        }
        var baker = new MeshBaker();
        baker.Bake(new CylinderOnly(), batches, instances, viewpoint, Light);
        return baker;
    }

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(MeshBaker baker)
    {
        var vertices = baker.Vertices.ToArray();
        var indices = baker.Indices.ToArray();
        foreach (var part in baker.Parts)
        {
            for (int t = part.FirstIndex; t < part.FirstIndex + part.IndexCount; t += 3)
            {
                yield return (vertices[part.FirstVertex + indices[t]].Position, vertices[part.FirstVertex + indices[t + 1]].Position,
                    vertices[part.FirstVertex + indices[t + 2]].Position);
            }
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void OnlyTrianglesTurnedToTheViewerAreKept_MirroredOnesWoundBackToFaceIt(bool orthographic, bool mirrored)
    {
        // Lying on its side and turned, so the caps and the side both show.
        var world = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateScale(mirrored ? -2f : 2f, 2f, 2f);
        var viewpoint = Camera(orthographic);

        var triangles = Triangles(Bake(viewpoint, Instance(world))).ToList();

        int total = Cylinder.Indices.Length / 3;
        Assert.InRange(triangles.Count, total / 3, total - total / 3);
        foreach (var (a, b, c) in triangles)
            Assert.True(viewpoint.Sees(a, Vector3.Cross(b - a, c - a)), "a kept triangle faces away from the viewer");
    }

    [Fact]
    public void CornersAreMovedIntoPlaceAndLitWithTheInstanceColour()
    {
        var world = Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);

        var baker = Bake(Camera(orthographic: true), Instance(world));

        var vertices = baker.Vertices.ToArray();
        Assert.Equal(Cylinder.Positions.Length, vertices.Length);
        for (int v = 0; v < vertices.Length; v++)
        {
            // Unit meshes are in render space, as the instance's matrix is.
            var expected = RaylibConvert.ToRenderSpace(Vector3.Transform(RaylibConvert.ToRenderSpace(Cylinder.Positions[v]), world));
            Assert.True(Vector3.Distance(expected, vertices[v].Position) < 1e-4f, $"corner {v} is at {vertices[v].Position}, not {expected}");
        }
        // A side corner facing the viewer (towards -z in the engine, +z in render space) is fully lit; one facing
        // sideways gets nothing.
        int front = Array.FindIndex(Cylinder.Normals, n => n.Z > 0.99f);
        int side = Array.FindIndex(Cylinder.Normals, n => MathF.Abs(n.X) > 0.99f);
        Assert.Equal(0xFF4080FFu, vertices[front].Colour);
        Assert.Equal(0xFF000000u, vertices[side].Colour);
    }

    [Fact]
    public void PartsStayWithinTheirVertexBudget_NeverMixBlending_AndIndexOnlyTheirOwnCorners()
    {
        int perPart = MeshBaker.PartVertices / Cylinder.Positions.Length;
        var instances = Enumerable.Range(0, perPart * 2 + 5)
            .Select(i => Instance(Matrix4x4.CreateTranslation(i * 0.01f, 0f, 0f), alpha: i < perPart + 3 ? 1f : 0.5f))
            .ToArray();

        var baker = Bake(Camera(orthographic: false), instances);

        Assert.Equal([true, true, false, false], baker.Parts.Select(p => p.Opaque));
        var indices = baker.Indices.ToArray();
        int nextVertex = 0;
        foreach (var part in baker.Parts)
        {
            Assert.Equal(nextVertex, part.FirstVertex);
            int nextPart = baker.Parts.Select(p => p.FirstVertex).Where(f => f > part.FirstVertex).DefaultIfEmpty(baker.VertexCount).Min();
            int corners = nextPart - part.FirstVertex;
            Assert.InRange(corners, 1, MeshBaker.PartVertices);
            Assert.All(indices.Skip(part.FirstIndex).Take(part.IndexCount), index => Assert.InRange(index, 0, corners - 1));
            nextVertex = nextPart;
        }
        Assert.Equal(baker.VertexCount, nextVertex);
    }

    [Theory]
    // normal, glow, flash -> lit colour of a (1, 0.5, 0.25) surface under white light with 0.2 grey ambient
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 0.6f, 0.3f)]
    [InlineData(0f, -1f, 0f, 0f, 0f, 0.2f, 0.1f, 0.05f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0.2f, 0.1f, 0.05f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 1f, 0.95f, 0.65f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 1f, 0.88f, 0.79f)]
    public void ShadingFollowsTheLitShader(float nx, float ny, float nz, float glow, float flash, float r, float g, float b)
    {
        var light = new LightRig(-Vector3.UnitY, Vector3.One, new Vector3(0.2f));

        var shade = light.Shade(new Vector3(1f, 0.5f, 0.25f), new Vector3(nx, ny, nz), glow, flash);

        Assert.True(Vector3.Distance(new Vector3(r, g, b), shade) < 1e-4f, $"got {shade}");
    }
}
