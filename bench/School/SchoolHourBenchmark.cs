using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Marvek.Model;
using Marvek.UI;
using Marvek.World.Scene;

namespace Marvek.Bench.School;

/// <summary>
/// One simulated hour of a full school without a window: every ground open with all its fields, the gate
/// and the billboard at their top levels and every item bought at its top level (the most students), at the
/// 60 Hz fixed step.
/// </summary>
internal sealed class SchoolHourBenchmark : Benchmark
{
    private const float FrameSeconds = 1f / 60f;
    private const int Frames = 60 * 60 * 60;
    private const int TopLevel = 20;
    private string? dataFolder;
    private HeadlessHost? host;

    public override string Name => "school.hour";

    public override string Operation => "one simulated hour of a full school at 60 Hz, headless";

    public override TimeSpan MedianTarget => TimeSpan.FromSeconds(10);

    public override int WarmupOperations => 0;

    public override int Samples => 1;

    public override void Setup()
    {
        Log.EchoLevel = LogKind.Error;
        dataFolder = Directory.CreateTempSubdirectory("marvek-bench-school-").FullName;
        ModelBoot.SkipTutorial = true;
        // The model's clock follows simulated time, so one seed gives one hour's gold on every run.
        host = BootFullSchool(dataFolder, onSimulatedTime: true);
    }

    /// <summary>
    /// Fills a new save with the full school, then starts it again as a returning player's start reads it, and
    /// runs it for the given frames. On simulated time the model's clock follows the engines' clocks.
    /// </summary>
    internal static HeadlessHost BootFullSchool(string folder, bool onSimulatedTime, int fillFrames = 0)
    {
        double earlierSeconds = 0;
        if (onSimulatedTime)
        {
            SimulatedClock.Follow(() => earlierSeconds + (GameEngine.Current?.Time.timeAsDouble ?? 0));
        }

        using (var first = Boot(folder))
        {
            FillSchool(first.Engine);
            earlierSeconds = first.Engine.Time.timeAsDouble;
        }

        _ = new DataVO();
        var booted = Boot(folder);
        for (int i = 0; i < fillFrames; i++)
        {
            booted.Engine.RunFrame(FrameSeconds);
        }

        return booted;
    }

    internal static HeadlessHost Boot(string folder)
    {
        var booted = new HeadlessHost(new EngineOptions { RandomSeed = 11, PersistentDataPath = folder });
        booted.Engine.CollectsDrawing = false;
        GameScenes.Register(booted.Engine);
        booted.Engine.Scenes.LoadScene(GameScenes.Start);
        // The start screen and the loading screen take a few frames before the school wakes.
        for (int i = 0; GameControl.instance is null && i < 120; i++)
        {
            booted.Step();
        }

        booted.Step();
        return booted;
    }

    public override void RunOnce()
    {
        var engine = host!.Engine;
        int peakStudents = 0;
        long peakMemory = 0;
        long allocatedBefore = GC.GetTotalAllocatedBytes();
        int collectionsBefore = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            engine.RunFrame(FrameSeconds);
            if (i % 60 == 0)
            {
                peakStudents = Math.Max(peakStudents, GameControl.instance?.RoleController?.CurRolesFromPool.Count ?? 0);
                peakMemory = Math.Max(peakMemory, GC.GetTotalMemory(false));
            }
        }

        clock.Stop();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "school.hour: {0:0.0} s wall, peak {1} students, {2} at the end, peak managed heap {3:0.0} MB, peak working set {4:0.0} MB, "
            + "{5:0.0} MB allocated, {6} gen-0 collections, gold {7}",
            clock.Elapsed.TotalSeconds, peakStudents, GameControl.instance?.RoleController?.CurRolesFromPool.Count ?? 0, peakMemory / 1048576.0,
            Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, (GC.GetTotalAllocatedBytes() - allocatedBefore) / 1048576.0,
            GC.CollectionCount(0) - collectionsBefore, engine.Store.GetString(Config.CACHE_USER_COIN)));
    }

    public override void Dispose()
    {
        ModelBoot.SkipTutorial = false;
        host?.Dispose();
        ModelClock.Reset();
        if (dataFolder is not null)
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    // Every ground open with all its fields and every item bought at its top level.
    internal static void FillSchool(GameEngine engine)
    {
        var store = engine.Store;
        var users = DataVO.instance!.userModelManager!;
        foreach (var item in DataVO.instance.configDataManager!.buildUpgradeItems)
        {
            if (users.GetBuildingUpgradeItemMsg(item.upgradeID) is null)
            {
                users.UnlockBuildingUpgradeItem(new BuildingUpgradeItemMsg { Id = item.upgradeID, Lv = Math.Max(1, item.levelcap) });
            }
        }

        users.SaveBuildingUpgradeMsg();
        foreach (var (id, fields) in new[] { (2, 3), (3, 3), (4, 5), (5, 3), (6, 3), (7, 4), (8, 4), (9, 4), (10, 4), (11, 5), (12, 6), (13, 6), (14, 6) })
        {
            store.SetInt("Building_Open_State_" + id.ToString(CultureInfo.InvariantCulture), 2);
            store.SetInt("Building_Filed_Level_" + id.ToString(CultureInfo.InvariantCulture), fields);
        }

        store.SetInt(Config.CACHE_USER_DOOR_LV, TopLevel);
        store.SetInt(Config.CACHE_USER_AD_BUILDING_LV, TopLevel);
    }
}
