using System.Globalization;
using Engine;
using Library;
using lo;
using Marvek.Battle;

namespace Marvek.Model;

/// <summary>
/// The daily tasks: the day's task set, drawn once a day and kept in the store, 27 counters of what the
/// player did today, the tasks whose reward was taken and the activity chests opened. Everything is written
/// through and cleared at the change of day. Nothing is counted while the daily tasks are locked. Main thread only.
/// <para>The analytics hook is wired by the model root.</para>
/// </summary>
public sealed class DailyTaskModelManager : IDisposable
{
    public const string CACHE_BUILDING_BENNUM_KEY = "Task_Building_Benn";
    public const string CACHE_BUILDING_EFFCNUM_KEY = "Task_Building_Effc";
    public const string CACHE_BUILDING_FIELDNUM_KEY = "Task_Building_Field";
    public const string CACHE_INVIT_NORMAL_KEY = "Task_Invit_Normal";
    public const string CACHE_INVIT_HIGH_KEY = "Task_Invit_High";
    public const string CACHE_EXPERT_UPDATE_KEY = "Task_Expert_Update";
    public const string CACHE_VIDEO_COUNT_KEY = "Task_Video_Count";
    public const string CACHE_DRIVING_COUNT_KEY = "Task_Driving_Count";
    public const string CACHE_DIMOND_ADD_KEY = "Task_Dimond_Add";
    public const string CACHE_DIMOND_CONSUME_KEY = "Task_Dimond_Consume";
    public const string CACHE_RESOLVE_EVENT_KEY = "Task_Resoleve_Event";
    public const string CACHE_ONLINE_TIME_KEY = "Task_Online_Time";
    public const string CACHE_STUDENT_NUM_KEY = "Task_Student_Num";
    public const string CACHE_ACCUMULATED_EARNINGS = "Accumulated_Earnings";
    public const string CACHE_ACCUMULATED_GOODPOINTS = "Accumulated_GoodPoints";
    public const string CACHE_RELATIVE_MINTUREMONEY = "Relative_MintureMoney";
    public const string CACHE_EXPERT_ADDSTAR = "Expert_AddStar";
    public const string CACHE_FILED_NUMANDLEVEL = "Filed_NumAndLevel";
    public const string CACHE_CAR_NUMANDLEVEL = "Car_Level";
    public const string CACHE_BUILDING_UPGRADE = "Building_Upgrade";
    public const string CACHE_DECORATION_UPONE = "Decoration_One";
    public const string CACHE_DECORATION_UPTWO = "Decoration_Two";
    public const string CACHE_DECORATION_UPTHREE = "Decoration_Three";
    public const string CACHE_DECORATION_UPFOUR = "Decoration_Four";
    public const string CACHE_DECORATION_UPFIVE = "Decoration_Five";
    public const string CACHE_DECORATION_UPSIX = "Decoration_Six";
    public const string CACHE_DECORATION_UPSEVEN = "Decoration_Seven";
    public const string CACHE_TASK_GOT_ID = "Task_Got_Id";
    public const string CACHE_OTHER_TASK_INDEX = "Other_Task_Index";

    /// <summary>The <c>Daily</c> row whose tasks are today's set.</summary>
    public const string CACHE_TASK_SET_DAY = "Daily_Task_Set_Day";

    /// <summary>When today's set was drawn (date text); a set drawn on another date is stale.</summary>
    public const string CACHE_TASK_SET_TIME = "Daily_Task_Set_Time";

    private const int LastFixedDay = 7;
    private const int FirstRepeatedDay = 4;

    // Each counter by the task type it serves, with its stored key.
    private static readonly (int Type, string Key)[] Counters =
    [
        (2, CACHE_BUILDING_BENNUM_KEY), (4, CACHE_BUILDING_EFFCNUM_KEY), (3, CACHE_BUILDING_FIELDNUM_KEY),
        (7, CACHE_INVIT_NORMAL_KEY), (9, CACHE_INVIT_HIGH_KEY), (12, CACHE_EXPERT_UPDATE_KEY),
        (19, CACHE_VIDEO_COUNT_KEY), (23, CACHE_DRIVING_COUNT_KEY), (26, CACHE_DIMOND_ADD_KEY),
        (27, CACHE_DIMOND_CONSUME_KEY), (28, CACHE_RESOLVE_EVENT_KEY), (29, CACHE_ONLINE_TIME_KEY),
        (30, CACHE_STUDENT_NUM_KEY), (20, CACHE_ACCUMULATED_EARNINGS), (21, CACHE_ACCUMULATED_GOODPOINTS),
        (24, CACHE_RELATIVE_MINTUREMONEY), (25, CACHE_EXPERT_ADDSTAR), (31, CACHE_FILED_NUMANDLEVEL),
        (32, CACHE_CAR_NUMANDLEVEL), (33, CACHE_BUILDING_UPGRADE), (34, CACHE_DECORATION_UPONE),
        (35, CACHE_DECORATION_UPTWO), (36, CACHE_DECORATION_UPTHREE), (37, CACHE_DECORATION_UPFOUR),
        (38, CACHE_DECORATION_UPFIVE), (39, CACHE_DECORATION_UPSIX), (40, CACHE_DECORATION_UPSEVEN),
    ];

