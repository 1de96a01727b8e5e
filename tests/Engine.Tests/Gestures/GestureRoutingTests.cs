/*
 * Checks which presses reach the gesture recognizers when UI lies under the pointer, and how their
 * reports reach subscribers and named handler methods. The fixture puts six recognizers on Hub and
 * collects their reports in Seen, so an empty Seen means that none of them reacted. Tests build
 * panels, send input through the Host or the engine's queue, and compare clicks on the UI with
 * clicks at World, a point clear of it.
 */
using System.Numerics;
using Engine;
using Engine.Gestures;
using Engine.Input;
using Engine.UI;

namespace Marvek.Engine.Tests.Gestures;

public sealed class GestureRoutingTests : GestureFixture
{
    public enum Kind
    {
        Tap,
        Drag,
        LongPress,
        Wheel,
        RightDrag,
    }

    [Theory]
    [InlineData(Kind.Tap)]
    [InlineData(Kind.Drag)]
    [InlineData(Kind.LongPress)]
    [InlineData(Kind.Wheel)]
    [InlineData(Kind.RightDrag)]
    public void AGestureBegunOnAUIButtonReachesNoRecognizer(Kind kind)
    {
        var button = Panel(Canvas.transform, "Button", 100, 100, 200, 200);
        button.sceneObject.AddComponent<Button>();
        Step();

        Perform(kind, CentreOf(button));

        Assert.Empty(Seen);
    }

    [Fact]
    public void ARecognizerThatTakesGesturesOverUIReportsThemAsSuch()
    {
        var button = Panel(Canvas.transform, "Button", 100, 100, 200, 200);
        Step();
        Tap.IgnoreGesturesStartedOverUI = false;

        Host.Click(CentreOf(button));
        Host.Click(World);

        Assert.Equal([true, false], All<TapGesture>().Select(static t => t.StartedOverUI));
    }

    /// <summary>
    /// Press and release are queued for the same step, so the button is already inactive by the end
    /// of the frame in which the tap would be reported. The recognizers therefore have to go by
    /// where the press began; looking for UI under the pointer after the click would find none.
    /// </summary>
    [Fact]
    public void AButtonThatHidesItselfOnTheClickStillKeepsThatClickFromTheWorld()
    {
        var button = Panel(Canvas.transform, "Close", 100, 100, 200, 200).sceneObject.AddComponent<Button>();
        button.onClick.AddListener(() => button.sceneObject.SetActive(false));
        Step();

        Engine.EnqueueInput(InputEvent.Down(CentreOf(button)));
        Engine.EnqueueInput(InputEvent.Up(CentreOf(button)));
        Step();

        Assert.False(button.sceneObject.activeSelf);
        Assert.Empty(Seen);
    }

    [Fact]
    public void ARecognizerMadeBeforeAnyUIStillLearnsThatAPressBeganOnIt()
    {
        // Starts a fresh engine without the fixture's canvas and Hub, so that the recognizer
        // really comes before the first canvas. Seen is tied to the old recognizers, hence the
        // separate list.
        UseHost();
        var early = new SceneObject("Early").AddComponent<TapRecognizer>();
        var taps = new List<TapGesture>();
        early.Recognized += taps.Add;
        var button = Panel(NewCanvas("Late", order: 0).transform, "Button", 100, 100, 200, 200);
        Step();

        Host.Click(CentreOf(button));
        Host.Click(World);

        Assert.Equal([World], taps.Select(static t => t.Position));
    }

    [Fact]
    public void APressOnAWorldSurfaceReachesTheWorld_ButNotOneOnAButtonAboveIt()
    {
        var surface = Panel(Canvas.transform, "Surface", 0, 0, 540, 960);
        surface.sceneObject.AddComponent<WorldGestureSurface>();
        var surfaceHeard = Record(surface);
        var button = Panel(surface.transform, "Button", 100, 100, 100, 100);
        Step();

        Host.Click(World);
        Host.Scroll(World, 1f);
        Host.Click(CentreOf(button));

        Assert.Equal(["Tap.Ended", "Pinch.Started"], Reports());
        // The surface is itself a panel under the pointer, but its WorldGestureSurface makes a
        // press on it count as one on the world.
        Assert.False(All<TapGesture>()[0].StartedOverUI);
        Assert.Contains("Surface.Click", Heard); // the surface still hears its own pointer events
        Assert.NotNull(surfaceHeard.Last);
    }

    [Fact]
    public void ReportsReachTheNamedMethodOnTheObjectsComponents_AndAMissingNameWarnsOnce()
    {
        var handlers = Hub.AddComponent<Handlers>();
        Tap.EventMessageName = "OnTap";
        Drag.EventMessageName = "OnDrag";
        Pinch.EventMessageName = "OnPinchTypo";

        Host.Click(World);
        Host.Drag(World, World + new Vector2(30f, 0f), steps: 2);
        Host.Scroll(World, 1f);
        Host.Scroll(World, 1f);

        Assert.Equal(["tap", "drag Started", "drag Updated", "drag Ended"], handlers.Heard);
        // Two scrolls go to the missing method, yet only one warning may name it.
        Assert.Single(Warnings, w => w.Contains("OnPinchTypo"));
    }

    [Fact]
    public void AThrowingSubscriberIsLogged_AndTheOthersStillHearTheReport()
    {
        var handlers = Hub.AddComponent<Handlers>();
        Tap.EventMessageName = "OnTap";
        // Sits between two subscriptions of Seen.Add. A plain invocation of the event would stop
        // at the exception and leave one tap in Seen; two show that the subscribers are called one
        // by one.
        Tap.Recognized += _ => throw new InvalidOperationException("broken subscriber");
        Tap.Recognized += Seen.Add;

        Host.Click(World);

        Assert.Equal(["tap"], handlers.Heard);
        Assert.Equal(2, All<TapGesture>().Count); // the fixture's subscription comes before the broken one
        Assert.Single(Errors, e => e.Contains("broken subscriber"));
    }

    private void Perform(Kind kind, Vector2 at)
    {
        switch (kind)
        {
            case Kind.Tap:
                Host.Click(at);
                break;
            case Kind.Drag:
                Host.Drag(at, at + new Vector2(300f, 0f), steps: 3);
                break;
            case Kind.LongPress:
                Hold(at, 40);
                break;
            case Kind.Wheel:
                Host.Scroll(at, 1f);
                // Further frames give a wheel gesture, which is reported as a pinch, time to
                // produce any later report, so that the empty Seen covers those too.
                Step(20);
                break;
            case Kind.RightDrag:
                Host.Drag(at, at + new Vector2(300f, 0f), steps: 3, button: 1);
                break;
        }
    }

    private sealed class Handlers : Behaviour
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// Reached only by the name set in EventMessageName, even though it is private. Renaming it
        /// still compiles, but the strings in the tests must change with it.
        /// </summary>
        private void OnTap(TapGesture gesture) => Heard.Add("tap");

        // A handler may take any base of the record.
        private void OnDrag(Gesture gesture) => Heard.Add($"drag {gesture.Phase}");
    }
}
