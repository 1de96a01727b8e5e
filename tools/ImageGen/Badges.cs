using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>The stars, the rank grounds behind a coach's face and the red point.</summary>
internal static class Badges
{
    public static void Star(SKCanvas canvas)
    {
        using var star = Shapes.Star(42, 21);
        Outlined(canvas, star, Palette.Gold, Palette.Darker(Palette.Gold, 0.18f), 6);
    }

    // An unearned star: the same outline, greyed, so a row of stars keeps its rhythm.
    public static void EmptyStar(SKCanvas canvas)
    {
        using var star = Shapes.Star(42, 21);
        Outlined(canvas, star, Palette.Track, Palette.Disabled, 6);
    }

    /// <summary>A rank's ground: the rank colour framed by a darker shade of it.</summary>
    public static void RankGround(SKCanvas canvas, SKColor colour)
    {
        Tile(canvas, Palette.Darker(colour, 0.18f));
        Tile(canvas, colour, 5);
    }

    /// <summary>The "something new here" dot: red with a white outline of 2 in 24.</summary>
    public static void RedPoint(SKCanvas canvas)
    {
        Disc(canvas, Mid, Mid, Mid, Palette.White);
        Disc(canvas, Mid, Mid, Mid * (12 - 2) / 12f, Palette.RedPoint);
    }
}