    private readonly Dictionary<int, int> counts = Counters.ToDictionary(c => c.Type, _ => 0);
    private readonly List<BaseAchievement> todayTasks = new();
    private readonly List<int> todayIds = new();
    private string[] todayParts = [];
    private DateTime? setDate;

    /// <summary>The engine's integer range, from its first argument up to, not including, its second.</summary>
    public Func<int, int, int> RandomRange { get; set; } = (min, max) => GameEngine.RequireCurrent().Random.Range(min, max);

    /// <summary>Tracks an analytics event with its properties.</summary>
    public Action<string, Dictionary<string, object?>>? TrackEvent { get; set; }

    /// <summary>The onlyId of every daily task whose reward was taken today.</summary>
    public List<int> unlockIds { get; private set; } = new();

    /// <summary>The indexes of the activity chests opened today.</summary>
    public List<int> unlockOtherIndex { get; private set; } = new();

    /// <summary>The parts of today's <c>Daily.achievementId</c>.</summary>
    public string[] rewardList
    {
        get
        {
            EnsureTodaySet();
            return todayParts;
        }
    }

    /// <summary>Today's tasks, in the order of <see cref="rewardList"/>.</summary>
    public List<BaseAchievement> achievesList
    {
        get
        {
            EnsureTodaySet();
            return todayTasks;
        }
    }

    /// <summary>The onlyId of each of today's tasks.</summary>
    public List<int> achievesIdList
    {
        get
        {
            EnsureTodaySet();
            return todayIds;
        }
    }

    private static UserModelManager? Users => DataVO.instance?.userModelManager;

    private static bool Unlocked => Users?.GetDailyState() == 1;

    public void Init()
    {
        foreach (var (type, key) in Counters)
        {
            counts[type] = ReadCount(key);
        }

        unlockIds = TaskIdList.Read(CACHE_TASK_GOT_ID) ?? unlockIds;
        unlockOtherIndex = TaskIdList.Read(CACHE_OTHER_TASK_INDEX) ?? unlockOtherIndex;
    }

    /// <summary>Made once per process; there is nothing to release.</summary>
    public void Dispose()
    {
    }

    /// <summary>Makes sure today's set is the one drawn today, drawing and storing it on the day's first call.</summary>
    public void InitTaskData() => EnsureTodaySet();

    public void AddBuildingBenNum(int v) => Add(2, v);

    public void AddBuildingEffNum(int v) => Add(4, v);

    public void AddBuildingFieldNum(int v) => Add(3, v);

    public void AddNormalExpertNum(int v) => Add(7, v);

    public void AddHighExpertNum(int v) => Add(9, v);

    public void AddExpertUpgradeNum(int v) => Add(12, v);

    public void AddShowVideoNum(int v) => Add(19, v);

    public void AddDrivingNum(int v) => Add(23, v);

    public void AddDimondAddNum(int v) => Add(26, v);

    public void AddDimondConNum(int v) => Add(27, v);

    /// <summary>The record's total grows whether or not the daily tasks are unlocked.</summary>
    public void AddResolveEventNum(int v)
    {
        RecordTotals()?.SetResolveEvent(v);

        Add(28, v);
    }

    /// <summary>Counts whole seconds; a negative or non-finite time counts nothing.</summary>
    public void AddOnLineTime(double seconds)
    {
        if (!(seconds >= 0))
        {
            Log.Error($"AddOnLineTime({seconds.ToString(CultureInfo.InvariantCulture)}): online time only grows; nothing is counted.");
            return;
        }

        Add(29, (int)Math.Min(Math.Truncate(seconds), int.MaxValue));
    }

    /// <summary>The record's total grows whether or not the daily tasks are unlocked.</summary>
    public void AddStudentNum(int v)
    {
        RecordTotals()?.SetStudentNum(v);

        Add(30, v);
    }

