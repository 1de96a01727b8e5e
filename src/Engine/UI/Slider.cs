using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill that grows from the start
/// and a handle at the value. Pressing the track jumps to the point pressed, pressing the handle grabs it,
/// and dragging follows the pointer from the first pixel.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float minValueField;
    private float maxValueField = 1f;
    private float valueField;
    private bool wholeNumbersField;
    private Direction directionField;
    private RectTransform? fillRectField;
    private RectTransform? handleRectField;

    // Where along the axis, relative to the handle's centre, the pointer grabbed the handle.
    private float grabOffset;

    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    /// <summary>Runs with the new value whenever it changes, by the pointer or by code.</summary>
    public UiEvent<float> onValueChanged { get; } = new();

    public float minValue
    {
        get => minValueField;
        set
        {
            minValueField = value;
            Set(valueField, notify: true);
        }
    }

    public float maxValue
    {
        get => maxValueField;
        set
        {
            maxValueField = value;
            Set(valueField, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set
        {
            wholeNumbersField = value;
            Set(valueField, notify: true);
        }
    }

    public Direction direction
    {
        get => directionField;
        set
        {
            directionField = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of its parent's rectangle to the value.</summary>
    public RectTransform? fillRect
    {
        get => fillRectField;
        set
        {
            fillRectField = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value inside its parent's rectangle, which is also the range the pointer maps onto.</summary>
    public RectTransform? handleRect
    {
        get => handleRectField;
        set
        {
            handleRectField = value;
            UpdateVisuals();
        }
    }

    /// <summary>Kept between the bounds and rounded when <see cref="wholeNumbers"/> is on.</summary>
    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 at <see cref="minValue"/> to 1 at <see cref="maxValue"/>.</summary>
    public float normalizedValue
    {
        get => minValueField == maxValueField ? 0f : Math.Clamp((valueField - minValueField) / (maxValueField - minValueField), 0f, 1f);
        set => Set(minValueField + (maxValueField - minValueField) * value, notify: true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != 0 || !IsInteractable())
        {
            return;
        }

        grabOffset = 0f;
        if (handleRectField is { } handle && handle.WorldRect().Contains(eventData.worldPosition))
        {
            var track = Track();
            var centre = handle.WorldRect().center;
            grabOffset = Along(Local(track, eventData.worldPosition)) - Along(Local(track, centre));
        }

        FollowPointer(eventData.worldPosition);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == 0 && IsInteractable())
        {
            FollowPointer(eventData.worldPosition);
        }
    }

    private int Axis => directionField is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    private static Vector2 Local(RectTransform rt, Vector2 world)
    {
        var p = rt.transform.InverseTransformPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 WithAxis(Vector2 v, int axis, float x) => axis == 0 ? v with { X = x } : v with { Y = x };

    private float Along(Vector2 v) => Axis == 0 ? v.X : v.Y;

    private float ClampValue(float input)
    {
        float lo = Math.Min(minValueField, maxValueField);
        float hi = Math.Max(minValueField, maxValueField);
        float v = Math.Clamp(float.IsNaN(input) ? lo : input, lo, hi);
        return wholeNumbersField ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    // The rectangle the pointer maps onto: the handle's parent, else the fill's, else the slider's own.
    private RectTransform Track() => handleRectField?.parentRect ?? fillRectField?.parentRect ?? RectTransform.Of(sceneObject);

    private void FollowPointer(Vector2 world)
    {
        var track = Track();
        var r = track.rect;
        float size = Along(r.size);
        if (size <= 0f)
        {
            return;
        }

        float t = Math.Clamp((Along(Local(track, world)) - grabOffset - Along(r.min)) / size, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        float at = Reversed ? 1f - t : t;
        int axis = Axis;
        if (EngineObject.IsAlive(fillRectField))
        {
            fillRectField!.anchorMin = WithAxis(fillRectField.anchorMin, axis, Reversed ? at : 0f);
            fillRectField.anchorMax = WithAxis(fillRectField.anchorMax, axis, Reversed ? 1f : at);
        }

        if (EngineObject.IsAlive(handleRectField))
        {
            handleRectField!.anchorMin = WithAxis(handleRectField.anchorMin, axis, at);
            handleRectField.anchorMax = WithAxis(handleRectField.anchorMax, axis, at);
        }
    }
}
