using System.Globalization;
using System.Text.Json;
using Engine;
using Library;
using Library.API.Event;
using lo;
using Marvek.Battle;

namespace Marvek.Model;

/// <summary>
/// The main-task chain (one task shown at a time, in table order) and the achievements (all shown until
/// collected). Progress of every shown task is measured again whenever one of their events is raised; a
/// task's first completion is announced once, remembered in "Task_Pushed". Main thread only.
/// <para>The hooks reach managers and services outside this one; the model root wires them. An unset hook
/// is logged where it is needed and that side effect does not happen.</para>
/// </summary>
public sealed class AchievementModelManager : IDisposable
{
    public const string CACHE_FINISHED_KEY = "Achieve_Finished";
    public const string CACHE_FINISHED_ACM_KEY = "Achieve_ACM_Finished";
    public const string CACHE_PUSHED_KEY = "Task_Pushed";
    public const string CACHE_TIPS_KEY = "Achieve_Tiped";
    public const string CACHE_BUILDING_FILEDNUM = "Building_Filed_Num";
    public const string CACHE_GATE_LEVEL = "Gate_Level";
    public const string CACHE_CHAIR_LEVEL = "Chair_Level";
    public const string CACHE_AIRCOND_LEVEL = "Air_Conditioner_Level";
    public const string CACHE_DRINKING_LEVEL = "Drinking_Level";
    public const string CACHE_POTTED_LEVEL = "Potted_Level";
    public const string CACHE_DESK_NUM = "Desk_Num";
    public const string CACHE_DESK_LEVEL = "Desk_Level";

    /// <summary>Subscription keys of achievements start here; main tasks use their position.</summary>
    public const int AchievementEventKeyBase = 9999;

    private const int MainRepeatType = 1;
    private const int AchievementRepeatType = 3;
    private const int EntranceGateId = 18;
    private const int DiamondPanelThresholdRow = 1;
    private const string DiamondPanel = "Diamond";
    private const string RewardReason = "任务获得";

    private enum Refresh
    {
        /// <summary>Recalculate with noRefresh true.</summary>
        Quiet,

        /// <summary>Recalculate with noRefresh false.</summary>
        Loud,

        /// <summary>As <see cref="Loud"/>, only while the relative-gold task has not passed its step.</summary>
        LoudWhileRefreshable,
    }

    private static readonly Dictionary<int, (string Event, Refresh Kind)> TypeEvents = new()
    {
        [1] = (GameEvent.ON_CREATED_BUILDING, Refresh.Quiet),
        [2] = (GameEvent.ON_BUILDING_MONEYLEVELUP, Refresh.Quiet),
        [3] = (GameEvent.ON_BUILDING_FILEDLEVELUP, Refresh.Quiet),
        [4] = (GameEvent.ON_BUILDING_EFFICIENCYLEVELUP, Refresh.Quiet),
        [5] = (Config.APP_EVENT_DATA_USER_AD_BUILDING_LV_CHANGED, Refresh.Quiet),
        [6] = (Config.APP_EVENT_CAR_LEVEL_UP, Refresh.Quiet),
        [7] = (GameEvent.ON_EXPERT_LOW_COUNTADD, Refresh.Quiet),
        [9] = (GameEvent.ON_EXPERT_HEIGHT_COUNTADD, Refresh.Quiet),
        [10] = (GameEvent.ON_GET_NEW_EXPERT, Refresh.Quiet),
        [12] = (GameEvent.ON_EXPERT_LV_UP, Refresh.Quiet),
        [20] = (GameEvent.ON_ADD_COIN, Refresh.Loud),
        [21] = (GameEvent.ON_ADD_GOODPOINTS, Refresh.Quiet),
        [22] = (GameEvent.ON_EXPERT_SETTLEIN, Refresh.Quiet),
        [23] = (GameEvent.ON_ADD_USER_FINISH_IMITATE_COUNT, Refresh.Quiet),
        [24] = (GameEvent.ON_ADD_USER_GOLD_COUNT, Refresh.LoudWhileRefreshable),
        [25] = (GameEvent.ON_EXPERT_ADD_STAR, Refresh.Quiet),
        [26] = (GameEvent.ON_ADD_DIMOND, Refresh.Quiet),
        [27] = (GameEvent.ON_CONS_DIMOND, Refresh.Quiet),
        [28] = (GameEvent.ON_GET_RESOLEVE, Refresh.Quiet),
        [30] = (GameEvent.ON_GET_STUDENT, Refresh.Loud),
        [31] = (GameEvent.ON_BUILDING_LEVELNUM, Refresh.Quiet),
    };

