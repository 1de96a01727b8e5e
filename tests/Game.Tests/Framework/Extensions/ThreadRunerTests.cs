/*
 * Tests ThreadRuner, which runs work on a pool and delivers the outcome on the main thread. The
 * pool is replaced by the pending list: the runner adds work to it, RunPool executes that work on
 * a real worker thread, and the app's Step then delivers the callbacks. Delays follow the fake
 * clock and advance only when a test calls Update. Each test can therefore look at the state
 * between handing over, running and delivering.
 */
using Library.API.Thread;
using Library.Thread;

namespace Marvek.Game.Tests.Framework.Extensions;

using LogCapture = Marvek.Game.Tests.Framework.Periphery.LogCapture;

public sealed class ThreadRunerTests : IDisposable
{
    private readonly BootedApp app = new();
    private readonly LogCapture log = new();
    private readonly FakeClock clock = new();
    private readonly List<Action> pending = new();
    private readonly List<string> events = new();
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly ThreadRuner runner;

    public ThreadRunerTests() => runner = new ThreadRuner(clock, pending.Add);

    public void Dispose()
    {
        log.Dispose();
        app.Dispose();
    }

    // Runs the work handed to the pool so far on one worker thread and waits for it.
    private void RunPool()
    {
        // Copied and cleared before the worker starts, so work added meanwhile waits for the next
        // call. An exception escaping an item on this raw thread would end the process, so the
        // runner itself has to catch what a task throws.
        var work = pending.ToArray();
        pending.Clear();
        var worker = new System.Threading.Thread(() =>
        {
            foreach (var item in work)
            {
                item();
            }
        });
        worker.Start();
        worker.Join();
    }

    private void OnMain(string what)
    {
        // A callback on the wrong thread gets a suffix, so the comparison of the event list fails
        // and says why.
        events.Add(Environment.CurrentManagedThreadId == mainThread ? what : what + " (off the main thread)");
    }

    [Fact]
    public void Results_ArriveOnTheMainThread_InPostingOrder_OnTheNextFrame()
    {
        int workThread = mainThread;
        runner.Task(() => { workThread = Environment.CurrentManagedThreadId; return 42; })
            .OnComplete(result => OnMain("result " + result))
            .OnComplete(() => OnMain("complete 1"))
            .Start();
        runner.Task(() => { }).OnComplete(result => OnMain("no result: " + (result ?? "null"))).Start();

        RunPool();
        // The work has finished by now, yet nothing is delivered until the next frame.
        Assert.Empty(events);
        Assert.NotEqual(mainThread, workThread);

        app.Host.Step();
        // Within one task the callback without a parameter runs first, although it was registered
        // second. Work that returns nothing passes null as its result.
        Assert.Equal(["complete 1", "result 42", "no result: null"], events);
    }

    [Fact]
    public void ADelayedTask_WaitsForGameTime_AndWaitsWhileTimeStandsStill()
    {
        // Starting at 10 s shows that the delay counts from Start: the task is due at 12 s, not
        // once the clock passes 2 s.
        clock.Tick(10f);
        runner.Task(() => { }).Delay(2f).OnComplete(() => OnMain("done")).Start();

        clock.Tick(1.9f);
        runner.Update();
        clock.Tick(0f);
        runner.Update();
        Assert.Empty(pending);

        clock.Tick(0.1f);
        runner.Update();
        // The second Update must not hand the same work over again.
        runner.Update();
        Assert.Single(pending);

        RunPool();
        app.Host.Step();
        Assert.Equal(["done"], events);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void NoDelay_HandsTheWorkOverInsideStart_SoCancelChangesNothing(float delay)
    {
        var handler = runner.Task(() => { }).Delay(delay).OnComplete(() => OnMain("done")).Start();
        // No frame has passed and Update was never called, so the work was handed over by Start
        // itself. Cancelling after that comes too late.
        Assert.Single(pending);

        handler.Cancel();
        RunPool();
        app.Host.Step();

        Assert.Equal(["done"], events);
    }

    [Fact]
    public void ACancelledWaitingTask_NeverRuns()
    {
        bool ran = false;
        var handler = runner.Task(() => ran = true).Delay(1f).OnComplete(() => OnMain("done")).Start();

        handler.Cancel();
        clock.Tick(5f);
        runner.Update();
        // Anything handed over despite the cancellation would run here and set the flag.
        RunPool();
        app.Host.Step();

        Assert.False(ran);
        Assert.Empty(events);
    }

    [Fact]
    public void AFailingTask_ReportsToItsErrorCallbackOnly_OrIsDroppedWithAWarning()
    {
        runner.Task(() => throw new InvalidOperationException("disk full"))
            .OnComplete(() => OnMain("complete"))
            .OnError(e => OnMain("error: " + e.Message))
            .Start();
        ITask unhandled = runner.Task(() => throw new InvalidOperationException("nobody listens"));
        unhandled.OnComplete(() => OnMain("complete")).Start();

        RunPool();
        app.Host.Step();

        Assert.Equal(["error: disk full"], events);
        // Without an error callback the exception is only logged, below error level, and the
        // completion callback stays silent.
        Assert.Contains(log.Messages, m => m.Contains("nobody listens"));
        Assert.Empty(log.Errors);
    }
}
