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
/// in the order they went live. Created, with its system, on first use.
/// </summary>
internal sealed class AnimationRuntime
{
    private static readonly ConditionalWeakTable<GameEngine, AnimationRuntime> Runtimes = new();

    // Prefetching this many items ahead covers the wait for memory of the ones being ticked.
    private const int PrefetchAhead = 6;

    private readonly GameEngine engine;
    private readonly List<IAnimationTicked> live = new();
    private readonly HashSet<IAnimationTicked> liveSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<IAnimationTicked> running = new();
    // Only what leaves during a pass is looked up as the pass walks, not every item every frame.
    private readonly HashSet<IAnimationTicked> leftDuringPass = new(ReferenceEqualityComparer.Instance);
    private bool inPass;

    private AnimationRuntime(GameEngine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Animation, Run);
    }

    public static AnimationRuntime For(GameEngine engine) => Runtimes.GetValue(engine, static e => new AnimationRuntime(e));

    public void Add(IAnimationTicked item)
    {
        if (liveSet.Add(item))
        {
            live.Add(item);
            leftDuringPass.Remove(item);
        }
    }

    public void Remove(IAnimationTicked item)
    {
        if (liveSet.Remove(item))
        {
            live.Remove(item);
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
        float unscaled = engine.Time.unscaledDeltaTime;
        inPass = true;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                if (i + PrefetchAhead < running.Count)
                {
                    MemoryHints.Prefetch(running[i + PrefetchAhead]);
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
        }
    }
}
