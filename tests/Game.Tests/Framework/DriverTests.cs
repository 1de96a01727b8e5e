/*
 * Pins how the application driver calls the objects loaded into it: which of their methods run, in
 * what order, and how work posted from other threads reaches the main thread. xUnit builds a new
 * instance of the class for each test, so each gets its own booted app and an empty log. The small
 * services at the bottom append tagged lines to that log, and the assertions read the call order
 * from it. Starts, destroys and main-thread posts happen inside the call itself, while updates and
 * worker posts wait for a frame from Host.Step. Two tests use a bare application with no engine
 * component behind it.
 */
using System.Collections;
using Engine;
using Library;
using Library.API;

namespace Marvek.Game.Tests.Framework;

public sealed class DriverTests : IDisposable
{
    private readonly BootedApp app = new();
    private readonly List<string> log = new();

    public void Dispose() => app.Dispose();

    private Library.Application Driver => app.Application;

    [Fact]
    public void ServicesOfEqualPriority_RunNewestFirst_ThenQueuedActions()
    {
        Driver.Load(new Service("first", log));
        Driver.Load(new Service("second", log));
        // The post has to come from another thread, because on the main thread MainThread would
        // run the action at once, ahead of the frame. Join guarantees the action is queued before
        // the step, so "posted" lands between the updates and the late updates of that one frame.
        var worker = new Thread(() => Driver.MainThread(() => log.Add("posted")));
        worker.Start();
        worker.Join();

        app.Host.Step();

        Assert.Equal(["start:first", "start:second", "update:second", "update:first", "posted", "late:second", "late:first"], log);
    }

    [Fact]
    public void Priorities_LowerRunsFirst_AndAMethodValueWinsOverTheClassValue()
    {
        Driver.Load(new Service("plain", log));
        Driver.Load(new ClassPriority(log));
        // The marks give 1 from the method (its class says 50) and 10 from the class; the unmarked
        // service runs after both, so its default sorts behind 10.
        Driver.Load(new MethodPriority(log));

        app.Host.Step();

        // The filter is needed because the plain service also writes start and late lines.
        Assert.Equal(["update:method", "update:class", "update:plain"], log.Where(l => l.StartsWith("update:")));
    }

    [Fact]
    public void StartRunsDuringLoad_UpdateOnTheNextPass()
    {
        var service = new Service("s", log);
        Driver.Load(service);
        Assert.Equal(["start:s"], log);
        app.Host.Step();
        Assert.Contains("update:s", log);
    }

    [Fact]
    public void LoadingTwice_IsRefused_AndKeepsTheFirstRegistration()
    {
        var service = new Service("s", log);
        Driver.Load(service);

        var e = Assert.Throws<RuntimeException>(() => Driver.Load(service));
        app.Host.Step();

        // The text in brackets comes from the service's ToString.
        Assert.Equal("[s] is already load", e.Message);
        // One update line in the frame shows that the refused load did not add a second
        // registration.
        Assert.Single(log, l => l == "update:s");
    }

    [Fact]
    public void AStartOnlyService_StartsOnce_AndASecondLoadIsRefused()
    {
        var service = new StartOnly(log);
        Driver.Load(service);

        // The object has no per-frame role, yet the driver still remembers it; otherwise this load
        // would pass and log a second start.
        Assert.Throws<RuntimeException>(() => Driver.Load(service));
        Assert.Equal(["start-only"], log);
    }

    [Fact]
    public void ObjectWithoutARole_IsIgnored_AndCanBeLoadedAgain()
    {
        // Nothing is registered for such an object, so the second load has nothing to collide
        // with. The test passes simply by not throwing.
        var plain = new object();
        Driver.Load(plain);
        Driver.Load(plain);
    }

