using SkiaSharp;

namespace Marvek.Tools.ImageGen;

/// <summary>The colours of the UI style page, and the shades derived from them.</summary>
internal static class Palette
{
    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor Gold = SKColor.Parse("#FFC93C");
    public static readonly SKColor Diamond = SKColor.Parse("#5AC8FA");
    public static readonly SKColor Praise = SKColor.Parse("#FF6FAE");
    public static readonly SKColor RedPoint = SKColor.Parse("#FF3B30");
    public static readonly SKColor HeaderBlue = SKColor.Parse("#4A90E2");
    public static readonly SKColor Warning = SKColor.Parse("#FF5A5F");
    public static readonly SKColor Video = SKColor.Parse("#8E6CF0");
    public static readonly SKColor Disabled = SKColor.Parse("#B8BCC6");
    public static readonly SKColor Track = SKColor.Parse("#E3E6EC");

    /// <summary>The colour moved toward black by <paramref name="fraction"/> (0 keeps it, 1 is black).</summary>
    public static SKColor Darker(SKColor colour, float fraction) => Mix(colour, new SKColor(0, 0, 0), fraction);

    /// <summary>The colour moved toward white by <paramref name="fraction"/>.</summary>
    public static SKColor Lighter(SKColor colour, float fraction) => Mix(colour, White, fraction);

    private static SKColor Mix(SKColor from, SKColor to, float fraction) => new(
        Lerp(from.Red, to.Red, fraction),
        Lerp(from.Green, to.Green, fraction),
        Lerp(from.Blue, to.Blue, fraction),
        from.Alpha);

    private static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
}
