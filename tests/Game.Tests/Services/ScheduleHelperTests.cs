/*
 * Checks the static timer API of ScheduleHelper against a headless engine whose frames last
 * exactly 0.5 s. Each test schedules callbacks, steps the host by a number of frames and compares
 * the recorded "label@frame" strings with the frames in which the callbacks should have run. The
 * timers advance only when an enabled ScheduleHelper component updates, so the constructor adds
 * one. Timer state is static and outlives a host, which is why it is reset before and after each
 * test.
 */
using Engine;
using Engine.Hosting;

namespace Marvek.Game.Tests.Services;

public sealed class ScheduleHelperTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly ScheduleHelper component;
    private readonly List<string> fired = new();

    public ScheduleHelperTests()
    {
        // Reset comes before the host exists so that timers and the id counter left by another
        // test cannot leak in; IdsStartAt2_AndCount depends on it.
        Log.EchoLevel = null;
        ScheduleHelper.Reset();
        host = new HeadlessHost(new EngineOptions { RandomSeed = 1 }, frameSeconds: 0.5f);
        host.Engine.Time.maximumDeltaTime = 1f;
        component = new SceneObject("ScheduleHelper").AddComponent<ScheduleHelper>();
    }

    public void Dispose()
    {
        host.Dispose();
        ScheduleHelper.Reset();
    }

    /// <summary>
    /// The frame count doubles as the pass number, because the helper makes one pass per frame.
    /// </summary>
    private int Pass => host.Engine.Time.frameCount;

    /// <summary>
    /// The frame is read when the callback runs, not when it is recorded, so the label shows the
    /// firing pass.
    /// </summary>
    private Action Record(string label = "t") => () => fired.Add($"{label}@{Pass}");

    /// <summary>
    /// Expected passes follow from 0.5 s frames. A 3 s timer is taken up in pass 1 and needs six
    /// more frames, so it fires in pass 7; a 1 s interval gives every second pass.
    /// </summary>
    public static TheoryData<string, Action<Action>, string[]> Timings() => new()
    {
        { "once without delay fires in the next pass", cb => ScheduleHelper.ScheduleOnce(cb, 0f), ["t@1"] },
        { "once after 3 s at 0.5 s frames fires in pass 7", cb => ScheduleHelper.ScheduleOnce(cb, 3f), ["t@7"] },
        { "for ever fires at once, then each time a second has gathered", cb => ScheduleHelper.Schedule(cb, 1f, ScheduleHelper.Repeatforever, 0f), ["t@1", "t@3", "t@5", "t@7", "t@9"] },
        { "three times stops after the third", cb => ScheduleHelper.Schedule(cb, 1f, 3, 0f), ["t@1", "t@3", "t@5"] },
        { "a count of 0 fires once", cb => ScheduleHelper.Schedule(cb, 1f, 0, 0f), ["t@1"] },
        { "a repeat with delay counts the delay down, then the rest of the interval", cb => ScheduleHelper.Schedule(cb, 1f, 2, 1f), ["t@4", "t@6"] },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void TimersFireInTheirPasses(string scenario, Action<Action> schedule, string[] expected)
    {
        schedule(Record());
        host.Step(10);
        Assert.True(expected.SequenceEqual(fired), $"{scenario}: {string.Join(", ", fired)}");
    }

    [Fact]
    public void IdsStartAt2_AndCount()
    {
        Assert.Equal(2, ScheduleHelper.ScheduleOnce(null, 0f));
        Assert.Equal(3, ScheduleHelper.Schedule(null, 1f, 1, 0f));
    }

    [Fact]
    public void CancellingBeforeTheTimerIsLive_HasNoEffect()
    {
        var byId = Record("id");
        var byAction = Record("action");
        // No pass has run yet, so neither the id nor the action finds a live timer and both
        // callbacks still fire in pass 1.
        ScheduleHelper.UnSchedule(ScheduleHelper.ScheduleOnce(byId, 0f));
        ScheduleHelper.ScheduleOnce(byAction, 0f);
        ScheduleHelper.UnSchedule(byAction);

        host.Step(3);

        Assert.Equal(["id@1", "action@1"], fired);
    }

    [Fact]
    public void CancellingALiveTimer_StopsItInTheSamePassAndLater()
    {
        var repeating = Record("byAction");
        int later = 0;
        ScheduleHelper.ScheduleOnce(
            () =>
            {
                // The lambda captures the variable, not its value: later is assigned below, before
                // the first step, so the callback cancels the real id. Both timers are due in pass
                // 2, and this one runs first.
                ScheduleHelper.UnSchedule(later);
                ScheduleHelper.ScheduleOnce(Record("made in a callback"), 0f);
            },
            0.5f);
        later = ScheduleHelper.ScheduleOnce(Record("byId"), 0.5f);
        ScheduleHelper.Schedule(repeating, 0.5f, ScheduleHelper.Repeatforever, 0f);

        host.Step(1);
        ScheduleHelper.UnSchedule(repeating);
        host.Step(5);

        Assert.Equal(["byAction@1", "made in a callback@3"], fired);
    }

    [Fact]
    public void AThrowingCallback_IsLogged_CountsAsFired_AndDoesNotStopTheOthers()
    {
        var exceptions = new List<string>();
        Action<string, string, LogKind> hook = (m, _, k) => { if (k == LogKind.Exception) exceptions.Add(m); };
        Log.MessageReceived += hook;
        try
        {
            ScheduleHelper.ScheduleOnce(() => throw new InvalidOperationException("broken follow-up"), 0f);
            ScheduleHelper.ScheduleOnce(Record("after"), 0f);
            host.Step(3);
        }
        finally
        {
            Log.MessageReceived -= hook;
        }

        Assert.Equal(["after@1"], fired);
        // Three frames have run, so a single entry also proves that the throwing timer was not
        // tried again.
        Assert.Single(exceptions, m => m.Contains("broken follow-up"));
    }

    [Fact]
    public void TimersWaitWhileNoComponentUpdates()
    {
        component.enabled = false;
        ScheduleHelper.ScheduleOnce(Record(), 0f);
        host.Step(3);
        // Frames 1 to 3 pass without an update, so the timer first runs in frame 4.
        component.enabled = true;
        host.Step(2);

        Assert.Equal(["t@4"], fired);
    }

    [Fact]
    public void TwoComponents_StillMakeOnePassPerFrame()
    {
        new SceneObject("second").AddComponent<ScheduleHelper>();
        ScheduleHelper.ScheduleOnce(Record(), 1f);
        host.Step(5);

        // Pass 1 takes the timer up and passes 2 and 3 count 1 s; a second pass per frame would
        // make it fire earlier.
        Assert.Equal(["t@3"], fired);
    }
}
