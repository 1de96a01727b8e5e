/*
 * Checks that what the hall's panel shows, charges and stores agrees with the data behind it. A
 * test first arranges coaches, prices or levels through the managers reached by the static
 * DataVO.instance, then opens the panel with OpenGround or OpenCoachTab, acts on it, and reads
 * both the view and the managers. Price rows and stored levels are edited before the panel opens;
 * balances are often set afterwards, so the press has to judge them itself. xUnit builds a new
 * instance for each case, so the shell is booted and disposed once per case, and tips collects
 * only that case's messages.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Game.Tests.Services;
using Marvek.Model;
using Marvek.Progression;
using Marvek.UI;
using Marvek.UI.Building;
using Marvek.World;
using Ground = Marvek.World.Building;

namespace Marvek.Game.Tests.UI.Building;

/// <summary>
/// The building panel's coach tab, task strip and level rows on the booted school with the tutorial skipped,
/// opened on the enrolment hall as a ground tap opens it. Buttons are pressed through the event system.
/// </summary>
public sealed class BuildingPanelTabsTests : IDisposable
{
    /// <summary>
    /// The ground id that the coach is settled on and the panel is opened for.
    /// </summary>
    private const int Hall = 3;
    private const int Coach = 301;

    /// <summary>
    /// Booted by the field initialiser, so the managers behind Data exist before the constructor
    /// body touches them.
    /// </summary>
    private readonly BootedShell shell = new();
    private readonly List<string> tips = new();

    public BuildingPanelTabsTests()
    {
        shell.Host.RunFor(1f);
        // With no extra-gold offer left, a short balance ends in a tip that OnTip records.
        Users.GetUserModel().goldExtraCount = 0;
        AdConfigHelper.SetEventIdList([]);
        ListenerManager.Add(GEventType.ShowTips, OnTip);
    }

    /// <summary>
    /// The static properties look the managers up again on each use, so they follow whichever shell
    /// is booted at the moment.
    /// </summary>
    private static DataVO Data => DataVO.instance!;

    private static UserModelManager Users => Data.userModelManager!;

    private static ExpertModelManager Experts => Data.expertModelManager!;

    private static ConfigDataManager Tables => Data.configDataManager!;

    public void Dispose()
    {
        // ListenerManager is static, so a listener left behind would outlive this instance. Remove
        // finds it because two delegates made from the same method and object are equal.
        ListenerManager.Remove(GEventType.ShowTips, OnTip);
        shell.Dispose();
    }

    //          level  star   face
    [Theory]
    [InlineData(10, 1, CoachTabFace.StarUp)]
    [InlineData(11, 2, CoachTabFace.LevelUp)]
    [InlineData(50, 5, CoachTabFace.Max)]
    public void TheCoachTab_ShowsTheSettledCoach_WithTheButtonOfHisLevelAndStars(int level, int star, CoachTabFace face)
    {
        // Level 10 is the cap of one star, so that coach is offered a star; at level 11 with two
        // stars he can be levelled; at 50 with five stars only the tick is left.
        SettleCoach(level, star);
        var view = OpenCoachTab();

        Assert.True(view.ExportNormalObj!.activeSelf && !view.ExportNullObj!.activeSelf);
        Assert.Equal("Coach Wang", view.ExportNameText!.text);
        Assert.Equal("Lv." + level, view.ExportLvText!.text);
        // The first star images are lit and the rest are dim: two stars give two lit sprites
        // followed by three dim ones.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => k < star ? "textures/ui/expertPanel/star" : "textures/ui/expertPanel/star_n_1"),
            view.ExportStartList.Select(s => s.sprite));
        // The three checks together demand that just the control of the expected face is visible,
        // since the other two are compared with false.
        Assert.Equal(face == CoachTabFace.StarUp, view.ExpertAddStarBtnObj!.activeSelf && view.ExportFNumObj!.activeSelf);
        Assert.Equal(face == CoachTabFace.LevelUp, view.ExpertUpLvBtnObj!.activeSelf);
        Assert.Equal(face == CoachTabFace.Max, view.ExpertGouObj!.activeSelf);
        Assert.NotEmpty(view.ExportBuffText!.text);
        Assert.Empty(shell.Errors);
    }

    // The price rows of coach levels are in gold; the tab takes the currency the row names.
    //          currency   enough
    [Theory]
    [InlineData("1", true)]
    [InlineData("1", false)]
    [InlineData("2", true)]
    [InlineData("2", false)]
    public void LevellingTheCoach_PaysTheRowsCurrency_OrSaysWhatIsShortAndChangesNothing(string currency, bool enough)
    {
        SettleCoach(3, 1);
        // The row is looked up by the level being left: row 3 holds the price of going from 3 to
        // 4. It is edited before the tab opens, so the tab reads the changed currency.
        var row = Tables.GetConsume(Tables.GetRoleById(Coach)!.levelConsumeId, 3)!;
        row.currencyType = currency;
        double price = double.Parse(row.currencyNumber!, System.Globalization.CultureInfo.InvariantCulture);
        bool gold = currency == "1";
        var view = OpenCoachTab();
        Assert.Equal(Util.ScientificCounting(price), view.ExpertUpLvCostText!.text);
        // The paying currency gets the price plus 5 or minus 1, while the other gets a fixed
        // amount. A charge to the wrong currency would therefore show in one of the two balance
        // checks below.
        Users.GetUserModel().coin = gold ? price + (enough ? 5 : -1) : 1_000_000;
        Users.GetUserModel().diamond = gold ? 40 : (int)price + (enough ? 5 : -1);
        double coinBefore = Users.GetUserModel().coin;
        int diamondsBefore = Users.GetUserModel().diamond;

        Press(view.ExpertUpLvBtnObj!);

        Assert.Equal(enough ? 4 : 3, Experts.GetModelById(Coach)!.level);
        Assert.Equal(coinBefore - (gold && enough ? price : 0), Users.GetUserModel().coin);
        Assert.Equal(diamondsBefore - (!gold && enough ? (int)price : 0), Users.GetUserModel().diamond);
        Assert.Equal(enough ? [] : [gold ? "Not enough gold" : "Not enough diamonds"], tips);
        // The level-up report belongs to a completed purchase, so a refused one must leave no such
        // line.
        var reports = AnalyticsLine.Read(shell.Host.Engine).Where(l => l.Event == "coach_levelup").ToList();
        Assert.Equal(enough ? 1 : 0, reports.Count);
        Assert.Equal(enough ? "Lv.4" : "Lv.3", view.ExportLvText!.text);
        Assert.Empty(shell.Errors);
    }

    /// <summary>
    /// A price that can't be parsed is shown as "--" and disables the button. The large balance
    /// rules out a lack of gold as the reason for the refusal.
    /// </summary>
    [Fact]
    public void ALevelPriceThatIsNotANumber_LeavesTheButtonUnpressable_AndChargesNothing()
    {
        SettleCoach(3, 1);
        Tables.GetConsume(Tables.GetRoleById(Coach)!.levelConsumeId, 3)!.currencyNumber = "lots";
        var view = OpenCoachTab();
        Users.GetUserModel().coin = 1_000_000;

        Assert.False(view.ExpertUpLvBtnObj!.GetComponent<Button>()!.interactable);
        // The click goes through the event system, which does not hand it to a button that isn't
        // interactable, so level and gold must stay as they were.
        Press(view.ExpertUpLvBtnObj);

        Assert.Equal(3, Experts.GetModelById(Coach)!.level);
        Assert.Equal(1_000_000, Users.GetUserModel().coin);
        Assert.Equal("--", view.ExpertUpLvCostText!.text);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void StarringTheCoachAtHisCap_TakesTheFragments_OrSaysTheyAreShort(int fragments, bool enough)
    {
        // One star at level 10 puts the coach at his cap, which is what brings up the star button.
        // The star costs 10 fragments: 10 leave none and give a second star, 9 are kept and give
        // the tip.
        SettleCoach(10, 1);
        Experts.AddFragmentNum(Coach, fragments);
        var view = OpenCoachTab();
        Assert.Equal("/10", view.ExprotFNeedNumText!.text);

        Press(view.ExpertAddStarBtnObj!);

        var coach = Experts.GetModelById(Coach)!;
        Assert.Equal(enough ? 2 : 1, coach.startlevel);
        Assert.Equal(enough ? 0 : fragments, coach.fragmentNum);
        Assert.Equal(enough ? [] : ["Not enough fragments"], tips);
        // Two stars at level 10: the next levels are bought again.
        Assert.Equal(enough, view.ExpertUpLvBtnObj!.activeSelf);
        Assert.Empty(shell.Errors);
    }

    [Theory]
    [InlineData(false, "ExpertPanel")]
    [InlineData(true, "Expert")]
    public void TheCoachButtonOfAGroundWithoutCoach_RecruitsWithNoneOwned_ElsePicksOneForTheGround(bool ownsCoach, string panel)
    {
        if (ownsCoach)
        {
            // The coach is owned but not settled, so the hall still counts as having none and its
            // button offers a choice instead of recruiting.
            Experts.AddExpert(Coach);
        }

        // Stays null unless the event is raised. With no coach owned the cast below then gives
        // null, which matches the expected missing ground id.
        object? request = null;
        var handle = App.Instance!.On(GameEvent.OPEN_EXPERTVIEW, (sender, _) => request = sender);
        var view = OpenCoachTab();
        Assert.True(view.ExportNullObj!.activeSelf && !view.ExportNormalObj!.activeSelf);

        // The button is reached from its label, two parents up, so a change in that part of the
        // layout breaks this line.
        Press(view.ExpertAssignText!.transform.parent!.parent!.sceneObject);
        handle.Cancel();

        Assert.Contains(shell.Panels.openStack, p => p.name == panel + "View");
        Assert.Equal(ownsCoach ? Hall : (int?)null, (request as ExpertViewEventModel)?.ownerBuildingId);
    }

    [Fact]
    public void ClaimingACompleteTask_ClaimsItOnce_AndTheStripMovesOnToTheNextTask()
    {
        var tasks = Data.achievementModelManager!;
        var view = OpenGround();
        // The first task asks for the hall's first item: buying it completes the task, and the strip follows.
        Users.GetUserModel().coin = 10_000;
        Press(view.BuyButton!.sceneObject);
        shell.Host.RunFor(0.5f);
        // Kept before the claim, because b_taskmodel points to the next task once the strip has
        // moved on.
        var first = view.b_taskmodel!;
        Assert.True(first.isComplete);
        var claims = new List<object?>();
        var handle = App.Instance!.On(GameEvent.ACHIEVEMENT_COMPLETE, (sender, _) => claims.Add(sender));

        // The second press comes before the strip has had its three seconds to move on, so it
        // meets the same task; the single entry in claims shows that it is not claimed twice.
        PressTaskIcon(view);
        PressTaskIcon(view);
        handle.Cancel();
        shell.Host.RunFor(3f);

        Assert.Equal([first], claims);
        Assert.Equal([first.baseModel.primaryKeyId], tasks.GetFinishedMainTasks());
        Assert.NotEqual(first.baseModel.primaryKeyId, view.b_taskmodel!.baseModel.primaryKeyId);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void WithNoMainTaskLeft_TheStripShowsTheLastClaimedOne_AndATapClaimsNothing()
    {
        var tasks = Data.achievementModelManager!;
        var chain = Tables.GetMainTask();
        foreach (var task in chain)
        {
            // The ids are written straight into the cached list of finished tasks. Init must run
            // afterwards so that the manager picks them up, and the panel is opened only then.
            TaskIdList.Append(AchievementModelManager.CACHE_FINISHED_KEY, task.primaryKeyId);
        }

        tasks.Init();
        var claims = new List<object?>();
        var handle = App.Instance!.On(GameEvent.ACHIEVEMENT_COMPLETE, (sender, _) => claims.Add(sender));
        var view = OpenGround();
        Assert.True(view.b_taskmodel is { isFull: true, isComplete: true });
        Assert.Equal(chain[^1].primaryKeyId, view.b_taskmodel.baseModel.primaryKeyId);
        // Read just before the tap, so a reward paid without a claim event would also be noticed.
        double coin = Users.GetUserModel().coin;

        PressTaskIcon(view);
        handle.Cancel();

        Assert.Empty(claims);
        Assert.Equal(coin, Users.GetUserModel().coin);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AFocusFromTheMainStrip_SelectsTheItem_AndScrollsTheGridToItsRow()
    {
        var view = OpenGround();
        int sixth = view.taskIdList[5];

        // The event carries the item id as its integer and the target number as its object; both
        // must arrive in taskFocus.
        ListenerManager.Trigger(GEventType.BuildingItemFocuse, new GEventData { intParameter = sixth, objectReferenceParameter = 2 });

        Assert.Equal(sixth, view._selItemID);
        // Index 5 is the sixth item. The expected position comes from the same helper the main
        // strip offers, compared to four decimals.
        Assert.Equal(MainTaskStrip.FocusScrollY(5, view.taskIdList.Count), view.scrollContent!.normalizedPosition.Y, 4);
        Assert.Equal((sixth, 2), (view.taskFocus.currentId, view.taskFocus.targetNum));
    }

    [Fact]
    public void AHeldLevelButton_RepeatsEveryTenthOfASecondAfterSixTenths_AndStopsWhenLetGo()
    {
        var view = OpenGround();
        var (cell, button) = ShownRow(view);
        int steps = 0;
        cell.model = view.dataList[1];
        // The callback is replaced by a counter, so holding the button counts steps without buying
        // levels.
        cell.OnBtnGoAction = (_, _, _) => steps++;
        var point = ScreenPoint(button);

        // Held: nothing for 0.6 s, then a step every 0.1 s (checked halfway between steps).
        shell.Host.PointerDown(point);
        Step(0.65f);
        Assert.Equal(0, steps);
        Step(0.1f);
        Assert.Equal(1, steps);
        // After 1.25 s in all, the steps at 0.7, 0.8, 0.9, 1.0, 1.1 and 1.2 s have run, which
        // makes six.
        Step(0.5f);
        Assert.Equal(6, steps);
        shell.Host.PointerUp(point);
        Step(0.5f);

        // Letting go is a click too: one more step, then nothing.
        Assert.Equal(7, steps);
        Assert.False(cell.isdoubleTouch);
    }

    [Fact]
    public void TheHoldTip_ShowsOnTheThirdTap_AndNotAgainUntilTheCountIsReset()
    {
        var view = OpenGround();
        var (cell, button) = ShownRow(view);
        cell.longPressTipsShowCount = 3;
        var shown = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            Press(button);
            shown.Add(cell.longPressTips!.activeSelf);
            // Three seconds let the tip of the third tap disappear, so the fourth reads false
            // because no new tip came up.
            Step(3f);
        }

        // The count starts again from zero: of the next three taps the first two show nothing and
        // the third brings the tip back.
        cell.ResetClickCount();
        for (int i = 0; i < 3; i++)
        {
            Press(button);
            shown.Add(cell.longPressTips!.activeSelf);
        }

        Assert.Equal([false, false, true, false, false, false, false, true], shown);
    }

    // Coach 301 brings a cut of money-level prices from level 11 on: 300 + 40 per level above the first, in 1/10000.
    //          coach level  shown price
    [Theory]
    [InlineData(0, 1000.0)]
    [InlineData(11, 930.0)]
    public void TheMoneyRowsPrice_IsCutByTheGroundsCoach_AndTheRowShowsFullAtItsTop(int coachLevel, double price)
    {
        if (coachLevel > 0)
        {
            // At level 11 the cut is 300 + 40 × 10 = 700 in 1/10000, or 7 %, so a price of 1000
            // becomes 930. Without a coach it stays 1000.
            SettleCoach(coachLevel, 2);
        }

        var view = OpenGround();
        var (cell, _) = ShownRow(view);
        cell.model = view.dataList[1];
        cell.consume = new lo.Consume { currencyNumber = "1000" };
        // With no gold the button must still be visible below the top level, but masked and not
        // interactable.
        Users.GetUserModel().coin = 0;

        cell.SetBtnEnable(10, 3);
        Assert.Equal(price, cell.deductionMoney, 6);
        Assert.Equal(Util.ScientificCounting(price), cell.btnTxt!.text);
        Assert.True(cell.btn!.sceneObject.activeSelf && !cell.btn.interactable && cell.Btnmask!.activeSelf);

        cell.SetBtnEnable(10, 10);
        Assert.True(cell.fullImg!.sceneObject.activeSelf && !cell.btn.sceneObject.activeSelf);
        Assert.Empty(cell.btnTxt.text);
    }

    // The hall's stages start at money levels 1, 10 and 20; its stage tips come at 5 and 15. 0: its top level.
    //          from  tip                                                stage
    [Theory]
    [InlineData(1, null, false)]
    [InlineData(4, "5 more levels until the ground gets a new look", false)]
    [InlineData(9, null, true)]
    [InlineData(0, null, false)]
    public void AMoneyLevel_IsPaidAndStored_WithItsStageTipAndAnimation_ButAtTheTopNothingIsCharged(int from, string? tip, bool stage)
    {
        var buildings = Data.buildingManager!;
        var ground = (Ground)buildings.GetBuildingById(Hall)!;
        var stored = buildings.GetBuildingModelById(Hall)!;
        bool atTop = from == 0;
        stored.MoneyLv = atTop ? ground.Attribute![BuildingAttributeType.MAX_LEVEL] : from;
        // The level is written to the store first, the ground then recalculates from it, and the
        // panel opens last; another order would show or use the old level.
        buildings.SetCacheBuildingInfo(stored);
        ground.UpdateModelAndAttribute();
        var view = OpenGround();
        Users.GetUserModel().coin = 1000;
        int raised = 0;
        var handle = App.Instance!.On(GameEvent.ON_BUILDING_MONEYLEVELUP, (_, _) => raised++);

        // Calls the mediator directly with a price of 300, past the row and its button. 1000 gold
        // becomes 700, except at the top, where the level is refused and the gold kept.
        view.GetComponent<BuildingPanelMediator>()!.AddMoneyLv(view.dataList[1], 300, null);
        handle.Cancel();

        Assert.Equal(atTop ? stored.MoneyLv : from + 1, buildings.GetBuildingModelById(Hall)!.MoneyLv);
        Assert.Equal(atTop ? 1000 : 700, Users.GetUserModel().coin);
        Assert.Equal(atTop ? 0 : 1, raised);
        Assert.Equal(tip is not null, view.NewBuildingTips!.activeSelf);
        // Where no tip is expected the text is compared with itself, so only its visibility
        // matters. From 4 the ground reaches 5, five levels short of the stage at 10; from 9 it
        // enters that stage.
        Assert.Equal(tip ?? view.NewBuildingText!.text, view.NewBuildingText!.text);
        Assert.Equal(stage, view.BuildingStageSpine!.sceneObject.activeSelf);
        Assert.Empty(shell.Errors);
    }

    /// <summary>
    /// A tip without data or text is recorded as an empty string, so it still counts against a test
    /// that expects none.
    /// </summary>
    private void OnTip(GEventData? data) => tips.Add(data?.stringParameter ?? string.Empty);

    /// <summary>
    /// Must run before the panel opens and before the action under test, because it ends by
    /// emptying the error list.
    /// </summary>
    private void SettleCoach(int level, int star)
    {
        Experts.AddExpert(Coach);
        // A new coach starts at level 1 with one star, so both loops begin at 1. Levels come
        // before stars, so a coach wanted at level 11 with two stars gets there while he still has
        // one.
        for (int i = 1; i < level; i++)
        {
            Experts.AddLevel(Coach);
        }

        for (int i = 1; i < star; i++)
        {
            Experts.AddStar(Coach);
        }

        Experts.SetExpertToBuilding(Coach, Hall);
        shell.Host.RunFor(0.5f);
        // Settling the coach also sends his figure to the ground, which is the world's business here.
        shell.Errors.Clear();
    }

    private BuildingPanelView OpenGround()
    {
        var panel = shell.Open(BuildingPanelView.PanelName)!;
        // The panel has to be open before the event is raised, since it learns from the event's
        // sender which ground to show. The second that follows covers the slide-in.
        App.Instance!.Trigger(GameEvent.OPEN_BUILDING_PANEL, Data.buildingManager!.GetBuildingById(Hall)!);
        shell.Host.RunFor(1f);
        return panel.GetComponent<BuildingPanelView>()!;
    }

    private BuildingPanelView OpenCoachTab()
    {
        var view = OpenGround();
        Press(view.ExpertBtnObj!);
        return view;
    }

    private void PressTaskIcon(BuildingPanelView view) => Press(view.b_taskProgressObj!.transform.Find("TaskIcon")!.sceneObject);

    // A level row shown on the canvas for the test: the layout keeps them hidden.
    private (BuildingLevelCell Cell, SceneObject Button) ShownRow(BuildingPanelView view)
    {
        var cell = view.Cells[1];
        cell.sceneObject.SetActive(true);
        // Keeps the world position while moving the row under the page. As last sibling it lies on
        // top of the others, so clicks at its centre reach it.
        cell.transform.SetParent(view.panel1!.transform, true);
        cell.transform.SetAsLastSibling();
        shell.Host.Step();
        return (cell, cell.btn!.sceneObject);
    }

    private void Step(float seconds) => shell.Host.RunFor(seconds);

    private Vector2 ScreenPoint(SceneObject target)
    {
        var centre = RectTransform.Of(target).WorldRect().center;
        // The rectangle is measured upwards and the pointer downwards, so Y is flipped: a centre
        // at 100 on a screen 1000 high is pressed at 900.
        return new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y);
    }

    // A real click at the middle of the object's rectangle, through the event system.
    private void Press(SceneObject target)
    {
        shell.Host.Click(ScreenPoint(target));
        shell.Host.Step();
    }
}
