namespace Library.Json;

/// <summary>The JSON facade of the framework: settles missing input itself and hands the rest to its adapter.</summary>
public sealed class Json
{
    private readonly IJsonAdapter adapter;

    public Json(IJsonAdapter adapter)
    {
        this.adapter = adapter;
    }

    /// <summary>The value the text describes; the default of <typeparamref name="T"/> for a missing or empty text.</summary>
    public T? Decode<T>(string? json) => string.IsNullOrEmpty(json) ? default : adapter.Decode<T>(json);

    /// <summary>The JSON text of the item; none for no item.</summary>
    public string? Encode(object? item) => item is null ? null : adapter.Encode(item);
}
