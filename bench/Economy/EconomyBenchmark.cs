using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace Marvek.Bench.Economy;

/// <summary>
/// 180 game minutes of a new school with the scripted player. Prints the pacing table and writes it, with the
/// fingerprint of the economy tables it ran on, to assets/config/economy-run.md, which the table generator's
/// report copies into the design page.
/// </summary>
internal sealed class EconomyBenchmark : Benchmark
{
    public const string RunFile = "economy-run.md";
    private const int GameMinutes = 180;
    private EconomyRun? run;

    public override string Name => "economy";

    public override string Operation => "180 game minutes of a new school with the scripted player, 60 Hz, headless";

    public override TimeSpan MedianTarget => TimeSpan.FromMinutes(3);

    public override int WarmupOperations => 0;

    public override int Samples => 1;

    public override void Setup()
    {
        Log.EchoLevel = LogKind.Error;
        run = EconomyRun.Start();
    }

    public override void RunOnce()
    {
        var clock = Stopwatch.StartNew();
        run!.Run(GameMinutes);
        clock.Stop();
        string table = run.Table();
        Console.WriteLine(table);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "economy: {0:0.0} s wall for {1} game minutes, {2} purchases, {3} refused",
            clock.Elapsed.TotalSeconds, GameMinutes, run.Player.Purchases.Count, run.Player.Refusals.Count));
        foreach (var refusal in run.Player.Refusals.Take(10))
        {
            Console.WriteLine("refused: " + refusal);
        }

        // A run with a refused purchase does not show what the game reaches, so it is not written.
        if (run.Player.Refusals.Count == 0)
        {
            Write(table);
        }
    }

    private static void Write(string table)
    {
        if (FindRoot(AppContext.BaseDirectory) is not { } root)
        {
            Console.Error.WriteLine("economy: Marvek.sln not found above the program; the run is not written.");
            return;
        }

        string config = Path.Combine(root, "assets", "config");
        string fingerprint = EconomyRun.Fingerprint(File.ReadAllText(Path.Combine(config, "localdata.json")));
        File.WriteAllText(Path.Combine(config, RunFile), $"<!-- economy tables {fingerprint} -->\n{table}", new UTF8Encoding(false));
        Console.WriteLine("wrote " + Path.Combine(config, RunFile));
    }

    private static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Marvek.sln")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    public override void Dispose() => run?.Dispose();
}
