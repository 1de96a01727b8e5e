namespace Engine.UI;

/// <summary>
/// Marks a UI graphic whose presses belong to the world, such as a full-screen touch surface under the
/// panels: it still takes its own pointer events, but a press on it does not count as a press over the UI,
/// so the world's gestures hear it. Only the graphic that was hit counts, not its parents or children.
/// </summary>
public sealed class WorldGestureSurface : Component
{
    internal static bool IsOn(SceneObject obj) => obj.GetComponent<WorldGestureSurface>() is { IsDestroyed: false };
}
