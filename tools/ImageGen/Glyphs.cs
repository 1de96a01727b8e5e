using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// White pictograms on a clear ground for buttons: the button's fill shows through, and a tint recolours them.
/// Each sits optically centred in its box with the same stroke weight.
/// </summary>
internal static class Glyphs
{
    private const float Weight = 14;
    private static readonly SKColor Ink = Palette.White;

    public static void Close(SKCanvas canvas)
    {
        Line(canvas, Ink, Weight, new(28, 28), new(72, 72));
        Line(canvas, Ink, Weight, new(72, 28), new(28, 72));
    }

    public static void Check(SKCanvas canvas) => Line(canvas, Ink, Weight, new(22, 52), new(42, 71), new(78, 31));

    public static void Plus(SKCanvas canvas)
    {
        Line(canvas, Ink, Weight, new(50, 22), new(50, 78));
        Minus(canvas);
    }

    public static void Minus(SKCanvas canvas) => Line(canvas, Ink, Weight, new(22, 50), new(78, 50));

    /// <summary>An arrow pointing right, turned by <paramref name="degrees"/> clockwise.</summary>
    public static void Arrow(SKCanvas canvas, float degrees)
    {
        canvas.Save();
        canvas.RotateDegrees(degrees, Mid, Mid);
        Line(canvas, Ink, Weight, new(24, 50), new(74, 50));
        Line(canvas, Ink, Weight, new(52, 27), new(76, 50), new(52, 73));
        canvas.Restore();
    }

    public static void Lock(SKCanvas canvas)
    {
        using var shackle = new SKPath();
        shackle.MoveTo(36, 48);
        shackle.LineTo(36, 34);
        shackle.ArcTo(new SKRect(36, 20, 64, 48), 180, 180, forceMoveTo: false);
        shackle.LineTo(64, 48);
        Rim(canvas, shackle, Ink, 10);

        using var body = RoundRect(22, 44, 78, 86, 9);
        using var hole = Circle(50, 60, 6.5f);
        using var slot = RoundRect(47, 60, 53, 74, 3);
        using var holed = Cut(body, hole);
        using var keyed = Cut(holed, slot);
        Fill(canvas, keyed, Ink);
    }

    /// <summary>A screen with a play mark cut out of it: "watch a video".</summary>
    public static void Video(SKCanvas canvas)
    {
        using var screen = RoundRect(12, 24, 88, 76, 13);
        using var play = Polygon(new(42, 36), new(42, 64), new(66, 50));
        using var shape = Cut(screen, play);
        Fill(canvas, shape, Ink);
    }

    public static void Gift(SKCanvas canvas)
    {
        using var lid = RoundRect(14, 36, 86, 52, 4);
        using var box = RoundRect(20, 56, 80, 86, 4);
        using var ribbon = RoundRect(46, 30, 54, 90, 0);
        using var lidCut = Cut(lid, ribbon);
        using var boxCut = Cut(box, ribbon);
        Fill(canvas, lidCut, Ink);
        Fill(canvas, boxCut, Ink);
        Bow(canvas, -1);
        Bow(canvas, 1);
    }

    // One loop of the bow, on the left (-1) or the right (1) of the knot.
    private static void Bow(SKCanvas canvas, float side)
    {
        using var loop = new SKPath();
        loop.MoveTo(Mid, 33);
        loop.CubicTo(Mid + (side * 4), 16, Mid + (side * 24), 10, Mid + (side * 22), 24);
        loop.CubicTo(Mid + (side * 21), 31, Mid + (side * 10), 33, Mid, 33);
        Rim(canvas, loop, Ink, 6);
    }
}
