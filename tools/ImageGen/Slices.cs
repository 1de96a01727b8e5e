using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>White shapes that a sliced image stretches and tints: their corners sit wholly inside the slice border.</summary>
internal static class Slices
{
    /// <summary>A 64-pixel square with corners of 16 pixels: slice borders of 16 leave a flat middle.</summary>
    public static void RoundRect(SKCanvas canvas)
    {
        using var shape = Shapes.RoundRect(0, 0, Box, Box, Box * 16 / 64);
        Fill(canvas, shape, Palette.White);
    }

    /// <summary>A full circle: with slice borders of half its size it stretches into a pill.</summary>
    public static void Circle(SKCanvas canvas) => Disc(canvas, Mid, Mid, Mid, Palette.White);
}
