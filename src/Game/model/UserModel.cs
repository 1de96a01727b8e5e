namespace Marvek.Model;

/// <summary>
/// The player's progress outside the buildings, coaches, tasks and tutorial. Each stored field names its key,
/// the store type and the value it takes when the key is absent at load; <see cref="UserModelManager"/> loads
/// and writes them. Texts use the invariant culture; dates are "yyyy-MM-dd HH:mm:ss" (<see cref="DateFormat"/>).
/// Fields without a key live only while the game runs.
/// </summary>
public sealed class UserModel : ModelName
{
    /// <summary>The one form of every stored date, so a save reads back on any locale.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The whole local date of the last day check ("yyyy-MM-dd"), kept beside the day of the month so a return a month later on the same day number is still a new day.</summary>
    public const string CACHE_USER_TIME_DATE = "User_Time_Date";

    /// <summary>1970-01-01 00:00 without a time zone.</summary>
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public UserModel()
    {
    }

    /// <summary>The defaults, then the map's values applied by name.</summary>
    public UserModel(Dictionary<string, object?>? map)
        : base(map)
    {
    }

    /// <summary>Player level; not stored, nothing uses it.</summary>
    public int lv { get; set; }

    /// <summary>Gold; "User_Coin" (text, number), absent 2000.</summary>
    public double coin { get; set; }

    /// <summary>Diamonds; "User_Diamond" (int), absent 0.</summary>
    public int diamond { get; set; }

    /// <summary>Diamonds spent in total; "Consume_Diamond" (int), absent 0.</summary>
    public int consumeDiamond;

    /// <summary>Good points, never below 0; "User_Good_Points" (int), absent 0.</summary>
    public int goodPoint;

    /// <summary>Praise tier last entered; not stored.</summary>
    public int PraiseId;

    /// <summary>Highest good points ever held; "User_Good_Max_Points" (int), absent 0.</summary>
    public int maxGoodPoint;

    /// <summary>"User_Video_Time": a time stamp kept losslessly as number text (an old float value is still read), absent 0.</summary>
    public double getVideoTime;

    /// <summary>Owned role ids; "User_Role_List" (integer list text), read only.</summary>
    public List<int> roleList = new();

    /// <summary>Role fragments; "User_Building_role_fragment" (fragment list text), read only.</summary>
    public List<Fragment> RoleFragmentList = new();

    /// <summary>Owned upgrade items of all grounds; "User_Building_UpgradeItem_Msg" (upgrade-item list text), absent empty.</summary>
    public List<BuildingUpgradeItemMsg> BuildingUpgradeItemMsgList = new();

    /// <summary>Lottery-wheel slots left today; "User_Turn_Table_Id_List" (integer list text), absent 1..6.</summary>
    public List<int> turnTableIdList = new();

    /// <summary>Random-event ids enabled by the open grounds; not stored.</summary>
    public List<int> eventsList = new();

    /// <summary>Remaining occurrences today of event i + 1; "Event_count" (integer list text), absent from the design table (stored).</summary>
    public List<int> eventsCountList = new();

    /// <summary>Not stored; nothing reads it.</summary>
    public int videoRewardTime = 10;

    /// <summary>"User_Building_Good_Persent" (float list text), read only.</summary>
    public List<float> goodAddPercentCoinOfBuilding = new();

    /// <summary>Direction of the praise-tier notice (true = rise); not stored.</summary>
    public bool isGoodPointsAdd = true;

    /// <summary>Tiers whose drop notice was shown; "User_Good_Points_Down_List" (integer list text), absent empty.</summary>
    public List<int> listGoodPointsDown = new();

    /// <summary>Epoch seconds of the vending machine's last collection; "User_Vender_Gold_Time" kept losslessly as number text (an old float value is still read), absent 0.</summary>
    public double getVenderGoldTime;

    /// <summary>School car level; "User_Car_Level" (int), absent 1.</summary>
    public int carLv { get; set; }

    /// <summary>Entrance gate level; "User_DoorLv" (int), absent or 0 gives 1, which is stored.</summary>
    public int doorLv = 1;

    /// <summary>Billboard level; "User_Ad_Building_Lv" (int), as the gate.</summary>
    public int adBuildingLv = 1;

    /// <summary>Motivation boost, 1 ready, 2 running; "User_Motivation_State" (int), absent 1.</summary>
    public int motivationState = 1;

    /// <summary>"User_Motivation_Duration" (int), absent 0; at most 600.</summary>
    public int motivationDuration;

    /// <summary>"User_Publicity_State" (int), absent 1.</summary>
    public int publicityState = 1;

    /// <summary>"User_Publicity_Duration" (int), absent 0; at most 600.</summary>
    public int publicityDuration;

    /// <summary>"User_Invest_State" (int), absent 1.</summary>
    public int investState = 1;

    /// <summary>"User_Invest_Duration" (int), absent 0.</summary>
    public int investDuration;

    /// <summary>Seconds until the next stamina point; not stored.</summary>
    public int powerLastTime;

