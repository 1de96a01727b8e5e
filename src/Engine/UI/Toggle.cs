namespace Engine.UI;

/// <summary>
/// A control that turns on and off when clicked, showing its <see cref="graphic"/> (a check mark) while on.
/// In a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnValue;
    private Graphic? graphicValue;
    private ToggleGroup? groupValue;

    /// <summary>Runs with the new state whenever it changes, by a click or by code.</summary>
    public UiEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic shown while on and hidden while off.</summary>
    public Graphic? graphic
    {
        get => graphicValue;
        set
        {
            graphicValue = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (value == groupValue)
            {
                return;
            }

            groupValue?.Unregister(this);
            groupValue = value;
            if (isActiveAndEnabled)
            {
                JoinGroup();
            }
        }
    }

    /// <summary>Sets the state without running <see cref="onValueChanged"/> (the group still turns the others off, quietly).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == 0 && IsInteractable())
        {
            isOn = !isOnValue;
        }
    }

    public override void OnEnable()
    {
        base.OnEnable();
        JoinGroup();
        ShowGraphic();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        groupValue?.Unregister(this);
    }

    private ToggleGroup? LiveGroup => groupValue is { isActiveAndEnabled: true } g && isActiveAndEnabled ? g : null;

    private void JoinGroup()
    {
        if (groupValue is null)
        {
            return;
        }

        groupValue.Register(this);
        if (isOnValue)
        {
            LiveGroup?.TurnOthersOff(this, notify: true);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (value == isOnValue)
        {
            return;
        }

        var liveGroup = LiveGroup;
        if (!value && liveGroup is { allowSwitchOff: false } && !liveGroup.AnyOtherOn(this))
        {
            return; // the last one on in such a group stays on
        }

        isOnValue = value;
        ShowGraphic();
        if (value)
        {
            liveGroup?.TurnOthersOff(this, notify);
        }

        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (EngineObject.IsAlive(graphicValue))
        {
            graphicValue!.enabled = isOnValue;
        }
    }
}
