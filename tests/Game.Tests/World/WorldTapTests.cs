/*
 * Boots the school on a headless host with a fresh temporary folder and touches it with pointer
 * input in screen pixels. The constructor lets the boot settle, then hooks listeners that write
 * events, opened panels and task-hand hides into lists. The tests compare those lists, and the
 * camera rig's position and zoom, with what a tap, drag or wheel turn should do. A test can put
 * its own box under the screen centre with Probe or aim at a real ground with TapWorld. Camera
 * moves have to end before a world point is turned into a click.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Library;
using Marvek.Battle;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.UI;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The school booted as the program boots it, touched through injected pointer input.</summary>
public sealed class WorldTapTests : IDisposable
{
    private static readonly string[] Heard =
    [
        GameEvent.ON_GET_VENDER_GOLD, GameEvent.ON_GET_FOUNTAIN_DIAMOND, GameEvent.TIPS_BUILDING, GameEvent.OPEN_BUILDING_PANEL,
        GameEvent.ON_SHOW_ADDMONEY_UI, RaycastUI.TriggerShowToggle,
    ];

    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-taps-").FullName;
    private readonly List<string> errors = new();
    private readonly List<string> events = new();
    private readonly List<object?> hideHand = new();
    private readonly List<string> panels = new();
    private readonly HeadlessHost host;

    public WorldTapTests()
    {
        Log.EchoLevel = null;
        host = BootRoad.SchoolWithTutorialSkipped(dataFolder, randomSeed: 9, OnLog);
        // Runs before the listeners are attached, so what the start-up raises is not recorded;
        // errors are, because OnLog goes in with the boot.
        host.RunFor(1.5f);
        var app = App.Instance!;
        foreach (string name in Heard)
        {
            app.On(name, (sender, _) => events.Add(name + ":" + Describe(sender)));
        }

        app.On(GameEvent.ON_HIDE_TASK_GUIDE_HAND, (sender, _) => hideHand.Add(sender));
        UIManager.Instance!.onEventShowUI += panel => panels.Add(panel.name);
        Rig = MotionCamera.instance!;
    }

    private MotionCamera Rig { get; }

    private static GuidingModel Tutorial => DataVO.instance!.guidingManager!.GetGuidingModel();

    private Vector2 Centre => new(host.Engine.Screen.width / 2f, host.Engine.Screen.height / 2f);

    public void Dispose()
    {
        // The flag and the log event are static and outlive this host, so both are put back to
        // keep them from reaching the next test.
        ModelBoot.SkipTutorial = false;
        Log.MessageReceived -= OnLog;
        host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// In these rows the mask blocks both the action and the hiding of the hand, except on the
    /// add-money and ground layers. An unfinished tutorial without the mask holds back the vending
    /// machine's event but still hides the hand, and it lets the ad building open at the billboard
    /// step.
    /// </summary>
    public static TheoryData<int, bool, bool, string[], bool> Layers => new()
    {
        // layer, tutorial finished (else at its billboard step), tutorial mask on, what the tap did, whether it hid the task hand
        { EngineConfig.LAYER_VENDING_MACHINGE, true, false, ["on_get_vender_Gold:probe"], true },
        { EngineConfig.LAYER_VENDING_MACHINGE, true, true, [], false },
        { EngineConfig.LAYER_VENDING_MACHINGE, false, false, [], true },
        { EngineConfig.LAYER_DOOR, true, false, ["panel Door"], true },
        { EngineConfig.LAYER_AD_BUILDING, false, false, ["panel Ad"], true },
        { EngineConfig.LAYER_AD_BUILDING, false, true, [], false },
        { EngineConfig.LAYER_OFFICE, true, false, ["panel GlobalPanel", "TriggerShowToggle:1"], true },
        { EngineConfig.LAYER_FOUNTAIN, true, false, ["on_get_fountain_diamond:probe"], true },
        { EngineConfig.LAYER_ADDMONEY, false, true, ["on_show_addmoney_ui:"], true },
        { EngineConfig.LAYER_GROUND, true, true, [], true },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void ATap_ActsByTheLayerOfWhatItHits_AsTheTutorialAndItsMaskAllow(int layer, bool finished, bool masked, string[] expected, bool hidesHand)
    {
        Probe("probe", layer);
        if (!finished)
        {
            Tutorial.curGuideStep = GuidingStepType.Billboard;
        }

        GameControl.instance!.GuideController!.ShouldMaskBtnClick = masked;

        host.Click(Centre);

        // Panels and events come from separate lists. The sort is stable and puts panels first, so
        // the office gives "panel GlobalPanel" and then "TriggerShowToggle:1", whichever happened
        // first.
        Assert.Equal(expected, events.Concat(panels.Select(p => "panel " + PanelName(p))).OrderBy(e => e.StartsWith("panel", StringComparison.Ordinal) ? 0 : 1));
        Assert.Equal(hidesHand ? [RaycastUI.NoGround] : Array.Empty<object>(), hideHand);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The camera is expected at the view position of the ground's entry in buildingPointDic,
    /// raised by buildingViewGoOffsetY, and not at that of the ground's own transform.
    /// </summary>
    [Fact]
    public void ATapOnAnOpenGround_OpensItsPanel_HandsItTheGround_AndFliesTheCameraToIt()
    {
        var ground = OpenGround();
        Rig.LookAtTarget(ground.transform, null);
        host.RunFor(3f);

        TapWorld(ground.transform.TransformPoint(new Vector3(0f, 0f, -5f)));

        Assert.Equal(["panel Building"], panels.Select(p => "panel " + PanelName(p)));
        Assert.Equal([GameEvent.OPEN_BUILDING_PANEL + ":" + ground.name], events);
        Assert.Equal([(object)ground.BuildingId], hideHand);
        host.RunFor(0.5f);
        var point = BuildingFieldMgr.instance!.buildingPointDic[ground.BuildingId].transform.position;
        var expected = MotionCamera.ViewPosition(point) + new Vector3(0f, Rig.buildingViewGoOffsetY, 0f);
        Assert.True(Vector3.Distance(expected, Rig.transform.position) < 0.01f);
        Assert.Equal(CameraScene.BuildingZoom, Rig.mainCamera!.orthographicSize, 2);
    }

    /// <summary>
    /// Half a second is also what the flight to an open ground is given, so a camera that has not
    /// moved after it means that no flight was started.
    /// </summary>
    [Fact]
    public void ATapOnAnOpenableGround_OpensItsPanelOnTheLockPage_WithoutFlyingTheCamera()
    {
        var openable = DataVO.instance!.buildingManager!.CurBuildings.OfType<Building>().First(b => b.OPEN_STAGE == BuildingModel.Openable && SchoolScene.GroundPlace(b.BuildingId) is not null);
        Rig.LookAtBuilding(openable.BuildingId, -1, isTween: false, null);
        host.Step(2);
        var before = Rig.transform.position;
        SceneObject? shown = null;
        UIManager.Instance!.onEventShowUI += panel => shown = panel;

        TapWorld(openable.transform.TransformPoint(new Vector3(0f, 0f, -5f)));
        host.RunFor(0.5f);

        Assert.Equal(["panel Building"], panels.Select(p => "panel " + PanelName(p)));
        Assert.Equal([GameEvent.OPEN_BUILDING_PANEL + ":" + openable.name], events);
        Assert.Equal(before, Rig.transform.position);
        var view = shown!.GetComponent<Marvek.UI.Building.BuildingPanelView>()!;
        Assert.True(view.panel2!.activeSelf && !view.panel1!.activeSelf);
    }

    [Fact]
    public void ATapOnALockedGround_RaisesItsTipWithTheTapsWorldPoint_ThenHidesTheHand()
    {
        var locked = DataVO.instance!.buildingManager!.CurBuildings.OfType<Building>().First(b => b.OPEN_STAGE == BuildingModel.Locked && SchoolScene.GroundPlace(b.BuildingId) is not null);
        TipShowModel? tip = null;
        // The events list keeps the sender just as text, so a second listener holds on to the
        // model for its id and position.
        App.Instance!.On(GameEvent.TIPS_BUILDING, (sender, _) => tip = sender as TipShowModel);
        Rig.LookAtBuilding(locked.BuildingId, -1, isTween: false, null);
        host.Step(2);
        var screen = Rig.mainCamera!.WorldToScreenPoint(locked.transform.TransformPoint(new Vector3(0f, 0f, -5f)));

        host.Click(new Vector2(screen.X, screen.Y));

        Assert.NotNull(tip);
        Assert.Equal(locked.BuildingId, tip!.buildingId);
        var world = Rig.mainCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        Assert.True(Vector3.Distance(world, tip.pos) < 0.05f, $"tip at {tip.pos}, tap at {world}");
        Assert.Equal([(object)RaycastUI.NoGround], hideHand);
        Assert.Empty(panels);
    }

    [Fact]
    public void ATapOnAPanelOrUnderTheMask_NeverReachesTheGround()
    {
        var ground = OpenGround();
        Rig.LookAtTarget(ground.transform, null);
        host.RunFor(3f);
        var at = ground.transform.TransformPoint(new Vector3(0f, 0f, -5f));
        GameControl.instance!.GuideController!.ShouldMaskBtnClick = true;
        TapWorld(at);
        Assert.Empty(panels);
        Assert.Empty(hideHand);

        GameControl.instance.GuideController.ShouldMaskBtnClick = false;
        UIManager.Instance!.OpenUI(new UIConfig { name = "Detail", hideAllBefore = false });
        host.Step();
        // Opening Detail has itself added an entry, which would spoil the check below.
        panels.Clear();
        TapWorld(at);

        Assert.Empty(panels);
        Assert.Empty(hideHand);
        Assert.Empty(events);
    }

    /// <summary>
    /// A press held for 11 frames still counts as a tap and one of 14 does not. The probe answers a
    /// tap with one event, so the number of events is the number of taps.
    /// </summary>
    [Fact]
    public void AShortPressTaps_ALongerOneDoesNot_AndADragInBetweenBlocksOnlyThatTap()
    {
        Probe("probe", EngineConfig.LAYER_VENDING_MACHINGE);
        Press(frames: 11);
        Assert.Single(events);
        Press(frames: 14);
        Assert.Single(events);

        host.Drag(Centre, Centre + new Vector2(0f, 60f), steps: 6);
        // Drags back by the same distance, so the probe lies under the centre again for the last
        // click.
        host.Drag(Centre + new Vector2(0f, 60f), Centre, steps: 6);
        Assert.Single(events);
        host.RunFor(1f);

        host.Click(Centre);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void ADragPansWithTheFinger_StopsWhileTheFingerRests_AndCoastsAfterAFling()
    {
        var start = Rig.transform.localPosition;
        host.PointerDown(Centre);
        host.Step();
        for (int i = 1; i <= 6; i++)
        {
            host.PointerMove(Centre + new Vector2(-10f * i, 0f));
            host.Step();
        }

        var afterMoves = Rig.transform.localPosition;
        Assert.True(afterMoves.X > start.X, "dragging left shows what lies to the right");
        // Three frames let the pan come to rest; the thirty after that must not move the camera at
        // all, as the finger is down but still.
        host.Step(3);
        var resting = Rig.transform.localPosition;
        host.Step(30);
        Assert.Equal(resting, Rig.transform.localPosition);

        // Goes from -60 to -100 in a single frame, four times the earlier step, so the release
        // follows a fast move and the camera coasts on.
        host.PointerMove(Centre + new Vector2(-100f, 0f));
        host.Step();
        host.PointerUp(Centre + new Vector2(-100f, 0f));
        host.Step();
        var released = Rig.transform.localPosition;
        host.RunFor(2f);
        Assert.True(Rig.transform.localPosition.X > released.X + 0.5f, "a fling coasts on");
        Assert.Empty(hideHand);
    }

    /// <summary>
    /// One notch in and two out leave the lens one notch wider than at the start. CurZoom is read
    /// right after the wheel turn, LensSize after a second in which the lens can follow.
    /// </summary>
    [Fact]
    public void TheWheelZoomsInAwayFromTheUser_AndADragBegunOnAPanelLeavesTheCameraAlone()
    {
        float lens = Rig.LensSize;
        host.Scroll(Centre, 1f);
        Assert.Equal(lens - CameraScene.ZoomPerWheelNotch, Rig.CurZoom, 3);
        host.RunFor(1f);
        host.Scroll(Centre, -2f);
        host.RunFor(1f);
        Assert.Equal(lens + CameraScene.ZoomPerWheelNotch, Rig.LensSize, 1);

        UIManager.Instance!.OpenUI(new UIConfig { name = "Detail", hideAllBefore = false });
        host.Step();
        var start = Rig.transform.localPosition;
        host.Drag(Centre, Centre + new Vector2(120f, 80f), steps: 8);
        host.RunFor(1f);
        Assert.Equal(start, Rig.transform.localPosition);
    }

    [Fact]
    public void ADragThatMovesOverTheCurrencyBar_DoesNotPanWhileThePointerIsOnIt()
    {
        var bar = new Vector2(host.Engine.Screen.width / 2f, 38f);
        var top = Engine.UI.EventSystem.For(host.Engine).Raycast(bar);
        // Guards the test's own premise: if the school's RaycastUI were on top here, the drag
        // below would not be over the bar.
        Assert.True(top is not null && top.sceneObject.GetComponent<RaycastUI>() is null, "the bar lies over the school there");
        var start = Rig.transform.localPosition;

        // The press is made 150 pixels away from the bar's point. The moves then run along the bar
        // from 80 pixels left of its middle to 80 right, in steps of 20.
        host.PointerDown(bar + new Vector2(0f, 150f));
        host.Step();
        for (int i = 0; i <= 8; i++)
        {
            host.PointerMove(bar + new Vector2(-80f + 20f * i, 0f));
            host.Step();
        }

        host.PointerUp(bar + new Vector2(80f, 0f));
        host.RunFor(1f);

        Assert.Equal(start, Rig.transform.localPosition);
        Assert.Empty(hideHand);
    }

    /// <summary>
    /// A box named penquan on layer 0 takes the taps. The fifth opens the panel and sets the
    /// counter back to 0, so the sixth brings it to 1. Each of the six hides the task hand.
    /// </summary>
    [Fact]
    public void FiveTapsOnTheSpray_OpenTheDeviceIdPanelOnce_AndTheSixthStartsANewCount()
    {
        Probe("penquan", 0);
        for (int i = 0; i < 5; i++)
        {
            host.Click(Centre);
            host.RunFor(0.5f);
        }

        Assert.Equal([RaycastUI.DeviceIdPanel], panels.Select(PanelName));
        Assert.Equal(0, GameControl.instance!.penquanTimes);
        // Closed first, since an open panel would catch the sixth tap.
        UIManager.Instance!.CloseUI(RaycastUI.DeviceIdPanel, isBackToMain: true);
        host.Click(Centre);

        Assert.Equal(1, GameControl.instance.penquanTimes);
        Assert.Single(panels);
        Assert.Equal(6, hideHand.Count);
    }

    [Fact]
    public void EveryGroundAndFacility_StandsOnItsLayerWithABox_ThatARayThroughItsPlaceOnScreenHits()
    {
        var root = GameControl.instance!;
        Assert.Empty(SceneColliders.Check(root.BuildingNode!));
        var office = DataVO.instance!.buildingManager!.GetBuildingById(1) as Building;
        Rig.LookAtBuilding(1, -1, isTween: false, null);
        host.Step(2);
        var screen = Rig.mainCamera!.WorldToScreenPoint(office!.transform.position + new Vector3(0f, 2f, 0f));

        var hit = RaycastController.Instance.Raycast(Camera.main, new Vector2(screen.X, screen.Y), Physics.DefaultRaycastLayers, float.PositiveInfinity);

        Assert.True(hit.isCatch);
        Assert.Equal(EngineConfig.LAYER_OFFICE, hit.layerNum);
        Assert.Same(office.sceneObject, hit.hitObject);
    }

    /// <summary>
    /// The numbers fit one look each quarter second: the first at the start and 48 more by 12
    /// seconds, with the end called one step later, near 12.25.
    /// </summary>
    [Fact]
    public void FollowingTheGuideStudentForTwelveSeconds_LooksAtItFortyNineTimes_ThenCallsTheEnd()
    {
        GameControl.instance!.RoleController!.CreateFirstGuideRole();
        int looks = 0;
        float? endedAt = null;
        // Looks are counted by the exact text of a log message, so a change of that text would
        // bring the count to 0.
        void Count(string message, string stack, LogKind kind) => looks += message == "LookAtGuideRole" ? 1 : 0;
        Log.MessageReceived += Count;
        float start = host.Engine.Time.time;

        Rig.FollowGuideRole(12f, () => endedAt = host.Engine.Time.time - start);
        host.RunFor(13f);
        Log.MessageReceived -= Count;

        Assert.Equal(49, looks);
        // The -1 falls outside the range, so an end that was never called fails here.
        Assert.InRange(endedAt ?? -1f, 12.2f, 12.35f);
        var student = GameControl.instance.RoleController.GuideRole!.transform.position;
        Assert.True(Vector3.Distance(MotionCamera.ViewPosition(student), Rig.transform.position) < 0.5f);
    }

    /// <summary>
    /// The checks at 0.4 and 0.6 seconds enclose the half-second delay. The stop has to act before
    /// another frame runs, and a disabled rig must not answer the event.
    /// </summary>
    [Fact]
    public void TheCarTowerBoost_ShowsTheFlashHalfASecondLater_AndItsStopHidesItAtOnce()
    {
        var flash = Rig.ShingEffect!;
        App.Instance!.Trigger(GameEvent.EVENT_CAR_TOWER);
        host.RunFor(0.4f);
        Assert.False(flash.activeSelf);
        host.RunFor(0.2f);
        Assert.True(flash.activeSelf);

        App.Instance.Trigger(GameEvent.EVENT_CAR_TOWER_STOP_EFFCT);
        Assert.False(flash.activeSelf);

        Rig.enabled = false;
        App.Instance.Trigger(GameEvent.EVENT_CAR_TOWER);
        host.RunFor(1f);
        Assert.False(flash.activeSelf);
    }

    /// <summary>
    /// Null becomes an empty text, which is why the add-money tap is expected as
    /// "on_show_addmoney_ui:" with nothing after the colon; a sender of 1 ends as
    /// "TriggerShowToggle:1".
    /// </summary>
    private static string Describe(object? sender) => sender switch
    {
        SceneObject o => o.name,
        Building b => b.name,
        null => string.Empty,
        _ => sender.ToString() ?? string.Empty,
    };

    /// <summary>
    /// The clone mark goes first, since the View ending is looked for at the very end of the name:
    /// "DoorView(Clone)" becomes "DoorView" and then "Door".
    /// </summary>
    private static string PanelName(string objectName)
    {
        string name = objectName.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        return name.EndsWith("View", StringComparison.Ordinal) ? name[..^4] : name;
    }

    /// <summary>
    /// Takes the first unlocked building that has a ground place, leaving out the hall; First
    /// throws if there is none.
    /// </summary>
    private Building OpenGround() =>
        DataVO.instance!.buildingManager!.GetAllUnLockedBuildings().OfType<Building>().First(b => SchoolScene.GroundPlace(b.BuildingId) is not null && b.BuildingId != GroundBuilder.HallId);

    // A box on the layer under the middle of the screen, nearer the camera than anything of the school.
    private void Probe(string name, int layer)
    {
        var ray = Camera.main!.ScreenPointToRay(Centre);
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = ray.GetPoint(5f);
        obj.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        host.Step();
    }

    private void TapWorld(Vector3 world)
    {
        var screen = Rig.mainCamera!.WorldToScreenPoint(world);
        host.Click(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// Keeps the pointer down for the given number of frames; the last step lets the release be
    /// handled before the caller counts events.
    /// </summary>
    private void Press(int frames)
    {
        host.PointerDown(Centre);
        host.Step(frames);
        host.PointerUp(Centre);
        host.Step();
    }

    /// <summary>
    /// Keeps errors and exceptions; other kinds of message are ignored and cannot fail a test.
    /// </summary>
    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
