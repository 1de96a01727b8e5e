/*
 * Boots the whole school headless with the tutorial skipped and checks how one ground's model is
 * dressed with upgrade items. Tests change ownership through the user model, then send the notices
 * the building panel would send, and read the dresser's dictionaries and the scene to see what was
 * built, lit or removed. Changing the user model and sending the notice are separate steps, in
 * that order, because the dresser rebuilds from the stored level. Errors logged from boot onwards
 * are collected, and most tests end by requiring none.
 */
using Engine;
using Engine.Hosting;
using Library;
using lo;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.World;
using Marvek.UI;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The reverse-parking ground of the booted school dressed with the shipped tables, driven by the building panel's notices.</summary>
public sealed class DressingTests : IDisposable
{
    private const int Ground = 2;
    private const int FirstField = 201;
    private const int ThirdField = 203;
    private const int CarItem = 204;
    private const int Bench = 206;

    /// <summary>
    /// A fresh folder for each test keeps stored progress from leaking into the next one.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-dress-").FullName;
    private readonly List<string> errors = new();
    private readonly List<int> carFlashes = new();
    private readonly HeadlessHost host;

    public DressingTests()
    {
        Log.EchoLevel = null;
        // OnLog goes in with the boot so that errors raised while booting are caught too; the car
        // listener is added only after the first half second, so carFlashes starts empty.
        host = BootRoad.SchoolWithTutorialSkipped(dataFolder, randomSeed: 3, OnLog);
        host.RunFor(0.5f);
        ListenerManager.Add(GEventType.CarSFlash, OnCarFlash);
    }

    /// <summary>
    /// Looked up on each use from the running school, so it is valid only after the boot.
    /// </summary>
    private BuildingModelBaseCtl Dresser => (BuildingModelBaseCtl)DataVO.instance!.buildingManager!.baseCtlDic[Ground];

    private static UserModelManager Users => DataVO.instance!.userModelManager!;

