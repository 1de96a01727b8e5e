namespace Engine.Text;

/// <summary>A line found by the breaker: units [Start, End) are shown; spaces dropped at a break are not in it.</summary>
internal readonly record struct LineSpan(int Start, int End, float Width);

/// <summary>
/// Breaks text into lines no wider than a width, greedily: at "\n" always; between Latin words at spaces, the
/// spaces at the break dropped; on either side of a Chinese character, except that a line does not start with
/// closing punctuation or end with opening punctuation while another break is possible; and, when a line has
/// no such break at all, between any two characters.
/// </summary>
internal static class LineBreaker
{
    /// <summary>Room for rounding, so a box sized to a text's measured width holds it on one line.</summary>
    public const float Slack = 0.001f;

    public static void Break(ReadOnlySpan<TextUnit> units, ReadOnlySpan<float> advances, float maxWidth, List<LineSpan> lines)
    {
        lines.Clear();
        if (units.IsEmpty)
            return;
        var start = 0;
        for (var i = 0; i <= units.Length; i++)
        {
            if (i == units.Length || units[i].Is(BreakClass.Newline))
            {
                BreakParagraph(units, advances, start, i, maxWidth, lines);
                start = i + 1;
            }
        }
    }

    public static float Width(ReadOnlySpan<float> advances, int start, int end)
    {
        var width = 0f;
        for (var i = start; i < end; i++)
            width += advances[i];
        return width;
    }

    private static void BreakParagraph(ReadOnlySpan<TextUnit> units, ReadOnlySpan<float> advances, int start, int end, float maxWidth, List<LineSpan> lines)
    {
        var lineStart = start;
        var width = 0f;
        var breakAt = -1;
        var inked = false; // whether the line so far holds more than spaces: a break before that leaves an empty line
        for (var i = start; i < end; i++)
        {
            if (inked && i > lineStart && MayBreakBefore(units, i))
                breakAt = i;
            while (!units[i].Is(BreakClass.Space) && i > lineStart && width + advances[i] > maxWidth + Slack)
            {
                var cut = breakAt > lineStart ? breakAt : ForcedCut(units, lineStart, i);
                lines.Add(Line(units, advances, lineStart, cut, trimSpaces: true));
                lineStart = cut;
                width = Width(advances, cut, i);
                inked = cut < i;
                breakAt = inked && MayBreakBefore(units, i) ? i : -1;
            }
            width += advances[i];
            inked |= !units[i].Is(BreakClass.Space);
        }
        lines.Add(Line(units, advances, lineStart, end, trimSpaces: false));
    }

    // Before the character that does not fit, or one earlier when that keeps closing punctuation off the line's start.
    private static int ForcedCut(ReadOnlySpan<TextUnit> units, int lineStart, int overflowing) =>
        units[overflowing].Is(BreakClass.Closing) && overflowing - 1 > lineStart ? overflowing - 1 : overflowing;

    private static bool MayBreakBefore(ReadOnlySpan<TextUnit> units, int i)
    {
        var before = units[i - 1];
        var after = units[i];
        if (after.Is(BreakClass.Space) || after.Is(BreakClass.Closing))
            return false;
        if (before.Is(BreakClass.Space))
            return true;
        if (before.Is(BreakClass.Opening))
            return false;
        return before.Is(BreakClass.Cjk) || after.Is(BreakClass.Cjk);
    }

    private static LineSpan Line(ReadOnlySpan<TextUnit> units, ReadOnlySpan<float> advances, int start, int end, bool trimSpaces)
    {
        if (trimSpaces)
        {
            while (end > start && units[end - 1].Is(BreakClass.Space))
                end--;
        }
        return new LineSpan(start, end, Width(advances, start, end));
    }
}
