/*
 * Checks how UiEvent treats its listeners when one throws, when the list changes in the middle of
 * an invoke, and when one delegate is registered twice. Listeners append to calls, and comparing
 * that list shows who ran and in what order.
 */
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

public sealed class UiEventTests : EngineTestBase
{
    private readonly List<string> calls = new();

    [Fact]
    public void AThrowingListenerIsLogged_AndTheOthersStillRun()
    {
        var changed = new UiEvent<int>();
        changed.AddListener(v => calls.Add($"first {v}"));
        changed.AddListener(Throw);
        changed.AddListener(v => calls.Add($"third {v}"));

        changed.Invoke(7);

        Assert.Equal(["first 7", "third 7"], calls);
        // The log entry must name the listener's method as well as its message, which is why Throw
        // is a named method and not a lambda.
        Assert.Contains(Errors, e => e.Contains(nameof(Throw), StringComparison.Ordinal) && e.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void ListenersRemovedDuringAnInvokeAreNotCalledAfter_AndOnesAddedWaitForTheNext()
    {
        var click = new UiEvent();
        Action second = () => calls.Add("second");
        Action late = () => calls.Add("late");
        // Assigned null first so that the lambda can refer to its own variable and remove itself.
        Action once = null!;
        once = () =>
        {
            calls.Add("once");
            click.RemoveListener(once);
            click.RemoveListener(second);
            click.AddListener(late);
        };
        click.AddListener(once);
        click.AddListener(second);

        click.Invoke();
        click.Invoke();

        // The first invoke runs only "once", which drops "second" before its turn; "late" joins
        // then but is heard in the second invoke.
        Assert.Equal(["once", "late"], calls);
    }

    [Fact]
    public void RemoveListenerDropsEveryRegistration_AndRemoveAllEmptiesIt()
    {
        var click = new UiEvent();
        Action twice = () => calls.Add("twice");
        click.AddListener(twice);
        click.AddListener(twice);
        click.AddListener(() => calls.Add("other"));

        click.RemoveListener(twice);
        click.Invoke();
        click.RemoveAllListeners();
        click.Invoke();

        Assert.Equal(["other"], calls);
    }

    private static void Throw(int value) => throw new InvalidOperationException("listener broke");
}
