using System.Globalization;
using Engine;
using lo;
using static System.FormattableString;

namespace Marvek.Model;

/// <summary>
/// The converted design tables in lists and a few maps, and every typed lookup the game makes on them.
/// Maps keep the later of two rows with the same key; linear lookups return the first match in file order.
/// Lookups that find nothing return none or an empty list; only the ones noted below log.
/// </summary>
public sealed class ConfigDataManager : IDisposable
{
    /// <summary>The step of a level table whose range ends above this has no next step.</summary>
    private const long LastSteppedLevel = 3999;

    public List<Architecture> baseBuilds = new();
    public Dictionary<int, Architecture> baseBuildDic = new();
    public List<UpgradeItem> buildUpgradeItems = new();
    public Dictionary<int, UpgradeItem> buildUpgradeItemDic = new();
    public List<ArchitectureLevel> baseBuidsLvs = new();
    private readonly Dictionary<(int LvId, int Level), ArchitectureLevel> singleLevels = new();
    private List<ArchitectureLevel>? singleLevelsOf;
    private int singleLevelsCount;
    public List<BaseAchievement> baseAchieves = new();
    public List<BaseAchievement> mainTasks = new();
    public List<BaseAchievement> achieveTasks = new();
    public List<BaseRole> baseRoles = new();
    public Dictionary<int, BaseRole> baseRoleDic = new();
    public List<Consume> baseConsume = new();
    public Dictionary<string, Consume> baseConsumeDic = new(StringComparer.Ordinal);
    public List<Limit> baseLimit = new();
    public List<CarInfo> baseCarInfo = new();
    public List<Box> baseBox = new();
    public List<ExpertGlobalAttribute> baseExpertGlobalAttribute = new();
    public List<Drop> baseDrop = new();
    public List<BaseEvent> baseEvents = new();
    public Dictionary<int, BaseEvent> baseEventDic = new();
    public List<Property> basePropertys = new();
    public List<Adconfig> baseAdconfig = new();
    public List<BaseRewardEvent> baseRewardEvent = new();
    public List<BaseBubble> baseBaseBubble = new();
    public List<BubbleLibrary> baseBubbleLibrary = new();
    public List<BuildInfo> buildInfoList = new();
    public List<Question> questionList = new();
    public List<Shop> baseShop = new();
    public List<Multilingual> multilingualList = new();
    public List<MissionsBlock> baseMissionsBlockList = new();
    public List<MissionsSort> baseMissionsSortList = new();
    public List<Daily> baseDailyList = new();
    public List<Buff> baseBuffList = new();
    public Dictionary<int, Buff> buffDic = new();

    /// <summary>Fills every list and map from the loader, then raises <see cref="GEventType.ConfigInitOK"/>.</summary>
    public void Init()
    {
        if (DataManager.Instance is not { } loader)
        {
            return;
        }

        baseBuilds = loader.GetLocalDataListByClass<Architecture>();
        Index(baseBuilds, baseBuildDic, b => b.Id);
        buildUpgradeItems = loader.GetLocalDataListByClass<UpgradeItem>();
        Index(buildUpgradeItems, buildUpgradeItemDic, i => i.upgradeID);
        baseBuidsLvs = loader.GetLocalDataListByClass<ArchitectureLevel>();
        ReportMalformedLevels();
        baseAchieves = loader.GetLocalDataListByClass<BaseAchievement>();
        SplitTasks();
        baseRoles = loader.GetLocalDataListByClass<BaseRole>();
        Index(baseRoles, baseRoleDic, r => r.id);
        baseConsume = loader.GetLocalDataListByClass<Consume>();
        Index(baseConsume, baseConsumeDic, c => ConsumeKey(c.consumeId, c.subId));
        baseLimit = loader.GetLocalDataListByClass<Limit>();
        baseCarInfo = loader.GetLocalDataListByClass<CarInfo>();
        baseBox = loader.GetLocalDataListByClass<Box>();
        baseExpertGlobalAttribute = loader.GetLocalDataListByClass<ExpertGlobalAttribute>();
        baseDrop = loader.GetLocalDataListByClass<Drop>();
        baseEvents = loader.GetLocalDataListByClass<BaseEvent>();
        Index(baseEvents, baseEventDic, e => e.id);
        basePropertys = loader.GetLocalDataListByClass<Property>();
        baseAdconfig = loader.GetLocalDataListByClass<Adconfig>();
        baseRewardEvent = loader.GetLocalDataListByClass<BaseRewardEvent>();
        baseBaseBubble = loader.GetLocalDataListByClass<BaseBubble>();
        baseBubbleLibrary = loader.GetLocalDataListByClass<BubbleLibrary>();
        buildInfoList = loader.GetLocalDataListByClass<BuildInfo>();
        questionList = loader.GetLocalDataListByClass<Question>();
        baseShop = loader.GetLocalDataListByClass<Shop>();
        multilingualList = loader.GetLocalDataListByClass<Multilingual>();
        baseMissionsBlockList = loader.GetLocalDataListByClass<MissionsBlock>();
        baseMissionsSortList = loader.GetLocalDataListByClass<MissionsSort>();
        baseDailyList = loader.GetLocalDataListByClass<Daily>();
        baseBuffList = loader.GetLocalDataListByClass<Buff>();
        Index(baseBuffList, buffDic, b => b.buffId);
        ListenerManager.Trigger(GEventType.ConfigInitOK);
    }

