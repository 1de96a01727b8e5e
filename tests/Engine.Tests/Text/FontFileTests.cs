/*
 * Tests the font reader on two installed fonts, first intact and then damaged. The intact ones are
 * checked for metrics, advance widths and agreement between their two character maps. For the
 * rest, helpers change copies of the font bytes at offsets found through the table directory, and
 * the reader must either throw a `FontFormatException` or, for scrambled maps, go on answering
 * lookups. `Subtables`, `RecordOf` and `U16` do the navigation that these edits rely on.
 */
using System.Buffers.Binary;
using Engine.Text;

namespace Marvek.Engine.Tests.Text;

public sealed class FontFileTests : EngineTestBase
{
    // Expected values below were read once from the installed files with fontTools.
    [Fact]
    public void HeaderTablesGiveTheFacesMetrics()
    {
        // The order is that of `Metrics`. Both fonts have fewer horizontal metrics than glyphs,
        // and in this format the remaining glyphs share the last advance.
        Assert.Equal((2048, 1901, -483, 0, 6238, 6253), Metrics(TestFonts.DejaVu));
        Assert.Equal((256, 267, -68, 0, 28492, 49382), Metrics(TestFonts.Droid));
    }

    [Theory]
    [InlineData("dejavu", 'A', 1401)]
    [InlineData("dejavu", 'W', 2025)]
    [InlineData("dejavu", ' ', 651)]
    [InlineData("dejavu", 0x2026, 2048)] // …
    [InlineData("dejavu", 0x1F600, 2135)] // outside the basic plane: only the format 12 map has it
    [InlineData("droid", 0x4E2D, 256)] // 中
    [InlineData("droid", 0xFF0C, 256)] // ，
    [InlineData("droid", ' ', 67)]
    [InlineData("droid", 0x10400, 163)]
    public void KnownGlyphsHaveTheirAdvanceWidths(string font, int codepoint, int advance)
    {
        var face = Face(font);

        Assert.True(face.HasGlyph(codepoint));
        Assert.Equal(advance, face.AdvanceWidth(codepoint));
    }

    // A missing codepoint draws as glyph 0 (.notdef), so it measures as that glyph.
    [Theory]
    [InlineData("dejavu", 0x4E2D, 1229)]
    [InlineData("dejavu", 0xE000, 1229)]
    [InlineData("droid", 'A', 256)]
    [InlineData("droid", -1, 256)]
    [InlineData("droid", 0x10FFFF, 256)]
    public void MissingGlyphsMeasureAsGlyphZero(string font, int codepoint, int advance)
    {
        // The cases include -1 and 0x10FFFF, so values outside or at the very end of the Unicode
        // range must also fall back to glyph 0 and not throw.
        var face = Face(font);

        Assert.False(face.HasGlyph(codepoint));
        Assert.Equal(advance, face.AdvanceWidth(codepoint));
    }

    [Theory]
    [InlineData("dejavu", 0x1F600)]
    [InlineData("droid", 0x10400)]
    public void TheFormat4MapAgreesWithTheFormat12MapOnTheWholeBasicPlane(string font, int beyondThePlane)
    {
        var full = Face(font);
        var basic = FontFile.Parse(WithoutFormat12(Bytes(font)), 0, font);

        // Stops after five differences, which keeps a failure message readable.
        var disagreeing = Enumerable.Range(0, 0x10000).Where(c => basic.GlyphIndex(c) != full.GlyphIndex(c)).Take(5).ToList();

        Assert.Empty(disagreeing);
        // Proves that the format 12 map was really out of use. Had it stayed active, the
        // comparison above would have set the same map against itself and passed for nothing.
        Assert.True(full.HasGlyph(beyondThePlane));
        Assert.False(basic.HasGlyph(beyondThePlane));
    }

