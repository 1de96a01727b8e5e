/*
 * Checks how mesh instances are baked on the CPU into lit, placed triangles, and which triangles
 * are dropped because they face away or light no pixel. Most tests pass cylinder instances and a
 * Viewpoint through the Bake helper, then read the baker's Vertices, Indices and Parts. Indices
 * count from their part's FirstVertex, so a reader has to add that offset. The remaining tests
 * call Viewpoint.Covers and LightRig.Shade directly with small figures. World matrices and camera
 * positions are given in the engine's space, while baked positions are in render space, where z
 * has the opposite sign.
 */
using System.Numerics;
using global::Engine;
using global::Engine.RaylibBackend;
using global::Engine.Rendering;

namespace Marvek.Engine.Raylib.Tests;

public sealed class MeshBakerTests
{
    /// <summary>
    /// The expected triangles are worked out from this same geometry, so a change to its detail
    /// moves the expectations along with the result.
    /// </summary>
    private static readonly UnitGeometry Cylinder = Geometry(CylinderGeometry.Build(12));

    // White light straight down the view, no ambient: a face turned to the viewer is lit fully.
    private static readonly LightRig Light = new(new Vector3(0f, 0f, -1f), Vector3.One, Vector3.Zero);

    private static UnitGeometry Geometry((Vector3[] Positions, Vector3[] Normals, ushort[] Indices) mesh) =>
        new(mesh.Positions, mesh.Normals, mesh.Indices);

    /// <summary>
    /// Hands out the shared cylinder whatever detail is asked for. The out value is set for other
    /// kinds too, so callers must go by the returned flag.
    /// </summary>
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

