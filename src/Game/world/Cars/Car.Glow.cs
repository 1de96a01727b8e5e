using Engine;

namespace Marvek.World;

// The car's side of the building panel: it glows while its ground's car item is selected and shows the
// creation effect when the item is bought or levelled.
public sealed partial class Car
{
    public const string SmallEffectPath = "prefabs/effect_prefabs/column/s_p";
    public const string MidEffectPath = "prefabs/effect_prefabs/column/m_p";
    public const string BigEffectPath = "prefabs/effect_prefabs/column/l_p";

    /// <summary>The tint components under the car, inactive ones included, taken after each model swap.</summary>
    public DayNightColor[] dayNightColors { get; private set; } = [];

    /// <summary>The practice time in milliseconds of this car's field at the given ground; 0 when the ground is not in the school.</summary>
    public int GetEfficiencyByBuildingId(int buildingId) =>
        (Marvek.Model.DataVO.instance?.buildingManager?.GetBuildingById(buildingId) as Building)?.Property?.CalculateEfficiency(_indexId) ?? 0;

    /// <summary>Lights the cars of the ground whose car item is selected; every other lit car goes out.</summary>
    public void OnCarSFlash(GEventData? data)
    {
        if (data?.intParameter == _buildingId)
        {
            foreach (var tint in LiveTints())
            {
                tint.SetAddkaiguan(true);
            }

            return;
        }

        SwitchOff();
    }

    public void OnBuildingUpgradeViewClose(GEventData? data) => SwitchOff();

    public void OnCarEffect(GEventData? data)
    {
        if (data is not CarEffectEventData effect || effect.intParameter != _buildingId)
        {
            return;
        }

        if (carModel is null || !EngineObject.IsAlive(carModel) || carModel.Find(CodeCarPool.BodyName) is null || animator is null)
        {
            Log.Warning("1111  OnCarEffect carModel is null");
            return;
        }

        string? path = effect.upgreadeEffectSize switch
        {
            UpgreadeEffectSize.Small => SmallEffectPath,
            UpgreadeEffectSize.Mid => MidEffectPath,
            UpgreadeEffectSize.Big => BigEffectPath,
            _ => null,
        };
        if (path is not null && Load(path) is { } template)
        {
            Engine.Templates.Instantiate(template).transform.position = animator.transform.position;
        }
    }

    private void CollectTints() => dayNightColors = GetComponentsInChildren<DayNightColor>(includeInactive: true);

    private void SwitchOff()
    {
        foreach (var tint in LiveTints().Where(t => t.addkaiguan))
        {
            tint.SetAddkaiguan(false);
            tint.SetXShanKaiguan(false);
            tint.OnDayNightChange(null);
        }
    }

    private IEnumerable<DayNightColor> LiveTints() => dayNightColors.Where(EngineObject.IsAlive);
}
