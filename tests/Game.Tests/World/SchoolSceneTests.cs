/*
 * Runs the complete school on a simulated clock and checks its building, its validator, its
 * economy, the start of new and returning players, and the special student events. Most tests
 * reach the engine through the host property, which boots a returning player's school on first
 * use; the new player test fills booted itself. Tests then advance time with RunFor or RunUntil
 * and read the shared roots GameControl.instance and DataVO.instance. Events are observed by
 * wrapping the game's delegates or by putting an EventCanvas into Role.Canvas. Much of this state
 * is static, so Dispose has to reset it between tests.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.Progression;
using Marvek.UI;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The school booted the way the desktop program boots it, run on the simulated clock.</summary>
public sealed class SchoolSceneTests : IDisposable
{
    /// <summary>
    /// Compared with the change_reason of tracked gold changes, so that only practice income is
    /// summed; it must equal the game's own text exactly.
    /// </summary>
    private const string PracticeReason = "练车获得";
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-school-").FullName;
    private readonly List<string> errors = new();

    private HeadlessHost? booted;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the model root and the log hook are fresh
    /// before the lazy boot happens.
    /// </summary>
    public SchoolSceneTests()
    {
        Log.EchoLevel = null;
        // A model root left by another test would be taken over by the boot.
        _ = new DataVO();
        Log.MessageReceived += OnLog;
    }

    // Booted on first use, as the desktop program boots: a finished tutorial unless a test asks for a new player.
    private HeadlessHost host => booted ??= Boot(skipTutorial: true);

    /// <summary>
    /// The order matters: the tutorial flag is set before the start scene is loaded, and
    /// beforeFirstFrame runs after the load but before ToSchool, so listeners added there hear what
    /// is raised on the way to the school.
    /// </summary>
    private HeadlessHost Boot(bool skipTutorial, Action? beforeFirstFrame = null)
    {
        var started = new HeadlessHost(new EngineOptions { RandomSeed = 7, PersistentDataPath = dataFolder });
        ModelBoot.SkipTutorial = skipTutorial;
        GameScenes.Register(started.Engine);
        started.Engine.Scenes.LoadScene(GameScenes.Start);
        beforeFirstFrame?.Invoke();
        started.ToSchool();
        return started;
    }

    public void Dispose()
    {
        ModelBoot.SkipTutorial = false;
        Role.Canvas = null;
        Log.MessageReceived -= OnLog;
        // Stays null when a test fails before its first use of host; the folder is deleted only
        // after the host that stores data in it is gone.
        booted?.Dispose();
        // The students' walking speed is shared by every scene; leave it as other tests expect it.
        RoleConfig.playerMoveSpeed = 1f;
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void TheBuiltSchool_MatchesTheDesignTables_AndStartsWithoutErrors()
    {
        host.RunFor(2f);

        Assert.Equal(SchoolScene.Name, host.Engine.Scenes.activeScene.name);
        var root = Assert.IsType<GameControl>(GameControl.instance);
        var rows = DataVO.instance!.configDataManager!.GetAllBaseBuildings();
        // An empty list means the validator found no problem. The two tests below damage a ground
        // and expect messages, which shows that an empty result carries meaning.
        Assert.Empty(SceneValidator.Check(rows, root.BuildingNode!, root, DataVO.instance.configDataManager));
        Assert.Equal(rows.Count, DataVO.instance.buildingManager!.CurBuildings.Count);
        Assert.Empty(errors);
    }

    [Fact]
    public void TheValidator_NamesAGroundWhoseFieldLostItsCar()
    {
        host.RunFor(0.5f);
        var root = GameControl.instance!;
        var ground = (Building)DataVO.instance!.buildingManager!.GetBuildingById(2)!;
        // The array counts from zero, so entry 1 is the target of field 2, the number the expected
        // message names. Only the Car component goes, its scene object stays, and DestroyImmediate
        // makes the loss visible to the check that follows without another frame.
        EngineObject.DestroyImmediate(ground.queueModel!.FiledTarCars[1]!.GetComponent<Car>()!);

        var problems = SceneValidator.Check(DataVO.instance.configDataManager!.GetAllBaseBuildings(), root.BuildingNode!, root, DataVO.instance.configDataManager);

        Assert.Equal(["ground 2: the target of field 2 lacks its seat or its car and car points"], problems);
    }

    [Fact]
    public void TheValidator_NamesAGroundWhoseCoachLostAWayPoint_AndARestroomWithoutItsEntrance()
    {
        host.RunFor(0.5f);
        var root = GameControl.instance!;
        var ground = (Building)DataVO.instance!.buildingManager!.GetBuildingById(5)!;
        // Two separate faults are made in one school, so the test also fixes the order of the
        // messages: the restroom comes before ground 5.
        EngineObject.DestroyImmediate(ground.queueModel!.SpecialRoleWayPoints[1].Point!.sceneObject);
        root.BuildingNode!.GetComponentInChildren<ToiletManager>()!.toiletPos = null;

        var problems = SceneValidator.Check(DataVO.instance.configDataManager!.GetAllBaseBuildings(), root.BuildingNode!, root, DataVO.instance.configDataManager);

        Assert.Equal(["restroom \"Restroom\" has no toilet point", "ground 5 needs coach way points, each with its spot and an idle time"], problems);
    }

    [Fact]
    public void TenMinutesWithTwoGroundsOpen_StudentsArriveEnrolPractiseAndLeave_AndTheStoredGoldGrowsByTheCredits()
    {
        host.RunFor(1.5f);
        var data = DataVO.instance!;
        var users = data.userModelManager!;
        users.AddGold(100_000);
        data.buildingManager!.OpenBuilding(5);
        // The ground's first practice place comes with its model once the opening has played, and draws more students.
        host.RunFor(Building.OpeningSeconds + 0.1f);
        double credited = 0;
        int practices = 0;
        // The earlier tracker is kept and called at the end of the wrapper, so the game's own
        // tracking goes on while the test adds up the credits.
        var track = users.TrackEvent;
        users.TrackEvent = (name, properties) =>
        {
            if (name == "resource_change" && Equals(properties["change_reason"], PracticeReason))
            {
                credited += Convert.ToDouble(properties["change_num"], CultureInfo.InvariantCulture);
                practices++;
            }

            track?.Invoke(name, properties);
        };
        var spawner = GameControl.instance!.RoleController!;
        // Students are counted by their template lookups, starting here; those created during the
        // warm-up are not included.
        int spawned = 0;
        var templates = spawner.TemplateByName;
        spawner.TemplateByName = name =>
        {
            spawned++;
            return templates(name);
        };
        // Read after ground 5 has opened, because the opening raises the rate. Gold and enrolment
        // are also taken here, so the later differences cover the ten minutes alone.
        int rate = users.GetTotalRoleCreatingSpeed();
        double goldBefore = StoredGold();
        int enrolledBefore = users.GetStudentNum();

        host.RunFor(600f);

        Assert.True(rate > 0);
        // The rate is per minute, so 600 seconds bring rate * 10 students. The margin of one
        // allows for where the clock stands at either end: a rate of 4 would accept 39 to 41.
        Assert.InRange(spawned, rate * 10 - 1, rate * 10 + 1);
        Assert.True(users.GetStudentNum() - enrolledBefore >= spawned / 2, "most students should have enrolled at the hall");
        Assert.True(practices > spawned, "students should practise at the grounds after enrolling");
        // The list holds the students still present, including any from the warm-up, so a count
        // below spawned proves that some have left.
        Assert.True(spawner.CurRolesFromPool.Count < spawned, "students should leave once trained");
        // Balances to six decimals only if practice credits are the whole change in gold during
        // the run. Both sides come from the store rather than the model, so the test also proves
        // that the credits were saved.
        Assert.Equal(goldBefore + credited, StoredGold(), 6);
        Assert.True(credited > 0);
        Assert.Empty(errors);
    }

    [Fact]
    public void ANewPlayer_HidesTheMainScreenAtStart_PlacesTheModelsAtAQuarterSecond_AndGetsTheTutorialInsteadOfStudents()
    {
        var changes = new List<object?>();
        int modelsPlaced = 0;
        // Assigned directly, so the host property finds a booted game and does not start a second
        // one with the tutorial skipped.
        booted = Boot(skipTutorial: false, () =>
        {
            // Registered inside the boot because the main screen is hidden, with false as sender,
            // before Boot returns; a listener added later would miss it.
            Library.App.Instance!.On(Marvek.Battle.GameEvent.GUIDE_STEP_CHANGE_MAIN, (sender, _) => changes.Add(sender));
            ListenerManager.Add(GEventType.LoadingSceneHide, _ => modelsPlaced++);
        });
        var root = GameControl.instance!;

        Assert.Equal([false], changes);
        // Brackets the quarter second: nothing is placed after 0.2 seconds, and exactly one notice
        // has come after 0.3.
        host.RunFor(0.2f);
        Assert.Equal(0, modelsPlaced);
        host.RunFor(0.1f);
        Assert.Equal(1, modelsPlaced);
        host.RunFor(5f);

        Assert.Equal(GuidingStepType.EnterHallStart, root.GuideController!.CurGuideStep);
        Assert.False(root.RoleController!.HasCreateNormalRoles);
        Assert.Empty(root.RoleController.CurRolesFromPool);
        // Still the single false from the start, so nothing has asked for the main screen again
        // during the tutorial's first seconds.
        Assert.Equal([false], changes);
    }

    [Fact]
    public void AReturningPlayersSchool_IsRefilledAtItsFreeFields_ThenTheNextArrivalsComeAtTheTutorialPoint()
    {
        // Brackets the start of the refill: no student after 0.9 seconds, the first after 1.1.
        host.RunFor(0.9f);
        var spawner = GameControl.instance!.RoleController!;
        Assert.Empty(spawner.CurRolesFromPool);

        host.RunFor(0.2f);

        // Only the first practice ground is open, with the two fields the tutorial leaves; the hall is no refill ground.
        var refilled = Assert.Single(spawner.CurRolesFromPool);
        Assert.Equal(2, refilled.curMoveModel!.tarBuilding!.BuildingId);
        Assert.Equal(1, refilled.curMoveModel.filedIndex);
        Assert.Equal(1, spawner.World.roleInsideCount);
        host.RunFor(RoleController.RefillSpacingSeconds);
        // The fields are filled one at a time, RefillSpacingSeconds apart, so the second student
        // holds field 2.
        Assert.Equal(2, spawner.CurRolesFromPool[1].curMoveModel!.filedIndex);
        host.RunFor(RoleController.RefillSpacingSeconds);
        // One spacing after the last free field, the refill arms the counter of arrivals that
        // start at the tutorial point.
        Assert.Equal(RoleController.RefillGuideArrivals, spawner.CreateInSpecialPosNum);

        Assert.True(host.RunUntil(() => spawner.CurRolesFromPool.Count == 3, 5f));
        var arrival = spawner.CurRolesFromPool[2];
        // The arrival may already have taken a few steps when it is seen, hence half a unit of
        // tolerance. Its creation has used up one of the armed arrivals.
        Assert.True(Vector3.Distance(arrival.transform.position, GameControl.instance.GuideRoleStarObj!.position) < 0.5f);
        Assert.Equal(RoleController.RefillGuideArrivals - 1, spawner.CreateInSpecialPosNum);
    }

    [Fact]
    public void TalkBubblesOfEachKind_AreCappedAtTheirCount_AndHidingNeverCountsBelowZero()
    {
        host.RunFor(0.1f);
        var root = GameControl.instance!;

        // Fills the waiting bubbles to their cap; AddBubbleNum returns true while a place is left
        // and false once the count is reached.
        Assert.All(Enumerable.Range(0, root.WaitingBubbleCount), _ => Assert.True(root.AddBubbleNum(BubbleType.Waiting)));
        Assert.False(root.AddBubbleNum(BubbleType.Waiting));
        // Succeeds while the waiting bubbles are full, so the kinds are counted separately.
        Assert.True(root.AddBubbleNum(BubbleType.Finish));
        root.ReduceBubbleNum(BubbleType.Waiting);
        Assert.True(root.AddBubbleNum(BubbleType.Waiting));
        Assert.False(root.AddBubbleNum(BubbleType.None));
        // One finish bubble is showing, so three reductions would leave -2 without a floor. The
        // cap would then admit two bubbles too many, and the refusal expected below would not
        // come.
        for (int i = 0; i < 3; i++)
        {
            root.ReduceBubbleNum(BubbleType.Finish);
        }

        Assert.All(Enumerable.Range(0, root.FinishBubbleCount), _ => Assert.True(root.AddBubbleNum(BubbleType.Finish)));
        Assert.False(root.AddBubbleNum(BubbleType.Finish));
    }

    [Fact]
    public void AnArmedFatManWaitsThroughTheHall_TakesTheNextCarPractice_AndLeavesWhenTheSqueezeEnds()
    {
        var canvas = new EventCanvas();
        var items = new List<object?>();
        host.RunFor(1.5f);
        Role.Canvas = canvas;
        Library.App.Instance!.On(Marvek.Battle.GameEvent.CREATE_EVENT_ITEM, (sender, _) => items.Add(sender));
        var spawner = GameControl.instance!.RoleController!;
        // Arms the event by hand. The flag is used up when the fat man is created, and isFating
        // stands for the event from then until the squeeze ends.
        spawner.canCreateFat = true;

        Assert.True(host.RunUntil(() => canvas.Squeezes.Count > 0, 300f));
        var fat = spawner.LastFatRole!;
        Assert.Same(fat, canvas.Squeezes[0].Role);
        Assert.False(spawner.canCreateFat);
        Assert.True(spawner.isFating);
        Assert.Equal(RoleBehaviour.FatManEvent, Assert.IsType<lo.BaseEvent>(Assert.Single(items)).id);
        Assert.Equal(MoveType.GOTO_CAR_BUILDING, fat.curMoveModel!.moveType);
        // Looked up by FiledIndex and kept in a local while the student still holds its practice
        // order, so the field can be watched after that order has changed.
        var field = fat.curMoveModel.tarBuilding!.Attribute!.FiledAttributes!.First(f => f.FiledIndex == fat.curMoveModel.filedIndex);
        Assert.False(((FiledAttribute)field).IsFree);

        // Plays the part of the screen that finishes the squeeze. The flag drops within this call,
        // whereas the field becomes free only later, when the student has moved on.
        canvas.Squeezes[0].End();
        Assert.False(spawner.isFating);
        Assert.True(host.RunUntil(() => ((FiledAttribute)field).IsFree, 60f));
        Assert.Single(canvas.Squeezes);
        Assert.Empty(errors);
    }

    [Fact]
    public void AnArmedCarFire_BringsTheFireFighterAndSmoke_UntilTheFireBarEnds()
    {
        var canvas = new EventCanvas();
        host.RunFor(1.5f);
        Role.Canvas = canvas;
        var spawner = GameControl.instance!.RoleController!;
        spawner.isCarFire = true;

        Assert.True(host.RunUntil(() => canvas.Fires.Count > 0, 300f));
        var student = canvas.Fires[0].Role;
        // Field numbers start at 1 and the car array at 0, so field 1 has its car at entry 0.
        var car = RoleBehaviour.QueueModelOf(student.curMoveModel!)!.FiledTarCars[student.curMoveModel!.filedIndex - 1]!;
        var field = (FiledAttribute)student.curMoveModel.tarBuilding!.Attribute!.FiledAttributes!.First(f => f.FiledIndex == student.curMoveModel.filedIndex);
        Assert.Same(student, spawner.FireCarRole);
        Assert.True(spawner.isCarFiring);
        Assert.False(spawner.isCarFire);
        // The fireman and the smoke are parented under named points of the car, so a child count
        // of one shows that each was placed exactly once.
        Assert.Equal(1, car.Find(Car.FiremanPointName)!.childCount);
        Assert.Equal(1, car.Find(Car.SmokePointName)!.childCount);

        canvas.Fires[0].End();
        // Two frames pass between the end of the fire and the check that both points are empty
        // again.
        host.Step(2);
        Assert.False(spawner.isCarFiring);
        Assert.Equal(0, car.Find(Car.FiremanPointName)!.childCount);
        Assert.Equal(0, car.Find(Car.SmokePointName)!.childCount);
        Assert.True(host.RunUntil(() => field.IsFree, 60f));
        Assert.Empty(errors);
    }

    [Fact]
    public void TheCoachRecruitFigure_WalksOutWithItsMarks_AndGoesBackToThePoolWhenTheEventEnds()
    {
        host.RunFor(0.5f);
        var root = GameControl.instance!;
        var spawner = root.RoleController!;
        var template = host.Engine.Templates.Register("prefabs/role/test_recruit", obj =>
        {
            obj.AddComponent<Walker>();
            var mark = new SceneObject(RoleController.ExpertMarkName);
            mark.transform.SetParent(obj.transform, worldPositionStays: false);
            mark.SetActive(false);
        });
        spawner.TemplateByName = _ => template;
        // Set by hand so that the last assertion can show the despawn clearing it.
        spawner.isExpertRecruiting = true;

        var figure = spawner.CreateRandomEventExpert(7, root.RandomEventExpertStartNode!, "test_recruit", root.RandomEventExpertTargetNode!, root.BuildingNode, null)!;

        var walker = figure.GetComponent<Walker>()!;
        Assert.True(walker.enabled);
        Assert.Equal(7, walker.RoleID);
        Assert.Same(root.RandomEventExpertTargetNode, walker.Target);
        Assert.True(figure.Find(RoleController.ExpertMarkName)!.sceneObject.activeSelf);
        // The figure is no student: it stays out of the list that arrivals and departures are
        // counted by.
        Assert.DoesNotContain(spawner.CurRolesFromPool, r => r.transform == figure);

        spawner.DespawnRandomEventExpert();

        Assert.False(walker.enabled);
        // The figure is switched off, not destroyed, which lets the pool hand it out again.
        Assert.False(figure.sceneObject.activeSelf);
        Assert.Null(spawner.RandomEventExpert);
        Assert.False(spawner.isExpertRecruiting);
    }

    /// <summary>
    /// A missing entry counts as zero. The invariant culture keeps the decimal point readable
    /// whatever the machine's language.
    /// </summary>
    private double StoredGold() =>
        double.Parse(host.Engine.Store.GetString(Config.CACHE_USER_COIN) ?? "0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Remembers its target and never moves or calls end, so the figure stays out until the test
    /// despawns it.
    /// </summary>
    private sealed class Walker : Behaviour, IRandomEventWalker
    {
        public int RoleID { get; set; }

        public Transform? Target { get; private set; }

        public void StartMove(Transform target, Action? end) => Target = target;
    }

    /// <summary>
    /// Returns true to say that the event has started and keeps the end callback, which leaves the
    /// moment of its ending to the test.
    /// </summary>
    private sealed class EventCanvas : SilentCanvas
    {
        public List<(Role Role, Action End)> Squeezes { get; } = new();

        public List<(Role Role, Action End)> Fires { get; } = new();

        public override bool StartSqueeze(Role fat, Action end)
        {
            Squeezes.Add((fat, end));
            return true;
        }

        public override bool StartCarFire(Role role, Action end)
        {
            Fires.Add((role, end));
            return true;
        }
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
