namespace Engine.Storage;

/// <summary>
/// Player state as typed key/value pairs. Each key holds one value of one type; setting a key with
/// another type replaces it, and reading it with the wrong type gives the default passed in.
/// Reads never throw: a missing, mistyped or unreadable value gives the default. An unreadable one is also
/// reported once, with the key, what was found and the default used.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>Full path of the backing file, or <see cref="KeyValueStore.InMemoryPath"/> for a store with no file.</summary>
    string FilePath { get; }

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Stores the exact bits, so NaN, infinities and negative zero read back unchanged.</summary>
    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>
    /// As <see cref="SetString"/> for each pair, in one commit: the pairs are on disk together when it returns, or
    /// none of them is (logged). A pair that <see cref="SetString"/> would refuse is logged and left out.
    /// </summary>
    void SetStrings(ReadOnlySpan<(string Key, string Value)> entries);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Does nothing: every set and delete is already committed when it returns. Safe to call at any time.</summary>
    void Save();
}
