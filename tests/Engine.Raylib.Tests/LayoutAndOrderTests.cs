/*
 * Checks where text lines land inside a box and in which order cameras are drawn. The layout tests
 * call TextLayout with a box, an alignment, a line width, the line's index, the line count and the
 * line height, and compare the origin with figures worked out by hand. The camera test sorts small
 * views whose background colour doubles as a name.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Engine.Rendering;

namespace Marvek.Engine.Raylib.Tests;

public class LayoutAndOrderTests
{
    /// <summary>
    /// Position then size: the right edge is 100 + 200 = 300, so a 60 px line aligned right starts
    /// at 240.
    /// </summary>
    private static readonly ScreenRect Box = new(100, 50, 200, 80);

    [Theory]
    [InlineData(TextAlign.Left, 100f, 50f)]
    [InlineData(TextAlign.Right, 240f, 50f)]
    [InlineData(TextAlign.Center, 170f, 80f)]
    public void A_single_line_sits_where_its_alignment_puts_it(TextAlign align, float x, float y)
    {
        // 60 px wide, 20 px tall: centred means (200 - 60) / 2 across and (80 - 20) / 2 down.
        Assert.Equal(new Vector2(x, y), TextLayout.LineOrigin(Box, align, 60f, 0, 1, 20f));
    }

    [Fact]
    public void Centred_lines_are_centred_as_a_block_and_each_on_its_own_width()
    {
        // Two 20 px lines 3 px apart make a 43 px block: its top is at 50 + (80 - 43) / 2 = 68.5.
        var first = TextLayout.LineOrigin(Box, TextAlign.Center, 100f, 0, 2, 20f);
        var second = TextLayout.LineOrigin(Box, TextAlign.Center, 40f, 1, 2, 20f);

        Assert.Equal(43f, TextLayout.BlockHeight(2, 20f), 1e-4f);
        // The second line starts at 68.5 + 20 + 3 = 91.5. The halves go up to 69 and 92; rounding
        // to even would give 68 for the first.
        Assert.Equal((69f, 92f), (first.Y, second.Y));
        Assert.Equal((150f, 180f), (first.X, second.X));
    }

    [Fact]
    public void Text_positions_are_whole_pixels()
    {
        // Unrounded, this would be 0.3 + (101 - 10) / 2 = 45.8 across and 0.6 + (33 - 12) / 2 =
        // 11.1 down.
        var origin = TextLayout.LineOrigin(new ScreenRect(0.3f, 0.6f, 101f, 33f), TextAlign.Center, 10f, 0, 1, 12f);

        Assert.Equal((MathF.Truncate(origin.X), MathF.Truncate(origin.Y)), (origin.X, origin.Y));
    }

    [Fact]
    public void Cameras_are_drawn_by_ascending_depth_and_equal_depths_keep_their_list_order()
    {
        CameraView[] cameras = [Camera(3, "a"), Camera(-1, "b"), Camera(3, "c"), Camera(0, "d"), Camera(-1, "e")];
        // The leftover entry shows that ByDepth replaces the list's contents and does not append
        // to them.
        var ordered = new List<CameraView> { Camera(9, "stale") };

        CameraOrder.ByDepth(cameras, ordered);

        Assert.Equal(["b", "e", "d", "a", "c"], ordered.Select(Name));
    }

    // The background's red channel carries a name so the order can be read back.
    private static CameraView Camera(int depth, string name) =>
        new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, false, 60, 5, 0.3f, 100, new Color(name[0], 0, 0), true, depth, ~0u);

    private static string Name(CameraView camera) => ((char)camera.Background.r).ToString();
}
