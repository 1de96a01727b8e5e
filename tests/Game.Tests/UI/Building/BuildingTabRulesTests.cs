/*
 * Calls the rules behind the building tab directly and compares what they return, so no game is
 * booted. The coach rule takes its caps as one text, the task strip takes arrays plus a lookup for
 * claimed tasks, and the price test feeds the cut from MoneyReduction into ReducedPrice. TaskFocus
 * alone is stepped through several calls, so the order of the steps in its test matters.
 */
using lo;
using Marvek.UI.Building;

namespace Marvek.Game.Tests.UI.Building;

/// <summary>The coach tab's face, the task strip's order and focus, and the money row's price cut, without widgets.</summary>
public sealed class BuildingTabRulesTests
{
    /// <summary>
    /// The star picks the cap: star 2 reads 20 from "10|20|30", so level 11 still levels up and
    /// level 20 offers the star. Star 3 has no star after it, so level 30 gives Max.
    /// </summary>
    [Theory]
    [InlineData(10, 1, CoachTabFace.StarUp)]
    [InlineData(9, 1, CoachTabFace.LevelUp)]
    [InlineData(11, 2, CoachTabFace.LevelUp)]
    [InlineData(20, 2, CoachTabFace.StarUp)]
    [InlineData(30, 3, CoachTabFace.Max)]
    [InlineData(20, 3, CoachTabFace.LevelUp)]
    // A stored star of 0 reads as the first star.
    [InlineData(10, 0, CoachTabFace.StarUp)]
    [InlineData(5, 0, CoachTabFace.LevelUp)]
    public void TheCoachTab_OffersTheStarAtTheCapOfHisStar_TheLevelBelowIt_AndNothingAtTheLastCap(int level, int star, CoachTabFace face) =>
        Assert.Equal(face, CoachTabRules.Face(level, star, "10|20|30", "test"));

    /// <summary>
    /// One bad entry spoils the whole text: "10|x|30" gives Max although the 10 that star 1 needs
    /// is readable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("10|x|30")]
    [InlineData(null)]
    public void UnreadableCaps_OfferNothing(string? caps) =>
        Assert.Equal(CoachTabFace.Max, CoachTabRules.Face(5, 1, caps, "test"));

    [Fact]
    public void TheStrip_ListsCompleteTasksFirst_ThenTheOthers_EachById_ThenTheClaimedOnesLatestFirst()
    {
        var rows = new[] { Task(7), Task(3), Task(5), Task(4) };
        var claimed = new[] { Task(1, number: 2), Task(2, number: 9) };

        // The second and third arrays run parallel to rows: task 3 has number 2 and progress 1,
        // task 4 has number 4 and progress 1.5, so both lead as complete. Claimed ids are read
        // from the end, and 99 drops out because the lookup finds no task.
        var list = MainTaskStrip.Order(rows, [1, 2, 3, 4], [0.5f, 1f, 0.2f, 1.5f], [1, 2, 99],
            id => claimed.FirstOrDefault(t => t.primaryKeyId == id));

        Assert.Equal([3, 4, 5, 7, 2, 1], list.Select(t => t.baseModel.primaryKeyId));
        Assert.Equal([false, false, false, false, true, true], list.Select(t => t.isFull));
        Assert.Equal([2d, 4d, 3d, 1d, 9d, 2d], list.Select(t => t.currentNum));
        Assert.True(list.Skip(4).All(t => t.isComplete));
    }

    [Fact]
    public void WithNoVisibleTaskLeft_TheStripShowsTheLatestClaimedTaskComplete()
    {
        var list = MainTaskStrip.Order([], [], [], [1, 2], id => Task(id));

        Assert.Equal(2, list[0].baseModel.primaryKeyId);
        Assert.True(list[0].isComplete && list[0].isFull);
    }

    /// <summary>
    /// The result depends on the count too: index 5 gives 1/3 among 12 items but 0, the bottom,
    /// among 6.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 1f)]
    [InlineData(4, 12, 1f)]
    [InlineData(5, 12, 1f - 2f / 3f)]
    [InlineData(11, 12, 0f)]
    [InlineData(5, 6, 0f)]
    public void AFocusedItem_KeepsTheGridAtItsTopInTheFirstRow_AndScrollsToLaterRows(int index, int count, float y) =>
        Assert.Equal(y, MainTaskStrip.FocusScrollY(index, count), 5);

    [Fact]
    public void AFocusWithThreeItemsMissing_MovesOnAfterEachStepOfProgress_AndStopsAtTheLast()
    {
        var focus = new TaskFocus();
        // Three missing items starting at 305 span the ids 305 to 307, so the third step of
        // progress has nowhere left to go.
        focus.Focus(305, 3);
        Assert.Null(focus.Follow(0, isFromView: true));

        Assert.Null(focus.Follow(0, isFromView: false));
        Assert.Equal(306, focus.Follow(1, isFromView: false));
        Assert.Equal(307, focus.Follow(2, isFromView: false));
        Assert.Null(focus.Follow(3, isFromView: false));
        Assert.Equal(307, focus.currentId);
    }

    //          coach a, b, level, set, buff    cut
    [Theory]
    [InlineData(0, 0, 0, 0, null, 0.0)]
    [InlineData(300, 40, 1, 0, null, 0.03)]
    [InlineData(300, 40, 6, 0, null, 0.05)]
    [InlineData(300, 40, 0, 500, null, 0.05)]
    [InlineData(0, 0, 0, 0, 10, 0.10)]
    [InlineData(300, 40, 6, 500, 10, 0.20)]
    public void TheMoneyRowsPrice_IsCutByTheCoachAtHisLevel_TheSetBonus_AndTheHallBuff(int a, int b, int level, int set, int? buff, double cut)
    {
        // The coach's part is a + b * (level - 1) in ten-thousandths, and nothing at level 0: 300
        // + 40 * 5 = 500, or 0.05. The buff is in percent. The parts are added, not compounded:
        // 0.05 + 0.05 + 0.10 = 0.20.
        double r = BuildingLevelCell.MoneyReduction(a, b, level, set, buff);

        Assert.Equal(cut, r, 6);
        Assert.Equal(1000 * (1 - cut), BuildingLevelCell.ReducedPrice(1000, r), 6);
    }

    /// <summary>
    /// Without a floor, 1000 * (1 - 1.5) would be -500 and the purchase would credit gold.
    /// </summary>
    [Fact]
    public void ACutOfMoreThanThePrice_LeavesTheLevelFree_NotPaid() =>
        Assert.Equal(0, BuildingLevelCell.ReducedPrice(1000, 1.5));

    private static BaseAchievement Task(int id, int number = 0) => new() { primaryKeyId = id, number = number };
}
