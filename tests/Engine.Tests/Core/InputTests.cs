/*
 * Checks how queued input events become per-frame state. The constructor spawns a reader that
 * writes one line per Update with button 0's down, held and up flags, the position and the
 * movement, and the tests compare those lines with the expected frames. Events are only queued
 * when sent and take effect when the next frame starts. Click and Drag step the host themselves,
 * so their tests call no Step.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class InputTests : EngineTest
{
    /// <summary>
    /// One line per frame run since the constructor finished.
    /// </summary>
    private readonly List<string> frames = new();

    public InputTests()
    {
        var reader = Spawn<Scripted>("reader");
        reader.OnUpdate = () =>
        {
            var input = Engine.Input;
            frames.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"down {input.GetMouseButtonDown(0)} held {input.GetMouseButton(0)} up {input.GetMouseButtonUp(0)} at {input.mousePosition.X},{input.mousePosition.Y} moved {input.mouseDelta.X},{input.mouseDelta.Y}"));
        };
        // Gets the reader's start out of the way; clearing the list afterwards makes the first
        // line of a test its first own frame.
        Host.Step();
        frames.Clear();
    }

    [Fact]
    public void AQueuedEventWaitsForTheNextFramesInputPhase()
    {
        Host.PointerDown(new Vector2(4, 2));
        Assert.False(Engine.Input.GetMouseButton(0));

        Host.Step();

        // The pointer starts at the origin, so the first event at 4,2 also counts as a movement of
        // 4,2.
        Assert.Equal(["down True held True up False at 4,2 moved 4,2"], frames);
    }

    [Fact]
    public void DownAndUpHoldForExactlyTheFrameTheyHappenIn()
    {
        // Two frames per event: the first shows the edge, the second shows that down or up is gone
        // while the held state stays.
        Host.PointerDown(new Vector2(1, 1));
        Host.Step(2);
        Host.PointerUp(new Vector2(1, 1));
        Host.Step(2);

        Assert.Equal(
            [
                "down True held True up False at 1,1 moved 1,1",
                "down False held True up False at 1,1 moved 0,0",
                "down False held False up True at 1,1 moved 0,0",
                "down False held False up False at 1,1 moved 0,0",
            ],
            frames);
    }

    [Fact]
    public void APressAndReleaseInOneFrameStillCountBoth()
    {
        Host.PointerDown(new Vector2(3, 3));
        Host.PointerUp(new Vector2(3, 3));
        Host.Step();

        // Held is the state after all of the frame's events, while down and up record that each
        // edge occurred. That is why a quick click reads as down and up but not held.
        Assert.Equal(["down True held False up True at 3,3 moved 3,3"], frames);
        Assert.Equal([InputEventKind.PointerDown, InputEventKind.PointerUp], Engine.Input.FrameEvents.Select(static e => e.Kind));
    }

    [Fact]
    public void ClickPressesAndReleasesOneFrameApart()
    {
        Host.Click(new Vector2(20, 30));

        Assert.Equal(
            [
                "down True held True up False at 20,30 moved 20,30",
                "down False held False up True at 20,30 moved 0,0",
            ],
            frames);
    }

    [Fact]
    public void DragMovesInEvenStepsBetweenPressAndRelease()
    {
        // Five frames: the press, three moves of (90 / 3, 30 / 3) = (30, 10), and the release at
        // the end point without further movement.
        Host.Drag(new Vector2(0, 0), new Vector2(90, 30), steps: 3);

        Assert.Equal(
            [
                "down True held True up False at 0,0 moved 0,0",
                "down False held True up False at 30,10 moved 30,10",
                "down False held True up False at 60,20 moved 30,10",
                "down False held True up False at 90,30 moved 30,10",
                "down False held False up True at 90,30 moved 0,0",
            ],
            frames);
    }

    [Fact]
    public void KeysWheelAndTextLastOneFrame()
    {
        Engine.EnqueueInput(InputEvent.KeyPress(KeyCode.Space));
        Engine.EnqueueInput(InputEvent.KeyPress(KeyCode.Space)); // a repeat while held is not a second press
        Engine.EnqueueInput(InputEvent.Scroll(Vector2.Zero, 1.5f));
        Engine.EnqueueInput(InputEvent.Scroll(Vector2.Zero, 0.5f));
        Engine.EnqueueInput(InputEvent.Typed('L'));
        Host.Step();
        var input = Engine.Input;
        Assert.Equal((true, true, false), (input.GetKeyDown(KeyCode.Space), input.GetKey(KeyCode.Space), input.GetKeyUp(KeyCode.Space)));
        // Several scrolls in one frame add up: 1.5 + 0.5 = 2.
        Assert.Equal((2f, "L", true), (input.mouseScrollDelta, input.inputString, input.anyKey));

        Engine.EnqueueInput(InputEvent.KeyRelease(KeyCode.Space));
        Host.Step();
        Assert.Equal((false, false, true), (input.GetKeyDown(KeyCode.Space), input.GetKey(KeyCode.Space), input.GetKeyUp(KeyCode.Space)));
        // Wheel and text are cleared by the next frame without an event of their own, whereas the
        // key needed its release to stop being held.
        Assert.Equal((0f, "", false), (input.mouseScrollDelta, input.inputString, input.anyKey));
    }

    /// <summary>
    /// The values lie just outside the valid range 0 to 2, one on each side. Both the event and the
    /// queries must cope with them without throwing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AButtonOutsideTheThreeKnownOnesIsIgnored(int button)
    {
        Host.PointerDown(new Vector2(1, 1), button);
        Host.Step();

        Assert.False(Engine.Input.GetMouseButton(button));
        Assert.False(Engine.Input.GetMouseButtonDown(button));
    }
}
