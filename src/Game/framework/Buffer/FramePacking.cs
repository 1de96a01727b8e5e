using System.Buffers.Binary;
using Engine;
using Library.API.Network;
using Library.Buffer;

namespace Library.NetPackage;

/// <summary>
/// Length-prefixed frames: a signed 32-bit length, most significant byte first, that counts the whole frame
/// including its own 4 bytes, then the payload.
/// </summary>
/// <remarks>
/// The bytes come from the network, so a length field below 4 or above <see cref="MaxFrameLength"/> is
/// taken as a broken stream: it is logged, and everything received but not yet decoded is dropped, so
/// neither a garbage length nor a hostile one can make the buffer grow without bound.
/// </remarks>
public sealed class FramePacking : IPacking
{
    public const int HeaderLength = 4;

    /// <summary>The largest frame accepted unless the constructor says otherwise: 8 MiB.</summary>
    public const int DefaultMaxFrameLength = 8 * 1024 * 1024;

    public FramePacking(int maxFrameLength = DefaultMaxFrameLength)
    {
        if (maxFrameLength < HeaderLength)
        {
            throw new ArgumentOutOfRangeException(nameof(maxFrameLength), maxFrameLength, $"A frame is at least its {HeaderLength}-byte length field.");
        }

        MaxFrameLength = maxFrameLength;
    }

    /// <summary>Bytes received and not yet cut into messages.</summary>
    public BufferBuilder Buffer { get; } = new();

    /// <summary>Where outgoing frames are built.</summary>
    public BufferBuilder EncodeBuffer { get; } = new();

    public int MaxFrameLength { get; }

    public byte[] Encode(byte[] bytes)
    {
        bytes ??= [];
        var header = new byte[HeaderLength];
        BinaryPrimitives.WriteInt32BigEndian(header, checked(bytes.Length + HeaderLength));
        EncodeBuffer.Clear();
        EncodeBuffer.Push(header);
        EncodeBuffer.Push(bytes);
        byte[] frame = EncodeBuffer;
        EncodeBuffer.Clear();
        return frame;
    }

    public byte[][]? Decode(byte[] bytes)
    {
        Buffer.Push(bytes ?? []);
        var messages = new List<byte[]>();
        while (Buffer.Length >= HeaderLength)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(Buffer.Peek(HeaderLength));
            if (length < HeaderLength || length > MaxFrameLength)
            {
                Log.Error($"FramePacking: a frame length of {length} is outside {HeaderLength}..{MaxFrameLength}; the {Buffer.Length} bytes received are dropped.");
                Buffer.Clear();
                break;
            }

            if (length > Buffer.Length)
            {
                break;
            }

            Buffer.Shift(HeaderLength);
            messages.Add(length == HeaderLength ? [] : Buffer.Shift(length - HeaderLength));
        }

        return messages.Count == 0 ? null : messages.ToArray();
    }

    public void Clear() => Buffer.Clear();
}
