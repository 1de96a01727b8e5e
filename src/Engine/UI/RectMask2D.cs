namespace Engine.UI;

/// <summary>Clips the drawing and the pointer hits of its object's children to its rectangle.</summary>
public sealed class RectMask2D : Behaviour, IUiClipper
{
    private RectTransform? rectTransformValue;

    public RectTransform rectTransform => rectTransformValue ??= RectTransform.Of(sceneObject);

    public override void Awake() => _ = rectTransform;

    public override void OnEnable() => Canvas.TreeChanged(this);

    public override void OnDisable() => Canvas.TreeChanged(this);

    public Rect ClipRect() => rectTransform.WorldRect();
}
