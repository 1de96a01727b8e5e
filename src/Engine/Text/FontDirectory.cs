namespace Engine.Text;

/// <summary>A table of one face as its directory lists it; the offset counts from the start of the file.</summary>
internal readonly record struct TableRecord(string Tag, uint Checksum, int Offset, int Length);

/// <summary>
/// The table directory of one face of a font file: a plain .ttf/.otf, or one face of a .ttc collection,
/// whose faces' directories start at the offsets listed in its header.
/// </summary>
internal sealed class FontDirectory
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint TrueTypeVersion = 0x00010000;
    private const uint OpenTypeCffTag = 0x4F54544F; // "OTTO"
    private const uint AppleTrueTypeTag = 0x74727565; // "true"
    private const int RecordSize = 16;

    private readonly byte[] _data;
    private readonly string _fontName;

    private FontDirectory(byte[] data, string fontName, uint sfntVersion, TableRecord[] records)
    {
        _data = data;
        _fontName = fontName;
        SfntVersion = sfntVersion;
        Records = records;
    }

    public uint SfntVersion { get; }

    public IReadOnlyList<TableRecord> Records { get; }

    /// <summary>How many faces the file holds: the collection's count, or 1 for a single font.</summary>
    public static int FaceCount(byte[] data, string fontName)
    {
        var file = WholeFile(data, "the file header", fontName);
        if (file.U32(0) != CollectionTag)
            return 1;
        var count = file.U32(8);
        if (count == 0 || count > int.MaxValue / 4)
            throw file.Fail($"lists {count} faces");
        file.Require(12, count * 4L);
        return (int)count;
    }

    public static FontDirectory Read(byte[] data, int faceIndex, string fontName)
    {
        var faceCount = FaceCount(data, fontName);
        if (faceIndex < 0 || faceIndex >= faceCount)
            throw new FontFormatException($"font '{fontName}': has no face {faceIndex} (it holds {faceCount})");
        var file = WholeFile(data, "the table directory", fontName);
        var start = file.U32(0) == CollectionTag ? file.U32(12 + faceIndex * 4) : 0;
        if (start > int.MaxValue)
            throw file.Fail($"of face {faceIndex} starts past the end, at byte {start}");
        var at = (int)start;
        var version = file.U32(at);
        if (version is not (TrueTypeVersion or OpenTypeCffTag or AppleTrueTypeTag))
            throw file.Fail($"starts with 0x{version:X8}, which is no TrueType or OpenType font");
        var count = file.U16(at + 4);
        file.Require(at + 12, count * RecordSize);
        var records = new TableRecord[count];
        for (var i = 0; i < count; i++)
            records[i] = ReadRecord(file, at + 12 + i * RecordSize, data.Length);
        return new FontDirectory(data, fontName, version, records);
    }

    /// <summary>The table with this tag, checked to lie inside the file.</summary>
    public FontTable Require(string tag)
    {
        foreach (var record in Records)
        {
            if (record.Tag == tag)
                return new FontTable(_data, record.Offset, record.Length, $"table '{tag}'", _fontName);
        }
        throw new FontFormatException($"font '{_fontName}': has no '{tag}' table");
    }

    private static TableRecord ReadRecord(FontTable file, int at, int fileLength)
    {
        var tag = System.Text.Encoding.ASCII.GetString(file.Bytes(at, 4));
        var offset = file.U32(at + 8);
        var length = file.U32(at + 12);
        if (offset + (ulong)length > (ulong)fileLength)
            throw file.Fail($"places table '{tag}' at bytes {offset}..{offset + length}, past the end of the {fileLength}-byte file");
        return new TableRecord(tag, file.U32(at + 4), (int)offset, (int)length);
    }

    private static FontTable WholeFile(byte[] data, string what, string fontName) => new(data, 0, data.Length, what, fontName);
}
