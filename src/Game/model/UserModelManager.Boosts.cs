using System.Globalization;
using Engine;
using Library;
using lo;
using Marvek.Battle;

namespace Marvek.Model;

// Timed offers, the shop's bought levels, the sign-in, the lottery wheel and the extra offline time.
public sealed partial class UserModelManager
{
    private const int OfferRunning = 2;
    private const int MaxOfferDuration = 600;
    private const int MotivationOffer = 1;
    private const int InvestOffer = 2;
    private const int PublicityOffer = 3;
    private const int MaxShopLevel = 3;
    private const int VenderShopId = 9;
    private const int LastSignDay = 8;
    private const int AdconfigTurnColdTime = 21;
    private const int AdconfigOfflineTime = 32;

    public int GetMotivationState() => GetUserModel().motivationState;

    public void SetMotivationState(int newState) => StoreInt(Config.CACHE_USER_MOTIVATION_STATE, GetUserModel().motivationState = newState);

    public int GetMotivationDuration() => GetUserModel().motivationDuration;

    public void SetMotivationDuration(int newDuration) =>
        StoreInt(Config.CACHE_USER_MOTIVATION_DURATION, GetUserModel().motivationDuration = Math.Clamp(newDuration, 0, MaxOfferDuration));

    public int GetMotivationCount() => GetUserModel().motivationShowTimes;

    public void SetMotivationCount(int value) => StoreInt(Config.CACHE_USER_MOTIVATION__SHOWTIMES, GetUserModel().motivationShowTimes = NotNegative(value));

    /// <summary>The efficiency the running motivation offer adds to the grounds, as a fraction.</summary>
    public float GetMotivationEffciency() =>
        GetMotivationState() == OfferRunning && RewardEvent(MotivationOffer) is { } row ? row.value1 / 100f : 0;

    public int GetInvestState() => GetUserModel().investState;

    public void SetInvestState(int newState) => StoreInt(Config.CACHE_USER_INVEST_STATE, GetUserModel().investState = newState);

    public int GetInvestDuration() => GetUserModel().investDuration;

    public void SetInvestDuration(int newDuration) => StoreInt(Config.CACHE_USER_INVEST_DURATION, GetUserModel().investDuration = NotNegative(newDuration));

    public int GetInvestCount() => GetUserModel().investShowTimes;

    public void SetInvestCount(int value) => StoreInt(Config.CACHE_USER_INVEST_SHOWTIMES, GetUserModel().investShowTimes = NotNegative(value));

    public int GetPublicityState() => GetUserModel().publicityState;

    /// <summary>Sets and stores the publicity state; back to ready (1) raises "EventRefreshPublicity".</summary>
    public void SetPublicityState(int newState)
    {
        StoreInt(Config.CACHE_USER_PUBLICITY_STATE, GetUserModel().publicityState = newState);
        if (newState == 1)
        {
            Raise(Config.EVENT_REFRESH_PUBLICITY);
        }
    }

    public int GetPublicityDuration() => GetUserModel().publicityDuration;

    public void SetPublicityDuration(int newDuration) =>
        StoreInt(Config.CACHE_USER_PUBLICITY_DURATION, GetUserModel().publicityDuration = Math.Clamp(newDuration, 0, MaxOfferDuration));

    public int GetPublicityCount() => GetUserModel().publicityShowTimes;

    public void SetPublicityCount(int value) => StoreInt(Config.CACHE_USER_PUBLICITY_SHOWTIMES, GetUserModel().publicityShowTimes = NotNegative(value));

    /// <summary>The offers (1 motivation, 2 investment, 3 publicity) still below their daily limit, in that order.</summary>
    public List<int> GetCanRandomIdList()
    {
        var m = GetUserModel();
        var shown = new[] { (MotivationOffer, m.motivationShowTimes), (InvestOffer, m.investShowTimes), (PublicityOffer, m.publicityShowTimes) };
        return shown.Where(o => RewardEvent(o.Item1) is { } row && o.Item2 < row.dayLimit).Select(o => o.Item1).ToList();
    }

    public int GetRewardSelectedId() => GetUserModel().rewardEventIdSelected;

    public void SetRewardSelectedId(int id) => GetUserModel().rewardEventIdSelected = id;

    public void SetGoldExtraTime(DateTime t) => StoreDate(Config.CACHE_GOLD_EXTRA_TIME, GetUserModel().lastGoldExtraTime = t);

    public void ReduceGoldExtraCount()
    {
        var m = GetUserModel();
        m.goldExtraCount = Math.Max(m.goldExtraCount - 1, 0);
        Prefs.SetInt(Config.CACHE_GOLD_EXTRA_COUNT, m.goldExtraCount);
    }

