using System.Globalization;
using lo;

namespace Marvek.UI.Building;

/// <summary>The numbers of the building panel's header and prices, worked out from the design rows.</summary>
public static class BuildingLevels
{
    /// <summary>The reward kind of a band entry that multiplies a ground's practice reward.</summary>
    public const string RewardMultiplierType = "4";

    /// <summary>The index of the last model stage whose money level <paramref name="moneyLv"/> has reached; 0 when none.</summary>
    public static int Stage(string? fieldLv, int moneyLv)
    {
        int stage = 0;
        var levels = Numbers(fieldLv);
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] <= moneyLv)
            {
                stage = i;
            }
        }

        return stage;
    }

    /// <summary>The top level of a band ("a|b" or "a"), or the money level when there is no band.</summary>
    public static int MaxLv(ArchitectureLevel? band, int moneyLv) => Numbers(band?.lv) is { Count: > 0 } levels ? levels[^1] : moneyLv;

    /// <summary>
    /// How far the money level is through its band, 0 to 1. A single-level band counts from the level before
    /// it; a band with no width left shows full.
    /// </summary>
    public static float BandFill(string? lv, int moneyLv, int maxLv)
    {
        var levels = Numbers(lv);
        int first = levels.Count > 0 ? levels[0] : moneyLv;
        int lower = levels.Count == 1 && first > 0 ? first - 1 : first;
        float span = maxLv - lower;
        return span <= 0f ? 1f : Math.Clamp((moneyLv - lower) / span, 0f, 1f);
    }

    /// <summary>"x{n}" for the next band's reward multiplier of this ground (the last matching entry), else empty.</summary>
    public static string NextReward(ArchitectureLevel? next, int groundId)
    {
        if (next is null)
        {
            return string.Empty;
        }

        string[] types = Split(next.type);
        string[] grounds = Split(next.typeValyue1);
        string[] values = Split(next.typeValyue2);
        string id = groundId.ToString(CultureInfo.InvariantCulture);
        string text = string.Empty;
        for (int i = 0; i < types.Length && i < grounds.Length && i < values.Length; i++)
        {
            if (types[i] == RewardMultiplierType && grounds[i] == id && int.TryParse(values[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent))
            {
                text = string.Format(CultureInfo.InvariantCulture, "x{0}", percent / 100 + 1);
            }
        }

        return text;
    }

    /// <summary>The gold of a price row; NaN when the row is missing or its amount is not a number.</summary>
    public static double Price(Consume? row) =>
        row?.currencyNumber is { } text && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double price) && double.IsFinite(price)
            ? price
            : double.NaN;

    /// <summary>The whole numbers of a "|"-joined list; parts that are not numbers are left out.</summary>
    public static List<int> Numbers(string? joined)
    {
        var numbers = new List<int>();
        foreach (string part in Split(joined))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                numbers.Add(n);
            }
        }

        return numbers;
    }

    private static string[] Split(string? joined) =>
        string.IsNullOrEmpty(joined) ? [] : joined.Split('|', StringSplitOptions.TrimEntries);
}
