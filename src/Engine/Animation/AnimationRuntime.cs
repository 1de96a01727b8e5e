using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>Something the animation phase advances once per frame while it is live.</summary>
internal interface IAnimationTicked
{
    /// <summary>Advances by this frame's time; each ticked thing picks the scaled or the unscaled delta.</summary>
    void Tick(float scaledDelta, float unscaledDelta);
}

/// <summary>
/// One engine's live animators, particle systems and skeleton graphics, advanced in the animation phase
/// in the order they went live. Created, with its system, on first use. An animator whose tick only counts
/// time (see <see cref="AnimatorClocks"/>) is advanced in its clock, in its turn, without being reached.
/// </summary>
internal sealed class AnimationRuntime
{
    private static readonly ConditionalWeakTable<GameEngine, AnimationRuntime> Runtimes = new();

    private readonly GameEngine engine;
    private readonly List<IAnimationTicked> live = new();
    private readonly HashSet<IAnimationTicked> liveSet = new(ReferenceEqualityComparer.Instance);
    // By place, as live: the item's clock slot, -1 for items that are not animators.
    private readonly List<int> liveClocks = new();
    private readonly List<IAnimationTicked> running = new();
    private readonly List<int> runningClocks = new();
    // Only what leaves during a pass is looked up as the pass walks, not every item every frame.
    private readonly HashSet<IAnimationTicked> leftDuringPass = new(ReferenceEqualityComparer.Instance);
    private bool inPass;
    // The count of clip event changes the animators' plain flags were last checked against.
    private long plainCheckedAt = long.MinValue;

    private AnimationRuntime(GameEngine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Animation, Run);
    }

    public static AnimationRuntime For(GameEngine engine) => Runtimes.GetValue(engine, static e => new AnimationRuntime(e));

    public AnimatorClocks Clocks { get; } = new();

    /// <summary>Adds a live item; an animator brings the clock slot it took, which goes back when it is removed.</summary>
    public void Add(IAnimationTicked item, int clock = -1)
    {
        if (liveSet.Add(item))
        {
            live.Add(item);
            liveClocks.Add(clock);
            leftDuringPass.Remove(item);
        }
    }

    public void Remove(IAnimationTicked item)
    {
        if (liveSet.Remove(item))
        {
            int at = live.IndexOf(item);
            int clock = liveClocks[at];
            live.RemoveAt(at);
            liveClocks.RemoveAt(at);
            if (clock >= 0)
            {
                Clocks.Free(clock, inPass);
            }

            if (inPass)
            {
                leftDuringPass.Add(item);
            }
        }
    }

    private void Run(float scaledDelta)
    {
        // A tick may enable or disable others (an event handler, a stop callback), so walk a copy.
        running.Clear();
        running.AddRange(live);
        runningClocks.Clear();
        runningClocks.AddRange(liveClocks);
        float unscaled = engine.Time.unscaledDeltaTime;
        if (engine.CollectsDrawing)
        {
            // Animators that pose only what a camera may see ask where the cameras are now.
            engine.Rendering.TakeViews();
        }

        inPass = true;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                int clock = runningClocks[i];
                if (clock >= 0 && TicksPlainly(clock) && Clocks.TryAdvance(clock, scaledDelta, unscaled))
                {
                    continue;
                }

                if (i + MemoryHints.Ahead < running.Count)
                {
                    MemoryHints.Prefetch(running[i + MemoryHints.Ahead]);
                }

                var item = running[i];
                if (leftDuringPass.Count > 0 && leftDuringPass.Contains(item))
                {
                    continue;
                }

                try
                {
                    item.Tick(scaledDelta, unscaled);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"animation of {item}");
                }
            }
        }
        finally
        {
            inPass = false;
            leftDuringPass.Clear();
            Clocks.PassEnded();
        }
    }

    // Checked as each item comes up, since an earlier tick's handler may have added events or changed the drawing.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TicksPlainly(int clock)
    {
        if (!Clocks.Plain[clock] || engine.CollectsDrawing)
        {
            return false;
        }

        if (AnimationClip.EventsChanges != plainCheckedAt)
        {
            RefreshPlainFlags();
        }

        return Clocks.Plain[clock];
    }

    private void RefreshPlainFlags()
    {
        plainCheckedAt = AnimationClip.EventsChanges;
        foreach (var item in live)
        {
            (item as Animator)?.RefreshClock();
        }
    }
}
