namespace Engine.UI;

/// <summary>
/// Sizes its own rectangle to what the object's layout elements ask for: a box that grows with its text, a
/// list that grows with its rows. An unconstrained axis is left alone.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private RectTransform? rectTransformValue;
    private FitMode horizontalFitValue = FitMode.Unconstrained;
    private FitMode verticalFitValue = FitMode.Unconstrained;

    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode horizontalFit
    {
        get => horizontalFitValue;
        set => LayoutRebuilder.SetInput(this, ref horizontalFitValue, value);
    }

    public FitMode verticalFit
    {
        get => verticalFitValue;
        set => LayoutRebuilder.SetInput(this, ref verticalFitValue, value);
    }

    public RectTransform rectTransform => rectTransformValue ??= RectTransform.Of(sceneObject);

    public override void Awake() => _ = rectTransform;

    public void SetLayoutHorizontal() => Fit(RectAxis.Horizontal, horizontalFit);

    public void SetLayoutVertical() => Fit(RectAxis.Vertical, verticalFit);

    private void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var rect = rectTransform;
        var wanted = LayoutUtility.Measure(rect, axis);
        float size = mode == FitMode.MinSize ? wanted.Min : wanted.Preferred;
        var current = rect.rect.size;
        if ((axis == RectAxis.Horizontal ? current.X : current.Y) != size)
        {
            rect.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
