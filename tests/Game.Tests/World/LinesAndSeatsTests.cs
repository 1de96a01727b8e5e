/*
 * Tests how students queue for a ground and how long a seated student stays. In the first class,
 * LineUp gives orders to fake students, whose walks end only when a test calls Arrive, so each
 * step of entering, waiting, moving up and going in can be checked separately. The fake ground
 * holds a real BuildingAttribute, through which tests and LineUp share the state of fields and
 * slots. The second class boots small data tables and lets the host's clock run until a Seat
 * reports that dining has ended.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Marvek.Game.Tests.Model;
using Marvek.Model;
using Marvek.World;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.World;

public sealed class LinesAndSeatsTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 1 });
    private readonly List<string> errors = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added.
    /// </summary>
    private readonly Action<string, string, LogKind> hook;

    public LinesAndSeatsTests()
    {
        hook = (message, _, kind) =>
        {
            if (kind == LogKind.Error)
            {
                errors.Add(message);
            }
        };
        Log.MessageReceived += hook;
    }

    public void Dispose()
    {
        Log.MessageReceived -= hook;
        host.Dispose();
    }

    [Theory]
    [InlineData(MoveType.ENTER_HALL)]
    [InlineData(MoveType.GOTO_CAR_BUILDING)]
    [InlineData(MoveType.GOTO_GAME_ROOM)]
    public void StudentsStandByJoiningOrder_NotByTheSlotTheyReserved(MoveType kind)
    {
        var ground = Ground(kind == MoveType.ENTER_HALL ? 3 : 2, [1], slots: 3);
        // With the only field taken nobody can go in, so all three students have to line up.
        ground.Attribute!.UpdateFiledAttributeState(1, false);
        // Students join in the order of the array but reserve slots 3, 2 and 1, so the first to
        // join holds the rearmost slot.
        var students = new[] { 3, 2, 1 }.Select(slot => ground.Student(kind, slot)).ToArray();

        foreach (var s in students)
        {
            LineUp.EnterLine(s, filedFlag: false);
        }

        // The first arrival ends the walk to the reserved slot and starts one to the place in
        // line; the second ends that walk and leaves the student idle.
        students[1].Arrive();
        students[1].Arrive();

        Assert.Equal(Slot(2), students[1].curMoveModel!.tarPos);
        Assert.True(students[1].isWaiting);
        Assert.Equal(LineUp.IdleAnima, students[1].Animations[^1]);
        Assert.All(ground.Line.QueueChilds, c => Assert.False(c.isFree));
        Assert.Equal(students, ground.Line.CurLineupRoles);

        students[0].Arrive();
        students[0].Arrive();
        // The student who reserved slot 3 joined first and therefore stands on slot 1. Only in the
        // hall is a turn recorded on the way there.
        Assert.Equal(Slot(1), students[0].curMoveModel!.tarPos);
        Assert.Equal(kind == MoveType.ENTER_HALL ? 1 : 0, students[0].Turns.Count);
    }

    [Fact]
    public void HallHead_TakesTheField_PractisesOnTheFirstSlot_AndIsEnrolled()
    {
        var ground = Ground(3, [1], slots: 3);
        var second = ground.Student(MoveType.ENTER_HALL, 1);
        var head = ground.Student(MoveType.ENTER_HALL, 2);
        LineUp.EnterLine(head, false);
        LineUp.EnterLine(second, false);

        // This student reserved slot 1 and arrives first, yet has to wait although the field is
        // free, because the head of the line joined earlier.
        second.Arrive();
        Assert.True(second.isWaiting);
        Assert.True(ground.Attribute!.FiledAttributes![0].IsFree);

        // Arriving takes the field at once, which keeps it from others, but practice starts only
        // after the second walk, to slot 1.
        head.Arrive();
        Assert.False(ground.Attribute.FiledAttributes[0].IsFree);
        Assert.Equal(0, head.Practices);
        head.Arrive();

        Assert.Equal((1, 1, 1), (head.Practices, head.Enrolments, head.curMoveModel!.filedIndex));
        Assert.Equal(SlotFacing(1), head.Turns[^1]);
        // A practising hall student stays at the front of the line, unlike on the car ground,
        // where going in leaves the list.
        Assert.Same(head, ground.Line.CurLineupRoles[0]);
    }

    [Fact]
    public void HallHeadFinishing_SendsTheNextWaiterIn_MovesTheOthersUp_AndLeavesAWalkerInAlone()
    {
        var ground = Ground(3, [1], slots: 4);
        var (head, next, third, walker) = (ground.Student(MoveType.ENTER_HALL, 1), ground.Student(MoveType.ENTER_HALL, 2),
            ground.Student(MoveType.ENTER_HALL, 3), ground.Student(MoveType.ENTER_HALL, 4));
        foreach (var s in new[] { head, next, third, walker })
        {
            LineUp.EnterLine(s, false);
        }

        head.Arrive();
        head.Arrive();
        next.Arrive();
        next.Arrive();
        third.Arrive();
        third.Arrive();

        // The field is freed before EndHallPractice, which can send the next student in only if it
        // finds the field free.
        ground.Attribute!.UpdateFiledAttributeState(1, true);
        LineUp.EndHallPractice(head);

        Assert.True(ground.Line.QueueChilds[0].isFree);
        Assert.Equal([next, third, walker], ground.Line.CurLineupRoles);
        Assert.Equal(1, next.EnteredFromLine);
        // Third had stood on slot 3 and is sent one place forward at once. The walker, still on
        // the way, keeps slot 4 as target and is not redirected.
        Assert.Equal(Slot(2), third.curMoveModel!.tarPos);
        Assert.Equal(Slot(4), walker.curMoveModel!.tarPos);

        // The same two steps as for the first head: the first arrival takes the field, the second
        // starts practice on slot 1.
        next.Arrive();
        next.Arrive();
        Assert.Equal((1, Slot(1)), (next.Practices, next.curMoveModel!.tarPos));
        Assert.False(ground.Attribute.FiledAttributes![0].IsFree);

        // Only on arrival does the walker learn the place in line, third behind next and third,
        // and walks on from slot 4 to slot 3.
        walker.Arrive();
        Assert.Equal(Slot(3), walker.PendingTarget);
        Assert.True(walker.isWaiting);
    }

    [Fact]
    public void CarGroundArrival_GoesStraightToAFreeField_EvenPastWaitingStudents()
    {
        // Two entries with the same number give two fields that share a single line.
        var ground = Ground(2, [1, 1], slots: 3);
        ground.Attribute!.UpdateFiledAttributeState(1, false);
        ground.Attribute.UpdateFiledAttributeState(2, false);
        var waiter = ground.Student(MoveType.GOTO_CAR_BUILDING, 1);
        LineUp.EnterLine(waiter, false);
        waiter.Arrive();
        waiter.Arrive();

        var late = ground.Student(MoveType.GOTO_CAR_BUILDING, 2);
        LineUp.EnterLine(late, false);
        // The field is freed directly in the attribute, so nobody calls the waiter in, and the
        // late student is the first to look for a field.
        ground.Attribute.UpdateFiledAttributeState(2, true);
        late.Arrive();

        Assert.Equal((1, 2), (late.Practices, late.curMoveModel!.filedIndex));
        Assert.False(ground.Attribute.FiledAttributes![1].IsFree);
        // Going straight in gives back the reserved slot 2 and removes the student from the line,
        // while the waiter keeps slot 1.
        Assert.True(ground.Line.QueueChilds[1].isFree);
        Assert.Equal([waiter], ground.Line.CurLineupRoles);
        Assert.Equal(0, waiter.Practices);
        Assert.Equal(Slot(1), waiter.curMoveModel!.tarPos);
    }

    [Fact]
    public void AFreedCarField_TakesTheEarliestWaiter_PassingAWalkerIn_AndTheLineMovesUp()
    {
        var ground = Ground(2, [1], slots: 3);
        ground.Attribute!.UpdateFiledAttributeState(1, false);
        var (walker, first, last) = (ground.Student(MoveType.GOTO_CAR_BUILDING, 1), ground.Student(MoveType.GOTO_CAR_BUILDING, 2),
            ground.Student(MoveType.GOTO_CAR_BUILDING, 3));
        foreach (var s in new[] { walker, first, last })
        {
            LineUp.EnterLine(s, false);
        }

        first.Arrive();
        first.Arrive();
        last.Arrive();
        last.Arrive();
        // The walker stands first in the list but has not arrived, so only the two who are waiting
        // are returned.
        Assert.Equal([first, last], LineUp.WaitLineUpRolesDoLineUpBehaviour(walker.curMoveModel!, null));

        ground.Attribute.UpdateFiledAttributeState(1, true);
        Assert.Same(first, LineUp.SendFirstWaitingIn(first.curMoveModel!));
        Assert.Equal(LineUp.WalkAnima, first.Animations[^1]);
        // On the car ground the student called in walks to the place already held, slot 2, and one
        // arrival starts the practice.
        Assert.Equal(Slot(2), first.PendingTarget);
        first.Arrive();

        Assert.Equal(1, first.Practices);
        Assert.True(ground.Line.QueueChilds[1].isFree);
        Assert.Equal([walker, last], ground.Line.CurLineupRoles);
        // With first gone, last becomes second in line and moves from slot 3 to slot 2; the
        // walker's target, slot 1, is unaffected.
        Assert.Equal(Slot(2), last.curMoveModel!.tarPos);
        Assert.Equal(Slot(1), walker.PendingTarget);
    }

    [Fact]
    public void MovingUp_IsSkippedWhenTheLeavingStudentIsInactive()
    {
        var ground = Ground(2, [1], slots: 2);
        ground.Attribute!.UpdateFiledAttributeState(1, false);
        var waiter = ground.Student(MoveType.GOTO_CAR_BUILDING, 2);
        var leaving = ground.Student(MoveType.GOTO_CAR_BUILDING, 1);
        LineUp.EnterLine(leaving, false);
        LineUp.EnterLine(waiter, false);
        waiter.Arrive();
        waiter.Arrive();
        // Counted after both arrivals, so that any further walk can come only from StartLineUp.
        int walks = waiter.Walks;

        // An inactive student's departure must not set the line in motion; the same call with an
        // active one gives the waiter exactly one more walk.
        leaving.IsActive = false;
        LineUp.StartLineUp(leaving);
        Assert.Equal(walks, waiter.Walks);

        leaving.IsActive = true;
        LineUp.StartLineUp(leaving);
        Assert.Equal(walks + 1, waiter.Walks);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AnOrderForAMissingLine_IsLoggedAndIgnored(int queueIndex)
    {
        var ground = Ground(2, [1], slots: 2);
        var lost = ground.Student(MoveType.GOTO_CAR_BUILDING, 1);
        lost.curMoveModel!.queueIndex = queueIndex;

        LineUp.EnterLine(lost, false);

        // Both queries must also bear the bad number: one returns an empty list, the other null,
        // and the student neither walks nor joins.
        Assert.Empty(LineUp.WaitLineUpRolesDoLineUpBehaviour(lost.curMoveModel, null));
        Assert.Null(LineUp.WaitLineUpRoleDoBusinessBehaviour(lost.curMoveModel));
        Assert.Equal(0, lost.Walks);
        Assert.Empty(ground.Line.CurLineupRoles);
        Assert.Contains(errors, e => e.Contains("has no line", StringComparison.Ordinal));
    }

    [Fact]
    public void AStudentBeyondTheLastSlot_IsLogged_AndStandsOnTheLastSlot()
    {
        var ground = Ground(2, [1], slots: 1);
        ground.Attribute!.UpdateFiledAttributeState(1, false);
        var first = ground.Student(MoveType.GOTO_CAR_BUILDING, 1);
        // Reserves the same slot 1 again, so two students share a line with one slot. The second
        // one's place, 2, is logged as outside and replaced by the last slot.
        var extra = ground.Student(MoveType.GOTO_CAR_BUILDING, 1);

        LineUp.EnterLine(first, false);
        LineUp.EnterLine(extra, false);

        Assert.Equal(Slot(1), extra.PendingTarget);
        Assert.Contains(errors, e => e.Contains("outside the 1 slots", StringComparison.Ordinal));
    }

    /// <summary>
    /// The slot number is the x coordinate, so a target can be read off directly: slot 3 lies at
    /// (3, 0, 0).
    /// </summary>
    private static Vector3 Slot(int number) => new(number, 0, 0);

    /// <summary>
    /// Each slot faces a different way, 0.25 radians further per number, so a turn reveals which
    /// slot it was taken from.
    /// </summary>
    private static Quaternion SlotFacing(int number) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, number * 0.25f);

    /// <summary>
    /// Opens every field, as the maximum and the open count both equal the wait list's length.
    /// SetFiledProperty comes last because it builds the lines from the values set before it.
    /// </summary>
    private static FakeGround Ground(int buildingId, int[] waitList, int slots)
    {
        var scene = new SceneObject("ground");
        var queues = scene.AddComponent<BuildingQueueModel>();
        queues.QuequeList = waitList.Distinct().Select(_ => Anchor(slots)).ToArray();
        var state = new BuildingAttribute { parsedWaitList = waitList.ToList() };
        state[BuildingAttributeType.MAX_Filed] = waitList.Length;
        state[BuildingAttributeType.FILED] = waitList.Length;
        state.SetFiledProperty(scene.transform);
        return new FakeGround(buildingId, state);
    }

    private static Transform Anchor(int slots)
    {
        var anchor = new SceneObject("line");
        // Counts from 1 so that position, facing and order among the children all agree with the
        // slot number.
        for (int i = 1; i <= slots; i++)
        {
            var slot = new SceneObject("slot").transform;
            slot.SetParent(anchor.transform);
            slot.position = Slot(i);
            slot.rotation = SlotFacing(i);
        }

        return anchor.transform;
    }

    private sealed class FakeGround(int buildingId, BuildingAttribute attribute) : IOrderGround
    {
        public int BuildingId => buildingId;

        public BuildingProperty? Property => null;

        public BuildingAttribute? Attribute => attribute;

        public QueueAttribute Line => attribute.QueueAttributeList![0];

        // The dispatch reserves the slot before the student sets off.
        public Student Student(MoveType kind, int reservedSlot)
        {
            // Marks the slot as taken without asking whether it was free, which lets a test put
            // two students on one slot.
            attribute.UpdateQueueAttributeState(1, reservedSlot, false);
            return new Student(new MoveModel { tarBuilding = this, moveType = kind, queueIndex = 1, queueChildIndex = reservedSlot });
        }
    }

    /// <summary>A student whose walks end only when the test says so; its entering step is the role's.</summary>
    private sealed class Student(MoveModel order) : ILineStudent
    {
        /// <summary>
        /// The callback of the walk in progress, or null while the student stands still.
        /// </summary>
        private Action? arrived;

        public MoveModel? curMoveModel => order;

        /// <summary>
        /// Implemented explicitly because the two interfaces give this property different types;
        /// both hand out the same order object, so a change made through one is seen through the
        /// other.
        /// </summary>
        IQueueMoveModel? IPracticeStudent.curMoveModel => order;

        public bool isWaiting { get; set; }

        public bool IsActive { get; set; } = true;

        public bool IsAlive => true;

        public List<string> Animations { get; } = new();

        public List<Quaternion> Turns { get; } = new();

        public Vector3? PendingTarget { get; private set; }

        public int Walks { get; private set; }

        public int Practices { get; private set; }

        public int Enrolments { get; private set; }

        public int EnteredFromLine { get; private set; }

        /// <summary>
        /// Ends the current walk and runs what was to follow it. Calling it on a standing student
        /// throws, so a test cannot count a step that never took place.
        /// </summary>
        public void Arrive()
        {
            var step = arrived ?? throw new InvalidOperationException("The student is not walking.");
            // Cleared before the step runs, since the step may start the next walk; clearing
            // afterwards would wipe out that new walk's callback and target.
            arrived = null;
            PendingTarget = null;
            step();
        }

        public void PlayAnimation(string state) => Animations.Add(state);

        /// <summary>
        /// A new walk replaces one still in progress, whose callback then never runs. Walks counts
        /// both.
        /// </summary>
        public void WalkTo(Vector3 target, Action arrived)
        {
            Walks++;
            PendingTarget = target;
            this.arrived = arrived;
        }

        public void TurnTo(Quaternion rotation) => Turns.Add(rotation);

        public void StartWaitingTalk()
        {
        }

        public void Enrol() => Enrolments++;

        public void StartDoBuildingBusiness()
        {
            isWaiting = false;
            Practices++;
        }

        /// <summary>
        /// Only entries with the flag set are counted, so EnteredFromLine tells a student called in
        /// by the line from one who just arrived. Waiting ends before LineUp takes over, because
        /// EnterLine should meet a student who is no longer standing in line.
        /// </summary>
        public void StartEnterBuilding(bool filedFlag)
        {
            EnteredFromLine += filedFlag ? 1 : 0;
            isWaiting = false;
            LineUp.EnterLine(this, filedFlag);
        }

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

/// <summary>
/// Checks which ground decides the length of a meal and that the end is reported once. The tables
/// supply just enough for two grounds with one field each, and the host's clock then runs to either
/// side of the expected moment.
/// </summary>
public sealed class SeatTests : IDisposable
{
    /// <summary>
    /// Rows are matched to these columns by position, so each Architecture row needs 22 values in
    /// this order.
    /// </summary>
    private static readonly string[] ArchitectureColumns =
    [
        "Id", "type", "name", "nameId", "limitConsume", "limitId", "upgrade", "columnUpgradeID", "carUpgradeID",
        "consumeId", "moneyLvId", "moneyCId", "fieldLvId", "fieldCId", "efficiencyLvId", "efficiencyCId",
        "maxEfficiency", "fieldLv", "newTips", "fieldPrefab", "maxValue", "waitList",
    ];

    // The canteen (9) practises 3 s at its first field, the game room (10) 5 s.
    private static readonly string Tables = FileText(
        Table("Architecture", ArchitectureColumns,
            [9, 2, "canteen", 0, 0, 0, "101", "101", 0, 0, 500, 0, 510, 0, 0, 0, 1000, "", "", "", "10|2|5", "1"],
            [10, 2, "games", 0, 0, 0, "102", "102", 0, 0, 500, 0, 510, 0, 0, 0, 1000, "", "", "", "10|2|5", "1"]),
        Table("ArchitectureLevel", ["Id", "lvId", "lv", "type", "typeValyue1", "typeValyue2"],
            [1, 500, "1", "4", "0", "0"],
            [2, 510, "1", "2", "1", "0"]),
        Table("UpgradeItem", ["upgradeID", "name", "nameId", "achievementTypeID", "levelcap", "defaultOn", "moneyLvId", "efficiencyLvId", "customerLvId", "consumeId", "consumeId2", "pos", "fieldPrefab"],
            [101, "a", 0, 0, 10, 0, 0, 0, 0, 0, 0, "", ""],
            [102, "b", 0, 0, 10, 0, 0, 0, 0, 0, 0, "", ""]));

    private readonly TableFixture fx = new TableFixture(Tables, withManagers: true).Boot();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The seat's own ground comes first, even if the canteen could be found; then the canteen,
    /// then the fallback passed to the call. With none of them the meal ends without a wait. The
    /// last two cases also log the message.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 3f, false)]
    [InlineData(true, true, false, 5f, false)]
    [InlineData(false, false, true, 5f, true)]
    [InlineData(false, false, false, 0f, true)]
    public void TheSeatedStudentGetsUpAfterTheSeatGroundsFirstFieldTime(bool ownGround, bool canteenFound, bool withFallback, float seconds, bool logged)
    {
        fx.Root.guidingManager!.SaveGuidingStep(GuidingStepType.NormalGame);
        var items = fx.Root.userModelManager!.GetUserModel().BuildingUpgradeItemMsgList;
        // Efficiency is in milliseconds here: 3000 on item 101 gives the canteen its 3 s, 5000 on
        // item 102 gives the game room 5 s.
        items.Add(new BuildingUpgradeItemMsg { Id = 101, Lv = 1, Money = 1, Efficiency = 3000 });
        items.Add(new BuildingUpgradeItemMsg { Id = 102, Lv = 1, Money = 1, Efficiency = 5000 });
        var canteen = Ground(9);
        var games = Ground(10);
        var seat = new SceneObject("seat").AddComponent<Seat>();
        // Answers only for the canteen's number, so a search for another ground would find nothing
        // and change the expected time.
        seat.FindBuilding = id => canteenFound && id == Seat.Canteen ? canteen : null;
        seat.dining = ownGround ? games : null;
        int ends = 0;

        seat.DoDiningBehaviour(() => ends++, withFallback ? games : null);

        if (seconds > 0f)
        {
            // For 3 s this stops at 2.8 s with no end reported, and the 0.4 s below lead to 3.2 s
            // with one. With 0 s there is no earlier moment to check.
            fx.Host.RunFor(seconds - 0.2f);
            Assert.Equal(0, ends);
        }

        fx.Host.RunFor(0.4f);
        Assert.Equal(1, ends);
        Assert.Null(seat.doAnimaEnd);
        Assert.Equal(logged, fx.Errors.Contains("dining为空"));
        // Runs for longer than another whole meal, so a timer that repeated itself would raise the
        // count to 2.
        fx.Host.RunFor(seconds + 1f);
        Assert.Equal(1, ends);
    }

    private static SeatGround Ground(int id)
    {
        var property = new BuildingProperty();
        // ResetProperty fills the property from the booted tables for this id, so the fixture must
        // be up before a ground is made.
        property.ResetProperty(id, new SceneObject("ground" + id).transform);
        return new SeatGround(id, property);
    }

    private sealed record SeatGround(int BuildingId, BuildingProperty? Property) : IOrderGround
    {
        public BuildingAttribute? Attribute => Property?.Attribute;
    }
}
