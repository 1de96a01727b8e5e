namespace Engine.UI;

/// <summary>
/// What a component on a UI object tells the layout about the size it wants (a text its measured size, a
/// layout element its settings). Negative values mean "no opinion".
/// </summary>
public interface ILayoutElement
{
    bool isActiveAndEnabled { get; }

    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Elements of higher priority win when several on one object answer.</summary>
    int layoutPriority { get; }

    /// <summary>Measures the horizontal wishes; the layout calls it before reading the widths.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Measures the vertical wishes, once the width is set.</summary>
    void CalculateLayoutInputVertical();
}
