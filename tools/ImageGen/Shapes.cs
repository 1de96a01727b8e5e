using SkiaSharp;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// The drawing vocabulary. Every picture is drawn in a 100 x 100 box whatever its pixel size, so a shape
/// reads the same at 48, 64 or 128 pixels; edges are antialiased, never blurred.
/// </summary>
internal static class Shapes
{
    public const float Box = 100;
    public const float Mid = Box / 2;

    // The style page's icon ground: a rounded square whose corner is 22 % of its side.
    private const float TileRadius = Box * 0.22f;

    /// <summary>The rounded square ground of an icon, inset by <paramref name="inset"/> on every side.</summary>
    public static void Tile(SKCanvas canvas, SKColor colour, float inset = 0)
    {
        using var paint = Fill(colour);
        float radius = TileRadius * (Box - (2 * inset)) / Box;
        canvas.DrawRoundRect(inset, inset, Box - (2 * inset), Box - (2 * inset), radius, radius, paint);
    }

    public static void Disc(SKCanvas canvas, float x, float y, float radius, SKColor colour)
    {
        using var paint = Fill(colour);
        canvas.DrawCircle(x, y, radius, paint);
    }

    public static void Fill(SKCanvas canvas, SKPath path, SKColor colour)
    {
        using var paint = Fill(colour);
        canvas.DrawPath(path, paint);
    }

    /// <summary>Strokes the outline with round joins, which also softens the shape's sharp corners.</summary>
    public static void Rim(SKCanvas canvas, SKPath path, SKColor colour, float width)
    {
        using var paint = Stroke(colour, width);
        canvas.DrawPath(path, paint);
    }

    /// <summary>A shape filled and then outlined: the look of the currency and star pictures.</summary>
    public static void Outlined(SKCanvas canvas, SKPath path, SKColor fill, SKColor rim, float width)
    {
        Fill(canvas, path, fill);
        Rim(canvas, path, rim, width);
    }

    /// <summary>A thick line through the points with round ends and joins: the stroke of a glyph.</summary>
    public static void Line(SKCanvas canvas, SKColor colour, float width, params ReadOnlySpan<SKPoint> points)
    {
        using var path = new SKPath();
        path.MoveTo(points[0]);
        foreach (var point in points[1..])
        {
            path.LineTo(point);
        }

        Rim(canvas, path, colour, width);
    }

    public static SKPath RoundRect(float left, float top, float right, float bottom, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRect(left, top, right, bottom), radius, radius);
        return path;
    }

    public static SKPath Circle(float x, float y, float radius)
    {
        var path = new SKPath();
        path.AddCircle(x, y, radius);
        return path;
    }

    public static SKPath Polygon(params ReadOnlySpan<SKPoint> points)
    {
        var path = new SKPath();
        path.AddPoly(points.ToArray(), close: true);
        return path;
    }

    /// <summary>A five-pointed star, point up, whose outline box is centred on the box's middle.</summary>
    public static SKPath Star(float outer, float inner)
    {
        // A point-up star reaches R above its centre but only R cos 36° below it.
        float y = Mid + (outer * (1 - MathF.Cos(MathF.PI / 5)) / 2);
        var points = new SKPoint[10];
        for (int i = 0; i < points.Length; i++)
        {
            float radius = i % 2 == 0 ? outer : inner;
            float angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            points[i] = new SKPoint(Mid + (radius * MathF.Cos(angle)), y + (radius * MathF.Sin(angle)));
        }

        return Polygon(points);
    }

    /// <summary>A heart filling the box between <paramref name="top"/> and <paramref name="bottom"/>.</summary>
    public static SKPath Heart(float top, float bottom, float halfWidth)
    {
        float h = bottom - top;
        float l = Mid - halfWidth;
        float r = Mid + halfWidth;
        var path = new SKPath();
        path.MoveTo(Mid, bottom);
        path.CubicTo(Mid - (halfWidth * 0.55f), top + (h * 0.78f), l, top + (h * 0.55f), l, top + (h * 0.30f));
        path.CubicTo(l, top + (h * 0.10f), l + (halfWidth * 0.35f), top, l + (halfWidth * 0.55f), top);
        path.CubicTo(l + (halfWidth * 0.80f), top, Mid - (halfWidth * 0.08f), top + (h * 0.06f), Mid, top + (h * 0.18f));
        path.CubicTo(Mid + (halfWidth * 0.08f), top + (h * 0.06f), r - (halfWidth * 0.80f), top, r - (halfWidth * 0.55f), top);
        path.CubicTo(r - (halfWidth * 0.35f), top, r, top + (h * 0.10f), r, top + (h * 0.30f));
        path.CubicTo(r, top + (h * 0.55f), Mid + (halfWidth * 0.55f), top + (h * 0.78f), Mid, bottom);
        path.Close();
        return path;
    }

    /// <summary>The shape with the hole cut out of it, for glyphs whose details show the button beneath.</summary>
    public static SKPath Cut(SKPath shape, SKPath hole) =>
        shape.Op(hole, SKPathOp.Difference) ?? throw new InvalidOperationException("Skia could not cut the hole out of the shape.");

    private static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor colour, float width) => new()
    {
        Color = colour,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };
}
