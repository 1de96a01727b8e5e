/*
 * Covers one pool's handling of its instances: preloading, spawning, putting away, limits, delayed
 * despawns and culling. Each test creates a pool through Pools, optionally registers a template
 * with its settings, then spawns and despawns while Host moves time on. State is read back from
 * the pool, from the per-template prefab pool and from the Counted component, whose call list
 * shows the lifecycle. Refusals come back as null or false, and the tests also check which of them
 * log an error, a warning or nothing.
 */
using System.Numerics;
using Engine;
using Engine.Pooling;

namespace Marvek.Engine.Tests.Pooling;

public sealed class SpawnPoolTests : PoolTestBase
{
    /// <summary>
    /// A quarter turn about Y, which the reuse test reads back as 90 degrees.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    [Fact]
    public void Preloaded_instances_wait_inactive_under_the_group_having_woken_once()
    {
        var pool = Pools.Create("CarPool");

        var cars = pool.Register(Car, preloadAmount: 3, limitInstances: false, limitAmount: 110);
        Host.Step(2);

        Assert.Equal(3, cars.DespawnedCount);
        Assert.Equal(0, cars.SpawnedCount);
        Assert.All(cars.despawned, t =>
        {
            Assert.Same(pool.group, t.parent);
            Assert.False(t.sceneObject.activeSelf);
            Assert.Equal("car10", t.name);
            // "Start" is missing even after two frames, because the instances were disabled before
            // their first frame came.
            Assert.Equal(["Awake", "OnEnable", "OnDisable"], t.GetComponent<Counted>()!.Calls);
        });
    }

    [Fact]
    public void A_put_away_instance_comes_back_re_enabled_at_the_new_place_without_waking_or_starting_again()
    {
        var pool = Pools.Create("CarPool");
        pool.Register(Car, preloadAmount: 0, limitInstances: false, limitAmount: 10);

        var first = pool.Spawn(Car, new Vector3(1, 0, 2), Quaternion.Identity)!;
        Host.Step();
        Assert.True(pool.Despawn(first));
        Host.Step();
        var second = pool.Spawn(Car, new Vector3(5, 0, 6), Turned)!;
        Host.Step();

        Assert.Same(first, second);
        Assert.True(second.sceneObject.activeInHierarchy);
        Assert.Equal(new Vector3(5, 0, 6), second.position);
        Assert.Equal(90f, second.eulerAngles.Y, 3);
        // The step after the first spawn gives the single "Start". Putting away adds "OnDisable"
        // and the second spawn only "OnEnable", so a reused behaviour must reset itself there and
        // not in Awake or Start.
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnEnable"], second.GetComponent<Counted>()!.Calls);
        Assert.Equal(1, pool.GetPrefabPool(Car)!.TotalCount);
    }

    /// <summary>
    /// Columns are limited, limit, preload, asked, expected. In the second row a preload of 5 is
    /// cut to the limit of 2, four spawns are asked for, two succeed and two warn. In the third the
    /// limit of 2 is ignored, so all five succeed.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1, 3, 2)]
    [InlineData(true, 2, 5, 4, 2)]
    [InlineData(false, 2, 1, 5, 5)]
    [InlineData(true, 110, 1, 20, 20)]
    public void Spawns_stop_at_the_limit_only_when_limited(bool limited, int limit, int preload, int asked, int expected)
    {
        var pool = Pools.Create("BuildingPool");
        var buildings = pool.Register(Car, preload, limited, limit);

        // ToList runs the spawns here, exactly once; left lazy, the query would spawn again
        // whenever it was enumerated.
        var spawned = Enumerable.Range(0, asked).Select(_ => pool.Spawn(Car)).ToList();

        Assert.Equal(expected, spawned.Count(t => t is not null));
        Assert.Equal(expected, buildings.SpawnedCount);
        // Preloaded instances are handed out before new ones are made, so what still waits is the
        // preload, capped by the limit, less the spawns. It comes to 0 in all four rows, for
        // instance max(0, min(5, 2) - 2).
        Assert.Equal(Math.Max(0, Math.Min(preload, limited ? limit : preload) - expected), buildings.DespawnedCount);
        Assert.Equal(asked - expected, Warnings.Count(w => w.Contains("at most")));
        Assert.Empty(Errors);
    }

