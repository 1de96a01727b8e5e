/*
 * Checks the pure calculations behind a building's levels with tables of cases: how full the
 * band's slider is, which model stage is reached, the next band's multiplier, the top level and
 * the price.
 */
using lo;
using Marvek.UI.Building;

namespace Marvek.Game.Tests.UI.Building;

public sealed class BuildingLevelsTests
{
    [Theory]
    [InlineData("12", 12, 12, 1f)]
    [InlineData("1|10", 1, 10, 0f)]
    [InlineData("1|10", 10, 10, 1f)]
    [InlineData("1|11", 6, 11, 0.5f)]
    [InlineData("5|5", 5, 5, 1f)]
    [InlineData("0", 0, 0, 1f)]
    [InlineData("1|10", 14, 10, 1f)]
    public void TheBandsSlider_CountsFromTheLevelBeforeASingleLevelBand_AndIsFullWhenTheBandHasNoWidth(string lv, int moneyLv, int maxLv, float fill) =>
        Assert.Equal(fill, BuildingLevels.BandFill(lv, moneyLv, maxLv), 3);

    [Theory]
    [InlineData("1|5|10", 1, 0)]
    [InlineData("1|5|10", 4, 0)]
    [InlineData("1|5|10", 5, 1)]
    [InlineData("1|5|10", 99, 2)]
    [InlineData("3|5", 1, 0)]
    [InlineData("", 7, 0)]
    public void TheStage_IsTheLastModelChangeTheMoneyLevelHasReached(string fieldLv, int moneyLv, int stage) =>
        Assert.Equal(stage, BuildingLevels.Stage(fieldLv, moneyLv));

    [Theory]
    [InlineData("4|4|2", "2|3|3", "50|150|900", 3, "x2")]
    [InlineData("4|4", "3|3", "100|250", 3, "x3")]
    [InlineData("2|4", "3|5", "100|100", 3, "")]
    [InlineData("4", "3", "", 3, "")]
    public void TheNextBandsMultiplier_IsTheLastEntryForThisGround(string type, string grounds, string values, int id, string text) =>
        Assert.Equal(text, BuildingLevels.NextReward(new ArchitectureLevel { type = type, typeValyue1 = grounds, typeValyue2 = values }, id));

    [Fact]
    public void WithoutANextBand_ThereIsNoMultiplier_AndWithoutABand_TheTopIsTheMoneyLevel()
    {
        Assert.Equal(string.Empty, BuildingLevels.NextReward(null, 3));
        Assert.Equal(7, BuildingLevels.MaxLv(null, 7));
        Assert.Equal(20, BuildingLevels.MaxLv(new ArchitectureLevel { lv = "11|20" }, 12));
    }

    [Theory]
    [InlineData("120", 120.0)]
    [InlineData("1.5e3", 1500.0)]
    [InlineData("lots", double.NaN)]
    [InlineData(null, double.NaN)]
    public void APrice_IsItsRowsNumber_OrNotANumber(string? amount, double price) =>
        Assert.Equal(price, BuildingLevels.Price(amount is null ? null : new Consume { currencyNumber = amount }));
}
