/*
 * Connects the main screen's view to the rest of the game and keeps the list of visible main
 * tasks. OnRegister finds the view, subscribes to the application bus, ListenerManager and the
 * view's own dispatcher, then loads the models and fills the screen for the first time. Bus
 * messages mostly become calls on the view, while requests from the view open a panel and are
 * passed on through the mediator's dispatcher. Task events go through RefreshTaskList, which
 * rebuilds taskList from the achievement model. OnRemove has to undo each subscription, so a
 * listener added in one method needs its counterpart in the other.
 */
using Engine;
using Engine.Mvc;
using IEvent = Engine.Mvc.IEvent;
using Library;
using Library.API.Event;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;

namespace Marvek.UI;

/// <summary>
/// The main screen's mediator: from registration until removal it hears the world, the tutorial and the
/// features on the string bus and tells the view, opens the hub and the coach panels for the view, and keeps
/// the visible main tasks, of which the view shows the first.
/// </summary>
public sealed class MainMediator : PanelMediator
{
    public const string HightLightShowToggle = "HightLightShowToggle";
    public const string ShowMangeGuide = "ShowMangeGuide";
    public const string OpenExpertPanelEvent = "OpenExpertPanel";
    public const string OpenExpertPanelWithGuide = "OpenExpertPanelWithGuide";
    /// <summary>
    /// Seconds between the end of the tutorial and the first random offer.
    /// </summary>
    private const float OffersAfterTutorial = 30f;

    /// <summary>
    /// Subscriptions made through On. The callbacks are lambdas, which cannot be named again for
    /// removal, so their handles are kept here for OnRemove to cancel.
    /// </summary>
    private readonly List<IEventHandler> handlers = new();
    private MainView? view;

    [Inject]
    public DataVO? dataVo { get; set; }

    public UserModel? userModel { get; private set; }

    public AchievementModelManager? achieveModelMgr { get; private set; }

    /// <summary>
    /// One list lives as long as the mediator and is refilled in place, in the model's order; the
    /// first entry is the task handed to the view, and an empty list hands over null.
    /// </summary>
    public List<AchievementPanelModel> taskList { get; } = new();

