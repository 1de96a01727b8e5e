using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Marvek.Model;
using Marvek.UI;
using Marvek.World.Scene;

namespace Marvek.Bench.Economy;

/// <summary>
/// The real school without a window at the 60 Hz fixed step, from a new save as the tutorial leaves it, with the
/// scripted player buying once a simulated second. Records what the listed minutes show.
/// </summary>
internal sealed class EconomyRun : IDisposable
{
    public const int FramesPerSecond = 60;
    public const string PracticeReason = "练车获得";

    public static readonly int[] ListedMinutes = [1, 5, 10, 20, 30, 45, 60, 90, 120, 180];

    /// <summary>The design tables the economy reads; the run's figures hold for these as they were.</summary>
    public static readonly string[] EconomyTables = ["Architecture", "ArchitectureLevel", "Consume", "Limit", "UpgradeItem", "Praise"];

    private readonly string dataFolder;
    private readonly List<double> creditsBySecond = new();
    private double creditedThisSecond;

    public sealed record Minute(int At, double GoldPerMinute, double Gold, int Purchases, int GroundsOpen, int StudentsInside);

    private EconomyRun(string dataFolder, HeadlessHost host, EconomyPlayer player)
    {
        this.dataFolder = dataFolder;
        Host = host;
        Player = player;
    }

    public HeadlessHost Host { get; }

    public EconomyPlayer Player { get; }

    public List<Minute> Minutes { get; } = new();

    public double StartGold { get; private set; }

    /// <summary>The gold of every practice credited, in order.</summary>
    public List<double> Payouts { get; } = new();

    /// <summary>All gold the practices credited so far.</summary>
    public double Credited => creditsBySecond.Sum() + creditedThisSecond;

    public double Seconds => creditsBySecond.Count;

    /// <summary>Boots a new save with the tutorial skipped and enters the school.</summary>
    public static EconomyRun Start(int seed = 11)
    {
        string folder = Directory.CreateTempSubdirectory("marvek-economy-").FullName;
        ModelBoot.SkipTutorial = true;
        HeadlessHost? host = null;
        // The vending machine, the fountain and the day's online time count real seconds.
        SimulatedClock.Follow(() => host?.Engine.Time.realtimeSinceStartupAsDouble ?? 0);
        _ = new DataVO();
        host = new HeadlessHost(new EngineOptions { RandomSeed = seed, PersistentDataPath = folder });
        host.Engine.CollectsDrawing = false;
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameScenes.Start);
        // The start screen and the loading screen take a few frames before the school wakes.
        for (int i = 0; GameControl.instance is null && i < 120; i++)
        {
            host.Step();
        }

