/*
 * Runs GoldShort's two questions, which road a press takes and whether the button can be pressed,
 * against a table with one row for each site. Sites are looked up by name through reflection over
 * GoldShortSite's static fields, which lets the attribute rows use plain strings. The same list
 * drives the missing price test, so a newly added static site is covered there without a new row,
 * while the two tables need one by hand.
 */
using Marvek.UI.Building;

namespace Marvek.Game.Tests.UI.Building;

/// <summary>
/// Every spend button's road with a short balance, over the four states of the offers: the buttons differ on
/// purpose, so each row is that button's own rule.
/// </summary>
public sealed class GoldShortTests
{
    private const double Price = 100;

    /// <summary>
    /// The order must match the columns of the table below, since the test pairs state i with
    /// column i.
    /// </summary>
    private static readonly GoldOffers[] OfferStates = [GoldOffers.None, GoldOffers.Extra, GoldOffers.Invest, GoldOffers.Both];

    //           site            road with offers: none       extra        invest       both         pressable: none extra invest both
    [Theory]
    [InlineData("HubUnlock", "Nothing", "GoldExtra", "Invest", "GoldExtra", false, true, true, true)]
    [InlineData("LockPage", "Tip", "GoldExtra", "Invest", "GoldExtra", false, true, true, true)]
    [InlineData("ItemBuy", "Tip", "GoldExtra", "Invest", "GoldExtra", true, true, true, true)]
    [InlineData("LevelRow", "Nothing", "GoldExtra", "Invest", "GoldExtra", false, true, true, true)]
    [InlineData("CoachLevelUp", "Nothing", "Nothing", "Nothing", "Nothing", false, false, false, false)]
    [InlineData("Car", "Nothing", "GoldExtra", "Invest", "GoldExtra", false, true, true, true)]
    [InlineData("CarOnGoldChange", "Nothing", "GoldExtra", "Invest", "GoldExtra", false, true, false, true)]
    [InlineData("HubEntrance", "MessageBox", "GoldExtra", "MessageBox", "GoldExtra", false, true, true, true)]
    [InlineData("HubBillboard", "Nothing", "GoldExtra", "Invest", "GoldExtra", false, true, true, true)]
    [InlineData("DoorPanel", "Nothing", "Nothing", "Nothing", "Nothing", false, false, false, false)]
    [InlineData("AdPanel", "Nothing", "GoldExtra", "Invest", "GoldExtra", false, true, true, true)]
    public void AShortBalance_TakesTheButtonsOwnRoad_AndAnEnoughOneAlwaysPays(
        string siteName, string none, string extra, string invest, string both,
        bool pressNone, bool pressExtra, bool pressInvest, bool pressBoth)
    {
        // Road and pressability are separate columns because neither follows from the other:
        // LockPage without offers has the road Tip but cannot be pressed, while ItemBuy has the
        // same road and can.
        var site = Site(siteName);
        string[] roads = [none, extra, invest, both];
        bool[] pressable = [pressNone, pressExtra, pressInvest, pressBoth];

        for (int i = 0; i < OfferStates.Length; i++)
        {
            var ready = OfferStates[i];
            // The balance is 99.5 against a price of 100, so being half a coin short already
            // counts as short.
            Assert.Equal(Enum.Parse<GoldShortRoad>(roads[i]), GoldShort.Decide(site, Price, Price - 0.5, ready));
            Assert.Equal(pressable[i], GoldShort.CanPress(site, Price, Price - 0.5, ready));
            // A balance equal to the price is enough, whatever offers are ready.
            Assert.Equal(GoldShortRoad.Pay, GoldShort.Decide(site, Price, Price, ready));
            Assert.True(GoldShort.CanPress(site, Price, Price, ready));
        }
    }

    [Fact]
    public void AMissingPrice_IsNeverPaid_NorPressable_NorSendsThePlayerToAnOffer()
    {
        foreach (var site in AllSites())
        {
            // Comparisons with NaN are false, so a plain "balance below price" test would let a
            // missing price through as affordable. The huge balance and both offers leave the
            // price as the one reason to refuse.
            Assert.Equal(GoldShortRoad.Nothing, GoldShort.Decide(site, double.NaN, 1e300, GoldOffers.Both));
            Assert.False(GoldShort.CanPress(site, double.NaN, 1e300, GoldOffers.Both));
        }
    }

    /// <summary>
    /// The expected rule is a new instance, so the check relies on MaskTapRule comparing by value.
    /// </summary>
    [Theory]
    [InlineData("HubUnlock", true, true)]
    [InlineData("LockPage", true, true)]
    [InlineData("LevelRow", true, false)]
    [InlineData("HubEntrance", true, false)]
    [InlineData("HubBillboard", false, true)]
    [InlineData("DoorPanel", true, true)]
    [InlineData("AdPanel", false, true)]
    public void EachMask_WaitsOutTheCloseCoolDown_AndLogs_AsItsButtonDoes(string siteName, bool checkCloseCd, bool log) =>
        Assert.Equal(new MaskTapRule(checkCloseCd, log), Site(siteName).MaskTap);

    /// <summary>
    /// GetFields returns public fields only, so a site declared as a property or a private field
    /// would be missed.
    /// </summary>
    private static IEnumerable<GoldShortSite> AllSites() =>
        typeof(GoldShortSite).GetFields().Where(f => f.IsStatic && f.FieldType == typeof(GoldShortSite)).Select(f => (GoldShortSite)f.GetValue(null)!);

    /// <summary>
    /// Single throws on an unknown name and on two sites sharing one, so a mistyped row fails
    /// instead of testing the wrong site.
    /// </summary>
    private static GoldShortSite Site(string name) => AllSites().Single(s => s.Name == name);
}
