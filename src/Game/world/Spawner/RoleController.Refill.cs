using System.Collections;
using System.Numerics;
using Engine;
using Marvek.Model;

namespace Marvek.World;

public sealed partial class RoleController
{
    public const int BillboardId = 15;
    public const int CanteenId = 9;
    public const int GameRoomId = 10;
    public const int PracticeGroundType = 2;
    public const float RefillSpacingSeconds = 0.15f;
    public const int RefillGuideArrivals = 3;

    // The gate keeps some room free for newcomers after the refill.
    private const int RefillCapMargin = 5;

    /// <summary>The live grounds, in registration order.</summary>
    public Func<IReadOnlyList<IRegisteredGround>> Buildings { get; set; } =
        () => DataVO.instance?.buildingManager?.CurBuildings ?? new List<IRegisteredGround>();

    /// <summary>The design-row type of a building id; none for an unknown id.</summary>
    public Func<int, int?> GroundType { get; set; } = id => DataVO.instance?.configDataManager?.GetBaseBuildingById(id)?.type;

    /// <summary>How many students the entrance gate takes at its level.</summary>
    public Func<int> DoorCapacity { get; set; } = () => DataVO.instance?.userModelManager?.GetCustomCountByDoorLv() ?? 0;

    public void CreateRolesWhenLoginAgain() => StartCoroutine(LoginAgainCoroutine());

    /// <summary>Fills the free fields of the open practice grounds, then starts arrivals at the tutorial point.</summary>
    public IEnumerator LoginAgainCoroutine()
    {
        int cap = DoorCapacity() - RefillCapMargin;
        foreach (var ground in Buildings().ToList())
        {
            foreach (var field in RefillFields(ground))
            {
                if (World.roleInsideCount >= cap || DrawKind() is not { } kind)
                {
                    continue;
                }

                var order = RefillOrder(ground, field);
                CreateRole(FieldPosition(ground, field.FiledIndex), kind.prefabName, order, World.BuildingNode, order.tarBuilding, field.FiledIndex, false);
                World.roleInsideCount++;
                yield return new WaitForSeconds(RefillSpacingSeconds);
            }
        }

        ShouldCreateInSpecialPos = true;
        CreateInSpecialPosNum = RefillGuideArrivals;
        yield return new WaitForSeconds(1f);
        CreateGameStartRoles();
    }

    private IEnumerable<FiledAttribute> RefillFields(IRegisteredGround ground)
    {
        if (ground.BuildingId == BillboardId || !ground.OPENED || GroundType(ground.BuildingId) != PracticeGroundType)
        {
            return [];
        }

        return (ground.FiledAttributes ?? []).OfType<FiledAttribute>().Where(f => f.IsFree && f.IsOpened);
    }

    private static MoveModel RefillOrder(IRegisteredGround ground, FiledAttribute field) => new()
    {
        queueIndex = field.QueueIndex,
        tarBuilding = ground as IOrderGround,
        filedIndex = field.FiledIndex,
        moveType = ground.BuildingId switch
        {
            CanteenId => MoveType.GOTO_DINING_HALL,
            GameRoomId => MoveType.GOTO_GAME_ROOM,
            _ => MoveType.GOTO_CAR_BUILDING,
        },
    };

    // The car's seat point when the field has a car, else the field's target itself.
    private Vector3 FieldPosition(IRegisteredGround ground, int filedIndex)
    {
        var cars = ground.FiledTarCars;
        if (cars is null || filedIndex < 1 || filedIndex > cars.Count || cars[filedIndex - 1] is not { } target)
        {
            Log.Error($"RoleController: ground {ground.BuildingId} has no target for field {filedIndex}; the student appears at the ground.");
            return ground.transform.position;
        }

        return (target.transform.Find("carPoint") ?? target.transform).position;
    }
}
