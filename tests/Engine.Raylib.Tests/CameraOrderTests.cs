/*
 * Checks that cameras are sorted by depth into a caller's list, with ties kept in input order.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Engine.Rendering;

namespace Marvek.Engine.Raylib.Tests;

public class CameraOrderTests
{
    [Fact]
    public void Cameras_are_drawn_by_ascending_depth_and_equal_depths_keep_their_list_order()
    {
        CameraView[] cameras = [Camera(3, "a"), Camera(-1, "b"), Camera(3, "c"), Camera(0, "d"), Camera(-1, "e")];
        // The leftover entry must vanish, which shows that ByDepth clears the list before filling
        // it.
        var ordered = new List<CameraView> { Camera(9, "stale") };

        CameraOrder.ByDepth(cameras, ordered);

        Assert.Equal(["b", "e", "d", "a", "c"], ordered.Select(Name));
    }

    // The background's red channel carries a name so the order can be read back.
    private static CameraView Camera(int depth, string name) =>
        new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, false, 60, 5, 0.3f, 100, new Color(name[0], 0, 0), true, depth, ~0u);

    /// <summary>
    /// Only the first letter of a name survives the trip through the colour, so names must differ
    /// there.
    /// </summary>
    private static string Name(CameraView camera) => ((char)camera.Background.r).ToString();
}