    public override void OnRegister()
    {
        view = GetComponent<MainView>();
        // An injected DataVO wins; the shared instance is the fallback.
        dataVo ??= DataVO.instance;
        // Leaving here skips InitTasks too, so the models stay null and the task methods below do
        // nothing beyond clearing the list.
        if (view is null || App.Instance is not { } app)
        {
            Log.Error("MainMediator needs its view and the application object; the main screen stays still.");
            return;
        }

        ListenerManager.Add(GEventType.ChangeEraScene, OnLanguageChanged);
        // The payload of a bus message arrives as the sender. The type tests here and below also
        // unwrap it, so a null or a payload of another type is dropped without a call.
        On(app, GameEvent.ACHIEVEMENT_COMPLETE, s => { if (s is AchievementPanelModel t) OnAchievementComplete2(t); });
        On(app, GameEvent.CREATE_EVENT_ITEM, s => { if (s is BaseEvent e) view.CreateRandomEventItem(e); });
        On(app, GameEvent.EVENT_FINISH, s => { if (s is int id) view.DespawnEventItem(id); });
        On(app, GameEvent.TASK_PROGRESS_REFRESH, _ => OnTaskProgress());
        On(app, GameEvent.CREATE_FINDBTN, view.CreateFindBtn);
        On(app, GameEvent.GUIDE_STEP_CHANGE_MAIN, s => { if (s is bool show) view.SetMainGroups(show); });
        On(app, Config.APP_EVENT_GAIN_LEFTTIME_UPDATE, _ => view.PromotteTimeCountDown());
        On(app, GameEvent.REWARD_EVENT_ITEM, s => { if (s is BaseRewardEvent r) view.RefreshRewardItem(r); });
        On(app, GameEvent.EVENT_MAIN_VIEW_REBACK, _ => view.MoveBack());
        // The offer is drawn 30 seconds after the tutorial ends, not at once.
        On(app, GameEvent.FINISH_ALL_GUIDE_STEP, _ => Invoke(nameof(DrawFirstOffer), OffersAfterTutorial));
        On(app, GameEvent.REFRESH_TURN_TABLE_TIME, _ => view.RefreshTurnTableTime());
        On(app, GameEvent.EVENT_UNLOCK_BUILDING_REFRESH, _ => view.RefreshTurnTableTimeObjActive());
        On(app, Config.APP_EVENT_GAIN_STEP_UPDATE, _ => view.refreshPromotionRedPoint());
        On(app, GameEvent.SHOW_EXPERT_SPINE, _ => view.ShowExpertSpine());
        // Building view and tutorial share one pair of calls: either one opening hides the bars,
        // and either one closing shows them again.
        On(app, GameEvent.ON_BUILDING_VIEW_OPEN, _ => view.HideBars());
        On(app, GameEvent.ON_BUILDING_VIEW_CLOSE, _ => view.ShowBarsAgain());
        On(app, GameEvent.ON_GUIDE_START, _ => view.HideBars());
        On(app, GameEvent.ON_GUIDE_FINISH, _ => view.ShowBarsAgain());
        On(app, GameEvent.ON_SHOW_IMAGE_MISTAKE, _ => view.ShowImageMistake());
        On(app, GameEvent.ON_DRIVING_SIMULATION_START, s => { if (s is int level) view.StartDrivingLevel(level); });
        On(app, GameEvent.ON_UNLOCK_DRIVING, _ => view.UnlockDriving());
        On(app, GameEvent.ON_SET_GUIDE_TYPE, s => { if (s is int type) view.SetGuideType(type); });
        On(app, GameEvent.GUIDE_STEP_SHOW_TASK, s => { if (s is bool show) view.ShowGuideTaskNode(show); });
        On(app, GameEvent.GUIDE_HAND_EVENT, s => { if (s is bool show) view.ShowMainStepHand(show); });
        On(app, GameEvent.OTHERS_GUIDE_HAND_EVENT, s => { if (s is bool show) view.ShowSideGuideHand(show); });
        On(app, GameEvent.OTHER_GUIDE_STEP, s => { if (s is bool show) view.ShowFatManHand(show); });
        On(app, GameEvent.SHOW_PROMOTION_GUIDE, _ => view.ShowPromitionGuide());
        On(app, GameEvent.ON_SHOW_TASK_GUIDE_HAND, s => { if (s is World.Building ground) view.ShowTaskGuideHand(ground); });
        On(app, GameEvent.ON_HIDE_TASK_GUIDE_HAND, s => { if (s is int id) view.HideTaskGuideHand(id); });
        On(app, GameEvent.ON_SHOW_LOTTERYVIEW, _ => view.ShowLotteryView());
        On(app, GameEvent.ON_UNLOCK_DAILY, _ => dataVo?.userModelManager?.SetDailyUnlock());
        On(app, GameEvent.ON_REWARD_FLY, s => { if (s is double amount) view.ShowFlyMoneyTips(amount); });
        On(app, GameEvent.ON_SHOW_BUFF_PROGRESS, _ => view.ShowBuffProgress());
        On(app, GameEvent.SET_PROMOTION_ACTIVE, _ => view.SetPromotionActive());

        // These requests come from the view itself, on its own dispatcher. They are bound by
        // method, not by lambda, so OnRemove can pass the same methods to RemoveListener.
        view.dispatcher.AddListener(MainEvent.SHOW_GLOBALPANEL, OnShowGlobalPanel);
        view.dispatcher.AddListener(MainEvent.SHOW_GLOBALPANEL_GUIDE, OnShowGlobalPanelGuide);
        view.dispatcher.AddListener(MainEvent.SHOW_EXPERTPANEL, OnShowExpertPanel);
        view.dispatcher.AddListener(MainEvent.SHOW_EXPERTPANEL_WITHGUIDE, OnShowExpertPanelWithGuide);
        view.dispatcher.AddListener(MainEvent.ON_ACHIEVEMENT_COMPLETE2, OnViewClaim);
        // Comes last because it calls OpenViewRefresh on the view, by which time the listeners are
        // in place.
        InitTasks();
    }

    public override void OnRemove()
    {
        // The bus and ListenerManager are released before the view is checked, so those
        // subscriptions end even when no view was found.
        foreach (var handler in handlers)
        {
            handler.Cancel();
        }

        handlers.Clear();
        ListenerManager.Remove(GEventType.ChangeEraScene, OnLanguageChanged);
        if (view is null)
        {
            return;
        }

        view.dispatcher.RemoveListener(MainEvent.SHOW_GLOBALPANEL, OnShowGlobalPanel);
        view.dispatcher.RemoveListener(MainEvent.SHOW_GLOBALPANEL_GUIDE, OnShowGlobalPanelGuide);
        view.dispatcher.RemoveListener(MainEvent.SHOW_EXPERTPANEL, OnShowExpertPanel);
        view.dispatcher.RemoveListener(MainEvent.SHOW_EXPERTPANEL_WITHGUIDE, OnShowExpertPanelWithGuide);
        view.dispatcher.RemoveListener(MainEvent.ON_ACHIEVEMENT_COMPLETE2, OnViewClaim);
    }

