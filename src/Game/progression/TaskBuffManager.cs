using System.Globalization;
using Engine;
using lo;
using Marvek.Model;

namespace Marvek.Progression;

/// <summary>
/// The seven timed buffs the daily-task rewards grant, counted down in whole seconds of frame time; the
/// online seconds of the daily tasks; and whether one of the day's tasks waits to be claimed. Memory only:
/// every school scene starts with all buffs off.
/// </summary>
public sealed class TaskBuffManager : Behaviour
{
    public const int MoveBuffId = 4;
    private const int SpareDayFrom = 4;
    private const int SpareDayTo = 8;
    private const int LastPlannedDay = 8;

    public bool isBenefit;
    public int benTime;
    public float bTimer;
    public bool isHall;
    public int hallTime;
    public float hTimer;
    public bool isBackCar;
    public int backCarTime;
    public float bcTimer;
    public bool isMove;
    public int moveTime;
    public float mTimer;
    public bool isPass;
    public int passTime;
    public float pTimer;
    public bool isCustomer;
    public int customerTime;
    public float cTime;
    public bool isBenefit2;
    public int benTime2;
    public float bTimer2;
    public float onLineTimer;
    public bool isGotTaskFull;

    public List<string> rewardList { get; private set; } = new();

    /// <summary>The day's task rows in order; an id without a row leaves an empty entry.</summary>
    public List<BaseAchievement?> achievesList { get; } = new();

    /// <summary>A whole number from the first argument up to, not including, the second.</summary>
    public Func<int, int, int> RandomRange { get; set; } = (min, max) => GameEngine.RequireCurrent().Random.Range(min, max);

    /// <summary>The walking-speed factor: 1 plus the move buff's percentage while it runs.</summary>
    public float MoveSpeedFactor =>
        isMove && DataVO.instance?.configDataManager?.GetBuffById(MoveBuffId) is { } row ? 1f + row.buffEffect / 100f : 1f;

    public override void Start() => InitTaskNum();

    public override void Update()
    {
        float dt = Engine.Time.deltaTime;
        // Buffs 1 and 7 end at 0 seconds; the others end with 1 second still counted.
        Count(ref isBenefit, ref benTime, ref bTimer, dt, 0);
        Count(ref isBenefit2, ref benTime2, ref bTimer2, dt, 0);
        Count(ref isHall, ref hallTime, ref hTimer, dt, 1);
        Count(ref isBackCar, ref backCarTime, ref bcTimer, dt, 1);
        Count(ref isMove, ref moveTime, ref mTimer, dt, 1);
        Count(ref isPass, ref passTime, ref pTimer, dt, 1);
        Count(ref isCustomer, ref customerTime, ref cTime, dt, 1);
        CountOnlineTime(dt);
    }

    /// <summary>Takes the day's task set; a day past the planned week draws one of days 4 to 7.</summary>
    public void InitTaskNum()
    {
        var data = DataVO.instance;
        int day = data?.userModelManager?.GetDayCount() ?? 1;
        if (day >= LastPlannedDay)
        {
            day = RandomRange(SpareDayFrom, SpareDayTo);
        }

        string ids = data?.configDataManager?.GetDailyById(day)?.achievementId ?? string.Empty;
        rewardList = ids.Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();
        achievesList.Clear();
        foreach (string id in rewardList)
        {
            achievesList.Add(int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int onlyId)
                ? data?.configDataManager?.GetBaseAchieveByOnlyId(onlyId)
                : null);
        }
    }

    public bool IsHasTaskFull() => isGotTaskFull = CheckTaskState();

    /// <summary>True when one of the day's tasks is complete and its reward not yet claimed.</summary>
    public bool CheckTaskState()
    {
        if (DataVO.instance?.dailyTaskManager is not { } daily)
        {
            return false;
        }

        var claimed = daily.GetUnlockId();
        foreach (var task in achievesList)
        {
            if (task is not null && Counter(daily, task.achievementType) is { } count && count >= task.number && !claimed.Contains(task.onlyId))
            {
                return true;
            }
        }

        return false;
    }

    private static void Count(ref bool on, ref int seconds, ref float timer, float dt, int endAt)
    {
        if (!on)
        {
            return;
        }

        timer += dt;
        if (timer >= 1f)
        {
            seconds--;
            timer = 0f;
        }

        if (seconds <= endAt)
        {
            on = false;
        }
    }

    private void CountOnlineTime(float dt)
    {
        if (DataVO.instance is not { userModelManager: { } user, dailyTaskManager: { } daily } || user.GetDailyState() != 1 || achievesList.Count == 0)
        {
            return;
        }

        onLineTimer += dt;
        if (onLineTimer < 1f)
        {
            return;
        }

        var now = ModelClock.Now;
        daily.AddOnLineTime(Math.Floor((now - user.startDailyTime).TotalSeconds));
        user.startDailyTime = now;
        onLineTimer = 0f;
    }

    private static int? Counter(DailyTaskModelManager d, int type) => type switch
    {
        2 => d.GetBuildingBenNum(),
        3 => d.GetBuildingFieldNum(),
        4 => d.GetBuildingEffNum(),
        7 => d.GetNormalExpertNum(),
        9 => d.GetHighExpertNum(),
        12 => d.GetExpertUpgradeNum(),
        19 => d.GetShowVideoNum(),
        20 => d.GetAccumulatedEarnings(),
        21 => d.GetAccumulatedGoodPionts(),
        23 => d.GetDrivingNum(),
        24 => d.GetRelativeMintureMoney(),
        25 => d.GetExpertAddStar(),
        26 => d.GetDimondAddNum(),
        27 => d.GetDimondConNum(),
        28 => d.GetResolveEventNum(),
        29 => d.GetOnLineTime(),
        30 => d.GetStudentNum(),
        31 => d.GetFiledNumAndLevel(),
        32 => d.GetCarNumAndLevel(),
        33 => d.GetBuildingUpgrade(),
        34 => d.GetDecorationUpOne(),
        35 => d.GetDecorationUpTwo(),
        36 => d.GetDecorationUpThree(),
        37 => d.GetDecorationUpFour(),
        38 => d.GetDecorationUpFive(),
        39 => d.GetDecorationUpSix(),
        40 => d.GetDecorationUpSeven(),
        _ => null,
    };
}