    [Fact]
    public void At_the_limit_only_a_put_away_instance_frees_a_slot()
    {
        var pool = Pools.Create("BuildingPool");
        pool.Register(Car, preloadAmount: 1, limitInstances: true, limitAmount: 2);
        var a = pool.Spawn(Car)!;
        var b = pool.Spawn(Car)!;
        // Switching an instance off and moving it under the group by hand only imitates a despawn.
        // The pool goes by its own bookkeeping, so b still holds its slot and the next spawn gives
        // null.
        b.sceneObject.SetActive(false);
        b.SetParent(pool.group);

        Assert.Null(pool.Spawn(Car));
        Assert.True(pool.Despawn(a));
        Assert.Same(a, pool.Spawn(Car));
    }

    [Fact]
    public void Despawning_what_is_not_out_from_this_pool_is_refused_and_logged()
    {
        var pool = Pools.Create("CarPool");
        var other = Pools.Create("EffectPool");
        var car = pool.Spawn(Car)!;
        var cone = other.Spawn(Cone)!;
        var stranger = new SceneObject("stranger").transform;

        Assert.False(pool.Despawn(stranger));
        Assert.False(pool.Despawn(cone));
        Assert.False(pool.Despawn(null));
        Assert.True(pool.Despawn(car));
        Assert.False(pool.Despawn(car));

        // The three errors are the stranger, the other pool's cone and null. Putting the car away
        // twice counts as milder and gives the one warning.
        Assert.Equal(3, Errors.Count);
        Assert.Contains("\"stranger\"", Errors[0]);
        Assert.Contains("already put away", Assert.Single(Warnings));
        Assert.True(stranger.sceneObject.activeSelf);
        Assert.True(other.IsSpawned(cone));
    }

    [Fact]
    public void Can_despawn_and_is_spawned_follow_the_instance_out_and_back()
    {
        var pool = Pools.Create("CarPool");
        var car = pool.Spawn(Car)!;

        Assert.True(pool.IsSpawned(car));
        Assert.True(pool.CanDespawn(car));
        pool.Despawn(car);
        Assert.False(pool.IsSpawned(car));
        Assert.False(pool.CanDespawn(car));
        Assert.False(pool.CanDespawn(new SceneObject("other").transform));
    }

    [Fact]
    public void A_delayed_despawn_waits_its_time_in_scaled_seconds()
    {
        var pool = Pools.Create("EffectPool");
        var effect = pool.Spawn(Cone)!;
        Host.Engine.Time.timeScale = 0.5f;

        Assert.True(pool.Despawn(effect, 1f));
        // At half speed one scaled second lasts two seconds of running. After 1.875 only 0.9375
        // scaled seconds have passed and the effect is still out; another 0.25 brings 1.0625 and
        // it is put away.
        Host.RunFor(1.875f);
        Assert.True(pool.IsSpawned(effect));
        Host.RunFor(0.25f);

        Assert.False(pool.IsSpawned(effect));
        Assert.False(effect.sceneObject.activeSelf);
    }

