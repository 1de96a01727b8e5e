using Engine;

namespace Marvek.World;

/// <summary>Objects shown only at night (street lamps, lit windows); by day they stay as the scene left them until the first flip.</summary>
public sealed class DayNightObject : Behaviour
{
    public List<SceneObject?> nightShowObjectList { get; } = new();

    private bool listening;

    public override void OnEnable()
    {
        ListenerManager.Add(GEventType.DayNightChange, OnDayNightChange);
        listening = true;
    }

    public override void OnDisable()
    {
        if (listening)
        {
            ListenerManager.Remove(GEventType.DayNightChange, OnDayNightChange);
            listening = false;
        }
    }

    public override void Start()
    {
        if (DayNightColor.isNight)
        {
            SetObejctListActive(true);
        }
    }

    public void SetObejctListActive(bool isAct)
    {
        foreach (var obj in nightShowObjectList)
        {
            if (obj is not null && EngineObject.IsAlive(obj))
            {
                obj.SetActive(isAct);
            }
        }
    }

    private void OnDayNightChange(GEventData? data) => SetObejctListActive(DayNightColor.isNight);
}
