/*
 * Pins down the behaviour of SortSet, a set that keeps its elements in ascending score order with
 * the newest first among equal scores. Most of the fixed cases start from the three elements built
 * by Abc and compare full walks, ranks, ranges and removals with values worked out by hand. A
 * second group changes the set in the middle of a walk, and a third uses many equal scores or many
 * elements. The randomized test applies the same operations to the set and to Model, a plain list,
 * and CheckAgainst compares the two after every step. Seeds are fixed there, so a failure can be
 * repeated.
 */
using Library.API.Stl;
using Library.Stl;

namespace Marvek.Game.Tests.Framework;

public sealed class SortSetTests
{
    // ----------------------------------------------------------------------------------------
    // Helpers

    /// <summary>The set of the section's edge table: A (5), B (5), C (3), added in that order.</summary>
    private static SortSet<string, int> Abc()
    {
        var set = new SortSet<string, int>();
        set.Add("A", 5);
        set.Add("B", 5);
        set.Add("C", 3);
        return set;
    }

    /// <summary>
    /// Walks in whatever direction the set has at the moment of the call, because foreach takes a
    /// new enumerator here.
    /// </summary>
    private static List<string> Walk(SortSet<string, int> set)
    {
        var result = new List<string>();
        foreach (var element in set)
        {
            result.Add(element);
        }

        return result;
    }

    /// <summary>
    /// ReverseForeach is a toggle, so the second call restores the direction the set came with, and
    /// the finally block does so even if the walk throws. On a set that is already reversed this
    /// would give the ascending order.
    /// </summary>
    private static List<string> WalkReversed(SortSet<string, int> set)
    {
        set.ReverseForeach();
        try
        {
            return Walk(set);
        }
        finally
        {
            set.ReverseForeach();
        }
    }

    // ----------------------------------------------------------------------------------------
    // Construction and argument checks

    [Theory]
    [InlineData(0.0, 32)]
    [InlineData(1.0, 32)]
    [InlineData(-0.25, 32)]
    [InlineData(1.5, 32)]
    [InlineData(double.NaN, 32)]
    [InlineData(0.25, 0)]
    [InlineData(0.25, -1)]
    public void Constructor_RejectsArgumentsOutOfRange(double probable, int maxLevel)
    {
        // Both ends of the probability range are excluded, and at least one level is needed. NaN
        // has its own case because every ordered comparison with it is false, so a check such as
        // "p <= 0 or p >= 1" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SortSet<string, int>(probable, maxLevel));
    }

    [Fact]
    public void Constructor_Defaults_GiveAnEmptyAscendingSet()
    {
        var set = new SortSet<string, int>();
        Assert.Equal(0, set.Count);
        Assert.Empty(Walk(set));
        Assert.NotNull(set.SyncRoot);
        // The same object must come back each time, or two callers locking on it would not exclude
        // each other.
        Assert.Same(set.SyncRoot, set.SyncRoot);
        set.CheckInvariants();
    }

    [Fact]
    public void Constructor_AcceptsExtremeButValidArguments()
    {
        // A probability next to 1 would grow every node to the cap; a single level is legal.
        var tall = new SortSet<string, int>(0.9999999, 4);
        var flat = new SortSet<string, int>(0.25, 1);
        for (var i = 0; i < 50; i++)
        {
            // Scores run 0, 1, 2, 0 and so on, so 50 elements share three scores. Both sets get
            // the same insertions, and their walks must agree because the level structure may
            // affect speed but not order.
            tall.Add("e" + i, i % 3);
            flat.Add("e" + i, i % 3);
        }

        tall.CheckInvariants();
        flat.CheckInvariants();
        Assert.Equal(Walk(tall), Walk(flat));
    }

    [Fact]
    public void MissingElements_RaiseArgumentNull()
    {
        var set = Abc();
        string missing = null!;
        Assert.Equal("element", Assert.Throws<ArgumentNullException>(() => set.Add(missing, 1)).ParamName);
        Assert.Throws<ArgumentNullException>(() => set.Contains(missing));
        Assert.Throws<ArgumentNullException>(() => set.GetScore(missing));
        Assert.Throws<ArgumentNullException>(() => set.Remove(missing));
        Assert.Throws<ArgumentNullException>(() => set.GetRank(missing));
        Assert.Throws<ArgumentNullException>(() => set.GetRevRank(missing));
        // The failed calls, Add and Remove among them, have left the three elements in place.
        Assert.Equal(3, set.Count);
    }

