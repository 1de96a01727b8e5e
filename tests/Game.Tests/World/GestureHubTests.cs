/*
 * Checks that GestureManager equips its own object with six gesture recognizers, passes their
 * gestures on to subscribers, and allows one live hub at a time. Adding the component does the
 * set-up at once, so most results can be read without running a frame. The drag test instead sends
 * pointer input through the headless host, which has to be stepped.
 */
using System.Numerics;
using Engine;
using Engine.Gestures;
using Engine.Hosting;
using Marvek.World;

namespace Marvek.Game.Tests.World;

public sealed class GestureHubTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 2 });

    public GestureHubTests() => Log.EchoLevel = null;

    public void Dispose() => host.Dispose();

    [Fact]
    public void AHubKeepsARecognizerAlreadyOnItsObject_AddsTheOtherFive_AndPointsEachAtItsHandler()
    {
        var obj = new SceneObject("hub");
        // Added before the hub and given an unusual MaxDuration, so that a replaced or reset
        // recognizer would show up below.
        var tap = obj.AddComponent<TapRecognizer>();
        tap.MaxDuration = 0.1f;

        var hub = obj.AddComponent<GestureManager>();

        Assert.Same(tap, obj.GetComponent<TapRecognizer>());
        Assert.Equal(0.1f, tap.MaxDuration);
        // ToDictionary throws on a repeated key, so a second recognizer of the same type fails the
        // test here too.
        var names = obj.GetComponents<GestureRecognizer>().ToDictionary(r => r.GetType().Name, r => r.EventMessageName);
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["TapRecognizer"] = "OnTap", ["LongPressRecognizer"] = "OnLongPress", ["DragRecognizer"] = "OnDrag",
                ["TwistRecognizer"] = "OnTwist", ["PinchRecognizer"] = "OnPinch", ["SwipeRecognizer"] = "OnSwipe",
            },
            names);
        Assert.Same(hub, GestureManager.Instance);
    }

    [Fact]
    public void ADragFromThePointer_ReachesEverySubscription_InOrder_AndAHandlerTakenOutOnceStillHearsOnce()
    {
        var hub = new SceneObject("hub").AddComponent<GestureManager>();
        var heard = new List<string>();
        void Twice(DragGesture g) => heard.Add("twice " + g.Phase);
        hub.On_Drag += Twice;
        hub.On_Drag += g => heard.Add("other " + g.Phase);
        hub.On_Drag += Twice;
        // Nobody subscribes to the pinch, so this call must pass without an exception and add
        // nothing to heard.
        hub.OnPinch(new PinchGesture { Delta = 3f });
        host.Step();

        host.Drag(new Vector2(100f, 100f), new Vector2(200f, 100f), steps: 2);
        // Only the first and last three entries are compared, which leaves open how many Updated
        // phases the drag produces in between.
        Assert.Equal(["twice Started", "other Started", "twice Started"], heard.Take(3));
        Assert.Equal(["twice Ended", "other Ended", "twice Ended"], heard.TakeLast(3));

        heard.Clear();
        // Removing a delegate takes out its last occurrence, so the list goes from Twice, other,
        // Twice to Twice, other, and the order below proves which one went.
        hub.On_Drag -= Twice;
        hub.OnDrag(new DragGesture { Phase = GesturePhase.Updated });
        Assert.Equal(["twice Updated", "other Updated"], heard);
    }

    [Fact]
    public void ASecondLiveHub_ReportsTheErrorAndStaysInert_WhileAHubMadeAfterTheFirstWasDestroyedTakesOver()
    {
        var first = new SceneObject("first").AddComponent<GestureManager>();

        var second = new SceneObject("second").AddComponent<GestureManager>();

        Assert.Same(first, GestureManager.Instance);
        Assert.Empty(second.GetComponents<GestureRecognizer>());
        Assert.Contains(GestureManager.SecondHubError, DebugController.debugText);

        EngineObject.Destroy(first.sceneObject);
        // The step lets the destruction finish, so that the third hub no longer meets a live first
        // one.
        host.Step();
        var third = new SceneObject("third").AddComponent<GestureManager>();
        Assert.Same(third, GestureManager.Instance);
        Assert.Equal(6, third.GetComponents<GestureRecognizer>().Length);
    }
}
