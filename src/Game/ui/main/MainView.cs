using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;

namespace Marvek.UI;

/// <summary>The names of the events the main screen's view hands to its mediator.</summary>
public static class MainEvent
{
    public const string SHOW_GLOBALPANEL = "ShowClobalPanel";
    public const string SHOW_GLOBALPANEL_GUIDE = "ShowClobalPanelGuide";
    public const string SHOW_EXPERTPANEL = "ShowExpertPanel";
    public const string SHOW_EXPERTPANEL_WITHGUIDE = "ShowExpertPanelWithGuide";
    public const string ON_ACHIEVEMENT_COMPLETE2 = "On_Achievement_Complete2";
}

/// <summary>
/// The main screen over the school: the top bar with the boost countdowns, the side column of feature,
/// event and offer icons, the main-task strip and the main bar. It lives for the whole run once opened; a
/// driving level moves it off the screen instead of closing it. It replaces the panel base's showing hook,
/// so it never plays the window-open animation.
/// </summary>
public sealed partial class MainView : PanelView
{
    public const float OffScreenShift = 10000f;

    /// <summary>The build index of the driving levels' scene.</summary>
    public const int DrivingLevelSceneIndex = 2;

    private const int WorkEveryFrames = 30;
    private const float NotchShift = 40f;
    private const float ShopRedPointFirst = 0.5f;
    private const float ShopRedPointEvery = 1f;
    private const float ImageMistakeSeconds = 2f;
    private const float DrivingIconDelay = 1f;
    private const float FirstMinuteMoneyDelay = 1f;
    private const string ExpertSpineClip = "suipian";

    private Vector3? topDefaultPosition;
    private bool offScreen;

    // Screen groups
    public SceneObject? TopGo { get; set; }
    public SceneObject? IconGo { get; set; }
    public SceneObject? TaskNode { get; set; }

    // Driving levels and flashes
    public SceneObject? drivingSimulationObj { get; set; }
    public SceneObject? unlockDrivingObj { get; set; }
    public SceneObject? DrivingFinger { get; set; }
    public Transform? FindBtnPool { get; set; }
    public Template? findBtnTemplate { get; set; }
    public SceneObject? ImageMistake { get; set; }
    public SkeletonGraphic? expertSpine { get; set; }
    public SceneObject? promotionObj { get; set; }
    public SceneObject? GuideHand { get; set; }
    public SceneObject? OtherEventGuideHand { get; set; }

    public int guideType { get; private set; } = -1;
    public int FrameCounter { get; private set; }
    public AudioClip? BtnAdio { get; set; }
    public AudioClip? MoneyAudio { get; set; }

    private static UserModelManager? Users => DataVO.instance?.userModelManager;

    private static GuidingController? Guide => GameControl.instance?.GuideController;

    /// <summary>True while the tutorial blocks ordinary clicks.</summary>
    public static bool IsMasked => Guide?.ShouldMaskBtnClick == true;

    private static bool AtNormalGame => DataVO.instance?.guidingManager?.JudgeFinishedGuiding() == true;

    public override void Awake()
    {
        base.Awake();
        HideCue();
    }

    public override void OnEnable()
    {
        if (Users is { } users)
        {
            users.SetIsMainview(true);
            DataVO.instance?.dailyTaskManager?.InitTaskData();
            gainData = users.GetUserModel().Gain;
        }

        publicityProgress?.SetActive(false);
        motivationProgress?.SetActive(false);
        NodePromotteTime?.SetActive(gainData?.leftTime > 0);
        RefreshTurnTableTime();
        RefreshTurnTableTimeObjActive();
        ShowDrivingUnlocked(Users?.GetDrivingState() == 1);
        if (AtNormalGame)
        {
            RandomItem();
        }

        Invoke(nameof(SetTotalMinuteMoneyOnFirst), FirstMinuteMoneyDelay);
        Invoke(nameof(ShowPromitionGuide), PromotionGuideDelay);
        refreshPromotionRedPoint();
        refreshTaskRedPoint();
        JudgeShopRedPonitActive();
        InvokeRepeating(nameof(JudgeShopRedPonitActive), ShopRedPointFirst, ShopRedPointEvery);
        SDKManager.Instance.RequestTrackingAuthorization();
        SDKManager.Instance.ShowIDFAGuide();
        ShuShuReportManager.Instance.AutoTrack();
        JudgeProgressState();
        PlaceTopBar();
    }

    public override void OnDisable()
    {
        CancelInvoke(nameof(JudgeShopRedPonitActive));
        CancelInvoke(nameof(ShowPromitionGuide));
        if (UIPoolManager.Instance is not { } pools)
        {
            return;
        }

        pools.Despawn(transform);
        EventItemList.Clear();
        if (NodeRandomEvents is not null)
        {
            pools.Despawn(NodeRandomEvents);
        }

        if (NodeRewardEvent is not null)
        {
            pools.Despawn(NodeRewardEvent);
        }
    }

    public override void Update()
    {
        RefreshBuffTime();
        if (++FrameCounter >= WorkEveryFrames)
        {
            FrameCounter = 0;
            RefreshDailyRedPoint();
            RefreshRecruitRedIcon();
        }

        FollowTaskGuideTarget();
    }

