/*
 * Checks a car's practice timing, clip choice, model building and answers to upgrade, glow, effect
 * and drag input. Tests that need a live car create a `World`, which boots the small tables below,
 * puts a fake host in the static `Car.Host` and hands out cars wired to a counting pool. A
 * practice starts when a `Move` is passed to the car; the test then runs the fixture's host
 * forward and checks the end callback just before and just after it is due. The `World` must be
 * disposed, because the static host would otherwise outlive the test.
 */
using System.Numerics;
using Engine;
using Marvek.Game.Tests.Model;
using Marvek.Model;
using Marvek.World;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.World;

public sealed class CarTests
{
    private static readonly string[] ArchitectureColumns =
    [
        "Id", "type", "name", "nameId", "limitConsume", "limitId", "upgrade", "columnUpgradeID", "carUpgradeID",
        "consumeId", "moneyLvId", "moneyCId", "fieldLvId", "fieldCId", "efficiencyLvId", "efficiencyCId",
        "maxEfficiency", "fieldLv", "newTips", "fieldPrefab", "maxValue", "waitList",
    ];

    // Grounds 2 (reverse parking), 8 (curve) and 4 (no drive), each with field item 101.
    private static readonly string Tables = FileText(
        Table("Architecture", ArchitectureColumns,
            [2, 2, "g", 0, 0, 0, "101", "101", 0, 0, 500, 0, 510, 0, 0, 0, 1000, "", "", "", "10|2|5", "1"],
            [4, 2, "m", 0, 0, 0, "101", "101", 0, 0, 500, 0, 510, 0, 0, 0, 1000, "", "", "", "10|2|5", "1"],
            [8, 2, "c", 0, 0, 0, "101", "101", 0, 0, 500, 0, 510, 0, 0, 0, 1000, "", "", "", "10|2|5", "1"]),
        Table("ArchitectureLevel", ["Id", "lvId", "lv", "type", "typeValyue1", "typeValyue2"],
            [1, 500, "1", "4", "0", "0"],
            [2, 510, "1", "2", "1", "0"]),
        Table("UpgradeItem", ["upgradeID", "name", "nameId", "achievementTypeID", "levelcap", "defaultOn", "moneyLvId", "efficiencyLvId", "customerLvId", "consumeId", "consumeId2", "pos", "fieldPrefab"],
            [101, "a", 0, 0, 10, 0, 0, 0, 0, 0, 0, "", "car_a|car_b"]),
        Table("BaseRewardEvent", ["id", "name", "weight", "nexttime", "dayLimit", "value1"],
            [1, "motivation", 1, 0, 0, 20]));

