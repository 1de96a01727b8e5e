/*
 * Tests reading and extracting single faces from a font collection. `Collection` joins the two
 * test fonts into one in-memory collection, with DejaVu as face 0 and Droid as face 1. The tests
 * parse or extract a face from it and compare the result with the separately loaded font through
 * `AssertSameFace`. Extracted files are also checked as files, by table contents, alignment and
 * checksum.
 */
using System.Buffers.Binary;
using Engine.Text;

namespace Marvek.Engine.Tests.Text;

public sealed class FontCollectionTests : EngineTestBase
{
    /// <summary>
    /// Mixes codepoints that only one of the fonts has, such as 'A' (missing in Droid) and 0x4E2D
    /// (missing in DejaVu), so that swapped faces would show. The last two lie beyond the basic
    /// plane.
    /// </summary>
    private static readonly int[] Sample = ['A', 'W', ' ', '?', 0x2026, 0x4E2D, 0x9A7E, 0xFF0C, 0x3002, 0x1F600, 0x10400];

    private readonly byte[] _collection = Collection(TestFonts.DejaVuBytes, TestFonts.DroidBytes);

    [Fact]
    public void EachFaceOfACollectionReadsAsItsOwnFont()
    {
        Assert.Equal(2, FontFile.FaceCount(_collection));
        Assert.Equal(1, FontFile.FaceCount(TestFonts.DejaVuBytes));

        AssertSameFace(TestFonts.DejaVu, FontFile.Parse(_collection, 0));
        AssertSameFace(TestFonts.Droid, FontFile.Parse(_collection, 1));
    }

    [Fact]
    public void AnExtractedFaceIsAStandaloneCopyOfThatFace()
    {
        var extracted = FontFile.ExtractFace(_collection, 1);

        Assert.Equal(1, FontFile.FaceCount(extracted));
        AssertSameFace(TestFonts.Droid, FontFile.Parse(extracted));
        foreach (var tag in new[] { "head", "hhea", "hmtx", "maxp", "cmap", "glyf", "loca", "name", "post" })
        {
            var (offset, length) = TestFonts.FindTable(extracted, tag);
            var (originalOffset, originalLength) = TestFonts.FindTable(TestFonts.DroidBytes, tag);
            Assert.Equal(originalLength, length);
            // Tables in a font file start on four-byte boundaries.
            Assert.Equal(0, offset % 4);
            if (tag != "head") // its checksum adjustment is rewritten for the new file
                Assert.True(extracted.AsSpan(offset, length).SequenceEqual(TestFonts.DroidBytes.AsSpan(originalOffset, length)), tag);
        }
        // The font format sets the adjustment in 'head' so that the 32-bit sum of the whole file
        // comes to this constant. A wrong byte or a stale adjustment would change the sum.
        Assert.Equal(0xB1B0AFBA, WholeFileChecksum(extracted));
    }

    [Fact]
    public void ExtractingTheFaceOfASingleFontGivesAnEquivalentFont()
    {
        var extracted = FontFile.ExtractFace(TestFonts.DejaVuBytes, 0);

        AssertSameFace(TestFonts.DejaVu, FontFile.Parse(extracted));
        Assert.Equal(0xB1B0AFBA, WholeFileChecksum(extracted));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void AFaceOutsideTheCollectionIsAClearError(int face)
    {
        // Faces count from 0, so 2 is one past the end of this pair.
        var error = Assert.Throws<FontFormatException>(() => FontFile.ExtractFace(_collection, face, "pair.ttc"));

        Assert.Equal($"font 'pair.ttc': has no face {face} (it holds 2)", error.Message);
    }

    [Fact]
    public void ACollectionHeaderCutShortIsAClearError()
    {
        // A header for two fonts takes 12 + 4 * 2 = 20 bytes, and face 1's entry starts at byte
        // 16, so 14 bytes cut it off entirely.
        var error = Assert.Throws<FontFormatException>(() => FontFile.Parse(_collection[..14], 1, "cut.ttc"));

        Assert.Contains("font 'cut.ttc': the file header is truncated", error.Message);
    }

    private static void AssertSameFace(FontFile expected, FontFile actual)
    {
        Assert.Equal(
            (expected.UnitsPerEm, expected.Ascender, expected.Descender, expected.NumberOfHMetrics, expected.GlyphCount),
            (actual.UnitsPerEm, actual.Ascender, actual.Descender, actual.NumberOfHMetrics, actual.GlyphCount));
        Assert.Equal(Sample.Select(expected.AdvanceWidth), Sample.Select(actual.AdvanceWidth));
        Assert.Equal(Sample.Select(expected.HasGlyph), Sample.Select(actual.HasGlyph));
    }

    // A collection made the way font tools make one: a header listing where each face's directory starts,
    // then each font's bytes, with its table offsets counted from the start of the collection.
    private static byte[] Collection(params byte[][] fonts)
    {
        var starts = new int[fonts.Length];
        // The first font starts right after the padded header: for two fonts, at byte 20.
        var size = Padded(12 + 4 * fonts.Length);
        for (var i = 0; i < fonts.Length; i++)
        {
            starts[i] = size;
            size += Padded(fonts[i].Length);
        }
        var bytes = new byte[size];
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)fonts.Length);
        for (var i = 0; i < fonts.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 4 * i), (uint)starts[i]);
            fonts[i].CopyTo(bytes, starts[i]);
            var tables = BinaryPrimitives.ReadUInt16BigEndian(fonts[i].AsSpan(4));
            for (var t = 0; t < tables; t++)
            {
                // Each 16-byte table record holds its offset at byte 8. An offset of 300 in a font
                // placed at 20 becomes 320; left alone, it would point into the wrong place.
                var offset = bytes.AsSpan(starts[i] + 12 + 16 * t + 8, 4);
                BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)starts[i]);
            }
        }
        return bytes;
    }

    /// <summary>
    /// Adds the file up as big-endian 32-bit words, wrapping on overflow. The length must be a
    /// multiple of four, or the last read throws.
    /// </summary>
    private static uint WholeFileChecksum(byte[] font)
    {
        uint sum = 0;
        for (var i = 0; i < font.Length; i += 4)
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(i)));
        return sum;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 becomes 8, and 8 stays 8.
    /// </summary>
    private static int Padded(int length) => (length + 3) & ~3;
}