    /// <summary>Every gold change, spending included; the relative-income counter follows it.</summary>
    public void AddAccumulatedEarning(int v)
    {
        Add(20, v);
        AddRelativeMintureMoney(v);
    }

    public void AddAccumulatedGoodPoints(int v) => Add(21, v);

    public void AddRelativeMintureMoney(int v) => Add(24, v);

    public void AddExpertStar(int v) => Add(25, v);

    public void AddFiledNumAdnLevel() => Add(31, 1);

    public void AddCarNumAndLevel() => Add(32, 1);

    public void AddBuildingUpgrade() => Add(33, 1);

    public void AddDecorationUpOne() => Add(34, 1);

    public void AddDecorationUpTwo() => Add(35, 1);

    public void AddDecorationUpThree() => Add(36, 1);

    public void AddDecorationUpFour() => Add(37, 1);

    public void AddDecorationUpFive() => Add(38, 1);

    public void AddDecorationUpSix() => Add(39, 1);

    public void AddDecorationUpSeven() => Add(40, 1);

    /// <summary>Counts one unlocked upgrade item of a task type from 31 to 40; other types count nothing.</summary>
    public void AddBuildingMsgByType(int type)
    {
        if (type is >= 31 and <= 40)
        {
            Add(type, 1);
        }
    }

    public int GetBuildingBenNum() => counts[2];

    public int GetBuildingEffNum() => counts[4];

    public int GetBuildingFieldNum() => counts[3];

    public int GetNormalExpertNum() => counts[7];

    public int GetHighExpertNum() => counts[9];

    public int GetExpertUpgradeNum() => counts[12];

    public int GetDimondAddNum() => counts[26];

    public int GetDimondConNum() => counts[27];

    public int GetResolveEventNum() => counts[28];

    public int GetShowVideoNum() => counts[19];

    public int GetDrivingNum() => counts[23];

    public int GetOnLineTime() => counts[29];

    public int GetStudentNum() => counts[30];

    public int GetAccumulatedEarnings() => counts[20];

    public int GetAccumulatedGoodPionts() => counts[21];

    public int GetRelativeMintureMoney() => counts[24];

    public int GetExpertAddStar() => counts[25];

    public int GetFiledNumAndLevel() => counts[31];

    public int GetCarNumAndLevel() => counts[32];

    public int GetBuildingUpgrade() => counts[33];

    public int GetDecorationUpOne() => counts[34];

    public int GetDecorationUpTwo() => counts[35];

    public int GetDecorationUpThree() => counts[36];

    public int GetDecorationUpFour() => counts[37];

    public int GetDecorationUpFive() => counts[38];

    public int GetDecorationUpSix() => counts[39];

    public int GetDecorationUpSeven() => counts[40];

    /// <summary>Records that the reward of today's task onlyId was taken.</summary>
    public void AddUnlockId(int onlyId) => unlockIds = TaskIdList.Append(CACHE_TASK_GOT_ID, onlyId);

    /// <summary>Records that the activity chest index was opened today.</summary>
    public void AddOtherUnlockId(int index) => unlockOtherIndex = TaskIdList.Append(CACHE_OTHER_TASK_INDEX, index);

    public List<int> GetUnlockId() => unlockIds;

    public List<int> GetOtherUnlockId() => unlockOtherIndex;

    /// <summary>Announces the first of today's tasks of the type that is complete and whose reward is not taken.</summary>
    public void JudgeIsComplete(int type) => Announce(type, _ => true);

    /// <summary>Whether the counter of the type has reached the target of today's task onlyId.</summary>
    public bool isComplete(int onlyId, int type) => Count(type) >= Target(onlyId);

    /// <summary>The change of day: every counter and both lists back to empty; the next reader draws the new day's set.</summary>
    public void Reset()
    {
        foreach (var (type, key) in Counters)
        {
            counts[type] = 0;
            Prefs.SetInt(key, 0);
        }

        unlockIds = new List<int>();
        unlockOtherIndex = new List<int>();
        TaskIdList.Write(CACHE_TASK_GOT_ID, unlockIds);
        TaskIdList.Write(CACHE_OTHER_TASK_INDEX, unlockOtherIndex);
        Prefs.DeleteKey(CACHE_TASK_SET_DAY);
        Prefs.DeleteKey(CACHE_TASK_SET_TIME);
        setDate = null;
    }

    public void SetChacheInt(string key, int value) => Prefs.SetInt(key, value);

    public void SetChacheString(string key, string value) => Prefs.SetString(key, value);

    public string GetChacheString(string key) => Prefs.GetString(key, string.Empty);

