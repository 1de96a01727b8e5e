/*
 * Checks which meshes `ViewCulling` keeps and how large it reckons them on screen. Each test
 * builds a culler from `View` with aspect 0.5, clip planes 1 and 100 and a height of 100 pixels,
 * then asks it about a world matrix, whose translation and scale stand for the mesh's place and
 * size.
 */
using System.Numerics;
using global::Engine;
using global::Engine.RaylibBackend;
using global::Engine.Rendering;

namespace Marvek.Engine.Raylib.Tests;

public sealed class ViewCullingTests
{
    // Looking down +z from the origin; the orthographic view is 10 high and, at aspect 0.5, 5 wide.
    private static CameraView View(bool orthographic) =>
        new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, orthographic, 90f, 5f, 1f, 100f, Color.black, true, 0, uint.MaxValue);

    [Theory]
    [InlineData(true, 0f, 0f, 50f, 1f, true)]
    [InlineData(true, 2.4f, 4.9f, 50f, 1f, true)]
    [InlineData(true, 4.0f, 0f, 50f, 1f, true)]
    [InlineData(true, 6f, 0f, 50f, 1f, false)]
    [InlineData(true, 0f, 0f, -5f, 1f, false)]
    [InlineData(true, 0f, 0f, 105f, 1f, false)]
    [InlineData(true, 0f, 0f, 104f, 4f, true)]
    [InlineData(false, 20f, 0f, 50f, 1f, true)]
    [InlineData(false, 0f, 60f, 50f, 1f, false)]
    public void AMeshIsSkippedOnlyWhenItsBoundsLieWhollyOutsideTheView(bool orthographic, float x, float y, float z, float scale, bool seen)
    {
        var culling = new ViewCulling(View(orthographic), 0.5f, 1f, 100f, 100);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);

        // In the orthographic view x = 4 is 1.5 past the edge at 2.5 and still seen, because the
        // bounds reach back in; x = 6 is not. z = 104 is behind the far plane, but a scale of 4
        // brings the bounds across it.
        Assert.Equal(seen, culling.CanSee(world));
    }

    [Theory]
    [InlineData(true, 50f, 2f, 20f)]
    [InlineData(true, 90f, 0.5f, 5f)]
    [InlineData(false, 50f, 2f, 2f)]
    [InlineData(false, 25f, 1f, 2f)]
    public void ScreenSizeIsTheLargestScaleInPixels(bool orthographic, float z, float scale, float pixels)
    {
        // 100 pixels high: the orthographic view shows 10 units, the 90 degree one 2 z.
        var culling = new ViewCulling(View(orthographic), 0.5f, 1f, 100f, 100);
        var world = Matrix4x4.CreateScale(scale * 0.25f, scale, scale * 0.5f) * Matrix4x4.CreateTranslation(3f, -2f, z);

        // At z = 50 the perspective view is 100 units high, so a scale of 2 covers 2 * 100 / 100 =
        // 2 pixels. The orthographic view gives 2 * 100 / 10 = 20 at the same depth. The y axis
        // has the largest scale here, and the sideways offset does not count.
        Assert.Equal(pixels, culling.ScreenSize(world), 1e-3f);
    }

    [Fact]
    public void AMeshAtOrBehindAPerspectiveCameraCountsAsHuge()
    {
        var culling = new ViewCulling(View(orthographic: false), 0.5f, 1f, 100f, 100);

        // Dividing by a depth of -3 would give a negative size; the largest float keeps such a
        // mesh from being taken for a tiny one.
        Assert.Equal(float.MaxValue, culling.ScreenSize(Matrix4x4.CreateTranslation(0f, 0f, -3f)));
    }
}
