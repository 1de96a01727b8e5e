/*
 * Builds a complete WAV file in memory, a 44-byte header followed by the samples, with numbers in
 * the little-endian order that BinaryWriter uses.
 */
using System.Text;

namespace Marvek.Tools.SoundGen;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
internal static class Wav
{
    public static byte[] Encode(short[] samples, int rate)
    {
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory, Encoding.ASCII, leaveOpen: true))
        {
            int dataBytes = samples.Length * 2;
            // Byte literals go out as they are; a string would get a length prefix and break the
            // header.
            w.Write("RIFF"u8);
            // Counts everything after this field: 100 samples give 36 + 200 = 236.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (short s in samples)
            {
                w.Write(s);
            }
        }

        return memory.ToArray();
    }
}
