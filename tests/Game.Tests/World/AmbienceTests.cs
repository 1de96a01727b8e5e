/*
 * Drives the gas bays, mechanic, billboards, water, gate light, camera switch and opening fill
 * through simulated time and compares them with times and values worked out by hand. Tests build
 * the few objects they need with the private helper methods, advance the shared host with Step or
 * RunFor, and read clips, positions or flags. Logged errors gather in one list through OnLog, and
 * many tests end by requiring it to be empty. The application instance and the log event are
 * static, so the constructor sets them up and Dispose puts them back.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Library;
using Marvek.Battle;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The school's ambience objects on a bare engine stepped in 50 ms frames, with an application object for the string bus.</summary>
public sealed class AmbienceTests : IDisposable
{
    /// <summary>
    /// Time only moves in these steps, so an event can show up to one frame after its nominal time;
    /// the tolerances below allow for that.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 5 }, Frame);
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the instance from
    /// before the test replaced it.
    /// </summary>
    private readonly Library.Application? formerApp = App.Instance;
    private readonly List<string> errors = new();

    public AmbienceTests()
    {
        Log.EchoLevel = null;
        Log.MessageReceived += OnLog;
        App.Instance = new Library.Application();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        App.Instance = formerApp;
        host.Dispose();
    }

    [Fact]
    public void TheGasStation_ShowsItsFirstCarAfterOneAndAHalfSeconds_AndItsRepeatingPassesInterleaveWithTheFirst()
    {
        var bays = new[] { Bay("Bay 1", new CodeCarPool()), Bay("Bay 2", new CodeCarPool()) };
        var station = new SceneObject("Station");
        // The station is inactive while it is put together, so the car list is in place when
        // switching it on starts the first pass.
        station.SetActive(false);
        station.AddComponent<CarGasManager>().gasCarList = bays;
        station.SetActive(true);

        // The pass at 0 s fills bay 0 at 1.5 s and bay 1 at 3 s, the one at 1 s does so at 2.5 s
        // and 4 s, and the one at 31 s at 32.5 s and 34 s. Sorted by time, the first two passes
        // interleave, and 35 s ends the run before a further pass.
        var swaps = Swaps(bays, seconds: 35f);

        // The enabling pass at 0 and the repeats at 1 and 31 s, each giving the bays their cars 1.5 s apart.
        (float Time, int Bay)[] expected = [(1.5f, 0), (2.5f, 0), (3f, 1), (4f, 1), (32.5f, 0), (34f, 1)];
        Assert.Equal(expected.Select(e => e.Bay), swaps.Select(s => s.Bay));
        Assert.All(expected.Zip(swaps), pair => Assert.InRange(pair.Second.Time, pair.First.Time, pair.First.Time + Frame + 0.001f));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(FuelClip.Name, FuelClip.Name)]
    [InlineData("", Car.IDLE)]
    public void AGasBay_PlaysItsClipOnARandomCar_AndResetsTheCarTwentyFiveSecondsLater(string clip, string playing)
    {
        var bay = Bay("Bay", new CodeCarPool());
        bay.aniName = clip;

        bay.ShowCarModel();
        host.Step();

        var model = bay.carModel!;
        // The name is a random car from car10 to car29 followed by the mark of four semicolons
        // that the bay adds while the car is on show.
        Assert.Matches(@"^car(1\d|2\d);;;;$", model.name);
        Assert.Same(bay.parent, model.parent);
        Assert.Equal(playing, bay.animator!.GetCurrentClip()!.name);
        // This run ends about a second before the reset is due, so the clip must be unchanged; the
        // next 1.1 s crosses the delay with a little to spare.
        host.RunFor(GasCar.ResetDelay - 1f);
        Assert.Equal(playing, bay.animator.GetCurrentClip()!.name);
        host.RunFor(1.1f);
        Assert.Equal(CarClips.Reset, bay.animator.GetCurrentClip()!.name);
        Assert.Empty(errors);
    }

    [Fact]
    public void AGasBay_GivesEachCarBackUnderItsTemplateName_SoThePoolCanHandItOutAgain()
    {
        var pool = new RecordingPool();
        var bay = Bay("Bay", pool);

        for (int i = 0; i < 4; i++)
        {
            bay.ShowCarModel();
        }

        // Four showings create four cars, and each showing after the first gives back the one
        // before it, so three return in order and the last stays in the bay. The names must match
        // the ones asked for, without the bay's mark, since the pool goes by template name.
        Assert.Equal(pool.Created.Take(3), pool.Returned);
        Assert.All(pool.Returned, name => Assert.DoesNotContain(";", name));
    }

    [Fact]
    public void AGasBay_WhosePoolGivesNoCar_LogsItAndStaysEmpty()
    {
        var bay = Bay("Bay", new RecordingPool { Refuses = true });

        bay.ShowCarModel();

        Assert.Null(bay.carModel);
        // Only the start and end of the message are compared, because the name of the randomly
        // chosen car stands between them.
        Assert.Contains(errors, e => e.StartsWith("创建角色car", StringComparison.Ordinal) && e.EndsWith("出错！！role为空", StringComparison.Ordinal));
    }

    /// <summary>
    /// Times count from the start of the repair. From point 2 the mechanic repairs until 2 s,
    /// reaches z 4 at 6 s and the bench at 12 s, works until 17 s, is back at z 4 at 21 s and at
    /// the car at 23 s. From point 0 the bench work runs from 2 s to 7 s, and the legs out end at
    /// 11 s and 13 s.
    /// </summary>
    public static TheoryData<int, (float Time, string Clip, float Z)[]> Routes => new()
    {
        // Repairs take 2 s; the car stands at the origin and the points lie at z 6, 4 and 2, so each leg takes
        // its point's distance from the car in seconds, however far the mechanic actually walks: the 2 units
        // from z 2 to z 4 take 4 s, the 2 from z 4 to z 6 take 6 s. Samples are taken halfway through each step.
        {
            2,
            [(1f, RoleConfig.RepairAnima, 2f), (4f, RoleConfig.WalkAnima, 3f), (9f, RoleConfig.WalkAnima, 5f), (14.5f, MechanicLooks.ToolClip, 6f),
             (19f, RoleConfig.WalkAnima, 5f), (22f, RoleConfig.WalkAnima, 3f), (24f, RoleConfig.RepairAnima, 2f)]
        },
        {
            // Starting at the bench, the mechanic goes to work there straight after the first repair.
            0,
            [(1f, RoleConfig.RepairAnima, 6f), (4.5f, MechanicLooks.ToolClip, 6f), (9f, RoleConfig.WalkAnima, 5f), (12f, RoleConfig.WalkAnima, 3f),
             (14f, RoleConfig.RepairAnima, 2f)]
        },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheMechanic_RepairsWalksBackToTheBenchWorksThereAndWalksOutAgain(int startPoint, (float Time, string Clip, float Z)[] route)
    {
        var car = new SceneObject("Car");
        var points = new[] { 6f, 4f, 2f }.Select(z => Point(new Vector3(0f, 0f, z))).ToArray();
        var (mechanic, animator) = MechanicLooks.Build(null!, points[startPoint].position);
        var repair = car.AddComponent<RepairCar>();
        repair.role = mechanic;
        repair.animator = animator;
        repair.posList = points;
        // This index must name the point the mechanic is standing at, since the route continues
        // from it.
        repair.roleMoveId = startPoint;
        repair.aniToolName = MechanicLooks.ToolClip;

        repair.StartRepair(2f, 2f, 1f);

        float now = 0f;
        foreach (var (time, clip, z) in route)
        {
            // The sample times are absolute, so only the difference from the previous sample is
            // run.
            host.RunFor(time - now);
            now = time;
            Assert.Equal(clip, animator.GetCurrentClip()!.name);
            // The fastest leg, 2 units in 2 s, covers 0.05 units a frame, so the tolerance of 0.1
            // allows for about two frames of lag.
            Assert.True(MathF.Abs(mechanic.position.Z - z) < 0.1f, $"at {time} s the mechanic stands at z {mechanic.position.Z}, not {z}");
        }

        // Both routes end at index 2, the point next to the car, whichever point they began at.
        Assert.Equal(2, repair.roleMoveId);
        Assert.Empty(errors);
    }

    [Fact]
    public void AtTheBench_TheMechanicTakesTheFirstPointsTurn_AndAtTheCarHeFacesIt()
    {
        var car = new SceneObject("Car");
        car.transform.position = new Vector3(3f, 0f, 0f);
        var points = new[] { Point(new Vector3(0f, 0f, 1f)), Point(Vector3.Zero) };
        points[0].localEulerAngles = new Vector3(0f, 30f, 0f);
        var (mechanic, animator) = MechanicLooks.Build(null!, points[1].position);
        var repair = car.AddComponent<RepairCar>();
        (repair.role, repair.animator, repair.posList, repair.roleMoveId) = (mechanic, animator, points, 1);

        repair.StartRepair(1f, 1f, 10f);
        // The mechanic stands at the origin and the car at x 3, so facing it is a quarter turn
        // from the z axis. No frame has run yet: the turn happens within StartRepair itself.
        Assert.Equal(90f, mechanic.eulerAngles.Y, 1);
        // Within 1.5 s the 1 s repair and the walk to the first point must both be over, for the
        // 30 degrees belong to that point.
        host.RunFor(1.5f);

        Assert.Equal(30f, mechanic.localEulerAngles.Y, 1);
    }

    [Fact]
    public void AMechanicWithoutWayPoints_IsReportedAndStandsStill()
    {
        var repair = new SceneObject("Car").AddComponent<RepairCar>();
        repair.role = new SceneObject("Mechanic").transform;

        repair.StartRepair(1f, 1f, 1f);
        // Two seconds is longer than the times passed in, so a step scheduled in spite of the
        // error would have had its chance to run.
        host.RunFor(2f);

        Assert.Contains(errors, e => e.StartsWith("RepairCar \"Car\": the mechanic or the way points are missing", StringComparison.Ordinal));
        Assert.False(repair.IsInvoking());
    }

    /// <summary>
    /// The scale is the current zoom divided by the zoom at enabling, held between 0.5 and 1. From
    /// 8, a zoom of 6 gives 0.75, 2 would give 0.25 but stops at 0.5, and 16 would give 2 but stops
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(8f, 8f, 1f)]
    [InlineData(8f, 6f, 0.75f)]
    [InlineData(8f, 4f, 0.5f)]
    [InlineData(8f, 2f, 0.5f)]
    [InlineData(8f, 16f, 1f)]
    [InlineData(20f, 15f, 0.75f)]
    public void ABillboard_FacesTheCamera_AndShrinksOnlyWhenZoomedInFromTheZoomItWasEnabledAt(float enabledAt, float zoom, float scale)
    {
        // The camera has to exist with its first zoom before the sign is added, because that zoom
        // becomes the sign's reference.
        var camera = MainCamera(enabledAt);
        var sign = new SceneObject("Sign").AddComponent<FacingMainCamera>();
        camera.orthographicSize = zoom;

        // Zoom is looked at once in this many frames, so the scale must still be untouched one
        // frame earlier and right on the next.
        host.Step(FacingMainCamera.FramesPerZoomCheck - 1);
        Assert.Equal(Vector3.One, sign.transform.localScale);
        host.Step();

        Assert.Equal(scale, sign.transform.localScale.X, 3);
        Assert.Equal(sign.transform.localScale.X, sign.transform.localScale.Z);
        Assert.True(Vector3.Distance(camera.transform.forward, sign.transform.forward) < 1e-4f);
    }

    /// <summary>
    /// The sign's world rotation depends on its own turn and on its holder's, and its target on the
    /// camera. A billboard that only reacted to camera turns would pass the first case and fail the
    /// other three.
    /// </summary>
    [Theory]
    [InlineData("camera turns")]
    [InlineData("sign turned")]
    [InlineData("holder turns")]
    [InlineData("new holder")]
    public void ABillboard_FacesTheCameraAgain_AfterAnyTurnOfTheCameraTheSignOrWhatHoldsIt(string change)
    {
        var camera = MainCamera(8f);
        var holder = new SceneObject("Holder").transform;
        var other = new SceneObject("Other").transform;
        other.eulerAngles = new Vector3(10f, 20f, 30f);
        var sign = new SceneObject("Sign").AddComponent<FacingMainCamera>();
        sign.transform.SetParent(holder, worldPositionStays: false);
        // The sign first settles into facing the camera, so that the single step after the change
        // has to correct that change alone.
        host.Step(2);

        switch (change)
        {
            case "camera turns": camera.transform.eulerAngles = new Vector3(30f, 60f, 0f); break;
            case "sign turned": sign.transform.localEulerAngles = new Vector3(0f, 90f, 0f); break;
            case "holder turns": holder.eulerAngles = new Vector3(0f, 0f, 40f); break;
            default: sign.transform.SetParent(other, worldPositionStays: false); break;
        }

        host.Step();
        Assert.True(Vector3.Distance(camera.transform.forward, sign.transform.forward) < 1e-4f);
    }

    [Fact]
    public void APressAnywhere_RipplesStillWater_DecayingFrameByFrameUntilItIsFlatAgain()
    {
        var (water, material) = Water();
        host.Step();
        Assert.Equal(0f, water.damp);

        host.PointerDown(Vector2.One);
        host.Step();
        host.PointerUp(Vector2.One);
        Assert.Equal(SetWaterHeight.PressRipple, water.damp);
        host.Step();
        // The offset is written with the amplitude from before this frame's decay, 0.3, and the
        // amplitude then drops to 0.285.
        Assert.Equal(MathF.Sin(SetWaterHeight.ForceStep) * 0.3f, material.GetFloat(ShaderProperty.WaterOffsetScale), 5);
        Assert.Equal(0.3f * 0.95f, water.damp, 5);

        // 0.3 x 0.95^80 is the first amplitude below 0.005.
        host.Step(79);
        Assert.Equal(0.3f * MathF.Pow(0.95f, 80), water.damp, 5);
        // After 80 decays the amplitude is about 0.00495, while after 79 it was still about
        // 0.0052. This frame finds it under the limit and sets both amplitude and offset to
        // exactly 0.
        host.Step();
        Assert.Equal(0f, water.damp);
        Assert.Equal(0f, material.GetFloat(ShaderProperty.WaterOffsetScale));
    }

    [Fact]
    public void TheWater_FollowsItsTarget_AndRipplesByItsLastMovesWhenItStops()
    {
        var (water, material) = Water();
        host.Step();
        water.Target!.position = new Vector3(1f, 2f, 3f);

        for (int i = 0; i < 3; i++)
        {
            water.transform.position += new Vector3(0.02f, 0f, 0f);
            host.Step();
        }

        // The first frame without movement starts the ripple. Its strength comes from a single
        // move of 0.02, not from the 0.06 covered in total, and has already decayed once.
        host.Step();

        Assert.Equal([1f, 2f, 3f], new[] { ShaderProperty.WaterX, ShaderProperty.WaterY, ShaderProperty.WaterZ }.Select(material.GetFloat));
        Assert.Equal(0.02f * SetWaterHeight.MoveRipple * 0.95f, water.damp, 4);
    }

    /// <summary>
    /// Green needs strictly fewer inside than the capacity, so 10 of 10 is red, and a capacity of
    /// -1 is red even with nobody inside.
    /// </summary>
    [Theory]
    [InlineData(3, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(12, 10, false)]
    [InlineData(0, -1, false)]
    public void TheGateLight_IsGreenExactlyWhileFewerStudentsAreInsideThanTheGateHolds(int inside, int capacity, bool green)
    {
        var (door, red, greenLight) = Door(() => inside, () => capacity);

        host.Step();

        Assert.Equal(green, greenLight.activeSelf);
        Assert.Equal(!green, red.activeSelf);
        Assert.NotNull(door.EventRefreshInfo);
    }

    [Fact]
    public void TheGateLight_ChangesOnlyWhenTheGateEventIsRaised_AndNotAtAllOnceDisabled()
    {
        int inside = 9;
        var (door, red, _) = Door(() => inside, () => 10);
        host.Step();

        inside = 10;
        // The count alone changes nothing: the light is not polled each frame, so it stays green
        // until the event comes.
        host.Step();
        Assert.False(red.activeSelf);
        App.Instance!.Trigger(Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED);
        Assert.True(red.activeSelf);

        // With nobody inside, a door still listening would turn green, so a light that stays red
        // shows that disabling ended the subscription.
        inside = 0;
        door.enabled = false;
        App.Instance.Trigger(Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED);
        Assert.True(red.activeSelf);
    }

    [Fact]
    public void TheCameraSwitch_HidesAndShowsTheCamera_RefusesOtherPayloads_AndLetsGoWhenDestroyed()
    {
        var camera = new SceneObject("Camera");
        var manager = new SceneObject("CameraManager").AddComponent<CameraManager>();
        manager.mainCamera = camera;
        // Switching off and on again checks that the listener is not registered twice: a doubled
        // one would log two errors for the wrong payload below, and the single-error check would
        // fail.
        manager.enabled = false;
        manager.enabled = true;

        App.Instance!.Trigger(GameEvent.EVENT_MAIN_CAMERA_ACTIVE, (object)false);
        Assert.False(camera.activeSelf);
        App.Instance.Trigger(GameEvent.EVENT_MAIN_CAMERA_ACTIVE, (object)"yes");
        Assert.False(camera.activeSelf);
        Assert.Single(errors, e => e.StartsWith("CameraManager: \"EventMainCameraActive\" needs true or false", StringComparison.Ordinal));
        App.Instance.Trigger(GameEvent.EVENT_MAIN_CAMERA_ACTIVE, (object)true);
        Assert.True(camera.activeSelf);

        EngineObject.DestroyImmediate(manager.sceneObject);
        // A listener left behind would log a second error for this payload and hide the camera on
        // the next one, so both are raised before checking.
        App.Instance.Trigger(GameEvent.EVENT_MAIN_CAMERA_ACTIVE, (object)"yes");
        App.Instance.Trigger(GameEvent.EVENT_MAIN_CAMERA_ACTIVE, (object)false);
        Assert.Single(errors);
        Assert.True(camera.activeSelf);
    }

    [Fact]
    public void TheOpeningFill_GrowsFromEmptyToFullOverTheOpening_ThenHidesEmpty()
    {
        var fxNodes = new SceneObject(Building.FxNodesName).transform;
        var obj = AmbienceScene.OpeningFill(fxNodes);
        var fx = obj.GetComponent<BuildingOpenFX>()!;
        Assert.False(obj.activeSelf);

        fx.StartFx();
        Assert.True(obj.activeSelf);
        Assert.Equal(0f, fx.ProgressImg!.fillAmount);
        host.RunFor(Building.OpeningSeconds / 2f);
        // The wide range only requires the fill to be clearly under way at half time, without
        // tying it to an even pace.
        Assert.InRange(fx.ProgressImg.fillAmount, 0.3f, 0.9f);
        // The extra 0.1 s, two frames, carries the run past the end, where the fill is hidden and
        // reset to 0 for the next opening.
        host.RunFor(Building.OpeningSeconds / 2f + 0.1f);

        Assert.False(obj.activeSelf);
        Assert.Equal(0f, fx.ProgressImg.fillAmount);
    }

    /// <summary>
    /// Mount, clip and pool are set before a car is shown, because showing one places it under the
    /// mount, plays the clip and draws from the pool.
    /// </summary>
    private GasCar Bay(string name, ICarModelPool pool)
    {
        var bay = new SceneObject(name).AddComponent<GasCar>();
        bay.parent = new SceneObject("Mount").transform;
        bay.parent.SetParent(bay.transform, worldPositionStays: false);
        bay.aniName = FuelClip.Name;
        bay.carPoolMnager = pool;
        return bay;
    }

    // Each bay's car changes, with the time it changed at.
    private List<(float Time, int Bay)> Swaps(GasCar[] bays, float seconds)
    {
        var swaps = new List<(float, int)>();
        // The cars already in the bays are the starting point, so they do not count as changes.
        var shown = bays.Select(b => b.carModel).ToArray();
        for (int frame = 1; frame <= seconds / Frame; frame++)
        {
            host.Step();
            for (int i = 0; i < bays.Length; i++)
            {
                // Cars are compared by identity rather than by name, so two different models of
                // the same random car still count as a change.
                if (!ReferenceEquals(shown[i], bays[i].carModel))
                {
                    shown[i] = bays[i].carModel;
                    swaps.Add((frame * Frame, i));
                }
            }
        }

        return swaps;
    }

    private static Transform Point(Vector3 at)
    {
        var point = new SceneObject("Point").transform;
        point.position = at;
        return point;
    }

    private static Camera MainCamera(float size)
    {
        // The tag makes this the main camera that the billboards look up. It is turned away from
        // the default direction, so a sign that never turned could not pass.
        var obj = new SceneObject("Camera") { tag = "MainCamera" };
        obj.transform.eulerAngles = new Vector3(45f, 135f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = size;
        return camera;
    }

    private static (SetWaterHeight Water, Material Material) Water()
    {
        var water = LookParts.Shape(null!, "Water", PrimitiveMesh.Cylinder, Vector3.Zero, Vector3.One, Color.blue);
        water.sharedMaterial = Material.Water();
        var ripple = water.sceneObject.AddComponent<SetWaterHeight>();
        // The target is assigned before a frame is stepped, so the water has one to follow from
        // its first update.
        ripple.Target = new SceneObject("Level").transform;
        return (ripple, water.material);
    }

    private static (DoorCtrl Door, SceneObject Red, SceneObject Green) Door(Func<int> inside, Func<int> capacity)
    {
        var obj = new SceneObject("Gate");
        // The gate stays inactive until lights and counts are assigned, so enabling it already
        // works with them. The counts are passed as functions, which lets a test change the number
        // later and have the door read the new one.
        obj.SetActive(false);
        var door = obj.AddComponent<DoorCtrl>();
        (door.redEffect, door.greenEffect) = (new SceneObject("Red"), new SceneObject("Green"));
        (door.InsideCount, door.Capacity) = (inside, capacity);
        obj.SetActive(true);
        return (door, door.redEffect, door.greenEffect);
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        // Warnings are left out, so an empty list means no errors or exceptions, not a silent log.
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }

    /// <summary>Hands out bare models named after the template asked for and notes what comes back.</summary>
    private sealed class RecordingPool : ICarModelPool
    {
        /// <summary>
        /// Makes CreateCar return null, to show how a bay copes with a pool that has no car to
        /// give.
        /// </summary>
        public bool Refuses { get; init; }

        public List<string> Created { get; } = new();

        public List<string> Returned { get; } = new();

        public Transform? CreateCar(string prefabName, Vector3 position, Quaternion rotation)
        {
            if (Refuses)
            {
                return null;
            }

            Created.Add(prefabName);
            var model = new SceneObject(prefabName);
            // The child body carries the Animator with the car clips, while the model on top bears
            // the template name, which the bay marks during the show and has to restore.
            var body = new SceneObject(CodeCarPool.BodyName);
            body.transform.SetParent(model.transform, worldPositionStays: false);
            body.AddComponent<CarEvent>();
            body.AddComponent<Animator>().runtimeAnimatorController = CarClips.CreateController();
            return model.transform;
        }

        /// <summary>
        /// The name is noted at the moment of return, so a bay that restored it only afterwards
        /// would be caught.
        /// </summary>
        public void DespawmCar(Transform? trans) => Returned.Add(trans!.name);
    }
}
