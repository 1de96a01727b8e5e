using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Text;

/// <summary>
/// Lays texts out in boxes with the faces of a <see cref="FontSet"/>, measuring glyphs exactly as the window
/// draws them, so a layout computed headless is what the screen shows. Y grows downwards from the box's top.
/// <para>Holds working lists it reuses from one text to the next: keep one per thread (the UI's).</para>
/// </summary>
public sealed class TextLayout
{
    private const int Ellipsis = '…';
    private const int MeasuredLimit = 512;

    private readonly FontSet _fonts;
    private readonly RichText _richText = new();
    private readonly List<TextUnit> _units = new();
    private readonly List<float> _advances = new();
    private readonly List<LineSpan> _lines = new();
    private float[] _scales = [];
    // Counters measure the same few amounts over and over; the faces never change under one layout, so a size stays true.
    private readonly Dictionary<(string Text, TextSettings Settings, float Width), Vector2> _measured = new();

    public TextLayout(FontSet fonts) => _fonts = fonts;

    public FontSet Fonts => _fonts;

    /// <summary>Lays <paramref name="text"/> out in a box of the given size, into a new result.</summary>
    public TextLayoutResult Layout(string text, TextSettings settings, float boxWidth, float boxHeight)
    {
        var result = new TextLayoutResult();
        Layout(text, settings, boxWidth, boxHeight, result);
        return result;
    }

    /// <summary>Lays <paramref name="text"/> out in a box of the given size, reusing <paramref name="result"/>'s lists.</summary>
    public void Layout(string text, TextSettings settings, float boxWidth, float boxHeight, TextLayoutResult result)
    {
        Prepare(text, settings);
        var size = settings.FontSize;
        if (settings.BestFit)
            size = FitSize(settings, boxWidth, boxHeight);
        else
            MeasureAndBreak(size, WrapWidth(settings, boxWidth));
        result.Clear();
        result.FontSize = size;
        result.PreferredWidth = LongestParagraph();
        result.PreferredHeight = _lines.Count * LineHeight(size, settings);
        Emit(settings, size, boxWidth, boxHeight, result);
    }

    /// <summary>
    /// The size a text wants at the settings' font size: the width of its longest line with breaks only at
    /// "\n", and its height when laid out <paramref name="width"/> wide.
    /// </summary>
    public Vector2 PreferredSize(string text, TextSettings settings, float width)
    {
        var key = (text, settings, width);
        if (_measured.TryGetValue(key, out var known))
            return known;
        Prepare(text, settings);
        var size = settings.FontSize;
        MeasureAndBreak(size, WrapWidth(settings, width));
        var measured = new Vector2(LongestParagraph(), _lines.Count * LineHeight(size, settings));
        if (_measured.Count >= MeasuredLimit)
            _measured.Clear();
        _measured[key] = measured;
        return measured;
    }

    private static float WrapWidth(TextSettings settings, float boxWidth) =>
        settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? boxWidth : float.PositiveInfinity;

    private static float LineHeight(int size, TextSettings settings) => size * settings.LineSpacing;

    private void Prepare(string text, TextSettings settings)
    {
        _richText.Decode(text, settings.RichText, settings.Color, _units);
        foreach (ref var unit in CollectionsMarshal.AsSpan(_units))
        {
            if (!unit.Is(BreakClass.Newline))
                unit.Glyph = _fonts.Resolve(unit.Source);
        }
    }

    // The largest whole size whose lines all fit the box, else the smallest; its lines are left measured.
    private int FitSize(TextSettings settings, float boxWidth, float boxHeight)
    {
        var wrapWidth = WrapWidth(settings, boxWidth);
        for (var size = settings.MaxSize; size > settings.MinSize; size--)
        {
            MeasureAndBreak(size, wrapWidth);
            if (Fits(size, settings, boxWidth, boxHeight))
                return size;
        }
        MeasureAndBreak(settings.MinSize, wrapWidth);
        return settings.MinSize;
    }

    private bool Fits(int size, TextSettings settings, float boxWidth, float boxHeight)
    {
        if (_lines.Count * LineHeight(size, settings) > boxHeight + LineBreaker.Slack)
            return false;
        foreach (var line in _lines)
        {
            if (line.Width > boxWidth + LineBreaker.Slack)
                return false;
        }
        return true;
    }