    /// <summary>
    /// The table gives the practice time in milliseconds, so 2000 must end after 2 s. In the
    /// tutorial 7000 ends after 5 s instead of 7.
    /// </summary>
    [Theory]
    [InlineData(2000, false, 2f)]
    [InlineData(7000, false, 7f)]
    [InlineData(7000, true, 5f)]
    public void Practice_EndsOnceAfterItsDuration_FiveSecondsInTheTutorial(int duration, bool tutorial, float expectedSeconds)
    {
        using var world = new World();
        world.Host.Tutorial = tutorial;
        var car = world.Car();
        int ends = 0;

        car.DoCarBehaviour(world.Move(2, duration), () => ends++);

        // The drive and its follow-up share the practice time, hence two clip lengths over the
        // expected seconds: for 2 s the speed equals one `DriveLength` per second.
        Assert.Equal(2 * CarClips.DriveLength / expectedSeconds, car.speed, 4);
        world.Fx.Host.RunFor(expectedSeconds - 0.2f);
        Assert.Equal(0, ends);
        world.Fx.Host.RunFor(0.4f);
        Assert.Equal(1, ends);
        Assert.Equal(Car.IDLE, car.animator!.GetCurrentClip()!.name);
        // Ten more seconds show that the callback does not fire again once the car is back to
        // idle.
        world.Fx.Host.RunFor(10f);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Zero or negative seconds cannot give a usable speed by division, so the car and its animator
    /// must both fall back to 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void NoPracticeTime_PlaysAtNaturalSpeed(float seconds)
    {
        using var world = new World();
        var car = world.Car();

        car.SetSpeedByClipName(Car.INVERTER_S, seconds);

        Assert.Equal(1f, car.speed);
        Assert.Equal(1f, car.animator!.speed);
    }

    /// <summary>
    /// A rate of 1.01 makes the draw succeed and 0 makes it fail, which removes chance from the
    /// test. Success and failure differ only in the drive clip; the follow-up depends on the ground
    /// and, on the curve, on `Symmetric`.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1.01f, Car.INVERTER_S, Car.INVERTER_I)]
    [InlineData(2, false, 0f, Car.INVERTER_F, Car.INVERTER_I)]
    [InlineData(8, false, 1.01f, Car.BEND_S, Car.BEND_I)]
    [InlineData(8, true, 1.01f, Car.BEND_B_S, Car.BEND_B_I)]
    [InlineData(8, true, 0f, Car.BEND_B_F, Car.BEND_B_I)]
    public void Practice_DrawsTheDrive_ThenPlaysTheKindsFollowUp(int ground, bool symmetric, float rate, string drive, string followUp)
    {
        using var world = new World();
        world.Host.animatonSucRate = rate;
        var car = world.Car();
        car.Symmetric = symmetric;

        car.DoCarBehaviour(world.Move(ground, 4000), null);
        Assert.Equal(drive, car.animator!.GetCurrentClip()!.name);
        // The 4000 ms practice gives each of its two clips 2 s, so 2.1 s lands just inside the
        // follow-up.
        world.Fx.Host.RunFor(2.1f);

        Assert.Equal(followUp, car.animator.GetCurrentClip()!.name);
    }

    [Fact]
    public void SuccessDraw_FollowsTheRate()
    {
        using var world = new World();
        var car = world.Car();

        // The fake host's default rate of 0.8 predicts 1600 successes in 2000 draws. The standard
        // deviation is about 18, so a margin of 100 either way leaves almost no room for a chance
        // failure.
        int successes = Enumerable.Range(0, 2000).Count(_ => car.IsAnimationSuc());

        Assert.InRange(successes, 1500, 1700);
    }

    [Fact]
    public void GroundWithoutADrive_StillEndsAfterItsDuration()
    {
        using var world = new World();
        var car = world.Car();
        int ends = 0;

        // Ground 4 has no drive clip to time the end by, yet the 3000 ms must still be waited out:
        // no end at 2.8 s, one at 3.2 s.
        car.DoCarBehaviour(world.Move(4, 3000), () => ends++);
        world.Fx.Host.RunFor(2.8f);
        Assert.Equal(0, ends);
        world.Fx.Host.RunFor(0.4f);

        Assert.Equal(1, ends);
    }

    [Fact]
    public void DelayedPractice_StartsASecondLater()
    {
        using var world = new World();
        var car = world.Car();
        int ends = 0;

        car.DelayDocarBehaviour(world.Move(2, 2000), () => ends++);
        world.Fx.Host.RunFor(0.9f);
        // `ForDriveClip` returns null for a clip that is not a drive, so this shows that the
        // practice has not begun at 0.9 s.
        Assert.Null(CarPracticeKind.ForDriveClip(car.animator!.GetCurrentClip()!.name));
        // One second of delay plus the 2 s practice puts the end at 3 s; the checks fall at 2.8 s
        // and 3.2 s.
        world.Fx.Host.RunFor(1.9f);
        Assert.Equal(0, ends);
        world.Fx.Host.RunFor(0.4f);

        Assert.Equal(1, ends);
    }

    [Fact]
    public void RebuildMidPractice_ContinuesTheClipOnTheNewModel_AndStillEnds()
    {
        using var world = new World();
        var car = world.Car();
        int ends = 0;
        car.DoCarBehaviour(world.Move(2, 4000), () => ends++);
        world.Fx.Host.RunFor(1f);
        var old = car.carModel;
        float before = car.animator!.normalizedTime;
        string clip = car.animator.GetCurrentClip()!.name;

        // A changed template name makes the pool supply another model, without which the test
        // could not tell a rebuild from getting the same model back.
        world.Pool.Fresh = true;
        car.ShowCarModelLevelUp();
        Assert.NotSame(old, car.carModel);
        world.Fx.Host.Step();

        Assert.Equal(clip, car.animator!.GetCurrentClip()!.name);
        // Only one frame has run since `before` was read, so the new model must resume at nearly
        // the same point; a clip restarted from zero would fall below the range.
        Assert.InRange(car.animator.normalizedTime, before, before + 0.05f);
        Assert.Equal(car.speed, car.animator.speed);
        // With the first second this makes about 4.2 s, just past the 4 s practice, so the rebuild
        // neither restarts the time nor loses the callback.
        world.Fx.Host.RunFor(3.2f);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Item 0 gives the default "car1". Otherwise the level picks from the list counting from 1, so
    /// level 2 of "red|blue|gold" is "blue", and no level means the first entry. A level past the
    /// end, or a missing list, gives null.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, "car1")]
    [InlineData(101, "red|blue|gold", null, "red")]
    [InlineData(101, "red|blue|gold", 2, "blue")]
    [InlineData(101, "red|blue|gold", 4, null)]
    [InlineData(101, null, null, null)]
    public void TemplateName_FollowsTheOwnedLevel(int upgradeId, string? fieldPrefab, int? level, string? expected) =>
        Assert.Equal(expected, Car.TemplateName(upgradeId, fieldPrefab, level));

    [Theory]
    [InlineData(2, 101, 1)]
    [InlineData(2, 102, 0)]
    [InlineData(5, 101, 0)]
    public void ItemLevelUp_RebuildsOnlyForThisGroundsCarItem(int ground, int item, int rebuilds)
    {
        using var world = new World();
        var car = world.Car();
        car.SetCarUpgradeInfo(2, 101, 0);
        // The count is taken after `SetCarUpgradeInfo`, so models built during setup do not count
        // as rebuilds.
        int created = world.Pool.Created;

        car.upgradeItemDoCB(new GEventData { intParameter = ground, objectReferenceParameter = item });

        Assert.Equal(rebuilds, world.Pool.Created - created);
        Assert.Equal("car_a", car.carModel!.name);
    }

    [Fact]
    public void MissingTemplate_LeavesNoModel_AndPracticeStillEnds()
    {
        using var world = new World();
        // Set before the car exists, so that no request for a model can succeed. The practice end
        // must therefore not depend on an animator.
        world.Pool.Missing = true;
        var car = world.Car();
        int ends = 0;

        car.DoCarBehaviour(world.Move(2, 1000), () => ends++);
        world.Fx.Host.RunFor(1.2f);

        Assert.Null(car.carModel);
        Assert.Equal(1, ends);
    }

    [Theory]
    [InlineData(1, -10f)]
    [InlineData(0, 0f)]
    public void Drag_TurnsOnlyTheManagementCar(int carType, float expectedYaw)
    {
        using var world = new World();
        var car = world.Car();
        car.carType = carType;

        car.CarRotate(10f, EventArgs.Empty);

        float yaw = car.transform.eulerAngles.Y;
        // Euler angles may come back as 350 instead of -10, so values above 180 are brought down
        // by 360 before comparing.
        Assert.Equal(expectedYaw, yaw > 180f ? yaw - 360f : yaw, 3);
    }

    [Fact]
    public void TheCarItemsGlow_LightsOnlyItsGroundsCars_AndGoesOutWhenAnotherItemIsShownOrThePanelCloses()
    {
        using var world = new World();
        var a = world.Car();
        var b = world.Car();
        a.SetCarUpgradeInfo(2, 101, 0);
        b.SetCarUpgradeInfo(8, 101, 0);
        // The length check matters because `All` is true for an empty array, which would let a car
        // with no glow parts pass as lit.
        bool Lit(Car car) => car.dayNightColors.Length > 0 && car.dayNightColors.All(t => t.addkaiguan);
        bool Dark(Car car) => car.dayNightColors.All(t => !t.addkaiguan);

        ListenerManager.Trigger(GEventType.CarSFlash, new GEventData { intParameter = 2 });
        Assert.True(Lit(a) && Dark(b));
        ListenerManager.Trigger(GEventType.CarSFlash, new GEventData { intParameter = 8 });
        Assert.True(Dark(a) && Lit(b));
        // Ground -1 matches neither car, standing for an item that belongs to no car here.
        ListenerManager.Trigger(GEventType.CarSFlash, new GEventData { intParameter = -1 });
        Assert.True(Dark(a) && Dark(b));
        // The glow is lit again first, since otherwise the check after the panel closes would pass
        // without the close event doing anything.
        ListenerManager.Trigger(GEventType.CarSFlash, new GEventData { intParameter = 2 });
        ListenerManager.Trigger(GEventType.BuildingUpgradeViewClose, new GEventData());
        Assert.True(Dark(a));
    }

    [Theory]
    [InlineData(UpgreadeEffectSize.Small, Car.SmallEffectPath)]
    [InlineData(UpgreadeEffectSize.Big, Car.BigEffectPath)]
    public void TheCreationEffect_PlaysAtTheCarsBody_ForItsOwnGroundOnly(UpgreadeEffectSize size, string path)
    {
        using var world = new World();
        var car = world.Car();
        car.SetCarUpgradeInfo(2, 101, 0);
        // Moved off the origin, so an effect left at its default position would fail the last
        // check.
        car.transform.position = new Vector3(4, 0, 6);
        var effects = new List<SceneObject>();
        // Registering the list's `Add` as the template's builder records each effect object
        // created from this path.
        world.Fx.Host.Engine.Templates.Register(path, effects.Add);

        ListenerManager.Trigger(GEventType.CarEffect, new CarEffectEventData { intParameter = 8, upgreadeEffectSize = size });
        Assert.Empty(effects);
        ListenerManager.Trigger(GEventType.CarEffect, new CarEffectEventData { intParameter = 2, upgreadeEffectSize = size });

        var effect = Assert.Single(effects);
        Assert.Equal(car.animator!.transform.position, effect.transform.position);
    }

    private sealed class World : IDisposable
    {
        public World()
        {
            Fx = new TableFixture(Tables, withManagers: true).Boot();
            Fx.Root.guidingManager!.SaveGuidingStep(GuidingStepType.NormalGame);
            new SceneObject("timers").AddComponent<ScheduleHelper>();
            Pool = new CountingPool();
            // The name is written in full because `Car` alone means this class's own method here.
            // `Host` is already set, as property initializers run before the constructor body.
            Marvek.World.Car.Host = Host;
        }

        public TableFixture Fx { get; }

        public FakeHost Host { get; } = new();

        public CountingPool Pool { get; }

        public Car Car()
        {
            var point = new SceneObject("carPoint");
            point.SetActive(false);
            // The component is added while its object is inactive, so the pool is in place before
            // activation starts the car.
            var car = point.AddComponent<Car>();
            car.carPoolMnager = Pool;
            point.SetActive(true);
            return car;
        }

        public Move Move(int ground, int duration)
        {
            // Replaces any earlier entry for item 101, so repeated calls leave one entry and the
            // latest duration counts.
            Fx.Root.userModelManager!.GetUserModel().BuildingUpgradeItemMsgList.RemoveAll(m => m.Id == 101);
            Fx.Root.userModelManager.GetUserModel().BuildingUpgradeItemMsgList.Add(new BuildingUpgradeItemMsg { Id = 101, Lv = 1, Money = 10, Efficiency = duration });
            var property = new BuildingProperty();
            property.ResetProperty(ground, new SceneObject("ground").transform);
            // Guards the setup itself: if the tables changed the efficiency, the timings in the
            // tests would be wrong for reasons unrelated to the car.
            Assert.Equal(duration, property.CalculateEfficiency(0));
            return new Move(property, 1);
        }

        public void Dispose()
        {
            Marvek.World.Car.Host = null;
            Fx.Dispose();
        }
    }

    private sealed record Move(BuildingProperty? tarProperty, int filedIndex) : ICarMoveModel;

    private sealed class FakeHost : ICarPracticeHost
    {
        public float animatonSucRate { get; set; } = 0.8f;

        public bool Tutorial { get; set; }

        public bool IsReverseStorageStep => Tutorial;

        public Transform? BuildingNode => null;

        public void OpenGuideDialog(int step, bool flag)
        {
        }
    }

    /// <summary>
    /// Wraps the real pool to count the requests it passes on, and can refuse them or force new
    /// names.
    /// </summary>
    private sealed class CountingPool : ICarModelPool
    {
        private readonly CodeCarPool pool = new();

        public int Created { get; private set; }

        public bool Fresh { get; set; }

        public bool Missing { get; set; }

        public Transform? CreateCar(string prefabName, Vector3 position, Quaternion rotation)
        {
            if (Missing)
            {
                return null;
            }

            // Counted before the name is built, so a fresh name ends in the new count: "car1"
            // requested when one model has been created becomes "car12". Refused requests return
            // earlier and are not counted.
            Created++;
            return pool.CreateCar(Fresh ? prefabName + Created : prefabName, position, rotation);
        }

        public void DespawmCar(Transform? trans) => pool.DespawmCar(trans);
    }
}
