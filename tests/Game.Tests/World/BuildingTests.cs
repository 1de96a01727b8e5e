/*
 * Checks how a ground sets itself up, opens, shows its coach and leaves the registry, on an engine
 * stepped by hand. World boots the managers, records three game events in the order they are
 * raised, and installs a FakeHost as the static Building.Host until it is disposed. Its Ground
 * method builds the object with its components, but the set-up happens in the next host step, so
 * tests that need a working ground call StartedGround. They then drive the ground directly,
 * through BuildingManager or by raising an event, and read the outcome from Raised, the FakeHost's
 * lists and the ground itself.
 */
using System.Numerics;
using Engine;
using Library;
using Marvek.Battle;
using Marvek.Game.Tests.Model;
using Marvek.Model;
using Marvek.World;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.World;

public sealed class BuildingTests
{
    private const int Coach = 900;

    /// <summary>
    /// Architecture rows give their values in this order, so a new column needs a value at the same
    /// place in all three rows below.
    /// </summary>
    private static readonly string[] ArchitectureColumns =
    [
        "Id", "type", "name", "nameId", "limitConsume", "limitId", "upgrade", "columnUpgradeID", "carUpgradeID",
        "consumeId", "moneyLvId", "moneyCId", "fieldLvId", "fieldCId", "efficiencyLvId", "efficiencyCId",
        "maxEfficiency", "fieldLv", "newTips", "fieldPrefab", "maxValue", "waitList",
    ];

    /// <summary>
    /// Ids 2, 6 and 7 differ in what follows their opening, so each has a row. The level tables are
    /// 0 and the coach's attId is empty, which keeps bonuses out of these tests. Coach_A is the
    /// name the host is asked to spawn when the set-up finds the coach.
    /// </summary>
    private static readonly string Tables = FileText(
        Table("Architecture", ArchitectureColumns,
            [2, 2, "reverse", 0, 0, 0, "", "", 0, 0, 0, 0, 0, 0, 0, 0, 1000, "", "", "", "10|2|5", "1|2"],
            [6, 2, "turn", 0, 0, 0, "", "", 0, 0, 0, 0, 0, 0, 0, 0, 1000, "", "", "", "10|2|5", "1"],
            [7, 2, "ramp", 0, 0, 0, "", "", 0, 0, 0, 0, 0, 0, 0, 0, 1000, "", "", "", "10|2|5", "1"]),
        Table("BaseRole", ["id", "name", "nameId", "type", "rank", "prefabName", "coachPic", "attId"],
            [Coach, "coach", 0, 3, 1, "Coach_A", "", ""]),
        Table("BaseRewardEvent", ["id", "name", "weight", "nexttime", "dayLimit", "value1"],
            [1, "motivation", 1, 0, 0, 20]));