    /// <summary>"User_Invest_ShowTimes" (int), absent 0.</summary>
    public int investShowTimes;

    /// <summary>"User_Motivation_ShowTimes" (int), absent 0.</summary>
    public int motivationShowTimes;

    /// <summary>"User_Publicity_ShowTimes" (int), absent 0.</summary>
    public int publicityShowTimes;

    /// <summary>Reward offer last shown; not stored.</summary>
    public int rewardEventIdSelected;

    /// <summary>"User_Last_Logintime" (date text), absent the minimum date.</summary>
    public DateTime lastLoginTime = DateTime.MinValue;

    /// <summary>Start of the current stamina regeneration; "User_AddPower_StartTime" (date text), absent the minimum date.</summary>
    public DateTime addPowerStartTime = DateTime.MinValue;

    /// <summary>Driving-level chapter chosen last; not stored.</summary>
    public int drivingSortId = 1;

    /// <summary>Highest driving level unlocked; "User_Unlock_BlockId" (int), absent 1.</summary>
    public int unlockBlockId = 1;

    /// <summary>Stamina, 1 full, 2 regenerating; "User_Power_State" (int), absent 1.</summary>
    public int powerState = 1;

    /// <summary>Not stored; nothing uses it.</summary>
    public int powerResumeTime;

    /// <summary>1 = sound effects muted; "User_music_state" (int), absent 0.</summary>
    public int musicState;

    /// <summary>1 = background music muted; "User_musiceffect_state" (int), absent 0.</summary>
    public int musicEffectState;

    /// <summary>1 = vibration off; "User_Shake_state" (int), absent 0.</summary>
    public int shakeState;

    /// <summary>"User_video_count" (int), absent 0.</summary>
    public int videoCount;

    /// <summary>First free-diamond offer last taken; "shop_get_diamond1_time" (date text), absent 1970-01-01 (stored).</summary>
    public DateTime getShopDimond1Time = Epoch;

    /// <summary>"shop_get_diamond2" (int), absent 0 (stored).</summary>
    public int getShopDimond2;

    /// <summary>"shop_get_diamond3" (int), absent 0 (stored).</summary>
    public int getShopDimond3;

    /// <summary>Ground opened last; "User_Current_Create_BuildingID" (int), absent 0.</summary>
    public int currentCreateBuildingId;

    /// <summary>Bought level of shop id i + 1; "User_Shop_Lv_List" (integer list text), absent one 0 per shop row.</summary>
    public List<int> listShopLv = new();

    /// <summary>1 once the gear-train puzzle was passed; "User_MiniGame_CarRepair_Pass_Lv1" (int), absent 0.</summary>
    public int CarRepairPassLv1;

    /// <summary>Income per minute last used as the base of the income-rise toast; not stored.</summary>
    public double startMintureMoney;

    /// <summary>The revenue-growth bonus; its own keys, see <see cref="GainData"/>.</summary>
    public GainData? Gain;

    /// <summary>Sign-in day due next, 1 to 8; "User_Sign_Day" (int), absent 1.</summary>
    public int signDay = 1;

    /// <summary>1 while today's sign-in gift is unclaimed; "User_Sign_Can_Get" (int), absent 1.</summary>
    public int signCanGet = 1;

    /// <summary>1 once the sign-in was unlocked; "SignUnlcokState" (int), absent 0.</summary>
    public int signUnlockState;

    /// <summary>Stamina points; "User_Power_Count" (int), absent 5.</summary>
    public int powerCount = 5;

    /// <summary>1 once the driving levels were unlocked; "Is_Unlock_Driving" (int), absent 0.</summary>
    public int isUnlockDriving;

    /// <summary>"Power_Next_Time" (int), read only.</summary>
    public int powerNextTime;

    /// <summary>Day of the month of the last day check; "User_Time_Day" (int), absent today (stored).</summary>
    public int Day;

    /// <summary>When the game last went to the background or quit; "User_Last_Offlinetime" (date text), absent now. Written by the boot canvas.</summary>
    public DateTime lastOfflineTime = DateTime.MinValue;

    /// <summary>"User_Expert_Low_Recruit_Count" (int), absent 0.</summary>
    public int expertLowCount;

    /// <summary>"User_Expert_Height_Recruit_Count" (int), absent 0.</summary>
    public int expertHeightCount;

    /// <summary>Free normal recruits left today; "User_Expert_Low_Free_Count" (int), absent 10.</summary>
    public int epxetLowRecruitFreeCount;

    /// <summary>"User_Expert_Height_Free_Time" (date text), absent the minimum date.</summary>
    public DateTime lastExpertHeightRecruitFreeTime = DateTime.MinValue;

    /// <summary>Coach re-draws left today; "User_Expert_Height_Revert_Count" (int), absent 1.</summary>
    public int expertRevertCount;

    /// <summary>"User_Expert_FreeHaveFragment" (int), absent the value of design row Adconfig 7.</summary>
    public int expertFreeHaveFragmentCount;

