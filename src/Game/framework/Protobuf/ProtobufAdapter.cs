using Engine;
using Google.Protobuf;

namespace Library.Protobuf;

/// <summary>
/// The adapter over Google.Protobuf: a message class is any <see cref="IMessage"/> with a public
/// parameterless constructor. Nothing here throws; what cannot be written or read gives null and a log line.
/// </summary>
public sealed class ProtobufAdapter : IProtobufAdapter
{
    public byte[]? Serializers<T>(T proto)
    {
        if (proto is null)
        {
            return null;
        }

        try
        {
            using var stream = new MemoryStream();
            AsMessage(proto.GetType(), proto).WriteTo(stream);
            return stream.ToArray();
        }
        catch (Exception e)
        {
            Log.Error($"{proto.GetType().Name} could not be written as a Protocol Buffers message: {e.Message}");
            return null;
        }
    }

    public object? UnSerializers(byte[] data, Type type)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(data);
            ArgumentNullException.ThrowIfNull(type);
            var message = AsMessage(type, Activator.CreateInstance(type));
            using var stream = new MemoryStream(data, writable: false);
            message.MergeFrom(stream);
            return message;
        }
        catch (Exception e)
        {
            Log.Error($"Bytes could not be read as the Protocol Buffers message {type?.Name ?? "(no type)"}: {e.Message}");
            return null;
        }
    }

    private static IMessage AsMessage(Type type, object? value) =>
        value as IMessage ?? throw new InvalidOperationException($"{type.FullName} is not a Protocol Buffers message class.");
}
