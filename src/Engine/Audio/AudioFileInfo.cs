using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>
/// Reads how long a sound file plays from its header alone, without decoding: WAV (RIFF), Ogg Vorbis and
/// FLAC. Other formats, and files that are missing or cut short, give null.
/// </summary>
public static class AudioFileInfo
{
    // Enough of the end of an Ogg file to hold its last page header.
    private const int OggTailBytes = 64 * 1024;

    public static double? ReadLength(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return ReadLength(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Length in seconds of the sound in a seekable stream, told by its leading bytes.</summary>
    public static double? ReadLength(Stream stream)
    {
        Span<byte> magic = stackalloc byte[4];
        if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4)
        {
            return null;
        }

        stream.Position = 0;
        try
        {
            return Encoding.ASCII.GetString(magic) switch
            {
                "RIFF" => ReadWav(stream),
                "OggS" => ReadOggVorbis(stream),
                "fLaC" => ReadFlac(stream),
                _ => null,
            };
        }
        catch (EndOfStreamException)
        {
            // A header cut short tells nothing.
            return null;
        }
    }

    private static double? ReadWav(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (stream.Length < 12)
        {
            return null;
        }

        reader.ReadBytes(8);
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "WAVE")
        {
            return null;
        }

        uint byteRate = 0;
        while (stream.Length - stream.Position >= 8)
        {
            string id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            long size = reader.ReadUInt32();
            long body = stream.Position;
            if (id == "fmt " && size >= 16)
            {
                reader.ReadBytes(8);
                byteRate = reader.ReadUInt32();
            }
            else if (id == "data")
            {
                // Writers that stream may leave the size unset; the bytes that are there are what plays.
                long present = Math.Min(size, stream.Length - body);
                return byteRate == 0 ? null : present / (double)byteRate;
            }

            stream.Position = body + size + (size & 1);
        }

        return null;
    }

    private static double? ReadOggVorbis(Stream stream)
    {
        byte[] head = new byte[Math.Min(stream.Length, 256)];
        stream.ReadExactly(head);
        if (head.Length < 28)
        {
            return null;
        }

        int payload = 27 + head[26];
        if (head.Length < payload + 16 || head[payload] != 1 || Encoding.ASCII.GetString(head, payload + 1, 6) != "vorbis")
        {
            return null;
        }

        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(14));
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(payload + 12));
        long granule = LastGranule(stream, serial);
        return rate == 0 || granule <= 0 ? null : granule / (double)rate;
    }

    private static long LastGranule(Stream stream, uint serial)
    {
        long start = Math.Max(0, stream.Length - OggTailBytes);
        byte[] tail = new byte[stream.Length - start];
        stream.Position = start;
        stream.ReadExactly(tail);
        for (int i = tail.Length - 27; i >= 0; i--)
        {
            var page = tail.AsSpan(i);
            if (page[0] == (byte)'O' && page[1] == (byte)'g' && page[2] == (byte)'g' && page[3] == (byte)'S'
                && BinaryPrimitives.ReadUInt32LittleEndian(page[14..]) == serial)
            {
                return BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            }
        }

        return -1;
    }

    private static double? ReadFlac(Stream stream)
    {
        // "fLaC", then the first metadata block, which is always the 34-byte stream info.
        byte[] head = new byte[8 + 34];
        if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || (head[4] & 0x7F) != 0)
        {
            return null;
        }

        var info = head.AsSpan(8);
        int rate = (info[10] << 12) | (info[11] << 4) | (info[12] >> 4);
        long samples = ((long)(info[13] & 0x0F) << 32) | BinaryPrimitives.ReadUInt32BigEndian(info[14..]);
        return rate == 0 || samples == 0 ? null : samples / (double)rate;
    }
}