    public int GetChacheInt(string key) => Prefs.GetInt(key, 0);

    public bool HasKey(string key) => Prefs.HasKey(key);

    private static UserModelManager? RecordTotals()
    {
        if (Users is null)
        {
            Log.Error("The player record is not loaded, so its total cannot grow.");
        }

        return Users;
    }

    private static int ReadCount(string key)
    {
        int value = Prefs.GetInt(key, 0);
        if (value >= 0)
        {
            return value;
        }

        Log.Error(FormattableString.Invariant($"The stored daily counter \"{key}\" = {value} is negative; 0 is used."));
        return 0;
    }

    private int Count(int type) => counts.GetValueOrDefault(type);

    private int Target(int onlyId) => achievesList.Find(t => t.onlyId == onlyId)?.number ?? 0;

    // Counters stay between 0 and the 32-bit limit whatever is added.
    private void Add(int type, int v)
    {
        if (!Unlocked)
        {
            return;
        }

        int before = counts[type];
        int after = (int)Math.Clamp((long)before + v, 0, int.MaxValue);
        counts[type] = after;
        Prefs.SetInt(Counters.First(c => c.Type == type).Key, after);
        Announce(type, target => before < target && target <= after);
    }

    // At most one notice per addition: the first task of the type, in the day's order, that qualifies.
    private void Announce(int type, Func<int, bool> justReached)
    {
        foreach (BaseAchievement task in achievesList.Where(t => t.achievementType == type))
        {
            if (isComplete(task.onlyId, type) && justReached(task.number) && !unlockIds.Contains(task.onlyId))
            {
                App.Instance?.Trigger(GameEvent.TIPS_NEW_FINISH_TASK);
                Track(task);
                return;
            }
        }
    }

    private void Track(BaseAchievement task)
    {
        var properties = new Dictionary<string, object?>
        {
            ["task_id"] = task.primaryKeyId,
            ["task_name"] = task.introduction,
            ["get_type"] = task.rewardType,
            ["get_money"] = task.rewardNumber,
        };
        if (TrackEvent is { } track)
        {
            track("daily_completed", properties);
        }
        else
        {
            Log.Error("DailyTaskModelManager.TrackEvent is not wired; \"daily_completed\" is not reported.");
        }
    }

    private void EnsureTodaySet()
    {
        DateTime today = ModelClock.Now.Date;
        if (setDate == today)
        {
            return;
        }

        int day = StoredDayOf(today) ?? DrawDay(today);
        BuildSet(day);
        setDate = today;
    }

    private static int? StoredDayOf(DateTime today)
    {
        if (!Prefs.HasKey(CACHE_TASK_SET_DAY) || !Prefs.HasKey(CACHE_TASK_SET_TIME))
        {
            return null;
        }

        string time = Prefs.GetString(CACHE_TASK_SET_TIME);
        if (!UserModelManager.TryParseDate(time, out DateTime drawn))
        {
            Log.Error($"The stored draw time of the daily tasks \"{time}\" does not parse; today's set is drawn again.");
            return null;
        }

        return drawn.Date == today ? Prefs.GetInt(CACHE_TASK_SET_DAY, 0) : null;
    }

    // The first week has its own sets; later days repeat one of the days 4 to 7 at random.
    private int DrawDay(DateTime today)
    {
        int day = Users?.GetDayCount() ?? 1;
        if (day > LastFixedDay)
        {
            day = RandomRange(FirstRepeatedDay, LastFixedDay + 1);
        }

        Prefs.SetInt(CACHE_TASK_SET_DAY, day);
        Prefs.SetString(CACHE_TASK_SET_TIME, ModelClock.Now.ToString(UserModel.DateFormat, CultureInfo.InvariantCulture));
        DebugController.DebugLog(FormattableString.Invariant($"Daily tasks of {today:yyyy-MM-dd}: the set of day {day}."));
        return day;
    }

    private void BuildSet(int day)
    {
        todayTasks.Clear();
        todayIds.Clear();
        todayParts = [];
        if (DataVO.instance?.configDataManager?.GetDailyById(day) is not { } daily)
        {
            Log.Error(FormattableString.Invariant($"There is no Daily row for day {day}; there are no daily tasks today."));
            return;
        }

        todayParts = (daily.achievementId ?? string.Empty).Split('|');
        foreach (string part in todayParts)
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int onlyId)
                && DataVO.instance.configDataManager.GetBaseAchieveByOnlyId(onlyId) is { } task)
            {
                todayTasks.Add(task);
                todayIds.Add(task.onlyId);
            }
        }
    }
}
