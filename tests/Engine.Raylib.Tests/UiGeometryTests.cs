/*
 * Checks the UI geometry that needs no window: clip boxes, straight and radial fills, and
 * nine-slice patches. Fans and patches are written into a list the caller supplies, and the tests
 * turn them into short strings with `Point` and `Patch`, so a case shows both the numbers and
 * their order. `FanArea` checks fans another way, by the area they cover.
 */
using System.Globalization;
using System.Numerics;
using Engine.RaylibBackend;
using Engine.Rendering;

namespace Marvek.Engine.Raylib.Tests;

public class UiGeometryTests
{
    /// <summary>
    /// Edges are rounded, not sizes, and then held inside the screen. In the first case the right
    /// edge 10.4 + 100.2 = 110.6 becomes 111, so the width is 111 - 10 = 101; the bottom edge 71.1
    /// becomes 71, so the height is 71 - 21 = 50. A clip wholly to the right collapses onto x = 540
    /// with no width.
    /// </summary>
    [Theory]
    [InlineData(10.4f, 20.6f, 100.2f, 50.5f, 10, 21, 101, 50)]
    [InlineData(-20f, -10f, 100f, 50f, 0, 0, 80, 40)]
    [InlineData(500f, 900f, 100f, 100f, 500, 900, 40, 60)]
    [InlineData(600f, 0f, 50f, 50f, 540, 0, 0, 50)]
    public void A_clip_becomes_the_whole_pixels_it_covers_inside_the_screen(float x, float y, float w, float h, int left, int top, int width, int height)
    {
        Assert.Equal(new PixelBox(left, top, width, height), UiGeometry.Scissor(new ScreenRect(x, y, w, h), 540, 960));
    }

    [Fact]
    public void Clips_that_share_an_edge_neither_overlap_nor_leave_a_gap()
    {
        var left = UiGeometry.Scissor(new ScreenRect(0f, 0f, 100.5f, 10f), 540, 960);
        var right = UiGeometry.Scissor(new ScreenRect(100.5f, 0f, 50f, 10f), 540, 960);

        // Both clips round the same edge, 100.5, so they agree on its pixel whichever way the half
        // goes. Rounding widths separately could leave a seam or draw a column twice.
        Assert.Equal(left.X + left.Width, right.X);
    }

