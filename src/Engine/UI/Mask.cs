namespace Engine.UI;

/// <summary>
/// Clips the drawing and the pointer hits of its object's children to the rectangle of the graphic on its
/// object. With <see cref="showMaskGraphic"/> off the graphic itself is not drawn but still takes pointer hits,
/// so a see-through viewport still catches drags.
/// </summary>
public sealed class Mask : Behaviour, IUiClipper
{
    private RectTransform? rectTransformValue;

    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => rectTransformValue ??= RectTransform.Of(sceneObject);

    bool IUiClipper.HidesOwnGraphics => !showMaskGraphic;

    public override void Awake() => _ = rectTransform;

    public override void OnEnable() => Canvas.TreeChanged(this);

    public override void OnDisable() => Canvas.TreeChanged(this);

    // A graphic fills its object's rectangle, so that rectangle is the graphic's.
    public Rect ClipRect() => rectTransform.WorldRect();
}
