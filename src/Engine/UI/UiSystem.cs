using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The live canvases of one engine, laid out once a frame after the late per-frame callbacks. A screen canvas
/// is laid out when something its layout reads changed; a world canvas only when its tree changed or, while the
/// frame is drawn, when it is in view. The world canvases draw as one source before every other, the farthest first.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<GameEngine, UiSystem> Systems = new();

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> worldCanvases = new();
    // A layout may enable or disable canvases, so the frame walks a copy (kept, so no garbage per frame).
    private readonly List<Canvas> laying = new();

    private UiSystem(GameEngine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Layout, _ => RunFrameLayout());
        engine.Rendering.AddUi(new WorldLayer(this));

        // Every engine that shows a canvas takes pointer events on it.
        _ = EventSystem.For(engine);
    }

    public static UiSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new UiSystem(e));
    }

    /// <summary>Enabled screen canvases, the one drawn last (on top) last. These are the ones pointer events reach.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Enabled world canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> WorldCanvases => worldCanvases;

    /// <summary>Lays every canvas out now, world canvases too; the frame does this by itself, code that reads rectangles at once may too.</summary>
    public void RunLayout()
    {
        foreach (var canvas in canvases.ToArray())
        {
            canvas.Rebuild();
        }

        foreach (var canvas in worldCanvases.ToArray())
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

    internal void AddWorld(Canvas canvas)
    {
        if (!worldCanvases.Contains(canvas))
        {
            worldCanvases.Add(canvas);
        }
    }

    internal void RemoveWorld(Canvas canvas) => worldCanvases.Remove(canvas);

    // Stable, so canvases of one order keep the order they were enabled in.
    internal void Resort()
    {
        var sorted = canvases.OrderBy(c => c.sortingOrder).ToList();
        canvases.Clear();
        canvases.AddRange(sorted);
    }

    private void RunFrameLayout()
    {
        laying.Clear();
        laying.AddRange(canvases);
        foreach (var canvas in laying)
        {
            canvas.Rebuild();
        }

        // Without drawing nothing reads a world canvas's clips and fades, so only a changed tree is listed again.
        bool drawn = engine.CollectsDrawing;
        for (int i = worldCanvases.Count - 1; i >= 0; i--)
        {
            var canvas = worldCanvases[i];
            if (canvas.LayoutDirty || (drawn && canvas.InView()))
            {
                canvas.Rebuild();
            }
        }
    }

    /// <summary>Puts the world canvases into the frame under every screen canvas, the farthest from its camera first.</summary>
    private sealed class WorldLayer(UiSystem system) : IUiDrawSource
    {
        // Farthest first; canvases at one depth keep the order they were enabled in, so nothing flickers.
        private static readonly Comparison<(Canvas Canvas, WorldPlacement Placement, int Index)> FarthestFirst =
            static (a, b) => a.Placement.Depth != b.Placement.Depth ? b.Placement.Depth.CompareTo(a.Placement.Depth) : a.Index.CompareTo(b.Index);

        private readonly List<(Canvas Canvas, WorldPlacement Placement, int Index)> placed = new();

        public int Order => int.MinValue;

        public void CollectUi(List<UiDraw> into)
        {
            placed.Clear();
            foreach (var canvas in system.worldCanvases)
            {
                if (canvas.TryGetPlacement(out var placement))
                {
                    placed.Add((canvas, placement, placed.Count));
                }
            }

            placed.Sort(FarthestFirst);
            foreach (var (canvas, placement, _) in placed)
            {
                canvas.CollectWorld(into, placement);
            }
        }
    }
}
