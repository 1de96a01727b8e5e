using Engine;
using Marvek.Model;

namespace Marvek.World;

/// <summary>What both dispatches read of a registered ground: its fields, lines and waiting slots.</summary>
internal static class DispatchGrounds
{
    public const int HallId = 3;
    public const int BillboardId = 15;
    public const int CanteenId = 9;
    public const int GameRoomId = 10;

    public static BuildingAttribute? AttributeOf(IRegisteredGround ground) => (ground as IOrderGround)?.Attribute;

    public static List<FiledAttribute> OpenFields(BuildingAttribute? attribute) =>
        attribute?.FiledAttributes?.FindAll(f => f.IsOpened) ?? [];

    public static bool HasFreeSlot(IRegisteredGround ground) => AttributeOf(ground)?.JudgeAvailableQueue() ?? false;

    /// <summary>Reserves the chosen slot and writes the choice into the order; false when no slot was found.</summary>
    public static bool TakeSlot(IOrderGround ground, BuildingAttribute attribute, SortModel choice, MoveModel order)
    {
        if (choice.queueChild is not { } slot)
        {
            return false;
        }

        attribute.UpdateQueueAttributeState(choice.queudIndex, slot.index, false);
        order.tarPos = slot.queueTrans.position;
        order.tarBuilding = ground;
        order.filedIndex = choice.FiledIndex;
        order.queueIndex = choice.queudIndex;
        order.queueChildIndex = slot.index;
        return true;
    }

    /// <summary>The engine's integer range, from the first argument up to, not including, the second.</summary>
    public static int EngineRange(int min, int max) => GameEngine.RequireCurrent().Random.Range(min, max);
}
