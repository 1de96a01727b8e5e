/*
 * Checks the easing curves as pure functions of time: exact ends, known values in between, and the
 * symmetry between the in, out and in-out forms. AllEases feeds the end-point test from the enum,
 * while the other tests name their eases. Back and elastic are checked for leaving the range 0 to
 * 1, which callers must expect.
 */
using Engine.Tweening;

namespace Marvek.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum means a newly added ease is tested without editing a list.
        foreach (var e in Enum.GetValues<Ease>())
        {
            if (e != Ease.Unset)
            {
                data.Add(e);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // These comparisons have no tolerance, so a tween lands exactly on its end value. Times
        // outside the range are held to the ends: -0.5 gives 0 and 1.5 gives 1.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        for (int i = 1; i < 100; i++)
        {
            Assert.True(float.IsFinite(EaseFunctions.Evaluate(ease, i / 100f)), $"{ease} at {i / 100f}");
        }
    }

    /// <summary>
    /// The times are picked for round results: InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2, InExpo at
    /// 0.9 is 2^-1 = 0.5, and OutSine at 1/3 is sin(30°) = 0.5. Flash reaches 1, returns to 0 and,
    /// by the end-point test, finishes at 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InSine, 2f / 3f, 0.5f)]
    [InlineData(Ease.InExpo, 0.9f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.Flash, 1f / 3f, 1f)]
    [InlineData(Ease.Flash, 2f / 3f, 0f)]
    public void Midpoints_follow_the_formulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void Out_mirrors_in_and_in_out_is_symmetric(Ease ein, Ease eout, Ease einOut)
    {
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            // Out is in turned by half a circle: for quad at t = 0.25, in(0.75) = 0.5625, so
            // out(0.25) = 0.4375.
            Assert.Equal(1f - EaseFunctions.Evaluate(ein, 1f - t), EaseFunctions.Evaluate(eout, t), 1e-5f);
            Assert.Equal(1f - EaseFunctions.Evaluate(einOut, 1f - t), EaseFunctions.Evaluate(einOut, t), 1e-5f);
        }

        Assert.Equal(0.5f, EaseFunctions.Evaluate(einOut, 0.5f), 1e-5f);
    }

    [Fact]
    public void Back_and_elastic_leave_the_range_in_between()
    {
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        // The optional argument strengthens the overshoot, so 4 must rise above the default curve
        // at the same time.
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f, overshootOrAmplitude: 4f) > EaseFunctions.Evaluate(Ease.OutBack, 0.7f));
    }
}
