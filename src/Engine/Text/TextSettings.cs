namespace Engine.Text;

/// <summary>Where a text's block sits in its box. The values are stored in templates: keep them.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay inside the box's width.</summary>
    Wrap,

    /// <summary>Lines break only at "\n" and may run past the box's sides.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Only the lines that fit the box's height whole are kept.</summary>
    Truncate,

    /// <summary>Every line is kept, past the box's bottom if need be.</summary>
    Overflow,
}

/// <summary>How a text is laid out. Sizes are in pixels (the UI's reference units).</summary>
public sealed record TextSettings
{
    public int FontSize { get; init; } = 14;

    /// <summary>The colour of glyphs outside any colour tag.</summary>
    public Color Color { get; init; } = Color.black;

    public TextAnchor Anchor { get; init; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; init; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; init; } = VerticalWrapMode.Truncate;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Use the largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/> whose layout fits the box.</summary>
    public bool BestFit { get; init; }

    public int MinSize { get; init; } = 10;

    public int MaxSize { get; init; } = 40;

    /// <summary>Reads &lt;color=#RRGGBB&gt; and &lt;color=#RRGGBBAA&gt; ... &lt;/color&gt; tags; other text in angle brackets stays as it is.</summary>
    public bool RichText { get; init; } = true;

    /// <summary>A line cut at the box's edge, or the last line kept when later ones are cut off, ends in "…".</summary>
    public bool Ellipsis { get; init; }
}
