namespace Engine.Animation;

/// <summary>
/// The playback clocks of one engine's live animators, side by side in arrays: how far each is into its clip,
/// whether it is at the clip's start, its speed and clock, and until when its tick is only the passing of time
/// (no event or end reached, nothing drawn). The animation pass advances those here without reaching
/// the animators, which lie far apart in memory. An animator owns its slot while it is live.
/// </summary>
internal sealed class AnimatorClocks
{
    private readonly Stack<int> free = new();
    // Slots given back during a pass stay out of use until it ends, as the pass may still hold them.
    private readonly List<int> freedInPass = new();
    private int used;

    public double[] Elapsed { get; private set; } = new double[64];

    public bool[] AtStart { get; private set; } = new bool[64];

    /// <summary>The speed a plain tick advances by (the animator's speed, which is never below 0 for a plain one).</summary>
    public float[] Rate { get; private set; } = new float[64];

    /// <summary>Follows the unscaled frame time.</summary>
    public bool[] Unscaled { get; private set; } = new bool[64];

    /// <summary>Its tick only advances the time until <see cref="Quiet"/>: the pass may advance it here.</summary>
    public bool[] Plain { get; private set; } = new bool[64];

    /// <summary>The playback time of the clip's next event or end: a tick that stays short of it fires and ends nothing.</summary>
    public double[] Quiet { get; private set; } = new double[64];

    public int Take()
    {
        if (free.Count > 0)
        {
            return free.Pop();
        }

        if (used == Elapsed.Length)
        {
            int length = used * 2;
            Elapsed = Grown(Elapsed, length);
            AtStart = Grown(AtStart, length);
            Rate = Grown(Rate, length);
            Unscaled = Grown(Unscaled, length);
            Plain = Grown(Plain, length);
            Quiet = Grown(Quiet, length);
        }

        return used++;
    }

    public void Free(int slot, bool inPass)
    {
        Plain[slot] = false;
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

    /// <summary>One plain tick, the same sum the animator's own tick makes; false, with nothing changed, when it would reach the next event or the end.</summary>
    public bool TryAdvance(int slot, float scaledDelta, float unscaledDelta)
    {
        double to = Elapsed[slot] + (Unscaled[slot] ? unscaledDelta : scaledDelta) * Rate[slot];
        if (!(to < Quiet[slot]))
        {
            return false;
        }

        Elapsed[slot] = to;
        AtStart[slot] = false;
        return true;
    }

    private static T[] Grown<T>(T[] items, int length)
    {
        var grown = new T[length];
        Array.Copy(items, grown, items.Length);
        return grown;
    }
}
