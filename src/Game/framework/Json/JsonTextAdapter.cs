/*
 * Reads and writes JSON through System.Text.Json with one shared set of options, turning failures
 * it expects into a logged error and a default or null result. Typed targets follow the
 * serializer's own rules, while values declared as object go through the nested converter. That
 * converter walks nested objects and arrays by calling itself on the same reader, so each step
 * must leave the reader on the last token of the value it read.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Library.Json;

/// <summary>
/// The platform's JSON reader and writer. Public fields count as members, names match exactly as written,
/// numbers may come as texts, and untyped values become plain maps, lists, texts, numbers and flags.
/// </summary>
public sealed class JsonTextAdapter : IJsonAdapter
{
    /// <summary>
    /// The serializer locks the options at first use, so settings and converters must be complete
    /// here.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Keeps texts in other languages readable in the written JSON.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        Converters = { new PlainValueConverter() },
    };

    /// <summary>
    /// A failed read and the JSON text null both give null for a reference type; only the failure
    /// is logged.
    /// </summary>
    public T? Decode<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Engine.Log.Error($"JSON text could not be read as {typeof(T).Name}: {e.Message}");
            return default;
        }
    }

    public string? Encode(object item)
    {
        try
        {
            // The runtime type is passed because the declared type, object, would send the item
            // through the converter first.
            return JsonSerializer.Serialize(item, item.GetType(), Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Engine.Log.Error($"{item.GetType().Name} could not be written as JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Untyped values: objects become text-keyed maps in file order, arrays lists, integral numbers that fit
    /// a long become longs and other numbers doubles.
    /// </summary>
    private sealed class PlainValueConverter : JsonConverter<object>
    {
        /// <summary>
        /// The cast to object keeps 5 a long; without it both branches would become double. 2.5
        /// fails the long test and becomes a double, and the text "12" stays a string.
        /// </summary>
        public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.StartObject => ReadObject(ref reader, options),
                JsonTokenType.StartArray => ReadArray(ref reader, options),
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number => reader.TryGetInt64(out long whole) ? (object)whole : reader.GetDouble(),
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                JsonTokenType.Null => null,
                _ => throw new JsonException($"Unexpected JSON token {reader.TokenType}."),
            };

        public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options)
        {
            // A bare object is written as {} here, since serializing it by its runtime type would
            // select this converter again without end.
            if (value.GetType() == typeof(object))
            {
                writer.WriteStartObject();
                writer.WriteEndObject();
                return;
            }

            JsonSerializer.Serialize(writer, value, value.GetType(), options);
        }

        private Dictionary<string, object?> ReadObject(ref Utf8JsonReader reader, JsonSerializerOptions options)
        {
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string key = reader.GetString()!;
                // Steps from the property name to its value, where Read expects to start.
                reader.Read();
                // The indexer lets a repeated key overwrite: {"a":1,"a":2} gives 2. HttpService
                // tests nested data for this exact dictionary type.
                map[key] = Read(ref reader, typeof(object), options);
            }

            return map;
        }

        private List<object?> ReadArray(ref Utf8JsonReader reader, JsonSerializerOptions options)
        {
            var list = new List<object?>();
            // An empty array ends at once and gives an empty list, not null.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                list.Add(Read(ref reader, typeof(object), options));
            }

            return list;
        }
    }
}
