/*
 * Drives a scroll view with simulated pointer and wheel input and reads the result from the
 * content's anchored position and the view's velocity. The constructor builds the view, its
 * content and a button that counts clicks, then runs a step, so tests start from a settled list at
 * its top. Pointer positions are in screen pixels with y growing downwards, while the content's y
 * grows as the list scrolls towards its end; dragging up the screen therefore raises Y.
 */
using System.Numerics;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

/// <summary>
/// A vertical list: a 300 x 400 viewport whose 1000-tall content starts with its top at the viewport's top
/// (anchored y 0) and can scroll up to y 600, where its bottom meets the viewport's bottom.
/// </summary>
public sealed class ScrollRectTests : UiFixture
{
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly Button row;
    private int clicks;

    public ScrollRectTests()
    {
        var view = Panel(Canvas.transform, "View", 100, 100, 300, 400);
        view.sceneObject.AddComponent<RectMask2D>();
        scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        content = Box(view.transform, "Content", 0, 0, 0, 1000);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        // Bottom at 900 in content 1000 tall, so the button fills the top 100 units and is in view
        // before any scrolling.
        row = Panel(content.transform, "Row", 0, 900, 300, 100).sceneObject.AddComponent<Button>();
        row.onClick.AddListener(() => clicks++);
        Step();
    }

    private float Y => content.anchoredPosition.Y;

    /// <summary>
    /// The centre of the viewport: 100 + 300 / 2 and 100 + 400 / 2.
    /// </summary>
    private Vector2 Middle => ScreenOf(250, 300);

    [Fact]
    public void ADragThatBeginsOnAButtonScrollsTheView_AndTheButtonLetsGoWithoutClicking()
    {
        var from = CentreOf(row);

        Host.Drag(from, from - new Vector2(0, 100), steps: 10);

        Assert.InRange(Y, 85f, 100f); // the first 10 pixels only decide that it is a drag
        Assert.Equal(0, clicks);
        Assert.NotEqual(SelectionState.Pressed, row.currentSelectionState);
    }

    /// <summary>
    /// The pointer travels 200 pixels and the first 20 start the drag, so 180 are left to pull
    /// with. Unrestricted follows them fully to -180, elastic gives way by less, and clamped stays
    /// at 0. Negative infinity means that no lower limit is checked.
    /// </summary>
    [Theory]
    [InlineData(ScrollRect.MovementType.Elastic, -100f, -60f, -100f, -0.01f, 0.01f)]
    [InlineData(ScrollRect.MovementType.Clamped, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, -181f, -179f, float.NegativeInfinity, float.NegativeInfinity, -180f)]
    public void PullingPastTheTop_StretchesAndSpringsBack_StopsOrGoesOn(
        ScrollRect.MovementType type, float heldFrom, float heldTo, float lowestAllowed, float finalFrom, float finalTo)
    {
        scroll.movementType = type;
        var seen = new List<float>();

        Host.PointerDown(Middle);
        Step();
        for (int i = 1; i <= 10; i++)
        {
            Host.PointerMove(Middle + new Vector2(0, 20 * i)); // down the screen; the first 20 pixels start the drag
            Step();
            seen.Add(Y);
        }

        float held = Y;
        Host.PointerUp(Middle + new Vector2(0, 200));
        for (int i = 0; i < 60; i++)
        {
            Step();
            seen.Add(Y);
        }

        Assert.InRange(held, heldFrom, heldTo);
        // The lowest position over both the pull and the release, so a spring that first swings
        // further out than -100 fails even if it ends at the top.
        Assert.InRange(seen.Min(), lowestAllowed, 0f);
        Assert.InRange(Y, finalFrom, finalTo); // a second after letting go
    }

    [Fact]
    public void AFlickKeepsMovingAndSlowsByTheDecelerationRate_AndAPressStopsIt()
    {
        // Content of 5000 leaves 4600 to scroll. With the usual 600 the flick could reach the end,
        // which would stop it instead of the deceleration.
        content.sizeDelta = new Vector2(0, 5000);
        var from = Middle;
        Host.Drag(from, from - new Vector2(0, 200), steps: 5);
        float released = Y;
        float speed = scroll.velocity.Y;

        Host.RunFor(1f);
        float ratio = scroll.velocity.Y / speed;
        float coasted = Y;
        Host.PointerDown(Middle);
        Step();
        float stopped = Y;
        Step(30);

        Assert.True(speed > 500f, $"flick speed {speed}");
        Assert.True(coasted > released + 200f, $"coasted from {released} to {coasted}");
        // The speed is multiplied by the rate once per second, so after one second the ratio is
        // the rate itself.
        Assert.Equal(0.135f, ratio, 2);
        Assert.Equal(stopped, Y);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void TheWheelScrollsBySensitivity_StopsAtTheEnds_AndReportsTheNormalizedPosition()
    {
        var reported = new List<float>();
        scroll.onValueChanged.AddListener(p => reported.Add(p.Y));

        Host.Scroll(Middle, 1f); // towards the top, where it already is
        float atTop = Y;
        Host.Scroll(Middle, -1f);
        float oneNotch = Y;
        Host.Scroll(Middle, -20f);

        // One notch moves 50 units; twenty more would ask for 1050, and the end holds it at 600.
        Assert.Equal((0f, 50f, 600f), (atTop, oneNotch, Y));
        // Two reports for three wheel turns: the first turn moved nothing. At y 50 the position is
        // 1 - 50 / 600, about 0.917, and at the end it is 0.
        Assert.Equal([1f - 50f / 600f, 0f], reported, new FloatNear());
    }

    /// <summary>
    /// Position 1 is the top and 0 the end, so y is (1 - normalized) * 600.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 300f)]
    [InlineData(0f, 600f)]
    public void SettingTheNormalizedPositionMovesTheContent(float normalized, float y)
    {
        scroll.verticalNormalizedPosition = normalized;

        Assert.Equal(y, Y, 3);
        Assert.Equal(normalized, scroll.normalizedPosition.Y, 4);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Nearly equal values must share a hash code, and no hash of the value itself can promise
        /// that, so all get the same one.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