    public List<int> PushedIds { get; private set; } = new();

    public List<int> MainHasFinishedIds { get; private set; } = new();

    public List<BaseAchievement> MainVisibleAchievements { get; } = new();

    public List<BaseAchievement> MainInvisibleAchievements { get; } = new();

    public List<float> MainVisibleProgressBar { get; } = new();

    public List<double> MainVisibleCurrentNum { get; } = new();

    /// <summary>One bus subscription per shown task, by main position or <see cref="AchievementEventKeyBase"/> + achievement position.</summary>
    public Dictionary<int, IEventHandler> Events { get; } = new();

    public List<int> HasShowTipIds { get; private set; } = new();

    public List<int> ACMHasFinishedIds { get; private set; } = new();

    public List<BaseAchievement> ACMVisibleAchievements { get; } = new();

    public List<BaseAchievement> ACMInvisibleAchievements { get; } = new();

    public List<float> ACMVisibleProgressBar { get; } = new();

    public List<double> ACMVisibleCurrentNum { get; } = new();

    /// <summary>Whether "Add_User_Gold_Count" still recalculates; false once a relative-gold task passed its step.</summary>
    public bool canRefresh { get; private set; } = true;

    public int unlockFiledNum { get; private set; }

    /// <summary>The levels of a ground's stored model; none when the ground has no model.</summary>
    public Func<int, (int UnLockLv, int MoneyLv, int EfficiencyLv)?>? GetBuildingLevels { get; set; }

    /// <summary>The school's total income per minute.</summary>
    public Func<double>? TotalMinuteMoney { get; set; }

    /// <summary>Builds the payload of a reward flight worth the given amount (the currency bar's flight model).</summary>
    public Func<double, object>? CreateFlight { get; set; }

    /// <summary>Opens a panel by name over the current ones.</summary>
    public Action<string>? OpenPanel { get; set; }

    /// <summary>Tracks an analytics event with its properties.</summary>
    public Action<string, Dictionary<string, object?>>? TrackEvent { get; set; }

    /// <summary>Sends an event with a JSON text to the publisher.</summary>
    public Action<string, string>? ReportPublisher { get; set; }

    private static ConfigDataManager Tables => DataVO.instance?.configDataManager ?? throw new InvalidOperationException("The design tables are not loaded.");

    private static UserModelManager Users => DataVO.instance?.userModelManager ?? throw new InvalidOperationException("The player record is not loaded.");

    private static ExpertModelManager? Experts => DataVO.instance?.expertModelManager;

    public void Init()
    {
        CancelAllEvents();
        MainHasFinishedIds = TaskIdList.Read(CACHE_FINISHED_KEY) ?? new List<int>();
        MainVisibleAchievements.Clear();
        MainInvisibleAchievements.Clear();
        List<BaseAchievement> mains = Tables.GetMainTask();
        if (mains.Count > 0)
        {
            MainInvisibleAchievements.AddRange(mains);
            MainVisibleAchievements.Add(MainInvisibleAchievements[0]);
            MainInvisibleAchievements.RemoveAt(0);
            foreach (int id in MainHasFinishedIds)
            {
                ReplaceData(id, false);
            }
        }

        unlockFiledNum = 0;
        ACMHasFinishedIds = TaskIdList.Read(CACHE_FINISHED_ACM_KEY) ?? new List<int>();
        ACMVisibleAchievements.Clear();
        ACMVisibleAchievements.AddRange(Tables.GetAchievementsTask());
        CullingCompleted();
        HasShowTipIds = TaskIdList.Read(CACHE_TIPS_KEY) ?? new List<int>();
        PushedIds = TaskIdList.Read(CACHE_PUSHED_KEY) ?? new List<int>();
        RegisterAllEvent();
        ReCalculationProgressBar(true);
    }

