using Engine;

namespace Marvek.Model;

/// <summary>
/// The root of the data model: owns the design-table lookups, and is how the rest of the game reaches them
/// (<c>DataVO.instance.configDataManager</c>). The newest root is the current one.
/// </summary>
public sealed partial class DataVO
{
    public DataVO()
    {
        if (instance is not null)
        {
            Log.Error("More than one DataVO existed");
        }

        instance = this;
    }

    public static DataVO? instance { get; private set; }

    /// <summary>The language of the texts; simplified Chinese until the player record or the options panel sets it.</summary>
    public static LanguageEnum LanguageType { get; set; }

    /// <summary>The scene the loading panel last started; nothing reads it.</summary>
    public string? CurrentScene { get; set; }

    public ConfigDataManager? configDataManager { get; private set; }

    /// <summary>Loads the design tables through the start scene's <see cref="DataManager"/>; the key is not used.</summary>
    /// <exception cref="LocalDataException">There is no loader, or the tables cannot be loaded.</exception>
    public void Initialize(string appKey)
    {
        if (DataManager.Instance is not { } loader)
        {
            const string message = "DataVO.Initialize: there is no DataManager component in the start scene, so the design tables cannot be loaded.";
            Log.Error(message);
            throw new LocalDataException(message);
        }

        loader.Init();
    }

    /// <summary>Replaces the design-table lookups with freshly built ones, then creates the data managers.</summary>
    public void InitConfigDataManager()
    {
        configDataManager?.Dispose();
        configDataManager = new ConfigDataManager();
        configDataManager.Init();
        if (CreatesModelManagers)
        {
            InitModelManager();
        }
    }

    /// <summary>Tests of the lookups alone turn this off; the game always creates the managers.</summary>
    internal bool CreatesModelManagers { get; init; } = true;

    /// <summary>What the building manager creates to dispatch students; the boot links the world's before the tables load.</summary>
    public Func<IBuildingBehaviour>? CreateBuildingBehaviour { get; set; }

    /// <summary>Where the building manager finds the pool of lock and stage models; linked by the boot like the behaviour.</summary>
    public Func<IBuildingModelPool?>? BuildingPoolSource { get; set; }

    /// <summary>
    /// Creates the data managers in their fixed order. The tutorial manager comes first because an unfinished
    /// tutorial erases the store before anything reads it; the daily tasks exist before the player record loads,
    /// since the load may run the day reset. Each manager's links to the others are set before its own start.
    /// </summary>
    public void InitModelManager()
    {
        guidingManager = new GuidingManager();
        guidingManager.Init();

        dailyTaskManager = new DailyTaskModelManager { TrackEvent = Track };
        dailyTaskManager.Init();

        userModelManager = new UserModelManager();
        LinkPlayerRecord(userModelManager, dailyTaskManager);
        userModelManager.Init();

        adDataModelManager = new AdDataModelManager();

        buildingManager = new BuildingManager
        {
            OnCurrentCreateBuilding = userModelManager.UpdateCurrentCreateBuildingId,
            CreateBuildingBehaviour = CreateBuildingBehaviour,
            BuildingPoolSource = BuildingPoolSource,
        };
        buildingManager.Init();
        userModelManager.MinuteMoney = () => buildingManager.TotalMinuteMoney;
        userModelManager.UnlockedBuildingIds = () => buildingManager.GetAllUnLockedBuildings().Select(g => g.BuildingId);

        expertModelManager = new ExpertModelManager();
        expertModelManager.Init();

        achievementModelManager = new AchievementModelManager
        {
            GetBuildingLevels = id => buildingManager.GetBuildingModelById(id) is { } m ? (m.UnLockLv, m.MoneyLv, m.EfficiencyLv) : null,
            TotalMinuteMoney = () => buildingManager.TotalMinuteMoney,
            TrackEvent = Track,
            ReportPublisher = (eventName, json) => SDKManager.Instance.ReportMontitor(eventName, json),
        };
        achievementModelManager.Init();

        lostLegacyManager = new LostLegacyManager();
    }

    private static void LinkPlayerRecord(UserModelManager user, DailyTaskModelManager daily)
    {
        user.OnAccumulatedEarning = daily.AddAccumulatedEarning;
        user.OnDiamondAdded = daily.AddDimondAddNum;
        user.OnDiamondConsumed = daily.AddDimondConNum;
        user.OnAccumulatedGoodPoints = daily.AddAccumulatedGoodPoints;
        user.OnDailyTaskReset = daily.Reset;
        user.TrackEvent = Track;
        user.SetUserProperty = properties => ShuShuReportManager.Instance.UserSetByShuShu(Defined(properties));
    }

    private static void Track(string eventName, Dictionary<string, object?> properties) =>
        ShuShuReportManager.Instance.TrackByShuShu(eventName, Defined(properties));

    /// <summary>
    /// Analytics properties without the empty ones (the wrapper takes only present values). Every payment
    /// tracks an event, so a map without an empty value goes on as it is instead of being copied.
    /// </summary>
    private static IReadOnlyDictionary<string, object> Defined(Dictionary<string, object?> properties)
    {
        foreach (object? value in properties.Values)
        {
            if (value is null)
            {
                return properties.Where(p => p.Value is not null).ToDictionary(p => p.Key, p => p.Value!);
            }
        }

        return properties!;
    }
}