    [Theory]
    [InlineData("empty", "the file header is truncated")]
    [InlineData("cut inside the directory", "the table directory is truncated")]
    [InlineData("cut inside the tables", "past the end of the")]
    [InlineData("not a font", "no TrueType or OpenType font")]
    [InlineData("no hmtx", "has no 'hmtx' table")]
    [InlineData("bad head magic", "table 'head' has the magic number")]
    [InlineData("hmtx shorter than its metrics", "table 'hmtx' is truncated")]
    [InlineData("no Unicode map", "table 'cmap' has no Unicode subtable")]
    [InlineData("format 12 groups past the table", "table 'cmap' is truncated")]
    [InlineData("no line height", "table 'hhea' gives a line height of 0")]
    public void DamagedFontsFailNamingTheFileAndTheTable(string damage, string message)
    {
        // `Damage` may write into the array it is given, so it gets a clone and the test font's
        // own bytes stay intact.
        var bytes = Damage(damage, (byte[])TestFonts.DejaVuBytes.Clone());

        var error = Assert.Throws<FontFormatException>(() => FontFile.Parse(bytes, 0, "broken.ttf"));

        Assert.StartsWith("font 'broken.ttf': ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AFaceASingleFontDoesNotHaveIsAClearError()
    {
        var error = Assert.Throws<FontFormatException>(() => FontFile.Parse(TestFonts.DejaVuBytes, 1, "one.ttf"));

        Assert.Equal("font 'one.ttf': has no face 1 (it holds 1)", error.Message);
    }

    [Fact]
    public void AFontCutShortAnywhereFailsWithAFontError()
    {
        var bytes = TestFonts.DroidBytes;
        // Finds where the last table ends. Cuts are measured from there because bytes after it may
        // be mere padding, whose loss need not be an error.
        var tablesEnd = TableNames(bytes).Max(tag => TestFonts.FindTable(bytes, tag) is var (offset, length) ? offset + length : 0);
        // The first cuts fall inside the 12-byte header, right after it, and inside the table
        // records; 12 + 16 * 5 - 1 = 91 is one byte short of the fifth record's end. Sixty evenly
        // spread cuts follow, and the last removes a single byte of table data.
        int[] lengths = [1, 4, 11, 12, 13, 12 + 16 * 5 - 1, .. Enumerable.Range(1, 60).Select(i => tablesEnd / 61 * i), tablesEnd - 1];

        foreach (var length in lengths)
        {
            // `Record.Exception` lets the assertion name the length that failed, along with the
            // wrong exception type or the lack of one.
            var error = Record.Exception(() => FontFile.Parse(bytes[..length], 0, "cut.ttf"));
            Assert.True(error is FontFormatException, $"cut to {length} bytes: {error?.GetType().Name ?? "no error"}");
        }
    }

    [Fact]
    public void ScrambledMapsFailWithAFontErrorOrLookUpSafely()
    {
        // The fixed seed repeats the same damage on each run, so the round number in a failure is
        // enough to find the case again.
        var random = new Random(7);
        var (cmap, _) = TestFonts.FindTable(TestFonts.DejaVuBytes, "cmap");
        for (var round = 0; round < 150; round++)
        {
            var bytes = (byte[])TestFonts.DejaVuBytes.Clone();
            // Up to six bytes change, all within the first 1200 of 'cmap', where the map's headers
            // begin.
            for (var k = 0; k < 6; k++)
                bytes[cmap + random.Next(1200)] = (byte)random.Next(256);

            var error = Record.Exception(() =>
            {
                var font = FontFile.Parse(bytes, 0, "scrambled.ttf");
                // Steps of 13 still reach across the whole Unicode range with about 85,700 lookups
                // a round. Lookups belong inside the recorded action, since a damaged map may pass
                // parsing and only matter here.
                for (var c = 0; c <= 0x10FFFF; c += 13)
                    font.AdvanceWidth(c);
            });

            Assert.True(error is null or FontFormatException, $"round {round}: {error}");
        }
    }

    private static (int, int, int, int, int, int) Metrics(FontFile f) =>
        (f.UnitsPerEm, f.Ascender, f.Descender, f.LineGap, f.NumberOfHMetrics, f.GlyphCount);

    private static FontFile Face(string font) => font == "dejavu" ? TestFonts.DejaVu : TestFonts.Droid;

    private static byte[] Bytes(string font) => font == "dejavu" ? TestFonts.DejaVuBytes : TestFonts.DroidBytes;

    // Moves every format 12 subtable to the Macintosh platform, which the reader passes over.
    private static byte[] WithoutFormat12(byte[] font)
    {
        var bytes = (byte[])font.Clone();
        foreach (var (record, subtable) in Subtables(bytes))
        {
            // A subtable starts with its format number and an encoding record with its platform
            // number. Only the record changes, so no offsets move.
            if (U16(bytes, subtable) == 12)
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(record), 1);
        }
        return bytes;
    }

    /// <summary>
    /// Returns a shorter copy for the cuts; the other cases change the given array in place and
    /// return it.
    /// </summary>
    private static byte[] Damage(string damage, byte[] bytes)
    {
        switch (damage)
        {
            case "empty":
                return [];
            case "cut inside the directory":
                // 40 bytes hold the 12-byte header, one 16-byte record and 12 bytes of the second.
                return bytes[..40];
            case "cut inside the tables":
                return bytes[..(bytes.Length / 2)];
            case "not a font":
                "abcd"u8.CopyTo(bytes);
                break;
            // Tags are case-sensitive, so the table's data stays but no lookup finds it.
            case "no hmtx":
                "hmtX"u8.CopyTo(bytes.AsSpan(RecordOf(bytes, "hmtx")));
                break;
            case "bad head magic":
                bytes.AsSpan(TestFonts.FindTable(bytes, "head").Offset + 12, 4).Clear();
                break;
            case "hmtx shorter than its metrics":
                // Sets the record's length field to 8 bytes, room for two metrics where the font
                // declares 6238.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(RecordOf(bytes, "hmtx") + 12), 8);
                break;
            case "no Unicode map":
                foreach (var (record, _) in Subtables(bytes))
                    BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(record), 1);
                break;
            case "format 12 groups past the table":
                // Overwrites the group count. At 12 bytes a group, this many would need about 200
                // MB.
                foreach (var (_, subtable) in Subtables(bytes).Where(s => U16(bytes, s.Subtable) == 12))
                    BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(subtable + 12), 0x00FFFFFF);
                break;
            case "no line height":
                // The font's line gap is already 0, so clearing these two brings the whole line
                // height to 0.
                bytes.AsSpan(TestFonts.FindTable(bytes, "hhea").Offset + 4, 4).Clear(); // ascender and descender
                break;
            default:
                throw new ArgumentException(damage);
        }
        return bytes;
    }

    // Each cmap encoding record and the subtable it points to, as offsets in the file.
    private static List<(int Record, int Subtable)> Subtables(byte[] bytes)
    {
        // The record count is at byte 2 of 'cmap' and the 8-byte records start at byte 4. Subtable
        // offsets count from the start of 'cmap', so its position is added. The list is complete
        // before callers edit the bytes.
        var (cmap, _) = TestFonts.FindTable(bytes, "cmap");
        return Enumerable.Range(0, U16(bytes, cmap + 2))
            .Select(i => cmap + 4 + 8 * i)
            .Select(record => (record, cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(record + 4))))
            .ToList();
    }

    private static IEnumerable<string> TableNames(byte[] bytes) =>
        Enumerable.Range(0, U16(bytes, 4)).Select(i => System.Text.Encoding.ASCII.GetString(bytes, 12 + 16 * i, 4));

    /// <summary>
    /// Gives the position of the 16-byte directory record, not of the table: the tag is at 0, the
    /// offset at 8 and the length at 12. Throws when the tag is missing.
    /// </summary>
    private static int RecordOf(byte[] bytes, string tag) =>
        Enumerable.Range(0, U16(bytes, 4)).Select(i => 12 + 16 * i).First(at => System.Text.Encoding.ASCII.GetString(bytes, at, 4) == tag);

    private static ushort U16(byte[] bytes, int at) => BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
}
