using System.Numerics;
using Engine;

namespace Marvek.World;

public sealed partial class Role
{
    /// <summary>How long a student at a waiting point waits before asking for a ground again.</summary>
    public const float FreePointRetrySeconds = 0.1f;

    public const int RefusedBubble = 1;

    private Steps? steps;

    private Steps StepsOf => steps ??= new Steps(this);

    /// <summary>Walks to the order's ground (its entrance nearest to the order's position), or away for an exit order.</summary>
    public void StartMove(MoveModel order)
    {
        curMoveModel = order;
        exitBuilding = false;
        if (order.moveType == MoveType.EXIT)
        {
            // An exit order without a ground has no target of its own: turn back at once.
            if (order.tarBuilding is null)
            {
                StartEnterBuilding(false);
                return;
            }

            WalkTo(order.tarPos, StepsOf.EnterOnArrival);
            return;
        }

        var entrance = roleBehaviour?.GetNearestEntranceOrExit(order, true, order.tarPos);
        if (entrance is null)
        {
            Log.Error($"Student \"{name}\": ground {order.tarBuilding?.BuildingId} has no entrance; it walks straight to its order's point.");
        }

        WalkTo(entrance ?? order.tarPos, StepsOf.EnterOnArrival);
    }

    /// <summary>The entering step; with the field flag the student comes from its line rather than the entrance.</summary>
    public void StartEnterBuilding(bool filedFlag)
    {
        isInsideBuilding = true;
        isWaiting = false;
        switch (curMoveModel?.moveType)
        {
            case MoveType.EXIT:
                exitGameSceneFromEnterhall = true;
                StartExitBuilding(true);
                Canvas?.ShowFinishBubble(this, RefusedBubble);
                break;
            case MoveType.ENTER_HALL:
                LineUp.EnterLine(this, filedFlag);
                break;
            case MoveType.GOTO_CAR_BUILDING:
            case MoveType.GOTO_DINING_HALL:
            case MoveType.GOTO_GAME_ROOM:
                moveingBehaviour?.ResetNavAreaCost(ResetNavAreaType.EnterBuilding);
                LineUp.EnterLine(this, filedFlag);
                break;
            case MoveType.GOTO_FREE_POINT:
                PlayAnimation(RoleConfig.IdleAnima);
                break;
        }
    }

    /// <summary>Walks into the field from the line, for a tutorial student.</summary>
    public void GoToFiledDoMission()
    {
        PlayAnimation(RoleConfig.WalkAnima);
        StartEnterBuilding(true);
    }

    public void StartLineUpWaiting(Action? end) => LineUp.StartLineUpWaiting(this, end);

    public void StartLineUp() => LineUp.StartLineUp(this);

    /// <summary>Counts the student as enrolled.</summary>
    public void Enrol()
    {
        if (World is null)
        {
            Log.Error($"Student \"{name}\" enrolled with no school world; it is not counted.");
            return;
        }

        World.roleInsideCount++;
        isCounted = true;
    }

    /// <summary>Puts a student straight into its order's field, already counted by the refill.</summary>
    public void SetIntoBuildingFiled(MoveModel order)
    {
        curMoveModel = order;
        isCounted = true;
        moveingBehaviour?.ResetNavAreaCost(ResetNavAreaType.EnterBuilding);
        order.tarBuilding?.Attribute?.UpdateFiledAttributeState(order.filedIndex, false);
        roleBehaviour?.DoBuildingBusiness(animator, this, order, StepsOf.BusinessEnd);
    }

    public void StartDoBuildingBusiness()
    {
        isWaiting = false;
        Canvas?.StopWaitingTalk(this);
        PlayAnimation(RoleConfig.WalkAnima);
        if (curMoveModel is { } order)
        {
            roleBehaviour?.DoBuildingBusiness(animator, this, order, StepsOf.BusinessEnd);
        }
    }

    /// <summary>A practice ended: use up a practice, free the field, let the line move on, get credited, leave the ground.</summary>
    public void DoBusinessEnd()
    {
        if (curMoveModel is not { } order)
        {
            return;
        }

        Canvas?.ShowFinishBubble(this, order.tarBuilding?.BuildingId ?? 0);
        After(1f, StepsOf.HappyFace);
        bool hall = order.moveType == MoveType.ENTER_HALL;
        if (!hall && order.tarBuilding is { } ground)
        {
            roleModel.CurTrainTime--;
            roleModel.TrainedBuildIds.Add(ground.BuildingId);
        }

        order.tarBuilding?.Attribute?.UpdateFiledAttributeState(order.filedIndex, true);
        if (hall)
        {
            LineUp.EndHallPractice(this);
            World?.AddStudentNum(1);
        }

        order.tarProperty?.OnConsumptionEnd(this);
        StartExitBuilding(false);
    }

