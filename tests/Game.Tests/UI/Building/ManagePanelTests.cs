/*
 * Drives the management tab and the door and billboard panels inside a booted game. The
 * constructor boots it, turns the gold offers off and records chosen events in heard. A test then
 * adjusts the user record or the config tables, opens a panel through OpenManage, OpenPanel or
 * Widgets, clicks with Press, and checks the record, the widgets and the events. That set-up comes
 * before opening wherever the first display is under test. Views show state on opening or on
 * events, so a bare change to the record need not reach an open panel.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.UI;
using Marvek.UI.Building;
using Marvek.UI.Hub;
using Marvek.World;

namespace Marvek.Game.Tests.UI.Building;

/// <summary>
/// The hub's management tab and the entrance and billboard panels on the booted school with the tutorial
/// skipped. Buttons are pressed through the event system, as a player presses them.
/// </summary>
public sealed class ManagePanelTests : IDisposable
{
    /// <summary>
    /// The ids select the building rows whose upgrade prices the tests overwrite; the entrance's id
    /// is also part of its scene object's name, Building_18.
    /// </summary>
    private const int GateId = 18;
    private const int BillboardId = 15;

    private readonly BootedShell shell = new();
    /// <summary>
    /// Keeps the order of arrival, so a test can compare the whole sequence and thereby also rule
    /// out extra events.
    /// </summary>
    private readonly List<string> heard = new();

    public ManagePanelTests()
    {
        shell.Host.RunFor(1f);
        // No offer may bring gold unless a test makes one ready.
        Users.GetUserModel().goldExtraCount = 0;
        AdConfigHelper.SetEventIdList([]);
        var app = App.Instance!;
        // Listening begins after the first second has run, so events raised during start-up do not
        // land in heard. A bool sender is appended to the name, giving entries such as the
        // ":False" the billboard tutorial test looks for.
        foreach (string name in new[] { Config.APP_EVENT_CAR_LEVEL_UP, Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED, Config.APP_EVENT_DATA_USER_AD_BUILDING_LV_CHANGED,
                     GameEvent.ON_BUILDING_MONEYLEVELUP, GameEvent.EVENT_BTN_CLICK_SPINE, Config.APP_EVENT_SHOW_MESSAGE, GameEvent.GUIDE_HAND_EVENT })
        {
            app.On(name, (sender, _) => heard.Add(sender is bool flag ? name + ":" + flag : name));
        }
    }

    /// <summary>
    /// These accessors look the objects up on each use instead of caching them, so they follow the
    /// game booted for the current test.
    /// </summary>
    private static DataVO Data => DataVO.instance!;

    private static UserModelManager Users => Data.userModelManager!;

    private static ConfigDataManager Tables => Data.configDataManager!;

    private static UserModel Record => Users.GetUserModel();

    /// <summary>
    /// The query runs over the open stack when it is enumerated, so reading it after a click shows
    /// the panels open at that moment.
    /// </summary>
    private IEnumerable<string> OpenPanels => shell.Panels.openStack.Select(p => p.name);

    public void Dispose()
    {
        // The flag is static and outlives the shell; left set, it would put the next test inside
        // the close cool-down.
        AdConfigHelper.isCloseExtraGoldView = false;
        shell.Dispose();
    }

    [Fact]
    public void TheCarRecord_DividesThePercentWholly_TruncatesThePriceFactor_AndALevelUpChargesItAndPlays()
    {
        var car = Tables.GetBaseBuildingById(TotalManageMediator.CarBuildingId)!;
        // The factor 2.7 is cut to 2, so the price is 100 * 2 = 200. Untruncated it would be 270,
        // more than the balance of 250, and the button would be masked.
        car.moneyCId = 2.7f;
        Tables.GetConsume(car.consumeId, 1)!.currencyNumber = "100";
        Tables.GetBaseBuildingLvByCondition(car.moneyLvId, 1)!.typeValyue1 = "250";
        Record.carLv = 1;
        Record.coin = 250;

        var tab = OpenManage();
        var row = Tables.GetBaseCarInfoByLvid(1)!;
        Assert.Equal(200, tab.model!.consumeNum);
        // The percent of 250 appears as a whole multiplier, with no fraction left from the
        // division.
        Assert.Equal("x3", tab.totalProfit!.text);
        Assert.Equal("Lv.1", tab.carTextLevel!.text);
        Assert.Equal(Tables.GetLanguageById(row.nameId) + ":" + Tables.GetLanguageById(row.introductionId), tab.carIntroduction!.text);
        Assert.Equal(Util.ScientificCounting(200), tab.carLevelUpBtnTxt!.text);
        Assert.True(tab.carLevelUpBtnBtn!.interactable && !tab.carLevelBtnMask!.activeSelf);
        Assert.True(tab.caricon!.enabled, "the car's picture did not load");

        Press(tab.carLevelUpBtnBtn.sceneObject);

        Assert.Equal(50, Record.coin);
        Assert.Equal(2, Record.carLv);
        Assert.Equal(2, Prefs.GetInt(Config.CACHE_USER_CAR_LEVELT, 0));
        // Comparing the full list also shows that none of the other watched events, such as the
        // message box, was raised.
        Assert.Equal([Config.APP_EVENT_CAR_LEVEL_UP], heard);
        Assert.Equal(2, tab.model!.carLv);
        // The level-up plays in stages: the mask replaces the background at once, the animation
        // appears within 0.4 seconds, and 2.2 seconds later the background is back. Checking the
        // inactive spine first proves the delay.
        Assert.True(tab.maskCarUpgrade!.activeSelf && !tab.bg!.activeSelf && !tab.upGradeSpine!.sceneObject.activeSelf);
        shell.Host.RunFor(0.4f);
        Assert.True(tab.upGradeSpine.sceneObject.activeSelf);
        Assert.Equal(TotalManageView.UpgradeAnimation, tab.upGradeSpine.AnimationState!.GetCurrent(0)!.AnimationName);
        shell.Host.RunFor(2.2f);
        Assert.True(tab.bg.activeSelf && !tab.maskCarUpgrade.activeSelf);

        // A level-up whose price the balance no longer covers takes nothing and gives nothing.
        tab.dispatcher.Dispatch(TotalManageEvent.CAR_LEVELUP, new TotalManageModel { carLv = 2, maxLv = 20, consumeNum = 51 });
        // The balance is 50 and the price 51. The event is dispatched past the button, so the
        // handler itself has to check the balance and not rely on the button being disabled.
        Assert.Equal((50d, 2), (Record.coin, Record.carLv));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AtTheTopCarLevel_TheButtonSaysSo_AndStaysOff_AlsoAfterAGoldCredit()
    {
        Record.carLv = 20;
        // With this much gold the level is the one thing that can keep the button off.
        Record.coin = 1e12;

        var tab = OpenManage();
        Assert.Equal(Tables.GetLanguageById(TotalManageView.MaxLevelTextId), tab.carLevelUpBtnTxt!.text);
        Assert.False(tab.carLevelUpBtnBtn!.interactable);

        // A credit could wrongly switch the button back on, since the price test would pass. The
        // click that follows must therefore leave both the level and the credited balance as they
        // are.
        Users.AddGold(1000);
        Press(tab.carLevelUpBtnBtn.sceneObject);

        Assert.False(tab.carLevelUpBtnBtn.interactable);
        Assert.Equal(20, Record.carLv);
        Assert.Equal(1e12 + 1000, Record.coin);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void TheCarGuide_WaitsWhileTheTutorialDialogIsAStandIn_AndTheHandEventOnlyShowsTheHand()
    {
        Record.carLv = 1;
        var guide = GameControl.instance!.GuideController!;
        var tutorial = Data.guidingManager!;

        var tab = OpenManage();
        shell.Host.RunFor(0.5f);
        // Level 1 with the tab open for half a second is not enough to start the guide: no other
        // guide is running and its step still reads Finish.
        Assert.False(guide.IsOtherGuide);
        Assert.Equal(OtherTipType.Finish, guide.CurOtherGuideStep);

        App.Instance!.Trigger(GameEvent.OTHER_GUIDE_HAND_EVENT, (object)true);

        // The hand follows the flag carried by the event, and showing it must not mark the car
        // upgrade step as finished.
        Assert.True(tab.HandObj!.activeSelf);
        Assert.False(tutorial.JudgeFinishedOtherGuiding(OtherTipType.CarUpgrade));
        App.Instance.Trigger(GameEvent.OTHER_GUIDE_HAND_EVENT, (object)false);
        Assert.False(tab.HandObj.activeSelf);
    }

    [Fact]
    public void DraggingOverTheCarsPicture_TurnsTheShowCarBySidewaysSteps()
    {
        var turns = new List<object?>();
        App.Instance!.On(Config.APP_EVENT_CAR_ROTATE, (sender, _) => turns.Add(sender));
        var tab = OpenManage();
        var centre = RectTransform.Of(tab.caricon!.sceneObject).WorldRect().center;
        // The rectangle's height counts from the bottom and the pointer's from the top, so it is
        // turned over. Starting 40 to the left of the centre makes the 80 wide stroke end 40 to
        // its right.
        var from = new Vector2(centre.X - 40f, shell.Host.Engine.Screen.height - centre.Y);

        shell.Host.Drag(from, from + new Vector2(80f, 30f));

        Assert.NotEmpty(turns);
        Assert.All(turns, t => Assert.IsType<float>(t));
        // The upper bound is the sideways travel alone, so the 30 of vertical movement must not be
        // added to the turn.
        float total = turns.Sum(t => (float)t!);
        // The drag starts once the pointer has moved a little, so the steps add up to at most the whole travel.
        Assert.InRange(total, 40f, 80f);
    }

    /// <summary>
    /// The names are the keys that Widgets switches on. The first two are places on the management
    /// tab, the last two are panels of their own.
    /// </summary>
    public static TheoryData<string> UpgradeSites => ["hub entrance", "hub billboard", "Door", "Ad"];

    // A price with a fraction, paid from a balance equal to it: the level goes up, the gold goes to 0 exactly,
    // the next price shows and the mask then covers it.
    [Theory]
    [MemberData(nameof(UpgradeSites))]
    public void AnUpgradePaidWithExactlyItsPrice_RaisesTheStoredLevel_LeavesNoGold_AndShowsTheNextPriceUnderTheMask(string site)
    {
        // Two places share each level: the tab's entrance and the door panel raise doorLv, the two
        // billboard places raise adBuildingLv.
        bool gate = site is "hub entrance" or "Door";
        var building = Tables.GetBaseBuildingById(gate ? GateId : BillboardId)!;
        int level = gate ? Record.doorLv : Record.adBuildingLv;
        // 250.5 has an exact binary form, so price and balance are truly equal and the subtraction
        // leaves exactly 0.
        Tables.GetConsume(building.fieldCId, level)!.currencyNumber = "250.5";
        Record.coin = 250.5;

        // Widgets opens the panel, so the price and the balance have to be set before this call.
        var (button, price, mask) = Widgets(site);
        Assert.Equal(Util.ScientificCounting(250.5), price.text);
        Assert.False(mask.activeSelf);
        Press(button);

        Assert.Equal(0, Record.coin);
        Assert.Equal(level + 1, gate ? Record.doorLv : Record.adBuildingLv);
        Assert.Equal(level + 1, Prefs.GetInt(gate ? Config.CACHE_USER_DOOR_LV : Config.CACHE_USER_AD_BUILDING_LV, 0));
        string levelEvent = gate ? Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED : Config.APP_EVENT_DATA_USER_AD_BUILDING_LV_CHANGED;
        // The places announce the same upgrade differently: the tab's entrance raises the level
        // event alone, the door panel adds two more, and both billboard places add the click
        // animation event. The order within each list is checked as well.
        string[] expected = site switch
        {
            "hub entrance" => [levelEvent],
            "Door" => [levelEvent, GameEvent.ON_BUILDING_MONEYLEVELUP, GameEvent.EVENT_BTN_CLICK_SPINE],
            _ => [levelEvent, GameEvent.EVENT_BTN_CLICK_SPINE],
        };
        Assert.Equal(expected, heard);
        // Asked after the upgrade, the cost is that of the next level, which the empty balance
        // cannot cover, hence the mask.
        double next = gate ? Users.GetDoorUpgradeCostByDoorLv() : Users.GetAdUpgradeCostByAdBuildingLv();
        Assert.Equal(Util.ScientificCounting(next), price.text);
        Assert.True(mask.activeSelf);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void TheHubsEntrance_CountsThePublicityStudents_TheDoorPanelDoesNot_AndTheirRateSuffixesDiffer()
    {
        Record.publicityState = 2;
        int bonus = Users.GetPublicityBonusRolesNum();
        // With a bonus of 0 both panels would show the same capacity and the test would pass
        // without proving anything.
        Assert.True(bonus > 0, "the running publicity offer brings no students, so the difference is not shown");
        int capacity = Users.GetCustomCountByDoorLv();

        // Students come and go meanwhile, so only the capacity after the slash is compared.
        var tab = OpenManage();
        Assert.Equal(Number(capacity + bonus), tab.customCount!.text.Split('/')[1]);
        Assert.Equal(Users.GetTotalRoleCreatingSpeed() + Tables.GetLanguageById(TotalManageView.StudentRateTextId), tab.adCustomCount!.text);
        Assert.Equal(1f, tab.adCustomProgress!.fillAmount);
        // The cast to float comes before the division; whole number division would give 0 at each
        // level below the top.
        Assert.Equal(Users.GetDoorLv() / (float)Users.GetDoorMaxLv(), tab.levelProgress!.fillAmount, 4);

        var door = OpenPanel<DoorView>("Door");
        Assert.Equal(Number(capacity), door.customCount!.text.Split('/')[1]);
        var ad = OpenPanel<AdView>("Ad");
        Assert.Equal(Users.GetTotalRoleCreatingSpeed() + Tables.GetLanguageById(AdView.StudentRateTextId), ad.customCount!.text);
    }

    [Fact]
    public void AtTheTopLevels_ThePriceButtonsHide_AndTheLevelBarsAreFull()
    {
        // Both levels are raised before anything opens, so the views meet the top level on their
        // first display, where level / maximum is 1 and there is no next price to show.
        Record.doorLv = Users.GetDoorMaxLv();
        Record.adBuildingLv = Users.GetAdBuildingMaxLv();

        var tab = OpenManage();
        Assert.False(tab.btnCost!.activeSelf || tab.adBtnCost!.activeSelf);
        Assert.Equal(1f, tab.levelProgress!.fillAmount);
        Assert.Equal(1f, tab.adLevelProgress!.fillAmount);
        Assert.False(OpenPanel<DoorView>("Door").btnCost!.activeSelf);
        Assert.False(OpenPanel<AdView>("Ad").btnCost!.activeSelf);
        Assert.Empty(shell.Errors);
    }

    // Short of gold with only the investment ready: the hub's entrance and the billboard panel stay
    // pressable, the door panel does not; the entrance shows the message box, the billboards open "Invest".
    [Theory]
    [InlineData("hub entrance", false, "message")]
    [InlineData("hub billboard", false, "Invest")]
    [InlineData("Ad", false, "Invest")]
    [InlineData("Door", true, "nothing")]
    public void ShortOfGold_WithOnlyTheInvestmentReady_EachButtonTakesItsOwnRoad(string site, bool masked, string road)
    {
        // The constructor left goldExtraCount at 0, so the day-old investment time and the filled
        // event list make the investment the one offer that is ready.
        Record.coin = 1;
        Record.lastInvestTime = AdConfigHelper.Clock().AddDays(-1);
        AdConfigHelper.SetEventIdList([2]);
        int door = Record.doorLv;
        int ad = Record.adBuildingLv;

        var (button, _, mask) = Widgets(site);
        Assert.Equal(masked, mask.activeSelf);
        // The player taps where the button is, so a mask takes the tap when it shows.
        Press(masked ? mask : button);

        // Each road is tested in both directions: the message row also requires that no Invest
        // panel opened, and the "nothing" row requires both to be absent.
        Assert.Equal(road == "message", heard.Contains(Config.APP_EVENT_SHOW_MESSAGE));
        Assert.Equal(road == "Invest", OpenPanels.Any(p => p.Contains("Invest", StringComparison.Ordinal)));
        // Whatever the road, being short must neither charge the remaining coin nor raise a level.
        Assert.Equal((1d, door, ad), (Record.coin, Record.doorLv, Record.adBuildingLv));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheDoorPanel_ShortOfGoldWithTheGoldExtraReady_KeepsItsMask_WhoseTapOpensTheOfferOutsideTheCloseCoolDown(bool closedJustNow, bool opens)
    {
        Record.coin = 1;
        Record.goldExtraCount = 3;
        Record.lastGoldExtraTime = AdConfigHelper.Clock().AddHours(-1);
        AdConfigHelper.isCloseExtraGoldView = closedJustNow;
        // The close time is set to now in both rows, so the flag alone decides whether the
        // cool-down applies.
        AdConfigHelper.lastCloseTime = AdConfigHelper.Clock();

        var door = OpenPanel<DoorView>("Door");
        // The mask shows in both rows, as the ready offer does not lift it on this panel; the rows
        // differ only in what a tap on it does.
        Assert.True(door.btnMask!.activeSelf);
        Press(door.btnMask);

        Assert.Equal(opens, OpenPanels.Any(p => p.Contains("GoldExtra", StringComparison.Ordinal)));
        Assert.Equal(1, Record.coin);
    }

    [Fact]
    public void TheBillboardPanel_DuringTheTutorialsBillboardStep_PointsAtItsPrice_AndTheFirstUpgradeEndsTheStep()
    {
        var tutorial = Data.guidingManager!.GetGuidingModel();
        // The step is set and DoGuiding run before the panel opens, so the panel meets the
        // tutorial already at its billboard step. The large balance makes sure the one click can
        // pay.
        tutorial.curGuideStep = GuidingStepType.Billboard;
        GameControl.instance!.GuideController!.DoGuiding();
        Record.adBuildingLv = 1;
        Record.coin = 1e9;

        var ad = OpenPanel<AdView>("Ad");
        Assert.True(ad.GuideHand!.activeSelf && ad.GuideHandMask!.activeSelf);
        // Opening the panel also sends the general hand event with False, while the panel's own
        // hand is shown.
        Assert.Contains(GameEvent.GUIDE_HAND_EVENT + ":False", heard);
        Press(RectTransform.Of(ad.btnCost!).transform.Find("Button")!.sceneObject);

        Assert.Equal(2, Record.adBuildingLv);
        Assert.Equal(GuidingStepType.TaskHand, tutorial.curGuideStep);
        Assert.False(ad.GuideHand.activeSelf || ad.GuideHandMask.activeSelf);
        // The match is by substring, so any open panel with "Ad" in its name would fail this, not
        // just the billboard panel.
        Assert.DoesNotContain(OpenPanels, p => p.Contains("Ad", StringComparison.Ordinal));
        Assert.True(MotionCamera.instance!.GuidingStep);
        // The missing marker is reported as a warning and the tutorial carries on, which is why a
        // warning is expected here while the error list must stay empty.
        Assert.Contains(shell.Warnings, w => w.Contains("tutorial marker", StringComparison.Ordinal));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void ThePublicityBoost_RefreshesTheOpenBillboardPanelsStudentFigure()
    {
        var ad = OpenPanel<AdView>("Ad");
        // The old text is read before the record changes; comparing against it proves that the
        // event caused a visible refresh and that the boost really changes the figure.
        string before = ad.customCount!.text;
        Record.publicityState = 2;

        App.Instance!.Trigger(Config.EVENT_REFRESH_PUBLICITY);

        Assert.NotEqual(before, ad.customCount.text);
        Assert.Equal(Users.GetTotalRoleCreatingSpeed() + Tables.GetLanguageById(AdView.StudentRateTextId), ad.customCount.text);
    }

    [Theory]
    [InlineData("Building_18", "Door")]
    [InlineData("billboards", "Ad")]
    public void ATapOnTheEntranceOrTheBillboard_InTheSchool_OpensItsPanel(string objectName, string panel)
    {
        var target = Find(GameControl.instance!.BuildingNode!, objectName)!;
        var camera = MotionCamera.instance!;
        // The camera needs time to travel, so three seconds pass before the target's position on
        // the screen is computed; a point taken earlier would be out of date by the click.
        camera.LookAtTarget(target.transform, null);
        shell.Host.RunFor(3f);
        // The middle of the collider is used because the tap has to hit the collider, and an
        // object's own position may lie outside it.
        var point = target.GetComponentInChildren<Engine.Physics.Collider>()!.bounds.center;
        var screen = camera.mainCamera!.WorldToScreenPoint(point);

        shell.Host.Click(new Vector2(screen.X, screen.Y));
        shell.Host.RunFor(0.5f);

        Assert.Contains(OpenPanels, p => p.Contains(panel, StringComparison.Ordinal));
        Assert.Empty(shell.Errors);
    }

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Searches depth first, starting with the given node itself, and returns the first match in
    /// child order, so with duplicate names the earlier branch wins. The result is null when
    /// nothing matches.
    /// </summary>
    private static SceneObject? Find(Transform t, string name)
    {
        if (t.sceneObject.name == name)
        {
            return t.sceneObject;
        }

        for (int i = 0; i < t.childCount; i++)
        {
            if (Find(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // The spend button, its price and its mask at the named place.
    private (SceneObject Button, Text Price, SceneObject Mask) Widgets(string site)
    {
        // The default branch serves "Ad", so a misspelt site name would quietly test the billboard
        // panel instead of failing.
        switch (site)
        {
            case "hub entrance":
                var tab = OpenManage();
                return (ButtonOf(tab.btnCost!), tab.costNum!, tab.btnMask!);
            case "hub billboard":
                var hub = OpenManage();
                return (ButtonOf(hub.adBtnCost!), hub.adCostNum!, hub.adBtnMask!);
            case "Door":
                var door = OpenPanel<DoorView>("Door");
                return (ButtonOf(door.btnCost!), door.costNum!, door.btnMask!);
            default:
                var ad = OpenPanel<AdView>("Ad");
                return (ButtonOf(ad.btnCost!), ad.costNum!, ad.btnMask!);
        }
    }

    /// <summary>
    /// The price object is only the container that is shown or hidden; the clickable part is its
    /// direct child named "Button".
    /// </summary>
    private static SceneObject ButtonOf(SceneObject price) => price.transform.Find("Button")!.sceneObject;

    private TotalManageView OpenManage()
    {
        // The tab's view is looked up only after its toggle has been opened and half a second has
        // run, so that the switch has time to take effect.
        var hub = shell.Open("GlobalPanel")!.GetComponentInChildren<GlobalPanelView>()!;
        shell.Host.RunFor(0.5f);
        hub.OpenToggle(2);
        shell.Host.RunFor(0.5f);
        return hub.GetComponentInChildren<TotalManageView>()!;
    }

    private TView OpenPanel<TView>(string name)
        where TView : PanelView
    {
        // TView must be the view that lives in the named panel, since it is searched for among
        // that panel's children.
        var panel = shell.Open(name)!;
        shell.Host.RunFor(0.5f);
        return panel.GetComponentInChildren<TView>()!;
    }

    // A real click at the middle of the object's rectangle, through the event system.
    private void Press(SceneObject target)
    {
        // The click goes to a point on the screen, not to the object, so whatever lies on top
        // there receives it. The height is turned over as in the drag test, and the extra step
        // gives the game a frame to react before the caller checks the result.
        var centre = RectTransform.Of(target).WorldRect().center;
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
        shell.Host.Step();
    }
}
