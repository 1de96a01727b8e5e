using System.Globalization;
using Engine;
using Library;
using Marvek.Battle;

namespace Marvek.Model;

// The one-second tick, the change of day, the revenue-growth bonus and the play time.
public sealed partial class UserModelManager
{
    private const string DateOnlyFormat = "yyyy-MM-dd";
    private const int DailyLowFreeRecruits = 10;
    private const int DailyReverts = 1;

    private DateTime? lastCheckedDate;
    private DateTime? pausedAt;

    private GainData Gain => GetUserModel().Gain ??= new GainData();

    /// <summary>Once a second: counts the bonus down and checks for a new day.</summary>
    public void SecondCB()
    {
        var gain = Gain;
        if (gain.leftTime > 0)
        {
            gain.leftTime = unchecked(gain.endTime - getTimeNowSecond());
            if (gain.leftTime <= 0)
            {
                gainEnd();
            }

            Raise(Config.APP_EVENT_GAIN_LEFTTIME_UPDATE);
        }

        checkDayReset();
    }

    /// <summary>Runs the day reset when the local date differs from the one of the last check.</summary>
    public void checkDayReset()
    {
        var model = GetUserModel();
        if (!IsNewDay(model, ModelClock.Now.Date))
        {
            return;
        }

        StoreToday(model);
        DayReset();
    }

    /// <summary>Refills the day's free counts and offers and resets the day's counters.</summary>
    public void DayReset()
    {
        var m = GetUserModel();
        var gain = Gain;
        gain.videoTimes = 0;
        Prefs.SetInt(Config.CACHE_USER_GAIN_VIDEO_TIMES, 0);
        gain.getReward.Clear();
        StoreIntList(Config.CACHE_USER_GAIN_GET_REWARK, gain.getReward);
        gain.freeCount = 0;
        Prefs.SetInt(Config.CACHE_USER_GAIN_FREE_COUNT, 0);
        m.epxetLowRecruitFreeCount = DailyLowFreeRecruits;
        Prefs.SetInt(Config.CACHE_USER_EXPERT_LOW_FREE_COUNT, m.epxetLowRecruitFreeCount);
        m.expertRevertCount = DailyReverts;
        Prefs.SetInt(Config.CACHE_USER_EXPERT_REVERT_COUNT, m.expertRevertCount);
        m.expertFreeHaveFragmentCount = AdconfigInt(AdconfigFreeFragments);
        Prefs.SetInt(Config.CACHE_USER_EXPERT_FREE_HAVE_FRAGMENT_COUNT, m.expertFreeHaveFragmentCount);
        m.expertFreeAddLVCount = AdconfigInt(AdconfigFreeLevelUps);
        Prefs.SetInt(Config.CACHE_USER_EXPERT_FREE_ADDLV_COUNT, m.expertFreeAddLVCount);
        m.signCanGet = 1;
        Prefs.SetInt(Config.CACHE_USER_SIGN_CAN_GET, m.signCanGet);
        m.turnTableIdList = DefaultTurnTableIds.ToList();
        StoreIntList(Config.CACHE_TURN_TABLE_ID_LIST, m.turnTableIdList);
        Raise(GameEvent.REFRESH_TURN_TABLE_TIME);
        m.goldExtraCount = AdconfigInt(AdconfigGoldExtraCount);
        InitEventCount();
        Prefs.SetInt(Config.CACHE_GOLD_EXTRA_COUNT, m.goldExtraCount);
        m.getShopDimond2 = 0;
        m.getShopDimond3 = 0;
        Prefs.SetInt(Config.CACHE_SHOP_GET_DIAMOND2, 0);
        Prefs.SetInt(Config.CACHE_SHOP_GET_DIAMOND3, 0);
        OnDailyTaskReset?.Invoke();
        AddDayCount();
        ResetBusinessCount();
        DebugController.DebugLog("重置每日数据！");
    }