    /// <summary>"User_Expert_expertFreeAddLVCount" (int), absent the value of design row Adconfig 8.</summary>
    public int expertFreeAddLVCount;

    /// <summary>"User_Expert_expertFreeAddLVTime" (date text), absent the minimum date.</summary>
    public DateTime lastExpertFreeAddLVTime = DateTime.MinValue;

    /// <summary>Total time away; "User_Cumulative_Offline_Time" (time-span text "c"), absent zero.</summary>
    public TimeSpan cumulativeOfflineTime = TimeSpan.Zero;

    /// <summary>Time played in earlier runs; "User_Cumulative_Online_Time" (time-span text "c"), absent zero.</summary>
    public TimeSpan cumulativeOnlineTime = TimeSpan.Zero;

    /// <summary>"Gold_Extra_Count_Time" (date text), absent 1970-01-01.</summary>
    public DateTime lastGoldExtraTime = Epoch;

    /// <summary>"Invest_Time" (date text), absent 1970-01-01.</summary>
    public DateTime lastInvestTime = Epoch;

    /// <summary>Gold-extra offers left today; "Gold_Extra_Count" (int), absent the value of Adconfig 15 (stored).</summary>
    public int goldExtraCount;

    /// <summary>"Cache_User_Finish_Imitate_Count" (int), absent 0.</summary>
    public int finishImitateCount;

    /// <summary>"User_Shop_FounTain_Time" (text, number), absent 0.</summary>
    public double fountainTime;

    /// <summary>Driving levels passed; "Block_Pass_ID" (integer list text), absent empty.</summary>
    public List<int> BlockPassId = new();

    /// <summary>First start of the game; "First_Register_Time" (date text), absent the current UTC time (stored).</summary>
    public DateTime firstRegisterDay = ModelClock.Now;

    /// <summary>Rewarded videos watched; "User_Ad_Show_Count" (int), absent 0.</summary>
    public int adShowCount;

    /// <summary>"User_Login_Count" (int), absent 0.</summary>
    public int LoginCount;

    /// <summary>Per task (onlyId i + 1), the gold total when first seen, -1 unseen; "Relative_Progress" (number list text), absent -1 per task row (not stored).</summary>
    public List<double> listRelativeProgress = new();

    /// <summary>Gold earned in total; "Total_Add_Gold" (text, number), absent 0.</summary>
    public double totalAddGold;

    /// <summary>"Curr_Task_Minture" (text, number), absent 0.</summary>
    public double CurrTaskMintureMoney;

    /// <summary>Set when the lottery wheel closes; not stored.</summary>
    public DateTime lotteryStartTime = ModelClock.Now;

    /// <summary>Not stored.</summary>
    public bool isCanShowLotteryView;

    /// <summary>Whether only the main screen shows; not stored.</summary>
    public bool isMainView = true;

    /// <summary>Not stored; set by the main screen.</summary>
    public bool isTurntableUnlock;

    /// <summary>Lottery-wheel cool-down in seconds; not stored.</summary>
    public int turnColdTime;

    /// <summary>Coach star-ups in total; "Add_" (int), absent 0.</summary>
    public int expertAddStartCount;

    /// <summary>Tracking-authorisation state; "Cache_att_State" (int), absent 0.</summary>
    public int attState;

    /// <summary>"Cache_att_time" (date text), absent now.</summary>
    public DateTime lastAttShowTime = ModelClock.Now;

    /// <summary>1 once the daily tasks were unlocked; "Is_Unlock_Daily" (int), absent 0.</summary>
    public int isUnlockDaily;

    /// <summary>Daily-task day number; "Cache_daily_count" (int), absent 1.</summary>
    public int dailyCount = 1;

    /// <summary>"Cache_taskgot_num" (int), absent 0.</summary>
    public int taskGotNum;

    /// <summary>Students per minute of the open grounds; not stored.</summary>
    public int TotalPeople;

    /// <summary>"Resolve_Event" (int), absent 0.</summary>
    public int resoleEvent;

    /// <summary>"Student_num" (int), absent 0.</summary>
    public int studentNum;

    /// <summary>Text language, 0 simplified Chinese, 1 traditional, 2 English; "Language_type" (int), absent the device language (not stored).</summary>
    public int languageType = 2;

    /// <summary>Start of this run's share of the online time; set by the manager, not stored.</summary>
    internal DateTime onlineSince = ModelClock.Now;

    /// <summary>The stored online time plus this run's.</summary>
    public TimeSpan CumulativeOnlineTime => cumulativeOnlineTime + NonNegative(ModelClock.Now - onlineSince);

    /// <summary>Online plus offline time.</summary>
    public TimeSpan TotalCumulativeTime => CumulativeOnlineTime + cumulativeOfflineTime;

    // A clock set back must not make the play time shrink.
    private static TimeSpan NonNegative(TimeSpan span) => span < TimeSpan.Zero ? TimeSpan.Zero : span;
}
