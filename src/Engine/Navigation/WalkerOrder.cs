namespace Engine.Navigation;

/// <summary>
/// The agents a frame steps, in the order of their slots in the world, each with its transform and the slot it
/// is listed under. The world decides who is listed; this keeps the order when one joins or leaves.
/// </summary>
internal sealed class WalkerOrder
{
    // Arrays of the sealed types, not lists: storing into them needs no type check.
    private NavAgent[] agents = new NavAgent[64];
    private Transform[] places = new Transform[64];
    private int[] slots = new int[64];
    private int count;

    public int Count => count;

    public NavAgent[] Agents => agents;

    public Transform[] Places => places;

    public int[] Slots => slots;

    /// <summary>Lists the agent under its slot, before every higher slot; false when the slot is listed already.</summary>
    public bool Insert(int slot, NavAgent agent, Transform place)
    {
        int at = PositionOf(slot);
        if (at < count && slots[at] == slot)
        {
            return false;
        }

        Reserve(count + 1);
        Array.Copy(agents, at, agents, at + 1, count - at);
        Array.Copy(places, at, places, at + 1, count - at);
        Array.Copy(slots, at, slots, at + 1, count - at);
        Set(at, slot, agent, place);
        count++;
        return true;
    }

    /// <summary>Lists another agent in the place of the one listed under <paramref name="slot"/>; false when none is.</summary>
    public bool Replace(int slot, NavAgent agent, Transform place)
    {
        int at = Find(slot);
        if (at < 0)
        {
            return false;
        }

        Set(at, slot, agent, place);
        return true;
    }

    /// <summary>Takes the agent listed under <paramref name="slot"/> off the list; false when none is.</summary>
    public bool Remove(int slot)
    {
        int at = Find(slot);
        if (at < 0)
        {
            return false;
        }

        count--;
        Array.Copy(agents, at + 1, agents, at, count - at);
        Array.Copy(places, at + 1, places, at, count - at);
        Array.Copy(slots, at + 1, slots, at, count - at);
        agents[count] = null!;
        places[count] = null!;
        return true;
    }

    /// <summary>
    /// Lists, in slot order, every agent whose flag in <paramref name="listed"/> is set. Most of the list is as
    /// it was, and leaving those places alone spares their stores the collector's bookkeeping.
    /// </summary>
    public void Rebuild(List<NavAgent> all, List<Transform> allPlaces, List<bool> listed)
    {
        Reserve(all.Count);
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (!listed[i])
            {
                continue;
            }

            if (!ReferenceEquals(agents[n], all[i]))
            {
                agents[n] = all[i];
                places[n] = allPlaces[i];
            }

            slots[n++] = i;
        }

        // Agents no longer listed are let go of.
        if (n < count)
        {
            Array.Clear(agents, n, count - n);
            Array.Clear(places, n, count - n);
        }

        count = n;
    }

    private void Set(int at, int slot, NavAgent agent, Transform place)
    {
        agents[at] = agent;
        places[at] = place;
        slots[at] = slot;
    }

    // The position listed under the slot, -1 when none is.
    private int Find(int slot)
    {
        int at = PositionOf(slot);
        return at < count && slots[at] == slot ? at : -1;
    }

    // The first position whose slot is not below the given one; a leaver is most often the last, so that is tried first.
    private int PositionOf(int slot)
    {
        if (count == 0 || slots[count - 1] < slot)
        {
            return count;
        }

        if (slots[count - 1] == slot)
        {
            return count - 1;
        }

        int at = Array.BinarySearch(slots, 0, count, slot);
        return at >= 0 ? at : ~at;
    }

    private void Reserve(int needed)
    {
        if (agents.Length >= needed)
        {
            return;
        }

        int length = Math.Max(needed, agents.Length * 2);
        Array.Resize(ref agents, length);
        Array.Resize(ref places, length);
        Array.Resize(ref slots, length);
    }
}
