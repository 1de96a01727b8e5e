namespace Engine.Text;

/// <summary>
/// The metrics of one face of a TrueType or OpenType font (.ttf, .otf, or one face of a .ttc collection):
/// what layout needs to measure text exactly as the window's rasteriser will draw it. Values are in font
/// units; <see cref="ScaleForPixelHeight"/> turns them into pixels.
/// </summary>
public sealed class FontFile
{
    private const uint HeadMagic = 0x5F0F3CF5;

    private readonly CharacterMap _map;
    private readonly ushort[] _advances;

    private FontFile(string path, int faceIndex, FontDirectory directory)
    {
        Path = path;
        FaceIndex = faceIndex;
        UnitsPerEm = ReadUnitsPerEm(directory.Require("head"));
        GlyphCount = ReadGlyphCount(directory.Require("maxp"));
        var hhea = directory.Require("hhea");
        hhea.Require(0, 36);
        Ascender = hhea.I16(4);
        Descender = hhea.I16(6);
        LineGap = hhea.I16(8);
        if (Ascender - Descender <= 0)
            throw hhea.Fail($"gives a line height of {Ascender - Descender} (ascender {Ascender}, descender {Descender})");
        _advances = ReadAdvances(directory.Require("hmtx"), hhea.U16(34), GlyphCount, hhea);
        _map = CharacterMap.Read(directory.Require("cmap"));
    }

    /// <summary>The file (or name) the face was read from, as given.</summary>
    public string Path { get; }

    /// <summary>Which face of a collection this is; 0 for a single font.</summary>
    public int FaceIndex { get; }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Below the baseline, so negative in every normal font.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int GlyphCount { get; }

    public int NumberOfHMetrics => _advances.Length;

    /// <summary>Reads a face from a file. Throws <see cref="FontFormatException"/> for a damaged font, and the file system's errors.</summary>
    public static FontFile Load(string path, int faceIndex = 0) => Parse(File.ReadAllBytes(path), faceIndex, path);

    /// <summary>Reads a face from font bytes; <paramref name="name"/> is how errors name them.</summary>
    public static FontFile Parse(byte[] data, int faceIndex = 0, string name = "(bytes)") =>
        new(name, faceIndex, FontDirectory.Read(data, faceIndex, name));

    /// <summary>How many faces the bytes hold: a collection's count, 1 for a single font.</summary>
    public static int FaceCount(byte[] data, string name = "(bytes)") => FontDirectory.FaceCount(data, name);

    /// <summary>
    /// One face of a collection written as a standalone font, for loaders that read only the face at the
    /// start of a file. A single font's face 0 comes back as an equivalent copy.
    /// </summary>
    public static byte[] ExtractFace(byte[] data, int faceIndex, string name = "(bytes)") =>
        FaceWriter.Write(data, FontDirectory.Read(data, faceIndex, name));

    public int GlyphIndex(int codepoint)
    {
        var glyph = _map.GlyphIndex(codepoint);
        return glyph < GlyphCount ? glyph : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The advance of the codepoint's glyph; a missing codepoint has the advance of glyph 0, as it draws.</summary>
    public int AdvanceWidth(int codepoint) => GlyphAdvance(GlyphIndex(codepoint));

    /// <summary>Glyphs past the metrics table share its last advance (how monospaced tails are stored).</summary>
    public int GlyphAdvance(int glyph) => _advances[Math.Clamp(glyph, 0, _advances.Length - 1)];

    /// <summary>Font units to pixels for text <paramref name="pixelHeight"/> high from ascender to descender.</summary>
    public float ScaleForPixelHeight(float pixelHeight) => pixelHeight / (Ascender - Descender);

    private static int ReadUnitsPerEm(FontTable head)
    {
        head.Require(0, 54);
        if (head.U32(12) != HeadMagic)
            throw head.Fail($"has the magic number 0x{head.U32(12):X8} instead of 0x{HeadMagic:X8}");
        var unitsPerEm = head.U16(18);
        if (unitsPerEm is < 16 or > 16384)
            throw head.Fail($"gives {unitsPerEm} units per em");
        return unitsPerEm;
    }

    private static int ReadGlyphCount(FontTable maxp)
    {
        var count = maxp.U16(4);
        if (count == 0)
            throw maxp.Fail("counts no glyphs");
        return count;
    }

    private static ushort[] ReadAdvances(FontTable hmtx, int metricCount, int glyphCount, FontTable hhea)
    {
        if (metricCount == 0 || metricCount > glyphCount)
            throw hhea.Fail($"counts {metricCount} horizontal metrics for {glyphCount} glyphs");
        hmtx.Require(0, metricCount * 4L);
        var advances = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
            advances[i] = hmtx.U16(i * 4);
        return advances;
    }
}
