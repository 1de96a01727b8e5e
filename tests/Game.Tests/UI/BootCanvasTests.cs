/*
 * Boots the game as far as the school on a headless host, then pauses, resumes, quits or triggers
 * tips, and reads the outcome from the key-value store, the model, the analytics file and the
 * canvas objects. Two clocks are in play: the model reads the field the tests set by hand, while
 * engine frames advance only through Step and RunFor. Boot must be called first in each test,
 * since it creates the host and hooks the log. Dispose puts back the static state that would
 * otherwise reach later tests.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Marvek.Game.Tests.Framework;
using Library;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The boot canvas when the game goes to the background, comes back and quits, on the model's clock.</summary>
public sealed class BootCanvasTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0);

    /// <summary>
    /// Outlives the host, so a second host opened on the same folder can read what the first one
    /// stored.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-boot-canvas-").FullName;
    private readonly List<string> errors = new();
    private readonly List<string> events = new();
    private DateTime now = Start;
    /// <summary>
    /// Null before Boot, and set back to null by a test that disposes the host itself, so that
    /// Dispose does not do it twice.
    /// </summary>
    private HeadlessHost? host;

    public BootCanvasTests()
    {
        Log.EchoLevel = null;
        // The lambda reads the field at each call, so assigning now moves the model's time at
        // once.
        ModelClock.Use(() => now);
    }

    public void Dispose()
    {
        // The order matters: the log is unhooked first so shutdown messages are not collected, and
        // the host closes before its data folder is deleted, because quitting still writes there.
        Log.MessageReceived -= OnLog;
        host?.Dispose();
        ModelClock.Reset();
        ModelBoot.SkipTutorial = false;
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void APause_StoresTheLeaveTimeAndIncome_AndTheTimeAwayIsNeverCountedOnline()
    {
        var booted = Boot(tutorialDone: true);
        var user = DataVO.instance!.userModelManager!;
        double perMinute = DataVO.instance.buildingManager!.TotalMinuteMoney;
        Assert.True(perMinute > 0, "the school earns nothing, so the stored income proves nothing");

        now = Start.AddMinutes(5);
        booted.Engine.SetPaused(true);
        Assert.Equal("2026-03-14 09:05:00", booted.Engine.Store.GetString(Config.CACHE_USER_LAST_OFFLINETIME));
        // Exact equality means the stored text must keep the full precision of the double and use
        // the invariant culture.
        Assert.Equal(perMinute, double.Parse(booted.Engine.Store.GetString(Config.CACHE_USER_LAST_MINUTEMONEY), CultureInfo.InvariantCulture));
        Assert.Equal(now, user.GetUserModel().lastOfflineTime);

        // Three hours in the background, then one minute of play and a second pause.
        now = Start.AddHours(3);
        booted.Engine.SetPaused(false);
        now = now.AddMinutes(1);
        booted.Engine.SetPaused(true);

        // Five minutes before the first pause plus one after the resume. The 2 h 55 min between
        // 09:05 and 12:00 must not be counted.
        Assert.Equal(TimeSpan.FromMinutes(6), user.GetUserModel().CumulativeOnlineTime);
        Assert.Equal("2026-03-14 12:01:00", booted.Engine.Store.GetString(Config.CACHE_USER_LAST_OFFLINETIME));
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void Resuming_AsksForTheOfflinePanelBeforeTheTimersRefresh()
    {
        var booted = Boot(tutorialDone: true);
        // Both handlers write to one list, which makes the order of the two events checkable.
        App.Instance!.On(Config.APP_EVENT_OPEN_OFFLINE_PANEL, (_, _) => events.Add("offline"));
        App.Instance.On(Battle.GameEvent.ON_REFRESH_TIME_COUNT, (_, _) => events.Add("refresh"));
        // Set here so that the last assertion can show it was cleared by the end of the resume.
        DataVO.instance!.userModelManager!.SetIsMainview(true);

        booted.Engine.SetPaused(true);
        // The pause alone must raise neither event; both belong to the resume.
        Assert.Empty(events);
        booted.Engine.SetPaused(false);

        Assert.Equal(["offline", "refresh"], events);
        Assert.False(DataVO.instance.userModelManager.GetUserModel().isMainView);
    }

    [Fact]
    public void DuringTheTutorial_APauseStoresNothing_ButQuittingStoresAndReportsThePlayer()
    {
        var booted = Boot(tutorialDone: false);
        now = Start.AddMinutes(2);
        booted.Engine.SetPaused(true);
        Assert.False(booted.Engine.Store.HasKey(Config.CACHE_USER_LAST_MINUTEMONEY));
        booted.Engine.SetPaused(false);
        // The path and the coin amount are taken while the host is alive, for comparison with what
        // quitting writes.
        string analytics = AnalyticsSimulator.For(booted.Engine).FilePath;
        double gold = DataVO.instance!.userModelManager!.GetUserModel().coin;

        // Disposing the host is the quit. The store is then read through a second host, which
        // proves that the values reached the disk.
        host!.Dispose();
        host = null;

        using (var reopened = new HeadlessHost(new EngineOptions { PersistentDataPath = dataFolder }))
        {
            Assert.Equal("2026-03-14 09:02:00", reopened.Engine.Store.GetString(Config.CACHE_USER_LAST_OFFLINETIME));
            Assert.True(reopened.Engine.Store.HasKey(Config.CACHE_USER_LAST_MINUTEMONEY));
        }

        // Each line of the file is one JSON object. The last user_set record is the one of
        // interest, and Last throws if there is none.
        var user = File.ReadLines(analytics)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Last(e => e.GetProperty("type").GetString() == "user_set")
            .GetProperty("properties");
        // Compared as a sequence, so a renamed, missing or reordered property fails.
        Assert.Equal(
            ["last_login_time", "current_diamond", "current_like", "current_money", "money_notation", "current_ps", "current_income",
             "current_customer", "current_trainee", "total_register_day", "total_ads", "total_login"],
            user.EnumerateObject().Select(p => p.Name));
        Assert.Equal(gold, user.GetProperty("current_money").GetDouble());
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void ATaskTipShowsForItsTime_AndTipsArrivingMeanwhileAreDropped()
    {
        var booted = Boot(tutorialDone: true);
        var canvas = FirstCanvas.Instance!;
        var finish = canvas.taskFinishTips!.sceneObject;
        var relative = canvas.taskRelativeTips!.sceneObject;

        App.Instance!.Trigger(Battle.GameEvent.TIPS_NEW_FINISH_TASK);
        booted.RunFor(1f);
        // Both triggers arrive while the first tip is up: the other kind must not appear, and the
        // same kind must not restart the running one.
        App.Instance.Trigger(Battle.GameEvent.TIPS_NEW_FINISH_TASK);
        App.Instance.Trigger(Battle.GameEvent.TIPS_NEW_RELATIVE_TASK);
        Assert.True(finish.activeSelf);
        Assert.False(relative.activeSelf);
        Assert.Equal(1f, canvas.taskFinishTips.localScale.X, 3);
        Assert.Equal(DataVO.instance!.configDataManager!.GetLanguageById(251), finish.GetComponentInChildren<Engine.UI.Text>()!.text);

        // 0.2 + 0.1 + 2 + 0.1 s after the first one, the tip is gone and the next one may show.
        booted.RunFor(1.5f);
        // 2.5 s have passed since the first trigger, just over the 2.4 s it lasts. Had the trigger
        // at 1 s restarted it, it would still be showing.
        Assert.False(finish.activeSelf);
        App.Instance.Trigger(Battle.GameEvent.TIPS_NEW_RELATIVE_TASK);
        Assert.True(relative.activeSelf);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void TheBuildingTipNamesTheGroundAndTheOneToOpenFirst_FollowsItOnScreen_AndHidesAfterASecondAndAHalf()
    {
        var booted = Boot(tutorialDone: true);
        var canvas = FirstCanvas.Instance!;
        // Picks the first ground that is not open and whose limit id leads to a limit row; that
        // row's first value is the id of the building to open first.
        var tables = DataVO.instance!.configDataManager!;
        var locked = DataVO.instance.buildingManager!.GetAllBuildings()
            .First(g => g.OPEN_STAGE != BuildingModel.Open && tables.GetLimitById(tables.GetBaseBuildingById(g.BuildingId)!.limitId) is not null);
        var row = tables.GetBaseBuildingById(locked.BuildingId)!;
        int firstId = int.Parse(tables.GetLimitById(row.limitId)!.limitValue1!, CultureInfo.InvariantCulture);
        var ground = locked.transform.position;
        var camera = Engine.Rendering.Camera.main!;

        App.Instance!.Trigger(Battle.GameEvent.TIPS_BUILDING, new TipShowModel(locked.BuildingId, ground));
        booted.Step();

        Assert.True(canvas.buildingTips!.sceneObject.activeSelf);
        Assert.Equal(tables.GetLanguageById(row.nameId), canvas.txt_click!.text);
        // Language row 144 is a format string, filled with the name of the building to open first.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, tables.GetLanguageById(144)!, tables.GetLanguageById(tables.GetBaseBuildingById(firstId)!.nameId)), canvas.txt_next!.text);
        AssertOnScreenAt(canvas.buildingTips, camera.WorldToScreenPoint(ground), booted.Engine.Screen.height);

        // Only the camera moves, so the expected point is worked out again from the same ground
        // position; a tip placed just once would stay behind.
        camera.transform.position += camera.transform.right * 4f;
        booted.Step();
        AssertOnScreenAt(canvas.buildingTips, camera.WorldToScreenPoint(ground), booted.Engine.Screen.height);

        booted.RunFor(1.6f);
        Assert.False(canvas.buildingTips.sceneObject.activeSelf);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    private static void AssertOnScreenAt(Transform tip, System.Numerics.Vector3 screen, int screenHeight)
    {
        // Screen points count Y from the bottom and the tip from the top, so a point at 500 on a
        // screen 1920 high belongs at 1420. Both axes are compared to one decimal.
        Assert.Equal(screen.X, tip.position.X, 1);
        Assert.Equal(screenHeight - screen.Y, tip.position.Y, 1);
    }

    private HeadlessHost Boot(bool tutorialDone)
    {
        // A model root left by another test would be taken over (and reported) by the boot.
        _ = new DataVO();
        // Hooked after the model root is replaced, so messages from that step are not taken for
        // errors of the boot.
        Log.MessageReceived += OnLog;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 11, PersistentDataPath = dataFolder });
        // Must be set before the start scene is loaded, since the boot that follows depends on it.
        ModelBoot.SkipTutorial = tutorialDone;
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameScenes.Start);
        host.ToSchool();
        host.RunFor(2f);
        if (tutorialDone)
        {
            // The skipped tutorial has done the first main task, whose tip shows as the school opens: let it pass.
            var tips = FirstCanvas.Instance!;
            // The 600-step limit keeps a tip that never hides from hanging the test run.
            for (int i = 0; i < 600 && (tips.taskFinishTips!.sceneObject.activeSelf || tips.taskRelativeTips!.sceneObject.activeSelf); i++)
            {
                host.Step();
            }
        }

        return host;
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
