/*
 * Lays out a RIFF header, a fmt chunk, an optional LIST chunk and the data chunk in memory, for
 * header tests and for AudioBed's clips.
 */
using System.Text;

namespace Marvek.Engine.Tests.Audio;

/// <summary>Writes small PCM WAV files of silence for tests, with optional extra chunks before the data.</summary>
internal static class WavFile
{
    public static byte[] Make(double seconds, int rate = 44100, short channels = 1, short bits = 16, int padBeforeData = 0, uint? declaredDataBytes = null)
    {
        int blockAlign = channels * bits / 8;
        // Rounding the frame count before multiplying keeps the data a whole number of frames.
        int dataBytes = (int)Math.Round(seconds * rate) * blockAlign;
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(0);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write(channels);
            w.Write(rate);
            w.Write(rate * blockAlign);
            w.Write((short)blockAlign);
            w.Write(bits);
            if (padBeforeData > 0)
            {
                w.Write("LIST"u8);
                w.Write(padBeforeData);
                // RIFF chunks are word aligned: a size of 7 is written as 7 but takes 8 bytes.
                w.Write(new byte[padBeforeData + (padBeforeData & 1)]);
            }

            w.Write("data"u8);
            // A caller may declare a false size; the bytes written stay the same.
            w.Write(declaredDataBytes ?? (uint)dataBytes);
            w.Write(new byte[dataBytes]);
        }

        return memory.ToArray();
    }
}
