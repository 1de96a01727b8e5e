using System.Globalization;
using Engine;
using Engine.Platform;
using Library;

/// <summary>
/// The game's gateway to the outside SDKs: the publisher's game SDK (start-up, login, player data), the
/// rewarded-video SDK and install attribution. The desktop players take the phone path against the
/// engine's local simulators. Every rewarded video of the game goes through <see cref="ShowRewardAd"/>,
/// which reports the video's life to analytics and counts each video that was shown and closed, once.
/// </summary>
public sealed class SDKManager
{
    private const string Orientation = "PORTRAIT";
    private const string NetworkMode = "ONLINE";
    private const string BuildMode = "RELEASE";

    // The stored "User_Shake_state" value that means vibration is off.
    private const int VibrationOff = 1;

    private static SDKManager? instance;

    private readonly GameEngine engine;
    private PublisherSdkSimulator? publisherSdk;
    private Action<bool>? rewardCallBack;
    private bool started;
    private bool listeningToVideos;
    private bool listeningToHost;

    private SDKManager(GameEngine engine)
    {
        this.engine = engine;
        muteVibrate = Prefs.GetInt(Config.CACHE_USER_SHAKE_STATE) == VibrationOff;
    }

    /// <summary>Hook for the integrator: counts one video on the player record and one for the daily tasks.</summary>
    public static Action? OnVideoShownAndClosed { get; set; }

    /// <summary>Hook for the integrator: the host's vibration, given the duration in milliseconds as text.</summary>
    public static Action<string>? VibrateHost { get; set; }

    /// <summary>The gateway of the running game, made on first use.</summary>
    public static SDKManager Instance
    {
        get
        {
            var current = GameEngine.RequireCurrent();
            if (instance is null || instance.engine != current)
            {
                instance = new SDKManager(current);
            }

            return instance;
        }
    }

    /// <summary>The user id of the last successful login; empty when the SDK gave none.</summary>
    public string guId { get; private set; } = string.Empty;

    /// <summary>The reason of the last <see cref="ShowRewardAd"/>, reported when its video ends.</summary>
    public string currStrType { get; private set; } = string.Empty;

    /// <summary>Vibration switched off. Starts from the stored setting; the options panel keeps the two in step.</summary>
    public bool muteVibrate;

    /// <summary>The publisher SDK's own rewarded-video object; none until <see cref="InitRewardAd"/>.</summary>
    public RewardedVideoSimulator? rewardVideo { get; private set; }

    private PublisherSdkSimulator Publisher => publisherSdk ??= PublisherSdkSimulator.For(engine);

    private RewardedVideoSimulator Videos => RewardedVideoSimulator.For(engine);

    private static ShuShuReportManager Report => ShuShuReportManager.Instance;

    /// <summary>The start-up sequence: attribution, video events, then the publisher SDK and its logins.</summary>
    public void InitSdk()
    {
        if (started)
        {
            Log.Warning("SDKManager: InitSdk was called again; the SDKs are already started.");
            return;
        }

        started = true;
        var attribution = AttributionSimulator.For(engine);
        attribution.SetDebug(true);
        attribution.Start();

        // Listen before the publisher answers: a video watched after a failed start-up must still pay.
        ListenToVideos();
        if (!SdkPlatform.HasSdks)
        {
            Log.Info("SDKManager: this build has no publisher SDK; playing without a login.");
            return;
        }

        var settings = Publisher.Settings;
        Publisher.Init(settings.AppId, settings.AppKey, Orientation, NetworkMode, BuildMode, OnInitAnswer);
    }

    public void Login()
    {
        Publisher.LoginExpired -= OnLoginExpired;
        Publisher.LoginExpired += OnLoginExpired;
        Publisher.Login(OnLoginAnswer);
    }

    public void GuestLogin()
    {
        Log.Info("游客登录");
        Publisher.GuestLogin(OnLoginAnswer);
    }

    public void ReportGameData(bool isFirstCreate)
    {
        var data = new Dictionary<string, string>
        {
            ["game_region"] = "区服100",
            ["game_region_id"] = "666888",
            ["game_role_id"] = guId,
            ["game_role_level"] = "1",
            ["game_role_name"] = guId,
            ["game_vip"] = "1",
        };
        Publisher.ReportGameData(data, isFirstCreate);
    }

