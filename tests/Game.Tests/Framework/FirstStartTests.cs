/*
 * Boots the whole game headless and checks what a first start, a skipped tutorial and a return to
 * the start scene leave behind. Boot builds a host on the test's data folder, loads the start
 * scene and runs on to the school; calling it again in a test imitates a restart with the same
 * save. Logged errors are collected through a static event, and most tests end by requiring that
 * none came up. Much of the state is static, so the constructor resets it and Dispose puts it
 * back.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Marvek.Model;
using Marvek.Progression;
using Marvek.UI;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.Framework;

/// <summary>The program's boot, "Start" into "game", on a fresh data folder and the simulated clock.</summary>
public sealed class FirstStartTests : IDisposable
{
    /// <summary>
    /// The key under which the store keeps the hall's field level: the level prefix, an underscore
    /// and the building's id, formatted independently of the machine's culture.
    /// </summary>
    private static readonly string HallFieldKey = Config.CACHE_USER_FILED_LEVEL + "_" + Config.ENTER_HALL_BUILDING_ID.ToString(CultureInfo.InvariantCulture);

    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-first-start-").FullName;
    private readonly List<string> errors = new();
    private HeadlessHost? host;

    public FirstStartTests()
    {
        Log.EchoLevel = null;
        ScheduleHelper.Reset();
        DebugController.Reset();
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // Unsubscribed first, so errors logged while the host shuts down are not collected and the
        // static event does not keep this instance alive.
        Log.MessageReceived -= OnLog;
        host?.Dispose();
        ModelBoot.SkipTutorial = false;
        ReportSnapshot.Source = null;
        // The students' walking speed is shared by every scene; leave it as other tests expect it.
        RoleConfig.playerMoveSpeed = 1f;
        Directory.Delete(dataFolder, recursive: true);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AFirstStart_LogsNoError_AndTheHallHasTheFieldsItsCountersGive(bool skipTutorial, int hallFields)
    {
        var booted = Boot(skipTutorial);
        booted.RunFor(2f);

        // A recompute reads the stored level again: a hall without its counter must not gain a field from it.
        var hall = DataVO.instance!.buildingManager!.GetBuildingById(Config.ENTER_HALL_BUILDING_ID)!;
        hall.UpdateModelAndAttribute();

        Assert.Equal(hallFields, hall.Model!.FiledLv);
        // The default of -1 tells a missing entry from a stored level of 0, so the first case also
        // proves that the level was written.
        Assert.Equal(hallFields, booted.Engine.Store.GetInt(HallFieldKey, -1));
        Assert.Empty(errors);
    }

    [Fact]
    public void ASkipWhileTheTablesCannotLoad_WritesNothing_AndTakesEffectOnceTheyAreBack_ForGood()
    {
        // An empty assets folder makes the tables fail to load while the data folder stays the
        // usual one.
        string noTables = Directory.CreateTempSubdirectory("marvek-no-tables-").FullName;
        try
        {
            var failed = Boot(skipTutorial: true, assetsRoot: noTables);
            Assert.Contains(errors, e => e.Contains(DataManager.ResourcePath, StringComparison.Ordinal));
            // Neither the tutorial step nor the upgrade entry may be stored. A half-written skip
            // would look like a finished tutorial to the next start.
            Assert.False(failed.Engine.Store.HasKey(Config.CACHE_USER_GUIDE_STEP));
            Assert.False(failed.Engine.Store.HasKey(Config.CACHE_USER_BUILDING_UPGRADEITEM_MSG));
            // The failed load was expected; clearing it lets the final check cover the later boots
            // only.
            errors.Clear();
        }
        finally
        {
            Directory.Delete(noTables, recursive: true);
        }

        Boot(skipTutorial: true);
        AssertSkipped();

        // The next start without the option finds a finished tutorial, so nothing is erased.
        Boot(skipTutorial: false);
        AssertSkipped();
        Assert.Empty(errors);
    }

    [Fact]
    public void ASkipOnASaveWhoseTutorialIsFinished_LeavesItAsItIs()
    {
        // Prepares a save through the engine's store alone, without loading a scene, so no game
        // code has touched it before the boot.
        host = new HeadlessHost(new EngineOptions { RandomSeed = 7, PersistentDataPath = dataFolder });
        host.Engine.Store.SetInt(Config.CACHE_USER_GUIDE_STEP, (int)GuidingStepType.NormalGame);
        host.Engine.Store.SetString(Config.CACHE_USER_COIN, "777");
        // Closed before Boot opens the same folder. Boot disposes the field's host once more, so
        // Dispose has to tolerate a second call.
        host.Dispose();

        Boot(skipTutorial: true);

        var data = DataVO.instance!;
        // A skip would have added the hall's first field. Its absence and the unchanged 777 coins
        // show that the save was left alone.
        Assert.Null(data.userModelManager!.GetBuildingUpgradeItemMsg(TutorialSkip.HallFirstField));
        Assert.Equal(777, data.userModelManager.GetUserModel().coin);
        Assert.True(data.guidingManager!.JudgeFinishedGuiding());
    }

    [Fact]
    public void TheBootCanvas_RunsFrameTimersAndCollectsTheLogInTheSchool_AndASecondStartSceneDoublesNothing()
    {
        var booted = Boot(skipTutorial: true);
        Assert.Equal(SchoolScene.Name, booted.Engine.Scenes.activeScene.name);
        int fired = 0;
        // The timer is set after the change to the school, so it fires only if the helper from the
        // boot canvas survived the scene change.
        ScheduleHelper.ScheduleOnce(() => fired++, 0.5f);

        booted.RunFor(1f);
        Log.Error("logged in the school");

        Assert.Equal(1, fired);
        // Counts occurrences instead of searching for one, because a second listener would collect
        // the same line twice.
        Assert.Equal(1, Occurrences(DebugController.debugText, "logged in the school"));
        // Single fails if there is no such canvas or more than one.
        var canvas = booted.Engine.Scenes.PersistentScene.GetRootObjects().Single(o => o.name == FirstCanvas.ObjectName);
        Assert.Same(canvas.GetComponent<TweenController>(), TweenController.instance);

        booted.Engine.Scenes.LoadScene(GameScenes.Start);
        booted.ToSchool();
        Log.Error("logged after a second start");

        Assert.Equal(1, Occurrences(DebugController.debugText, "logged after a second start"));
        var persistent = booted.Engine.Scenes.PersistentScene.GetRootObjects();
        // Counts the components on the root objects of the persistent scene. A second boot canvas
        // that stayed would turn these ones into twos.
        Assert.Equal([1, 1, 1, 1, 1, 1], new[]
        {
            persistent.Sum(o => o.GetComponents<FirstCanvas>().Length),
            persistent.Sum(o => o.GetComponents<UICanvas>().Length),
            persistent.Sum(o => o.GetComponents<ScheduleHelper>().Length),
            persistent.Sum(o => o.GetComponents<DebugController>().Length),
            persistent.Sum(o => o.GetComponents<TweenController>().Length),
            persistent.Sum(o => o.GetComponents<AudioManager>().Length),
        });
        Assert.Same(canvas.GetComponent<TweenController>(), TweenController.instance);
        // The test logs two errors itself, both starting with "logged "; any other error is a
        // failure.
        Assert.DoesNotContain(errors, e => !e.StartsWith("logged ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnalyticsEvents_CarryThePlayersGoldAndTheSchoolsIncome()
    {
        var booted = Boot(skipTutorial: true);
        var users = DataVO.instance!.userModelManager!;
        int practices = 0;
        var track = users.TrackEvent;
        // Wraps the handler that is already installed: it counts the gold changes and then passes
        // every event on, so the analytics file is still written.
        users.TrackEvent = (name, properties) =>
        {
            practices += name == "resource_change" ? 1 : 0;
            track?.Invoke(name, properties);
        };

        // The first event of a run goes out before the dynamic properties are installed; the second has them.
        Assert.True(booted.RunUntil(() => practices >= 2, 120f));
        var analytics = AnalyticsSimulator.For(booted.Engine);
        // Flushed before the file is read, so that events still buffered are in it.
        analytics.Flush();

        // Each line is one JSON event. The search needs an event carrying both the player's
        // current money and the amount after a change, which passes over events sent without the
        // dynamic properties.
        var properties = File.ReadLines(analytics.FilePath)
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("properties"))
            .First(p => p.TryGetProperty("current_money", out _) && p.TryGetProperty("change_after", out _));
        double gold = properties.GetProperty("current_money").GetDouble();
        Assert.True(gold > 0, $"the gold reported is {gold}");
        // The money reported with the event must already include the change that the event
        // describes.
        Assert.Equal(properties.GetProperty("change_after").GetDouble(), gold);
        Assert.True(properties.GetProperty("current_income").GetDouble() > 0);
        Assert.True(properties.GetProperty("current_customer").GetInt32() > 0);
        Assert.Contains(properties.GetProperty("current_building").EnumerateArray(), b => b.GetProperty("BuildingId").GetInt32() == TutorialSkip.FirstGround);
    }

    // As the desktop program boots; a boot after another starts from the store alone, as a new process would.
    private HeadlessHost Boot(bool skipTutorial, string? assetsRoot = null)
    {
        host?.Dispose();
        Log.MessageReceived -= OnLog;
        // Built only for its effect, with the collector detached, so anything logged during
        // construction does not count as an error of the boot.
        _ = new DataVO();
        Log.MessageReceived += OnLog;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 7, PersistentDataPath = dataFolder, AssetsRoot = assetsRoot });
        // Set before the start scene is loaded, because the boot that follows reads it. The scenes
        // also have to be registered with the new engine before one can be loaded.
        ModelBoot.SkipTutorial = skipTutorial;
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameScenes.Start);
        host.ToSchool();
        return host;
    }

    /// <summary>
    /// A skip has three visible results: the tutorial counts as finished, the hall's first field is
    /// recorded, and the first ground is open.
    /// </summary>
    private void AssertSkipped()
    {
        var data = DataVO.instance!;
        Assert.True(data.guidingManager!.JudgeFinishedGuiding());
        Assert.NotNull(data.userModelManager!.GetBuildingUpgradeItemMsg(TutorialSkip.HallFirstField));
        Assert.Equal(BuildingModel.Open, data.buildingManager!.GetBuildingModelById(TutorialSkip.FirstGround)!.OpenState);
    }

    /// <summary>
    /// Splitting at n matches gives n + 1 pieces: "xAyAz" split at "A" gives three, so two matches.
    /// </summary>
    private static int Occurrences(string text, string part) => text.Split(part).Length - 1;

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        // Warnings and plain messages are let through; only these two kinds make a boot count as
        // faulty.
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
