namespace Marvek.Model;

/// <summary>
/// The local clock the model reads. Tests replace it so day changes and time stamps can be driven without
/// waiting; the game leaves it on the system clock.
/// </summary>
public static class ModelClock
{
    private static Func<DateTime> local = () => DateTime.Now;

    /// <summary>The current local time.</summary>
    public static DateTime Now => local();

    /// <summary>The current UTC time, derived from the same clock so both move together.</summary>
    public static DateTime UtcNow => DateTime.SpecifyKind(local(), DateTimeKind.Local).ToUniversalTime();

    /// <summary>Makes the model read the given clock.</summary>
    public static void Use(Func<DateTime> clock) => local = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>Back to the system clock.</summary>
    public static void Reset() => local = () => DateTime.Now;
}
