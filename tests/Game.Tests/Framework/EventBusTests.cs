/*
 * Pins the dispatch rules of the application's event bus: order, exact names, limited lives,
 * cancelling, and changes made to the subscriptions while a dispatch is running. Handlers append
 * labels to a shared list, and the tests compare that list with the expected sequence. On the main
 * thread Trigger calls the handlers before it returns; from another thread the event waits for the
 * next frame.
 */
using Library.API.Event;

namespace Marvek.Game.Tests.Framework;

public sealed class EventBusTests : IDisposable
{
    private readonly BootedApp app = new();
    private readonly List<string> calls = new();

    public void Dispose() => app.Dispose();

    private Library.Application Bus => app.Application;

    /// <summary>
    /// Builds a new delegate that logs its label and ignores the sender and arguments.
    /// </summary>
    private System.EventHandler Record(string label) => (_, _) => calls.Add(label);

    [Fact]
    public void HandlersRunInSubscriptionOrder_NamesAreExact_PayloadTravelsAsSender()
    {
        object? seen = null;
        Bus.On("TweenGold", Record("a"));
        Bus.On("TweenGold", (sender, _) => { calls.Add("b"); seen = sender; });
        var payload = new List<double> { 1, 2 };

        Bus.Trigger("TweenGold", payload);
        // Differs only in case and so reaches no one, which leaves the list at two entries.
        Bus.Trigger("tweengold", payload);

        Assert.Equal(["a", "b"], calls);
        Assert.Same(payload, seen);
    }

