using Engine;

/// <summary>
/// The player's and the school's numbers that analytics reports carry: the chosen and highest driving
/// level, the currencies, stamina, income per minute, students and the unlocked grounds' building models.
/// </summary>
public sealed record ReportSnapshot
{
    /// <summary>What is reported while nothing supplies the numbers (no school loaded yet).</summary>
    public static readonly ReportSnapshot Empty = new();

    private static bool missingSourceReported;

    /// <summary>Reads the player record and the running school; the boot sets it once the model has loaded.</summary>
    public static Func<ReportSnapshot>? Source { get; set; }

    public int LevelId { get; init; }

    public int LevelType { get; init; }

    public int Diamond { get; init; }

    public int Like { get; init; }

    public double Money { get; init; }

    public int Stamina { get; init; }

    public double IncomePerMinute { get; init; }

    public int CustomersPerMinute { get; init; }

    public int Trainees { get; init; }

    /// <summary>The open grounds' building models: a list, or that list already written as JSON.</summary>
    public object Buildings { get; init; } = Array.Empty<object>();

    /// <summary>The numbers now; zeros and no buildings while no source is hooked up.</summary>
    public static ReportSnapshot Current()
    {
        if (Source is { } source)
        {
            return source();
        }

        if (!missingSourceReported)
        {
            missingSourceReported = true;
            Log.Warning("Analytics: no player numbers are hooked up yet; reports carry zeros.");
        }

        return Empty;
    }
}
