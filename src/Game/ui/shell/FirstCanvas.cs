using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World;

namespace Marvek.UI;

/// <summary>
/// The boot canvas: the one instance names its object "FirstCanvas", creates the application object on that
/// object and publishes it through <see cref="App.Instance"/>. Its object survives every scene load; a second
/// boot canvas is destroyed before it can replace the application.
/// Going to the background (a minimised or unfocused window) and quitting store when the player left and what
/// the school earned per minute, which the offline earnings are paid from; the online clock stands still
/// while the game is in the background.
/// </summary>
public sealed class FirstCanvas : BaseISingleton<FirstCanvas>
{
    public const string ObjectName = "FirstCanvas";

    private const int FrameRate = 60;
    private const int NeverSleep = -1;

    /// <summary>The debug level a new boot canvas starts with; the desktop program's --debug makes it the development level.</summary>
    public static DebugLevels LevelAtBoot { get; set; } = DebugLevels.Auto;

    /// <summary>The level handed to the framework's environment when the canvas wakes.</summary>
    public DebugLevels debugLevel { get; set; } = LevelAtBoot;

    /// <summary>The cross-context dispatcher, written by the cross-context root.</summary>
    public IEventDispatcher? CrossDisptacher { get; set; }

    private const float TipGrowSeconds = 0.2f;
    private const float TipSettleSeconds = 0.1f;
    private const float TipHoldSeconds = 2f;
    private const float TipShrinkSeconds = 0.1f;

    private const float BuildingTipSeconds = 1.5f;
    private const int OpenFirstTextId = 144;

    private bool tipsHeard;

    /// <summary>The three task tips; set by the template.</summary>
    public Transform? taskFinishTips { get; set; }

    public Transform? taskRelativeTips { get; set; }

    public Transform? dringSimulationTips { get; set; }

    /// <summary>The tip over a ground that cannot be opened yet: its name and the ground to open first; set by the template.</summary>
    public Transform? buildingTips { get; set; }

    public Text? txt_click { get; set; }

    public Text? txt_next { get; set; }

    /// <summary>The world point the building tip stands over.</summary>
    public Vector3 buildingTipPos { get; private set; }

    /// <summary>The running task-tip animation; while it exists no other tip starts.</summary>
    public Sequence? _sequence { get; private set; }

    public override void Init()
    {
        sceneObject.name = ObjectName;
        App.Instance = new Library.Application(this);
        App.Env.SetDebugLevel(debugLevel);
    }

    // The tips are heard for the whole run, from the first time the canvas is active.
    public override void OnEnable()
    {
        if (tipsHeard || App.Instance is not { } app)
        {
            return;
        }

        tipsHeard = true;
        app.On(GameEvent.TIPS_NEW_FINISH_TASK, (_, _) => ShowTaskTip(taskFinishTips));
        app.On(GameEvent.TIPS_NEW_RELATIVE_TASK, (_, _) => ShowTaskTip(taskRelativeTips));
        app.On(GameEvent.TIPS_DRIVING_SIMULATION_TASK, (_, _) => ShowTaskTip(dringSimulationTips));
        app.On(GameEvent.TIPS_BUILDING, (sender, _) => ShowBuildingTip(sender as TipShowModel));
    }

    public override void Start()
    {
        DayNightChange.Init();
        StartCoroutine(DayNightChange.ChangerTime());
        Engine.Application.targetFrameRate = FrameRate;
        Engine.Application.sleepTimeout = NeverSleep;
        foreach (var tip in new[] { taskFinishTips, taskRelativeTips, dringSimulationTips, buildingTips })
        {
            if (tip is not null)
            {
                tip.localScale = Vector3.Zero;
                tip.sceneObject.SetActive(false);
            }
        }
    }

    // The tip follows its ground while the camera pans and zooms.
    public override void Update()
    {
        if (buildingTips is { } tip && tip.sceneObject.activeSelf)
        {
            FollowBuildingTip(tip);
        }
    }

    /// <summary>Hides the building tip; called by name, a while after it shows.</summary>
    public void HideTips() => buildingTips?.sceneObject.SetActive(false);

    /// <summary>The Android host's answer with the device's advertising id.</summary>
    public void GetOAIDCb(string text)
    {
        Log.Info("FirstCanvas: the host sent the advertising id.");
        SDKManager.Instance.SetOAID(text);
    }

    public void IronSourceRewardAdCb(string text) => Log.Info("FirstCanvas: rewarded-ad message from the host: " + text);

    public override void OnApplicationPause(bool paused)
    {
        var user = DataVO.instance?.userModelManager;
        if (user is null)
        {
            return;
        }

        if (paused)
        {
            if (TutorialFinished())
            {
                calcOffLineTime();
            }

            user.PauseOnlineClock();
            return;
        }

        user.ResumeOnlineClock();
        if (TutorialFinished())
        {
            user.SetIsMainview(false);
            App.Instance?.Trigger(Config.APP_EVENT_OPEN_OFFLINE_PANEL);
            App.Instance?.Trigger(GameEvent.ON_REFRESH_TIME_COUNT);
        }
    }

    public override void OnApplicationQuit()
    {
        var data = DataVO.instance;
        if (data?.userModelManager is not { } user || data.buildingManager is not { } buildings)
        {
            Log.Info("FirstCanvas: the game quits before the player record is loaded; there is no leave time to store.");
            return;
        }

        calcOffLineTime();
        user.SetUserProperty?.Invoke(QuitProperties(user, buildings));
    }

