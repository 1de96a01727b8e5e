/*
 * Checks where wrapped text breaks for Latin, Chinese and mixed text, explicit newlines and empty
 * text. The wrapping cases measure a sample on one line, use that width as the box and compare the
 * lines, which LineTexts rebuilds from glyphs. Spaces dropped at a break are therefore missing
 * from the expected texts too.
 */
using Engine.Text;

namespace Marvek.Engine.Tests.Text;

public sealed class TextWrapTests : EngineTestBase
{
    private static readonly TextSettings Settings = new() { FontSize = 20, VerticalOverflow = VerticalWrapMode.Overflow };

    private readonly TextLayout _layout = new(TestFonts.LatinAndChinese());

    // The box is exactly as wide as `widthOf` laid out on one line; lines are joined by "|".
    [Theory]
    [InlineData("the quick brown fox", "brown fox", "the quick|brown fox")]
    [InlineData("aaa   bbb ccc", "bbb", "aaa|bbb|ccc")]
    [InlineData("  ab cd", "  ab", "  ab|cd")]
    [InlineData("  abcdef", "  ab", "  ab|cde|f")]
    [InlineData("招募一位教练来帮你经营驾校吧", "招募一位教", "招募一位教|练来帮你经|营驾校吧")]
    [InlineData("快速点击，帮他挤进去！", "快速点击", "快速点|击，帮他|挤进去！")]
    [InlineData("好，好", "好", "好|，|好")]
    [InlineData("mmmm，", "mmmm", "mmm|m，")]
    [InlineData("点击（帮助）", "点击（", "点击|（帮|助）")]
    [InlineData("练车收入 Practice income", "练车收入 Practice", "练车收入 Practice|income")]
    [InlineData("升级Gate大门", "升级Ga", "升级|Gate|大门")]
    [InlineData("mmmmmmmmmm", "mmmm", "mmmm|mmmm|mm")]
    [InlineData("go mmmmmm", "mmmm", "go|mmmm|mm")]
    [InlineData("ab\ncd", "abcdef", "ab|cd")]
    [InlineData("ab\r\ncd", "abcdef", "ab|cd")]
    [InlineData("a\n\nb", "abc", "a||b")]
    [InlineData("a\n", "abc", "a|")]
    public void LinesBreakWhereAReaderExpects(string text, string widthOf, string expected)
    {
        // Punctuation explains the uneven breaks. Four characters of "快速点击，" fit, but the comma
        // should not begin a line, so 击 moves down with it. In "好，好" the box holds one character,
        // so the comma has to stand alone. A Latin word is split when it is wider than the whole
        // box.
        var width = _layout.PreferredSize(widthOf, Settings, float.PositiveInfinity).X;

        var result = _layout.Layout(text, Settings, width, 100);

        Assert.Equal(expected, string.Join("|", TestFonts.LineTexts(result)));
        Assert.All(result.Lines, line => Assert.True(line.Width <= width + 0.001f, $"a line is {line.Width} wide in {width}"));
    }

    [Fact]
    public void WithoutWrappingOnlyNewlinesBreak()
    {
        var settings = Settings with { HorizontalOverflow = HorizontalWrapMode.Overflow };

        var result = _layout.Layout("the quick brown fox\njumps", settings, 10, 100);

        Assert.Equal(["the quick brown fox", "jumps"], TestFonts.LineTexts(result));
    }

    [Fact]
    public void AnEmptyTextHasNoLines()
    {
        // Empty text gives no line at all, whereas "a\n" above gives an empty second line.
        var result = _layout.Layout("", Settings, 100, 100);

        Assert.Empty(result.Lines);
        Assert.Equal(0f, result.PreferredHeight);
    }
}
