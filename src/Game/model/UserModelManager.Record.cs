/*
 * Builds the player's record from the key-value store and holds the helpers that write single keys
 * back. Init stamps the start of the run and then asks for the record; the first GetUserModel call
 * loads it, and later calls share the same object through userModel. Load fills it group by group,
 * passing stored values through typed readers that check the entry, log what they cannot use and
 * fall back to a default. Loading is not read-only: some steps write defaults, padding or a whole
 * day reset back to the store. The design tables should be ready before the first GetUserModel
 * call, because without them the defaults taken from them come out as 0 or empty.
 */
using System.Globalization;
using Engine;
using Library;
using lo;

namespace Marvek.Model;

// Loading the record and writing its keys.
public sealed partial class UserModelManager
{
    /// <summary>
    /// Starting gold for an absent or unreadable entry; a negative stored amount becomes 0 instead,
    /// see ReadAmount.
    /// </summary>
    private const int DefaultGold = 2000;
    /// <summary>
    /// These four are ids of Adconfig rows, not amounts; AdconfigInt turns an id into the number
    /// held in that row.
    /// </summary>
    private const int AdconfigGainStep = 2;
    private const int AdconfigFreeFragments = 7;
    private const int AdconfigFreeLevelUps = 8;
    private const int AdconfigGoldExtraCount = 15;

    // Two different defaults tell a missing or mistyped value from a stored one.
    private const string AbsentA = "\u0001absent-a";
    private const string AbsentB = "\u0001absent-b";

