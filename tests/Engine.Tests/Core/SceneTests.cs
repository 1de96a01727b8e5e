/*
 * Checks how Engine.Scenes registers, loads and unloads scenes, both at once and spread over
 * frames. The constructor registers garage at build index 0 and track at 1, and each builder makes
 * one object with a Probe. Probes write their callbacks to the static Journal, so a test drives
 * Engine.Scenes, steps the Host where frames are needed, and reads from Journal.Of how far an
 * object's life got. The base constructors run first, so the engine exists and the journal is
 * empty before the scenes are registered.
 */
using System.Collections;
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    public SceneTests()
    {
        Engine.Scenes.Register("garage", 0, _ => new SceneObject("garage.car").AddComponent<Probe>());
        Engine.Scenes.Register("track", 1, _ => new SceneObject("track.cone").AddComponent<Probe>());
    }

    /// <summary>
    /// No frame is stepped, so neither Start nor Update appears in the lists. The journal goes by
    /// object name, so garage.car shows two lives in one list: the four callbacks of the first car,
    /// then Awake and OnEnable of the car built by the second load.
    /// </summary>
    [Fact]
    public void ASingleLoadReplacesEveryLoadedSceneButKeepsObjectsMarkedToSurvive()
    {
        Engine.Scenes.LoadScene("garage");
        Engine.Scenes.LoadScene("track", LoadSceneMode.Additive);
        var keeper = Spawn<Probe>("keeper");
        EngineObject.DontDestroyOnLoad(keeper);

        var scene = Engine.Scenes.LoadScene("garage")!;

        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy", "Awake", "OnEnable"], Journal.Of("garage.car"));
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], Journal.Of("track.cone"));
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("keeper"));
        // The persistent scene holds the keeper yet is left out of sceneCount, which is why the
        // count below is 1.
        Assert.Same(Engine.Scenes.PersistentScene, keeper.sceneObject.scene);
        Assert.Equal(1, Engine.Scenes.sceneCount);
        Assert.Same(scene, Engine.Scenes.activeScene);
        Assert.Same(scene, Engine.Scenes.GetSceneAt(0));
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheActiveSceneAndNewObjectsGoThere()
    {
        var garage = Engine.Scenes.LoadScene("garage")!;
        var track = Engine.Scenes.LoadScene("track", LoadSceneMode.Additive)!;

        var loose = new SceneObject("loose");

        Assert.Equal(2, Engine.Scenes.sceneCount);
        Assert.Same(garage, Engine.Scenes.activeScene);
        Assert.Same(garage, loose.scene);
        Assert.Equal("track.cone", Assert.Single(track.GetRootObjects()).name);
    }

    [Fact]
    public void ASceneLoadsByBuildIndexAndReportsItselfOnceAwake()
    {
        var loaded = new List<string>();
        // The journal length is taken inside the handler, at the moment of the event: 2 means that
        // Awake and OnEnable had already run on the cone. Read after LoadScene returned, it could
        // not prove that order.
        Engine.Scenes.sceneLoaded += (scene, mode) => loaded.Add($"{scene.name} {mode} {scene.isLoaded} {Journal.Of("track.cone").Length}");

        var scene = Engine.Scenes.LoadScene(1)!;

        Assert.Equal(("track", 1), (scene.name, scene.buildIndex));
        Assert.Equal(["track Single True 2"], loaded);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("index")]
    [InlineData("async name")]
    [InlineData("async index")]
    public void AnUnknownSceneIsLoggedAndGivesNull(string how)
    {
        object? result = how switch
        {
            "name" => Engine.Scenes.LoadScene("moon"),
            "index" => Engine.Scenes.LoadScene(7),
            "async name" => Engine.Scenes.LoadSceneAsync("moon"),
            _ => Engine.Scenes.LoadSceneAsync(7),
        };

        Assert.Null(result);
        // Both name cases end in "name", so one check picks the text for the direct and the async
        // call. Assert.Single also rules out a second error for the same failure.
        Assert.Contains(how.EndsWith("name") ? "\"moon\"" : "build index 7", Assert.Single(Errors));
    }

    [Fact]
    public void ABuildIndexBelongsToOneScene()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Engine.Scenes.Register("office", 0, _ => { }));

        Assert.Contains("garage", error.Message);
    }

    /// <summary>
    /// With AsyncLoadFrames at n, n steps bring progress to 0.9 and step n + 1 activates the scene:
    /// for 3, the loop makes three steps and the fourth finishes the load. The scene's builder has
    /// not run until then, hence the empty journal.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void AnAsyncLoadClimbsTo90PercentOverItsFramesThenActivates(int frames)
    {
        Engine.Scenes.AsyncLoadFrames = frames;
        var op = Engine.Scenes.LoadSceneAsync("track")!;
        int completions = 0;
        op.Completed += _ => completions++;
        var progress = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            progress.Add(op.progress);
        }

        Assert.Equal(0.9f, progress[^1], 5);
        Assert.Equal(progress.OrderBy(static p => p), progress);
        Assert.False(op.isDone);
        Assert.Empty(Journal.Of("track.cone"));

        Host.Step();

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completions);
        Assert.Equal("track", Engine.Scenes.activeScene.name);
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("track.cone"));
    }

    [Fact]
    public void AHeldAsyncLoadWaitsAt90PercentUntilActivationIsAllowed()
    {
        var op = Engine.Scenes.LoadSceneAsync("track")!;
        op.allowSceneActivation = false;
        Host.Step(20);
        Assert.Equal((0.9f, false), (op.progress, op.isDone));

        op.allowSceneActivation = true;
        Host.Step();

        Assert.True(op.isDone);
        Assert.Equal("track", Engine.Scenes.activeScene.name);
        bool lateSubscriberCalled = false;
        op.Completed += _ => lateSubscriberCalled = true;
        Assert.True(lateSubscriberCalled);
    }

    [Fact]
    public void ARoutineYieldingAnAsyncLoadResumesInTheFrameItCompletes()
    {
        // The line records the frame in which the routine resumes and the scene active by then.
        // The 4 expected below depends on the default AsyncLoadFrames, which this test leaves
        // alone.
        IEnumerator LoadTrack()
        {
            yield return Engine.Scenes.LoadSceneAsync("track");
            Journal.Add($"loaded@{Time.frameCount} {Engine.Scenes.activeScene.name}");
        }

        Engine.StartRoutine(LoadTrack());
        Host.Step(6);

        Assert.Contains("loaded@4 track", Journal.Entries);
    }

    [Fact]
    public void AnAsyncUnloadDestroysOnlyThatScenesObjects()
    {
        Engine.Scenes.LoadScene("garage");
        var track = Engine.Scenes.LoadScene("track", LoadSceneMode.Additive)!;
        var unloaded = new List<string>();
        Engine.Scenes.sceneUnloaded += s => unloaded.Add(s.name);

        // Drops the Awake and OnEnable of both loads, so that the lists below hold only the
        // unloading frame.
        Journal.Clear();

        var op = Engine.Scenes.UnloadSceneAsync(track)!;
        Assert.Empty(Journal.Entries);
        Host.Step();

        Assert.True(op.isDone);
        Assert.False(track.isLoaded);
        Assert.Equal(["track"], unloaded);
        Assert.Equal(["Start", "Update", "OnDisable", "OnDestroy"], Journal.Of("track.cone")); // gone in the scene phase, before LateUpdate
        Assert.Equal(["Start", "Update", "LateUpdate"], Journal.Of("garage.car"));
    }

    [Theory]
    [InlineData("persistent")]
    [InlineData("unloaded")]
    [InlineData("unknown name")]
    public void UnloadingASceneThatIsNotLoadedIsLoggedAndGivesNull(string which)
    {
        var garage = Engine.Scenes.LoadScene("garage")!;
        // A single load, so it unloads garage and leaves the variable holding a scene that is no
        // longer loaded.
        Engine.Scenes.LoadScene("track");
        var result = which switch
        {
            "persistent" => Engine.Scenes.UnloadSceneAsync(Engine.Scenes.PersistentScene),
            "unloaded" => Engine.Scenes.UnloadSceneAsync(garage),
            _ => Engine.Scenes.UnloadSceneAsync("moon"),
        };

        Assert.Null(result);
        Assert.Contains("not loaded", Assert.Single(Errors));
    }

    /// <summary>
    /// The single load at 1 s restarts the level clock and the additive one at 1.5 s does not: 0.5
    /// + 0.5 gives 1, where a second restart would give 0.5. Time.time runs on to 2.
    /// </summary>
    [Fact]
    public void TheTimeSinceLevelLoadRestartsOnASingleLoadOnly()
    {
        Host.RunFor(1f);
        Engine.Scenes.LoadScene("garage");
        Host.RunFor(0.5f);
        Engine.Scenes.LoadScene("track", LoadSceneMode.Additive);
        Host.RunFor(0.5f);

        Assert.Equal(1f, Engine.Time.timeSinceLevelLoad, 4);
        Assert.Equal(2f, Engine.Time.time, 4);
    }

    [Fact]
    public void AThrowingLoadHandler_IsLogged_AndTheFrameGoesOn()
    {
        Engine.Scenes.sceneLoaded += (_, _) => throw new InvalidOperationException("loaded handler broke");
        var op = Engine.Scenes.LoadSceneAsync("garage")!;
        op.Completed += _ => throw new InvalidOperationException("completion broke");
        var late = Spawn<Probe>("late");
        EngineObject.DontDestroyOnLoad(late);

        // Scenes change after Update within a frame, so the new car gets its first Update only in
        // the extra step.
        Host.RunUntil(() => op.isDone, 1f);
        Host.Step();

        Assert.Contains(Errors, p => p.Contains("loaded handler broke"));
        Assert.Contains(Errors, p => p.Contains("completion broke"));
        Assert.Contains("Update", Journal.Of("garage.car"));
    }

    [Fact]
    public void RegisteringASceneAgain_MovesItToItsNewBuildIndex()
    {
        // The order matters: moving garage to 5 frees index 0, and paddock would be refused while
        // garage still held it.
        Engine.Scenes.Register("garage", 5, _ => new SceneObject("garage.v2"));
        Engine.Scenes.Register("paddock", 0, _ => new SceneObject("paddock.gate"));

        Assert.Equal("paddock", Engine.Scenes.LoadScene(0)!.name);
        Assert.Equal("garage", Engine.Scenes.LoadScene(5)!.name);
    }
}
