using System.Numerics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A text in its rectangle, laid out by <see cref="TextLayout"/> with the engine's <see cref="UiFonts"/>. Sizes
/// are canvas units: the layout is computed in them, so measuring does not depend on the window, and the
/// window draws the same glyph positions scaled by the canvas. The layout is kept until the text, a setting,
/// the fonts or the rectangle's size change. It tells layout groups its size through <see cref="ILayoutElement"/>.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    /// <summary>The UI's dark ink, the colour of a new text.</summary>
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x2F, 0x3A);

    private readonly TextLayoutResult shown = new();
    private string textValue = string.Empty;
    private int fontSizeValue = 28;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflowValue = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflowValue = VerticalWrapMode.Truncate;
    private bool bestFit;
    private int minSize = 10;
    private int maxSize = 40;
    private float lineSpacingValue = 1f;
    private bool richText = true;
    private bool ellipsisValue;

    private TextSettings? settings;
    private LayoutKey shownKey;
    private LayoutKey measuredKey;
    private Vector2 measured;

    public Text() => color = Ink;

    public string text
    {
        get => textValue;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(value, textValue))
            {
                textValue = value;
                LayoutChanged();
            }
        }
    }

    /// <summary>In canvas units: the height of a line from the font's ascender to its descender.</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set => Set(ref fontSizeValue, value);
    }

    /// <summary>Where the block of lines sits in the rectangle, and each line in its width.</summary>
    public TextAnchor alignment
    {
        get => alignmentValue;
        set => Set(ref alignmentValue, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalOverflowValue;
        set => Set(ref horizontalOverflowValue, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalOverflowValue;
        set => Set(ref verticalOverflowValue, value);
    }

    /// <summary>Shrinks or grows the font, between the min and max sizes, to the largest size that fits the rectangle.</summary>
    public bool resizeTextForBestFit
    {
        get => bestFit;
        set => Set(ref bestFit, value);
    }

    public int resizeTextMinSize
    {
        get => minSize;
        set => Set(ref minSize, value);
    }

    public int resizeTextMaxSize
    {
        get => maxSize;
        set => Set(ref maxSize, value);
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set => Set(ref lineSpacingValue, value);
    }

    /// <summary>Reads &lt;color=#RRGGBB&gt; tags.</summary>
    public bool supportRichText
    {
        get => richText;
        set => Set(ref richText, value);
    }

    /// <summary>A text cut at the rectangle's edge ends in "…".</summary>
    public bool ellipsis
    {
        get => ellipsisValue;
        set => Set(ref ellipsisValue, value);
    }

    /// <summary>The font size the last layout used: <see cref="fontSize"/>, or the one best fit chose.</summary>
    public int shownFontSize => Layout().FontSize;

    public float minWidth => 0f;

    /// <summary>The width of the longest line, breaking only at "\n".</summary>
    public float preferredWidth => Measure().X;

    public float flexibleWidth => -1f;

    public float minHeight => 0f;

    /// <summary>The height of every line when wrapped at the rectangle's current width.</summary>
    public float preferredHeight => Measure().Y;

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;

    /// <summary>
    /// Whether the layout has measured this text (<see cref="LayoutUtility"/> notes it). Only then can its changes
    /// move anything; it stays set, so a text that left the layout may still mark its canvas, which costs one pass
    /// but never a stale layout.
    /// </summary>
    internal bool ReadByLayout { get; set; }

    /// <summary>How many times the text was laid out for drawing; a layout is reused until something changes.</summary>
    internal int LayoutRuns { get; private set; }

    private UiFonts Fonts => UiFonts.For(Engine);

    // Measured when read: the width does not depend on the rectangle, the height is read once the width is set.
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void Emit(UiEmitContext context)
    {
        if (textValue.Length == 0)
        {
            return;
        }

        var layout = Layout();
        if (layout.Glyphs.Count == 0)
        {
            return;
        }

        float scale = context.PixelScale(transform);
        context.Add(new UiDraw(UiDrawKind.Text, context.ToScreen(context.CanvasRect(rectTransform)), context.Faded(Color.white), textValue, layout.FontSize * scale)
        {
            Glyphs = layout.Glyphs,
            Fonts = Fonts.Fonts,
            GlyphScale = scale,
            Shadow = Shadow.Of(this, scale, context),
            Outline = Outline.Of(this, scale, context),
        });
    }

    /// <summary>The layout in the rectangle, in canvas units from its top left corner, y down.</summary>
    internal TextLayoutResult Layout()
    {
        var box = rectTransform.rect.size;
        var current = Settings();
        var key = new LayoutKey(textValue, current, box.X, box.Y, Fonts.Version);
        if (key != shownKey)
        {
            Fonts.Layout.Layout(textValue, current, box.X, box.Y, shown);
            shownKey = key;
            LayoutRuns++;
        }

        return shown;
    }

    private Vector2 Measure()
    {
        float width = rectTransform.rect.width;
        var current = Settings();
        var key = new LayoutKey(textValue, current, width, 0f, Fonts.Version);
        if (key != measuredKey)
        {
            measured = Fonts.Layout.PreferredSize(textValue, current, width);
            measuredKey = key;
        }

        return measured;
    }

    // The colour is a setting too: tags colour glyphs in the layout, the rest take the text's colour.
    private TextSettings Settings()
    {
        if (settings is null || settings.Color != color)
        {
            settings = new TextSettings
            {
                FontSize = fontSizeValue,
                Color = color,
                Anchor = alignmentValue,
                HorizontalOverflow = horizontalOverflowValue,
                VerticalOverflow = verticalOverflowValue,
                LineSpacing = lineSpacingValue,
                BestFit = bestFit,
                MinSize = minSize,
                MaxSize = maxSize,
                RichText = richText,
                Ellipsis = ellipsisValue,
            };
        }

        return settings;
    }

    // A text no layout has measured moves nothing: the pass that first measures it reads it as it is then.
    private void LayoutChanged()
    {
        if (ReadByLayout)
        {
            Canvas.LayoutInputChanged(transform);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            settings = null;
            LayoutChanged();
        }
    }

    private readonly record struct LayoutKey(string? Text, TextSettings? Settings, float Width, float Height, int FontsVersion);
}