    /// <summary>
    /// Static state is put back by hand because it outlives the host, and the folder is deleted
    /// last, once the host using it is gone.
    /// </summary>
    public void Dispose()
    {
        ListenerManager.Remove(GEventType.CarSFlash, OnCarFlash);
        ModelBoot.SkipTutorial = false;
        Role.Canvas = null;
        Log.MessageReceived -= OnLog;
        host.Dispose();
        RoleConfig.playerMoveSpeed = 1f;
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void AnOwnedItemsObjectStandsAtItsMount_TheSelectedOneIsLit_AndTheDefaultGrantIsStored()
    {
        var dresser = Dresser;
        var field = Assert.Single(dresser._upgradeItemDic[FirstField]);
        Assert.Equal("bay_1", field.name);
        Assert.Same(dresser.Column!.Find("field_1"), field.transform.parent);
        // Nothing was bought in this test, so the stored entry for item 201 at level 1 comes from
        // the default grant.
        Assert.Contains(FirstField + ",1,", Prefs.GetString(Config.CACHE_USER_BUILDING_UPGRADEITEM_MSG), StringComparison.Ordinal);

        Select(FirstField);

        Assert.Equal(Ground, MotionCamera.instance!.lastLookAtBuildingID);
        Assert.NotEmpty(field.dayNightColors);
        Assert.All(field.dayNightColors, t => Assert.True(t.addkaiguan));
        // Closing must put out what selecting lit, while the owned object itself stays.
        Notice(GEventType.BuildingUpgradeViewClose, FirstField);
        Assert.All(field.dayNightColors, t => Assert.False(t.addkaiguan));
        Assert.Empty(errors);
    }

    [Fact]
    public void BuyingAField_ReplacesItsVacancy_AndLevellingRebuildsItAtTheSameMount()
    {
        var dresser = Dresser;
        var vacancy = dresser._vacancyDic[ThirdField];
        var mount = dresser.Column!.Find("field_3");
        Assert.Equal(ItemLooks.VacancyLook, vacancy.name);
        Assert.Same(mount, vacancy.transform.parent);

        Users.UnlockBuildingUpgradeItem(new BuildingUpgradeItemMsg { Id = ThirdField, Lv = 1 });
        Notice(GEventType.BuildingUpgradeItemAdd, ThirdField);
        // The removed object is checked only after a step, which lets its destruction finish with
        // the frame.
        host.Step();

        Assert.False(EngineObject.IsAlive(vacancy));
        Assert.DoesNotContain(ThirdField, dresser._vacancyDic.Keys);
        var first = Assert.Single(dresser._upgradeItemDic[ThirdField]);
        Assert.Equal(["bay_1"], mount!.Children().Select(c => c.name));
        Assert.True(dresser._selItemIsCreate);
        Assert.All(first.dayNightColors, t => Assert.True(t.addkaiguan));

        // Three level-ups take the field from 1 to 4 before a single notice, so the rebuild has to
        // go by the stored level and jump from bay_1 to bay_4.
        Users.BuildingUpgradeItemUpLv(ThirdField);
        Users.BuildingUpgradeItemUpLv(ThirdField);
        Users.BuildingUpgradeItemUpLv(ThirdField);
        Notice(GEventType.BuildingUpgradeItemUpLv, ThirdField);
        host.Step();

        Assert.False(EngineObject.IsAlive(first));
        var levelled = Assert.Single(dresser._upgradeItemDic[ThirdField]);
        Assert.Equal(["bay_4"], mount.Children().Select(c => c.name));
        Assert.True(levelled.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Length > first.dayNightColors.Length);
        Assert.Empty(errors);
    }

    [Fact]
    public void SelectingUnownedItems_PreviewsThemOneAtATime_HidesOnlyTheSelectedVacancy_AndClosingRestoresTheGround()
    {
        var dresser = Dresser;
        var vacancy = dresser._vacancyDic[ThirdField];

        // The bench is not owned, so it exists only as a preview in _selItemList and flashes
        // through xShan, where owned items glow through addkaiguan. The vacancy belongs to another
        // item and stays visible.
        Select(Bench);
        var bench = Assert.Single(dresser._selItemList!);
        Assert.False(dresser._selItemIsCreate);
        Assert.Same(dresser.Decorates[0]!.Find("decorate1_6"), bench.transform.parent);
        Assert.All(bench.dayNightColors, t => Assert.True(t.xShan));
        Assert.True(vacancy.sceneObject.activeSelf);

        // A new selection destroys the previous preview, and this item's own vacancy is hidden so
        // that it does not overlap the preview.
        Select(ThirdField);
        host.Step();
        Assert.False(EngineObject.IsAlive(bench));
        var preview = Assert.Single(dresser._selItemList!);
        Assert.Equal("bay_1", preview.name);
        Assert.False(vacancy.sceneObject.activeSelf);

        Notice(GEventType.BuildingUpgradeViewClose, ThirdField);
        host.Step();
        Assert.False(EngineObject.IsAlive(preview));
        Assert.Null(dresser._selItemList);
        Assert.True(vacancy.sceneObject.activeSelf);
        Assert.DoesNotContain(Bench, dresser._upgradeItemDic.Keys);
        // Neither notice carries this ground's id, 2, in contrast to the selection of the car
        // item.
        Assert.Equal([-1, -1], carFlashes);
        Assert.Empty(errors);
    }

    [Fact]
    public void SelectingTheCarItem_LightsThisGroundsCars_AndClosingPutsThemOut()
    {
        var cars = Cars(Ground);

        Select(CarItem);

        Assert.Equal([Ground], carFlashes);
        // The car item gets no preview object; selecting it lights the cars already on the ground.
        Assert.Null(Dresser._selItemList);
        Assert.NotEmpty(cars);
        Assert.All(cars.SelectMany(c => c.dayNightColors), t => Assert.True(t.addkaiguan));
        Notice(GEventType.BuildingUpgradeViewClose, CarItem);
        Assert.All(cars.SelectMany(c => c.dayNightColors), t => Assert.False(t.addkaiguan));
    }

    [Fact]
    public void BuyingTheCarItem_PlaysItsCreationEffectOnEveryCarOfTheGround()
    {
        var cars = Cars(Ground);
        // Effects are root objects, not children of the cars, so they are matched to a car by
        // standing exactly at its animator's position.
        int EffectsOnCars() => host.Engine.Scenes.activeScene.GetRootObjects().Count(o => o.name == "m_p" && cars.Any(c => c.animator!.transform.position == o.transform.position));

        Users.UnlockBuildingUpgradeItem(new BuildingUpgradeItemMsg { Id = CarItem, Lv = 1 });
        Notice(GEventType.BuildingUpgradeItemAdd, CarItem);

        Assert.NotEmpty(cars);
        Assert.Equal(cars.Count, EffectsOnCars());
        Assert.Empty(errors);
    }

    [Fact]
    public void PracticeCars_ShowTheModelOfTheirItemFromTheScenesCarList()
    {
        var cars = Cars(Ground);
        // The prefab names are separated by bars, one per level, so index 0 is level 1.
        string level1 = DataVO.instance!.configDataManager!.GetBuildingUpgradeItemById(CarItem)!.fieldPrefab!.Split('|')[0];

        Assert.NotEmpty(cars);
        Assert.All(cars, c => Assert.IsType<SharedCarPool>(c.carPoolMnager));
        Assert.All(cars, c => Assert.Equal(level1, c.carModel!.name));
        Assert.True(PreLoadCarConfig.Instance!.GetCarManager()!.JudgeCanDespawn(cars[0].carModel));
    }

    [Theory]
    [InlineData("bench_1", "decorate1_6", 3, "UpgradeItem fieldPrefab length error length = 1, Lv = 3")]
    [InlineData("nothing_1", "decorate1_6", 1, "can not load prefab path = prefabs/building_new/nothing_1")]
    [InlineData("bench_1", "no_such_mount", 1, "can noe find upgradeItem pos name = no_such_mount")]
    public void ABrokenItemRow_IsLoggedAndBuildsNothingWhereItCannot(string fieldPrefab, string pos, int level, string error)
    {
        var cfg = new UpgradeItem { upgradeID = 9999, achievementTypeID = 34, fieldPrefab = fieldPrefab, pos = pos, fileFolder = "building_new" };

        // The first case has one name but asks for level 3, the second names a prefab that does
        // not exist, and the third names a missing mount.
        var built = Dresser.createItemList(cfg, level);

        Assert.Equal(error, errors.Last());
        // Anything still built hangs directly under the dresser; Assert.All also passes on an
        // empty list, which covers the cases that build nothing.
        Assert.All(built, b => Assert.Same(Dresser.transform, b.transform.parent));
    }

    [Fact]
    public void ALevelNamedZero_HasNoObject_WithoutAnError()
    {
        // The name 0 marks a level without an object: level 1 gives an empty list, level 2 gives
        // bench_2.
        var cfg = new UpgradeItem { upgradeID = 9999, achievementTypeID = 34, fieldPrefab = "0|bench_2", pos = "decorate1_6", fileFolder = "building_new" };

        Assert.Empty(Dresser.createItemList(cfg, 1));
        Assert.Equal("bench_2", Assert.Single(Dresser.createItemList(cfg, 2)).name);
        Assert.Empty(errors);
    }

    [Fact]
    public void TheValidator_NamesAnItemPositionTheModelLacks()
    {
        // Destroyed at once, because no step runs before the check and the mount must already be
        // gone.
        EngineObject.DestroyImmediate(Dresser.Decorates[0]!.Find("decorate1_6")!.sceneObject);
        var root = GameControl.instance!;
        var tables = DataVO.instance!.configDataManager!;

        var problems = SceneValidator.Check(tables.GetAllBaseBuildings(), root.BuildingNode!, root, tables);

        Assert.Equal(["ground 2: item 206 names the position \"decorate1_6\", which its model lacks"], problems);
    }

    /// <summary>
    /// Cars that are inactive in the scene are left out, so tests assert that the list is not empty
    /// before trusting checks over all of it.
    /// </summary>
    private static List<Car> Cars(int ground) =>
        ((Building)DataVO.instance!.buildingManager!.GetBuildingById(ground)!).queueModel!.FiledTarCars
            .Select(t => t!.GetComponent<Car>()!)
            .Where(c => c.sceneObject.activeInHierarchy)
            .ToList();

    private static void Select(int item) => Notice(GEventType.BuildingUpgradeItemSelect, item);

    /// <summary>
    /// The ground travels in intParameter and the item id, boxed, in objectReferenceParameter.
    /// Tests read some results straight after this call, so the listeners have to run within it.
    /// </summary>
    private static void Notice(GEventType type, int item) =>
        ListenerManager.Trigger(type, new GEventData { intParameter = Ground, objectReferenceParameter = item });

    private void OnCarFlash(GEventData? data) => carFlashes.Add(data!.intParameter);

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        // Warnings and plain messages are ignored; only errors and exceptions can fail a test.
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
