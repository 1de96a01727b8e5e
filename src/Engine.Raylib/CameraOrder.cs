namespace Engine.RaylibBackend;

using Engine.Rendering;

internal static class CameraOrder
{
    /// <summary>
    /// Fills <paramref name="ordered"/> with the cameras by ascending depth; cameras of equal depth keep
    /// their list order, so the drawing does not flicker between frames.
    /// </summary>
    public static void ByDepth(IReadOnlyList<CameraView> cameras, List<CameraView> ordered)
    {
        ordered.Clear();
        foreach (var camera in cameras)
        {
            var at = ordered.Count;
            while (at > 0 && ordered[at - 1].Depth > camera.Depth)
                at--;
            ordered.Insert(at, camera);
        }
    }
}
