/*
 * Checks the order and number of the callbacks that behaviours get when the engine pauses or
 * quits. Spawned behaviours write their callbacks to a shared Journal, which each test clears
 * after the set-up so that only later calls are compared. Frames advance only through Host, at
 * 1/60 second each.
 */
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

/// <summary>Pausing and quitting the whole application.</summary>
public sealed class AppLifecycleTests : EngineTest
{
    [Fact]
    public void PausingTellsEveryLiveBehaviourOncePerChange()
    {
        Spawn<Probe>("live");
        Spawn<Probe>("off").enabled = false;
        Spawn<Passive>("deaf");
        Journal.Clear();

        Engine.SetPaused(true);
        // Repeating the same state must tell nobody again, so four calls leave two entries.
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        Engine.SetPaused(false);

        Assert.Equal(["live.OnApplicationPause(True)", "live.OnApplicationPause(False)"], Journal.Entries);
    }

    [Fact]
    public void GameTimeStandsStillWhilePaused()
    {
        var probe = Spawn<Probe>("p");
        Host.Step();
        Engine.SetPaused(true);
        Journal.Clear();

        Host.Step(10);
        // The condition is never true, so this shows that the timeout still runs out while game
        // time stands still.
        Assert.False(Host.RunUntil(() => false, timeoutSeconds: 1f));

        Assert.Equal(1, Engine.Time.frameCount);
        Assert.Equal(1f / 60f, Engine.Time.time);
        Assert.Empty(Journal.Of("p"));
        Engine.SetPaused(false);
        Host.Step();
        Assert.Equal(["OnApplicationPause(False)", "FixedUpdate", "Update", "LateUpdate"], Journal.Of("p")); // one step: no paused time was stored up
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void QuittingTellsLiveBehavioursThenTearsDownEveryObjectOnce()
    {
        Spawn<Probe>("scene object");
        var keeper = Spawn<Probe>("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        Journal.Clear();

        Engine.Quit();
        // Neither a second Quit nor a further step may add entries or count a frame.
        Engine.Quit();
        Host.Step();

        // Every behaviour hears of the quit before the first object is torn down, so a quit
        // handler can still reach the others. DontDestroyOnLoad does not spare the keeper.
        Assert.Equal(
            [
                "scene object.OnApplicationQuit",
                "keeper.OnApplicationQuit",
                "scene object.OnDisable",
                "scene object.OnDestroy",
                "keeper.OnDisable",
                "keeper.OnDestroy",
            ],
            Journal.Entries);
        Assert.True(Engine.Application.isQuitting);
        Assert.Equal(0, Engine.Time.frameCount);
    }

    [Fact]
    public void AQuitAskedForByTheGameRunsAtTheEndOfThatFrame()
    {
        var quitter = Spawn<Scripted>("quitter");
        // Quit is called in the middle of Update, yet LateUpdate still runs before the teardown.
        // The two remaining steps then do nothing, which leaves the frame count at 1.
        quitter.OnUpdate = () => Engine.Application.Quit();
        Journal.Clear();

        Host.Step(3);

        Assert.True(Engine.QuitRequested);
        Assert.Equal(1, Engine.Time.frameCount);
        Assert.Equal(["Start", "Update", "LateUpdate", "OnApplicationQuit", "OnDisable", "OnDestroy"], Journal.Of("quitter"));
    }
}
