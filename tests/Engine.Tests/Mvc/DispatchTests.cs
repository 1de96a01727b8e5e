/*
 * Tests how events travel through dispatchers: across contexts by way of the bridge, and among the
 * listeners of a single dispatcher. The first test gives several context roots the same listeners,
 * dispatches from one of them and compares who heard it. The second changes and breaks the
 * listener list while a dispatch is running.
 */
using Engine;
using Engine.Mvc;

namespace Marvek.Engine.Tests.Mvc;

public sealed class DispatchTests : EngineTestBase
{
    [Theory]
    [InlineData(Loading.Progress, true)]
    [InlineData(Notice.Shown, false)] // the same number as a bridged key, of another type
    [InlineData("OpenTab", true)]
    [InlineData("Close", false)]
    public void ABridgedKeyReachesEveryLiveContextOnceAndAnUnbridgedOneStaysHome(object key, bool bridged)
    {
        var roots = new ContextView[]
        {
            new SceneObject("shared").AddComponent<SharedRoot>(),
            new SceneObject("first").AddComponent<WindowRoot>(),
            new SceneObject("second").AddComponent<WindowRoot>(),
            new SceneObject("gone").AddComponent<WindowRoot>(),
        };
        var heard = new List<string>();
        foreach (var root in roots)
        {
            // Each root listens for all four keys, so an event that arrived under a wrong key
            // would show up as an extra line. Each key gets a listener with the event and one
            // without, which makes two lines per hearer.
            foreach (var listened in new object[] { Loading.Progress, Notice.Shown, "OpenTab", "Close" })
            {
                root.context!.dispatcher.AddListener(listened, (IEvent e) => heard.Add($"{root.name} heard {listened} as {e.type} with {e.data}"));
                root.context.dispatcher.AddListener(listened, () => heard.Add($"{root.name} heard {listened}"));
            }
        }

        var second = roots[2].context!.dispatcher;
        // Its listeners are never removed by hand; destroying the root alone must cut it off from
        // the bridge.
        EngineObject.DestroyImmediate(roots[3].sceneObject);

        second.Dispatch(key, 5);

        string[] hearers = bridged ? ["shared", "first", "second"] : ["second"];
        var expected = hearers.SelectMany(h => new[] { $"{h} heard {key} as {key} with 5", $"{h} heard {key}" });
        // Both sides are sorted because the order among contexts is not promised. A bridged key
        // gives 3 * 2 = 6 lines, an unbridged one 2.
        Assert.Equal(expected.Order(), heard.Order());
        Assert.Empty(Errors);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndOneRemovedDuringTheDispatchIsNotCalled()
    {
        var events = new SceneObject("panel").AddComponent<ProbeView>().dispatcher;
        var heard = new List<string>();
        // Named local functions are used because adding and removing must pass equal delegates;
        // two separate lambdas would not match.
        void Late() => heard.Add("late");
        void Once() => heard.Add("once");
        events.AddListener("Tick", () => throw new InvalidOperationException("boom"));
        events.AddListener("Tick", () =>
        {
            heard.Add("remover");
            // Late stands after this listener in the list and has not yet run, so its removal must
            // already count in the dispatch under way.
            events.RemoveListener("Tick", Late);
        });
        events.AddListener("Tick", Late);
        events.AddListener("Tick", Once);
        // Adding the same listener again must not make it run twice.
        events.AddListener("Tick", Once);
        events.AddListener("Tick", (IEvent e) => heard.Add($"last {e.data}"));

        events.Dispatch("Tick", 3);
        events.Dispatch("Tick");

        // The second dispatch has no data, and null formats as nothing, hence "last " with a
        // trailing space. The throwing listener comes first, yet the others run both times, and it
        // logs one error per dispatch.
        Assert.Equal(["remover", "once", "last 3", "remover", "once", "last "], heard);
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.Contains("listener of \"Tick\"", e));
        Assert.All(Errors, e => Assert.Contains("boom", e));
    }
}