    [Fact]
    public void SameCallableTwice_IsCalledTwice_AndEachSubscriptionCancelsOnItsOwn()
    {
        var h = Record("h");
        var first = Bus.On("e", h);
        Bus.On("e", h);
        Bus.Trigger("e");
        // The first trigger has logged two calls. Cancelling removes one subscription although
        // both share a delegate, so the next trigger adds one more, three in all. A second cancel
        // reports false.
        Assert.True(first.Cancel());
        Assert.False(first.Cancel());
        Bus.Trigger("e");

        Assert.Equal(["h", "h", "h"], calls);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 4)]
    public void LifeLimitsTheCalls(int life, int expectedCalls)
    {
        // A life of 0 means no limit, so four triggers give four calls and the record stays alive.
        // A life of 1 or 2 stops after that many calls and the record reports itself spent.
        var record = Bus.On("e", Record("x"), life);
        for (int i = 0; i < 4; i++)
        {
            Bus.Trigger("e");
        }

        Assert.Equal(expectedCalls, calls.Count);
        Assert.Equal(life == 0, record.IsLife);
    }

    [Fact]
    public void One_IsCalledOnce()
    {
        Bus.One("e", Record("once"));
        Bus.Trigger("e");
        Bus.Trigger("e");
        Assert.Equal(["once"], calls);
    }

    [Fact]
    public void HandlerOnItsLastLife_IsNotCalledByTheDispatchItRaises()
    {
        int depth = 0;
        Bus.On("e", (_, _) =>
        {
            // The life has to be used up before the handler is called. If it were counted
            // afterwards, the nested trigger would find the handler still alive and log "outer1";
            // the depth check keeps such a failure from recursing without end.
            calls.Add("outer" + depth);
            if (depth++ == 0)
            {
                Bus.Trigger("e");
            }
        }, 1);

        Bus.Trigger("e");

        Assert.Equal(["outer0"], calls);
    }

    [Fact]
    public void SelfCancellingHandler_DoesNotMakeTheNextOneMissTheDispatch()
    {
        // Declared before the subscription because the lambda needs the record that On has yet to
        // return.
        IEventHandler? a = null;
        a = Bus.On("e", (_, _) => { calls.Add("a"); a!.Cancel(); });
        Bus.On("e", Record("b"));
        Bus.On("e", Record("c"));

        Bus.Trigger("e");
        // The second dispatch shows that a is really gone while b and c keep their places.
        Bus.Trigger("e");

        Assert.Equal(["a", "b", "c", "b", "c"], calls);
    }

    [Fact]
    public void CancellingALaterHandler_DuringDispatch_SkipsOnlyThatHandler()
    {
        IEventHandler? c = null;
        // Cancels a handler whose turn has not come yet: c is dropped from the running dispatch,
        // while b, standing between them, is still called.
        Bus.On("e", (_, _) => { calls.Add("a"); c!.Cancel(); });
        Bus.On("e", Record("b"));
        c = Bus.On("e", Record("c"));

        Bus.Trigger("e");

        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void SingleSelfCancellingHandler_EndsTheDispatchNormally_AndTheNameIsGone()
    {
        IEventHandler? only = null;
        only = Bus.On("e", (_, _) => { calls.Add("only"); only!.Cancel(); });
        Bus.Trigger("e");
        Bus.Trigger("e");
        Assert.Equal(["only"], calls);
        // The record has already been cancelled from inside its own handler, so there is nothing
        // left to remove.
        Assert.False(only.Cancel());
    }

    [Fact]
    public void HandlerSubscribedDuringDispatch_IsCalledInTheSameDispatch()
    {
        bool added = false;
        Bus.On("e", (_, _) =>
        {
            calls.Add("a");
            if (!added)
            {
                // The flag limits this to one extra subscription. The running dispatch reaches
                // handlers added at the end, so subscribing on every call would keep lengthening
                // the list.
                added = true;
                Bus.On("e", Record("d"));
            }
        });

        Bus.Trigger("e");

        Assert.Equal(["a", "d"], calls);
    }

    [Fact]
    public void ExceptionInAHandler_EndsTheDispatch_AndReachesTheCaller()
    {
        Bus.On("e", (_, _) => throw new InvalidOperationException("boom"));
        Bus.On("e", Record("second"));

        // The exception arrives unwrapped, and the handler after the failing one is not called.
        var e = Assert.Throws<InvalidOperationException>(() => Bus.Trigger("e"));

        Assert.Equal("boom", e.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void SpentRecordLeftByAFailedDispatch_IsNeverCalledAgain()
    {
        bool fail = true;
        Bus.On("e", Record("once"), 1);
        Bus.On("e", (_, _) => { if (fail) { throw new InvalidOperationException(); } });
        // "once" uses its only life here, and then the next handler throws and cuts the dispatch
        // short. The two good dispatches below must skip the spent record even so.
        Assert.Throws<InvalidOperationException>(() => Bus.Trigger("e"));
        fail = false;

        Bus.Trigger("e");
        Bus.Trigger("e");

        Assert.Equal(["once"], calls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void MissingName_IsRefused(string? name)
    {
        var trigger = Assert.Throws<ArgumentNullException>(() => Bus.Trigger(name!));
        var on = Assert.Throws<ArgumentNullException>(() => Bus.On(name!, Record("x")));
        // The parameter name is part of the contract, and an empty name is refused with the same
        // exception type as null.
        Assert.Equal("eventName", trigger.ParamName);
        Assert.Equal("eventName", on.ParamName);
    }

    [Fact]
    public void MissingHandlerAndNegativeLife_AreRefused()
    {
        Assert.Equal("handler", Assert.Throws<ArgumentNullException>(() => Bus.On("e", null!)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => Bus.On("e", Record("x"), -1));
    }

    [Fact]
    public void TriggerFromAWorkerThread_RunsOnTheMainThreadNextFrame_InPostingOrder()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        Bus.On("e", (sender, _) => { calls.Add((string)sender!); threads.Add(Environment.CurrentManagedThreadId); });

        var worker = new Thread(() =>
        {
            Bus.Trigger("e", (object)"1");
            Bus.Trigger("e", (object)"2");
            Bus.Trigger("e", (object)"3");
        });
        worker.Start();
        worker.Join();

        // Still empty although the worker has finished: its triggers were only queued. The step
        // then runs them in posting order, on the thread that booted the app.
        Assert.Empty(calls);
        app.Host.Step();
        Assert.Equal(["1", "2", "3"], calls);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }
}