    /// <summary>
    /// Builds the batches the baker expects from a plain list of instances, then bakes them under
    /// the shared light. Neighbours with the same opacity join one batch: opaque, opaque,
    /// see-through gives one batch starting at 0 with 2 instances and one starting at 2 with 1.
    /// </summary>
    private static MeshBaker Bake(Viewpoint viewpoint, params MeshInstance[] instances)
    {
        var batches = new List<MeshBatch>();
        for (int i = 0; i < instances.Length; i++)
        {
            // Only the previous instance is compared, so the instance order is kept and opacity
            // that alternates gives a batch per change.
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

    /// <summary>
    /// Turns the baked parts back into plain corner positions, three indices at a time, in the
    /// order they would be drawn.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(MeshBaker baker)
    {
        var vertices = baker.Vertices.ToArray();
        var indices = baker.Indices.ToArray();
        foreach (var part in baker.Parts)
        {
            for (int t = part.FirstIndex; t < part.FirstIndex + part.IndexCount; t += 3)
            {
                // An index is relative to its part; without FirstVertex, triangles of a second
                // part would read the first part's corners.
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
        // About half of a closed shape faces the viewer. The range of one to two thirds leaves
        // room for the view angle, yet fails if everything or nothing is dropped.
        Assert.InRange(triangles.Count, total / 3, total - total / 3);
        // The cross product follows the winding, so a mirrored triangle left in its old corner
        // order would point away and fail.
        foreach (var (a, b, c) in triangles)
            Assert.True(viewpoint.Sees(a, Vector3.Cross(b - a, c - a)), "a kept triangle faces away from the viewer");
    }

    [Fact]
    public void KeptTrianglesHaveTheirCornersMovedIntoPlaceAndLitWithTheInstanceColour()
    {
        var world = Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var viewpoint = Camera(orthographic: true);

        var baker = Bake(viewpoint, Instance(world));

        // Unit meshes are in render space, as the instance's matrix is.
        Vector3 Placed(int corner) => RaylibConvert.ToRenderSpace(Vector3.Transform(RaylibConvert.ToRenderSpace(Cylinder.Positions[corner]), world));
        var vertices = baker.Vertices.ToArray();
        var indices = baker.Indices.ToArray();
        var litByNormal = new List<(Vector3 Normal, uint Colour)>();
        int facing = 0;
        // Walks the source triangles and decides independently of the baker which should be kept,
        // then looks for those in the output.
        for (int t = 0; t < Cylinder.Indices.Length; t += 3)
        {
            var unit = Cylinder.Indices.AsSpan(t, 3).ToArray();
            if (!viewpoint.Sees(Placed(unit[0]), Vector3.Cross(Placed(unit[1]) - Placed(unit[0]), Placed(unit[2]) - Placed(unit[0]))))
                continue;
            facing++;
            // Single demands exactly one baked triangle with these corners in this order; the
            // tolerance absorbs rounding from the different order of transforms. Indices are used
            // without an offset because one cylinder fits in the first part, which starts at
            // vertex 0.
            int kept = Enumerable.Range(0, indices.Length / 3).Single(k =>
                Enumerable.Range(0, 3).All(c => Vector3.Distance(vertices[indices[3 * k + c]].Position, Placed(unit[c])) < 1e-4f));
            for (int c = 0; c < 3; c++)
                litByNormal.Add((Cylinder.Normals[unit[c]], vertices[indices[3 * kept + c]].Colour));
        }
        // The loop found all the facing triangles; the equal count shows that no others were
        // baked.
        Assert.Equal(facing * 3, indices.Length);
        // A side corner facing the viewer (towards -z in the engine, +z in render space) is fully lit; one facing
        // sideways gets nothing.
        Assert.Contains(litByNormal, l => l.Normal.Z > 0.99f && l.Colour == 0xFF4080FFu);
        // Colours are packed with alpha in the top byte, then blue, green and red: (1, 0.5, 0.25)
        // becomes 40, 80, FF below the alpha FF. With no ambient light a sideways corner is black
        // but still opaque.
        Assert.Contains(litByNormal, l => MathF.Abs(l.Normal.X) > 0.99f && l.Colour == 0xFF000000u);
    }

    [Fact]
    public void OnlyCornersOfKeptTrianglesAreWritten()
    {
        var baker = Bake(Camera(orthographic: false), Instance(Matrix4x4.CreateScale(2f)), Instance(Matrix4x4.CreateTranslation(3f, 0f, 0f)));

        var indices = baker.Indices.ToArray();
        foreach (var part in baker.Parts)
        {
            // The distinct indices, sorted, must run 0, 1, 2 up to VertexCount - 1. A gap would
            // mean a corner was written that no kept triangle uses.
            var used = indices.Skip(part.FirstIndex).Take(part.IndexCount).Distinct().Order();
            Assert.Equal(Enumerable.Range(0, part.VertexCount).Select(i => (ushort)i), used);
        }
        // The upper bound is one less than all corners of both cylinders, so at least one corner
        // must have been left out.
        Assert.InRange(baker.VertexCount, 1, 2 * Cylinder.Positions.Length - 1);
    }

    [Fact]
    public void PartsStayWithinTheirVertexBudget_NeverMixBlending_AndIndexOnlyTheirOwnCorners()
    {
        // Whole cylinders that fit in a part when all their corners are counted. Below, perPart +
        // 3 are opaque and perPart + 2 see-through, so each group slightly overfills one part and
        // needs two.
        int perPart = MeshBaker.PartVertices / Cylinder.Positions.Length;
        var instances = Enumerable.Range(0, perPart * 2 + 5)
            .Select(i => Instance(Matrix4x4.CreateTranslation(i * 0.01f, 0f, 0f), alpha: i < perPart + 3 ? 1f : 0.5f))
            .ToArray();

        var baker = Bake(Camera(orthographic: false), instances);

        Assert.Equal([true, true, false, false], baker.Parts.Select(p => p.Opaque));
        var indices = baker.Indices.ToArray();
        // Runs along the vertex array: parts must lie back to back, each starting where the one
        // before ended, and the last must end at VertexCount.
        int nextVertex = 0;
        foreach (var part in baker.Parts)
        {
            Assert.Equal(nextVertex, part.FirstVertex);
            Assert.InRange(part.VertexCount, 1, MeshBaker.PartVertices);
            Assert.All(indices.Skip(part.FirstIndex).Take(part.IndexCount), index => Assert.InRange(index, 0, part.VertexCount - 1));
            nextVertex += part.VertexCount;
        }
        Assert.Equal(baker.VertexCount, nextVertex);
    }

    // The orthographic camera above, seeing 10 x 10 m on an image of 100 x 100 pixels: a pixel is 10 cm.
    private static Viewpoint OnImage()
    {
        // The view matrix works in render space, so the eye is converted first; the CameraView
        // below still takes the engine-space position.
        var eye = RaylibConvert.ToRenderSpace(new Vector3(0f, 0f, -10f));
        // CreateOrthographic takes the full width and height, 10, which matches the camera's size
        // of 5 as a half height.
        var viewProjection = Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateOrthographic(10f, 10f, 0.1f, 100f);
        return Viewpoint.Of(new CameraView(new Vector3(0f, 0f, -10f), Vector3.UnitZ, Vector3.UnitY, true, 60f, 5f, 0.1f, 100f, Color.black, true, 0, uint.MaxValue),
            viewProjection, new Vector2(100f, 100f));
    }

    [Theory]
    // A cylinder 1 cm across and 2 cm tall at the image's middle, which is a pixel corner: it lights no pixel.
    // Moved by half a pixel it holds a pixel's centre; grown to 15 cm it reaches those round the middle.
    [InlineData(0f, 0f, 0.01f, false)]
    [InlineData(0.05f, 0.05f, 0.01f, true)]
    [InlineData(0f, 0f, 0.15f, true)]
    // Off the image.
    [InlineData(6f, 0f, 0.5f, false)]
    public void TrianglesThatLightNoPixelAreLeftOut(float x, float y, float size, bool drawn)
    {
        // The image spans -5 to 5 m, so the last case, centred at x = 6 with a radius of 0.25,
        // starts at 5.75 and lies wholly outside.
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(x, y, 0f);

        var baker = Bake(OnImage(), Instance(world));

        Assert.Equal(drawn, baker.IndexCount > 0);
        // Vertices are checked as well, since a dropped triangle must not leave its corners
        // behind.
        Assert.Equal(drawn, baker.VertexCount > 0);
    }

    /// <summary>
    /// A centre on the border counts: the third case has a corner at (0.5, 0.5), and the sixth has
    /// its slanted edge, x + y = 1, running through it. The fourth is 9.9 pixels wide but stays
    /// between y = 0.7 and 0.8, so it slips between the rows of centres at 0.5 and 1.5.
    /// </summary>
    [Theory]
    // Corners in pixels; centres sit at half steps.
    [InlineData(0.6f, 0.6f, 0.9f, 0.6f, 0.6f, 0.9f, false)]
    [InlineData(0.4f, 0.4f, 0.7f, 0.4f, 0.4f, 0.7f, true)]
    [InlineData(0.5f, 0.5f, 1.4f, 0.5f, 0.5f, 1.4f, true)]
    [InlineData(0f, 0.7f, 9.9f, 0.75f, 0f, 0.8f, false)]
    [InlineData(-5f, -5f, -1f, -5f, -5f, -1f, false)]
    [InlineData(0.9f, 0.1f, 1.1f, 0.9f, 0.1f, 0.9f, true)]
    [InlineData(0.9f, 0.1f, 1.1f, 0.9f, 1.1f, 0.1f, false)]
    // Its box holds the centre (0.5, 0.5), it does not.
    [InlineData(0f, 0f, 0.9f, 0f, 0f, 0.9f, false)]
    public void ATriangleCoversAPixelWhenAPixelCentreLiesInIt(float ax, float ay, float bx, float by, float cx, float cy, bool covers)
    {
        var viewpoint = OnImage();

        Assert.Equal(covers, viewpoint.Covers(new(ax, ay, true), new(bx, by, true), new(cx, cy, true)));
        // Swapping two corners reverses the winding, which must not change the answer.
        Assert.Equal(covers, viewpoint.Covers(new(ax, ay, true), new(cx, cy, true), new(bx, by, true)));
    }

    [Fact]
    public void NoTriangleHoldingAPixelCentreIsDropped_AndOneReachingBehindTheEyeIsKept()
    {
        var viewpoint = OnImage();
        // A fixed seed gives the same triangles on each run of a given runtime, so a failure can
        // be repeated.
        var random = new Random(7);
        // Corners fall in a 3 pixel square well inside the image, which yields many triangles
        // small enough to miss all centres.
        float Near() => 20f + (float)random.NextDouble() * 3f;
        for (int n = 0; n < 20_000; n++)
        {
            ScreenCorner a = new(Near(), Near(), true), b = new(Near(), Near(), true), c = new(Near(), Near(), true);
            // Checked one way only: a triangle that holds a centre must be kept, but keeping one
            // that holds none is allowed.
            Assert.False(HoldsACentre(a, b, c) && !viewpoint.Covers(a, b, c), $"{a}, {b}, {c} holds a pixel centre but was dropped");
        }
        Assert.True(viewpoint.Covers(default, new(0.6f, 0.6f, true), new(0.9f, 0.6f, true)));
    }

    // Every centre the box holds tried against the three edges, a hair inside them.
    private static bool HoldsACentre(ScreenCorner a, ScreenCorner b, ScreenCorner c)
    {
        // Twice the signed area of p, q and the point; its sign tells on which side of the edge
        // the point lies.
        static float Edge(ScreenCorner p, ScreenCorner q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);
        // Taking the sign from the third corner makes the test work for both windings. A flat
        // triangle gives 0 and holds no centre.
        float sign = MathF.Sign(Edge(a, b, c.X, c.Y));
        // Steps through centres from 0.5 to 29.5, enough for corners between 20 and 23.
        for (float y = 0.5f; y < 30f; y++)
        {
            for (float x = 0.5f; x < 30f; x++)
            {
                // The small margin leaves out centres practically on an edge, where rounding could
                // make the two methods disagree.
                if (sign != 0f && Edge(a, b, x, y) * sign > 1e-4f && Edge(b, c, x, y) * sign > 1e-4f && Edge(c, a, x, y) * sign > 1e-4f)
                    return true;
            }
        }
        return false;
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

        // In the first case light and ambient add to 1.2, giving (1.2, 0.6, 0.3) with red capped
        // at 1. A zero normal gets ambient only, and one 5 long counts as unit length. Full glow
        // adds 0.35 to each channel: 0.6 becomes 0.95. Full flash goes 0.7 of the way to white:
        // 0.6 + 0.4 * 0.7 = 0.88.
        var shade = light.Shade(new Vector3(1f, 0.5f, 0.25f), new Vector3(nx, ny, nz), glow, flash);

        Assert.True(Vector3.Distance(new Vector3(r, g, b), shade) < 1e-4f, $"got {shade}");
    }
}
