using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>The live canvases of one engine, laid out once a frame after the late per-frame callbacks.</summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<GameEngine, UiSystem> Systems = new();

    private readonly List<Canvas> canvases = new();

    private UiSystem(GameEngine engine)
    {
        engine.AddSystem(FramePhase.Layout, _ => RunLayout());

        // Every engine that shows a canvas takes pointer events on it.
        _ = EventSystem.For(engine);
    }

    public static UiSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new UiSystem(e));
    }

    /// <summary>Enabled canvases, the one drawn last (on top) last.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Lays every canvas out now; the frame does this by itself, code that reads rectangles at once may too.</summary>
    public void RunLayout()
    {
        foreach (var canvas in canvases.ToArray())
        {
            canvas.Rebuild();
        }
    }

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            Resort();
        }
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    // Stable, so canvases of one order keep the order they were enabled in.
    internal void Resort()
    {
        var sorted = canvases.OrderBy(c => c.sortingOrder).ToList();
        canvases.Clear();
        canvases.AddRange(sorted);
    }
}
