/*
 * Exercises the main screen of a fully booted game by raising app events, calling view methods or
 * clicking real screen points, then reading the view's fields, the user and task models and the
 * list of open panels. Each test has its own shell: the constructor finds the view, lets the boot
 * settle, switches the school scene off and pins the model clock, and Dispose resets the clock
 * before closing the shell. Two times run side by side: the host's RunFor moves animations and
 * timers, while the model clock stands at the `now` field until a test assigns it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The main screen on the booted game (tutorial finished): its routing, buttons, task strip, icons and countdowns.</summary>
public sealed class MainScreenTests : IDisposable
{
    private readonly BootedShell shell = new();
    private readonly MainView view;
    /// <summary>
    /// The pinned clock reads this field on each call, so assigning it mid-test moves model time.
    /// </summary>
    private DateTime now;

    public MainScreenTests()
    {
        view = shell.Panels.GetComponentInChildren<MainView>(includeInactive: true)
            ?? throw new InvalidOperationException("The boot opened no main screen.");
        // A still school and a pinned clock keep the balances and the countdowns the test's own.
        shell.Host.RunFor(1.5f);
        GameControl.instance!.sceneObject.SetActive(false);
        // Read before the clock is replaced: the lambda returns this field, which would still hold
        // its default if the two lines were swapped.
        now = ModelClock.Now;
        ModelClock.Use(() => now);
    }

    private static UserModelManager Users => DataVO.instance!.userModelManager!;

    private static AchievementModelManager Tasks => DataVO.instance!.achievementModelManager!;

    private string TopPanel => shell.Panels.openConfig[^1].name;

    public void Dispose()
    {
        // The clock is static, so without the reset its lambda would carry this test's pinned time
        // into later tests.
        ModelClock.Reset();
        shell.Dispose();
    }

    /// <summary>
    /// Both texts are minutes and seconds padded to two digits, but the boost text carries a
    /// further zero from ten minutes on: 725 s is 12 × 60 + 5, giving 012:05 for the boost and
    /// 12:05 for the buff.
    /// </summary>
    [Theory]
    [InlineData(2, "00:02", "00:02")]
    [InlineData(59, "00:59", "00:59")]
    [InlineData(61, "01:01", "01:01")]
    [InlineData(599, "09:59", "09:59")]
    [InlineData(600, "010:00", "10:00")]
    [InlineData(725, "012:05", "12:05")]
    public void CountdownTexts_WriteTheBoostsWithALeadingZero_AndTheBuffWithoutOneFromTenMinutes(int seconds, string boost, string buff)
    {
        Assert.Equal(boost, MainView.BoostTimeText(seconds));
        Assert.Equal(buff, MainView.BuffTimeText(seconds));
    }

    /// <summary>
    /// A type 2 reward is shown as its own number. A type 4 reward is a percentage of one minute's
    /// income: 50 at 1999.98 gives 999.99, which is cut to 999 rather than rounded, and from 1000
    /// ScientificCounting writes the amount.
    /// </summary>
    [Fact]
    public void TheRewardText_ValuesMinutesOfIncomeAtTheCurrentIncome_WholeBelowAThousand()
    {
        static string Text(int type, int number, double minuteMoney) =>
            MainView.RewardText(new BaseAchievement { rewardType = type, rewardNumber = number }, minuteMoney);

        Assert.Equal("+" + Util.ScientificCounting(12345), Text(2, 12345, 0));
        Assert.Equal("+999", Text(4, 100, 999.7));
        Assert.Equal("+999", Text(4, 50, 1999.98));
        Assert.Equal("+" + Util.ScientificCounting(1000), Text(4, 100, 1000));
    }

    /// <summary>
    /// The width stays at 270 up to five characters and gains 30 for each one beyond: 8 characters
    /// give 270 + 3 × 30 = 360.
    /// </summary>
    [Theory]
    [InlineData(1, 270f)]
    [InlineData(5, 270f)]
    [InlineData(6, 300f)]
    [InlineData(8, 360f)]
    public void TheGreenClaimBar_GrowsWithTheRewardTextFromSixCharacters(int length, float width) =>
        Assert.Equal(width, MainView.GreenWidth(length));

    [Fact]
    public void TheStrip_ShowsTheFirstVisibleTask_InTheCurrentLanguage_AndFollowsTheModel()
    {
        var first = Tasks.GetMainVisible()[0];
        Assert.True(view.taskProgressObj!.activeSelf);
        Assert.Equal(DataVO.instance!.configDataManager!.GetLanguageById(first.main_introductionId), view.taskDesc!.text);
        Assert.Equal(Tasks.GetMainVisibleCurrentNum()[0] + "/" + first.project_number, view.taskValue!.text);
        // Reward types start at 1 and the icon array at 0, so type 2 lights icon 1; the next line
        // checks that no other icon is lit.
        Assert.True(view.taskRewardIcon[first.rewardType - 1]!.activeSelf);
        Assert.Single(view.taskRewardIcon, i => i!.activeSelf);

        // The language is held in two places, the stored user setting and the static GameControl
        // field, so both are set before the event makes the strip read its text again.
        Users.SetLanguageType((int)LanguageEnum.SimplifiedChinese);
        GameControl.LanguageType = LanguageEnum.SimplifiedChinese;
        ListenerManager.Trigger(GEventType.ChangeEraScene);
        Assert.Equal(DataVO.instance.configDataManager.GetLanguageById(first.main_introductionId), view.taskDesc.text);

        Tasks.MainVisibleProgressBar[0] = 1f;
        App.Instance!.Trigger(GameEvent.TASK_PROGRESS_REFRESH);
        Assert.True(view.taskRedPoint!.activeSelf);
        Assert.True(view.taskProgressGreen!.sceneObject.activeSelf);
        Assert.False(view.taskProgressOrange!.sceneObject.activeSelf);
        var green = view.taskProgressGreen.rectTransform.rect;
        Assert.Equal((MainView.GreenWidth(view.taskRewardValue!.text.Length), MainView.GreenHeight), (green.width, green.height));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AfterTheSkippedTutorial_TheFirstTask_ShowsDoneFromTheStart()
    {
        // The skip buys the hall's first desk, which is the first main task.
        var first = Tasks.GetMainVisible()[0];
        Assert.Equal(first.project_number + "/" + first.project_number, view.taskValue!.text);
        Assert.True(view.taskProgressGreen!.sceneObject.activeSelf);
    }

    [Fact]
    public void ClaimingACompleteTask_CreditsItsRewardThroughTheFlight_AndShowsTheNextTask()
    {
        var first = Tasks.GetMainVisible()[0];
        // The exact credit checked below holds for type 2, whose number is paid as it stands; a
        // type 4 reward would depend on income.
        Assert.Equal(2, first.rewardType);
        double gold = Users.GetUserModel().coin;
        // Feeds the view a finished state directly, with the count at its target and progress 1,
        // so the press counts as a claim whatever the task's real progress.
        view.RefreshTaskInfo(new AchievementPanelModel(first, first.project_number, 1f));

        Press(view.TaskNode!);
        Assert.Equal(gold, Users.GetUserModel().coin);
        shell.Host.RunFor(2f);

        Assert.Equal(gold + first.rewardNumber, Users.GetUserModel().coin);
        Assert.Contains(first.primaryKeyId, Tasks.GetFinishedMainTasks());
        Assert.NotEqual(first.primaryKeyId, view.taskModel!.baseModel.primaryKeyId);
        Assert.Equal(Tasks.GetMainVisible()[0].primaryKeyId, view.taskModel.baseModel.primaryKeyId);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AnIncompleteGroundTask_OpensTheBuildingPanel_AndAnIncompleteTaskOfNoKindOpensTheTasks()
    {
        // An invented row: building 3 with a count of 0 out of 1 sends the click to the building
        // panel and turns the camera to that building.
        var row = new BaseAchievement { primaryKeyId = 9001, building = 3, achievementType = 1, project_number = 1, rewardType = 2, rewardNumber = 1 };
        view.RefreshTaskInfo(new AchievementPanelModel(row, 0, 0f));
        view.OnTaskBtnClick();
        Assert.Equal("Building", TopPanel);
        Assert.Equal(3, Marvek.World.MotionCamera.instance!.lastLookAtBuildingID);

        view.RefreshTaskInfo(new AchievementPanelModel(new BaseAchievement { primaryKeyId = 9002, achievementType = 1, project_number = 1, rewardType = 2 }, 0, 0f));
        view.OnTaskBtnClick();
        Assert.Equal("Achieve", TopPanel);
    }

    [Fact]
    public void AnIncompleteDoorTask_FliesTheCameraToTheGateFirst_ThenOpensTheDoorPanel()
    {
        var row = new BaseAchievement { primaryKeyId = 9003, building = MainView.DoorBuilding, achievementType = 1, project_number = 1, rewardType = 2 };
        view.RefreshTaskInfo(new AchievementPanelModel(row, 0, 0f));
        view.OnTaskBtnClick();
        // The button is locked during the flight, so a second click cannot start another one, and
        // the panel waits for the camera's arrival.
        Assert.False(view.btnTask!.interactable);
        Assert.NotEqual("Door", TopPanel);

        // Despite its name, cameraMoveSpeed serves as the flight's length in seconds; the extra
        // 0.1 s covers the last frames.
        shell.Host.RunFor(view.cameraMoveSpeed + 0.1f);
        Assert.True(view.btnTask.interactable);
        Assert.Equal("Door", TopPanel);
    }

    [Fact]
    public void TheFinishedChain_HidesTheRewardAndSaysSo_AndItsButtonDoesNothing()
    {
        view.SetTaskOver();
        Assert.True(view.textComplete!.activeSelf);
        Assert.False(view.getText!.activeSelf || view.taskRewardValue!.sceneObject.activeSelf);
        Assert.All(view.taskRewardIcon, i => Assert.False(i!.activeSelf));

        int open = shell.Panels.openConfig.Count;
        view.OnTaskBtnClick();
        Assert.Equal(open, shell.Panels.openConfig.Count);
    }

    [Theory]
    [InlineData(GameEvent.ON_BUILDING_VIEW_OPEN, GameEvent.ON_BUILDING_VIEW_CLOSE)]
    [InlineData(GameEvent.ON_GUIDE_START, GameEvent.ON_GUIDE_FINISH)]
    public void ACoverHidesTheBars_AndTheyComeBackOnlyOnceTheTutorialIsOver(string cover, string uncover)
    {
        App.Instance!.Trigger(cover);
        Assert.False(view.TopGo!.activeSelf || view.IconGo!.activeSelf);
        Assert.True(view.TaskNode!.activeSelf);

        var guiding = DataVO.instance!.guidingManager!;
        // The uncover event alone is not enough: at step TaskHand the bars stay hidden, and the
        // same event at NormalGame brings them back.
        guiding.GetGuidingModel().curGuideStep = GuidingStepType.TaskHand;
        App.Instance.Trigger(uncover);
        Assert.False(view.TopGo.activeSelf || view.IconGo.activeSelf);

        guiding.GetGuidingModel().curGuideStep = GuidingStepType.NormalGame;
        App.Instance.Trigger(uncover);
        Assert.True(view.TopGo.activeSelf && view.IconGo.activeSelf);

        App.Instance.Trigger(GameEvent.GUIDE_STEP_CHANGE_MAIN, (object)false);
        Assert.False(view.TopGo.activeSelf || view.IconGo.activeSelf || view.TaskNode.activeSelf);
    }

    [Fact]
    public void TheButtons_OpenTheirPanels_UnlessTheTutorialMasksThem_ExceptTheSideGuidesOwnButton()
    {
        Press(view.ShopRedPoint!.transform.parent!.sceneObject);
        Assert.Equal("Shop", TopPanel);
        view.OpenGlobalPanel1();
        Assert.Equal("GlobalPanel", TopPanel);

        var guide = GameControl.instance!.GuideController!;
        guide.ShouldMaskBtnClick = true;
        int open = shell.Panels.openConfig.Count;
        view.OnDailyTaskBtnClick();
        view.OpenExpertPanel();
        view.OnDrivingBtnClick();
        Assert.Equal(open, shell.Panels.openConfig.Count);

        // The mask is still on; naming Drive as the current side guide step lets its own button
        // through.
        guide.CurOtherGuideStep = OtherTipType.Drive;
        view.OnDrivingBtnClick();
        Assert.Equal("DrivingSimulation", TopPanel);
        Assert.True(GameControl.isDriving);
    }

    [Fact]
    public void EventIcons_AreFiveAtMost_OnePerGroup_AndLeaveWhenTheirEventEnds()
    {
        for (int id = 1; id <= 5; id++)
        {
            App.Instance!.Trigger(GameEvent.CREATE_EVENT_ITEM, Event(id, group: id));
        }

        // While the row is full, neither a new group (6) nor one already shown (2) adds an icon.
        App.Instance!.Trigger(GameEvent.CREATE_EVENT_ITEM, Event(6, group: 6));
        App.Instance.Trigger(GameEvent.CREATE_EVENT_ITEM, Event(7, group: 2));
        Assert.Equal([1, 2, 3, 4, 5], EventIds());

        App.Instance.Trigger(GameEvent.EVENT_FINISH, (object)42);
        Assert.Equal(5, view.EventItemList.Count);
        // Ending event 3 frees a place, which the repeated event 6 then takes at the end of the
        // row.
        App.Instance.Trigger(GameEvent.EVENT_FINISH, (object)3);
        Assert.Equal([1, 2, 4, 5], EventIds());

        App.Instance.Trigger(GameEvent.CREATE_EVENT_ITEM, Event(6, group: 6));
        Assert.Equal([1, 2, 4, 5, 6], EventIds());
        Assert.All(view.EventItemList, t => Assert.Same(view.NodeRandomEvents, t.parent));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void HidingTheScreen_ReturnsTheEventIcons_ButKeepsTheOffers()
    {
        App.Instance!.Trigger(GameEvent.CREATE_EVENT_ITEM, Event(1, group: 1));
        int offers = view.existRewardId.Count;
        // Without at least one offer, the equal counts below would prove nothing.
        Assert.True(offers > 0);

        view.sceneObject.SetActive(false);
        Assert.Empty(view.EventItemList);
        Assert.Equal(offers, view.existRewardId.Count);
        Assert.False(UIPoolManager.Instance!.HasEntry(view.NodeRandomEvents!));
    }

    [Fact]
    public void OffersAtTheirDailyLimit_AreNotDrawn_AndNoFurtherDrawIsPlanned()
    {
        // The boot has already drawn offers, so their ids are removed and an id found below could
        // come from this draw alone.
        view.existRewardId.Clear();
        Users.SetMotivationCount(Offer(MainView.MotivationOffer).dayLimit);
        Users.SetInvestCount(Offer(MainView.InvestOffer).dayLimit);
        Users.SetPublicityCount(Offer(MainView.PublicityOffer).dayLimit);

        view.RandomItem();
        Assert.Empty(view.existRewardId);
        view.CreateRandomBusinessItem();
        Assert.Empty(view.RewardItemList);
    }

    [Fact]
    public void TakingOneOfThreeOffers_PlansTheNextDrawAfterTheNewestOffersPause_AndTakingOneOfTwoDoesNot()
    {
        // The loop relies on offers still below their daily limit: with all of them at the limit
        // no draw adds an id, and it would not end.
        while (view.existRewardId.Count < MainView.MaxOffers)
        {
            view.RandomItem();
        }

        Assert.Equal(3, view.RewardItemList.Count);
        Assert.Equal(3, view.existRewardId.Distinct().Count());
        int newest = view.existRewardId[^1];
        // Clears a draw planned earlier, so that IsInvoking below reports what taking an offer
        // plans.
        view.CancelInvoke("RandomNextItem");

        view.RefreshRewardItem(Offer(view.existRewardId[0]));
        Assert.Equal(newest, view.lastestRewardId);
        Assert.Equal(2, view.RewardItemList.Count);
        Assert.True(view.IsInvoking("RandomNextItem"));

        view.CancelInvoke("RandomNextItem");
        // Going from two offers to one plans nothing; a draw is planned on leaving the full count
        // of three.
        view.RefreshRewardItem(Offer(view.existRewardId[0]));
        Assert.Single(view.RewardItemList);
        Assert.False(view.IsInvoking("RandomNextItem"));
    }

    [Fact]
    public void AMotivationBoostOfTwoSeconds_CountsDownStoringEachSecond_ThenEnds()
    {
        int stopped = 0;
        var stop = App.Instance!.On(GameEvent.EVENT_CAR_TOWER_STOP_EFFCT, (_, _) => stopped++);
        Users.SetMotivationDuration(2);
        view.RefreshRewardItem(Offer(MainView.MotivationOffer));

        Assert.True(view.motivationProgress!.activeSelf && view.isMotivation);
        Assert.Equal("00:02", view.motivationTime!.text);
        shell.Host.RunFor(1.05f);
        Assert.Equal("00:01", view.motivationTime.text);
        Assert.Equal(1, Users.GetMotivationDuration());
        shell.Host.RunFor(1.05f);

        Assert.False(view.motivationProgress.activeSelf || view.isMotivation);
        Assert.Equal((1, 0, 1), (Users.GetMotivationState(), Users.GetMotivationDuration(), stopped));
        Assert.Equal(MotivationState.Ready, GameControl.instance!.MotivationMgr!.curState);
        stop.Cancel();
    }

    [Fact]
    public void AtActivation_APublicityBoostThatRanOutWhileAway_Ends_WhileTheMotivationBoostCountsOn()
    {
        Users.SetMotivationState(2);
        Users.SetMotivationDuration(100);
        Users.SetPublicityState(2);
        Users.SetPublicityDuration(5);
        // Ten seconds away are taken off both boosts: 100 − 10 leaves 90 s, shown as 01:30, while
        // 5 − 10 falls below zero and ends the publicity boost.
        Users.GetUserModel().lastOfflineTime = now.AddSeconds(-10);

        view.JudgeProgressState();
        Assert.True(view.motivationProgress!.activeSelf);
        Assert.False(view.publicityProgress!.activeSelf);
        Assert.Equal("01:30", view.motivationTime!.text);
        Assert.False(view.isMotivation);

        shell.Host.RunFor(1.05f);
        Assert.Equal(1, Users.GetPublicityState());
        Assert.Equal(89, Users.GetMotivationDuration());
        Assert.True(view.motivationProgress.activeSelf);
    }

    /// <summary>
    /// The chance bound is inclusive: a roll of 20 still pays 4 × 50 = 200, a roll of 21 pays 2 ×
    /// 50 = 100.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(20, 4)]
    [InlineData(21, 2)]
    [InlineData(99, 2)]
    public void AMoneyTip_PaysFourTimesTheIncomeWithinTheChance_ElseTwice_WhenItHasRisen(int roll, int times)
    {
        Users.SetMotivationDuration(300);
        view.RefreshRewardItem(Offer(MainView.MotivationOffer));
        view.RollPercent = () => roll;
        double gold = Users.GetUserModel().coin;

        App.Instance!.Trigger(GameEvent.ON_REWARD_FLY, (object)50d);
        Assert.Equal(gold, Users.GetUserModel().coin);
        shell.Host.RunFor(1.4f);
        Assert.Equal(gold + times * 50, Users.GetUserModel().coin);
        Assert.Equal(0, view.startContent!.childCount);
    }

    [Fact]
    public void TheShopRedPoint_ShowsWithinASecondOfTenMinutesSinceTheFreeClaim()
    {
        // RunFor moves the timers but not the pinned clock, so the claim stays 599 s old however
        // long the host runs.
        Users.SetShopDiamond1Time(now.AddSeconds(-599));
        shell.Host.RunFor(1.05f);
        Assert.False(view.ShopRedPoint!.activeSelf);

        // One second more on the pinned clock makes exactly 600 s, and the view's next check
        // within a second shows the point.
        now = now.AddSeconds(1);
        shell.Host.RunFor(1.05f);
        Assert.True(view.ShopRedPoint.activeSelf);
    }

    [Fact]
    public void ADrivingLevel_MovesTheScreenOffAndLoadsTheLevel_AndTheReturnBringsItBackOnce()
    {
        bool loaded = false;
        shell.Host.Engine.Scenes.Register("levels-probe", MainView.DrivingLevelSceneIndex, _ => loaded = true);
        var home = view.transform.position;

        App.Instance!.Trigger(GameEvent.EVENT_MAIN_VIEW_REBACK);
        Assert.Equal(home, view.transform.position);
        App.Instance.Trigger(GameEvent.ON_DRIVING_SIMULATION_START, (object)4);
        Assert.True(loaded);
        Assert.Equal(4, GameControl.instance!.imitateId);
        Assert.Equal(home + new Vector3(0f, MainView.OffScreenShift, 0f), view.transform.position);

        // The second return must do nothing; shifting back again would leave the screen one
        // OffScreenShift too far the other way.
        App.Instance.Trigger(GameEvent.EVENT_MAIN_VIEW_REBACK);
        App.Instance.Trigger(GameEvent.EVENT_MAIN_VIEW_REBACK);
        Assert.Equal(home, view.transform.position);
    }

    [Fact]
    public void UnlockingTheDailyTasks_AndTheDrivingLevels_IsStored()
    {
        App.Instance!.Trigger(GameEvent.ON_UNLOCK_DAILY);
        Assert.Equal(1, Users.GetDailyState());

        App.Instance.Trigger(GameEvent.ON_UNLOCK_DRIVING);
        Assert.False(view.unlockDrivingObj!.activeSelf);
        shell.Host.RunFor(1.05f);
        Assert.True(view.unlockDrivingObj.activeSelf);
        Assert.Equal(1, Users.GetDrivingState());
    }

    private static BaseEvent Event(int id, int group) => new() { id = id, nameId = MainPanel.GroundsTextId, groupId = group.ToString(System.Globalization.CultureInfo.InvariantCulture), waittime = 30 };

    private static BaseRewardEvent Offer(int id) => DataVO.instance!.configDataManager!.GetBaseRewardEventById(id)!;

    private int[] EventIds() => view.EventItemList.Select(t => t.GetComponent<EventItem>()!.GetEventId()).ToArray();

    /// <summary>
    /// Clicks the middle of the target, so the press takes the same route as a player's. The
    /// rectangle's Y runs upwards and the click's from the top: on a screen 1000 high, a centre at
    /// Y 200 is clicked at 800.
    /// </summary>
    private void Press(SceneObject target)
    {
        var centre = RectTransform.Of(target).WorldRect().center;
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
        shell.Host.Step();
    }
}
