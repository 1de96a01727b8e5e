namespace Engine.UI;

/// <summary>
/// Reads the size an object asks the layout for, from every live <see cref="ILayoutElement"/> on it (its texts,
/// its <see cref="LayoutElement"/>, its layout group). Per value, the element of the highest
/// <see cref="ILayoutElement.layoutPriority"/> with an opinion (a value of 0 or more) wins; among equals, the
/// largest value. Without any opinion, sizes are 0 and flexibility is 0.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, RectAxis.Horizontal);

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, RectAxis.Horizontal);

    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, RectAxis.Horizontal);

    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, RectAxis.Vertical);

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, RectAxis.Vertical);

    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, RectAxis.Vertical);

    public static float GetMinSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? Winning(rect, static e => e.minWidth) : Winning(rect, static e => e.minHeight);

    /// <summary>Never below the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, RectAxis axis)
    {
        float preferred = axis == RectAxis.Horizontal ? Winning(rect, static e => e.preferredWidth) : Winning(rect, static e => e.preferredHeight);
        return Math.Max(GetMinSize(rect, axis), preferred);
    }

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? Winning(rect, static e => e.flexibleWidth) : Winning(rect, static e => e.flexibleHeight);

    private static float Winning(RectTransform rect, Func<ILayoutElement, float> value)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var components = rect.sceneObject.Components;
        float result = 0f;
        int bestPriority = int.MinValue;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is not Behaviour { isActiveAndEnabled: true, IsDestroyed: false })
            {
                continue;
            }

            float v = value(element);
            if (v < 0f)
            {
                continue;
            }

            int priority = element.layoutPriority;
            if (priority > bestPriority || (priority == bestPriority && v > result))
            {
                bestPriority = priority;
                result = v;
            }
        }

        return result;
    }
}
