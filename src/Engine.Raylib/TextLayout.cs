namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;

/// <summary>Where each line of a text goes inside its rectangle.</summary>
internal static class TextLayout
{
    /// <summary>Gap between lines, as a share of the font size.</summary>
    public const float LineGap = 0.15f;

    public static float BlockHeight(int lineCount, float fontSize) =>
        lineCount * fontSize + Math.Max(lineCount - 1, 0) * fontSize * LineGap;

    /// <summary>
    /// The top left of line <paramref name="lineIndex"/>, in whole pixels so glyphs stay sharp. Left and
    /// right texts start at the top of the rectangle; centred text is centred both ways.
    /// </summary>
    public static Vector2 LineOrigin(ScreenRect rect, TextAlign align, float lineWidth, int lineIndex, int lineCount, float fontSize)
    {
        var x = align switch
        {
            TextAlign.Center => rect.X + (rect.Width - lineWidth) / 2f,
            TextAlign.Right => rect.X + rect.Width - lineWidth,
            _ => rect.X,
        };
        var top = align == TextAlign.Center ? rect.Y + (rect.Height - BlockHeight(lineCount, fontSize)) / 2f : rect.Y;
        var y = top + lineIndex * fontSize * (1f + LineGap);
        return new Vector2(WholePixel(x), WholePixel(y));
    }

    // Halves always round up, so lines the same step apart stay the same number of pixels apart.
    private static float WholePixel(float v) => MathF.Floor(v + 0.5f);
}
