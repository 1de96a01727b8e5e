/*
 * Sets out how the static ListenerManager adds, raises and removes handlers for each GEventType,
 * including its error texts and changes made in the middle of a raise. Most handlers come from
 * Record and write their label to calls; tests then compare the whole list, with "|" marking the
 * border between two raises. The handler table outlives a test, so the constructor and Dispose
 * both clear it. Tests with owned handlers also start a BootedApp, since owners are components on
 * scene objects.
 */
using Engine;
using Marvek.Game.Tests.Framework;

namespace Marvek.Game.Tests.Services;

public sealed class ListenerManagerTests : IDisposable
{
    private readonly List<string> calls = new();

    public ListenerManagerTests() => ListenerManager.Clear();

    public void Dispose() => ListenerManager.Clear();

    /// <summary>
    /// Each call makes a new delegate with its own captured label, so two results of Record("a")
    /// are not equal. A test that removes a handler has to keep the instance it added. The entry is
    /// "a:text" when the payload carries a string, and plain "a" without a payload or string.
    /// </summary>
    private Action<GEventData?> Record(string label) => data => calls.Add(data?.stringParameter is { } s ? label + ":" + s : label);

    [Fact]
    public void RaisingAnEventNobodyAdded_DoesNothing_WithOrWithoutPayload()
    {
        // An event without an entry is raised silently, unlike an entry left empty by a null
        // handler, which makes Trigger throw (see Failures).
        ListenerManager.Trigger(GEventType.DayNightChange);
        ListenerManager.Trigger(GEventType.DayNightChange, new GEventData());
        Assert.Empty(calls);
    }

    [Fact]
    public void HandlersRunInOrderWithThePayload_ADuplicateRunsTwice_RemoveDropsTheLastOccurrence()
    {
        var a = Record("a");
        ListenerManager.Add(GEventType.ShowTips, a);
        ListenerManager.Add(GEventType.ShowTips, Record("b"));
        ListenerManager.Add(GEventType.ShowTips, a);

        ListenerManager.Trigger(GEventType.ShowTips, new GEventData { stringParameter = "资金不足" });
        // The table holds a, b, a. Removing the last a leaves a, b; removing the first would leave
        // b, a and change the order of the next raise.
        ListenerManager.Remove(GEventType.ShowTips, a);
        ListenerManager.Trigger(GEventType.ShowTips);

        Assert.Equal(["a:资金不足", "b:资金不足", "a:资金不足", "a", "b"], calls);
    }

    [Fact]
    public void AMethodGroupIsRemovedByAFreshDelegateOfTheSameMethodAndObject()
    {
        var removed = new Flasher();
        var kept = new Flasher();
        ListenerManager.Add(GEventType.CarSFlash, removed.OnFlash);
        ListenerManager.Add(GEventType.CarSFlash, kept.OnFlash);
        ListenerManager.Add(GEventType.CarSFlash, Flasher.OnFlashStatic);
        // The method group builds a new delegate here, which equals the added one because method
        // and target object are the same. The handler of kept has another target and stays.
        ListenerManager.Remove(GEventType.CarSFlash, removed.OnFlash);
        ListenerManager.Remove(GEventType.CarSFlash, Flasher.OnFlashStatic);
        ListenerManager.Trigger(GEventType.CarSFlash);

        Assert.Equal((0, 1), (removed.Calls, kept.Calls));
    }

    [Fact]
    public void RemovingAHandlerThatIsNotThere_ChangesNothing()
    {
        ListenerManager.Add(GEventType.CarSFlash, Record("a"));
        // The event has an entry, so an unknown handler is ignored without an exception. Without
        // the entry, Remove would throw.
        ListenerManager.Remove(GEventType.CarSFlash, Record("other"));
        ListenerManager.Trigger(GEventType.CarSFlash);
        Assert.Equal(["a"], calls);
    }

