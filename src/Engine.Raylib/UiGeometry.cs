namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;

/// <summary>A scissor box in whole screen pixels, top left origin.</summary>
internal readonly record struct PixelBox(int X, int Y, int Width, int Height);

/// <summary>One patch of a sliced picture: the part of the picture, in its pixels, and where it goes on the screen.</summary>
internal readonly record struct SlicePatch(ScreenRect Source, ScreenRect Destination);

/// <summary>The shapes of the UI pass worked out in numbers, so they can be checked without a window.</summary>
internal static class UiGeometry
{
    private const float Epsilon = 1e-5f;

    private static readonly Vector2[] Corners = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];

    /// <summary>
    /// The pixels a clip leaves visible: its edges rounded to the nearest pixel boundary, so two clips that
    /// share an edge neither overlap nor leave a gap, and kept inside the screen.
    /// </summary>
    public static PixelBox Scissor(ScreenRect clip, int screenWidth, int screenHeight)
    {
        int left = Math.Clamp((int)MathF.Round(clip.X), 0, screenWidth);
        int top = Math.Clamp((int)MathF.Round(clip.Y), 0, screenHeight);
        int right = Math.Clamp((int)MathF.Round(clip.X + clip.Width), left, screenWidth);
        int bottom = Math.Clamp((int)MathF.Round(clip.Y + clip.Height), top, screenHeight);
        return new PixelBox(left, top, right - left, bottom - top);
    }

    /// <summary>The shown part of a horizontal or vertical fill, in fractions of the quad from its top left.</summary>
    public static UvRect LinearFill(in UiFill fill)
    {
        float a = Math.Clamp(fill.Amount, 0f, 1f);
        bool fromEnd = fill.Origin == 1;
        return fill.Method == UiFillMethod.Vertical
            ? new UvRect(0f, fromEnd ? 0f : 1f - a, 1f, a)
            : new UvRect(fromEnd ? 1f - a : 0f, 0f, a, 1f);
    }

    /// <summary>
    /// The filled part of a radial fill as a triangle fan in fractions of the quad from its top left: the pivot
    /// first, then the points of the quad's outline the sweep passes, in sweep order. Empty when nothing shows.
    /// </summary>
    public static void RadialFan(in UiFill fill, List<Vector2> into)
    {
        into.Clear();
        float amount = Math.Clamp(fill.Amount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        // Worked in y-up fractions with angles counter-clockwise from the right, as on paper.
        var (pivot, low, range) = Sweep(fill.Method, fill.Origin);
        float start = fill.Clockwise ? low + range : low;
        float direction = fill.Clockwise ? -1f : 1f;
        float sweep = amount * range;

        into.Add(pivot);
        into.Add(OutlinePoint(pivot, start));
        Span<(float Turn, Vector2 Corner)> passed = stackalloc (float, Vector2)[Corners.Length];
        int count = 0;
        foreach (var corner in Corners)
        {
            var toCorner = corner - pivot;
            float turned = Mod360(direction * (Degrees(toCorner) - start));
            if (toCorner.LengthSquared() > Epsilon && turned > Epsilon && turned < sweep - Epsilon)
            {
                int at = count++;
                for (; at > 0 && passed[at - 1].Turn > turned; at--)
                {
                    passed[at] = passed[at - 1];
                }

                passed[at] = (turned, corner);
            }
        }

        foreach (var (_, corner) in passed[..count])
        {
            into.Add(corner);
        }

        into.Add(OutlinePoint(pivot, start + direction * sweep));
        for (int i = 0; i < into.Count; i++)
        {
            into[i] = new Vector2(into[i].X, 1f - into[i].Y);
        }
    }

    /// <summary>
    /// The nine patches of a sliced picture over a rectangle: corners keep their size (times
    /// <paramref name="scale"/>), edges stretch one way, the middle both. Borders wider than the rectangle
    /// shrink in proportion. Patches that cover nothing on the screen are left out.
    /// </summary>
    public static void Slices(ScreenRect rect, float textureWidth, float textureHeight, SliceBorder border, float scale, List<SlicePatch> into)
    {
        into.Clear();
        var (left, right) = Fit(border.Left * scale, border.Right * scale, rect.Width);
        var (top, bottom) = Fit(border.Top * scale, border.Bottom * scale, rect.Height);
        Span<float> sourceX = [0f, border.Left, textureWidth - border.Right, textureWidth];
        Span<float> sourceY = [0f, border.Top, textureHeight - border.Bottom, textureHeight];
        Span<float> destX = [rect.X, rect.X + left, rect.X + rect.Width - right, rect.X + rect.Width];
        Span<float> destY = [rect.Y, rect.Y + top, rect.Y + rect.Height - bottom, rect.Y + rect.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var destination = Between(destX, destY, column, row);
                var source = Between(sourceX, sourceY, column, row);
                // A middle of no width in the picture (a circle sliced at its centre) stretches its centre line.
                if (destination.Width > Epsilon && destination.Height > Epsilon && source.Width >= 0f && source.Height >= 0f)
                {
                    into.Add(new SlicePatch(source, destination));
                }
            }
        }
    }

    // Where the sweep turns about, the angle its range starts at, and how wide the range is.
    private static (Vector2 Pivot, float Low, float Range) Sweep(UiFillMethod method, int origin)
    {
        int o = ((origin % 4) + 4) % 4;
        return method switch
        {
            UiFillMethod.Radial90 => (o switch { 0 => new(0f, 0f), 1 => new(0f, 1f), 2 => new(1f, 1f), _ => new(1f, 0f) }, LowAngle(o), 90f),
            UiFillMethod.Radial180 => (o switch { 0 => new(0.5f, 0f), 1 => new(0f, 0.5f), 2 => new(0.5f, 1f), _ => new(1f, 0.5f) }, LowAngle(o), 180f),
            // A full turn starts pointing down, right, up or left and may go either way.
            _ => (new Vector2(0.5f, 0.5f), (o - 1) * 90f, 360f),
        };
    }

    // A quarter or half turn about origin 0, 1, 2, 3 covers the angles from 0, -90, 180, 90 onwards.
    private static float LowAngle(int origin) => origin switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };

    private static Vector2 OutlinePoint(Vector2 pivot, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        float reach = float.PositiveInfinity;
        if (MathF.Abs(d.X) > Epsilon)
        {
            reach = Math.Min(reach, ((d.X > 0f ? 1f : 0f) - pivot.X) / d.X);
        }

        if (MathF.Abs(d.Y) > Epsilon)
        {
            reach = Math.Min(reach, ((d.Y > 0f ? 1f : 0f) - pivot.Y) / d.Y);
        }

        return float.IsFinite(reach) && reach > 0f ? Clamp01(pivot + d * reach) : pivot;
    }

    private static Vector2 Clamp01(Vector2 v) => Vector2.Clamp(v, Vector2.Zero, Vector2.One);

    private static float Degrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    private static float Mod360(float degrees) => ((degrees % 360f) + 360f) % 360f;

    private static (float Start, float End) Fit(float start, float end, float length)
    {
        float total = start + end;
        if (total <= length || total <= 0f)
        {
            return (start, end);
        }

        float shrink = Math.Max(length, 0f) / total;
        return (start * shrink, end * shrink);
    }

    private static ScreenRect Between(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, int column, int row) =>
        new(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
}
