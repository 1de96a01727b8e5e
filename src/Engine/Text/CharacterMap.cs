namespace Engine.Text;

/// <summary>
/// The Unicode character map of a face: codepoint to glyph index, from a format 12 subtable (the whole of
/// Unicode) when the font has one, else format 4 (the basic plane). Glyph 0 means "no glyph".
/// </summary>
internal abstract class CharacterMap
{
    private const int FormatSegments = 4;
    private const int FormatGroups = 12;

    public abstract int GlyphIndex(int codepoint);

    public static CharacterMap Read(FontTable cmap)
    {
        var count = cmap.U16(2);
        cmap.Require(4, count * 8);
        int? segments = null;
        int? groups = null;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + i * 8;
            if (!IsUnicode(cmap.U16(record), cmap.U16(record + 2)))
                continue;
            var offset = cmap.U32(record + 4);
            if (offset > int.MaxValue)
                throw cmap.Fail($"places subtable {i} at byte {offset}, past its end");
            var format = cmap.U16((int)offset);
            if (format == FormatGroups)
                groups ??= (int)offset;
            else if (format == FormatSegments)
                segments ??= (int)offset;
        }
        if (groups is { } g)
            return GroupMap.Read(cmap, g);
        if (segments is { } s)
            return SegmentMap.Read(cmap, s);
        throw cmap.Fail("has no Unicode subtable of format 4 or 12");
    }

    // Platform 0 is Unicode; on platform 3 (Windows), encoding 1 is the basic plane and 10 the whole of Unicode.
    private static bool IsUnicode(ushort platform, ushort encoding) =>
        platform == 0 || (platform == 3 && encoding is 1 or 10);

    /// <summary>Format 4: segments of consecutive codepoints, mapped by a delta or through a glyph array.</summary>
    private sealed class SegmentMap : CharacterMap
    {
        private readonly ushort[] _ends;
        private readonly ushort[] _starts;
        private readonly ushort[] _deltas;
        // The range offsets and the glyph array after them, as one array: a segment's range offset counts
        // from its own entry, so an index into this array is the entry's index plus half the offset.
        private readonly ushort[] _rangeWords;

        private SegmentMap(ushort[] ends, ushort[] starts, ushort[] deltas, ushort[] rangeWords)
        {
            _ends = ends;
            _starts = starts;
            _deltas = deltas;
            _rangeWords = rangeWords;
        }

        public static SegmentMap Read(FontTable cmap, int at)
        {
            var doubled = cmap.U16(at + 6);
            if (doubled == 0 || doubled % 2 != 0)
                throw cmap.Fail($"format 4 subtable has a segment count of {doubled / 2.0}");
            var count = doubled / 2;
            var ends = Words(cmap, at + 14, count);
            var starts = Words(cmap, at + 16 + doubled, count);
            var deltas = Words(cmap, at + 16 + 2 * doubled, count);
            // The subtable's own length field overflows in large fonts, so the glyph array runs to the table's end.
            var rangeStart = at + 16 + 3 * doubled;
            var rangeWords = Words(cmap, rangeStart, Math.Max(count, (cmap.Length - rangeStart) / 2));
            return new SegmentMap(ends, starts, deltas, rangeWords);
        }

        public override int GlyphIndex(int codepoint)
        {
            if (codepoint is < 0 or > 0xFFFF)
                return 0;
            var segment = FirstEndAtOrAfter(codepoint);
            if (segment < 0 || _starts[segment] > codepoint)
                return 0;
            var rangeOffset = _rangeWords[segment];
            if (rangeOffset == 0)
                return (codepoint + _deltas[segment]) & 0xFFFF;
            var index = segment + rangeOffset / 2 + (codepoint - _starts[segment]);
            // An offset pointing outside the table maps to no glyph; some fonts ship such a last segment.
            if (index >= _rangeWords.Length)
                return 0;
            var glyph = _rangeWords[index];
            return glyph == 0 ? 0 : (glyph + _deltas[segment]) & 0xFFFF;
        }

        private int FirstEndAtOrAfter(int codepoint)
        {
            int low = 0, high = _ends.Length - 1, found = -1;
            while (low <= high)
            {
                var middle = (low + high) >> 1;
                if (_ends[middle] >= codepoint)
                {
                    found = middle;
                    high = middle - 1;
                }
                else
                {
                    low = middle + 1;
                }
            }
            return found;
        }

        private static ushort[] Words(FontTable cmap, int at, int count)
        {
            cmap.Require(at, count * 2L);
            var words = new ushort[count];
            for (var i = 0; i < count; i++)
                words[i] = cmap.U16(at + i * 2);
            return words;
        }
    }

    /// <summary>Format 12: groups of consecutive codepoints mapped to consecutive glyphs.</summary>
    private sealed class GroupMap : CharacterMap
    {
        private readonly uint[] _firsts;
        private readonly uint[] _lasts;
        private readonly uint[] _glyphs;

        private GroupMap(uint[] firsts, uint[] lasts, uint[] glyphs)
        {
            _firsts = firsts;
            _lasts = lasts;
            _glyphs = glyphs;
        }

        public static GroupMap Read(FontTable cmap, int at)
        {
            var count = cmap.U32(at + 12);
            cmap.Require(at + 16, count * 12L);
            var firsts = new uint[count];
            var lasts = new uint[count];
            var glyphs = new uint[count];
            for (var i = 0; i < count; i++)
            {
                var group = at + 16 + i * 12;
                firsts[i] = cmap.U32(group);
                lasts[i] = cmap.U32(group + 4);
                glyphs[i] = cmap.U32(group + 8);
                if (lasts[i] < firsts[i])
                    throw cmap.Fail($"format 12 group {i} ends (U+{lasts[i]:X}) before it starts (U+{firsts[i]:X})");
            }
            return new GroupMap(firsts, lasts, glyphs);
        }

        public override int GlyphIndex(int codepoint)
        {
            if (codepoint < 0)
                return 0;
            var c = (uint)codepoint;
            int low = 0, high = _firsts.Length - 1;
            while (low <= high)
            {
                var middle = (low + high) >> 1;
                if (c < _firsts[middle])
                    high = middle - 1;
                else if (c > _lasts[middle])
                    low = middle + 1;
                else
                    return (int)Math.Min(_glyphs[middle] + (ulong)(c - _firsts[middle]), int.MaxValue);
            }
            return 0;
        }
    }
}
