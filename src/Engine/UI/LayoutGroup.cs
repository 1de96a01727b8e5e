using System.Numerics;
using Engine.Text;

namespace Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
public sealed class RectOffset
{
    private static int edits;
    private int leftValue;
    private int rightValue;
    private int topValue;
    private int bottomValue;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        leftValue = left;
        rightValue = right;
        topValue = top;
        bottomValue = bottom;
    }

    public int left
    {
        get => leftValue;
        set => Set(ref leftValue, value);
    }

    public int right
    {
        get => rightValue;
        set => Set(ref rightValue, value);
    }

    public int top
    {
        get => topValue;
        set => Set(ref topValue, value);
    }

    public int bottom
    {
        get => bottomValue;
        set => Set(ref bottomValue, value);
    }

    public int horizontal => left + right;

    public int vertical => top + bottom;

    /// <summary>
    /// Grows whenever any offset changes. An offset may be shared and knows none of the groups it pads, so screen
    /// canvases compare this with what it was at their last pass; edits after the layout is built are rare.
    /// </summary>
    internal static int Edits => Volatile.Read(ref edits);

    private static void Set(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            Interlocked.Increment(ref edits);
        }
    }
}

/// <summary>
/// Places the children of its object and reports, as a layout element, the size they need. The children it
/// places are the active ones with a rectangle that no <see cref="LayoutElement.ignoreLayout"/> opts out; each
/// is anchored to the group's top left corner and positioned from there, x to the right and y downwards.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private readonly List<RectTransform> children = new();
    // Every child as the canvas's last pass left it, to tell a change no UI setter hears about.
    private readonly List<(Transform Child, bool Active, Vector3 Position)> leftChildren = new();
    private RectTransform? rectTransformValue;
    private RectOffset paddingValue = new();
    private TextAnchor childAlignmentValue = TextAnchor.UpperLeft;
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;

    public RectOffset padding
    {
        get => paddingValue;
        set => LayoutRebuilder.SetInput(this, ref paddingValue, value);
    }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor childAlignment
    {
        get => childAlignmentValue;
        set => LayoutRebuilder.SetInput(this, ref childAlignmentValue, value);
    }

    public RectTransform rectTransform => rectTransformValue ??= RectTransform.Of(sceneObject);

    public float minWidth => totalMin.X;

    public float preferredWidth => totalPreferred.X;

    public float flexibleWidth => totalFlexible.X;

    public float minHeight => totalMin.Y;

    public float preferredHeight => totalPreferred.Y;

    public float flexibleHeight => totalFlexible.Y;

    public int layoutPriority => 0;

    /// <summary>The children placed by the last pass, in sibling order.</summary>
    protected IReadOnlyList<RectTransform> rectChildren => children;

    public override void Awake() => _ = rectTransform;

    /// <summary>The first step of every pass: finds the children to place; a group measures its widths after calling this.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.sceneObject.activeSelf && child.Rect is { } rect && !LayoutElement.Ignores(child.sceneObject))
            {
                children.Add(rect);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    internal void RememberChildren()
    {
        leftChildren.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            leftChildren.Add((child, child.sceneObject.activeSelf, child.localPosition));
        }
    }

    /// <summary>Whether a child was moved, switched on or off, added, removed or reordered since <see cref="RememberChildren"/>.</summary>
    internal bool ChildrenChanged()
    {
        var t = transform;
        if (t.childCount != leftChildren.Count)
        {
            return true;
        }

        for (int i = 0; i < leftChildren.Count; i++)
        {
            var child = t.GetChild(i);
            var (left, active, position) = leftChildren[i];
            if (child != left || child.sceneObject.activeSelf != active || child.localPosition != position)
            {
                return true;
            }
        }

        return false;
    }

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected static float On(Vector2 v, RectAxis axis) => axis == RectAxis.Horizontal ? v.X : v.Y;

    protected float Padding(RectAxis axis) => axis == RectAxis.Horizontal ? padding.horizontal : padding.vertical;

    protected float GetTotalMinSize(RectAxis axis) => On(totalMin, axis);

    protected float GetTotalPreferredSize(RectAxis axis) => On(totalPreferred, axis);

    protected float GetTotalFlexibleSize(RectAxis axis) => On(totalFlexible, axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, RectAxis axis)
    {
        if (axis == RectAxis.Horizontal)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>0 for left or upper, 0.5 for centre, 1 for right or lower.</summary>
    protected float GetAlignmentOnAxis(RectAxis axis)
    {
        int anchor = (int)childAlignment;
        return axis == RectAxis.Horizontal ? anchor % 3 * 0.5f : anchor / 3 * 0.5f;
    }

    /// <summary>Where content of that size starts from the left or top edge, padding and alignment applied.</summary>
    protected float GetStartOffset(RectAxis axis, float requiredSpaceWithoutPadding)
    {
        float surplus = On(rectTransform.rect.size, axis) - requiredSpaceWithoutPadding - Padding(axis);
        float start = axis == RectAxis.Horizontal ? padding.left : padding.top;
        return start + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Anchors the child to the group's left (or top) edge, <paramref name="pos"/> in from it, <paramref name="size"/> long.</summary>
    protected static void SetChildAlongAxis(RectTransform child, RectAxis axis, float pos, float size)
    {
        var anchorMin = child.anchorMin;
        var anchorMax = child.anchorMax;
        var sizeDelta = child.sizeDelta;
        var anchored = child.anchoredPosition;
        if (axis == RectAxis.Horizontal)
        {
            anchorMin.X = anchorMax.X = 0f;
            sizeDelta.X = size;
            anchored.X = pos + size * child.pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            sizeDelta.Y = size;
            anchored.Y = -pos - size * (1f - child.pivot.Y);
        }

        // The setters allocate even when nothing changes; writing only what changed keeps a still layout allocation-free.
        if (anchorMin != child.anchorMin)
        {
            child.anchorMin = anchorMin;
        }

        if (anchorMax != child.anchorMax)
        {
            child.anchorMax = anchorMax;
        }

        if (sizeDelta != child.sizeDelta)
        {
            child.sizeDelta = sizeDelta;
        }

        child.anchoredPosition = anchored;
    }
}
