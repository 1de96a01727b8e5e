/*
 * Checks how gold, diamonds and good points are credited, spent and announced by the user record.
 * Each test starts its own UserFixture, whose balance is 2000 gold, calls the manager and compares
 * the model, Prefs and the order of raised events. Delegates such as MinuteMoney, TrackEvent and
 * OnAccumulatedEarning are set on the manager first, to supply an income or to capture what it
 * reports. Direct credits change the balance at once, whereas the reward and AddCurrency calls
 * only raise a flight event and a report.
 */
using Library;
using Marvek.Model;

namespace Marvek.Game.Tests.ModelState;

public sealed class CurrencyTests
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    /// <summary>
    /// A price of 0 or less succeeds without touching the balance, NaN is refused, and 2000 is
    /// covered exactly while 2000.5 is not.
    /// </summary>
    [Theory]
    [InlineData(0, true, 2000)]
    [InlineData(-5, true, 2000)]
    [InlineData(double.NaN, false, 2000)]
    [InlineData(2000, true, 0)]
    [InlineData(2000.5, false, 2000)]
    public void DeductionGold_spends_only_what_the_balance_covers(double price, bool expected, double balance)
    {
        using var fx = new UserFixture(Noon).Start();

        Assert.Equal(expected, fx.Manager.DeductionGold(price));

        Assert.Equal(balance, fx.Model.coin);
        // The opening 2000 is not in Prefs until something changes it, so a missing key proves
        // that nothing was written.
        Assert.Equal(balance != 2000, Prefs.HasKey("User_Coin"));
        Assert.Equal(balance != 2000 ? ["UserModelChangedGold"] : [], fx.EventNames);
    }

    [Fact]
    public void A_credit_of_zero_counts_as_a_credit()
    {
        using var fx = new UserFixture(Noon).Start();
        var earned = new List<int>();
        fx.Manager.OnAccumulatedEarning = earned.Add;

        fx.Manager.AddGold(0);

        Assert.Equal(["TweenGold", "Add_User_Gold_Count", "OnAddCoin"], fx.EventNames);
        // The tween event carries the balance before and after the credit, here the same number
        // twice.
        Assert.Equal([2000d, 2000d], (List<double>)fx.Events[0].Sender!);
        Assert.Equal(false, fx.Events[2].Sender);
        Assert.Equal(("2000", "0"), (Prefs.GetString("User_Coin"), Prefs.GetString("Total_Add_Gold")));
        Assert.Equal([0], earned);
    }

    [Fact]
    public void A_debit_lowers_the_balance_and_the_days_earnings_but_never_the_total()
    {
        using var fx = new UserFixture(Noon).Start();
        var earned = new List<int>();
        fx.Manager.OnAccumulatedEarning = earned.Add;

        fx.Manager.AddGold(1e12);
        fx.Manager.AddGold(-100.9);

        Assert.Equal(["TweenGold", "Add_User_Gold_Count", "OnAddCoin", "UserModelChangedGold"], fx.EventNames);
        // The earnings callback takes an int: 1e12 saturates at int.MaxValue, and -100.9 loses its
        // fraction towards zero and becomes -100.
        Assert.Equal([int.MaxValue, -100], earned);
        Assert.Equal(1e12 + 2000 - 100.9, double.Parse(Prefs.GetString("User_Coin"), System.Globalization.CultureInfo.InvariantCulture));
        // The total of all credits ignores the debit and stays at 1e12.
        Assert.Equal("1000000000000", Prefs.GetString("Total_Add_Gold"));
    }

    /// <summary>
    /// A debit of 5000 from 2000 stops at 0, and a change that is NaN or infinite leaves 2000. Each
    /// case logs one error and still stores the balance.
    /// </summary>
    [Theory]
    [InlineData(-5000, 0)]
    [InlineData(double.NaN, 2000)]
    [InlineData(double.PositiveInfinity, 2000)]
    public void Gold_never_becomes_negative_or_non_finite(double change, double balance)
    {
        using var fx = new UserFixture(Noon).Start();

        fx.Manager.AddGold(change);

        Assert.Equal(balance, fx.Model.coin);
        Assert.Single(fx.Errors);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString("User_Coin"));
    }

    [Fact]
    public void Spending_diamonds_debits_then_counts_the_spend()
    {
        using var fx = new UserFixture(Noon).Start();
        var calls = new List<string>();
        fx.Manager.OnDiamondAdded = n => calls.Add($"added {n}");
        fx.Manager.OnDiamondConsumed = n => calls.Add($"consumed {n}");
        fx.Manager.SetUserProperty = p => calls.Add(string.Join(",", p.Select(kv => $"{kv.Key}={kv.Value}")));
        fx.Manager.AddDiamond(50);
        // The credit of 50 was only preparation; its events and calls are dropped so that the
        // lists below hold the spending alone.
        fx.Events.Clear();
        calls.Clear();

        // 51 exceeds the 50 held, so the call must fail without an event.
        Assert.False(fx.Manager.DeductionDiamon(51));
        Assert.Empty(fx.Events);
        Assert.True(fx.Manager.DeductionDiamon(30));

        Assert.Equal(["UserModelChangedDiamond", "OnConsuDiamond"], fx.EventNames);
        // The order matters: the debit reports -30 first, then the user property, and the consumed
        // amount comes last as a positive 30.
        Assert.Equal(["added -30", "total_diamond_use=-30", "consumed 30"], calls);
        Assert.Equal((20, 30), (Prefs.GetInt("User_Diamond"), Prefs.GetInt("Consume_Diamond")));
        Assert.Equal((20, 30), (fx.Manager.GetDiamond(), fx.Manager.GetCounsumeDiamond()));
    }

    [Fact]
    public void A_diamond_credit_of_zero_tweens_and_announces_the_gain()
    {
        using var fx = new UserFixture(Noon).Start();

        fx.Manager.AddDiamond(0);
        fx.Manager.AddDiamond(int.MaxValue);
        // The balance is already int.MaxValue here, so 5 more must saturate and not wrap to a
        // negative number.
        fx.Manager.AddDiamond(5);

        Assert.Equal(["TweenDiamond", "OnAddDiamond", "TweenDiamond", "OnAddDiamond", "TweenDiamond", "OnAddDiamond"], fx.EventNames);
        Assert.Equal([0d, 0d], (List<double>)fx.Events[0].Sender!);
        Assert.Equal(int.MaxValue, Prefs.GetInt("User_Diamond"));
    }

    [Theory]
    [InlineData(0, "随机事件")]
    [InlineData(3, "关卡领奖")]
    public void A_minute_profit_reward_flies_its_share_of_the_income_and_reports_it(int subId, string reason)
    {
        using var fx = new UserFixture(Noon).Start();
        var tracked = new List<(string, Dictionary<string, object?>)>();
        fx.Manager.MinuteMoney = () => 240;
        fx.Manager.TrackEvent = (name, p) => tracked.Add((name, p));

        fx.Manager.AddGoldByMinueteProfitMultiply(50, subId);

        // 50 percent of an income of 240 is 120.
        Assert.Equal(("on_fly_vender_Gold", 120d), (fx.Events.Single().Name, ((UserFixture.Flight)fx.Events[0].Sender!).reward));
        var (name, p) = Assert.Single(tracked);
        Assert.Equal("resource_change", name);
        // The flight does not credit the gold itself, so the report takes the current 2000 as the
        // balance after and subtracts 120 to get 1880 before. The sub id selects the reason text.
        Assert.Equal((1, "金币", "获取", 120d, 1880d, 2000d, reason), (p["resource_id"], p["resource_name"], p["change_type"], p["change_num"], p["change_before"], p["change_after"], p["change_reason"]));
        Assert.Equal((Util.ScientificCounting(120), Util.ScientificCounting(1880)), (p["money_notation"], p["money_notation_b"]));
        Assert.Equal(2000, fx.Model.coin);
    }

    [Fact]
    public void A_negative_or_broken_income_is_reported_and_a_broken_one_counts_as_nothing()
    {
        using var fx = new UserFixture(Noon).Start();
        fx.Manager.MinuteMoney = () => -40;

        // A negative income is passed on, -40 at 50 percent giving -20, and leaves a debug line.
        Assert.Equal(-20, fx.Manager.GetGoldByMinueteProfitMultiply(50));
        Assert.Contains("随机事件领取奖励变负数,总收益：-40,配置值：50", fx.DebugLines);

        fx.Manager.MinuteMoney = () => double.NaN;
        Assert.Equal(0, fx.Manager.GetCurrencyByMinuteProfit(1, 50));
        Assert.Equal(0, fx.Manager.GetCurrencyByMinuteProfit(2, 50));
        // One error is logged across the three calls, although the broken income was in place for
        // the last two.
        Assert.Single(fx.Errors);
    }

    [Fact]
    public void Currency_flights_go_to_their_own_bar_and_other_items_do_nothing()
    {
        using var fx = new UserFixture(Noon).Start();
        var tracked = new List<Dictionary<string, object?>>();
        fx.Manager.TrackEvent = (_, p) => tracked.Add(p);
        // Set directly and different from the other balances, so that the third report can be
        // recognised as the good points.
        fx.Model.goodPoint = 9;

        foreach (int item in new[] { 1, 2, 3, 4 })
        {
            fx.Manager.AddCurrency(item, 7);
        }

        // Item 4 is no currency and adds neither a flight nor a report.
        Assert.Equal(["on_fly_vender_Gold", "on_fly_vender_Diamond", "on_fly_vender_GoodPoints"], fx.EventNames);
        Assert.Equal([7, 7d, 7d], tracked.Select(p => p["change_num"]));
        Assert.Equal([(object?)2000d, 0, 9], tracked.Select(p => p["change_after"]));
        // Each value is the current balance minus 7; an empty diamond balance therefore gives -7.
        Assert.Equal([(object?)1993d, -7d, 2d], tracked.Select(p => p["change_before"]));
        // The indexer would throw for a missing key, so the diamond report does carry the entry,
        // with null as its value.
        Assert.Null(tracked[1]["money_notation"]);
    }
}
