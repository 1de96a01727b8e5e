using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What the event system knows about one pointer button when it sends an event: where the pointer is, where
/// the press began, which objects it pressed, drags and hovers. One instance per button lives as long as
/// the event system, so a handler must copy what it wants to keep.
/// </summary>
public sealed class PointerEventData
{
    private readonly List<SceneObject> hoveredObjects;

    internal PointerEventData(int button, List<SceneObject> hovered)
    {
        this.button = button;
        hoveredObjects = hovered;
    }

    /// <summary>0 the primary (left) button, 1 the secondary (right), 2 the middle.</summary>
    public int button { get; }

    /// <summary>Screen pixels, origin at the top left, y down, as input gives them.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>The same point in canvas world space: pixels, y up, origin at the bottom left.</summary>
    public Vector2 worldPosition { get; internal set; }

    /// <summary>Movement since the previous pointer event, in world space (y up).</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began, in screen pixels.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Where the current press began, in world space.</summary>
    public Vector2 pressWorldPosition { get; internal set; }

    /// <summary>The object under the pointer when the press began (the graphic that was hit).</summary>
    public SceneObject? rawPointerPress { get; internal set; }

    /// <summary>
    /// The object that took the press: the nearest down handler above the hit, else the nearest click handler;
    /// null once a drag handler above it took the press over.
    /// </summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object that takes this press's drag events.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    /// <summary>The deepest object under the pointer.</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>Every object the pointer is inside, from the deepest up to the root.</summary>
    public IReadOnlyList<SceneObject> hovered => hoveredObjects;

    /// <summary>1 for a single click, 2 for the second of a quick pair on the same object, and so on.</summary>
    public int clickCount { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>True while a release would still click: cleared once the press becomes a drag.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>
    /// False lets the drag begin at the first movement instead of after the threshold; set it in
    /// <see cref="IInitializePotentialDragHandler"/> (a slider follows the pointer at once).
    /// </summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Wheel movement; y positive away from the user.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>Whether a handler marked this event as dealt with.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
