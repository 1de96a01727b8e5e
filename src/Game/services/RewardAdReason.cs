/// <summary>
/// The offers' texts passed to <see cref="SDKManager.ShowRewardAd"/> and reported as "view_reason". The
/// finished random events pass their own language-table text instead (texts 57, 61, 64, 67 and 69).
/// </summary>
public static class RewardAdReason
{
    public const string MotivateStudents = "激励学员";
    public const string DoubleOfflineEarnings = "离线奖励翻倍";
    public const string Publicity = "驾校宣传";
    public const string RevenueGrowth = "驾校大酬宾广告";
    public const string ShopDiamonds2 = "商店获取钻石2";
    public const string ShopDiamonds3 = "商店获取钻石3";
    public const string DoubleSignIn = "签到奖励翻倍";
    public const string LotteryWheel = "轮盘抽奖";
    public const string DailyTaskClaim = "领取奖励";
    public const string DoubleTaskReward = "任务奖励翻倍";
    public const string CapitalSponsorship = "资本赞助";
    public const string Investment = "天使投资";
    public const string DoubleLostItem = "捡垃圾翻倍";
    public const string CoachLevelUp = "教练升级";
    public const string CoachStarUp = "教练升星";
    public const string CoachDraw = "普通招聘";
    public const string CoachRedraw = "招聘换一批";
    public const string CoachRecruitEvent = "教练随机事件";
    public const string LevelStamina = "关卡增加体力";
    public const string DoubleLevelReward = "关卡翻倍领奖";
    public const string CurveDrivingTest = "测试";
}
