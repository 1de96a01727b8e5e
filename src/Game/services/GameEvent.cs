/*
 * Supplies the shared string keys by which one feature can raise an event and another hear it
 * without either referring to the other. The class keeps no handlers and no state, and
 * ListenerManager does not use it: that bus is keyed by the GEventType enum. The constants have
 * distinct values, so no two of them name the same event. They are compile-time constants, so an
 * assembly that uses one carries its own copy of the text and must be rebuilt when a value
 * changes. Code outside this namespace needs a using for it or the qualified name.
 */
namespace Marvek.Battle;

/// <summary>
/// Names of the events the features raise and hear on the string event bus. Matched letter for letter:
/// several carry old misspellings ("EventSuccesss", "On_Set_Guid_Type") that the raisers and hearers share.
/// </summary>
public class GameEvent
{
    /// <summary>
    /// Use the constant rather than retyping its text: a mistyped constant name fails to compile,
    /// while a mistyped literal compiles and simply names a different event.
    /// </summary>
    public const string ON_GAME_STATE_CHANGED = "GameStateChanged";
    public const string ON_GAME_BEGIN = "GameBegin";
    public const string ON_GAME_START = "GameStart";
    public const string ON_EXPERTSYSTEM_UPDATED = "OnExpertSystemUpdated";
    public const string OPEN_BUILDING_PANEL = "OpenBuildingPanel";
    public const string CLOSE_BUILDING_PANEL = "CloseBuildingPanel";
    public const string CLOSE_PANEL = "ClosePanel";
    public const string BUILDINGPANEL_SETGUIDE = "BuildingPanelSetGuide";
    public const string CREATE_EVENT_ITEM = "CreateEventItem";
    public const string EVENT_TIME_OVER = "EventTimeOver";
    public const string EVENT_FINISH = "EventFinish";
    public const string GO_TO_EVENT = "GoToEvent";
    public const string EVENT_SUCCESSS = "EventSuccesss";
    public const string EVENT_FAILED = "EventFailed";
    public const string EVENT_UNLOCK_BUILDING_REFRESH = "EventUnlockBuildingRefresh";
    /// <summary>
    /// The value mixes cases, with a capital only in "Gold". The fountain's key below is lower case
    /// throughout, so one key's text cannot be worked out from its neighbour's.
    /// </summary>
    public const string ON_GET_VENDER_GOLD = "on_get_vender_Gold";

    public const string ON_GET_FOUNTAIN_DIAMOND = "on_get_fountain_diamond";
    public const string ON_FLY_VENDER_GOLD = "on_fly_vender_Gold";
    public const string ON_FLY_VENDER_TOTAL = "on_fly_vender_Total";
    public const string ON_FLY_VENDER_DIAMOND = "on_fly_vender_Diamond";
    public const string ON_FLY_VENDER_GOODPOINTS = "on_fly_vender_GoodPoints";
    /// <summary>
    /// Separate from OPEN_EXPERTPANEL, whose value is "Open_ExpertPanel"; a handler registered
    /// under one key is not reached by a raise of the other.
    /// </summary>
    public const string OPEN_EXPERTVIEW = "open_expertview";
    public const string OPEN_ACHIEVEMENTPANEL = "Open_AchievementPanel";
    public const string TIPS_NEW_FINISH_TASK = "Tips_New_Finish_Task";
    public const string TIPS_NEW_RELATIVE_TASK = "Tips_New_Relative_Task";
    public const string TIPS_BUILDING = "Tips_Building";
    public const string TIPS_DRIVING_SIMULATION_TASK = "Tips_Driving_Simulation_Task";
    public const string OPEN_MAIN_TASK = "Open_Main_Task";
    public const string UNOPEN_TIPS = "UnOpen_Tips";
    public const string SET_UNLOCK_GUIDE_TIPS_ACTIVE = "Set_Unlock_Guide_Tips_Active";
    public const string OPEN_ACHIEVEMENT_TASK = "Open_Achievement_Task";
    public const string OPEN_EXPERTPANEL = "Open_ExpertPanel";

