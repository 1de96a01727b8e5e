/*
 * Drives SDKManager through a booted application whose video, publisher and analytics services are
 * simulators bound to the host's engine. A test normally configures the simulators, calls InitSdk,
 * triggers an action and then runs frames until a callback or log line appears. Results are read
 * from four places: the reward answers, the count of shown videos, the collected log and the
 * analytics lines. Several hooks are static, so Dispose clears them before the next test.
 * PlatformManagerTests, at the end, needs only a bare host with a chosen screen size.
 */
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Library;
using Marvek.Game.Tests.Framework;

namespace Marvek.Game.Tests.Services;

public sealed class SdkManagerTests : IDisposable
{
    private const string Reason = "离线奖励翻倍";
    private const float Timeout = 5f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the application has already booted
    /// when log collection starts and messages from the boot itself are not in logs.
    /// </summary>
    private readonly BootedApp app = new();
    private readonly List<(string Message, LogKind Kind)> logs = [];
    /// <summary>
    /// Holds what the reward callback received, in order: true for a paid video, false for a failed
    /// one, and nothing while a request is unanswered.
    /// </summary>
    private readonly List<bool> answers = [];
    /// <summary>
    /// Raised by the static OnVideoShownAndClosed hook, separately from the reward callback, so a
    /// test can tell payment and counting apart.
    /// </summary>
    private int counted;

    public SdkManagerTests()
    {
        Log.MessageReceived += Collect;
        SDKManager.OnVideoShownAndClosed = () => counted++;
    }

