using Engine;
using Engine.Storage;

namespace Library;

/// <summary>
/// The player's key-value store of the running engine: integers, floats and texts, each set durable when it
/// returns. A value stored with another type reads as the default.
/// </summary>
public static class Prefs
{
    private static IKeyValueStore Store => GameEngine.RequireCurrent().Store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Sets the strings in one commit: on disk together, or none of them.</summary>
    public static void SetStrings(ReadOnlySpan<(string Key, string Value)> entries) => Store.SetStrings(entries);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();
}