    /// <summary>
    /// Here the constant and its value have the same spelling, ending in "PALNEL", so a search for
    /// "PANEL" at the end of the name misses both.
    /// </summary>
    public const string OPEN_EXPERT_RECRUIT_EVENT_PALNEL = "OPEN_EXPERT_RECRUIT_EVENT_PALNEL";
    public const string OPEN_FINDITEM = "Open_FindItem";
    public const string CREATE_FINDBTN = "CreateFindBtn";
    public const string TASK_PROGRESS_REFRESH = "task_progress_refresh";
    /// <summary>
    /// This text is also the beginning of longer keys such as "EventCarTowerStopEffect". Keys match
    /// whole, not by prefix, so hearing this one does not bring in the longer ones.
    /// </summary>
    public const string EVENT_CAR_TOWER = "EventCarTower";
    public const string SHOW_EXPERT_SPINE = "ShowExpertSpine";
    /// <summary>
    /// One step and the whole guide have separate keys, and their values differ in case as well:
    /// "Finish_Guide_Step" here, "FINISH_ALL_GUIDE_STEP" below.
    /// </summary>
    public const string FINISH_GUIDE_STEP = "Finish_Guide_Step";
    public const string FINISH_ALL_GUIDE_STEP = "FINISH_ALL_GUIDE_STEP";
    public const string ACHIEVEMENT_COMPLETE = "ACHIEVEMENT_COMPLETE";
    public const string OTHER_GUIDE_STEP = "OTHER_GUIDE_STEP";
    public const string GUIDE_STEP_CHANGE_MAIN = "guide_step_change_main";
    /// <summary>
    /// The value says "HANDLE" where the constant says "HAND". Search for both forms when tracing
    /// this event through logs or literals.
    /// </summary>
    public const string GUIDE_HAND_EVENT = "GUIDE_HANDLE_EVENT";
    public const string OTHERS_GUIDE_HAND_EVENT = "OTHERS_GUIDE_HANDLE_EVENT";
    /// <summary>
    /// Differs from the key above in two places: "OTHER" has no S, and the value keeps "HAND" where
    /// the other has "HANDLE". They are two events, so check which one a handler needs.
    /// </summary>
    public const string OTHER_GUIDE_HAND_EVENT = "OTHER_GUIDE_HAND_EVENT";
    /// <summary>
    /// The constant has "EXPET" but the value has "Expert"; the same holds for the info panel's key
    /// below. Renaming the constant leaves the event unchanged, while editing the value changes
    /// what is matched.
    /// </summary>
    public const string OPEN_EXPET_PANEL_BY_GUIDE = "OpenExpertPanelByGuide";
    public const string OPEN_EXPET_INFO_PANEL_BY_GUIDE = "OpenExpertInfoPanelByGuide";

    public const string GUIDE_STEP_SHOW_TASK = "guide_step_show_task";
    public const string UPDATE_LOW_RECRUIT_COLDING = "UPDATE_LOW_RECRUIT_COLDING";
    public const string SHOW_SIGN_VIEW = "Show_Sign_view";
    public const string EVENT_FAIL_VIEW_INIT = "Event_fail_view_Init";
    public const string REWARD_EVENT_ITEM = "Reward_Event_Item";
    public const string EVENT_TOWER_BEGIN = "EventTowerBegin";
    public const string ON_SHOP_BUY_VENDER = "On_Shop_Buy_Vender";
    public const string ON_SHOP_BUY_FOUNTAIN = "On_Shop_Buy_Fountain";
    public const string ON_BUILDING_VIEW_OPEN = "On_Building_View_Open";
    public const string ON_BUILDING_VIEW_CLOSE = "On_Building_View_Close";
    public const string ON_GUIDE_START = "On_Guide_Start";
    public const string ON_GUIDE_FINISH = "On_Guide_Finish";
    public const string ON_HIDE_USERINFO = "On_Hide_UserInfo";
    public const string ON_SHOW_USERINFO = "On_Show_UserInfo";
    public const string ON_UNLOCK_DRIVING = "On_Unlock_Driving";
    public const string ON_UNLOCK_DAILY = "On_Unlock_Daily";

    public const string ON_REWARD_FLY = "On_Reward_Fly";
    public const string ON_SHOW_BUFF_PROGRESS = "On_Show_Buff_Progress";
    public const string ON_SHOW_TASK_GUIDE_HAND = "On_Show_Task_Guide_Hand";
    public const string ON_HIDE_TASK_GUIDE_HAND = "On_Hide_Task_Guide_Hand";
    /// <summary>
    /// The constant has "GUIDE" and the value "Guid", so a text search for "Guide_Type" does not
    /// find this value.
    /// </summary>
    public const string ON_SET_GUIDE_TYPE = "On_Set_Guid_Type";
    public const string ON_SHOW_IMAGE_MISTAKE = "On_Show_Image_Mistake";
    public const string ON_SHEDENG_EFF_END = "On_SheDeng_Eff_End";
    public const string ON_IMITATE_SUCCESS = "On_Imitate_Success";
    public const string ON_IMITATE_FAIL = "On_Imitate_Fail";
    public const string ON_IMITATE_TIPS_TRUE = "On_Imitate_Tips_True";
    public const string ON_IMITATE_TIPS_FALSE = "On_Imitate_Tips_False";
    public const string ON_IMITATE_RESTART = "On_Imitate_Restart";
    /// <summary>
    /// The value reads "Drving" although the constant reads "DRIVING"; any literal use has to
    /// follow the value.
    /// </summary>
    public const string ON_DRIVING_SIMULATION_START = "On_Drving_Simulation_Start";
    public const string ON_REFRESH_TIME_COUNT = "On_Refresh_Time_Count";
    public const string ON_SHOW_LOADING_IMAGE = "On_Show_Loading_Image";
    public const string ON_REFRESH_GAME_TIME = "On_Refresh_Game_Time";

