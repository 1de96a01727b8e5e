using Engine;
using Library;
using Library.API.Event;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The gate's light: green while the school has room for more students than are inside at the gate's level,
/// red once it is full. It is set when the gate starts and on every "UserDoorLvChanged", which the gate's
/// upgrade and each arrival and departure raise.
/// </summary>
public sealed class DoorCtrl : Behaviour
{
    public IEventHandler? EventRefreshInfo { get; private set; }

    public SceneObject? redEffect { get; set; }

    public SceneObject? greenEffect { get; set; }

    /// <summary>The students inside the school.</summary>
    public Func<int> InsideCount { get; set; } = () => GameControl.instance?.roleInsideCount ?? 0;

    /// <summary>How many students the gate's level holds.</summary>
    public Func<int> Capacity { get; set; } = () => DataVO.instance?.userModelManager?.GetCustomCountByDoorLv() ?? 0;

    public override void OnEnable() =>
        EventRefreshInfo = App.Instance?.On(Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED, (_, _) => RefreshInfo());

    public override void Start() => RefreshInfo();

    public override void OnDisable()
    {
        EventRefreshInfo?.Cancel();
        EventRefreshInfo = null;
    }

    public void RefreshInfo()
    {
        bool room = InsideCount() < Capacity();
        redEffect?.SetActive(!room);
        greenEffect?.SetActive(room);
    }
}
