using Library.API.Network;
using Library.Buffer;

namespace Library.NetPackage;

/// <summary>Line frames: each message is its bytes followed by carriage return and line feed; empty lines carry nothing.</summary>
public sealed class TextPacking : IPacking
{
    private readonly byte[] lineFeed = [13, 10];

    /// <summary>Bytes received and not yet cut into lines.</summary>
    public BufferBuilder Buffer { get; } = new();

    /// <summary>Where outgoing lines are built.</summary>
    public BufferBuilder EncodeBuffer { get; } = new();

    public byte[] Encode(byte[] bytes)
    {
        EncodeBuffer.Clear();
        EncodeBuffer.Push(bytes ?? []);
        EncodeBuffer.Push(lineFeed);
        byte[] line = EncodeBuffer;
        EncodeBuffer.Clear();
        return line;
    }

    public byte[][]? Decode(byte[] bytes)
    {
        Buffer.Push(bytes ?? []);
        var lines = new List<byte[]>();
        for (int end = Buffer.IndexOf(lineFeed); end >= 0; end = Buffer.IndexOf(lineFeed))
        {
            if (end > 0)
            {
                lines.Add(Buffer.Shift(end));
            }

            Buffer.Shift(lineFeed.Length);
        }

        return lines.Count == 0 ? null : lines.ToArray();
    }

    public void Clear() => Buffer.Clear();
}