    /// <summary>Cancels the subscriptions, so a replaced manager no longer measures, and forgets the finished main tasks.</summary>
    public void Dispose()
    {
        CancelAllEvents();
        MainHasFinishedIds.Clear();
    }

    public List<BaseAchievement> GetMainVisible() => MainVisibleAchievements;

    public List<float> GetMainVisibleProgressBar() => MainVisibleProgressBar;

    public List<double> GetMainVisibleCurrentNum() => MainVisibleCurrentNum;

    public List<BaseAchievement> GetACMVisible() => ACMVisibleAchievements;

    public List<float> GetACMVisibleProgressBar() => ACMVisibleProgressBar;

    public List<double> GetACMVisibleCurrentNum() => ACMVisibleCurrentNum;

    public List<int> GetFinishedMainTasks() => MainHasFinishedIds;

    public List<int> GetFinishedACMTasks() => ACMHasFinishedIds;

    public bool MainHasFinishTask() => MainVisibleProgressBar.Any(p => p >= 1);

    public bool ACMHasFinishTask() => ACMVisibleProgressBar.Any(p => p >= 1);

    public bool HasFinishTask() => MainHasFinishTask() || ACMHasFinishTask();

    public bool JudgeHasFinishedAchieveById(int id) => MainHasFinishedIds.Contains(id) || ACMHasFinishedIds.Contains(id);

    /// <summary>Measures every shown task again and raises "task_progress_refresh" with the flag.</summary>
    public void ReCalculationProgressBar(bool noRefresh)
    {
        MainVisibleProgressBar.Clear();
        MainVisibleCurrentNum.Clear();
        ACMVisibleProgressBar.Clear();
        ACMVisibleCurrentNum.Clear();

        // A completion notice can make a listener collect, which changes the shown lists.
        foreach (BaseAchievement task in MainVisibleAchievements.Concat(ACMVisibleAchievements).ToArray())
        {
            (double value, float progress) = CalculationProgressBar(task);
            if (task.repeatType == MainRepeatType)
            {
                MainVisibleCurrentNum.Add(value);
                MainVisibleProgressBar.Add(progress);
            }
            else if (task.repeatType == AchievementRepeatType)
            {
                ACMVisibleCurrentNum.Add(value);
                ACMVisibleProgressBar.Add(progress);
            }
        }

        App.Instance?.Trigger(GameEvent.TASK_PROGRESS_REFRESH, (object)noRefresh);
    }

    /// <summary>Collects the shown main task id: stores it, pays its reward and brings the next task.</summary>
    public void UpdateFinishedMainTaskById(int id)
    {
        if (MainVisibleAchievements.Count == 0)
        {
            ReplaceData(id, true);
            return;
        }

        // A second tap on a task already collected would otherwise skip the task now shown.
        if (!MainVisibleAchievements.Exists(t => t.primaryKeyId == id))
        {
            Log.Error(Inv($"UpdateFinishedMainTaskById({id}): the task is not the one shown; nothing is collected."));
            return;
        }

        MainHasFinishedIds = TaskIdList.Append(CACHE_FINISHED_KEY, id);
        GetAchievementRewardById(id);
        ReplaceData(id, true);
        ReCalculationProgressBar(true);
    }

    /// <summary>Collects the shown achievement id: stores it, pays its reward and takes it off the list.</summary>
    public void UpdateFinishedACMTaskById(int id)
    {
        if (!ACMVisibleAchievements.Exists(t => t.primaryKeyId == id))
        {
            Log.Error(Inv($"UpdateFinishedACMTaskById({id}): the achievement is not shown; nothing is collected."));
            return;
        }

        ACMHasFinishedIds = TaskIdList.Append(CACHE_FINISHED_ACM_KEY, id);
        GetAchievementRewardById(id);
        CullingCompleted();
        ReCalculationProgressBar(true);
    }

