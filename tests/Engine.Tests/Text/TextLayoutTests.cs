/*
 * Lays out short Latin and Chinese texts with two real fonts and checks glyph positions,
 * anchoring, best-fit sizes, ellipses and preferred sizes, partly against numbers worked out from
 * the fonts' own units. xUnit builds a new instance per test case, so `_layout` is new each time,
 * while the parsed fonts behind it are shared. Several tests first ask PreferredSize at infinite
 * width how wide a sample is and then pass that width to Layout as the box, which puts the break
 * or cut at a known character. Fits lays a text out again at a fixed size to judge what best fit
 * chose.
 */
using Engine.Text;

namespace Marvek.Engine.Tests.Text;

public sealed class TextLayoutTests : EngineTestBase
{
    // Font units: DejaVu Sans is 1901 + 483 high, Droid Sans Fallback 267 + 68.
    private const float DejaVuHeight = 2384f;
    /// <summary>
    /// The font size spans ascent plus descent, so a length in font units becomes units * size /
    /// this height: at size 30 a Chinese glyph 256 units wide advances 256 * 30 / 335 = 22.93.
    /// </summary>
    private const float DroidHeight = 335f;

    private readonly TextLayout _layout = new(TestFonts.LatinAndChinese());

    [Fact]
    public void GlyphsAreMeasuredAsTheRasteriserScalesThemAndShareTheFirstFacesBaseline()
    {
        var settings = new TextSettings { FontSize = 30, LineSpacing = 1.5f };

        var result = _layout.Layout("A中\nW", settings, 500, 200);

        var (a, zhong, w) = (result.Glyphs[0], result.Glyphs[1], result.Glyphs[2]);
        // The baseline lies DejaVu's ascent below the line's top, 1901 * 30 / 2384 = 23.92. The
        // Chinese glyph's own ascent is 267 * 30 / 335 = 23.91, so its top moves down by about
        // 0.01 to stand on the same baseline.
        var baseline = 1901 * 30 / DejaVuHeight;
        Assert.Equal((0, 0f, 0f, 1401 * 30 / DejaVuHeight), (a.FaceIndex, a.X, a.Y, a.Advance));
        Assert.Equal(1, zhong.FaceIndex);
        Assert.Equal(a.Advance, zhong.X);
        Assert.Equal(256 * 30 / DroidHeight, zhong.Advance, 4);
        Assert.Equal(baseline - 267 * 30 / DroidHeight, zhong.Y, 4);
        Assert.Equal(baseline, result.Lines[0].Baseline, 4);
        // Lines are 30 * 1.5 = 45 apart, so 'W' starts at 45. Two lines prefer 90, which includes
        // the spacing of the last one.
        Assert.Equal((0f, 45f), (w.X, w.Y));
        Assert.Equal(90f, result.PreferredHeight);
    }

