namespace Engine.Animation;

/// <summary>
/// The playback clocks of one engine's live animators, side by side in one array: how far each is into its clip,
/// whether it is at the clip's start, its speed and clock, and until when its tick is only the passing of time
/// (no event or end reached, nothing drawn). The animation pass advances those here without reaching
/// the animators, which lie far apart in memory. A particle system takes a slot too, only to say when it rests,
/// and a skeleton graphic one that neither rests nor counts time, only to keep its turn.
/// An item owns its slot while it is live. New slots are taken past every slot in use, so the pass, which walks
/// the items in the order they went live, reads the array forwards; the slots given back leave gaps, which
/// <see cref="Pack"/> closes between passes, telling each owner its new slot.
/// </summary>
internal sealed class AnimatorClocks
{
    // Packing waits for at least this many gaps, so a school whose items come and go packs only now and then.
    private const int GapsBeforePacking = 64;

    // The array packing fills, swapped with the slots each time, so packing allocates nothing.
    private AnimatorClock[] spare = new AnimatorClock[64];
    private int used;
    private int taken;

    /// <summary>By slot; replaced by another array when slots run out or are packed, so hold a reference to one only between ticks.</summary>
    public AnimatorClock[] Slots { get; private set; } = new AnimatorClock[64];

    /// <summary>The gaps left by slots given back are at least as many as the slots in use, and worth closing up.</summary>
    public bool HasManyGaps => used - taken >= Math.Max(GapsBeforePacking, taken);

    /// <summary>A cleared slot past every slot in use.</summary>
    public int Take()
    {
        if (used == Slots.Length)
        {
            var grown = new AnimatorClock[used * 2];
            Array.Copy(Slots, grown, used);
            Slots = grown;
        }

        Slots[used] = default;
        taken++;
        return used++;
    }

    /// <summary>Gives a slot back. It stays a gap until the next packing; a pass that still holds it finds nothing to advance there.</summary>
    public void Free(int slot)
    {
        Slots[slot].Plain = false;
        Slots[slot].Resting = false;
        taken--;
    }

    /// <summary>
    /// Moves the slots in use, given in the order the pass walks them, to the front, keeping that order, and
    /// writes each one's new slot back; only between passes, as a pass holds slots.
    /// </summary>
    public void Pack(Span<int> inUse)
    {
        if (spare.Length < Slots.Length)
        {
            spare = new AnimatorClock[Slots.Length];
        }

        for (int i = 0; i < inUse.Length; i++)
        {
            spare[i] = Slots[inUse[i]];
            inUse[i] = i;
        }

        (Slots, spare) = (spare, Slots);
        used = inUse.Length;
        taken = inUse.Length;
    }
}

/// <summary>One item's playback, kept together so a plain tick reads and writes one small piece of memory.</summary>
internal struct AnimatorClock
{
    public double Elapsed;

    /// <summary>The playback time of the clip's next event or end: a tick that stays short of it fires and ends nothing.</summary>
    public double Quiet;

    /// <summary>The speed a plain tick advances by (the animator's speed, which is never below 0 for a plain one).</summary>
    public float Rate;

    public bool AtStart;

    /// <summary>Follows the unscaled frame time.</summary>
    public bool Unscaled;

    /// <summary>Its tick only advances the time until <see cref="Quiet"/>: the pass may advance it here.</summary>
    public bool Plain;

    /// <summary>Its tick would change nothing (an animator playing no clip, a particle system with nothing to emit, move or report): the pass passes it by.</summary>
    public bool Resting;

    /// <summary>One plain tick, the same sum the animator's own tick makes; false, with nothing changed, when it would reach the next event or the end.</summary>
    public bool TryAdvance(float scaledDelta, float unscaledDelta)
    {
        double to = Elapsed + (Unscaled ? unscaledDelta : scaledDelta) * Rate;
        if (!(to < Quiet))
        {
            return false;
        }

        Elapsed = to;
        AtStart = false;
        return true;
    }
}