        host.Step();
        var data = DataVO.instance ?? throw new InvalidOperationException("the model root did not load");
        var run = new EconomyRun(folder, host, new EconomyPlayer(data)) { StartGold = data.userModelManager!.GetUserModel().coin };
        run.ListenToPractices(data.userModelManager);
        return run;
    }

    private void ListenToPractices(UserModelManager users)
    {
        var track = users.TrackEvent;
        users.TrackEvent = (name, properties) =>
        {
            if (properties.TryGetValue("change_reason", out var reason) && PracticeReason.Equals(reason)
                && properties.TryGetValue("change_num", out var amount))
            {
                double gold = Convert.ToDouble(amount, CultureInfo.InvariantCulture);
                Payouts.Add(gold);
                creditedThisSecond += gold;
            }

            track?.Invoke(name, properties);
        };
    }

    /// <summary>Runs whole simulated minutes; unless told not to, the player shops at the end of each second.</summary>
    public void Run(int minutes, bool shop = true)
    {
        var engine = Host.Engine;
        int end = minutes * 60;
        while (creditsBySecond.Count < end)
        {
            for (int f = 0; f < FramesPerSecond; f++)
            {
                engine.RunFrame(1f / FramesPerSecond);
            }

            creditsBySecond.Add(creditedThisSecond);
            creditedThisSecond = 0;
            int second = creditsBySecond.Count;
            if (shop)
            {
                Player.Step(second);
            }

            if (second % 60 == 0 && ListedMinutes.Contains(second / 60))
            {
                Minutes.Add(Record(second / 60));
            }
        }
    }

    private Minute Record(int minute)
    {
        var data = DataVO.instance!;
        var tables = data.configDataManager!;
        int open = data.buildingManager!.BuildingModels.Count(m => m.OpenState == BuildingModel.Open && tables.GetBaseBuildingById(m.BuildingId)?.type == 2);
        double lastMinute = creditsBySecond.Skip(creditsBySecond.Count - 60).Sum();
        return new Minute(minute, lastMinute, data.userModelManager!.GetUserModel().coin, Player.Purchases.Count, open,
            GameControl.instance?.roleInsideCount ?? 0);
    }

    /// <summary>The waits between purchases that end in the given hour, in seconds; the first counts from the start.</summary>
    public List<double> Waits(int hour)
    {
        var times = new List<double> { 0 };
        times.AddRange(Player.Purchases.Select(p => p.Second));
        return times.Zip(times.Skip(1), (a, b) => (b, wait: b - a))
            .Where(x => x.b > (hour - 1) * 3600 && x.b <= hour * 3600).Select(x => x.wait).Order().ToList();
    }

    /// <summary>The run's tables as the design page shows them.</summary>
    public string Table()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| minute | gold/min | gold in hand | purchases | grounds open | students inside |");
        sb.AppendLine("|---|---|---|---|---|---|");
        foreach (var m in Minutes)
        {
            sb.AppendLine(c, $"| {m.At} | {Short(m.GoldPerMinute)} | {Short(m.Gold)} | {m.Purchases} | {m.GroundsOpen} | {m.StudentsInside} |");
        }

        sb.AppendLine();
        var openings = Player.Purchases.Where(p => p.What.StartsWith(EconomyPlayer.OpenPrefix, StringComparison.Ordinal))
            .Select(p => string.Format(c, "{0:0.0}", p.Second / 60));
        sb.AppendLine(c, $"Grounds opened at minute: {string.Join(", ", openings)}.");
        sb.AppendLine();
        sb.AppendLine("| hour | purchases | longest wait | median wait |");
        sb.AppendLine("|---|---|---|---|");
        for (int hour = 1; hour <= Math.Ceiling(Seconds / 3600); hour++)
        {
            var waits = Waits(hour);
            string longest = waits.Count == 0 ? "-" : string.Format(c, "{0:0} s", waits[^1]);
            string median = waits.Count == 0 ? "-" : string.Format(c, "{0:0} s", waits[waits.Count / 2]);
            sb.AppendLine(c, $"| {hour} | {waits.Count} | {longest} | {median} |");
        }

        return sb.ToString();
    }

    /// <summary>A fingerprint of the economy tables in the design data, so a stale run can be told from a true one.</summary>
    public static string Fingerprint(string localDataText)
    {
        using var doc = JsonDocument.Parse(localDataText);
        var text = string.Concat(EconomyTables.Select(t => doc.RootElement.GetProperty("lo." + t).GetRawText()));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16].ToLowerInvariant();
    }

    private static string Short(double v) => v switch
    {
        >= 1e9 => (v / 1e9).ToString("0.0", CultureInfo.InvariantCulture) + "B",
        >= 1e6 => (v / 1e6).ToString("0.0", CultureInfo.InvariantCulture) + "M",
        >= 1e4 => (v / 1e3).ToString("0", CultureInfo.InvariantCulture) + "k",
        _ => v.ToString("N0", CultureInfo.InvariantCulture),
    };

    public void Dispose()
    {
        ModelBoot.SkipTutorial = false;
        ModelClock.Reset();
        Host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }
}