    [Fact]
    public void ACodepointNoFaceHasIsDrawnAsAQuestionMarkAndReportedOnce()
    {
        var warnings = new List<string>();
        var layout = new TextLayout(TestFonts.LatinAndChinese(warnings.Add));

        var result = layout.Layout("a\uE000b", new TextSettings { FontSize = 20 }, 500, 100);
        // U+E000 is a private use codepoint that neither font has. It comes up three times in two
        // calls on one layout, yet the list must end with a single warning.
        layout.Layout("\uE000\uE000", new TextSettings { FontSize = 20 }, 500, 100);

        Assert.Equal("a?b", TestFonts.GlyphText(result.Glyphs));
        Assert.Equal((0, 1087 * 20 / DejaVuHeight), (result.Glyphs[1].FaceIndex, result.Glyphs[1].Advance));
        Assert.Equal(["no font has U+E000; it is drawn as '?'"], warnings);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 1, 0)]
    [InlineData(TextAnchor.UpperRight, 2, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 1)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.MiddleRight, 2, 1)]
    [InlineData(TextAnchor.LowerLeft, 0, 2)]
    [InlineData(TextAnchor.LowerCenter, 1, 2)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void AnchorsPlaceEachLineAndTheBlockInTheBox(TextAnchor anchor, int column, int row)
    {
        var result = _layout.Layout("ab\ncdef 中", new TextSettings { FontSize = 20, Anchor = anchor }, 300, 200);

        Assert.Equal(row * 3 + column, (int)anchor); // templates store the number
        Assert.Equal(2, result.Lines.Count);
        for (var i = 0; i < 2; i++)
        {
            var line = result.Lines[i];
            // The column counts halves of the spare width: centre gives (300 - width) / 2, right
            // the whole 300 - width. The width is the line's own, so lines of different lengths
            // start at different X.
            Assert.Equal(column * (300 - line.Width) / 2, line.X, 3);
            // Rows share out the spare height of the whole block: two lines of 20 leave 160, so
            // the first top is 0, 80 or 160 and the second is 20 lower.
            Assert.Equal(row * (200 - 40) / 2f + i * 20, line.Top, 3);
            Assert.Equal(line.X, result.Glyphs[line.FirstGlyph].X, 3);
        }
    }

    [Fact]
    public void BestFitPicksTheLargestSizeAtWhichANumberStaysOnOneLineInTheBox()
    {
        var oneLine = new TextSettings { HorizontalOverflow = HorizontalWrapMode.Overflow };
        var width = _layout.PreferredSize("1234567890", oneLine with { FontSize = 30 }, float.PositiveInfinity).X;

        // The extra 0.01 keeps rounding from rejecting size 30 itself. Size 31 would be about a
        // thirtieth wider and miss the box, while a height of 100 would admit even 44, so the
        // width alone decides.
        var result = _layout.Layout("1234567890", oneLine with { BestFit = true, MinSize = 10, MaxSize = 44 }, width + 0.01f, 100);

        Assert.Equal(30, result.FontSize);
    }

    [Theory]
    [InlineData(200, 120)]
    [InlineData(90, 400)]
    [InlineData(400, 60)]
    public void BestFitPicksTheLargestSizeWhoseWrappedLinesFit(float boxWidth, float boxHeight)
    {
        const string text = "Upgrade the school cars to earn more per practice. 升级教练车，每次练车收入更高。";
        var settings = new TextSettings { BestFit = true, MinSize = 8, MaxSize = 80 };

        var size = _layout.Layout(text, settings, boxWidth, boxHeight).FontSize;

        // A size strictly between 8 and 80 shows that neither limit stopped the search. At the
        // maximum, the check below that one size more fails would prove nothing.
        Assert.InRange(size, 9, 79);
        Assert.True(Fits(text, size, boxWidth, boxHeight), $"size {size} does not fit");
        Assert.False(Fits(text, size + 1, boxWidth, boxHeight), $"size {size + 1} fits too");
    }

    [Theory]
    [InlineData(20, 10, 10)] // nothing fits: the smallest size
    [InlineData(5000, 5000, 44)]
    public void BestFitStaysWithinItsSizes(float boxWidth, float boxHeight, int expected)
    {
        // A box of 5000 by 5000 has room for far larger text, so the maximum of 44 is what stops
        // the growth.
        var settings = new TextSettings { BestFit = true, MinSize = 10, MaxSize = 44 };

        Assert.Equal(expected, _layout.Layout("Offline earnings +50%", settings, boxWidth, boxHeight).FontSize);
    }

    [Fact]
    public void ANumberCutAtTheBoxEdgeEndsInAnEllipsis()
    {
        var settings = new TextSettings { FontSize = 20, HorizontalOverflow = HorizontalWrapMode.Overflow, Ellipsis = true };
        // Five digits take 5 * 1303 = 6515 units. Three digits and the ellipsis need 5957 and fit;
        // four would need 7260, so two digits that fit by themselves give way.
        var width = _layout.PreferredSize("12345", settings, float.PositiveInfinity).X;

        var result = _layout.Layout("1234567890", settings, width, 100);

        // Five digits' room holds three digits and the ellipsis (1303 units each, the ellipsis 2048).
        Assert.Equal("123…", TestFonts.GlyphText(result.Glyphs));
        Assert.Equal(result.Glyphs[2].X + result.Glyphs[2].Advance, result.Glyphs[3].X, 4);
        Assert.True(result.Lines[0].Width <= width);
    }

    [Fact]
    public void TheLastLineKeptEndsInAnEllipsisWhenLinesBelowAreCutOff()
    {
        var settings = new TextSettings { FontSize = 20, Ellipsis = true };
        var width = _layout.PreferredSize("one two", settings, float.PositiveInfinity).X;

        // A height of 45 holds two lines of 20 but not a third, which would end at 60. The second
        // line gets the ellipsis because of the lines lost below it, not because it is too wide.
        // The whole text wraps to 80 / 20 = 4 lines.
        var result = _layout.Layout("one two three four five six", settings, width, 45);

        Assert.Equal(["one two", "three…"], TestFonts.LineTexts(result));
        Assert.True(result.Lines[1].Width <= width);
        Assert.Equal(80f, result.PreferredHeight); // the cut lines still count
    }

    [Fact]
    public void WithoutEllipsisTextOverflowsOrIsTruncatedSilently()
    {
        var oneLine = new TextSettings { FontSize = 20, HorizontalOverflow = HorizontalWrapMode.Overflow };
        // With nothing else set, text wraps at the box width and lines past its height are
        // dropped, as the two lines kept in a height of 45 show.
        var wrapped = new TextSettings { FontSize = 20 };
        var width = _layout.PreferredSize("12345", oneLine, float.PositiveInfinity).X;

        var overflowing = _layout.Layout("1234567890", oneLine, width, 100);
        var truncated = _layout.Layout("one two three four five six", wrapped, width, 45);

        Assert.Equal("1234567890", TestFonts.GlyphText(overflowing.Glyphs));
        Assert.True(overflowing.Lines[0].Width > width);
        Assert.Equal(2, truncated.Lines.Count);
        Assert.DoesNotContain(truncated.Glyphs, g => g.Codepoint == '…');
    }

    [Fact]
    public void PreferredSizeIsTheLongestUnwrappedLineByTheHeightAtTheGivenWidth()
    {
        var settings = new TextSettings { FontSize = 20, LineSpacing = 1.5f };
        // The width of "bbb" also holds "aaa" (1255 units a letter against 1300) but not both
        // words, so the wrapped text has three lines of 20 * 1.5 = 30 and the unwrapped text two.
        var narrow = _layout.PreferredSize("bbb", settings, float.PositiveInfinity).X;

        var wrapped = _layout.PreferredSize("aaa bbb\nc", settings, narrow);
        var unwrapped = _layout.PreferredSize("aaa bbb\nc", settings with { HorizontalOverflow = HorizontalWrapMode.Overflow }, narrow);

        // Both calls must report this width, (3765 + 651 + 3900) * 20 / 2384 = 69.77: the words
        // and the space between them count as one line even where the box would break them.
        var longest = (3 * 1255 + 651 + 3 * 1300) * 20 / DejaVuHeight;
        Assert.Equal(longest, wrapped.X, 3);
        Assert.Equal(90f, wrapped.Y);
        Assert.Equal(longest, unwrapped.X, 3);
        Assert.Equal(60f, unwrapped.Y);
    }

    [Fact]
    public void ARepeatedMeasureIsTheFreshOneForEveryTextSettingAndWidth()
    {
        var settings = new TextSettings { FontSize = 20 };
        // The asks pair up to differ in one input: first and second in font size, first and third
        // in width, third and fourth in overflow mode, first and last in text. An answer carried
        // over between them would show.
        var asks = new (string Text, TextSettings Settings, float Width)[]
        {
            ("aaa bbb", settings, 500f),
            ("aaa bbb", settings with { FontSize = 40 }, 500f),
            ("aaa bbb", settings, 40f),
            ("aaa bbb", settings with { HorizontalOverflow = HorizontalWrapMode.Overflow }, 40f),
            ("aaa", settings, 500f),
        };
        foreach (var ask in asks)
        {
            _layout.PreferredSize(ask.Text, ask.Settings, ask.Width);
        }

        foreach (var (text, asked, width) in asks)
        {
            // `with { }` makes an equal copy, so the match with a new layout's measure must not
            // depend on passing the same settings instance as before.
            var fresh = new TextLayout(TestFonts.LatinAndChinese()).PreferredSize(text, asked with { }, width);
            Assert.Equal(fresh, _layout.PreferredSize(text, asked with { }, width));
        }
    }

    [Fact]
    public void ALongMixedTextLaysOutWholeInsideItsBoxAndRelaysOutIntoTheSameResult()
    {
        const string text =
            "这位学员太胖了，坐不进车里！This student is too big to get into the car! 快速点击，帮他挤进去！" +
            "<color=#FF6FAEFF>Tap quickly to help them squeeze in!</color> 升级大门，校内能容纳更多学员。" +
            "Upgrade the gate so more students fit inside. 招募一位教练来帮你经营驾校吧！Recruit a coach!";
        var settings = new TextSettings { FontSize = 28, VerticalOverflow = VerticalWrapMode.Overflow };
        var result = new TextLayoutResult();

        _layout.Layout(text, settings, 300, 100, result);
        // The second call fills the same result object again, so the glyphs are copied first;
        // otherwise the comparison could set a list against itself.
        var first = result.Glyphs.ToList();
        _layout.Layout(text, settings, 300, 100, result);

        Assert.True(text.Length >= 200);
        Assert.Equal(first, result.Glyphs);
        var shown = TestFonts.GlyphText(result.Glyphs);
        // A space at a line break gets no glyph, so spaces are removed from both sides before
        // comparing. The colour tags must leave no glyphs either.
        Assert.Equal(Plain(text).Replace(" ", ""), shown.Replace(" ", ""));
        // The text has no '?' of its own, so one here would stand for a codepoint missing from
        // both fonts.
        Assert.DoesNotContain('?', shown);
        Assert.All(result.Glyphs, g => Assert.True(g.X + g.Advance <= 300.001f, $"'{char.ConvertFromUtf32(g.Codepoint)}' ends at {g.X + g.Advance}"));
        Assert.Equal(Enumerable.Range(0, result.Lines.Count).Select(i => i * 28f), result.Lines.Select(l => l.Top));
    }

    private static string Plain(string text) => text.Replace("<color=#FF6FAEFF>", "").Replace("</color>", "");

    /// <summary>
    /// Vertical overflow keeps the lines below the box in the result, so their count tells whether
    /// they fit; truncated text would seem to fit in height at too large a size. Counting one font
    /// size per line relies on the default line spacing.
    /// </summary>
    private bool Fits(string text, int size, float boxWidth, float boxHeight)
    {
        var settings = new TextSettings { FontSize = size, VerticalOverflow = VerticalWrapMode.Overflow };
        var result = _layout.Layout(text, settings, boxWidth, boxHeight);
        return result.Lines.Count * size <= boxHeight && result.Lines.All(l => l.Width <= boxWidth);
    }
}
