/*
 * Exercises students on a bare engine with two walkable areas, while the school around them is
 * replaced by fakes set in the static Role.World and Role.Canvas. A test queues orders in the fake
 * world, starts a student with WalkTo, StartMove or SetIntoBuildingFiled, and steps the host until
 * the student arrives or is handed back. The results are read from what the fakes recorded and
 * from the slots and practice fields of a TestGround. Dispose must clear the statics, since they
 * outlive the test.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Navigation;
using Marvek.Model;
using Marvek.World;

namespace Marvek.Game.Tests.World;

public sealed class StudentTests : IDisposable
{
    /// <summary>
    /// The ids also turn up as bubble settings: the enrolment test expects a student's finish
    /// bubbles to carry the ids of the grounds it has finished at.
    /// </summary>
    private const int CarGroundId = 2;
    private const int HallId = 3;

    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 1 });
    private readonly List<string> errors = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added; a new lambda with
    /// the same body would not match.
    /// </summary>
    private readonly Action<string, string, LogKind> hook;
    private readonly FakeWorld world = new();
    private readonly FakeCanvas canvas = new();

    public StudentTests()
    {
        hook = (message, _, kind) =>
        {
            if (kind == LogKind.Error)
            {
                errors.Add(message);
            }
        };
        Log.MessageReceived += hook;
        var nav = NavWorld.For(host.Engine);
        // Students start on Ground, around the origin, and the enrolment tests stand their grounds
        // at x = 12, towards the Building area centred at x = 20, so a visit crosses from one area
        // to the other.
        nav.AddArea(NavShape.Rectangle(new Vector3(0, 0, 0), new Vector2(20, 20)), NavWorld.Ground);
        nav.AddArea(NavShape.Rectangle(new Vector3(20, 0, 0), new Vector2(20, 20)), NavWorld.Building);
        // Base speed for the speed tests: with a factor of 1.5 a walker must reach 5 x 1.5 = 7.5.
        RoleConfig.playerMoveSpeed = 5f;
        Role.World = world;
        Role.Canvas = canvas;
    }

    public void Dispose()
    {
        Role.World = null;
        Role.Canvas = null;
        RoleConfig.playerMoveSpeed = 1f;
        Log.MessageReceived -= hook;
        host.Dispose();
    }

    /// <summary>
    /// The agent is stopped, so the distance stays as given and only the limit decides: 0.2 still
    /// counts as arrived, 0.21 doesn't. Five steps also show that the end is reported once and not
    /// again in later steps.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.21f, false)]
    public void AWalkArrivesWithinTwoTenthsOfItsTarget(float distance, bool arrives)
    {
        var role = NewStudent(Vector3.Zero);
        var agent = role.GetComponent<NavAgent>()!;
        agent.isStopped = true;
        int ends = 0;

        role.WalkTo(new Vector3(distance, 0, 0), () => ends++);
        host.Step(5);

        Assert.Equal(arrives ? 1 : 0, ends);
        Assert.Equal(!arrives, role.moveingBehaviour!.isStartMove);
    }

    /// <summary>
    /// A disabled agent can't arrive any more, so without this ending the student would wait
    /// forever for its callback. The first two steps prove that the walk was still running before
    /// the switch.
    /// </summary>
    [Fact]
    public void AWalkWhoseAgentIsSwitchedOffEndsInTheNextPhysicsStep()
    {
        var role = NewStudent(Vector3.Zero);
        int ends = 0;
        role.WalkTo(new Vector3(8, 0, 0), () => ends++);
        host.Step(2);
        Assert.Equal(0, ends);

        role.GetComponent<NavAgent>()!.enabled = false;
        host.Step(3);

        Assert.Equal(1, ends);
        Assert.False(role.moveingBehaviour!.isStartMove);
    }

    [Fact]
    public void InsideAGroundAStudentWalksOnlyOnBuildings_AndOutsideOnGroundToo()
    {
        var role = NewStudent(Vector3.Zero);
        var agent = role.GetComponent<NavAgent>()!;
        var nav = NavWorld.For(host.Engine);
        int inside = nav.GetAreaMask(NavWorld.Building);
        int outside = nav.GetAreaMask(NavWorld.Building, NavWorld.Ground);

        Assert.Equal(outside, agent.areaMask);
        // Goes in, out and in again, so that both directions of the change are checked and not
        // just the first setting.
        foreach (var (type, mask) in new[] { (ResetNavAreaType.EnterBuilding, inside), (ResetNavAreaType.WalkingGround, outside), (ResetNavAreaType.EnterBuilding, inside) })
        {
            role.moveingBehaviour!.ResetNavAreaCost(type);
            Assert.Equal(mask, agent.areaMask);
        }
    }

    [Fact]
    public void ANewWalkDropsTheEndOfTheOldOne()
    {
        var role = NewStudent(Vector3.Zero);
        var ends = new List<string>();

        role.WalkTo(new Vector3(3, 0, 0), () => ends.Add("old"));
        role.WalkTo(new Vector3(-1, 0, 0), () => ends.Add("new"));
        host.RunUntil(() => ends.Count > 0, 10f);
        // Two more seconds after the first end give the old walk's callback time to turn up, if it
        // were still attached.
        host.RunFor(2f);

        Assert.Equal(["new"], ends);
    }

    /// <summary>
    /// The targets are 36 units away, so both students are still walking when the speed is read.
    /// Each 0.05-second run gives the physics step time to pick up the changed factor.
    /// </summary>
    [Fact]
    public void TheMoveBuffSpeedsWalkersUp_AndTheySlowDownInTheNextPhysicsStep()
    {
        var agents = new[] { new Vector3(-8, 0, 0), new Vector3(-8, 0, 2) }.Select(start =>
        {
            var role = NewStudent(start);
            role.WalkTo(start + new Vector3(36, 0, 0), () => { });
            return role.GetComponent<NavAgent>()!;
        }).ToList();

        world.MoveSpeedFactor = 1.5f;
        host.RunFor(0.05f);
        Assert.All(agents, agent => Assert.Equal(7.5f, agent.speed, 3));

        world.MoveSpeedFactor = 1f;
        host.RunFor(0.05f);
        Assert.All(agents, agent => Assert.Equal(5f, agent.speed, 3));
    }

    /// <summary>
    /// The cases fit 1 + (speed - 1) / 5 above speed one: 6 gives 2 and 11 gives 3. At or below one
    /// the clip stays at normal speed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(6f, 2f)]
    [InlineData(11f, 3f)]
    public void WalkClipsPlayFasterAboveSpeedOne(float moveSpeed, float clipSpeed) =>
        Assert.Equal(clipSpeed, RoleConfig.ClipSpeedFor(moveSpeed), 4);

    /// <summary>
    /// Follows a whole visit: the hall, one practice at the car ground, then the exit. With one
    /// training to do and one order queued, the student takes that order after the hall and leaves
    /// once its training count reaches 0.
    /// </summary>
    [Fact]
    public void AStudentEnrolsAtTheHall_PractisesItsTraining_AndLeavesThroughAnExit()
    {
        var hall = Ground(HallId, new Vector3(12, 0, -5));
        var car = Ground(CarGroundId, new Vector3(12, 0, 5));
        var role = NewStudent(new Vector3(-5, 0, 0));
        role.roleModel.CurTrainTime = 1;
        world.Next.Enqueue(car.Order(MoveType.GOTO_CAR_BUILDING));

        role.StartMove(hall.Order(MoveType.ENTER_HALL));
        Assert.True(host.RunUntil(() => world.Despawned.Contains(role), 60f));

        Assert.Equal(0, world.roleInsideCount);
        Assert.Equal(1, world.TrainedStudents);
        Assert.Equal(0, role.roleModel.CurTrainTime);
        // The hall shows a finish bubble but is not listed as a training, so just the car ground's
        // id appears here.
        Assert.Equal([CarGroundId], role.roleModel.TrainedBuildIds);
        Assert.Equal([HallId, CarGroundId], canvas.Bubbles);
        // What the visit took must be given back: the practice field, the place in the line and
        // the slot that Order reserved. One left taken would block later students.
        Assert.All(new[] { hall, car }, g => Assert.True(g.Attribute!.FiledAttributes![0].IsFree));
        Assert.All(new[] { hall, car }, g => Assert.Empty(g.Line.CurLineupRoles));
        Assert.All(new[] { hall, car }, g => Assert.All(g.Line.QueueChilds, c => Assert.True(c.isFree)));
        Assert.Contains(world.Exits, e => Vector3.Distance(e, role.transform.position) < 0.3f);
    }

    [Fact]
    public void EnrollingCountsTheStudentWhileItPractisesAtTheHall()
    {
        var hall = Ground(HallId, new Vector3(12, 0, 0));
        var role = NewStudent(new Vector3(-5, 0, 0));
        role.roleModel.CurTrainTime = 0;

        role.StartMove(hall.Order(MoveType.ENTER_HALL));
        Assert.True(host.RunUntil(() => world.roleInsideCount == 1, 30f));
        Assert.True(role.isCounted);
    }

    /// <summary>
    /// The first queued order says there is no room, so the student asks for a free point and walks
    /// there. It then takes the second order: a practice, or no room again, in which case it leaves
    /// without asking for another point.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AtAWaitingPointTheStudentAsksOnce_AndLeavesWhenThereIsStillNoRoom(bool roomLater)
    {
        var car = Ground(CarGroundId, new Vector3(12, 0, 0));
        var role = NewStudent(new Vector3(-5, 0, 0));
        role.roleModel.CurTrainTime = 2;
        // The student is put straight into a field and never passes the hall, so it is counted by
        // hand; leaving then brings the count back to 0.
        world.roleInsideCount = 1;
        role.SetIntoBuildingFiled(car.Order(MoveType.GOTO_CAR_BUILDING, filed: 1));
        world.Next.Enqueue(new MoveModel { moveType = MoveType.GOTO_FREE_POINT });
        world.Next.Enqueue(roomLater ? car.Order(MoveType.GOTO_CAR_BUILDING) : new MoveModel { moveType = MoveType.GOTO_FREE_POINT });

        Assert.True(host.RunUntil(() => world.FreePointAsks == 1 && role.moveingBehaviour!.isStartMove == false, 30f));
        double reached = host.Engine.Time.time;
        Assert.True(host.RunUntil(() => world.Next.Count == 0, 1f));
        // The second question comes about a tenth of a second after the student has come to rest,
        // not in the step of its arrival.
        Assert.InRange(host.Engine.Time.time - reached, 0.09, 0.15);

        host.RunUntil(() => world.Despawned.Contains(role), 60f);
        Assert.Equal(1, world.FreePointAsks);
        // It starts with two trainings and the practice it is placed in uses one. Without room it
        // leaves with 1 remaining; with room it does the second as well and leaves with 0.
        Assert.Equal(!roomLater, role.roleModel.CurTrainTime == 1);
        Assert.Contains(role, world.Despawned);
        Assert.Equal(0, world.roleInsideCount);
    }

    /// <summary>
    /// An EXIT order from the hall means it was refused. The student walks to the order's target,
    /// then back to the spawn point instead of the exit, and the inside count must not drop below 0
    /// for someone who was not counted.
    /// </summary>
    [Fact]
    public void ARefusedNewcomerTurnsBackToASpawnPoint_WithABubble_AndIsNeverCounted()
    {
        var hall = Ground(HallId, new Vector3(12, 0, 0));
        var role = NewStudent(new Vector3(-5, 0, 0));
        var refused = hall.Order(MoveType.EXIT);
        refused.tarPos = new Vector3(8, 0, 0);

        role.StartMove(refused);
        Assert.True(host.RunUntil(() => world.Despawned.Contains(role), 30f));

        Assert.True(role.exitGameSceneFromEnterhall);
        Assert.Equal([Role.RefusedBubble], canvas.Bubbles);
        Assert.Equal(0, world.roleInsideCount);
        Assert.True(Vector3.Distance(world.Spawn, role.transform.position) < 0.3f);
    }

    /// <summary>
    /// An empty exit list leaves nowhere to walk to, so the student is despawned directly. The
    /// count still has to drop from 1 to 0, or the school would hold a place for a student who has
    /// gone.
    /// </summary>
    [Fact]
    public void WithNoExitPointsAStudentIsTakenBackAtOnce_AndStillUncounted()
    {
        var car = Ground(CarGroundId, new Vector3(12, 0, 0));
        var role = NewStudent(new Vector3(-5, 0, 0));
        role.roleModel.CurTrainTime = 1;
        world.roleInsideCount = 1;
        world.Exits.Clear();

        role.SetIntoBuildingFiled(car.Order(MoveType.GOTO_CAR_BUILDING, filed: 1));
        Assert.True(host.RunUntil(() => world.Despawned.Contains(role), 30f));

        // The message says that no points for leaving the driving school have been set.
        Assert.Contains("错误：没有设置退出驾校的点", errors);
        Assert.Equal(0, world.roleInsideCount);
    }

    [Fact]
    public void TheEntranceChosenIsTheOneNearestTheOrdersSlot_NotTheStudent()
    {
        var ground = Ground(CarGroundId, new Vector3(12, 0, 0), entrances: [new Vector3(11, 0, -8), new Vector3(11, 0, 8)]);
        var order = ground.Order(MoveType.GOTO_CAR_BUILDING);
        // Seen from this slot, the entrance at z = 8 is about 4.1 away and the one at z = -8 about
        // 15.5, while the student stands 2 units from the latter. Measuring from the student would
        // therefore pick the other one.
        order.tarPos = new Vector3(15, 0, 7);

        var role = NewStudent(new Vector3(9, 0, -8));

        role.StartMove(order);

        Assert.True(Vector3.Distance(new Vector3(11, 0, 8), role.GetComponent<NavAgent>()!.destination) < 0.3f);
        // A ground without entrances gives null, which a caller has to handle.
        Assert.Null(new RoleBehaviour().GetNearestEntranceOrExit(Ground(HallId, Vector3.Zero, entrances: []).Order(MoveType.ENTER_HALL), true, Vector3.Zero));
    }

    [Fact]
    public void OfEquallyNearEntrancesTheFirstListedIsChosen_AndAGoneOneIsPassedOver()
    {
        var order = Ground(CarGroundId, Vector3.Zero, entrances: [new Vector3(0, 0, 1), new Vector3(-4, 0, 0), new Vector3(4, 0, 0)])
            .Order(MoveType.GOTO_CAR_BUILDING);
        var entrances = RoleBehaviour.QueueModelOf(order)!.EnterPoint;
        // Distances are taken from the origin passed in below. The destroyed entrance would win at
        // 1; the other two tie at 4, and the one listed first is taken.
        EngineObject.DestroyImmediate(entrances[0].sceneObject);

        Assert.Equal(new Vector3(-4, 0, 0), new RoleBehaviour().GetNearestEntranceOrExit(order, true, Vector3.Zero));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void WalkersLeftOutOfThePhysicsStepsStillEndTheirWalksInTheFirstStepWithinTwoTenths(float factor)
    {
        // Walks of several lengths and turns, so their ends fall at different points of the frames' steps.
        var walks = new[] { (new Vector3(-8, 0, 0), new Vector3(9, 0, 1)), (new Vector3(-8, 0, 3), new Vector3(-2.3f, 0, 8)), (new Vector3(5, 0, -6), new Vector3(4.9f, 0, 7.7f)) };
        world.MoveSpeedFactor = factor;
        // The watch is created before the students. The comparison needs its step count to have
        // advanced for the current physics step before a walk's end reads it.
        var watch = new SceneObject("watch").AddComponent<ArrivalWatch>();
        var ends = new Dictionary<Role, int>();
        foreach (var (from, to) in walks)
        {
            var role = NewStudent(from);
            watch.Agents.Add(role.GetComponent<NavAgent>()!);
            role.WalkTo(to, () => ends[role] = watch.Step);
        }

        Assert.True(host.RunUntil(() => ends.Count == walks.Length, 20f));

        Assert.All(watch.Agents, agent => Assert.Equal(watch.FirstWithin[agent], ends[agent.GetComponent<Role>()!]));
    }

    /// <summary>
    /// The target lies far outside both areas, so no path leads to it. The walk must still end
    /// once, with an error logged, or the student would stand there for good.
    /// </summary>
    [Fact]
    public void AStudentWhoseDestinationCannotBeReachedIsNotLeftStanding()
    {
        var role = NewStudent(Vector3.Zero);
        int ends = 0;

        role.WalkTo(new Vector3(500, 0, 500), () => ends++);
        host.Step(3);

        Assert.Equal(1, ends);
        Assert.NotEmpty(errors);
    }

    /// <summary>
    /// The position is set before the agent is added, so the agent starts there, and the agent
    /// comes before Role, which works with it.
    /// </summary>
    private Role NewStudent(Vector3 at)
    {
        var obj = new SceneObject("student");
        obj.transform.position = at;
        obj.AddComponent<NavAgent>();
        return obj.AddComponent<Role>();
    }

    /// <summary>
    /// Builds a ground with one line of two slots, 1 and 3 units along x from lineFront. Without
    /// entrances given, the entrance is lineFront itself; the exit lies 1 unit further in z.
    /// </summary>
    private static TestGround Ground(int buildingId, Vector3 lineFront, Vector3[]? entrances = null)
    {
        var scene = new SceneObject("ground" + buildingId);
        var queues = scene.AddComponent<BuildingQueueModel>();
        var anchor = new SceneObject("line").transform;
        for (int i = 0; i < 2; i++)
        {
            var slot = new SceneObject("slot" + i).transform;
            slot.SetParent(anchor);
            slot.position = lineFront + new Vector3(2 * i + 1, 0, 0);
        }

        queues.QuequeList = [anchor];
        queues.EnterPoint = (entrances ?? [lineFront]).Select(Point).ToList();
        queues.ExitPoint = [Point(lineFront + new Vector3(0, 0, 1))];
        // One waiting line and one practice field. The values are filled in before
        // SetFiledProperty, which is given nothing but the scene's transform.
        var state = new BuildingAttribute { parsedWaitList = [1] };
        state[BuildingAttributeType.MAX_Filed] = 1;
        state[BuildingAttributeType.FILED] = 1;
        state.SetFiledProperty(scene.transform);
        return new TestGround(buildingId, state);
    }

    private static Transform Point(Vector3 at)
    {
        var t = new SceneObject("point").transform;
        t.position = at;
        return t;
    }

    private sealed class TestGround(int buildingId, BuildingAttribute attribute) : IOrderGround
    {
        public int BuildingId => buildingId;

        public BuildingProperty? Property => null;

        public BuildingAttribute? Attribute => attribute;

        public QueueAttribute Line => attribute.QueueAttributeList![0];

        // The dispatch reserves a slot before it sends the student off.
        public MoveModel Order(MoveType kind, int filed = 0)
        {
            var slot = Line.FrontFreeChild();
            // A slot is taken for an order that goes to the line. EXIT orders and those straight
            // into a field reserve nothing, so no slot is left taken by a student who won't stand
            // in it. When both slots are taken the order points to slot 0 at the origin.
            if (kind != MoveType.EXIT && filed == 0 && slot is not null)
            {
                attribute.UpdateQueueAttributeState(1, slot.index, false);
            }

            return new MoveModel
            {
                tarBuilding = this,
                moveType = kind,
                queueIndex = 1,
                queueChildIndex = filed == 0 ? slot?.index ?? 0 : 0,
                filedIndex = filed,
                tarPos = slot?.queueTrans.position ?? Vector3.Zero,
            };
        }
    }

    /// <summary>Counts physics steps and notes the first in which each agent stands within two tenths of its walk's end.</summary>
    private sealed class ArrivalWatch : Behaviour
    {
        public int Step { get; private set; }

        public List<NavAgent> Agents { get; } = new();

        public Dictionary<NavAgent, int> FirstWithin { get; } = new();

        public override void FixedUpdate()
        {
            Step++;
            foreach (var agent in Agents)
            {
                // While a path is missing or still being worked out, the distance says nothing
                // about arrival, so such steps are passed over. TryAdd then keeps the first step
                // and ignores later ones.
                if (agent.hasPath && !agent.pathPending && agent.IsWithin(RoleMoveingBehaviour.ArrivalDistance))
                {
                    FirstWithin.TryAdd(agent, Step);
                }
            }
        }
    }

    private sealed class FakeWorld : IRoleWorld
    {
        public int roleInsideCount { get; set; }

        /// <summary>
        /// RoleExitPoints hands out this same list, so clearing it in a test takes the exits away
        /// from the student too.
        /// </summary>
        public List<Vector3> Exits { get; } = [new Vector3(-8, 0, 8)];

        public IReadOnlyList<Vector3> RoleExitPoints => Exits;

        public Vector3 Spawn { get; } = new(-8, 0, -8);

        /// <summary>
        /// Orders are handed out first in, first out; once the queue is empty GetAvailableBuilding
        /// returns null, meaning there is nothing to go to.
        /// </summary>
        public Queue<MoveModel> Next { get; } = new();

        public List<Role> Despawned { get; } = new();

        public int FreePointAsks { get; private set; }

        public int TrainedStudents { get; private set; }

        public float MoveSpeedFactor { get; set; } = 1f;

        public Vector3? RoleCreatePoint() => Spawn;

        /// <summary>
        /// Records the student without destroying it, so tests can still read its position and
        /// training count afterwards.
        /// </summary>
        public void DespawmRole(Role role) => Despawned.Add(role);

        public MoveModel? GetAvailableBuilding(RoleModel roleModel) => Next.TryDequeue(out var next) ? next : null;

        /// <summary>
        /// Counts the requests and gives the same point each time, which lets a test tell one
        /// request from repeated ones.
        /// </summary>
        public MoveModel? GetFreePoint()
        {
            FreePointAsks++;
            return new MoveModel { moveType = MoveType.GOTO_FREE_POINT, tarPos = new Vector3(0, 0, 5) };
        }

        public void AddStudentNum(int count) => TrainedStudents += count;
    }

    /// <summary>
    /// Notes the finish bubbles in the order they are asked for and leaves the rest to
    /// SilentCanvas, so a test can compare the whole sequence.
    /// </summary>
    private sealed class FakeCanvas : SilentCanvas
    {
        public List<int> Bubbles { get; } = new();

        public override void ShowFinishBubble(Role role, int bubbleSetting) => Bubbles.Add(bubbleSetting);
    }
}