    /// <summary>Empties the table lists (not the maps); runs when the model root replaces this instance.</summary>
    public void Dispose()
    {
        baseBuilds = new();
        baseBuidsLvs = new();
        baseAchieves = new();
        baseConsume = new();
        baseBox = new();
        baseLimit = new();
        baseCarInfo = new();
        baseExpertGlobalAttribute = new();
        baseDrop = new();
        basePropertys = new();
        baseAdconfig = new();
        baseRewardEvent = new();
        baseBaseBubble = new();
        baseBubbleLibrary = new();
        baseMissionsSortList = new();
        baseMissionsBlockList = new();
        baseDailyList = new();
        baseBuffList = new();
    }

    public List<Architecture> GetAllBaseBuildings() => baseBuilds;

    public UpgradeItem? GetBuildingUpgradeItemById(int id)
    {
        if (buildUpgradeItemDic.TryGetValue(id, out var item))
        {
            return item;
        }

        Log.Info(Invariant($"can not find UpgradeItem by id = {id}"));
        return null;
    }

    public Limit? GetLimitById(int id) => baseLimit.Find(l => l.Id == id);

    /// <summary>The text of the language row in the current language; the empty text when the row or the language is unknown.</summary>
    public string? GetLanguageById(int id)
    {
        var row = MultilingualRow(id);
        if (row is null)
        {
            Log.Error(Invariant($"Multilingual can not find by id = {id}"));
            return string.Empty;
        }

        int language = (int)DataVO.LanguageType;
        switch (language)
        {
            case 2:
                return row.English;
            case 1:
                return row.TraditionalChinese;
            case 0:
                return row.SimplifiedChinese;
            default:
                Log.Error(Invariant($"Multilingual has not match Language type = {language}"));
                return string.Empty;
        }
    }

    // Every shown text asks for its row: a plain scan, no closure per call.
    private Multilingual? MultilingualRow(int id)
    {
        foreach (var row in multilingualList)
        {
            if (row.Id == id)
            {
                return row;
            }
        }

        return null;
    }

    public BaseBubble? GetBaseBubbleById(int id, bool showError)
    {
        var bubble = baseBaseBubble.Find(b => b.id == id);
        if (bubble is null && showError)
        {
            Log.Error(Invariant($"BaseBubble can not find by id = {id}"));
        }

        return bubble;
    }

    /// <summary>A text of the library group, drawn by weight.</summary>
    public BubbleLibrary? GetBubbleLibraryByLibraryId(int libraryId)
    {
        var group = baseBubbleLibrary.FindAll(b => b.library == libraryId);
        if (group.Count == 0)
        {
            Log.Error("BubbleLibrary can not find by libraryId = libraryId");
            return null;
        }

        return WeightedDraw.Pick(group, b => b.weight, GameEngine.RequireCurrent().Random.Range);
    }

    public List<BaseRole> GetAllBaseRoles() => baseRoles;

    public List<BaseRole> GetAllExpert() => baseRoles.FindAll(r => r.type == 3);

    public List<BaseRole> GetAllExpertByRank(int rank) => baseRoles.FindAll(r => r.type == 3 && r.rank == rank);