    /// <summary>Pays the reward of task id by its reward type: a flight to the currency bar, or the diamond panel for a large diamond reward.</summary>
    public void GetAchievementRewardById(int id)
    {
        if (Tables.GetBaseAchieveByPrimaryKey(id) is not { } task)
        {
            Log.Error(Inv($"GetAchievementRewardById({id}): there is no task row with that id; nothing is paid."));
            return;
        }

        switch (task.rewardType)
        {
            case 1:
                PayDiamonds(task.rewardNumber);
                break;
            case 2:
                PayGold(task.rewardNumber, task.rewardNumber);
                break;
            case 3:
                Fly(GameEvent.ON_FLY_VENDER_GOODPOINTS, task.rewardNumber);
                int points = Users.GetGoodPoints();
                Track("resource_change", Change(3, "好评度", task.rewardNumber, points - task.rewardNumber, points, null));
                break;
            case 4:
                PayGold(MinuteMoney() * task.rewardNumber / 100, null);
                break;
        }
    }

    /// <summary>Upgrade items unlocked on a ground with that task type, counted by the ground panel.</summary>
    public int GetFiledUnlockNum(int buildingId, int type) => Prefs.GetInt(FiledNumKey(buildingId, type), 0);

    public void SetFiledNnlockNum(int buildingId, int type, int num) => Prefs.SetInt(FiledNumKey(buildingId, type), Math.Max(num, 0));

    /// <summary>Takes the task's target off its ground counter, so the next task of the chain counts afresh.</summary>
    public void ClearnTaskNum(BaseAchievement task)
    {
        long left = (long)GetFiledUnlockNum(task.building, task.achievementType) - task.project_number;
        SetFiledNnlockNum(task.building, task.achievementType, (int)Math.Clamp(left, 0, int.MaxValue));
    }

    public List<int> GetLastTaskNum(int buildingId, int type) =>
        Tables.GetMainTask().Where(t => t.building == buildingId && t.achievementType == type && t.number == 1).Select(t => t.project_number).ToList();

    public void UpdateTipsMainTaskById(int id) => HasShowTipIds = TaskIdList.Append(CACHE_TIPS_KEY, id);

