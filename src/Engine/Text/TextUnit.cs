namespace Engine.Text;

[Flags]
internal enum BreakClass : byte
{
    None = 0,
    Space = 1,
    Newline = 2,

    /// <summary>Chinese-style: a line may break before or after it.</summary>
    Cjk = 4,

    /// <summary>Closing punctuation: a line should not start with it.</summary>
    Closing = 8,

    /// <summary>Opening punctuation: a line should not end with it.</summary>
    Opening = 16,
}

/// <summary>One character of a text being laid out, with its colour and, once resolved, its glyph.</summary>
internal struct TextUnit
{
    public int Source;
    public Color Color;
    public BreakClass Class;
    public GlyphChoice Glyph;

    public TextUnit(int source, Color color)
    {
        Source = source;
        Color = color;
        Class = Classify(source);
    }

    public readonly bool Is(BreakClass flag) => (Class & flag) != 0;

    private static BreakClass Classify(int c)
    {
        if (c == ' ')
            return BreakClass.Space;
        if (c == '\n')
            return BreakClass.Newline;
        var kind = Script.IsCjk(c) ? BreakClass.Cjk : BreakClass.None;
        if (Script.IsClosing(c))
            kind |= BreakClass.Closing;
        if (Script.IsOpening(c))
            kind |= BreakClass.Opening;
        return kind;
    }
}
