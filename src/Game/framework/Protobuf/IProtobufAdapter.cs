namespace Library.Protobuf;

/// <summary>Turns message objects into Protocol Buffers bytes and back; the facade forwards to one of these.</summary>
public interface IProtobufAdapter
{
    byte[]? Serializers<T>(T proto);

    object? UnSerializers(byte[] data, Type type);
}
