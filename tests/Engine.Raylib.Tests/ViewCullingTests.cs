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
        var culling = new ViewCulling(View(orthographic), 0.5f, 1f, 100f);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);

        Assert.Equal(seen, culling.CanSee(world));
    }
}