    private void RefreshDailyRedPoint()
    {
        if (Users is { } users && users.GetDailyState() == 1 && GameControl.instance?.BuffMgr is { } buffs)
        {
            dailyRedPoint?.SetActive(buffs.IsHasTaskFull());
        }
    }

    /// <summary>Shows or hides the top bar, the icons and the task strip together, as the tutorial asks.</summary>
    public void SetMainGroups(bool show)
    {
        TopGo?.SetActive(show);
        IconGo?.SetActive(show);
        TaskNode?.SetActive(show);
    }

    /// <summary>A building panel or the tutorial covers the screen: the top bar and the icons step aside.</summary>
    public void HideBars()
    {
        TopGo?.SetActive(false);
        IconGo?.SetActive(false);
    }

    /// <summary>The cover is gone: the bars come back once the tutorial is over, and the icons' loops restart.</summary>
    public void ShowBarsAgain()
    {
        if (AtNormalGame)
        {
            TopGo?.SetActive(true);
            IconGo?.SetActive(true);
        }

        RestartIconLoops();
    }

    private void RestartIconLoops()
    {
        foreach (var item in RewardItemList)
        {
            item.GetComponent<RewardEventItem>()?.LoopSpine();
        }

        foreach (var item in EventItemList)
        {
            item.GetComponent<EventItem>()?.LoopSpine();
        }

        if (FindBtnPool is { childCount: > 0 } pool)
        {
            pool.GetChild(0).GetComponent<FindBtn>()?.LoopSpine();
        }
    }

    /// <summary>A lost item was placed in the school: its own button, until the item is picked up.</summary>
    public void CreateFindBtn(object? item)
    {
        if (item is null || findBtnTemplate is null || FindBtnPool is null)
        {
            Log.Error("The main screen cannot show a lost-item button: " + (item is null ? "the event came without its item." : "its button template or row is missing."));
            return;
        }

        Instantiate(findBtnTemplate, FindBtnPool).GetComponent<FindBtn>()?.Init(item);
    }

    /// <summary>The driving levels open: the button appears with a hooter, its unlocked face a second later.</summary>
    public void UnlockDriving()
    {
        drivingSimulationObj?.SetActive(true);
        AudioManager.Instance?.PlayPreloadAudio(SoundType.Hooter);
        Invoke(nameof(ShowDrivingIcon), DrivingIconDelay);
    }

    private void ShowDrivingIcon()
    {
        ShowDrivingUnlocked(true);
        Users?.SetDrivingUnlock();
        ShowDriveGuide();
    }

    private void ShowDrivingUnlocked(bool unlocked)
    {
        if (!unlocked)
        {
            return;
        }

        unlockDrivingObj?.SetActive(true);
        DrivingFinger?.SetActive(false);
    }

    /// <summary>Starts driving level <paramref name="levelId"/>: the screen leaves upwards and the level's scene loads over the school.</summary>
    public void StartDrivingLevel(int levelId)
    {
        if (GameControl.instance is { } world)
        {
            world.imitateId = levelId;
            world.isRestart = false;
        }

        ShuShuReportManager.Instance.UserSetByShuShu(new Dictionary<string, object> { ["current_level_id"] = levelId });
        if (!offScreen)
        {
            transform.position += new Vector3(0f, OffScreenShift, 0f);
            offScreen = true;
        }

        Engine.Scenes.LoadScene(DrivingLevelSceneIndex, LoadSceneMode.Additive);
    }

    /// <summary>Back from a driving level: the screen comes down to its place, once.</summary>
    public void MoveBack()
    {
        if (!offScreen)
        {
            return;
        }

        transform.position -= new Vector3(0f, OffScreenShift, 0f);
        offScreen = false;
    }

    public void ShowImageMistake()
    {
        ImageMistake?.SetActive(true);
        Invoke(nameof(HideImageMistake), ImageMistakeSeconds);
    }

    private void HideImageMistake() => ImageMistake?.SetActive(false);

    public void ShowExpertSpine()
    {
        if (expertSpine is null)
        {
            return;
        }

        expertSpine.sceneObject.SetActive(true);
        expertSpine.AnimationState?.SetAnimation(0, ExpertSpineClip, false);
    }

    /// <summary>Shows the revenue-growth button only once the tutorial is over.</summary>
    public void SetPromotionActive() => promotionObj?.SetActive(AtNormalGame);

    private void SetTotalMinuteMoneyOnFirst()
    {
        DataVO.instance?.buildingManager?.SetTotalMinuteMoneyOnFirst();
        SetPromotionActive();
    }

    // On a notched phone the top bar sits 40 units lower than its place in the layout, however often the screen shows.
    private void PlaceTopBar()
    {
        if (TopGo is null)
        {
            return;
        }

        topDefaultPosition ??= TopGo.transform.localPosition;
        TopGo.transform.localPosition = PlatformManager.IsLiuHai() ? topDefaultPosition.Value - new Vector3(0f, NotchShift, 0f) : topDefaultPosition.Value;
    }

    private void PlayClick() => PlaySound(BtnAdio);

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioManager.Instance?.PlayAudio(clip, true, 1f);
        }
    }

    private static void Open(string panel) => UIManager.Instance?.OpenUI(new UIConfig { name = panel, hideAllBefore = false });

    private static void Fire(string eventName, object? sender = null) => App.Instance?.Trigger(eventName, sender, EventArgs.Empty);
}
