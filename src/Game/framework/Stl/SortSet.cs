using System.Collections;
using System.Diagnostics;
using Library.API.Stl;

namespace Library.Stl;

/// <summary>
/// An ordered set of distinct elements with scores: a skip list with span counts beside a
/// dictionary from element to score.
/// </summary>
/// <remarks>
/// <para>
/// Elements stand in ascending score order; a new element is placed before every element of
/// equal score, so among equal scores the newest comes first. The service loop relies on it.
/// </para>
/// <para>
/// Every operation that locates a given element (<see cref="Remove"/>, re-adding in
/// <see cref="Add"/>, <see cref="GetRank"/>, <see cref="GetRevRank"/>) finds that exact element
/// even when many elements share its score, whatever the node heights. It walks the skip list
/// to the first node of the score (expected logarithmic), then along level 0 through the run of
/// equal scores (linear in that run only).
/// </para>
/// <para>
/// Not synchronised: <see cref="SyncRoot"/> is offered to callers; the set never locks.
/// </para>
/// </remarks>
[DebuggerDisplay("Count = {Count}")]
public sealed class SortSet<TElement, TScore> : ISortSet<TElement, TScore>
    where TElement : notnull
    where TScore : IComparable<TScore>
{
    /// <summary>The exclusive upper bound of a level draw; the draws are 0 to 65534.</summary>
    private const int LevelDrawRange = 65535;

    private readonly object syncRoot = new();

    /// <summary>Direction of the walks started from now on; true (ascending) at construction.</summary>
    private bool forward;

    private readonly int maxLevel;

    private readonly Dictionary<TElement, TScore> dict;

    /// <summary>Levels currently in use (at least 1).</summary>
    private int level;

    /// <summary>Sentinel before the first element, with <see cref="maxLevel"/> level slots.</summary>
    private readonly SkipNode header;

    /// <summary>The last element's node, or none when empty.</summary>
    private SkipNode? tail;

    /// <summary><c>probable</c> × 65535, the threshold for growing a node by one level.</summary>
    private readonly double probability;

    private readonly Random random;

    /// <summary>
    /// Creates an empty set.
    /// </summary>
    /// <param name="probable">The chance that a node grows by one more level; strictly between 0 and 1.</param>
    /// <param name="maxLevel">The most levels a node may have; above 0.</param>
    /// <exception cref="ArgumentOutOfRangeException">An argument is outside its range.</exception>
    public SortSet(double probable = 0.25, int maxLevel = 32)
        : this(probable, maxLevel, new Random(Environment.TickCount))
    {
    }

    /// <summary>Creates an empty set whose level draws come from a generator with the given seed (tests).</summary>
    internal SortSet(double probable, int maxLevel, int seed)
        : this(probable, maxLevel, new Random(seed))
    {
    }

    private SortSet(double probable, int maxLevel, Random random)
    {
        if (maxLevel <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxLevel), maxLevel, "The level limit must be above 0.");
        }

        // Written so that NaN is rejected too.
        if (!(probable > 0 && probable < 1))
        {
            throw new ArgumentOutOfRangeException(nameof(probable), probable, "The probability must be strictly between 0 and 1.");
        }

        this.maxLevel = maxLevel;
        probability = probable * LevelDrawRange;
        this.random = random;
        forward = true;
        level = 1;
        dict = new Dictionary<TElement, TScore>();
        header = new SkipNode(default!, default!, maxLevel);
    }

    /// <inheritdoc />
    public long Count { get; private set; }

    /// <inheritdoc />
    public object SyncRoot => syncRoot;

    /// <inheritdoc />
    public void Clear()
    {
        // Nodes left behind are marked removed so that a walk standing on one of them ends
        // instead of running on over elements that are no longer in the set.
        for (var node = header.Level[0].Forward; node is not null; node = node.Level[0].Forward)
        {
            node.Removed = true;
        }

        for (var i = 0; i < header.Level.Length; i++)
        {
            header.Level[i] = new SkipNodeLevel(null, 0);
        }

        level = 1;
        tail = null;
        dict.Clear();
        Count = 0;
    }

    /// <inheritdoc />
    public void Add(TElement element, TScore score)
    {
        if (element is null)
        {
            throw new ArgumentNullException(nameof(element));
        }

        if (score is null)
        {
            throw new ArgumentNullException(nameof(score));
        }

        if (dict.TryGetValue(element, out var oldScore))
        {
            RemoveElement(element, oldScore);
        }

        Insert(element, score);
    }

    /// <inheritdoc />
    public bool Contains(TElement element)
    {
        if (element is null)
        {
            throw new ArgumentNullException(nameof(element));
        }

        return dict.ContainsKey(element);
    }

    /// <inheritdoc />
    public TScore? GetScore(TElement element)
    {
        if (element is null)
        {
            throw new ArgumentNullException(nameof(element));
        }

        return dict.TryGetValue(element, out var score) ? score : default;
    }

    /// <inheritdoc />
    public long GetRangeCount(TScore start, TScore end)
    {
        if (Compare(start, end) > 0)
        {
            throw new ArgumentOutOfRangeException(nameof(start), "The start score is above the end score.");
        }

        // Elements before the first score ≥ start, and elements up to the last score ≤ end.
        var below = CountWhile(start, inclusive: false);
        var upTo = CountWhile(end, inclusive: true);
        return upTo - below;
    }

    /// <inheritdoc />
    public bool Remove(TElement element)
    {
        if (element is null)
        {
            throw new ArgumentNullException(nameof(element));
        }

        return dict.TryGetValue(element, out var score) && RemoveElement(element, score);
    }

    /// <inheritdoc />
    public long RemoveRangeByRank(long startRank, long stopRank)
    {
        startRank = Math.Max(startRank, 0);
        if (stopRank < startRank)
        {
            throw new ArgumentOutOfRangeException(nameof(stopRank), stopRank, "The stop rank is below the start rank.");
        }

        var update = new SkipNode[level];
        var traversed = PredecessorsOfRank(startRank, update);

        long removed = 0;
        var cursor = update[0].Level[0].Forward;
        while (cursor is not null && traversed <= stopRank)
        {
            var next = cursor.Level[0].Forward;
            dict.Remove(cursor.Element);
            DeleteNode(cursor, update);
            removed++;
            traversed++;
            cursor = next;
        }

        return removed;
    }

    /// <inheritdoc />
    public long RemoveRangeByScore(TScore startScore, TScore stopScore)
    {
        if (Compare(startScore, stopScore) > 0)
        {
            throw new ArgumentOutOfRangeException(nameof(startScore), "The start score is above the stop score.");
        }

        var update = new SkipNode[level];
        var cursor = header;
        for (var i = level - 1; i >= 0; i--)
        {
            for (var next = cursor.Level[i].Forward;
                 next is not null && Compare(next.Score, startScore) < 0;
                 next = cursor.Level[i].Forward)
            {
                cursor = next;
            }

            update[i] = cursor;
        }

        long removed = 0;
        var node = cursor.Level[0].Forward;
        while (node is not null && Compare(node.Score, stopScore) <= 0)
        {
            var next = node.Level[0].Forward;
            dict.Remove(node.Element);
            DeleteNode(node, update);
            removed++;
            node = next;
        }

        return removed;
    }

    /// <inheritdoc />
    public long GetRank(TElement element)
    {
        if (element is null)
        {
            throw new ArgumentNullException(nameof(element));
        }

        if (!dict.TryGetValue(element, out var score))
        {
            return -1;
        }

        return FindNode(element, score, out var rank) is null ? -1 : rank;
    }

    /// <inheritdoc />
    public long GetRevRank(TElement element)
    {
        var rank = GetRank(element);
        return rank < 0 ? -1 : Count - 1 - rank;
    }

    /// <inheritdoc />
    public TElement[] GetElementRangeByRank(long startRank, long stopRank)
    {
        startRank = Math.Max(startRank, 0);
        if (stopRank < startRank)
        {
            throw new ArgumentOutOfRangeException(nameof(stopRank), stopRank, "The stop rank is below the start rank.");
        }

        if (startRank >= Count)
        {
            return [];
        }

        var last = Math.Min(stopRank, Count - 1);
        var result = new TElement[checked((int)(last - startRank + 1))];

        var node = NodeAtRank(startRank);
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = node!.Element;
            node = node.Level[0].Forward;
        }

        return result;
    }

    /// <inheritdoc />
    public TElement[] GetElementRangeByScore(TScore startScore, TScore stopScore)
    {
        if (Compare(startScore, stopScore) > 0)
        {
            throw new ArgumentOutOfRangeException(nameof(startScore), "The start score is above the stop score.");
        }

        var cursor = header;
        long below = 0;
        for (var i = level - 1; i >= 0; i--)
        {
            for (var next = cursor.Level[i].Forward;
                 next is not null && Compare(next.Score, startScore) < 0;
                 next = cursor.Level[i].Forward)
            {
                below += cursor.Level[i].Span;
                cursor = next;
            }
        }

        var size = CountWhile(stopScore, inclusive: true) - below;
        if (size <= 0)
        {
            return [];
        }

        var result = new TElement[checked((int)size)];
        var node = cursor.Level[0].Forward;
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = node!.Element;
            node = node.Level[0].Forward;
        }

        return result;
    }

    /// <inheritdoc />
    public TElement? GetElementByRank(long rank)
    {
        rank = Math.Clamp(rank, 0, Count);
        if (rank >= Count)
        {
            return default;
        }

        return NodeAtRank(rank)!.Element;
    }

    /// <inheritdoc />
    public TElement? GetElementByRevRank(long rank)
    {
        // Count − 1 − rank is Count or more exactly when rank is negative; testing it here
        // keeps the subtraction from overflowing for the most negative ranks.
        return rank < 0 ? default : GetElementByRank(Count - 1 - rank);
    }

    /// <inheritdoc />
    public void ReverseForeach()
    {
        forward = !forward;
    }

    /// <summary>
    /// Starts a walk in the direction set at this moment (see <see cref="ReverseForeach"/>).
    /// The walk is lazy and allocates nothing. Removing an element during the walk (the
    /// current one, one already passed or one still ahead) does not stop it; a removed
    /// element still ahead is not yielded.
    /// </summary>
    public Enumerator GetEnumerator() => new(this, forward);

    IEnumerator<TElement> IEnumerable<TElement>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Checks every invariant of the structure and throws <see cref="InvalidOperationException"/>
    /// at the first violation. For tests.
    /// </summary>
    internal void CheckInvariants()
    {
        void Require(bool condition, string what)
        {
            if (!condition)
            {
                throw new InvalidOperationException("SortSet invariant violated: " + what);
            }
        }

        Require(header.Level.Length == maxLevel, "header has maxLevel slots");
        Require(level >= 1 && level <= maxLevel, "level within 1..maxLevel");
        Require(level == 1 || header.Level[level - 1].Forward is not null, "top level in use is not empty");
        for (var i = level; i < maxLevel; i++)
        {
            Require(header.Level[i].Forward is null, "levels above the top are empty");
        }

        // Level 0: order, backward links, tail, membership.
        var positions = new Dictionary<SkipNode, long>(ReferenceEqualityComparer.Instance);
        positions[header] = 0;
        SkipNode? previous = null;
        long position = 0;
        for (var node = header.Level[0].Forward; node is not null; node = node.Level[0].Forward)
        {
            position++;
            positions[node] = position;
            Require(!node.Removed, "no removed node is linked");
            Require(node.Level.Length >= 1 && node.Level.Length <= maxLevel, "node height within 1..maxLevel");
            Require(node.Level.Length <= level, "node height within the levels in use");
            Require(ReferenceEquals(node.Backward, previous), "backward link is the previous node");
            Require(previous is null || Compare(previous.Score, node.Score) <= 0, "ascending scores");
            Require(dict.TryGetValue(node.Element, out var score) && Compare(score, node.Score) == 0, "dictionary holds the node's score");
            previous = node;
        }

        Require(ReferenceEquals(tail, previous), "tail is the last node");
        Require(position == Count, "Count equals the number of nodes");
        Require(dict.Count == Count, "Count equals the dictionary's size");

        // Every level: links go forward and a link's span is the level-0 distance it covers
        // (for the last link of a level, the number of nodes after its node).
        for (var i = 0; i < level; i++)
        {
            var node = header;
            while (true)
            {
                var link = node.Level[i];
                var from = positions[node];
                if (link.Forward is null)
                {
                    Require(link.Span == Count - from, "span of a level's last link");
                    break;
                }

                Require(positions.TryGetValue(link.Forward, out var to), "links lead to linked nodes");
                Require(link.Forward.Level.Length > i, "a link on level i leads to a node of height above i");
                Require(link.Span == to - from, "span equals the level-0 distance");
                node = link.Forward;
            }
        }

        // Every node of height above i is reachable on level i.
        for (var i = 1; i < level; i++)
        {
            long onLevel = 0;
            for (var node = header.Level[i].Forward; node is not null; node = node.Level[i].Forward)
            {
                onLevel++;
            }

            long tallEnough = 0;
            for (var node = header.Level[0].Forward; node is not null; node = node.Level[0].Forward)
            {
                if (node.Level.Length > i)
                {
                    tallEnough++;
                }
            }

            Require(onLevel == tallEnough, "every tall enough node is linked on each of its levels");
        }
    }

    private static int Compare(TScore left, TScore right) => Comparer<TScore>.Default.Compare(left, right);

    /// <summary>Inserts an element known to be absent.</summary>
    private void Insert(TElement element, TScore score)
    {
        dict.Add(element, score);

        var newLevel = GetRandomLevel();
        var slots = Math.Max(level, newLevel);
        var update = new SkipNode[slots];
        var rank = new long[slots];

        var cursor = header;
        for (var i = level - 1; i >= 0; i--)
        {
            rank[i] = i == level - 1 ? 0 : rank[i + 1];
            for (var next = cursor.Level[i].Forward;
                 next is not null && Compare(next.Score, score) < 0;
                 next = cursor.Level[i].Forward)
            {
                rank[i] += cursor.Level[i].Span;
                cursor = next;
            }

            update[i] = cursor;
        }

        if (newLevel > level)
        {
            for (var i = level; i < newLevel; i++)
            {
                rank[i] = 0;
                update[i] = header;
                header.Level[i].Span = Count;
            }

            level = newLevel;
        }

        var node = new SkipNode(element, score, newLevel);
        for (var i = 0; i < newLevel; i++)
        {
            ref var before = ref update[i].Level[i];
            var passed = rank[0] - rank[i];
            node.Level[i] = new SkipNodeLevel(before.Forward, before.Span - passed);
            before.Forward = node;
            before.Span = passed + 1;
        }

        for (var i = newLevel; i < level; i++)
        {
            update[i].Level[i].Span++;
        }

        node.Backward = ReferenceEquals(update[0], header) ? null : update[0];
        var successor = node.Level[0].Forward;
        if (successor is not null)
        {
            successor.Backward = node;
        }
        else
        {
            tail = node;
        }

        Count++;
    }

    /// <summary>Removes the exact node of a present element with its stored score.</summary>
    private bool RemoveElement(TElement element, TScore score)
    {
        var node = FindNode(element, score, out var rank);
        if (node is null)
        {
            return false;
        }

        var update = new SkipNode[level];
        PredecessorsOfRank(rank, update);
        Debug.Assert(ReferenceEquals(update[0].Level[0].Forward, node), "the predecessors lead to the found node");

        dict.Remove(element);
        DeleteNode(node, update);
        return true;
    }

    /// <summary>
    /// Finds the node of exactly this element: down to the last node whose score is
    /// below <paramref name="score"/>, then along level 0 through the run of equal scores.
    /// </summary>
    /// <param name="rank">The node's 0-based rank, or -1 when not found.</param>
    private SkipNode? FindNode(TElement element, TScore score, out long rank)
    {
        long traversed = 0;
        var cursor = header;
        for (var i = level - 1; i >= 0; i--)
        {
            for (var next = cursor.Level[i].Forward;
                 next is not null && Compare(next.Score, score) < 0;
                 next = cursor.Level[i].Forward)
            {
                traversed += cursor.Level[i].Span;
                cursor = next;
            }
        }

        var comparer = dict.Comparer;
        for (var node = cursor.Level[0].Forward;
             node is not null && Compare(node.Score, score) == 0;
             node = node.Level[0].Forward)
        {
            if (comparer.Equals(node.Element, element))
            {
                rank = traversed;
                return node;
            }

            traversed++;
        }

        rank = -1;
        return null;
    }

    /// <summary>
    /// Fills <paramref name="update"/> (one slot per level in use) with the last node on each
    /// level that stands before rank <paramref name="rank"/>, and returns the number of elements
    /// before the level-0 successor of <c>update[0]</c> (the rank itself when the set is long enough).
    /// </summary>
    private long PredecessorsOfRank(long rank, SkipNode[] update)
    {
        long traversed = 0;
        var cursor = header;
        for (var i = level - 1; i >= 0; i--)
        {
            while (cursor.Level[i].Forward is { } next && traversed + cursor.Level[i].Span <= rank)
            {
                traversed += cursor.Level[i].Span;
                cursor = next;
            }

            update[i] = cursor;
        }

        return traversed;
    }

    /// <summary>The node at a rank known to be within 0 .. Count − 1.</summary>
    private SkipNode? NodeAtRank(long rank)
    {
        // Positions count from 1 along the spans; the header stands at 0.
        var target = rank + 1;
        long traversed = 0;
        var cursor = header;
        for (var i = level - 1; i >= 0; i--)
        {
            while (cursor.Level[i].Forward is { } next && traversed + cursor.Level[i].Span <= target)
            {
                traversed += cursor.Level[i].Span;
                cursor = next;
            }

            if (traversed == target)
            {
                return cursor;
            }
        }

        return null;
    }

    /// <summary>
    /// The number of elements whose score is below <paramref name="score"/>, or, when
    /// <paramref name="inclusive"/>, not above it.
    /// </summary>
    private long CountWhile(TScore score, bool inclusive)
    {
        long traversed = 0;
        var cursor = header;
        for (var i = level - 1; i >= 0; i--)
        {
            while (cursor.Level[i].Forward is { } next && (inclusive ? Compare(next.Score, score) <= 0 : Compare(next.Score, score) < 0))
            {
                traversed += cursor.Level[i].Span;
                cursor = next;
            }
        }

        return traversed;
    }

    /// <summary>
    /// Unlinks <paramref name="node"/> given the last node before it on every level in use.
    /// The node keeps its own links, so a walk standing on it continues from where it stands.
    /// </summary>
    private void DeleteNode(SkipNode node, SkipNode[] update)
    {
        for (var i = 0; i < level; i++)
        {
            ref var before = ref update[i].Level[i];
            if (ReferenceEquals(before.Forward, node))
            {
                before.Span += node.Level[i].Span - 1;
                before.Forward = node.Level[i].Forward;
            }
            else
            {
                before.Span--;
            }
        }

        var successor = node.Level[0].Forward;
        if (successor is not null)
        {
            successor.Backward = node.Backward;
        }
        else
        {
            tail = node.Backward;
        }

        while (level > 1 && header.Level[level - 1].Forward is null)
        {
            level--;
        }

        node.Removed = true;
        Count--;
    }

    /// <summary>
    /// count = 0; repeat { r = uniform integer 0..65534; count += 1 } while r &lt; probability;
    /// the level is the smaller of count and maxLevel. The draws stop once the cap is reached:
    /// the level is the same, and a probability so close to 1 that every draw is below the
    /// threshold (above 65534 / 65535) cannot loop for ever.
    /// </summary>
    private int GetRandomLevel()
    {
        var count = 0;
        int r;
        do
        {
            r = random.Next(0, LevelDrawRange);
            count++;
        }
        while (r < probability && count < maxLevel);

        return Math.Min(count, maxLevel);
    }

    /// <summary>
    /// A walk over the set in the direction fixed at its creation. Lazy; allocates nothing.
    /// </summary>
    public struct Enumerator : IEnumerator<TElement>
    {
        private readonly SortSet<TElement, TScore> set;
        private readonly bool ascending;
        private SkipNode? current;
        private bool started;

        internal Enumerator(SortSet<TElement, TScore> set, bool ascending)
        {
            this.set = set;
            this.ascending = ascending;
            current = null;
            started = false;
        }

        /// <summary>The element the walk stands on.</summary>
        /// <exception cref="InvalidOperationException">The walk has not started or has ended.</exception>
        public readonly TElement Current =>
            current is null
                ? throw new InvalidOperationException("The walk does not stand on an element.")
                : current.Element;

        readonly object IEnumerator.Current => Current;

        /// <summary>Steps to the next element; false when the walk has ended.</summary>
        public bool MoveNext()
        {
            SkipNode? next;
            if (!started)
            {
                started = true;
                next = ascending ? set.header.Level[0].Forward : set.tail;
            }
            else if (current is null)
            {
                return false;
            }
            else
            {
                next = Step(current);
            }

            // A node removed while the walk stood on it (or behind it) still links to the
            // node that followed it; nodes removed since then are skipped.
            while (next is not null && next.Removed)
            {
                next = Step(next);
            }

            current = next;
            return next is not null;
        }

        /// <summary>Not supported: a walk does not reset.</summary>
        /// <exception cref="NotSupportedException">Always.</exception>
        public readonly void Reset() => throw new NotSupportedException("A SortSet walk does not reset.");

        /// <summary>Nothing to release.</summary>
        public readonly void Dispose()
        {
        }

        private readonly SkipNode? Step(SkipNode node) => ascending ? node.Level[0].Forward : node.Backward;
    }

    /// <summary>A node of the skip list.</summary>
    private sealed class SkipNode(TElement element, TScore score, int height)
    {
        public TElement Element { get; } = element;

        public TScore Score { get; } = score;

        /// <summary>The previous element's node, none for the first.</summary>
        public SkipNode? Backward { get; set; }

        /// <summary>The level slots, as many as the node's height.</summary>
        public SkipNodeLevel[] Level { get; } = new SkipNodeLevel[height];

        /// <summary>Set when the node leaves the set; walks skip such nodes.</summary>
        public bool Removed { get; set; }
    }

    /// <summary>A level slot: the next node on that level and how many level-0 steps the link covers.</summary>
    private record struct SkipNodeLevel(SkipNode? Forward, long Span);
}
