/*
 * Times one frame of a filled school with drawing collected. Setup boots the school, runs it
 * forward untimed and only then turns collection on. RunOnce advances that same school by one more
 * frame, so it keeps changing from sample to sample. Dispose prints the last frame's draw counts,
 * then puts back the static model settings that a later benchmark in this process would otherwise
 * inherit.
 */
using Engine;
using Engine.Hosting;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Bench.School;

/// <summary>
/// Headless frames of the full school of <see cref="SchoolWindowBenchmark"/> with the draw list collected:
/// the game's frame plus the drawing phase, without a window's noise.
/// </summary>
internal sealed class SchoolDrawFrameBenchmark : Benchmark
{
    private const float FrameSeconds = 1f / 60f;
    /// <summary>
    /// 15 min x 60 s x 60 frames = 54,000 frames, or 900 simulated seconds.
    /// </summary>
    private const int FillFrames = 15 * 60 * 60;
    private string? dataFolder;
    private HeadlessHost? host;

    public override string Name => "school.drawframe";

    public override string Operation => "one headless frame of a full school, collecting the draw list";

    public override TimeSpan MedianTarget => TimeSpan.FromMilliseconds(5);

    public override int WarmupOperations => 300;

    public override int Samples => 1_200;

    public override void Setup()
    {
        Log.EchoLevel = LogKind.Error;
        dataFolder = Directory.CreateTempSubdirectory("marvek-bench-drawframe-").FullName;
        ModelBoot.SkipTutorial = true;
        // On simulated time, every run times the same frames.
        host = SchoolHourBenchmark.BootFullSchool(dataFolder, onSimulatedTime: true);
        var engine = host.Engine;
        engine.SetScreenSize(540, 960);
        for (int i = 0; i < FillFrames; i++)
        {
            engine.RunFrame(FrameSeconds);
        }

        engine.CollectsDrawing = true;
    }

    public override void RunOnce() => host!.Engine.RunFrame(FrameSeconds);

    public override void Dispose()
    {
        if (host is not null)
        {
            var list = host.Engine.DrawList;
            Console.WriteLine($"school.drawframe: the last frame drew {list.Meshes.Count} meshes and {list.Ui.Count} UI quads and texts");
        }

        ModelBoot.SkipTutorial = false;
        // The engine's persistent data path is the temporary folder, so the host shuts down before
        // the folder is deleted.
        host?.Dispose();
        ModelClock.Reset();
        if (dataFolder is not null)
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }
}