    /// <summary>
    /// The hooks are static and would keep pointing at this finished test, so they are removed
    /// before the application goes down.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceived -= Collect;
        SDKManager.OnVideoShownAndClosed = null;
        SDKManager.VibrateHost = null;
        app.Dispose();
    }

    private SDKManager Sdk => SDKManager.Instance;

    private RewardedVideoSimulator Videos => RewardedVideoSimulator.For(app.Host.Engine);

    private PublisherSdkSimulator Publisher => PublisherSdkSimulator.For(app.Host.Engine);

    private void Collect(string message, string stack, LogKind kind) => logs.Add((message, kind));

    private bool Logged(string text) => logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// AutoComplete ends a video without any input; seconds sets how long it plays, and the default
    /// of 0 keeps the tests short.
    /// </summary>
    private void UseVideos(RewardedVideoMode mode, float seconds = 0f) =>
        Videos.Settings = new RewardedVideoSettings { Mode = mode, VideoSeconds = seconds, AutoComplete = true };

    /// <summary>
    /// Must run before InitSdk in these tests, since the start-up reads the id, the key and the
    /// chosen login outcome. Passing null for both stands for a missing configuration.
    /// </summary>
    private void UsePublisher(string? appId, string? appKey, LoginOutcome login = LoginOutcome.Success) =>
        Publisher.Settings = new PublisherSettings { AppId = appId, AppKey = appKey, Login = login };

    private List<AnalyticsLine> Lines() => AnalyticsLine.Read(app.Host.Engine);

    private List<AnalyticsLine> Events() => Lines().Where(l => l.Type == "track").ToList();

    private void Show(string reason = Reason) => Sdk.ShowRewardAd(answers.Add, reason);

    /// <summary>
    /// Waits for the answer as well as for the end of the video, because IsShowing alone says
    /// nothing about whether the callback has run. It cannot be used where no answer is expected.
    /// </summary>
    private void RunUntilVideoDone() => Assert.True(app.Host.RunUntil(() => !Videos.IsShowing && answers.Count > 0, Timeout));

    [Fact]
    public void A_video_shown_and_closed_answers_true_once_on_a_later_frame_and_is_counted_once()
    {
        UseVideos(RewardedVideoMode.Available);
        Sdk.InitSdk();

        Show();
        // Nothing may be answered inside the call itself; the caller is still running and expects
        // the result in a later frame.
        Assert.Empty(answers);
        RunUntilVideoDone();
        // The extra frames give a duplicate answer or a second count time to show up before the
        // asserts.
        app.Host.Step(5);

        Assert.Equal([true], answers);
        Assert.Equal(1, counted);
        var events = Events();
        Assert.Equal(["click_button", "ad_start", "ad_end"], events.Select(e => e.Event));
        // Only the tail of the keys is compared, since events after the first also carry dynamic
        // properties, which are written ahead of the event's own.
        Assert.All(events.Take(2), e => Assert.Equal(["ad_id", "ad_time", "view_reason"], e.Keys.TakeLast(3)));
        var end = events[2];
        Assert.Equal(["ad_id", "ad_time", "ad_duration", "view_reason", "view_complete"], end.Keys.TakeLast(5));
        Assert.Equal((string.Empty, 0, 0, Reason, true), (end["ad_id"].GetString(), end["ad_time"].GetInt32(), end["ad_duration"].GetInt32(), end["view_reason"].GetString(), end["view_complete"].GetBoolean()));
        // The first completed video also leaves a set-once user property, a different operation
        // from the three events.
        Assert.Contains(Lines(), l => l.Type == "user_set_once" && l.Keys.SequenceEqual(["first_ad_time"]));
    }

    [Fact]
    public void The_publishers_own_video_object_pays_and_counts_like_the_mediation_route()
    {
        // With the mediation route unavailable, Show leaves its request open, and the publisher's
        // own video object then answers it. This proves that both routes share one pending
        // callback.
        UseVideos(RewardedVideoMode.Unavailable);
        Sdk.InitSdk();
        Sdk.InitRewardAd();
        var own = Sdk.rewardVideo!;
        own.Settings = new RewardedVideoSettings { VideoSeconds = 0f, AutoComplete = true };

        Show();
        own.ShowRewardedVideo();
        Assert.True(app.Host.RunUntil(() => answers.Count > 0, Timeout));
        // A second initialisation must keep the existing object; replacing it would drop the one
        // already set up and shown.
        Sdk.InitRewardAd();

        Assert.Equal([true], answers);
        Assert.Equal(1, counted);
        Assert.Same(own, Sdk.rewardVideo);
        Assert.True(Events().Last(e => e.Event == "ad_end")["view_complete"].GetBoolean());
    }

    [Fact]
    public void GetOAID_asks_the_host_which_hands_the_same_advertising_id_to_the_publisher_in_a_later_frame()
    {
        Sdk.GetOAID();
        // Still null directly after the call, which shows that the id arrives through the host in
        // a later frame and not as a direct result.
        Assert.Null(Publisher.AdvertisingId);
        app.Host.Step(2);
        string? first = Publisher.AdvertisingId;

        Sdk.GetOAID();
        app.Host.Step(2);

        Assert.False(string.IsNullOrEmpty(first));
        Assert.Equal(first, Publisher.AdvertisingId);
    }

    [Fact]
    public void A_later_close_without_a_new_request_never_pays_the_old_callback_again()
    {
        UseVideos(RewardedVideoMode.Available);
        Sdk.InitSdk();
        Show();
        RunUntilVideoDone();

        // Starts a video on the simulator directly, bypassing ShowRewardAd. The close is counted,
        // so counted reaches 2, but the earlier callback was used up by its first answer.
        Videos.ShowRewardedVideo();
        Assert.True(app.Host.RunUntil(() => counted == 2, Timeout));

        Assert.Equal([true], answers);
    }

    [Fact]
    public void A_failed_show_answers_false_reports_an_incomplete_video_and_counts_nothing()
    {
        UseVideos(RewardedVideoMode.Failing);
        Sdk.InitSdk();

        Show();
        Assert.True(app.Host.RunUntil(() => answers.Count > 0, Timeout));
        // Leaves room for a late second answer or a late count after the failure.
        app.Host.Step(5);

        Assert.Equal([false], answers);
        Assert.Equal(0, counted);
        var end = Events().Single(e => e.Event == "ad_end");
        Assert.False(end["view_complete"].GetBoolean());
        Assert.Equal(Reason, end["view_reason"].GetString());
        // The set-once property marks a video that was really watched, so a failed one must not
        // use it up.
        Assert.DoesNotContain(Lines(), l => l.Type == "user_set_once" && l.Keys.Contains("first_ad_time"));
    }

    [Fact]
    public void With_no_video_available_only_the_click_is_reported_and_the_callback_never_runs()
    {
        UseVideos(RewardedVideoMode.Unavailable);
        Sdk.InitSdk();

        Show();
        // There is no event to wait for, so the test lets a fixed time pass; an answer or an
        // ad_start would have to appear within it.
        app.Host.RunFor(1f);

        Assert.Empty(answers);
        Assert.Equal(0, counted);
        var click = Assert.Single(Events());
        Assert.Equal("click_button", click.Event);
        Assert.Equal(Reason, click["view_reason"].GetString());
    }

    [Fact]
    public void Of_two_requests_before_the_video_closes_only_the_second_is_answered_with_its_reason()
    {
        // Both requests are made before a frame runs, and the playing time keeps the video open
        // beyond them. The second request replaces the callback and the reason of the first, whose
        // callback then gets no answer at all, not even false.
        UseVideos(RewardedVideoMode.Available, seconds: 0.2f);
        Sdk.InitSdk();
        var first = new List<bool>();

        Sdk.ShowRewardAd(first.Add, "驾校宣传");
        Show("轮盘抽奖");
        RunUntilVideoDone();

        Assert.Empty(first);
        Assert.Equal([true], answers);
        Assert.Equal(1, counted);
        Assert.Equal("轮盘抽奖", Events().Single(e => e.Event == "ad_end")["view_reason"].GetString());
    }

    [Fact]
    public void A_throwing_offer_callback_is_logged_and_the_video_is_still_reported_and_counted()
    {
        UseVideos(RewardedVideoMode.Available);
        Sdk.InitSdk();

        Sdk.ShowRewardAd(_ => throw new InvalidOperationException("offer broke"), Reason);
        // The callback throws instead of filling answers, so the count is the only signal to wait
        // for. It also shows that the exception did not cut off the work after the callback.
        Assert.True(app.Host.RunUntil(() => counted == 1, Timeout));

        Assert.True(Logged("offer broke"));
        Assert.Contains(Events(), e => e.Event == "ad_end");
    }

    [Fact]
    public void A_successful_start_up_logs_in_stores_the_user_and_reports_the_player_data()
    {
        UsePublisher("12345678", "abcdefghijklmnopqrstuvwx");
        // The source is static and is read during the login that follows, so it has to be set
        // before InitSdk and stay in place until the role line is logged. The finally block clears
        // it even when the wait fails.
        ReportSnapshot.Source = () => new ReportSnapshot { Diamond = 30, Money = 2500.5, Stamina = 4 };
        try
        {
            Sdk.InitSdk();
            Assert.True(app.Host.RunUntil(() => Sdk.guId.Length > 0 && Logged("game_role_id="), Timeout));
        }
        finally
        {
            ReportSnapshot.Source = null;
        }

        Assert.True(Logged("----InitGame success"));
        Assert.True(Logged("----Login success"));
        // The stored user id serves as both role id and role name.
        Assert.True(Logged($"game_region=区服100, game_region_id=666888, game_role_id={Sdk.guId}, game_role_level=1, game_role_name={Sdk.guId}, game_vip=1"));
        var lines = Lines();
        Assert.Contains(lines, l => l.Type == "user_set_once" && l.Keys.SequenceEqual(["channel", "first_login_time"]));
        var set = lines.First(l => l.Type == "user_set");
        Assert.Equal(["current_diamond", "current_like", "current_money", "current_ps", "current_income"], set.Keys);
        // Stamina is reported under current_ps, so the 4 from the snapshot appears there; diamonds
        // and money keep their own names.
        Assert.Equal((30, 2500.5, 4), (set["current_diamond"].GetInt32(), set["current_money"].GetDouble(), set["current_ps"].GetInt32()));
    }

    [Theory]
    [InlineData(LoginOutcome.Cancel, "----Login Cancle")]
    [InlineData(LoginOutcome.Failure, "----Login Failed")]
    public void A_login_that_does_not_succeed_is_logged_and_leaves_no_user(LoginOutcome outcome, string line)
    {
        UsePublisher("12345678", "abcdefghijklmnopqrstuvwx", outcome);
        Sdk.InitSdk();

        Assert.True(app.Host.RunUntil(() => Logged(line), Timeout));
        // Gives a wrongly started user report time to reach the analytics file before its absence
        // is checked.
        app.Host.Step(3);

        Assert.Equal(string.Empty, Sdk.guId);
        Assert.DoesNotContain(Lines(), l => l.Type == "user_set");
    }

    [Fact]
    public void Without_the_publisher_secret_the_sdk_is_off_with_one_clear_line_and_videos_still_pay()
    {
        UsePublisher(null, null);
        UseVideos(RewardedVideoMode.Available);
        Sdk.InitSdk();
        app.Host.Step(3);

        // A missing id and key count as "skipped", not as "failed", and the message names the
        // setting to supply. No login is attempted, yet the reward route works because it does not
        // depend on the publisher login.
        Assert.True(Logged("----InitGame skipped"));
        Assert.False(Logged("----InitGame failed"));
        Assert.True(Logged(PlatformSettings.AppIdVariable));
        Assert.False(Logged("----Login"));

        Show();
        RunUntilVideoDone();
        Assert.Equal([true], answers);
    }

    [Fact]
    public void The_application_key_never_reaches_the_log()
    {
        const string key = "SECRETkey123456789012345";
        UsePublisher("12345678", key);
        Sdk.InitSdk();
        app.Host.RunFor(0.5f);

        // Asserting the login first makes the next check meaningful: the key has been through a
        // whole start-up, so the log is not merely empty.
        Assert.True(Logged("----Login success"));
        Assert.DoesNotContain(logs, l => l.Message.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Seconds are multiplied by 1000 and passed as whole-number text, so 0.25 becomes "250" with
    /// no decimal part.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "100")]
    [InlineData(0.25f, "250")]
    [InlineData(1.5f, "1500")]
    public void Vibrate_hands_the_host_the_milliseconds_as_text(float seconds, string expected)
    {
        var host = new List<string>();
        SDKManager.VibrateHost = host.Add;

        Sdk.Vibrate(seconds);

        Assert.Equal([expected], host);
    }

    [Fact]
    public void Vibration_switched_off_in_the_stored_setting_stays_off_after_a_restart()
    {
        var host = new List<string>();
        SDKManager.VibrateHost = host.Add;
        // A stored 1 means muted. The value is written before muteVibrate is first read here, so
        // the property has to take it from the stored setting.
        Prefs.SetInt(Config.CACHE_USER_SHAKE_STATE, 1);

        Assert.True(Sdk.muteVibrate);
        Sdk.Vibrate(0.1f);
        Sdk.muteVibrate = false;
        Sdk.Vibrate(0.1f);

        // Two calls but one entry: the first was swallowed while muted, the second came after
        // unmuting.
        Assert.Equal(["100"], host);
    }

    /// <summary>
    /// A null name, a null body and an empty body each count as missing. The last row is complete
    /// and logs no error, but like the others it writes no analytics line, because these reports do
    /// not go through that channel.
    /// </summary>
    [Theory]
    [InlineData(null, "{}", true)]
    [InlineData(QuilloEventType.quillo_game_init, null, true)]
    [InlineData(QuilloEventType.quillo_game_init, "", true)]
    [InlineData(QuilloEventType.quillo_game_guide, "{\"guideid\":100001,\"guidedesc\":\"x\"}", false)]
    public void ReportMontitor_logs_missing_arguments_and_sends_nothing(string? eventName, string? json, bool logged)
    {
        Sdk.ReportMontitor(eventName, json);

        Assert.Equal(logged, logs.Any(l => l.Message == ShuShuReportManager.BadArguments && l.Kind == LogKind.Error));
        Assert.Empty(Lines());
    }

    [Fact]
    public void A_publisher_record_encodes_its_fields_in_the_reported_order()
    {
        string? json = App.Json.Encode(new GameSceneMapParams { sceneid = 10004, sceneresult = "1" });

        var names = JsonDocument.Parse(json!).RootElement.EnumerateObject().Select(p => p.Name);
        // The two fields left unset are still written, in their declared place; EnumerateObject
        // returns the names in the order of the text.
        Assert.Equal(["sceneid", "sceneresult", "scenepoint", "costtime"], names);
    }

    [Fact]
    public void The_native_messages_are_written_to_the_log_collector_and_a_confirmed_exit_quits()
    {
        // The collected text is static, so it is emptied first to keep other tests' messages out.
        DebugController.debugText = string.Empty;
        var receiver = new SceneObject(SDKCallbackMessage.ObjectName).AddComponent<SDKCallbackMessage>();

        receiver.onInitFailed("网络错误");
        receiver.onLoginSucc("sid-1");
        receiver.onExitCanceled("取消");
        Assert.False(app.Host.Engine.QuitRequested);
        receiver.onExitSucc();

        // Each message adds a line break and its own text, and the session id given to onLoginSucc
        // is left out. A cancelled exit only logs; the confirmed one also asks the engine to quit.
        Assert.EndsWith("\n初始化失败：网络错误\n账号登录成功\n退出游戏失败：取消\n退出游戏成功", DebugController.debugText);
        Assert.True(app.Host.Engine.QuitRequested);
    }
}

public sealed class PlatformManagerTests
{
    /// <summary>
    /// The decision follows height divided by width: 1920/1080 is about 1.78 and gives neither
    /// layout, 2040/1080 about 1.89 gives full screen, and 2160/1080, exactly 2, already gives the
    /// notch. The landscape row, about 0.56, gives neither.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, false)]
    [InlineData(1080, 2040, false, true)]
    [InlineData(1080, 2160, true, false)]
    [InlineData(1080, 2400, true, false)]
    [InlineData(1920, 1080, false, false)]
    public void The_screen_shape_decides_the_notch_and_full_screen_layouts(int width, int height, bool liuHai, bool quanMian)
    {
        // PlatformManager is called statically and takes the size from the running engine, so the
        // host must exist before the calls and stay alive until they return.
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });

        // The notch and long-screen checks are expected to agree in every row, hence the repeated
        // value.
        Assert.Equal((liuHai, liuHai, quanMian), (PlatformManager.IsLiuHai(), PlatformManager.IsLongScreen(), PlatformManager.IsQuanMian()));
    }
}
