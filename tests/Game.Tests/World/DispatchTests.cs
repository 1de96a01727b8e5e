/*
 * Checks which order a student gets from the two dispatches: the next practice ground, a waiting
 * slot or an idle point from the distribution, and a place in line from the enrolment hall. A test
 * states its grounds as G records; Boot writes them once into an Architecture table, and Ground
 * builds matching fake grounds with real queue and field attributes. The random draw is replaced
 * by a fixed number, so each weighted or uniform choice has one known result. Rows must be added
 * before Boot, and a ground is seen by a dispatch only once Register has put it in the building
 * manager's list.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Marvek.Game.Tests.Model;
using Marvek.Model;
using Marvek.World;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.World;

/// <summary>A practice ground as a dispatch case states it; the table row is made from the same numbers.</summary>
public sealed record G(
    int Id,
    int Type = 2,
    int Weight = 1,
    int MaxWait = 5,
    bool Open = true,
    int Fields = 1,
    int OpenFields = -1,
    int BusyFields = 0,
    int Slots = 2,
    int TakenSlots = 0,
    int InLine = 0)
{
    /// <summary>
    /// Gives the case's grounds a short form such as G4 when they are printed.
    /// </summary>
    public override string ToString() => $"G{Id}";
}

public sealed class DispatchTests : IDisposable
{
    /// <summary>
    /// Source of the Architecture table; Boot reads it once, so later additions do not reach the
    /// table.
    /// </summary>
    private readonly List<G> rows = new();
    private TableFixture? fx;
    /// <summary>
    /// Read by the distribution's draw at the moment of the call, so a test can change it between
    /// two orders.
    /// </summary>
    private int drawn;

    public void Dispose() => fx?.Dispose();

    // ---- the next ground: sets A and B, weights, ties and the early returns ----

    public static TheoryData<string, G[], int[], int, MoveType, int> NextGroundCases => new()
    {
        // Set A (every field open and idle) is drawn before set B, whatever the weights and the draw.
        { "A before B, B has a closed field", [new G(4, Weight: 1), new G(5, Weight: 100, Fields: 2, OpenFields: 1)], [], 100, MoveType.GOTO_CAR_BUILDING, 4 },
        { "A before B, B has a busy field", [new G(5, Weight: 100, Fields: 2, BusyFields: 1), new G(4, Weight: 1)], [], 100, MoveType.GOTO_CAR_BUILDING, 4 },
        { "a closed field keeps an idle ground out of A", [new G(4, Weight: 100, Fields: 2, OpenFields: 1), new G(5, Weight: 1)], [], 100, MoveType.GOTO_CAR_BUILDING, 5 },
        { "B when A is empty", [new G(4, Fields: 1, BusyFields: 1, Slots: 3), new G(5, Fields: 2, BusyFields: 1)], [], 0, MoveType.GOTO_CAR_BUILDING, 5 },
        { "weights pick within A, low draw", [new G(4, Weight: 1), new G(5, Weight: 3)], [], 0, MoveType.GOTO_CAR_BUILDING, 4 },
        { "weights pick within A, high draw", [new G(4, Weight: 1), new G(5, Weight: 3)], [], 1, MoveType.GOTO_CAR_BUILDING, 5 },
        { "weights all 0: the first row", [new G(4, Weight: 0), new G(5, Weight: 0)], [], 100, MoveType.GOTO_CAR_BUILDING, 4 },

        // Candidates: open practice grounds other than the billboard.
        { "billboard and other types excluded", [new G(15, Weight: 100), new G(6, Type: 1, Weight: 100), new G(7)], [], 100, MoveType.GOTO_CAR_BUILDING, 7 },
        { "only billboard and other types: idle point", [new G(15), new G(6, Type: 3)], [], 0, MoveType.GOTO_FREE_POINT, 0 },
        { "closed grounds excluded", [new G(4, Open: false, Weight: 100), new G(5)], [], 100, MoveType.GOTO_CAR_BUILDING, 5 },
        { "no open practice ground: idle point", [new G(4, Open: false), new G(6, Type: 3)], [], 0, MoveType.GOTO_FREE_POINT, 0 },
        { "canteen", [new G(9)], [], 0, MoveType.GOTO_DINING_HALL, 9 },
        { "game room", [new G(10)], [], 0, MoveType.GOTO_GAME_ROOM, 10 },

        // Trained grounds go before the free-slot filter, so "all trained" leaves even when lines are full.
        { "trained at every ground: leave", [new G(4), new G(5)], [4, 5], 0, MoveType.EXIT, 0 },
        { "trained at every ground with room: leave", [new G(4), new G(5, Slots: 1, TakenSlots: 1)], [4, 5], 0, MoveType.EXIT, 0 },
        { "trained ground skipped", [new G(4, Weight: 100), new G(5)], [4], 100, MoveType.GOTO_CAR_BUILDING, 5 },
        { "untrained ground without room: idle point", [new G(4), new G(5, Slots: 1, TakenSlots: 1)], [4], 0, MoveType.GOTO_FREE_POINT, 0 },
        { "every line full: idle point", [new G(4, Slots: 1, TakenSlots: 1)], [], 0, MoveType.GOTO_FREE_POINT, 0 },

        // Set C: every open field busy, so the student queues where the line is under maxWait.
        { "all busy, line under maxWait", [new G(4, BusyFields: 1, InLine: 1, MaxWait: 2)], [], 0, MoveType.GOTO_CAR_BUILDING, 4 },
        { "all busy, line at maxWait: leave", [new G(4, BusyFields: 1, InLine: 2, MaxWait: 2, Slots: 3)], [], 0, MoveType.EXIT, 0 },
        { "all busy, only the short line counts", [new G(4, BusyFields: 1, InLine: 2, MaxWait: 2, Slots: 3, Weight: 100), new G(5, BusyFields: 1, MaxWait: 1)], [], 100, MoveType.GOTO_CAR_BUILDING, 5 },
    };

    /// <summary>
    /// Weights 1 and 3 total 4: draw 0 is under the running total 1 and picks ground 4, while draw
    /// 1 is not under 1 but is under 4 and picks ground 5. A draw of 100 is clamped to the highest
    /// value of the range, so it leans as far as possible towards the later, heavier rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextGroundCases))]
    public void NextGround(string name, G[] grounds, int[] trained, int draw, MoveType kind, int groundId)
    {
        var dispatch = Distribution(draw, grounds);

        var order = dispatch.GetAvailableBuilding(new RoleModel { TrainedBuildIds = trained.ToList() });

        // Assert.True is used for its message, so a failure shows the name of the case.
        Assert.True(kind == order.moveType, name);
        // Orders without a target ground read as 0, which is how the cases write idle points and
        // exits.
        Assert.Equal(groundId, order.tarBuilding?.BuildingId ?? 0);
        if (groundId != 0)
        {
            AssertReserved(order);
        }
    }

    [Fact]
    public void NextGround_WithoutAStudentRecord_CountsAsTrainedNowhere()
    {
        // A missing record still yields a ground, but the problem is logged as an error.
        var dispatch = Distribution(0, new G(4));

        var order = dispatch.GetAvailableBuilding(null);

        Assert.Equal(MoveType.GOTO_CAR_BUILDING, order.moveType);
        Assert.Contains(fx!.Errors, e => e.Contains("no record", StringComparison.Ordinal));
    }

    [Fact]
    public void NextGround_SeesGroundsThatRegisterAfterInit()
    {
        // The row is in the table from the start, but the ground joins the manager's list only
        // after Init has run; a dispatch that copied the list during Init would find nothing.
        rows.Add(new G(4));
        var dispatch = Distribution(0);
        Register(rows[0]);

        Assert.Equal(4, dispatch.GetAvailableBuilding(new RoleModel()).tarBuilding?.BuildingId);
    }

    // ---- the weighted draw ----

    [Theory]
    [InlineData(new[] { 1, 3 }, 0, 0)]
    [InlineData(new[] { 1, 3 }, 1, 1)]
    [InlineData(new[] { 1, 3 }, 3, 1)]
    [InlineData(new[] { 0, 5 }, 0, 1)]
    [InlineData(new[] { 5, 0, 2 }, 4, 0)]
    [InlineData(new[] { 5, 0, 2 }, 5, 2)]
    [InlineData(new[] { 0, 0, 0 }, 0, 0)]
    [InlineData(new[] { -4, 2 }, 0, 1)]
    public void WeightedDraw_FirstRowWhoseRunningTotalExceedsTheDraw(int[] weights, int draw, int expected)
    {
        var dispatch = Distribution(draw);
        var list = weights.Select((w, i) => new lo.Architecture { Id = i, npcWeight = w }).ToList();
        int? range = null;
        // Replaces the helper's draw to record the upper bound it is asked for; range stays null
        // if no draw is made.
        dispatch.RandomRange = (min, max) =>
        {
            range = max;
            return Math.Min(draw, max - 1);
        };

        Assert.Equal(expected, dispatch.GetArchitecutureByWeight(list)!.Id);
        // Negative weights count as 0, so -4 and 2 ask for a draw below 2. When the total is 0, no
        // draw may happen at all and the first row is taken.
        Assert.Equal(weights.Sum(w => Math.Max(w, 0)) is var total and > 0 ? total : null, range);
    }

    [Fact]
    public void WeightedDraw_OfNoRows_IsNoneAndLogged()
    {
        var dispatch = Distribution(0);

        Assert.Null(dispatch.GetArchitecutureByWeight([]));
        Assert.NotEmpty(fx!.Errors);
    }

    // ---- the waiting slot at a ground ----

    [Theory]
    [InlineData("most free slots wins", new[] { 1, 2 }, 2, new[] { 1, 0 }, 2, 2, 1)]
    [InlineData("ties go to the first field", new[] { 1, 2 }, 2, new[] { 0, 0 }, 1, 1, 1)]
    [InlineData("front-most free slot", new[] { 1, 2 }, 2, new[] { 1, 3 }, 1, 1, 2)]
    [InlineData("a closed field's line is not counted", new[] { 1, 2 }, 1, new[] { 2, 0 }, 1, 1, 2)]
    [InlineData("fields sharing a line", new[] { 1, 1 }, 2, new[] { 1 }, 1, 1, 2)]
    public void SlotAtAGround(string name, int[] waitList, int openFields, int[] takenPerLine, int field, int line, int slot)
    {
        var dispatch = Distribution(0);
        var ground = Ground(new G(4, Fields: waitList.Length, OpenFields: openFields, Slots: 3), waitList);
        for (int l = 0; l < takenPerLine.Length; l++)
        {
            // Taking slot 1 first, then slot 3, leaves slot 2 as the front-most free one.
            foreach (int s in new[] { 1, 3, 2 }.Take(takenPerLine[l]))
            {
                ground.Attribute!.UpdateQueueAttributeState(l + 1, s, false);
            }
        }

        var order = dispatch.GetBuildingQueuqPosition(ground);

        Assert.True(MoveType.GOTO_CAR_BUILDING == order.moveType, name);
        Assert.Equal((field, line, slot), (order.filedIndex, order.queueIndex, order.queueChildIndex));
        AssertReserved(order);
    }

    [Fact]
    public void SlotAtAGround_WithNoFreeSlot_SendsToAnIdlePointWithoutAPosition()
    {
        var dispatch = Distribution(0);
        // The only slot is taken, so the order names an idle point but leaves the position at
        // zero, and the reason is logged as information, not as an error.
        var ground = Ground(new G(4, Slots: 1, TakenSlots: 1));

        var order = dispatch.GetBuildingQueuqPosition(ground);

        Assert.Equal(MoveType.GOTO_FREE_POINT, order.moveType);
        Assert.Equal(Vector3.Zero, order.tarPos);
        Assert.Contains(DistributionBehaviour.NoSlotLog, fx!.Infos);
    }

    // ---- idle points ----

    [Fact]
    public void FreePoint_IsDrawnUniformlyFromOpenGroundsAndCachedOnce()
    {
        // Ground 5 is closed, so the points are those of 4 and 6, and draw 1 picks 6.
        var dispatch = Distribution(1, new G(4), new G(5, Open: false), new G(6));
        var late = grounds[1];

        var first = dispatch.GetFreePoint();
        late.OPENED = true;
        drawn = 2;
        var second = dispatch.GetFreePoint();

        Assert.Equal(MoveType.GOTO_FREE_POINT, first.moveType);
        Assert.Equal(PointOf(6), first.tarPos);
        // The count is what shows the caching. After ground 5 opens, draw 2 gives ground 6 from
        // the cached pair, where it is clamped to 1, and would also give 6 from a rebuilt list of
        // three.
        Assert.Equal(2, dispatch.allFreePoints.Count);
        Assert.Equal(PointOf(6), second.tarPos);
    }

    [Fact]
    public void FreePoint_WithNoPointInTheScene_LeavesAndRetriesLater()
    {
        var dispatch = Distribution(0, new G(4, Open: false));

        Assert.Equal(MoveType.EXIT, dispatch.GetFreePoint().moveType);
        Assert.NotEmpty(fx!.Errors);

        // An empty search must not be cached: once the ground opens, the same dispatch finds its
        // point.
        grounds[0].OPENED = true;
        Assert.Equal(PointOf(4), dispatch.GetFreePoint().tarPos);
    }

    [Fact]
    public void ExitScene_IsABareExitOrder()
    {
        var order = Distribution(0).ExitScene();

        Assert.Equal(MoveType.EXIT, order.moveType);
        Assert.Null(order.tarBuilding);
        Assert.Equal(Vector3.Zero, order.tarPos);
    }

    // ---- the enrolment hall ----

    [Fact]
    public void Hall_WithAFreeSlot_ReservesTheFrontMostFreeSlot()
    {
        var hall = Hall(0, 1, slots: 3);
        // Slot 1 is taken first, so slot 2 is now the front-most free one.
        hall.Attribute!.UpdateQueueAttributeState(1, 1, false);

        var order = hall.Dispatch.GetEnterHallLineUpMoveModel()!;

        Assert.Equal(MoveType.ENTER_HALL, order.moveType);
        Assert.Same(hall.Ground, order.tarBuilding);
        Assert.Equal((1, 1, 2), (order.filedIndex, order.queueIndex, order.queueChildIndex));
        AssertReserved(order);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void Hall_WithFullLines_SendsToTheFrontOfARandomOpenLineToTurnAway(int draw, int line)
    {
        var hall = Hall(draw, 1, slots: 1, waitList: [1, 2], takenAll: true);

        var order = hall.Dispatch.GetEnterHallLineUpMoveModel()!;

        Assert.Equal(MoveType.EXIT, order.moveType);
        Assert.Same(hall.Ground, order.tarBuilding);
        Assert.Equal(SlotPosition(DispatchGroundsHall, line, 1), order.tarPos);
    }

    [Fact]
    public void Hall_WithNoOpenField_LeavesAtOnceWithoutATarget()
    {
        // With no open field there is no line to walk to, so unlike the full hall this exit
        // carries neither a target nor a position.
        var hall = Hall(0, 1, slots: 2, openFields: 0);

        var order = hall.Dispatch.GetEnterHallLineUpMoveModel()!;

        Assert.Equal(MoveType.EXIT, order.moveType);
        Assert.Null(order.tarBuilding);
        Assert.Equal(Vector3.Zero, order.tarPos);
        Assert.Contains(EnterHallBehaviour.HallClosedLog, DebugController.debugText, StringComparison.Ordinal);
    }

    [Fact]
    public void Hall_Missing_GivesNoOrderAndAnError()
    {
        // Only a practice ground is registered. Without a hall the result is null, not an exit
        // order, so callers have to check for it.
        Boot();
        Register(new G(4));
        var dispatch = new EnterHallBehaviour();
        dispatch.Init();

        Assert.Null(dispatch.GetEnterHallLineUpMoveModel());
        Assert.Contains(EnterHallBehaviour.NoHallLog, fx!.Errors);
    }

    // ---- the holder ----

    [Fact]
    public void Holder_MadeByTheBuildingManager_ReachesBothDispatchesOverTheLiveGroundList()
    {
        rows.Add(new G(4));
        Boot();
        var manager = fx!.Root.buildingManager!;
        // The factory has to be in place before Init, which makes the holder through it.
        manager.CreateBuildingBehaviour = () => new BuildingBehaviour();
        manager.Init();
        Register(new G(4));

        var holder = Assert.IsType<BuildingBehaviour>(manager.BuildingBehaviour);

        Assert.NotNull(holder.PreformanceBehaviour);
        // Each dispatch also has a property for the other kind; these stay null, and only the
        // holder reaches both.
        Assert.Null(holder.DistributionBehaviour!.EnterHallBehaviour);
        Assert.Null(holder.EnterHallBehaviour!.DistributionBehaviour);
        // Same instance, not equal contents: a ground registered after Init is visible to both
        // dispatches only because they share the manager's list.
        Assert.Same(manager.GetAllBuildings(), holder.DistributionBehaviour.allBuildings);
        Assert.Same(manager.GetAllBuildings(), holder.EnterHallBehaviour.allBuildings);
        Assert.Single(holder.DistributionBehaviour.architectureDir);
    }

    [Fact]
    public void Holder_OnDispose_EmptiesTheDistribution()
    {
        Boot();
        var holder = new BuildingBehaviour();
        holder.Init();
        // Kept in a local because the holder drops its reference on dispose, and the emptied
        // object is examined afterwards.
        var distribution = holder.DistributionBehaviour!;

        holder.OnDispose();

        Assert.Null(holder.DistributionBehaviour);
        Assert.Null(holder.PreformanceBehaviour);
        Assert.Null(distribution.dataVo);
        Assert.Empty(distribution.allBuildings);
        // A student asking after disposal gets an exit order and no exception.
        Assert.Equal(MoveType.EXIT, distribution.GetAvailableBuilding(new RoleModel()).moveType);
    }

    // ---- helpers ----

    private const int DispatchGroundsHall = 3;

    /// <summary>
    /// Holds the fakes in the order they were built, registered or not, so tests can reach one by
    /// index.
    /// </summary>
    private readonly List<FakeGround> grounds = new();

    private static Vector3 SlotPosition(int ground, int line, int slot) => new(ground, line, slot);

    /// <summary>
    /// The 99 sits where a slot position has its line number, which keeps idle points distinct from
    /// every slot the tests build.
    /// </summary>
    private static Vector3 PointOf(int ground) => new(ground, 99, 0);

    /// <summary>
    /// An order is only good if the slot it names is now marked taken, its position is that slot's,
    /// and its field is served by that line. Single also fails the test when the line or slot is
    /// missing or duplicated.
    /// </summary>
    private static void AssertReserved(MoveModel order)
    {
        var line = order.tarBuilding!.Attribute!.QueueAttributeList!.Single(q => q.QueueIndex == order.queueIndex);
        var slot = line.QueueChilds.Single(c => c.index == order.queueChildIndex);
        Assert.False(slot.isFree);
        Assert.Equal(slot.queueTrans.position, order.tarPos);
        Assert.Contains(order.filedIndex, line.FiledIndexList);
    }

    /// <summary>
    /// Adds the rows before Boot so the table contains them, and registers the grounds after Init,
    /// so these tests also rely on the dispatch reading the live list.
    /// </summary>
    private DistributionBehaviour Distribution(int draw, params G[] list)
    {
        rows.AddRange(list);
        Boot();
        drawn = draw;
        // The draw is clamped to min up to max - 1, so 100 in a range of 4 becomes 3. The inner
        // Math.Max covers an empty range, where Math.Clamp would throw because its lower bound
        // exceeds its upper one.
        var dispatch = new DistributionBehaviour
        {
            RandomRange = (min, max) => Math.Clamp(drawn, min, Math.Max(min, max - 1)),
            FreePointsOf = g => ((FakeGround)g).FreePoints,
        };
        dispatch.Init();
        foreach (var g in list)
        {
            Register(g);
        }

        return dispatch;
    }

    private (EnterHallBehaviour Dispatch, FakeGround Ground, BuildingAttribute Attribute) Hall(
        int draw, int fields, int slots, int[]? waitList = null, bool takenAll = false, int openFields = -1)
    {
        waitList ??= Enumerable.Repeat(1, fields).ToArray();
        Boot();
        var ground = Register(new G(DispatchGroundsHall, Type: 1, Fields: waitList.Length, OpenFields: openFields, Slots: slots), waitList);
        // Sets every slot of every line at once, where TakenSlots on G reaches only the first
        // line.
        foreach (var slot in ground.Attribute!.QueueAttributeList!.SelectMany(q => q.QueueChilds))
        {
            slot.isFree = !takenAll;
        }

        // Here an empty range is not covered: Math.Clamp throws when max is not above min, so a
        // draw over no lines fails the test.
        var dispatch = new EnterHallBehaviour { RandomRange = (min, max) => Math.Clamp(draw, min, max - 1) };
        dispatch.Init();
        return (dispatch, ground, ground.Attribute!);
    }

    private void Boot()
    {
        // Tests and helpers may both ask for a boot; only the first builds the fixture, and its
        // table is then fixed.
        if (fx is not null)
        {
            return;
        }

        var columns = lo.Architecture.Columns.Select(c => c.Name).ToArray();
        var table = rows.Select(Row).ToArray();
        fx = new TableFixture(FileText(Table("Architecture", columns, table)), withManagers: true).Boot();
    }

    // The loader reads cells by position, so every column up to npcWeight is written.
    private static object?[] Row(G r) =>
    [
        r.Id, r.Type, "g" + r.Id, 0, 0, 0, "", "", 0, 0, 0, 0, 0, 0, 0, 0, 0, "", "", "", "", "", r.MaxWait, "", "", 0, r.Weight,
    ];

    private FakeGround Register(G shape, int[]? waitList = null)
    {
        var ground = Ground(shape, waitList);
        // Needs Boot to have run, since the list belongs to the fixture's building manager.
        fx!.Root.buildingManager!.GetAllBuildings().Add(ground);
        return ground;
    }

    private FakeGround Ground(G shape, int[]? waitList = null)
    {
        waitList ??= Enumerable.Range(1, shape.Fields).ToArray();
        var scene = new SceneObject("ground" + shape.Id);
        var queues = scene.AddComponent<BuildingQueueModel>();
        // One anchor per distinct line. The anchors and the field counts below must be in place
        // before SetFiledProperty, after which the field and queue lists are available.
        queues.QuequeList = waitList.Distinct().Select(line => Anchor(shape, line)).ToArray();
        var state = new BuildingAttribute { parsedWaitList = waitList.ToList(), OPENED = shape.Open };
        state[BuildingAttributeType.MAX_Filed] = waitList.Length;
        // A negative OpenFields means all fields are open; 0 is a real value and means none.
        state[BuildingAttributeType.FILED] = shape.OpenFields < 0 ? waitList.Length : shape.OpenFields;
        state.SetFiledProperty(scene.transform);
        for (int i = 0; i < shape.BusyFields; i++)
        {
            state.UpdateFiledAttributeState(i + 1, false);
        }

        // TakenSlots and InLine both act on the first line only, and they are independent: a
        // student added to the line-up does not occupy a slot, so a case can fill either without
        // the other.
        var line1 = state.QueueAttributeList![0];
        foreach (var slot in line1.QueueChilds.Take(shape.TakenSlots))
        {
            slot.isFree = false;
        }

        for (int i = 0; i < shape.InLine; i++)
        {
            line1.CurLineupRoles.Add(new Standing());
        }

        var point = new SceneObject("free").transform;
        point.position = PointOf(shape.Id);
        var ground = new FakeGround(shape.Id, state, [point]);
        grounds.Add(ground);
        return ground;
    }

    /// <summary>
    /// Children are added front to back, so the first child is slot 1.
    /// </summary>
    private static Transform Anchor(G shape, int line)
    {
        var anchor = new SceneObject("line");
        for (int i = 1; i <= shape.Slots; i++)
        {
            var slot = new SceneObject("slot").transform;
            slot.SetParent(anchor.transform);
            slot.position = SlotPosition(shape.Id, line, i);
        }

        return anchor.transform;
    }

    /// <summary>
    /// Only the id, the attribute and the free points carry meaning for the dispatches; the
    /// remaining members return fixed values or do nothing, to satisfy the interfaces.
    /// </summary>
    private sealed class FakeGround(int buildingId, BuildingAttribute attribute, List<Transform> freePoints) : IRegisteredGround, IOrderGround
    {
        public int BuildingId => buildingId;

        public BuildingProperty? Property => null;

        public BuildingAttribute? Attribute => attribute;

        public List<Transform> FreePoints => freePoints;

        public Transform transform { get; } = new SceneObject("fake").transform;

        public bool IsOpening => false;

        public ParticleSystem? UpgradeFX => null;

        public ParticleSystem? SpeedFX => null;

        public BuildingModel? Model => null;

        /// <summary>
        /// Starts as Open even for a ground built closed; the tests open and close a ground through
        /// OPENED.
        /// </summary>
        public int OPEN_STAGE { get; set; } = BuildingModel.Open;

        public bool OPENED
        {
            // Forwards to the attribute, so the ground and its attribute cannot disagree about
            // being open.
            get => attribute.OPENED;
            set => attribute.OPENED = value;
        }

        public IReadOnlyList<IGroundField>? FiledAttributes => attribute.FiledAttributes;

        public IReadOnlyList<SceneObject?>? FiledTarCars => null;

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

    /// <summary>
    /// A body to be counted in CurLineupRoles, where only the length of the line matters.
    /// </summary>
    private sealed class Standing : IPracticeStudent
    {
        public IQueueMoveModel? curMoveModel => null;

        public bool IsAlive => true;

        public void ShowMoneyPopup(double money, bool doubled, int multiple)
        {
        }

        public void ShowGoodPointsPopup(int goodPoints)
        {
        }

        public void ShowDiamondPopup(int diamonds)
        {
        }
    }
}
