using System.Text;
using Library.Buffer;
using Library.NetPackage;

namespace Marvek.Game.Tests.Framework.Periphery;

public sealed class BufferTests
{
    private static byte[] Frame(params byte[] payload) => new FramePacking().Encode(payload);

    private static byte[] Header(int length) => [(byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length];

    private static string Hex(byte[][]? messages) =>
        messages is null ? "null" : string.Join("|", messages.Select(Convert.ToHexString));

    [Fact]
    public void AFrame_IsItsBigEndianTotalLength_ThenThePayload()
    {
        var packing = new FramePacking();

        var first = packing.Encode([1, 2, 3]);
        var second = packing.Encode([1, 2, 3]);

        Assert.Equal(new byte[] { 0, 0, 0, 7, 1, 2, 3 }, first);
        Assert.NotSame(first, second);
        Assert.Equal(new byte[] { 0, 0, 0, 4 }, packing.Encode(null!));
        Assert.Equal(new byte[] { 0, 0, 1, 4 }, packing.Encode(new byte[256])[..4]);
    }

    [Fact]
    public void FramesCutAnywhere_AreDecodedWhole_InOrder()
    {
        byte[] stream = [.. Frame(1, 2, 3), .. Frame(), .. Frame(9, 8)];
        for (int cut = 0; cut <= stream.Length; cut++)
        {
            var packing = new FramePacking();

            var early = packing.Decode(stream[..cut]) ?? [];
            var late = packing.Decode(stream[cut..]) ?? [];

            Assert.Equal("010203||0908", Hex([.. early, .. late]));
            Assert.Equal(0, packing.Buffer.Length);
        }
    }

    [Fact]
    public void AnUnfinishedFrame_Waits_UntilItsLastByteArrives()
    {
        var packing = new FramePacking();
        byte[] third = Frame(7, 7, 7);

        var messages = packing.Decode([.. Frame(1), .. Frame(2), .. third[..3]]);

        Assert.Equal("01|02", Hex(messages));
        Assert.Equal(3, packing.Buffer.Length);
        Assert.Null(packing.Decode(third[3..^1]));
        Assert.Equal("070707", Hex(packing.Decode(third[^1..])));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(65)]
    [InlineData(int.MaxValue)]
    public void AMalformedLength_IsLogged_AndDropsTheBufferedBytes(int length)
    {
        using var log = new LogCapture();
        var packing = new FramePacking(maxFrameLength: 64);

        var messages = packing.Decode([.. Frame(5), .. Header(length), 1, 2, 3]);

        Assert.Equal("05", Hex(messages));
        Assert.Equal(0, packing.Buffer.Length);
        Assert.Contains(log.Errors, e => e.Contains($"frame length of {length}"));
        Assert.Equal("06", Hex(packing.Decode(Frame(6))));
    }

    [Fact]
    public void AFrameOfTheLargestLength_IsAccepted()
    {
        var packing = new FramePacking(maxFrameLength: 64);

        var messages = packing.Decode(packing.Encode(new byte[60]));

        Assert.Equal(60, Assert.Single(messages!).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacking(3));
    }

    [Fact]
    public void Lines_EndInCarriageReturnLineFeed_AndEmptyLinesCarryNothing()
    {
        var packing = new TextPacking();

        var lines = packing.Decode(Encoding.UTF8.GetBytes("first\r\n\r\nsecond\r\n"));

        Assert.Equal(new[] { "first", "second" }, lines!.Select(Encoding.UTF8.GetString));
        Assert.Equal(Encoding.UTF8.GetBytes("hi\r\n"), packing.Encode(Encoding.UTF8.GetBytes("hi")));
    }

    [Fact]
    public void AnUnfinishedLine_WaitsForItsLineFeed()
    {
        var packing = new TextPacking();

        Assert.Null(packing.Decode([(byte)'a', (byte)'b', 13]));
        Assert.Equal(-1, packing.Buffer.IndexOf([13, 10]));

        var lines = packing.Decode([10, (byte)'c', 13, 10, (byte)'d']);
        Assert.Equal("6162|63", Hex(lines));
        Assert.Equal(1, packing.Buffer.Length);
        packing.Clear();
        Assert.Equal(0, packing.Buffer.Length);
    }

    [Fact]
    public void TheBuffer_TakesFromBothEnds_AndCountsBelowOneAsOne()
    {
        var buffer = new BufferBuilder();
        buffer.Push([3, 4, 5]);
        buffer.Unshift([1, 2]);

        Assert.Equal(new byte[] { 1 }, buffer.Peek(0));
        Assert.Equal(new byte[] { 4, 5 }, buffer.Pop(2));
        Assert.Equal(new byte[] { 1, 2, 3 }, (byte[])buffer);
        Assert.Equal(new byte[] { 1 }, buffer.Shift(-5));
        Assert.Equal(new byte[] { 2, 3 }, buffer.Byte);
    }

    [Theory]
    [InlineData("peek")]
    [InlineData("shift")]
    [InlineData("pop")]
    public void TakingMoreThanIsHeld_IsRefusedForCount_AndChangesNothing(string operation)
    {
        BufferBuilder buffer = new byte[] { 1, 2, 3 };
        Func<int, byte[]> take = operation switch { "peek" => buffer.Peek, "shift" => buffer.Shift, _ => buffer.Pop };

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => take(4));

        Assert.Equal("count", error.ParamName);
        Assert.Equal(new byte[] { 1, 2, 3 }, buffer.Byte);
        Assert.Throws<ArgumentOutOfRangeException>(() => new BufferBuilder().Peek(0));
    }

    [Theory]
    [InlineData("0102030405", "0304", 2)]
    [InlineData("0102030102", "0102", 0)]
    [InlineData("010203", "0304", -1)]
    [InlineData("010203", "", -1)]
    [InlineData("", "01", -1)]
    public void IndexOf_FindsOnlyWholeOccurrences(string held, string data, int index)
    {
        BufferBuilder buffer = Convert.FromHexString(held);

        Assert.Equal(index, buffer.IndexOf(Convert.FromHexString(data)));
    }

    [Fact]
    public void TheBuffer_CopiesWhatItIsMadeFrom_AndSettingNothingEmptiesIt()
    {
        byte[] source = [1, 2];
        BufferBuilder buffer = source;
        source[0] = 9;

        Assert.Equal(new byte[] { 1, 2 }, buffer.Byte);
        buffer.Byte = null;
        Assert.Equal(0, buffer.Length);
    }

    [Fact]
    public void Protocols_CarryBytesOrUtf8Text()
    {
        var bytes = new ByteProtocol();
        var text = new TextProtocol();
        byte[] raw = [0xC3, 0xA9, 1];

        Assert.Same(raw, bytes.Decode(raw).Package);
        Assert.Equal(raw, bytes.Encode(new BasePackage(raw)));
        Assert.Equal("héllo", text.Decode(Encoding.UTF8.GetBytes("héllo")).Package);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), text.Encode(new BasePackage("héllo")));
    }

    [Theory]
    [InlineData("text")]
    [InlineData(null)]
    public void APackageThatIsNotBytes_CannotBeSentAsBytes(string? carried)
    {
        var error = Assert.Throws<ApplicationException>(() => new ByteProtocol().Encode(new BasePackage(carried)));

        Assert.Equal("this model not support toByte()", error.Message);
    }
}
