/*
 * Exercises the UI pool manager, which records for each owner the objects spawned for it, against
 * the real spawn pool of a booted game. The constructor boots the shell, adds two templates to the
 * pool and creates two owners. Tests then spawn through the manager and check both sides: whether
 * the pool still counts an object as spawned, and whether the manager still has an entry for the
 * owner. Those two can differ, so they are asserted separately.
 */
using Engine;
using Engine.Pooling;
using Library;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>Spawning UI objects from the pool "UI" under an owner and giving them back, on the booted game.</summary>
public sealed class UIPoolTests : IDisposable
{
    private readonly BootedShell shell = new();
    private readonly SpawnPool pool;
    private readonly Transform owner;
    private readonly Transform otherOwner;

    public UIPoolTests()
    {
        pool = PoolRegistry.For(shell.Host.Engine)[UIPoolManager.PoolName]!;
        var templates = shell.Host.Engine.Templates;
        // The templates are registered under a path but spawned by the last part of it, "Cell" or
        // "Plain". With a preload of 0, no copies are made ahead of the first spawn.
        pool.CreatePrefabPool(templates.Register("tests/Cell", root => root.AddComponent<CellMark>()), new PrefabPoolSettings { PreloadAmount = 0 });
        pool.CreatePrefabPool(templates.Register("tests/Plain", _ => { }), new PrefabPoolSettings { PreloadAmount = 0 });
        owner = new SceneObject("List").transform;
        otherOwner = new SceneObject("OtherList").transform;
    }

    private static UIPoolManager Manager => UIPoolManager.Instance!;

    public void Dispose() => shell.Dispose();

    [Fact]
    public void TwoSpawnsForOneOwner_AreGivenBackTogether_UnderThePoolsGroup_LeavingNoEntry()
    {
        var first = Manager.Spawn(owner, "Cell")!;
        var second = Manager.Spawn<CellMark>(owner, "Cell")!.transform;
        // Moving the first object out of the pool's group makes the later parent check meaningful:
        // giving it back has to move it home, while the second never left.
        first.SetParent(owner, worldPositionStays: false);

        Assert.True(first.sceneObject.activeSelf);
        Assert.Same(pool.group, second.parent);
        Assert.Equal([first, second], Manager.SpawnedFor(owner));

        Manager.Despawn(owner);

        Assert.All(new[] { first, second }, t => Assert.False(pool.IsSpawned(t)));
        Assert.All(new[] { first, second }, t => Assert.Same(pool.group, t.parent));
        Assert.False(Manager.HasEntry(owner));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void OneObjectGivenBackAlone_LeavesTheOtherRecorded_ForTheOwnersLaterReturn()
    {
        // Booting may log warnings of its own, so the count is compared with this baseline instead
        // of zero.
        int warningsAtBoot = shell.Warnings.Count;
        var first = Manager.Spawn(owner, "Cell")!;
        var second = Manager.Spawn(owner, "Cell")!;

        Manager.DespawnSimple(first, owner);
        Assert.Equal([second], Manager.SpawnedFor(owner));

        Manager.Despawn(owner);
        Assert.False(pool.IsSpawned(second));
        Assert.Equal(warningsAtBoot, shell.Warnings.Count);
    }

    [Fact]
    public void ATemplateThePoolLacks_GivesNullAndAnError_ButTheOwnersListIsKept()
    {
        Assert.Null(Manager.Spawn(owner, "Missing"));

        Assert.Contains(shell.Errors, e => e.Contains("no template \"Missing\""));
        // An entry with an empty list is not the same as no entry: the failed spawn leaves the
        // former, so HasEntry is true while SpawnedFor is empty.
        Assert.True(Manager.HasEntry(owner));
        Assert.Empty(Manager.SpawnedFor(owner));
    }

    [Fact]
    public void ASceneChangeGivesBackEveryOwnersObjects_AndALaterSpawnStartsAFreshList()
    {
        var mine = Manager.Spawn(owner, "Cell")!;
        var theirs = Manager.Spawn(otherOwner, "Plain")!;

        App.Instance!.Trigger(Config.APP_EVENT_SCENE_CHANGE);

        Assert.False(pool.IsSpawned(mine));
        Assert.False(pool.IsSpawned(theirs));
        Assert.False(Manager.HasEntry(otherOwner));
        var again = Manager.Spawn(owner, "Cell")!;
        Assert.Equal([again], Manager.SpawnedFor(owner));
    }

    /// <summary>
    /// Returning by kind drops the owner's whole entry, not just the matching objects. The plain
    /// object therefore stays spawned in the pool with no record under its owner.
    /// </summary>
    [Fact]
    public void GivingBackByKind_ClearsAndReturnsTheObjectsOfThatKind_AndForgetsTheOthersOut()
    {
        var cell = Manager.Spawn(owner, "Cell")!;
        var plain = Manager.Spawn(owner, "Plain")!;
        var cleared = new List<CellMark>();

        Manager.Despawn<CellMark>(owner, c => cleared.Add(c));

        Assert.Equal([cell.GetComponent<CellMark>()!], cleared);
        Assert.False(pool.IsSpawned(cell));
        Assert.True(pool.IsSpawned(plain));
        Assert.False(Manager.HasEntry(owner));
    }

    [Fact]
    public void AnObjectGivenBackTwice_IsRefusedTheSecondTimeWithAWarning()
    {
        var cell = Manager.Spawn(owner, "Cell")!;
        Manager.DespawnSimple(cell, owner);

        Manager.DespawnSimple(cell, owner);

        Assert.False(pool.IsSpawned(cell));
        Assert.Contains(shell.Warnings, w => w.Contains("already put away"));
        Assert.Empty(shell.Errors);
    }
}

/// <summary>
/// An empty marker that tells "Cell" from "Plain", so that typed spawning and returning by kind
/// have a component to look for.
/// </summary>
internal sealed class CellMark : Behaviour
{
}
