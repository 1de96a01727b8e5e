namespace Library.Json;

/// <summary>Turns JSON text into values and back; the facade forwards to one of these.</summary>
public interface IJsonAdapter
{
    T? Decode<T>(string json);

    string? Encode(object item);
}
