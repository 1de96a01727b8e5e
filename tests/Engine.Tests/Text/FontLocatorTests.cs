/*
 * Tests which font files the locator picks, in what order, and what it warns about. Some tests use
 * the fonts installed on this machine; others build a `FontLocator` from chosen files and folders
 * so that they control what can be found. Two go on to lay out text with the result, to see what
 * happens when a Chinese font, or any font, is missing.
 */
using Engine.Text;

namespace Marvek.Engine.Tests.Text;

public sealed class FontLocatorTests : EngineTestBase
{
    private readonly List<string> _warnings = [];

    [Fact]
    public void ThisMachineGetsDejaVuSansForLatinThenDroidSansFallbackForChinese()
    {
        _ = (TestFonts.DejaVu, TestFonts.Droid); // fails naming the package when one is not installed

        var fonts = FontLocator.ForThisSystem(_warnings.Add).Locate();

        Assert.Equal([(TestFonts.DejaVuPath, 0), (TestFonts.DroidPath, 0)], fonts.Faces.Select(f => (f.Path, f.FaceIndex)));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void AnOverrideFontComesFirst()
    {
        var custom = Path.Combine(Root, "custom.ttf");
        File.WriteAllBytes(custom, TestFonts.DejaVuBytes);

        var fonts = FontLocator.ForThisSystem(_warnings.Add).Locate(custom);

        // The override already covers Latin, so DejaVu is not added; Chinese still needs the Droid
        // font after it.
        Assert.Equal([custom, TestFonts.DroidPath], fonts.Faces.Select(f => f.Path));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void AMissingOverrideIsReportedAndTheSearchGoesOn()
    {
        var missing = Path.Combine(Root, "nowhere.ttf");

        var fonts = FontLocator.ForThisSystem(_warnings.Add).Locate(missing);

        Assert.Equal([TestFonts.DejaVuPath, TestFonts.DroidPath], fonts.Faces.Select(f => f.Path));
        Assert.Equal([$"font file '{missing}' not found; looking for a system font instead"], _warnings);
    }

    [Fact]
    public void TheFolderScanChecksWhatEachFontCoversAndPassesOverBrokenOnes()
    {
        // The locator is given only the outer "fonts" folder, so the files are found only if the
        // scan goes into subfolders.
        var folder = Directory.CreateDirectory(Path.Combine(Root, "fonts", "nested")).FullName;
        var broken = Path.Combine(folder, "ABrokenSans.ttf");
        File.WriteAllBytes(broken, [1, 2, 3, 4, 5, 6, 7, 8]);
        File.WriteAllBytes(Path.Combine(folder, "DroidSansFallbackFull.ttf"), TestFonts.DroidBytes); // a "Sans" name without Latin
        File.WriteAllBytes(Path.Combine(folder, "Plain.ttf"), TestFonts.DejaVuBytes);
        File.WriteAllText(Path.Combine(folder, "readme.txt"), "not a font");

        var fonts = new FontLocator([], [], [Path.Combine(Root, "fonts")], _warnings.Add).Locate();

        // "Plain.ttf" comes first though its name sorts last, because the Latin face leads
        // whatever the files are called. The text file causes no warning, as the single one is for
        // the broken font.
        Assert.Equal(["Plain.ttf", "DroidSansFallbackFull.ttf"], fonts.Faces.Select(f => Path.GetFileName(f.Path)));
        var warning = Assert.Single(_warnings);
        Assert.StartsWith($"font '{broken}' skipped: font '{broken}': ", warning);
    }

    [Fact]
    public void WithoutAChineseFaceLatinWorksAndOneLineSaysWhyChineseDoesNot()
    {
        var fonts = new FontLocator([new(TestFonts.DejaVuPath)], [], [], _warnings.Add).Locate();
        var layout = new TextLayout(fonts);
        var settings = new TextSettings { FontSize = 20 };

        var latin = layout.Layout("Upgrade the gate", settings, 500, 100);
        // Finding no Chinese font is not reported until text needs one. The second Chinese layout
        // below must not add another warning.
        Assert.Empty(_warnings);
        var chinese = layout.Layout("升级大门，", settings, 500, 100);
        layout.Layout("校内能容纳更多学员。", settings, 500, 100);

        Assert.Equal("Upgrade the gate", TestFonts.GlyphText(latin.Glyphs));
        Assert.Equal("?????", TestFonts.GlyphText(chinese.Glyphs));
        // Font size scales the line height, not the em: 2384 is DejaVu's ascender 1901 plus its
        // descent 483. An 'A' of 1401 units would be 1401 * 20 / 2384, about 11.75 wide.
        Assert.All(chinese.Glyphs, g => Assert.Equal(TestFonts.DejaVu.AdvanceWidth('?') * 20f / 2384, g.Advance, 4));
        var warning = Assert.Single(_warnings);
        Assert.Contains("no Chinese font", warning);
        Assert.Contains("fonts-droid-fallback", warning);
    }

    [Fact]
    public void WithoutAnyFontTextIsMeasuredWithFixedAdvances()
    {
        var fonts = new FontLocator([new(Path.Combine(Root, "missing.ttf"))], [], [Root], _warnings.Add).Locate();

        var result = new TextLayout(fonts).Layout("ab 中文\ncd", new TextSettings { FontSize = 20 }, 500, 100);

        Assert.True(fonts.IsBuiltIn);
        Assert.Single(_warnings);
        // At size 20 the built-in advances are 10 for Latin letters and the space, and 20 for
        // Chinese characters. The line break gives no glyph, so seven remain.
        Assert.Equal([10f, 10f, 10f, 20f, 20f, 10f, 10f], result.Glyphs.Select(g => g.Advance));
        Assert.All(result.Glyphs, g => Assert.Equal(FontSet.BuiltInFace, g.FaceIndex));
        Assert.Equal([0f, 20f], result.Lines.Select(l => l.Top));
    }
}
