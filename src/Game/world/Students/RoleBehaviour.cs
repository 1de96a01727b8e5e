using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Marvek.Model;

namespace Marvek.World;

/// <summary>A student's steps inside a ground: the practice of each ground kind and the walk to the ground's exit.</summary>
public partial class RoleBehaviour : IRoleBehaviour
{
    public const int TutorialBarSeconds = 5;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public DataVO? dataVo => DataVO.instance;

    public void DoEnterBuilding(Role owner, MoveModel order, Action? end)
    {
    }

    public void DoLineUpWaiting(Role owner, MoveModel order, Action? end) => LineUp.DoLineUpWaiting(owner, end);

    public void DoBuildingBusiness(Animator? animator, Role owner, MoveModel order, Action end)
    {
        int duration = order.tarProperty?.CalculateEfficiency(order.filedIndex - 1) ?? 0;
        float barSeconds = BarSeconds(duration);
        switch (order.moveType)
        {
            case MoveType.ENTER_HALL:
                owner.PlayAnimation(RoleConfig.IdleAnima);
                owner.RunProgressBar(barSeconds);
                owner.After(barSeconds, () =>
                {
                    owner.PlayAnimation(RoleConfig.IdleAnima);
                    end();
                });
                break;
            case MoveType.GOTO_DINING_HALL:
            case MoveType.GOTO_GAME_ROOM:
                DoSeatBusiness(owner, order, barSeconds, end);
                break;
            case MoveType.GOTO_CAR_BUILDING:
                DoCarBusiness(owner, order, barSeconds, end);
                break;
            default:
                Log.Error(string.Format(Inv, "Student \"{0}\" has no practice for an order of kind {1}; it leaves the ground.", owner.name, order.moveType));
                end();
                break;
        }
    }

    /// <summary>
    /// Walks to the ground's exit nearest to the student. A ground without exits is logged and the student
    /// leaves from where it stands rather than stay inside for ever.
    /// </summary>
    public void DoExitBuilding(Role owner, MoveModel order, Action end)
    {
        var exit = GetNearestEntranceOrExit(order, false, owner.transform.position);
        if (exit is null)
        {
            Log.Error(string.Format(Inv, " 角色{0} 无法找到建筑 {1} 的出口 节点", owner.name, GroundName(order)));
            end();
            return;
        }

        owner.WalkTo(exit.Value, end);
    }

    public void DoExitScene()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public void Start()
    {
    }

    public void OnDispose()
    {
    }

    /// <summary>The ground's entrance or exit nearest to the position; none when the ground has none.</summary>
    public Vector3? GetNearestEntranceOrExit(MoveModel order, bool entrance, Vector3 position)
    {
        var points = QueueModelOf(order) is { } model ? (entrance ? model.EnterPoint : model.ExitPoint) : null;
        if (points is null)
        {
            return null;
        }

        Vector3? nearest = null;
        float nearestDistance = 0f;
        foreach (var point in points)
        {
            if (!EngineObject.IsAlive(point))
            {
                continue;
            }

            var at = point.position;
            float distance = Vector3.DistanceSquared(at, position);
            // The first of equally near points wins; CompareTo puts a NaN distance first, as a sort would.
            if (nearest is null || distance.CompareTo(nearestDistance) < 0)
            {
                nearest = at;
                nearestDistance = distance;
            }
        }

        return nearest;
    }

    /// <summary>The scene points of the order's ground: the ground's own queue component, else the one on its object.</summary>
    public static BuildingQueueModel? QueueModelOf(MoveModel order) =>
        (order.tarBuilding as Building)?.queueModel
        ?? order.tarBuilding?.Attribute?.transSelf?.GetComponent<BuildingQueueModel>();

    private float BarSeconds(int durationMs) =>
        dataVo?.guidingManager?.GetGuidingModel().curGuideStep == GuidingStepType.ReverseStorage
            ? TutorialBarSeconds
            : durationMs / 1000f;

    private static Transform? FieldTarget(MoveModel order)
    {
        var targets = QueueModelOf(order)?.FiledTarCars;
        int i = order.filedIndex - 1;
        return targets is not null && i >= 0 && i < targets.Length && EngineObject.IsAlive(targets[i]) ? targets[i] : null;
    }

    // A seat that is missing still lets the student get up after the practice time, so its field comes free.
    private static void DoSeatBusiness(Role owner, MoveModel order, float barSeconds, Action end)
    {
        var target = FieldTarget(order);
        var seat = target?.GetComponent<Seat>();
        if (target is null || seat is null)
        {
            Log.Error(string.Format(Inv, "Ground {0}, field {1} has no seat; the student gets up after the practice time.", GroundName(order), order.filedIndex));
            owner.After(barSeconds, end);
            return;
        }

        owner.WalkTo(target.position, () =>
        {
            owner.TurnTo(target.rotation);
            owner.PlayAnimation(order.moveType == MoveType.GOTO_DINING_HALL ? RoleConfig.SitEatAnima : RoleConfig.PlauAnima);
            owner.RunProgressBar(barSeconds);
            seat.DoDiningBehaviour(end, order.tarBuilding);
        });
    }

    // Without its car the student still finishes after the practice time, so the field does not stay busy.
    private static void DoCarBusiness(Role owner, MoveModel order, float barSeconds, Action end)
    {
        var events = Role.World?.Events;
        bool fatMan = false;
        if (events is { canCreateFat: true })
        {
            (owner, end) = BecomeFat(owner, end, events);
            fatMan = true;
        }

        var target = FieldTarget(order);
        var car = target?.GetComponent<Car>();
        if (target is null || car is null)
        {
            Log.Error(string.Format(Inv, "无法找到 建筑 {0}, 栏位 {1},对应的汽车", GroundName(order), order.filedIndex));
            owner.After(barSeconds, end);
            return;
        }

        var carPoint = target.Find("carPoint") ?? target;
        owner.WalkTo(carPoint.position, () =>
        {
            if (fatMan)
            {
                Squeeze(owner, order, car, target, barSeconds, events!, end);
            }
            else if (events is { isCarFire: true })
            {
                CarFire(owner, order, car, barSeconds, events, end);
            }
            else
            {
                owner.PlayAnimation(RoleConfig.IdleAnima);
                owner.SetVisible(false);
                CarPractice(owner, order, car, barSeconds, delayed: false, () =>
                {
                    owner.SetVisible(true);
                    end();
                });
            }
        });
    }

    private static void CarPractice(Role owner, MoveModel order, Car car, float barSeconds, bool delayed, Action end)
    {
        owner.RunCarProgressBar(car, barSeconds);
        if (delayed)
        {
            car.DelayDocarBehaviour(order, end);
        }
        else
        {
            car.DoCarBehaviour(order, end);
        }
    }

    private static string GroundName(MoveModel order) =>
        order.tarBuilding is Building b ? b.name : order.tarBuilding?.BuildingId.ToString(Inv) ?? "none";
}
