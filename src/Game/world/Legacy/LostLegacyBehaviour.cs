using System.Collections;
using Engine;
using Library;
using Marvek.Battle;
using Library.API.Event;
using lo;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// Places lost items at the spots of the opened grounds, one every <see cref="RefreshTime"/> seconds, once
/// the ground <see cref="OnLockBuildingId"/> is open and while fewer than <see cref="CoexistCount"/> lie
/// around. Items are not stored: every load of the school starts without any.
/// </summary>
public sealed class LostLegacyBehaviour : Behaviour
{
    public const string TemplatePrefix = "prefabs/xyx/";
    public const float StartDelaySeconds = 1f;

    private IEventHandler? createBuildingHandler;

    /// <summary>The ground whose opening switches lost items on.</summary>
    public int OnLockBuildingId { get; set; }

    /// <summary>Seconds between one placement and the next.</summary>
    public int RefreshTime { get; set; }

    /// <summary>The most items lying at once.</summary>
    public int CoexistCount { get; set; }

    public List<LegacyPointModel> freePoints { get; } = new();

    public List<LegacyPointModel> busyPoints { get; } = new();

    /// <summary>The unlocking ground is open; once set it stays.</summary>
    public bool onLockCondition { get; private set; }

    /// <summary>Fewer items lay than the limit at the last check.</summary>
    public bool coexistCondition { get; private set; }

    public bool canCreate => onLockCondition && coexistCondition;

    /// <summary>The lost-item rows to draw from.</summary>
    public Func<IReadOnlyList<Property>> Rows { get; set; } =
        () => DataVO.instance?.configDataManager?.GetAllPropertys() ?? new List<Property>();

    public override void OnEnable() =>
        createBuildingHandler = App.Instance?.On(GameEvent.ON_CREATED_BUILDING, (sender, _) => OnCreateBuilding(sender), 0);

    public override void OnDisable()
    {
        createBuildingHandler?.Cancel();
        createBuildingHandler = null;
    }

    public override void Start() => StartCoroutine(StartRoutine());

    /// <summary>The callback each item is given: its spot is free again.</summary>
    public void RecoveryItem(LegacyPointModel m)
    {
        if (!busyPoints.Remove(m))
        {
            return;
        }

        m.isBusy = false;
        freePoints.Add(m);
        ScheduleWhenAllowed();
    }

    /// <summary>Places one item and, while there is still room, schedules the next.</summary>
    public void CreateLegacy()
    {
        // A placement that finds no spot or no item ends its chain; the next pick-up starts a new one.
        if (CreateItem())
        {
            ScheduleWhenAllowed();
        }
    }

    private IEnumerator StartRoutine()
    {
        yield return new WaitForSeconds(StartDelaySeconds);
        freePoints.Clear();
        busyPoints.Clear();
        foreach (var ground in DataVO.instance?.buildingManager?.GetAllUnLockedBuildings() ?? new List<IRegisteredGround>())
        {
            AddPoints(ground);
        }

        CheckUnlock();
        ScheduleWhenAllowed();
    }

    private void OnCreateBuilding(object? sender)
    {
        if (sender is not int id)
        {
            return;
        }

        AddPoints(DataVO.instance?.buildingManager?.GetBuildingById(id));
        if (id == OnLockBuildingId)
        {
            CheckUnlock();
            if (canCreate)
            {
                Invoke(nameof(CreateLegacy), RefreshTime);
            }
        }
    }

    // A spot already known is skipped, so a ground announced twice never gets two items on one spot.
    private void AddPoints(IRegisteredGround? ground)
    {
        if ((ground as Building)?.queueModel?.LegacyPoints is not { } spots)
        {
            return;
        }

        foreach (var spot in spots.Where(s => EngineObject.IsAlive(s) && !IsKnown(s)))
        {
            freePoints.Add(new LegacyPointModel(spot, ground.BuildingId));
        }
    }

    private bool IsKnown(Transform spot) => freePoints.Exists(p => p.transform == spot) || busyPoints.Exists(p => p.transform == spot);

    private void CheckUnlock()
    {
        if (DataVO.instance?.buildingManager?.GetBuildingModelById(OnLockBuildingId)?.OpenState == BuildingModel.Open)
        {
            onLockCondition = true;
        }
    }

    private void ScheduleWhenAllowed()
    {
        coexistCondition = busyPoints.Count < CoexistCount;
        if (canCreate)
        {
            Invoke(nameof(CreateLegacy), RefreshTime);
        }
    }

    private bool CreateItem()
    {
        var rows = Rows();
        if (rows.Count == 0)
        {
            Log.Error("LostLegacyBehaviour: the lost-item table has no rows; no item is placed.");
            return false;
        }

        if (freePoints.Count == 0)
        {
            return false;
        }

        if (WeightedDraw.Pick(rows, r => r.weight, DispatchGrounds.EngineRange) is not { } row)
        {
            return false;
        }

        var spot = freePoints[DispatchGrounds.EngineRange(0, freePoints.Count)];
        if (PlaceTemplate(row, spot) is not { } item)
        {
            return false;
        }

        item.Init(spot, RecoveryItem, row);
        spot.isBusy = true;
        freePoints.Remove(spot);
        busyPoints.Add(spot);
        return true;
    }

    private static LegacyItem? PlaceTemplate(Property row, LegacyPointModel spot)
    {
        var engine = GameEngine.RequireCurrent();
        if (engine.Resources.Load<Template>(TemplatePrefix + row.model) is not { } template)
        {
            return null;
        }

        var obj = engine.Templates.Instantiate(template, spot.transform);
        obj.transform.localPosition = System.Numerics.Vector3.Zero;
        obj.transform.localRotation = System.Numerics.Quaternion.Identity;
        if (obj.GetComponent<LegacyItem>() is { } item)
        {
            return item;
        }

        Log.Error($"LostLegacyBehaviour: the template \"{template.Path}\" has no LegacyItem; it is not placed.");
        Destroy(obj);
        return null;
    }
}
