/*
 * Drives the strip from task data to navigation. OpenViewRefresh parks a task and, after a delay,
 * RefreshTaskInfo keeps it in taskModel, plays its cue and fills in the texts, bars and reward
 * icon. OnTaskBtnClick then acts on that kept task: it claims a complete one, and otherwise goes
 * to the gate, to a ground or to the panel for the task's kind. For a ground, SetItemSelected also
 * works out from the ground's config row and the player's owned items which upgrade to focus. The
 * cue object is shared with the promotion guide, which waits until it is hidden.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;
using Marvek.World;

namespace Marvek.UI;

/// <summary>The main-task strip: the first task of the chain, its progress and reward, and the button that claims it or leads to it.</summary>
public sealed partial class MainView
{
    public const string CueNewTask = "renwu";
    public const string CueComplete = "jieloop2";
    public const string CueCompleteLoop = "loop2";
    /// <summary>
    /// A task row with this building number leads to the door panel instead of the building panel.
    /// </summary>
    public const int DoorBuilding = 18;
    private const int DoorLookAtGround = 3;
    public const float GreenHeight = 53.8f;
    private const string DoorPanelShowGuide = "DoorPanelShowGuide";
    private const int BindCoachKind = 22;
    /// <summary>
    /// Kinds above this number name an upgrade item type and are matched against achievementTypeID
    /// in ItemsOfKind.
    /// </summary>
    private const int LastPanelKind = 30;
    private const int FirstTaskId = 1;
    private const int SecondTaskId = 2;
    private const int OneStepTaskKind = 24;
    private const int MinuteIncomeReward = 4;
    private const float ReFreshDelay = 1f;
    private const float BtnTaskDelay = 1.6f;
    private static readonly Vector3 CuePosition = new(120f, 6f, 0f);
    private static readonly Vector3 CueScale = new(0.9f, 0.8f, 0.7f);
    private static readonly Vector3 NewTaskCuePosition = new(120f, 0f, 0f);

    public SceneObject? taskProgressObj { get; set; }
    public Image? taskProgressOrange { get; set; }
    public Image? taskProgressGreen { get; set; }
    public Text? taskDesc { get; set; }
    public Text? taskValue { get; set; }
    public Text? taskRewardValue { get; set; }
    public SceneObject? getText { get; set; }
    public SceneObject? textComplete { get; set; }
    public SceneObject?[] taskRewardIcon { get; set; } = [];
    public Button? btnTask { get; set; }
    public SkeletonGraphic? taskCue { get; set; }
    public AchievementPanelModel? taskModel { get; private set; }
    /// <summary>
    /// Read only when the delayed refresh fires, so after two calls within the delay the later task
    /// is the one shown.
    /// </summary>
    public AchievementPanelModel? tempModel { get; private set; }
    public bool isTaskOver { get; private set; }
    /// <summary>
    /// The last task whose new-task cue was started; PlayCue compares against it so that the cue
    /// runs once per task and not on each refresh.
    /// </summary>
    public int _renwuId { get; private set; }

    /// <summary>Seconds of the camera's trip to the gate.</summary>
    public float cameraMoveSpeed { get; set; } = 0.5f;

    /// <summary>Keeps the task and shows it a second later, once the school has settled.</summary>
    public void OpenViewRefresh(AchievementPanelModel? task)
    {
        tempModel = task;
        Invoke(nameof(ReFresh), ReFreshDelay);
    }

    /// <summary>
    /// Invoke takes a method name and passes no argument, so the task travels through tempModel.
    /// </summary>
    private void ReFresh() => RefreshTaskInfo(tempModel);

    /// <summary>Shows one task in the strip; with none, the strip's progress hides.</summary>
    public void RefreshTaskInfo(AchievementPanelModel? task)
    {
        if (task is null)
        {
            taskProgressObj?.SetActive(false);
            return;
        }

        taskModel = task;
        var row = task.baseModel;
        // The cue goes by the task's id and completeness alone, so it may run before the texts are
        // filled.
        PlayCue(row.primaryKeyId, task.isComplete);
        taskProgressObj?.SetActive(true);
        taskProgressOrange?.sceneObject.SetActive(!task.isComplete);
        taskProgressGreen?.sceneObject.SetActive(task.isComplete);
        SetFill(taskProgressOrange, task.barValue);
        SetFill(taskProgressGreen, task.barValue);
        if (taskDesc is not null)
        {
            taskDesc.text = DataVO.instance?.configDataManager?.GetLanguageById(row.main_introductionId) ?? string.Empty;
        }

        // The strip refreshes on every task step; only a minute's-income reward needs the school's income.
        double minuteMoney = row.rewardType == MinuteIncomeReward ? DataVO.instance?.buildingManager?.TotalMinuteMoney ?? 0 : 0;
        // Built once because both the label and the width of the green bar depend on this text.
        string reward = RewardText(row, minuteMoney);
        if (taskValue is not null)
        {
            // A one-step task has no counter to show, so its text stays fixed whatever currentNum
            // holds.
            taskValue.text = row.achievementType == OneStepTaskKind
                ? "0/1"
                : task.currentNum.ToString(CultureInfo.InvariantCulture) + "/" + row.project_number.ToString(CultureInfo.InvariantCulture);
        }

        if (taskRewardValue is not null)
        {
            taskRewardValue.text = reward;
        }

        if (taskProgressGreen is not null)
        {
            // The width follows the text length, plus sign included: five characters give 270, six
            // give 300, eight give 360.
            taskProgressGreen.rectTransform.sizeDelta = new Vector2(GreenWidth(reward.Length), GreenHeight);
        }

        for (int i = 0; i < taskRewardIcon.Length; i++)
        {
            // Reward types count from 1 and icons from 0, so type 4 lights index 3; a type outside
            // the array lights none.
            taskRewardIcon[i]?.SetActive(i == row.rewardType - 1);
        }
    }

    /// <summary>The reward as the strip writes it; minutes of income are worth the current income per minute.</summary>
    public static string RewardText(BaseAchievement row, double minuteMoney)
    {
        if (row.rewardType != MinuteIncomeReward)
        {
            return "+" + Util.ScientificCounting(row.rewardNumber);
        }

        // rewardNumber counts hundredths of a minute here: at 150 a minute, 50 gives 75 and reads
        // "+75"; at 2400 a minute it gives 1200, which goes through ScientificCounting. Below 1000
        // the fraction is cut off, not rounded.
        double amount = minuteMoney * row.rewardNumber / 100;
        return "+" + (amount < 1000 ? Math.Floor(amount).ToString(CultureInfo.InvariantCulture) : Util.ScientificCounting(amount));
    }

    /// <summary>The green claim bar grows with the reward text from six characters on.</summary>
    public static float GreenWidth(int rewardLength) => rewardLength >= 6 ? 30 * rewardLength + 120 : 270;

    /// <summary>The chain is done: the strip says so and offers nothing more.</summary>
    public void SetTaskOver()
    {
        // OnTaskBtnClick tests this flag first, so the button neither claims nor navigates once it
        // is set.
        isTaskOver = true;
        foreach (var icon in taskRewardIcon)
        {
            icon?.SetActive(false);
        }

        taskRewardValue?.sceneObject.SetActive(false);
        getText?.SetActive(false);
        textComplete?.SetActive(true);
    }

    /// <summary>The strip's button: claims a complete task, otherwise leads to where the task is done.</summary>
    public void OnTaskBtnClick()
    {
        // The middle test needs a strip that exists and is hidden while the hand shows; with no
        // TaskNode assigned it does not block the click.
        if (IsMasked || (TaskNode?.activeSelf == false && OtherEventGuideHand?.activeSelf == true) || isTaskOver)
        {
            return;
        }

        HideCue();
        if (DataVO.instance?.guidingManager?.GetGuidingModel().curGuideStep == GuidingStepType.TaskHand)
        {
            OtherEventGuideHand?.SetActive(false);
        }

        PlayClick();
        GuideHand?.SetActive(false);
        if (taskModel is not { } task)
        {
            return;
        }

        // Completeness is decided first, so a finished task is claimed here and does not navigate
        // anywhere.
        if (task.isComplete)
        {
            Claim(task);
            return;
        }

        var row = task.baseModel;
        // Must come before the ground test: 18 is above zero and would otherwise open the building
        // panel.
        if (row.building == DoorBuilding)
        {
            GoToDoor();
            return;
        }

        // Zero or less means the task belongs to no ground, so its kind picks the destination.
        if (row.building <= 0)
        {
            GoByKind(row.achievementType);
        }
        else
        {
            GoToGround(row);
        }

        Log.Info("点击前往");
    }

    private void Claim(AchievementPanelModel task)
    {
        var row = task.baseModel;
        ShuShuReportManager.Instance.TrackByShuShu("get_reward", new Dictionary<string, object>
        {
            ["get_position"] = 1,
            ["task_id"] = row.primaryKeyId,
            ["task_name"] = row.introduction ?? string.Empty,
            ["get_type"] = row.rewardType,
            ["get_money"] = row.rewardNumber,
            ["money_notation"] = Util.ScientificCounting(row.rewardNumber),
        });
        dispatcher.Dispatch(MainEvent.ON_ACHIEVEMENT_COMPLETE2, task);
        Log.Info("领取奖励");
        // The button becomes interactable again only 1.6 seconds after the claim is dispatched,
        // whatever switched it off.
        Invoke(nameof(setBtnTaskTrue), BtnTaskDelay);
    }

    private void setBtnTaskTrue() => SetBtnTask(true);

    /// <summary>
    /// Works on interactable, while HideTaskGuideHand restores enabled; the two are separate
    /// switches, and the button needs both to respond.
    /// </summary>
    private void SetBtnTask(bool interactable)
    {
        if (btnTask is not null)
        {
            btnTask.interactable = interactable;
        }
    }

    /// <summary>
    /// Maps a task kind without a ground to its panel; a kind not listed falls through to the
    /// achievement panel.
    /// </summary>
    private void GoByKind(int kind)
    {
        switch (kind)
        {
            case 6:
                if (!IsMasked)
                {
                    dispatcher.Dispatch(MainEvent.SHOW_GLOBALPANEL_GUIDE, 2);
                }

                break;
            case 7:
                // Kinds 7 and 9 send the same event and differ only in the flag it carries.
                dispatcher.Dispatch(MainEvent.SHOW_EXPERTPANEL_WITHGUIDE, false);
                break;
            case 9:
                dispatcher.Dispatch(MainEvent.SHOW_EXPERTPANEL_WITHGUIDE, true);
                break;
            case 12:
                if (!IsMasked)
                {
                    PlayClick();
                    Open("ExpertPanel");
                    Fire(GameEvent.OPEN_EXPET_PANEL_BY_GUIDE);
                }

                break;
            case 23:
                OnDrivingBtnClick();
                break;
            case OneStepTaskKind:
                OpenReadyOffer();
                break;
            case 25:
                if (!IsMasked)
                {
                    PlayClick();
                    dispatcher.Dispatch(MainEvent.SHOW_EXPERTPANEL);
                }

                break;
            default:
                Open("Achieve");
                Fire(GameEvent.OPEN_ACHIEVEMENTPANEL);
                break;
        }
    }

    private static void OpenReadyOffer()
    {
        // Invest wins when both offers are ready; the tip appears only when neither is.
        if (AdConfigHelper.isInvestReady())
        {
            Open("Invest");
        }
        else if (AdConfigHelper.IsExtraGoldReady())
        {
            Open("GoldExtra");
        }
        else
        {
            Fire(GameEvent.TIPS_NEW_RELATIVE_TASK);
        }
    }

    // The camera flies to the gate first; the button stays off until it is there.
    private void GoToDoor()
    {
        // Without a camera or a point for ground 3 there is no trip to wait for, so the door opens
        // at once.
        if (MotionCamera.instance is not { } camera || BuildingFieldMgr.instance?.buildingPointDic.GetValueOrDefault(DoorLookAtGround) is not { } point)
        {
            OpenDoor();
            return;
        }

        SetBtnTask(false);
        // Everything after the flight belongs in this callback: the method itself returns while
        // the camera is still moving.
        camera.LookAtTargetWithFixedTime(point.transform, cameraMoveSpeed, () =>
        {
            SetBtnTask(true);
            OpenDoor();
        });
    }

    private static void OpenDoor()
    {
        Open("Door");
        Fire(DoorPanelShowGuide);
    }

    private void GoToGround(BaseAchievement row)
    {
        if (MotionCamera.instance is { } camera)
        {
            camera.lastLookAtBuildingID = row.building;
        }

        Open("Building");
        // The panel is opened first, then told its ground, and only then asked by SetItemSelected
        // to focus an item on it.
        Fire(GameEvent.OPEN_BUILDING_PANEL, DataVO.instance?.buildingManager?.GetBuildingById(row.building));
        SetItemSelected(row);
    }

    /// <summary>
    /// Asks the building panel to focus the upgrade item the task is about, with the number of items still
    /// missing; a coach task asks it for a coach instead. Kinds up to 30 are not about an item.
    /// </summary>
    public void SetItemSelected(BaseAchievement row)
    {
        // Must precede the range test below, since 22 is under 30 and would return there without
        // asking for a coach.
        if (row.achievementType == BindCoachKind)
        {
            ListenerManager.Trigger(GEventType.BuildingBindExpert);
            return;
        }

        if (row.achievementType <= LastPanelKind || ItemsOfKind(row.building, row.achievementType) is not { } items)
        {
            return;
        }

        // A row without a level counts as level 1, so an item of level 1 or above satisfies it.
        int level = Math.Max(row.number, 1);
        // For five items at level 3 with 101 owned at level 3 and 102 at level 1, the focus is 102
        // and the missing number 5 - 1 = 4. The number is not clamped at zero.
        ListenerManager.Trigger(GEventType.BuildingItemFocuse, new GEventData
        {
            intParameter = FocusTarget(items, level),
            objectReferenceParameter = row.project_number - items.Owned.Count(m => m.Lv >= level),
        });
    }

    /// <summary>How many of the ground's items of the kind the player owns at <paramref name="level"/> or above; 0 for a ground without a row.</summary>
    public int GetItemNumByType(int buildingId, int kind, int level) =>
        ItemsOfKind(buildingId, kind) is { } items ? items.Owned.Count(m => m.Lv >= level) : 0;

    // Below the level the first owned item short of it; otherwise the item after the last owned one. With
    // nothing of the kind owned, the ground's first item of the kind, else its first item.
    private static int FocusTarget(GroundItems items, int level)
    {
        if (items.Owned.Count == 0)
        {
            return items.FirstOfKind ?? items.Default;
        }

        // At level 1 the search is skipped, so the target is a new item and not an upgrade of an
        // owned one.
        var below = level > 1 ? items.Owned.Find(m => m.Lv < level) : null;
        // The next item is found as the last owned id plus one, 103 leading to 104, so this relies
        // on consecutive ids within a kind.
        return below?.Id ?? items.Owned[^1].Id + 1;
    }

    /// <summary>
    /// Null means there is nothing to work with: no config, no user data, no such ground, or no
    /// readable id in its upgrade list. Callers take that as no focus request or a count of 0.
    /// </summary>
    private static GroundItems? ItemsOfKind(int buildingId, int kind)
    {
        if (DataVO.instance?.configDataManager is not { } config || Users is not { } users
            || config.GetBaseBuildingById(buildingId) is not { } ground)
        {
            return null;
        }

        // Blank and non-numeric parts are dropped and the order is kept: "101| 102||x" gives 101
        // and 102.
        var ids = (ground.upgrade ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : (int?)null)
            .OfType<int>().ToList();
        // The first id becomes the default target below, so the list must not be empty past this
        // point.
        if (ids.Count == 0)
        {
            return null;
        }

        // An id missing from the dictionary matches no kind, which is why the direct lookup for
        // the first item cannot miss.
        bool OfKind(int id) => config.buildUpgradeItemDic.GetValueOrDefault(id)?.achievementTypeID == kind;
        // OfType drops ids that have no player record, so Owned keeps only real records, in the
        // ground's list order; FocusTarget depends on that order.
        var owned = ids.Where(OfKind).Select(users.GetBuildingUpgradeItemMsg).OfType<BuildingUpgradeItemMsg>().ToList();
        // The cast to a nullable makes "none of this kind" come out as null instead of 0, so
        // FocusTarget can fall back to Default.
        int? first = ids.Where(OfKind).Select(id => (int?)config.buildUpgradeItemDic[id].upgradeID).FirstOrDefault();
        return new GroundItems(ids[0], first, owned);
    }

    private sealed record GroundItems(int Default, int? FirstOfKind, List<BuildingUpgradeItemMsg> Owned);

    private void PlayCue(int taskId, bool complete)
    {
        if (taskCue is null)
        {
            return;
        }

        var cue = taskCue.transform;
        // Placement is reset on each call because the new-task cue moves the same object to a
        // different height.
        cue.localPosition = CuePosition;
        cue.localScale = CueScale;
        // Taken before any case changes the object, so a first-task cue already on screen is not
        // restarted.
        bool shown = taskCue.sceneObject.activeSelf;
        switch (taskId)
        {
            case FirstTaskId when complete && !shown:
            case SecondTaskId when !complete:
                ShowCue(CueComplete);
                break;
            // Reached by task 1 while incomplete or already cued, and by task 2 once complete; the
            // cue is left as it is.
            case FirstTaskId or SecondTaskId:
                break;
            default:
                // A task such as 7 gets its cue on the first incomplete refresh; the next refresh
                // with the same id, or a complete task, hides it. A complete task does not update
                // _renwuId.
                if (_renwuId == taskId || complete)
                {
                    HideCue();
                    break;
                }

                _renwuId = taskId;
                ShowCue(CueNewTask);
                cue.localPosition = NewTaskCuePosition;
                break;
        }
    }

    /// <summary>
    /// Callers must have checked taskCue for null, as PlayCue does.
    /// </summary>
    private void ShowCue(string clip)
    {
        taskCue!.sceneObject.SetActive(true);
        if (taskCue.AnimationState?.SetAnimation(0, clip, false) is { } entry)
        {
            // The handler sits on this one entry, so each newly started clip needs its own
            // subscription.
            entry.Complete += OnCueComplete;
        }
    }

    // "renwu" plays once and goes; the complete cue settles into its loop.
    private void OnCueComplete(TrackEntry entry)
    {
        if (entry.AnimationName == CueNewTask)
        {
            HideCue();
        }
        else if (entry.AnimationName == CueComplete)
        {
            // The loop's entry gets no handler, so its repeats do not come back here.
            taskCue?.AnimationState?.SetAnimation(0, CueCompleteLoop, true);
        }
    }

    /// <summary>
    /// Hiding also lifts one of the conditions that hold back the promotion guide in
    /// PromotionGuideReady.
    /// </summary>
    private void HideCue() => taskCue?.sceneObject.SetActive(false);

    private static void SetFill(Image? image, float value)
    {
        if (image is not null)
        {
            image.fillAmount = value;
        }
    }
}
