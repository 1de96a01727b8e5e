using System.Numerics;

namespace Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle by anchors, a pivot and a size
/// delta, in y-up canvas units. It sits beside the object's <see cref="Transform"/>: the transform keeps the
/// hierarchy, scale and rotation and holds the pivot's position, and this component places that position
/// and keeps it attached to the anchors when the parent's rectangle changes. So a tween that moves the
/// transform moves the anchored position too, and reading <c>transform.position</c> is always current.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100f, 100f);

    // The anchor point, in the parent's space, that the local position was last placed against.
    private Vector2 placedReference;

    // Layout reads sizes many times a pass and each depends on every rectangle above it, so a size is kept until
    // its rectangle, one above it or its parent changes.
    private Vector2 size;
    private bool sizeKnown;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set
        {
            if (value != anchorMinValue)
            {
                var anchored = anchoredPosition;
                anchorMinValue = value;
                Resized(anchored);
            }
        }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set
        {
            if (value != anchorMaxValue)
            {
                var anchored = anchoredPosition;
                anchorMaxValue = value;
                Resized(anchored);
            }
        }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            if (value != pivotValue)
            {
                var anchored = anchoredPosition;
                pivotValue = value;
                Resized(anchored);
            }
        }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            if (value != sizeDeltaValue)
            {
                var anchored = anchoredPosition;
                sizeDeltaValue = value;
                Resized(anchored);
            }
        }
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => LocalXY - placedReference;
        set
        {
            if (value != anchoredPosition)
            {
                LocalXY = placedReference + value;
            }
        }
    }

    /// <summary>The lower left corner relative to the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            var anchored = anchoredPosition + offset * (Vector2.One - pivotValue);
            sizeDeltaValue -= offset;
            Resized(anchored);
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            var anchored = anchoredPosition + offset * pivotValue;
            sizeDeltaValue += offset;
            Resized(anchored);
        }
    }

    /// <summary>The rectangle in this object's own space: the pivot is at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rectangle when it has one, else an empty one at the origin.</summary>
    public RectTransform? parentRect => transform.parent?.sceneObject.GetComponent<RectTransform>();

    /// <summary>Sets the size along one axis, whatever the anchors stretch.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect().size;
        var delta = sizeDeltaValue;
        int i = (int)axis;
        float stretch = (i == 0 ? anchorMaxValue.X - anchorMinValue.X : anchorMaxValue.Y - anchorMinValue.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        delta = i == 0 ? delta with { X = size - stretch } : delta with { Y = size - stretch };
        sizeDelta = delta;
    }

    /// <summary>Corners in world space, in the order bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are written: bottom left, top left, top right, bottom right.", nameof(corners));
        }

        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space (canvas pixels, y up, for a screen canvas).</summary>
    public Rect WorldRect() => Bounds(transform.localToWorldMatrix);

    /// <summary>The axis-aligned bounds of the rectangle in the space of an ancestor (a world canvas), its depth dropped.</summary>
    internal Rect RectIn(Transform space) => Bounds(transform.localToWorldMatrix * space.worldToLocalMatrix);

    /// <summary>The rectangle of a UI object; one is added to an object that has none.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }

    internal override void OnAttached()
    {
        if (transform.Rect is not null)
        {
            throw new InvalidOperationException($"\"{name}\" already has a RectTransform; use RectTransform.Of to get it.");
        }

        transform.Rect = this;
        placedReference = AnchorReference();
        ForgetSizesBelow(transform);
        Canvas.LayoutInputChanged(transform);
    }

    /// <summary>Before the transform changes parent: the anchored position to keep when the world position is not kept.</summary>
    internal Vector2 AnchoredBeforeReparent()
    {
        Canvas.TreeChanged(this);
        return anchoredPosition;
    }

    internal void Reparented(bool worldPositionStays, Vector2 anchoredBefore)
    {
        Canvas.TreeChanged(this);
        ForgetSizes();
        placedReference = AnchorReference();
        if (!worldPositionStays)
        {
            anchoredPosition = anchoredBefore;
        }
    }

    private Vector2 LocalXY
    {
        get
        {
            var p = transform.localPosition;
            return new Vector2(p.X, p.Y);
        }

        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    private Rect Bounds(in Matrix4x4 m)
    {
        var r = rect;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        var lo = Vector2.Min(Vector2.Min(XY(a), XY(b)), Vector2.Min(XY(c), XY(d)));
        var hi = Vector2.Max(Vector2.Max(XY(a), XY(b)), Vector2.Max(XY(c), XY(d)));
        return Rect.MinMax(lo, hi);
    }

    // The layout reads anchors, pivots and sizes; positions it reads only of the children groups place, which
    // the groups watch themselves, so a move alone lays nothing out again.
    private void Resized(Vector2 anchored)
    {
        Canvas.LayoutInputChanged(transform);
        Changed(anchored);
    }

    // Every change places the pivot at the given anchored position against the new anchors, then re-places
    // the children, whose anchors may have moved with this rectangle.
    private void Changed(Vector2 anchored)
    {
        sizeKnown = false;
        placedReference = AnchorReference();
        anchoredPosition = anchored;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).Rect is { } childRect)
            {
                childRect.Changed(childRect.anchoredPosition);
            }
        }
    }

    private Vector2 Size()
    {
        if (!sizeKnown)
        {
            var parentSize = ParentRect().size;
            size = (anchorMaxValue - anchorMinValue) * parentSize + sizeDeltaValue;
            sizeKnown = true;
        }

        return size;
    }

    // A size is worked out from its parent rectangle's, which that makes known first, so a rectangle whose size is
    // not known has none known below it: a canvas moved again before anything measured it stops here at once.
    private void ForgetSizes()
    {
        if (!sizeKnown)
        {
            return;
        }

        sizeKnown = false;
        ForgetSizesBelow(transform);
    }

    // Rectangles under a transform without one measure against nothing, so they keep their sizes.
    private static void ForgetSizesBelow(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            t.GetChild(i).Rect?.ForgetSizes();
        }
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        var anchor = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return parent.min + parent.size * anchor;
    }

    private Rect ParentRect() => transform.parent?.Rect?.rect ?? default;
}