    /// <summary>
    /// Shared by loading and the day reset, which both copy it with ToList, so edits to a record's
    /// list never reach this array.
    /// </summary>
    private static readonly int[] DefaultTurnTableIds = [1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Looked up afresh on each use and null until the tables exist, so callers need a fallback for
    /// null.
    /// </summary>
    private static ConfigDataManager? Tables => DataVO.instance?.configDataManager;

    /// <summary>Marks the start of this run, then loads the record.</summary>
    public void Init()
    {
        // Set before GetDailyState, because that call may load the record and the load copies this
        // time into onlineSince.
        startGameTime = ModelClock.Now;
        if (GetDailyState() == 1)
        {
            // While the daily tasks are locked their clock stays unset here; SetDailyUnlock starts
            // it later.
            startDailyTime = ModelClock.Now;
        }

        // Needed when the record was loaded before Init ran: onlineSince then holds the time of
        // that earlier load.
        GetUserModel().onlineSince = startGameTime;
        SubscribeDailyUnlock();
    }

    /// <summary>The record, loaded from the store on the first call.</summary>
    public UserModel GetUserModel()
    {
        if (userModel is { } loaded)
        {
            return loaded;
        }

        // A startGameTime still at its default means Init has not run yet, so the online time
        // counts from this load.
        var model = new UserModel { onlineSince = startGameTime == default ? ModelClock.Now : startGameTime };
        // The field is set before Load runs because steps inside Load call GetUserModel again
        // (InitEventCount, checkDayReset). They must get this half-filled record; with the field
        // still null each such call would start another load.
        userModel = model;
        Load(model);
        return model;
    }

    /// <summary>Every random event's count back to its design number, stored.</summary>
    public void InitEventCount()
    {
        var model = GetUserModel();
        // Refills the record's list in place. This also runs in the middle of a load, where
        // GetUserModel hands back the record being filled.
        model.eventsCountList.Clear();
        model.eventsCountList.AddRange(AllEvents().Select(e => e.num));
        StoreIntList(Config.CACHE_EVENT_COUNT, model.eventsCountList);
    }

    /// <summary>
    /// The order matters. LoadStoredAtOnce replaces the provisional goldExtraCount set by
    /// LoadFacilitiesAndOffers. LoadDay must stay last, because it may run DayReset, which changes
    /// the loaded counts, lists and Gain and stores them: run earlier, it would raise a dailyCount
    /// not yet read, and later steps would replace its Gain.
    /// </summary>
    private void Load(UserModel m)
    {
        LoadCurrencies(m);
        LoadLists(m);
        LoadFacilitiesAndOffers(m);
        LoadTimesAndCounters(m);
        LoadStoredAtOnce(m);
        LoadEventCounts(m);
        m.Gain = LoadGain();
        m.languageType = LoadLanguage();
        // The cast relies on LoadLanguage returning only 0, 1 or 2.
        DataVO.LanguageType = (LanguageEnum)m.languageType;
        LoadRelativeProgress(m);
        LoadDay(m);
    }

    private static void LoadCurrencies(UserModel m)
    {
        m.coin = ReadAmount(Config.CACHE_USER_COIN, "gold", DefaultGold);
        m.diamond = ReadCount(Config.CACHE_USER_DIAMOND, 0);
        m.consumeDiamond = ReadCount(Config.CACHE_CONSUME_DIAMOND, 0);
        m.goodPoint = ReadCount(Config.CACHE_USER_GOOD_POINTS, 0);
        m.maxGoodPoint = ReadCount(Config.CACHE_USER_GOOD_MAX_POINTS, 0);
        m.totalAddGold = ReadAmount(Config.CACHE_TOTAL_ADD_GOLD, "total of gold earned", 0);
        m.CurrTaskMintureMoney = ReadNumber(Config.CACHE_CURR_TASK_MINTURE, 0);
        m.fountainTime = ReadNumber(Config.CACHE_SHOP_FOUNTAIN_TIME, 0);
        m.getVideoTime = ReadStampNumber(Config.CACHE_USER_VIDEO_TIME);
        m.getVenderGoldTime = ReadStampNumber(Config.CACHE_USER_VENDER_GOLD_TIME);
    }

    private static void LoadLists(UserModel m)
    {
        m.roleList = ReadList(Config.CACHE_USER_ROLE_LIST, new List<int>(), TryDecodeInts);
        m.RoleFragmentList = ReadList(Config.CACHE_USER_ROLE_FRAGMENT, new List<Fragment>(), TryDecodeFragments);
        m.BuildingUpgradeItemMsgList = ReadList(Config.CACHE_USER_BUILDING_UPGRADEITEM_MSG, new List<BuildingUpgradeItemMsg>(), TryDecodeUpgradeItems);
        m.turnTableIdList = ReadList(Config.CACHE_TURN_TABLE_ID_LIST, DefaultTurnTableIds.ToList(), TryDecodeInts);
        m.goodAddPercentCoinOfBuilding = ReadList(Config.CACHE_USER_BUILDING_GOOD_PERSENT, new List<float>(), TryDecodeFloats);
        m.listGoodPointsDown = ReadList(Config.CACHE_GOOD_POINTS_DOWN_LIST, new List<int>(), TryDecodeInts);
        // With no stored list each shop in the table starts at level 0, so three shops give [0, 0,
        // 0]. A stored list is taken as it is and is not padded for shops added later.
        m.listShopLv = ReadList(Config.CACHE_SHOP_LV_LIST, (Tables?.GetAllShop() ?? []).Select(_ => 0).ToList(), TryDecodeInts);
        m.BlockPassId = ReadList(Config.BLOCK_PASS_ID, new List<int>(), TryDecodeInts);
    }

    private static void LoadFacilitiesAndOffers(UserModel m)
    {
        m.carLv = ReadInt(Config.CACHE_USER_CAR_LEVELT, 1);
        m.motivationState = ReadInt(Config.CACHE_USER_MOTIVATION_STATE, 1);
        m.motivationDuration = ReadCount(Config.CACHE_USER_MOTIVATION_DURATION, 0);
        m.publicityState = ReadInt(Config.CACHE_USER_PUBLICITY_STATE, 1);
        m.publicityDuration = ReadCount(Config.CACHE_USER_PUBLICITY_DURATION, 0);
        m.investState = ReadInt(Config.CACHE_USER_INVEST_STATE, 1);
        m.investDuration = ReadCount(Config.CACHE_USER_INVEST_DURATION, 0);
        m.investShowTimes = ReadCount(Config.CACHE_USER_INVEST_SHOWTIMES, 0);
        m.motivationShowTimes = ReadCount(Config.CACHE_USER_MOTIVATION__SHOWTIMES, 0);
        m.publicityShowTimes = ReadCount(Config.CACHE_USER_PUBLICITY_SHOWTIMES, 0);
        m.currentCreateBuildingId = ReadInt(Config.CACHE_USER_CURRENT_CREATE_BUILDINGID, 0);
        m.CarRepairPassLv1 = ReadInt(Config.CACHE_USER_MINIGAME_CARREPAIR_PASS_LV1, 0);
        m.signDay = ReadInt(Config.CACHE_USER_SIGN_DAY, 1);
        m.signCanGet = ReadInt(Config.CACHE_USER_SIGN_CAN_GET, 1);
        m.signUnlockState = ReadInt(Config.CACHE_SIGN_STATE, 0);
        // The 0 is provisional: when the key is absent, LoadStoredAtOnce puts the design number in
        // its place.
        m.goldExtraCount = ReadCount(Config.CACHE_GOLD_EXTRA_COUNT, 0);
        m.lastGoldExtraTime = ReadDate(Config.CACHE_GOLD_EXTRA_TIME, UserModel.Epoch);
        m.lastInvestTime = ReadDate(Config.CACHE_INVEST_TIME, UserModel.Epoch);
        m.getShopDimond1Time = ReadDate(Config.CACHE_SHOP_GET_DIAMOND1_TIME, UserModel.Epoch);
        m.getShopDimond2 = ReadCount(Config.CACHE_SHOP_GET_DIAMOND2, 0);
        m.getShopDimond3 = ReadCount(Config.CACHE_SHOP_GET_DIAMOND3, 0);
    }

    private static void LoadTimesAndCounters(UserModel m)
    {
        m.lastLoginTime = ReadDate(Config.CACHE_USER_LOGIN_TIME, DateTime.MinValue);
        m.addPowerStartTime = ReadDate(Config.CACHE_USER_ADDPOWER_STARTTIME, DateTime.MinValue);
        m.unlockBlockId = ReadInt(Config.CACHE_UNLOCK_BLOCKID, 1);
        m.powerState = ReadInt(Config.CACHE_USER_POWER_STATE, 1);
        m.musicState = ReadInt(Config.CACHE_USER_MUSIC_STATE, 0);
        m.musicEffectState = ReadInt(Config.CACHE_USER_MUSICEFFECT_STATE, 0);
        m.shakeState = ReadInt(Config.CACHE_USER_SHAKE_STATE, 0);
        m.videoCount = ReadCount(Config.CACHE_USER_VIDEO_COUNT, 0);
        m.powerCount = ReadCount(Config.CACHE_POWER_COUNT, 5);
        m.isUnlockDriving = ReadInt(Config.CACHE_IS_UNLOCK_DRIVING, 0);
        m.powerNextTime = ReadInt(Config.POWER_NEXT_TIME, 0);
        Log.Info($"Power_Next_Time: {m.powerNextTime.ToString(CultureInfo.InvariantCulture)}");
        // An absent entry reads as now, so a new record does not appear to have been away since
        // year 1.
        m.lastOfflineTime = ReadDate(Config.CACHE_USER_LAST_OFFLINETIME, ModelClock.Now);
        m.expertLowCount = ReadCount(Config.CACHE_USER_EXPERT_LOW_RECRUIT_COUNT, 0);
        m.expertHeightCount = ReadCount(Config.CACHE_USER_EXPERT_HEIGHT_RECRUIT_COUNT, 0);
        m.epxetLowRecruitFreeCount = ReadCount(Config.CACHE_USER_EXPERT_LOW_FREE_COUNT, 10);
        m.lastExpertHeightRecruitFreeTime = ReadDate(Config.CACHE_USER_EXPERT_HEIGHT_FREE_TIME, DateTime.MinValue);
        m.expertRevertCount = ReadCount(Config.CACHE_USER_EXPERT_REVERT_COUNT, 1);
        // The key is tested first so that the design row is read, and a missing row logged, only
        // when nothing is stored. A stored 0 therefore stays 0 and is not refilled before the next
        // day reset.
        m.expertFreeHaveFragmentCount = Prefs.HasKey(Config.CACHE_USER_EXPERT_FREE_HAVE_FRAGMENT_COUNT)
            ? ReadCount(Config.CACHE_USER_EXPERT_FREE_HAVE_FRAGMENT_COUNT, 0)
            : AdconfigInt(AdconfigFreeFragments);
        m.expertFreeAddLVCount = Prefs.HasKey(Config.CACHE_USER_EXPERT_FREE_ADDLV_COUNT)
            ? ReadCount(Config.CACHE_USER_EXPERT_FREE_ADDLV_COUNT, 0)
            : AdconfigInt(AdconfigFreeLevelUps);
        m.lastExpertFreeAddLVTime = ReadDate(Config.CACHE_USER_EXPERT_FREE_ADDLV_TIME, DateTime.MinValue);
        m.cumulativeOfflineTime = ReadSpan(Config.CACHE_USER_Cumulative_Offline_Time);
        m.cumulativeOnlineTime = ReadSpan(Config.CACHE_USER_Cumulative_Online_Time);
        m.finishImitateCount = ReadCount(Config.CACHE_USER_FINISH_IMITATE_COUNT, 0);
        m.adShowCount = ReadCount(Config.CACHE_AD_SHOW_COUNT, 0);
        m.LoginCount = ReadCount(Config.CACHE_LOGIN_COUNT, 0);
        m.expertAddStartCount = ReadCount(Config.CACHE_ADD_START_COUNT, 0);
        m.attState = ReadInt(Config.CACHE_ATT_STATE, 0);
        m.lastAttShowTime = ReadDate(Config.CACHE_ATT_STARTTIME, ModelClock.Now);
        m.isUnlockDaily = ReadInt(Config.CACHE_IS_UNLOCK_DAILY, 0);
        m.dailyCount = ReadCount(Config.CACHE_DAILY_COUNT, 1);
        m.taskGotNum = ReadCount(Config.CACHE_TASKGOT_NUM, 0);
        m.resoleEvent = ReadCount(Config.CACHE_RESOLVE_EVENT, 0);
        m.studentNum = ReadCount(Config.CACHE_STUDENT_NUM, 0);
    }

    // Defaults that are written as soon as they are found missing.
    private static void LoadStoredAtOnce(UserModel m)
    {
        // Written once, in UTC, and then read back below, so later launches see the same first
        // day. An entry that is present but unreadable is left alone, and the current time serves
        // for this run only.
        if (!Prefs.HasKey(Config.CACHE_FIRST_REGISTER_TIME))
        {
            StoreDate(Config.CACHE_FIRST_REGISTER_TIME, ModelClock.UtcNow);
        }

        m.firstRegisterDay = ReadDate(Config.CACHE_FIRST_REGISTER_TIME, ModelClock.UtcNow);
        m.doorLv = ReadLevelAtLeastOne(Config.CACHE_USER_DOOR_LV);
        m.adBuildingLv = ReadLevelAtLeastOne(Config.CACHE_USER_AD_BUILDING_LV);
        // Only an absent key takes the design number; a stored 0 is a valid count and stays until
        // the day reset.
        if (!Prefs.HasKey(Config.CACHE_GOLD_EXTRA_COUNT))
        {
            m.goldExtraCount = AdconfigInt(AdconfigGoldExtraCount);
            Prefs.SetInt(Config.CACHE_GOLD_EXTRA_COUNT, m.goldExtraCount);
        }

        // The record already holds these same defaults from LoadFacilitiesAndOffers, so only the
        // store needs writing.
        StoreIfAbsent(Config.CACHE_SHOP_GET_DIAMOND1_TIME, () => StoreDate(Config.CACHE_SHOP_GET_DIAMOND1_TIME, UserModel.Epoch));
        StoreIfAbsent(Config.CACHE_SHOP_GET_DIAMOND2, () => Prefs.SetInt(Config.CACHE_SHOP_GET_DIAMOND2, 0));
        StoreIfAbsent(Config.CACHE_SHOP_GET_DIAMOND3, () => Prefs.SetInt(Config.CACHE_SHOP_GET_DIAMOND3, 0));
    }

    // Events added to the design table after the counts were stored get their design number; not stored.
    private void LoadEventCounts(UserModel m)
    {
        // An absent key and a text that does not decode end the same way: every count is seeded
        // from the design table and the stored entry is overwritten.
        if (!Prefs.HasKey(Config.CACHE_EVENT_COUNT) || !TryReadList(Config.CACHE_EVENT_COUNT, TryDecodeInts, out List<int> stored))
        {
            InitEventCount();
            return;
        }

        var events = AllEvents();
        // Counts and events pair up by position. With 3 stored counts and 5 events, the numbers of
        // events[3] and events[4] are appended; surplus counts are kept. A row inserted in the
        // middle of the table would shift the pairing, so new events belong at its end.
        for (int i = stored.Count; i < events.Count; i++)
        {
            stored.Add(events[i].num);
        }

        m.eventsCountList = stored;
    }

    /// <summary>
    /// Only the step, the videos, the taken rewards and the end time are read; curUp and leftTime
    /// are worked out from them.
    /// </summary>
    private GainData LoadGain()
    {
        var gain = new GainData
        {
            curUpStep = ReadCount(Config.CACHE_USER_GAIN_CUR_STEP, 0),
            videoTimes = ReadCount(Config.CACHE_USER_GAIN_VIDEO_TIMES, 0),
            getReward = ReadList(Config.CACHE_USER_GAIN_GET_REWARK, new List<int>(), TryDecodeInts),
            freeCount = 0,
            endTime = ReadInt(Config.CACHE_USER_GAIN_END_TIME, 0),
        };
        // The row is checked first so that a missing one leaves curUp unset without AdconfigInt
        // logging an error. For example, step 3 with a row value of 20 gives curUp 60, which
        // GetGainMultiplier returns as 0.6.
        if (gain.curUpStep > 0 && Tables?.GetAdConigById(AdconfigGainStep) is not null)
        {
            gain.curUp = SaturatingMultiply(gain.curUpStep, AdconfigInt(AdconfigGainStep));
        }

        // An endTime of 0 means no bonus is running. Both times are seconds cut to 32 bits, so the
        // subtraction has to wrap: with now at 2147483600 and 100 seconds to go, endTime is stored
        // as -2147483596, and the wrapped difference is 100 again.
        gain.leftTime = gain.endTime != 0 ? unchecked(gain.endTime - getTimeNowSecond()) : 0;
        if (gain.leftTime < 1)
        {
            // Taken when the bonus ran out while the game was closed, and also when none was
            // running. The object is passed in because the record's Gain is not assigned yet;
            // gainEnd would act on a different one.
            EndGain(gain);
        }

        return gain;
    }

    /// <summary>
    /// The device language is used but not stored, so until the player picks one the game follows
    /// the device at each launch.
    /// </summary>
    private static int LoadLanguage()
    {
        int device = DeviceLanguage();
        int stored = ReadInt(Config.CACHE_LANGUAGE_TYPE, device);
        if (stored is >= 0 and <= 2)
        {
            return stored;
        }

        ReportUnreadable(Config.CACHE_LANGUAGE_TYPE, $"holds the unknown language {Text(stored)}", $"the device language {Text(device)}");
        return device;
    }

    /// <summary>
    /// With no running engine the switched value is null, which falls to the last arm and gives 2.
    /// </summary>
    private static int DeviceLanguage() => GameEngine.Current?.Application.systemLanguage switch
    {
        SystemLanguage.ChineseSimplified => 0,
        SystemLanguage.ChineseTraditional => 1,
        _ => 2,
    };

    private void LoadRelativeProgress(UserModel m)
    {
        int taskCount = Tables?.GetAllTask().Count ?? 0;
        // TryReadList has to come first because it assigns list, which is used below even when the
        // key is absent.
        bool present = TryReadList(Config.RELATIVE_PROGRESS, TryDecodeDoubles, out List<double> list) && Prefs.HasKey(Config.RELATIVE_PROGRESS);
        // Gives each task in the table a slot, with RELATIVE_NULL marking those without progress;
        // entries beyond the task count are kept.
        while (list.Count < taskCount)
        {
            list.Add(Config.RELATIVE_NULL);
        }

        m.listRelativeProgress = list;
        // The padded list is written back only over an entry that was present and decoded, so an
        // absent key stays absent and a damaged text is not overwritten here.
        if (present)
        {
            Prefs.SetString(Config.RELATIVE_PROGRESS, SetListCacheDouble(list));
        }
    }

    private void LoadDay(UserModel m)
    {
        if (Prefs.HasKey(Config.CACHE_USER_TIME_DAY))
        {
            // If the entry is not a whole number, today's day is taken, so the day of the month
            // alone then triggers no reset; a stored full date still decides first in IsNewDay.
            m.Day = ReadInt(Config.CACHE_USER_TIME_DAY, ModelClock.Now.Day);
            checkDayReset();
            return;
        }

        // On a first run the day is only noted. A DayReset here would add to the daily counter of
        // a record that already holds fresh defaults.
        StoreToday(m);
    }

    private List<BaseEvent> AllEvents()
    {
        if (Tables is { } tables)
        {
            return tables.GetAllBaseEvents();
        }

        Log.Error("UserModelManager: the design tables are not loaded, so the random-event counts start empty.");
        return new List<BaseEvent>();
    }

    /// <summary>The value of a design row of Adconfig as a whole number; 0 and a logged error when the row is missing or not a number.</summary>
    private static int AdconfigInt(int id)
    {
        string? text = Tables?.GetAdConigById(id)?.value;
        if (text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        DebugController.DebugError($"Adconfig row {id.ToString(CultureInfo.InvariantCulture)} is missing or not a whole number (\"{text}\"); 0 is used.");
        return 0;
    }

    /// <summary>
    /// The product of two ints always fits in a long, so it can be clamped before the cast: 100000
    /// * 30000 gives 2147483647 instead of a wrapped negative number.
    /// </summary>
    private static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    private static void StoreIfAbsent(string key, Action store)
    {
        if (!Prefs.HasKey(key))
        {
            store();
        }
    }

    /// <summary>
    /// An absent level or one of 0 or less is replaced by 1 in the store too, so a stored -3 is
    /// repaired at once. An entry of another type also reads as 1 but is logged and left in place.
    /// </summary>
    private static int ReadLevelAtLeastOne(string key)
    {
        int level = ReadInt(key, 1);
        if (!Prefs.HasKey(key) || level <= 0)
        {
            level = 1;
            Prefs.SetInt(key, level);
        }

        return level;
    }

    private static int ReadInt(string key, int defaultValue)
    {
        int value = Prefs.GetInt(key, defaultValue);
        // Only a result equal to the default is ambiguous: the entry may be absent, hold that very
        // number or have another type. The extra probes are made just for that case.
        if (value == defaultValue && Prefs.HasKey(key) && !HoldsInt(key))
        {
            ReportOtherType(key, "a whole number", Text(defaultValue));
        }

        return value;
    }

    // Counters are never negative, whatever the store holds.
    private static int ReadCount(string key, int defaultValue)
    {
        int value = ReadInt(key, defaultValue);
        if (value >= 0)
        {
            return value;
        }

        ReportUnreadable(key, $"holds the negative count {Text(value)}", Text(defaultValue));
        return defaultValue;
    }

    // Gold amounts are never negative, whatever the store holds.
    private static double ReadAmount(string key, string what, double defaultValue)
    {
        double amount = ReadNumber(key, defaultValue);
        if (amount >= 0)
        {
            return amount;
        }

        Log.Error($"The stored {what} {NumberText(amount)} (\"{key}\") is negative; 0 is used.");
        return 0;
    }

    private static double ReadNumber(string key, double defaultValue)
    {
        string fallback = NumberText(defaultValue);
        string? text = ReadText(key, fallback);
        if (text is null)
        {
            return defaultValue;
        }

        // Keeps NaN and infinities out of the record, where they would spread through later sums.
        if (TryParseNumber(text, out double value) && double.IsFinite(value))
        {
            return value;
        }

        ReportUnreadable(key, $"\"{text}\" is not a finite number", fallback);
        return defaultValue;
    }

    // Epoch-second stamps are kept as number text; older saves held them as a float, which is still read.
    // The float is read first with the 0 used for a bad stamp, so the store names that 0 if it logs one.
    private static double ReadStampNumber(string key)
    {
        float old = Prefs.GetFloat(key, 0f);
        // A result of 0 may be a stored float 0 or an entry that is no float at all; HoldsFloat
        // tells them apart, and only the latter goes on to the text reader. Present-day epoch
        // seconds in a float are spaced 128 apart, so an old stamp can be off by about a minute.
        if (old != 0f || HoldsFloat(key))
        {
            return float.IsFinite(old) ? old : 0;
        }

        return ReadNumber(key, 0);
    }

    private static DateTime ReadDate(string key, DateTime defaultValue)
    {
        string fallback = defaultValue.ToString(UserModel.DateFormat, CultureInfo.InvariantCulture);
        string? text = ReadText(key, fallback);
        if (text is null)
        {
            return defaultValue;
        }

        if (TryParseDate(text, out DateTime value))
        {
            return value;
        }

        ReportUnreadable(key, $"\"{text}\" is not a date", fallback);
        return defaultValue;
    }

    /// <summary>
    /// The format that StoreDate writes is tried first; the looser invariant parse then accepts
    /// dates written in another layout.
    /// </summary>
    internal static bool TryParseDate(string text, out DateTime value) =>
        DateTime.TryParseExact(text, UserModel.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
        || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    private static TimeSpan ReadSpan(string key)
    {
        string fallback = TimeSpan.Zero.ToString("c", CultureInfo.InvariantCulture);
        string? text = ReadText(key, fallback);
        if (text is null)
        {
            return TimeSpan.Zero;
        }

        // The "c" format is the one StoreSpan writes, for example 1.02:03:04 for a day, two hours,
        // three minutes and four seconds. The totals only grow, so a negative span counts as
        // unreadable.
        if (TimeSpan.TryParseExact(text, "c", CultureInfo.InvariantCulture, out TimeSpan value) && value >= TimeSpan.Zero)
        {
            return value;
        }

        ReportUnreadable(key, $"\"{text}\" is not a time span of zero or more", fallback);
        return TimeSpan.Zero;
    }

    /// <summary>
    /// The key test separates an absent key, which gives the caller's default, from a stored empty
    /// list, which stays empty. The default is returned itself and not copied, so pass a new list.
    /// </summary>
    private static List<T> ReadList<T>(string key, List<T> defaultValue, ListDecoder<T> decode) =>
        TryReadList(key, decode, out List<T> list) && Prefs.HasKey(key) ? list : defaultValue;

    // False only for a stored text that does not decode (logged); an absent key decodes as the empty list.
    private static bool TryReadList<T>(string key, ListDecoder<T> decode, out List<T> list)
    {
        string? text = ReadText(key, string.Empty, "the default list");
        if (decode(text ?? string.Empty, out list))
        {
            return true;
        }

        ReportUnreadable(key, $"\"{text}\" is not a valid list", "the default list");
        // Drops anything the decoder produced before it failed, so the caller never sees a partial
        // list.
        list = new List<T>();
        return false;
    }

    /// <summary>
    /// The stored text; none when the key is absent or holds no readable text, which is logged once: by the store
    /// for a damaged entry (naming <paramref name="fallback"/>, so it is read first), here for one of another type.
    /// </summary>
    private static string? ReadText(string key, string fallback, string? used = null)
    {
        if (!Prefs.HasKey(key))
        {
            return null;
        }

        string text = Prefs.GetString(key, fallback);
        // A text equal to the fallback may still be a stored one, such as "0" where the fallback
        // is "0", so HoldsText decides before the entry is reported.
        if (text != fallback || HoldsText(key))
        {
            return text;
        }

        ReportOtherType(key, "text", used ?? fallback);
        return null;
    }

    // The store reads an entry of another type as the default without a word; only a damaged one is logged there.
    private static void ReportOtherType(string key, string wanted, string used)
    {
        // When no probe matches, the entry is damaged and nothing is logged here, as the store has
        // already reported it.
        string? found = HoldsText(key) ? "text" : HoldsInt(key) ? "a whole number" : HoldsFloat(key) ? "a float" : null;
        if (found is not null)
        {
            ReportUnreadable(key, $"is stored as {found}, not as {wanted}", used);
        }
    }

    private static bool HoldsText(string key) => Prefs.GetString(key, AbsentA) != AbsentA || Prefs.GetString(key, AbsentB) != AbsentB;

    /// <summary>
    /// An entry that is absent or of another type returns each probe's own default, so both
    /// comparisons are equal. A stored int can match only one of them: int.MinValue passes for
    /// absent in the first probe but differs from int.MaxValue in the second.
    /// </summary>
    private static bool HoldsInt(string key) => Prefs.GetInt(key, int.MinValue) != int.MinValue || Prefs.GetInt(key, int.MaxValue) != int.MaxValue;

    /// <summary>
    /// Infinities serve as the two defaults here; a stored NaN is neither, so it counts as a held
    /// float.
    /// </summary>
    private static bool HoldsFloat(string key) =>
        !float.IsNegativeInfinity(Prefs.GetFloat(key, float.NegativeInfinity)) || !float.IsPositiveInfinity(Prefs.GetFloat(key, float.PositiveInfinity));

    /// <summary>
    /// Only logs. The entry stays in the store and is reported again at each load until its key is
    /// written.
    /// </summary>
    private static void ReportUnreadable(string key, string problem, string used) =>
        Log.Error($"Stored value of \"{key}\" {problem}; {used} is used.");

    /// <summary>
    /// This and the writers below must keep to the formats that ReadNumber, ReadDate, ReadSpan and
    /// TryDecodeInts accept; invariant text keeps a save readable after the device's region
    /// changes.
    /// </summary>
    private static void StoreNumber(string key, double value) => Prefs.SetString(key, NumberText(value));

    private static void StoreDate(string key, DateTime value) =>
        Prefs.SetString(key, value.ToString(UserModel.DateFormat, CultureInfo.InvariantCulture));

    private static void StoreSpan(string key, TimeSpan value) => Prefs.SetString(key, value.ToString("c", CultureInfo.InvariantCulture));

    private void StoreIntList(string key, IEnumerable<int> list) => Prefs.SetString(key, SetListCacheInt(list));
}
