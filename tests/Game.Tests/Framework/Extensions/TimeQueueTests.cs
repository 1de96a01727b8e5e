/*
 * Tests the time queues, which play tasks made of delay and loop steps one after another, driven
 * by a TimeRunner. A fake clock supplies the frames: Frame moves the clock and then updates the
 * runner, and Note records an event with the number of the frame it happened in. The expected
 * lists such as "A@3" therefore check order and timing together. Callbacks run inside Update, so
 * no threads are involved.
 */
using Library.API.TimeQueue;
using Library.TimeQueue;

namespace Marvek.Game.Tests.Framework.Extensions;

public sealed class TimeQueueTests
{
    private readonly FakeClock clock = new();
    private readonly TimeRunner runner;
    private readonly List<string> events = new();

    public TimeQueueTests() => runner = new TimeRunner(clock);

    /// <summary>
    /// The clock must move first: the update uses this frame's length, and the notes read its
    /// number.
    /// </summary>
    private void Frame(float seconds = 0.1f)
    {
        clock.Tick(seconds);
        runner.Update();
    }

    private void Frames(int count, float seconds = 0.1f)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(seconds);
        }
    }

    /// <summary>
    /// The frame number is read when the callback runs, not when the note is created.
    /// </summary>
    private Action Note(string what) => () => events.Add($"{what}@{clock.FrameCount}");

    [Fact]
    public void ADelay_CarriesItsExcessTimeIntoTheNextStep_InTheSameFrame()
    {
        var queue = runner.CreateQueue();
        queue.Task(Note("A")).Delay(1f).Task(Note("B")).Delay(0.3f).OnComplete(Note("B done")).Play();
        // Registered on the queue rather than on a task, so it reports the end of the whole queue,
        // one frame after the last task completes.
        queue.OnComplete(Note("queue done"));

        // 0.4 s frames: A after 1.2 s (frame 3) with 0.2 s left; B needs 0.1 s more, so it fires in frame 4.
        Frames(6, 0.4f);

        Assert.Equal(["A@3", "B@4", "B done@4", "queue done@5"], events);
        Assert.True(queue is TimeQueue { IsComplete: true });
    }

    [Fact]
    public void EqualDelays_FireInTheSameFrame_InTheOrderTheQueuesWereLastPlayed()
    {
        var first = runner.CreateQueue();
        first.Task(Note("first")).Delay(0.5f).Play();
        runner.CreateQueue().Task(Note("second")).Delay(0.5f).Task(Note("second again")).Delay(0.5f).Play();
        // Playing a queue that is already running succeeds and moves it behind the others, so
        // "second" comes first although both delays end in frame 2.
        Assert.True(first.Play());

        Frames(10, 0.25f);

        Assert.Equal(["second@2", "first@2", "second again@4"], events);
    }

    /// <summary>
    /// The cast also gives the frame step 0 or -1, so both kinds of delay are tested with the same
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AZeroOrNegativeDelay_IsOverAtOnce(float delay)
    {
        var queue = runner.CreateQueue();
        queue.Task(Note("timed")).Delay(delay).Task(Note("framed")).DelayFrame((int)delay).Play();

        Frame();

        Assert.Equal(["timed@1", "framed@1"], events);
    }

    [Fact]
    public void Loops_CallEveryFrame_AndZeroLengthLoopsEndWithoutACall()
    {
        var queue = runner.CreateQueue();
        queue.Task(Note("frames")).LoopFrame(2).OnComplete(Note("frames done"))
            .Task(Note("zero")).Loop(0f).LoopFrame(0)
            .Task(Note("timed")).Loop(0.25f).Play();

        Frames(8);

        // LoopFrame(2) calls on frames 1 and 2 and ends on 3, its task completes on 4 (that frame's time was used).
        // The timed loop then calls while its 0.25 s last: frames 5 and 6 (0.2 s), ending with 0.05 s left in 7.
        Assert.Equal(["frames@1", "frames@2", "frames done@4", "timed@5", "timed@6"], events);
    }

    [Fact]
    public void AConditionLoop_RunsWhileItHolds()
    {
        int left = 3;
        // The condition is checked before each call: frames 1 to 3 bring the counter from 3 to 0,
        // and frame 4 finds it false and completes.
        runner.CreateQueue().Task(() => left--).Loop(() => left > 0).OnComplete(Note("done")).Play();

        Frames(5);

        Assert.Equal(0, left);
        Assert.Equal(["done@4"], events);
    }

    [Fact]
    public void AQueueWithoutTasks_CompletesOnItsFirstUpdate_WithBothCallbacksInOrder()
    {
        object context = new();
        var queue = runner.CreateQueue().SetContext(context);
        queue.OnComplete(c => events.Add(ReferenceEquals(c, context) ? "with context" : "wrong context"));
        queue.OnComplete(Note("plain"));
        queue.Play();

        Frames(3);

        // The callback without a parameter runs first, whatever the order of registration.
        Assert.Equal(["plain@1", "with context"], events);
    }

    [Fact]
    public void BothTaskCompletionForms_Run_ThePlainOneFirst()
    {
        var queue = runner.CreateQueue().SetContext("ctx");
        queue.Task(c => events.Add("task " + c)).DelayFrame(1)
            .OnComplete(c => events.Add("done " + c))
            .OnComplete(Note("done"))
            .Play();

        Frames(2);

        // A frame delay uses up its frame, so the task fires in frame 1 and its completion follows
        // in frame 2.
        Assert.Equal(["task ctx", "done@2", "done ctx"], events);
    }

    [Fact]
    public void Pause_KeepsProgress_AndTimeWhilePausedDoesNotCount()
    {
        var queue = runner.CreateQueue();
        queue.Task(Note("fired")).Delay(5f).Play();
        // Eight frames of 0.25 s make 2 s of the 5 s. After the pause another 3 s, or 12 frames,
        // are needed, so the task fires in frame 8 + 100 + 12 = 120. Multiples of 0.25 are exact
        // in a float, so rounding cannot shift that frame.
        Frames(8, 0.25f);

        Assert.True(queue.Pause());
        Frames(100, 0.25f);
        Assert.True(queue.Play());
        Frames(11, 0.25f);
        Assert.Empty(events);

        Frame(0.25f);
        Assert.Equal(["fired@120"], events);
    }

    [Fact]
    public void StopAndReplay_StartFromTheFirstStepAgain()
    {
        var queue = runner.CreateQueue();
        queue.Task(Note("fired")).Delay(0.5f).Play();
        Frames(3);

        Assert.True(queue.Replay());
        // With the earlier 0.3 s kept, the 0.5 s would be over in the second of these frames.
        // Counting from zero takes five frames, which gives frame 8.
        Frames(4);
        Assert.Empty(events);
        Frame();
        Assert.Equal(["fired@8"], events);
    }

    [Fact]
    public void ChangesFromInsideThePass_AreRefused_AndTheQueueRunsOn()
    {
        ITimeQueue queue = runner.CreateQueue();
        var answers = new List<bool>();
        // The queue is changed from its own callback while the runner is updating it. Three
        // refusals in each of the two calls make six, and completion in frame 4 is what an
        // undisturbed LoopFrame(2) gives.
        queue.Task(() =>
        {
            answers.Add(queue.Stop());
            answers.Add(queue.Pause());
            answers.Add(queue.Play());
        }).LoopFrame(2).OnComplete(Note("done")).Play();

        Frames(4);

        Assert.Equal([false, false, false, false, false, false], answers);
        Assert.Equal(["done@4"], events);
    }

    [Fact]
    public void AFailingCallback_EndsThePass_AndTheQueueRetriesItsCompletionNextFrame()
    {
        int calls = 0;
        var queue = runner.CreateQueue();
        queue.OnComplete(() =>
        {
            if (++calls == 1)
            {
                throw new InvalidOperationException("boom");
            }
        });
        queue.Play();
        runner.CreateQueue().Task(Note("other")).DelayFrame(1).Play();

        // The exception leaves Update, so the second queue is not reached in this frame. It loses
        // nothing and fires on its own first update, in frame 2.
        Assert.Throws<InvalidOperationException>(() => Frame());
        Assert.Empty(events);

        Frame();
        Assert.Equal(2, calls);
        Assert.Equal(["other@2"], events);
        // A completed queue can be played again.
        Assert.True(queue.Play());
    }

    [Fact]
    public void ACancelledTask_IsSkipped()
    {
        var queue = runner.CreateQueue();
        var first = queue.Task(Note("first")).DelayFrame(1);
        // Push puts the task into the queue without starting it, which leaves time to cancel it
        // before Play.
        first.Push();
        var second = queue.Task(Note("second")).DelayFrame(1);
        second.Push();
        ((ITimeTaskHandler)first).Cancel();
        queue.Play();

        Frames(2);

        // The cancelled task takes no frame of its own, so the second one fires in frame 1.
        Assert.Equal(["second@1"], events);
    }
}