    public void SetInvestTime(DateTime t) => StoreDate(Config.CACHE_INVEST_TIME, GetUserModel().lastInvestTime = t);

    /// <summary>The bought level of the shop item; 0 for an item the stored list does not reach yet.</summary>
    public int GetShopLvById(int id)
    {
        var levels = GetUserModel().listShopLv;
        return id >= 1 && id <= levels.Count ? levels[id - 1] : 0;
    }

    /// <summary>One more bought level of a shop item, at most 3. An item newer than the stored list extends it.</summary>
    public void AddShopLvById(int id)
    {
        if (Tables?.GetShopById(id) is null)
        {
            Log.Error($"AddShopLvById: there is no shop item {Text(id)}; nothing is bought.");
            return;
        }

        var levels = GetUserModel().listShopLv;
        while (levels.Count < id)
        {
            levels.Add(0);
        }

        if (levels[id - 1] >= MaxShopLevel)
        {
            Log.Error($"AddShopLvById: shop item {Text(id)} is already at level {Text(MaxShopLevel)}.");
            return;
        }

        levels[id - 1]++;
        StoreIntList(Config.CACHE_SHOP_LV_LIST, levels);
    }

    /// <summary>The bonus of a shop item at its bought level: a percentage for items 4 to 7, the vending machine's value for 9, else 0.</summary>
    public int GetShopBuffById(int id)
    {
        if (id is not (>= 4 and <= 7 or VenderShopId))
        {
            return 0;
        }

        if (Tables?.GetShopById(id) is not { } row)
        {
            Log.Error($"GetShopBuffById: there is no shop item {Text(id)}; its bonus is 0.");
            return 0;
        }

        int level = GetShopLvById(id);
        return id == VenderShopId ? GetVenderBuff(level, row) : GetPercentBuff(level, row);
    }

    public int GetPercentBuff(int lv, Shop row) => lv switch
    {
        1 => row.TypeValyue1,
        2 => row.TypeValyue2,
        3 => row.TypeValyue3,
        _ => 0,
    };

    public int GetVenderBuff(int lv, Shop row) => lv != 0 ? row.TypeValyue1 : 0;

    public DateTime GetShopDiamond1Time() => GetUserModel().getShopDimond1Time;

    public void SetShopDiamond1Time(DateTime t) => StoreDate(Config.CACHE_SHOP_GET_DIAMOND1_TIME, GetUserModel().getShopDimond1Time = t);

    public int GetShopDimond2() => GetUserModel().getShopDimond2;

    public void AddShopDimond2() => StoreInt(Config.CACHE_SHOP_GET_DIAMOND2, GetUserModel().getShopDimond2 = Increment(GetUserModel().getShopDimond2));

    public int GetShopDimond3() => GetUserModel().getShopDimond3;

    public void AddShopDimond3() => StoreInt(Config.CACHE_SHOP_GET_DIAMOND3, GetUserModel().getShopDimond3 = Increment(GetUserModel().getShopDimond3));

    public double GetFountainTime() => GetUserModel().fountainTime;

    public void SetFountainTime(double t) => StoreStamp(Config.CACHE_SHOP_FOUNTAIN_TIME, t, v => GetUserModel().fountainTime = v);

    public double GetVenderGoldTime() => GetUserModel().getVenderGoldTime;

    public void SetVenderGoldTime(double t) => StoreStamp(Config.CACHE_USER_VENDER_GOLD_TIME, t, v => GetUserModel().getVenderGoldTime = v);

    public double GetVideoTime() => GetUserModel().getVideoTime;

    public void SetVideoTime(double t) => StoreStamp(Config.CACHE_USER_VIDEO_TIME, t, v => GetUserModel().getVideoTime = v);

    public void SetSignUnlock() => StoreInt(Config.CACHE_SIGN_STATE, GetUserModel().signUnlockState = 1);

    public int GetSignState() => GetUserModel().signUnlockState;

    public int GetSignDay() => GetUserModel().signDay;

    public void AddSignDay() => StoreInt(Config.CACHE_USER_SIGN_DAY, GetUserModel().signDay = Math.Min(GetUserModel().signDay + 1, LastSignDay));

    public void SetSignCanGet(int count) => StoreInt(Config.CACHE_USER_SIGN_CAN_GET, GetUserModel().signCanGet = count);

    /// <summary>
    /// Whether the sign-in panel may pop up and grant today: unlocked, today's gift not taken, and the day
    /// due is one the sign-in table configures (after its last day the sign-in is over).
    /// </summary>
    public bool IsSignInDue()
    {
        var m = GetUserModel();
        return m.signUnlockState == 1 && m.signCanGet == 1 && SignInDropId(m.signDay) is not null;
    }

