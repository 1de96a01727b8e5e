using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>Pointer events of one object forwarded to delegates, with taps injected on a screen canvas at scale 1.</summary>
public sealed class EventTriggerListenerTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 1 });
    private readonly SceneObject button;
    private readonly List<string> heard = new();

    public EventTriggerListenerTests()
    {
        Log.EchoLevel = null;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>().transform;
        var rect = PanelBuilder.Place(PanelBuilder.Node(canvas, "Hold"), Vector2.Zero, new Vector2(100f, 100f));
        rect.sceneObject.AddComponent<Image>();
        button = rect.sceneObject;

        // The pointer finds what the canvas laid out in its last frame.
        host.Step();
    }

    // Screen y runs down from the top of the 960-high screen; the button covers world (0..100, 0..100).
    private static Vector2 OnButton => new(50f, 910f);

    private static Vector2 OffButton => new(300f, 500f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void ATap_ReachesDownUpAndClick_AndAHandlerAddedTwiceHearsItTwice()
    {
        var listener = EventTriggerListener.Get(button);
        EventTriggerListener.VoidDelegate onDown = go => heard.Add("down " + go.name);
        listener.onDown += onDown;
        listener.onDown += onDown;
        listener.onUp += go => heard.Add("up " + go.name);
        listener.onClick += go => heard.Add("click " + go.name);

        host.Click(OnButton);

        Assert.Equal(["down Hold", "down Hold", "up Hold", "click Hold"], heard);
        Assert.Same(listener, EventTriggerListener.Get(button.transform));
    }

    [Fact]
    public void HoldingAndSlidingOff_TellsTheExit_AndADragHandsOverItsData()
    {
        var listener = EventTriggerListener.Get(button);
        listener.onEnter += _ => heard.Add("enter");
        listener.onExit += _ => heard.Add("exit");
        listener.onBeginDrag += data => heard.Add("begin drag at " + data.pressPosition);
        listener.onDrag += _ => heard.Add("drag");

        host.Drag(OnButton, OffButton, steps: 4);

        Assert.Equal("enter", heard[0]);
        Assert.Contains("begin drag at " + OnButton, heard);
        Assert.Contains("exit", heard);
        Assert.Contains("drag", heard);
    }
}
