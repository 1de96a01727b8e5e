/*
 * Checks when coroutines start, resume, wait and stop. Routines and probes write labels to Journal
 * through Mark, which appends the frame number, so the assertions compare both order and frame. A
 * routine's first step runs inside the starting call, at frame 0 if no frame has run yet; later
 * steps come between Update and LateUpdate, or after drawing for end-of-frame waits. Tests that
 * ask only whether a routine still runs use Forever and count its steps in ticks. The default host
 * runs 60 frames per second, from which the expected frame numbers follow.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    /// <summary>
    /// Counts the steps of Forever. It starts at 0 for each case because xUnit builds a new
    /// instance of the class per case.
    /// </summary>
    private int ticks;

    [Fact]
    public void TheFirstStepRunsInsideTheCallAndYieldNullResumesInTheNextRoutinePhase()
    {
        var owner = Spawn<Ticker>("owner");
        IEnumerator Run()
        {
            Mark("first");
            yield return null;
            Mark("second");
            yield return null;
            Mark("third");
        }

        owner.StartCoroutine(Run());
        Journal.Add("returned");
        Host.Step(2);

        Assert.Equal(["first@0", "returned", "Update@1", "second@1", "LateUpdate@1", "Update@2", "third@2", "LateUpdate@2"], Journal.Entries);
    }

    [Fact]
    public void ARoutineStartedInUpdateTakesItsSecondStepNextFrame()
    {
        var owner = Spawn<Scripted>("owner");
        IEnumerator Run()
        {
            Mark("first");
            yield return null;
            Mark("second");
        }

        // The routine phase of frame 1 is still to come when the routine starts, yet it must not
        // take the second step; that belongs to frame 2.
        owner.OnUpdate = () =>
        {
            if (Time.frameCount == 1)
            {
                owner.StartCoroutine(Run());
            }
        };
        Host.Step(2);

        Assert.Equal(["first@1", "second@2"], Journal.Entries.Where(static e => e.Contains('@')));
    }

    /// <summary>
    /// A frame lasts 1/60 s, about 0.0167 s. A wait of 0.01 s is therefore over at frame 1, while
    /// 0.02 s needs frame 2, at about 0.033 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.01f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void WaitForSecondsResumesAtTheFirstFrameWhoseTimeHasReachedIt(float seconds, int frame)
    {
        Engine.StartRoutine(ResumeAfter(new WaitForSeconds(seconds)));
        Host.Step(70);

        Assert.Equal([$"resumed@{frame}"], Journal.Entries);
    }

    /// <summary>
    /// At half speed, 0.5 s of scaled time takes 60 frames, and at scale 0 the wait never ends. The
    /// realtime wait takes 30 frames whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 60)]
    [InlineData(false, 0f, null)]
    [InlineData(true, 0f, 30)]
    [InlineData(true, 2f, 30)]
    public void ScaledWaitsFollowTheTimeScaleAndRealtimeWaitsDoNot(bool realtime, float timeScale, int? frame)
    {
        Engine.Time.timeScale = timeScale;
        object wait = realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
        Engine.StartRoutine(ResumeAfter(wait));
        Host.Step(120);

        Assert.Equal(frame is null ? [] : [$"resumed@{frame}"], Journal.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitsCountOnlyTheTimeLeftAfterCuttingOverlongFrames(bool realtime)
    {
        UseHost(frameSeconds: 1f); // each frame is cut to a third of a second
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        Engine.StartRoutine(ResumeAfter(wait));
        Host.Step(5);

        // Three frames of a third of a second make up the wait; counting uncut frames would end it
        // at frame 1.
        Assert.Equal(["resumed@3"], Journal.Entries);
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterLateUpdateAndDrawingOncePerFrame()
    {
        Spawn<Ticker>("owner");
        Engine.Rendering.AddUi(new DrawingProbe());
        IEnumerator Run()
        {
            yield return null;
            Mark("routine");
            yield return new WaitForEndOfFrame();
            Mark("end");
            // This wait is yielded during the end-of-frame phase itself, so it has to last until
            // the next frame's end instead of finishing at once.
            yield return new WaitForEndOfFrame();
            Mark("end again");
        }

        Engine.StartRoutine(Run());
        Host.Step(2);

        Assert.Equal(
            ["Update@1", "routine@1", "LateUpdate@1", "drawing@1", "end@1", "Update@2", "LateUpdate@2", "drawing@2", "end again@2"],
            Journal.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineWhoseFirstYieldWaitsForTheEndOfTheFrameResumesAtTheEndOfTheFrameItStartedIn(bool fromLateUpdate)
    {
        var owner = Spawn<Scripted>("owner");
        Engine.Rendering.AddUi(new DrawingProbe());
        IEnumerator Run()
        {
            yield return new WaitForEndOfFrame();
            Mark("end");
        }

        // The callback runs every frame, and the frame check lets only frame 2 start the routine.
        // Starting from LateUpdate leaves just the drawing between the start and the resumption.
        void StartOnce()
        {
            if (Engine.Time.frameCount == 2)
            {
                owner.StartCoroutine(Run());
            }
        }

        if (fromLateUpdate)
        {
            owner.OnLateUpdate = StartOnce;
        }
        else
        {
            owner.OnUpdate = StartOnce;
        }

        Host.Step(3);

        Assert.Equal(["drawing@1", "drawing@2", "end@2", "drawing@3"], Journal.Entries.Where(static e => e.StartsWith("drawing") || e.StartsWith("end")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWaitConditionIsCheckedInEveryRoutinePhaseUntilItLetsGo(bool until)
    {
        bool arrived = false;
        int checks = 0;
        bool Check()
        {
            checks++;
            // WaitUntil lets go on true and WaitWhile on false, so the answer is inverted to make
            // both end on arrival.
            return until ? arrived : !arrived;
        }

        var owner = Spawn<Scripted>("owner");
        owner.OnUpdate = () => arrived |= Time.frameCount == 3;
        Engine.StartRoutine(ResumeAfter(until ? new WaitUntil(Check) : new WaitWhile(Check)));
        Host.Step(5);

        Assert.Equal(["resumed@3"], Journal.Entries.Where(static e => e.Contains('@')));
        // The flag is set in frame 3's Update, ahead of the routine phase. One check in each of
        // frames 1 to 3 makes three, so starting the routine must not check the condition.
        Assert.Equal(3, checks);
    }

    [Fact]
    public void AYieldedEnumeratorRunsNestedAndTheOuterGoesOnInTheStepTheInnerEnds()
    {
        IEnumerator Inner()
        {
            Mark("inner first");
            yield return null;
            Mark("inner last");
        }

        IEnumerator Outer()
        {
            Mark("outer first");
            // The inner routine takes its first step within the same call, at frame 0. When it
            // ends in frame 1, the outer one goes on without losing a frame.
            yield return Inner();
            Mark("outer after inner");
        }

        Engine.StartRoutine(Outer());
        Host.Step(3);

        Assert.Equal(["outer first@0", "inner first@0", "inner last@1", "outer after inner@1"], Journal.Entries);
    }

    [Fact]
    public void AYieldedRoutineHoldsTheOuterUntilItHasEnded()
    {
        IEnumerator Slow()
        {
            yield return new WaitForSeconds(0.5f);
            Mark("slow done");
        }

        IEnumerator Waiter()
        {
            yield return null;
            yield return Engine.StartRoutine(Slow());
            Mark("waiter goes on");
        }

        Engine.StartRoutine(Waiter());
        // Slow starts in frame 1, so its 30 frames of waiting end at frame 31 and nothing may be
        // logged by frame 30.
        Host.Step(30);
        Assert.Empty(Journal.Entries);
        Host.Step(3);

        // The outer routine has to follow the inner one, but the frame in which it does so is left
        // open.
        Assert.Collection(
            Journal.Entries,
            e => Assert.Equal("slow done@31", e),
            e => Assert.StartsWith("waiter goes on@", e));
    }

    /// <summary>
    /// Disabling alone lets the routine run on, but it mustn't shield the routine from a later
    /// deactivation, which the fourth row checks.
    /// </summary>
    [Theory]
    [InlineData("disable the behaviour", true)]
    [InlineData("deactivate its object", false)]
    [InlineData("deactivate the parent", false)]
    [InlineData("disable, then deactivate its object", false)]
    [InlineData("destroy its object", false)]
    [InlineData("destroy the behaviour", false)]
    public void ARoutineStopsWithItsObjectButNotWhenItsBehaviourIsMerelyDisabled(string cut, bool keepsRunning)
    {
        var parent = new SceneObject("parent");
        var owner = Child(parent, "owner").AddComponent<Passive>();
        var routine = owner.StartCoroutine(Forever())!;
        Host.Step();

        Action apply = cut switch
        {
            "disable the behaviour" => () => owner.enabled = false,
            "deactivate its object" => () => owner.sceneObject.SetActive(false),
            "deactivate the parent" => () => parent.SetActive(false),
            "disable, then deactivate its object" => () =>
            {
                owner.enabled = false;
                owner.sceneObject.SetActive(false);
            },
            "destroy its object" => () => EngineObject.DestroyImmediate(owner.sceneObject),
            "destroy the behaviour" => () => EngineObject.DestroyImmediate(owner),
            _ => throw new ArgumentOutOfRangeException(nameof(cut), cut, "Unknown way to cut a routine off."),
        };
        apply();
        int before = ticks;
        Host.Step(2);

        Assert.Equal(keepsRunning, routine.IsRunning);
        // A surviving routine takes one step in each of the two frames; a stopped one takes none,
        // not even a last one.
        Assert.Equal(keepsRunning ? before + 2 : before, ticks);
    }

    [Theory]
    [InlineData("by handle")]
    [InlineData("by enumerator")]
    [InlineData("all")]
    public void StoppingARoutineEndsItBeforeItsNextStep(string how)
    {
        var owner = Spawn<Passive>("owner");
        // The enumerator is kept in a variable because stopping by enumerator needs the very
        // object that was started; a second call of Forever would create another.
        var forever = Forever();
        var routine = owner.StartCoroutine(forever)!;
        // Belongs to the same owner and waits far longer than the test runs, so only stopping
        // everything can end it.
        var other = owner.StartCoroutine(ResumeAfter(new WaitForSeconds(10f)))!;
        Host.Step();

        switch (how)
        {
            case "by handle":
                owner.StopCoroutine(routine);
                break;
            case "by enumerator":
                owner.StopCoroutine(forever);
                break;
            default:
                owner.StopAllCoroutines();
                break;
        }

        Host.Step(3);

        Assert.False(routine.IsRunning);
        Assert.Equal(2, ticks); // the first step and the one of frame 1
        Assert.Equal(how != "all", other.IsRunning);
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEndsAloneWhileItsSiblingsGoOn()
    {
        var owner = Spawn<Passive>("owner");
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("stalled engine");
        }

        var faulty = owner.StartCoroutine(Faulty())!;
        var healthy = owner.StartCoroutine(Forever())!;
        Host.Step(3);

        Assert.False(faulty.IsRunning);
        Assert.True(healthy.IsRunning);
        // One step on starting plus one in each of three frames: the sibling's failure in frame 1
        // costs the healthy routine nothing.
        Assert.Equal(4, ticks);
        Assert.Contains("stalled engine", Assert.Single(Errors));
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("destroyed behaviour")]
    public void StartingOnAnInactiveObjectIsRefusedWithALoggedError(string where)
    {
        var parent = new SceneObject("parent");
        var owner = Child(parent, "owner").AddComponent<Passive>();
        switch (where)
        {
            case "inactive object":
                owner.sceneObject.SetActive(false);
                break;
            case "inactive parent":
                parent.SetActive(false);
                break;
            default:
                EngineObject.DestroyImmediate(owner);
                break;
        }

        Assert.Null(owner.StartCoroutine(Forever()));
        // A refused start must not run even the first step, which would otherwise happen inside
        // the call.
        Assert.Equal(0, ticks);
        Assert.Contains("\"owner\"", Assert.Single(Errors));
    }

    [Fact]
    public void AnOwnerlessRoutineOutlivesSceneLoads()
    {
        Engine.Scenes.Register("next", 0, _ => { });
        var routine = Engine.StartRoutine(Forever());

        Engine.Scenes.LoadScene("next");
        Host.Step(2);

        Assert.True(routine.IsRunning);
        // One step on starting and one in each of the two frames, so the scene load skips none.
        Assert.Equal(3, ticks);
    }

    private static void Mark(string label) => Journal.Add($"{label}@{Time.frameCount}");

    /// <summary>
    /// Yields the given object once and marks the step that follows, so the journal shows the frame
    /// in which the wait ended.
    /// </summary>
    private static IEnumerator ResumeAfter(object wait)
    {
        yield return wait;
        Mark("resumed");
    }

    /// <summary>
    /// Never ends by itself. The first increment comes with the first step, not with the call that
    /// creates the enumerator.
    /// </summary>
    private IEnumerator Forever()
    {
        while (true)
        {
            ticks++;
            yield return null;
        }
    }

    private sealed class Ticker : Behaviour
    {
        public override void Update() => Mark("Update");

        public override void LateUpdate() => Mark("LateUpdate");
    }

    private sealed class DrawingProbe : IUiDrawSource
    {
        public int Order => 0;

        /// <summary>
        /// Adds nothing to the list; being asked is what marks the moment of drawing within the
        /// frame.
        /// </summary>
        public void CollectUi(List<UiDraw> into) => Mark("drawing");
    }
}
