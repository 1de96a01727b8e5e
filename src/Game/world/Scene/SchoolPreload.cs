using Engine;
using lo;
using Marvek.Model;
using Marvek.World;

namespace Marvek.World.Scene;

/// <summary>
/// The template lists of the school. The building list outlives the scenes, because the building manager
/// takes its pool when the model root starts, before the school scene exists; the others belong to the scene.
/// </summary>
public static class SchoolPreload
{
    public const string FatTemplate = RoleConfig.RoleFat;

    /// <summary>The building template list, created on first use from the design rows; none without an engine.</summary>
    public static IBuildingModelPool? BuildingPool()
    {
        if (PreLoadBuildingConfig.Instance is { } existing)
        {
            return existing;
        }

        if (GameEngine.Current is not { } engine)
        {
            return null;
        }

        var rows = DataVO.instance?.configDataManager?.GetAllBaseBuildings() ?? new List<Architecture>();
        var config = Create<PreLoadBuildingConfig>("PreLoadBuildingConfig", BuildingModels.Register(engine, rows));
        EngineObject.DontDestroyOnLoad(config.sceneObject);
        return config;
    }

    /// <summary>
    /// The figure templates: one per student kind, the fat student, who takes the kind of the student it
    /// replaces, one per coach and the restroom's visitors; with them the canvas and the effects of the
    /// students' own pools.
    /// </summary>
    public static PreLoadRoleConfig Roles(GameEngine engine, IReadOnlyList<BaseRole> kinds, IReadOnlyList<BaseRole> coaches)
    {
        var templates = kinds.Where(k => !string.IsNullOrEmpty(k.prefabName))
            .Select(k => StudentLooks.Register(engine, k.prefabName!, k.id))
            .ToList();
        if (kinds.Count > 0)
        {
            templates.Add(StudentLooks.Register(engine, FatTemplate, kinds[0].id));
        }

        templates.AddRange(coaches.Where(c => !string.IsNullOrEmpty(c.prefabName)).Select(c => CoachLooks.Register(engine, c.prefabName!)));
        templates.AddRange(ToiletLooks.RegisterVisitors(engine));

        RegisterHeadUp(engine);
        return Create<PreLoadRoleConfig>("PreLoadRoleConfig", templates);
    }

    /// <summary>The canvas over the students and the effects they play, which their pools load by name.</summary>
    public static void RegisterHeadUp(GameEngine engine)
    {
        RoleCanvasLooks.Register(engine);
        EffectLooks.Register(engine, EffectLooks.MoneyTx, new Color(1f, 0.85f, 0.2f));
        EffectLooks.Register(engine, EffectLooks.PraiseTx, new Color(1f, 0.44f, 0.68f));
        EffectLooks.Register(engine, EffectLooks.DiamondTx, new Color(0.35f, 0.78f, 0.98f));
        EffectLooks.Register(engine, EffectLooks.EmojiHappy1, new Color(1f, 0.6f, 0.75f));
        EffectLooks.Register(engine, EffectLooks.EmojiHappy2, new Color(1f, 0.79f, 0.24f));
    }

    public const string CarTemplateFolder = "prefabs/car/";

    /// <summary>
    /// The car templates: the default practice car, every model the car items name and every school-car
    /// model, each built in code and registered once.
    /// </summary>
    public static PreLoadCarConfig Cars(GameEngine engine, ConfigDataManager? tables)
    {
        var names = new List<string> { Car.DefaultTemplate };
        if (tables is not null)
        {
            names.AddRange(tables.buildUpgradeItems.Where(i => i.achievementTypeID == (int)BuildUpgradeItemType.Car).SelectMany(i => (i.fieldPrefab ?? string.Empty).Split('|')));
            names.AddRange(tables.baseCarInfo.Select(c => c.prefabname ?? string.Empty));
        }

        var templates = names.Where(n => n.Length > 0).Distinct(StringComparer.Ordinal)
            .Select(n => engine.Templates.Find(CarTemplateFolder + n) ?? engine.Templates.Register(CarTemplateFolder + n, CodeCarPool.BuildModel, n))
            .ToList();
        return Create<PreLoadCarConfig>("PreLoadCarConfig", templates);
    }

    public static PreLoadEffectConfig Effects(GameEngine engine)
    {
        var templates = new List<Template>
        {
            EffectLooks.Register(engine, "UpgradeFX", new Color(1f, 0.9f, 0.3f)),
            EffectLooks.Register(engine, "SpeedFX", new Color(0.4f, 0.85f, 1f)),
            EffectLooks.Register(engine, "money_tx", new Color(1f, 0.85f, 0.2f)),
            EffectLooks.Register(engine, "emoji_happy1", new Color(1f, 0.6f, 0.75f)),
            EffectLooks.Register(engine, EffectLooks.CarSmoke, new Color(0.3f, 0.3f, 0.32f)),
        };
        FiremanLooks.Register(engine);
        return Create<PreLoadEffectConfig>("PreLoadEffectConfig", templates);
    }

    // The list must be filled before the component wakes, so the object is switched on only afterwards.
    private static T Create<T>(string name, List<Template> templates)
        where T : Behaviour, IHasShowList, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var config = obj.AddComponent<T>();
        config.showList = templates.Cast<Template?>().ToList();
        obj.SetActive(true);
        return config;
    }
}
