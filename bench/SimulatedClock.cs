using Marvek.Model;

namespace Marvek.Bench;

/// <summary>
/// Puts the model's clock on a run's simulated seconds from a fixed morning, so what fills up or counts down in
/// real time happens at the same game second on every run, however fast the machine runs it, and no run crosses
/// midnight.
/// </summary>
internal static class SimulatedClock
{
    private static readonly DateTime Morning = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    public static void Follow(Func<double> seconds) => ModelClock.Use(() => Morning.AddSeconds(seconds()));
}