    /// <summary>The daily-task day number + 1, while the daily tasks are unlocked.</summary>
    public void AddDayCount()
    {
        if (GetDailyState() != 1)
        {
            return;
        }

        var m = GetUserModel();
        m.dailyCount = Increment(m.dailyCount);
        Prefs.SetInt(Config.CACHE_DAILY_COUNT, m.dailyCount);
    }

    /// <summary>The day's show counts of the publicity, investment and motivation offers back to 0.</summary>
    public void ResetBusinessCount()
    {
        var m = GetUserModel();
        m.publicityShowTimes = 0;
        Prefs.SetInt(Config.CACHE_USER_PUBLICITY_SHOWTIMES, 0);
        m.investShowTimes = 0;
        Prefs.SetInt(Config.CACHE_USER_INVEST_SHOWTIMES, 0);
        m.motivationShowTimes = 0;
        Prefs.SetInt(Config.CACHE_USER_MOTIVATION__SHOWTIMES, 0);
    }

    /// <summary>Whole local seconds since 0001-01-01, kept to 32 bits; only differences (in wrapping arithmetic) mean anything.</summary>
    public int getTimeNowSecond() => unchecked((int)(ModelClock.Now.Ticks / TimeSpan.TicksPerSecond));

    /// <summary>Whole local seconds since 0001-01-01, modulo 10,000,000.</summary>
    public int getTimeNowSecondInt() => (int)(ModelClock.Now.Ticks / TimeSpan.TicksPerSecond % 10_000_000);

    /// <summary>Ends the revenue-growth bonus.</summary>
    public void gainEnd() => EndGain(Gain);

    /// <summary>One watched video of the revenue-growth offer; every video restarts the full duration.</summary>
    public void AddRevenueGrowStep(int maxStep, int stepUp, int maxTimes, int time)
    {
        var gain = Gain;
        if (gain.videoTimes < maxTimes)
        {
            gain.videoTimes++;
            Prefs.SetInt(Config.CACHE_USER_GAIN_VIDEO_TIMES, gain.videoTimes);
            Raise(Config.APP_EVENT_GAIN_GET_REWAR_UPDATE);
        }

        if (gain.curUpStep < maxStep)
        {
            gain.curUpStep++;
            gain.curUp = SaturatingMultiply(stepUp, gain.curUpStep);
            Prefs.SetInt(Config.CACHE_USER_GAIN_CUR_STEP, gain.curUpStep);
            Raise(Config.APP_EVENT_GAIN_STEP_UPDATE);
        }

        gain.endTime = unchecked(time + getTimeNowSecond());
        Prefs.SetInt(Config.CACHE_USER_GAIN_END_TIME, gain.endTime);
        gain.leftTime = time;
    }

    public bool CanGetRevenueGrowReward(int index)
    {
        var gain = Gain;
        return gain.videoTimes >= index && !gain.getReward.Contains(index);
    }

    /// <summary>Collects the diamond reward of a step once per day; false when it is not due or already taken.</summary>
    public bool GetRevenueGrowReward(int index, int val)
    {
        if (!CanGetRevenueGrowReward(index))
        {
            return false;
        }

        var gain = Gain;
        gain.getReward.Add(index);
        StoreIntList(Config.CACHE_USER_GAIN_GET_REWARK, gain.getReward);
        Raise(Config.APP_EVENT_GAIN_GET_REWAR_UPDATE);
        Fly(GameEvent.ON_FLY_VENDER_DIAMOND, val);
        Track(DiamondChange(val, "开业大酬宾获得"));
        return true;
    }

    /// <summary>The income factor of the bonus.</summary>
    public float GetGainMultiplier() => Gain.curUp / 100f;

    /// <summary>Adds credited time away; a negative span is refused.</summary>
    public void AddCumulativeOfflineTime(TimeSpan span)
    {
        if (!IsAddableSpan(span, nameof(AddCumulativeOfflineTime)))
        {
            return;
        }

        var m = GetUserModel();
        m.cumulativeOfflineTime = SaturatingAdd(m.cumulativeOfflineTime, span);
        StoreSpan(Config.CACHE_USER_Cumulative_Offline_Time, m.cumulativeOfflineTime);
    }

