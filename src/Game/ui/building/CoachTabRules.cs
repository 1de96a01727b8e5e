using System.Globalization;
using Engine;

namespace Marvek.UI.Building;

/// <summary>Which action the coach tab offers for a coach's level and stars.</summary>
public enum CoachTabFace
{
    /// <summary>One more level, for the price of the level-up table.</summary>
    LevelUp,

    /// <summary>The coach stands at the level cap of his star: one more star, for fragments.</summary>
    StarUp,

    /// <summary>The coach stands at his last cap: nothing more to buy.</summary>
    Max,
}

/// <summary>The coach tab's rules: the face from the coach's level, stars and the level caps of his row.</summary>
public static class CoachTabRules
{
    /// <summary>
    /// The face for a coach at <paramref name="level"/> with <paramref name="star"/> stars, whose caps are the
    /// "|"-joined level caps per star. A star below 1 counts as 1 (the first star's cap); caps that are not
    /// whole numbers offer nothing.
    /// </summary>
    public static CoachTabFace Face(int level, int star, string? maxLevel, string owner)
    {
        if (ParseCaps(maxLevel) is not { Length: > 0 } caps)
        {
            Log.Error($"{owner}: the level caps \"{maxLevel}\" are not whole numbers joined by \"|\"; the coach tab offers nothing.");
            return CoachTabFace.Max;
        }

        int current = Math.Max(star, 1);
        if (current < caps.Length && level == caps[current - 1])
        {
            return CoachTabFace.StarUp;
        }

        return level >= caps[^1] ? CoachTabFace.Max : CoachTabFace.LevelUp;
    }

    private static int[]? ParseCaps(string? text)
    {
        string[] parts = (text ?? string.Empty).Split('|');
        var caps = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out caps[i]))
            {
                return null;
            }
        }

        return caps;
    }
}
