using Engine;
using Marvek.World;

namespace Marvek.World.Scene;

/// <summary>
/// The highlight of one object of an upgrade item in a ground's model: the glow while the item is selected,
/// the flash of a preview or of a new object. It drives the tint components found under it when it is added.
/// </summary>
public sealed class BuildingUpgradeItemCtl : Behaviour
{
    public const float NewGlowSeconds = 3f;

    public DayNightColor[] dayNightColors { get; private set; } = [];

    public override void Awake() => dayNightColors = GetComponentsInChildren<DayNightColor>();

    public void SetSel(bool isSel, bool isLight)
    {
        Log.Info("SetSel : " + name + " : " + (isSel ? "True" : "False"));
        if (dayNightColors.Length == 0)
        {
            Log.Warning("SetSel 缺少 DayNightColor 组件");
            return;
        }

        foreach (var tint in Live())
        {
            if (isSel)
            {
                tint.SetAddkaiguan(true);
            }
            else
            {
                tint.SetAddkaiguan(false);
                tint.SetXShanKaiguan(false);
            }
        }
    }

    /// <summary>A preview keeps flashing; a new object flashes once and glows for a few seconds.</summary>
    public void PlayShow(bool isPreview)
    {
        Log.Info("PlayShow : " + name);
        if (dayNightColors.Length == 0)
        {
            Log.Warning("PlayShow 缺少 DayNightColor 组件");
            return;
        }

        foreach (var tint in Live())
        {
            tint.SetXShan(true);
            if (isPreview)
            {
                tint.SetXShanKaiguan(true);
                continue;
            }

            tint.SetXShanKaiguan(false);
            tint.SetAddkaiguan(true);
            ScheduleHelper.ScheduleOnce(() =>
            {
                if (EngineObject.IsAlive(tint))
                {
                    tint.SetAddkaiguan(false);
                }
            }, NewGlowSeconds);
        }
    }

    // An object may lose parts while it is shown; only the live ones are switched.
    private IEnumerable<DayNightColor> Live() => dayNightColors.Where(EngineObject.IsAlive);
}