    /// <summary>
    /// Banks this run's online time. The run's share then starts again from now, so the same stretch is
    /// never counted twice when the game goes to the background more than once.
    /// </summary>
    public void AddCumulativeOnlineTime(TimeSpan span)
    {
        if (!IsAddableSpan(span, nameof(AddCumulativeOnlineTime)))
        {
            return;
        }

        var m = GetUserModel();
        m.cumulativeOnlineTime = SaturatingAdd(m.cumulativeOnlineTime, span);
        StoreSpan(Config.CACHE_USER_Cumulative_Online_Time, m.cumulativeOnlineTime);
        startGameTime = ModelClock.Now;
        m.onlineSince = startGameTime;
    }

    /// <summary>The game went to the background: the online clocks stop until <see cref="ResumeOnlineClock"/>.</summary>
    public void PauseOnlineClock() => pausedAt ??= ModelClock.Now;

    /// <summary>The game came back: the paused stretch is left out of the online time and the daily online time.</summary>
    public void ResumeOnlineClock()
    {
        if (pausedAt is not { } since)
        {
            return;
        }

        pausedAt = null;
        TimeSpan paused = ModelClock.Now - since;
        if (paused <= TimeSpan.Zero)
        {
            return;
        }

        var m = GetUserModel();
        startGameTime += paused;
        m.onlineSince += paused;
        startDailyTime += paused;
    }

    public DateTime GetLastLoginTime() => GetUserModel().lastLoginTime;

    public void SetLastLoginTime()
    {
        var m = GetUserModel();
        m.lastLoginTime = ModelClock.Now;
        StoreDate(Config.CACHE_USER_LOGIN_TIME, m.lastLoginTime);
    }

    private static void EndGain(GainData gain)
    {
        gain.leftTime = 0;
        gain.endTime = 0;
        Prefs.SetInt(Config.CACHE_USER_GAIN_END_TIME, 0);
        gain.curUpStep = 0;
        Prefs.SetInt(Config.CACHE_USER_GAIN_CUR_STEP, 0);
        gain.curUp = 0;
        Raise(Config.APP_EVENT_GAIN_STEP_UPDATE);
    }

    // Saves from before the full date was kept compare the day of the month once, then keep the date.
    private bool IsNewDay(UserModel model, DateTime today)
    {
        lastCheckedDate ??= ReadCheckedDate();
        if (lastCheckedDate is { } last)
        {
            return last != today;
        }

        if (model.Day != today.Day)
        {
            return true;
        }

        StoreCheckedDate(today);
        return false;
    }

    private void StoreToday(UserModel model)
    {
        DateTime today = ModelClock.Now.Date;
        model.Day = today.Day;
        Prefs.SetInt(Config.CACHE_USER_TIME_DAY, model.Day);
        StoreCheckedDate(today);
    }

    private void StoreCheckedDate(DateTime date)
    {
        lastCheckedDate = date;
        Prefs.SetString(UserModel.CACHE_USER_TIME_DATE, date.ToString(DateOnlyFormat, CultureInfo.InvariantCulture));
    }

    private static DateTime? ReadCheckedDate()
    {
        string? text = ReadText(UserModel.CACHE_USER_TIME_DATE, string.Empty, "the day of the month");
        if (text is null)
        {
            return null;
        }

        if (DateTime.TryParseExact(text, DateOnlyFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime date))
        {
            return date;
        }

        ReportUnreadable(UserModel.CACHE_USER_TIME_DATE, $"\"{text}\" is not a date", "the day of the month");
        return null;
    }

    private static bool IsAddableSpan(TimeSpan span, string operation)
    {
        if (span >= TimeSpan.Zero)
        {
            return true;
        }

        Log.Error($"{operation}: the time span {span.ToString("c", CultureInfo.InvariantCulture)} is negative and is not added.");
        return false;
    }

    private static TimeSpan SaturatingAdd(TimeSpan total, TimeSpan span) =>
        TimeSpan.MaxValue - total < span ? TimeSpan.MaxValue : total + span;

    private static int Increment(int count) => count == int.MaxValue ? count : count + 1;
}
