using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and with the wheel, moving the content through
/// its anchoredPosition. A flick keeps going and slows down; past the ends the content stretches and springs
/// back (<see cref="MovementType.Elastic"/>), stops (<see cref="MovementType.Clamped"/>) or goes on freely.
/// All motion runs on the unscaled clock, so a paused game still scrolls its panels.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // How hard the content resists being pulled past an end: 1 would follow the pointer, smaller is stiffer.
    private const float PullFollow = 0.55f;

    // A spring this close to its rest point has arrived: closer than this is rounding in the bounds.
    private const float SettleDistance = 0.01f;

    // Slower than this (units per second) the content stops.
    private const float StopSpeed = 1f;

    private readonly Vector3[] corners = new Vector3[4];
    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 lastPosition;
    private bool reported;
    private Vector2 reportedPosition;
    private Rect reportedView;
    private Rect reportedContent;

    public enum MovementType
    {
        /// <summary>The content may move anywhere.</summary>
        Unrestricted,

        /// <summary>The content may be pulled past an end and springs back when let go.</summary>
        Elastic,

        /// <summary>The content never leaves the viewport's limits.</summary>
        Clamped,
    }

    /// <summary>The rectangle that moves; usually a child of the viewport.</summary>
    public RectTransform? content { get; set; }

    /// <summary>The visible window; null uses this object's rectangle.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Roughly how many seconds the spring back from past an end takes.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a flick.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>The share of its speed a moving content keeps after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Content units one wheel notch scrolls.</summary>
    public float scrollSensitivity { get; set; } = 50f;

    /// <summary>The content's speed in units per second, in its parent's space.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Runs with <see cref="normalizedPosition"/> in the frames the content moved or changed size.</summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the content's bottom edge, 1 its top edge.</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    private RectTransform View => viewport ?? RectTransform.Of(sceneObject);

    public void StopMovement() => velocity = Vector2.Zero;

    // A press on a moving list stops it, as a finger would.
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == 0)
        {
            velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != 0 || content is null)
        {
            return;
        }

        dragging = true;
        pointerStart = ToContentSpace(eventData.worldPosition);
        contentStart = content.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != 0 || content is null)
        {
            return;
        }

        var current = content.anchoredPosition;
        var wanted = Movable(current, contentStart + ToContentSpace(eventData.worldPosition) - pointerStart);
        var back = OffsetBack(wanted - current);
        if (movementType == MovementType.Elastic)
        {
            var view = Bounds(View).size;
            back = new Vector2(back.X - Pulled(back.X, view.X), back.Y - Pulled(back.Y, view.Y));
        }

        SetContent(wanted + back);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == 0)
        {
            dragging = false;
        }
    }

    /// <summary>The wheel scrolls vertically when the view can, else horizontally; away from the user shows what is above or to the left.</summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content is null)
        {
            return;
        }

        float notches = eventData.scrollDelta.Y;
        var shift = vertical
            ? new Vector2(0f, -notches * scrollSensitivity)
            : horizontal ? new Vector2(notches * scrollSensitivity, 0f) : Vector2.Zero;
        var wanted = content.anchoredPosition + shift;

        // The wheel stops at the ends; only a drag stretches past them.
        SetContent(wanted + OffsetBack(shift));
    }

    public override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    public override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }

        float dt = Engine.Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            if (dragging)
            {
                TrackDragSpeed(dt);
            }
            else
            {
                Coast(dt);
            }
        }

        lastPosition = content.anchoredPosition;
        ReportChange();
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? v with { X = x } : v with { Y = x };

    // How far content pulled past an end by overshoot shows past it: about half at first, never a whole view.
    private static float Pulled(float overshoot, float viewLength)
    {
        if (viewLength <= 0f)
        {
            return 0f;
        }

        float reach = Math.Abs(overshoot) * PullFollow;
        return MathF.Sign(overshoot) * viewLength * reach / (viewLength + reach);
    }

    // A critically damped spring: it reaches the target in about smoothTime without passing it.
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / Math.Max(0.0001f, smoothTime);
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float away = current - target;
        float pull = (speed + omega * away) * dt;
        speed = (speed - omega * pull) * decay;
        float next = target + (away + pull) * decay;
        if (away != 0f && MathF.Sign(next - target) != MathF.Sign(away))
        {
            speed = 0f;
            return target;
        }

        return next;
    }

    private bool Moves(int axis) => axis == 0 ? horizontal : vertical;

    // Axes the view does not scroll keep the content where it is.
    private Vector2 Movable(Vector2 current, Vector2 wanted) =>
        new(horizontal ? wanted.X : current.X, vertical ? wanted.Y : current.Y);

    private void TrackDragSpeed(float dt)
    {
        if (!inertia)
        {
            return;
        }

        var frameSpeed = (content!.anchoredPosition - lastPosition) / dt;
        velocity = Vector2.Lerp(velocity, frameSpeed, Math.Min(1f, dt * 10f));
    }

    private void Coast(float dt)
    {
        var position = content!.anchoredPosition;
        var back = OffsetBack(Vector2.Zero);
        var next = position;
        var speed = velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            float v = Get(speed, axis);
            float p = Get(position, axis);
            float offset = Get(back, axis);
            if (!Moves(axis))
            {
                v = 0f;
            }
            else if (movementType == MovementType.Elastic && Math.Abs(offset) > SettleDistance)
            {
                p = SmoothDamp(p, p + offset, ref v, elasticity, dt);
            }
            else if (inertia)
            {
                v *= MathF.Pow(decelerationRate, dt);
                v = Math.Abs(v) < StopSpeed ? 0f : v;
                p += v * dt;
            }
            else
            {
                v = 0f;
            }

            next = With(next, axis, p);
            speed = With(speed, axis, v);
        }

        if (movementType == MovementType.Clamped)
        {
            var clamp = OffsetBack(next - position);
            next += clamp;
            speed = new Vector2(clamp.X != 0f ? 0f : speed.X, clamp.Y != 0f ? 0f : speed.Y);
        }

        velocity = speed;
        SetContent(next);
    }

    private void SetContent(Vector2 position)
    {
        if (content!.anchoredPosition != position)
        {
            content.anchoredPosition = position;
        }
    }

    private void ReportChange()
    {
        var position = content!.anchoredPosition;
        var view = Bounds(View);
        var bounds = Bounds(content);
        if (reported && position == reportedPosition && view == reportedView && bounds.size == reportedContent.size)
        {
            return;
        }

        bool first = !reported;
        reported = true;
        reportedPosition = position;
        reportedView = view;
        reportedContent = bounds;
        if (!first)
        {
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    // How far the content, moved by shift, must come back to sit inside the limits, on the axes that scroll.
    private Vector2 OffsetBack(Vector2 shift)
    {
        if (movementType == MovementType.Unrestricted || content is null)
        {
            return Vector2.Zero;
        }

        var view = Bounds(View);
        var limits = Limits(Bounds(content), view);
        var min = limits.min + shift;
        var max = limits.max + shift;
        var back = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!Moves(axis))
            {
                continue;
            }

            if (Get(min, axis) > Get(view.min, axis))
            {
                back = With(back, axis, Get(view.min, axis) - Get(min, axis));
            }
            else if (Get(max, axis) < Get(view.max, axis))
            {
                back = With(back, axis, Get(view.max, axis) - Get(max, axis));
            }
        }

        return back;
    }

    // Content shorter than the view rests where its pivot says (a list pivoted at its top stays at the top),
    // so it is measured as view-sized, grown around its pivot.
    private Rect Limits(Rect bounds, Rect view)
    {
        var size = Vector2.Max(bounds.size, view.size);
        var min = bounds.min - (size - bounds.size) * content!.pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private float Normalized(int axis)
    {
        if (content is null)
        {
            return 0f;
        }

        var view = Bounds(View);
        var bounds = Bounds(content);
        float hidden = Get(bounds.size, axis) - Get(view.size, axis);
        if (hidden <= 0f)
        {
            return Get(view.min, axis) > Get(bounds.min, axis) ? 1f : 0f;
        }

        return (Get(view.min, axis) - Get(bounds.min, axis)) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null)
        {
            return;
        }

        var view = Bounds(View);
        var bounds = Bounds(content);
        float hidden = Get(bounds.size, axis) - Get(view.size, axis);
        if (hidden <= 0f)
        {
            return; // it all shows already
        }

        float shift = Get(view.min, axis) - value * hidden - Get(bounds.min, axis);
        var position = content.anchoredPosition;
        SetContent(With(position, axis, Get(position, axis) + shift));
    }

    // Everything is measured in the content's parent's space, where its anchoredPosition lives.
    private Vector2 ToContentSpace(Vector2 world)
    {
        var parent = content?.transform.parent;
        var p = parent is null ? new Vector3(world, 0f) : parent.InverseTransformPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    private Rect Bounds(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        var toContentSpace = content?.transform.parent?.worldToLocalMatrix ?? Matrix4x4.Identity;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toContentSpace);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return Rect.MinMax(min, max);
    }
}