    /// <summary>Stores the leave time and the income per minute, and banks the online time of this run.</summary>
    public void calcOffLineTime()
    {
        var data = DataVO.instance;
        if (data?.userModelManager is not { } user || data.buildingManager is not { } buildings)
        {
            return;
        }

        var model = user.GetUserModel();
        DateTime now = ModelClock.Now;
        Log.Info("calcOffLineTime------------" + now.ToString(UserModel.DateFormat, CultureInfo.InvariantCulture));
        model.lastOfflineTime = now;
        Prefs.SetString(Config.CACHE_USER_LAST_OFFLINETIME, now.ToString(UserModel.DateFormat, CultureInfo.InvariantCulture));
        Prefs.SetString(Config.CACHE_USER_LAST_MINUTEMONEY, buildings.TotalMinuteMoney.ToString("R", CultureInfo.InvariantCulture));
        user.AddCumulativeOnlineTime(now - user.startGameTime);

        DebugController.DebugLog(string.Format(CultureInfo.InvariantCulture, "累计在线时间{0}小时", Hours(model.CumulativeOnlineTime)));
        DebugController.DebugLog(string.Format(CultureInfo.InvariantCulture, "累计离线时间{0}小时", Hours(model.cumulativeOfflineTime)));
        DebugController.DebugLog(string.Format(CultureInfo.InvariantCulture, "总收益时间{0}小时", Hours(model.TotalCumulativeTime)));
    }

    // A tip that arrives while another animates is dropped, not queued.
    private void ShowTaskTip(Transform? tip)
    {
        if (_sequence is not null || tip is null)
        {
            return;
        }

        tip.sceneObject.SetActive(true);
        tip.localScale = Vector3.Zero;
        _sequence = TweenManager.For(Engine).Sequence()
            .Append(tip.TweenScale(1.1f, TipGrowSeconds))
            .Append(tip.TweenScale(1f, TipSettleSeconds))
            .AppendInterval(TipHoldSeconds)
            .Append(tip.TweenScale(0f, TipShrinkSeconds))
            .SetTarget(tip)
            .OnComplete(() =>
            {
                tip.sceneObject.SetActive(false);
                _sequence = null;
            });
    }

    private void ShowBuildingTip(TipShowModel? model)
    {
        if (_sequence is not null || model is null || buildingTips is not { } tip)
        {
            return;
        }

        buildingTipPos = model.pos;
        FollowBuildingTip(tip);
        var tables = DataVO.instance?.configDataManager;
        var row = tables?.GetBaseBuildingById(model.buildingId);
        if (txt_click is not null)
        {
            txt_click.text = GroundName(tables, row);
        }

        if (txt_next is not null)
        {
            txt_next.text = OpenFirstText(tables, row);
        }

        tip.sceneObject.SetActive(true);
        tip.localScale = Vector3.One;
        Invoke(nameof(HideTips), BuildingTipSeconds);
    }

    private void FollowBuildingTip(Transform tip)
    {
        if (Camera.main is not { } camera)
        {
            return;
        }

        // Camera screen points run from the top left; the tips' canvas places from the bottom left.
        var screen = camera.WorldToScreenPoint(buildingTipPos);
        tip.position = new Vector3(screen.X, Engine.Screen.height - screen.Y, 0f);
    }

    private static string GroundName(ConfigDataManager? tables, lo.Architecture? row) =>
        row is null ? string.Empty : tables?.GetLanguageById(row.nameId) ?? string.Empty;

    // The ground's opening condition names, as its first value, the ground that must be open first.
    private static string OpenFirstText(ConfigDataManager? tables, lo.Architecture? row)
    {
        if (tables is null || row is null)
        {
            return string.Empty;
        }

        var limit = tables.GetLimitById(row.limitId);
        if (!int.TryParse(limit?.limitValue1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int firstId))
        {
            Log.Warning($"FirstCanvas: ground {row.Id} has no ground to open first in its opening condition {row.limitId}; the tip shows its name only.");
            return string.Empty;
        }

        string format = tables.GetLanguageById(OpenFirstTextId) ?? "{0}";
        return string.Format(CultureInfo.InvariantCulture, format, GroundName(tables, tables.GetBaseBuildingById(firstId)));
    }

    private static bool TutorialFinished() => DataVO.instance?.guidingManager?.JudgeFinishedGuiding() == true;

    private static string Hours(TimeSpan span) => span.TotalHours.ToString("#0.##", CultureInfo.InvariantCulture);

    private static Dictionary<string, object?> QuitProperties(UserModelManager user, BuildingManager buildings)
    {
        double coin = user.GetUserModel().coin;
        return new Dictionary<string, object?>
        {
            ["last_login_time"] = ModelClock.UtcNow,
            ["current_diamond"] = user.GetDiamond(),
            ["current_like"] = user.GetGoodPoints(),
            ["current_money"] = coin,
            ["money_notation"] = Util.ScientificCounting(coin),
            ["current_ps"] = user.GetPowerCount(),
            ["current_income"] = buildings.GetAllUnLockedBuildings().Sum(g => g.CalculatMinuteMoney()),
            ["current_customer"] = user.GetTotalRoleCreatingSpeed(),

            // Before the school exists (quitting on the start or loading screen) nobody is inside.
            ["current_trainee"] = GameControl.instance?.roleInsideCount ?? 0,
            ["total_register_day"] = (ModelClock.UtcNow - user.GetFirstRegisterDay()).TotalDays,
            ["total_ads"] = user.GetAdShowCount(),
            ["total_login"] = user.GetLoginCount(),
        };
    }
}
