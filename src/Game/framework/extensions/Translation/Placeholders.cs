/*
 * Fills placeholders in a message line by turning the argument list lazily into name and value
 * pairs and running each pair over the result of the one before. A later pair therefore also sees
 * text that an earlier value brought in.
 */
namespace Library.Translation;

/// <summary>
/// Replaces ":name" placeholders. The list holds "name:value" elements or name and value pairs; each
/// replacement rewrites ":name", ":NAME" and ":Name" everywhere in the line, in list order.
/// </summary>
internal static class Placeholders
{
    public static string? Replace(string? line, IReadOnlyList<string> replace)
    {
        // A null line stays null, so a caller can still tell a missing message from an empty one.
        if (line is null || replace.Count == 0)
        {
            return line;
        }

        foreach (var (name, value) in Pairs(replace))
        {
            line = ReplaceOne(line, name, value);
        }

        return line;
    }

    private static IEnumerable<(string Name, string Value)> Pairs(IReadOnlyList<string> replace)
    {
        for (int i = 0; i < replace.Count; i++)
        {
            string element = replace[i] ?? string.Empty;
            int colon = element.IndexOf(':');
            // Exactly one colon makes an element complete in itself; otherwise it is a name and
            // the next element its value. ["a:x", "b", "12:30"] gives (a, x) and (b, 12:30).
            if (colon >= 0 && element.IndexOf(':', colon + 1) < 0)
            {
                yield return (element[..colon], element[(colon + 1)..]);
                continue;
            }

            // A last name without a value is dropped.
            if (i + 1 >= replace.Count)
            {
                yield break;
            }

            yield return (element, replace[++i] ?? string.Empty);
        }
    }

    private static string ReplaceOne(string line, string name, string value)
    {
        line = line.Replace(":" + name, value, StringComparison.Ordinal);
        line = line.Replace(":" + name.ToUpperInvariant(), value.ToUpperInvariant(), StringComparison.Ordinal);
        // Capitalise reads the first character, so neither text may be empty.
        if (name.Length > 0 && value.Length > 0)
        {
            line = line.Replace(":" + Capitalise(name), Capitalise(value), StringComparison.Ordinal);
        }

        return line;
    }

    private static string Capitalise(string text) => char.ToUpperInvariant(text[0]) + text[1..];
}