    /// <summary>The role with the id; none for an id the table does not have.</summary>
    public BaseRole? GetRoleById(int id) => baseRoleDic.GetValueOrDefault(id);

    public List<BaseRole> GetRolesByTyle(int type) => baseRoles.FindAll(r => r.type == type);

    public List<BaseRole> GetRolesByTypeAndRank(int type, int rank1, int rank2) =>
        baseRoles.FindAll(r => r.type == type && (r.rank == rank1 || r.rank == rank2));

    public Architecture? GetBaseBuildingById(int id) => baseBuildDic.GetValueOrDefault(id);

    /// <summary>The step of the level table that holds the level: its one level, or a range that includes it.</summary>
    public ArchitectureLevel? GetBaseBuildingLvByCondition(int lvId, int level)
    {
        var step = baseBuidsLvs.Find(l => l.lvId == lvId && LevelRange.Holds(l.lv, level));
        if (step is null)
        {
            Log.Info(Invariant($"can not find ArchitectureLevel by lvId = {lvId}, Lv = {level}"));
        }

        return step;
    }

    /// <summary>
    /// The first row of a level table that names exactly this one level (a range row does not count). Reports
    /// ask for the gate's and the car's rows many times a second, so the rows are indexed once, and again
    /// whenever the table is replaced or rows are added or removed.
    /// </summary>
    public ArchitectureLevel? GetSingleLevelRow(int lvId, int level)
    {
        if (!ReferenceEquals(singleLevelsOf, baseBuidsLvs) || singleLevelsCount != baseBuidsLvs.Count)
        {
            IndexSingleLevels();
        }

        return singleLevels.GetValueOrDefault((lvId, level));
    }

    /// <summary>The step after the one holding the level; none after a step that ends above level 3999.</summary>
    public ArchitectureLevel? GetNectBaseBuildingLvByCondition(int lvId, int level)
    {
        var step = GetBaseBuildingLvByCondition(lvId, level);
        if (step is null || !LevelRange.TryParse(step.lv, out _, out int last) || last > LastSteppedLevel)
        {
            return null;
        }

        return GetBaseBuildingLvByCondition(lvId, last + 1);
    }

    public List<ArchitectureLevel> GetLevelsByLvid(int lvId) => baseBuidsLvs.FindAll(l => l.lvId == lvId);