    /// <summary>
    /// y grows downwards, so a vertical fill from origin 0 starts at the bottom: a share of 0.25
    /// begins at y = 0.75. Origin 1 starts at the top, and for horizontal fills 0 is left and 1 is
    /// right.
    /// </summary>
    [Theory]
    [InlineData(UiFillMethod.Horizontal, 0, 0f, 0f, 0.25f, 1f)]
    [InlineData(UiFillMethod.Horizontal, 1, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(UiFillMethod.Vertical, 0, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(UiFillMethod.Vertical, 1, 0f, 0f, 1f, 0.25f)]
    public void A_straight_fill_shows_the_share_from_its_origin_side(UiFillMethod method, int origin, float x, float y, float w, float h)
    {
        Assert.Equal(new UvRect(x, y, w, h), UiGeometry.LinearFill(new UiFill(method, 0.25f, origin, true)));
    }

    // Fans in fractions of the quad from its top left, pivot first.
    [Theory]
    [InlineData(UiFillMethod.Radial90, 0, true, 0.5f, "0,1 0,0 1,0")]
    [InlineData(UiFillMethod.Radial90, 0, false, 0.5f, "0,1 1,1 1,0")]
    [InlineData(UiFillMethod.Radial90, 2, true, 1f, "1,0 1,1 0,1 0,0")]
    [InlineData(UiFillMethod.Radial180, 0, true, 0.5f, "0.5,1 0,1 0,0 0.5,0")]
    [InlineData(UiFillMethod.Radial180, 2, true, 0.5f, "0.5,0 1,0 1,1 0.5,1")]
    [InlineData(UiFillMethod.Radial360, 0, true, 0.25f, "0.5,0.5 0.5,1 0,1 0,0.5")]
    [InlineData(UiFillMethod.Radial360, 3, false, 0.25f, "0.5,0.5 0,0.5 0,1 0.5,1")]
    [InlineData(UiFillMethod.Radial360, 2, true, 1f, "0.5,0.5 0.5,0 1,0 1,1 0,1 0,0 0.5,0")]
    [InlineData(UiFillMethod.Radial360, 2, true, 0f, "")]
    public void A_radial_fill_is_a_fan_from_its_pivot_along_the_outline_in_sweep_order(UiFillMethod method, int origin, bool clockwise, float amount, string fan)
    {
        var vertices = new List<Vector2>();

        UiGeometry.RadialFan(new UiFill(method, amount, origin, clockwise), vertices);

        // For Radial360 from origin 0, clockwise, at 0.25, the sweep starts at the bottom middle
        // 0.5,1, passes the corner 0,1 and stops at 0,0.5. Corners on the way need their own
        // vertex or the fan would cut across them. An amount of 0 adds no vertex, not even the
        // pivot.
        Assert.Equal(fan, string.Join(' ', vertices.Select(Point)));
    }

    /// <summary>
    /// The listed shares end on a corner or in the middle of a side, where share and area agree. An
    /// eighth of Radial360 is a triangle from the centre with legs of 0.5, so its area is 0.5 * 0.5
    /// / 2 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(UiFillMethod.Radial360, 0.125f)]
    [InlineData(UiFillMethod.Radial360, 0.5f)]
    [InlineData(UiFillMethod.Radial360, 0.875f)]
    [InlineData(UiFillMethod.Radial180, 0.5f)]
    [InlineData(UiFillMethod.Radial90, 0.5f)]
    public void Where_symmetry_says_so_the_fan_covers_its_share_of_the_quad(UiFillMethod method, float amount)
    {
        for (int origin = 0; origin < 4; origin++)
        {
            foreach (bool clockwise in new[] { true, false })
            {
                var vertices = new List<Vector2>();
                UiGeometry.RadialFan(new UiFill(method, amount, origin, clockwise), vertices);

                Assert.Equal(amount, FanArea(vertices), 4);
            }
        }
    }

    /// <summary>
    /// The border's order is left, bottom, right, top: the top row takes 24 source pixels and the
    /// bottom row 8. At scale 0.5 the corners are 8 wide and 12 or 4 high, leaving 200 - 16 = 184
    /// and 100 - 16 = 84 for the middle. Patches come row by row from the top left.
    /// </summary>
    [Fact]
    public void Slices_keep_the_corners_at_the_border_times_the_scale_and_stretch_the_rest()
    {
        var patches = new List<SlicePatch>();

        UiGeometry.Slices(new ScreenRect(10, 20, 200, 100), 64, 64, new SliceBorder(16, 8, 16, 24), 0.5f, patches);

        Assert.Equal(
            [
                "0,0,16,24 > 10,20,8,12", "16,0,32,24 > 18,20,184,12", "48,0,16,24 > 202,20,8,12",
                "0,24,16,32 > 10,32,8,84", "16,24,32,32 > 18,32,184,84", "48,24,16,32 > 202,32,8,84",
                "0,56,16,8 > 10,116,8,4", "16,56,32,8 > 18,116,184,4", "48,56,16,8 > 202,116,8,4",
            ],
            patches.Select(Patch));
    }

    [Fact]
    public void Borders_wider_than_the_rectangle_shrink_and_a_middle_of_no_width_stretches_its_centre_line()
    {
        var patches = new List<SlicePatch>();

        // A 64 px circle sliced at its centre, drawn 20 x 200: the sides shrink to 10 each, the middle column
        // goes, and the middle row, of no height in the picture, stretches the circle's widest line.
        UiGeometry.Slices(new ScreenRect(0, 0, 20, 200), 64, 64, new SliceBorder(32, 32, 32, 32), 1f, patches);

        // Each axis shrinks on its own. Across, 32 + 32 exceeds 20, so both sides halve the width;
        // down, 64 fits into 200, so the borders stay 32 and the middle gets 136. Six patches
        // remain of nine.
        Assert.Equal(
            ["0,0,32,32 > 0,0,10,32", "32,0,32,32 > 10,0,10,32", "0,32,32,0 > 0,32,10,136", "32,32,32,0 > 10,32,10,136", "0,32,32,32 > 0,168,10,32", "32,32,32,32 > 10,168,10,32"],
            patches.Select(Patch));
    }

    /// <summary>
    /// Sums the cross products of the fan's triangles around its first vertex, each twice a
    /// triangle's signed area. The sign depends on the sweep direction, so it is dropped only at
    /// the end, and fewer than three vertices give 0.
    /// </summary>
    private static float FanArea(List<Vector2> fan)
    {
        float twice = 0f;
        for (int i = 1; i < fan.Count - 1; i++)
        {
            var (a, b) = (fan[i] - fan[0], fan[i + 1] - fan[0]);
            twice += a.X * b.Y - a.Y * b.X;
        }
        return MathF.Abs(twice) / 2f;
    }

    private static string Point(Vector2 p) => $"{Round(p.X)},{Round(p.Y)}";

    private static string Patch(SlicePatch p) =>
        $"{Round(p.Source.X)},{Round(p.Source.Y)},{Round(p.Source.Width)},{Round(p.Source.Height)} > {Round(p.Destination.X)},{Round(p.Destination.Y)},{Round(p.Destination.Width)},{Round(p.Destination.Height)}";

    /// <summary>
    /// The invariant culture keeps a point as the decimal mark. A comma would run into the commas
    /// that separate the numbers in the expected strings.
    /// </summary>
    private static string Round(float v) => MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
