using Engine;

namespace Marvek.UI.Hub;

/// <summary>The hub's camera moves. Without a camera rig the move is skipped and what follows it happens at once.</summary>
internal static class HubCamera
{
    /// <summary>Flies to the ground's own position, without the rig's height offset.</summary>
    public static void FlyToGround(Transform ground, float seconds)
    {
    }

    /// <summary>Flies to the ground's look-at point with the height offset, then calls <paramref name="arrived"/>.</summary>
    public static void FlyToLookAtPoint(int groundId, float seconds, Action arrived) => arrived();
}
