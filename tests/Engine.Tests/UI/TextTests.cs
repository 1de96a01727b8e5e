/*
 * Checks the text component against the engine's own text layout: each comparison runs the layout
 * directly with settings copied from the label and expects the same glyphs, sizes or font size
 * from the component. Layout happens in canvas units, and the canvas scale is applied when the
 * text is drawn, so tests change the screen size to tell the two apart. A step has to run before
 * the draw list or a fitted box is read. The label's count of layout runs shows when a kept layout
 * is reused.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Marvek.Engine.Tests.Text;

namespace Marvek.Engine.Tests.UI;

using Text = global::Engine.UI.Text;

/// <summary>Texts measured with the real Latin and Chinese faces, on the 720 x 1280 canvas at scale 1 unless a test rescales it.</summary>
public sealed class TextTests : UiCanvasTest
{
    private const string Mixed = "驾校 Driving School: 升级大门，校内能容纳更多学员。";

    private readonly FontSet fonts = TestFonts.LatinAndChinese();

    /// <summary>
    /// The same font set goes to the engine and to the expected layouts, so glyphs can be compared
    /// directly and the draw can be checked for that very instance.
    /// </summary>
    public TextTests() => UiFonts.For(Engine).Fonts = fonts;

    [Fact]
    public void TheTextDraws_EngineTextsLayoutInCanvasUnits_ScaledToPixelsByTheCanvas()
    {
        // 540 x 960 against a 720 x 1280 canvas gives a scale of 0.75, which keeps pixels and
        // canvas units distinguishable in the checks.
        Engine.SetScreenSize(540, 960);
        var label = NewText(Mixed, 300, 120);
        label.alignment = TextAnchor.MiddleCenter;
        var expected = new TextLayout(fonts).Layout(Mixed, Settings(label), 300, 120);

        Step();

        var draw = Assert.Single(Engine.DrawList.Ui);
        Assert.Equal(UiDrawKind.Text, draw.Kind);
        // The glyphs stay in unscaled canvas units; the scale travels beside them in GlyphScale.
        Assert.Equal(expected.Glyphs, draw.Glyphs);
        Assert.Same(fonts, draw.Fonts);
        Assert.Equal(0.75f, draw.GlyphScale, 4);
        Assert.Equal(28 * 0.75f, draw.FontSize, 3);
        // The 300 x 120 unit box, centred on the 540 x 960 screen at 0.75 pixels per unit.
        Assert.Equal(new ScreenRect(157.5f, 435f, 225f, 90f), draw.Rect);
    }

    [Fact]
    public void MeasuringIsInCanvasUnits_TheWindowsSizeDoesNotChangeIt()
    {
        var label = NewText(Mixed, 300, 120);
        var expected = new TextLayout(fonts).PreferredSize(Mixed, Settings(label), 300);
        Step();
        // Copied, so that the next frame's drawing cannot alter what is compared later.
        var atScaleOne = Engine.DrawList.Ui[0].Glyphs!.ToArray();
        int layouts = label.LayoutRuns;

        Engine.SetScreenSize(1080, 1920);
        Step();

        Assert.Equal((expected.X, expected.Y), (label.preferredWidth, label.preferredHeight));
        Assert.Equal(atScaleOne, Engine.DrawList.Ui[0].Glyphs);
        Assert.Equal(1.5f, Engine.DrawList.Ui[0].GlyphScale, 4);
        // A new scale alone, here from 1 to 1.5, must not cost another layout.
        Assert.Equal(layouts, label.LayoutRuns);
    }

    [Fact]
    public void AFitterSizesTheBoxToTheTexts_PreferredSize_WrappedAtTheBoxsWidth()
    {
        var label = NewText("Upgrade the gate so more students fit inside.", 200, 10);
        label.fontSize = 20;
        var fitter = label.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // A snapshot of the label's properties, so it has to be taken after the font size is set.
        var settings = Settings(label);
        var layout = new TextLayout(fonts);

        Step();

        var wrapped = layout.PreferredSize(label.text, settings, 200);
        // Guards the test itself: a line is 20 high at this size, so 60 means at least three lines
        // and the wrapping really matters.
        Assert.True(wrapped.Y >= 60f, "the sentence takes several lines at 200 units");
        Assert.Equal(wrapped.Y, label.rectTransform.rect.height);
        Assert.Equal(wrapped.Y, LayoutUtility.GetPreferredHeight(label.rectTransform));
        // The preferred width is that of the unwrapped text, hence the unlimited width here,
        // although the height is measured at 200.
        Assert.Equal(layout.PreferredSize(label.text, settings, float.PositiveInfinity).X, LayoutUtility.GetPreferredWidth(label.rectTransform));

        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Step();

        // With the width fitted too, the box grows to the whole sentence and the height falls back
        // to one line.
        Assert.Equal(20f, label.rectTransform.rect.height);
    }

    [Fact]
    public void TheLayoutIsKept_UntilTheText_ASetting_TheFontsOrTheBoxsSizeChange()
    {
        var label = NewText(Mixed, 300, 120);
        var runs = new List<int>();
        void After(Action change)
        {
            change();
            // Two frames, so that a text laid out anew in each frame would add two to the count
            // and not one.
            Step(2);
            runs.Add(label.LayoutRuns);
        }

        After(() => { });
        After(() => label.rectTransform.anchoredPosition = new Vector2(40, 40));
        After(() => label.text = Mixed);
        After(() => label.fontSize = 28);
        After(() => label.text = "Another text");
        // A colour counts as a real change here: it takes the count from 2 to 3, though no size
        // depends on it.
        After(() => label.color = Color.red);
        After(() => label.lineSpacing = 1.2f);
        After(() => label.rectTransform.sizeDelta = new Vector2(310, 120));
        After(() => UiFonts.For(Engine).Fonts = TestFonts.LatinAndChinese());

        // Moving it, and setting what it already has, keep the layout; every real change makes one new layout.
        Assert.Equal([1, 1, 1, 1, 2, 3, 4, 5, 6], runs);
    }

    [Theory]
    [InlineData("1.23K", 44, 44)]
    [InlineData("123,456,789,012", 23, 43)]
    public void BestFit_PicksEngineTextsSizeForTheBox_AndDrawsAtIt(string number, int smallest, int largest)
    {
        Engine.SetScreenSize(540, 960);
        var label = NewText(number, 180, 56);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 22;
        label.resizeTextMaxSize = 44;
        var fitted = new TextLayout(fonts).Layout(number, Settings(label), 180, 56);

        Step();

        Assert.Equal(fitted.FontSize, label.shownFontSize);
        Assert.InRange(label.shownFontSize, smallest, largest);
        Assert.Equal(label.shownFontSize * 0.75f, Engine.DrawList.Ui[0].FontSize, 3);
    }

    [Fact]
    public void OutlineAndShadow_AreHandedOverInPixels_FadedWithTheText()
    {
        Engine.SetScreenSize(540, 960);
        var label = NewText("+1.5K", 200, 60);
        label.sceneObject.AddComponent<Outline>();
        // The distance is in canvas units with y upwards. At scale 0.75 and with screen y
        // downwards, (2, -4) arrives as (1.5, 3).
        label.sceneObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -4f);
        label.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        Step();

        var draw = Assert.Single(Engine.DrawList.Ui);
        Assert.Equal(new UiOutline(Text.Ink.WithAlpha(0.5f), 1.5f), draw.Outline);
        Assert.Equal(new UiShadow(new Color(0f, 0f, 0f, 0.125f), new Vector2(1.5f, 3f)), draw.Shadow);
        Assert.Equal(0.5f, draw.Color.a);
    }

    [Fact]
    public void AnEmptyText_DrawsNothing()
    {
        NewText(string.Empty, 200, 60);

        Step();

        Assert.Empty(Engine.DrawList.Ui);
    }

    /// <summary>
    /// Runs no step, so a test can set further properties before the first layout. The font size is
    /// left at the component's default, which the drawing test expects to be 28.
    /// </summary>
    private Text NewText(string text, float width, float height)
    {
        var label = Box(Canvas.transform, "Label", width, height).sceneObject.AddComponent<Text>();
        label.text = text;
        return label;
    }

    // What the text's properties mean in Engine.Text's terms, written out independently of the component.
    private static TextSettings Settings(Text label) => new()
    {
        FontSize = label.fontSize,
        Color = label.color,
        Anchor = label.alignment,
        HorizontalOverflow = label.horizontalOverflow,
        VerticalOverflow = label.verticalOverflow,
        LineSpacing = label.lineSpacing,
        BestFit = label.resizeTextForBestFit,
        MinSize = label.resizeTextMinSize,
        MaxSize = label.resizeTextMaxSize,
        RichText = label.supportRichText,
        Ellipsis = label.ellipsis,
    };
}
