/*
 * Holds a debug flag and a started flag for each engine and logs calls that set them. For creates
 * the instance on first use and returns the same one afterwards. SetDebug has to come before Start
 * for the start message to mention debug mode.
 */
using System.Runtime.CompilerServices;

namespace Engine.Platform;

/// <summary>A local stand-in for an install-attribution SDK: it only records and logs its two calls.</summary>
public sealed class AttributionSimulator
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its engine alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GameEngine, AttributionSimulator> Simulators = new();

    private AttributionSimulator()
    {
    }

    public bool IsDebug { get; private set; }

    public bool IsStarted { get; private set; }

    public static AttributionSimulator For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Simulators.GetValue(engine, static _ => new AttributionSimulator());
    }

    public void SetDebug(bool debug)
    {
        IsDebug = debug;
        Log.Info($"Attribution: debug mode {(debug ? "on" : "off")}.");
    }

    public void Start()
    {
        // IsStarted is never reset, so a repeated Start only warns.
        if (IsStarted)
        {
            Log.Warning("Attribution: Start called again; already started.");
            return;
        }

        IsStarted = true;
        Log.Info($"Attribution: started{(IsDebug ? " in debug mode" : string.Empty)}.");
    }
}
