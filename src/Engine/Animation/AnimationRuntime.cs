using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Animation;

/// <summary>Something the animation phase advances once per frame while it is live.</summary>
internal interface IAnimationTicked
{
    /// <summary>Advances by this frame's time; each ticked thing picks the scaled or the unscaled delta.</summary>
    void Tick(float scaledDelta, float unscaledDelta);

    /// <summary>Its clock, unchanged, now lives in this slot of the runtime's <see cref="AnimatorClocks"/>.</summary>
    void MoveClock(int slot);
}

/// <summary>
/// One engine's live animators, particle systems and skeleton graphics, advanced in the animation phase
/// in the order they went live. Created, with its system, on first use. An animator whose tick only counts
/// time (see <see cref="AnimatorClocks"/>) is advanced in its clock, in its turn, without being reached, and
/// one whose clock says it rests is passed by.
/// </summary>
internal sealed class AnimationRuntime
{
    private static readonly ConditionalWeakTable<GameEngine, AnimationRuntime> Runtimes = new();

    private readonly GameEngine engine;
    private readonly HashSet<IAnimationTicked> liveSet = new(ReferenceEqualityComparer.Instance);
    // Only what leaves during a pass is looked up as the pass walks, not every item every frame.
    private readonly HashSet<IAnimationTicked> leftDuringPass = new(ReferenceEqualityComparer.Instance);
    private List<IAnimationTicked> live = new();
    // By place, as live: the item's clock slot. Slots are taken in the order items go live, so these rise.
    private List<int> liveClocks = new();
    // A pass walks the live lists as they were when it began. One that changes them moves them here and
    // goes on with copies, so only a pass that changes what is live copies it.
    private List<IAnimationTicked> walkedItems = new();
    private List<int> walkedClocks = new();
    private bool walkingLive;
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

    /// <summary>Adds a live item with the clock slot it took, which goes back when it is removed.</summary>
    public void Add(IAnimationTicked item, int clock)
    {
        if (liveSet.Add(item))
        {
            LeaveWalkedListsAlone();
            live.Add(item);
            liveClocks.Add(clock);
            leftDuringPass.Remove(item);
        }
    }

    /// <summary>Removes a live item, found by the clock slot it holds.</summary>
    public void Remove(IAnimationTicked item, int clock)
    {
        if (liveSet.Remove(item))
        {
            LeaveWalkedListsAlone();
            int at = PlaceOf(item, clock);
            Clocks.Free(liveClocks[at]);
            live.RemoveAt(at);
            liveClocks.RemoveAt(at);

            if (inPass)
            {
                leftDuringPass.Add(item);
            }
        }
    }

    // The rising slots find the place without a walk over every live item; the walk is only a fallback.
    private int PlaceOf(IAnimationTicked item, int clock)
    {
        int at = CollectionsMarshal.AsSpan(liveClocks).BinarySearch(clock);
        return at >= 0 && ReferenceEquals(live[at], item) ? at : ReferenceLists.IndexOf(live, item);
    }

    // A tick may enable or disable others (an event handler, a stop callback) while the pass walks the live lists.
    private void LeaveWalkedListsAlone()
    {
        if (!walkingLive)
        {
            return;
        }

        walkingLive = false;
        (walkedItems, live) = (live, Refill(walkedItems, live));
        (walkedClocks, liveClocks) = (liveClocks, Refill(walkedClocks, liveClocks));
    }

    private static List<T> Refill<T>(List<T> list, List<T> from)
    {
        list.Clear();
        list.AddRange(from);
        return list;
    }

    private void Run(float scaledDelta)
    {
        float unscaled = engine.Time.unscaledDeltaTime;
        if (engine.CollectsDrawing)
        {
            // Animators that pose only what a camera may see ask where the cameras are now.
            engine.Rendering.TakeViews();
        }

        if (Clocks.HasManyGaps)
        {
            PackClocks();
        }

        inPass = true;
        walkingLive = true;
        try
        {
            Walk(scaledDelta, unscaled);
        }
        finally
        {
            inPass = false;
            walkingLive = false;
            leftDuringPass.Clear();
        }
    }

    // Between passes, so no walk holds the old slots.
    private void PackClocks()
    {
        var slots = CollectionsMarshal.AsSpan(liveClocks);
        Clocks.Pack(slots);
        for (int i = 0; i < slots.Length; i++)
        {
            live[i].MoveClock(slots[i]);
        }
    }

    // Kept out of the pass's try block: inlined there, the loop's locals would live in memory, not registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Walk(float scaledDelta, float unscaled)
    {
        var items = CollectionsMarshal.AsSpan(live);
        var slots = CollectionsMarshal.AsSpan(liveClocks);
        // Only a full tick runs code that may add clocks, change clip events or turn drawing on, so what
        // the plain ticks need is read again after each full one.
        var clocks = Clocks.Slots;
        bool plainAllowed = PlainTicksAllowed();
        for (int i = PassQuietOnes(slots, 0, clocks, plainAllowed, scaledDelta, unscaled);
             i < items.Length;
             i = PassQuietOnes(slots, i + 1, clocks, plainAllowed, scaledDelta, unscaled))
        {
            if (i + MemoryHints.Ahead < items.Length)
            {
                MemoryHints.Prefetch(items[i + MemoryHints.Ahead]);
            }

            var item = items[i];
            if (leftDuringPass.Count > 0 && leftDuringPass.Contains(item))
            {
                continue;
            }

            Tick(item, scaledDelta, unscaled);
            clocks = Clocks.Slots;
            plainAllowed = PlainTicksAllowed();
        }
    }

    // From place `from`, passes the resting clocks and advances the plain ones; the first place whose item
    // needs a full tick, or the end. A loop of its own without calls, so the few hundred plain clocks a frame
    // are walked from registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int PassQuietOnes(ReadOnlySpan<int> slots, int from, AnimatorClock[] clocks, bool plainAllowed, float scaledDelta, float unscaled)
    {
        if (!plainAllowed)
        {
            return PassResting(slots, from, clocks);
        }

        for (int i = from; i < slots.Length; i++)
        {
            // A plain clock never rests, so the usual one is settled by its first flag.
            ref var clock = ref clocks[slots[i]];
            if (clock.Plain ? !clock.TryAdvance(scaledDelta, unscaled) : !clock.Resting)
            {
                return i;
            }
        }

        return slots.Length;
    }

    private static int PassResting(ReadOnlySpan<int> slots, int from, AnimatorClock[] clocks)
    {
        for (int i = from; i < slots.Length; i++)
        {
            if (!clocks[slots[i]].Resting)
            {
                return i;
            }
        }

        return slots.Length;
    }

    // Apart from the walk, so the walk's loop has no handler to keep its locals out of registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Tick(IAnimationTicked item, float scaledDelta, float unscaled)
    {
        try
        {
            item.Tick(scaledDelta, unscaled);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"animation of {item}");
        }
    }

    // Plain ticks only count time, so they wait while the engine draws. An earlier tick's handler may
    // have added or cleared clip events; then the animators' plain flags are brought up to date first.
    private bool PlainTicksAllowed()
    {
        if (engine.CollectsDrawing)
        {
            return false;
        }

        if (AnimationClip.EventsChanges != plainCheckedAt)
        {
            RefreshPlainFlags();
        }

        return true;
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