    public const string ON_SET_RESTART_TRUE = "On_Set_Restart_True";
    /// <summary>
    /// The constant says "CREATED" and the value "Create", so the text cannot be derived from the
    /// name.
    /// </summary>
    public const string ON_CREATED_BUILDING = "OnCreateBuilding";
    public const string ON_BUILDING_MONEYLEVELUP = "OnBuildingMoneyLevelUp";
    public const string ON_BUILDING_FILEDLEVELUP = "OnBuildingFiledLevelUp";
    public const string ON_BUILDING_EFFICIENCYLEVELUP = "OnBuildingEfficiencyLevelUp";
    public const string ON_EXPERT_LOW_COUNTADD = "OnExpertLowCountAdd";
    public const string ON_EXPERT_HEIGHT_COUNTADD = "OnExpertHeightCountAdd";
    public const string ON_GET_NEW_EXPERT = "OnGetNewExpert";
    public const string ON_ADD_COIN = "OnAddCoin";
    public const string ON_ADD_GOODPOINTS = "OnAddGoodPoints";
    public const string ON_ADD_DIMOND = "OnAddDiamond";
    /// <summary>
    /// Spending has its own key, apart from ON_ADD_DIMOND, so a handler that follows the diamond
    /// count in both directions must register for the two.
    /// </summary>
    public const string ON_CONS_DIMOND = "OnConsuDiamond";
    public const string ON_EXPERT_LV_UP = "OnExpertLvUp";
    public const string ON_EXPERT_SETTLEIN = "OnExpertSettleIn";
    public const string EVENT_CAR_TOWER_FLY_GOLD_TIPS = "EventCarTowerFlyGoldTips";
    public const string EVENT_MAIN_CAMERA_ACTIVE = "EventMainCameraActive";

    public const string EVENT_MAIN_VIEW_REBACK = "EventMainViewReback";
    public const string EVENT_CAR_TOWER_STOP_EFFCT = "EventCarTowerStopEffect";
    public const string EVENT_CAR_TOWER_FLY_GOLD_TIPS_FINISH = "EventCarTowerFlyGoldTipsFinish";
    /// <summary>
    /// Distinct from the key above by "Total" alone; a handler for one finish is not called for the
    /// other.
    /// </summary>
    public const string EVENT_CAR_TOWER_FLY_GOLD_TIPS_TOTAL_FINISH = "EventCarTowerFlyGoldTipsTotalFinish";
    public const string ON_LEGCRY_REMOVE = "OnLegCryRemove";
    public const string ON_LEGCRY_TOUCH = "OnLegCryTouch";
    public const string EVENT_RANDOM_EVENT_FINISH_VIEW_INIT = "RandomEventFinshViewInit";
    public const string EVENT_RANDOM_EVENT_START_VIEW_INIT = "RandomEventStartViewInit";
    public const string EVENT_BTN_CLICK_SPINE = "BtnClickSpine";
    public const string DIAMOND_VIEW_INIT = "Diamond_View_Init";
    public const string SHOW_MINTURE_MONEY_TIPS = "SHOW_Minture_Money_Tips";
    public const string REFRESH_TURN_TABLE_TIME = "Refresh_Turn_Table_Time";
    /// <summary>
    /// This value and the next drop the "On" that their constants begin with.
    /// </summary>
    public const string ON_ADD_USER_FINISH_IMITATE_COUNT = "Add_User_Finish_Imitate_Count";
    public const string ON_ADD_USER_GOLD_COUNT = "Add_User_Gold_Count";
    public const string ON_EXPERT_ADD_STAR = "On_Expert_Add_Star";
    public const string ON_GET_STUDENT = "On_Get_Student";

    public const string ON_GET_RESOLEVE = "On_Get_Resolve";
    public const string SET_PROMOTION_ACTIVE = "Set_Promotion_Active";
    public const string DRIVE_GUIDE_CLICK1 = "Drive_Guide_Click1";
    public const string DRIVE_GUIDE_CLICK2 = "Drive_Guide_Click2";
    public const string SHOW_PROMOTION_GUIDE = "Show_Promotion_Guide";
    public const string ON_SHOW_LOTTERYVIEW = "Show_Lotter_view";
    public const string ON_STAR_SUM = "star_sum";
    /// <summary>
    /// The value carries no "true": "star_tips" here and "star_judge" below. The text alone does
    /// not show the TRUE in the constants' names.
    /// </summary>
    public const string ON_STAR_TIPS_TRUE = "star_tips";
    public const string ON_STAR_JUDGE_TRUE = "star_judge";
    public const string ON_SHOW_ADDMONEY_UI = "on_show_addmoney_ui";
    public const string ON_REFRESH_ORDER = "on_refresh_oder";
    public const string ON_SHOW_CONFIRM = "on_show_confirm";
    public const string ON_SHOW_SPINE_USE = "on_show_spine_use";
    public const string ON_BUILDING_LEVELNUM = "on_building_levelnum";
    public const string ON_BUILDING_UPGRADE = "on_building_upgrade";
    /// <summary>
    /// The constant ends in "UP" and the value in "upgrade", unlike ON_BUILDING_UPGRADE, where the
    /// two agree.
    /// </summary>
    public const string ON_DECORATION_UP = "on_decoration_upgrade";
}
