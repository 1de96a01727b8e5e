/*
 * Drives a real fountain through the PlazaSchool harness and checks what the player would see:
 * which look is active, whether canGet is set, and which diamond flights a tap starts. Purchases
 * go in through Buy, taps through TapFountain, and time passes either frame by frame with
 * Host.RunFor and Step or in one jump with SkipClock and Restart. Readiness follows from a stored
 * time plus the shop row's interval, so the order of buying, tapping and running the clock decides
 * each result.
 */
using Library;
using Marvek.Battle;
using Marvek.World;

namespace Marvek.Game.Tests.World;

/// <summary>The fountain in the booted school: bought or not, its collections, its interval and a restart.</summary>
public sealed class FountainTests : IDisposable
{
    private readonly PlazaSchool school = new(frameSeconds: 0.1f);

    // The fountain needs no students: with the world root asleep and long frames, the long waits run quickly.
    public FountainTests() => GameControl.instance!.sceneObject.SetActive(false);

    /// <summary>
    /// Read through school at each use, so that after Restart a test asks the school again and does
    /// not hold on to a fountain from before.
    /// </summary>
    private Fountain Fountain => school.Fountain;

    public void Dispose() => school.Dispose();

    [Fact]
    public void AnUnboughtFountain_ShowsThePlainLook_AndIsNeverReady()
    {
        // A whole day goes by on the clock before the tap, which shows that time alone does not
        // make an unbought fountain ready.
        school.SkipClock(86_400);
        school.Host.RunFor(5f);
        school.TapFountain();

        Assert.True(Fountain.fountain!.activeSelf);
        Assert.False(Fountain.shopFountain!.activeSelf);
        Assert.False(Fountain.canGet);
        Assert.False(Fountain.effectDiamond!.activeSelf);
        Assert.Empty(school.DiamondFlights);
        Assert.Empty(school.Errors);
    }

    [Fact]
    public void Buying_ShowsTheBoughtFountainReadyAtOnce_ItsDiamondsFlyToTheBar_AndItIsReadyAgainAfterHalfAnHour()
    {
        int diamonds = PlazaSchool.Users.GetDiamond();
        PlazaSchool.Buy(Fountain.ShopItemId, GameEvent.ON_SHOP_BUY_FOUNTAIN);
        Assert.True(Fountain.shopFountain!.activeSelf);
        Assert.False(Fountain.fountain!.activeSelf);
        Assert.True(Fountain.canGet);
        Assert.True(Fountain.effectDiamond!.activeSelf);

        // The first tap clears canGet, so the second one must add no flight; Assert.Single fails
        // if it does.
        school.TapFountain();
        school.TapFountain();
        var flight = Assert.Single(school.DiamondFlights);
        Assert.True(flight.is2D);
        Assert.InRange(flight.reward, 1, 4);
        Assert.False(Fountain.canGet);
        Assert.False(Fountain.effectDiamond.activeSelf);
        Assert.Equal("+" + Util.ScientificCounting(flight.reward), Fountain.roleMoneyText!.text);
        Assert.True(Fountain.roleMoneyText.sceneObject.activeSelf);
        // The reward reaches the balance only once the flight has landed, so the total is compared
        // after two seconds, when the text is hidden again too.
        school.Host.RunFor(2f);
        Assert.Equal(diamonds + (int)flight.reward, PlazaSchool.Users.GetDiamond());
        Assert.False(Fountain.roleMoneyText.sceneObject.activeSelf);

        // With the 2 s above this makes 1797 s, just short of the 1800 s interval; the next 5 s
        // bring it to 1802 s.
        school.Host.RunFor(1795f);
        Assert.False(Fountain.canGet);
        school.Host.RunFor(5f);
        Assert.True(Fountain.canGet);
        Assert.True(Fountain.effectDiamond.activeSelf);
        Assert.Empty(school.Errors);
    }

    /// <summary>
    /// The largest amount is left out of the draw, so 5 and 10 pay 5 to 9, while equal bounds of 3
    /// and 3 still pay 3.
    /// </summary>
    [Theory]
    [InlineData(5, 10, new[] { 5, 6, 7, 8, 9 })]
    [InlineData(3, 3, new[] { 3 })]
    public void EachCollection_PaysFromTheSmallestAmount_UpToButNotIncludingTheLargest(int min, int max, int[] paid)
    {
        var row = PlazaSchool.Data.configDataManager!.GetShopById(Fountain.ShopItemId)!;
        row.TypeValyue1 = min;
        row.TypeValyue2 = max;
        // No interval: the fountain is ready again on the next frame.
        row.TypeValyue3 = 0;
        PlazaSchool.Reenable(Fountain);
        PlazaSchool.Buy(Fountain.ShopItemId, GameEvent.ON_SHOP_BUY_FOUNTAIN);

        // Each round needs its own frame, since readiness returns on the next one. A count of 100
        // proves that no tap went unpaid, and so many draws make it practically certain that all
        // five amounts turn up.
        for (int i = 0; i < 100; i++)
        {
            school.Host.Step();
            school.TapFountain();
        }

        Assert.Equal(100, school.DiamondFlights.Count);
        Assert.Equal(paid, school.DiamondFlights.Select(f => (int)f.reward).Distinct().Order());
    }

    [Fact]
    public void TheWaitAfterACollection_RunsOnWhileTheGameIsClosed()
    {
        PlazaSchool.Buy(Fountain.ShopItemId, GameEvent.ON_SHOP_BUY_FOUNTAIN);
        school.TapFountain();

        // The 1000 s away count towards the interval: 795 s more make 1795 s, still too early, and
        // another 10 s make 1805 s.
        school.Restart(secondsAway: 1000);
        GameControl.instance!.sceneObject.SetActive(false);
        Assert.True(Fountain.shopFountain!.activeSelf);
        Assert.False(Fountain.canGet);
        school.Host.RunFor(795f);
        Assert.False(Fountain.canGet);
        school.Host.RunFor(10f);
        Assert.True(Fountain.canGet);

        school.Restart(secondsAway: 86_400);
        Assert.True(Fountain.canGet);
        Assert.Empty(school.Errors);
    }

    [Fact]
    public void AFountainEnabledRightAtItsStoredTime_IsReadyOneFrameLater()
    {
        PlazaSchool.Buy(Fountain.ShopItemId, GameEvent.ON_SHOP_BUY_FOUNTAIN);
        // The stored time is set to the present moment, the exact boundary: enabling alone leaves
        // canGet false, and the next frame sets it.
        PlazaSchool.Users.SetFountainTime(CollectClock.Now);

        PlazaSchool.Reenable(Fountain);
        Assert.False(Fountain.canGet);
        school.Host.Step();
        Assert.True(Fountain.canGet);
    }

    [Fact]
    public void ADisabledFountain_HearsNeitherPurchaseNorTap_AndOnceEnabledAgainPaysOnce()
    {
        Fountain.enabled = false;
        PlazaSchool.Buy(Fountain.ShopItemId, GameEvent.ON_SHOP_BUY_FOUNTAIN);
        school.TapFountain();
        Assert.False(Fountain.shopFountain!.activeSelf);
        Assert.Empty(school.DiamondFlights);

        Fountain.enabled = true;
        // Only the event is raised here, without a second Buy, to show that the enabled fountain
        // listens again; of the two taps that follow, one pays.
        App.Instance!.Trigger(GameEvent.ON_SHOP_BUY_FOUNTAIN);
        school.TapFountain();
        school.TapFountain();

        Assert.True(Fountain.shopFountain.activeSelf);
        Assert.Single(school.DiamondFlights);
        Assert.Empty(school.Errors);
    }
}
