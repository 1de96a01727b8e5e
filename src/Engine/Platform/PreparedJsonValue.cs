using System.Buffers;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// A property value written as JSON once, when it is made. A value that goes out unchanged with many events
/// (the school's list of grounds, say) is then copied into each line instead of being written again. It holds
/// the text of the value as it was: a later change of the value is not seen.
/// </summary>
public sealed class PreparedJsonValue
{
    private readonly byte[] utf8;

    /// <param name="name">The property the value is sent as, for the messages about values JSON cannot hold.</param>
    public PreparedJsonValue(string name, object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            AnalyticsJson.WriteValue(writer, name, value);
        }

        utf8 = buffer.WrittenSpan.ToArray();
    }

    internal ReadOnlySpan<byte> Utf8 => utf8;
}
