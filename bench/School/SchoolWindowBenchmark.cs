using Engine;
using Engine.Hosting;
using Engine.RaylibBackend;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Bench.School;

/// <summary>
/// Frames of a full school in the window: every ground open and furnished, run for a quarter of an hour first
/// so the students (and their canvases and bubbles) have filled it, then drawn at the default zoom with the
/// frame rate uncapped. Needs a display (run it under xvfb-run on a machine without one).
/// </summary>
internal sealed class SchoolWindowBenchmark : Benchmark
{
    private const int FillFrames = 15 * 60 * 60;
    private string? dataFolder;
    private HeadlessHost? host;
    private RaylibSession? session;

    public override string Name => "school.window";

    public override string Operation => "one window frame of a full school (every ground open and furnished, about 490 students), drawing uncapped";

    public override TimeSpan MedianTarget => TimeSpan.FromMilliseconds(16.7);

    public override int WarmupOperations => 60;

    public override int Samples => 600;

    public override void Setup()
    {
        Log.EchoLevel = LogKind.Error;
        dataFolder = Directory.CreateTempSubdirectory("marvek-bench-window-").FullName;
        ModelBoot.SkipTutorial = true;
        host = SchoolHourBenchmark.BootFullSchool(dataFolder, onSimulatedTime: false, FillFrames);
        var engine = host.Engine;

        Console.WriteLine($"school.window: {GameControl.instance?.RoleController?.CurRolesFromPool.Count ?? 0} students in the school when the window opens");
        engine.CollectsDrawing = true;
        engine.Application.targetFrameRate = 0;
        session = RaylibSession.TryOpen(engine, new RaylibHostOptions
        {
            Title = "school.window",
            AtlasTextFile = engine.Resources.FindFile(DataManager.ResourcePath, [".json"]),
        }, message => Console.Error.WriteLine(message))
            ?? throw new InvalidOperationException("school.window needs a display: run it under xvfb-run.");
    }

    public override void RunOnce()
    {
        if (!session!.Frame())
        {
            throw new InvalidOperationException("school.window: the window closed or the game quit during the run.");
        }
    }

    public override void Dispose()
    {
        if (host is not null)
        {
            var list = host.Engine.DrawList;
            Console.WriteLine($"school.window: the last frame drew {list.Meshes.Count} meshes and {list.Ui.Count} UI quads and texts, with {GameControl.instance?.RoleController?.CurRolesFromPool.Count ?? 0} students in the school");
        }

        ModelBoot.SkipTutorial = false;
        session?.Dispose();
        host?.Dispose();
        if (dataFolder is not null)
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }
}
