using System.Globalization;
using Engine;
using Library;
using lo;
using Marvek.Battle;

namespace Marvek.Model;

/// <summary>
/// The registry of the school's grounds: one stored <see cref="BuildingModel"/> per design row, the live
/// grounds of the school scene, and the school's gold income per minute. Every save writes one model's keys
/// and rebuilds the whole model list from the store, so a model taken before a save is a stale copy.
/// It also does the scene work that follows a change of a ground's model (see the other part of this class).
/// <para>The hooks below reach the world and the player record; the model root wires them. A hook left unset
/// means that side effect does not happen.</para>
/// Main thread only.
/// </summary>
public sealed partial class BuildingManager
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private List<BuildingModel>? buildingModels;
    private List<IRegisteredGround>? curBuildings;
    private List<Architecture> baseBuildings = new();
    private double totalMinuteMoney;

    // The owned items by id for one sum at a time; a sum started inside another (a logged fault that is
    // itself reported) searches the list instead.
    private readonly Dictionary<int, BuildingUpgradeItemMsg> ownedItemIndex = new();
    private bool summing;

    /// <summary>The building pool of the preload component; it must exist when <see cref="Init"/> runs.</summary>
    public Func<IBuildingModelPool?>? BuildingPoolSource { get; set; }

    /// <summary>Makes the grounds' dispatch behaviour; <see cref="Init"/> initialises it.</summary>
    public Func<IBuildingBehaviour>? CreateBuildingBehaviour { get; set; }

    /// <summary>Records the ground opened last on the player record.</summary>
    public Action<int>? OnCurrentCreateBuilding { get; set; }

    /// <summary>One model per design row, in table order; replaced by fresh copies after every save.</summary>
    public List<BuildingModel> BuildingModels => buildingModels ?? [];

    /// <summary>The live grounds, in registration order.</summary>
    public List<IRegisteredGround> CurBuildings => curBuildings ?? [];

    /// <summary>The base-model controller last placed for each ground, by building id.</summary>
    public Dictionary<int, IBuildingModelBaseCtl> baseCtlDic { get; } = new();

    public IBuildingBehaviour? BuildingBehaviour { get; private set; }

    public IBuildingModelPool? buildingPoolMgr { get; private set; }

    public DataVO? dataVo { get; private set; }

    /// <summary>The school's gold income per minute, computed on every read.</summary>
    public double TotalMinuteMoney => CalculatTotalMinuteMoney();

    private static ConfigDataManager? Tables => DataVO.instance?.configDataManager;

    public void Init()
    {
        dataVo = DataVO.instance;
        buildingPoolMgr = BuildingPoolSource?.Invoke();
        if (BuildingPoolSource is null)
        {
            // A build without the school world has no grounds to dress; the models still load and store.
            Log.Warning("BuildingManager.Init: no building pool is linked, so lock and stage models cannot be placed.");
        }
        else if (buildingPoolMgr is null)
        {
            Log.Error("BuildingManager.Init: there is no building pool yet (the preload component must exist at the start screen); lock and stage models cannot be placed.");
        }

        buildingModels = new List<BuildingModel>();
        curBuildings = new List<IRegisteredGround>();
        baseBuildings = dataVo?.configDataManager?.GetAllBaseBuildings() ?? [];
        buildingModels.AddRange(baseBuildings.Select(GetCacheBuildingInfo));
        BuildingBehaviour = CreateBuildingBehaviour?.Invoke();
        BuildingBehaviour?.Init();
        totalMinuteMoney = CalculatTotalMinuteMoney();
    }

    /// <summary>A new model read from the row's stored keys; a missing key gives its default.</summary>
    public BuildingModel GetCacheBuildingInfo(Architecture row)
    {
        int id = row.Id;
        return new BuildingModel
        {
            BuildingId = id,
            UnLockLv = ReadKey(Config.CACHE_USER_BUILDING_UNLOCK_LEVEL, id, 0, v => v >= 0),
            OpenState = ReadKey(Config.CACHE_USER_BUILDING_OPEN_STATE, id, row.limitId == 0 ? BuildingModel.Open : BuildingModel.Locked, v => v is >= BuildingModel.Locked and <= BuildingModel.Open),
            ComsumeLv = ReadLevel(Config.CACHE_USER_BUILDING_CONSUME_LEVEL, id),
            MoneyLv = ReadLevel(Config.CACHE_USER_BUILDING_MONEY_LEVEL, id),
            FiledLv = ReadKey(Config.CACHE_USER_FILED_LEVEL, id, 1, v => v >= LowestFieldLevel(id)),
            EfficiencyLv = ReadLevel(Config.CACHE_USER_EFFICIENCY_LEVEL, id),
        };
    }

    /// <summary>Stores the model's six keys, then rebuilds <see cref="BuildingModels"/> from the store.</summary>
    public void SetCacheBuildingInfo(BuildingModel model)
    {
        int id = model.BuildingId;
        if (!baseBuildings.Exists(r => r.Id == id))
        {
            Log.Error(string.Format(Inv, "BuildingManager.SetCacheBuildingInfo: building {0} is no row of the building table; nothing was stored.", id));
            return;
        }

        SetBuildModelByKey(StoreKey(Config.CACHE_USER_BUILDING_UNLOCK_LEVEL, id), model.UnLockLv);
        SetBuildModelByKey(StoreKey(Config.CACHE_USER_BUILDING_OPEN_STATE, id), model.OpenState);
        SetBuildModelByKey(StoreKey(Config.CACHE_USER_BUILDING_CONSUME_LEVEL, id), model.ComsumeLv);
        SetBuildModelByKey(StoreKey(Config.CACHE_USER_BUILDING_MONEY_LEVEL, id), model.MoneyLv);
        SetBuildModelByKey(StoreKey(Config.CACHE_USER_FILED_LEVEL, id), model.FiledLv);
        SetBuildModelByKey(StoreKey(Config.CACHE_USER_EFFICIENCY_LEVEL, id), model.EfficiencyLv);
        UpdateBuildingModels();
    }

    public void UpdateBuildingModels()
    {
        buildingModels ??= new List<BuildingModel>();
        buildingModels.Clear();
        buildingModels.AddRange(baseBuildings.Select(GetCacheBuildingInfo));
    }

    /// <summary>The sum of the open grounds' income per minute; an income that is not a finite number counts as 0.</summary>
    public double CalculatTotalMinuteMoney()
    {
        bool outer = !summing;
        summing = true;
        try
        {
            double total = 0;
            SchoolIncomeTerms? school = null;
            foreach (var ground in CurBuildings)
            {
                if (ground.OPEN_STAGE != BuildingModel.Open)
                {
                    continue;
                }

                school ??= outer ? SchoolIncomeTerms.ReadWithItems(dataVo, ownedItemIndex) : SchoolIncomeTerms.Read(dataVo);
                double income = ground.CalculatMinuteMoney(ref school);
                total += double.IsFinite(income) ? income : Finite(income, string.Format(Inv, "the income per minute of building {0}", ground.BuildingId));
            }

            return Finite(total, "the school's income per minute");
        }
        finally
        {
            summing = !outer;
        }
    }

    /// <summary>Takes the first income of the grounds as the base of the income-rise toast.</summary>
    public void SetTotalMinuteMoneyOnFirst()
    {
        totalMinuteMoney = CalculatTotalMinuteMoney();
        if (dataVo?.userModelManager is { } users)
        {
            users.GetUserModel().startMintureMoney = totalMinuteMoney;
        }
    }

    /// <summary>Recomputes the total; a change is announced with "UserModelChanged".</summary>
    public void ReCalculatTotalMinuteMoney()
    {
        double total = CalculatTotalMinuteMoney();
        if (total != totalMinuteMoney)
        {
            totalMinuteMoney = total;
            App.Instance?.Trigger(Config.APP_EVENT_DATA_USER_MODEL_CHANGED);
        }
    }

    public List<IRegisteredGround> GetAllUnLockedBuildings() => CurBuildings.FindAll(g => g.OPEN_STAGE == BuildingModel.Open);

    /// <summary>Registers a ground that has started and places its practice cars.</summary>
    public void AddCurBuilding(IRegisteredGround building)
    {
        if (curBuildings is null || curBuildings.Contains(building))
        {
            Log.Error(string.Format(Inv, "BuildingManager.AddCurBuilding: building {0} is already registered or the manager is not initialised; it was not added again.", building.BuildingId));
            return;
        }

        curBuildings.Add(building);
        InitBuildingCarPos(building);
    }

    /// <summary>Takes a ground out of the registry, for a ground that is destroyed.</summary>
    public void RemoveBuilding(IRegisteredGround building) => curBuildings?.Remove(building);

    public IRegisteredGround? GetBuildingById(int id) => CurBuildings.Find(g => g.BuildingId == id);

    /// <summary>The current stored copy of the ground's model; ask again after a save.</summary>
    public BuildingModel? GetBuildingModelById(int id) => BuildingModels.Find(m => m.BuildingId == id);

    /// <summary>The live list itself: the dispatch behaviours hold it.</summary>
    public List<IRegisteredGround> GetAllBuildings() => curBuildings ??= new List<IRegisteredGround>();

    public bool BuildingIsOpen(int id) => GetBuildingById(id)?.Model?.OpenState == BuildingModel.Open;

    /// <summary>Whether the ground's prerequisite ground is open at the required money level.</summary>
    public bool JudgeOpenState(IRegisteredGround building)
    {
        if (RowOf(building) is not { } row || PrerequisiteOf(row) is not { } limit)
        {
            return false;
        }

        var (prerequisiteId, moneyLevel) = limit;

        if (GetBuildingById(prerequisiteId) is not { } prerequisite)
        {
            DebugController.DebugError("找不到建筑物" + building.transform.name + "的限制表前置建筑");
            return false;
        }

        return prerequisite.OPENED && GetBuildingModelById(prerequisiteId)?.MoneyLv >= moneyLevel;
    }

    /// <summary>Marks every locked ground whose prerequisite is now met as openable and shows its arrows.</summary>
    public void UpdateBuildingsOpenState()
    {
        var grounds = CurBuildings;
        for (int i = 0; i < grounds.Count; i++)
        {
            var ground = grounds[i];
            if (ground.OPEN_STAGE == BuildingModel.Locked && JudgeOpenState(ground))
            {
                SetOpenStage(ground, BuildingModel.Openable, opened: false);
                FirstModel(ground)?.Find(ArrowsName)?.sceneObject.SetActive(true);
            }
        }
    }

    /// <summary>Opens the ground: stores it open, recomputes it, announces it and starts its opening.</summary>
    public void OpenBuilding(int id)
    {
        var ground = GetBuildingById(id);
        if (ground?.Model is not { } model || RowOf(ground) is not { } row)
        {
            Log.Error(string.Format(Inv, "BuildingManager.OpenBuilding: building {0} is not a live ground with a model; nothing was opened.", id));
            return;
        }

        model.UnLockLv = row.limitId;
        model.OpenState = BuildingModel.Open;
        SetCacheBuildingInfo(model);
        ground.UpdateModelAndAttribute();
        App.Instance?.Trigger(GameEvent.EVENT_UNLOCK_BUILDING_REFRESH, (object)id);
        ground.OpenBuilding();
        OnCurrentCreateBuilding?.Invoke(id);
    }

    public void SetIntKey(string key, int v) => Prefs.SetInt(key, v);

    public void SetBuildModelByKey(string key, int v) => Prefs.SetInt(key, v);

    public bool HasKey(string key) => Prefs.HasKey(key);

    public int GetBuildModelIntKey(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    public void Dispose()
    {
        curBuildings?.Clear();
        buildingModels?.Clear();
        curBuildings = null;
        buildingModels = null;
    }

    private static string StoreKey(string keyName, int buildingId) => string.Format(Inv, "{0}_{1}", keyName, buildingId);

    private static Architecture? RowOf(IRegisteredGround building)
    {
        var row = Tables?.GetBaseBuildingById(building.BuildingId);
        if (row is null)
        {
            Log.Error(string.Format(Inv, "Building {0} has no row in the building table.", building.BuildingId));
        }

        return row;
    }

    private static (int BuildingId, int MoneyLevel)? PrerequisiteOf(Architecture row)
    {
        if (Tables?.GetLimitById(row.limitId) is not { } limit)
        {
            Log.Error(string.Format(Inv, "Building {0}: its limit row {1} is missing, so it stays locked.", row.Id, row.limitId));
            return null;
        }

        if (!int.TryParse(limit.limitValue1, NumberStyles.Integer, Inv, out int buildingId)
            || !int.TryParse(limit.limitValue2, NumberStyles.Integer, Inv, out int moneyLevel))
        {
            Log.Error(string.Format(Inv, "Limit row {0}: \"{1}\" and \"{2}\" are not a building id and a money level, so building {3} stays locked.", limit.Id, limit.limitValue1, limit.limitValue2, row.Id));
            return null;
        }

        return (buildingId, moneyLevel);
    }

    private int ReadLevel(string keyName, int buildingId) => ReadKey(keyName, buildingId, 1, v => v >= 1);

    // The hall opens without a counter: its field level is 0 until the first counter is bought, and the
    // scene entry stores it so; buying the counter raises it to 1.
    private static int LowestFieldLevel(int buildingId) => buildingId == Config.ENTER_HALL_BUILDING_ID ? 0 : 1;

    // A value stored under another type reads as the default without a word from the store, so two reads
    // with different defaults tell a stored number from a mistyped one.
    private int ReadKey(string keyName, int buildingId, int defaultValue, Func<int, bool> isValid)
    {
        string key = StoreKey(keyName, buildingId);
        if (!HasKey(key))
        {
            return defaultValue;
        }

        int value = GetBuildModelIntKey(key, 0);
        bool isNumber = value != 0 || GetBuildModelIntKey(key, 1) == 0;
        if (isNumber && isValid(value))
        {
            return value;
        }

        string problem = isNumber ? string.Format(Inv, "{0} is out of range", value) : "is not a whole number";
        ReportOnce(key, string.Format(Inv, "The stored value of \"{0}\" {1}; {2} is used.", key, problem, defaultValue));
        return defaultValue;
    }

    private double Finite(double value, string what)
    {
        if (double.IsFinite(value))
        {
            return value;
        }

        ReportOnce(what, string.Format(Inv, "{0} is {1}; it counts as 0.", what, value));
        return 0;
    }

    // The models are rebuilt after every save and the income is read every frame: say each fault once.
    private void ReportOnce(string subject, string message)
    {
        if (reported.Add(subject))
        {
            Log.Error(message);
        }
    }
}