    /// <summary>The drop of the sign-in day, or none for a day the sign-in table does not configure.</summary>
    public int? SignInDropId(int day)
    {
        var rows = DataManager.Instance?.GetLocalDataListByClass<Signinconfig>() ?? new List<Signinconfig>();
        return rows.Find(r => r.day == day)?.dropId;
    }

    public List<int> GetTurnTableList() => GetUserModel().turnTableIdList;

    public bool JudgeHaveTurnTableId(int id) => GetUserModel().turnTableIdList.Contains(id);

    /// <summary>The wheel slot is won for today; the list is stored and "Refresh_Turn_Table_Time" raised even when the slot was already gone.</summary>
    public void DeleteTurnTableId(int id)
    {
        var m = GetUserModel();
        m.turnTableIdList = m.turnTableIdList.Where(slot => slot != id).ToList();
        StoreIntList(Config.CACHE_TURN_TABLE_ID_LIST, m.turnTableIdList);
        Raise(GameEvent.REFRESH_TURN_TABLE_TIME);
    }

    /// <summary>The wheel panel was hidden: its cool-down starts now.</summary>
    public void ResetLotteryState()
    {
        var m = GetUserModel();
        m.lotteryStartTime = ModelClock.Now;
        m.isCanShowLotteryView = false;
        m.turnColdTime = AdconfigInt(AdconfigTurnColdTime);
    }

    public void SetTurntableState(bool value) => GetUserModel().isTurntableUnlock = value;

    /// <summary>The wheel may show again; it pops up at once when unlocked, on the main screen and with slots left.</summary>
    public void SetLotteryOpenState()
    {
        var m = GetUserModel();
        m.isCanShowLotteryView = true;
        if (m.isTurntableUnlock && m.isMainView && m.turnTableIdList.Count > 0)
        {
            Raise(GameEvent.ON_SHOW_LOTTERYVIEW);
        }
    }

    public bool GetLotteryState() => GetUserModel().isCanShowLotteryView;

    public bool GetTurnState() => GetUserModel().isTurntableUnlock;

    public int GetTurnColdTime() => GetUserModel().turnColdTime;

    public void SetTurnColdTime(int time) => GetUserModel().turnColdTime = NotNegative(time);

    public void ReduceColdTime() => GetUserModel().turnColdTime = Math.Max(GetUserModel().turnColdTime - 1, 0);

    /// <summary>Whole hours of offline earnings that watched videos add, up to the configured cap.</summary>
    public double GetVideoRewardTimeHour() =>
        OfflineVideoMinutes() is { } t ? (t.Hours >= t.CapHours ? t.CapHours : t.Hours) : 0;

    /// <summary>Minutes beyond <see cref="GetVideoRewardTimeHour"/>; 0 once the cap is reached.</summary>
    public int GetVideoRewardTimeMinutes() =>
        OfflineVideoMinutes() is { } t && t.Hours < t.CapHours ? (int)(t.Minutes % 60) : 0;

    public double GetStartMintureMoney() => GetUserModel().startMintureMoney;

    public void SetStartMintureMoney(double value) => GetUserModel().startMintureMoney = value;

    private static BaseRewardEvent? RewardEvent(int id)
    {
        var row = Tables?.GetBaseRewardEventById(id);
        if (row is null)
        {
            Log.Error($"BaseRewardEvent row {Text(id)} is missing; that offer gives nothing and is not shown.");
        }

        return row;
    }

    // Adconfig 32 is "base|...|minutes per video|most minutes"; null (logged) when it is not.
    private (long Minutes, long Hours, long CapHours)? OfflineVideoMinutes()
    {
        string? text = Tables?.GetAdConigById(AdconfigOfflineTime)?.value;
        string[] parts = (text ?? string.Empty).Split('|');
        if (parts.Length < 4
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int perVideo)
            || !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int most))
        {
            DebugController.DebugError($"Adconfig row {Text(AdconfigOfflineTime)} is not four whole numbers joined by \"|\" (\"{text}\"); videos add no offline time.");
            return null;
        }

        long minutes = (long)GetUserModel().adShowCount * perVideo;
        return (minutes, minutes / 60, most / 60);
    }

    private static int NotNegative(int value)
    {
        if (value >= 0)
        {
            return value;
        }

        Log.Error($"The count or duration {Text(value)} is negative; 0 is kept.");
        return 0;
    }

    private static void StoreInt(string key, int value) => Prefs.SetInt(key, value);

    // Time stamps are kept as number text so no precision is lost; a non-finite one is refused.
    private static void StoreStamp(string key, double value, Action<double> keep)
    {
        if (!double.IsFinite(value))
        {
            Log.Error($"The time stamp {Text(value)} for \"{key}\" is not finite; the stored one is kept.");
            return;
        }

        keep(value);
        StoreNumber(key, value);
    }
}
