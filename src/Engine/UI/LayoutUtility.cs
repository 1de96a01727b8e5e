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

    public static float GetMinSize(RectTransform rect, RectAxis axis) => Measure(rect, axis).Min;

    /// <summary>Never below the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, RectAxis axis) => Measure(rect, axis).Preferred;

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) => Measure(rect, axis).Flexible;

    /// <summary>The three winning values along one axis, read in one look at the object's components.</summary>
    internal static (float Min, float Preferred, float Flexible) Measure(RectTransform rect, RectAxis axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var min = new Winner();
        var preferred = new Winner();
        var flexible = new Winner();
        var components = rect.sceneObject.Components;
        bool horizontal = axis == RectAxis.Horizontal;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement { isActiveAndEnabled: true } element)
            {
                if (element is Text text)
                {
                    text.ReadByLayout = true;
                }

                int priority = element.layoutPriority;
                min.Offer(horizontal ? element.minWidth : element.minHeight, priority);
                preferred.Offer(horizontal ? element.preferredWidth : element.preferredHeight, priority);
                flexible.Offer(horizontal ? element.flexibleWidth : element.flexibleHeight, priority);
            }
        }

        return (min.Value, Math.Max(min.Value, preferred.Value), flexible.Value);
    }

    private struct Winner
    {
        private int priority;
        private bool any;

        public float Value { get; private set; }

        public void Offer(float value, int valuePriority)
        {
            if (value < 0f)
            {
                return;
            }

            if (!any || valuePriority > priority || (valuePriority == priority && value > Value))
            {
                any = true;
                priority = valuePriority;
                Value = value;
            }
        }
    }
}
