using System.Globalization;
using Engine;

namespace Marvek.World;

/// <summary>
/// The students' side of the waiting lines. A dispatch reserves a slot per student, which caps the line;
/// the student stands on the slot matching its place in <see cref="QueueAttribute.CurLineupRoles"/>, whatever
/// it reserved. Main thread only.
/// </summary>
public static class LineUp
{
    public const string WalkAnima = "role_npc_walk";
    public const string IdleAnima = "role_npc_idle";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The order's line on the order's ground; none (logged) when the ground has no such line.</summary>
    public static QueueAttribute? LineOf(MoveModel order)
    {
        var lines = order.tarBuilding?.Attribute?.QueueAttributeList;
        if (lines is not null && order.queueIndex >= 1 && order.queueIndex <= lines.Count)
        {
            return lines[order.queueIndex - 1];
        }

        Log.Error(string.Format(Inv, "LineUp: ground {0} has no line {1}.", order.tarBuilding?.BuildingId, order.queueIndex));
        return null;
    }

    /// <summary>The waiting students of the order's line, in line order, without the excepted one.</summary>
    public static List<ILineStudent> WaitLineUpRolesDoLineUpBehaviour(MoveModel order, ILineStudent? except)
    {
        var line = LineOf(order);
        return line is null ? [] : Waiting(line).Where(s => !ReferenceEquals(s, except)).ToList();
    }

    /// <summary>The earliest joined waiting student of the order's line; students still walking in are passed over.</summary>
    public static ILineStudent? WaitLineUpRoleDoBusinessBehaviour(MoveModel order)
    {
        var line = LineOf(order);
        return line is null ? null : FirstWaiting(line);
    }

    /// <summary>
    /// The earliest joined waiting student of the line. A hall student stays in its line while it practises, so
    /// the line's first entry may already hold a field; sending that one in again would make it take a second.
    /// </summary>
    public static ILineStudent? FirstWaiting(QueueAttribute line)
    {
        foreach (var entry in line.CurLineupRoles)
        {
            if (entry is ILineStudent { isWaiting: true } student)
            {
                return student;
            }
        }

        return null;
    }

    /// <summary>
    /// The entering step for a line order: join the line (a hall student only when not yet in it; any other
    /// only when it comes from the entrance), walk to the slot, then check for a field there.
    /// </summary>
    public static void EnterLine(ILineStudent student, bool filedFlag)
    {
        if (student.curMoveModel is not { } order || LineOf(order) is not { } line)
        {
            return;
        }

        bool hall = IsHall(order);
        if (!line.CurLineupRoles.Contains(student) && (hall || !filedFlag))
        {
            line.CurLineupRoles.Add(student);
        }

        if (hall || !filedFlag)
        {
            AimAtStandingSlot(student, order, line);
        }

        student.WalkTo(order.tarPos, () => OnReachSlot(student));
    }

    /// <summary>The field check on reaching the slot: take a free field of the line, or wait.</summary>
    public static void OnReachSlot(ILineStudent student)
    {
        if (student.curMoveModel is not { } order || LineOf(order) is not { } line || Ground(order) is not { } ground)
        {
            return;
        }

        bool hall = IsHall(order);
        bool mayTake = !hall || line.CurLineupRoles.IndexOf(student) == 0;
        if (mayTake && ground.JudgeShouldGotoCurQueueFiled(order, student))
        {
            if (hall)
            {
                TakeHallField(student, order, line, ground);
            }
            else
            {
                LeaveForField(student, order, line, ground);
            }

            return;
        }

        StartLineUpWaiting(student, null);
    }

    /// <summary>Waits in line: walks to the slot of the student's place and stands there.</summary>
    public static void StartLineUpWaiting(ILineStudent student, Action? end)
    {
        student.isWaiting = true;
        student.StartWaitingTalk();
        student.PlayAnimation(WalkAnima);
        DoLineUpWaiting(student, end);
    }

