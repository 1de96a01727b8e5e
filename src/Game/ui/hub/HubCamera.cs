using Engine;
using Marvek.Model;
using Marvek.World;

namespace Marvek.UI.Hub;

/// <summary>The hub's camera moves. Without a camera rig the move is skipped and what follows it happens at once.</summary>
internal static class HubCamera
{
    /// <summary>Flies to the ground's own position, without the rig's height offset.</summary>
    public static void FlyToGround(Transform ground, float seconds) =>
        MotionCamera.instance?.LookAtBulidingPointFixedTime(ground, seconds, null, false);

    /// <summary>
    /// Flies to the ground's look-at point (the ground itself when it has none) with the height offset, then
    /// calls <paramref name="arrived"/>.
    /// </summary>
    public static void FlyToLookAtPoint(IRegisteredGround ground, float seconds, Action arrived)
    {
        if (MotionCamera.instance is not { } camera)
        {
            arrived();
            return;
        }

        var target = BuildingFieldMgr.instance is { } points && points.buildingPointDic.TryGetValue(ground.BuildingId, out var point) && EngineObject.IsAlive(point)
            ? point.transform
            : ground.transform;
        camera.lastLookAtBuildingID = ground.BuildingId;
        camera.LookAtBulidingPointFixedTime(target, seconds, arrived, true);
    }
}
