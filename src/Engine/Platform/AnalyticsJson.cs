/*
 * Turns boxed property values into JSON on a writer the caller owns; the simulator's line builder
 * uses it for a line's properties object. A type switch picks the form of each value, and lists
 * and maps send their items back through that switch, so the output nests as the data does. The
 * key and entry travel along to name a value in an error message. A number or record that JSON
 * cannot take is logged and replaced in its place, so the line stays well formed.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>Writes property values as JSON: numbers in invariant form, texts, flags, dates, lists and maps.</summary>
internal static class AnalyticsJson
{
    /// <summary>
    /// Pairs go out in the order given with no check for repeats, so keys must be distinct; the
    /// simulator takes them from a dictionary.
    /// </summary>
    public static void WriteProperties(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object?>> properties)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in properties)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, key, null, value);
        }

        writer.WriteEndObject();
    }

    /// <summary>One value on its own, named key in messages.</summary>
    public static void WriteValue(Utf8JsonWriter writer, string key, object? value) => WriteValue(writer, key, null, value);

    // A value inside a map is named "map.entry" in messages; the name is only put together when it is needed.
    private static string Name(string key, string? entry) => entry is null ? key : $"{key}.{entry}";

    private static void WriteValue(Utf8JsonWriter writer, string key, string? entry, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            // Must come before the IEnumerable case: a string is also a sequence of chars and
            // would go out as an array.
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case double d:
                WriteFloating(writer, key, entry, d);
                break;
            // The float widens to double, so 0.1f is written as 0.10000000149011612.
            case float f:
                WriteFloating(writer, key, entry, f);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long or short or byte or sbyte or uint or ushort:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // Kept apart from the other integers because Convert.ToInt64 throws above
            // 9223372036854775807.
            case ulong u:
                writer.WriteNumberValue(u);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            // A Local time becomes UTC, while an Unspecified one is written unchanged, without a
            // zone suffix.
            case DateTime t:
                writer.WriteStringValue(t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : t);
                break;
            case DateTimeOffset t:
                writer.WriteStringValue(t.ToUniversalTime());
                break;
            case Enum e:
                writer.WriteStringValue(e.ToString());
                break;
            // The bytes go in unchecked, so they must already form one complete JSON value.
            case PreparedJsonValue prepared:
                writer.WriteRawValue(prepared.Utf8, skipInputValidation: true);
                break;
            // Both map cases stand before the list case, since a map is IEnumerable too and would
            // become an array of pairs.
            case IReadOnlyDictionary<string, object> named when named is IDictionary:
                WriteNamedMap(writer, Name(key, entry), named);
                break;
            case IDictionary map:
                WriteMap(writer, Name(key, entry), map);
                break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (object? item in list)
                {
                    // Items keep the list's own name: a NaN inside "scores" is reported as
                    // "scores", without its index.
                    WriteValue(writer, key, entry, item);
                }

                writer.WriteEndArray();
                break;
            default:
                WriteObject(writer, Name(key, entry), value);
                break;
        }
    }

    private static void WriteFloating(Utf8JsonWriter writer, string key, string? entry, double d)
    {
        // Utf8JsonWriter throws on NaN and the infinities, so they are caught before they reach
        // it.
        if (double.IsFinite(d))
        {
            writer.WriteNumberValue(d);
            return;
        }

        Log.Error($"Analytics: property \"{Name(key, entry)}\" is {d.ToString(CultureInfo.InvariantCulture)}, which JSON cannot hold; written as null.");
        writer.WriteNullValue();
    }

    private static void WriteMap(Utf8JsonWriter writer, string key, IDictionary map)
    {
        writer.WriteStartObject();
        foreach (DictionaryEntry entry in map)
        {
            string name = Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty;
            writer.WritePropertyName(name);
            // The key is already the joined path, so a bad value c in map b of property a is
            // reported as "a.b.c".
            WriteValue(writer, key, name, entry.Value);
        }

        writer.WriteEndObject();
    }

    // The usual map, text keys to values: read without boxing each entry.
    private static void WriteNamedMap(Utf8JsonWriter writer, string key, IReadOnlyDictionary<string, object> map)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in map)
        {
            writer.WritePropertyName(name);
            WriteValue(writer, key, name, value);
        }

        writer.WriteEndObject();
    }

    // Game records (a building model, say) go out with their public properties.
    private static void WriteObject(Utf8JsonWriter writer, string key, object value)
    {
        try
        {
            // Serializing to a separate array first leaves the writer untouched on failure, so the
            // catch can still write a text as this property's value.
            writer.WriteRawValue(JsonSerializer.SerializeToUtf8Bytes(value, value.GetType()));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Analytics: property \"{key}\" ({value.GetType().Name}) cannot be written as JSON ({e.Message}); its text is sent instead.");
            writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
        }
    }
}