    /// <summary>
    /// A new kind of building has to be added here to have its set-up and registration checked.
    /// </summary>
    public static TheoryData<Type> Kinds => new()
    {
        typeof(Building), typeof(CarMaintenanceBuilding), typeof(ContinuousObstaclesBuilding), typeof(CurveDrivingBuilding),
        typeof(DiningHallBuilding), typeof(DoorBuilding), typeof(EnterHallBuilding), typeof(ReverPackingBuilding),
        typeof(SideParkingBuilding), typeof(RightAngleTurnBuilding), typeof(RampStopBuilding), typeof(GamingBuilding),
        typeof(UnilateralBridgeBuilding), typeof(HundredSprintBuilding), typeof(WidthLimitBuilding),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKind_IsSetUpAndRegisteredAtTheEndOfItsFirstFrame(Type kind)
    {
        using var world = new World();
        // Each kind is given row 2, since the component type and the table row are chosen
        // separately.
        var ground = world.Ground(2, kind, lines: 2);

        // Activating the object is not enough: the property and the registry entry are there only
        // after a host step.
        Assert.Null(ground.Property);
        Assert.Empty(world.Manager.CurBuildings);

        world.Fx.Host.Step();

        Assert.Same(ground, world.Manager.GetBuildingById(2));
        Assert.NotNull(ground.Property?.Attribute);
        Assert.Equal(2, ground.Property!.BaseBuilding!.Id);
        // The set-up leaves the anchors of the waiting lines switched off and numbers the fields
        // from 1.
        Assert.All(ground.queueModel!.QuequeList, anchor => Assert.False(anchor!.sceneObject.activeSelf));
        Assert.Equal([1, 2], ground.FiledAttributes!.Select(f => f.FiledIndex));
    }

    /// <summary>
    /// No step is run here, so Property is still null. Reads fall back to Locked, false, null and 0
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void BeforeSetUp_TheGroundReadsAsLockedAndEarnsNothing_AndWritesAreRefusedWithALog()
    {
        using var world = new World();
        var ground = world.Ground(2);

        Assert.Equal(BuildingModel.Locked, ground.OPEN_STAGE);
        Assert.False(ground.OPENED);
        Assert.Null(ground.Model);
        Assert.Equal(0d, ground.CalculatMinuteMoney());

        ground.OPEN_STAGE = BuildingModel.Open;
        ground.CalcAllAttribute();

        Assert.Equal(BuildingModel.Locked, ground.OPEN_STAGE);
        // Two refused writes give two messages: one from setting OPEN_STAGE and one from
        // CalcAllAttribute.
        Assert.Equal(2, world.Fx.Errors.Count(e => e.Contains("before the ground", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A null car keeps its place in FiledTarCars, so the positions of the other cars do not shift.
    /// </summary>
    [Fact]
    public void AfterSetUp_TheOpenStateAndCarsPassThroughToTheGroundsState()
    {
        using var world = new World();
        var car = new SceneObject("car");
        var ground = world.Ground(2, lines: 2, cars: [car.transform, null]);
        world.Fx.Host.Step();

        ground.OPEN_STAGE = BuildingModel.Openable;
        ground.OPENED = true;

        Assert.Equal(BuildingModel.Openable, ground.Property!.Attribute!.OPEN_STAGE);
        Assert.True(ground.Property.Attribute.OPENED);
        Assert.Same(ground.Property.Model, ground.Model);
        Assert.Equal([car, null], ground.FiledTarCars!);
    }

    /// <summary>
    /// The checks fall 0.1 s either side of each moment: at 2.9 and 3.1 s for the creation, at 4.9
    /// and 5.1 s for the unlocks. Both times count from OpenBuilding, so the unlocks come 2 s after
    /// the creation. IsOpening ends with the creation and does not wait for them.
    /// </summary>
    [Fact]
    public void Opening_RaisesTheCreationAfterThreeSeconds_AndTheRampStopUnlocksDrivingAndDailyAfterFive()
    {
        using var world = new World();
        var ground = world.StartedGround(7);

        world.Manager.OpenBuilding(7);
        Assert.True(ground.IsOpening);
        world.Fx.Host.RunFor(2.9f);
        Assert.Empty(world.Raised);
        Assert.True(ground.IsOpening);

        world.Fx.Host.RunFor(0.2f);
        Assert.Equal([(GameEvent.ON_CREATED_BUILDING, (object?)7)], world.Raised);
        Assert.False(ground.IsOpening);

        world.Fx.Host.RunFor(1.8f);
        Assert.Single(world.Raised);
        world.Fx.Host.RunFor(0.2f);
        Assert.Equal([GameEvent.ON_CREATED_BUILDING, GameEvent.ON_UNLOCK_DRIVING, GameEvent.ON_UNLOCK_DAILY], world.Raised.Select(r => r.Name));
    }

    /// <summary>
    /// Id 6 sets signUnlockState in the player's record, id 7 raises the daily unlock event
    /// instead, and id 2 does neither.
    /// </summary>
    [Theory]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    [InlineData(2, 0)]
    public void OnlyTheRightAngleTurn_UnlocksTheSignInFiveSecondsAfterOpening(int id, int signState)
    {
        using var world = new World();
        world.StartedGround(id);
        var record = world.Fx.Root.userModelManager!.GetUserModel();

        world.Manager.OpenBuilding(id);
        world.Fx.Host.RunFor(4.9f);
        Assert.Equal(0, record.signUnlockState);

        world.Fx.Host.RunFor(0.2f);
        Assert.Equal(signState, record.signUnlockState);
        Assert.Equal(id == 7, world.Raised.Any(r => r.Name == GameEvent.ON_UNLOCK_DAILY));
    }

    [Fact]
    public void Opening_HidesTheArrowsAndStartsTheFill()
    {
        using var world = new World();
        var ground = world.StartedGround(2);
        // Child makes the nodes that are missing after the ground has started, so the opening has
        // to find them by name when it runs.
        var node = Child(ground.transform, BuildingManager.ModelNodeName);
        var arrows = Child(Child(node, "model"), Building.ArrowsName);
        var fx = Child(Child(ground.transform, Building.FxNodesName), Building.OpenFxName);
        // Switched off first, so that the check below shows the opening turned it on.
        fx.sceneObject.SetActive(false);
        var fill = fx.sceneObject.AddComponent<Fill>();

        ground.OpenBuilding();

        Assert.False(arrows.sceneObject.activeSelf);
        Assert.True(fx.sceneObject.activeSelf);
        Assert.Equal(1, fill.Started);
    }

    /// <summary>
    /// With its object inactive the ground skips the timed opening. The creation is raised inside
    /// the call, without a host step, and IsOpening is already false afterwards.
    /// </summary>
    [Fact]
    public void AGroundThatCannotPlayItsOpening_OpensAtOnce()
    {
        using var world = new World();
        var ground = world.StartedGround(2);
        ground.sceneObject.SetActive(false);

        ground.OpenBuilding();

        Assert.False(ground.IsOpening);
        Assert.Equal([(GameEvent.ON_CREATED_BUILDING, (object?)2)], world.Raised);
    }

    /// <summary>
    /// The second value is the expected number of dialogs; 0 turns the expected list into an empty
    /// one. Running 3.1 s takes the test just past the creation at 3 s.
    /// </summary>
    [Theory]
    [InlineData(GuidingStepType.ReverseStorage, 1)]
    [InlineData(GuidingStepType.NormalGame, 0)]
    public void Opening_InTheReverseParkingStep_OpensTheTutorialDialog(GuidingStepType step, int dialogs)
    {
        using var world = new World();
        var ground = world.StartedGround(2);
        world.Fx.Root.guidingManager!.GetGuidingModel().curGuideStep = step;

        ground.OpenBuilding();
        world.Fx.Host.RunFor(3.1f);

        Assert.Equal(Enumerable.Repeat((-1, false), dialogs), world.Host.Dialogs);
    }

    /// <summary>
    /// The marker -5 shows whether the set-up ran again. While the ground is disabled the notice
    /// leaves it alone; once enabled, the set-up overwrites it with 0, as no coach is on this
    /// ground.
    /// </summary>
    [Fact]
    public void ACoachNotice_RerunsTheSetUp_OnlyWhileTheGroundIsEnabled()
    {
        using var world = new World();
        var ground = world.StartedGround(2);
        var attribute = ground.Property!.Attribute!;

        attribute[BuildingAttributeType.EXPERT_ID] = -5;
        ground.enabled = false;
        App.Instance!.Trigger(GameEvent.ON_EXPERTSYSTEM_UPDATED);
        Assert.Equal(-5, attribute[BuildingAttributeType.EXPERT_ID]);

        ground.enabled = true;
        App.Instance.Trigger(GameEvent.ON_EXPERTSYSTEM_UPDATED);
        Assert.Equal(0, attribute[BuildingAttributeType.EXPERT_ID]);
    }

    /// <summary>
    /// The coach is assigned before the ground's first step, so the set-up finds it and starts its
    /// figure on patrol. One created through CreateSpecialRole on a running ground walks in
    /// instead.
    /// </summary>
    [Fact]
    public void ACoachSettledBeforeTheSceneStarts_StandsPatrollingOnItsGround()
    {
        using var world = new World();
        var coaches = world.Fx.Root.expertModelManager!;
        coaches.AddExpert(Coach);
        coaches.SetExpertToBuilding(Coach, 2);

        var ground = world.StartedGround(2, wayPoints: 2);

        var figure = Assert.Single(world.Host.Spawned);
        // World lays the way points at x = 1, 2 and so on, so (1, 0, 0) is the first of them.
        Assert.Equal((Coach, "Coach_A", new Vector3(1f, 0f, 0f), 2, ground.transform), (figure.Id, figure.TempName, figure.Position, figure.WayPoints, figure.Parent));
        Assert.Equal("patrol", figure.Started);
        Assert.Equal([figure], ground.specialRolesCache);
    }

    /// <summary>
    /// Removing id 901, which is not here, changes nothing. Removing 900 empties the cache and
    /// hands the figure back to the host that created it.
    /// </summary>
    [Fact]
    public void AnAssignedCoachWalksIn_AndIsReturnedWhenMovedAway()
    {
        using var world = new World();
        var ground = world.StartedGround(2, wayPoints: 1);

        ground.CreateSpecialRole(Coach, "Coach_A", 1);
        ground.DestroySpecialRole(Coach + 1);
        Assert.Equal("come", Assert.Single(world.Host.Spawned).Started);
        Assert.Single(ground.specialRolesCache);
        Assert.Empty(world.Host.Despawned);

        ground.DestroySpecialRole(Coach);
        Assert.Empty(ground.specialRolesCache);
        Assert.Equal(Coach, Assert.Single(world.Host.Despawned).Id);
    }

    /// <summary>
    /// The figure is placed at a patrol point, so without any the ground logs an error and does not
    /// ask the host for a figure.
    /// </summary>
    [Fact]
    public void AGroundWithoutPatrolPoints_LogsAndShowsNoCoach()
    {
        using var world = new World();
        var ground = world.StartedGround(2);

        ground.CreateSpecialRole(Coach, "Coach_A", 1);

        Assert.Empty(world.Host.Spawned);
        Assert.Empty(ground.specialRolesCache);
        Assert.Contains("未正确配置建筑物ground的专家AI巡逻点", world.Fx.Errors);
    }

    /// <summary>
    /// A destroyed ground is out of the registry after the next step. OnDispose only drops the
    /// references: that ground stays in CurBuildings with a null Property.
    /// </summary>
    [Fact]
    public void ADestroyedGround_LeavesTheRegistry_AndADisposedOneDropsItsReferences()
    {
        using var world = new World();
        var gone = world.StartedGround(2);
        var kept = world.StartedGround(7);

        EngineObject.Destroy(gone.sceneObject);
        world.Fx.Host.Step();
        kept.OnDispose();

        Assert.Equal([kept], world.Manager.CurBuildings);
        Assert.Null(kept.Property);
        Assert.Null(kept.dataVo);
    }

    /// <summary>
    /// Returns the existing child when there is one, so a test reaches the model nodes that Ground
    /// has already built and does not add a second pair.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var found = parent.Find(name);
        if (found is not null)
        {
            return found;
        }

        var child = new SceneObject(name).transform;
        child.SetParent(parent);
        return child;
    }

    private sealed class World : IDisposable
    {
        /// <summary>
        /// The boot comes first, because the managers and App.Instance are used right after it. The
        /// NormalGame step keeps the tutorial dialog out unless a test sets another step.
        /// </summary>
        public World()
        {
            Fx = new TableFixture(Tables, withManagers: true).Boot();
            Fx.Root.guidingManager!.SaveGuidingStep(GuidingStepType.NormalGame);
            string[] names = [GameEvent.ON_CREATED_BUILDING, GameEvent.ON_UNLOCK_DRIVING, GameEvent.ON_UNLOCK_DAILY];
            foreach (string name in names)
            {
                App.Instance!.On(name, (sender, _) => Raised.Add((name, sender)));
            }

            Building.Host = Host;
        }

        public TableFixture Fx { get; }

        public FakeHost Host { get; } = new();

        public List<(string Name, object? Sender)> Raised { get; } = new();

        public BuildingManager Manager => Fx.Root.buildingManager!;

        /// <summary>
        /// The object stays inactive while its components are added and filled, so that activation
        /// finds the id, the lines, the cars and the way points in place. Anything new that the
        /// set-up reads must be assigned before the last SetActive.
        /// </summary>
        public Building Ground(int id, Type? kind = null, int lines = 0, Transform?[]? cars = null, int wayPoints = 0)
        {
            var obj = new SceneObject("ground");
            obj.SetActive(false);
            var queues = obj.AddComponent<BuildingQueueModel>();
            queues.QuequeList = Enumerable.Range(0, lines).Select(_ => Line()).ToArray();
            queues.FiledTarCars = cars ?? [];
            queues.SpecialRoleWayPoints = Enumerable.Range(1, wayPoints).Select(Point).ToArray();
            var ground = (Building)obj.AddComponent(kind ?? typeof(Building));
            ground.BuildingId = id;
            Child(Child(obj.transform, BuildingManager.ModelNodeName), "model");
            obj.SetActive(true);
            return ground;
        }

        public Building StartedGround(int id, int wayPoints = 0)
        {
            var ground = Ground(id, wayPoints: wayPoints);
            Fx.Host.Step();
            return ground;
        }

        public void Dispose()
        {
            // Building.Host is static, so it is cleared here to keep the next test from using this
            // FakeHost.
            Building.Host = null;
            Fx.Dispose();
        }

        private static Transform? Line()
        {
            var line = new SceneObject("line");
            new SceneObject("slot").transform.SetParent(line.transform);
            return line.transform;
        }

        private static WayPoint Point(int x)
        {
            var point = new SceneObject("way").transform;
            point.position = new Vector3(x, 0f, 0f);
            return new WayPoint(point, SpecialAIAnimType.Idle1, 1f);
        }
    }

    /// <summary>
    /// Keeps what the host was asked for and which start was called last; Started is null until one
    /// is.
    /// </summary>
    private sealed class Figure(int id, string tempName, Vector3 position, int wayPoints, Transform parent) : ISpecialRole
    {
        public int Id => id;

        public string TempName => tempName;

        public Vector3 Position => position;

        public int WayPoints => wayPoints;

        public Transform Parent => parent;

        public string? Started { get; private set; }

        public void StartCome() => Started = "come";

        public void StartPatrol() => Started = "patrol";
    }

    private sealed class FakeHost : IBuildingHost
    {
        public List<Figure> Spawned { get; } = new();

        public List<ISpecialRole> Despawned { get; } = new();

        public List<(int, bool)> Dialogs { get; } = new();

        /// <summary>
        /// Returns the same figure it stores, so a test can match the ground's cache against
        /// Spawned by reference. Of the way points just their number is kept.
        /// </summary>
        public ISpecialRole? CreateSpecialRole(int id, Vector3 position, string tempName, WayPoint[] wayPoints, Transform parent)
        {
            var figure = new Figure(id, tempName, position, wayPoints.Length, parent);
            Spawned.Add(figure);
            return figure;
        }

        public void DespawmSpecialRole(ISpecialRole role) => Despawned.Add(role);

        public void OpenGuideDialog(int step, bool flag) => Dialogs.Add((step, flag));
    }

    /// <summary>
    /// A component the opening reaches through IOpeningFill. It counts its starts, so a test can
    /// tell one from two.
    /// </summary>
    private sealed class Fill : Behaviour, IOpeningFill
    {
        public int Started { get; private set; }

        public void StartFx() => Started++;
    }
}
