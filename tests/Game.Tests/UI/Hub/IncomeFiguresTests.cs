/*
 * Checks the income tab's static calculations on hand-made values, without booting the game.
 * SortAndMark reorders the given list in place and writes the marks into its rows, Grade and
 * Percent together turn bought levels into a whole percent, and PraiseBound reads its number out
 * of a tier's name.
 */
using lo;
using Marvek.UI.Hub;

namespace Marvek.Game.Tests.UI.Hub;

/// <summary>The income tab's figures: the order and marks of its rows, the upgrade percent and the praise bound.</summary>
public sealed class IncomeFiguresTests
{
    /// <summary>
    /// A single row would be lowest and highest at once, so it stays unmarked. In the last case the
    /// two incomes of 20 lie between 5 and 90 and get no mark.
    /// </summary>
    [Theory]
    [InlineData(new[] { 80.0, 50.0 }, new[] { 50.0, 80.0 }, new[] { TotalDetailCellModel.Lowest, TotalDetailCellModel.Highest })]
    [InlineData(new[] { 30.0 }, new[] { 30.0 }, new[] { TotalDetailCellModel.Unmarked })]
    [InlineData(new[] { 20.0, 90.0, 20.0, 5.0 }, new[] { 5.0, 20.0, 20.0, 90.0 }, new[] { TotalDetailCellModel.Lowest, TotalDetailCellModel.Unmarked, TotalDetailCellModel.Unmarked, TotalDetailCellModel.Highest })]
    public void Rows_AreSortedByIncomeLowestFirst_AndOnlyTheEndsOfTwoOrMoreAreMarked(double[] incomes, double[] sorted, int[] marks)
    {
        var rows = incomes.Select((income, i) => new TotalDetailCellModel { buildingId = i, profitSpeed = income }).ToList();

        TotalDetailsMediator.SortAndMark(rows);

        Assert.Equal(sorted, rows.Select(r => r.profitSpeed));
        Assert.Equal(marks, rows.Select(r => r.profitType));
    }

    [Fact]
    public void EqualIncomes_KeepTheSchoolsOrder()
    {
        // The ids are deliberately out of numerical order, so a tie broken by id would show.
        // List.Sort gives no such guarantee for equal items; a stable sort is needed.
        var rows = new[] { 7, 3, 9 }.Select(id => new TotalDetailCellModel { buildingId = id, profitSpeed = 10 }).ToList();

        TotalDetailsMediator.SortAndMark(rows);

        Assert.Equal([7, 3, 9], rows.Select(r => r.buildingId));
    }

    /// <summary>
    /// 2 of 3 is 66.7 and must give 66, not 67. As a float 0.35 lies just under its value, so a
    /// careless floor could turn 7 of 20 into 34. No levels at all must give 0 rather than the NaN
    /// of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(7, 20, 35)]
    [InlineData(1, 3, 33)]
    [InlineData(2, 3, 66)]
    [InlineData(20, 20, 100)]
    [InlineData(0, 0, 0)]
    public void TheUpgradePercent_IsTheBoughtShareOfLevels_Floored(int bought, int levels, int percent)
    {
        float grade = TotalDetailsMediator.Grade(bought, levels);

        Assert.Equal(percent, TotalDetailCell.Percent(grade));
        Assert.InRange(grade, 0f, 1f);
    }

    /// <summary>
    /// "100|499" gives 499 + 1 = 500. A name without an upper end gives 1000, and a missing name
    /// gives 100, the same as no tier.
    /// </summary>
    [Theory]
    [InlineData("100|499", 500)]
    [InlineData("500", 1000)]
    [InlineData(null, 100)]
    public void ThePraiseBound_IsTheTopOfTheTierPlusOne_OrAFixedBoundWithoutOne(string? name, int bound) =>
        Assert.Equal(bound, TotalDetailsView.PraiseBound(new Praise { id = 1, name = name }));

    [Fact]
    public void WithNoTier_ThePraiseBoundIs100() => Assert.Equal(100, TotalDetailsView.PraiseBound(null));
}