    /// <summary>The device's advertising id, as the host hands it to the boot object.</summary>
    public void SetOAID(string? oaid) => Publisher.SetOAID(oaid);

    /// <summary>Asks the host for the advertising id, which it sends back in a later frame; builds without the SDKs have no host to ask.</summary>
    public void GetOAID()
    {
        if (!SdkPlatform.HasSdks)
        {
            return;
        }

        var host = HostActivitySimulator.For(engine);
        if (!listeningToHost)
        {
            listeningToHost = true;
            host.Message += OnHostMessage;
        }

        host.Call("GetOAID");
    }

    /// <summary>
    /// The second route of rewarded videos: the publisher SDK's own video object, whose events have the
    /// same effects as the mediation SDK's. Made once.
    /// </summary>
    public void InitRewardAd()
    {
        if (rewardVideo is not null)
        {
            Log.Warning("SDKManager: InitRewardAd was called again; the publisher's video object already exists.");
            return;
        }

        rewardVideo = Publisher.CreateRewardVideo(20, 20, 200, 200);
        ListenTo(rewardVideo);
    }

    /// <summary>
    /// Shows a rewarded video for the offer named by <paramref name="reason"/>. The callback gets true once
    /// the video was shown and closed and false when it could not be shown; with no video available it is
    /// not called at all, so the offer stays as it was.
    /// </summary>
    public void ShowRewardAd(Action<bool>? callback, string? reason)
    {
        currStrType = reason ?? string.Empty;
        Report.TrackByShuShu("click_button", AdProperties());
        rewardCallBack = callback;
        ListenToVideos();
        if (!Videos.IsRewardedVideoAvailable())
        {
            Log.Warning($"SDKManager: no rewarded video is available for \"{currStrType}\".");
            return;
        }

        Videos.ShowRewardedVideo(GetRewardVideoId());
        Report.TrackByShuShu("ad_start", AdProperties());
    }

    /// <summary>The video placement id reported as "ad_id"; the game uses the SDK's default placement.</summary>
    public string GetRewardVideoId() => string.Empty;

    /// <summary>The publisher-analytics channel: it checks its arguments and sends nothing.</summary>
    public void ReportMontitor(string? eventName, string? json)
    {
        if (string.IsNullOrEmpty(eventName) || string.IsNullOrEmpty(json))
        {
            Log.Error(ShuShuReportManager.BadArguments);
        }
    }

    public void Vibrate(float seconds)
    {
        if (muteVibrate)
        {
            return;
        }

        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            Log.Error($"SDKManager: Vibrate needs a positive duration, got {seconds.ToString(CultureInfo.InvariantCulture)} s; not vibrating.");
            return;
        }