    private void MeasureAndBreak(int size, float wrapWidth)
    {
        if (_scales.Length < _fonts.FaceCount + 1)
            _scales = new float[_fonts.FaceCount + 1];
        for (var face = FontSet.BuiltInFace; face < _fonts.FaceCount; face++)
            _scales[face + 1] = _fonts.Scale(face, size);
        _advances.Clear();
        foreach (var unit in CollectionsMarshal.AsSpan(_units))
            _advances.Add(unit.Is(BreakClass.Newline) ? 0f : unit.Glyph.AdvanceUnits * _scales[unit.Glyph.Face + 1]);
        LineBreaker.Break(CollectionsMarshal.AsSpan(_units), CollectionsMarshal.AsSpan(_advances), wrapWidth, _lines);
    }

    private float LongestParagraph()
    {
        var advances = CollectionsMarshal.AsSpan(_advances);
        var units = CollectionsMarshal.AsSpan(_units);
        float longest = 0f, width = 0f;
        for (var i = 0; i < units.Length; i++)
        {
            width = units[i].Is(BreakClass.Newline) ? 0f : width + advances[i];
            longest = Math.Max(longest, width);
        }
        return longest;
    }

    private void Emit(TextSettings settings, int size, float boxWidth, float boxHeight, TextLayoutResult result)
    {
        var lineHeight = LineHeight(size, settings);
        var shown = _lines.Count;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
            shown = Math.Min(shown, (int)((boxHeight + LineBreaker.Slack) / lineHeight));
        var (row, column) = Math.DivRem((int)settings.Anchor, 3);
        var blockTop = AnchorOffset(row, boxHeight - shown * lineHeight);
        var ascender = _fonts.AscenderPixels(_fonts.PrimaryFace, size);
        var ellipsis = settings.Ellipsis ? _fonts.Resolve(Ellipsis) : default;
        var ellipsisAdvance = settings.Ellipsis ? ellipsis.AdvanceUnits * _fonts.Scale(ellipsis.Face, size) : 0f;
        for (var i = 0; i < shown; i++)
        {
            var line = _lines[i];
            var cutBelow = i == shown - 1 && shown < _lines.Count;
            var cut = settings.Ellipsis && (cutBelow || line.Width > boxWidth + LineBreaker.Slack);
            if (cut)
                line = BeforeEllipsis(line, boxWidth - ellipsisAdvance);
            var width = line.Width + (cut ? ellipsisAdvance : 0f);
            var lineTop = blockTop + i * lineHeight;
            var baseline = lineTop + ascender;
            var first = result.GlyphList.Count;
            var x = AnchorOffset(column, boxWidth - width);
            EmitLine(line, x, baseline, size, result.GlyphList);
            if (cut)
            {
                var glyphTop = GlyphTop(ellipsis.Face, baseline, size);
                result.GlyphList.Add(new PositionedGlyph(ellipsis.Codepoint, ellipsis.Face, x + line.Width, glyphTop, ellipsisAdvance, EllipsisColor(line, settings.Color)));
            }
            result.LineList.Add(new TextLine(first, result.GlyphList.Count - first, x, lineTop, baseline, width));
        }
    }

    // Anchors in each direction: 0 at the start, 1 in the middle, 2 at the end of the room left over.
    private static float AnchorOffset(int place, float room) => place * room / 2f;

    private void EmitLine(LineSpan line, float x, float baseline, int size, List<PositionedGlyph> glyphs)
    {
        var units = CollectionsMarshal.AsSpan(_units);
        var advances = CollectionsMarshal.AsSpan(_advances);
        for (var i = line.Start; i < line.End; i++)
        {
            var glyph = units[i].Glyph;
            glyphs.Add(new PositionedGlyph(glyph.Codepoint, glyph.Face, x, GlyphTop(glyph.Face, baseline, size), advances[i], units[i].Color));
            x += advances[i];
        }
    }

    // Every face hangs from the shared baseline by its own ascender.
    private float GlyphTop(int face, float baseline, int size) => baseline - _fonts.AscenderPixels(face, size);

    // The longest start of the line that leaves room for the ellipsis, without spaces at its end.
    private LineSpan BeforeEllipsis(LineSpan line, float room)
    {
        var units = CollectionsMarshal.AsSpan(_units);
        var advances = CollectionsMarshal.AsSpan(_advances);
        var end = line.Start;
        var width = 0f;
        while (end < line.End && width + advances[end] <= room + LineBreaker.Slack)
            width += advances[end++];
        while (end > line.Start && units[end - 1].Is(BreakClass.Space))
            end--;
        return new LineSpan(line.Start, end, LineBreaker.Width(advances, line.Start, end));
    }

    // The colour of the text it stands for: the last glyph kept, or the first one cut.
    private Color EllipsisColor(LineSpan line, Color baseColor)
    {
        if (line.End > line.Start)
            return _units[line.End - 1].Color;
        return line.Start < _units.Count ? _units[line.Start].Color : baseColor;
    }
}
