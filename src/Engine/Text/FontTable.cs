using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// One table of a font file. Reads are big-endian and checked against the table's own length, so a damaged
/// font fails with the name of the table it was reading instead of an out-of-range crash.
/// </summary>
internal readonly struct FontTable
{
    private readonly byte[] _data;
    private readonly string _fontName;

    private readonly string _what;

    /// <param name="what">How errors name this part of the file: "table 'cmap'", "the table directory".</param>
    public FontTable(byte[] data, int start, int length, string what, string fontName)
    {
        _data = data;
        _fontName = fontName;
        _what = what;
        Start = start;
        Length = length;
    }

    public int Start { get; }

    public int Length { get; }

    public ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Bytes(at, 2));

    public short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(Bytes(at, 2));

    public uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Bytes(at, 4));

    /// <summary>The bytes <paramref name="at"/> onward, <paramref name="count"/> of them, or a clear error.</summary>
    public ReadOnlySpan<byte> Bytes(long at, long count)
    {
        Require(at, count);
        return _data.AsSpan(Start + (int)at, (int)count);
    }

    public void Require(long at, long count)
    {
        if (at < 0 || count < 0 || at + count > Length)
            throw Fail($"is truncated: needs bytes {at}..{at + count} of {Length}");
    }

    public FontFormatException Fail(string problem) => new($"font '{_fontName}': {_what} {problem}");
}
