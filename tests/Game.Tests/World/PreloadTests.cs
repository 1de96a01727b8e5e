/*
 * Checks the prefab pools, their preload components, bundle preloading and a random picker against
 * a headless engine. Templates are registered in memory by Model, and a test then either builds a
 * pool manager directly under a new SceneObject or goes through CreatePreload, which configures a
 * preload component while its object is inactive and reads the manager once it is active. Pools
 * are judged by what they hand back, by their cached lists and by the text left in
 * DebugController.debugText. That text is static, so the constructor clears it before each test,
 * while the host belongs to one test and is disposed after it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Pooling;
using Marvek.Model;
using Marvek.World;

namespace Marvek.Game.Tests.World;

public sealed class PreloadTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 1 });

    /// <summary>
    /// A message left by an earlier test could satisfy a Contains check here or break a
    /// DoesNotContain one, so the static text starts empty.
    /// </summary>
    public PreloadTests() => DebugController.debugText = string.Empty;

    private GameEngine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row pairs a component kind with the settings its manager must end up with. Buildings
    /// and effects limit their instances, to 2 and 110, while the car row expects limitInstances to
    /// be off although its limitAmount is also 110.
    /// </summary>
    [Theory]
    [InlineData("building", "BuildingPool", 1, true, 2)]
    [InlineData("car", "CarPool", 1, false, 110)]
    [InlineData("effect", "EffectPool", 1, true, 110)]
    public void PreloadList_CreatesItsPoolUnderItself_ListsTemplatesInOrder_AndPublishes(string kind, string poolName, int preload, bool limited, int limit)
    {
        // The names are given as b, then a, so a list that had been sorted would fail the order
        // check below.
        var (component, manager) = CreatePreload(kind, [Model("b"), Model("a")]);

        Assert.NotNull(manager);
        Assert.Equal((poolName, preload, limited, limit), (manager!.poolName, manager.preloadAmount, manager.limitInstances, manager.limitAmount));
        // The pool's group hangs directly under the component's own transform, which ties the
        // pooled objects to that part of the scene.
        Assert.Same(component.transform, manager.pool!.group.parent);
        Assert.True(PoolRegistry.For(Engine).Contains(poolName));
        Assert.Equal(["b", "a"], Names(component));
        // The cast to object gives the switch arms a common type; Assert.Same then compares
        // references, so an equal but different component would not pass.
        Assert.Same(component, kind switch
        {
            "building" => PreLoadBuildingConfig.Instance,
            "car" => PreLoadCarConfig.Instance,
            _ => (object?)PreLoadEffectConfig.Instance,
        });
    }

    [Fact]
    public void PreloadList_SkipsEmptyEntries_AndForgetsItsInstanceWhenDestroyed()
    {
        // The null stands for an unfilled slot in the list: it must leave a message and no entry,
        // while the valid template beside it is still listed.
        var (component, _) = CreatePreload("building", [Model("x"), null]);

        Assert.Equal(["x"], Names(component));
        Assert.Contains("empty entry", DebugController.debugText);

        // Immediate destruction lets the static Instance be checked without stepping the host.
        EngineObject.DestroyImmediate(component.sceneObject);
        Assert.Null(PreLoadBuildingConfig.Instance);
    }

    [Theory]
    [InlineData("building", "Cant find building which name is : ")]
    [InlineData("car", "Cant find prop which name is : ")]
    [InlineData("effect", "Cant find prop which name is : ")]
    public void LoadByName_FindsTheFirstExactName_AndLogsAMissOnAnyOtherSpelling(string kind, string error)
    {
        // Both templates carry the same name under different paths, so only list order can decide
        // which one the lookup returns.
        var first = Model("UnlockBuilding_4");
        var (component, _) = CreatePreload(kind, [first, Model("UnlockBuilding_4", "other/UnlockBuilding_4")]);
        // The three components name their lookups differently; binding each to one delegate type
        // lets the assertions below serve all of them.
        Func<string, Template?> load = component switch
        {
            PreLoadBuildingConfig b => b.LoadBuildingByName,
            PreLoadCarConfig c => c.LoadRoleByName,
            PreLoadEffectConfig e => e.LoadEffectByName,
            _ => throw new InvalidOperationException(),
        };

        Assert.Same(first, load("UnlockBuilding_4"));
        // This has to run before the failed lookup below, which writes the very text whose absence
        // is checked here.
        Assert.DoesNotContain(error, DebugController.debugText);

        // Only the letter case differs from a listed name, so a null result shows that matching is
        // case-sensitive.
        Assert.Null(load("unlockbuilding_4"));
        Assert.Contains(error + "unlockbuilding_4", DebugController.debugText);
    }

    [Fact]
    public void BuildingModels_AreCappedAtTwoPerTemplate_AndADespawnFreesASlot()
    {
        var (component, manager) = CreatePreload("building", [Model("UnlockBuilding_2")]);
        IBuildingModelPool models = (PreLoadBuildingConfig)component;
        var template = models.LoadBuildingByName("UnlockBuilding_2")!;
        var buildings = (BuildingPoolManager)manager!;

        var one = models.CreateBuilding(template, new Vector3(1, 0, 2), Quaternion.Identity);
        var two = models.CreateBuilding(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(one);
        Assert.NotNull(two);
        Assert.Equal(new Vector3(1, 0, 2), one!.position);
        // With two instances out, the third request gets null; the pool neither exceeds its cap
        // nor takes back one that is in use.
        Assert.Null(models.CreateBuilding(template, Vector3.Zero, Quaternion.Identity));

        // Putting an instance away switches it off, hangs it back under the pool's group and drops
        // it from cacheBuildingList, leaving just the second building there.
        models.DespawmBuilding(one);
        Assert.False(one.sceneObject.activeSelf);
        Assert.Same(manager!.pool!.group, one.parent);
        Assert.Equal([two], buildings.cacheBuildingList);

        // The freed slot is filled by the very object put away above, which shows reuse and not a
        // fresh copy.
        Assert.Same(one, models.CreateBuilding(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void ATemplateOfAnAlreadyCachedName_GivesTheFirstOne_AndNoSecondTemplatePool()
    {
        var cars = new CarPoolMnager(new SceneObject("Cars").transform);
        var first = Model("car1");
        var second = Model("car1", "other/car1");

        // The cache goes by template name, so the second template, although registered under
        // another path, resolves to the first. It adds no template pool and preloads nothing more:
        // the single despawned instance is the one made by the first call.
        Assert.Same(first, cars.CreatePrefabPoolWithCache(first));
        Assert.Same(first, cars.CreatePrefabPoolWithCache(second));
        Assert.Single(cars.pool!.prefabPools);
        Assert.Equal(1, cars.pool.prefabPools[0].DespawnedCount);
    }

    [Fact]
    public void Cars_SameTemplateTwice_RegistersOnce_AndSpawnsTwo_WithoutALimit()
    {
        var cars = new CarPoolMnager(new SceneObject("Cars").transform);
        var template = Model("car2");

        // ToList runs the lazy query once. Without it, each assertion that enumerates the sequence
        // would spawn three more cars and compare different objects.
        var spawned = Enumerable.Range(0, 3).Select(_ => cars.CreateCar(template, Vector3.Zero, Quaternion.Identity)).ToList();

        Assert.All(spawned, Assert.NotNull);
        Assert.Equal(3, spawned.Distinct().Count());
        // Three spawns of one template share a single template pool, so registration happens on
        // the first request and is found again on the later ones.
        Assert.Single(cars.pool!.prefabPools);
        Assert.Null(cars.CreateCar(null, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void JudgeCanDespawn_IsTrueOnlyForAnInstanceThisPoolHasOut()
    {
        var cars = new CarPoolMnager(new SceneObject("Cars").transform);
        var effects = new EffectManager(new SceneObject("Effects").transform);
        // The car and the effect come from separate pools, so the effect is a live instance that
        // the car pool must still refuse, while its own pool accepts it.
        var car = cars.CreateCar(Model("car3"), Vector3.Zero, Quaternion.Identity);
        var effect = effects.CreateEffect(Model("fx"), Vector3.Zero, Quaternion.Identity, autoDespawn: false);

        Assert.True(cars.JudgeCanDespawn(car));
        Assert.False(cars.JudgeCanDespawn(effect));
        Assert.False(cars.JudgeCanDespawn(null));
        Assert.True(effects.pool!.JudgeCanDespawn(effect));

        // After the despawn the same reference is no longer out, so the answer flips to false even
        // though the object still exists, switched off.
        cars.DespawmCar(car);
        Assert.False(cars.JudgeCanDespawn(car));
        Assert.False(car!.sceneObject.activeSelf);
    }

    [Fact]
    public void AManagerWithoutItsPool_LogsAndGivesNothing()
    {
        // Built without a parent transform, the manager has no pool; a spawn request must then end
        // in a logged message and null, not in an exception.
        var cars = new CarPoolMnager();

        Assert.Null(cars.CreateCar(Model("car4"), Vector3.Zero, Quaternion.Identity));
        Assert.Contains("was not created", DebugController.debugText);
    }

    /// <summary>
    /// The numbers are pairs of duration and longest particle lifetime, one pair per particle
    /// system, and the result is the largest sum. For 2, 1, 1, 3 the root ends at 2 + 1 = 3 and the
    /// child at 1 + 3 = 4, giving 4. With no particle system the answer is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 1f, 1f, 3f }, 4f)]
    [InlineData(new[] { 5f, 0.5f }, 5.5f)]
    [InlineData(new float[0], 0f)]
    public void LongestDuration_IsTheLatestEndOverTheObjectAndItsChildren(float[] durationLifetimePairs, float expected)
    {
        var template = Engine.Templates.Register("prefabs/effect_prefabs/fx_" + expected, root => AddParticles(root, durationLifetimePairs));
        var effects = new EffectManager(new SceneObject("Effects").transform);

        var effect = effects.CreateEffect(template, Vector3.Zero, Quaternion.Identity, autoDespawn: false)!;

        // The same figure is checked twice: computed from the live instance, and as stored by the
        // manager in durations under the template's name when the effect was created.
        Assert.Equal(expected, EffectManager.GetMaxDuration(effect), 3);
        Assert.Equal(expected, effects.durations[template.name], 3);
    }

    [Fact]
    public void AnAutoDespawnedEffect_IsPutAwayWhenItsParticlesAreDone()
    {
        // One second of emission plus a lifetime of up to one second puts the end at 2 s. The
        // checks bracket it: still out after 1.9 s, put away after 2.1 s.
        var template = Engine.Templates.Register("prefabs/effect_prefabs/smoke", root => AddParticles(root, [1f, 1f]));
        var effects = new EffectManager(new SceneObject("Effects").transform);

        var effect = effects.CreateEffect(template, Vector3.Zero, Quaternion.Identity, autoDespawn: true)!;
        host.RunFor(1.9f);
        Assert.True(effects.pool!.IsSpawned(effect));

        host.RunFor(0.2f);
        Assert.False(effects.pool.IsSpawned(effect));
        Assert.False(effect.sceneObject.activeSelf);
    }

    [Fact]
    public void EffectCells_AreAllPutAway()
    {
        var effects = new EffectManager(new SceneObject("Effects").transform);
        var template = Model("fx_cells");
        var a = effects.CreateEffect(template, Vector3.Zero, Quaternion.Identity, autoDespawn: false)!;
        var b = effects.CreateEffect(template, Vector3.Zero, Quaternion.Identity, autoDespawn: false)!;

        // One call empties the whole list of live effects, so callers need not keep references to
        // the individual instances.
        effects.DespawmEffectCells();

        Assert.Empty(effects.cacheEffectList);
        Assert.False(effects.pool!.IsSpawned(a) || effects.pool.IsSpawned(b));
    }

    [Fact]
    public void LoadingByName_ReadsTheResourceUnderThePrefix_CachesIt_AndLogsAMissingOne()
    {
        // The manager is asked for the short name and joins it to its prefix to find this path;
        // the cache key stays the short name, without the prefix.
        var template = Engine.Templates.Register("prefabs/ui/Other/RoleCanvas", _ => { });
        var manager = new PrefixedManager(new SceneObject("Canvas").transform, "prefabs/ui/Other/");

        Assert.Same(template, manager.CreatePrefabPoolWithCache("RoleCanvas"));
        Assert.Same(template, manager.cachePrefabs["RoleCanvas"]);
        Assert.NotNull(manager.pool!.GetPrefabPool(template));

        // A miss returns null and logs the full path, prefix included, which is what someone needs
        // to find the missing resource.
        Assert.Null(manager.CreatePrefabPoolWithCache("Missing"));
        Assert.Contains("prefabs/ui/Other/Missing", DebugController.debugText);
    }

    [Fact]
    public void LoadingThroughTheLoader_CachesUnderTheAskedName_AndHandsBackTheCachedOneAfterwards()
    {
        // The loader needs a booted application, so this test registers its template on that
        // application's engine and not on the fixture's own host.
        using var app = new Framework.BootedApp();
        var template = app.Host.Engine.Templates.Register("prefabs/effect_prefabs/spark", _ => { });
        var manager = new PrefixedManager(new SceneObject("Particles").transform, string.Empty);
        var received = new List<Template?>();

        manager.CreatePrefabPool("prefabs/effect_prefabs/spark", received.Add, createInstance: false, isLineUp: false);
        // Two frames let the first request complete before the second is made, so the second one
        // finds the template already cached.
        app.Host.Step(2);
        manager.CreatePrefabPool("prefabs/effect_prefabs/spark", received.Add, createInstance: false, isLineUp: false);
        manager.CreatePrefabPool("prefabs/effect_prefabs/none", received.Add, createInstance: false, isLineUp: false);
        app.Host.Step(2);

        // Callbacks arrive in request order, and a missing resource still calls back, with null.
        // Neither the cached hit nor the miss adds a template pool.
        Assert.Equal([template, template, null], received);
        Assert.Single(manager.pool!.prefabPools);
    }

    [Fact]
    public void PreloadBundle_LoadsEachFileUnderEachFormatInTurn_WaitingForEach_AndSkipsLoadedPacks()
    {
        var backend = new MemoryBundleBackend();
        var started = new List<string>();
        var finished = new List<string>();
        var manager = new BundleManager();
        // Marking this pack as loaded beforehand means it must be passed over, so it never appears
        // in started.
        manager.loadedBundleNames.Add("b/car.ab");
        manager.LoadBundleAsync = (path, done) =>
        {
            started.Add(path);
            // When the nth load starts, n - 1 must have finished. Two loads running side by side
            // would break this count.
            Assert.Equal(started.Count - 1, finished.Count);
            backend.Add(path, new Dictionary<string, string>());
            return Engine.StartRoutine(LoadNextFrame(path, () => backend.LoadFromFile(path), done, finished));
        };

        // Formats form the outer loop and file names, lower-cased, the inner one: a/car, a/road,
        // b/car (skipped), b/road. New names are appended after the one already in
        // loadedBundleNames.
        var routine = Engine.StartRoutine(manager.PreloadBundle(["a/{0}.ab", "b/{0}.ab"], ["Car", "ROAD"]));
        host.RunUntil(() => !routine.IsRunning, 1f);

        Assert.Equal(["a/car.ab", "a/road.ab", "b/road.ab"], started);
        Assert.Equal(["b/car.ab", "a/car.ab", "a/road.ab", "b/road.ab"], manager.loadedBundleNames);
    }

    /// <summary>
    /// The expected size is the count limited to the range from 0 to the list's length: 5 out of 3
    /// gives 3, and -1 out of 4 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(5, 2, 2)]
    [InlineData(0, 4, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(4, -1, 0)]
    public void RandomArrayItems_GivesDistinctElementsOfTheList(int size, int count, int expected)
    {
        // The values run upward from 10 without repeats, so any duplicate in the result means that
        // one element was picked twice.
        var list = Enumerable.Range(10, size).ToList();

        var picked = MathUtil.RandomArrayItems(list, count, new Random(7));

        Assert.Equal(expected, picked.Count);
        Assert.Equal(expected, picked.Distinct().Count());
        Assert.All(picked, item => Assert.Contains(item, list));
        // Picking must not consume the caller's list.
        Assert.Equal(size, list.Count);
    }

    /// <summary>
    /// Completes a load one frame after it began. The path is recorded before done is called, so
    /// the count checked at the next load's start is right even if done triggers that load
    /// directly.
    /// </summary>
    private static IEnumerator LoadNextFrame(string path, Func<AssetBundle?> load, Action<AssetBundle?> done, List<string> finished)
    {
        yield return null;
        finished.Add(path);
        done(load());
    }

    /// <summary>
    /// Puts the first pair on the root and each later pair on a child of its own, so a template can
    /// have ends spread over its hierarchy. The second number of a pair is the upper bound of a
    /// random lifetime range starting at 0.1, which makes the upper bound the value that counts for
    /// the longest duration.
    /// </summary>
    private static void AddParticles(SceneObject root, float[] durationLifetimePairs)
    {
        for (int i = 0; i < durationLifetimePairs.Length; i += 2)
        {
            var holder = i == 0 ? root : new SceneObject("child" + i);
            if (holder != root)
            {
                holder.transform.SetParent(root.transform, worldPositionStays: false);
            }

            var particles = holder.AddComponent<ParticleSystem>();
            particles.duration = durationLifetimePairs[i];
            particles.startLifetime = new FloatRange(0.1f, durationLifetimePairs[i + 1]);
        }
    }

    /// <summary>
    /// Reads abPreferences, the list the component built for itself, and not the showList handed to
    /// it, so skipped entries show up as missing names.
    /// </summary>
    private static string[] Names(Behaviour component) => component switch
    {
        PreLoadBuildingConfig b => b.abPreferences.Select(p => p.prefabName).ToArray(),
        PreLoadCarConfig c => c.abPreferences.Select(p => p.prefabName).ToArray(),
        PreLoadEffectConfig e => e.abPreferences.Select(p => p.prefabName).ToArray(),
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// The template's name is passed separately from its path, which lets a test register two
    /// templates that share a name by giving the second another path.
    /// </summary>
    private Template Model(string name, string? path = null) =>
        Engine.Templates.Register(path ?? "prefabs/test/" + name, _ => { }, name);

    private (Behaviour Component, PrefabManager? Manager) CreatePreload(string kind, List<Template?> templates)
    {
        var holder = new SceneObject("Preload_" + kind);
        // The object stays inactive until showList is filled, so that work done on activation
        // finds the templates there.
        holder.SetActive(false);
        (Behaviour component, Func<PrefabManager?> manager) = kind switch
        {
            "building" => Add<PreLoadBuildingConfig>(holder, templates, c => c.GetBuildingPoolManager()),
            "car" => Add<PreLoadCarConfig>(holder, templates, c => c.GetCarManager()),
            _ => Add<PreLoadEffectConfig>(holder, templates, c => c.GetEffectManager()),
        };
        holder.SetActive(true);
        // The manager is fetched through a delegate only now, after activation; asking while the
        // object was inactive would come before the pool had been set up.
        return (component, manager());
    }

    /// <summary>
    /// Returns a delegate instead of a manager because the caller still has to activate the holder
    /// first. The switch on the concrete type is needed since T is known here only as a Behaviour,
    /// which gives no access to showList.
    /// </summary>
    private static (Behaviour, Func<PrefabManager?>) Add<T>(SceneObject holder, List<Template?> templates, Func<T, PrefabManager?> manager)
        where T : Behaviour, new()
    {
        var component = holder.AddComponent<T>();
        switch (component)
        {
            case PreLoadBuildingConfig b: b.showList = templates; break;
            case PreLoadCarConfig c: c.showList = templates; break;
            case PreLoadEffectConfig e: e.showList = templates; break;
        }

        return (component, () => manager(component));
    }

    /// <summary>
    /// A manager with a prefix chosen by the test. The settings are assigned before CreatePool, so
    /// they are in place when the pool is made.
    /// </summary>
    private sealed class PrefixedManager : PrefabManager
    {
        public PrefixedManager(Transform parent, string prefix)
        {
            poolName = "RoleCanvas";
            preloadAmount = 1;
            prefabPath = prefix;
            CreatePool(parent);
        }
    }
}
