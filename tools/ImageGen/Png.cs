using SkiaSharp;

namespace Marvek.Tools.ImageGen;

/// <summary>Draws pictures to PNG and compares PNGs by their pixels.</summary>
internal static class Png
{
    // Skia's antialiasing may round a channel differently on another processor's SIMD path.
    public const int Tolerance = 2;

    /// <summary>The picture drawn and encoded: RGBA without a colour profile, time or text chunk.</summary>
    public static byte[] Draw(Picture picture)
    {
        var info = new SKImageInfo(picture.Size, picture.Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"Skia could not make a {picture.Size} px surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Scale(picture.Size / Shapes.Box);
        picture.Draw(surface.Canvas);
        using var pixmap = surface.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, zLibLevel: 9))
            ?? throw new InvalidOperationException("Skia could not encode the picture as PNG.");
        return data.ToArray();
    }

    /// <summary>Null when both PNGs hold the same pixels within <see cref="Tolerance"/>, else what differs.</summary>
    public static string? Difference(byte[] expected, byte[] actual)
    {
        var want = Decode(expected) ?? throw new InvalidOperationException("Skia could not read back a PNG it wrote.");
        var have = Decode(actual);
        if (have is null)
        {
            return "is not a readable PNG";
        }

        if (have.Width != want.Width || have.Height != want.Height)
        {
            return $"is {have.Width} x {have.Height} px, the generator draws {want.Width} x {want.Height}";
        }

        return PixelDifference(want, have);
    }

    // Compared premultiplied, so a faint edge pixel's colour cannot swing a channel that barely shows.
    private static Pixels? Decode(byte[] png)
    {
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            return null;
        }

        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        return codec.GetPixels(info, out byte[] pixels) == SKCodecResult.Success ? new Pixels(info.Width, info.Height, pixels) : null;
    }

    private static string? PixelDifference(Pixels want, Pixels have)
    {
        int off = 0, worst = 0, first = -1;
        for (int i = 0; i < want.Rgba.Length; i += 4)
        {
            int delta = 0;
            for (int c = 0; c < 4; c++)
            {
                delta = Math.Max(delta, Math.Abs(want.Rgba[i + c] - have.Rgba[i + c]));
            }

            if (delta > Tolerance)
            {
                off++;
                worst = Math.Max(worst, delta);
                first = first < 0 ? i / 4 : first;
            }
        }

        return off == 0
            ? null
            : $"has {off} pixels off by up to {worst} (the first at x {first % want.Width}, y {first / want.Width})";
    }

    private sealed record Pixels(int Width, int Height, byte[] Rgba);
}
