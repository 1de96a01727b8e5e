/*
 * Boots the game for a test and drives its currency bar with application events, direct balance
 * changes and taps, then compares the bar's texts, its pooled flight objects and the stored
 * balances. The constructor leaves a known state: the school switched off, the model clock frozen,
 * 1000 gold stored and the bar opened. From there Fly sends a reward event, the host is run for a
 * stretch of simulated time, and Record lists the values a figure passes through. The model clock
 * is shared static state, so Dispose has to reset it. Several timings depend on one another: a
 * flight's credit lands between 1.45 and 1.6 seconds after its event.
 */
using System.Numerics;
using Engine;
using Engine.Pooling;
using Engine.UI;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The currency bar on the booted game: its figures, the count-ups and every reward's flight and credit.</summary>
public sealed class CurrencyBarTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for a test case, so the balances one test changes
    /// do not reach the next.
    /// </summary>
    private readonly BootedShell shell = new();
    private readonly UserInfoView bar;
    /// <summary>
    /// The errors present once the setup is done. Tests compare against this count instead of
    /// expecting an empty list, so that what was logged while booting does not fail them.
    /// </summary>
    private readonly int errorsAtStart;

    public CurrencyBarTests()
    {
        // The search includes inactive objects because the bar is opened further down, by the
        // event that shows the user info panel.
        bar = shell.Panels.GetComponentInChildren<UserInfoView>(includeInactive: true)
            ?? throw new InvalidOperationException("The UI canvas has no currency bar.");
        // The bar is filled once the school has loaded; a still school then keeps the balances the test's own.
        shell.Host.RunFor(0.5f);
        GameControl.instance?.sceneObject.SetActive(false);
        // Nor do clock-driven rewards land while a count-up is watched.
        var now = ModelClock.Now;
        // The lambda returns the one captured value, so model time stands still while the host's
        // frames go on.
        ModelClock.Use(() => now);
        SetGold(1000);
        App.Instance!.Trigger(Config.APP_EVENT_OPEN_USER_INFO_PANEL);
        // Raising the gold starts a count-up of about half a second. It has to be over before a
        // test records the figure, or its steps would mix with those under test.
        shell.Host.RunFor(1f);
        errorsAtStart = shell.Errors.Count;
    }

    private static UserModelManager Users => DataVO.instance!.userModelManager!;

    private string Gold => bar.txtCoin!.text;

    public void Dispose()
    {
        // The frozen clock is static and would outlive this instance; without the reset, tests
        // that run later would read a time that never moves.
        ModelClock.Reset();
        shell.Dispose();
    }

    [Fact]
    public void TheFilledBar_ShowsTheStoredBalances_TheIncomeAndTheCustomers_ShortlyAfterTheFill()
    {
        Assert.True(bar.node!.activeSelf);
        Assert.Equal(Util.ScientificCounting(1000), Gold);
        Assert.Equal(Util.ScientificCounting(Users.GetDiamond()), bar.txtDiamonds!.text);
        Assert.StartsWith("Lv" + Users.GetPraiseInfoByGoodPooints().id, bar.txtGoodNum!.text, StringComparison.Ordinal);
        Assert.Contains(Util.ScientificCounting(DataVO.instance!.buildingManager!.TotalMinuteMoney), bar.txtMinuteMoneyNum!.text, StringComparison.Ordinal);
        Assert.StartsWith(Users.GetTotalRoleCreatingSpeed().ToString(System.Globalization.CultureInfo.InvariantCulture), bar.txtCustomer!.text, StringComparison.Ordinal);

        // No frame is run between event and check, so both handlers must act at once. That the
        // second event brings the node back also shows that a hidden bar still listens.
        App.Instance!.Trigger(GameEvent.ON_HIDE_USERINFO);
        Assert.False(bar.node.activeSelf);
        App.Instance.Trigger(GameEvent.ON_SHOW_USERINFO);
        Assert.True(bar.node.activeSelf);
        Assert.Equal(errorsAtStart, shell.Errors.Count);
    }

    [Fact]
    public void TheCustomersText_FollowsTheStudentsPerMinute_RightAfterEachDoorEvent()
    {
        var user = Users.GetUserModel();
        int start = user.TotalPeople;
        // Writes the number of people straight into the model and raises the door event that makes
        // the bar read it again. The text is read without a frame in between, so the redraw has to
        // happen inside the event.
        string ShownWith(int people)
        {
            user.TotalPeople = people;
            App.Instance!.Trigger(Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED);
            return bar.txtCustomer!.text;
        }

        string before = ShownWith(start);
        string more = ShownWith(start + 7);

        // This must be checked before the number is put back, because it reads the current rate
        // from the model. The return to the start value then shows that the text is worked out
        // afresh and not added up.
        Assert.StartsWith(Users.GetTotalRoleCreatingSpeed().ToString(System.Globalization.CultureInfo.InvariantCulture), more, StringComparison.Ordinal);
        Assert.NotEqual(before, more);
        Assert.Equal(before, ShownWith(start));
        Assert.Equal(errorsAtStart, shell.Errors.Count);
    }

    [Fact]
    public void AGoldFlight_CreditsAfterItsAnimation_ThenCountsUpInFifthsToTheBalance()
    {
        Fly(GameEvent.ON_FLY_VENDER_GOLD, 100);
        // At 1.45 seconds the flight is still spawned and the balance untouched. The recording
        // that follows covers both the credit and the whole count-up.
        shell.Host.RunFor(1.45f);
        Assert.Equal(1000, Users.GetUserModel().coin);
        Assert.Single(UIPoolManager.Instance!.SpawnedFor(bar.transform));

        var shown = Record(() => Gold, seconds: 0.7f);

        Assert.Equal(1100, Users.GetUserModel().coin);
        // A credit of 100 is shown in fifths of 20, from 1020 to 1100. The stored balance takes
        // the full amount at once; just the figure lags behind.
        Assert.Equal(new[] { 1020, 1040, 1060, 1080, 1100 }.Select(v => Util.ScientificCounting(v)), shown);
        Assert.Empty(UIPoolManager.Instance.SpawnedFor(bar.transform));
        Assert.Equal(errorsAtStart, shell.Errors.Count);
    }

    [Fact]
    public void AGoldFlight_BringsItsCoinFromMidScreenIntoTheGoldChip_BeforeItIsCredited()
    {
        Fly(GameEvent.ON_FLY_VENDER_GOLD, 10);
        // The pooled object is the flight's root and the part that travels is its child named
        // Coin, so distances are measured from that child to the chip's parent.
        var coin = UIPoolManager.Instance!.SpawnedFor(bar.transform).Single().Find("Coin")!;
        var spot = bar.moneySpineParent!.position;

        // The looks fall 0.1, 0.7 and 0.85 seconds into the flight. By the last one the coin is
        // hidden, yet the gold is still 1000, because the credit waits for the rest of the
        // animation.
        shell.Host.RunFor(0.1f);
        float early = Vector3.Distance(coin.position, spot);
        shell.Host.RunFor(0.6f);
        float late = Vector3.Distance(coin.position, spot);
        shell.Host.RunFor(0.15f);

        Assert.True(early > 200f, $"the coin starts far from the chip ({early})");
        Assert.True(late < early / 4f, $"the coin has nearly reached the chip ({late} of {early})");
        Assert.False(coin.sceneObject.activeSelf);
        Assert.Equal(1000, Users.GetUserModel().coin);
    }

    /// <summary>
    /// A fifth of 3 is less than one whole coin, so the figure goes from 10 to 13 in a single
    /// change. A credit of 0 changes nothing, and the recorded list stays empty.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 13 })]
    [InlineData(0, new int[0])]
    public void ACreditTooSmallToStep_OrNoneAtAll_ShowsOnlyTheBalance(double amount, int[] expected)
    {
        SetGold(10);
        // Going from 1000 down to 10 is a change of its own, and the figure must have settled at
        // 10 before the small credit is made.
        shell.Host.RunFor(1f);
        Users.AddGold(amount);
        var shown = Record(() => Gold, seconds: 0.7f);

        Assert.Equal(expected.Select(v => Util.ScientificCounting(v)), shown);
    }

    [Fact]
    public void ASecondCreditDuringACountUp_RestartsItFromTheNewStart()
    {
        Users.AddGold(100);
        shell.Host.RunFor(0.15f);
        // The balance is already 1100 here although the figure is still climbing. The new count-up
        // starts from that balance, not from the value on screen: 500 in fifths gives 1200, 1300
        // and so on to 1600.
        Users.AddGold(500);
        // The first step appears within the credit itself, before recording begins, so the
        // expected 1200 is passed in to be listed.
        var shown = Record(() => Gold, seconds: 0.7f, first: Util.ScientificCounting(1200));

        Assert.Equal(new[] { 1200, 1300, 1400, 1500, 1600 }.Select(v => Util.ScientificCounting(v)), shown);
    }

    [Fact]
    public void ADiamondFlight_CreditsTheWholePart_AndTheCountUpStepsByAFrameFractionBeforeTheBalance()
    {
        int start = Users.GetDiamond();
        Fly(GameEvent.ON_FLY_VENDER_DIAMOND, 2.9);
        shell.Host.RunFor(1.6f);
        // The reward of 2.9 is cut to 2, not rounded to 3.
        Assert.Equal(start + 2, Users.GetDiamond());

        Users.AddDiamond(100);
        var shown = Record(() => bar.txtDiamonds!.text, seconds: 0.7f, first: Util.ScientificCounting(start + 2 + 3));

        // At 60 frames a second each step is floor(100 / 60 / 0.5) = 3: five steps, then the balance.
        Assert.Equal(new[] { 3, 6, 9, 12, 15, 100 }.Select(v => Util.ScientificCounting(start + 2 + v)), shown);
    }

    [Fact]
    public void AGoodPointsFlight_CreditsTheWholePart_AndRedrawsTheProgress()
    {
        int start = Users.GetGoodPoints();
        Fly(GameEvent.ON_FLY_VENDER_GOODPOINTS, 7.8);
        shell.Host.RunFor(1.6f);

        Assert.Equal(start + 7, Users.GetGoodPoints());
        // The tier is fetched after the credit because the seven new points may have moved the
        // player into another one, with another divisor.
        var tier = Users.GetPraiseInfoByGoodPooints();
        // The bar is 106 wide when full. The last argument is an int and so means decimal places,
        // where a float would be a tolerance.
        Assert.Equal((float)(start + 7) / UserInfoView.ProgressDivisor(tier) * 106f, bar.GoodPointsImgProgress!.sizeDelta.X, 3);
    }

    [Fact]
    public void ACreditLands_EvenWhenTheBarWasDisabledDuringItsAnimation()
    {
        Fly(GameEvent.ON_FLY_VENDER_GOLD, 50);
        shell.Host.RunFor(0.5f);
        bar.sceneObject.SetActive(false);
        // Counted after the bar is switched off, so that the check below covers the landing and
        // not the switching off.
        int warnings = shell.Warnings.Count;
        shell.Host.RunFor(1.2f);

        Assert.Equal(1050, Users.GetUserModel().coin);
        Assert.Equal(warnings, shell.Warnings.Count);
        Assert.Equal(errorsAtStart, shell.Errors.Count);
    }

    [Fact]
    public void AFlightWhoseTemplateIsMissing_IsCreditedAtOnce_AndLogged()
    {
        var registry = PoolRegistry.For(shell.Host.Engine);
        registry.Destroy(UIPoolManager.PoolName);
        // The frame lets the destruction of the old pool finish before a pool of the same name is
        // created. The new one holds no templates, so the flight cannot be spawned.
        shell.Host.Step();
        registry.Create(UIPoolManager.PoolName, shell.Panels.transform);

        Fly(GameEvent.ON_FLY_VENDER_GOLD, 40);

        // No time has passed since the event: with nothing to animate, the reward must be credited
        // inside the call.
        Assert.Equal(1040, Users.GetUserModel().coin);
        Assert.Contains(shell.Errors.Skip(errorsAtStart), e => e.Contains(Config.MONEY_SPINE, StringComparison.Ordinal));
    }

    [Fact]
    public void TwoListFlights_EachFlyTheirOwnItemsHalfASecondApart_AndSkipOtherItems()
    {
        int diamonds = Users.GetDiamond();
        // Item 1 pays gold, item 2 diamonds, and item 7 is passed over. The gold flies at once and
        // the diamonds half a second later. A second list sent at 0.25 seconds keeps its own
        // timing, so three flights are under way at 0.55.
        App.Instance!.Trigger(GameEvent.ON_FLY_VENDER_TOTAL, new List<DropItemObj> { Item(1, 10), Item(2, 5), Item(7, 99) });
        Assert.Single(UIPoolManager.Instance!.SpawnedFor(bar.transform));
        shell.Host.RunFor(0.25f);
        App.Instance.Trigger(GameEvent.ON_FLY_VENDER_TOTAL, new List<DropItemObj> { Item(1, 20) });
        shell.Host.RunFor(0.3f);
        Assert.Equal(3, UIPoolManager.Instance.SpawnedFor(bar.transform).Count);

        // This reaches 1.8 seconds: both gold flights, started at 0 and 0.25, have landed, while
        // the diamonds that left at 0.5 have not. They are in by 2.2 seconds.
        shell.Host.RunFor(1.25f);
        Assert.Equal(1030, Users.GetUserModel().coin);
        Assert.Equal(diamonds, Users.GetDiamond());
        shell.Host.RunFor(0.4f);
        Assert.Equal(diamonds + 5, Users.GetDiamond());
        shell.Host.RunFor(1f);
        Assert.Empty(UIPoolManager.Instance.SpawnedFor(bar.transform));
        Assert.Equal(errorsAtStart, shell.Errors.Count);
    }

    [Fact]
    public void TappingTheDiamondPlus_OpensTheShop_AndTappingTheGoldChip_TogglesItsTip()
    {
        Tap(bar.txtDiamonds!.transform.parent!.Find("Plus")!);
        Assert.Equal("ShopView", shell.Panels.openStack[^1].name);
        // The shop is closed before the next taps, so that these are made with the bar in front
        // again.
        shell.Panels.CloseUI("Shop", false);

        // The tip's first state is read and not assumed; two taps must then lead away from it and
        // back.
        bool shown = bar.GoldTips!.activeSelf;
        Tap(bar.txtCoin!.transform);
        Assert.Equal(!shown, bar.GoldTips.activeSelf);
        Tap(bar.txtCoin.transform);
        Assert.Equal(shown, bar.GoldTips.activeSelf);
    }

    /// <summary>
    /// The divisor is the range's upper end plus one, and the lower end is not subtracted: 150
    /// points in 100|199 give 150 / 200 * 106 = 79.5. The range 500 has no upper end and takes
    /// 1000, so 500 points fill half the bar.
    /// </summary>
    [Theory]
    [InlineData("0|999", 250, 1000, 26.5f)]
    [InlineData("100|199", 150, 200, 79.5f)]
    [InlineData("500", 500, 1000, 53f)]
    public void TheProgressBar_StandsForTheTiersMaximumPlusOne(string range, int points, int divisor, float width)
    {
        var tier = new Praise { id = 2, name = range, value = "5" };

        Assert.Equal(divisor, UserInfoView.ProgressDivisor(tier));
        bar.ShowProgress(points, UserInfoView.ProgressDivisor(tier));
        Assert.Equal(width, bar.GoodPointsImgProgress!.sizeDelta.X, 3);
        Assert.Equal(6f, bar.GoodPointsImgProgress.sizeDelta.Y);
    }

    /// <summary>
    /// A missing value and a zero are different cases: null shows +0%, while the text 0 shows the
    /// no-bonus sentence. An expected null stands for that sentence, which is looked up in the
    /// language table.
    /// </summary>
    [Theory]
    [InlineData("0", null)]
    [InlineData("5", "+5%")]
    [InlineData(null, "+0%")]
    public void ThePraiseBonus_ShowsThePercent_OrTheNoBonusTextForAZeroBonus(string? value, string? expected)
    {
        bar.ShowPraiseBonus(new Praise { id = 1, name = "0|99", value = value });

        Assert.Equal(expected ?? DataVO.instance!.configDataManager!.GetLanguageById(UserInfoTexts.NoBonus), bar.txtGoodAdd!.text);
    }

    [Fact]
    public void ThePraiseTip_ShownAtSecond58_ClosesInTheFifthSecondAfter_AcrossTheMinute()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 58);
        // The lambda captures the variable itself, so assigning to now moves the clock without
        // another call to Use.
        ModelClock.Use(() => now);
        bar.OnBtnGoodPointsClick();
        Assert.True(bar.NodeGoodPoint!.activeSelf);
        Assert.NotEmpty(bar.CurrPraiseLevel!.text);

        // Four seconds after opening the tip must still be there, and at five it must be gone. The
        // second of the minute has dropped from 58 to 2 by then, so comparing bare second values
        // would go wrong.
        now = new DateTime(2026, 5, 1, 12, 1, 2);
        shell.Host.Step();
        Assert.True(bar.NodeGoodPoint.activeSelf);
        now = new DateTime(2026, 5, 1, 12, 1, 3);
        shell.Host.Step();
        Assert.False(bar.NodeGoodPoint.activeSelf);
    }

    [Fact]
    public void ACarTowerTip_RisesSlidesLeftAndAddsItsAmountToTheFigureOnly()
    {
        App.Instance!.Trigger(GameEvent.EVENT_CAR_TOWER_FLY_GOLD_TIPS, 1500d);
        var tip = UIPoolManager.Instance!.SpawnedFor(bar.flyGoldTipsParent!).Single().GetComponent<FlyGoldItem>()!;
        var start = tip.transform.position;
        Assert.Equal("+1500", tip.CountText!.text);

        // Up first (y is up in the UI's world), then to the left.
        shell.Host.RunFor(0.8f);
        Assert.Equal(start.Y + 100f, tip.transform.position.Y, 1f);
        Assert.Equal(start.X, tip.transform.position.X, 1f);
        shell.Host.RunFor(0.6f);
        Assert.Equal(Util.ScientificCounting(1000), Gold);
        shell.Host.RunFor(0.15f);

        Assert.False(tip.sceneObject.activeSelf);
        // The tip raises the displayed gold by 1500 as it ends, between 1.4 and 1.55 seconds,
        // while the stored coin stays at 1000. This event therefore must not be used to pay a
        // reward.
        Assert.Equal(Util.ScientificCounting(2500), Gold);
        Assert.Equal(1000, Users.GetUserModel().coin);
        App.Instance.Trigger(GameEvent.EVENT_CAR_TOWER_FLY_GOLD_TIPS_TOTAL_FINISH);
        Assert.False(UIPoolManager.Instance.HasEntry(bar.flyGoldTipsParent!));
    }

    // A click at the middle of the widget, in the window's pixels (y down).
    private void Tap(Transform widget)
    {
        var centre = RectTransform.Of(widget.sceneObject).WorldRect().center;
        // World y runs up and window y runs down, hence the subtraction; world units are taken as
        // pixels. The step afterwards lets work left for the next frame happen.
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
        shell.Host.Step();
    }

    private static DropItemObj Item(int id, double value) => new() { itemId = id, value = value, dropType = 1 };

    /// <summary>
    /// The same payload serves gold, diamonds and good points; the event's name decides which
    /// balance is credited.
    /// </summary>
    private static void Fly(string eventName, double amount) => App.Instance!.Trigger(eventName, new FlyGoldModel { reward = amount });

    private void SetGold(double gold)
    {
        var record = Users.GetUserModel();
        // Adds the difference and does not write the record, so that the bar hears of the change:
        // going from 1000 to 10 adds -990. The caller has to wait for the count-up this starts.
        Users.AddGold(gold - record.coin);
    }

    // The figure's values in the order shown, one frame at a time, from the current frame on.
    private List<string> Record(Func<string> figure, float seconds, string? first = null)
    {
        var shown = new List<string>();
        string last = figure();
        // Without first, a value already on screen is taken as the starting point and left out.
        // With it, that value is listed if it matches; otherwise the list lacks it and the
        // caller's comparison fails.
        if (first is not null && last == first)
        {
            shown.Add(last);
        }

        // Rounded up so that the window is never shorter than asked; 0.7 seconds at 60 frames a
        // second is about 42 steps.
        int frames = (int)MathF.Ceiling(seconds / shell.Host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            shell.Host.Step();
            // Values are compared once a frame, so one that stays for several frames is listed
            // once, and of two changes within a frame just the later is seen.
            if (figure() != last)
            {
                last = figure();
                shown.Add(last);
            }
        }

        return shown;
    }
}
