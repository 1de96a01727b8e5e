using Library.Stl;

namespace Marvek.Game.Tests.Framework.Periphery;

public sealed class QuickListTests
{
    /// <summary>
    /// Runs a script of steps separated by ";": "push 1 2 3", "unshift 0", "after 2 99", "before 5 99", "remove 3".
    /// </summary>
    private static QuickList<int> Build(int fill, string script)
    {
        var list = new QuickList<int>(fill);
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var args = words.Skip(1).Select(int.Parse).ToArray();
            switch (words[0])
            {
                case "push": foreach (var a in args) list.Push(a); break;
                case "unshift": foreach (var a in args) list.Unshift(a); break;
                case "after": list.InsertAfter(args[0], args[1]); break;
                case "before": list.InsertBefore(args[0], args[1]); break;
                case "remove": list.Remove(args[0]); break;
                default: throw new ArgumentException("unknown step " + step);
            }
        }

        return list;
    }

    /// <summary>The nodes as "1 2|3 4", after checking the counters against them.</summary>
    private static string Shape(QuickList<int> list, int fill)
    {
        var nodes = list.Nodes().ToList();
        Assert.All(nodes, n => Assert.InRange(n.Length, 1, fill));
        Assert.Equal(nodes.Count, list.Length);
        Assert.Equal(nodes.Sum(n => n.Length), list.Count);
        Assert.Equal(nodes.SelectMany(n => n), list);
        return string.Join("|", nodes.Select(n => string.Join(" ", n)));
    }

    [Theory]
    [InlineData(4, "push 1 2 3 4 5 6 7 8 9", "1 2 3 4|5 6 7 8|9")]
    [InlineData(4, "push 1 2 3; after 2 99", "1 2 99 3")]
    [InlineData(4, "push 1 2 3 4 5 6 7 8; after 2 99", "1 2|99 3 4|5 6 7 8")]
    [InlineData(4, "push 1 2 3 4 5 6 7 8; before 7 99", "1 2 3 4|5 6 99|7 8")]
    [InlineData(4, "push 1 2 3 4 5 6; after 4 99", "1 2 3 4|99 5 6")]
    [InlineData(4, "push 1 2 3 4 5 6 7 8; remove 3; remove 4; before 5 99", "1 2 99|5 6 7 8")]
    [InlineData(4, "push 1 2 3 4 5 6 7 8; after 4 99", "1 2 3 4|99|5 6 7 8")]
    [InlineData(4, "push 1 2 3 4 5 6 7 8; before 5 99", "1 2 3 4|99|5 6 7 8")]
    [InlineData(4, "push 1 2 3 4; unshift 0", "0|1 2 3 4")]
    [InlineData(10, "push 1 2 3 4 5 6 7 8 9 10; unshift 0 -1; before 2 99", "-1 0 1 99|2 3 4 5 6 7 8 9 10")]
    [InlineData(4, "push 1 2 3; after 7 99; before 7 99", "1 2 3")]
    public void Insertions_SpillSplitAndMerge(int fill, string script, string shape)
    {
        var list = Build(fill, script);

        Assert.Equal(shape, Shape(list, fill));
    }

    [Fact]
    public void PopAndShift_TakeFromTheEnds_UnlinkEmptiedNodes_AndGiveNoneWhenEmpty()
    {
        var list = new QuickList<string>(2);
        list.Push("a");
        list.Push("b");
        list.Push("c");

        Assert.Equal("c", list.Pop());
        Assert.Equal(1, list.Length);
        Assert.Equal("a", list.Shift());
        Assert.Equal("b", list.Pop());
        Assert.Equal((0L, 0), (list.Count, list.Length));
        Assert.Null(list.Pop());
        Assert.Null(list.Shift());
    }

    [Theory]
    [InlineData(-1, 9)]
    [InlineData(-9, 1)]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(8, 9)]
    public void TheIndexer_FindsFromEitherEnd(long index, int expected)
    {
        var list = Build(4, "push 1 2 3 4 5 6 7 8 9");

        Assert.Equal(expected, list[index]);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-10)]
    [InlineData(100)]
    public void TheIndexer_RefusesIndicesOutsideTheList(long index)
    {
        var list = Build(4, "push 1 2 3 4 5 6 7 8 9");

        Assert.Throws<ArgumentOutOfRangeException>(() => list[index]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[index] = 0);
    }

    [Fact]
    public void SettingByIndex_ReplacesInPlace_WithoutBreakingAWalk()
    {
        var list = Build(4, "push 1 2 3 4 5 6");
        using var walk = list.GetEnumerator();
        Assert.True(walk.MoveNext());

        list[-2] = 50;

        Assert.True(walk.MoveNext());
        Assert.Equal(new[] { 1, 2, 3, 4, 50, 6 }, list);
    }

    [Theory]
    [InlineData(-1, 1, "7 1 7 2 7 3")]
    [InlineData(-2, 2, "7 1 7 2 3")]
    [InlineData(1, 1, "1 7 2 7 3 7")]
    [InlineData(2, 2, "1 2 7 3 7")]
    [InlineData(0, 4, "1 2 3")]
    [InlineData(10, 4, "1 2 3")]
    public void Remove_TakesMatchesFromTheFrontTheBackOrAll(long count, long removed, string left)
    {
        var list = Build(2, "push 7 1 7 2 7 3 7");

        Assert.Equal(removed, list.Remove(7, count));
        Assert.Equal(left, Shape(list, 2).Replace('|', ' '));
    }

    [Theory]
    [InlineData(1, 2, "2 3", 3)]
    [InlineData(0, 100, "1 2 3 4 5", 0)]
    [InlineData(4, 4, "5", 4)]
    [InlineData(2, 2, "3", 4)]
    [InlineData(7, 9, "", 5)]
    public void Trim_KeepsOnlyTheRange(long start, long end, string kept, long removed)
    {
        var list = Build(2, "push 1 2 3 4 5");

        Assert.Equal(removed, list.Trim(start, end));
        Assert.Equal(kept, Shape(list, 2).Replace('|', ' '));
    }

    [Theory]
    [InlineData(0, 100, "1 2 3 4 5")]
    [InlineData(-3, 1, "1 2")]
    [InlineData(2, 3, "3 4")]
    [InlineData(5, 20, "")]
    public void GetRange_ClampsItsEnds(long start, long end, string range)
    {
        var list = Build(2, "push 1 2 3 4 5");

        Assert.Equal(range, string.Join(" ", list.GetRange(start, end)));
    }

    [Fact]
    public void BackwardRanges_AreRefused()
    {
        var list = Build(2, "push 1 2 3 4 5");

        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetRange(3, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetRange(10, 20));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Trim(3, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Trim(-1, 1));
        Assert.Equal(5, list.Count);
    }

    [Fact]
    public void MissingElements_AreRefused()
    {
        var list = new QuickList<string>(4);
        list.Push("a");

        Assert.Throws<ArgumentNullException>(() => list.Push(null!));
        Assert.Throws<ArgumentNullException>(() => list.Unshift(null!));
        Assert.Throws<ArgumentNullException>(() => list.InsertAfter("a", null!));
        Assert.Throws<ArgumentNullException>(() => list.InsertBefore(null!, "b"));
        Assert.Equal(new[] { "a" }, list);
    }

    [Fact]
    public void AWalk_FailsOnceTheListChanges_AndCannotBeReset()
    {
        var list = Build(4, "push 1 2 3");
        using var walk = list.GetEnumerator();
        Assert.True(walk.MoveNext());

        list.Push(4);

        var error = Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
        Assert.Equal("Can not modify data when iterates again.", error.Message);
        Assert.Throws<NotSupportedException>(() => walk.Reset());
    }

    [Fact]
    public void ReverseForeach_TurnsLaterWalks_AndClearEmptiesTheList()
    {
        var list = Build(2, "push 1 2 3 4 5");
        using var before = list.GetEnumerator();

        list.ReverseForeach();

        Assert.Equal(new[] { 5, 4, 3, 2, 1 }, list);
        Assert.True(before.MoveNext());
        Assert.Equal(1, before.Current);

        list.Clear();
        Assert.Equal((0L, 0), (list.Count, list.Length));
        Assert.Empty(list);
        list.Push(9);
        Assert.Equal(new[] { 9 }, list);
    }
}
