/*
 * Checks when behaviours wake, start, update and sleep, and that the per-frame pass stays in order
 * while behaviours come and go during it. Awake runs once, when the object first becomes active;
 * OnEnable and OnDisable then follow the combined state of the behaviour, its object and its
 * ancestors; Start waits for the next start phase in which the behaviour is enabled. The tests
 * change that state, step the host and compare the journal. Later tests make these changes from
 * inside a callback, while the engine is still walking the objects concerned. Numbered, Counter
 * and the other nested behaviours are the actors.
 */
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void AddedToAnActiveObjectItWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        Spawn<Probe>("p");
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("p"));

        Host.Step(2); // the first 1/60 s frame is too short for a physics step, the second is not

        // After two frames 2/60 s have passed, enough for one step of 0.02 s. Physics comes before
        // Update, so FixedUpdate opens the second frame.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate"], Journal.Of("p"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnAnInactiveObjectItWakesWhenTheObjectFirstBecomesActiveInTheHierarchy(bool parentIsInactive)
    {
        var parent = new SceneObject("parent");
        var obj = Child(parent, "p");
        // The two cases switch off either the object itself or its parent; both must keep the
        // behaviour asleep, since the state in the hierarchy is what counts.
        var inactive = parentIsInactive ? parent : obj;
        inactive.SetActive(false);
        obj.AddComponent<Probe>();
        Host.Step();
        Assert.Empty(Journal.Of("p"));

        inactive.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("p"));
        Host.Step();
        // This second frame holds a physics step, yet there is no FixedUpdate: the behaviour
        // starts only after the physics phase and gets no callbacks of this kind before that.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Journal.Of("p"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADisabledBehaviourWakesWithItsObjectButIsEnabledOnlyWhenSwitchedOn(bool inASceneBuild)
    {
        Probe? probe = null;
        void Build()
        {
            // Outside a build the object starts inactive, so the behaviour can be switched off before it wakes;
            // inside one nothing wakes before the build ends anyway.
            var obj = new SceneObject("p");
            obj.SetActive(inASceneBuild);
            probe = obj.AddComponent<Probe>();
            probe.enabled = false;
            // Wakes the object outside a build. Inside one it is already active and the line
            // changes nothing.
            obj.SetActive(true);
        }

        if (inASceneBuild)
        {
            Engine.Scenes.Register("lot", 0, _ => Build());
            Engine.Scenes.LoadScene("lot");
        }
        else
        {
            Build();
        }

        Host.Step();
        // Awake depends on the object alone, so it runs for a disabled behaviour too, while
        // OnEnable and Start wait for the switch below.
        Assert.Equal(["Awake"], Journal.Of("p"));

        probe!.enabled = true;
        Host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Journal.Of("p"));
    }

    [Fact]
    public void SwitchingOffAndOnAgainNeverWakesOrStartsTwice()
    {
        var probe = Spawn<Probe>("p");
        Host.Step();
        Journal.Clear();

        probe.enabled = false;
        Host.Step();
        // The behaviour is already disabled, so deactivating its object must not add a second
        // OnDisable.
        probe.sceneObject.SetActive(false);
        probe.enabled = true; // an inactive object keeps it asleep
        probe.sceneObject.SetActive(true);
        Host.Step();

        // One OnDisable and one OnEnable for four switches: only a change of the combined state
        // calls back. FixedUpdate is left out because it depends on the accumulated time.
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], Journal.Of("p", except: "FixedUpdate"));
    }

    [Fact]
    public void DeactivatingAnAncestorDisablesTheLiveDescendantsOnly()
    {
        var root = new SceneObject("root");
        Child(Child(root, "middle"), "leaf").AddComponent<Probe>();
        var sleeper = Child(root, "sleeper");
        // Inactive in its own right, so reactivating the root does not wake the behaviour added
        // below.
        sleeper.SetActive(false);
        sleeper.AddComponent<Probe>();
        Host.Step();
        Journal.Clear();

        root.SetActive(false);
        // A frame while the root is off: any update reaching the leaf would show up between its
        // OnDisable and OnEnable.
        Host.Step();
        root.SetActive(true);

        Assert.Equal(["OnDisable", "OnEnable"], Journal.Of("leaf"));
        Assert.Empty(Journal.Of("sleeper"));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBackUnderAnActiveOneEnables()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var probe = Spawn<Probe>("p");
        Journal.Clear();

        probe.transform.SetParent(hidden.transform);
        Assert.False(probe.isActiveAndEnabled);
        // A null parent puts the object back at the top level, where no inactive ancestor holds it
        // down.
        probe.transform.SetParent(null);

        Assert.Equal(["OnDisable", "OnEnable"], Journal.Of("p"));
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void ABehaviourCreatedInUpdateStartsNextFrameAndOneCreatedInStartStartsInTheSameStartPhase()
    {
        var maker = Spawn<Scripted>("maker");
        maker.OnUpdate = () =>
        {
            // The maker updates in both frames, and the check keeps it from spawning a second set
            // in frame 2.
            if (Engine.Time.frameCount == 1)
            {
                Spawn<Scripted>("fromUpdate").OnStart = () => Spawn<Probe>("fromStart");
            }
        };
        Host.Step();
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("fromUpdate")); // no LateUpdate before its Start

        Host.Step();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Journal.Of("fromUpdate"));
        // "fromStart" is created while frame 2's start phase is running and is still picked up by
        // it, so it gets its Update and LateUpdate in that same frame.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Journal.Of("fromStart"));
    }

    [Fact]
    public void AStartIsSkippedWhileDisabledAndRunsOnceAfterReEnabling()
    {
        var probe = Spawn<Probe>("p");
        probe.enabled = false;
        Host.Step();
        // Switching on, off and on again before the start phase must not queue the behaviour for
        // Start twice.
        probe.enabled = true;
        probe.enabled = false;
        probe.enabled = true;
        Host.Step(2);

        Assert.Equal(1, Journal.Of("p").Count(static c => c == "Start"));
        Assert.Equal(2, Journal.Of("p").Count(static c => c == "Update"));
    }

    [Fact]
    public void DisablingItselfInAwakeKeepsOnEnableAndOnDisableInPairs()
    {
        var probe = Spawn<SwitchesItselfOff>("p");
        Host.Step();
        // It switched itself off before OnEnable was due, so OnEnable is skipped, and with it the
        // OnDisable that would have no partner.
        Assert.Equal(["Awake"], Journal.Of("p"));

        probe.enabled = true;
        probe.enabled = false;

        Assert.Equal(["Awake", "OnEnable", "OnDisable"], Journal.Of("p"));
    }

    [Fact]
    public void ABehaviourThatDoesNotOverrideUpdateStaysOutOfThePerFramePass()
    {
        // Comparing with a starting count keeps the test independent of behaviours that are
        // already registered.
        int before = Engine.UpdatingBehaviourCount;
        var updating = Spawn<Probe>("updating");
        Spawn<Passive>("passive");
        Assert.Equal(before + 1, Engine.UpdatingBehaviourCount);

        updating.enabled = false;
        // The count follows at once, without a frame in between, both here and after the immediate
        // destruction.
        Assert.Equal(before, Engine.UpdatingBehaviourCount);
        updating.enabled = true;
        EngineObject.DestroyImmediate(updating.sceneObject);
        Assert.Equal(before, Engine.UpdatingBehaviourCount);
    }

    [Fact]
    public void APassSurvivesBehavioursComingAndGoingInTheMiddleOfIt()
    {
        var killer = Spawn<Scripted>("killer");
        // ToList runs the lazy query now; without it the objects would be spawned only when the
        // list is first read, after the late ones.
        var early = Enumerable.Range(0, 40).Select(i => Spawn<Counter>($"early {i}").name).ToList();
        var late = Enumerable.Range(0, 40).Select(i => Spawn<Counter>($"late {i}")).ToList();
        var newcomers = new List<string>();
        killer.OnUpdate = () =>
        {
            // Frame 1 is needed to start all the behaviours, so the change falls into the first
            // pass in which every one of them is due.
            if (Engine.Time.frameCount == 2)
            {
                late.ForEach(static c => EngineObject.DestroyImmediate(c.sceneObject));
                // Twice as many join as leave, so filling the freed places would not be enough and
                // the list has to grow during the pass.
                newcomers.AddRange(Enumerable.Range(0, 80).Select(i => Spawn<Counter>($"new {i}").name));
            }
        };
        Host.Step();
        Journal.Clear();

        Host.Step(); // the killer comes first in the pass: no late one gets its turn, no newcomer before its Start
        Assert.Equal(early, Journal.Entries.Where(static e => !e.StartsWith("killer")));
        Journal.Clear();
        Host.Step();

        Assert.Equal(early.Concat(newcomers), Journal.Entries.Where(static e => !e.StartsWith("killer")));
        // The killer, the 40 early ones and the 80 newcomers remain; the 40 late ones are gone.
        Assert.Equal(1 + 40 + 80, Engine.UpdatingBehaviourCount);
    }

    [Fact]
    public void HolesLeftAnywhereInThePassCloseWithoutReorderingOrLosingTheOthers()
    {
        var counters = Enumerable.Range(0, 10).Select(i => Spawn<Counter>($"c{i}")).ToList();
        string[] Pass()
        {
            Journal.Clear();
            Host.Step();
            return Journal.Entries.ToArray();
        }

        // The first pass only gets all ten started; its result is not needed.
        Pass();
        counters[3].enabled = false;
        counters[7].enabled = false;
        Assert.Equal(["c0", "c1", "c2", "c4", "c5", "c6", "c8", "c9"], Pass());
        Assert.Equal(8, Engine.UpdatingBehaviourCount);

        counters[1].enabled = false;
        counters[3].enabled = true;
        // Re-enabling puts c3 at the end of the order, not back into its old place between c2 and
        // c4.
        Assert.Equal(["c0", "c2", "c4", "c5", "c6", "c8", "c9", "c3"], Pass());

        // Holes near the end and at the very front, after the earlier ones in the middle.
        counters[9].enabled = false;
        counters[0].enabled = false;
        Assert.Equal(["c2", "c4", "c5", "c6", "c8", "c3"], Pass());
        // The repeated pass shows that the order stays stable once the holes are closed. The count
        // of 6 is 8 less c1, plus c3, less c9 and c0.
        Assert.Equal(["c2", "c4", "c5", "c6", "c8", "c3"], Pass());
        Assert.Equal(6, Engine.UpdatingBehaviourCount);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndThePassGoesOn()
    {
        // Spawned first, so it throws before "after" gets its turn in each of the two frames.
        Spawn<ThrowsInUpdate>("thrower");
        Spawn<Probe>("after");
        Host.Step(2);

        Assert.Equal(2, Journal.Of("after").Count(static c => c == "Update"));
        // Distinct folds repeated messages into one, because the callback throws in both frames.
        var problem = Assert.Single(Errors.Distinct());
        Assert.Contains("ThrowsInUpdate.Update", problem);
        Assert.Contains("flat tyre", problem);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void AnObjectsBehavioursWakeAndSleepInTheOrderTheyHadWhenItWentActive(int count)
    {
        var obj = new SceneObject("p");
        obj.SetActive(false);
        // Nothing wakes here because the object is inactive, which leaves time to set the first
        // one's action before activation.
        var numbered = Enumerable.Range(0, count).Select(i => Numbered.On(obj, i.ToString())).ToArray();
        // The first one's OnEnable takes the last away before it wakes and adds another, which wakes at once.
        numbered[0].Enabling = () =>
        {
            EngineObject.DestroyImmediate(numbered[^1]);
            Numbered.On(obj, "new");
        };

        obj.SetActive(true);
        // With count = 3 this is "1" alone: "0" is listed separately and "2" was destroyed before
        // its turn. With 12 it runs from 1 to 10.
        var waking = Enumerable.Range(1, count - 2).SelectMany(i => new[] { $"{i}.Awake", $"{i}.OnEnable" });
        Assert.Equal(["0.Awake", "0.OnEnable", "new.Awake", "new.OnEnable", .. waking], Journal.Entries);

        Journal.Clear();
        obj.SetActive(false);
        // The survivors 0 to count - 2 sleep in the order of adding, followed by the newcomer,
        // although it woke before most of them.
        var sleeping = Enumerable.Range(0, count - 1).Select(i => $"{i}.OnDisable");
        Assert.Equal([.. sleeping, "new.OnDisable"], Journal.Entries);
    }

    [Fact]
    public void ABehaviourThatSwitchesItsParentOffKeepsTheLaterSiblingsAsleep()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        // The root is switched off again while its own activation is still under way, so the walk
        // has to check the state anew before it wakes the second child.
        Numbered.On(Child(root, "first"), "first").Enabling = () => root.SetActive(false);
        Numbered.On(Child(root, "second"), "second");

        root.SetActive(true);

        // OnDisable runs inside the nested SetActive call, which keeps the first one's callbacks
        // paired.
        Assert.Equal(["first.Awake", "first.OnEnable", "first.OnDisable"], Journal.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABehaviourThatMovesItsObjectWhileWakingDecidesWhetherTheRestWake(bool underAnInactiveObject)
    {
        var holder = new SceneObject("holder");
        holder.SetActive(!underAnInactiveObject);
        var root = new SceneObject("root");
        root.SetActive(false);
        var obj = Child(root, "obj");
        // Takes the object out of the root's tree while the root's activation is still walking it.
        // Whether the rest wake depends on the new parent, not on the walk's starting point.
        Numbered.On(obj, "first").Enabling = () => obj.transform.SetParent(holder.transform);
        Numbered.On(obj, "second");
        Numbered.On(Child(obj, "inner"), "inner");

        root.SetActive(true);

        string[] rest = ["second.Awake", "second.OnEnable", "inner.Awake", "inner.OnEnable"];
        // Under an active holder the first one stays enabled through the move, so no extra
        // OnDisable and OnEnable pair appears.
        Assert.Equal(underAnInactiveObject ? ["first.Awake", "first.OnEnable", "first.OnDisable"] : ["first.Awake", "first.OnEnable", .. rest], Journal.Entries);
    }

    // Journals as "label.Callback", so several on one object can be told apart.
    private sealed class Numbered : Behaviour
    {
        // Handed over before the component is added, since on an active object it wakes inside AddComponent.
        private static string nextLabel = string.Empty;
        /// <summary>
        /// Copied when the instance is constructed, so a later call of On, even one made from
        /// inside a callback, does not change the labels already given.
        /// </summary>
        private readonly string label = nextLabel;

        /// <summary>
        /// Lets a test act in the middle of a wake-up; left null, it does nothing. It runs on each
        /// OnEnable, not just the first.
        /// </summary>
        public Action? Enabling { get; set; }

        public static Numbered On(SceneObject obj, string label)
        {
            nextLabel = label;
            return obj.AddComponent<Numbered>();
        }

        public override void Awake() => Journal.Add($"{label}.Awake");

        public override void OnEnable()
        {
            // Written before the action runs, so whatever the action journals comes after this
            // entry.
            Journal.Add($"{label}.OnEnable");
            Enabling?.Invoke();
        }

        public override void OnDisable() => Journal.Add($"{label}.OnDisable");
    }

    /// <summary>
    /// Journals its bare object name, so the journal of one frame reads as the order of the update
    /// pass.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public override void Update() => Journal.Add(name);
    }

    private sealed class SwitchesItselfOff : Probe
    {
        public override void Awake()
        {
            // Journals the Awake entry before the behaviour switches itself off.
            base.Awake();
            enabled = false;
        }
    }

    private sealed class ThrowsInUpdate : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("flat tyre");
    }
}
