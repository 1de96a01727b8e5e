using System.Globalization;

namespace Marvek.Model;

/// <summary>The level text of a level step: one level "n", or an inclusive range "a|b".</summary>
public static class LevelRange
{
    public static bool TryParse(string? lv, out int first, out int last)
    {
        first = last = 0;
        if (string.IsNullOrEmpty(lv))
        {
            return false;
        }

        if (!lv.Contains('|'))
        {
            bool single = TryInt(lv, out first);
            last = first;
            return single;
        }

        string[] parts = lv.Split('|');
        return parts.Length == 2 && TryInt(parts[0], out first) && TryInt(parts[1], out last);
    }

    /// <summary>Whether the level text names the level; a malformed text names none.</summary>
    public static bool Holds(string? lv, int level) => TryParse(lv, out int first, out int last) && first <= level && level <= last;

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
