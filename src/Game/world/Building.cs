using System.Collections;
using Engine;
using Engine.Animation;
using Library;
using Library.API.Event;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The component of one ground or facility of the school scene. It owns the ground's numbers
/// (<see cref="BuildingProperty"/>), registers the ground with the building manager at the end of its first
/// frame, plays the opening of a bought ground and keeps the figure of the coach settled on it.
/// </summary>
public partial class Building : Behaviour, IRegisteredGround, IOrderGround
{
    private Transform? transformSelf;
    private SceneObject? gameObjSelf;

    /// <summary>The ground's building id, set by the scene; -1 until then.</summary>
    public int BuildingId { get; set; } = -1;

    /// <summary>None until the end of the ground's first frame.</summary>
    public BuildingProperty? Property { get; private set; }

    /// <summary>The ground's fields and lines, as a student's order reads them.</summary>
    public BuildingAttribute? Attribute => Property?.Attribute;

    /// <summary>The ground's queue component; found on the ground's own object when the scene sets none.</summary>
    public BuildingQueueModel? queueModel { get; set; }

    /// <summary>True while the opening of the ground plays; taps on the ground are refused meanwhile.</summary>
    public bool IsOpening { get; private set; }

    public ParticleSystem? UpgradeFX { get; set; }

    public ParticleSystem? SpeedFX { get; set; }

    /// <summary>Kept for the scene; the opening effect is found by name.</summary>
    public SceneObject? OpenBuildingFX { get; set; }

    public IEventHandler? onExpertSysUpdate { get; private set; }

    public DataVO? dataVo { get; private set; }

    public List<ISpecialRole> specialRolesCache { get; } = new();

    public Transform TransformSelf => transformSelf ??= transform;

    public SceneObject GameObjSelf => gameObjSelf ??= sceneObject;

    public BuildingModel? Model => Property?.Model;

    public int OPEN_STAGE
    {
        get => Property?.Attribute?.OPEN_STAGE ?? BuildingModel.Locked;
        set
        {
            if (AttributeOrReport(nameof(OPEN_STAGE)) is { } attribute)
            {
                attribute.OPEN_STAGE = value;
            }
        }
    }

    public bool OPENED
    {
        get => Property?.Attribute?.OPENED ?? false;
        set
        {
            if (AttributeOrReport(nameof(OPENED)) is { } attribute)
            {
                attribute.OPENED = value;
            }
        }
    }

    public IReadOnlyList<IGroundField>? FiledAttributes => Property?.Attribute?.FiledAttributes;

    public IReadOnlyList<SceneObject?>? FiledTarCars =>
        queueModel?.FiledTarCars.Select(car => EngineObject.IsAlive(car) ? car!.sceneObject : null).ToList();

    public sealed override void Start() => StartCoroutine(StartRoutine());

    public override void OnEnable() => onExpertSysUpdate = App.Instance?.On(GameEvent.ON_EXPERTSYSTEM_UPDATED, OnExpertSystemUpdated, 0);

    public override void OnDisable()
    {
        onExpertSysUpdate?.Cancel();
        onExpertSysUpdate = null;
    }

    // A destroyed ground must not stay in the registry the dispatch and the economy walk.
    public override void OnDestroy() => dataVo?.buildingManager?.RemoveBuilding(this);

    public double CalculatMinuteMoney() => Property?.CalculatMinuteMoney() ?? 0d;

    public double CalculatMinuteMoney(ref SchoolIncomeTerms? school) => Property?.CalculatMinuteMoney(ref school) ?? 0d;

    public void CalcAllAttribute() => PropertyOrReport(nameof(CalcAllAttribute))?.CalcAllAttribute();

    public void UpdateModelAndAttribute() => PropertyOrReport(nameof(UpdateModelAndAttribute))?.UpdateModelAndAttribute();

    /// <summary>Finds the queue component and hides its line anchors.</summary>
    public void RestQueueModel()
    {
        queueModel ??= GetComponent<BuildingQueueModel>();
        queueModel?.UnActiveQuequeList();
    }

    /// <summary>Drops the ground's references; the ground is not used afterwards.</summary>
    public virtual void OnDispose()
    {
        Property = null;
        transformSelf = null;
        gameObjSelf = null;
        dataVo = null;
    }

    /// <summary>The ground's set-up at the end of its first frame; every kind hands over to this one.</summary>
    protected virtual IEnumerator StartRoutine()
    {
        dataVo = DataVO.instance;
        yield return new WaitForEndOfFrame();
        Property = new BuildingProperty();
        Property.ResetProperty(BuildingId, TransformSelf);
        Register();
        RestQueueModel();
        ShowSettledCoach();
    }

    private void Register()
    {
        if (dataVo?.buildingManager is not { } manager)
        {
            Log.Error($"Building {BuildingId} (\"{name}\"): the model root has no building manager; the ground is not registered.");
            return;
        }

        manager.AddCurBuilding(this);
    }

    private void OnExpertSystemUpdated(object? sender, EventArgs args) => Property?.ResetProperty(BuildingId, TransformSelf);

    private BuildingProperty? PropertyOrReport(string what)
    {
        if (Property is null)
        {
            Log.Error($"Building {BuildingId} (\"{name}\"): {what} before the ground was set up; nothing is recomputed.");
        }

        return Property;
    }

    private BuildingAttribute? AttributeOrReport(string what)
    {
        var attribute = Property?.Attribute;
        if (attribute is null)
        {
            Log.Error($"Building {BuildingId} (\"{name}\"): {what} set before the ground has its numbers; the value is dropped.");
        }

        return attribute;
    }
}
