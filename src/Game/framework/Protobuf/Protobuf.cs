namespace Library.Protobuf;

/// <summary>The Protocol Buffers facade of the framework, over an exchangeable adapter.</summary>
public sealed class Protobuf
{
    private readonly IProtobufAdapter adapter;

    public Protobuf(IProtobufAdapter adapter)
    {
        this.adapter = adapter ?? throw new ArgumentNullException(nameof(adapter));
    }

    public byte[]? Serializers<T>(T proto) => adapter.Serializers(proto);

    public object? UnSerializers(byte[] data, Type type) => adapter.UnSerializers(data, type);

    /// <summary>The message read from <paramref name="data"/>; null when it could not be read.</summary>
    public T? UnSerializers<T>(byte[] data)
        where T : class => (T?)UnSerializers(data, typeof(T));
}
