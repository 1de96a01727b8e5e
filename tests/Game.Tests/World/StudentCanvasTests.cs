/*
 * Boots the school on a headless engine, in a fresh temporary folder and with a fixed random seed,
 * and moves it through simulated time with Step, RunFor and RunUntil. A test asks a student for a
 * pop-up, bubble or progress bar, lets time pass, then reads the canvas, the effect, the pools and
 * the bubble places. The game is reached through static singletons, so the constructor must boot
 * it before Spawner or Tables is used, and Dispose puts the changed static settings back. Errors
 * logged on the way gather in one list, which many tests require to be empty at the end.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Rendering;
using Engine.UI;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.UI;
using Marvek.World;

namespace Marvek.Game.Tests.World;

/// <summary>
/// The canvas over the students in the booted school: pop-ups, talk bubbles and their caps, the waiting talk,
/// and the canvas and effects going back to their pools. Students made here stand still outside the life chain.
/// </summary>
public sealed class StudentCanvasTests : IDisposable
{
    /// <summary>
    /// Lies under the limit of 300 that the bubble theory below pins down, so a setting with this
    /// id can show; 301 could not.
    /// </summary>
    private const int TestBubble = 250;
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-canvas-").FullName;
    /// <summary>
    /// Filled by OnLog. A test that expects a broken setting compares the whole list, so one extra
    /// error fails it too.
    /// </summary>
    private readonly List<string> errors = new();
    private readonly HeadlessHost host;
    /// <summary>
    /// Field initializers run before the constructor's body, so this is the language from before
    /// the boot. One theory changes the static value, and Dispose writes this one back.
    /// </summary>
    private readonly LanguageEnum language = GameControl.LanguageType;

    /// <summary>
    /// OnLog is handed to the boot helper rather than subscribed here; Dispose takes it off the log
    /// again. The last two statements go through the game's singletons, so they have to follow the
    /// boot.
    /// </summary>
    public StudentCanvasTests()
    {
        Log.EchoLevel = null;
        host = BootRoad.SchoolWithTutorialSkipped(dataFolder, randomSeed: 3, OnLog);
        Spawner.RoleCreatingSpeed = () => 0;
        // A chance of 100 lets a draw from 0 to 100 through, and the bubble stays for 3 seconds,
        // which is why tests run 3.1 seconds to see it gone.
        Tables.baseBaseBubble.Add(new BaseBubble { id = TestBubble, rate = "1|2", probability = 100, time = 3, library = 2 });
    }

    private static RoleController Spawner => GameControl.instance!.RoleController!;

    private static ConfigDataManager Tables => DataVO.instance!.configDataManager!;

    /// <summary>
    /// xUnit makes a new instance of this class for each test, but the statics outlive it and would
    /// reach the next test. The data folder goes last, after the host that was booted on it.
    /// </summary>
    public void Dispose()
    {
        GameControl.LanguageType = language;
        ModelBoot.SkipTutorial = false;
        Log.MessageReceived -= OnLog;
        host.Dispose();
        RoleConfig.playerMoveSpeed = 1f;
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// Compares three views of one payment: the amount in the tracking event, the amount sent with
    /// the reward event, and the text on the counter. It waits for the school's own students to
    /// earn something, for up to 60 simulated seconds.
    /// </summary>
    [Fact]
    public void APracticesIncomePopUp_ShowsTheCreditedAmount_AndAsksForTheRewardFlight()
    {
        var users = DataVO.instance!.userModelManager!;
        var credits = new List<double>();
        var track = users.TrackEvent;
        // Wraps the handler already in place and calls it afterwards, so listening in doesn't cut
        // off the tracking that was there.
        users.TrackEvent = (name, properties) =>
        {
            // The reason text means "gained from driving practice" and keeps other resource
            // changes out of the list, so that its first entry can be matched with the first
            // reward event.
            if (name == "resource_change" && Equals(properties["change_reason"], "练车获得"))
            {
                credits.Add(Convert.ToDouble(properties["change_num"], CultureInfo.InvariantCulture));
            }

            track?.Invoke(name, properties);
        };
        var shown = new List<(object? Flight, string? Text)>();
        // The text is read inside the handler, while the counter is on show; read after RunUntil
        // it could already be hidden or changed.
        App.Instance!.On(GameEvent.ON_REWARD_FLY, (sender, _) => shown.Add((sender, ShownMoneyText())));

        Assert.True(host.RunUntil(() => shown.Count > 0, 60f));

        var (flight, text) = shown[0];
        Assert.True(credits[0] > 0);
        Assert.Equal(credits[0], Assert.IsType<double>(flight));
        Assert.Equal(Util.ScientificCounting(credits[0]), text);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The money passed in is the total after doubling: 300 with factor 2 is written as 300 / 2 =
    /// 150, then "x2". Without doubling, 1234 goes through the short notation and becomes 1.23K.
    /// </summary>
    [Theory]
    [InlineData(300d, true, 2, "150 x2")]
    [InlineData(1234d, false, 1, "1.23K")]
    public void TheMoneyCounter_WritesTheAmount_ADoubledOneAsItsBaseTimesTheFactor(double money, bool doubled, int factor, string expected)
    {
        var role = NewStudent();

        role.ShowMoneyFX(money, doubled, factor);

        Assert.Equal(expected, RoleCanvasCtl.TextOf(role.CanvasCtl!.moneyCount)!.text);
        Assert.NotNull(role.moneyFX);
    }

    /// <summary>
    /// The canvas changes parents: it hangs under the car while the bar fills, with progressObj
    /// pointing at it, and progressObj is null again once the bar has hidden.
    /// </summary>
    [Fact]
    public void DuringADriveThePracticeBarRidesOnTheCar_AndComesBackToTheStudentWhenFull()
    {
        Car? car = null;
        Role? driver = null;
        Assert.True(host.RunUntil(() =>
        {
            // The search starts at the canvas's parent and goes upwards, so it finds a canvas
            // attached anywhere below a car. The lambda runs at each poll, and driver and car keep
            // the values of the poll that succeeded.
            driver = Spawner.CurRolesFromPool.FirstOrDefault(r => r.CanvasCtl?.transform.parent?.GetComponentInParent<Car>() is not null);
            car = driver?.CanvasCtl!.transform.parent!.GetComponentInParent<Car>();
            return driver is not null;
        }, 30f));
        var ctl = driver!.CanvasCtl!;
        Assert.Same(ctl.sceneObject, car!.progressObj);
        Assert.True(ctl.roleProgressBar!.sceneObject.activeSelf);

        Assert.True(host.RunUntil(() => !ctl.roleProgressBar.sceneObject.activeSelf, 15f));

        Assert.Null(car.progressObj);
        // Two outcomes are right here: the canvas has already gone back to the pool because
        // nothing else shows on it, or it is still held and hangs on the student again.
        Assert.True(driver.CanvasCtl is null || ctl.transform.parent == driver.transform);
        Assert.Empty(errors);
    }

    [Fact]
    public void APopUpRisesForASecond_ThenItsEffectAndTheEmptyCanvasGoBackToTheirPools()
    {
        var role = NewStudent();
        role.ShowDiamonds(5);
        host.RunFor(Role.DiamondsDelaySeconds + 0.02f);
        // Canvas, counter and effect are kept in locals because the role drops its own references
        // when the pop-up ends, and the pools must still be asked about these very objects.
        var ctl = role.CanvasCtl!;
        var counter = ctl.diamondsCount!;
        var effect = role.diamondsFX!;
        float start = role.tempDiamondsTextY;
        Assert.True(counter.sceneObject.activeSelf);
        Assert.Same(role.transform, effect.transform.parent);

        // Halfway through the one-second rise the counter must be 100 to 300 units above its
        // start. Another 0.6 seconds makes 1.1 in all, just past the end.
        host.RunFor(0.5f);
        Assert.InRange(counter.localPosition.Y - start, 100f, 300f);
        host.RunFor(0.6f);

        Assert.False(counter.sceneObject.activeSelf);
        Assert.Equal(start, counter.localPosition.Y, 0.01f);
        Assert.Null(role.diamondsFX);
        Assert.False(Spawner.roleParticlePoolMgr!.pool!.IsSpawned(effect.transform));
        Assert.Null(role.CanvasCtl);
        Assert.False(Spawner.roleCanvasPoolMgr!.pool!.IsSpawned(ctl.transform));
        Assert.Empty(errors);
    }

    [Fact]
    public void ACanvasTakenBackMidRise_ComesOutOfThePoolWithItsCounterHomeAndHidden()
    {
        var leaver = NewStudent();
        leaver.ShowMoneyFX(40, false, 1);
        var ctl = leaver.CanvasCtl!;
        // Read before any step has run, so this is the resting height and not a point of the rise.
        float home = ctl.moneyCount!.localPosition.Y;
        host.RunFor(0.5f);

        // Despawning half a second into the rise is what could leave the counter stranded high up
        // and visible for the next borrower.
        Spawner.DespawmRole(leaver);
        var next = NewStudent();
        var bar = next.getRoleProgressBar();

        // The rest of the test means something only if the pool hands out the same canvas again,
        // so that is checked first.
        Assert.Same(ctl, next.CanvasCtl);
        Assert.NotNull(bar);
        Assert.Equal(home, ctl.moneyCount.localPosition.Y, 0.01f);
        Assert.False(ctl.moneyCount.sceneObject.activeSelf);
        // One more second shows that no leftover of the old rise still moves the counter under its
        // new owner.
        host.RunFor(1f);
        Assert.Equal(home, ctl.moneyCount.localPosition.Y, 0.01f);
    }

    /// <summary>
    /// Delays count from the second request, which the test makes 0.6 seconds after the first.
    /// Praise then money with 1.6 therefore puts the money on show 2.2 seconds after the praise was
    /// asked for.
    /// </summary>
    public static TheoryData<string, string, float?> PopUpPairs => new()
    {
        // The second pop-up of each pair, asked for at once, shows this much later; none: it is dropped.
        { "praise", "diamonds", 2.1f },
        { "diamonds", "diamonds", null },
        { "praise", "money", 1.6f },
        { "money", "praise", 1f },
        { "money", "money", null },
    };

    [Theory]
    [MemberData(nameof(PopUpPairs))]
    public void APopUpAskedForWhileAnotherPlays_WaitsItsTurnOrIsDropped(string first, string second, float? delay)
    {
        var role = NewStudent();
        Show(role, first, 7);
        host.RunFor(0.6f);
        Show(role, second, 9);
        float asked = host.Engine.Time.time;

        // Checking for "9" tells the second pop-up from the first, which shows "7" on the same
        // counter when both are of one kind. Four seconds is well past the longest expected delay,
        // 2.1, so a timeout means it was dropped.
        bool seen = host.RunUntil(() => CounterOf(role, second) is { } c && c.sceneObject.activeSelf && RoleCanvasCtl.TextOf(c)!.text == "9", 4f);

        if (delay is { } wait)
        {
            Assert.True(seen);
            Assert.Equal(wait, host.Engine.Time.time - asked, 0.05f);
        }
        else
        {
            Assert.False(seen);
        }
    }

    /// <summary>
    /// With a cap of 3 the fourth student is refused. Despawning the first gives its place back at
    /// once, without waiting for the bubble's time, and the fourth student's second request
    /// succeeds.
    /// </summary>
    [Fact]
    public void WaitingBubbles_StopAtTheirCap_UntilOneHides_AndLeavingGivesThePlaceBack()
    {
        GameControl.instance!.WaitingBubbleCount = 3;
        var students = Enumerable.Range(0, 4).Select(_ => NewStudent()).ToList();

        foreach (var s in students)
        {
            s.talkCheckAndShow(TestBubble, BubbleType.Waiting);
        }

        Assert.Equal([true, true, true, false], students.Select(BubbleShown));
        Spawner.DespawmRole(students[0]);
        students[3].talkCheckAndShow(TestBubble, BubbleType.Waiting);
        Assert.True(BubbleShown(students[3]));

        host.RunFor(3.1f);
        Assert.DoesNotContain(students, BubbleShown);
        // AddBubbleNum takes a place when it returns true, so it works as a probe: exactly three
        // successes and then a refusal show that the count had gone back to zero.
        Assert.All(Enumerable.Range(0, 3), _ => Assert.True(GameControl.instance.AddBubbleNum(BubbleType.Waiting)));
        Assert.False(GameControl.instance.AddBubbleNum(BubbleType.Waiting));
    }

    /// <summary>
    /// Timeline: shown at 0 and again at 2 seconds, so the bubble ends at 5 and not at 3. It is
    /// still there at 4 and gone at 5.2.
    /// </summary>
    [Fact]
    public void ABubbleShownAgainWhileOnShow_KeepsItsOnePlace_AndStaysForItsNewTime()
    {
        GameControl.instance!.WaitingBubbleCount = 2;
        var talker = NewStudent();
        var other = NewStudent();
        talker.talkCheckAndShow(TestBubble, BubbleType.Waiting);
        host.RunFor(2f);

        talker.talkCheckAndShow(TestBubble, BubbleType.Waiting);
        // The cap is 2, so this bubble fits only if the talker's repeat did not take a second
        // place.
        other.talkCheckAndShow(TestBubble, BubbleType.Waiting);
        Assert.True(BubbleShown(other));
        host.RunFor(2f);
        Assert.True(BubbleShown(talker));
        host.RunFor(1.2f);

        Assert.False(BubbleShown(talker));
        // Two successes and one refusal also rule out a place given back twice, which would leave
        // room for a third.
        Assert.True(GameControl.instance.AddBubbleNum(BubbleType.Waiting));
        Assert.True(GameControl.instance.AddBubbleNum(BubbleType.Waiting));
        Assert.False(GameControl.instance.AddBubbleNum(BubbleType.Waiting));
    }

    /// <summary>
    /// The edges are inclusive: id 300 shows and 301 doesn't, even with a draw of 0 against 100. A
    /// chance of 0 still shows on a draw of 0, but not on 1.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 99, BubbleType.Finish, true)]
    [InlineData(301, 100, 0, BubbleType.Finish, false)]
    [InlineData(TestBubble, 0, 0, BubbleType.Finish, true)]
    [InlineData(TestBubble, 0, 1, BubbleType.Finish, false)]
    [InlineData(TestBubble, 100, 0, BubbleType.None, false)]
    public void ABubbleShows_ForSettingsUpTo300_WhenTheDrawIsAtMostItsChance_AndNeverForKindNone(int id, int probability, int draw, BubbleType kind, bool shown)
    {
        // Clears rows with this id first, because the constructor has already added one for
        // TestBubble and a lookup could find that one instead.
        Tables.baseBaseBubble.RemoveAll(b => b.id == id);
        Tables.baseBaseBubble.Add(new BaseBubble { id = id, rate = "1|2", probability = probability, time = 3, library = 2 });
        var role = NewStudent();
        // Borrowing the canvas beforehand gives a talk part whose random draw can be fixed before
        // the bubble is asked for.
        role.getCanvasCtl()!.talk!.RandomRange = (_, _) => draw;

        role.talkCheckAndShow(id, kind);

        Assert.Equal(shown, BubbleShown(role));
        Assert.Empty(errors);
    }

    /// <summary>
    /// The draw is not fixed here, since that would need a canvas first. Chances of 100 and -1
    /// settle the result for a draw from 0 to 100, and the other two refusals come from a cap of 0
    /// and from kind None.
    /// </summary>
    [Theory]
    [InlineData(BubbleType.Finish, 100, 2, true)]
    [InlineData(BubbleType.Finish, -1, 2, false)]
    [InlineData(BubbleType.Finish, 100, 0, false)]
    [InlineData(BubbleType.None, 100, 2, false)]
    public void AStudentWithoutACanvas_BorrowsOneOnlyForABubbleThatShows_AndItsPlaceComesBackWhenItHides(BubbleType kind, int probability, int places, bool shown)
    {
        Tables.baseBaseBubble.RemoveAll(b => b.id == TestBubble);
        Tables.baseBaseBubble.Add(new BaseBubble { id = TestBubble, rate = "1|2", probability = probability, time = 3, library = 2 });
        GameControl.instance!.FinishBubbleCount = places;
        var pool = Spawner.roleCanvasPoolMgr!.pool!;
        var role = NewStudent();
        // No step runs between this count and the next one, so the school's other students can't
        // change the pool in between.
        int held = pool.Count;

        role.talkCheckAndShow(TestBubble, kind);

        Assert.Equal(shown, BubbleShown(role));
        Assert.Equal(held + (shown ? 1 : 0), pool.Count);
        var ctl = role.CanvasCtl;
        host.RunFor(3.1f);
        Assert.Null(role.CanvasCtl);
        Assert.True(ctl is null || !pool.IsSpawned(ctl.transform));
        // For a cap of 0 this loop is empty and passes, and the refusal on the next line does the
        // checking.
        Assert.All(Enumerable.Range(0, places), _ => Assert.True(GameControl.instance.AddBubbleNum(BubbleType.Finish)));
        Assert.False(GameControl.instance.AddBubbleNum(BubbleType.Finish));
        Assert.Empty(errors);
    }

    /// <summary>
    /// In both Chinese settings each letter n becomes a line break, so "once again" loses its two
    /// n's; in English the same text stays whole.
    /// </summary>
    [Theory]
    [InlineData(LanguageEnum.SimplifiedChinese, "o\nce agai\n")]
    [InlineData(LanguageEnum.TraditionalChinese, "o\nce agai\n")]
    [InlineData(LanguageEnum.English, "once again")]
    public void TheChineseTables_WriteTheirLineBreaksAsTheLetterN(LanguageEnum shownIn, string expected)
    {
        GameControl.LanguageType = shownIn;
        var talk = NewStudent().getCanvasCtl()!.talk!;

        talk.Show("5", "once again", 2f);

        Assert.Equal(expected, talk.strText!.text);
        Assert.Equal(TalkCtl.EmojiPath + "5", talk.emojiImg!.sprite);
        Assert.NotNull(talk.emojiImg.activeSprite);
    }

    /// <summary>
    /// A rate needs two whole numbers split by "|". With one part, or a part that isn't a number,
    /// exactly one error is logged and nothing is scheduled.
    /// </summary>
    [Theory]
    [InlineData("1|2", true, null)]
    [InlineData("5", false, "BaseBubble.rate error, Length != 2, rate = 5")]
    [InlineData("5|x", false, "BaseBubble.rate error, not two whole numbers, rate = 5|x")]
    public void TheWaitingTalk_IsScheduledFromItsGroundsRate_AndABrokenRateLeavesTheStudentSilent(string rate, bool scheduled, string? error)
    {
        var role = WaitingStudent();
        // The setting's id is the ground's id plus an offset. The row is changed in place, after
        // the student got its order and before the talk is bound.
        Tables.GetBaseBubbleById(role.curMoveModel!.tarBuilding!.BuildingId + Role.WaitingTalkOffset, true)!.rate = rate;

        role.BindWaitingTalk();

        Assert.Equal(scheduled, role.IsInvoking(nameof(Role.waitingTalkShow)));
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, errors);
        role.unBindWaitingTalk();
        Assert.False(role.IsInvoking(nameof(Role.waitingTalkShow)));
    }

    /// <summary>
    /// Binds twice in a row and still expects the talk to come round: a bubble within 1.1 seconds,
    /// hidden after its time, then another within 1.1 seconds.
    /// </summary>
    [Fact]
    public void TheWaitingTalkShowsABubbleAtItsPace()
    {
        var role = WaitingStudent();
        var setting = Tables.GetBaseBubbleById(role.curMoveModel!.tarBuilding!.BuildingId + Role.WaitingTalkOffset, true)!;
        setting.rate = "1|2";
        setting.probability = 100;

        role.BindWaitingTalk();
        role.BindWaitingTalk();

        Assert.True(host.RunUntil(() => BubbleShown(role), 1.1f));
        Assert.Equal(BubbleType.Waiting, role.CanvasCtl!.talk!._type);
        // This row comes from the game's tables with just rate and chance overridden, so its own
        // time is used instead of the 3 seconds of the test bubble.
        host.RunFor(setting.time + 0.1f);
        Assert.False(BubbleShown(role));
        Assert.True(host.RunUntil(() => BubbleShown(role), 1.1f));
    }

    /// <summary>
    /// Viewport coordinates run from 0 to 1 across the screen, so -0.02 and 1.02 lie just outside
    /// it. The last case is in the middle of the screen but too deep, so depth counts as well.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 50f, true)]
    [InlineData(-0.02f, 0.5f, 50f, false)]
    [InlineData(0.5f, 1.02f, 50f, false)]
    [InlineData(0.5f, 0.5f, 500f, false)]
    public void TheCanvasIsDrawnOnlyWhileItsPointIsInTheMainCamerasView(float x, float y, float depth, bool drawn)
    {
        var role = NewStudent();
        role.RunProgressBar(5f);
        var ctl = role.CanvasCtl!;
        host.Step();

        ctl.transform.position = Camera.main!.ViewportToWorldPoint(new Vector3(x, y, depth));
        host.Step();

        Assert.Equal(drawn, ctl.canvas!.enabled);
        // Out of view, the canvas component is switched off but the bar stays active. Hiding the
        // bar itself would count as an empty canvas and send it back to the pool.
        Assert.True(ctl.roleProgressBar!.sceneObject.activeSelf);
    }

    [Fact]
    public void WithoutDrawing_TheCanvasIsLeftAsItIs_AndTheViewTestResumesWithDrawing()
    {
        var role = NewStudent();
        role.RunProgressBar(5f);
        var ctl = role.CanvasCtl!;
        host.Step();
        ctl.transform.position = Camera.main!.ViewportToWorldPoint(new Vector3(-0.5f, 0.5f, 50f));

        // The point is already off screen, at x = -0.5, so a view test in this step would switch
        // the canvas off; that it stays on shows the test was skipped.
        host.Engine.CollectsDrawing = false;
        host.Step();
        Assert.True(ctl.canvas!.enabled);

        host.Engine.CollectsDrawing = true;
        host.Step();
        Assert.False(ctl.canvas.enabled);
    }

    /// <summary>
    /// Fetching the money counter hides the bar, and fetching the squeeze image hides the counter,
    /// which was switched on by hand in between. The bubble was there before both and must outlast
    /// them.
    /// </summary>
    [Fact]
    public void EveryPartGetter_HidesTheOtherParts_ButNotTheBubble()
    {
        var role = NewStudent();
        role.talkCheckAndShow(TestBubble, BubbleType.Finish);
        role.RunProgressBar(5f);

        var counter = role.getMoneyCount()!;
        counter.sceneObject.SetActive(true);
        var squeeze = role.getRoleSqueezeImgBG()!;

        Assert.False(role.CanvasCtl!.roleProgressBar!.sceneObject.activeSelf);
        Assert.False(counter.sceneObject.activeSelf);
        Assert.Equal("SqueezeImgBG", squeeze.name);
        Assert.True(BubbleShown(role));
    }

    [Fact]
    public void TheCanvasIsHeldWhileAnyPartShows_WhicheverHidesFirst_AndGoesBackOnceAllAreHidden()
    {
        var role = NewStudent();
        var ctl = role.getCanvasCtl()!;
        var (bar, counter, bubble) = (ctl.roleProgressBar!, ctl.moneyCount!, ctl.talk!.sceneObject);
        // From here to the first check some part is on at each step: the counter, then the bar,
        // then the bubble. The next part is shown before the last one is hidden, so no step sees
        // an empty canvas.
        RoleCanvasCtl.SetShown(counter, true);
        host.Step();
        RoleCanvasCtl.SetShown(bar, true);
        RoleCanvasCtl.SetShown(counter, false);
        host.Step();
        bubble.SetActive(true);
        RoleCanvasCtl.SetShown(bar, false);
        host.Step();
        Assert.Same(ctl, role.CanvasCtl);

        // A part swapped in is the one looked at from then on, though the one it replaced still shows.
        RoleCanvasCtl.SetShown(counter, true);
        bubble.SetActive(false);
        host.Step();
        var spare = new SceneObject("Spare").transform;
        spare.SetParent(ctl.transform, worldPositionStays: false);
        ctl.moneyCount = spare;
        host.Step();
        Assert.Same(ctl, role.CanvasCtl);

        // The old counter is still active, but moneyCount now points to the spare, so hiding the
        // spare is enough to empty the canvas.
        RoleCanvasCtl.SetShown(spare, false);
        host.Step();
        Assert.Null(role.CanvasCtl);
        Assert.False(Spawner.roleCanvasPoolMgr!.pool!.IsSpawned(ctl.transform));
        Assert.Empty(errors);
    }

    /// <summary>
    /// The length limits the kept text, not the result: "abcdef" cut to 3 gives "abc..", five
    /// characters. A text of exactly that length is untouched, an empty one yields the ending
    /// alone, and a null ending adds nothing.
    /// </summary>
    [Theory]
    [InlineData("", 3, "..", "..")]
    [InlineData("abc", 3, "..", "abc")]
    [InlineData("abcdef", 3, "..", "abc..")]
    [InlineData("abcdef", 3, null, "abc")]
    public void StringTruncat_CutsALongTextAndAppendsTheEnding(string text, int length, string? ending, string expected) =>
        Assert.Equal(expected, TalkCtl.StringTruncat(text, length, ending));

    /// <summary>
    /// The message says that the returned string's length must be greater than 0. The comparison is
    /// exact, including the space at its end.
    /// </summary>
    [Fact]
    public void StringTruncat_RefusesALengthOfZero() =>
        Assert.Equal("返回的字符串长度必须大于[0] ", Assert.Throws<ArgumentException>(() => TalkCtl.StringTruncat("abc", 0, "..")).Message);

    /// <summary>
    /// Goes through the game's own spawner, so the student can be taken back with DespawmRole. It
    /// holds no canvas yet, which the tests that count canvases or wait for a borrowed one rely on.
    /// </summary>
    private Role NewStudent()
    {
        var kind = Spawner.StudentKinds[0].prefabName;
        var role = Spawner.CreateRole(new Vector3(0f, 0f, 6f), kind, null, GameControl.instance!.BuildingNode, null, 0, isGuide: true)!;
        role.GetComponent<NavAgent>()!.isStopped = true;
        return role;
    }

    // A student ordered to the first practice ground, standing still on its way: it has that ground's waiting setting.
    private Role WaitingStudent()
    {
        var role = NewStudent();
        var ground = (IOrderGround)DataVO.instance!.buildingManager!.GetBuildingById(2)!;
        // The target is the very point the student was created at. The order also fills
        // curMoveModel, from which the waiting tests take the ground's id.
        role.StartMove(new MoveModel { moveType = MoveType.GOTO_CAR_BUILDING, tarBuilding = ground, tarPos = new Vector3(0f, 0f, 6f) });
        return role;
    }

    /// <summary>
    /// Names other than "money" and "praise" mean diamonds, here and in CounterOf; a new kind has
    /// to be added to both.
    /// </summary>
    private static void Show(Role role, string popUp, int amount)
    {
        switch (popUp)
        {
            case "money": role.ShowMoneyFX(amount, false, 1); break;
            case "praise": role.ShowGoodPoints(amount); break;
            default: role.ShowDiamonds(amount); break;
        }
    }

    private static Transform? CounterOf(Role role, string popUp) => popUp switch
    {
        "money" => role.CanvasCtl?.moneyCount,
        "praise" => role.CanvasCtl?.goodPointsCount,
        _ => role.CanvasCtl?.diamondsCount,
    };

    /// <summary>
    /// Comparing with true turns a missing canvas or talk part into "not shown" instead of a null
    /// failure.
    /// </summary>
    private static bool BubbleShown(Role role) => role.CanvasCtl?.talk?.sceneObject.activeSelf == true;

    /// <summary>
    /// Takes the first pooled student whose money counter is active, and gives null when there is
    /// none.
    /// </summary>
    private static string? ShownMoneyText() =>
        Spawner.CurRolesFromPool.Select(r => r.CanvasCtl?.moneyCount).FirstOrDefault(c => c is { sceneObject.activeSelf: true }) is { } counter
            ? RoleCanvasCtl.TextOf(counter)!.text
            : null;

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
