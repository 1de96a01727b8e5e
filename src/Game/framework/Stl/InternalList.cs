namespace Library.Stl;

/// <summary>
/// A fixed-capacity array with a count: the node array of <see cref="QuickList{TElement}"/>. The owner
/// guarantees room and valid offsets, so the operations do not check them beyond the array's own bounds.
/// </summary>
public sealed class InternalList<TElement>
{
    private readonly int capacity;
    private readonly TElement[] items;

    public InternalList(int capacity = 128)
    {
        if (capacity <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The capacity of an internal list must be above 0.");
        }

        this.capacity = capacity;
        items = new TElement[capacity];
    }

    public int Count { get; private set; }

    public int Capacity => capacity;

    /// <summary>Set when the quick list unlinks the node that owns this array.</summary>
    public bool IsDelete { get; set; }

    public TElement this[int offset] => items[offset];

    public void Push(TElement element) => items[Count++] = element;

    public TElement Pop()
    {
        Count--;
        var element = items[Count];
        items[Count] = default!;
        return element;
    }

    public void UnShift(TElement element) => InsertAt(element, 0);

    public TElement Shift()
    {
        var element = items[0];
        RemoveAt(0);
        return element;
    }

    public void InsertAt(TElement element, int offset)
    {
        Array.Copy(items, offset, items, offset + 1, Count - offset);
        items[offset] = element;
        Count++;
    }

    public void RemoveAt(int offset) => RemoveRange(offset, offset);

    /// <summary>Removes the elements at <paramref name="start"/> to <paramref name="end"/> inclusive.</summary>
    public void RemoveRange(int start, int end)
    {
        int removed = end - start + 1;
        Array.Copy(items, end + 1, items, start, Count - end - 1);
        Array.Clear(items, Count - removed, removed);
        Count -= removed;
    }

    public void ReplaceAt(TElement element, int offset) => items[offset] = element;

    public void Init(TElement[] elements)
    {
        Array.Copy(elements, items, elements.Length);
        Count = elements.Length;
    }

    /// <summary>Takes every element of <paramref name="join"/>, behind its own with <paramref name="after"/>, else in front.</summary>
    public void Merge(InternalList<TElement> join, bool after)
    {
        if (after)
        {
            Array.Copy(join.items, 0, items, Count, join.Count);
        }
        else
        {
            Array.Copy(items, 0, items, join.Count, Count);
            Array.Copy(join.items, 0, items, 0, join.Count);
        }

        Count += join.Count;
        Array.Clear(join.items, 0, join.Count);
        join.Count = 0;
    }

    /// <summary>
    /// With <paramref name="after"/>, cuts off and returns the elements after <paramref name="offset"/>;
    /// otherwise cuts off and returns the first <paramref name="offset"/> elements.
    /// </summary>
    public TElement[] Split(int offset, bool after)
    {
        int start = after ? offset + 1 : 0;
        int length = after ? Count - offset - 1 : offset;
        var cut = new TElement[length];
        Array.Copy(items, start, cut, 0, length);
        if (length > 0)
        {
            RemoveRange(start, start + length - 1);
        }

        return cut;
    }

    /// <summary>The used slots, first to last (a copy).</summary>
    public TElement[] ToArray() => items[..Count];
}
