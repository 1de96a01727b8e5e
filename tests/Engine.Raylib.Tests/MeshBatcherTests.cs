/*
 * Checks how a frame's mesh draws are culled, sorted and grouped into batches that point into one
 * instance array. The Build helper runs a new MeshBatcher over some draws with a shared view, and
 * the tests then read Batches, whose Start and Count select a slice of Instances. Opaque draws may
 * be regrouped freely, but see-through ones come after them and keep their order. Draws are
 * recognised by their x or z position, and the last tests check the detail thresholds and the
 * clamping of instance values.
 */
using System.Numerics;
using global::Engine;
using global::Engine.RaylibBackend;
using global::Engine.Rendering;

namespace Marvek.Engine.Raylib.Tests;

public sealed class MeshBatcherTests
{
    /// <summary>
    /// Sizes the batcher: kinds numbered 0 to Kinds - 1 are known to it, and 99 in the tests below
    /// is not.
    /// </summary>
    private static readonly int Kinds = Enum.GetValues<PrimitiveMesh>().Length;

    // Looking down +z from the origin, 10 high.
    private static readonly ViewCulling View = new(
        new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, true, 60f, 5f, 1f, 100f, Color.black, true, 0, uint.MaxValue),
        1f, 1f, 100f, 100);

    // Each draw is told apart by its x position; negative scale mirrors it.
    private static MeshDraw Draw(PrimitiveMesh mesh, float x, float alpha = 1f, bool mirrored = false, float z = 50f) =>
        new(mesh, Matrix4x4.CreateScale(mirrored ? -1f : 1f, 1f, 1f) * Matrix4x4.CreateTranslation(x, 0f, z), new Color(1f, 1f, 1f, alpha));

    private static MeshBatcher Build(params MeshDraw[] draws)
    {
        var batcher = new MeshBatcher(Kinds);
        batcher.Build(draws.ToList(), View);
        return batcher;
    }

    /// <summary>
    /// M41 is the x translation, which the change to render space leaves alone; rounding gives back
    /// the whole number passed to Draw.
    /// </summary>
    private static float[] Xs(MeshBatcher batcher, MeshBatch batch) =>
        batcher.Instances.Slice(batch.Start, batch.Count).ToArray().Select(i => MathF.Round(i.Transform.M41)).ToArray();

    [Fact]
    public void OpaqueDrawsAreGroupedByMeshAndMirroringKeepingTheirOrder()
    {
        var batcher = Build(
            Draw(PrimitiveMesh.Cube, 1), Draw(PrimitiveMesh.Sphere, 2), Draw(PrimitiveMesh.Cube, 3, mirrored: true),
            Draw(PrimitiveMesh.Cube, 4), Draw(PrimitiveMesh.Sphere, 5));

        // Batches come out by mesh, then unmirrored before mirrored. Starts are running totals: 2
        // cubes, 1 mirrored cube, then the spheres from 3.
        Assert.Equal(
            [(PrimitiveMesh.Cube, false, 0, 2), (PrimitiveMesh.Cube, true, 2, 1), (PrimitiveMesh.Sphere, false, 3, 2)],
            batcher.Batches.Select(b => (b.Mesh, b.Mirrored, b.Start, b.Count)));
        Assert.Equal([1f, 4f], Xs(batcher, batcher.Batches[0]));
        Assert.Equal([2f, 5f], Xs(batcher, batcher.Batches[2]));
    }

    [Fact]
    public void SeeThroughDrawsFollowEveryOpaqueOneInTheirOwnOrder()
    {
        var batcher = Build(
            Draw(PrimitiveMesh.Cube, 1, alpha: 0.5f), Draw(PrimitiveMesh.Sphere, 2), Draw(PrimitiveMesh.Cube, 3, alpha: 0.5f),
            Draw(PrimitiveMesh.Sphere, 4, alpha: 0.5f), Draw(PrimitiveMesh.Cube, 5, alpha: 0.5f), Draw(PrimitiveMesh.Cube, 6));

        // Only neighbouring see-through draws of one kind may share a batch. Cubes 1 and 3 do,
        // since just an opaque draw stood between them; cube 5 may not join them, because sphere 4
        // has to be blended first.
        Assert.Equal(
            [(PrimitiveMesh.Cube, 0, 1), (PrimitiveMesh.Sphere, 1, 1), (PrimitiveMesh.Cube, 2, 2), (PrimitiveMesh.Sphere, 4, 1), (PrimitiveMesh.Cube, 5, 1)],
            batcher.Batches.Select(b => (b.Mesh, b.Start, b.Count)));
        Assert.Equal([6f, 2f, 1f, 3f, 4f, 5f], batcher.Instances.ToArray().Select(i => MathF.Round(i.Transform.M41)));
    }

    [Fact]
    public void DrawsOutOfViewOrOfUnknownKindsAreLeftOutAndEachBuildStartsAfresh()
    {
        var batcher = new MeshBatcher(Kinds);
        // One draw in view, one behind the camera at z = -20, and one of a kind outside the enum,
        // which is skipped but reported through UnknownKind.
        batcher.Build([Draw(PrimitiveMesh.Cube, 1), Draw(PrimitiveMesh.Cube, 2, z: -20f), Draw((PrimitiveMesh)99, 3)], View);

        Assert.Equal([1f], Xs(batcher, Assert.Single(batcher.Batches)));
        Assert.Equal((PrimitiveMesh)99, batcher.UnknownKind);

        // The same batcher is used again, so batches, instances and the reported kind from the
        // first build must all be gone.
        batcher.Build([Draw(PrimitiveMesh.Cone, 3)], View);

        Assert.Equal(PrimitiveMesh.Cone, Assert.Single(batcher.Batches).Mesh);
        Assert.Equal([3f], Xs(batcher, batcher.Batches[0]));
        Assert.Null(batcher.UnknownKind);
    }

    [Fact]
    public void ManyDrawsAllArriveOnce()
    {
        // Mixes kinds, opacity and mirroring while staying in view: x runs from -4 to 4 inside a
        // half width of 5, and z from 1.5 to about 91.4 between the planes at 1 and 100. None may
        // be culled.
        var draws = Enumerable.Range(0, 1000)
            .Select(i => Draw((PrimitiveMesh)(i % Kinds), i % 9 - 4, alpha: i % 7 == 0 ? 0.5f : 1f, mirrored: i % 5 == 0, z: 1.5f + i * 0.09f))
            .ToArray();
        var batcher = Build(draws);

        Assert.Equal(draws.Length, batcher.Instances.Length);
        Assert.Equal(draws.Length, batcher.Batches.Sum(b => b.Count));
        foreach (var batch in batcher.Batches)
        {
            // A negative determinant means the matrix mirrors, so the batch's flag must agree with
            // each matrix in its slice.
            Assert.All(batcher.Instances.Slice(batch.Start, batch.Count).ToArray(), i => Assert.Equal(batch.Mirrored, i.Transform.GetDeterminant() < 0f));
        }

        // Depth differs for each draw, so it serves as an identity: equal sorted lists mean none
        // was lost or doubled. The sign is turned because instances are in render space.
        Assert.Equal(draws.Select(d => -d.World.M43).Order(), batcher.Instances.ToArray().Select(i => i.Transform.M43).Order());
    }

    [Fact]
    public void SpheresAreBatchedByHowLargeTheyShowAndOtherKindsKeepOneDetail()
    {
        // The view is 10 units on 100 pixels: 10 pixels a unit.
        var batcher = Build(
            Draw(PrimitiveMesh.Sphere, 1) with { World = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1f, 0f, 50f) },
            Draw(PrimitiveMesh.Sphere, 2) with { World = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(2f, 0f, 50f) },
            Draw(PrimitiveMesh.Sphere, 3) with { World = Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(3f, 0f, 50f) },
            Draw(PrimitiveMesh.Sphere, 4) with { World = Matrix4x4.CreateScale(0.2f, 1.5f, 0.2f) * Matrix4x4.CreateTranslation(4f, 0f, 50f) },
            Draw(PrimitiveMesh.Cylinder, 5) with { World = Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(5f, 0f, 50f) });

        // Scales 2, 0.8 and 0.3 show as 20, 8 and 3 pixels, giving full detail, 1 and 2. The
        // stretched sphere goes by its longest axis, 15 pixels, and joins the first batch. The
        // cylinder stays at full detail even at 1 pixel.
        Assert.Equal(
            [(PrimitiveMesh.Sphere, MeshDetail.Full, 2), (PrimitiveMesh.Sphere, 1, 1), (PrimitiveMesh.Sphere, 2, 1), (PrimitiveMesh.Cylinder, MeshDetail.Full, 1)],
            batcher.Batches.Select(b => (b.Mesh, b.Detail, b.Count)));
        Assert.Equal([1f, 4f], Xs(batcher, batcher.Batches[0]));
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere, 40f, MeshDetail.Full)]
    [InlineData(PrimitiveMesh.Sphere, 13f, MeshDetail.Full)]
    [InlineData(PrimitiveMesh.Sphere, 12.9f, 1)]
    [InlineData(PrimitiveMesh.Sphere, 7.5f, 1)]
    [InlineData(PrimitiveMesh.Sphere, 7.4f, 2)]
    [InlineData(PrimitiveMesh.Sphere, 0f, 2)]
    [InlineData(PrimitiveMesh.Sphere, float.NaN, MeshDetail.Full)]
    [InlineData(PrimitiveMesh.Capsule, 2f, MeshDetail.Full)]
    [InlineData(PrimitiveMesh.Cube, 2f, MeshDetail.Full)]
    public void OnlySpheresGetCoarserAsTheyShowSmaller(PrimitiveMesh kind, float pixels, int detail)
    {
        // Spheres keep full detail from 13 pixels up, use 1 from 7.5 to below 13, and 2 below
        // that. A size that is not a number gets full detail.
        Assert.Equal(detail, MeshDetail.For(kind, pixels));
    }

    [Theory]
    [InlineData(0.5f, 0.25f, 0.5f, 0.25f)]
    [InlineData(3f, -1f, 1f, 0f)]
    [InlineData(-2f, 7f, 0f, 1f)]
    public void AnInstanceCarriesItsGlowAndFlashWithinZeroToOne(float glow, float flash, float expectedGlow, float expectedFlash)
    {
        var draw = Draw(PrimitiveMesh.Cube, 0) with { Glow = glow, Flash = flash, Color = new Color(2f, 0.5f, -1f, 1f) };

        var instance = new MeshInstance(draw);

        Assert.Equal((expectedGlow, expectedFlash), (instance.Glow, instance.Flash));
        // Channels are clamped before they become bytes: 2 gives 255 and -1 gives 0, while 0.5 is
        // 127.5 and rounds up to 128.
        Assert.Equal(((byte)255, (byte)128, (byte)0, (byte)255), (instance.R, instance.G, instance.B, instance.A));
    }
}
