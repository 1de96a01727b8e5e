using System.Numerics;

namespace Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>How a control shows its state; the flags combine (a button darkens and shrinks when pressed).</summary>
[Flags]
public enum SelectableTransition
{
    None = 0,

    /// <summary>The target graphic darkens when hovered and pressed and turns grey when disabled.</summary>
    ColorTint = 1,

    /// <summary>The control's object shrinks while pressed.</summary>
    Scale = 2,
}

/// <summary>
/// Base of the controls the player presses: it follows hover and press and shows its state on the target
/// graphic's colour and on its own scale. The colour and scale the game gives them stay the game's: they are
/// the normal look, and a recolour or a scale tween made at any time is tinted from then on.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The fill of a control that cannot be used.</summary>
    public static readonly Color DisabledGrey = Color.FromBytes(0xB8, 0xBC, 0xC6);

    private bool interactableValue = true;
    private SelectableTransition transitionValue;
    private Graphic? targetGraphicValue;
    private bool targetGraphicAssigned;
    private Graphic? ownGraphic;
    private bool pointerInside;
    private bool pointerDown;

    // What the game gave the graphic and the object, and what this control last put on them.
    private Graphic? tinted;
    private Color authoredColor;
    private Color shownColor;
    private bool scaleCaptured;
    private Vector3 authoredScale;
    private Vector3 shownScale;

    // A state change fades from what was shown towards the new state's look.
    private Color fadeFromColor;
    private Vector3 fadeFromScale;
    private float fadeElapsed;
    private bool fading;

    protected Selectable(SelectableTransition defaultTransition = SelectableTransition.ColorTint) => transitionValue = defaultTransition;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            Refresh();
        }
    }

    /// <summary>The graphic the colour tint goes to; by default the graphic on this object.</summary>
    public Graphic? targetGraphic
    {
        get => targetGraphicAssigned ? targetGraphicValue : OwnGraphic();
        set
        {
            RestoreLook();
            targetGraphicValue = value;
            targetGraphicAssigned = true;
            ShowState(instant: true);
        }
    }

    public SelectableTransition transition
    {
        get => transitionValue;
        set
        {
            RestoreLook();
            transitionValue = value;
            ShowState(instant: true);
        }
    }

    /// <summary>How much darker the colour gets while the pointer is over the control (0.05 = 5 %).</summary>
    public float highlightedDarkening { get; set; } = 0.05f;

    public float pressedDarkening { get; set; } = 0.12f;

    /// <summary>The colour of a control that cannot be used; the graphic's own alpha is kept.</summary>
    public Color disabledColor { get; set; } = DisabledGrey;

    public float pressedScale { get; set; } = 0.96f;

    /// <summary>Seconds a change of look takes on the unscaled clock; 0 snaps.</summary>
    public float fadeDuration { get; set; } = 0.1f;

    public SelectionState currentSelectionState { get; private set; }

    /// <summary>Whether the player can use it: it is interactable and no canvas group above locks it.</summary>
    public bool IsInteractable() => interactableValue && CanvasGroup.AllowsInteraction(sceneObject);

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select() => EventSystem.For(Engine).SetSelectedGameObject(sceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Refresh();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Refresh();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == 0)
        {
            pointerDown = true;
            Refresh();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == 0)
        {
            pointerDown = false;
            Refresh();
        }
    }

    public override void OnEnable() => ShowState(instant: true);

    public override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        RestoreLook();
    }

    // After tweens and animation, so a tint or a press scale sits on top of whatever they set this frame.
    public override void LateUpdate()
    {
        bool adopted = AdoptAuthoredLook();
        if (ComputeState() != currentSelectionState)
        {
            ShowState(instant: false);
            return;
        }

        if (fading)
        {
            fadeElapsed += Engine.Time.unscaledDeltaTime;
        }

        if (fading || adopted)
        {
            ApplyLook();
        }
    }

    // Read every frame. Components are only ever added after the others, so the first graphic on the object
    // stays the first until it is destroyed.
    private Graphic? OwnGraphic() => ownGraphic is { IsDestroyed: false } ? ownGraphic : ownGraphic = GetComponent<Graphic>();

    private static Color Darken(Color c, float amount) => new(c.r * (1f - amount), c.g * (1f - amount), c.b * (1f - amount), c.a);

    private SelectionState ComputeState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }

        if (pointerInside)
        {
            return pointerDown ? SelectionState.Pressed : SelectionState.Highlighted;
        }

        return SelectionState.Normal;
    }

    private void Refresh()
    {
        if (isActiveAndEnabled && ComputeState() != currentSelectionState)
        {
            ShowState(instant: false);
        }
    }

    private void ShowState(bool instant)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }

        AdoptAuthoredLook();
        currentSelectionState = ComputeState();
        fadeFromColor = tinted?.color ?? default;
        fadeFromScale = transform.localScale;
        fadeElapsed = 0f;
        fading = !instant && fadeDuration > 0f;
        ApplyLook();
    }

    // Whatever differs from what this control last showed was set by the game and becomes the normal look.
    private bool AdoptAuthoredLook()
    {
        bool adopted = false;
        var graphic = transitionValue.HasFlag(SelectableTransition.ColorTint) ? targetGraphic : null;
        if (graphic != tinted)
        {
            RestoreColor();
            tinted = graphic;
            adopted = true;
            if (graphic is not null)
            {
                authoredColor = shownColor = fadeFromColor = graphic.color;
            }
        }
        else if (tinted is not null && tinted.color != shownColor)
        {
            authoredColor = shownColor = fadeFromColor = tinted.color;
            adopted = true;
        }

        var scale = transform.localScale;
        if (transitionValue.HasFlag(SelectableTransition.Scale) && (!scaleCaptured || scale != shownScale))
        {
            authoredScale = shownScale = fadeFromScale = scale;
            scaleCaptured = true;
            adopted = true;
        }

        return adopted;
    }

    private void ApplyLook()
    {
        float t = fading ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        fading &= t < 1f;
        if (tinted is not null)
        {
            var target = StateColor();
            shownColor = fading ? Color.Lerp(fadeFromColor, target, t) : target;
            tinted.color = shownColor;
        }

        if (scaleCaptured)
        {
            var target = authoredScale * (currentSelectionState == SelectionState.Pressed ? pressedScale : 1f);
            shownScale = fading ? Vector3.Lerp(fadeFromScale, target, t) : target;
            if (transform.localScale != shownScale)
            {
                transform.localScale = shownScale;
            }
        }
    }

    private Color StateColor() => currentSelectionState switch
    {
        SelectionState.Highlighted => Darken(authoredColor, highlightedDarkening),
        SelectionState.Pressed => Darken(authoredColor, pressedDarkening),
        SelectionState.Disabled => disabledColor.WithAlpha(disabledColor.a * authoredColor.a),
        _ => authoredColor,
    };

    // Hands the graphic and the object back with the look the game gave them.
    private void RestoreLook()
    {
        RestoreColor();
        tinted = null;
        if (scaleCaptured && !IsDestroyed && transform.localScale == shownScale)
        {
            transform.localScale = authoredScale;
        }

        scaleCaptured = false;
        fading = false;
    }

    private void RestoreColor()
    {
        if (EngineObject.IsAlive(tinted) && tinted!.color == shownColor)
        {
            tinted.color = authoredColor;
        }
    }
}
