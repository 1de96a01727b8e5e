/*
 * Tests RoleController on its own, with a small nav area and one student template in place of the
 * school. The constructor replaces the spawner's sources with delegates that read this class's
 * fields, so a test steers it by changing rate or grounds, even halfway through a run. Time
 * advances only through the host, and results are read from CurRolesFromPool, events, lookups and
 * draws. Role.World and the log event are static, so Dispose has to release them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Navigation;
using lo;
using Marvek.Model;
using Marvek.World;

namespace Marvek.Game.Tests.World;

public sealed class SpawnerTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 3 });
    private readonly List<string> errors = new();
    /// <summary>
    /// Held in a field so that Dispose can remove the very delegate that was added.
    /// </summary>
    private readonly Action<string, string, LogKind> hook;
    /// <summary>
    /// Asked on every BuildingById call, so a hall added during a run is seen at the spawner's next
    /// lookup; an unknown id gives null.
    /// </summary>
    private readonly Dictionary<int, IRegisteredGround> grounds = new();
    private readonly List<string> events = new();
    private readonly List<(int Min, int Max)> draws = new();
    private readonly RoleController spawner;
    private int rate;
    /// <summary>
    /// Counts requests for a template, including those that find none.
    /// </summary>
    private int lookups;

    public SpawnerTests()
    {
        hook = (message, _, kind) =>
        {
            if (kind == LogKind.Error)
            {
                errors.Add(message);
            }
        };
        Log.MessageReceived += hook;
        // Laid before any student exists, since their agents need ground to walk on, and wide
        // enough to hold the front point at x = 150.
        NavWorld.For(host.Engine).AddArea(NavShape.Rectangle(Vector3.Zero, new Vector2(400, 400)), NavWorld.Ground);
        RoleConfig.playerMoveSpeed = 1f;
        var template = host.Engine.Templates.Register("prefabs/test/student", root =>
        {
            root.AddComponent<NavAgent>();
            root.AddComponent<Role>();
        }, "student");
        var root = new SceneObject("world");
        spawner = root.AddComponent<RoleController>();
        spawner.Init(new RolePoolManager(new SceneObject("pools").transform));
        // At speed 1 the walk from x = -10 takes about 160 seconds, longer than any run here, so
        // students stay on their way unless a test moves this point nearer.
        spawner.World.BeforeBuildingPoint = Point("front", new Vector3(150, 0, 0));
        spawner.World.RoleStarObj.Add(Point("spawn", new Vector3(-10, 0, 0)));
        spawner.World.GuideRoleStarObj = Point("guide", new Vector3(0, 0, -10));
        spawner.World.GuideRoleStarObj2 = Point("guide2", new Vector3(0, 0, 10));
        spawner.World.Spawner = spawner;
        spawner.RoleCreatingSpeed = () => rate;
        spawner.BuildingById = id => grounds.GetValueOrDefault(id);
        spawner.RoleKindSource = () => [Kind(1, "student"), Kind(2, "student"), Kind(3, "student")];
        spawner.TemplateByName = name =>
        {
            lookups++;
            return name == "student" ? template : null;
        };
        spawner.HallOrder = () => null;
        spawner.RaiseEvent = events.Add;
        // Always draws the highest value allowed, taking max as exclusive, and notes the range.
        // Tests can therefore check both the bounds asked for and the last entry being reachable.
        spawner.RandomRange = (min, max) =>
        {
            draws.Add((min, max));
            return max - 1;
        };
        Role.World = spawner.World;
    }

    public void Dispose()
    {
        Role.World = null;
        Log.MessageReceived -= hook;
        host.Dispose();
    }

    /// <summary>
    /// The first student comes at time zero and the next ones 60 / rate seconds apart. At a rate of
    /// 4 that is 15 seconds, so 45.1 seconds hold arrivals at 0, 15, 30 and 45, four in all. The
    /// times just before and after a step pin the moment down.
    /// </summary>
    [Theory]
    [InlineData(4, 0f, 1)]
    [InlineData(4, 14.9f, 1)]
    [InlineData(4, 15.1f, 2)]
    [InlineData(4, 45.1f, 4)]
    [InlineData(2, 29.9f, 1)]
    [InlineData(2, 30.1f, 2)]
    [InlineData(60, 10.25f, 11)]
    public void StudentsArriveAtOnce_ThenEverySixtyOverTheRateSeconds(int perMinute, float seconds, int arrivals)
    {
        rate = perMinute;
        OpenHall(1);

        spawner.CreateGameStartRoles();
        host.RunFor(seconds);

        Assert.Equal(arrivals, spawner.CurRolesFromPool.Count);
        Assert.Equal(arrivals, events.Count(e => e == "UserDoorLvChanged"));
        Assert.True(spawner.HasCreateNormalRoles);
    }

    [Fact]
    public void AtRateZeroTheClockPollsEveryTwoTenths_AndARiseStartsArrivalsWithinAPoll()
    {
        OpenHall(1);
        int reads = 0;
        spawner.RoleCreatingSpeed = () =>
        {
            reads++;
            return rate;
        };

        spawner.CreateGameStartRoles();
        host.RunFor(1.01f);
        Assert.Empty(spawner.CurRolesFromPool);
        // Polls 0.2 seconds apart give about five in the 1.01 seconds, or six with one at the very
        // start.
        Assert.InRange(reads, 5, 6);

        rate = 2;
        host.RunFor(0.21f);
        Assert.Single(spawner.CurRolesFromPool);
        // The first student came at some point in the last 0.21 seconds. With 29.7 more, at most
        // 29.91 have passed since, still short of the 30 that a rate of 2 requires.
        host.RunFor(29.7f);
        Assert.Single(spawner.CurRolesFromPool);
        host.RunFor(0.2f);
        Assert.Equal(2, spawner.CurRolesFromPool.Count);
    }

    /// <summary>
    /// A hall with FiledLv 0 counts as not open, just like a missing one; in the first case filedLv
    /// is not used.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void WithoutAnOpenHallArrivalsAreSkipped_ButTheClockRunsOn(bool hallExists, int filedLv)
    {
        rate = 4;
        if (hallExists)
        {
            OpenHall(filedLv);
        }

        spawner.CreateGameStartRoles();
        host.RunFor(15.1f);
        Assert.Empty(spawner.CurRolesFromPool);
        Assert.Empty(events);

        OpenHall(1);
        // Arrivals due at 0 and 15 seconds were skipped. The hall opens at 15.1 and the run ends
        // at 30.1, so only the one due at 30 appears: skipped students are not made up for.
        host.RunFor(15f);
        Assert.Single(spawner.CurRolesFromPool);
    }

    [Fact]
    public void TheClockStandsStillUntilArrivalsStart_AndANegativeRateStopsIt()
    {
        OpenHall(1);
        rate = 4;
        host.RunFor(20f);
        Assert.Empty(spawner.CurRolesFromPool);

        rate = -4;
        spawner.CreateGameStartRoles();
        // Raised again before any frame runs, so the empty list shows that the negative rate was
        // read during the call and that the clock did not resume by itself.
        rate = 4;
        host.RunFor(20f);
        Assert.Empty(spawner.CurRolesFromPool);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void TheLastStudentKindCanBeDrawn(int kinds, int drawnId)
    {
        spawner.RoleKindSource = () => Enumerable.Range(1, kinds).Select(id => Kind(id, "student")).ToList();
        // With three kinds the range 0 to 3 gives 2, the row with id 3; with one kind it gives 0,
        // the row with id 1. Math.Max keeps the result from falling below min if the range is
        // empty.
        spawner.RandomRange = (min, max) => Math.Max(min, max - 1);

        var kind = spawner.DrawKind();

        Assert.Equal(drawnId, kind!.id);
    }

    [Fact]
    public void TheKindDrawRunsOverEveryRow()
    {
        spawner.DrawKind();
        Assert.Equal([(0, 3)], draws);
    }

    [Fact]
    public void WithNoStudentKindsNoStudentIsCreated()
    {
        OpenHall(1);
        spawner.RoleKindSource = () => new List<BaseRole>();

        Assert.Null(spawner.CreateRoleWhenStart());
        Assert.Empty(spawner.CurRolesFromPool);
        Assert.Contains(errors, e => e.Contains("no student kinds", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingTemplateIsLogged_AndNothingIsSpawned()
    {
        var role = spawner.CreateRole(Vector3.Zero, "nobody", null, null, null, 0, false);

        Assert.Null(role);
        // The requested name is part of the logged text, so the whole message has to match.
        Assert.Contains("创建角色nobody出错！！", errors);
        Assert.Empty(spawner.CurRolesFromPool);
    }

    [Fact]
    public void ALeaverIsUnregisteredAndAnnounced_AnUnregisteredOneIsOnlyReturned()
    {
        var role = spawner.CreateRole(Vector3.Zero, "student", null, null, null, 0, true)!;
        // Drops the arrival's own event, so that what follows comes from the despawn alone.
        events.Clear();

        spawner.DespawmRole(role);
        Assert.Empty(spawner.CurRolesFromPool);
        Assert.Equal(["UserDoorLvChanged"], events);
        Assert.False(role.sceneObject.activeSelf);

        // The student is no longer in the list, so a second return raises nothing and the event
        // count stays at one.
        spawner.DespawmRole(role);
        Assert.Single(events);
    }

    [Fact]
    public void ANewcomerWalksToTheFrontOfTheSchool_AndTakesTheHallsOrder()
    {
        // Two units from the start, about two seconds at speed 1, well inside the ten allowed
        // below.
        spawner.World.BeforeBuildingPoint!.position = new Vector3(-8, 0, 0);
        var orders = new List<MoveModel>();
        spawner.HallOrder = () =>
        {
            var order = new MoveModel { moveType = MoveType.EXIT };
            orders.Add(order);
            return order;
        };

        var role = spawner.CreateRole(new Vector3(-10, 0, 0), "student", null, null, null, 0, false)!;
        Assert.True(host.RunUntil(() => orders.Count > 0, 10f));

        // Each call of HallOrder makes a new object, so sameness proves that the student took the
        // order it was handed.
        Assert.Same(orders[0], role.curMoveModel);
        Assert.True(Vector3.Distance(new Vector3(-8, 0, 0), role.transform.position) < 0.3f);
    }

    [Fact]
    public void ResettingTheSpeedReachesEveryLiveStudent()
    {
        var role = spawner.CreateRole(Vector3.Zero, "student", null, null, null, 0, true)!;

        spawner.ResetRoleSpeed(6f);

        Assert.Equal(6f, RoleConfig.playerMoveSpeed);
        Assert.Equal(6f, spawner.World.RoleMoveSpeed);
        Assert.Equal(6f, role.GetComponent<NavAgent>()!.speed);
    }

    /// <summary>
    /// The limit is the gate's capacity less five: 100 leaves room for both students the grounds
    /// can take, while 5 leaves 5 - 5 = 0.
    /// </summary>
    [Theory]
    [InlineData(100, 2)]
    [InlineData(5, 0)]
    public void TheRefillFillsFreeOpenFieldsOfOpenPracticeGrounds_UpToTheGateLessFive(int capacity, int created)
    {
        spawner.DoorCapacity = () => capacity;
        SetUpRefillGrounds();

        spawner.CreateRolesWhenLoginAgain();
        host.RunFor(0.5f);

        // Creations are counted by template lookups; the rate is zero here, so ordinary arrivals
        // add none.
        Assert.Equal(created, lookups);
    }

    [Fact]
    public void AfterTheRefillExactlyThreeArrivalsComeAtTheTutorialPoint()
    {
        // A capacity of zero leaves no room for refilled students, so the list holds arrivals
        // only, one a second at a rate of 60.
        spawner.DoorCapacity = () => 0;
        OpenHall(1);
        rate = 60;

        spawner.CreateRolesWhenLoginAgain();
        Assert.True(host.RunUntil(() => spawner.CurRolesFromPool.Count == 1, 2f));
        host.RunFor(4.2f);

        // The tutorial point lies at z = -10 and the ordinary spawn at z = 0. In some four seconds
        // a student heading for x = 150 shifts only about 0.3 in z, so -9 still tells the two
        // apart.
        var starts = spawner.CurRolesFromPool.Select(r => r.transform.position.Z < -9f).ToList();
        Assert.Equal([true, true, true, false, false], starts.Take(5));
        Assert.False(spawner.ShouldCreateInSpecialPos);
    }

    /// <summary>
    /// Mixes grounds that qualify with ones that must be passed over. Ground 2 offers field 1 only,
    /// as field 2 is taken and field 3 is not open; ground 4 is closed and ground 5 has another
    /// type.
    /// </summary>
    private void SetUpRefillGrounds()
    {
        var billboard = Ground(RoleController.BillboardId, (1, true, true));
        var car = Ground(2, (1, true, true), (2, false, true), (3, true, false));
        car.Cars[0]!.transform.position = new Vector3(30, 0, 0);
        var seat = new SceneObject("carPoint").transform;
        seat.SetParent(car.Cars[0]!.transform);
        seat.position = new Vector3(31, 0, 0);
        var closed = Ground(4, (1, true, true));
        closed.OPENED = false;
        var wrongType = Ground(5, (1, true, true));
        var canteen = Ground(RoleController.CanteenId, (1, true, true));
        canteen.Cars[0]!.transform.position = new Vector3(90, 0, 0);
        var list = new List<IRegisteredGround> { billboard, car, closed, wrongType, canteen };
        spawner.Buildings = () => list;
        spawner.GroundType = id => id == 5 ? 1 : 2;
    }

    /// <summary>
    /// Adds one field and one target per tuple, so Cars[i] belongs to Fields[i]; with numbering
    /// from 1, field 1 has its target at Cars[0].
    /// </summary>
    private static FakeGround Ground(int id, params (int Index, bool Free, bool Open)[] fields)
    {
        var ground = new FakeGround(id, new BuildingModel());
        foreach (var (index, free, open) in fields)
        {
            ground.Fields.Add(new FiledAttribute { FiledIndex = index, IsFree = free, IsOpened = open, QueueIndex = 1 });
            ground.Cars.Add(new SceneObject($"target{id}-{index}"));
        }

        return ground;
    }

    [Fact]
    public void ExitPointsFollowTheScene_AndASpawnPointIsDrawnAmongThoseStillThere()
    {
        var world = spawner.World;
        var (near, far) = (Point("exit near", new Vector3(1, 0, 0)), Point("exit far", new Vector3(2, 0, 0)));
        world.RoleExitObj.AddRange([near, far]);
        var first = world.RoleExitPoints;
        // The same list is returned while the points stand still; a moved or destroyed point leads
        // to a new one.
        Assert.Same(first, world.RoleExitPoints);

        far.position = new Vector3(5, 0, 0);
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(5, 0, 0)], world.RoleExitPoints);
        EngineObject.DestroyImmediate(near.sceneObject);
        Assert.Equal([new Vector3(5, 0, 0)], world.RoleExitPoints);
        // The list handed out first keeps its old positions, so a holder of it is not affected by
        // later changes.
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(2, 0, 0)], first);

        var (gone, last) = (Point("spawn gone", new Vector3(-20, 0, 0)), Point("spawn last", new Vector3(-30, 0, 0)));
        world.RoleStarObj.AddRange([gone, last]);
        EngineObject.DestroyImmediate(gone.sceneObject);
        var drawn = new List<(int Min, int Max)>();
        world.RandomRange = (min, max) =>
        {
            drawn.Add((min, max));
            return max - 1;
        };

        Assert.Same(last, world.RoleCreateTransform());
        // Three spawn points were listed and one is destroyed, so the draw runs over 0 to 2. It
        // gives 1, the second survivor, which is the last point.
        Assert.Equal([(0, 2)], drawn);
    }

    private static Transform Point(string name, Vector3 at)
    {
        var point = new SceneObject(name).transform;
        point.position = at;
        return point;
    }

    private static BaseRole Kind(int id, string prefab) => new() { id = id, type = 1, prefabName = prefab };

    /// <summary>
    /// Registers the hall or replaces the one already there, which lets a test open it in the
    /// middle of a run.
    /// </summary>
    private void OpenHall(int filedLv) => grounds[RoleController.HallId] = new FakeGround(RoleController.HallId, new BuildingModel { FiledLv = filedLv });

    /// <summary>
    /// Open by default, with the fields and targets a test adds to it. Its actions are empty and
    /// its income is zero, so its state changes only when the test changes it.
    /// </summary>
    private sealed class FakeGround(int id, BuildingModel model) : IRegisteredGround, IOrderGround
    {
        public List<FiledAttribute> Fields { get; } = new();

        public List<SceneObject?> Cars { get; } = new();

        public BuildingProperty? Property => null;

        public BuildingAttribute? Attribute => null;

        public int BuildingId => id;

        public Transform transform { get; } = new SceneObject("ground" + id).transform;

        public bool IsOpening => false;

        public ParticleSystem? UpgradeFX => null;

        public ParticleSystem? SpeedFX => null;

        public BuildingModel? Model => model;

        public int OPEN_STAGE { get; set; } = 2;

        public bool OPENED { get; set; } = true;

        public IReadOnlyList<IGroundField>? FiledAttributes => Fields;

        public IReadOnlyList<SceneObject?>? FiledTarCars => Cars;

        public double CalculatMinuteMoney() => 0d;

        public void CalcAllAttribute()
        {
        }

        public void UpdateModelAndAttribute()
        {
        }

        public void OpenBuilding()
        {
        }
    }
}
