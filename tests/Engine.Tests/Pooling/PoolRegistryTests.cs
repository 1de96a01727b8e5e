/*
 * Covers the registry that hands out pools by name: lookup, asking twice for one name, and how a
 * name comes free again. The tests use the Pools, Host and templates from PoolTestBase and check
 * the logged errors or warnings beside the returned values. After a destroy they step the host
 * before looking at what is gone.
 */
using Engine;
using Engine.Pooling;

namespace Marvek.Engine.Tests.Pooling;

public sealed class PoolRegistryTests : PoolTestBase
{
    [Fact]
    public void Pools_are_found_by_name_and_an_unknown_name_is_reported()
    {
        var cars = Pools.Create("CarPool");
        var roles = Pools.Create("RolePool");

        Assert.Same(cars, Pools["CarPool"]);
        Assert.Same(roles, Pools["RolePool"]);
        // Lookup is case-sensitive: "carpool" misses "CarPool", gives null and logs the single
        // error checked next.
        Assert.Null(Pools["carpool"]);
        Assert.Contains("\"carpool\"", Assert.Single(Errors));
        Assert.Equal(["CarPool", "RolePool"], Pools.Names.Order());
    }

    [Fact]
    public void Creating_a_live_name_again_gives_the_same_pool()
    {
        var first = Pools.Create("UI");

        var second = Pools.Create("UI");

        Assert.Same(first, second);
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_pool_whose_group_went_with_its_scene_is_gone_and_can_be_made_again()
    {
        var holder = new SceneObject("holder").transform;
        var old = Pools.Create("RoleCanvas", holder);
        var canvas = old.Spawn(Car)!;

        EngineObject.Destroy(holder.sceneObject);
        Host.Step();

        Assert.False(Pools.Contains("RoleCanvas"));
        // A pool kept past its group's end must refuse quietly, with null and false, not throw.
        Assert.Null(old.Spawn(Car));
        Assert.False(old.Despawn(canvas));
        var fresh = Pools.Create("RoleCanvas");
        Assert.NotSame(old, fresh);
        Assert.NotNull(fresh.Spawn(Car));
    }

    [Fact]
    public void Destroying_a_pool_removes_its_group_and_name()
    {
        var pool = Pools.Create("GoldPrefab");
        var coin = pool.Spawn(Cone)!;

        Assert.True(Pools.Destroy("GoldPrefab"));
        Host.Step();

        Assert.True(pool.group.IsDestroyed);
        Assert.True(coin.IsDestroyed);
        Assert.False(Pools.Contains("GoldPrefab"));
        Assert.False(Pools.Destroy("GoldPrefab"));
    }
}
