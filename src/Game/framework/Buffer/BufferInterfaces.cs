namespace Library.API.Buffer
{
    /// <summary>A growable byte buffer with both ends open.</summary>
    public interface IBufferBuilder
    {
        /// <summary>The bytes held; setting a missing array empties the buffer.</summary>
        byte[] Byte { get; set; }

        /// <summary>The position of the first whole occurrence of <paramref name="data"/>, or −1.</summary>
        int IndexOf(byte[] data);

        void Push(byte[] data);

        /// <summary>The last <paramref name="count"/> bytes, removed.</summary>
        byte[] Pop(int count);

        void Unshift(byte[] data);

        /// <summary>The first <paramref name="count"/> bytes, removed.</summary>
        byte[] Shift(int count);

        /// <summary>A copy of the first <paramref name="count"/> bytes.</summary>
        byte[] Peek(int count);

        int Length { get; }

        void Clear();
    }

    /// <summary>Something that reads itself from a buffer and writes itself to one.</summary>
    public interface IRender
    {
        void Decode(IBufferBuilder bufferBuilder);

        void Encode(IBufferBuilder bufferBuilder);
    }
}

namespace Library.API.Network
{
    /// <summary>Cuts a received byte stream into messages and frames outgoing ones.</summary>
    public interface IPacking
    {
        /// <summary>The messages completed by these bytes, in arrival order, or null when none is complete yet.</summary>
        byte[][]? Decode(byte[] bytes);

        byte[] Encode(byte[] bytes);

        /// <summary>Drops every byte received but not yet cut into a message.</summary>
        void Clear();
    }

    /// <summary>Turns one message into a package object and back.</summary>
    public interface IProtocol
    {
        IPackage Decode(byte[] bytes);

        byte[] Encode(IPackage package);
    }

    /// <summary>One decoded message.</summary>
    public interface IPackage
    {
        object? Package { get; }

        byte[] ToByte();
    }
}