    /// <summary>
    /// Each row holds a scenario label, the calls that must fail and the exact message, which
    /// contains the name of the event. The actions run inside the test, after the constructor has
    /// cleared the table.
    /// </summary>
    public static TheoryData<string, Action, string> Failures()
    {
        Action<GEventData?> h = _ => { };
        return new()
        {
            { "remove from an event never added", () => ListenerManager.Remove(GEventType.ChangeEraScene, h), "移除监听错误：没有事件码ChangeEraScene" },
            {
                "remove the only handler twice",
                () =>
                {
                    ListenerManager.Add(GEventType.BuildingExpertChange, h);
                    ListenerManager.Remove(GEventType.BuildingExpertChange, h);
                    // Removing the last handler drops the entry too, so this second removal fails
                    // with the same message as an event that was never added.
                    ListenerManager.Remove(GEventType.BuildingExpertChange, h);
                },
                "移除监听错误：没有事件码BuildingExpertChange"
            },
            {
                "remove from an entry left empty by a null handler",
                () =>
                {
                    // Adding null creates an entry without handlers. That is a different state
                    // from having no entry, and Remove reports it with a different message.
                    ListenerManager.Add(GEventType.LoadingSceneHide, null);
                    ListenerManager.Remove(GEventType.LoadingSceneHide, h);
                },
                "移除监听错误：事件LoadingSceneHide没有对应的委托"
            },
            {
                "raise with payload on an empty entry",
                () =>
                {
                    ListenerManager.Add(GEventType.LoadingSceneProgress, null);
                    ListenerManager.Trigger(GEventType.LoadingSceneProgress, new GEventData { floatParameter = 0.5f });
                },
                "广播事件错误：事件LoadingSceneProgress对应委托具有不同的类型"
            },
            {
                "raise without payload on an empty entry",
                () =>
                {
                    ListenerManager.Add(GEventType.ExtraGoldViewClose, null);
                    // Raising without a payload has its own message, whose opening words differ
                    // from those of the raise with a payload above.
                    ListenerManager.Trigger(GEventType.ExtraGoldViewClose);
                },
                "事件错误：事件ExtraGoldViewClose对应委托具有不同的类型"
            },
        };
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_RaiseTheirExactMessage(string scenario, Action act, string message)
    {
        // ThrowsAny accepts any exception type, so the message alone is pinned. Assert.True is
        // used to put the scenario into the failure text.
        var e = Assert.ThrowsAny<Exception>(act);
        Assert.True(message == e.Message, $"{scenario}: {e.Message}");
    }

    [Fact]
    public void ARaiseUsesTheHandlersPresentWhenItBegins()
    {
        // Declared before it is assigned, so that the lambda can refer to itself when it removes
        // itself.
        Action<GEventData?>? self = null;
        self = _ =>
        {
            calls.Add("self");
            ListenerManager.Remove(GEventType.BuildingUpgradeViewClose, self);
            ListenerManager.Add(GEventType.BuildingUpgradeViewClose, Record("late"));
        };
        ListenerManager.Add(GEventType.BuildingUpgradeViewClose, self);
        var removedByFirst = Record("removed");
        ListenerManager.Add(GEventType.BuildingUpgradeViewClose, _ => ListenerManager.Remove(GEventType.BuildingUpgradeViewClose, removedByFirst));
        ListenerManager.Add(GEventType.BuildingUpgradeViewClose, removedByFirst);

        // This raise keeps to the three handlers it began with: "removed" still runs although the
        // second handler has just taken it out, and "late" has to wait. The second raise finds the
        // remover, whose removal now changes nothing, and "late".
        ListenerManager.Trigger(GEventType.BuildingUpgradeViewClose);
        calls.Add("|");
        ListenerManager.Trigger(GEventType.BuildingUpgradeViewClose);

        Assert.Equal(["self", "removed", "|", "late"], calls);
    }

    [Fact]
    public void ACombinedHandler_IsAddedAsItsCalls_AndRemovedOnlyWhereTheyRunInTheSameOrder()
    {
        var a = Record("a");
        var b = Record("b");
        ListenerManager.Add(GEventType.ShowTips, a);
        // A combined delegate is stored as its single calls, so the table is now a, a, b.
        ListenerManager.Add(GEventType.ShowTips, a + b);
        // Nowhere in a, a, b does b run directly before a, so nothing is removed. Removing a + b
        // further down matches the last two entries and leaves one a.
        ListenerManager.Remove(GEventType.ShowTips, b + a);
        ListenerManager.Trigger(GEventType.ShowTips);
        calls.Add("|");
        ListenerManager.Remove(GEventType.ShowTips, a + b);
        ListenerManager.Trigger(GEventType.ShowTips);

        Assert.Equal(["a", "a", "b", "|", "a"], calls);
    }

    [Fact]
    public void ARaiseInsideARaise_SeesTheChangesMadeBeforeIt_WhileTheOuterKeepsItsOwnHandlers()
    {
        var nested = false;
        var b = Record("b");
        Action<GEventData?> late = _ =>
        {
            calls.Add("late");
            ListenerManager.Remove(GEventType.ShowTips, b);
        };
        ListenerManager.Add(GEventType.ShowTips, _ =>
        {
            calls.Add("outer");
            // The flag limits the nesting to one level; without it the handler would raise the
            // event again without end.
            if (!nested)
            {
                nested = true;
                ListenerManager.Add(GEventType.ShowTips, late);
                ListenerManager.Trigger(GEventType.ShowTips);
            }
        });
        ListenerManager.Add(GEventType.ShowTips, b);

        // The outer raise holds outer and b. The nested one starts after late was added and runs
        // outer, b, late, where late removes b from the table. The outer raise still runs its own
        // b afterwards, and the next raise finds outer and late.
        ListenerManager.Trigger(GEventType.ShowTips);
        calls.Add("|");
        ListenerManager.Trigger(GEventType.ShowTips);

        Assert.Equal(["outer", "outer", "b", "late", "b", "|", "outer", "late"], calls);
    }

    [Fact]
    public void AThrowingHandler_EndsTheRaise_ReachesTheCaller_AndLeavesTheTable()
    {
        ListenerManager.Add(GEventType.ExpertLvOrStarChange, Record("a"));
        ListenerManager.Add(GEventType.ExpertLvOrStarChange, _ => throw new InvalidOperationException("boom"));
        ListenerManager.Add(GEventType.ExpertLvOrStarChange, Record("c"));

        // The exception reaches the caller unwrapped, and "c" is not called.
        Assert.Throws<InvalidOperationException>(() => ListenerManager.Trigger(GEventType.ExpertLvOrStarChange));
        Assert.Equal(["a"], calls);
        // The second raise gives the same result, which shows that a failure removes no handler.
        Assert.Throws<InvalidOperationException>(() => ListenerManager.Trigger(GEventType.ExpertLvOrStarChange));
        Assert.Equal(["a", "a"], calls);
    }

    [Fact]
    public void OwnedHandlers_AreReleasedWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        using var app = new BootedApp();
        var hidden = new SceneObject("hidden").AddComponent<Marker>();
        var destroyed = new SceneObject("destroyed").AddComponent<Marker>();
        ListenerManager.Add(GEventType.ChangeEraScene, Record("hidden"), hidden);
        ListenerManager.Add(GEventType.ChangeEraScene, Record("destroyed"), destroyed);
        ListenerManager.Add(GEventType.ChangeEraScene, Record("free"));

        ListenerManager.Trigger(GEventType.ChangeEraScene);
        hidden.sceneObject.SetActive(false);
        EngineObject.Destroy(destroyed.sceneObject);
        // The step lets the destruction take effect before the second raise, in which the handler
        // without an owner is the one left.
        app.Host.Step();
        ListenerManager.Trigger(GEventType.ChangeEraScene);

        Assert.Equal(["hidden", "destroyed", "free", "free"], calls);
    }

