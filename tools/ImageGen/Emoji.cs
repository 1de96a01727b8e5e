using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// The faces of the students' talk bubbles, numbered as the bubble table names them: a gold face with a darker
/// rim and dark-ink features, big enough to read at the bubble's small size.
/// </summary>
internal static class Emoji
{
    private const float FeatureWidth = 7;
    private static readonly SKColor Ink = SKColor.Parse("#2B2F3A");
    private static readonly SKColor Blush = SKColor.Parse("#FF8FA3");

    /// <summary>1: glad, a wide smile.</summary>
    public static void Glad(SKCanvas canvas)
    {
        Face(canvas, Palette.Gold);
        Eyes(canvas);
        Smile(canvas, 62, 14);
        Cheeks(canvas);
    }

    /// <summary>2: proud, eyes shut in two happy arcs and a big open grin.</summary>
    public static void Proud(SKCanvas canvas)
    {
        Face(canvas, Palette.Gold);
        Line(canvas, Ink, FeatureWidth, new SKPoint(29, 44), new SKPoint(36, 37), new SKPoint(43, 44));
        Line(canvas, Ink, FeatureWidth, new SKPoint(57, 44), new SKPoint(64, 37), new SKPoint(71, 44));
        Grin(canvas);
        Cheeks(canvas);
    }

    /// <summary>3: let down, a frown and sad brows.</summary>
    public static void Sad(SKCanvas canvas)
    {
        Face(canvas, Palette.Gold);
        Eyes(canvas);
        Line(canvas, Ink, 5, new SKPoint(28, 33), new SKPoint(42, 29));
        Line(canvas, Ink, 5, new SKPoint(58, 29), new SKPoint(72, 33));
        Smile(canvas, 72, -11);
        Disc(canvas, 68, 56, 5, Palette.Diamond);
    }

    /// <summary>4: cross, red-faced with frowning brows and a tight mouth.</summary>
    public static void Cross(SKCanvas canvas)
    {
        Face(canvas, SKColor.Parse("#FF8A5B"));
        Eyes(canvas);
        Line(canvas, Ink, 6, new SKPoint(27, 30), new SKPoint(43, 37));
        Line(canvas, Ink, 6, new SKPoint(57, 37), new SKPoint(73, 30));
        Line(canvas, Ink, FeatureWidth, new SKPoint(36, 70), new SKPoint(50, 65), new SKPoint(64, 70));
    }

    /// <summary>5: bored of waiting, half-shut eyes and a flat mouth.</summary>
    public static void Bored(SKCanvas canvas)
    {
        Face(canvas, Palette.Gold);
        Line(canvas, Ink, FeatureWidth, new SKPoint(29, 44), new SKPoint(43, 44));
        Line(canvas, Ink, FeatureWidth, new SKPoint(57, 44), new SKPoint(71, 44));
        Line(canvas, Ink, FeatureWidth, new SKPoint(38, 68), new SKPoint(62, 68));
        Disc(canvas, 74, 30, 5, Palette.Diamond);
    }

    /// <summary>6: cheering the one in front on, starry eyes and a big grin.</summary>
    public static void Cheer(SKCanvas canvas)
    {
        Face(canvas, Palette.Gold);
        using (var left = StarAt(36, 42, 10, 4.5f))
        using (var right = StarAt(64, 42, 10, 4.5f))
        {
            Fill(canvas, left, Ink);
            Fill(canvas, right, Ink);
        }

        Grin(canvas);
    }

    private static void Face(SKCanvas canvas, SKColor colour)
    {
        Disc(canvas, Mid, Mid, 46, Palette.Darker(colour, 0.25f));
        Disc(canvas, Mid, Mid, 41, colour);
        using var shine = new SKPath();
        shine.AddArc(new SKRect(20, 20, 80, 80), 200, 55);
        Rim(canvas, shine, Palette.Lighter(colour, 0.55f), 5);
    }

    private static void Grin(SKCanvas canvas)
    {
        using var grin = new SKPath();
        grin.MoveTo(30, 57);
        grin.CubicTo(34, 82, 66, 82, 70, 57);
        grin.Close();
        Outlined(canvas, grin, SKColor.Parse("#C8414B"), Ink, 5);
    }

    private static void Eyes(SKCanvas canvas)
    {
        Disc(canvas, 36, 43, 6, Ink);
        Disc(canvas, 64, 43, 6, Ink);
    }

    private static void Cheeks(SKCanvas canvas)
    {
        Disc(canvas, 25, 58, 6, Blush);
        Disc(canvas, 75, 58, 6, Blush);
    }

    // A mouth arc through (30, y) and (70, y); a positive depth bends it down into a smile, a negative one up into a frown.
    private static void Smile(SKCanvas canvas, float y, float depth)
    {
        using var mouth = new SKPath();
        mouth.MoveTo(32, y);
        mouth.QuadTo(Mid, y + (2 * depth), 68, y);
        Rim(canvas, mouth, Ink, FeatureWidth);
    }

    private static SKPath StarAt(float x, float y, float outer, float inner)
    {
        var points = new SKPoint[10];
        for (int i = 0; i < points.Length; i++)
        {
            float radius = i % 2 == 0 ? outer : inner;
            float angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            points[i] = new SKPoint(x + (radius * MathF.Cos(angle)), y + (radius * MathF.Sin(angle)));
        }

        return Polygon(points);
    }
}
