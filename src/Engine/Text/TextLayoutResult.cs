namespace Engine.Text;

/// <summary>
/// A glyph placed in its box; Y grows downwards from the box's top. (X, Y) is where the glyph's face box
/// starts: its left edge, and its face's ascender above the line's shared baseline, which is where the
/// window draws a glyph of that face at the layout's font size.
/// </summary>
/// <param name="FaceIndex">The index into <see cref="FontSet.Faces"/>, or <see cref="FontSet.BuiltInFace"/>.</param>
public readonly record struct PositionedGlyph(int Codepoint, int FaceIndex, float X, float Y, float Advance, Color Color);

/// <summary>One line: its glyphs' range in <see cref="TextLayoutResult.Glyphs"/>, where it starts and how wide it is.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float X, float Top, float Baseline, float Width);

/// <summary>
/// A laid-out text. Pass the same result back to <see cref="TextLayout.Layout(string, TextSettings, float, float, TextLayoutResult)"/>
/// to reuse its lists when the text is laid out again.
/// </summary>
public sealed class TextLayoutResult
{
    internal readonly List<PositionedGlyph> GlyphList = new();
    internal readonly List<TextLine> LineList = new();

    public IReadOnlyList<PositionedGlyph> Glyphs => GlyphList;

    /// <summary>The lines shown; lines cut off below the box are not here.</summary>
    public IReadOnlyList<TextLine> Lines => LineList;

    /// <summary>The font size used: the settings' size, or the one best fit chose.</summary>
    public int FontSize { get; internal set; }

    /// <summary>The width of the longest line with breaks only at "\n".</summary>
    public float PreferredWidth { get; internal set; }

    /// <summary>The height of every line at the box's width, including lines cut off.</summary>
    public float PreferredHeight { get; internal set; }

    internal void Clear()
    {
        GlyphList.Clear();
        LineList.Clear();
    }
}
