/*
 * Checks that `RenderTargets.Source` turns a part given in fractions from the top left into a
 * pixel rectangle Raylib reads flipped. The second case on a 100 x 50 texture spans rows 5 to 20
 * from the top, which is 50 - 20 = 30 from the other end, and its height of -15 asks for the flip.
 * `Approximately` compares the four numbers within a small tolerance.
 */
using Engine.RaylibBackend;
using Engine.Rendering;
using Raylib_cs;

namespace Marvek.Engine.Raylib.Tests;

public class RenderTargetsTests
{
    // A render texture's first row is its image's bottom, so a part given from the top left is read flipped.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 100f, -50f)]
    [InlineData(0.25f, 0.1f, 0.5f, 0.3f, 25f, 30f, 50f, -15f)]
    public void A_part_of_a_render_texture_is_read_upside_down(float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var texture = new Texture2D { Width = 100, Height = 50 };

        var source = RenderTargets.Source(texture, new UvRect(x, y, w, h));

        Assert.Equal((sx, sy, sw, sh), (source.X, source.Y, source.Width, source.Height), new Approximately());
    }

    private sealed class Approximately : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 1e-4f && Math.Abs(a.Item2 - b.Item2) < 1e-4f && Math.Abs(a.Item3 - b.Item3) < 1e-4f && Math.Abs(a.Item4 - b.Item4) < 1e-4f;

        /// <summary>
        /// Values within a tolerance of each other count as equal yet would hash differently, so
        /// one constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
