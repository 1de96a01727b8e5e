namespace Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off. Without
/// <see cref="allowSwitchOff"/> the one that is on cannot be turned off, only replaced.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    public bool AnyTogglesOn() => toggles.Exists(static t => t.isOn);

    /// <summary>The enabled toggles of the group that are on (at most one, unless code turned several on while the group was off).</summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.isOn).ToArray();

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => toggles.Exists(t => t != toggle && t.isOn);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var toggle in toggles.ToArray())
        {
            if (toggle != on && toggle.isOn)
            {
                if (notify)
                {
                    toggle.isOn = false;
                }
                else
                {
                    toggle.SetIsOnWithoutNotify(false);
                }
            }
        }
    }
}