    [Fact]
    public void AnOwnedHandlerOnAnInactiveObject_IsRefusedWithAnError()
    {
        using var app = new BootedApp();
        var errors = new List<string>();
        Action<string, string, LogKind> hook = (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        // The event is static and would keep the hook beyond this test, hence the removal in the
        // finally block.
        Log.MessageReceived += hook;
        try
        {
            var owner = new SceneObject("off").AddComponent<Marker>();
            owner.sceneObject.SetActive(false);
            // The owner is already inactive, so the handler is not stored. Add does not throw but
            // logs an error naming the event and the object, and the raise below calls nothing.
            ListenerManager.Add(GEventType.ChangeEraScene, Record("off"), owner);
            ListenerManager.Trigger(GEventType.ChangeEraScene);
        }
        finally
        {
            Log.MessageReceived -= hook;
        }

        Assert.Empty(calls);
        Assert.Contains(errors, m => m.Contains("ChangeEraScene") && m.Contains("\"off\""));
    }

    private sealed class Marker : Behaviour
    {
    }

    private sealed class Flasher
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Throws so that a failed removal shows up as an exception out of Trigger; a static method
        /// has no instance whose calls could be counted.
        /// </summary>
        public static void OnFlashStatic(GEventData? data) => throw new InvalidOperationException("removed, so never called");

        public void OnFlash(GEventData? data) => Calls++;
    }
}