    /// <summary>The walk to the slot of the student's place; in a hall line it then turns to the slot's facing.</summary>
    public static void DoLineUpWaiting(ILineStudent student, Action? end)
    {
        if (student.curMoveModel is not { } order || LineOf(order) is not { } line)
        {
            return;
        }

        AimAtStandingSlot(student, order, line);
        student.WalkTo(order.tarPos, () =>
        {
            student.PlayAnimation(IdleAnima);
            if (IsHall(order))
            {
                student.TurnTo(order.tarChildRot);
            }

            end?.Invoke();
        });
    }

    /// <summary>Run by a student that has just left its line for a field: the waiting ones move up.</summary>
    public static void StartLineUp(ILineStudent leaving)
    {
        if (leaving.curMoveModel is not { } order || !leaving.IsActive)
        {
            return;
        }

        foreach (var waiting in WaitLineUpRolesDoLineUpBehaviour(order, leaving))
        {
            StartLineUpWaiting(waiting, null);
        }
    }

    /// <summary>A field of the order's line came free: its first waiting student is sent in.</summary>
    public static ILineStudent? SendFirstWaitingIn(MoveModel order)
    {
        var first = WaitLineUpRoleDoBusinessBehaviour(order);
        if (first is not null)
        {
            first.PlayAnimation(WalkAnima);
            first.StartEnterBuilding(true);
        }

        return first;
    }

    /// <summary>A hall practice ended (its field already freed): the student leaves the line and the line moves on.</summary>
    public static void EndHallPractice(ILineStudent student)
    {
        if (student.curMoveModel is not { } order || LineOf(order) is not { } line)
        {
            return;
        }

        Leave(student, order, line);
        var waiting = Waiting(line).ToList();
        if (waiting.Count == 0)
        {
            return;
        }

        SendFirstWaitingIn(order);
        foreach (var other in waiting.Skip(1))
        {
            StartLineUpWaiting(other, null);
        }
    }

    private static void TakeHallField(ILineStudent student, MoveModel order, QueueAttribute line, BuildingAttribute ground)
    {
        ground.UpdateFiledAttributeState(order.filedIndex, false);
        AimAtSlot(order, line, 0);
        student.WalkTo(order.tarPos, () =>
        {
            student.TurnTo(order.tarChildRot);
            student.Enrol();
            student.StartDoBuildingBusiness();
        });
    }

    private static void LeaveForField(ILineStudent student, MoveModel order, QueueAttribute line, BuildingAttribute ground)
    {
        Leave(student, order, line);
        ground.UpdateFiledAttributeState(order.filedIndex, false);
        student.StartDoBuildingBusiness();
        StartLineUp(student);
    }

    private static void Leave(ILineStudent student, MoveModel order, QueueAttribute line)
    {
        line.CurLineupRoles.Remove(student);
        Ground(order)?.UpdateQueueAttributeState(order.queueIndex, order.queueChildIndex, true);
    }

    private static void AimAtStandingSlot(ILineStudent student, MoveModel order, QueueAttribute line) =>
        AimAtSlot(order, line, line.CurLineupRoles.IndexOf(student));

    // A place past the last slot cannot come from a reservation; the last slot keeps the student in the line.
    private static void AimAtSlot(MoveModel order, QueueAttribute line, int place)
    {
        if (line.QueueChilds.Count == 0)
        {
            Log.Error(string.Format(Inv, "LineUp: line {0} of ground {1} has no slots.", line.QueueIndex, order.tarBuilding?.BuildingId));
            return;
        }

        if (place < 0 || place >= line.QueueChilds.Count)
        {
            Log.Error(string.Format(Inv, "LineUp: place {0} is outside the {1} slots of line {2}.", place, line.QueueChilds.Count, line.QueueIndex));
            place = Math.Clamp(place, 0, line.QueueChilds.Count - 1);
        }

        var slot = line.QueueChilds[place].queueTrans;
        order.tarPos = slot.position;
        order.tarChildRot = slot.rotation;
    }

    private static IEnumerable<ILineStudent> Waiting(QueueAttribute line) =>
        line.CurLineupRoles.OfType<ILineStudent>().Where(s => s.isWaiting);

    private static BuildingAttribute? Ground(MoveModel order) => order.tarBuilding?.Attribute;

    private static bool IsHall(MoveModel order) => order.moveType == MoveType.ENTER_HALL;
}