        // The desktop has no vibration of its own; only a hooked-up host vibrates.
        VibrateHost?.Invoke((seconds * 1000f).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Tracking-consent guide; no shipped platform asks for it.</summary>
    public void ShowIDFAGuide()
    {
    }

    /// <summary>Tracking-consent request; no shipped platform asks for it.</summary>
    public void RequestTrackingAuthorization()
    {
    }

    public void SwitchAccount() => Publisher.SwitchAccount(static (status, _, _, _) => Log.Info(status switch
    {
        PublisherStatus.LoginSuccess => "----switchAccount success",
        PublisherStatus.LoginCancelled => "----switchAccount Cancle",
        _ => "----switchAccount Failed",
    }));

    public void ExitGame() => Log.Info("SDKManager: exit game.");

    public void ShowSplashScreen() => Publisher.ShowSplashScreen(static () => { });

    private void OnInitAnswer(int status)
    {
        if (status == PublisherStatus.InitDisabled)
        {
            Log.Info("----InitGame skipped: the publisher SDK is switched off; playing without a login.");
            return;
        }

        if (status != PublisherStatus.InitSuccess)
        {
            Log.Error("----InitGame failed");
            return;
        }

        Log.Info("----InitGame success");
        Login();
        GuestLogin();
    }

    private void OnLoginExpired() => Publisher.Login(OnLoginAnswer);

    private void OnLoginAnswer(int status, string? uid, string? accountId, string? accessToken)
    {
        switch (status)
        {
            case PublisherStatus.LoginSuccess:
                OnLoggedIn(uid ?? string.Empty, accountId);
                break;
            case PublisherStatus.LoginCancelled:
                Log.Info("----Login Cancle");
                break;
            default:
                Log.Warning("----Login Failed");
                break;
        }
    }

    private void OnLoggedIn(string uid, string? accountId)
    {
        Log.Info($"----Login success uid={uid} accountId={accountId}");
        guId = uid;
        PlatformManager.SetUid(uid);
        var now = DateTime.UtcNow;
        Report.UserSetOnceByShuShu(new Dictionary<string, object> { ["channel"] = now, ["first_login_time"] = now });
        var numbers = ReportSnapshot.Current();
        Report.UserSetByShuShu(new Dictionary<string, object>
        {
            ["current_diamond"] = numbers.Diamond,
            ["current_like"] = numbers.Like,
            ["current_money"] = numbers.Money,
            ["current_ps"] = numbers.Stamina,
            ["current_income"] = numbers.IncomePerMinute,
        });
        ReportGameData(false);
    }

    private void ListenToVideos()
    {
        if (listeningToVideos)
        {
            return;
        }

        listeningToVideos = true;
        Log.Info("视频监听回调------");
        ListenTo(Videos);
    }

    private void ListenTo(RewardedVideoSimulator videos)
    {
        videos.AvailabilityChanged += available => Log.Info($"SDKManager: rewarded video available: {available}.");
        videos.Opened += static () => Log.Info("SDKManager: rewarded video opened.");
        videos.Clicked += OnVideoClicked;
        videos.Closed += OnVideoClosed;
        videos.Started += static () => Log.Info("SDKManager: rewarded video started.");
        videos.Ended += static () => Log.Info("SDKManager: rewarded video ended.");
        videos.Rewarded += static placement => Log.Info($"SDKManager: rewarded video \"{placement}\" earned its reward.");
        videos.ShowFailed += OnVideoShowFailed;
    }

    private void OnHostMessage(string callback, string text)
    {
        if (callback == "GetOAIDCb")
        {
            SetOAID(text);
        }
    }

    private void OnVideoClosed()
    {
        Log.Info("SDKManager: rewarded video closed.");
        Answer(true);
        Report.TrackByShuShu("ad_end", AdEndProperties(complete: true));
        CountShownVideo();
        Report.UserSetOnceByShuShu(new Dictionary<string, object> { ["first_ad_time"] = DateTime.UtcNow });
    }

    private void OnVideoShowFailed(int code, string? description)
    {
        Log.Warning($"SDKManager: rewarded video failed to show ({code.ToString(CultureInfo.InvariantCulture)}: {description}).");
        Answer(false);
        Report.TrackByShuShu("ad_end", AdEndProperties(complete: false));
    }

    private void OnVideoClicked(string? placement)
    {
        Log.Info($"SDKManager: rewarded video \"{placement}\" clicked.");
        Report.TrackByShuShu("tap_ad", new Dictionary<string, object> { ["ad_id"] = GetRewardVideoId() });
    }

    // One answer per request: the callback is taken before it runs, so a later close cannot pay it again.
    private void Answer(bool shown)
    {
        var callback = rewardCallBack;
        rewardCallBack = null;
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(shown);
        }
        catch (Exception e)
        {
            // The video still counts and is still reported when the offer's own code fails.
            Log.Exception(e, $"rewarded video callback for \"{currStrType}\"");
        }
    }

    private static void CountShownVideo()
    {
        if (OnVideoShownAndClosed is { } count)
        {
            count();
            return;
        }

        Log.Warning("SDKManager: nothing counts watched videos yet; this one is not counted.");
    }

    private Dictionary<string, object> AdProperties() => new()
    {
        ["ad_id"] = GetRewardVideoId(),
        ["ad_time"] = 0,
        ["view_reason"] = currStrType,
    };

    private Dictionary<string, object> AdEndProperties(bool complete) => new()
    {
        ["ad_id"] = GetRewardVideoId(),
        ["ad_time"] = 0,
        ["ad_duration"] = 0,
        ["view_reason"] = currStrType,
        ["view_complete"] = complete,
    };
}
