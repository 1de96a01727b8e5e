/*
 * Exercises the recruit list, the coach detail and the picker for a ground on a freshly booted
 * shell for each case. The constructor puts a fixed clock and a queued random source into static
 * hooks, and Dispose has to put both back because they outlive the test. A test typically sets up
 * the user and coach models, opens a panel with OpenList, OpenInfo or OpenPicker, and presses
 * buttons or dispatches the panel's event directly. It then compares the view with the models, the
 * stored preferences and the analytics lines.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Library;
using Marvek.Game.Tests.Services;
using Marvek.Model;
using Marvek.UI;
using Marvek.UI.Building;
using Marvek.World;

namespace Marvek.Game.Tests.UI.Coach;

/// <summary>
/// The coach panels on the booted school (tutorial skipped): recruiting, the detail's level-up and star-up,
/// and assigning a coach to a ground. Draws take their random numbers from a queue the test fills; buttons are
/// pressed through the event system.
/// </summary>
public sealed class CoachPanelTests : IDisposable
{
    /// <summary>
    /// Wang, Li and Zhou together complete the first set; Chen is the first card of another one.
    /// </summary>
    private const int Wang = 301;
    private const int Li = 302;
    private const int Zhou = 303;
    private const int Chen = 304;
    private const int Mark = 307;

    private readonly BootedShell shell = new();
    /// <summary>
    /// Numbers are used in the order they were queued. An empty queue gives the lower bound, which
    /// is why a normal recruit without a queued number yields Wang.
    /// </summary>
    private readonly Queue<int> draws = new();
    /// <summary>
    /// The model clock reads this field and stands still during a test. The recruit cool-down still
    /// runs down, as it counts game time and not this clock.
    /// </summary>
    private DateTime now;

    public CoachPanelTests()
    {
        shell.Host.RunFor(1f);
        // The time is taken before the hook is replaced, so it comes from the regular clock.
        now = ModelClock.Now;
        ModelClock.Use(() => now);
        ExpertRecruit.RandomRange = (min, max) => draws.Count > 0 ? draws.Dequeue() : min;
        Users.GetUserModel().goldExtraCount = 0;
        AdConfigHelper.SetEventIdList([]);
    }

    private static DataVO Data => DataVO.instance!;

    private static UserModelManager Users => Data.userModelManager!;

    private static ExpertModelManager Experts => Data.expertModelManager!;

    private static ExpertRecruitController Recruiting => GameControl.instance!.ExpertRecruitCtr!;

    private static lo.BaseRole Role(int id) => Data.configDataManager!.GetRoleById(id)!;

    public void Dispose()
    {
        // The lambda asks for the current engine at each draw, so it does not hold on to the shell
        // that is disposed below.
        ExpertRecruit.RandomRange = (min, max) => GameEngine.RequireCurrent().Random.Range(min, max);
        ModelClock.Reset();
        shell.Dispose();
    }

    /// <summary>
    /// With 10 or 9 recruits left the button is free, from 8 down to 1 it asks for a video, and at
    /// 0 it is off. A running cool-down greys it out but keeps the free face, as in the row with 10
    /// and cooling.
    /// </summary>
    [Theory]
    [InlineData(10, false, "green", true, true, true, "")]
    [InlineData(9, false, "green", true, true, true, "")]
    [InlineData(10, true, "grey", false, true, false, "Free in 05:00")]
    [InlineData(8, false, "yellow", true, false, true, "")]
    [InlineData(1, false, "yellow", true, false, true, "")]
    [InlineData(0, false, "grey", false, false, false, "No free recruits left today")]
    public void TheNormalRecruitButton_FollowsTheFreeCountAndTheCoolDown(int left, bool cooling, string background, bool enabled, bool freeFace, bool redDot, string tip)
    {
        Users.GetUserModel().epxetLowRecruitFreeCount = left;
        // The cool-down starts before the panel opens, so the first display already has to show
        // it, at the full 05:00.
        if (cooling)
        {
            Recruiting.StartColding();
        }

        var view = OpenList();

        var colours = new Dictionary<string, Color> { ["green"] = ExpertPanelView.GreenBg, ["grey"] = ExpertPanelView.GreyBg, ["yellow"] = ExpertPanelView.YellowBg };
        Assert.Equal(colours[background], view.lowRecruitBtnBg!.color);
        Assert.Equal(enabled, view.lowRecruitBtn!.interactable);
        Assert.Equal(freeFace, view.lowRecruitBtnFree!.activeSelf);
        // Exactly one of the two faces is shown; with 0 left it is the video face, on a disabled
        // button.
        Assert.Equal(!freeFace, view.lowRecruitBtnAd!.activeSelf);
        Assert.Equal(redDot, view.lowRedIcon!.activeSelf);
        Assert.Equal(tip, view.countDownTip!.text);
        Assert.Equal(left.ToString(CultureInfo.InvariantCulture) + "/10", view.freeText!.text);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AFreeRecruit_SavesTheCoachAtOnce_AndCoolsDownForFiveMinutesOfGameTime_CountingEverySecond()
    {
        var view = OpenList();
        var seconds = new List<int>();
        // Each update event records the remaining seconds at that moment, from the start of the
        // cool-down to its end.
        var heard = App.Instance!.On(ExpertRecruitController.UpdateColdingEvent, (_, _) => seconds.Add(Recruiting.CurColdingDuration));

        Press(view.lowRecruitBtn!.sceneObject);

        // The coach and the counts are in the models as soon as the press is handled, while the
        // reveal is still open.
        Assert.True(Experts.HasExpert(Wang));
        Assert.Equal(9, Users.GetUserModel().epxetLowRecruitFreeCount);
        Assert.Equal(1, Users.GetExpertLowCount());
        // A single recruit uses only the middle card; its fragment tip stays hidden because the
        // coach is new.
        Assert.True(view.rewardPanel!.activeSelf && view.card2!.sceneObject.activeSelf && !view.card1!.sceneObject.activeSelf);
        Assert.Equal(Wang, view.card2.expertId);
        Assert.False(view.card2.piecesTip!.activeSelf);
        Assert.Equal(ExpertRecruitState.Colding, Recruiting.CurLowRecruitState);
        Assert.False(view.lowRecruitBtn.interactable);

        // The button that closes the reveal comes late: it is still hidden after 0.5 seconds and
        // there after 1.1.
        shell.Host.RunFor(0.5f);
        Assert.False(view.btn1!.activeSelf);
        shell.Host.RunFor(0.6f);
        Assert.True(view.btn1.activeSelf);
        Press(view.btn1);
        Assert.False(view.rewardPanel.activeSelf);
        // About 1.1 seconds have run, so one second is counted off: 300 - 1 = 299, shown as 04:59.
        Assert.Equal("Free in 04:59", view.countDownTip!.text);

        // Together with the 1.1 seconds above this makes about 299.1, just short of 300; the next
        // 1.5 seconds carry it over the end.
        shell.Host.RunFor(298f);
        Assert.Equal(ExpertRecruitState.Colding, Recruiting.CurLowRecruitState);
        shell.Host.RunFor(1.5f);
        heard.Cancel();

        Assert.Equal(ExpertRecruitState.Ready, Recruiting.CurLowRecruitState);
        // The 301 values from 300 down to 0 must arrive in order, with no second missing or
        // reported twice.
        Assert.Equal(Enumerable.Range(0, 301).Reverse(), seconds);
        Assert.True(view.lowRecruitBtn.interactable && view.lowRedIcon!.activeSelf);
        Assert.Equal(string.Empty, view.countDownTip.text);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void FromEightLeft_TheRecruitNeedsAWatchedVideo_AndStartsNoCoolDown()
    {
        Users.GetUserModel().epxetLowRecruitFreeCount = 8;
        var view = OpenList();
        // Without a video to show, the press grants nothing.
        UseVideos(RewardedVideoMode.Unavailable);

        Press(view.lowRecruitBtn!.sceneObject);
        shell.Host.RunFor(0.5f);
        Assert.Equal(0, Experts.HasCount());

        UseVideos(RewardedVideoMode.Available);
        Press(view.lowRecruitBtn.sceneObject);
        Assert.True(shell.Host.RunUntil(() => Experts.HasExpert(Wang), 5f));

        // Down from 8 by one only, so the attempt without a video used up no recruit.
        Assert.Equal(7, Users.GetUserModel().epxetLowRecruitFreeCount);
        // The state stays ready: the next video recruit need not wait.
        Assert.Equal(ExpertRecruitState.Ready, Recruiting.CurLowRecruitState);
        var recruit = Analytics("coach_recruit").Single();
        Assert.True(recruit["is_view_ad"].GetBoolean() && recruit["is_first_get"].GetBoolean());
        Assert.Equal("普通招聘", recruit["recruit_type"].GetString());
    }

    [Fact]
    public void ARecruitThatCompletesASet_RaisesEveryGroundsIncomeByTheSetsBonus()
    {
        Experts.AddExpert(Wang);
        Experts.AddExpert(Li);
        var ground = Ground(2);
        // Measured with two of the three coaches already owned, so the ratio below holds the
        // effect of the completed set. None of them is assigned to the ground.
        double before = ground.CalculatMinuteMoney();
        // 160 falls to Zhou in the list of the normal recruit.
        draws.Enqueue(160);
        var view = OpenList();

        Press(view.lowRecruitBtn!.sceneObject);

        Assert.True(Experts.HasExpert(Zhou));
        Assert.Contains(1, Experts.ActiveGlobalAttributeIds);
        // The first set adds 5 % to the practice income.
        Assert.InRange(ground.CalculatMinuteMoney() / before, 1.045, 1.055);
        Assert.Empty(shell.Errors);
    }

    /// <summary>
    /// 22 h 59 min is 1379 minutes and still costs 1000; 23 h is 1380 minutes and costs 500. The -1
    /// stands for no earlier half-price draw and becomes DateTime.MinValue.
    /// </summary>
    [Theory]
    [InlineData(22 * 60 + 59, 1000, false)]
    [InlineData(23 * 60, 500, true)]
    [InlineData(-1, 500, true)]
    public void TheHeadhunterCostsHalfOnce23HoursHavePassedSinceTheLastHalfPriceDraw(int minutesAgo, int price, bool discounted)
    {
        Users.GetUserModel().lastExpertHeightRecruitFreeTime = minutesAgo < 0 ? DateTime.MinValue : now.AddMinutes(-minutesAgo);
        // The balance is exactly the price, so the button must be enabled and the draw must leave
        // 0.
        Users.AddDiamond(price);
        var view = OpenList();

        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), view.heighCountTxt!.text);
        Assert.Equal(discounted, view.disCount!.activeSelf);
        Assert.True(view.heightRecruitBtn!.interactable);

        Press(view.heightRecruitBtn.sceneObject);

        Assert.Equal(0, Users.GetDiamond());
        Assert.True(view.rewardPanel!.activeSelf && view.card3!.sceneObject.activeSelf);
        Assert.Equal(discounted ? now : Users.GetUserModel().lastExpertHeightRecruitFreeTime, Users.GetUserModel().lastExpertHeightRecruitFreeTime);
        // Only the full price of 1000 is reported under this reason; the half-price rows expect no
        // such line.
        Assert.Equal(discounted ? 0 : 1, Analytics("resource_change").Count(l => l["change_reason"].GetString() == "高级招聘消耗"));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AHeadhunterDrawOfThreeCopies_GivesTheCoachOnceAndItsFragmentsTwice_SavedWithThePaymentBeforeTheRevealCloses()
    {
        // A half-price draw made just now rules out the discount, so the draw costs the full 1000.
        Users.GetUserModel().lastExpertHeightRecruitFreeTime = now;
        Users.AddDiamond(1000);
        // Chen is the first rank-2 coach in both headhunter lists.
        draws.Enqueue(270);
        draws.Enqueue(270);
        // In HeadhunterList a 0 would give Wang, as TheWeightedDraw shows, so this number serves a
        // draw from another list, where 0 gives Chen.
        draws.Enqueue(0);
        var view = OpenList();

        Press(view.heightRecruitBtn!.sceneObject);

        // Read back from the preferences rather than from the manager, while the reveal is still
        // open: closing the game at this point would lose neither coach nor fragments.
        var stored = ExpertModelManager.String2ModelList(Prefs.GetString(Config.CACHE_EXPERT_LOCALDATA));
        Assert.Equal([Chen], stored.Select(c => c.expertId));
        // Three copies are one coach plus two duplicates, and each duplicate is worth repeatDebris
        // fragments.
        Assert.Equal(2 * Role(Chen).repeatDebris, stored[0].fragmentNum);
        Assert.Equal(0, Users.GetDiamond());
        Assert.Equal(1, Users.GetExpertHeightCount());
        Assert.True(view.rewardPanel!.activeSelf);
        // The first card shows the new coach, the other two the fragments that replace a copy.
        Assert.Equal([false, true, true], new[] { view.card1!, view.card2!, view.card3! }.Select(c => c.piecesTip!.activeSelf));
        Assert.Equal([true, false, false], Analytics("coach_recruit").Select(l => l["is_first_get"].GetBoolean()));
        var spend = Analytics("resource_change").Single(l => l["change_reason"].GetString() == "高级招聘消耗");
        // The amount spent is reported as a positive number next to the balances before and after.
        Assert.Equal((1000, 0, 1000), (spend["change_before"].GetInt32(), spend["change_after"].GetInt32(), spend["change_num"].GetInt32()));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AHeadhunterDrawWhoseDiamondsAreRefused_GrantsNothingAndShowsNothing()
    {
        Users.GetUserModel().lastExpertHeightRecruitFreeTime = now;
        // One diamond short of the full price.
        Users.AddDiamond(999);
        var view = OpenList();
        Assert.False(view.heightRecruitBtn!.interactable);

        // Past the disabled button, as a stale tap would arrive.
        view.dispatcher.Dispatch(ExpertPanelEvent.HIGH_RECRUIT, new List<bool> { false, false });

        // The button's state is no protection here, so the handling of the event has to check the
        // balance before it grants, counts or reveals anything.
        Assert.Equal(0, Experts.HasCount());
        Assert.Equal(999, Users.GetDiamond());
        Assert.Equal(0, Users.GetExpertHeightCount());
        Assert.False(view.rewardPanel!.activeSelf);
        Assert.Empty(Analytics("coach_recruit"));
    }

    [Fact]
    public void ADrawListWithoutAWeight_LogsItsErrorAndTakesNothing()
    {
        // A row of weight 0 and an empty list both leave nothing to draw from: each call returns
        // null and logs one error, two in all.
        var rows = new List<lo.Drop> { new() { id = 1, value1 = "301", weight = 0 } };

        Assert.Null(ExpertRecruit.RandomRecruit(rows));
        Assert.Null(ExpertRecruit.RandomRecruit([]));
        Assert.Equal(2, shell.Errors.Count(e => e.StartsWith("未招聘到专家", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row takes up as many numbers as its weight. Coach 301 holds 0 to 89, so 90 is the first
    /// number of 302, and 299 still belongs to the last row, 306.
    /// </summary>
    [Theory]
    [InlineData(0, 301)]
    [InlineData(89, 301)]
    [InlineData(90, 302)]
    [InlineData(279, 304)]
    [InlineData(289, 305)]
    [InlineData(299, 306)]
    public void TheWeightedDraw_GivesTheRowWhoseRangeHoldsTheNumber_TheLastRowIncluded(int r, int coach)
    {
        var rows = Data.configDataManager!.GetListBaseDropByDropId(ExpertRecruit.HeadhunterList);
        // The hook ignores the requested range, so the number reaches the draw unchanged.
        draws.Enqueue(r);

        Assert.Equal(coach, ExpertRecruit.CoachId(ExpertRecruit.RandomRecruit(rows)!));
    }

    [Fact]
    public void TheList_ShowsEverySetWithItsCards_OwnedCardsOpenTheirDetail_AndACompleteSetTurnsGreen()
    {
        foreach (int id in new[] { Wang, Li, Zhou })
        {
            Experts.AddExpert(id);
        }

        var view = OpenList();

        // The list has one entry for each set in the config, whether or not its coaches are owned.
        Assert.Equal(Data.configDataManager!.GetAllBaseExpertGlobalAttribute().Count, view.dataList.Count);
        // Cells are found by their first card, and inactive ones are passed over.
        var first = view.cells.First(c => c.sceneObject.activeInHierarchy && c.card1!.expertId == Wang);
        var second = view.cells.First(c => c.sceneObject.activeInHierarchy && c.card1!.expertId == Chen);
        Assert.Equal(ExpertPanelCell.GreenBar, first.attributeImg!.color);
        Assert.Equal(ExpertPanelCell.GreyBar, second.attributeImg!.color);
        // A card shows its coach's name only once that coach is owned.
        Assert.True(first.card1!.nameTxt!.sceneObject.activeSelf && !second.card1!.nameTxt!.sceneObject.activeSelf);

        // The second card of the first set is Li, so the detail has to open on Li and not on the
        // set's first coach.
        Press(first.card2!.sceneObject);

        var info = shell.Panels.GetComponentInChildren<ExpertInfoView>()!;
        Assert.Equal(Li, info.expertId);
        Assert.True(info.changeL!.interactable && info.changeR!.interactable);
        Assert.Empty(shell.Errors);
    }

    /// <summary>
    /// The star sets the level cap: 10 at one star, 50 at five. At the cap a star-up needs 10
    /// fragments here; with 9 the button offers free ones while a gift is left, otherwise it stays
    /// on the star-up, disabled.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 1, true, "levelUp")]
    [InlineData(1, 1, 0, 0, false, "levelUp")]
    [InlineData(10, 1, 10, 1, true, "starUp")]
    [InlineData(10, 1, 9, 1, true, "free")]
    [InlineData(10, 1, 9, 0, false, "starUp")]
    [InlineData(50, 5, 0, 0, false, "full")]
    public void TheDetailsButton_LevelsUpBelowTheCap_StarsUpAtIt_OffersFreeFragmentsWhenShort_AndIsFullAtTheTop(int level, int star, int fragments, int gifts, bool enabled, string face)
    {
        Grow(Wang, level, star, fragments);
        Users.GetUserModel().expertFreeHaveFragmentCount = gifts;
        // Only the enabled level-up gets coins. The other rows run with 0, which shows that a
        // star-up with enough fragments does not depend on them.
        Users.GetUserModel().coin = enabled && face == "levelUp" ? 1_000_000 : 0;
        var view = OpenInfo(Wang);

        var faces = new Dictionary<string, ExpertInfoAction> { ["levelUp"] = ExpertInfoAction.LevelUp, ["starUp"] = ExpertInfoAction.StarUp, ["free"] = ExpertInfoAction.FreeFragments, ["full"] = ExpertInfoAction.Full };
        Assert.Equal(faces[face], view.action);
        Assert.Equal(face != "full", view.addLvBtn!.sceneObject.activeSelf);
        Assert.Equal(face == "full", view.full!.activeSelf);
        Assert.Equal(enabled, view.addLvBtn.interactable && view.addLvBtn.sceneObject.activeSelf);
        if (face == "starUp")
        {
            Assert.Equal($"{fragments}/10", view.addTxt!.text);
        }

        if (face == "free")
        {
            Assert.Equal("Get 5 fragments free", view.freeTxt!.text);
            // Holding the button must not start the repeat on this face, where a press asks for a
            // video.
            view.OnClickDown();
            shell.Host.RunFor(1f);
            Assert.False(view.isdoubleTouch);
        }

        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void LevelAndStarUps_ChargeTheirPrices_ReportThem_AndRaiseTheGroundsIncome_AndAShortBalanceChangesNothing()
    {
        // A rank-3 coach, whose level step moves the income by more than its rounding.
        Grow(Mark, 9, 1, 30);
        // The coach has to work on the ground, or its level would not show in that ground's
        // income.
        Experts.SetExpertToBuilding(Mark, 2);
        var ground = Data.buildingManager!.GetBuildingById(2) as Marvek.World.Building;
        double atNine = ground!.CalculatMinuteMoney();
        // The price is looked up by the present level, so row 9 is the step from 9 to 10.
        double price = double.Parse(Data.configDataManager!.GetConsume(Role(Mark).levelConsumeId, 9)!.currencyNumber!, CultureInfo.InvariantCulture);
        Users.GetUserModel().coin = price - 1;
        var view = OpenInfo(Mark);

        Assert.False(view.addLvBtn!.interactable);
        // Dispatched past the disabled button: the level-up must refuse a balance that is one coin
        // short.
        view.dispatcher.Dispatch(ExpertInfoEvent.ON_ADDLV);
        Assert.Equal(9, Experts.GetModelById(Mark)!.level);

        // Brings the balance to exactly the price; the step lets the view enable its button before
        // the press.
        Users.AddGold(1);
        shell.Host.Step();
        Press(view.addLvBtn.sceneObject);

        Assert.Equal(10, Experts.GetModelById(Mark)!.level);
        Assert.Equal(0, Users.GetUserModel().coin);
        Assert.True(ground.CalculatMinuteMoney() > atNine);
        var levelUp = Analytics("coach_levelup").Single();
        // current_level is the level before the step, coach_level the one after it.
        Assert.Equal((9, 10), (levelUp["current_level"].GetInt32(), levelUp["coach_level"].GetInt32()));
        Assert.Equal(price, Analytics("resource_change").Single(l => l["change_reason"].GetString() == "教练等级消耗")["change_num"].GetDouble());

        // Level 10 is the cap at one star, so the same button now raises the star.
        Assert.Equal(ExpertInfoAction.StarUp, view.action);
        double atTen = ground.CalculatMinuteMoney();
        Press(view.addLvBtn.sceneObject);

        var coach = Experts.GetModelById(Mark)!;
        // The star-up uses all 30 fragments and leaves the level alone. The income stays the same
        // too, since the star only makes room for further levels.
        Assert.Equal((2, 0, 10), (coach.startlevel, coach.fragmentNum, coach.level));
        Assert.Equal(atTen, ground.CalculatMinuteMoney());
        Assert.Equal(ExpertInfoAction.LevelUp, view.action);
        Assert.Equal(2, Analytics("coach_starup").Single()["coah_star"].GetInt32());
        Assert.Equal(coach.startlevel.ToString(CultureInfo.InvariantCulture), ExpertModelManager.String2ModelList(Prefs.GetString(Config.CACHE_EXPERT_LOCALDATA)).Single().startlevel.ToString(CultureInfo.InvariantCulture));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void FreeFragmentsForAWatchedVideo_GoToTheCoachShown_AndUseTheDaysLastGift()
    {
        // At the cap with no fragments and one gift left, the button offers the video.
        Grow(Wang, 10, 1, 0);
        Users.GetUserModel().expertFreeHaveFragmentCount = 1;
        var view = OpenInfo(Wang);
        UseVideos(RewardedVideoMode.Available);

        Press(view.addLvBtn!.sceneObject);

        Assert.True(shell.Host.RunUntil(() => Experts.GetModelById(Wang)!.fragmentNum == 5, 5f));
        Assert.Equal(0, Users.GetUserModel().expertFreeHaveFragmentCount);
        // The gift brings 5 of the 10 fragments. With no further gift the button falls back to the
        // star-up, which is not yet affordable.
        Assert.Equal(ExpertInfoAction.StarUp, view.action);
        Assert.False(view.addLvBtn.interactable);
        Assert.Equal("5/10", view.addTxt!.text);
    }

    [Fact]
    public void TheDetail_TurnsTheCoachsFigureWhereTheSchoolHasOne_AndShowsTheBustOtherwise()
    {
        Experts.AddExpert(Wang);
        Experts.AddExpert(Li);
        // A coach whose figure the school lacks shows its bust.
        Role(Li).prefabName = "role_coach_missing";

        var view = OpenInfo(Wang);
        // The figure is drawn on modelImage. The field called renderTexture is the bust's image,
        // whose sprite name ends in the coach's id.
        Assert.True(view.modelImage!.sceneObject.activeSelf && view.modelImage.texture is not null);
        Assert.False(view.renderTexture!.sceneObject.activeSelf);

        view = OpenInfo(Li);
        Assert.False(view.modelImage!.sceneObject.activeSelf);
        Assert.True(view.renderTexture!.sceneObject.activeSelf);
        Assert.Equal("textures/ui/expertIcon/coach_302", view.renderTexture.sprite);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void HoldingTheButton_RepeatsThroughTheLastLevelIntoTheStarUp_AndStopsWhenTheButtonHides()
    {
        // One level below the top, so the repeat has a single level-up to make before it must end.
        Grow(Wang, 49, 5, 0);
        Users.GetUserModel().coin = 1e12;
        var view = OpenInfo(Wang);
        Assert.Equal(ExpertInfoAction.LevelUp, view.action);

        // Calls the handler directly, since Press would release the button again at once.
        view.OnClickDown();
        shell.Host.RunFor(0.7f);
        Assert.True(view.isdoubleTouch || Experts.GetModelById(Wang)!.level == 50);
        shell.Host.RunFor(0.5f);

        Assert.Equal(50, Experts.GetModelById(Wang)!.level);
        Assert.Equal(ExpertInfoAction.Full, view.action);
        // Nothing has released the button yet, so reaching the top must end the repeat by itself.
        Assert.False(view.isdoubleTouch);

        // One hold has to pass through three stages: level 9 to 10, the star-up with the 10
        // fragments, then levels above 10.
        Grow(Li, 9, 1, 10);
        view = OpenInfo(Li);
        view.OnClickDown();
        shell.Host.RunFor(1.2f);
        view.OnClickUp();
        var li = Experts.GetModelById(Li)!;
        Assert.Equal(2, li.startlevel);
        Assert.True(li.level > 10);
        int held = li.level;
        // After the release a further second must not add a level.
        shell.Host.RunFor(1f);
        Assert.Equal(held, Experts.GetModelById(Li)!.level);
    }

    [Fact]
    public void AssigningACoachToAGroundThatHadAnother_TakesTheOtherOff_MovesBothFigures_AndReportsAChange()
    {
        // Ground a loses Wang and ground b receives him in place of Li.
        var (a, b) = (Ground(5), Ground(2));
        Experts.AddExpert(Wang);
        Experts.AddExpert(Li);
        Experts.SetExpertToBuilding(Wang, 5);
        // The figure is placed separately, as the assignment in the model line above does not
        // stand for one.
        a.CreateSpecialRole(Wang, Role(Wang).prefabName!, 0);
        Experts.SetExpertToBuilding(Li, 2);
        b.CreateSpecialRole(Li, Role(Li).prefabName!, 0);
        double before = b.CalculatMinuteMoney();
        var changed = new List<int>();
        void Heard(GEventData? d) => changed.Add(d!.intParameter);
        // Removed again below with the same local function, so the listener does not stay behind
        // after the picker is done.
        ListenerManager.Add(GEventType.BuildingExpertChange, Heard);

        var view = OpenPicker(2);
        // The picker selects Wang although Li is the coach on ground 2.
        Assert.Equal(Wang, view.selectExpertId);
        Press(view.Cells.Single(c => c.expertId == Wang && c.sceneObject.activeInHierarchy).sceneObject);
        Press(FindButton("Submit"));
        ListenerManager.Remove(GEventType.BuildingExpertChange, Heard);

        Assert.Equal(2, Experts.GetModelById(Wang)!.buildingId);
        Assert.Equal(ExpertModel.NotSettled, Experts.GetModelById(Li)!.buildingId);
        // The figure must leave the old ground as well, or Wang would stand on both.
        Assert.DoesNotContain(a.specialRolesCache, r => r.Id == Wang);
        Assert.Equal([Wang], b.specialRolesCache.Select(r => r.Id));
        Assert.Equal(SpecialAIState.Come, ((SpecialRole)b.specialRolesCache[0]).CurState);
        // Both grounds are told: 2 for its new coach and 5 for the one it lost, so each can work
        // out its income again.
        Assert.Contains(2, changed);
        Assert.Contains(5, changed);
        // The report differs from that of a ground without a coach, which the next test checks.
        Assert.Equal("更改", Analytics("coach_appoint").Single()["appoint_type"].GetString());
        Assert.NotEqual(before, b.CalculatMinuteMoney());
        Assert.DoesNotContain(shell.Panels.openConfig, c => c.name == "Expert");
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AssigningAFreeCoachToAGroundWithoutOne_AddsItsBonusToTheIncome_AndReportsAnAddition()
    {
        var ground = Ground(2);
        Experts.AddExpert(Wang);
        double before = ground.CalculatMinuteMoney();
        var view = OpenPicker(2);

        Press(FindButton("Submit"));

        Assert.Equal(2, Experts.GetModelById(Wang)!.buildingId);
        Assert.Equal([Wang], ground.specialRolesCache.Select(r => r.Id));
        Assert.Equal("添加", Analytics("coach_appoint").Single()["appoint_type"].GetString());
        // Practice income +3 % at level 1 for a rank-1 coach.
        Assert.InRange(ground.CalculatMinuteMoney() / before, 1.025, 1.035);
        // Assigning a coach does not remove it from the list the picker works on.
        Assert.Equal([Wang], view.dataList.Select(m => m.id));
        Assert.Empty(shell.Errors);
    }

    private ExpertPanelView OpenList()
    {
        // The panel is opened before the event is triggered, and two steps let it fill before the
        // view is read.
        shell.Open("ExpertPanel");
        App.Instance!.Trigger(Marvek.Battle.GameEvent.OPEN_EXPERTPANEL);
        shell.Host.Step(2);
        return shell.Panels.GetComponentInChildren<ExpertPanelView>()!;
    }

    private ExpertInfoView OpenInfo(int id)
    {
        shell.Open("ExpertInfo");
        // The detail is addressed through its own context, which can be reached only once the
        // panel is open; the other two panels listen to the app.
        var root = shell.Panels.GetComponentInChildren<ExpertInfoRoot>()!;
        root.context!.dispatcher.Dispatch(ExpertInfoEvent.OPEN_PANEL, id);
        shell.Host.Step(2);
        return shell.Panels.GetComponentInChildren<ExpertInfoView>()!;
    }

    private ExpertView OpenPicker(int ground)
    {
        shell.Open("Expert");
        App.Instance!.Trigger(Marvek.Battle.GameEvent.OPEN_EXPERTVIEW, new ExpertViewEventModel { ownerBuildingId = ground });
        shell.Host.RunFor(0.5f);
        return shell.Panels.GetComponentInChildren<ExpertView>()!;
    }

    private static Marvek.World.Building Ground(int id)
    {
        // Opens the ground if it is still closed, so a test can ask for the same ground
        // repeatedly.
        if (!Data.buildingManager!.BuildingIsOpen(id))
        {
            Data.buildingManager.OpenBuilding(id);
        }

        return (Marvek.World.Building)Data.buildingManager.GetBuildingById(id)!;
    }

    // Levels, stars and fragments set as the panels would have left them.
    private static void Grow(int id, int level, int star, int fragments)
    {
        Experts.AddExpert(id);
        // A new coach starts at star 1 and level 1, so star 5 and level 50 take 4 and 49 calls.
        // Use it once per coach: a second call would add its steps on top.
        for (int s = 1; s < star; s++)
        {
            Experts.AddStar(id);
        }

        for (int l = 1; l < level; l++)
        {
            Experts.AddLevel(id);
        }

        Experts.AddFragmentNum(id, fragments);
    }

    private SceneObject FindButton(string name) =>
        shell.Panels.GetComponentsInChildren<Button>().Single(b => b.sceneObject.name == name && b.sceneObject.activeInHierarchy).sceneObject;

    /// <summary>
    /// Lines keep the order in which they were read, which the checks on several recruits in one
    /// draw rely on.
    /// </summary>
    private List<AnalyticsLine> Analytics(string name) => AnalyticsLine.Read(shell.Host.Engine).Where(l => l.Event == name).ToList();

    /// <summary>
    /// Must be set before the press that asks for a video. Zero seconds and automatic completion
    /// let the video end without further input.
    /// </summary>
    private void UseVideos(RewardedVideoMode mode) =>
        RewardedVideoSimulator.For(shell.Host.Engine).Settings = new RewardedVideoSettings { Mode = mode, VideoSeconds = 0f, AutoComplete = true };

    // A real click at the middle of the object's rectangle, through the event system.
    private void Press(SceneObject target)
    {
        // The click counts the height from the opposite edge, hence the subtraction; the step
        // afterwards lets the press take effect.
        var centre = RectTransform.Of(target).WorldRect().center;
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
        shell.Host.Step();
    }
}
