namespace Engine;

/// <summary>What one per-frame pass calls on each member; a type per pass lets the loop make the call directly.</summary>
internal interface IBehaviourPass
{
    static abstract void Call(Behaviour b);
}

/// <summary>
/// The behaviours that take part in one per-frame pass. Removal leaves a hole that a later pass closes, so a
/// pass can run while behaviours come and go; behaviours added during a pass wait for the next. A member can
/// rest: the pass skips it, without reading it, until it is woken, and it keeps its place meanwhile.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int slot;
    private Behaviour?[] items = new Behaviour?[64];
    // Beside the members rather than on them: a pass over resting members then reads only this array.
    private bool[] resting = new bool[64];
    private int count;
    private int holes;
    // Members before the first hole keep their places, so compaction starts there.
    private int firstHole = int.MaxValue;
    private int passDepth;

    public BehaviourList(int slot) => this.slot = slot;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (b.ListSlots[slot] >= 0)
        {
            return;
        }

        if (count == items.Length && holes > 0 && passDepth == 0)
        {
            Compact();
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref resting, items.Length);
        }

        b.ListSlots[slot] = count;
        resting[count] = false;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int index = b.ListSlots[slot];
        if (index < 0)
        {
            return;
        }

        items[index] = null;
        resting[index] = false;
        b.ListSlots[slot] = -1;
        holes++;
        firstHole = Math.Min(firstHole, index);
    }

    /// <summary>Leaves a member out of the passes until <see cref="Wake"/>; not a member, nothing happens.</summary>
    public void Rest(Behaviour b)
    {
        int index = b.ListSlots[slot];
        if (index >= 0)
        {
            resting[index] = true;
        }
    }

    public void Wake(Behaviour b)
    {
        int index = b.ListSlots[slot];
        if (index >= 0)
        {
            resting[index] = false;
        }
    }

    public void WakeAll() => Array.Clear(resting, 0, count);

    public void Run<TPass>()
        where TPass : struct, IBehaviourPass
    {
        passDepth++;
        try
        {
            int end = count;
            for (int i = 0; i < end; i++)
            {
                if (resting[i])
                {
                    // Nearly all of a pass may rest: the next awake member is found a vector of flags at a time.
                    int awake = resting.AsSpan(i, end - i).IndexOf(false);
                    if (awake < 0)
                    {
                        break;
                    }

                    i += awake;
                }

                if (i + MemoryHints.Ahead < end && !resting[i + MemoryHints.Ahead])
                {
                    MemoryHints.Prefetch(items[i + MemoryHints.Ahead]);
                }

                var b = items[i];
                if (b is not null && b.IsStarted)
                {
                    TPass.Call(b);
                }
            }
        }
        finally
        {
            passDepth--;
            // Passes skip holes, so closing them can wait until they are a quarter of the list: students come
            // and go every frame, and each compaction renumbers every member after the first hole.
            if (passDepth == 0 && holes > 0 && holes * 4 >= count)
            {
                Compact();
            }
        }
    }

    /// <summary>Live members, including those not started yet (pause and quit reach every live behaviour).</summary>
    public Behaviour[] Snapshot()
    {
        var result = new List<Behaviour>(Count);
        for (int i = 0; i < count; i++)
        {
            if (items[i] is { } b)
            {
                result.Add(b);
            }
        }

        return result.ToArray();
    }

    private void Compact()
    {
        int write = firstHole;
        for (int read = firstHole; read < count; read++)
        {
            var b = items[read];
            if (b is null)
            {
                continue;
            }

            items[write] = b;
            resting[write] = resting[read];
            b.ListSlots[slot] = write;
            write++;
        }

        Array.Clear(items, write, count - write);
        Array.Clear(resting, write, count - write);
        count = write;
        holes = 0;
        firstHole = int.MaxValue;
    }
}
