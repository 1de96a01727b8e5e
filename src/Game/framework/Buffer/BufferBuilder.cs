using System.Diagnostics.CodeAnalysis;
using Library.API.Buffer;
using Library.Stl;

namespace Library.Buffer;

/// <summary>
/// A growable byte buffer. Every change replaces the held array with a new one, so an array handed out
/// (by <see cref="Byte"/>, <see cref="Peek"/>, <see cref="Shift"/>, <see cref="Pop"/>) is never written to later.
/// </summary>
public sealed class BufferBuilder : IBufferBuilder
{
    private byte[] buffer = [];

    [AllowNull]
    public byte[] Byte
    {
        get => buffer;
        set => buffer = value ?? [];
    }

    public int Length => buffer.Length;

    public static implicit operator BufferBuilder(byte[] bytes) => new() { buffer = (byte[])bytes.Clone() };

    public static implicit operator byte[](BufferBuilder builder) => builder.buffer;

    public void Clear() => buffer = [];

    public void Push(byte[] data)
    {
        Guard.NotNull(data, nameof(data));
        buffer = [.. buffer, .. data];
    }

    public void Unshift(byte[] data)
    {
        Guard.NotNull(data, nameof(data));
        buffer = [.. data, .. buffer];
    }

    public byte[] Peek(int count) => buffer[..Held(count)];

    public byte[] Shift(int count)
    {
        int taken = Held(count);
        var head = buffer[..taken];
        buffer = buffer[taken..];
        return head;
    }

    public byte[] Pop(int count)
    {
        int taken = Held(count);
        var end = buffer[^taken..];
        buffer = buffer[..^taken];
        return end;
    }

    public int IndexOf(byte[] data) =>
        data is null || data.Length == 0 ? -1 : buffer.AsSpan().IndexOf(data);

    /// <summary>The count to take (at least 1), once it is known to be held.</summary>
    private int Held(int count)
    {
        int wanted = Math.Max(count, 1);
        if (wanted > buffer.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"Only {buffer.Length} bytes are held.");
        }

        return wanted;
    }
}
