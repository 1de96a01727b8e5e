using System.Text.Json;
using Engine;
using Engine.Hosting;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.Model;

/// <summary>
/// A headless engine whose assets folder holds a design-table file written by the test, a live application
/// object and a <see cref="DataManager"/>, with the engine log's messages collected by kind.
/// </summary>
internal sealed class TableFixture : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "marvek-tables-" + Guid.NewGuid().ToString("N"));
    private readonly Action<string, string, LogKind> hook;
    private readonly List<string> engineAppends = new();

    /// <param name="localData">The file's text; none leaves the file out.</param>
    /// <param name="withManagers">Whether loading also creates the data managers, as the game does.</param>
    /// <param name="dataFolder">The persistent data folder; none gives a fresh one inside the fixture.</param>
    public TableFixture(string? localData, bool withManagers = false, string? dataFolder = null)
    {
        Log.EchoLevel = null;
        Directory.CreateDirectory(Path.Combine(assets, "config"));
        if (localData is not null)
        {
            File.WriteAllText(Path.Combine(assets, "config", "localdata.json"), localData);
        }

        Host = new HeadlessHost(new EngineOptions { RandomSeed = 7, AssetsRoot = assets, PersistentDataPath = dataFolder ?? Path.Combine(assets, "data") });
        Host.Engine.Scenes.Register("Boot", 0, _ =>
        {
            var boot = new SceneObject("Boot");
            boot.AddComponent<FirstCanvas>();
            Loader = boot.AddComponent<DataManager>();
        });
        Host.Engine.Scenes.LoadScene("Boot");
        Root = new DataVO { CreatesModelManagers = withManagers };
        DebugController.debugText = string.Empty;
        hook = (message, stackTrace, kind) =>
        {
            if (kind != LogKind.Warning)
            {
                (kind == LogKind.Log ? Infos : Errors).Add(message);
                engineAppends.Add(message + "\n" + stackTrace);
            }
        };
        Log.MessageReceived += hook;
    }

    public HeadlessHost Host { get; }

    public DataManager Loader { get; private set; } = null!;

    public DataVO Root { get; }

    public List<string> Errors { get; } = new();

    public List<string> Infos { get; } = new();

    public string AssetsFolder => assets;

    /// <summary>
    /// The game's own lines in the debug collector. Whether the collector also copies engine messages depends on
    /// whether one has started earlier in the process, so those copies are taken out again here.
    /// </summary>
    public string[] DebugLines
    {
        get
        {
            string text = DebugController.debugText;
            foreach (var append in engineAppends)
            {
                int at = text.IndexOf(append, StringComparison.Ordinal);
                if (at >= 0)
                {
                    text = text.Remove(at, append.Length);
                }
            }

            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    public ConfigDataManager Config => Root.configDataManager ?? throw new InvalidOperationException("The lookups were not built.");

    /// <summary>A file with the given tables, each "lo.{name}" with one column per property.</summary>
    public static string FileText(params (string Name, string[] Properties, object?[][] Rows)[] tables) =>
        JsonSerializer.Serialize(tables.ToDictionary(
            t => "lo." + t.Name,
            t => new Dictionary<string, object> { ["name"] = t.Name, ["properties"] = t.Properties, ["values"] = t.Rows }));

    public static (string, string[], object?[][]) Table(string name, string[] properties, params object?[][] rows) => (name, properties, rows);

    /// <summary>The model root's start-up: load the file and build the lookups.</summary>
    public TableFixture Boot()
    {
        Root.Initialize(string.Empty);
        return this;
    }

    public void Dispose()
    {
        Log.MessageReceived -= hook;
        Host.Dispose();
        DebugController.debugText = string.Empty;
        Directory.Delete(assets, recursive: true);
    }
}
