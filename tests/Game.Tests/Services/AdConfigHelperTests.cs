/*
 * Pins down when AdConfigHelper offers the extra gold and the investment: a cool-down taken from
 * the Adconfig table, an offer left or a listed event, and a pause after the gold panel was
 * closed. The helper is static, so the constructor plugs a fixed clock, a record and a table
 * reader into its hooks, and Dispose takes them out again before the tables go. A test sets up its
 * case by replacing the record field, moving the clock or changing the event list, then asks the
 * helper for its verdict.
 */
using Engine;
using Marvek.Model;
using Marvek.Game.Tests.Model;

namespace Marvek.Game.Tests.Services;

public sealed class AdConfigHelperTests : IDisposable
{
    /// <summary>
    /// Must agree with the "600" the constructor writes into row 14, which is given as text and not
    /// derived from this constant.
    /// </summary>
    private const int GoldExtraCoolDown = 600;
    private const int CloseCoolDown = 120;
    private const int InvestCoolDown = 900;

    private static readonly DateTime Now = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Local);

    private TableFixture tables;
    /// <summary>
    /// The ReadOfferRecord hook reads this field when it is called, so assigning a new record is
    /// enough to change what the helper sees.
    /// </summary>
    private AdOfferRecord record = new(Now, 0, Now);

    public AdConfigHelperTests()
    {
        tables = Tables("600").Boot();
        AdConfigHelper.Clock = static () => Now;
        AdConfigHelper.ReadOfferRecord = () => record;
        // Looks the tables up on each call, so a test that boots other tables needs no new hook; a
        // missing row gives null.
        AdConfigHelper.ReadAdConfigValue = static row => DataVO.instance?.configDataManager?.GetAdConigById(row)?.value;
        AdConfigHelper.isCloseExtraGoldView = false;
        AdConfigHelper.SetEventIdList([]);
    }

    public void Dispose()
    {
        AdConfigHelper.Clock = static () => DateTime.Now;
        AdConfigHelper.ReadOfferRecord = null;
        AdConfigHelper.ReadAdConfigValue = null;
        AdConfigHelper.OpenPanel = null;
        AdConfigHelper.isCloseExtraGoldView = false;
        AdConfigHelper.SetEventIdList([]);
        tables.Dispose();
    }

    private static TableFixture Tables(string goldExtraCoolDown) => new(TableFixture.FileText(TableFixture.Table(
        "Adconfig",
        ["id", "desc", "value"],
        [14, "金币赞助冷却秒数", goldExtraCoolDown],
        [16, "关闭金币赞助后的冷却秒数", CloseCoolDown.ToString()],
        [20, "投资冷却秒数", InvestCoolDown.ToString()])));

    /// <summary>
    /// A negative argument gives a moment after Now, which the cases use for a claim dated in the
    /// future.
    /// </summary>
    private static DateTime Ago(double seconds) => Now.AddSeconds(-seconds);

    /// <summary>
    /// Elapsed time is cut to whole seconds, not rounded: 600.9 passes, while 599.9 counts as 599
    /// and fails. A claim in the future stays closed even with 3 offers left.
    /// </summary>
    [Theory]
    [InlineData(GoldExtraCoolDown, 1, true)]
    [InlineData(GoldExtraCoolDown + 0.9, 1, true)]
    [InlineData(GoldExtraCoolDown - 1, 1, false)]
    [InlineData(GoldExtraCoolDown - 0.1, 1, false)]
    [InlineData(100_000, 0, false)]
    [InlineData(-5, 3, false)]
    public void The_gold_extra_offer_needs_its_cool_down_in_whole_seconds_and_an_offer_left(double secondsSinceClaim, int left, bool ready)
    {
        record = record with { LastGoldExtraTime = Ago(secondsSinceClaim), GoldExtraCount = left };

        Assert.Equal(ready, AdConfigHelper.IsExtraGoldReady());
    }

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, CloseCoolDown - 1, false)]
    [InlineData(true, CloseCoolDown, true)]
    public void Closing_the_gold_extra_panel_withholds_the_offer_for_the_close_cool_down(bool closed, double secondsSinceClose, bool ready)
    {
        // A long-past claim and two offers left meet the other conditions, so only the closing can
        // withhold the offer.
        record = record with { LastGoldExtraTime = Ago(100_000), GoldExtraCount = 2 };
        AdConfigHelper.isCloseExtraGoldView = closed;
        AdConfigHelper.lastCloseTime = Ago(secondsSinceClose);

        Assert.Equal(!ready, AdConfigHelper.IsCloseCd());
        Assert.Equal(ready, AdConfigHelper.IsExtraGoldReady());
    }

    /// <summary>
    /// Event 2 is the one that counts: at 900 seconds the list 1, 2 passes, but 1, 3 fails even
    /// after 100,000.
    /// </summary>
    [Theory]
    [InlineData(InvestCoolDown, new[] { 1, 2 }, true)]
    [InlineData(InvestCoolDown - 1, new[] { 2 }, false)]
    [InlineData(100_000, new[] { 1, 3 }, false)]
    [InlineData(100_000, new int[0], false)]
    [InlineData(-1, new[] { 2 }, false)]
    public void The_investment_needs_its_cool_down_and_its_reward_event_on_the_main_screen(double secondsSinceInvest, int[] events, bool ready)
    {
        record = record with { LastInvestTime = Ago(secondsSinceInvest) };
        AdConfigHelper.SetEventIdList(events);

        Assert.Equal(ready, AdConfigHelper.isInvestReady());
        // Looks at the event alone, so at 899 seconds with event 2 listed it is true while
        // isInvestReady is false.
        Assert.Equal(events.Contains(2), AdConfigHelper.IsCanInvest());
    }

    [Fact]
    public void The_event_list_is_a_copy_and_a_missing_list_empties_it()
    {
        var shown = new List<int> { 2 };
        AdConfigHelper.SetEventIdList(shown);
        shown.Clear();
        Assert.True(AdConfigHelper.IsCanInvest());

        AdConfigHelper.SetEventIdList(null);
        Assert.False(AdConfigHelper.IsCanInvest());
        Assert.Contains(tables.Errors, e => e.Contains("SetEventIdList", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_rule_reads_the_record_and_the_clock_afresh()
    {
        record = record with { LastGoldExtraTime = Ago(GoldExtraCoolDown - 1), GoldExtraCount = 1 };
        Assert.False(AdConfigHelper.IsExtraGoldReady());

        // The claim was 599 seconds ago; one more second on the clock makes exactly 600.
        AdConfigHelper.Clock = static () => Now.AddSeconds(1);
        Assert.True(AdConfigHelper.IsExtraGoldReady());

        record = record with { GoldExtraCount = 0 };
        Assert.False(AdConfigHelper.IsExtraGoldReady());
    }

    [Fact]
    public void A_row_that_is_not_a_number_keeps_the_offer_closed_with_a_logged_error()
    {
        // The constructor's tables have to go before others are booted; keeping the new ones in
        // the field lets Dispose release them.
        tables.Dispose();
        tables = Tables("十分钟").Boot();
        record = record with { LastGoldExtraTime = Ago(100_000), GoldExtraCount = 1 };

        Assert.False(AdConfigHelper.IsExtraGoldReady());
        Assert.Contains(tables.Errors, e => e.Contains("row 14", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_player_record_the_offers_stay_closed_with_a_logged_error()
    {
        AdConfigHelper.ReadOfferRecord = null;
        // With the event present, only the missing record can keep the investment closed.
        AdConfigHelper.SetEventIdList([2]);

        Assert.False(AdConfigHelper.IsExtraGoldReady());
        Assert.False(AdConfigHelper.isInvestReady());
        Assert.Contains(tables.Errors, e => e.Contains("no player record", StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_the_gold_extra_view_asks_for_the_panel_without_hiding_the_others()
    {
        var opened = new List<(string, bool)>();
        AdConfigHelper.OpenPanel = (name, hideAllBefore) => opened.Add((name, hideAllBefore));

        AdConfigHelper.OpenGoldExtraView();

        Assert.Equal([("GoldExtra", false)], opened);
    }
}
