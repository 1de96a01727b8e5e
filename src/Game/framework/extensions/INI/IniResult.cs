/*
 * Parses INI text once, in the constructor, into an ordered map of sections, each an ordered map
 * of keys; the Get, Set and Remove methods then work on that map. Save renders the map as new text
 * and passes it to the subscribed handlers, which decide where it goes. Comment lines and blank
 * lines are skipped while parsing, so a saved text no longer has them.
 */
using System.Text;
using Library.API.INI;

namespace Library.INI;

/// <summary>
/// Sections of keys, both kept in the order they were first added. Keys before any header belong to the
/// unnamed section "", saved under "[]". Names and keys are compared exactly.
/// </summary>
public sealed class IniResult : IIniResult
{
    public static readonly char[] IGNORE_CHAR = ['#', ';'];

    private readonly OrderedDictionary<string, OrderedDictionary<string, string>> iniDict = new(StringComparer.Ordinal);
    private readonly List<Action<string>> onSave = new();

    public IniResult(string data) => Parse(data ?? string.Empty);

    /// <summary>UTF-8 bytes; a leading byte-order mark is not part of the text.</summary>
    public IniResult(byte[] data)
        : this(data is null ? string.Empty : Encoding.UTF8.GetString(WithoutMark(data)))
    {
    }

    public event Action<string> OnSave
    {
        add => onSave.Add(value);
        remove => onSave.Remove(value);
    }

    public string Get(string section, string key, string def) =>
        iniDict.TryGetValue(section, out var keys) && keys.TryGetValue(key, out var value) ? value : def;

    public IDictionary<string, string> Get(string section) =>
        iniDict.TryGetValue(section, out var keys) ? keys : new OrderedDictionary<string, string>(StringComparer.Ordinal);

    public void Set(string section, string key, string val)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        if (!iniDict.TryGetValue(section, out var keys))
        {
            keys = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            iniDict.Add(section, keys);
        }

        // A known key keeps its place and takes the new value, so with duplicates the last one
        // wins: "a=1", "b=2", "a=3" is saved as "a=3", "b=2".
        keys[key] = val;
    }

    public void Set(string section, IDictionary<string, string> kv)
    {
        if (kv is null || kv.Count == 0)
        {
            return;
        }

        // Replaces the section's earlier keys rather than merging, and copies, so later changes to
        // the caller's map have no effect here.
        iniDict[section] = new OrderedDictionary<string, string>(kv, StringComparer.Ordinal);
    }

    public void Remove(string section, string key)
    {
        if (iniDict.TryGetValue(section, out var keys) && keys.Remove(key) && keys.Count == 0)
        {
            iniDict.Remove(section);
        }
    }

    public void Remove(string section) => iniDict.Remove(section);

    public void Save()
    {
        if (onSave.Count == 0)
        {
            return;
        }

        string text = ToIniText();
        // Looping over a copy lets a handler subscribe or unsubscribe meanwhile. A handler that
        // throws ends the loop, and the exception reaches the caller of Save.
        foreach (var handler in onSave.ToArray())
        {
            handler(text);
        }
    }

    /// <summary>
    /// GetString would keep the mark as a character that Trim does not remove, and a header on the
    /// first line would then no longer start with '['.
    /// </summary>
    private static ReadOnlySpan<byte> WithoutMark(byte[] data) =>
        data.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? data.AsSpan(Encoding.UTF8.Preamble.Length) : data;

    private string ToIniText()
    {
        var text = new StringBuilder();
        foreach (var (section, keys) in iniDict)
        {
            text.Append('[').Append(section).Append("]\n");
            foreach (var (key, value) in keys)
            {
                text.Append(key).Append('=').Append(value).Append('\n');
            }
        }

        return text.ToString();
    }

    private void Parse(string data)
    {
        string section = string.Empty;
        foreach (string raw in data.Replace("\r\n", "\n").Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || Array.IndexOf(IGNORE_CHAR, line[0]) >= 0)
            {
                continue;
            }

            int close = line.IndexOf(']');
            if (line[0] == '[' && close > 0)
            {
                // "[]" gives the empty name, so the unnamed section survives saving and loading.
                // The section is stored only once Set adds a key to it; a header without keys
                // leaves no trace.
                section = line[1..close];
            }

            // A header line is read for a pair too: "[a]x=1" opens "a" and stores "[a]x".
            int equals = line.IndexOf('=');
            // Only the first '=' splits, so "a=b=c" stores "b=c" under "a". Spaces beside it are
            // kept: "a = 1" has the key "a " and the value " 1". Lines without '=' or with nothing
            // before it are skipped.
            if (equals > 0)
            {
                Set(section, line[..equals], line[(equals + 1)..]);
            }
        }
    }
}
