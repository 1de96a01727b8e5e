/*
 * Builds the surroundings for the model tests and takes them down again. The constructor sets the
 * clock, writes the tables, boots a scene and creates the manager without loading the player
 * record. A test may then write prefs, and Start loads them through Manager.Init. Clock, log and
 * debug text are process-wide, so two fixtures must not be alive at once: a restart is played by
 * disposing the first before building the second on the same data folder.
 */
using Engine;
using Engine.Hosting;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.UI;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

/// <summary>
/// A headless engine on a data folder with a small set of design tables, a driven model clock, the bus
/// events of the player record collected in order and the engine's error lines. The data folder can be
/// kept and handed to a second fixture to play a restart.
/// </summary>
internal sealed class UserFixture : IDisposable
{
    /// <summary>
    /// Fills the num column of BaseEvent, and is therefore also the event count list of a fresh
    /// record, 2,3,4,5,6.
    /// </summary>
    public static readonly int[] EventNums = [2, 3, 4, 5, 6];

    private static readonly string[] WatchedEvents =
    [
        Config.APP_EVENT_TWEEN_GOLD, Config.APP_EVENT_TWEEN_DIAMOND, Config.APP_EVENT_DATA_USER_MODEL_CHANGED_GOLD,
        Config.APP_EVENT_DATA_USER_MODEL_CHANGED_DIAMOND, GameEvent.ON_ADD_USER_GOLD_COUNT, GameEvent.ON_ADD_COIN,
        GameEvent.ON_ADD_DIMOND, GameEvent.ON_CONS_DIMOND, GameEvent.ON_FLY_VENDER_GOLD, GameEvent.ON_FLY_VENDER_DIAMOND,
        GameEvent.ON_FLY_VENDER_GOODPOINTS, Config.APP_EVENT_GAIN_LEFTTIME_UPDATE, Config.APP_EVENT_GAIN_STEP_UPDATE,
        Config.APP_EVENT_GAIN_GET_REWAR_UPDATE, GameEvent.REFRESH_TURN_TABLE_TIME,
    ];

    private readonly string assets = Directory.CreateTempSubdirectory("marvek-user-").FullName;
    private readonly Action<string, string, LogKind> hook;

    public UserFixture(DateTime now, string? dataFolder = null, SystemLanguage language = SystemLanguage.English, string? tables = null)
    {
        Log.EchoLevel = null;
        Now = now;
        // The lambda reads the property at each call, so setting Now moves the model time at once.
        ModelClock.Use(() => Now);
        // A folder of its own lies below assets and goes with it in Dispose; one passed in is kept
        // and belongs to the caller.
        DataFolder = dataFolder ?? Path.Combine(assets, "data");
        Directory.CreateDirectory(Path.Combine(assets, "config"));
        // The table file is written before the host starts, so it is in place when the boot scene
        // loads.
        File.WriteAllText(Path.Combine(assets, "config", "localdata.json"), tables ?? DefaultTables());
        Host = new HeadlessHost(new EngineOptions { RandomSeed = 3, AssetsRoot = assets, PersistentDataPath = DataFolder, SystemLanguage = language });
        Host.Engine.Scenes.Register("Boot", 0, _ =>
        {
            var boot = new SceneObject("Boot");
            boot.AddComponent<FirstCanvas>();
            boot.AddComponent<DataManager>();
        });
        Host.Engine.Scenes.LoadScene("Boot");
        Root = new DataVO { CreatesModelManagers = false };
        Root.Initialize(string.Empty);
        // Clearing after the boot leaves out its debug lines. The error hook is attached below for
        // the same reason.
        DebugController.debugText = string.Empty;
        // Held in a field because Dispose has to unsubscribe the same delegate.
        hook = (message, _, kind) =>
        {
            if (kind == LogKind.Error)
            {
                Errors.Add(message);
            }
        };
        Log.MessageReceived += hook;
        foreach (string name in WatchedEvents)
        {
            App.Instance!.On(name, (sender, _) => Events.Add((name, sender)));
        }

        Manager = new UserModelManager { CreateFlight = reward => new Flight(reward) };
    }

    public DateTime Now { get; set; }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public DataVO Root { get; }

    public UserModelManager Manager { get; }

    public List<(string Name, object? Sender)> Events { get; } = new();

    public List<string> Errors { get; } = new();

    /// <summary>
    /// Evaluated anew on each use, so it follows Events after a Clear.
    /// </summary>
    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    public string[] DebugLines => DebugController.debugText.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public UserModel Model => Manager.GetUserModel();

    /// <summary>Runs the manager's start-up and forgets what it raised.</summary>
    public UserFixture Start()
    {
        Manager.Init();
        // Errors and debug lines are kept, since tests check what loading reported.
        Events.Clear();
        return this;
    }

    /// <summary>
    /// The row counts set the length of the lists in the record: three shops, four achievements and
    /// five events. The Adconfig values 3, 2 and 4 return as free counts of a fresh day.
    /// </summary>
    public static string DefaultTables() => FileText(
        Table("Adconfig", ["id", "desc", "value"], [2, "step", "5"], [7, "fragments", "3"], [8, "level-ups", "2"], [15, "gold extra", "4"]),
        Table("BaseEvent", ["id", "name", "nameId", "groupId", "weight", "type", "waittime", "nexttime", "num"],
            EventNums.Select((num, i) => new object?[] { i + 1, "e", 0, "1", 1, 1, 0, 0, num }).ToArray()),
        Table("Shop", ["id", "Type"], [1, 1], [2, 2], [3, 2]),
        Table("BaseAchievement", ["primaryKeyId", "onlyId", "achievementType", "progressType", "number", "project_number", "repeatType", "building"],
            [1, 1, 8, 0, 0, 1, 1, 3], [2, 2, 8, 0, 0, 1, 1, 3], [3, 3, 8, 0, 0, 1, 1, 3], [4, 4, 8, 0, 0, 1, 1, 3]));

    public void Dispose()
    {
        Log.MessageReceived -= hook;
        // The manager goes before the host it runs on, and the folder last, as the host's data may
        // lie inside it.
        Manager.Dispose();
        Host.Dispose();
        ModelClock.Reset();
        DebugController.debugText = string.Empty;

        // Loading a record sets the process-wide text language; later tests expect the default again.
        GameControl.LanguageType = LanguageEnum.SimplifiedChinese;
        Directory.Delete(assets, recursive: true);
    }

    /// <summary>Stands in for the currency bar's flight model.</summary>
    public sealed record Flight(double reward);
}
