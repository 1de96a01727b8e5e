/*
 * Checks how pointer input becomes UI events: which graphic is hit, who hears enter, down, up,
 * click and drag, and in what order. Tests place panels, step once to lay them out, send input
 * through the host and compare the handlers' log in Heard. Recorders made by Record also take
 * drags, while Pressable does not, so the choice decides whether a moving press turns into a drag.
 * A probe behaviour covers what world code sees of presses on the UI.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

public sealed class EventSystemTests : UiFixture
{
    [Theory]
    [InlineData(275f, 200f, "Item")] // inside its mask
    [InlineData(150f, 200f, "Viewport")]
    [InlineData(325f, 200f, "Back")] // the item reaches here, but its mask does not
    [InlineData(425f, 150f, "Sibling1")]
    [InlineData(475f, 150f, "Sibling2")] // the later sibling lies on top where they overlap
    [InlineData(450f, 350f, "Under")] // the ghost above takes no hits
    [InlineData(450f, 550f, "Back")] // the object above is inactive
    [InlineData(450f, 750f, "Back")] // the graphic above was disabled after the last layout
    [InlineData(100f, 850f, "Top")] // the canvas with the higher order, though made first
    public void TheHitIsTheTopmostLiveRaycastTargetInsideItsClip(float worldX, float worldY, string expected)
    {
        var high = NewCanvas("High", order: 1);
        Panel(high.transform, "Top", 0, 800, 200, 100);
        var low = Canvas.transform;
        Panel(low, "Back", 0, 0, 540, 960);
        var viewport = Panel(low, "Viewport", 100, 100, 200, 200);
        viewport.sceneObject.AddComponent<RectMask2D>();
        // Placed relative to the viewport, so it spans 250 to 350 across, while the mask ends at
        // 300. That is why 275 hits it and 325 falls through to Back.
        Panel(viewport.transform, "Item", 150, 50, 100, 100);
        Panel(low, "Sibling1", 400, 100, 100, 100);
        Panel(low, "Sibling2", 450, 100, 100, 100);
        Panel(low, "Under", 400, 300, 100, 100);
        Panel(low, "Ghost", 400, 300, 100, 100).raycastTarget = false;
        Panel(low, "Inactive", 400, 500, 100, 100).sceneObject.SetActive(false);
        var late = Panel(low, "DisabledNow", 400, 700, 100, 100);
        Step();

        // Disabled after the step, with no new layout before the raycast, so the hit test must
        // look at the graphic's present state and not at what was laid out.
        late.enabled = false;

        Assert.Equal(expected, Events.Raycast(ScreenOf(worldX, worldY))?.name);
    }

    [Fact]
    public void AClickIsEnterDownUpClick_AndLeavingIsExit()
    {
        var target = Record(Panel(Canvas.transform, "Target", 100, 100, 100, 100));
        Step();

        // No move comes first, so the press itself has to bring the Enter before the Down.
        Host.Click(CentreOf(target));
        Host.PointerMove(ScreenOf(400, 400));
        Step();

        Assert.Equal(["Target.Enter", "Target.Down", "Target.Up", "Target.Click", "Target.Exit"], Heard);
        Assert.Equal(1, target.Last!.clickCount);
    }

    [Fact]
    public void APressAndReleaseInOneFrameStillClick()
    {
        var target = Record(Panel(Canvas.transform, "Target", 100, 100, 100, 100));
        Step();

        // Both events wait in the queue for the same frame. They must be handled one by one;
        // looking at the pointer's final state alone would miss the press.
        Engine.EnqueueInput(InputEvent.Down(CentreOf(target)));
        Engine.EnqueueInput(InputEvent.Up(CentreOf(target)));
        Step();

        Assert.Equal(["Target.Enter", "Target.Down", "Target.Up", "Target.Click"], Heard);
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(36f, true)]
    public void APressThatMovesPastTheThresholdDragsAndDoesNotClick(float distance, bool drags)
    {
        var target = Record(Panel(Canvas.transform, "Target", 100, 100, 200, 100));
        Step();
        var from = CentreOf(target);

        // The drag makes three moves, so three Drag events mean it began on the first of them. The
        // short distance stays under the threshold and ends as a click.
        Host.Drag(from, from + new Vector2(distance, 0), steps: 3);

        string[] expected = drags
            ? ["Target.Enter", "Target.Down", "Target.BeginDrag", "Target.Drag", "Target.Drag", "Target.Drag", "Target.EndDrag", "Target.Up"]
            : ["Target.Enter", "Target.Down", "Target.Up", "Target.Click"];
        Assert.Equal(expected, Heard);
    }

    [Fact]
    public void ADragGoesToTheNearestDragHandlerAbove_AndThePressedChildLetsGoWhenItBegins()
    {
        var list = Record(Panel(Canvas.transform, "List", 100, 100, 300, 300));
        var row = Panel(list.transform, "Row", 0, 0, 300, 100);
        // Pressable takes no drag, so the drag passes up to List. Row gets its Up when the drag
        // begins, before List.BeginDrag, and no Click.
        row.sceneObject.AddComponent<Pressable>().Into = Heard;
        Step();
        var from = CentreOf(row);

        // Moves 40 down from the middle of a row 100 high, so the pointer stays inside Row and no
        // Exit is expected.
        Host.Drag(from, from + new Vector2(0, -40), steps: 2);

        Assert.Equal(["List.Enter", "Row.Enter", "Row.Down", "Row.Up", "List.BeginDrag", "List.Drag", "List.Drag", "List.EndDrag"], Heard);
    }

    [Fact]
    public void MovingOffWhilePressedExits_AndReleasingOutsideDoesNotClick()
    {
        // A recorder would start a drag when the pointer moves off; Pressable keeps this a plain
        // press.
        var target = Panel(Canvas.transform, "Target", 100, 100, 100, 100).sceneObject.AddComponent<Pressable>();
        target.Into = Heard;
        Step();

        Host.PointerDown(CentreOf(target));
        Step();
        Host.PointerMove(ScreenOf(400, 400));
        Step();
        Host.PointerMove(CentreOf(target));
        Step();
        Host.PointerMove(ScreenOf(400, 400));
        Step();
        Host.PointerUp(ScreenOf(400, 400));
        Step();

        // The Up still goes to the pressed object although the pointer is outside, but no Click
        // follows.
        Assert.Equal(["Target.Enter", "Target.Down", "Target.Exit", "Target.Enter", "Target.Exit", "Target.Up"], Heard);
    }

    [Fact]
    public void MovingBetweenTwoChildrenNeverExitsTheirParent()
    {
        var panel = Record(Panel(Canvas.transform, "Panel", 100, 100, 300, 100));
        var left = Record(Panel(panel.transform, "Left", 0, 0, 100, 100));
        var right = Record(Panel(panel.transform, "Right", 200, 0, 100, 100));
        Step();

        Host.PointerMove(CentreOf(left));
        Step();
        Host.PointerMove(CentreOf(right));
        Step();

        // The panel is an ancestor of both children, so the move exits Left and enters Right
        // without touching it. On the way in, the parent hears its Enter first.
        Assert.Equal(["Panel.Enter", "Left.Enter", "Left.Exit", "Right.Enter"], Heard);
    }

    [Fact]
    public void AClickOnAPlainChildReachesTheNearestEnabledHandlerAbove()
    {
        var outer = Record(Panel(Canvas.transform, "Outer", 100, 100, 300, 300));
        var inner = Record(Panel(outer.transform, "Inner", 50, 50, 200, 200));
        // Switches off the recorder and leaves its object active, so events from Label must skip
        // it and climb on to Outer.
        inner.enabled = false;
        var label = Panel(inner.transform, "Label", 50, 50, 100, 100);
        Step();

        Host.Click(CentreOf(label));

        Assert.Equal(["Outer.Enter", "Outer.Down", "Outer.Up", "Outer.Click"], Heard);
    }

    [Fact]
    public void AHandlerThatThrowsIsLogged_AndThePressStillEnds()
    {
        var image = Panel(Canvas.transform, "Target", 100, 100, 100, 100);
        // Shares the object with the recorder. The recorder still hears Down, so one handler's
        // exception must stop neither the other handlers nor the Up and Click.
        image.sceneObject.AddComponent<ThrowsOnDown>();
        var target = Record(image);
        Step();

        Host.Click(CentreOf(target));

        Assert.Contains(Errors, e => e.Contains("IPointerDownHandler on \"Target\"", StringComparison.Ordinal));
        Assert.Equal(["Target.Enter", "Target.Down", "Target.Up", "Target.Click"], Heard);
    }

    [Fact]
    public void TwoQuickClicksCountTwo_ASlowOneStartsAgain()
    {
        var target = Record(Panel(Canvas.transform, "Target", 100, 100, 100, 100));
        Step();

        Host.Click(CentreOf(target));
        Host.Click(CentreOf(target));
        int quick = target.Last!.clickCount;
        // Half a second is long enough to end the run of clicks, so the next one counts as 1
        // again.
        Host.RunFor(0.5f);
        Host.Click(CentreOf(target));

        Assert.Equal((2, 1), (quick, target.Last!.clickCount));
    }

    [Fact]
    public void APanelOpeningUnderAStillPointerIsEntered()
    {
        var target = Record(Panel(Canvas.transform, "Target", 100, 100, 100, 100));
        target.sceneObject.SetActive(false);
        Step();
        Host.PointerMove(CentreOf(target));
        Step();

        // The pointer has already arrived and sends nothing more, so hover has to be worked out
        // again without new input.
        target.sceneObject.SetActive(true);
        Step(2); // laid out, then hit

        Assert.Equal(["Target.Enter"], Heard);
    }

    [Fact]
    public void ThePressFlagTellsTheWorldAPressBelongsToTheUI_UntilTheFrameAfterItsRelease()
    {
        var button = Panel(Canvas.transform, "Button", 100, 100, 100, 100);
        Step();
        var onUi = CentreOf(button);
        var onWorld = ScreenOf(400, 400);
        var seen = new List<(bool Over, bool Press)>();
        var probe = new SceneObject("probe").AddComponent<WorldProbe>();
        // The probe's Update runs once per frame, so the list holds one entry per frame, as world
        // code would see it.
        probe.Seen = () => seen.Add((Events.IsPointerOverUI(Engine.Input.mousePosition), Events.PressBeganOnUI()));

        // A click takes two frames, press and release. The flag still holds on the release frame,
        // so world code reacting to the release can tell that it belongs to the UI; the extra Step
        // shows it clearing.
        Host.Click(onUi);
        Step();
        Host.Click(onWorld);
        Host.PointerDown(onUi);
        // Queued in the same frame as the press, so the probe sees a pointer that is off the UI
        // with a press that began on it.
        Host.PointerMove(onWorld);
        Step();

        Assert.Equal(
            [
                (true, true), (true, true), // pressed, released
                (true, false),
                (false, false), (false, false),
                (false, true), // pressed on the UI and already dragged off it
            ],
            seen);
    }

    /// <summary>Hears hover, press and click, but takes no drag.</summary>
    private sealed class Pressable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Nothing is logged until a test sets this, usually to the shared Heard list, so entries
        /// from several objects keep their order.
        /// </summary>
        public List<string>? Into { get; set; }

        public void OnPointerEnter(PointerEventData eventData) => Into?.Add($"{name}.Enter");

        public void OnPointerExit(PointerEventData eventData) => Into?.Add($"{name}.Exit");

        public void OnPointerDown(PointerEventData eventData) => Into?.Add($"{name}.Down");

        public void OnPointerUp(PointerEventData eventData) => Into?.Add($"{name}.Up");

        public void OnPointerClick(PointerEventData eventData) => Into?.Add($"{name}.Click");
    }

    private sealed class ThrowsOnDown : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("broken handler");
    }

    private sealed class WorldProbe : Behaviour
    {
        public Action? Seen { get; set; }

        /// <summary>
        /// Does nothing until Seen is set.
        /// </summary>
        public override void Update() => Seen?.Invoke();
    }
}
