/*
 * Tests how colour tags in text become glyph colours. Each test lays out a tagged string and
 * compares the text of the resulting glyphs, which shows the tags that were taken out or kept, and
 * then in most cases the colour of each glyph.
 */
using Engine;
using Engine.Text;

namespace Marvek.Engine.Tests.Text;

public sealed class RichTextTests : EngineTestBase
{
    private static readonly Color Ink = Color.FromBytes(0x2B, 0x2F, 0x3A);
    private static readonly Color Red = new(1, 0, 0);
    private static readonly TextSettings Settings = new() { FontSize = 20, Color = Ink };

    private readonly TextLayout _layout = new(TestFonts.LatinAndChinese());

    [Fact]
    public void ColourTagsColourTheirGlyphsAndNest()
    {
        var result = _layout.Layout("a<color=#FF0000>b<color=#00ff0080>中</color>d</color>e", Settings, 500, 100);

        Assert.Equal("ab中de", TestFonts.GlyphText(result.Glyphs));
        // A closing tag returns to the enclosing colour, so "d" is red again. Eight digits add
        // alpha: 80 in hex is 128.
        Assert.Equal([Ink, Red, Color.FromBytes(0, 255, 0, 128), Red, Ink], result.Glyphs.Select(g => g.Color));
    }

    [Fact]
    public void AColourInDoubleQuotesColoursLikeABareOne()
    {
        var result = _layout.Layout("a<color=\"#FF0000\">b</color>c", Settings, 500, 100);

        Assert.Equal("abc", TestFonts.GlyphText(result.Glyphs));
        Assert.Equal([Ink, Red, Ink], result.Glyphs.Select(g => g.Color));
    }

    [Theory]
    [InlineData("<color=\"#FF0000>x</color>")]
    [InlineData("<color=#FF0000\">x</color>")]
    [InlineData("<color=#FF00>x</color>")]
    [InlineData("<color=#FF0000 >x</color>")]
    [InlineData("<color=#GG0000>x</color>")]
    [InlineData("<colour=#FF0000>x</colour>")]
    [InlineData("<color=red>x</color>")]
    [InlineData("x</color>")]
    [InlineData("<color=#FF0000>x")]
    [InlineData("<b>x</b> < >")]
    public void MalformedOrUnknownTagsStayAsTheyAreWritten(string text)
    {
        // At 2000 wide even the longest of these strings stays on one line, so wrapping cannot
        // affect the comparison.
        var result = _layout.Layout(text, Settings, 2000, 100);

        Assert.Equal(text, TestFonts.GlyphText(result.Glyphs));
        Assert.All(result.Glyphs, g => Assert.Equal(Ink, g.Color));
    }

    [Fact]
    public void AnUnclosedTagStaysLiteralWhileAPairInsideItStillColours()
    {
        var result = _layout.Layout("<color=#FF0000>a<color=#0000FF>b</color>", Settings, 2000, 100);

        // The only closing tag pairs with the nearest opening one, which leaves the first as plain
        // text. Just the last glyph, "b", turns blue.
        Assert.Equal("<color=#FF0000>ab", TestFonts.GlyphText(result.Glyphs));
        Assert.Equal(new Color(0, 0, 1), result.Glyphs[^1].Color);
        Assert.All(result.Glyphs.SkipLast(1), g => Assert.Equal(Ink, g.Color));
    }

    [Fact]
    public void WithRichTextOffTagsAreText()
    {
        const string text = "<color=#FF0000>x</color>";

        // `with` makes a changed copy, so the shared settings keep rich text on for the other
        // tests.
        var result = _layout.Layout(text, Settings with { RichText = false }, 2000, 100);

        Assert.Equal(text, TestFonts.GlyphText(result.Glyphs));
    }
}