    /// <summary>Rebuilds the visible main tasks; with none left, the strip shows the chain finished.</summary>
    public void RefreshTaskList()
    {
        // Clearing comes before the model check, so without a model the list ends up empty rather
        // than stale. SetTaskOver is not called in that case, since a missing model does not mean
        // a finished chain.
        taskList.Clear();
        if (achieveModelMgr is not { } tasks)
        {
            return;
        }

        var rows = tasks.GetMainVisible();
        if (rows.Count == 0)
        {
            view?.SetTaskOver();
            return;
        }

        // Counts and bars are matched to rows by position. If either sequence is shorter, the
        // missing values fall back to their default: with three rows and two counts, the third
        // task gets the default count.
        var counts = tasks.GetMainVisibleCurrentNum();
        var bars = tasks.GetMainVisibleProgressBar();
        for (int i = 0; i < rows.Count; i++)
        {
            taskList.Add(new AchievementPanelModel(rows[i], counts.ElementAtOrDefault(i), bars.ElementAtOrDefault(i)));
        }
    }

    /// <summary>Claims a task: the model records it and pays its reward through the flights; then the list is rebuilt.</summary>
    public void OnAchievementComplete2(AchievementPanelModel task)
    {
        if (achieveModelMgr is not { } tasks)
        {
            return;
        }

        // Reached from the bus through ACHIEVEMENT_COMPLETE and from the view through OnViewClaim.
        // Repeat types 1 and 3 are recorded by different model methods; another type records
        // nothing, but the list is still rebuilt.
        var row = task.baseModel;
        if (row.repeatType == 1)
        {
            tasks.UpdateFinishedMainTaskById(row.primaryKeyId);
        }
        else if (row.repeatType == 3)
        {
            tasks.UpdateFinishedACMTaskById(row.primaryKeyId);
        }

        // Has to follow the update above, or the list would be built from the state before the
        // claim.
        RefreshTaskList();
        // Reward types 2 and 4 play the view's money clip; without a clip the claim goes through
        // silently.
        if (row.rewardType is 2 or 4 && view?.MoneyAudio is { } clip)
        {
            AudioManager.Instance?.PlayAudio(clip, true, 1f);
        }
    }

    private void InitTasks()
    {
        // Both models must be set before RefreshTaskList reads achieveModelMgr, and the list must
        // be filled before the view gets its first task.
        userModel = dataVo?.userModelManager?.GetUserModel();
        achieveModelMgr = dataVo?.achievementModelManager;
        RefreshTaskList();
        view?.OpenViewRefresh(taskList.FirstOrDefault());
    }

    private void OnTaskProgress()
    {
        // Rebuilds first, so the strip and the red point are refreshed after the list holds the
        // new progress.
        RefreshTaskList();
        view?.RefreshTaskInfo(taskList.FirstOrDefault());
        view?.refreshTaskRedPoint();
    }

    /// <summary>
    /// Bound to ChangeEraScene. It redraws the first task from the present list without asking the
    /// model again.
    /// </summary>
    private void OnLanguageChanged(GEventData? _) => view?.RefreshTaskInfo(taskList.FirstOrDefault());

    private void DrawFirstOffer() => view?.RandomItem();

    private void OnShowGlobalPanel(IEvent e) => OpenHub(e.data);

    /// <summary>
    /// Three steps in order: open the hub, pick the tab named by the event's data, then announce
    /// the guide.
    /// </summary>
    private void OnShowGlobalPanelGuide(IEvent e)
    {
        OpenHub(e.data);
        dispatcher.Dispatch(ShowMangeGuide);
    }

    private void OpenHub(object? tab)
    {
        // The panel is opened before the tab is sent, so listeners it adds while opening can hear
        // the message; dispatched earlier, it would miss them.
        Open("GlobalPanel");
        dispatcher.Dispatch(HightLightShowToggle, tab);
    }

    private void OnShowExpertPanel()
    {
        Open("ExpertPanel");
        dispatcher.Dispatch(OpenExpertPanelEvent);
    }

    private void OnShowExpertPanelWithGuide(IEvent e)
    {
        Open("ExpertPanel");
        dispatcher.Dispatch(OpenExpertPanelWithGuide, e.data);
    }

    private void OnViewClaim(IEvent e)
    {
        if (e.data is AchievementPanelModel task)
        {
            OnAchievementComplete2(task);
        }
    }

    private static void Open(string panel) => UIManager.Instance?.OpenUI(new UIConfig { name = panel, hideAllBefore = false });

    /// <summary>
    /// Subscribes and stores the handle in one step, passing on the sender and dropping the second
    /// argument. Bus listeners added without this helper would not be cancelled by OnRemove.
    /// </summary>
    private void On(Application app, string eventName, Action<object?> handle) =>
        handlers.Add(app.On(eventName, (sender, _) => handle(sender)));
}