    [Fact]
    public void MissingScore_RaisesArgumentNull()
    {
        // Scores are strings here because only a reference type can be passed as a null score.
        var set = new SortSet<string, string>();
        Assert.Equal("score", Assert.Throws<ArgumentNullException>(() => set.Add("x", null!)).ParamName);
        // The score has to be checked before anything is stored, otherwise the rejected element
        // would show up in Count or Contains.
        Assert.Equal(0, set.Count);
        Assert.False(set.Contains("x"));
    }

    /// <summary>
    /// Start above stop is an error and not an empty range. The check comes before any removal, as
    /// the final count of 3 shows.
    /// </summary>
    [Fact]
    public void InvertedRanges_RaiseArgumentOutOfRange()
    {
        var set = Abc();
        Assert.Throws<ArgumentOutOfRangeException>(() => set.GetRangeCount(6, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => set.RemoveRangeByRank(2, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => set.RemoveRangeByScore(5, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => set.GetElementRangeByRank(2, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => set.GetElementRangeByScore(5, 4));

        // A negative start rank counts as 0 before the comparison.
        Assert.Throws<ArgumentOutOfRangeException>(() => set.RemoveRangeByRank(-5, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => set.GetElementRangeByRank(-5, -1));
        Assert.Equal(3, set.Count);
    }

    // ----------------------------------------------------------------------------------------
    // The section's edge table

    [Fact]
    public void Walk_AscendingAndDescending_NewestFirstAmongEqualScores()
    {
        // C has the lowest score, 3. A and B tie at 5, and B was added later, so it stands before
        // A. The descending walk is the exact mirror, which puts the oldest first among equals.
        var set = Abc();
        Assert.Equal(["C", "B", "A"], Walk(set));
        Assert.Equal(["A", "B", "C"], WalkReversed(set));
        Assert.Equal(3, set.Count);
        set.CheckInvariants();
    }

    /// <summary>
    /// The enumerators are driven by hand because both must exist before either is used. Toggling
    /// between their creation must not turn the first one round, so a walk in progress is not
    /// disturbed by a change of direction.
    /// </summary>
    [Fact]
    public void Walk_TakesTheDirectionAtItsCreation()
    {
        var set = Abc();
        var ascending = set.GetEnumerator();
        set.ReverseForeach();
        var descending = set.GetEnumerator();

        var up = new List<string>();
        while (ascending.MoveNext())
        {
            up.Add(ascending.Current);
        }

        var down = new List<string>();
        while (descending.MoveNext())
        {
            down.Add(descending.Current);
        }

        Assert.Equal(["C", "B", "A"], up);
        Assert.Equal(["A", "B", "C"], down);

        set.ReverseForeach();
        Assert.Equal(["C", "B", "A"], Walk(set));
    }

    [Fact]
    public void Walk_DoesNotReset_AndHasNoCurrentOutsideTheElements()
    {
        var set = Abc();
        // Going through the interface gives access to Reset, and keeps one enumerator object that
        // the lambdas below can share.
        IEnumerator<string> walk = ((IEnumerable<string>)set).GetEnumerator();
        Assert.Throws<InvalidOperationException>(() => walk.Current);
        Assert.True(walk.MoveNext());
        Assert.Throws<NotSupportedException>(() => walk.Reset());
        // The refused Reset has not moved the walk: it still stands on the first element.
        Assert.Equal("C", walk.Current);
        Assert.True(walk.MoveNext());
        Assert.True(walk.MoveNext());
        Assert.False(walk.MoveNext());
        // Asking again after the end must keep answering false and must not start over.
        Assert.False(walk.MoveNext());
        Assert.Throws<InvalidOperationException>(() => walk.Current);
        walk.Dispose();
    }

    /// <summary>
    /// Adding a present element counts as a removal followed by a new insertion, so Count stays 3.
    /// From C, B, A, adding A again at 5 makes it the newest of its score and gives C, A, B. Moving
    /// C to 9 gives A, B, C, and moving B to 1 gives B, A, C.
    /// </summary>
    [Fact]
    public void ReAdd_WithSameScore_MovesInFrontOfEquals_WithNewScore_MovesToItsPlace()
    {
        var set = Abc();

        set.Add("A", 5);
        Assert.Equal(["C", "A", "B"], Walk(set));
        Assert.Equal(3, set.Count);

        set.Add("C", 9);
        Assert.Equal(["A", "B", "C"], Walk(set));
        Assert.Equal(9, set.GetScore("C"));
        Assert.Equal(3, set.Count);

        set.Add("B", 1);
        Assert.Equal(["B", "A", "C"], Walk(set));
        Assert.Equal(["C", "A", "B"], WalkReversed(set));
        Assert.Equal(3, set.Count);
        set.CheckInvariants();
    }

    /// <summary>
    /// Both bounds belong to the range: 5 to 5 counts A and B, while 4 to 4 falls in the gap
    /// between the scores and counts nothing. The extreme int values serve as open ends.
    /// </summary>
    [Fact]
    public void GetRangeCount_CountsInclusiveScoreRanges()
    {
        var set = Abc();
        Assert.Equal(3, set.GetRangeCount(3, 5));
        Assert.Equal(0, set.GetRangeCount(4, 4));
        Assert.Equal(2, set.GetRangeCount(5, 5));
        Assert.Equal(1, set.GetRangeCount(int.MinValue, 3));
        Assert.Equal(3, set.GetRangeCount(int.MinValue, int.MaxValue));
        Assert.Equal(0, set.GetRangeCount(6, 100));
        Assert.Throws<ArgumentOutOfRangeException>(() => set.GetRangeCount(6, 1));
    }

    /// <summary>
    /// Only the lower side is clamped. A negative rank means the first element, but a rank of Count
    /// or more gives null and not the last element.
    /// </summary>
    [Fact]
    public void GetElementByRank_ClampsTheRank()
    {
        var set = Abc();
        Assert.Equal("C", set.GetElementByRank(0));
        Assert.Equal("B", set.GetElementByRank(1));
        Assert.Equal("A", set.GetElementByRank(2));
        Assert.Null(set.GetElementByRank(set.Count));
        Assert.Null(set.GetElementByRank(set.Count + 7));
        Assert.Null(set.GetElementByRank(long.MaxValue));
        Assert.Equal("C", set.GetElementByRank(-1));
        Assert.Equal("C", set.GetElementByRank(long.MinValue));

        Assert.Null(new SortSet<string, int>().GetElementByRank(0));
    }

    [Fact]
    public void GetElementByRevRank_IsRankFromTheTop()
    {
        var set = Abc();
        Assert.Equal("A", set.GetElementByRevRank(0));
        Assert.Equal("B", set.GetElementByRevRank(1));
        Assert.Equal("C", set.GetElementByRevRank(2));

        // Count − 1 − rank is clamped like any rank.
        Assert.Equal("C", set.GetElementByRevRank(3));
        Assert.Equal("C", set.GetElementByRevRank(long.MaxValue));
        // Here 3 - 1 + 1 = 3 lies past the end, so the result is null.
        Assert.Null(set.GetElementByRevRank(-1));
        // Plain 64-bit subtraction would wrap: 2 - long.MinValue comes out negative, would be
        // clamped to 0 and would give C. Expecting null requires the set to deal with that
        // overflow.
        Assert.Null(set.GetElementByRevRank(long.MinValue));
    }

    [Fact]
    public void GetRank_FindsEveryElement_AndAbsentGivesMinusOne()
    {
        var set = Abc();
        Assert.Equal(0, set.GetRank("C"));
        Assert.Equal(1, set.GetRank("B"));
        Assert.Equal(2, set.GetRank("A"));
        Assert.Equal(2, set.GetRevRank("C"));
        Assert.Equal(1, set.GetRevRank("B"));
        Assert.Equal(0, set.GetRevRank("A"));

        Assert.Equal(-1, set.GetRank("Z"));
        // The absent case needs its own test before mirroring, since Count - 1 - (-1) would give
        // 3.
        Assert.Equal(-1, set.GetRevRank("Z"));
    }

    [Fact]
    public void ContainsAndGetScore()
    {
        var set = Abc();
        Assert.True(set.Contains("A"));
        Assert.False(set.Contains("Z"));
        Assert.Equal(3, set.GetScore("C"));
        // An absent element gives the default score, 0 for int and null for string. A score of 0
        // therefore does not prove that the element is present; Contains does.
        Assert.Equal(0, set.GetScore("Z"));
        Assert.Null(new SortSet<string, string>().GetScore("Z"));
    }

    [Fact]
    public void Remove_ReportsWhetherItRemoved()
    {
        var set = Abc();
        Assert.True(set.Remove("B"));
        Assert.False(set.Remove("B"));
        Assert.False(set.Remove("Z"));
        Assert.Equal(["C", "A"], Walk(set));
        Assert.Equal(2, set.Count);
        Assert.False(set.Contains("B"));
        set.CheckInvariants();
    }

    [Fact]
    public void RemoveRangeByRank_NegativeStartCountsAsZero()
    {
        var set = Abc();
        // The start -5 counts as 0, so the range is 0 to 0 and takes just C, the lowest element.
        Assert.Equal(1, set.RemoveRangeByRank(-5, 0));
        Assert.Equal(["B", "A"], Walk(set));
        Assert.Equal(2, set.Count);
        Assert.False(set.Contains("C"));
        set.CheckInvariants();
    }

    [Fact]
    public void RemoveRangeByRank_RemovesAsFarAsTheElementsExist()
    {
        var set = Abc();
        // Ranks 1 to 10 are cut off at the last element, so B and A go and the result is 2.
        Assert.Equal(2, set.RemoveRangeByRank(1, 10));
        Assert.Equal(["C"], Walk(set));
        // Only rank 0 is left, so a start past the end removes nothing and returns 0 without
        // throwing.
        Assert.Equal(0, set.RemoveRangeByRank(1, 1));
        Assert.Equal(1, set.Count);
        set.CheckInvariants();
    }

    [Fact]
    public void RemoveRangeByScore_RemovesInclusiveRange()
    {
        var set = Abc();
        // The range 4 to 4 matches no score. Widening it to 5 takes both elements that tie there.
        Assert.Equal(0, set.RemoveRangeByScore(4, 4));
        Assert.Equal(2, set.RemoveRangeByScore(4, 5));
        Assert.Equal(["C"], Walk(set));
        Assert.False(set.Contains("A"));
        Assert.False(set.Contains("B"));
        Assert.Equal(1, set.Count);
        set.CheckInvariants();
    }

    [Fact]
    public void GetElementRanges()
    {
        var set = Abc();
        Assert.Equal(["C", "B", "A"], set.GetElementRangeByRank(-3, 2));
        Assert.Equal(["B", "A"], set.GetElementRangeByRank(1, 100));
        Assert.Equal(["B"], set.GetElementRangeByRank(1, 1));
        // A start at Count gives an empty result, as do score ranges that match nothing.
        Assert.Empty(set.GetElementRangeByRank(3, 5));

        Assert.Equal(["C", "B", "A"], set.GetElementRangeByScore(3, 5));
        Assert.Equal(["B", "A"], set.GetElementRangeByScore(4, 5));
        Assert.Equal(["C"], set.GetElementRangeByScore(0, 4));
        Assert.Empty(set.GetElementRangeByScore(4, 4));
        Assert.Empty(set.GetElementRangeByScore(6, 9));
    }

    [Fact]
    public void Clear_ThenWalkYieldsNothing_AndTheSetWorksAsNew()
    {
        var set = Abc();
        set.Clear();
        Assert.Equal(0, set.Count);
        Assert.Empty(Walk(set));
        Assert.Empty(WalkReversed(set));
        Assert.False(set.Contains("A"));
        Assert.Equal(-1, set.GetRank("A"));
        Assert.Null(set.GetElementByRank(0));
        set.CheckInvariants();

        // The same additions as in Abc must give the same order and ranks, which shows that Clear
        // left neither old links nor old counts behind.
        set.Add("A", 5);
        set.Add("B", 5);
        set.Add("C", 3);
        Assert.Equal(["C", "B", "A"], Walk(set));
        Assert.Equal(["A", "B", "C"], WalkReversed(set));
        Assert.Equal(1, set.GetRank("B"));
        set.CheckInvariants();
    }

    // ----------------------------------------------------------------------------------------
    // Changes during a walk

    [Fact]
    public void Walk_ElementRemovedAfterBeingPassed_DoesNotStopTheWalk()
    {
        var set = Abc();
        var seen = new List<string>();
        foreach (var element in set)
        {
            seen.Add(element);
            if (element == "B")
            {
                // C has already been yielded, so its removal must affect neither the position of
                // the walk nor the elements ahead.
                Assert.True(set.Remove("C"));
            }
        }

        Assert.Equal(["C", "B", "A"], seen);
        Assert.Equal(["B", "A"], Walk(set));
    }

    [Fact]
    public void Walk_CurrentElementRemoved_ContinuesFromWhereItStands()
    {
        // The service loop: a service unloads itself during its call.
        var set = Abc();
        var seen = new List<string>();
        foreach (var element in set)
        {
            seen.Add(element);
            if (element == "B")
            {
                // The walk stands on B when B leaves the set, and it must still find its way on to
                // A.
                Assert.True(set.Remove("B"));
            }
        }

        Assert.Equal(["C", "B", "A"], seen);
        Assert.Equal(["C", "A"], Walk(set));
    }

    [Fact]
    public void Walk_ElementAheadRemoved_IsNotYielded_EvenAfterTheCurrentWasRemoved()
    {
        var set = Abc();
        // The order is now C, B, A, D, which leaves two elements beyond the one that is removed
        // ahead of the walk.
        set.Add("D", 7);
        var seen = new List<string>();
        foreach (var element in set)
        {
            seen.Add(element);
            if (element == "C")
            {
                Assert.True(set.Remove("C"));
                // The walk stands on C, which is already out of the set, when its next neighbour
                // goes too. An enumerator that trusted the link C had when it was removed would
                // yield B, so the expected result jumps from C to A.
                Assert.True(set.Remove("B"));
            }
        }

        Assert.Equal(["C", "A", "D"], seen);

        seen.Clear();
        // The same in descending order on what remains, A (5) and D (7). Removing D and then A
        // empties the set, so the walk ends after D.
        set.ReverseForeach();
        foreach (var element in set)
        {
            seen.Add(element);
            if (element == "D")
            {
                Assert.True(set.Remove("D"));
                Assert.True(set.Remove("A"));
            }
        }

        Assert.Equal(["D"], seen);
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void Walk_ElementAddedAhead_IsYielded_ElementAddedBehind_IsNot()
    {
        var set = Abc();
        var seen = new List<string>();
        foreach (var element in set)
        {
            seen.Add(element);
            if (element == "B")
            {
                // The walk is ascending and stands on B, score 5. E with 9 lands ahead and is
                // still met, while F with 0 lands at the front, behind the walk, and appears only
                // in the next one.
                set.Add("E", 9);
                set.Add("F", 0);
            }
        }

        Assert.Equal(["C", "B", "A", "E"], seen);
        Assert.Equal(["F", "C", "B", "A", "E"], Walk(set));
    }

    [Fact]
    public void Walk_SetClearedDuringTheWalk_Ends()
    {
        var set = Abc();
        var seen = new List<string>();
        foreach (var element in set)
        {
            seen.Add(element);
            // After the first element nothing is left to move to, so the walk must end quietly
            // without throwing or yielding B.
            set.Clear();
        }

        Assert.Equal(["C"], seen);
    }

    [Fact]
    public void Walk_AllocatesNothingPerStep()
    {
        var set = new SortSet<string, int>();
        for (var i = 0; i < 1000; i++)
        {
            set.Add("e" + i, i % 7);
        }

        // The parameter has the concrete type, so foreach uses the set's own enumerator directly
        // and the whole walk is expected to allocate nothing.
        static long CountStruct(SortSet<string, int> s)
        {
            long n = 0;
            foreach (var _ in s)
            {
                n++;
            }

            return n;
        }

        // Through the interface the enumerator has to live on the heap, which costs one allocation
        // per walk.
        static long CountInterface(IEnumerable<string> s)
        {
            long n = 0;
            foreach (var _ in s)
            {
                n++;
            }

            return n;
        }

        // Warm up, so that compilation does not count.
        CountStruct(set);
        CountInterface(set);

        // The counter covers only the current thread, so allocations made elsewhere in the test
        // run do not disturb the figures.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var structSteps = CountStruct(set);
        var structBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        var interfaceSteps = CountInterface(set);
        var interfaceBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1000, structSteps);
        Assert.Equal(1000, interfaceSteps);
        Assert.Equal(0, structBytes);
        // The limit of 200 bytes leaves room for one enumerator object but not for 1000 steps,
        // where even a single byte per step would exceed it.
        Assert.True(interfaceBytes < 200, $"a walk through the interface allocated {interfaceBytes} bytes");
    }

    // ----------------------------------------------------------------------------------------
    // The exact element among equal scores

    [Theory]
    [InlineData(0.5, 32, 1)]
    [InlineData(0.5, 32, 2)]
    [InlineData(0.25, 32, 3)]
    [InlineData(0.9, 6, 4)]
    public void ManyEqualScores_EveryElementIsRankedAndRemoved(double probable, int maxLevel, int seed)
    {
        // The driver gives every service the same score (int.MaxValue).
        var set = new SortSet<string, int>(probable, maxLevel, seed);
        var expected = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            var element = "s" + i;
            set.Add(element, int.MaxValue);
            // All scores are equal, so the newest element comes first and inserting at the front
            // of the list keeps the expected order.
            expected.Insert(0, element);
        }

        set.CheckInvariants();
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(i, set.GetRank(expected[i]));
            Assert.Equal(expected.Count - 1 - i, set.GetRevRank(expected[i]));
        }

        // The score says nothing about where an element stands here, so Remove has to find the
        // exact one among up to 300 equals. Removing in random order hits the front, the middle
        // and the end, and the whole set is checked after each removal.
        var random = new Random(seed);
        while (expected.Count > 0)
        {
            var element = expected[random.Next(expected.Count)];
            Assert.True(set.Remove(element), $"{element} could not be removed");
            expected.Remove(element);
            Assert.False(set.Contains(element));
            Assert.Equal(expected.Count, set.Count);
            set.CheckInvariants();
            Assert.Equal(expected, Walk(set));
        }
    }

    [Fact]
    public void DistinctScores_LargeSet_RanksAndRemovalsStayConsistent()
    {
        var set = new SortSet<int, long>(0.25, 32, 7);
        // 20000 has only the prime factors 2 and 5, and 7919 has neither, so i * 7919 modulo n
        // takes each value from 0 to 19999 once. The scores rise with the element, so an element's
        // rank is the element itself.
        const int n = 20000;
        for (var i = 0; i < n; i++)
        {
            // Distinct scores in a scrambled insertion order.
            var element = (int)((i * 7919L) % n);
            set.Add(element, element * 10L);
        }

        set.CheckInvariants();
        Assert.Equal(n, set.Count);
        // A step of 97 samples 207 elements across the full range.
        for (var e = 0; e < n; e += 97)
        {
            Assert.Equal(e, set.GetRank(e));
            Assert.Equal(e, set.GetElementByRank(e));
        }

        // Scores are multiples of 10, so 10000 to 20000 covers the elements 1000 to 2000, which
        // are 1001 with both ends included.
        Assert.Equal(1001, set.GetRangeCount(10000, 20000));
        // Ranks 0 to 9999 go, so element 10000 moves up to rank 0. This also checks that a large
        // removal leaves the ranks right.
        Assert.Equal(n / 2, set.RemoveRangeByRank(0, (n / 2) - 1));
        Assert.Equal(n / 2, set.GetElementByRank(0));
        set.CheckInvariants();
    }

    // ----------------------------------------------------------------------------------------
    // Randomized comparison against a reference model

    /// <summary>
    /// The reference: a list in ascending score order, newest first among equal scores.
    /// </summary>
    private sealed class Model
    {
        public List<(string Element, int Score)> Items { get; } = [];

        /// <summary>
        /// FindIndex gives -1 for an absent element, the same answer that GetRank must give, so the
        /// two can be compared directly.
        /// </summary>
        public int IndexOf(string element) => Items.FindIndex(x => x.Element == element);

        /// <summary>
        /// The old entry goes first, so adding again moves the element. Inserting before the first
        /// score that is equal or higher puts the newcomer in front of its equals: 2 added to
        /// scores 1, 2, 3 lands at index 1. If no such score exists, it goes to the end.
        /// </summary>
        public void Add(string element, int score)
        {
            Remove(element);
            var at = Items.FindIndex(x => x.Score >= score);
            Items.Insert(at < 0 ? Items.Count : at, (element, score));
        }

        public bool Remove(string element)
        {
            var at = IndexOf(element);
            if (at < 0)
            {
                return false;
            }

            Items.RemoveAt(at);
            return true;
        }

        /// <summary>
        /// An inverted range returns 0 here, whereas the set throws, so callers must pass a stop
        /// that is not below the start once that is raised to 0.
        /// </summary>
        public long RemoveRangeByRank(long start, long stop)
        {
            start = Math.Max(start, 0);
            var last = Math.Min(stop, Items.Count - 1);
            if (start > last)
            {
                return 0;
            }

            Items.RemoveRange((int)start, (int)(last - start + 1));
            return last - start + 1;
        }

        public long RemoveRangeByScore(int start, int stop) =>
            Items.RemoveAll(x => x.Score >= start && x.Score <= stop);

        public List<string> Elements() => Items.ConvertAll(x => x.Element);
    }

    /// <summary>
    /// The cases range from 32 levels down to a single one, where the structure has no shortcuts,
    /// because the order must not depend on either argument.
    /// </summary>
    [Theory]
    [InlineData(0.25, 32, 20240601)]
    [InlineData(0.5, 32, 17)]
    [InlineData(0.5, 3, 99)]
    [InlineData(0.75, 8, 4242)]
    [InlineData(0.25, 1, 5)]
    public void Randomized_MatchesReferenceModel_WithManyEqualScores(double probable, int maxLevel, int seed)
    {
        const int Operations = 4000;
        // 120 elements share the five scores 0 to 4, so ties are frequent, and the same names come
        // up often enough to be added again and removed.
        const int Pool = 120;
        const int MaxScore = 4;

        var random = new Random(seed);
        // The set gets a different seed from the one that picks the operations, so its own random
        // choices do not follow the same sequence.
        var set = new SortSet<string, int>(probable, maxLevel, seed + 1);
        var model = new Model();
        var pool = Enumerable.Range(0, Pool).Select(i => "e" + i).ToArray();

        for (var step = 0; step < Operations; step++)
        {
            var roll = random.Next(100);
            var element = pool[random.Next(Pool)];
            string what;
            // Of 100 rolls, 45 add, 10 add again, 35 remove and 5 go to each kind of range
            // removal. With an empty model, a roll from 45 to 54 fails the second test and falls
            // through to Remove.
            if (roll < 45)
            {
                var score = random.Next(MaxScore + 1);
                what = $"Add({element}, {score})";
                set.Add(element, score);
                model.Add(element, score);
            }
            else if (roll < 55 && model.Items.Count > 0)
            {
                // Re-add a present element with its own score: it moves in front of its equals.
                var (present, score) = model.Items[random.Next(model.Items.Count)];
                what = $"ReAdd({present}, {score})";
                set.Add(present, score);
                model.Add(present, score);
            }
            else if (roll < 90)
            {
                what = $"Remove({element})";
                // The element may well be absent, so this compares the true or false result as
                // well as the effect.
                Assert.Equal(model.Remove(element), set.Remove(element));
            }
            else if (roll < 95)
            {
                // Next excludes its upper bound, so the start runs from -3 to Count + 1 and covers
                // negative ranks and ranks past the end. The stop is built on the clamped start,
                // which keeps the range from being inverted.
                var start = (long)random.Next(-3, model.Items.Count + 2);
                var stop = Math.Max(start, 0) + random.Next(0, 4);
                what = $"RemoveRangeByRank({start}, {stop})";
                Assert.Equal(model.RemoveRangeByRank(start, stop), set.RemoveRangeByRank(start, stop));
            }
            else
            {
                // Starts run from -1 to 5, one beyond the used scores on either side, and the stop
                // is at most one higher, so a removal takes two scores at most.
                var start = random.Next(-1, MaxScore + 2);
                var stop = start + random.Next(0, 2);
                what = $"RemoveRangeByScore({start}, {stop})";
                Assert.Equal(model.RemoveRangeByScore(start, stop), set.RemoveRangeByScore(start, stop));
            }

            CheckAgainst(model, set, pool, MaxScore, $"step {step}: {what}");
        }

        // Finally every element can be removed, in a random order.
        var remaining = model.Elements();
        // Draining the set checks that every survivor of the random steps can still be found, and
        // that the structure stays sound while it shrinks to nothing.
        while (remaining.Count > 0)
        {
            var element = remaining[random.Next(remaining.Count)];
            remaining.Remove(element);
            Assert.True(set.Remove(element), $"final removal of {element}");
            model.Remove(element);
            CheckAgainst(model, set, pool, MaxScore, $"final removal of {element}");
        }

        Assert.Equal(0, set.Count);
    }

    /// <summary>
    /// Compares everything the set can report with the model. Since it runs after each step, the
    /// first wrong operation is the one named in the context, not a later one that merely trips
    /// over the damage.
    /// </summary>
    private static void CheckAgainst(Model model, SortSet<string, int> set, string[] pool, int maxScore, string context)
    {
        // The invariant check reports by throwing; the exception is turned into a test failure so
        // that the message also carries the step.
        try
        {
            set.CheckInvariants();
        }
        catch (InvalidOperationException e)
        {
            Assert.Fail($"{context}: {e.Message}");
        }

        var expected = model.Elements();
        var count = expected.Count;
        Assert.True(count == set.Count, $"{context}: Count {set.Count}, expected {count}");

        var ascending = Walk(set);
        Assert.True(expected.SequenceEqual(ascending), $"{context}: ascending walk [{string.Join(",", ascending)}], expected [{string.Join(",", expected)}]");
        var descending = WalkReversed(set);
        expected.Reverse();
        Assert.True(expected.SequenceEqual(descending), $"{context}: descending walk differs");
        // Reverse works in place, so the list is turned back: the rank and slice checks below read
        // it in ascending order.
        expected.Reverse();

        foreach (var element in pool)
        {
            var rank = model.IndexOf(element);
            Assert.True(rank == set.GetRank(element), $"{context}: GetRank({element}) = {set.GetRank(element)}, expected {rank}");
            // The mirror of the rank among the present elements, so with 10 elements rank 0
            // becomes 9. An absent element keeps -1.
            var revRank = rank < 0 ? -1 : count - 1 - rank;
            Assert.True(revRank == set.GetRevRank(element), $"{context}: GetRevRank({element}) = {set.GetRevRank(element)}, expected {revRank}");
            Assert.Equal(rank >= 0, set.Contains(element));
            Assert.Equal(rank >= 0 ? model.Items[rank].Score : 0, set.GetScore(element));
        }

        // Two ranks below zero and two from Count upwards test both edges: the low ones give the
        // first element, the high ones null. On an empty set every rank gives null.
        for (var rank = -2; rank <= count + 1; rank++)
        {
            var clamped = Math.Max(rank, 0);
            var byRank = clamped >= count ? null : expected[clamped];
            Assert.True(byRank == set.GetElementByRank(rank), $"{context}: GetElementByRank({rank})");
        }

        // Tries every ordered pair of bounds from -1 to 5, 28 in all, including single scores and
        // ranges outside the used ones.
        for (var start = -1; start <= maxScore + 1; start++)
        {
            for (var end = start; end <= maxScore + 1; end++)
            {
                var inRange = model.Items.Where(x => x.Score >= start && x.Score <= end).Select(x => x.Element).ToList();
                Assert.True(inRange.Count == set.GetRangeCount(start, end), $"{context}: GetRangeCount({start}, {end})");
                Assert.True(inRange.SequenceEqual(set.GetElementRangeByScore(start, end)), $"{context}: GetElementRangeByScore({start}, {end})");
            }
        }

        var from = count / 3;
        var to = from + 5;
        // Both rank bounds are inclusive, hence the + 1: with 30 elements, ranks 10 to 15 are six.
        // With fewer left, Take stops early, and the set must cut its range in the same way.
        var slice = expected.Skip(from).Take(to - from + 1).ToList();
        Assert.True(slice.SequenceEqual(set.GetElementRangeByRank(from, to)), $"{context}: GetElementRangeByRank({from}, {to})");
    }

    /// <summary>
    /// ToList walks through IEnumerable, so this shows that the direction set by ReverseForeach
    /// also holds for walks through the interface and stays until it is toggled again.
    /// </summary>
    [Fact]
    public void SetIsUsableThroughItsInterface()
    {
        ISortSet<string, int> set = new SortSet<string, int>();
        set.Add("A", 5);
        set.Add("B", 5);
        set.Add("C", 3);
        Assert.Equal(["C", "B", "A"], set.ToList());
        set.ReverseForeach();
        Assert.Equal(["A", "B", "C"], set.ToList());
        Assert.True(set.Remove("A"));
        Assert.Equal(2, set.Count);
    }
}