    [Fact]
    public void A_delayed_despawn_does_not_touch_the_instance_once_it_was_put_away_and_handed_out_again()
    {
        var pool = Pools.Create("EffectPool");
        var effect = pool.Spawn(Cone)!;
        pool.Despawn(effect, 1f);
        Host.RunFor(0.5f);
        pool.Despawn(effect);
        var again = pool.Spawn(Cone);

        // The first despawn was due after 1 second and this runs well past it. The instance is the
        // same object but on a new loan, so the old timer must lapse, and without a warning.
        Host.RunFor(2f);

        Assert.Same(effect, again);
        Assert.True(pool.IsSpawned(effect));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void The_group_hangs_under_the_given_parent_and_instances_go_back_to_it()
    {
        var root = new SceneObject("PreLoadRoleConfig").transform;
        var building = new SceneObject("BuildingNode").transform;
        var pool = Pools.Create("RolePool", root);

        // A parent passed to Spawn wins over the group, but only while the instance is out;
        // Despawn moves it back under the group.
        var student = pool.Spawn(Car, Vector3.Zero, Quaternion.Identity, building)!;
        var loose = pool.Spawn(Car)!;
        Assert.Same(building, student.parent);
        Assert.Same(pool.group, loose.parent);
        pool.Despawn(student);

        Assert.Same(root, pool.group.parent);
        Assert.Equal("RolePool", pool.group.name);
        Assert.Same(pool.group, student.parent);
    }

    [Fact]
    public void Spawning_by_name_finds_the_registered_template_and_an_unknown_name_gives_nothing()
    {
        var pool = Pools.Create("CarPool");
        pool.Register(Car, 0, false, 10);

        // The short name is the last part of the path the template was registered under,
        // "prefabs/cars/car10".
        var car = pool.Spawn("car10", new Vector3(3, 0, 0), Quaternion.Identity);
        var missing = pool.Spawn("car99", Vector3.Zero, Quaternion.Identity);

        Assert.NotNull(car);
        Assert.Equal(3f, car.position.X);
        Assert.Null(missing);
        Assert.Contains("\"car99\"", Assert.Single(Errors));
    }

    [Fact]
    public void Registering_a_template_twice_keeps_the_first_settings()
    {
        var pool = Pools.Create("CarPool");
        var first = pool.Register(Car, 2, true, 2);

        var second = pool.Register(Car, 5, false, 100);

        Assert.Same(first, second);
        // Two instances come from the first registration's preload; the second call's preload of 5
        // adds none.
        Assert.Equal(2, first.TotalCount);
        Assert.Single(pool.prefabPools);
        Assert.Single(Warnings);
    }

    [Fact]
    public void Instances_destroyed_from_outside_are_let_go_and_free_their_slot()
    {
        var pool = Pools.Create("BuildingPool");
        var buildings = pool.Register(Car, 0, true, 1);
        var doomed = pool.Spawn(Car)!;

        EngineObject.Destroy(doomed.sceneObject);
        Host.Step();

        // An instance destroyed elsewhere is refused without an error, unlike a stranger. With a
        // limit of 1, the spawn below succeeds only if the dead instance no longer counts.
        Assert.False(pool.Despawn(doomed));
        Assert.Equal(0, pool.Count);
        var replacement = pool.Spawn(Car);
        Assert.NotNull(replacement);
        Assert.NotSame(doomed, replacement);
        Assert.Equal(1, buildings.TotalCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Despawn_all_puts_every_template_away()
    {
        var pool = Pools.Create("EffectPool");
        var out1 = new[] { pool.Spawn(Car)!, pool.Spawn(Car)!, pool.Spawn(Cone)! };

        pool.DespawnAll();

        Assert.Equal(0, pool.Count);
        Assert.All(out1, t => Assert.False(t.sceneObject.activeSelf));
        Assert.Equal(2, pool.GetPrefabPool(Car)!.DespawnedCount);
        Assert.Equal(1, pool.GetPrefabPool("cone")!.DespawnedCount);
    }

    /// <summary>
    /// Five wait and two may stay, with at most two destroyed per one-second pass. Nothing has gone
    /// at 0.875 seconds, three are left at 1.125, and the pass before 2.125 removes just one, since
    /// it must not go below two. Later passes find nothing to do.
    /// </summary>
    [Fact]
    public void Culling_destroys_waiting_instances_above_the_line_a_few_per_delay()
    {
        var pool = Pools.Create("EffectPool");
        var cones = pool.CreatePrefabPool(Cone, new PrefabPoolSettings
        {
            PreloadAmount = 5, CullDespawned = true, CullAbove = 2, CullDelay = 1f, CullMaxPerPass = 2,
        });
        // Copied before any pass runs, because the live list shrinks. The copy later shows that
        // the first three were destroyed and the last two kept, in order.
        var waiting = cones.despawned.ToArray();

        Host.RunFor(0.875f);
        Assert.Equal(5, cones.DespawnedCount);
        Host.RunFor(0.25f);
        Assert.Equal(3, cones.DespawnedCount);
        Host.RunFor(1f);
        Assert.Equal(2, cones.DespawnedCount);
        Host.RunFor(3f);

        Assert.Equal(2, cones.DespawnedCount);
        Assert.Equal(3, waiting.Count(t => t.IsDestroyed));
        Assert.Equal(waiting[3..], cones.despawned);
    }
}