    /// <summary>Leaves the ground, or with the flag turns back to a spawn point and leaves the school.</summary>
    public void StartExitBuilding(bool exitScene)
    {
        exitBuilding = true;
        if (exitScene)
        {
            StartExitScene(World?.RoleCreatePoint());
            return;
        }

        if (curMoveModel is not { } order)
        {
            StartExitScene(null);
            return;
        }

        if (order.moveType != MoveType.ENTER_HALL)
        {
            LineUp.SendFirstWaitingIn(order);
        }

        PlayAnimation(RoleConfig.WalkAnima);
        roleBehaviour?.DoExitBuilding(this, order, StepsOf.ExitEnd);
    }

    /// <summary>Out of a ground: ask for the next one while practice is left, else leave the school.</summary>
    public void ExitBuildingEnd()
    {
        isInsideBuilding = false;
        moveingBehaviour?.ResetNavAreaCost(ResetNavAreaType.WalkingGround);
        if (roleModel.CurTrainTime <= 0)
        {
            StartExitScene(null);
            return;
        }

        var next = World?.GetAvailableBuilding(roleModel);
        if (next is not null)
        {
            curMoveModel = next;
        }

        if (IsGroundOrder(next))
        {
            StartMove(next!);
        }
        else if (next?.moveType == MoveType.GOTO_FREE_POINT)
        {
            GoToFreePoint();
        }
        else
        {
            StartExitScene(null);
        }
    }

    /// <summary>Waits once at a waiting point, asks again, and leaves when there is still no room.</summary>
    public void GoToFreePoint()
    {
        var order = World?.GetFreePoint();
        if (order is null)
        {
            StartExitScene(null);
            return;
        }

        curMoveModel = order;
        WalkTo(order.tarPos, StepsOf.WaitAtFreePoint);
    }

    /// <summary>Walks out of the school: to the given point (a refused newcomer), else to a random exit.</summary>
    public void StartExitScene(Vector3? exitPoint)
    {
        PlayAnimation(RoleConfig.WalkAnima);
        moveingBehaviour?.ResetNavAreaCost(ResetNavAreaType.WalkingGround);
        if (exitPoint is { } point)
        {
            WalkTo(point, StepsOf.Despawn);
            return;
        }

        var exits = World?.RoleExitPoints;
        if (exits is null || exits.Count == 0)
        {
            Log.Error("错误：没有设置退出驾校的点");
            LeaveCounted();
            return;
        }

        WalkTo(exits[Engine.Random.Range(0, exits.Count)], StepsOf.LeaveCounted);
    }

    private void AskAgainFromFreePoint()
    {
        var next = World?.GetAvailableBuilding(roleModel);
        if (!IsGroundOrder(next))
        {
            StartExitScene(null);
            return;
        }

        PlayAnimation(RoleConfig.WalkAnima);
        StartMove(next!);
    }

    private void ShowHappyFace()
    {
        if (!IsHappy)
        {
            return;
        }

        int draw = Engine.Random.Range(1, 3);
        Canvas?.PlayEffect(this, draw == 2 ? "emoji_happy1" : "emoji_happy2");
    }

    // The count falls only for a student that raised it, so a refused or never-counted one cannot drive it down.
    private void LeaveCounted()
    {
        if (isCounted && World is not null)
        {
            World.roleInsideCount--;
            isCounted = false;
        }

        Despawn();
    }

    private void Despawn()
    {
        if (World is null)
        {
            Log.Error($"Student \"{name}\" left with no school world to take it back; its object is hidden.");
            sceneObject.SetActive(false);
            return;
        }

        World.DespawmRole(this);
    }

    private static bool IsGroundOrder(MoveModel? order) =>
        order?.moveType is MoveType.GOTO_CAR_BUILDING or MoveType.GOTO_DINING_HALL or MoveType.GOTO_GAME_ROOM;

    // The student's own next steps, made once per student rather than as a new delegate on every walk and practice.
    private sealed class Steps(Role role)
    {
        public readonly Action EnterOnArrival = () => role.StartEnterBuilding(false);
        public readonly Action BusinessEnd = role.DoBusinessEnd;
        public readonly Action ExitEnd = role.ExitBuildingEnd;
        public readonly Action HappyFace = role.ShowHappyFace;
        public readonly Action AskAgain = role.AskAgainFromFreePoint;
        public readonly Action Despawn = role.Despawn;
        public readonly Action LeaveCounted = role.LeaveCounted;
        public readonly Action WaitAtFreePoint = () =>
        {
            role.PlayAnimation(RoleConfig.IdleAnima);
            role.After(FreePointRetrySeconds, role.StepsOf.AskAgain);
        };
    }
}
