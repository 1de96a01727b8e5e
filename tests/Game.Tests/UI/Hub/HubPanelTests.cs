/*
 * Drives the hub panel on a booted game and checks it against the live model. A typical test sets
 * the player's coins or offer state, calls Open, clicks through Press, then reads the views, the
 * panel stack and the managers. Price, Name and Cell take their expectations from the config
 * tables and the shown cells, so a changed price or name needs no edit here. DataVO,
 * AdConfigHelper and App are reached through statics, which is why the constructor and Dispose put
 * shared state into a known condition around each test.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using Marvek.Game.Tests.Services;
using Marvek.Model;
using Marvek.UI;
using Marvek.UI.Hub;

namespace Marvek.Game.Tests.UI.Hub;

/// <summary>
/// The hub on the booted school with the tutorial skipped: the hall and the first practice ground open, the
/// next ground of the chain openable. Buttons are pressed through the event system, as a player presses them.
/// </summary>
public sealed class HubPanelTests : IDisposable
{
    /// <summary>
    /// The expected row order, which is not ascending: 9 comes before 7, and 4 after 10. Position
    /// matters as well as content, because row i waits for Chain[i - 1]. The tests also rely on
    /// ground 2 being open at boot and 5 being the next one on sale.
    /// </summary>
    private static readonly int[] Chain = [2, 5, 6, 9, 7, 8, 10, 4, 11, 12, 13, 14];

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case boots its own
    /// shell and no purchase carries over through it.
    /// </summary>
    private readonly BootedShell shell = new();

    public HubPanelTests()
    {
        // The grounds take their open stages when the school places their models.
        shell.Host.RunFor(1f);
        // No offer may bring gold, so a short balance is refused outright: no gold-extra offer left, and no
        // investment offer among the main screen's drawn offers.
        Users.GetUserModel().goldExtraCount = 0;
        AdConfigHelper.SetEventIdList([]);
    }

    /// <summary>
    /// Looked up at each use rather than cached, so the helpers below work on the data of the
    /// current boot.
    /// </summary>
    private static DataVO Data => DataVO.instance!;

    private static UserModelManager Users => Data.userModelManager!;

    private static BuildingManager Buildings => Data.buildingManager!;

    public void Dispose()
    {
        // The flag is static and one case of the mask test sets it. Left true, it could hold back
        // the offer in a later test.
        AdConfigHelper.isCloseExtraGoldView = false;
        shell.Dispose();
    }

    [Fact]
    public void TheUnlockTab_ListsTheChainAfterTheHall_TheNextGroundForItsPrice_TheLaterOnesWaitingForTheGroundBefore()
    {
        // Inactive objects are searched too, so a hidden tab fails at the assertion below instead
        // of as a null reference.
        var tab = Open().GetComponentInChildren<TotalBuildingView>(true)!;

        Assert.True(tab.sceneObject.activeInHierarchy);
        Assert.Equal(Chain, tab.dataList.Select(m => m.buildingId));
        Assert.Equal(TotalBuildingCellModel.BtnType.full, tab.dataList[0].btnType);
        Assert.Equal(TotalBuildingCellModel.BtnType.click, tab.dataList[1].btnType);
        Assert.Equal(Price(5), tab.dataList[1].openMoney);
        // Starts at 2 because row 0 is already open and row 1 is for sale. Each later row names
        // its direct predecessor, not the first closed ground: row 2 (ground 6) names ground 5,
        // and row 3 (ground 9) names ground 6.
        for (int i = 2; i < Chain.Length; i++)
        {
            var row = tab.dataList[i];
            Assert.Equal(TotalBuildingCellModel.BtnType.noClick, row.btnType);
            Assert.Null(row.onBtnClick);
            Assert.Equal($"Open {Name(Chain[i - 1])} first", row.introduction);
        }

        var open = Cell(tab, 2);
        Assert.True(open.full!.activeSelf);
        Assert.False(open.btn!.sceneObject.activeSelf);
        // A ground that waits for another still shows its price on a dead button, but without the
        // mask. The mask belongs to a ground that is next in line and can't be paid, so the two
        // states must not be merged.
        var waiting = Cell(tab, 6);
        Assert.True(waiting.btn!.sceneObject.activeSelf && !waiting.btn.interactable && !waiting.btnMask!.activeSelf);
        Assert.Equal(Util.ScientificCounting(Price(6)), waiting.btnTxt!.text);
        Assert.Empty(shell.Errors);
    }

    /// <summary>
    /// The spare is what the player holds beyond the price: one coin short is refused, the exact
    /// price is enough, and 750 over leaves 750.
    /// </summary>
    [Theory]
    [InlineData(-1.0, false)]
    [InlineData(0.0, true)]
    [InlineData(750.0, true)]
    public void PayingTheNextGround_OpensItForItsPrice_ClosesTheHub_AndReportsTheSpend_ButRefusesWhenShort(double spare, bool opens)
    {
        double price = Price(5);
        Users.GetUserModel().coin = price + spare;
        var tab = Open().GetComponentInChildren<TotalBuildingView>(true)!;
        var cell = Cell(tab, 5);
        Assert.Equal(opens, cell.btn!.interactable);
        Assert.Equal(!opens, cell.btnMask!.activeSelf);

        // Both outcomes press the same spot. With a coin short the press must leave balance,
        // ground and hub as they were, and the constructor's zero offer count keeps a gold offer
        // from opening instead.
        Press(cell.btn.sceneObject);

        // Other gold spends may be in the log, so lines are narrowed by event name and by the
        // exact reason text that the game writes for unlocking a ground.
        var spends = AnalyticsLine.Read(shell.Host.Engine).Where(l => l.Event == GoldSpendReport.EventName && l["change_reason"].GetString() == "解锁建筑消耗").ToList();
        Assert.Equal(opens ? BuildingModel.Open : BuildingModel.Openable, Buildings.GetBuildingModelById(5)!.OpenState);
        Assert.Equal(opens ? spare : price + spare, Users.GetUserModel().coin);
        Assert.Equal(opens, !shell.Panels.openStack.Any(p => p.name.Contains("GlobalPanel", StringComparison.Ordinal)));
        Assert.Equal(opens ? 1 : 0, spends.Count);
        if (opens)
        {
            // The reported balances are whole numbers, rounded down, while the amount spent is
            // compared with the price as it stands. With 750 to spare the report reads 750 after
            // the purchase.
            Assert.Equal(Math.Floor(price + spare), spends[0]["change_before"].GetDouble());
            Assert.Equal(Math.Floor(spare), spends[0]["change_after"].GetDouble());
            Assert.Equal(price, spends[0]["change_num"].GetDouble());
        }

        Assert.Empty(shell.Errors);
    }

    /// <summary>
    /// The first case meets every condition and each other case breaks one: no offers left, the
    /// last offer 30 seconds ago instead of 700, or an offer view closed just now.
    /// </summary>
    [Theory]
    [InlineData(1, 700, false, true)]
    [InlineData(0, 700, false, false)]
    [InlineData(1, 30, false, false)]
    [InlineData(1, 700, true, false)]
    public void TappingTheMaskOfAnUnpayableGround_OpensTheGoldExtraOffer_OnlyWithOffersLeftAndBothCoolDownsOver(int left, int secondsSinceOffer, bool closedJustNow, bool opens)
    {
        Users.GetUserModel().coin = 0;
        var tab = Open().GetComponentInChildren<TotalBuildingView>(true)!;
        var record = Users.GetUserModel();
        // Set after the tab was built with no offers left, so the first case also shows that the
        // offer state counts as it stands at the tap. Times come from the helper's own clock,
        // which keeps the 700 and 30 second gaps exact against the clock it exposes.
        record.goldExtraCount = left;
        record.lastGoldExtraTime = AdConfigHelper.Clock().AddSeconds(-secondsSinceOffer);
        AdConfigHelper.isCloseExtraGoldView = closedJustNow;
        AdConfigHelper.lastCloseTime = AdConfigHelper.Clock();

        Press(Cell(tab, 5).btnMask!);

        Assert.Equal(opens, shell.Panels.openStack.Any(p => p.name.Contains("GoldExtra", StringComparison.Ordinal)));
        Assert.Equal(BuildingModel.Openable, Buildings.GetBuildingModelById(5)!.OpenState);
    }

    [Fact]
    public void ClosingTheGoldExtraOffer_ReevaluatesTheShownRows()
    {
        Users.GetUserModel().coin = 0;
        var cell = Cell(Open().GetComponentInChildren<TotalBuildingView>()!, 5);
        // With no coins and no offers the ground can't be had at all, which gives the masked
        // starting state that the event has to change.
        Assert.True(cell.btnMask!.activeSelf && !cell.btn!.interactable);

        Users.GetUserModel().goldExtraCount = 3;
        Users.GetUserModel().lastGoldExtraTime = AdConfigHelper.Clock().AddHours(-1);
        // The new offer count and time are plain writes to the record; this event is what has the
        // shown rows worked out again.
        ListenerManager.Trigger(GEventType.ExtraGoldViewClose);

        // The button comes alive although the player still has no coins, because an offer can now
        // be made. Pressing it therefore opens the offer and leaves the ground unopened.
        Assert.True(!cell.btnMask.activeSelf && cell.btn.interactable);
        Press(cell.btn.sceneObject);
        Assert.Contains(shell.Panels.openStack, p => p.name.Contains("GoldExtra", StringComparison.Ordinal));
        Assert.Equal(BuildingModel.Openable, Buildings.GetBuildingModelById(5)!.OpenState);
    }

    [Fact]
    public void SelectingTabs_ShowsOnlyThatContent_TellsTheTabsAgainWhenReselected_AndIgnoresOtherNumbers()
    {
        var panel = Open();
        var hub = panel.GetComponentInChildren<GlobalPanelView>()!;
        // The hub's own context hears the tab events as every other context does.
        var cross = panel.GetComponent<GlobalPanelRoot>()!.context!.dispatcher;
        var heard = new List<string>();
        foreach (var key in new[] { GlobalPanelEvent.OPEN_TOTAL_BUILDING, GlobalPanelEvent.OPEN_TOTAL_MANAGE, GlobalPanelEvent.OPEN_TOTAL_DETAILS })
        {
            // The loop variable is new in each pass, so each listener records its own key, and the
            // list keeps the order in which the events arrive.
            cross.AddListener(key, () => heard.Add(key));
        }

        // Tab 2 is chosen twice and must be announced twice, since a reselected tab is told to
        // refresh. The number 4 has no tab and must add nothing to the list.
        cross.Dispatch(GlobalPanelEvent.HIGHTLIGHT_SHOW_TOGGLE, 2);
        cross.Dispatch(GlobalPanelEvent.HIGHTLIGHT_SHOW_TOGGLE, 2);
        cross.Dispatch(GlobalPanelEvent.HIGHTLIGHT_SHOW_TOGGLE, 4);

        Assert.Equal([GlobalPanelEvent.OPEN_TOTAL_MANAGE, GlobalPanelEvent.OPEN_TOTAL_MANAGE], heard);
        // The lists run in tab order, so tab 2 is index 1. Content and mask are on for the chosen
        // tab, and the gray picture is on for the other two.
        Assert.Equal([false, true, false], hub.contentList.Select(c => c!.activeSelf));
        Assert.Equal([false, true, false], hub.maskList.Select(c => c!.activeSelf));
        Assert.Equal([true, false, true], hub.grayList.Select(c => c!.activeSelf));
        Assert.True(hub.toggle2!.isOn && !hub.toggle1!.isOn);
        Assert.False(hub.GetComponentInChildren<TotalBuildingView>(true)!.sceneObject.activeSelf);

        // The remaining two ways in are an application event carrying the boxed tab number and a
        // real press on a toggle. Both must announce their tab just as the dispatcher event did,
        // after the two entries skipped below.
        App.Instance!.Trigger(GlobalPanelEvent.TRIGGER_SHOW_TOGGLE, (object)3);
        Press(hub.toggle1.sceneObject);

        Assert.Equal([GlobalPanelEvent.OPEN_TOTAL_DETAILS, GlobalPanelEvent.OPEN_TOTAL_BUILDING], heard.Skip(2));
        Assert.True(hub.contentList[0]!.activeSelf && hub.toggle1.isOn);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void TheIncomeTab_ListsTheOpenGroundsByIncome_MarksTheEnds_PutsTheBillboardLast_AndSumsThemInItsHeader()
    {
        // Ground 5 is opened straight through the manager, without the unlock tab, to have enough
        // open grounds for a lowest, a middle and a highest row.
        Users.GetUserModel().coin = Price(5);
        Buildings.OpenBuilding(5);
        shell.Host.RunFor(4f);
        var hub = Open().GetComponentInChildren<GlobalPanelView>()!;
        hub.OpenToggle(3);
        shell.Host.Step();
        var tab = hub.GetComponentInChildren<TotalDetailsView>()!;

        // The open facilities (gate, office, school car, vending machine) have no practices and no row.
        var open = Buildings.GetAllUnLockedBuildings();
        var rows = DesignRows();
        // The expected rows are worked out apart from the tab: open buildings, less the billboard,
        // whose design row has practice fields. OrderBy is stable, so grounds of equal income keep
        // the manager's order. Single throws if a building has no design row or two.
        var grounds = open.Where(g => g.BuildingId != TotalDetailsMediator.BillboardId && Marvek.World.Scene.GroundBuilder.HasFields(rows.Single(r => r.Id == g.BuildingId)))
            .OrderBy(g => g.CalculatMinuteMoney()).ToList();
        Assert.True(grounds.Count >= 3);
        // The 1 stands for the billboard. With three grounds, four open buildings would leave
        // nothing to filter out, so at least five are required.
        Assert.True(open.Count > grounds.Count + 1, "no facility is open, so leaving them out is not shown");
        Assert.Equal(grounds.Select(g => g.BuildingId).Append(TotalDetailsMediator.BillboardId), tab.dataList.Select(m => m.buildingId));
        Assert.Equal(grounds.Select(g => g.CalculatMinuteMoney()), tab.dataList.Take(grounds.Count).Select(m => m.profitSpeed));
        // Three grounds give lowest, unmarked, highest, then the unmarked billboard. The count of
        // at least three checked above also keeps the Repeat count from going negative, which
        // would throw.
        Assert.Equal([TotalDetailCellModel.Lowest, .. Enumerable.Repeat(TotalDetailCellModel.Unmarked, grounds.Count - 2), TotalDetailCellModel.Highest, TotalDetailCellModel.Unmarked],
            tab.dataList.Select(m => m.profitType));

        var lowest = tab.Cells.Single(c => c.buildingId == grounds[0].BuildingId && c.sceneObject.activeSelf);
        Assert.True(lowest.minTips!.activeSelf && !lowest.maxTips!.activeSelf && lowest.IconProfit!.activeSelf && !lowest.IconFlow!.activeSelf);
        Assert.Equal(Util.ScientificCounting(grounds[0].CalculatMinuteMoney()) + "/min", lowest.txtProfit!.text);
        // The billboard is last, so Count - 2 is the highest ground. The grid is moved there
        // because a row outside the view may have no cell to inspect.
        tab.Reload(tab.dataList.Count - 2);
        var top = tab.Cells.Single(c => c.buildingId == grounds[^1].BuildingId && c.sceneObject.activeSelf);
        Assert.Equal(Util.ScientificCounting(grounds[^1].CalculatMinuteMoney()) + "/min", top.txtProfit!.text);
        Assert.True(top.maxTips!.activeSelf && !top.minTips!.activeSelf);
        // The billboard brings students, not money, so its cell swaps the profit icon for the flow
        // icon, shows a rate of students and never carries an end mark.
        var billboard = tab.Cells.Single(c => c.buildingId == TotalDetailsMediator.BillboardId && c.sceneObject.activeSelf);
        Assert.True(billboard.IconFlow!.activeSelf && !billboard.IconProfit!.activeSelf && !billboard.maxTips!.activeSelf && !billboard.minTips!.activeSelf);
        Assert.Equal(Users.GetCustomCreateSpeedByDoorLv().ToString(CultureInfo.InvariantCulture) + " students/min", billboard.txtProfit!.text);
        Assert.Equal(Util.ScientificCounting(Buildings.CalculatTotalMinuteMoney()) + "/min", tab.totaRewardText!.text);
        Assert.Equal(Users.GetTotalRoleCreatingSpeed().ToString(CultureInfo.InvariantCulture) + " students/min", tab.enrollHumanRateText!.text);
        Assert.Empty(shell.Errors);
    }

    private static List<lo.Architecture> DesignRows() => DataVO.instance!.configDataManager!.GetAllBaseBuildings();

    [Fact]
    public void AScriptedSession_OpensTheNextGroundFromTheUnlockTab_AndSeesItsIncomeInTheIncomeTab()
    {
        Users.GetUserModel().coin = Price(5) + 10;
        var panel = Open();
        Press(Cell(panel.GetComponentInChildren<TotalBuildingView>()!, 5).btn!.sceneObject);
        shell.Host.RunFor(4f);

        // The purchase closed the hub, so it is opened again and the views are looked up anew. The
        // seconds run before this let the new ground take its place in the school.
        panel = Open();
        var hub = panel.GetComponentInChildren<GlobalPanelView>()!;
        Press(hub.toggle3!.sceneObject);
        shell.Host.RunFor(0.5f);

        // The rows run from the lowest income up, so the new ground's row may start below the view.
        var details = panel.GetComponentInChildren<TotalDetailsView>()!;
        details.Reload(details.dataList.FindIndex(m => m.buildingId == 5));
        var row = details.Cells.Single(c => c.buildingId == 5 && c.sceneObject.activeSelf);
        // Taken from the placed building at this moment, so the row is held against the live
        // income and not a number written here.
        double income = Buildings.GetBuildingById(5)!.CalculatMinuteMoney();
        Assert.Equal(Name(5), row.nameTxt!.text);
        Assert.Equal(Util.ScientificCounting(income) + "/min", row.txtProfit!.text);
        Assert.NotNull(row.icon!.texture);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void TappingAnIncomeRow_HidesTheHubWhileTheCameraFlies_ThenOpensThatGroundsBuildingPanel()
    {
        var panel = Open();
        var hub = panel.GetComponentInChildren<GlobalPanelView>()!;
        Press(hub.toggle3!.sceneObject);
        var tab = panel.GetComponentInChildren<TotalDetailsView>()!;
        object? sender = null;
        // The event's sender is the building itself. Catching it shows both when the building
        // panel is asked for and for which ground.
        var handler = App.Instance!.On(Marvek.Battle.GameEvent.OPEN_BUILDING_PANEL, (s, _) => sender = s);

        int ground = tab.dataList[0].buildingId;
        Press(tab.Cells.Single(c => c.buildingId == ground && c.sceneObject.activeSelf).sceneObject);
        // One frame after the press the camera is still on its way: the hub's background is
        // hidden, yet no panel has been asked for. Both change during the second that runs next.
        Assert.False(tab.bg!.activeSelf);
        Assert.Null(sender);
        shell.Host.RunFor(1f);
        handler.Cancel();

        Assert.Same(Buildings.GetBuildingById(ground), sender);
        // The background must be back on although the hub is closed, or the hub would come up
        // blank when shown again.
        Assert.True(tab.bg.activeSelf);
        Assert.Equal(ground, Marvek.World.MotionCamera.instance!.lastLookAtBuildingID);
        Assert.Contains(shell.Panels.openStack, p => p.name == UIManager.PanelPath("Building").Split('/')[^1]);
        Assert.DoesNotContain(shell.Panels.openStack, p => p == panel);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AHubShownAgain_RebuildsTheTabItWasLeftOn()
    {
        var panel = Open();
        var hub = panel.GetComponentInChildren<GlobalPanelView>()!;
        Press(hub.toggle3!.sceneObject);
        hub.ClosePanel();
        shell.Host.Step();
        // Closing drops the tab's cells, so the rows seen after reopening must have been built
        // again.
        Assert.Empty(panel.GetComponentInChildren<TotalDetailsView>(true)!.Cells);

        // The returned panel is ignored on purpose: the checks below use the first one, and so
        // hold only if the same panel is shown again with its tab remembered.
        Open();

        var tab = panel.GetComponentInChildren<TotalDetailsView>()!;
        Assert.True(hub.toggle3.isOn && tab.sceneObject.activeInHierarchy);
        // Equal counts mean that no cell of the earlier showing is left active beside the rebuilt
        // ones.
        Assert.Equal(tab.gridView!.VisibleCells.Count, tab.Cells.Count(c => c.sceneObject.activeInHierarchy));
        Assert.True(tab.gridView.VisibleCells.Count >= 3);
        Assert.NotEmpty(tab.dataList);
    }

    /// <summary>
    /// Follows the ground's limitConsume to its cost entry. The table stores the number as text,
    /// and the invariant culture keeps the machine's locale from changing how it is read.
    /// </summary>
    private static double Price(int ground) =>
        double.Parse(Data.configDataManager!.GetConsume(Data.configDataManager.GetBaseBuildingById(ground)!.limitConsume, 1)!.currencyNumber!, CultureInfo.InvariantCulture);

    private static string Name(int ground) => Data.configDataManager!.GetLanguageById(Data.configDataManager.GetBaseBuildingById(ground)!.nameId)!;

    /// <summary>
    /// Single makes this a check too: it throws when the ground has no visible row, or more than
    /// one.
    /// </summary>
    private static TotalBuildingCell Cell(TotalBuildingView tab, int ground) => tab.Cells.Single(c => c.buildingId == ground && c.sceneObject.activeInHierarchy);

    private SceneObject Open()
    {
        // The half second gives the panel time to finish opening, so that a press or a read
        // straight after Open meets its final layout.
        var panel = shell.Open("GlobalPanel")!;
        shell.Host.RunFor(0.5f);
        return panel;
    }

    // A real click at the middle of the object's rectangle, through the event system.
    private void Press(SceneObject target)
    {
        var centre = RectTransform.Of(target).WorldRect().center;
        // World positions count up from the bottom of the screen and clicks count down from the
        // top, so y is flipped: on a screen 1000 high, a centre at 300 is clicked at 700. The step
        // afterwards lets the click take effect before the caller asserts.
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
        shell.Host.Step();
    }
}
