/*
 * Covers what the building panel does to money, stored items, fields and the world when its cells,
 * buy button, lock page, arrows and guide hands are used. Tests arrange the stored state first,
 * often with Store, then call Open, which shows the panel and names the ground through an event,
 * and then act through Press or straight on the view or mediator where a button is hidden or
 * disabled. Results are read from the static managers, the view, the error list and the analytics
 * lines. Listen records the panel's messages in heard, and Dispose undoes its subscriptions before
 * the shell goes.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Game.Tests.Services;
using Marvek.Model;
using Marvek.UI;
using Marvek.UI.Building;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.UI.Building;

/// <summary>
/// The building panel on the booted school with the tutorial skipped: the hall and ground 2 open, ground 5
/// openable. Ground 2's items make the fixture: the fields 201 and 202 owned at level 1, the field 203 that
/// needs 202, the practice cars 204, the lamp 205 and the canopy 206 that needs the lamp. Buttons are pressed
/// through the event system.
/// </summary>
public sealed class BuildingPanelTests : IDisposable
{
    private readonly BootedShell shell = new();
    /// <summary>
    /// Messages in the order they were raised, filled only after a test calls Listen.
    /// </summary>
    private readonly List<string> heard = new();
    private readonly List<IEventHandlerLike> subscriptions = new();

    public BuildingPanelTests()
    {
        shell.Host.RunFor(1f);
        // No offer may bring gold, so a short balance ends at the tip.
        Users.GetUserModel().goldExtraCount = 0;
        AdConfigHelper.SetEventIdList([]);
        Users.GetUserModel().isUnlockDaily = 1;
    }

    /// <summary>
    /// Gives Dispose one way to end a subscription, whatever it is made of.
    /// </summary>
    private interface IEventHandlerLike
    {
        void Cancel();
    }

    private static DataVO Data => DataVO.instance!;

    private static UserModelManager Users => Data.userModelManager!;

    private static BuildingManager Buildings => Data.buildingManager!;

    private static ConfigDataManager Tables => Data.configDataManager!;

    public void Dispose()
    {
        // The listeners sit in static places, so they are taken off while the shell still exists
        // and before another case boots its own.
        foreach (var subscription in subscriptions)
        {
            subscription.Cancel();
        }

        // The flag is static and would carry over into the next case, so it is put back here.
        AdConfigHelper.isCloseExtraGoldView = false;
        shell.Dispose();
    }

    [Fact]
    public void TappingAGround_OpensItsPanel_ItsItemsInTheirStates_TheFirstSelected_AndSlidesItIn()
    {
        var ground = Ground(3);
        // The click aims at the middle of the ground's collider as the main camera sees it, so it
        // goes through the world and not through a canvas button. The projected point is used
        // without the Y flip that Press needs.
        var point = Camera.main!.WorldToScreenPoint(ground.GetComponent<Engine.Physics.Collider>()!.bounds.center);
        bool opened = false;
        var handler = App.Instance!.On(GameEvent.ON_BUILDING_VIEW_OPEN, (_, _) => opened = true);
        shell.Host.Click(new Vector2(point.X, point.Y));
        shell.Host.Step();
        handler.Cancel();

        var view = View();
        Assert.True(opened);
        Assert.True(view.panel1!.activeSelf && !view.panel2!.activeSelf);
        // Only one step has run since the click, so the slide has barely begun; after 0.6 s the
        // page must rest at 0.
        Assert.True(view.panel1.transform.localPosition.Y < -100f, "the page starts below the screen");
        shell.Host.RunFor(0.6f);
        Assert.Equal(0f, view.panel1.transform.localPosition.Y, 0.01f);
        Assert.True(view._isOpen);

        var ids = BuildingLevels.Numbers(Tables.GetBaseBuildingById(3)!.upgrade);
        Assert.Same(ground, view.model!.building);
        Assert.Equal(ids, view.taskIdList);
        // Only active cells are counted, because the list may also hold cells that are switched
        // off.
        Assert.Equal(ids.Count, view._itemList.Count(c => c.sceneObject.activeSelf));
        Assert.Equal(ids[0], view._selItemID);
        Assert.True(view.LvText!.sceneObject.activeSelf && view.BtnObj!.activeSelf && !view.GouObj!.activeSelf);
        Assert.Equal(Price(100301, 1), view._buildingUpLvCost);

        var two = Open(2);
        // Ids 201 to 206 in order: two owned fields, three items that can be bought, and the
        // canopy, still locked behind the lamp.
        Assert.Equal([CellState.Level, CellState.Level, CellState.Add, CellState.Add, CellState.Add, CellState.Lock], Enumerable.Range(201, 6).Select(id => Cell(two, id).State));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void BuyingAFieldItem_ChargesItsPrice_StoresIt_AddsAField_SendsAStudent_UnlocksTheNextCell_AndTellsTheWorldInOrder()
    {
        var view = Open(2);
        var ground = Ground(2);
        Users.GetUserModel().coin = 1000;
        // The values are read before the purchase, so the checks below test the change and don't
        // depend on how the fixture starts.
        double income = ground.CalculatMinuteMoney();
        int fields = ground.Attribute![BuildingAttributeType.FILED];
        int filedLv = Buildings.GetBuildingModelById(2)!.FiledLv;
        int daily = Prefs.GetInt(DailyTaskModelManager.CACHE_FILED_NUMANDLEVEL, 0);
        int unlocked = Data.achievementModelManager!.GetFiledUnlockNum(2, 31);
        // Called after Open, so the messages of the opening itself stay out of the list.
        Listen();

        // The first press only selects the cell; the buy button then acts on the selected item.
        Press(Cell(view, 203).sceneObject);
        Press(view.BtnObj!);

        // Consume id 200203 prices the purchase of item 203, while 100203 prices its later levels.
        // The same pattern holds for the other items used here.
        Assert.Equal(1000 - Price(200203, 1), Users.GetUserModel().coin);
        Assert.Equal(1, Users.GetBuildingUpgradeItemMsg(203)!.Lv);
        Assert.Equal(filedLv + 1, Buildings.GetBuildingModelById(2)!.FiledLv);
        Assert.Equal(fields + 1, ground.Attribute[BuildingAttributeType.FILED]);
        Assert.True(ground.CalculatMinuteMoney() > income);
        Assert.Equal(2, MotionCamera.instance!.lastLookAtBuildingID);
        Assert.Equal(daily + 1, Prefs.GetInt(DailyTaskModelManager.CACHE_FILED_NUMANDLEVEL, 0));
        Assert.Equal(unlocked + 1, Data.achievementModelManager.GetFiledUnlockNum(2, 31));
        // The whole list is compared, so a missing, extra or swapped message fails: the field is
        // announced before the item that brought it.
        Assert.Equal(["select 2 203", "field 2", "add 2 203", "levelnum 3"], heard);
        Assert.Equal(CellState.Level, Cell(view, 203).State);
        // The detail follows the bought item: owned now, its next level priced.
        Assert.True(view.LvText!.sceneObject.activeSelf);
        Assert.Equal(Price(100203, 1), view._buildingUpLvCost);

        // The model gets half a second to dress itself before its part for item 203 is looked up.
        shell.Host.RunFor(0.5f);
        var dresser = ground.GetComponentInChildren<BuildingModelBaseCtl>()!;
        Assert.Contains(dresser._upgradeItemDic[203], item => item.sceneObject.activeInHierarchy);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void LevellingAnOwnedItem_ChargesTheLevelPrice_RaisesItsIncomeByTheTable_ReportsTheSpend_AndSaysUpLv()
    {
        var view = Open(2);
        var ground = Ground(2);
        Users.GetUserModel().coin = 500;
        int before = ground.Attribute![BuildingAttributeType.INCOME];
        // A level 2 record is built on the side and filled by the user manager, so the expected
        // gain is the difference between levels 2 and 1 according to the tables, not a fixed
        // number.
        var next = new BuildingUpgradeItemMsg { Id = 201, Lv = 2 };
        Users.CalcBuildingUpgradeItemAttribute(next);
        int gain = next.Money - Users.GetBuildingUpgradeItemMsg(201)!.Money;
        Assert.Equal("+" + gain.ToString(CultureInfo.InvariantCulture), view.SelMoneyText_Add!.text);
        Listen();

        // Item 201 is the first of the ground and already selected by the opening, so no cell is
        // pressed and no select message is expected.
        Press(view.BtnObj!);

        // The row of level 1 pays the step from 1 to 2.
        double price = Price(100201, 1);
        Assert.Equal(500 - price, Users.GetUserModel().coin);
        Assert.Equal(2, Users.GetBuildingUpgradeItemMsg(201)!.Lv);
        Assert.Equal(before + gain, ground.Attribute[BuildingAttributeType.INCOME]);
        Assert.Equal(["uplv 2 201", "levelnum 3"], heard);
        Assert.Equal("Lv.2", view.LvText!.text);
        // Single also fails on a second line, so the spend must be reported exactly once. The
        // balance is reported rounded down.
        var spend = AnalyticsLine.Read(shell.Host.Engine).Single(l => l.Event == "resource_change");
        Assert.Equal("升级建筑升级项等级消耗", spend["change_reason"].GetString());
        Assert.Equal(price, spend["change_num"].GetDouble());
        Assert.Equal(Math.Floor(500 - price), spend["change_after"].GetDouble());
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void BuyingTheCars_AddsNoField_AndCountsItsOwnDailyKind()
    {
        var view = Open(2);
        Users.GetUserModel().coin = 1000;
        int daily = Prefs.GetInt(DailyTaskModelManager.CACHE_CAR_NUMANDLEVEL, 0);
        int filedLv = Buildings.GetBuildingModelById(2)!.FiledLv;

        Press(Cell(view, 204).sceneObject);
        Press(view.BtnObj!);

        Assert.Equal(1000 - Price(200204, 1), Users.GetUserModel().coin);
        Assert.NotNull(Users.GetBuildingUpgradeItemMsg(204));
        // The cars are not a field item, so the stored field count stays, and the purchase is
        // counted under the car key of the daily tasks instead of the field key.
        Assert.Equal(filedLv, Buildings.GetBuildingModelById(2)!.FiledLv);
        Assert.Equal(daily + 1, Prefs.GetInt(DailyTaskModelManager.CACHE_CAR_NUMANDLEVEL, 0));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AShortBalance_ShowsTheTip_AndChangesNothing()
    {
        var view = Open(2);
        // One gold under the price is the closest case that must still be refused. It is set after
        // the panel has opened.
        Users.GetUserModel().coin = Price(100201, 1) - 1;
        string? tip = null;
        // Held in a variable so that Remove receives the same delegate as Add. It is removed
        // before the assertions, so a failing one leaves no listener behind.
        Action<GEventData?> onTip = d => tip = d?.stringParameter;
        ListenerManager.Add(GEventType.ShowTips, onTip);

        Press(view.BtnObj!);
        ListenerManager.Remove(GEventType.ShowTips, onTip);

        Assert.Equal(Tables.GetLanguageById(153), tip);
        Assert.Equal(Price(100201, 1) - 1, Users.GetUserModel().coin);
        Assert.Equal(1, Users.GetBuildingUpgradeItemMsg(201)!.Lv);
    }

    [Fact]
    public void AnItemAtItsCap_IsFull_AndCannotBeBoughtEvenByTheGuideHand()
    {
        // Raised to the cap before opening, so the cell is built as full.
        Users.GetBuildingUpgradeItemMsg(201)!.Lv = Tables.GetBuildingUpgradeItemById(201)!.levelcap;
        var view = Open(2);
        Users.GetUserModel().coin = 10000;

        Assert.Equal(CellState.Full, Cell(view, 201).State);
        Assert.True(view.GouObj!.activeSelf && !view.BtnObj!.activeSelf && !view.SelMoneyText_Add!.sceneObject.activeSelf);
        // The button is hidden here, so its handler is called directly, the way the guide can
        // reach it; the handler itself must refuse.
        view.OnBtnClick();

        Assert.Equal(10000, Users.GetUserModel().coin);
        Assert.Equal(Tables.GetBuildingUpgradeItemById(201)!.levelcap, Users.GetBuildingUpgradeItemMsg(201)!.Lv);
    }

    [Fact]
    public void AMissingPriceRow_SwitchesTheBuyButtonOff_AndLogsIt()
    {
        // Rows are keyed by consume id and level, so this takes away the purchase price of item
        // 203. It happens before the panel opens.
        Tables.baseConsumeDic.Remove("200203-1");
        var view = Open(2);
        Users.GetUserModel().coin = 10000;

        Press(Cell(view, 203).sceneObject);
        Assert.False(view.BuyButton!.interactable);
        // Goes past the disabled button to show that the handler also refuses without a price.
        view.OnBtnClick();

        Assert.Equal(10000, Users.GetUserModel().coin);
        Assert.Null(Users.GetBuildingUpgradeItemMsg(203));
        Assert.NotEmpty(shell.Errors);
    }

    [Fact]
    public void AGroundWithAllItsFields_SellsNoFieldItem_AndAddsNoFieldBeyondItsLast()
    {
        var ground = Ground(2);
        int max = ground.Attribute![BuildingAttributeType.MAX_Filed];
        // Only the count is raised; item 203 stays unowned, so the full count is the reason it
        // can't be bought.
        Store(2, m => m.FiledLv = max);
        var view = Open(2);
        Users.GetUserModel().coin = 1000;

        Press(Cell(view, 203).sceneObject);
        Assert.Equal(203, view._selItemID);
        Press(view.BtnObj!);
        // Also tries the mediator directly, with no item and a price of zero, because the limit
        // must hold there as well and not just at the button.
        view.GetComponent<BuildingPanelMediator>()!.AddFiledLv(null, 0d, ground);

        Assert.Equal(1000, Users.GetUserModel().coin);
        Assert.Null(Users.GetBuildingUpgradeItemMsg(203));
        Assert.Equal(max, Buildings.GetBuildingModelById(2)!.FiledLv);
    }

    // The task and management panels can show a ground before its opening has granted its default field;
    // bought then, it would add a second field that has no field item and earns nothing.
    [Fact]
    public void AGroundStillOpening_SellsNotItsDefaultField_WhichComesWithTheOpeningAsItsOnlyField()
    {
        Buildings.OpenBuilding(5);
        var view = Open(5);
        // Open lets only 0.6 s pass, which is less than the opening takes. The check makes sure
        // the purchase below really falls inside it.
        Assert.True(Ground(5).IsOpening);

        Press(Cell(view, 501).sceneObject);
        Assert.Equal(501, view._selItemID);
        Press(view.BtnObj!);

        Assert.Null(Users.GetBuildingUpgradeItemMsg(501));
        // The field is already counted while its item is still missing, which is why a purchase
        // now would count a second one.
        Assert.Equal(1, Buildings.GetBuildingModelById(5)!.FiledLv);
        // Together with the time already spent this takes the ground past the end of its opening,
        // when item 501 arrives at level 1 and the field count stays 1.
        shell.Host.RunFor(Marvek.World.Building.OpeningSeconds);
        Assert.False(Ground(5).IsOpening);
        Assert.Equal(1, Users.GetBuildingUpgradeItemMsg(501)?.Lv);
        Assert.Equal(1, Buildings.GetBuildingModelById(5)!.FiledLv);
    }

    [Fact]
    public void AnUnlockPaidForAnotherGroundThanTheOneOnShow_IsRefused()
    {
        var view = Open(5);
        var five = view.model!;
        double price = view.createBuildingDeductionMoney;
        // The model and price of ground 5 are kept while the same panel moves on to ground 6, so
        // the callback below brings values that no longer match the page.
        App.Instance!.Trigger(GameEvent.OPEN_BUILDING_PANEL, Ground(6));
        // Plenty of gold, so the refusal can't come from a short balance.
        Users.GetUserModel().coin = 1e9;

        view.GetComponent<BuildingPanelMediator>()!.CreatePanelCallBacck(five, price);

        Assert.Equal(BuildingModel.Openable, Buildings.GetBuildingModelById(5)!.OpenState);
        Assert.Equal(1e9, Users.GetUserModel().coin);
        Assert.Contains(shell.Errors, e => e.Contains("not that of ground 5", StringComparison.Ordinal));
    }

    [Fact]
    public void ALockedCell_NamesTheItemToBuyFirst_AndOpensAsSoonAsThatItemIsBought()
    {
        var view = Open(2);
        Users.GetUserModel().coin = 10000;
        var locked = Cell(view, 206);

        Press(locked.sceneObject);

        // Pressing a locked cell leaves the selection where it was and shows the tip instead,
        // which hides itself within three seconds.
        Assert.Equal(view.taskIdList[0], view._selItemID);
        Assert.True(locked.UnlockItemTipsObj!.activeSelf);
        Assert.Contains(Tables.GetLanguageById(Tables.GetBuildingUpgradeItemById(205)!.nameId)!, locked.UnlockItemText!.text, StringComparison.Ordinal);
        shell.Host.RunFor(3f);
        Assert.False(locked.UnlockItemTipsObj.activeSelf);

        Press(Cell(view, 205).sceneObject);
        Press(view.BtnObj!);
        // The same cell object is checked without opening the panel again, so the purchase of 205
        // must refresh it.
        Assert.Equal(CellState.Add, locked.State);
        Assert.Empty(shell.Errors);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(-1.0, false)]
    public void TheLockPage_OpensTheGroundForItsPrice_OrShowsTheTipWhenShort(double spare, bool opens)
    {
        var view = Open(5);
        double price = Price(Tables.GetBaseBuildingById(5)!.limitConsume, 1);
        Assert.True(view.panel2!.activeSelf && !view.panel1!.activeSelf);
        Assert.Equal(Util.ScientificCounting(price), view.btnTxt2!.text);
        Users.GetUserModel().coin = price + spare;
        // The balance changed after the page was drawn; this event makes the page judge it again,
        // so button and mask follow the new amount.
        ListenerManager.Trigger(GEventType.ExtraGoldViewClose);
        Assert.Equal(opens, view.btn2!.interactable);
        Assert.Equal(!opens, view.btn2Mask!.activeSelf);
        string? tip = null;
        Action<GEventData?> onTip = d => tip = d?.stringParameter;
        ListenerManager.Add(GEventType.ShowTips, onTip);

        // Called directly because the button is off in the short case, and that case must still
        // reach the tip.
        view.CreateBuilding();
        ListenerManager.Remove(GEventType.ShowTips, onTip);

        Assert.Equal(opens ? BuildingModel.Open : BuildingModel.Openable, Buildings.GetBuildingModelById(5)!.OpenState);
        // With one gold to spare, the price is taken and 1 is left; one short, the balance stays
        // at the price minus 1.
        Assert.Equal(opens ? spare : price + spare, Users.GetUserModel().coin);
        Assert.Equal(opens ? null : "资金不足", tip);
        // A successful unlock also closes the panel, while a refused one leaves it on the stack.
        Assert.Equal(opens, !shell.Panels.openStack.Any(p => p.GetComponent<BuildingPanelView>() is not null));
        var lines = AnalyticsLine.Read(shell.Host.Engine);
        Assert.Equal(opens ? 1 : 0, lines.Count(l => l.Event == "new_build"));
        Assert.Equal(opens ? 1 : 0, lines.Count(l => l.Event == "resource_change" && l["change_reason"].GetString() == "解锁建筑消耗"));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void ALockPageWhosePriceIsNotGold_RefusesTheUnlock_EvenAfterAGoldPriceWasShown()
    {
        var view = Open(5);
        // Ground 5 has a gold price, so a real number is held first. Switching to ground 6 must
        // not leave that number in force.
        Assert.False(double.IsNaN(view.createBuildingDeductionMoney));
        var row = Tables.GetConsume(Tables.GetBaseBuildingById(6)!.limitConsume, 1)!;
        // Changed before ground 6 is shown, so its page finds a price that is not in gold.
        row.currencyType = "2";
        Users.GetUserModel().coin = 1e12;

        App.Instance!.Trigger(GameEvent.OPEN_BUILDING_PANEL, Ground(6));
        view.CreateBuilding();

        // NaN marks that there is no gold price to pay. It equals nothing, not even itself, so it
        // has to be tested with IsNaN.
        Assert.True(double.IsNaN(view.createBuildingDeductionMoney));
        Assert.False(view.btn2!.interactable);
        Assert.NotEqual(BuildingModel.Open, Buildings.GetBuildingModelById(6)!.OpenState);
        Assert.Equal(1e12, Users.GetUserModel().coin);
    }

    [Fact]
    public void TheLockPage_DoesNotSlide_AndClosesAtOnce()
    {
        var view = Open(5);
        // The lock page gets no opening animation, so closing has nothing to wait for and is
        // complete when ClosePanel returns.
        Assert.Null(view._openAniSequence);

        view.ClosePanel();

        Assert.True(view.isClosed);
        Assert.DoesNotContain(shell.Panels.openStack, p => p.GetComponent<BuildingPanelView>() is not null);
    }

    [Fact]
    public void Closing_IsRefusedWhileSlidingIn_ThenSlidesOutAndCloses_AndASecondCloseDoesNothing()
    {
        // Opened by hand because the Open helper runs the whole 0.6 s slide, and the first close
        // has to fall at 0.2 s.
        var panel = shell.Open("Building")!;
        App.Instance!.Trigger(GameEvent.OPEN_BUILDING_PANEL, Ground(2));
        var view = panel.GetComponent<BuildingPanelView>()!;
        shell.Host.RunFor(0.2f);
        view.ClosePanel();
        Assert.False(view.isClosed);
        Assert.Null(view._closeAniSequence);

        // Brings the total to 0.6 s, when the slide-in has ended and a close is accepted.
        shell.Host.RunFor(0.4f);
        bool closed = false;
        var handler = App.Instance.On(GameEvent.ON_BUILDING_VIEW_CLOSE, (_, _) => closed = true);
        view.ClosePanel();
        // Halfway through, the page has moved down but the close event is still to come; it must
        // have been raised after 0.4 s.
        shell.Host.RunFor(0.2f);
        Assert.False(closed);
        Assert.True(view.panel1!.transform.localPosition.Y < 0f);
        shell.Host.RunFor(0.2f);
        handler.Cancel();

        Assert.True(closed && view.isClosed && !view._isOpen);
        Assert.False(panel.activeSelf);
        // The panel is already closed, so this call must pass without logging an error.
        view.closeUI();
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void TheSwitchOrder_LeadsWithTheHallGround2AndTheBillboard_ThenTheOpenChain_AndTheArrowsWalkIt()
    {
        Users.GetUserModel().coin = 1e9;
        Buildings.OpenBuilding(5);
        shell.Host.RunFor(1f);
        var view = Open(3);
        var mediator = view.GetComponent<BuildingPanelMediator>()!;

        // Despite its name, the list holds the grounds the arrows can visit, in switching order.
        Assert.Equal([3, 2, 15, 5], mediator.lockBuildingId.Select(b => b.BuildingId));
        Assert.False(view.btn_L_b!.interactable);
        Assert.True(view.btn_R_b!.interactable);
        // The left handler is called past its disabled button: at the first ground it must stay
        // where it is.
        view.OnSwitchLeft();
        Assert.Same(Ground(3), mediator.currentBaseBuilding);

        // Selects the second item first, so the check after the switch proves that the selection
        // went back to the new ground's first one.
        Press(Cell(view, view.taskIdList[1]).sceneObject);
        Press(view.btn_R_b.sceneObject);
        Assert.Same(Ground(2), mediator.currentBaseBuilding);
        Assert.Equal(view.taskIdList[0], view._selItemID);
        Assert.Equal(2, MotionCamera.instance!.lastLookAtBuildingID);

        // The billboard has no coach: its page shows no tab buttons.
        view.OnSwitchRight();
        Assert.Same(Ground(15), mediator.currentBaseBuilding);
        Assert.False(view.BuildingBtnObj!.activeSelf || view.ExpertBtnObj!.activeSelf);
        view.OnSwitchRight();
        Assert.Same(Ground(5), mediator.currentBaseBuilding);
        Assert.True(view.BuildingBtnObj.activeSelf && !view.btn_R_b.interactable);
        // At the end of the order the right handler must stay put and not wrap round to the hall.
        view.OnSwitchRight();
        Assert.Same(Ground(5), mediator.currentBaseBuilding);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AnUnlockChainThatComesBack_EndsTheSwitchOrder_WithALog_AndNoGroundTwice()
    {
        // The chain runs hall, 2 (listed already), 5; make the hall follow 5, so the chain comes back.
        Tables.GetAllLimits().Insert(0, new lo.Limit { Id = 99001, limitValue1 = "5" });
        Tables.GetBaseBuildingById(3)!.limitId = 99001;
        Users.GetUserModel().coin = 1e9;
        Buildings.OpenBuilding(5);
        shell.Host.RunFor(1f);

        var view = Open(2);
        var mediator = view.GetComponent<BuildingPanelMediator>()!;

        // The same four grounds as with a sound chain: the loop ends the walk and adds none a
        // second time.
        Assert.Equal([3, 2, 15, 5], mediator.lockBuildingId.Select(b => b.BuildingId));
        Assert.Contains(shell.Errors, e => e.Contains("comes back", StringComparison.Ordinal));
    }

    [Fact]
    public void ASenderThatIsNotAGround_ShowsNothingNew_AndIsLogged()
    {
        var view = Open(2);

        // The cast passes the string as a plain sender. The panel must keep showing ground 2 and
        // log the refusal.
        App.Instance!.Trigger(GameEvent.OPEN_BUILDING_PANEL, (object)"not a ground");

        Assert.Same(Ground(2), view.model!.building);
        Assert.Contains(shell.Errors, e => e.Contains("without a ground", StringComparison.Ordinal));
    }

    /// <summary>
    /// The money row comes first: at money level 1 its tap area shows whatever the field count. At
    /// money level 2 the field area shows with one field, and with two there is nothing left to
    /// point at.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, false, true)]
    [InlineData(1, 3, true, false, true)]
    [InlineData(2, 1, false, true, true)]
    [InlineData(2, 2, false, false, false)]
    public void TheFieldStep_ShowsTheTapAreaOfTheRowStillToDo(int moneyLv, int filedLv, bool mask1, bool mask2, bool handMask)
    {
        Store(2, m => (m.MoneyLv, m.FiledLv) = (moneyLv, filedLv));
        // The guide step is set before opening, since the panel chooses its tap areas then, and is
        // put back to normal play before the assertions.
        Data.guidingManager!.GetGuidingModel().curGuideStep = GuidingStepType.ReverseStorage;

        var view = Open(2);
        Data.guidingManager.GetGuidingModel().curGuideStep = GuidingStepType.NormalGame;

        Assert.Equal([mask1, mask2, handMask], new[] { view.GuideMask1!.activeSelf, view.GuideMask2!.activeSelf, view.GuideHandMask!.activeSelf });
    }

    [Fact]
    public void TheFieldStepsTapAreas_SelectTheGuideItem_BuyIt_AndEndTheStepOnTheSecondField()
    {
        Data.guidingManager!.GetGuidingModel().curGuideStep = GuidingStepType.ReverseStorage;
        // Ground 2 back to one field, its second field item not bought yet.
        Users.GetUserModel().BuildingUpgradeItemMsgList.RemoveAll(m => m.Id == 202);
        Store(2, m => (m.MoneyLv, m.FiledLv) = (2, 1));
        var view = Open(2);
        Users.GetUserModel().coin = 1000;
        object? finished = null;
        var handler = App.Instance!.On(BuildingPanelView.FinishGuideStepEvent, (s, _) => finished = s);

        // The first tap area only selects the guide's item and the second buys it. The second
        // field ends the step, which reports the step as sender and closes the panel.
        view.OnGuideMaskClick();
        Assert.Equal(view.GuideItemId, view._selItemID);
        view.OnGuideMask2Click();
        shell.Host.RunFor(0.3f);
        handler.Cancel();

        Assert.Equal(2, Buildings.GetBuildingModelById(2)!.FiledLv);
        Assert.Equal(GuidingStepType.ReverseStorage, finished);
        Assert.False(view.GuideMask1!.activeSelf || view.GuideMask2!.activeSelf || view.GuideHandMask!.activeSelf);
        Assert.DoesNotContain(shell.Panels.openStack, p => p.GetComponent<BuildingPanelView>() is not null);
    }

    [Fact]
    public void TheUnlockGuidesHands_SelectTheStepsItem_BuyIt_ThenCloseAndOpenTheDialog()
    {
        var view = Open(3);
        Users.GetUserModel().coin = 1000;
        // Both events write to one list, so their order is checked as well: the tips are switched
        // off before the dialog starts.
        var raised = new List<string>();
        var tips = App.Instance!.On(BuildingPanelView.UnlockGuideTipsEvent, (s, _) => raised.Add("tips " + s));
        var dialog = App.Instance.On(Marvek.Progression.GuidingController.StartGuideDialog, (_, _) => raised.Add("dialog"));
        view.ShowUnlockGuide(true);
        int item = view.UnlockGuideItemId;
        Assert.Equal(view.taskIdList[4], item);

        // The guide uses hands 0 to 2, so 7 stands for an unknown one: it leaves no hand visible,
        // and the sequence can still be started from 0.
        view.OnUnlockGuideHandClick(7);
        Assert.All(view.UnlockGuideHand, h => Assert.False(h!.activeSelf));
        // The hands follow each other: 0 selects the item and shows 1, 1 buys it and shows 2, and
        // 2 closes the panel and leads to the dialog.
        view.OnUnlockGuideHandClick(0);
        Assert.Equal(item, view._selItemID);
        Assert.True(view.UnlockGuideHand[1]!.activeSelf);
        view.OnUnlockGuideHandClick(1);
        Assert.NotNull(Users.GetBuildingUpgradeItemMsg(item));
        Assert.True(view.UnlockGuideHand[2]!.activeSelf);
        view.OnUnlockGuideHandClick(2);
        shell.Host.RunFor(0.5f);
        tips.Cancel();
        dialog.Cancel();

        Assert.Equal(["tips False", "dialog"], raised);
        Assert.False(view.UnlockGuideMask!.activeSelf);
        Assert.True(view.isClosed);
    }

    /// <summary>
    /// Changes the stored model, writes it back and then lets the ground recalculate, in that
    /// order. Call it before Open, so the panel reads the new values.
    /// </summary>
    private static void Store(int id, Action<BuildingModel> change)
    {
        var stored = Buildings.GetBuildingModelById(id)!;
        change(stored);
        Buildings.SetCacheBuildingInfo(stored);
        Ground(id).UpdateModelAndAttribute();
    }

    /// <summary>
    /// Reads the expected price from the tables, so the tests follow a change of data. A missing
    /// row or number throws here.
    /// </summary>
    private static double Price(int consumeId, int lv) =>
        double.Parse(Tables.GetConsume(consumeId, lv)!.currencyNumber!, CultureInfo.InvariantCulture);

    private static Marvek.World.Building Ground(int id) => (Marvek.World.Building)Buildings.GetBuildingById(id)!;

    /// <summary>
    /// Single demands exactly one active cell for the item; switched-off cells are skipped because
    /// they may still carry an id.
    /// </summary>
    private static BuildingUpgradeItem Cell(BuildingPanelView view, int id) => view._itemList.Single(c => c.ItemId == id && c.sceneObject.activeSelf);

    private BuildingPanelView View() =>
        shell.Panels.openStack.Select(p => p.GetComponent<BuildingPanelView>()).Single(v => v is not null)!;

    private BuildingPanelView Open(int id)
    {
        var panel = shell.Open("Building")!;
        // Raised after the panel is open, because the panel takes its ground from the sender. The
        // 0.6 s that follow bring the slide-in to its end.
        App.Instance!.Trigger(GameEvent.OPEN_BUILDING_PANEL, Ground(id));
        shell.Host.RunFor(0.6f);
        return panel.GetComponent<BuildingPanelView>()!;
    }

    // What the panel tells the world, in order.
    private void Listen()
    {
        // The three delegates are kept in variables because the undo action has to remove the very
        // ones that were added.
        Action<GEventData?> select = d => heard.Add($"select {d!.intParameter} {d.objectReferenceParameter}");
        Action<GEventData?> add = d => heard.Add($"add {d!.intParameter} {d.objectReferenceParameter}");
        Action<GEventData?> up = d => heard.Add($"uplv {d!.intParameter} {d.objectReferenceParameter}");
        ListenerManager.Add(GEventType.BuildingUpgradeItemSelect, select);
        ListenerManager.Add(GEventType.BuildingUpgradeItemAdd, add);
        ListenerManager.Add(GEventType.BuildingUpgradeItemUpLv, up);
        var field = App.Instance!.On(GameEvent.ON_BUILDING_FILEDLEVELUP, (s, _) => heard.Add($"field {s}"));
        var levelnum = App.Instance.On(GameEvent.ON_BUILDING_LEVELNUM, (s, _) => heard.Add($"levelnum {s}"));
        subscriptions.Add(new Undo(() =>
        {
            ListenerManager.Remove(GEventType.BuildingUpgradeItemSelect, select);
            ListenerManager.Remove(GEventType.BuildingUpgradeItemAdd, add);
            ListenerManager.Remove(GEventType.BuildingUpgradeItemUpLv, up);
            field.Cancel();
            levelnum.Cancel();
        }));
    }

    // A real click at the middle of the object's rectangle, through the event system.
    private void Press(SceneObject target)
    {
        var centre = RectTransform.Of(target).WorldRect().center;
        // The rectangle's Y runs upwards and the click's downwards, so it is flipped: on a screen
        // 1000 high, a centre at 300 is clicked at 700.
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
        shell.Host.Step();
    }

    /// <summary>
    /// Wraps a clean-up action so that Dispose can run it like any other subscription.
    /// </summary>
    private sealed class Undo(Action undo) : IEventHandlerLike
    {
        public void Cancel() => undo();
    }
}
