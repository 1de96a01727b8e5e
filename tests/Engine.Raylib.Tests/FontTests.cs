/*
 * Covers two parts of font loading: the set of characters to rasterise, and the search for a font
 * file. GlyphSet starts with a base set and reports through AddFrom whether a text made it grow.
 * FontLocator tries the requested path, then the known paths, then a scan of folders, and its
 * tests build small file trees in a temporary folder.
 */
using Engine.RaylibBackend;

namespace Marvek.Engine.Raylib.Tests;

public class GlyphSetTests
{
    [Fact]
    public void Starts_with_every_printable_ascii_and_latin1_character_and_no_controls()
    {
        var glyphs = new GlyphSet();

        Assert.All(Enumerable.Range(0x20, 0x7F - 0x20), c => Assert.True(glyphs.Contains(c), $"U+{c:X4} missing"));
        // The gap from 0x7F to 0x9F holds control codes, so the two ranges are checked apart.
        Assert.All(Enumerable.Range(0xA0, 0x100 - 0xA0), c => Assert.True(glyphs.Contains(c), $"U+{c:X4} missing"));
        Assert.False(glyphs.Contains('\n'));
        Assert.False(glyphs.Contains(0x7F));
    }

    [Theory]
    [InlineData("Gold: 1,250 Café – “ok”…", false)]
    [InlineData("line\nbreak\ttab", false)]
    [InlineData("驾校", true)]
    [InlineData("Ωmega", true)]
    public void Grows_only_for_characters_it_lacks(string text, bool grows)
    {
        var glyphs = new GlyphSet();
        var before = glyphs.Count;

        // The dash, curly quotes and ellipsis in the first row lie outside Latin-1 yet cause no
        // growth, so the starting set holds them too. Line breaks and tabs are ignored.
        Assert.Equal(grows, glyphs.AddFrom(text));
        Assert.Equal(grows, glyphs.Count > before);
        // The same text a second time must add nothing, otherwise a caller would see growth on
        // each call.
        Assert.False(glyphs.AddFrom(text));
    }

    [Fact]
    public void A_character_beyond_the_first_plane_is_one_glyph_not_two_halves()
    {
        var glyphs = new GlyphSet();
        var before = glyphs.Count;

        glyphs.AddFrom("🚗🚗");

        // The text is four UTF-16 units but one distinct code point, so the count rises by one.
        Assert.Equal(before + 1, glyphs.Count);
        Assert.True(glyphs.Contains(0x1F697));
        Assert.Contains(0x1F697, glyphs.ToArray());
    }
}

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("font-locator-").FullName;
    private readonly List<string> _log = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_requested_font_that_exists_is_used_without_a_word()
    {
        var requested = Touch("mine/Game.ttf");

        Assert.Equal(requested, FontLocator.Find(requested, [Touch("known.ttf")], [_root], _log.Add));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_requested_font_that_is_missing_is_logged_and_the_first_known_font_that_exists_is_used()
    {
        var missing = Path.Combine(_root, "nope.ttf");
        var known = Touch("fonts/Known.ttf");

        // The absent first entry is passed over without its own message; only the missing request
        // is logged.
        var found = FontLocator.Find(missing, [Path.Combine(_root, "absent.ttf"), known], [_root], _log.Add);

        Assert.Equal(known, found);
        Assert.Contains(missing, Assert.Single(_log));
    }

    [Fact]
    public void Without_known_fonts_the_scan_prefers_sans_faces_in_any_letter_case_and_depth()
    {
        Touch("a/Aegean.ttf");
        Touch("b/notes.txt");
        // The folder order and the name Aegean would both favour the other font, so only the
        // preference for sans faces can pick this one.
        var sans = Touch("z/deep/er/NotoSans-Regular.TTF");

        // The folder that does not exist comes first, so the scan must get past it to find
        // anything.
        Assert.Equal(sans, FontLocator.Find(null, [], [Path.Combine(_root, "missing-folder"), _root], _log.Add));
    }

    [Fact]
    public void Without_any_font_the_answer_is_none()
    {
        Touch("readme.txt");

        Assert.Null(FontLocator.Find(null, [Path.Combine(_root, "absent.ttf")], [_root], _log.Add));
    }

    private string Touch(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The files are empty, so these tests rely on paths and names only, not on font data.
        File.WriteAllBytes(path, []);
        return path;
    }
}
