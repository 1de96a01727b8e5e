namespace Engine.Animation;

/// <summary>
/// The playback clocks of one engine's live animators, side by side in one array: how far each is into its clip,
/// whether it is at the clip's start, its speed and clock, and until when its tick is only the passing of time
/// (no event or end reached, nothing drawn). The animation pass advances those here without reaching
/// the animators, which lie far apart in memory. A particle system takes a slot too, only to say when it rests.
/// An item owns its slot while it is live.
/// </summary>
internal sealed class AnimatorClocks
{
    private readonly Stack<int> free = new();
    // Slots given back during a pass stay out of use until it ends, as the pass may still hold them.
    private readonly List<int> freedInPass = new();
    private int used;

    /// <summary>By slot; replaced by a longer array when slots run out, so hold a reference to one only between ticks.</summary>
    public AnimatorClock[] Slots { get; private set; } = new AnimatorClock[64];

    public int Take()
    {
        if (free.Count > 0)
        {
            return free.Pop();
        }

        if (used == Slots.Length)
        {
            var grown = new AnimatorClock[used * 2];
            Array.Copy(Slots, grown, used);
            Slots = grown;
        }

        return used++;
    }

    public void Free(int slot, bool inPass)
    {
        Slots[slot].Plain = false;
        Slots[slot].Resting = false;
        if (inPass)
        {
            freedInPass.Add(slot);
        }
        else
        {
            free.Push(slot);
        }
    }

    public void PassEnded()
    {
        foreach (int slot in freedInPass)
        {
            free.Push(slot);
        }

        freedInPass.Clear();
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
