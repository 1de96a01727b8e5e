using System.Globalization;
using Engine;
using Engine.Hosting;
using Library;
using Marvek.Battle;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.UI;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>
/// The school booted as the desktop program boots it, with the model's clock following the simulated time (plus
/// whatever the test skips ahead), the gold and diamond flights and the vending machine's reports recorded,
/// and a restart that boots the same save again later.
/// </summary>
internal sealed class PlazaSchool : IDisposable
{
    private static readonly DateTime ClockStart = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-plaza-").FullName;
    private readonly bool skipTutorial;
    private readonly float frameSeconds;
    private double skipped;
    private HeadlessHost? host;

    /// <summary>Long frames make long waits quick where nothing in a test needs a fine step.</summary>
    public PlazaSchool(bool skipTutorial = true, float frameSeconds = 1f / 60f)
    {
        this.skipTutorial = skipTutorial;
        this.frameSeconds = frameSeconds;
        Log.EchoLevel = null;
        Log.MessageReceived += OnLog;
        ModelClock.Use(() => ClockStart.AddSeconds(skipped + (host?.Engine.Time.timeAsDouble ?? 0)));
        Boot();
    }

    public HeadlessHost Host => host!;

    public List<string> Errors { get; } = new();

    public List<FlyGoldModel> GoldFlights { get; } = new();

    public List<FlyGoldModel> DiamondFlights { get; } = new();

    /// <summary>The analytics reports of vending-machine collections, with the player's gold as each was made.</summary>
    public List<(Dictionary<string, object?> Properties, double Balance)> VendingReports { get; } = new();

    /// <summary>The gold practices credited, from their reports.</summary>
    public double PracticeGold { get; private set; }

    public static DataVO Data => DataVO.instance!;

    public static UserModelManager Users => Data.userModelManager!;

    public VendeingMachineManager Machine =>
        ((Building)Data.buildingManager!.GetBuildingById(PlazaRewards.VendingMachineId)!).GetComponent<VendeingMachineManager>()!;

    public Fountain Fountain => PlazaRewards.FindFountain(GameControl.instance!.BuildingNode!)!;

    /// <summary>Moves the model's clock ahead without running the game.</summary>
    public void SkipClock(double seconds) => skipped += seconds;

    public void TapMachine() => App.Instance!.Trigger(GameEvent.ON_GET_VENDER_GOLD, Machine.sceneObject);

    public void TapFountain() => App.Instance!.Trigger(GameEvent.ON_GET_FOUNTAIN_DIAMOND, Fountain.sceneObject);

    /// <summary>Buys the shop item as the shop does: the level first, then its notice.</summary>
    public static void Buy(int shopItem, string notice)
    {
        Users.AddShopLvById(shopItem);
        App.Instance!.Trigger(notice);
    }

    /// <summary>Enables the object again, so it reads its design rows and stored time anew.</summary>
    public static void Reenable(Behaviour behaviour)
    {
        behaviour.sceneObject.SetActive(false);
        behaviour.sceneObject.SetActive(true);
    }

    /// <summary>Quits and starts the game again on the same save, the clock having gone on meanwhile.</summary>
    public void Restart(double secondsAway)
    {
        skipped += Host.Engine.Time.timeAsDouble + secondsAway;
        Host.Dispose();
        Boot();
    }

    public void Dispose()
    {
        ModelBoot.SkipTutorial = false;
        Log.MessageReceived -= OnLog;
        Host.Dispose();
        ModelClock.Reset();
        RoleConfig.playerMoveSpeed = 1f;
        Directory.Delete(dataFolder, recursive: true);
    }

    private void Boot()
    {
        host = new HeadlessHost(new EngineOptions { RandomSeed = 11, PersistentDataPath = dataFolder }, frameSeconds);
        // A model root left by another test or by the last run would be taken over by the boot; a new
        // process has none, so the old one is replaced without counting the complaint.
        Log.MessageReceived -= OnLog;
        _ = new DataVO();
        Log.MessageReceived += OnLog;
        ModelBoot.SkipTutorial = skipTutorial;
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameScenes.Start);
        host.ToSchool();
        App.Instance!.On(GameEvent.ON_FLY_VENDER_GOLD, (sender, _) => GoldFlights.Add((FlyGoldModel)sender!));
        App.Instance.On(GameEvent.ON_FLY_VENDER_DIAMOND, (sender, _) => DiamondFlights.Add((FlyGoldModel)sender!));
        var track = Users.TrackEvent;
        Users.TrackEvent = (name, properties) =>
        {
            if (name == "resource_change" && Equals(properties["change_reason"], VendeingMachineManager.ReportReason))
            {
                VendingReports.Add((properties, Users.GetUserModel().coin));
            }

            if (name == "resource_change" && Equals(properties["change_reason"], "练车获得"))
            {
                PracticeGold += Convert.ToDouble(properties["change_num"], CultureInfo.InvariantCulture);
            }

            track?.Invoke(name, properties);
        };
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            Errors.Add(message);
        }
    }
}
