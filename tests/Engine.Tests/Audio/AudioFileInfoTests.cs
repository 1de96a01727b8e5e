/*
 * Checks that AudioFileInfo.ReadLength gets a sound's length in seconds from its header alone, for
 * WAV, Ogg Vorbis and FLAC, and gives null when it cannot. The tests build small files in memory,
 * WAVs through WavFile.Make and the other two byte by byte, so the expected length follows from
 * the numbers put in. The last test instead loads named sounds through Engine.Resources and holds
 * each length to a range.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Audio;

namespace Marvek.Engine.Tests.Audio;

public sealed class AudioFileInfoTests : EngineTestBase
{
    /// <summary>
    /// The last number is the size of a LIST chunk put before the data, so the reader has to walk
    /// the chunks. The odd size 7 also takes a pad byte, which it must step over to find the data.
    /// </summary>
    [Theory]
    [InlineData(1.0, 44100, 1, 16, 0)]
    [InlineData(2.5, 22050, 2, 16, 0)]
    [InlineData(0.25, 48000, 2, 8, 0)]
    [InlineData(0.5, 44100, 1, 16, 7)]
    [InlineData(3.0, 8000, 1, 16, 120)]
    public void WavLengthComesFromTheDataChunkAndTheByteRate(double seconds, int rate, short channels, short bits, int listBytes)
    {
        byte[] file = WavFile.Make(seconds, rate, channels, bits, listBytes);

        Assert.Equal(seconds, AudioFileInfo.ReadLength(new MemoryStream(file))!.Value, 6);
    }

    [Fact]
    public void AWavWhoseDataSizeRunsPastTheFileCountsOnlyTheBytesThere()
    {
        // The header claims about 4 GB, yet 88200 bytes follow; at 88200 bytes a second that is 1
        // second.
        byte[] file = WavFile.Make(1.0, declaredDataBytes: uint.MaxValue);

        Assert.Equal(1.0, AudioFileInfo.ReadLength(new MemoryStream(file))!.Value, 6);
    }

    /// <summary>
    /// Each entry breaks off or goes wrong at a different depth. The fmt case keeps 30 bytes: fmt's
    /// body starts at byte 20, so only 10 of its 16 bytes remain.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", [] },
        { "three bytes", "RIF"u8.ToArray() },
        { "riff but not wave", "RIFF\0\0\0\0AVI LIST"u8.ToArray() },
        { "wave without chunks", "RIFF\0\0\0\0WAVE"u8.ToArray() },
        { "data before fmt", [.. "RIFF\0\0\0\0WAVEdata"u8, 4, 0, 0, 0, 1, 2, 3, 4] },
        { "cut inside fmt", WavFile.Make(1.0)[..30] },
        { "some other format", [.. "ID3\u0004"u8, 0, 0, 0, 0] },
        { "ogg without vorbis", [.. "OggS"u8, .. new byte[60]] },
        { "flac cut short", "fLaC\0\0\0\u0022"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableHeaderGivesNoLength(string what, byte[] bytes)
    {
        Assert.True(AudioFileInfo.ReadLength(new MemoryStream(bytes)) is null, what);
    }

    [Fact]
    public void AMissingFileGivesNoLength()
    {
        Assert.Null(AudioFileInfo.ReadLength(Path.Combine(Path.GetTempPath(), "marvek-no-such-sound.wav")));
    }

    [Theory]
    [InlineData(44100, 88200L, 2.0)]
    [InlineData(48000, 12000L, 0.25)]
    public void OggVorbisLengthIsTheLastPageGranuleOverTheRate(int rate, long lastGranule, double seconds)
    {
        // The page with serial 9 belongs to another stream and must be passed over: 999999 / 44100
        // would give about 22.7 seconds instead of 2. The 5000 filler bytes keep the last page
        // away from the first.
        byte[] file = [.. OggPage(serial: 7, granule: 0, IdentificationHeader(rate)), .. new byte[5000], .. OggPage(serial: 9, granule: 999_999, []), .. OggPage(serial: 7, granule: lastGranule, new byte[100])];

        Assert.Equal(seconds, AudioFileInfo.ReadLength(new MemoryStream(file))!.Value, 6);
    }

    [Theory]
    [InlineData(44100, 441000L, 10.0)]
    [InlineData(96000, 48000L, 0.5)]
    public void FlacLengthComesFromTheStreamInfo(int rate, long samples, double seconds)
    {
        byte[] info = new byte[34];
        // The rate takes 20 bits, spread over bytes 10, 11 and the high half of 12: 44100 is
        // 0xAC44, giving 0x0A, 0xC4 and 0x4.
        info[10] = (byte)(rate >> 12);
        info[11] = (byte)(rate >> 4);
        info[12] = (byte)((rate & 0x0F) << 4 | 0x02);
        // The sample count takes 36 bits, its top four in the low half of this byte and the rest
        // in the next four bytes.
        info[13] = (byte)(0xF0 | (samples >> 32));
        BinaryPrimitives.WriteUInt32BigEndian(info.AsSpan(14), (uint)samples);
        byte[] file = [.. "fLaC"u8, 0x80, 0, 0, 34, .. info];

        Assert.Equal(seconds, AudioFileInfo.ReadLength(new MemoryStream(file))!.Value, 6);
    }

    public static TheoryData<string, double, double> GameSounds => new()
    {
        { "bgm", 20, 40 },
        { "click1", 0.03, 0.3 },
        { "click2", 0.03, 0.3 },
        { "click3", 0.03, 0.3 },
        { "open", 0.1, 1 },
        { "close", 0.1, 1 },
        { "money", 0.2, 2 },
        { "diamond", 0.2, 2 },
        { "praise", 0.2, 2 },
        { "engine", 0.5, 3 },
        { "hooter", 0.2, 2 },
        { "happy", 0.5, 3 },
        { "guide1_1", 0.3, 2 },
        { "guide1_2", 0.3, 2 },
        { "guide2_1", 0.3, 2 },
        { "guide2_2", 0.3, 2 },
        { "guide3_1", 0.3, 2 },
        { "guide3_2", 0.3, 2 },
        { "idle", 0.5, 5 },
        { "drive", 0.5, 5 },
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void EveryGameSoundLoadsWithAPlausibleLength(string name, double shortest, double longest)
    {
        var clip = Engine.Resources.Load<AudioClip>($"audios/ui/{name}");

        Assert.NotNull(clip);
        Assert.EndsWith(".wav", clip.FilePath, StringComparison.Ordinal);
        Assert.InRange(clip.length, shortest, longest);
    }

    private static byte[] IdentificationHeader(int rate)
    {
        byte[] header = new byte[30];
        header[0] = 1;
        "vorbis"u8.CopyTo(header.AsSpan(1));
        header[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), rate);
        return header;
    }

    /// <summary>
    /// Writes a page with a single segment, whose length has to fit the one byte at 27, so a
    /// payload must stay below 255 bytes. The checksum is left at zero.
    /// </summary>
    private static byte[] OggPage(uint serial, long granule, byte[] payload)
    {
        byte[] page = new byte[28 + payload.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = 1;
        page[27] = (byte)payload.Length;
        payload.CopyTo(page.AsSpan(28));
        return page;
    }
}
