namespace Engine.UI;

/// <summary>
/// Lines its children up along one axis, <see cref="spacing"/> apart. With a child size controlled, each child
/// gets its preferred size, shrunk towards its minimum when room is short and grown by its flexible share when
/// room is left; otherwise the child keeps its own size. Force-expand gives every child a flexible share of at
/// least 1. Across the line, a controlled child fills the group unless it is not flexible and prefers less.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly RectAxis mainAxis;

    // What each child asked for along each axis when the totals were added up. Placing along that axis
    // uses them as they are: within a pass nothing a child is measured by changes in between.
    private readonly List<ChildSize> horizontalSizes = new();
    private readonly List<ChildSize> verticalSizes = new();

    private float spacingValue;
    private bool controlWidth = true;
    private bool controlHeight = true;
    private bool expandWidth = true;
    private bool expandHeight = true;
    private bool reverse;

    protected HorizontalOrVerticalLayoutGroup(RectAxis mainAxis) => this.mainAxis = mainAxis;

    public float spacing
    {
        get => spacingValue;
        set => LayoutRebuilder.SetInput(this, ref spacingValue, value);
    }

    public bool childControlWidth
    {
        get => controlWidth;
        set => LayoutRebuilder.SetInput(this, ref controlWidth, value);
    }

    public bool childControlHeight
    {
        get => controlHeight;
        set => LayoutRebuilder.SetInput(this, ref controlHeight, value);
    }

    public bool childForceExpandWidth
    {
        get => expandWidth;
        set => LayoutRebuilder.SetInput(this, ref expandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => expandHeight;
        set => LayoutRebuilder.SetInput(this, ref expandHeight, value);
    }

    /// <summary>Places the children in reverse sibling order: the last one leftmost, or topmost.</summary>
    public bool reverseArrangement
    {
        get => reverse;
        set => LayoutRebuilder.SetInput(this, ref reverse, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(RectAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(RectAxis.Vertical);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(RectAxis.Horizontal);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(RectAxis.Vertical);

    private bool ControlsSize(RectAxis axis) => axis == RectAxis.Horizontal ? childControlWidth : childControlHeight;

    private bool ForcesExpand(RectAxis axis) => axis == RectAxis.Horizontal ? childForceExpandWidth : childForceExpandHeight;

    private void CalcAlongAxis(RectAxis axis)
    {
        float padding = Padding(axis);
        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0f;
        bool along = axis == mainAxis;
        var children = rectChildren;
        var sizes = SizesOn(axis);
        sizes.Clear();
        for (int i = 0; i < children.Count; i++)
        {
            var (min, preferred, flexible) = ChildSizes(children[i], axis);
            sizes.Add(new ChildSize(min, preferred, flexible));
            if (along)
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = Math.Max(totalMin, min + padding);
                totalPreferred = Math.Max(totalPreferred, preferred + padding);
                totalFlexible = Math.Max(totalFlexible, flexible);
            }
        }

        if (along && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }

        SetLayoutInputForAxis(totalMin, Math.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(RectAxis axis)
    {
        if (axis == mainAxis)
        {
            PlaceAlong(axis);
        }
        else
        {
            PlaceAcross(axis);
        }
    }

    private void PlaceAcross(RectAxis axis)
    {
        float size = On(rectTransform.rect.size, axis);
        float inner = size - Padding(axis);
        float alignment = GetAlignmentOnAxis(axis);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var (min, preferred, flexible) = PlacingSize(i, axis);
            float space = Math.Max(min, Math.Min(inner, flexible > 0f ? size : preferred));
            float start = GetStartOffset(axis, space);
            if (ControlsSize(axis))
            {
                SetChildAlongAxis(child, axis, start, space);
            }
            else
            {
                float own = On(child.rect.size, axis);
                SetChildAlongAxis(child, axis, start + (space - own) * alignment, own);
            }
        }
    }

    private void PlaceAlong(RectAxis axis)
    {
        float size = On(rectTransform.rect.size, axis);
        float totalMin = GetTotalMinSize(axis);
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float pos = axis == RectAxis.Horizontal ? padding.left : padding.top;
        float flexibleShare = 0f;
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            if (totalFlexible == 0f)
            {
                pos = GetStartOffset(axis, totalPreferred - Padding(axis));
            }
            else
            {
                flexibleShare = surplus / totalFlexible;
            }
        }

        // Short of room, every child shrinks the same fraction of the way from its preferred to its minimum size.
        float towardsPreferred = totalMin == totalPreferred ? 0f : Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        float alignment = GetAlignmentOnAxis(axis);
        var children = rectChildren;
        for (int n = 0; n < children.Count; n++)
        {
            int index = reverseArrangement ? children.Count - 1 - n : n;
            var child = children[index];
            var (min, preferred, flexible) = PlacingSize(index, axis);
            float childSize = min + (preferred - min) * towardsPreferred + flexible * flexibleShare;
            if (ControlsSize(axis))
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own = On(child.rect.size, axis);
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, own);
            }

            pos += childSize + spacing;
        }
    }

    private List<ChildSize> SizesOn(RectAxis axis) => axis == RectAxis.Horizontal ? horizontalSizes : verticalSizes;

    // A size the group does not control is the child's own rectangle, which the layout above may have resized
    // since, so it is read again; so is a child placed without having been measured.
    private ChildSize PlacingSize(int index, RectAxis axis)
    {
        var sizes = SizesOn(axis);
        return ControlsSize(axis) && index < sizes.Count ? sizes[index] : ChildSizes(rectChildren[index], axis);
    }

    private ChildSize ChildSizes(RectTransform child, RectAxis axis)
    {
        float min;
        float preferred;
        float flexible;
        if (ControlsSize(axis))
        {
            (min, preferred, flexible) = LayoutUtility.Measure(child, axis);
        }
        else
        {
            min = preferred = On(child.rect.size, axis);
            flexible = 0f;
        }

        if (ForcesExpand(axis))
        {
            flexible = Math.Max(flexible, 1f);
        }

        return new ChildSize(min, preferred, flexible);
    }

    private readonly record struct ChildSize(float Min, float Preferred, float Flexible);
}

/// <summary>Lines its children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup()
        : base(RectAxis.Horizontal)
    {
    }
}

/// <summary>Stacks its children from top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup()
        : base(RectAxis.Vertical)
    {
    }
}
