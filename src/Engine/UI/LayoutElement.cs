namespace Engine.UI;

/// <summary>
/// Sizes set by hand for the layout: they override what the object's other elements (a text, a group) ask for,
/// at a higher priority. A negative value (the default) leaves that size to the others.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>True takes the object out of its parent group's layout: the group neither places nor counts it.</summary>
    public bool ignoreLayout { get; set; }

    public float minWidth { get; set; } = -1f;

    public float minHeight { get; set; } = -1f;

    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    public float flexibleWidth { get; set; } = -1f;

    public float flexibleHeight { get; set; } = -1f;

    public int layoutPriority { get; set; } = 1;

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
