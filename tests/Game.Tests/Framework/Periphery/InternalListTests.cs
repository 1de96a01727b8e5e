using Library.Stl;

namespace Marvek.Game.Tests.Framework.Periphery;

public sealed class InternalListTests
{
    private static InternalList<string> Of(params string[] items)
    {
        var list = new InternalList<string>(8);
        list.Init(items);
        return list;
    }

    private static string Text(InternalList<string> list) => string.Join(" ", list.ToArray());

    [Theory]
    [InlineData(1, true, "c d", "a b")]
    [InlineData(1, false, "a", "b c d")]
    [InlineData(3, true, "", "a b c d")]
    [InlineData(0, false, "", "a b c d")]
    [InlineData(0, true, "b c d", "a")]
    public void Split_CutsAfterOrBeforeTheOffset(int offset, bool after, string cut, string kept)
    {
        var list = Of("a", "b", "c", "d");

        var taken = list.Split(offset, after);

        Assert.Equal(cut, string.Join(" ", taken));
        Assert.Equal(kept, Text(list));
    }

    [Theory]
    [InlineData(true, "a b x y")]
    [InlineData(false, "x y a b")]
    public void Merge_EmptiesTheJoinedList_IntoEitherEnd(bool after, string merged)
    {
        var list = Of("a", "b");
        var join = Of("x", "y");

        list.Merge(join, after);

        Assert.Equal(merged, Text(list));
        Assert.Equal(0, join.Count);
    }

    [Fact]
    public void EditsInTheMiddle_MoveTheOtherSlots()
    {
        var list = Of("a", "b", "c", "d", "e");

        list.InsertAt("x", 2);
        list.InsertAt("z", list.Count);
        list.UnShift("s");
        Assert.Equal("s a b x c d e z", Text(list));

        list.RemoveRange(1, 3);
        list.RemoveAt(0);
        list.ReplaceAt("C", 1);
        Assert.Equal("c C e z", Text(list));
        Assert.Equal("c", list.Shift());
        Assert.Equal("z", list.Pop());
        Assert.Equal("C e", Text(list));
        Assert.Equal(2, list.Count);
    }
}