    private void IndexSingleLevels()
    {
        singleLevels.Clear();
        foreach (var row in baseBuidsLvs)
        {
            if (row is not null && int.TryParse(row.lv, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            {
                singleLevels.TryAdd((row.lvId, level), row);
            }
        }

        singleLevelsOf = baseBuidsLvs;
        singleLevelsCount = baseBuidsLvs.Count;
    }

    public List<BaseRewardEvent> GetAllBaseRewardEvent() => baseRewardEvent;

    public BaseRewardEvent? GetBaseRewardEventById(int id) => baseRewardEvent.Find(e => e.id == id);

    public List<BaseAchievement> GetAchievementsTask() => achieveTasks;

    public List<BaseAchievement> GetMainTask() => mainTasks;

    public List<BaseAchievement> GetAllTask() => Reloaded(ref baseAchieves);

    public BaseAchievement? GetBaseAchieveByPrimaryKey(int id) => baseAchieves.Find(a => a.primaryKeyId == id);

    public BaseAchievement? GetBaseAchieveByOnlyId(int onlyId) => baseAchieves.Find(a => a.onlyId == onlyId);

    public BaseAchievement? GetBaseAchieveByBuildingIdWithAchieveType(int buildingId, int achievementType) =>
        baseAchieves.Find(a => a.achievementType == achievementType && a.building == buildingId);

    public Consume? GetConsume(int consumeId, int subId)
    {
        if (baseConsumeDic.TryGetValue(ConsumeKey(consumeId, subId), out var consume))
        {
            return consume;
        }

        DebugController.DebugError(Invariant($"找不到id为{consumeId}subld为{subId}的消耗表数据，请检查配表"));
        return null;
    }

    public List<Limit> GetAllLimits() => baseLimit;

    public CarInfo? GetBaseCarInfoByLvid(int lvId) => baseCarInfo.Find(c => c.LvId == lvId);

    /// <summary>The wheel segment at the list position (segment id = position + 1).</summary>
    public Box? GetBaseBoxByLvid(int position)
    {
        if (baseBox.Count == 0 && DataVO.instance?.configDataManager is { } current)
        {
            baseBox = current.baseBox;
        }

        if (position >= 0 && position < baseBox.Count)
        {
            return baseBox[position];
        }

        DebugController.DebugError(Invariant($"未找到轮盘数据，id：{position}"));
        return null;
    }

    public List<ExpertGlobalAttribute> GetAllBaseExpertGlobalAttribute() => baseExpertGlobalAttribute;

    /// <summary>The first coach set that lists the coach.</summary>
    public ExpertGlobalAttribute? GetBaseExpertGlobalAttributeByExpertId(int expertId)
    {
        string id = Invariant($"{expertId}");
        return baseExpertGlobalAttribute.Find(set => set.expertList?.Split('|').Contains(id) == true);
    }

    public Drop? GetBaseDropById(int id) => baseDrop.Find(d => d.id == id);

    public List<Drop> GetListBaseDropByDropId(int dropId) => baseDrop.FindAll(d => d.dropId == dropId);

    public List<BaseEvent> GetAllBaseEvents() => baseEvents;

    public BaseEvent? GetBaseEventById(int id) => baseEventDic.GetValueOrDefault(id);

    public List<Property> GetAllPropertys() => basePropertys;

    public Adconfig? GetAdConigById(int id) => baseAdconfig.Find(a => a.id == id);

    public List<Shop> GetAllShop() => Reloaded(ref baseShop);

    public List<Shop> GetShopByType(int type) => Reloaded(ref baseShop).FindAll(s => s.Type == type);

    public Shop? GetShopById(int id) => Reloaded(ref baseShop).Find(s => s.id == id);

    public List<Daily> GetAllDaily() => Reloaded(ref baseDailyList);

    public Daily? GetDailyById(int day) => Reloaded(ref baseDailyList).Find(d => d.day == day);

    /// <summary>The buff with the id; none for an id the table does not have.</summary>
    public Buff? GetBuffById(int buffId) => buffDic.GetValueOrDefault(buffId);

    public List<MissionsSort> GetAllBlockSort() => Reloaded(ref baseMissionsSortList);

    public MissionsSort? GetBLockSortById(int chapterId) => Reloaded(ref baseMissionsSortList).Find(s => s.MissionId1 == chapterId);

    public List<MissionsBlock> GetBlockByType(int chapterId) => Reloaded(ref baseMissionsBlockList).FindAll(b => b.GroupId == chapterId);

    public MissionsBlock? GetBlockById(int levelId) => Reloaded(ref baseMissionsBlockList).Find(b => b.MissionId2 == levelId);

    private static string ConsumeKey(int consumeId, int subId) => Invariant($"{consumeId}-{subId}");

    private static void Index<TKey, TRow>(List<TRow> rows, Dictionary<TKey, TRow> map, Func<TRow, TKey> key)
        where TKey : notnull
    {
        foreach (var row in rows)
        {
            map[key(row)] = row;
        }
    }

    // An empty list is asked for again, so a table read later than start-up is still found.
    private static List<T> Reloaded<T>(ref List<T> rows)
        where T : ModelName, IDesignRow<T>, new()
    {
        if (rows.Count == 0 && DataManager.Instance is { } loader)
        {
            rows = loader.GetLocalDataListByClass<T>();
        }

        return rows;
    }

    private void SplitTasks()
    {
        foreach (var task in baseAchieves)
        {
            if (task.repeatType == 3)
            {
                achieveTasks.Add(task);
            }
            else if (task.repeatType == 1)
            {
                mainTasks.Add(task);
            }
        }
    }

    // A level text that names no level would only show up deep in play, as a step that is never found.
    private void ReportMalformedLevels()
    {
        foreach (var step in baseBuidsLvs)
        {
            if (!LevelRange.TryParse(step.lv, out int first, out int last))
            {
                Log.Error(Invariant($"ArchitectureLevel row {step.Id} of level table {step.lvId}: the level \"{step.lv}\" is neither a number nor a range \"a|b\"; it matches no level."));
            }
            else if (first > last)
            {
                Log.Error(Invariant($"ArchitectureLevel row {step.Id} of level table {step.lvId}: the range \"{step.lv}\" ends below its start; it matches no level."));
            }
        }
    }
}