    [Fact]
    public void UnLoad_OfAnUnknownObjectDoesNothing_OfADestroyServiceCallsOnDestroyOnce()
    {
        var service = new Service("s", log);
        // The object is not loaded yet, so this must neither throw nor call OnDestroy. The second
        // of the two later unloads meets the same case, which keeps "destroy:s" at one entry.
        Driver.UnLoad(service);
        Driver.Load(service);
        Driver.UnLoad(service);
        Driver.UnLoad(service);
        // The frame proves that the unloaded service has also left the update and late update
        // lists.
        app.Host.Step();

        Assert.Equal(["start:s", "destroy:s"], log);
    }

    [Fact]
    public void TearDown_CallsEveryDestroyServiceAndEmptiesTheSets()
    {
        Driver.Load(new Service("s", log));
        // Disposing the host is what tears the driver down. The class's own Dispose disposes the
        // same host again afterwards, so that call has to tolerate repetition.
        app.Host.Dispose();

        Assert.Equal(["start:s", "destroy:s"], log);
    }

    [Fact]
    public void PostedActionThatThrows_IsLogged_AndTheOthersStillRunThatFrame()
    {
        var errors = new List<string>();
        // Collects messages of every kind, which is why the assertion searches for the text
        // instead of expecting a single entry.
        void OnLog(string message, string stack, LogKind kind) => errors.Add(message);
        Log.MessageReceived += OnLog;
        try
        {
            PostFromWorker(Driver, () => log.Add("a"), () => throw new InvalidOperationException("bad action"), () => log.Add("c"));

            app.Host.Step();

            Assert.Equal(["a", "c"], log);
            Assert.Contains(errors, e => e.Contains("bad action"));
        }
        finally
        {
            // The log event is not tied to this app, so a handler left on it would go on receiving
            // messages from later tests.
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void WithoutAComponent_AnActionThatThrowsLeavesUpdate_AndTheRestRunOnTheNextPass()
    {
        // With no component to catch and log it, the exception passes out of Update. The failed
        // action is already off the queue by then, so the second pass does not throw again but
        // carries on with "c".
        var bare = new Library.Application();
        PostFromWorker(bare, () => log.Add("a"), () => throw new InvalidOperationException("bad action"), () => log.Add("c"));

        Assert.Throws<InvalidOperationException>(bare.Update);
        Assert.Equal(["a"], log);

        bare.Update();
        Assert.Equal(["a", "c"], log);
    }

    [Fact]
    public void MainThreadOnTheMainThread_RunsBeforeReturning()
    {
        // No step follows: the action has run by the time the call returns.
        Driver.MainThread(() => log.Add("now"));
        Assert.Equal(["now"], log);
        Assert.True(Driver.IsMainThread);
    }

    [Fact]
    public void StartCoroutine_OnTheDriverComponent_RunsItsFirstStepAtOnce_AndTheRestOnLaterFrames()
    {
        // Steps("x", 2) yields after x0 and after x1, so the first line comes from this call and
        // the two frames below bring x1 and x2.
        var handle = Driver.StartCoroutine(Steps("x", 2));
        Assert.NotNull(handle);
        Assert.Equal(["x0"], log);
        app.Host.Step(2);
        Assert.Equal(["x0", "x1", "x2"], log);
    }

    [Fact]
    public void StartCoroutine_WithoutAComponent_RunsEverythingNestedBeforeReturning()
    {
        var bare = new Library.Application();

        // There is no component to spread the work over frames, so the routine is drained here,
        // including the enumerator it yields, and no handle is returned.
        var handle = bare.StartCoroutine(Outer());

        Assert.Null(handle);
        Assert.Equal(["outer-begin", "inner0", "inner1", "inner2", "outer-end"], log);
    }

    [Fact]
    public void MissingArguments_AreRefused()
    {
        Assert.Throws<ArgumentNullException>(() => Driver.Load(null!));
        Assert.Throws<ArgumentNullException>(() => Driver.UnLoad(null!));
        // The casts choose the overload, since a bare null fits both the action and the coroutine
        // version.
        Assert.Throws<ArgumentNullException>(() => Driver.MainThread((Action)null!));
        Assert.Throws<ArgumentNullException>(() => Driver.MainThread((IEnumerator)null!));
        Assert.Throws<ArgumentNullException>(() => Driver.StartCoroutine(null!));
    }

    [Fact]
    public void ApplicationFacts_GuidVersionAndServiceLocator()
    {
        // The counter belongs to this freshly booted application, so the first value is 1 whatever
        // other tests have drawn.
        Assert.Equal(1, Driver.GetGuid());
        Assert.Equal(2, Driver.GetGuid());
        Assert.Equal("1.0.0", Driver.Version);
        Assert.Same(App.Time, App.Time);
        Assert.Same(App.Env, App.Env);
        Assert.Throws<NotImplementedException>(() => Driver.On(new object()));
    }

    [Fact]
    public void BootObject_SurvivesASingleSceneLoad_AndKeepsDriving()
    {
        app.Host.Engine.Scenes.Register("Other", 1, _ => new SceneObject("Thing"));
        Driver.Load(new Service("s", log));

        app.Host.Engine.Scenes.LoadScene("Other");
        app.Host.Step();

        // BootedApp creates the object as "Boot", but it is found here under "FirstCanvas" in the
        // persistent scene, which a single scene load does not clear. SingleOrDefault would throw
        // if there were two.
        Assert.NotNull(app.Host.Engine.Scenes.PersistentScene.GetRootObjects().SingleOrDefault(o => o.name == "FirstCanvas"));
        Assert.Contains("update:s", log);
    }

    [Fact]
    public void ASecondBootObject_IsDestroyed_AndKeepsTheFirstApplication()
    {
        new SceneObject("Second Boot").AddComponent<Marvek.UI.FirstCanvas>();
        // The frame gives a destruction that is deferred to its end time to take effect before the
        // lookup.
        app.Host.Step();

        Assert.Same(Driver, App.Instance);
        Assert.Null(app.Host.Engine.Scenes.activeScene.GetRootObjects().FirstOrDefault(o => o.name == "Second Boot"));
    }

    /// <summary>
    /// Posts the actions from one worker thread, so they are queued in argument order, and joins
    /// it, so all of them are waiting before the caller runs a frame.
    /// </summary>
    private static void PostFromWorker(Library.Application target, params Action[] actions)
    {
        var worker = new Thread(() =>
        {
            foreach (var action in actions)
            {
                target.MainThread(action);
            }
        });
        worker.Start();
        worker.Join();
    }

    /// <summary>
    /// Logs count + 1 lines but yields only count times. With no yield after the last line, the
    /// routine ends in the same step that writes it: a count of 2 gives three lines over a first
    /// step and two more.
    /// </summary>
    private IEnumerator Steps(string label, int count)
    {
        for (int i = 0; i <= count; i++)
        {
            log.Add(label + i);
            if (i < count)
            {
                yield return null;
            }
        }
    }

    private IEnumerator Outer()
    {
        log.Add("outer-begin");
        // Yielding an enumerator nests it: "outer-end" may appear only after all the inner lines.
        yield return Steps("inner", 2);
        log.Add("outer-end");
    }

    private class Service(string name, List<string> log) : IStart, IUpdate, ILateUpdate, IDestroy
    {
        public void Start() => log.Add("start:" + name);

        public void Update() => log.Add("update:" + name);

        public void LateUpdate() => log.Add("late:" + name);

        public void OnDestroy() => log.Add("destroy:" + name);

        /// <summary>
        /// The driver's refusal message shows the object's text, so a test can expect "[s]" instead
        /// of a type name.
        /// </summary>
        public override string ToString() => name;
    }

    private sealed class StartOnly(List<string> log) : IStart
    {
        public void Start() => log.Add("start-only");
    }

    [Priority(10)]
    private sealed class ClassPriority(List<string> log) : IUpdate
    {
        public void Update() => log.Add("update:class");
    }

    /// <summary>
    /// With 50 this would run after ClassPriority's 10, so coming first can only be due to the 1 on
    /// Update.
    /// </summary>
    [Priority(50)]
    private sealed class MethodPriority(List<string> log) : IUpdate
    {
        [Priority(1)]
        public void Update() => log.Add("update:method");
    }
}
