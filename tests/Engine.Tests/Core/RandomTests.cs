/*
 * Checks the seeding of EngineRandom and its integer and float ranges on generators built from
 * fixed seeds, so that a failing run repeats exactly.
 */
using Engine;

namespace Marvek.Engine.Tests.Core;

public sealed class RandomTests
{
    // The first draw of this seed is the generator's largest number, so value reads exactly 1.
    private const int SeedWhoseFirstDrawIsTheTop = 26892479;

    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndReseedingStartsItOver()
    {
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        var other = new EngineRandom(43);

        // All 16 draws of a are taken before b is touched, so state shared between the two
        // generators would make b's numbers differ.
        var first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(other));
        a.InitState(42);
        Assert.Equal(first, Draw(a));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    public void AnIntegerRangeCoversEveryValueButTheUpperBound(int min, int max)
    {
        var random = new EngineRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(min, max));
        }

        // Comparing sets catches a missed value as well as one outside the range. For 10 and 11
        // only {10} is expected; from int.MinValue the width is 4, so the four lowest integers
        // are.
        Assert.Equal(Enumerable.Range(0, max - min).Select(k => min + k).ToHashSet(), seen);
    }

    /// <summary>
    /// Reversed bounds count as empty too: 5 and 2 give 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void AnEmptyIntegerRangeGivesItsLowerBound(int min, int max)
    {
        Assert.Equal(min, new EngineRandom(7).Range(min, max));
    }

    [Fact]
    public void AFloatRangeStaysWithinBothBounds()
    {
        var random = new EngineRandom(9);
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(-2.5f, 4f), -2.5f, 4f);
            Assert.InRange(random.value, 0f, 1f);
        }
    }

    [Fact]
    public void AFloatRangeStaysWithinItsUpperBoundAtTheTopDraw()
    {
        Assert.Equal(1f, new EngineRandom(SeedWhoseFirstDrawIsTheTop).value);

        // -7.910719 + (9.871995 - -7.910719) rounds above 9.871995 in single precision.
        float top = new EngineRandom(SeedWhoseFirstDrawIsTheTop).Range(-7.910719f, 9.871995f);

        Assert.InRange(top, -7.910719f, 9.871995f);
    }

    /// <summary>
    /// ToArray takes the numbers once; a lazy sequence would draw new ones each time it was
    /// compared.
    /// </summary>
    private static int[] Draw(EngineRandom random) => Enumerable.Range(0, 16).Select(_ => random.Range(0, 1000)).ToArray();
}
