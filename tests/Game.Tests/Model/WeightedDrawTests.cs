/*
 * Pins the weighted pick with a scripted draw in place of chance, so the boundaries between rows
 * can be tested exactly.
 */
using Marvek.Model;

namespace Marvek.Game.Tests.Model;

public sealed class WeightedDrawTests
{
    private sealed record Row(string Name, int Weight);

    private static readonly Row[] Rows = [new("a", 0), new("b", 5), new("c", 5)];

    /// <summary>
    /// The running totals are 0, 5 and 10. A draw of 5 still belongs to "b", and 6 is the first to
    /// reach "c".
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(5, "b")]
    [InlineData(6, "c")]
    [InlineData(10, "c")]
    public void TheFirstRowWhoseRunningTotalReachesTheDraw_IsPicked(int r, string picked) =>
        Assert.Equal(picked, WeightedDraw.Pick(Rows, row => row.Weight, (_, _) => r)!.Name);

    [Fact]
    public void TheDrawRunsFromZeroToTheTotal_SoALastRowOfWeightOneCanWin()
    {
        Row[] rows = [new("a", 3), new("last", 1)];
        (int Min, int Max) asked = default;

        var picked = WeightedDraw.Pick(rows, row => row.Weight, (min, max) =>
        {
            asked = (min, max);
            return max - 1;
        });

        // The weights add up to 4, and the upper bound is one more, so max - 1 draws 4, which only
        // "last" reaches.
        Assert.Equal((0, 5), asked);
        Assert.Equal("last", picked!.Name);
    }

    [Fact]
    public void NoRows_GiveNone_AndZeroWeightsGiveTheFirstRow()
    {
        Assert.Null(WeightedDraw.Pick(Array.Empty<Row>(), row => row.Weight, (_, _) => 0));
        Assert.Equal("a", WeightedDraw.Pick([new Row("a", 0), new Row("b", 0)], row => row.Weight, (min, max) => new Engine.EngineRandom(3).Range(min, max))!.Name);
    }
}
