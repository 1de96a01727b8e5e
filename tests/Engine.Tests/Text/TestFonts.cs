using System.Buffers.Binary;
using System.Text;
using Engine.Text;

namespace Marvek.Engine.Tests.Text;

/// <summary>
/// The two real fonts the text tests measure with, read once. A missing font fails the test with the package
/// that installs it: these tests check the metrics the window really draws with, so they never skip.
/// </summary>
public static class TestFonts
{
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DroidPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    private static readonly Lazy<byte[]> DejaVuData = new(() => Read(DejaVuPath, "fonts-dejavu-core"));
    private static readonly Lazy<byte[]> DroidData = new(() => Read(DroidPath, "fonts-droid-fallback"));
    private static readonly Lazy<FontFile> DejaVuFace = new(() => FontFile.Parse(DejaVuBytes, 0, DejaVuPath));
    private static readonly Lazy<FontFile> DroidFace = new(() => FontFile.Parse(DroidBytes, 0, DroidPath));

    public static byte[] DejaVuBytes => DejaVuData.Value;

    public static byte[] DroidBytes => DroidData.Value;

    public static FontFile DejaVu => DejaVuFace.Value;

    public static FontFile Droid => DroidFace.Value;

    /// <summary>The set the game uses on this machine: Latin from DejaVu Sans, Chinese from Droid Sans Fallback.</summary>
    public static FontSet LatinAndChinese(Action<string>? warn = null) => new([DejaVu, Droid], warn ?? NoWarning);

    public static void NoWarning(string message) => Assert.Fail($"unexpected warning: {message}");

    /// <summary>The text of glyphs, one string per line.</summary>
    public static string[] LineTexts(TextLayoutResult result) =>
        result.Lines.Select(line => GlyphText(result.Glyphs.Skip(line.FirstGlyph).Take(line.GlyphCount))).ToArray();

    public static string GlyphText(IEnumerable<PositionedGlyph> glyphs) =>
        string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));

    /// <summary>Where a table of a single font starts and how long it is, read straight from the directory.</summary>
    public static (int Offset, int Length) FindTable(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            if (Encoding.ASCII.GetString(record[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        throw new InvalidOperationException($"the test font has no '{tag}' table");
    }

    private static byte[] Read(string path, string package)
    {
        if (!File.Exists(path))
            Assert.Fail($"the text tests need {path}: install the Debian package {package}");
        return File.ReadAllBytes(path);
    }
}
