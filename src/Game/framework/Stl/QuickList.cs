/*
 * Stores a sequence in a chain of small arrays, so that an insertion or removal shifts elements
 * within a node or two and not through the whole list. Pushes and insertions next to a found
 * element meet in Insert, which hands a full node to InsertIntoFull; single removals report to
 * TakenOne, which drops a node once it is empty. Linked nodes therefore hold at least one element,
 * and the index arithmetic and the end operations rely on it. Count, Length, the two ends and
 * version must change in step with the chain. Walks compare version with the value they started
 * from.
 */
using System.Collections;
using System.Diagnostics;
using Library.API.Stl;

namespace Library.Stl;

/// <summary>
/// A doubly linked chain of nodes, each holding up to <c>fill</c> elements. Insertion into a full node
/// spills into a neighbour with room, or splits the node and then merges small neighbours back together.
/// </summary>
/// <remarks>Not synchronised: <see cref="SyncRoot"/> is offered to callers that share a list across threads.</remarks>
[DebuggerDisplay("Count = {Count}, Length = {Length}")]
public sealed class QuickList<TElement> : IQuickList<TElement>
    where TElement : notnull
{
    /// <summary>Two nodes merge when their counts together stay below this share of <c>fill</c>.</summary>
    public const float MERGE_PRO = 0.9f;

    private static readonly EqualityComparer<TElement> Comparer = EqualityComparer<TElement>.Default;

    /// <summary>
    /// Also the array capacity of each node. The arrays do not check for room themselves, so an
    /// element may be added to a node only while its count is below this.
    /// </summary>
    private readonly int fill;
    private QuickListNode<TElement>? header;
    private QuickListNode<TElement>? tail;
    private bool forward = true;
    /// <summary>
    /// Raised by Insert and TakenOne; a walk that finds another value than the one it started with
    /// throws.
    /// </summary>
    private long version;
    private readonly object syncRoot = new();

    public QuickList(int fill = 128)
    {
        if (fill <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fill), fill, "A quick list node must hold at least one element.");
        }

        this.fill = fill;
    }

    /// <summary>
    /// Insert adds to it, TakenOne and TrimNode subtract what they took out, and Unlink subtracts
    /// whatever the node still holds.
    /// </summary>
    public long Count { get; private set; }

    public int Length { get; private set; }

    public object SyncRoot => syncRoot;

    public TElement this[long index]
    {
        get
        {
            var (node, offset) = FindIndex(NormaliseIndex(index));
            return node.List[offset];
        }

        set
        {
            Guard.NotNull(value, nameof(value));
            var (node, offset) = FindIndex(NormaliseIndex(index));
            // Replacing in place leaves the version alone, so a running walk continues and yields
            // the new value if it has not passed that position.
            node.List.ReplaceAt(value, offset);
        }
    }

    public void Push(TElement element)
    {
        Guard.NotNull(element, nameof(element));
        // Inserting after the tail's last element is an append; on an empty list the node is null
        // and Insert ignores the offset.
        Insert(tail, tail is null ? 0 : tail.List.Count - 1, element, after: true);
    }

    public void Unshift(TElement element)
    {
        Guard.NotNull(element, nameof(element));
        Insert(header, 0, element, after: false);
    }

    /// <summary>
    /// On an empty list this gives the type's default, which for a value type such as int is 0 and
    /// looks like a stored 0; check Count first where that matters.
    /// </summary>
    public TElement? Pop()
    {
        if (tail is null)
        {
            return default;
        }

        var node = tail;
        var element = node.List.Pop();
        TakenOne(node);
        return element;
    }

    public TElement? Shift()
    {
        if (header is null)
        {
            return default;
        }

        var node = header;
        var element = node.List.Shift();
        TakenOne(node);
        return element;
    }

    public void InsertAfter(TElement finder, TElement insert) => InsertNextTo(finder, insert, after: true);

    public void InsertBefore(TElement finder, TElement insert) => InsertNextTo(finder, insert, after: false);

    public long Remove(TElement element, long count = 0)
    {
        Guard.NotNull(element, nameof(element));
        // The sign of the count only picks the end to start from; its size is the limit, and 0
        // lifts the limit. With a, b, a, a count of 1 leaves b, a and a count of -1 leaves a, b.
        long limit = count == 0 ? long.MaxValue : Math.Abs(count);
        return count < 0 ? RemoveFromBack(element, limit) : RemoveFromFront(element, limit);
    }

    public long Trim(long start, long end)
    {
        if (start < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(start), start, "The first index to keep cannot be negative.");
        }

        if (end < start)
        {
            throw new ArgumentOutOfRangeException(nameof(end), end, $"The last index to keep is below the first ({start}).");
        }

        end = Math.Min(end, Count);
        long removed = 0;
        long position = 0;
        for (var node = header; node is not null;)
        {
            // The successor and the count are read before trimming, because TrimNode may unlink
            // the node, which clears its links, or shorten its array. Positions keep referring to
            // the list as it was before the call.
            var next = node.Forward;
            int count = node.List.Count;
            removed += TrimNode(node, position, start, end);
            position += count;
            node = next;
        }

        return removed;
    }

    /// <summary>
    /// Scans from the header, so the cost grows with the end index. With 5 elements, 3 to 99 gives
    /// the elements at 3 and 4, a start of 5 gives an empty array, and a start of 6 throws because
    /// the end is clamped to 5.
    /// </summary>
    public TElement[] GetRange(long start, long end)
    {
        start = Math.Max(start, 0);
        end = Math.Min(end, Count);
        if (end < start)
        {
            throw new ArgumentOutOfRangeException(nameof(end), end, $"The last index is below the first ({start}).");
        }

        var range = new List<TElement>();
        long position = 0;
        for (var node = header; node is not null && position <= end; node = node.Forward)
        {
            for (int i = 0; i < node.List.Count; i++, position++)
            {
                if (position >= start && position <= end)
                {
                    range.Add(node.List[i]);
                }
            }
        }

        return range.ToArray();
    }

    public void ReverseForeach() => forward = !forward;

    public void Clear()
    {
        header = null;
        tail = null;
        Count = 0;
        Length = 0;
        version = 0;
    }

    /// <summary>The walk fixes its direction and the list's version when it is created.</summary>
    public IEnumerator<TElement> GetEnumerator() => Walk(forward, version);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Each node's elements, first node first: the shape of the chain, for tests and the debugger.</summary>
    internal IEnumerable<TElement[]> Nodes()
    {
        for (var node = header; node is not null; node = node.Forward)
        {
            yield return node.List.ToArray();
        }
    }

    private IEnumerator<TElement> Walk(bool ascending, long startVersion)
    {
        for (var node = ascending ? header : tail; node is not null; node = ascending ? node.Forward : node.Backward)
        {
            var list = node.List;
            for (int i = ascending ? 0 : list.Count - 1; ascending ? i < list.Count : i >= 0; i += ascending ? 1 : -1)
            {
                // Checked before each element is yielded, so an insertion or a single removal made
                // between two steps is noticed before another element is handed out.
                if (version != startVersion)
                {
                    throw new InvalidOperationException("Can not modify data when iterates again.");
                }

                yield return list[i];
            }
        }
    }

    /// <summary>Keeps the node's share of <paramref name="start"/> to <paramref name="end"/>, given the index of its first element.</summary>
    private long TrimNode(QuickListNode<TElement> node, long first, long start, long end)
    {
        int count = node.List.Count;
        long last = first + count - 1;
        // The node lies wholly outside the kept range, so it goes as a whole; Unlink takes its
        // elements off Count, which is why this path does not.
        if (last < start || first > end)
        {
            Unlink(node);
            return count;
        }

        int removed = 0;
        // The back is cut before the front, because cutting the front first would shift the
        // offsets computed here. For a node of 5 whose first index is 10, keeping 11 to 12 removes
        // offsets 3 and 4, then offset 0, which makes 3 removed and 2 left.
        if (last > end)
        {
            int from = (int)(end - first + 1);
            node.List.RemoveRange(from, count - 1);
            removed += count - from;
        }

        if (first < start)
        {
            int before = (int)(start - first);
            node.List.RemoveRange(0, before - 1);
            removed += before;
        }

        Count -= removed;
        return removed;
    }

    private void InsertNextTo(TElement finder, TElement insert, bool after)
    {
        Guard.NotNull(finder, nameof(finder));
        Guard.NotNull(insert, nameof(insert));
        for (var node = header; node is not null; node = node.Forward)
        {
            for (int i = 0; i < node.List.Count; i++)
            {
                if (Comparer.Equals(node.List[i], finder))
                {
                    Insert(node, i, insert, after);
                    // Only the first match counts, and the insertion may have split or merged
                    // nodes, so the scan must not go on.
                    return;
                }
            }
        }
    }

    /// <summary>Inserts the element after or before position <paramref name="offset"/> of <paramref name="node"/>.</summary>
    private void Insert(QuickListNode<TElement>? node, int offset, TElement element, bool after)
    {
        if (node is null)
        {
            header = tail = NewNode(element);
            Length = 1;
        }
        else if (node.List.Count < fill)
        {
            node.List.InsertAt(element, after ? offset + 1 : offset);
        }
        else
        {
            InsertIntoFull(node, offset, element, after);
        }

        Count++;
        version++;
    }

    /// <summary>
    /// Places an element when the node has no room. At the node's edge it goes into the neighbour
    /// on that side, or into a new node between the two if that neighbour is full as well.
    /// Elsewhere, or at an end of the chain, the node is split at the offset. Insert does the
    /// counting afterwards.
    /// </summary>
    private void InsertIntoFull(QuickListNode<TElement> node, int offset, TElement element, bool after)
    {
        bool atEnd = after ? offset == node.List.Count - 1 : offset == 0;
        var neighbour = after ? node.Forward : node.Backward;
        if (atEnd && neighbour is not null)
        {
            if (neighbour.List.Count >= fill)
            {
                Link(node, NewNode(element), after);
            }
            else if (after)
            {
                neighbour.List.UnShift(element);
            }
            else
            {
                neighbour.List.Push(element);
            }

            return;
        }

        var split = new QuickListNode<TElement>(fill);
        // The cut part never includes the element at the offset, so it holds at most fill - 1
        // elements and the new one fits. In a full node a, b, c, d, inserting x after b leaves a,
        // b and builds x, c, d; inserting x before b leaves b, c, d and builds a, x.
        split.List.Init(node.List.Split(offset, after));
        if (after)
        {
            split.List.UnShift(element);
        }
        else
        {
            split.List.Push(element);
        }

        Link(node, split, after);
        TryMerges(node);
    }

    private QuickListNode<TElement> NewNode(TElement element)
    {
        var node = new QuickListNode<TElement>(fill);
        node.List.Push(element);
        return node;
    }

    /// <summary>Links <paramref name="added"/> right after or right before <paramref name="node"/>.</summary>
    private void Link(QuickListNode<TElement> node, QuickListNode<TElement> added, bool after)
    {
        if (after)
        {
            // The new node copies the old outer link before that link is overwritten; otherwise
            // the rest of the chain would be lost.
            added.Backward = node;
            added.Forward = node.Forward;
            if (node.Forward is null)
            {
                tail = added;
            }
            else
            {
                node.Forward.Backward = added;
            }

            node.Forward = added;
        }
        else
        {
            added.Forward = node;
            added.Backward = node.Backward;
            if (node.Backward is null)
            {
                header = added;
            }
            else
            {
                node.Backward.Forward = added;
            }

            node.Backward = added;
        }

        Length++;
    }

    /// <summary>
    /// Tries the outer pairs first, then the node with whatever now stands on either side. Links
    /// are read afresh for each attempt, since an earlier merge may have replaced a neighbour.
    /// </summary>
    private void TryMerges(QuickListNode<TElement> node)
    {
        if (node.Backward is { } previous)
        {
            TryAbsorb(previous, previous.Backward);
        }

        if (node.Forward is { } next)
        {
            TryAbsorb(next, next.Forward);
        }

        TryAbsorb(node, node.Backward);
        TryAbsorb(node, node.Forward);
    }

    /// <summary>Moves every element of <paramref name="other"/>, a neighbour, into <paramref name="absorber"/> when both stay well below <c>fill</c>.</summary>
    private void TryAbsorb(QuickListNode<TElement> absorber, QuickListNode<TElement>? other)
    {
        // The comparison is strict: with a fill of 10, counts adding up to 8 merge and 9 do not.
        // Staying below fill also guarantees that the absorber's array has room.
        if (other is null || !(fill * MERGE_PRO > absorber.List.Count + other.List.Count))
        {
            return;
        }

        absorber.List.Merge(other.List, after: other == absorber.Forward);
        // Merge has emptied the other array, so Unlink subtracts 0 and Count stays right;
        // unlinking first would take the moved elements off it.
        Unlink(other);
    }

    private void Unlink(QuickListNode<TElement> node)
    {
        if (node.Backward is null)
        {
            header = node.Forward;
        }
        else
        {
            node.Backward.Forward = node.Forward;
        }

        if (node.Forward is null)
        {
            tail = node.Backward;
        }
        else
        {
            node.Forward.Backward = node.Backward;
        }

        // Callers that go on along the chain must fetch the neighbour before this call, as the
        // links are gone afterwards.
        node.Backward = null;
        node.Forward = null;
        Count -= node.List.Count;
        Length--;
        node.List.IsDelete = true;
    }

    /// <summary>Books one element taken out of <paramref name="node"/>, unlinking the node when it is left empty.</summary>
    private void TakenOne(QuickListNode<TElement> node)
    {
        // The element must already be out of the array: the test below reads the new count, and
        // Unlink then subtracts 0, so the element is not counted twice.
        Count--;
        version++;
        if (node.List.Count == 0)
        {
            Unlink(node);
        }
    }

    private long RemoveFromFront(TElement element, long limit)
    {
        long removed = 0;
        for (var node = header; node is not null && removed < limit;)
        {
            var next = node.Forward;
            for (int i = 0; i < node.List.Count && removed < limit;)
            {
                // After a removal the next element slides into position i, so i advances only when
                // nothing was removed.
                if (Comparer.Equals(node.List[i], element))
                {
                    node.List.RemoveAt(i);
                    TakenOne(node);
                    removed++;
                }
                else
                {
                    i++;
                }
            }

            node = next;
        }

        return removed;
    }

    private long RemoveFromBack(TElement element, long limit)
    {
        long removed = 0;
        for (var node = tail; node is not null && removed < limit;)
        {
            var previous = node.Backward;
            // Going backwards, a removal shifts only elements already examined, so i can step down
            // either way.
            for (int i = node.List.Count - 1; i >= 0 && removed < limit; i--)
            {
                if (Comparer.Equals(node.List[i], element))
                {
                    node.List.RemoveAt(i);
                    TakenOne(node);
                    removed++;
                }
            }

            node = previous;
        }

        return removed;
    }

    private long NormaliseIndex(long index)
    {
        // With 5 elements, -1 becomes 4, while -6 becomes -1 and throws. An empty list rejects
        // every index, so FindIndex can count on both ends being set.
        long normalised = index < 0 ? index + Count : index;
        if (normalised < 0 || normalised >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The index is outside the list of {Count} elements.");
        }

        return normalised;
    }

    /// <summary>The node holding the index and the offset in its array, walking from the nearer end.</summary>
    private (QuickListNode<TElement> Node, int Offset) FindIndex(long index)
    {
        // With nodes of 3, 4 and 3 elements, index 4 is below 5, so the walk starts at the header,
        // skips 3 and returns offset 1 of the second node. Index 8 starts at the tail, whose first
        // index is 10 - 3 = 7, and returns offset 1 there.
        if (index < Count / 2)
        {
            long first = 0;
            var node = header!;
            while (index >= first + node.List.Count)
            {
                first += node.List.Count;
                node = node.Forward!;
            }

            return (node, (int)(index - first));
        }

        long end = Count;
        var fromTail = tail!;
        while (index < end - fromTail.List.Count)
        {
            end -= fromTail.List.Count;
            fromTail = fromTail.Backward!;
        }

        return (fromTail, (int)(index - (end - fromTail.List.Count)));
    }
}
