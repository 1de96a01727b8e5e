/*
 * Stores a time as text, starts the user model on a clock fixed at noon and checks what the
 * discount rule makes of the time it loaded.
 */
using Library;
using Marvek.Game.Tests.ModelState;
using Marvek.UI.Building;

namespace Marvek.Game.Tests.UI.Coach;

/// <summary>The stored time of the last half-price headhunter draw, as the recruit panel reads it.</summary>
public sealed class CoachRecordTests
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    /// <summary>
    /// 11:00 is one hour ago; 13:00 the day before is exactly 23 hours and earns the discount.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 11:00:00", false, false)]
    [InlineData("2024-03-04 13:00:00", true, false)]
    [InlineData("not a time", true, true)]
    public void AStoredTimeOfTheLastHalfPriceDraw_DecidesTheDiscount_AndAnUnreadableOneMeansTheEarliestDate(string stored, bool discounted, bool logged)
    {
        using var fx = new UserFixture(Noon);
        // Written before Start, so the model finds it on loading.
        Prefs.SetString(Config.CACHE_USER_EXPERT_HEIGHT_FREE_TIME, stored);
        fx.Start();

        Assert.Equal(discounted, ExpertPanelView.IsDiscounted(Noon, fx.Model.lastExpertHeightRecruitFreeTime));
        Assert.Equal(logged, fx.Model.lastExpertHeightRecruitFreeTime == DateTime.MinValue);
        Assert.Equal(logged ? 1 : 0, fx.Errors.Count);
    }
}
