/*
 * Builds a standalone font from one face by laying its tables end to end behind a new header and
 * directory. Write sizes the output exactly, then fills the header, and then each directory entry
 * together with its table's bytes. The head table's adjustment field is patched last, because its
 * value depends on every other byte of the output.
 */
using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>Writes the tables of one face as a standalone font file.</summary>
internal static class FaceWriter
{
    private const int HeaderSize = 12;
    private const int RecordSize = 16;
    private const int ChecksumAdjustmentAt = 8;
    private const uint ChecksumMagic = 0xB1B0AFBA;

    public static byte[] Write(byte[] source, FontDirectory face)
    {
        var records = face.Records;
        var size = HeaderSize + RecordSize * records.Count;
        foreach (var record in records)
            size += Padded(record.Length);
        var output = new byte[size];
        WriteHeader(output, face.SfntVersion, records.Count);

        // Bodies start right after the directory, at a multiple of 4, and padded lengths keep each
        // later one aligned.
        var at = HeaderSize + RecordSize * records.Count;
        var headAt = -1;
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var entry = output.AsSpan(HeaderSize + RecordSize * i);
            System.Text.Encoding.ASCII.GetBytes(record.Tag, entry);
            // The recorded checksum still holds because the bytes are copied unchanged; the format
            // computes head's with its adjustment field as zero.
            BinaryPrimitives.WriteUInt32BigEndian(entry[4..], record.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)record.Length);
            source.AsSpan(record.Offset, record.Length).CopyTo(output.AsSpan(at));
            // A head table too short to hold the field leaves headAt at -1, so nothing is patched.
            if (record.Tag == "head" && record.Length >= ChecksumAdjustmentAt + 4)
                headAt = at;
            at += Padded(record.Length);
        }
        if (headAt >= 0)
            FixChecksumAdjustment(output, headAt);
        return output;
    }

    private static void WriteHeader(Span<byte> output, uint sfntVersion, int tableCount)
    {
        // The directory's binary-search hints: the largest power of two not above the table count.
        var power = tableCount == 0 ? 0 : (int)Math.Log2(tableCount);
        // For 10 tables, power is 3, searchRange is 16 << 3 = 128 and the last field is 160 - 128
        // = 32.
        var searchRange = RecordSize << power;
        BinaryPrimitives.WriteUInt32BigEndian(output, sfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(output[4..], (ushort)tableCount);
        BinaryPrimitives.WriteUInt16BigEndian(output[6..], (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(output[8..], (ushort)power);
        BinaryPrimitives.WriteUInt16BigEndian(output[10..], (ushort)(tableCount * RecordSize - searchRange));
    }

    // The whole file, summed as 32-bit words, must come to the magic number once the head table's
    // adjustment is counted; the collection's copy of that field was for another layout of the bytes.
    private static void FixChecksumAdjustment(byte[] output, int headAt)
    {
        var field = output.AsSpan(headAt + ChecksumAdjustmentAt, 4);
        // The field lies inside the bytes being summed, so its old value must be zeroed first.
        field.Clear();
        BinaryPrimitives.WriteUInt32BigEndian(field, ChecksumMagic - Checksum(output));
    }

    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint sum = 0;
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var word = 0u;
            // Words are big-endian, and bytes past the end count as zero.
            for (var j = 0; j < 4; j++)
                word = (word << 8) | (i + j < bytes.Length ? bytes[i + j] : 0u);
            sum = unchecked(sum + word);
        }
        return sum;
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 gives 8, 8 stays 8.
    /// </summary>
    private static int Padded(int length) => (length + 3) & ~3;
}
