namespace Engine.UI;

/// <summary>
/// Sizes set by hand for the layout: they override what the object's other elements (a text, a group) ask for,
/// at a higher priority. A negative value (the default) leaves that size to the others.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool ignore;
    private float minWidthValue = -1f;
    private float minHeightValue = -1f;
    private float preferredWidthValue = -1f;
    private float preferredHeightValue = -1f;
    private float flexibleWidthValue = -1f;
    private float flexibleHeightValue = -1f;
    private int priority = 1;

    /// <summary>True takes the object out of its parent group's layout: the group neither places nor counts it.</summary>
    public bool ignoreLayout
    {
        get => ignore;
        set => LayoutRebuilder.SetInput(this, ref ignore, value);
    }

    public float minWidth
    {
        get => minWidthValue;
        set => LayoutRebuilder.SetInput(this, ref minWidthValue, value);
    }

    public float minHeight
    {
        get => minHeightValue;
        set => LayoutRebuilder.SetInput(this, ref minHeightValue, value);
    }

    public float preferredWidth
    {
        get => preferredWidthValue;
        set => LayoutRebuilder.SetInput(this, ref preferredWidthValue, value);
    }

    public float preferredHeight
    {
        get => preferredHeightValue;
        set => LayoutRebuilder.SetInput(this, ref preferredHeightValue, value);
    }

    public float flexibleWidth
    {
        get => flexibleWidthValue;
        set => LayoutRebuilder.SetInput(this, ref flexibleWidthValue, value);
    }

    public float flexibleHeight
    {
        get => flexibleHeightValue;
        set => LayoutRebuilder.SetInput(this, ref flexibleHeightValue, value);
    }

    public int layoutPriority
    {
        get => priority;
        set => LayoutRebuilder.SetInput(this, ref priority, value);
    }

    // Set by hand, so there is nothing to measure.
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Whether a live layout element on the object opts it out of its parent group.</summary>
    internal static bool Ignores(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { ignoreLayout: true, isActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }
}
