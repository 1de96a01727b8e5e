/*
 * Checks how `Animator` advances clips, fires their events and poses objects, in exact frames of
 * 0.125 seconds. Most tests build an object with `Make`, start a clip, step the host and compare
 * the `CallRecorder`'s entries, which carry the frame number. `Engine.CollectsDrawing` selects
 * between posing and headless playback, and many cases run both ways because events and time must
 * come out the same. Where order within one animation pass matters, animators created first tick
 * first, and small behaviours at the end of the class change the others from inside an event.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Marvek.Engine.Tests.Animation;

[Collection(AnimationCollection.Name)]
public sealed class AnimatorTests : AnimationTestBase
{
    /// <summary>
    /// Events reach their methods through the components on the animator's own object, so the
    /// recorder sits beside it. Nothing plays until the test calls `Play`, as the controller gets
    /// no default clip.
    /// </summary>
    private (Animator Animator, CallRecorder Calls) Make(params AnimationClip[] clips)
    {
        var obj = new SceneObject("car");
        var calls = obj.AddComponent<CallRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("cars", clips);
        return (animator, calls);
    }

    // Headless, the pass counts an animator's time in its clock between events; they still fire on their frame.
    [Theory]
    [InlineData(0f, 1, false)]
    [InlineData(0.5f, 4, false)]
    [InlineData(0.55f, 5, false)]
    [InlineData(1f, 8, false)]
    [InlineData(0f, 1, true)]
    [InlineData(0.5f, 4, true)]
    [InlineData(0.55f, 5, true)]
    [InlineData(1f, 8, true)]
    public void AnEventFiresOnTheFrameThatReachesItsTime(float time, int frame, bool headless)
    {
        Engine.CollectsDrawing = !headless;
        var (animator, calls) = Make(new AnimationClip("drive", 1f).AddEvent(time, "Hit"));
        animator.Play("drive");

        Host.RunFor(3f);

        // An event fires on the first frame whose time is at or past it: 0.5 / 0.125 is frame 4,
        // while 0.55 waits for 0.625 on frame 5. Time 0 fires on the first tick rather than inside
        // `Play`, and an event at the clip's very end still fires. The run lasts 24 frames, which
        // shows that it does not fire again.
        Assert.Equal([$"Hit@{frame}"], calls.Calls);
    }

    [Fact]
    public void EventsAtOneTimeFireInTheOrderTheyWereAdded()
    {
        var (animator, calls) = Make(new AnimationClip("drive", 1f).AddEvent(0.5f, "Hit2").AddEvent(0.25f, "Said").AddEvent(0.5f, "Hit"));
        animator.Play("drive");

        Host.RunFor(1f);

        // Events are ordered by time, and equal times keep the order of adding, so "Said" moves
        // ahead though it was added second. It also shows that an event with no text set still
        // reaches a method taking a string.
        Assert.Equal(["Said()@2", "Hit2@4", "Hit@4"], calls.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoopingClipFiresItsEventsAgainOnEveryPass(bool headless)
    {
        Engine.CollectsDrawing = !headless;
        var (animator, calls) = Make(new AnimationClip("walk", 1f, loop: true).AddEvent(0f, "Hit2").AddEvent(0.25f, "Hit"));
        animator.Play("walk");

        Host.RunFor(2.5f);

        // Frame 8 is both the end of the first pass and the start of the second, so the event at 0
        // fires there, not a frame later. The run covers 20 frames, two and a half passes.
        Assert.Equal(["Hit2@1", "Hit@2", "Hit2@8", "Hit@10", "Hit2@16", "Hit@18"], calls.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFrameThatSkipsOverEventsStillFiresEachOncePerPassInOrder(bool headless)
    {
        Engine.CollectsDrawing = !headless;
        var (animator, calls) = Make(
            new AnimationClip("walk", 0.5f, loop: true).AddEvent(0.25f, "Hit"),
            new AnimationClip("brake", 2f).AddEvent(0.4f, "Hit2").AddEvent(0.3f, "Hit"));
        Engine.Time.timeScale = 8f; // one frame is a whole second of clip time

        animator.Play("brake");
        Host.Step(3);
        // The first frame moves from 0 to 1 second and crosses both events, which fire in time
        // order, 0.3 before 0.4, against the order of adding. The two further steps run the clip
        // to its end and add nothing.
        Assert.Equal(["Hit@1", "Hit2@1"], calls.Calls);

        // Cleared so that the next comparison holds only calls from "walk".
        calls.Calls.Clear();
        animator.Play("walk");
        Host.Step(3);
        Assert.Equal(Enumerable.Repeat("Hit", 6), calls.Calls.Select(c => c.Split('@')[0]));
        // A frame of one second covers two passes of the half-second loop, so "Hit" is due twice
        // per frame. Firing only for the final position would lose one of them.
        Assert.Equal(["Hit@4", "Hit@4", "Hit@5", "Hit@5", "Hit@6", "Hit@6"], calls.Calls);
    }

    /// <summary>
    /// The receiver's parameter type decides what it is handed: the text, the whole number, the
    /// float or the event itself. The times 0.1 to 0.4 fall just before frames 1 to 4, so each
    /// frame brings one call.
    /// </summary>
    [Fact]
    public void EventsPassTheirParameterToTheMethodOfThatName()
    {
        var clip = new AnimationClip("show", 1f)
            .AddEvent(new AnimationEvent(0.1f, "Said").WithString("ready"))
            .AddEvent(new AnimationEvent(0.2f, "Counted").WithInt(12))
            .AddEvent(new AnimationEvent(0.3f, "Scaled").WithFloat(0.5f))
            .AddEvent(new AnimationEvent(0.4f, "Whole").WithInt(3));
        var (animator, calls) = Make(clip);
        animator.Play("show");

        Host.RunFor(1f);

        Assert.Equal(["Said(ready)@1", "Counted(12)@2", "Scaled(0.5)@3", "Whole(Whole)@4"], calls.Calls);
    }

    [Fact]
    public void AnEventWithoutAReceiverIsLoggedOnceAndPlaybackGoesOn()
    {
        var (animator, calls) = Make(new AnimationClip("walk", 0.5f, loop: true).AddEvent(0.1f, "NoSuchMethod").AddEvent(0.2f, "Hit"));
        animator.Play("walk");

        Host.RunFor(2f);

        // The loop passes the missing method's time four times in 16 frames, yet it is reported
        // once, so a looping clip can't flood the log. The event after it still fires on all four
        // passes.
        Assert.Single(Errors, e => e.Contains("NoSuchMethod"));
        Assert.Equal(4, calls.Calls.Count);
        Assert.True(animator.isPlaying);
    }

    [Fact]
    public void EveryComponentWithTheMethodReceivesTheEvent()
    {
        var (animator, calls) = Make(new AnimationClip("drive", 1f).AddEvent(0.5f, "Hit"));
        // The second recorder joins after the animator was set up, so the receivers can't be fixed
        // when the animator is added.
        var second = animator.sceneObject.AddComponent<CallRecorder>();
        animator.Play("drive");

        Host.RunFor(1f);

        Assert.Single(calls.Calls);
        Assert.Single(second.Calls);
    }

    [Fact]
    public void HiddenAndValueReturningReceiversAreCalled_AndAThrowingOneIsLoggedWhileTheNextStillReceives()
    {
        var obj = new SceneObject("car");
        // Added before the recorder so that its throwing `Hit` is called first. The recorder's
        // entry then proves that the exception did not stop the delivery.
        var odd = obj.AddComponent<OddReceiver>();
        var calls = obj.AddComponent<CallRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("cars", new AnimationClip("drive", 1f)
            .AddEvent(0.25f, "Tucked")
            .AddEvent(new AnimationEvent(0.5f, "Scored").WithInt(4))
            .AddEvent(0.75f, "Hit"));
        animator.Play("drive");

        Host.RunFor(1f);

        Assert.Equal(["Tucked", "Scored(4)"], odd.Calls);
        Assert.Equal(["Hit@6"], calls.Calls);
        var problem = Assert.Single(Errors);
        // The message names the exception thrown by the receiver, not a wrapper from the way it
        // was called, together with the component and method a maintainer has to look at.
        Assert.Contains("InvalidOperationException in OddReceiver.Hit: bumper fell off", problem);
    }

    [Fact]
    public void NormalisedTimeCountsLoopsAndStopsAtOneForAClipThatEnds()
    {
        var (animator, _) = Make(new AnimationClip("walk", 1f, loop: true), new AnimationClip("brake", 1f));

        animator.Play("walk");
        Host.RunFor(2.5f);
        // Whole passes stay in the value: 2.5 means two finished loops and half of the third. Code
        // that wants the place within a pass has to take the fraction.
        Assert.Equal(2.5f, animator.normalizedTime, 3);
        Assert.True(animator.isPlaying);

        animator.Play("brake");
        Host.RunFor(0.5f);
        Assert.Equal(0.5f, animator.normalizedTime, 3);
        Host.RunFor(2f);
        Assert.Equal(1f, animator.normalizedTime, 3);
        Assert.False(animator.isPlaying);
        // A finished clip stays current, so "not playing" does not mean "no clip".
        Assert.Equal("brake", animator.GetCurrentClip()?.name);
    }

    /// <summary>
    /// Speed 2 moves the clip 0.25 per frame and reaches 0.5 on frame 2; speed 0.5 moves it 0.0625
    /// and needs 8. A speed of 0 holds the clip without ending it, and -1 in the data stands for no
    /// call at all.
    /// </summary>
    [Theory]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 8)]
    [InlineData(0f, -1)]
    public void SpeedScalesClipTime(float speed, int frame)
    {
        var (animator, calls) = Make(new AnimationClip("drive", 1f).AddEvent(0.5f, "Hit"));
        animator.speed = speed;
        animator.Play("drive");

        Host.RunFor(2f);

        Assert.Equal(frame < 0 ? [] : [$"Hit@{frame}"], calls.Calls);
    }

    [Fact]
    public void PlayOverStretchesAClipToTheWantedDuration()
    {
        var (animator, _) = Make(new AnimationClip("success", 2f));
        var ended = new List<int>();
        animator.ClipEnded += (_, _) => ended.Add(Engine.Time.frameCount);

        animator.PlayOver("success", 0.5f);
        Host.RunFor(2f);

        // 2 seconds squeezed into 0.5 need speed 4, and `PlayOver` leaves that value in `speed`.
        // Each frame then moves the clip 0.5, so it ends on frame 4. A wanted duration of 0 falls
        // back to speed 1 instead of dividing by zero.
        Assert.Equal(4f, animator.speed);
        Assert.Equal([4], ended);
        Assert.Equal(4f, AnimationTiming.SpeedFor(2f, 0.5f));
        Assert.Equal(1f, AnimationTiming.SpeedFor(2f, 0f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayRestartsFromTheStartOrFromTheGivenPoint(bool headless)
    {
        Engine.CollectsDrawing = !headless;
        var (animator, calls) = Make(new AnimationClip("drive", 1f).AddEvent(0.25f, "Hit").AddEvent(0.75f, "Hit2"));
        animator.Play("drive");
        Host.RunFor(0.5f);

        animator.Play("drive");
        // The restart shows at once, before any frame has run. Without it, replaying a clip that
        // is already current would just continue from 0.5.
        Assert.Equal(0f, animator.normalizedTime);
        Host.RunFor(0.25f);
        animator.Play("drive", 0, 0.5f);
        Host.RunFor(1f);

        // The first run stops at 0.5 and so never reaches "Hit2". The replay fires "Hit" two
        // frames later, on frame 6. Starting from 0.5 skips the event at 0.25 rather than catching
        // up on it, and reaches 0.75 on frame 8.
        Assert.Equal(["Hit@2", "Hit@6", "Hit2@8"], calls.Calls);
    }

    [Fact]
    public void AnUnknownClipIsLoggedAndTheCurrentOneKeepsPlaying()
    {
        var (animator, _) = Make(new AnimationClip("walk", 1f, loop: true));
        animator.Play("walk");
        Host.RunFor(0.5f);

        animator.Play("fly");
        animator.AddEvent("fly", 0.1f, "Hit");
        Host.RunFor(0.25f);

        // One error comes from `Play` and one from `AddEvent`. Neither touches the current
        // playback, which goes on from 0.5 to 0.75.
        Assert.Equal(2, Errors.Count(e => e.Contains("\"fly\"")));
        Assert.Equal("walk", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(0.75f, animator.normalizedTime, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEndNotificationComesOnceForAClipThatDoesNotLoop(bool headless)
    {
        Engine.CollectsDrawing = !headless;
        var (animator, _) = Make(new AnimationClip("walk", 0.5f, loop: true), new AnimationClip("brake", 0.5f));
        var ended = new List<string>();
        animator.ClipEnded += (_, clip) => ended.Add($"{clip}@{Engine.Time.frameCount}");

        animator.Play("walk");
        Host.RunFor(2f);
        animator.Play("brake");
        Host.RunFor(2f);

        // "walk" loops through its 16 frames without an end notice. "brake" starts after frame 16
        // and takes four frames, so it ends on frame 20, and the remaining 12 frames bring no
        // second notice.
        Assert.Equal(["brake@20"], ended);
    }

    [Fact]
    public void AddedEventsAndClearedEventsChangeWhatFires()
    {
        var (animator, calls) = Make(new AnimationClip("come", 1f).AddEvent(0.25f, "Hit"));
        animator.ClearEvents("come");
        animator.AddEvent("come", 1f, "Hit2");

        animator.Play("come");
        Host.RunFor(2f);

        // The clip's own event at 0.25 is gone, and the new one fires at the clip's last moment,
        // frame 8. Both calls work by name before the clip has been played.
        Assert.Equal(["Hit2@8"], calls.Calls);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AnEventAddedToAPlayingClipFiresWhenItsTimeComes(bool onTheClipItself, bool headless)
    {
        Engine.CollectsDrawing = !headless;
        // Kept in a variable so that one case can add the event to the clip directly, without the
        // animator being told through its own method.
        var walk = new AnimationClip("walk", 1f, loop: true);
        var (animator, calls) = Make(walk);
        animator.Play("walk");
        Host.RunFor(0.5f);

        if (onTheClipItself)
        {
            walk.AddEvent(0.75f, "Hit");
        }
        else
        {
            animator.AddEvent("walk", 0.75f, "Hit");
        }

        Host.RunFor(1f);

        // At frame 4 the clip stands at 0.5, so an event at 0.75 is due two frames later. A
        // headless animator that merely counts time must notice the addition, or it would run
        // past. The run ends on frame 12, before the next pass reaches 0.75 again.
        Assert.Equal(["Hit@6"], calls.Calls);
    }

    [Fact]
    public void AHandlerThatReplaysTheClipCutsTheRestOfThePass()
    {
        var (animator, calls) = Make(new AnimationClip("drive", 1f).AddEvent(0.5f, "Again").AddEvent(0.5f, "Hit"));
        var restarts = 0;
        var replayer = animator.sceneObject.AddComponent<Replayer>();
        replayer.Replay = () =>
        {
            // Replays just the first time. Replaying on every call would restart the clip each
            // time it got to 0.5, and "Hit" would never have its turn.
            if (restarts++ == 0)
            {
                animator.Play("drive");
            }
        };

        animator.Play("drive");
        Host.RunFor(2f);

        // "Again" restarts the clip on frame 4, which drops the "Hit" still due at that same time.
        // Four frames later both fire, the replayer does nothing, and "Hit" arrives on frame 8.
        Assert.Equal(["Hit@8"], calls.Calls);
    }

    [Fact]
    public void DestroyingTheObjectFromAnEventIsSafe()
    {
        var (animator, calls) = Make(new AnimationClip("walk", 0.5f, loop: true).AddEvent(0.25f, "Vanish").AddEvent(0.25f, "Hit"));
        animator.sceneObject.AddComponent<Vanisher>();
        animator.Play("walk");

        Host.RunFor(2f);

        // The variable still holds a reference, so this goes through the engine's own equality,
        // which treats a destroyed object as null. A check with `is null` would not see it.
        Assert.True(animator == null);
        // "Hit" is due at the same moment as "Vanish" but comes after it, so the destruction has
        // to end the delivery at once.
        Assert.Empty(calls.Calls);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false, 0.125f, false)]
    [InlineData(true, 0.25f, false)]
    [InlineData(false, 0.125f, true)]
    [InlineData(true, 0.25f, true)]
    public void AnAnimatorSwitchedOffByAnEarlierOnesEventInTheSamePassSkipsThatFrameUnlessSwitchedBackOn(bool backOn, float expected, bool headless)
    {
        Engine.CollectsDrawing = !headless;
        var (first, _) = Make(new AnimationClip("drive", 1f).AddEvent(0.25f, "Toggle"));
        var (second, _) = Make(new AnimationClip("walk", 1f, loop: true));
        var toggler = first.sceneObject.AddComponent<Toggler>();
        toggler.Target = second;
        toggler.BackOn = backOn;
        first.Play("drive");
        second.Play("walk");

        Host.Step(2);

        // The switch happens on frame 2, before the second animator's tick. Left off, it keeps the
        // 0.125 of frame 1; switched back on within the same event, it ticks as usual and reaches
        // 0.25.
        Assert.Equal(expected, second.normalizedTime, 4);
        Assert.Equal(backOn, second.isActiveAndEnabled);
    }

    [Fact]
    public void AnEventAnEarlierAnimatorAddsInThePassFiresOnALaterOnesTickOfThatPass()
    {
        Engine.CollectsDrawing = false;
        var (first, _) = Make(new AnimationClip("drive", 1f).AddEvent(0.25f, "AddToTarget"));
        var walk = new AnimationClip("walk", 1f, loop: true);
        var (second, calls) = Make(walk);
        first.sceneObject.AddComponent<EventAdder>().Target = walk;
        first.Play("drive");
        second.Play("walk");

        Host.Step(3);

        // On frame 2 the second animator is about to move from 0.125 to 0.25. The event added at
        // 0.2 lies inside that step, so it has to be seen in this very pass and not from the next
        // frame on.
        Assert.Equal(["Hit@2"], calls.Calls);
    }

    [Fact]
    public void AnAnimatorSwitchedOnByAnEarlierOnesEventInThePassWaitsForTheNextFrameEvenInTheSlotOfOneSwitchedOff()
    {
        Engine.CollectsDrawing = false;
        var (first, _) = Make(new AnimationClip("drive", 1f).AddEvent(0.25f, "Swap"));
        var (second, _) = Make(new AnimationClip("walk", 1f, loop: true));
        var (third, _) = Make(new AnimationClip("walk", 1f, loop: true));
        var swapper = first.sceneObject.AddComponent<Swapper>();
        (swapper.Off, swapper.On) = (second, third);
        first.Play("drive");
        second.Play("walk");
        third.Play("walk");
        // Switched off after `Play`, so it has a clip to play but has not ticked when the swap
        // turns it on.
        third.enabled = false;

        Host.Step(2);
        // The swap came in frame 2, yet the third animator has not moved. Taking over the place of
        // the one switched off must not earn it a tick in a pass that began without it.
        Assert.Equal(0f, third.normalizedTime, 4);
        Host.Step(1);

        Assert.Equal(0.125f, third.normalizedTime, 4);
        Assert.Equal(0.125f, second.normalizedTime, 4);
    }

    [Fact]
    public void DrawingTurnedOnByAnEarlierOnesEventPosesALaterLoopInThatPass()
    {
        Engine.CollectsDrawing = false;
        var (first, _) = Make(new AnimationClip("drive", 1f).AddEvent(0.25f, "DrawOn"));
        first.sceneObject.AddComponent<DrawingSwitch>();
        var (second, _) = Make(new AnimationClip("spin", 1f, loop: true)
            .SetCurve(string.Empty, TransformProperty.Position, Vector3Curve.Linear(new(0f, Vector3.Zero), new(1f, new Vector3(4f, 0f, 0f)))));
        first.Play("drive");
        second.Play("spin");

        Host.Step(2);

        Assert.True(Engine.CollectsDrawing);
        // The second animator ticks after the switch in frame 2 and stands at 0.25 of the way to
        // 4, so x = 1. Had it merely counted its time as a headless loop, x would still be 0.
        Assert.Equal(1f, second.transform.localPosition.X, 4);
    }

    /// <summary>Headless, a loop without events only counts its time; each change to how it plays must still tell.</summary>
    [Theory]
    [InlineData("speed", 1.25f)]
    [InlineData("unscaled clock", 0.75f)]
    [InlineData("negative speed", 0.25f)]
    [InlineData("stop", 0.25f)]
    [InlineData("drawing", 0.75f)]
    public void AHeadlessLoopWithoutEventsFollowsEachChangeToHowItPlays(string change, float expected)
    {
        Engine.CollectsDrawing = false;
        var obj = new SceneObject("car");
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("car", new AnimationClip("spin", 1f, loop: true)
            .SetCurve(string.Empty, TransformProperty.Position, Vector3Curve.Linear(new(0f, Vector3.Zero), new(1f, new Vector3(4f, 0f, 0f)))));
        animator.Play("spin");
        // Two frames bring the loop to 0.25 before anything changes, and each expected value
        // builds on that.
        Host.Step(2);

        switch (change)
        {
            case "speed":
                animator.speed = 2f;
                break;
            case "unscaled clock":
                Engine.Time.timeScale = 0f;
                animator.updateMode = AnimatorUpdateMode.UnscaledTime;
                break;
            case "negative speed":
                animator.speed = -1f;
                break;
            case "stop":
                animator.Stop();
                break;
            case "drawing":
                Engine.CollectsDrawing = true;
                break;
        }

        Host.Step(4);

        // Four more frames at speed 2 add 1, giving 1.25. The unscaled clock and the drawing case
        // each add 0.5. The stopped loop and the one given a negative speed stay at 0.25.
        Assert.Equal(expected, animator.normalizedTime, 4);
        // Only drawing writes the pose: at 0.75 of the way to 4, x = 3. The others leave the
        // object where it was, however far their time has run.
        Assert.Equal(change == "drawing" ? 3f : 0f, obj.transform.localPosition.X, 4);
        // A negative speed is refused with one error, not one for each frame it stays set.
        Assert.Equal(change == "negative speed" ? 1 : 0, Errors.Count);
    }

    // Many animators leaving at once close up the runtime's clocks; the ones that stay keep their own playback
    // there, and a resting particle system can still be woken.
    [Fact]
    public void AnimatorsAndParticlesThatStayPlayOnAfterManyOthersLeave()
    {
        Engine.CollectsDrawing = false;
        var (early, _) = Make(new AnimationClip("walk", 1f, loop: true));
        var leaving = Enumerable.Range(0, 100).Select(_ => Make(new AnimationClip("walk", 1f, loop: true)).Animator).ToList();
        var (stayer, calls) = Make(new AnimationClip("drive", 1f, loop: true).AddEvent(0.5f, "Hit"));
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        // Stopped from the start, so it is at rest while the others leave, until `Emit` wakes it.
        sparks.Stop();
        sparks.startLifetime = 0.5f;
        // This animator itself leaves and returns, to show that one coming back after the clocks
        // close up resumes its own time.
        var (dormant, _) = Make(new AnimationClip("idle", 1f, loop: true));
        early.Play("walk");
        stayer.Play("drive");
        dormant.Play("idle");
        // The hundred that leave were created between the early animator and the stayer, so their
        // departure opens a gap in the middle rather than at the end.
        leaving.ForEach(a => a.Play("walk"));
        Host.Step(2);

        leaving.ForEach(a => a.enabled = false);
        dormant.enabled = false;
        Host.Step(2);
        stayer.speed = 2f;
        sparks.Emit(3);
        dormant.enabled = true;
        Host.Step(4);

        // Each value is that animator's own history. The early one ran 8 frames, the stayer 4 at
        // speed 1 and 4 at speed 2 (0.5 + 1), and the dormant one 2 + 4 with 2 missed. The hundred
        // keep the 0.25 they had on leaving. A mixed-up clock would show as another animator's
        // value.
        Assert.Equal(1f, early.normalizedTime, 4);
        Assert.Equal(1.5f, stayer.normalizedTime, 4);
        Assert.Equal(0.75f, dormant.normalizedTime, 4);
        Assert.Equal(["Hit@4", "Hit@8"], calls.Calls);
        // Three particles emitted after frame 4 live 0.5 seconds, which is the four frames that
        // follow.
        Assert.Equal(0, sparks.particleCount);
        Assert.All(leaving, a => Assert.Equal(0.25f, a.normalizedTime, 4));
    }

    [Fact]
    public void AHeldPoseQueuesNoRedraw_WhileAMovingOneRedrawsEveryFrame()
    {
        Engine.CollectsDrawing = true;
        var held = Figure("held", new Vector3(-30f, 0f, 0f), new Vector3(-30f, 0f, 0f));
        var swinging = Figure("swinging", new Vector3(-30f, 0f, 0f), new Vector3(30f, 0f, 0f));
        Host.Step(3);

        // The first frames are discarded because both figures take up their first pose there.
        held.Queued.Clear();
        Host.Step(3);

        // Only the swinging arm waits for a redraw.
        Assert.Equal([1, 1, 1], held.Queued);
        EngineObject.Destroy(swinging.sceneObject);
        // This frame lets the destroyed figure leave before the counting starts again.
        Host.Step(1);
        held.Queued.Clear();
        Host.Step(2);
        Assert.Equal([0, 0], held.Queued);
        // The held figure is still posed by its clip; holding a pose means no new redraws, not a
        // return to where it started.
        Assert.Equal(new Vector3(0f, 0.1f, 0f), held.transform.localPosition);
    }

    // A figure with one drawn arm swinging from one angle to another and back, and a probe that counts, after
    // each animation pass, the renderers waiting to be drawn at a new pose.
    private QueueProbe Figure(string name, Vector3 from, Vector3 to)
    {
        var obj = new SceneObject(name);
        var arm = new SceneObject("arm");
        arm.transform.SetParent(obj.transform, false);
        // The probe counts renderers, so without this the arm could move and nothing would be
        // queued.
        arm.AddComponent<global::Engine.Rendering.MeshRenderer>();
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController(name, new AnimationClip("swing", 1f, loop: true)
            .SetCurve(string.Empty, TransformProperty.Position, Vector3Curve.Smooth(new(0f, new Vector3(0f, 0.1f, 0f)), new(1f, new Vector3(0f, 0.1f, 0f))))
            .SetCurve("arm", TransformProperty.Rotation, Vector3Curve.Smooth(new(0f, from), new(0.5f, to), new(1f, from))));
        animator.Play("swing");
        return obj.AddComponent<QueueProbe>();
    }

    [Theory]
    // The camera draws every layer, or all but the walker's.
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, uint.MaxValue, false, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, ~(1u << 5), false, false)]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, uint.MaxValue, true, true)]
    public void AnAnimatorCulledOutOfViewPosesNothing_ButRunsItsTimeAndEvents_AndIsPosedAtOnceInView(AnimatorCullingMode mode, uint cameraMask, bool posedOutOfView, bool posedInView)
    {
        Engine.CollectsDrawing = true;
        var camera = new SceneObject("camera").AddComponent<global::Engine.Rendering.Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        // The second case clears bit 5, the walker's layer, so no camera draws it. That counts as
        // out of view wherever it stands.
        camera.cullingMask = cameraMask;
        var walker = new SceneObject("walker") { layer = 5 };
        walker.transform.position = new Vector3(100f, 0f, 0f);
        var arm = new SceneObject("arm");
        arm.transform.SetParent(walker.transform, false);
        var calls = walker.AddComponent<CallRecorder>();
        var animator = walker.AddComponent<Animator>();
        // Set together with the radius before the clip starts, so that the first tick already
        // follows the mode.
        animator.cullingMode = mode;
        animator.cullingRadius = 2f;
        animator.runtimeAnimatorController = new AnimatorController("walker", new AnimationClip("swing", 1f, loop: true)
            .SetCurve("arm", TransformProperty.Rotation, Vector3Curve.Linear(new(0f, Vector3.Zero), new(1f, new Vector3(0f, 80f, 0f))))
            .AddEvent(0.5f, "Hit"));
        animator.Play("swing");

        Host.Step(5);

        // At 0.625 of the way to 80 degrees an animated arm stands at 50. The culled one has not
        // moved, although its time and its event at 0.5 went on as usual.
        Assert.Equal(posedOutOfView ? 50f : 0f, arm.transform.localEulerAngles.Y, 2);
        Assert.Equal(0.625f, animator.normalizedTime, 4);
        Assert.Single(calls.Calls);

        // Above the top of the view by less than its radius: it may show, so it is posed in the very next pass.
        walker.transform.position = new Vector3(0f, 7f, 0f);
        Host.Step(1);
        // One more frame makes 0.75 * 80 = 60. The arm jumps straight to the current angle and
        // does not resume from where it was last posed.
        Assert.Equal(posedInView ? 60f : 0f, arm.transform.localEulerAngles.Y, 2);
    }

    [Fact]
    public void CurvesMoveTheObjectAndNamedChildrenAndRebindRestoresTheBoundPose()
    {
        var obj = new SceneObject("car");
        var wheel = new SceneObject("wheel");
        wheel.transform.SetParent(obj.transform, false);
        // Differs from the curve's starting scale of 1, so the check after `Rebind` can tell the
        // bound pose from the clip's first key.
        wheel.transform.localScale = new Vector3(2f, 2f, 2f);
        var clip = new AnimationClip("bounce", 1f)
            .SetCurve(string.Empty, TransformProperty.Position, Vector3Curve.Linear(new(0f, Vector3.Zero), new(1f, new Vector3(4f, 0f, 0f))))
            .SetCurve("wheel", TransformProperty.Scale, Vector3Curve.Smooth(new(0f, Vector3.One), new(1f, new Vector3(3f, 3f, 3f))))
            .SetCurve("wheel", TransformProperty.Rotation, Vector3Curve.Linear(new(0f, Vector3.Zero), new(1f, new Vector3(0f, 90f, 0f))))
            .SetCurve("spare", TransformProperty.Scale, Vector3Curve.Linear(new(0f, Vector3.One), new(1f, Vector3.One)));
        var idle = new AnimationClip("idle", 1f)
            .SetCurve("wheel", TransformProperty.Scale, Vector3Curve.Linear(new(0f, Vector3.One), new(1f, Vector3.One)))
            .SetCurve("spare", TransformProperty.Scale, Vector3Curve.Linear(new(0f, Vector3.One), new(1f, Vector3.One)));
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("car", clip, idle);

        animator.Play("bounce");
        Host.RunFor(0.25f);

        // A part no clip can find is reported once it is first sampled, however many clips name it.
        Assert.Single(Errors, e => e.Contains("\"spare\""));

        Assert.Equal(1f, obj.transform.localPosition.X, 4);
        // The smooth curve eases by t * t * (3 - 2t). At t = 0.25 that is 0.0625 * 2.5 = 0.15625,
        // so the scale from 1 to 3 stands at 1.3125. The linear rotation is simply 0.25 * 90 =
        // 22.5.
        Assert.Equal(1f + 2f * (0.25f * 0.25f * (3f - 0.5f)), wheel.transform.localScale.X, 4);
        Assert.Equal(22.5f, wheel.transform.localEulerAngles.Y, 2);

        // Puts back what the objects had before the animator first moved them, and stops playback
        // as well.
        animator.Rebind();

        Assert.Equal(Vector3.Zero, obj.transform.localPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), wheel.transform.localScale);
        Assert.False(animator.isPlaying);
    }

    [Fact]
    public void CapturedPlaybackRestoresClipTimeAndSpeed()
    {
        var (animator, calls) = Make(new AnimationClip("walk", 1f, loop: true), new AnimationClip("reset", 1f), new AnimationClip("gas", 2f).AddEvent(1.5f, "Hit"));
        animator.speed = 0.5f;
        animator.Play("gas");
        Host.RunFor(2f);
        var saved = animator.CapturePlayback();

        // Speed and clip are both changed after the capture, so the assertions below can pass only
        // if the saved state brings them back.
        animator.speed = 1f;
        animator.Play("reset");
        Host.RunFor(1f);
        animator.RestorePlayback(saved);

        Assert.Equal("gas", animator.GetCurrentClip()?.name);
        Assert.Equal(0.5f, animator.normalizedTime, 4);
        Assert.Equal(0.5f, animator.speed);
        Host.RunFor(1f);
        // Two seconds at speed 0.5 had brought "gas" to 1 of its 2 seconds by frame 16, and
        // "reset" used frames 17 to 24. Restored at 1, the clip needs 8 more frames at half speed
        // to reach the event at 1.5, which is frame 32.
        Assert.Equal(["Hit@32"], calls.Calls);
    }

    [Fact]
    public void UnscaledModeKeepsPlayingWhileTimeIsStopped()
    {
        var (animator, _) = Make(new AnimationClip("spin", 1f, loop: true));
        animator.Play("spin");
        Engine.Time.timeScale = 0f;

        Host.RunFor(0.5f);
        // With time stopped the scaled clock adds nothing, yet the clip is neither stopped nor
        // lost. Changing the mode lets it go on without another `Play`.
        Assert.Equal(0f, animator.normalizedTime);

        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        Host.RunFor(0.5f);
        Assert.Equal(0.5f, animator.normalizedTime, 4);
    }

    [Fact]
    public void TheDefaultClipStartsWhenTheAnimatorIsEnabled()
    {
        var obj = new SceneObject("boss");
        obj.SetActive(false);
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("boss", new AnimationClip("sit", 1f, loop: true)) { defaultClip = "sit" };
        // Assigning a controller with a default clip to an inactive object must not start it.
        // Enabling does, and the clip then counts from 0.
        Assert.False(animator.isPlaying);

        obj.SetActive(true);
        Host.RunFor(0.5f);

        Assert.Equal("sit", animator.GetCurrentAnimatorClipInfo(0).Single().clip.name);
        Assert.Equal(0.5f, animator.normalizedTime, 4);
    }

    private sealed class QueueProbe : Behaviour
    {
        public List<int> Queued { get; } = new();

        /// <summary>
        /// Adds one entry per frame, so the list shows the queue frame by frame.
        /// </summary>
        public override void LateUpdate() => Queued.Add(Engine.Rendering.QueuedChanges);
    }

    private sealed class Replayer : Behaviour
    {
        public Action? Replay { get; set; }

        /// <summary>
        /// Called by name from a clip event. The action is set by the test, since it needs the
        /// animator and a counter from there.
        /// </summary>
        public void Again() => Replay?.Invoke();
    }

    private sealed class Toggler : Behaviour
    {
        public Animator? Target { get; set; }

        public bool BackOn { get; set; }

        public void Toggle()
        {
            Target!.enabled = false;
            // Setting it off first makes even the `BackOn` case a real switch off and on within
            // one event, not an assignment that changes nothing.
            Target.enabled = BackOn;
        }
    }

    private sealed class EventAdder : Behaviour
    {
        public AnimationClip? Target { get; set; }

        /// <summary>
        /// The time 0.2 lies between the target's first and second frame, so it is still ahead when
        /// this runs on frame 2.
        /// </summary>
        public void AddToTarget() => Target!.AddEvent(0.2f, "Hit");
    }

    private sealed class Swapper : Behaviour
    {
        public Animator? Off { get; set; }

        public Animator? On { get; set; }

        public void Swap()
        {
            // Off comes before on, so the place just given up is free when the other animator
            // joins in the same pass.
            Off!.enabled = false;
            On!.enabled = true;
        }
    }

    private sealed class DrawingSwitch : Behaviour
    {
        public void DrawOn() => Engine.CollectsDrawing = true;
    }

    private sealed class Vanisher : Behaviour
    {
        /// <summary>
        /// Destroys the object while its animator is still delivering events, which is the case the
        /// test needs; a destruction put off to later would let the next event through.
        /// </summary>
        public void Vanish() => DestroyImmediate(sceneObject);
    }

    /// <summary>
    /// Offers receivers of unusual shape: a private method, a private one that returns a value, and
    /// one that throws. Its own list shows which were reached, apart from the `CallRecorder` on the
    /// same object.
    /// </summary>
    private sealed class OddReceiver : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void Hit() => throw new InvalidOperationException("bumper fell off");

        private void Tucked() => Calls.Add("Tucked");

        private int Scored(int points)
        {
            Calls.Add($"Scored({points})");
            return points;
        }
    }
}
