using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;

namespace Marvek.UI.Building;

/// <summary>
/// The main-task strip of the open page: the first task of the chain with its progress and reward, claimed by
/// a tap once complete; and the item focus the main screen's strip asks for, which selects the item the task
/// needs, scrolls the grid to it and moves on to the next item after each step of progress.
/// </summary>
public sealed partial class BuildingPanelView
{
    public const string TaskCueComplete = "jieloop2";
    public const string TaskCueLoop = "loop2";
    private const int FirstTaskId = 1;
    private const int OneStepTaskKind = 24;
    private const int GoldReward = 1;

    public Image? b_taskProgressOrange { get; set; }

    public Image? b_taskProgressGreen { get; set; }

    public Text? b_taskDesc { get; set; }

    public Text? b_taskValue { get; set; }

    public Text? taskRewardValue { get; set; }

    /// <summary>One icon per reward type, 1 to 4.</summary>
    public SceneObject?[] taskRewardIcon { get; set; } = [];

    /// <summary>The strip's effect while the first task waits to be claimed.</summary>
    public SpineHelper? taskEffect { get; set; }

    /// <summary>The task on show, or none.</summary>
    public AchievementPanelModel? b_taskmodel { get; private set; }

    public List<AchievementPanelModel> taskList { get; private set; } = new();

    public List<int> hasFinishedIds { get; private set; } = new();

    public AchievementModelManager? achieveModelMgr => Data?.achievementModelManager;

    /// <summary>The item the main screen's task asked for and how many more it misses.</summary>
    public TaskFocus taskFocus { get; } = new();

    partial void OnTabsAwake()
    {
        if (taskEffect is not null)
        {
            taskEffect.SetActive(false);
            taskEffect.BindCallBack(OnTaskEffectEnd);
        }
    }

    partial void OnTabsEnable()
    {
        ListenerManager.Add(GEventType.BuildingExpertChange, OnBuildingExpertChange);
        ListenerManager.Add(GEventType.ExpertLvOrStarChange, OnExpertLvOrStarChange);
        ResetStageWidgets();
    }

    partial void OnTabsDisable()
    {
        ListenerManager.Remove(GEventType.BuildingExpertChange, OnBuildingExpertChange);
        ListenerManager.Remove(GEventType.ExpertLvOrStarChange, OnExpertLvOrStarChange);
        StopStageTip();
    }

    /// <summary>Rebuilds the task list: the complete tasks, the others, then the claimed ones latest first.</summary>
    public void RefreshTaskList()
    {
        taskList = new List<AchievementPanelModel>();
        if (achieveModelMgr is not { } tasks || Data?.configDataManager is not { } tables)
        {
            return;
        }

        hasFinishedIds = tasks.GetFinishedMainTasks().ToList();
        taskList = MainTaskStrip.Order(tasks.GetMainVisible(), tasks.GetMainVisibleCurrentNum(), tasks.GetMainVisibleProgressBar(),
            hasFinishedIds, tables.GetBaseAchieveByPrimaryKey);
    }

    partial void RefreshTaskInBuilding(bool isFromView)
    {
        RefreshTaskList();
        if (taskList.FirstOrDefault() is not { } task)
        {
            SetActive(b_taskProgressObj, false);
            return;
        }

        b_taskmodel = task;
        var row = task.baseModel;
        ShowTaskEffect(row.primaryKeyId == FirstTaskId && task.isComplete);
        SetActive(b_taskProgressObj, true);
        SetActive(b_taskProgressOrange?.sceneObject, !task.isComplete);
        SetActive(b_taskProgressGreen?.sceneObject, task.isComplete);
        SetFill(b_taskProgressOrange, task.barValue);
        SetFill(b_taskProgressGreen, task.barValue);
        SetText(b_taskDesc, TaskText(row));
        SetText(b_taskValue, row.achievementType == OneStepTaskKind
            ? "0/1"
            : task.currentNum.ToString(CultureInfo.InvariantCulture) + "/" + row.project_number.ToString(CultureInfo.InvariantCulture));
        SetText(taskRewardValue, MainView.RewardText(row, Data?.buildingManager?.TotalMinuteMoney ?? 0d));
        for (int i = 0; i < taskRewardIcon.Length; i++)
        {
            SetActive(taskRewardIcon[i], i == row.rewardType - 1);
        }

        if (taskFocus.Follow(task.currentNum, isFromView) is { } next)
        {
            selectUpgradeItem(next);
        }
    }

    /// <summary>The strip's icon: claims the task on show once it is complete; a task already claimed is not claimed again.</summary>
    public void OnTaskIconClick()
    {
        if (taskEffect?.sceneObject.activeSelf == true)
        {
            taskEffect.SetActive(false);
        }

        if (b_taskmodel is not { isComplete: true, isFull: false } task)
        {
            return;
        }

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
        if (row.rewardType != GoldReward)
        {
            ClosePanel();
        }

        App.Instance?.Trigger(GameEvent.ACHIEVEMENT_COMPLETE, task);
        DebugController.DebugLog("领取奖励");
    }

    partial void SetGuide(int id, int count)
    {
        selectUpgradeItem(id);
        taskFocus.Focus(id, count);
        int index = taskIdList.IndexOf(id);
        if (index < 0 || scrollContent is null)
        {
            return;
        }

        scrollContent.normalizedPosition = new Vector2(1f, MainTaskStrip.FocusScrollY(index, taskIdList.Count));
    }

    private static string TaskText(BaseAchievement row)
    {
        string text = Language(row.introductionId);
        if (row.achievementType != OneStepTaskKind)
        {
            return text;
        }

        double perMinute = Data?.userModelManager?.GetCurrTaskMintureMoney() ?? 0d;
        return Format(text, Util.ScientificCounting(perMinute * row.number));
    }

    private void ShowTaskEffect(bool show)
    {
        if (taskEffect is null)
        {
            return;
        }

        if (!show)
        {
            taskEffect.SetActive(false);
            return;
        }

        if (!taskEffect.sceneObject.activeSelf)
        {
            taskEffect.SetActive(true);
            taskEffect.PlayAnim(0, TaskCueComplete, false);
        }
    }

    // The effect settles into its loop once its opening has played.
    private void OnTaskEffectEnd(string animation)
    {
        if (animation == TaskCueComplete)
        {
            taskEffect?.PlayAnim(0, TaskCueLoop, true);
        }
    }

    private static void SetFill(Image? image, float value)
    {
        if (image is not null)
        {
            image.fillAmount = value;
        }
    }
}