    /// <summary>Reports a task to the publisher as a guide step.</summary>
    public void ReportMontitor(int id)
    {
        if (Tables.GetBaseAchieveByPrimaryKey(id) is not { } task)
        {
            return;
        }

        string json = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["guideid"] = id + 100000,
            ["guidedesc"] = Tables.GetLanguageById(task.introductionId),
        });
        if (ReportPublisher is { } report)
        {
            report("quillo_game_guide", json);
        }
        else
        {
            Unwired(nameof(ReportPublisher));
        }
    }

    public void SetGateLevel(int level) => Prefs.SetInt(CACHE_GATE_LEVEL, level);

    public int GetGateLevel() => Prefs.GetInt(CACHE_GATE_LEVEL, 0);

    public void SetChairLevel(int level) => Prefs.SetInt(CACHE_CHAIR_LEVEL, level);

    public int GetChairLevel() => Prefs.GetInt(CACHE_CHAIR_LEVEL, 0);

    public bool HasKey(string key) => Prefs.HasKey(key);

    public string GetChacheString(string key) => Prefs.GetString(key, string.Empty);

    public void SetChacheString(string key, string value) => Prefs.SetString(key, value);

    public void SetIntKey(string key, int value) => Prefs.SetInt(key, value);

    public int GetNumIntKey(string key) => Prefs.GetInt(key, 0);

    private static string FiledNumKey(int buildingId, int type) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", CACHE_BUILDING_FILEDNUM, buildingId, type);

    private static string Inv(FormattableString text) => FormattableString.Invariant(text);

    private static void Unwired(string hook) => Log.Error($"AchievementModelManager.{hook} is not wired; that part of the task is skipped.");

    // Advances the chain past task id: the next queued task takes its place, or it leaves when the queue is empty.
    private void ReplaceData(int id, bool withEvent)
    {
        canRefresh = true;
        int p = Math.Max(MainVisibleAchievements.FindLastIndex(t => t.primaryKeyId == id), 0);
        if (MainVisibleAchievements.Count == 0)
        {
            Log.Error(Inv($"ReplaceData index error index = {p}, MainVisibleAchievements.Count = {MainVisibleAchievements.Count}, id = {id}"));
            return;
        }

        if (MainInvisibleAchievements.Count == 0)
        {
            MainVisibleAchievements.RemoveAt(p);
            if (withEvent)
            {
                CancelEvent(p);
            }

            return;
        }

        MainVisibleAchievements[p] = MainInvisibleAchievements[0];
        MainInvisibleAchievements.RemoveAt(0);
        if (withEvent)
        {
            RegisterEvent(p, MainVisibleAchievements[p]);
        }
    }

    private void CullingCompleted()
    {
        for (int i = ACMVisibleAchievements.Count - 1; i >= 0; i--)
        {
            if (ACMHasFinishedIds.Contains(ACMVisibleAchievements[i].primaryKeyId))
            {
                ACMVisibleAchievements.RemoveAt(i);
            }
        }
    }

    private void RegisterAllEvent()
    {
        for (int i = 0; i < MainVisibleAchievements.Count; i++)
        {
            RegisterEvent(i, MainVisibleAchievements[i]);
        }

        for (int i = 0; i < ACMVisibleAchievements.Count; i++)
        {
            RegisterEvent(AchievementEventKeyBase + i, ACMVisibleAchievements[i]);
        }
    }

    // Every handler measures all shown tasks, whichever task subscribed it.
    private void RegisterEvent(int key, BaseAchievement task)
    {
        CancelEvent(key);
        if (!TypeEvents.TryGetValue(task.achievementType, out var subscription) || App.Instance is not { } app)
        {
            return;
        }

        Events[key] = app.On(subscription.Event, subscription.Kind switch
        {
            Refresh.Quiet => (_, _) => ReCalculationProgressBar(true),
            Refresh.Loud => (_, _) => ReCalculationProgressBar(false),
            _ => (_, _) =>
            {
                if (canRefresh)
                {
                    ReCalculationProgressBar(false);
                }
            },
        });
    }

    private void CancelEvent(int key)
    {
        if (Events.Remove(key, out var handler))
        {
            handler.Cancel();
        }
    }

    private void CancelAllEvents()
    {
        foreach (var handler in Events.Values)
        {
            handler.Cancel();
        }

        Events.Clear();
    }

    private (double Value, float Progress) CalculationProgressBar(BaseAchievement task)
    {
        double value = CurrentValue(task);
        if (task.project_number <= 0)
        {
            Log.Error(Inv($"Task {task.primaryKeyId} has the target {task.project_number}; a target must be above 0, so it shows no progress."));
            return (value, 0f);
        }

        float progress = Math.Clamp((float)(value / task.project_number), 0f, 1f);
        if (float.IsNaN(progress))
        {
            progress = 0f;
        }

        if (progress >= 1f)
        {
            pushFinishTips(task);
        }

        return (value, progress);
    }

    private double CurrentValue(BaseAchievement task) => task.achievementType switch
    {
        1 => Levels(task.building)?.UnLockLv > 0 ? 1 : 0,
        2 => task.building == EntranceGateId ? Users.GetDoorLv() : Levels(task.building)?.MoneyLv ?? 0,
        3 => Relative(task, GetFiledUnlockNum(task.building, 3)),
        4 => Levels(task.building)?.EfficiencyLv ?? 0,
        5 => Relative(task, Users.GetAdBuildingLv()),
        6 => Users.GetCarLevel(),
        7 => Relative(task, Users.GetExpertLowCount()),
        9 => Relative(task, Users.GetExpertHeightCount()),
        10 => Relative(task, Experts?.HasCount() ?? 0),
        11 => Relative(task, Experts?.HasAttributeCount() ?? 0),
        12 => Experts?.GetLvNum(task.number) ?? 0,
        19 => Relative(task, Users.GetAdShowCount()),
        20 => Relative(task, (int)Math.Clamp(Math.Truncate(Users.GetUserModel().coin), int.MinValue, int.MaxValue)),
        21 => Relative(task, Users.GetGoodPoints()),
        22 => Experts?.QueryExpertOnBuilding(task.building) is null ? 0 : 1,
        23 => Relative(task, Users.GetFinishImitateCount()),
        24 => RelativeGold(task),
        25 => Relative(task, Users.GetStarUpCount()),
        26 => Relative(task, Users.GetDiamond()),
        27 => Relative(task, Users.GetCounsumeDiamond()),
        28 => Relative(task, Users.GetResoleEvent()),
        29 => 0,
        30 => Relative(task, Users.GetStudentNum()),
        _ => Relative(task, ItemsOfType(task, task.achievementType)),
    };

    private (int UnLockLv, int MoneyLv, int EfficiencyLv)? Levels(int buildingId) =>
        GetBuildingLevels is { } levels ? levels(buildingId) : NoLevels();

    private static (int UnLockLv, int MoneyLv, int EfficiencyLv)? NoLevels()
    {
        Unwired(nameof(GetBuildingLevels));
        return null;
    }

    private double MinuteMoney()
    {
        if (TotalMinuteMoney is not { } total)
        {
            Unwired(nameof(TotalMinuteMoney));
            return 0;
        }

        double money = total();
        return double.IsFinite(money) ? money : 0;
    }

    // Absolute tasks show the value; relative ones the growth since the task was first seen.
    private double Relative(BaseAchievement task, double value)
    {
        switch (task.progressType)
        {
            case 0:
                return value;
            case 1:
                double start = Users.GetRelativeProgressByOnlyId(task.onlyId);
                if (start == Config.RELATIVE_NULL)
                {
                    start = value;
                    Users.SetRelativeProgressByOnlyId(task.onlyId, start);
                }

                return value - Math.Truncate(start);
            default:
                return 0;
        }
    }

    private double RelativeGold(BaseAchievement task)
    {
        if (task.number <= 0)
        {
            Log.Error(Inv($"Task {task.primaryKeyId} measures income steps of {task.number} minutes; the step must be above 0."));
            return 0;
        }

        UserModelManager users = Users;
        double start = users.GetRelativeProgressByOnlyId(task.onlyId);

        // The income unit is taken the first time the school earns anything; until then the task waits at 0.
        if (start == Config.RELATIVE_NULL || users.GetCurrTaskMintureMoney() <= 0)
        {
            double minuteMoney = users.GetGoldByMinueteProfitMultiply(100);
            if (minuteMoney <= 0)
            {
                return 0;
            }

            start = users.GetTotalAddGold();
            users.SetRelativeProgressByOnlyId(task.onlyId, start);
            users.SetCurrTaskMintureMoney(minuteMoney);
        }

        double total = users.GetTotalAddGold();
        double unit = users.GetCurrTaskMintureMoney() * task.number;
        if (unit <= 0)
        {
            return 0;
        }

        double value = task.progressType switch
        {
            0 => total / unit * task.number,
            1 => (total - start) / unit * task.number,
            _ => 0,
        };
        if (value > task.number)
        {
            canRefresh = false;
        }

        return double.IsFinite(value) ? value : 0;
    }

    // Owned upgrade items of the task's ground that answer this type and have reached the task's level.
    private int ItemsOfType(BaseAchievement task, int type)
    {
        if (Tables.GetBaseBuildingById(task.building) is not { } building)
        {
            return 0;
        }

        int count = 0;
        foreach (string part in (building.upgrade ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id == 0)
            {
                continue;
            }

            BuildingUpgradeItemMsg? owned = Users.GetBuildingUpgradeItemMsg(id);
            if (owned is not null && owned.Lv >= task.number && Tables.GetBuildingUpgradeItemById(id)?.achievementTypeID == type)
            {
                count++;
            }
        }

        return count;
    }

    // The id is stored before the notice, so a listener that recalculates cannot announce it twice. A finished
    // task waiting to be collected comes here on every recalculation, so the list read at the start is the one
    // asked, not the store.
    private void pushFinishTips(BaseAchievement task)
    {
        int id = task.primaryKeyId;
        if (PushedIds.Contains(id))
        {
            return;
        }

        PushedIds.Add(id);
        TaskIdList.Write(CACHE_PUSHED_KEY, PushedIds);
        App.Instance?.Trigger(GameEvent.TIPS_NEW_FINISH_TASK);
        Track("task_completed", new Dictionary<string, object?>
        {
            ["task_type"] = task.repeatType,
            ["task_id"] = task.primaryKeyId,
            ["task_name"] = task.introduction,
            ["get_type"] = task.rewardType,
            ["get_money"] = task.rewardNumber,
            ["money_notation"] = Util.ScientificCounting(task.rewardNumber),
        });
    }

    // A reward at or above the configured amount is shown on the diamond panel, which credits and reports it.
    private void PayDiamonds(int amount)
    {
        if (amount >= DiamondPanelThreshold())
        {
            if (OpenPanel is { } open)
            {
                open(DiamondPanel);
            }
            else
            {
                Unwired(nameof(OpenPanel));
            }

            Fly(GameEvent.DIAMOND_VIEW_INIT, amount);
            return;
        }

        Fly(GameEvent.ON_FLY_VENDER_DIAMOND, amount);
        int diamonds = Users.GetDiamond();
        Track("resource_change", Change(2, "钻石", amount, diamonds - amount, diamonds, null));
    }

    private static int DiamondPanelThreshold()
    {
        string? text = Tables.GetAdConigById(DiamondPanelThresholdRow)?.value;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int threshold))
        {
            return threshold;
        }

        Log.Error($"Adconfig row 1 (\"{text}\") is not a whole number; diamond rewards fly to the bar.");
        return int.MaxValue;
    }

    // The balance is read before the currency bar credits the flight.
    // Gold amounts are reported whole; a fixed reward keeps its integer amount, an income share its exact one.
    private void PayGold(double amount, int? fixedAmount)
    {
        Fly(GameEvent.ON_FLY_VENDER_GOLD, amount);
        double gold = Users.GetUserModel().coin;
        double before = Math.Floor(gold - amount);
        double after = Math.Floor(gold);
        var change = Change(1, "金币", fixedAmount is { } whole ? whole : amount, before, after, Util.ScientificCounting(amount));
        change["money_notation_b"] = Util.ScientificCounting(before);
        change["money_notation_f"] = Util.ScientificCounting(after);
        Track("resource_change", change);
    }

    private static Dictionary<string, object?> Change(int id, string name, object changeNum, double before, double after, string? notation) => new()
    {
        ["resource_id"] = id,
        ["resource_name"] = name,
        ["change_type"] = "获取",
        ["change_num"] = changeNum,
        ["change_before"] = before,
        ["change_after"] = after,
        ["money_notation"] = notation ?? string.Empty,
        ["money_notation_b"] = string.Empty,
        ["money_notation_f"] = string.Empty,
        ["change_reason"] = RewardReason,
    };

    private void Fly(string eventName, double reward)
    {
        if (CreateFlight is not { } create)
        {
            Unwired(nameof(CreateFlight));
            return;
        }

        App.Instance?.Trigger(eventName, create(reward));
    }

    private void Track(string eventName, Dictionary<string, object?> properties)
    {
        if (TrackEvent is { } track)
        {
            track(eventName, properties);
        }
        else
        {
            Unwired(nameof(TrackEvent));
        }
    }
}
