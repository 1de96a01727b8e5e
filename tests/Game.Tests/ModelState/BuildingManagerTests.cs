/*
 * Checks how BuildingManager loads, saves and shows buildings: stored levels, income,
 * prerequisites, stage models, field markers and cars. The constructor sets up the engine fixture,
 * a recording pool, the base model template and the event log; a test then seeds Prefs if it needs
 * to, calls Booted to create and initialise the manager, and adds Ground doubles through
 * Registered. Grounds take their model from the manager field, so Booted has to come first.
 * Results are read from Prefs, the event log, the pool's spawn lists, the scene objects and the
 * calls each Ground records.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Pooling;
using Library;
using Marvek.Battle;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

public sealed class BuildingManagerTests : IDisposable
{
    private static readonly string[] ArchitectureColumns =
    [
        "Id", "type", "name", "nameId", "limitConsume", "limitId", "upgrade", "columnUpgradeID", "carUpgradeID",
        "consumeId", "moneyLvId", "moneyCId", "fieldLvId", "fieldCId", "efficiencyLvId", "efficiencyCId",
        "maxEfficiency", "fieldLv", "newTips", "fieldPrefab",
    ];

    private static readonly string[] UpgradeItemColumns = ["upgradeID", "name", "nameId", "achievementTypeID", "levelcap", "defaultOn", "moneyLvId", "efficiencyLvId", "customerLvId", "consumeId", "consumeId2", "pos"];

    /// <summary>
    /// Each row serves a case. Ground 5 needs limit row 7, which asks for building 1 at money level
    /// 3. Ground 6 points at limit row 8 and car item 302, neither of which exists. Ground 9 has a
    /// stage level that is no number, ground 10 has a placeholder prefab name as its second stage,
    /// and ground 15 is the billboard.
    /// </summary>
    private readonly Model.TableFixture fx = new Model.TableFixture(FileText(
        Table("Architecture", ArchitectureColumns,
            Row(1, limitId: 0, car: 0, "1|10|20", "stage_a|stage_b|stage_c"),
            Row(5, limitId: 7, car: 301, "1|10|20", "s5_one|s5_two|s5_third"),
            Row(6, limitId: 8, car: 302, "1", "s6"),
            Row(9, limitId: 0, car: 0, "1|x", "p|q"),
            Row(10, limitId: 0, car: 0, "1|5", "p|aa_todo"),
            Row(15, limitId: 0, car: 0, "1", "board")),
        Table("Limit", ["Id", "limitType", "limitValue1", "limitValue2", "limitDesc"],
            [7, "1", "1", "3", 0]),
        Table("UpgradeItem", UpgradeItemColumns,
            [301, "car", 0, 0, 0, 0, 0, 0, 0, 0, 0, "anchor_a|anchor_b|anchor_c"]))).Boot();

    private readonly TestPool pool;
    private readonly List<string> events = new();
    /// <summary>
    /// Kept in a field because Dispose must pass the same delegate instance to Remove.
    /// </summary>
    private readonly Action<GEventData?> loadingHidden;
    private readonly List<int> createdBuildings = new();
    private BuildingManager manager = null!;

    /// <summary>
    /// The pool and the template need the engine, which exists by now because field initialisers,
    /// including Boot(), run before this body. An event with a sender is logged as its name and the
    /// sender, which is how a test sees the building id.
    /// </summary>
    public BuildingManagerTests()
    {
        pool = new TestPool(fx.Host.Engine);
        fx.Host.Engine.Templates.Register(BuildingManager.BaseModelPath, BuildBaseModel);
        loadingHidden = _ => events.Add("LoadingSceneHide");
        ListenerManager.Add(GEventType.LoadingSceneHide, loadingHidden);
        foreach (string name in new[] { Config.APP_EVENT_DATA_USER_MODEL_CHANGED, GameEvent.EVENT_UNLOCK_BUILDING_REFRESH })
        {
            App.Instance!.On(name, (sender, _) => events.Add(sender is null ? name : $"{name} {sender}"));
        }
    }

    public void Dispose()
    {
        ListenerManager.Remove(GEventType.LoadingSceneHide, loadingHidden);
        fx.Dispose();
    }

    /// <summary>
    /// The values follow the order of ArchitectureColumns, so a column added or moved there needs
    /// the same change here.
    /// </summary>
    private static object?[] Row(int id, int limitId, int car, string fieldLv, string fieldPrefab) =>
        [id, 1, "b" + id, 0, 0, limitId, "", "", car, 0, 0, 0, 0, 0, 0, 0, 0, fieldLv, "", fieldPrefab];

    /// <summary>
    /// Each building has its own set of stored keys, the name followed by the id, such as a name
    /// ending in _5 for building 5.
    /// </summary>
    private static string Key(string name, int id) => $"{name}_{id}";

    /// <summary>
    /// Reads each object's own active flag, so a cross can count as active inside a hidden vacancy.
    /// </summary>
    private static (bool Active, bool CrossActive) Vacancy(Transform model, int n)
    {
        var vacancy = model.Find("vacancy_" + n)!;
        return (vacancy.sceneObject.activeSelf, vacancy.Find("cross_mark")!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Builds three fields, each with a column, a vacancy and an anchor. The anchors get distinct
    /// poses, so a car's place tells which one was used: anchor_b sits at (2, 0, 4) turned by 60
    /// degrees. Each vacancy holds two crosses, so a test can see that cross_mark is switched and
    /// cross_old is left alone.
    /// </summary>
    private static void BuildBaseModel(SceneObject root)
    {
        root.AddComponent<BaseCtl>();
        new SceneObject(BuildingManager.ArrowsName).transform.SetParent(root.transform);
        for (int n = 1; n <= 3; n++)
        {
            new SceneObject("column_" + n).transform.SetParent(root.transform);
            var vacancy = new SceneObject("vacancy_" + n);
            vacancy.transform.SetParent(root.transform);
            new SceneObject("cross_old").transform.SetParent(vacancy.transform);
            new SceneObject("cross_mark").transform.SetParent(vacancy.transform);
            new SceneObject("anchor_" + (char)('a' + n - 1)) { transform = { position = new Vector3(n, 0, 2 * n), eulerAngles = new Vector3(0, 30 * n, 0) } }
                .transform.SetParent(root.transform);
        }
    }

    /// <summary>
    /// Init reads the stored values, so Prefs must be seeded before this call. Calling it again in
    /// one test builds a new manager over the same Prefs, which stands for a restart; grounds made
    /// earlier keep the old manager.
    /// </summary>
    private BuildingManager Booted()
    {
        manager = new BuildingManager { BuildingPoolSource = () => pool, OnCurrentCreateBuilding = createdBuildings.Add };
        fx.Root.buildingManager = manager;
        manager.Init();
        return manager;
    }

    /// <summary>A ground whose model node already holds the base model, as the school scene builds them.</summary>
    private Ground Registered(int id, int fields = 0, bool withBase = true)
    {
        var ground = new Ground(id, manager, fields);
        // The base model has to be in place before AddCurBuilding, because registering looks up
        // the car anchors in it.
        if (withBase)
        {
            fx.Host.Engine.Templates.Instantiate(fx.Host.Engine.Templates.Find(BuildingManager.BaseModelPath)!, ground.Node);
        }

        manager.AddCurBuilding(ground);
        return ground;
    }

    /// <summary>
    /// Saves through the manager rather than writing Prefs directly, so that the models it hands
    /// out afterwards carry the new level too.
    /// </summary>
    private void SaveMoneyLevel(int id, int level)
    {
        var model = manager.GetBuildingModelById(id)!;
        model.MoneyLv = level;
        manager.SetCacheBuildingInfo(model);
    }

    /// <summary>
    /// Grounds 5 and 6 name a limit row and start closed at 0, even though row 8 is missing; the
    /// others start open at 2. Loading defaults writes nothing, so the key stays absent until a
    /// save.
    /// </summary>
    [Fact]
    public void AFreshInstall_OpensTheGroundsWithoutPrerequisite_AndStartsEveryLevelAtOne()
    {
        Booted();

        Assert.Equal([1, 5, 6, 9, 10, 15], manager.BuildingModels.Select(m => m.BuildingId));
        Assert.Equal([2, 0, 0, 2, 2, 2], manager.BuildingModels.Select(m => m.OpenState));
        Assert.All(manager.BuildingModels, m => Assert.Equal((0, 1, 1, 1, 1), (m.UnLockLv, m.ComsumeLv, m.MoneyLv, m.FiledLv, m.EfficiencyLv)));
        Assert.False(Prefs.HasKey(Key(Config.CACHE_USER_BUILDING_OPEN_STATE, 1)));
    }

    /// <summary>
    /// A save must not leak into models handed out earlier, nor keep the caller's object: before
    /// still shows money level 1, and the later read is a different instance with 3. The second
    /// Booted call shows that all six values also come back from Prefs.
    /// </summary>
    [Fact]
    public void ASave_WritesTheSixKeys_AndLaterReadsGetFreshCopies()
    {
        Booted();
        var before = manager.GetBuildingModelById(5)!;
        var own = manager.GetCacheBuildingInfo(fx.Config.GetBaseBuildingById(5)!);
        (own.UnLockLv, own.OpenState, own.ComsumeLv, own.MoneyLv, own.FiledLv, own.EfficiencyLv) = (7, 2, 4, 3, 2, 6);

        manager.SetCacheBuildingInfo(own);

        Assert.Equal(
            [7, 2, 4, 3, 2, 6],
            new[]
            {
                Config.CACHE_USER_BUILDING_UNLOCK_LEVEL, Config.CACHE_USER_BUILDING_OPEN_STATE, Config.CACHE_USER_BUILDING_CONSUME_LEVEL,
                Config.CACHE_USER_BUILDING_MONEY_LEVEL, Config.CACHE_USER_FILED_LEVEL, Config.CACHE_USER_EFFICIENCY_LEVEL,
            }.Select(k => Prefs.GetInt(Key(k, 5), -1)));
        var after = manager.GetBuildingModelById(5)!;
        Assert.NotSame(own, after);
        Assert.Equal(3, after.MoneyLv);
        Assert.Equal(1, before.MoneyLv);

        var restarted = Booted().GetBuildingModelById(5)!;
        Assert.Equal((7, 2, 4, 3, 2, 6), (restarted.UnLockLv, restarted.OpenState, restarted.ComsumeLv, restarted.MoneyLv, restarted.FiledLv, restarted.EfficiencyLv));
    }

    /// <summary>
    /// Open state 3 lies above the highest state, 2, levels of 0 lie below their minimum of 1, and
    /// an unlock level may not be negative. The null row stores text under a number's key, which
    /// yields the default 1 and not 7. Init and UpdateBuildingModels both read the bad value, yet
    /// it is reported once.
    /// </summary>
    [Theory]
    [InlineData(Config.CACHE_USER_BUILDING_OPEN_STATE, 3)]
    [InlineData(Config.CACHE_USER_BUILDING_MONEY_LEVEL, 0)]
    [InlineData(Config.CACHE_USER_FILED_LEVEL, 0)]
    [InlineData(Config.CACHE_USER_BUILDING_UNLOCK_LEVEL, -2)]
    [InlineData(Config.CACHE_USER_EFFICIENCY_LEVEL, null)]
    public void ABrokenStoredValue_GivesItsDefault_WithOneErrorAcrossRebuilds(string keyName, int? stored)
    {
        string key = Key(keyName, 5);
        if (stored is { } value)
        {
            Prefs.SetInt(key, value);
        }
        else
        {
            Prefs.SetString(key, "7");
        }

        Booted();
        manager.UpdateBuildingModels();
        var model = manager.GetBuildingModelById(5)!;

        Assert.Equal((0, 0, 1, 1), (model.OpenState, model.UnLockLv, model.MoneyLv, model.EfficiencyLv));
        Assert.Single(fx.Errors, e => e.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// A new BuildingModel carries the id -1, which matches no table row, so the save is refused
    /// with an error and no key is created.
    /// </summary>
    [Fact]
    public void ASaveForABuildingOutsideTheTable_StoresNothing()
    {
        Booted();

        manager.SetCacheBuildingInfo(new BuildingModel { MoneyLv = 4 });

        Assert.False(Prefs.HasKey(Key(Config.CACHE_USER_BUILDING_MONEY_LEVEL, -1)));
        Assert.Single(fx.Errors, e => e.Contains("building -1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ground 1 counts because its model starts at open state 2, while ground 5 with its 1000 is at
    /// 0 and is left out. Three recalculations raise two events: one for 0 to 120.5, none for the
    /// repeat, one for 130.
    /// </summary>
    [Fact]
    public void TheIncome_SumsTheOpenGrounds_AndAnnouncesOnlyAChange()
    {
        Booted();
        Assert.Equal(0, manager.TotalMinuteMoney);
        var open = Registered(1);
        var locked = Registered(5);
        open.MinuteMoney = 120.5;
        locked.MinuteMoney = 1000;

        Assert.Equal(120.5, manager.TotalMinuteMoney);
        manager.ReCalculatTotalMinuteMoney();
        manager.ReCalculatTotalMinuteMoney();
        open.MinuteMoney = 130;
        manager.ReCalculatTotalMinuteMoney();

        Assert.Equal([Config.APP_EVENT_DATA_USER_MODEL_CHANGED, Config.APP_EVENT_DATA_USER_MODEL_CHANGED], events);
        Assert.Equal(new IRegisteredGround[] { open }, manager.GetAllUnLockedBuildings());
    }

    /// <summary>
    /// One such value would spoil the whole sum, so it is taken as 0 and the 40 of ground 9
    /// remains. The total is read twice to show that the error is not repeated.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void AnIncomeThatIsNoNumber_CountsAsZero_WithOneError(double broken)
    {
        Booted();
        Registered(1).MinuteMoney = broken;
        Registered(9).MinuteMoney = 40;

        Assert.Equal(40, manager.TotalMinuteMoney);
        Assert.Equal(40, manager.TotalMinuteMoney);
        Assert.Single(fx.Errors, e => e.Contains("building 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Setting the first total also remembers it, so the recalculation that follows finds 75
    /// unchanged and raises no event.
    /// </summary>
    [Fact]
    public void TheFirstIncome_BecomesTheBaseOfTheIncomeToast()
    {
        Booted();
        fx.Root.userModelManager = new UserModelManager();
        Registered(1).MinuteMoney = 75;

        manager.SetTotalMinuteMoneyOnFirst();
        manager.ReCalculatTotalMinuteMoney();

        Assert.Equal(75, fx.Root.userModelManager.GetUserModel().startMintureMoney);
        Assert.Empty(events);
    }

    /// <summary>
    /// Limit row 7 asks for building 1 at money level 3. Level 3 is enough and 4 also passes, 2
    /// fails, and level 3 fails too when OPENED is false.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(4, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void APrerequisite_IsMetWhenItsGroundIsOpenAtTheMoneyLevel(int moneyLevel, bool opened, bool met)
    {
        Booted();
        var prerequisite = Registered(1);
        prerequisite.OPENED = opened;
        SaveMoneyLevel(1, moneyLevel);

        Assert.Equal(met, manager.JudgeOpenState(Registered(5)));
    }

    /// <summary>
    /// Ground 5 fails because building 1 was never registered, which goes to the debug log. Ground
    /// 6 fails because its limit row does not exist, which is recorded as an error.
    /// </summary>
    [Fact]
    public void AMissingPrerequisite_KeepsTheGroundLocked_AndSaysWhy()
    {
        Booted();
        var ground = Registered(5);

        Assert.False(manager.JudgeOpenState(ground));
        Assert.False(manager.JudgeOpenState(Registered(6)));

        Assert.Contains("找不到建筑物Ground5的限制表前置建筑", fx.DebugLines);
        Assert.Single(fx.Errors, e => e.Contains("limit row 8", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ground 1 is open at money level 3, so ground 5 meets its prerequisite and moves from 0 to 1.
    /// That needs ground 1 to be marked OPENED earlier in the same run. Ground 6 keeps its stored
    /// state 1 although its limit row is missing.
    /// </summary>
    [Fact]
    public void SceneEntry_PlacesEachGroundsModel_StoresItsStage_ThenHidesTheLoadingScreen()
    {
        Prefs.SetInt(Key(Config.CACHE_USER_BUILDING_MONEY_LEVEL, 1), 3);
        Prefs.SetInt(Key(Config.CACHE_USER_BUILDING_OPEN_STATE, 6), 1);
        Booted();
        var open = Registered(1);
        var openable = Registered(5);
        var storedOpenable = Registered(6);
        // Captures the stages at the moment the event arrives, proving that they are set before
        // the loading screen hides.
        ListenerManager.Add(GEventType.LoadingSceneHide, _ => events.Add($"stages {open.OPEN_STAGE}{openable.OPEN_STAGE}{storedOpenable.OPEN_STAGE}"));

        manager.InitBuildingUpgrade();

        Assert.Equal(["LoadingSceneHide", "stages 211"], events);
        Assert.All(new[] { open, openable, storedOpenable }, g => Assert.Equal(["CalcAllAttribute"], g.Calls));
        Assert.Equal((true, 1), (open.OPENED, ((BaseCtl)manager.baseCtlDic[1]).Type));
        Assert.Equal(["BuildingModelBase", "UnlockBuilding_5"], openable.Node.Children().Select(c => c.name));
        Assert.True(openable.Node.GetChild(1).Find(BuildingManager.ArrowsName)!.sceneObject.activeSelf);
        Assert.Equal([1, 1], new[] { 5, 6 }.Select(id => Prefs.GetInt(Key(Config.CACHE_USER_BUILDING_OPEN_STATE, id))));
        Assert.Equal(3, manager.GetBuildingModelById(1)!.MoneyLv);
    }

    /// <summary>
    /// The lock model is spawned, but without an arrows child the ground does not advance to
    /// openable: the stage stays 0 and no state is stored.
    /// </summary>
    [Fact]
    public void ALockModelWithoutArrows_LeavesTheStageAsItWas()
    {
        Booted();
        pool.WithoutArrows = true;
        var ground = Registered(5);

        manager.ResetBuildingWhenEnterGame(ground);

        Assert.Equal(["UnlockBuilding_5"], pool.Spawned);
        Assert.Equal(0, ground.OPEN_STAGE);
        Assert.False(Prefs.HasKey(Key(Config.CACHE_USER_BUILDING_OPEN_STATE, 5)));
    }

    /// <summary>
    /// The exception of ground 1 must not stop the loop: ground 9 is still calculated, and the
    /// event that hides the loading screen is still raised.
    /// </summary>
    [Fact]
    public void AGroundThatThrows_StillLetsTheLoadingScreenHide()
    {
        Booted();
        var broken = Registered(1);
        broken.ThrowOnCalc = true;
        var other = Registered(9);

        manager.InitBuildingUpgrade();

        Assert.Equal(["CalcAllAttribute"], other.Calls);
        Assert.Equal(["LoadingSceneHide"], events);
    }

    /// <summary>
    /// The thresholds are 1, 10 and 20, and the last one not above the money level wins: 9 stays on
    /// the first stage, 15 gives the second, and 20 and 99 give the third. Upgrading also opens the
    /// ground, since its stage and the saved state both become 2.
    /// </summary>
    [Theory]
    [InlineData(15, "s5_two")]
    [InlineData(1, "s5_one")]
    [InlineData(9, "s5_one")]
    [InlineData(20, "s5_third")]
    [InlineData(99, "s5_third")]
    public void AMoneyLevel_PicksTheLastStageItHasReached(int moneyLevel, string stage)
    {
        Booted();
        var ground = Registered(5);
        ground.Model!.MoneyLv = moneyLevel;

        manager.UpgradeBuilding(ground);

        Assert.Equal([stage], pool.Spawned);
        // Child 0 is the base model, so the stage model comes second.
        Assert.Equal(stage, ground.Node.GetChild(1).name);
        Assert.True(ground.UpgradeFX.isPlaying);
        Assert.Equal(2, ground.OPEN_STAGE);
        Assert.Equal(2, manager.GetBuildingModelById(5)!.OpenState);
    }

    /// <summary>
    /// Level 1 shows s5_one and level 10 reaches the second threshold. The old model has to leave
    /// the node, otherwise both stages would stand on the ground together.
    /// </summary>
    [Fact]
    public void ANewStage_SendsThePreviousStageBackToThePool()
    {
        Booted();
        var ground = Registered(5);
        manager.UpgradeBuilding(ground);
        ground.Model!.MoneyLv = 10;

        manager.UpgradeBuilding(ground);

        Assert.Equal(["s5_one"], pool.Despawned);
        Assert.Equal(["BuildingModelBase", "s5_two"], ground.Node.Children().Select(c => c.name));
    }

    /// <summary>
    /// Level 12 picks s5_two. The model already under the node is named model_s5_two, so containing
    /// the stage name is enough to count as shown, and neither a spawn nor the effect follows.
    /// </summary>
    [Fact]
    public void TheStageAlreadyShown_PlaysNothingAndReplacesNothing()
    {
        Booted();
        var ground = Registered(5, withBase: false);
        new SceneObject("model_s5_two").transform.SetParent(ground.Node);
        ground.Model!.MoneyLv = 12;

        manager.UpgradeBuilding(ground);

        Assert.Empty(pool.Spawned);
        Assert.False(ground.UpgradeFX.isPlaying);
    }

    /// <summary>
    /// Ground 9 has the level list 1|x, which cannot be read as numbers. Ground 10 reaches its
    /// second stage at level 6, since the threshold is 5, and finds the placeholder aa_todo there.
    /// Both report to the debug log and keep the current model.
    /// </summary>
    [Theory]
    [InlineData(9, "建筑物表fieldLv配置出错")]
    [InlineData(10, "建筑物表fieldPrefab配置出错")]
    public void BrokenStageLists_KeepTheModelShown(int id, string error)
    {
        Booted();
        var ground = Registered(id);
        ground.Model!.MoneyLv = 6;

        manager.UpgradeBuilding(ground);

        Assert.Contains(error, fx.DebugLines);
        Assert.Empty(pool.Spawned);
        Assert.False(ground.UpgradeFX.isPlaying);
    }

    /// <summary>
    /// An open field shows its column and car and hides its vacancy. The cross on a closed field
    /// depends on the field before it: with one and two open, field three gets its cross; with
    /// field one alone open, field two has it and field three does not.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]
    public void TheCross_MarksTheNextFieldToOpen(bool first, bool second, bool third, bool thirdCross)
    {
        Booted();
        var ground = Registered(1, fields: 3);
        ground.OPENED = true;
        ground.SetFields(first, second, third);
        var model = ground.Node.GetChild(0);

        manager.UpdateBuildingFiledModels(ground);

        Assert.Equal((true, thirdCross), Vacancy(model, 3));
        Assert.Equal((!second, true), Vacancy(model, 2));
        Assert.Equal(new[] { first, second, third }, new[] { 1, 2, 3 }.Select(n => model.Find("column_" + n)!.sceneObject.activeSelf));
        Assert.Equal(new[] { first, second, third }, ground.Cars.Select(c => c.activeSelf));
        Assert.True(model.Find("vacancy_1")!.Find("cross_mark")!.sceneObject.activeSelf);
        Assert.True(model.Find("vacancy_2")!.Find("cross_old")!.sceneObject.activeSelf);
    }

    /// <summary>
    /// The fields of ground 1 are open, but OPENED is false, so its cars stay off. On ground 15 the
    /// open field would normally hide vacancy_1, yet the marker is left active.
    /// </summary>
    [Fact]
    public void TheCarsOfAClosedGround_AndTheBillboardsMarkers_StayAsTheyAre()
    {
        Booted();
        var closed = Registered(1, fields: 2);
        closed.SetFields(true, true);
        var billboard = Registered(15, fields: 1);
        billboard.SetFields(true);

        manager.UpdateBuildingFiledModels(closed);
        manager.UpdateBuildingFiledModels(billboard);

        Assert.All(closed.Cars, c => Assert.False(c.activeSelf));
        Assert.True(billboard.Node.GetChild(0).Find("vacancy_1")!.sceneObject.activeSelf);
    }

    [Fact]
    public void Registering_PutsEachCarOnItsAnchor_AndTellsItsUpgrade()
    {
        Booted();
        // Built by hand rather than through Registered, because the open flag and the fields must
        // be set before AddCurBuilding places the cars and decides which are active.
        var ground = new Ground(5, manager, fields: 2) { OPENED = true };
        ground.SetFields(false, true);
        fx.Host.Engine.Templates.Instantiate(fx.Host.Engine.Templates.Find(BuildingManager.BaseModelPath)!, ground.Node);

        manager.AddCurBuilding(ground);

        var car = ground.Cars[1];
        Assert.Equal(new Vector3(2, 0, 4), car.transform.position);
        // The angle is compared to three decimals, which leaves room for rounding in the rotation.
        Assert.Equal(60, car.transform.eulerAngles.Y, 3);
        Assert.True(car.activeSelf);
        Assert.False(ground.Cars[0].activeSelf);
        // Field positions are passed to the cars counting from 0, while FiledIndex on the fields
        // counts from 1.
        Assert.Equal([(5, 301, 0), (5, 301, 1)], ground.Cars.Select(c => c.GetComponent<CarTarget>()!.Info!.Value));
        Assert.Same(ground, manager.GetBuildingById(5));
    }

    /// <summary>
    /// Ground 6 names car item 302, which has no row, and the other ground's model node is renamed
    /// so that it cannot be found by name. Both are still registered, and adding the second one
    /// twice lists it once.
    /// </summary>
    [Fact]
    public void AGroundWithoutCarItemOrModelNode_SaysSo_AndPlacesNoCar()
    {
        Booted();
        var noItem = new Ground(6, manager, fields: 1);
        var noNode = new Ground(5, manager, fields: 1);
        noNode.Node.name = "Renamed";

        manager.AddCurBuilding(noItem);
        manager.AddCurBuilding(noNode);
        manager.AddCurBuilding(noNode);

        Assert.Contains("Not Find UpgradeItem! carId:302", fx.Errors);
        Assert.Contains("Not Find BuildingModelBase! Name:Ground5", fx.Errors);
        Assert.Null(noNode.Cars[0].GetComponent<CarTarget>()!.Info);
        Assert.Equal(new IRegisteredGround[] { noItem, noNode }, manager.GetAllBuildings());
    }

    /// <summary>
    /// The arrows are switched off first, so that finding them active proves the manager turned
    /// them on. Money level 2 is below the required 3 and changes nothing; level 3 moves the stage
    /// to 1 and stores it, while OPENED stays false because the ground is openable, not yet opened.
    /// </summary>
    [Fact]
    public void ReachingThePrerequisite_MarksTheGroundOpenable_AndShowsItsArrows()
    {
        Booted();
        var prerequisite = Registered(1);
        prerequisite.OPENED = true;
        var ground = Registered(5);
        var arrows = ground.Node.GetChild(0).Find(BuildingManager.ArrowsName)!.sceneObject;
        arrows.SetActive(false);
        SaveMoneyLevel(1, 2);

        manager.UpdateBuildingsOpenState();
        Assert.Equal(0, ground.OPEN_STAGE);

        SaveMoneyLevel(1, 3);
        manager.UpdateBuildingsOpenState();

        Assert.Equal((1, false, true), (ground.OPEN_STAGE, ground.OPENED, arrows.activeSelf));
        Assert.Equal(1, Prefs.GetInt(Key(Config.CACHE_USER_BUILDING_OPEN_STATE, 5)));
    }

    /// <summary>
    /// The unlock level becomes 7, the limitId of ground 5's own row. The ground refreshes its
    /// model before its opening starts, so it opens with the saved state. Id 42 is unknown: it
    /// yields one error and no event, and asking whether it is open answers false.
    /// </summary>
    [Fact]
    public void OpeningAGround_StoresItsLimitAsUnlockLevel_AndStartsItsOpening()
    {
        Booted();
        var ground = Registered(5);

        manager.OpenBuilding(5);
        manager.OpenBuilding(42);

        Assert.Equal((7, 2), (Prefs.GetInt(Key(Config.CACHE_USER_BUILDING_UNLOCK_LEVEL, 5)), Prefs.GetInt(Key(Config.CACHE_USER_BUILDING_OPEN_STATE, 5))));
        Assert.Equal(["UpdateModelAndAttribute", "OpenBuilding"], ground.Calls);
        Assert.Equal(["EventUnlockBuildingRefresh 5"], events);
        Assert.Equal([5], createdBuildings);
        Assert.True(manager.BuildingIsOpen(5));
        Assert.False(manager.BuildingIsOpen(42));
        Assert.Single(fx.Errors, e => e.Contains("building 42", StringComparison.Ordinal));
    }

    /// <summary>
    /// Publicity state 2 means in use. The particles are started beforehand, so the rows expecting
    /// false show that the manager stops them and does not merely leave them off.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    public void TheSpeedUpParticles_PlayOnOpenGroundsWhilePublicityIsInUse(int publicity, bool opened, bool playing)
    {
        Prefs.SetInt("User_Publicity_State", publicity);
        Booted();
        fx.Root.userModelManager = new UserModelManager();
        var ground = Registered(1);
        ground.OPENED = opened;
        ground.SpeedFX.Play();

        manager.ReSetAllBuildingsSpeedupFX();

        Assert.Equal(playing, ground.SpeedFX.isPlaying);
    }

    /// <summary>
    /// A disposed manager answers lookups with null or 0 instead of throwing, and it ignores a
    /// ground that registers late.
    /// </summary>
    [Fact]
    public void AfterDispose_TheListsAreEmpty_AndNothingBreaks()
    {
        Booted();
        var ground = Registered(1);

        manager.Dispose();

        Assert.Empty(manager.BuildingModels);
        Assert.Empty(manager.CurBuildings);
        Assert.Null(manager.GetBuildingModelById(1));
        Assert.Equal(0, manager.TotalMinuteMoney);
        manager.AddCurBuilding(ground);
        Assert.Empty(manager.CurBuildings);
    }

    private sealed class Field(int index) : IGroundField
    {
        public int FiledIndex { get; } = index;

        public bool IsOpened { get; set; }
    }

    /// <summary>
    /// Stands in for a scene ground and writes down the calls it receives, so tests can check which
    /// ones the manager made and in what order.
    /// </summary>
    private sealed class Ground : IRegisteredGround
    {
        private readonly BuildingManager manager;
        private readonly List<Field> fields = new();

        public Ground(int id, BuildingManager manager, int fields)
        {
            this.manager = manager;
            BuildingId = id;
            var root = new SceneObject("Ground" + id);
            transform = root.transform;
            Node = new SceneObject(BuildingManager.ModelNodeName).transform;
            Node.SetParent(transform);
            // Both effects are created stopped, so a playing effect later on is the manager's
            // doing.
            UpgradeFX = Particles(root, "UpgradeFX");
            SpeedFX = Particles(root, "SpeedFX");
            for (int n = 1; n <= fields; n++)
            {
                this.fields.Add(new Field(n));
                var car = new SceneObject("car" + n);
                car.AddComponent<CarTarget>();
                Cars.Add(car);
            }

            // Needs an initialised manager. An id without a model gives null, and the stage then
            // falls back to 0.
            Model = manager.GetBuildingModelById(id);
            OPEN_STAGE = Model?.OpenState ?? 0;
        }

        public int BuildingId { get; }

        public Transform transform { get; }

        public Transform Node { get; }

        public bool IsOpening => false;

        public ParticleSystem UpgradeFX { get; }

        public ParticleSystem SpeedFX { get; }

        /// <summary>
        /// The interface allows a missing effect. Explicit implementations let the tests use the
        /// same objects without null checks.
        /// </summary>
        ParticleSystem? IRegisteredGround.UpgradeFX => UpgradeFX;

        ParticleSystem? IRegisteredGround.SpeedFX => SpeedFX;

        public BuildingModel? Model { get; private set; }

        public int OPEN_STAGE { get; set; }

        public bool OPENED { get; set; }

        public IReadOnlyList<IGroundField>? FiledAttributes => fields;

        public List<SceneObject> Cars { get; } = new();

        /// <summary>
        /// The same list as Cars, seen through the interface's nullable element type, so cars the
        /// tests inspect are the ones the manager moves.
        /// </summary>
        public IReadOnlyList<SceneObject?>? FiledTarCars => Cars;

        public double MinuteMoney { get; set; }

        public bool ThrowOnCalc { get; set; }

        public List<string> Calls { get; } = new();

        /// <summary>
        /// Sets the leading fields and leaves the rest as they are; passing more flags than there
        /// are fields throws.
        /// </summary>
        public void SetFields(params bool[] open)
        {
            for (int i = 0; i < open.Length; i++)
            {
                fields[i].IsOpened = open[i];
            }
        }

        public double CalculatMinuteMoney() => MinuteMoney;

        public void CalcAllAttribute()
        {
            // Throws before recording, so a broken ground shows no call at all.
            if (ThrowOnCalc)
            {
                throw new InvalidOperationException("broken ground");
            }

            Calls.Add(nameof(CalcAllAttribute));
        }

        public void UpdateModelAndAttribute()
        {
            // Fetched again because a save makes the manager hand out a different model object,
            // and the one held here would keep the old values.
            Model = manager.GetBuildingModelById(BuildingId);
            Calls.Add(nameof(UpdateModelAndAttribute));
        }

        public void OpenBuilding() => Calls.Add(nameof(OpenBuilding));

        private static ParticleSystem Particles(SceneObject root, string name)
        {
            var holder = new SceneObject(name);
            holder.transform.SetParent(root.transform);
            var particles = holder.AddComponent<ParticleSystem>();
            particles.Stop();
            return particles;
        }
    }

    /// <summary>The preload list and building pool over the engine's real pool.</summary>
    private sealed class TestPool : IBuildingModelPool
    {
        private readonly GameEngine engine;
        private readonly SpawnPool spawnPool;

        public TestPool(GameEngine engine)
        {
            this.engine = engine;
            spawnPool = PoolRegistry.For(engine).Create("Building");
        }

        /// <summary>
        /// Has to be set before the model is built, since BuildModel reads it at that moment.
        /// </summary>
        public bool WithoutArrows { get; set; }

        public List<string> Spawned { get; } = new();

        public List<string> Despawned { get; } = new();

        /// <summary>
        /// Registers a template the first time a name is asked for and finds it again afterwards.
        /// Any name therefore resolves, and the template keeps the plain name that the tests
        /// compare.
        /// </summary>
        public Template? LoadBuildingByName(string name) =>
            engine.Templates.Find("test/" + name) ?? engine.Templates.Register("test/" + name, BuildModel, name);

        public Transform? CreateBuilding(Template template, Vector3 position, Quaternion rotation)
        {
            Spawned.Add(template.name);
            return spawnPool.Spawn(template, position, rotation);
        }

        public void DespawmBuilding(Transform model)
        {
            // The name is recorded before the model goes back to the pool, while it still belongs
            // to the stage being replaced.
            Despawned.Add(model.name);
            spawnPool.Despawn(model);
        }

        private void BuildModel(SceneObject root)
        {
            if (!WithoutArrows)
            {
                new SceneObject(BuildingManager.ArrowsName).transform.SetParent(root.transform);
            }
        }
    }

    private sealed class BaseCtl : Behaviour, IBuildingModelBaseCtl
    {
        public int Type { get; private set; }

        public void SetType(int buildingId) => Type = buildingId;

        /// <summary>
        /// Gives null when the model has no child of that name.
        /// </summary>
        public Transform? getCarParent(string anchorName) => transform.Find(anchorName);
    }

    private sealed class CarTarget : Behaviour, ICarUpgradeTarget
    {
        /// <summary>
        /// Stays null until the manager calls the setter, which lets a test tell a car that was
        /// never informed from one given zeros.
        /// </summary>
        public (int, int, int)? Info { get; private set; }

        public void SetCarUpgradeInfo(int buildingId, int carUpgradeId, int fieldPosition) => Info = (buildingId, carUpgradeId, fieldPosition);
    }
}
