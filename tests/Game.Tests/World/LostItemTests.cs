/*
 * Runs the lost-item spawner in a fully booted school and follows an item from its placement to
 * the tap that removes it. Opening the unlock ground starts the timer; each interval moves a spot
 * from the free list to the busy list and puts an item under it, up to the limit. Tests steer this
 * by running simulated time around those intervals, and check the spots, the game events, the
 * panels shown and the find buttons together. The constructor must let the spawner's start-up pass
 * before a test opens the ground.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.UI;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The lost items of the booted school: placed on their timer once the ramp stop opens, picked up by a tap.</summary>
public sealed class LostItemTests : IDisposable
{
    /// <summary>
    /// Seconds between placements, set on the spawner in the constructor. The waits in the tests
    /// are multiples of it.
    /// </summary>
    private const int Refresh = 5;

    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-lost-").FullName;
    private readonly List<string> errors = new();
    private readonly List<(string Name, object? Sender)> events = new();
    private readonly List<string> panels = new();
    private readonly HeadlessHost host;

    public LostItemTests()
    {
        Log.EchoLevel = null;
        host = BootRoad.SchoolWithTutorialSkipped(dataFolder, randomSeed: 5, OnLog);
        // The three events go into one list, so tests can check their order across names as well
        // as their senders.
        foreach (string name in new[] { GameEvent.CREATE_FINDBTN, GameEvent.ON_LEGCRY_TOUCH, GameEvent.ON_LEGCRY_REMOVE })
        {
            App.Instance!.On(name, (sender, _) => events.Add((name, sender)));
        }

        UIManager.Instance!.onEventShowUI += panel => panels.Add(panel.name);
        Spawner = GameControl.instance!.GetComponentInChildren<LostLegacyBehaviour>()!;
        Spawner.RefreshTime = Refresh;
        // Past the spawner's start-up, which would otherwise find the ramp stop stored open and start a chain of its own.
        host.RunFor(LostLegacyBehaviour.StartDelaySeconds + 0.5f);
    }

    private LostLegacyBehaviour Spawner { get; }

    private static BuildingManager Buildings => DataVO.instance!.buildingManager!;

    private static FindBtn[] FindButtons => UIManager.Instance!.GetComponentsInChildren<FindBtn>();

    /// <summary>
    /// Looks for items under the busy spots only; a busy spot without an item is dropped, so the
    /// count is of real items.
    /// </summary>
    private List<LegacyItem> Items => Spawner.busyPoints.Select(p => p.transform.GetComponentInChildren<LegacyItem>()).OfType<LegacyItem>().ToList();

    public void Dispose()
    {
        // The flag is static and would otherwise carry over into later boots. The host is disposed
        // before the folder it was given for its data is deleted.
        ModelBoot.SkipTutorial = false;
        Log.MessageReceived -= OnLog;
        host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void ItemsAppearOnTheirTimer_OnceTheRampStopIsOpen_OneByOneUpToTheLimit()
    {
        Assert.Equal(LostLegacyScene.UnlockGroundId, Spawner.OnLockBuildingId);
        // Four intervals pass with the ramp stop closed, showing that the timer alone places
        // nothing.
        host.RunFor(Refresh * 4);
        Assert.Empty(Items);
        int spotsBefore = Spawner.freePoints.Count;
        Assert.True(spotsBefore > 0, "the grounds open after the tutorial have spots");

        Buildings.OpenBuilding(LostLegacyScene.UnlockGroundId);
        // Stops 0.1 s short of the first placement. With an interval of 5, nothing may exist 4.9 s
        // after the opening ends, and one item must exist at 5.1 s.
        host.RunFor(Building.OpeningSeconds + Refresh - 0.1f);
        Assert.Empty(Items);
        Assert.True(Spawner.freePoints.Count > spotsBefore, "the ramp stop's spots join when it opens");
        host.RunFor(0.2f);

        var first = Assert.Single(Items);
        var spot = Assert.Single(Spawner.busyPoints);
        Assert.Same(spot, first.owner);
        Assert.True(spot.isBusy);
        Assert.Same(spot.transform, first.transform.parent);
        Assert.Equal(Vector3.Zero, first.transform.localPosition);
        Assert.Contains(Buildings.GetAllUnLockedBuildings(), g => g.BuildingId == spot.buildingId);
        Assert.Equal(EngineConfig.LAYER_LEGACY, first.sceneObject.layer);
        Assert.NotNull(first.GetComponent<Collider>());
        Assert.Equal(first.baseData!.model, first.name);
        Assert.Equal([(GameEvent.CREATE_FINDBTN, (object?)first)], events);

        host.RunFor(Refresh);
        Assert.Equal(2, Items.Count);
        host.RunFor(Refresh);
        Assert.Equal(Spawner.CoexistCount, Items.Count);
        // Three more intervals at the limit must add nothing.
        host.RunFor(Refresh * 3);
        Assert.Equal(Spawner.CoexistCount, Items.Count);
        Assert.Equal(Items.Count, Items.Select(i => i.owner!.transform).Distinct().Count());
        Assert.Empty(errors);
    }

    [Fact]
    public void ATapOnAnItem_OpensTheRewardPanelOnce_RemovesItAndItsFindButton_AndOnlyThenIsTheNextOnePlaced()
    {
        FillToTheLimit();
        var item = Items[0];
        var spot = item.owner!;
        var row = item.baseData!;
        // Brings the spot into view and gives the camera time to arrive, since the tap below needs
        // a screen position on the item.
        MotionCamera.instance!.LookAtTarget(spot.transform, null);
        host.RunFor(3f);
        // The tap is aimed FloatHeight above the item's origin.
        var screen = Camera.main!.WorldToScreenPoint(item.transform.position + new Vector3(0f, LegacyLooks.FloatHeight, 0f));
        var at = new Vector2(screen.X, screen.Y);
        // Makes sure the item is the first thing hit at that point, so a tap without effect cannot
        // be blamed on something in front of it.
        Assert.Same(item.sceneObject, RaycastController.Instance.Raycast(Camera.main, at, Physics.DefaultRaycastLayers, float.PositiveInfinity).hitObject);
        events.Clear();
        Assert.Single(FindButtons, b => ReferenceEquals(b.owner, item));

        // While the guide masks clicks, the same tap must do nothing and leave the item alive for
        // the second try.
        GameControl.instance!.GuideController!.ShouldMaskBtnClick = true;
        host.Click(at);
        Assert.Empty(panels);
        Assert.True(EngineObject.IsAlive(item));

        GameControl.instance.GuideController.ShouldMaskBtnClick = false;
        host.Click(at);
        host.Step();

        Assert.Equal([LegacyItem.RewardPanel], panels.Select(PanelName));
        // The senders differ: the touch event carries the item's table row, the removal event the
        // item itself.
        Assert.Equal([(GameEvent.ON_LEGCRY_TOUCH, (object?)row), (GameEvent.ON_LEGCRY_REMOVE, item)], events);
        Assert.False(EngineObject.IsAlive(item));
        Assert.DoesNotContain(FindButtons, b => ReferenceEquals(b.owner, item));
        Assert.False(spot.isBusy);
        // A freed spot goes to the end of the free list.
        Assert.Same(spot, Spawner.freePoints[^1]);
        Assert.DoesNotContain(spot, Spawner.busyPoints);

        // Calls the handler on the item already removed; the single reward panel counted below
        // shows that a second touch has no effect.
        item.OnTouch();
        // The replacement waits for nearly a full interval after the removal, so the count must
        // still be one below the limit here.
        host.RunFor(Refresh - 0.2f);
        Assert.Single(panels, p => PanelName(p) == LegacyItem.RewardPanel);
        Assert.Equal(Spawner.CoexistCount - 1, Items.Count);
        host.RunFor(Refresh * 3);
        Assert.Equal(Spawner.CoexistCount, Items.Count);
        Assert.Empty(errors);
    }

    [Fact]
    public void AGroundAnnouncedAgain_AddsNoSpotTwice_AndWithEverySpotTakenThePlacementsStop()
    {
        // A limit far above the number of spots makes the free spots run out first, which is the
        // case under test.
        Spawner.CoexistCount = 100;
        Buildings.OpenBuilding(LostLegacyScene.UnlockGroundId);
        host.RunFor(Building.OpeningSeconds + 0.1f);
        int spots = Spawner.freePoints.Count;
        // Repeats the created notice for grounds whose spots have already joined; the free count
        // must not grow.
        foreach (var ground in Buildings.GetAllUnLockedBuildings())
        {
            App.Instance!.Trigger(GameEvent.ON_CREATED_BUILDING, (object)ground.BuildingId);
        }

        Assert.Equal(spots, Spawner.freePoints.Count);

        // One spot is filled per interval, so this is time for all of them and two intervals more:
        // with 6 spots, 8 intervals or 40 s.
        host.RunFor(Refresh * (spots + 2));

        Assert.Empty(Spawner.freePoints);
        Assert.Equal(spots, Items.Count);
        Assert.Equal(spots, Items.Select(i => i.owner!.transform).Distinct().Count());
        // With no free spot left, the pending placement call must be gone and not keep firing
        // without result.
        Assert.False(Spawner.IsInvoking(nameof(LostLegacyBehaviour.CreateLegacy)));
        Assert.Empty(errors);
    }

    [Fact]
    public void AnEmptyItemTable_PlacesNothing_AndSaysWhy()
    {
        // Replaces the source of the item rows, so the spawner finds an empty table although spots
        // are free.
        Spawner.Rows = () => new List<Property>();
        Buildings.OpenBuilding(LostLegacyScene.UnlockGroundId);
        host.RunFor(Building.OpeningSeconds + Refresh * 3);

        Assert.Empty(Items);
        Assert.Empty(Spawner.busyPoints);
        // Several intervals have passed, yet the message may appear only once.
        Assert.Single(errors, e => e.Contains("lost-item table has no rows", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reduces an object name to the panel's name by dropping the clone mark first and then a
    /// trailing View: "ShopView(Clone)" becomes "Shop". In the other order the ending would not be
    /// found.
    /// </summary>
    private static string PanelName(string objectName)
    {
        string name = objectName.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        return name.EndsWith("View", StringComparison.Ordinal) ? name[..^4] : name;
    }

    /// <summary>
    /// Opens the ground and waits one interval for each allowed item, plus half a second of slack.
    /// Panels shown on the way are cleared so that the caller sees only its own.
    /// </summary>
    private void FillToTheLimit()
    {
        Buildings.OpenBuilding(LostLegacyScene.UnlockGroundId);
        host.RunFor(Building.OpeningSeconds + Refresh * Spawner.CoexistCount + 0.5f);
        Assert.Equal(Spawner.CoexistCount, Items.Count);
        panels.Clear();
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        // Warnings are let through; only errors and exceptions count against a test.
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
