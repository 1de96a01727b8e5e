/*
 * Presses, drags and sets a slider on a 200-unit track and checks its value, the change events and
 * the anchors of its handle and fill. A helper builds the slider for a given direction and hooks
 * its change event to a list, which the range test reads back. Pointer targets are given as a
 * fraction of the track from its left or bottom end, whatever the direction, so the expected value
 * of a reversed slider is one minus that fraction.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

public sealed class SliderTests : UiFixture
{
    private const float Left = 100f;
    private const float Bottom = 100f;
    private const float Length = 200f;
    private readonly List<float> changes = new();

    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 0.25f, 0.28f)]
    [InlineData(Slider.Direction.RightToLeft, 0.75f, 0.72f)]
    [InlineData(Slider.Direction.BottomToTop, 0.25f, 0.28f)]
    [InlineData(Slider.Direction.TopToBottom, 0.75f, 0.72f)]
    public void PressingJumpsToThePoint_AndDraggingFollowsFromTheFirstPixels(Slider.Direction direction, float afterPress, float afterNudge)
    {
        var slider = NewSlider(direction);
        bool vertical = direction is Slider.Direction.BottomToTop or Slider.Direction.TopToBottom;
        // Adding 20 aims at the middle of the track's 40-unit thickness.
        Vector2 At(float fraction) => vertical ? ScreenOf(Left + 20, Bottom + Length * fraction) : ScreenOf(Left + Length * fraction, Bottom + 20);

        Host.PointerDown(At(0.25f));
        Step();
        float pressed = slider.normalizedValue;
        Host.PointerMove(At(0.28f)); // 6 pixels: below the drag threshold
        Step();
        Host.PointerUp(At(0.28f));
        Step();

        Assert.Equal(afterPress, pressed, 4);
        Assert.Equal(afterNudge, slider.normalizedValue, 4);

        // The handle sits under the pointer; the fill runs to it from the slider's start.
        int axis = vertical ? 1 : 0;
        var handle = slider.handleRect!;
        // The anchors follow the place on the track and not the value, so they are 0.28 in all
        // four directions, even where the value is 0.72.
        Assert.Equal((0.28f, 0.28f), (Axis(handle.anchorMin, axis), Axis(handle.anchorMax, axis)), Near);
        var fill = slider.fillRect!;
        bool reversed = direction is Slider.Direction.RightToLeft or Slider.Direction.TopToBottom;
        // A reversed slider starts at the right or top end, so its fill spans 0.28 to 1 instead of
        // 0 to 0.28.
        Assert.Equal(reversed ? (0.28f, 1f) : (0f, 0.28f), (Axis(fill.anchorMin, axis), Axis(fill.anchorMax, axis)), Near);
    }

    [Fact]
    public void TheValueStaysInRange_RoundsToWholeNumbers_AndReportsOnlyChanges()
    {
        var slider = NewSlider(Slider.Direction.LeftToRight);
        slider.maxValue = 10f;
        slider.wholeNumbers = true;

        Host.Click(ScreenOf(Left + Length * 0.33f, Bottom + 20));
        slider.value = 3f;
        slider.value = 12f;
        slider.value = -4f;
        slider.SetValueWithoutNotify(6.6f);

        // The click at 0.33 gives 3.3, rounded to 3. Setting 3 again reports nothing, 12 is held
        // to 10 and -4 to 0, and the silent 6.6 leaves no entry.
        Assert.Equal([3f, 10f, 0f], changes);
        Assert.Equal(7f, slider.value);
        // Setting the value without notifying still moves the fill: 6.6 rounds to 7, which is 0.7
        // of the range.
        Assert.Equal(0.7f, slider.fillRect!.anchorMax.X, 5);
    }

    [Fact]
    public void GrabbingTheHandleOffCentreDoesNotMakeItJump()
    {
        var slider = NewSlider(Slider.Direction.LeftToRight);
        slider.value = 0.5f;
        Step();
        // The handle reaches 10 units to either side of its centre, so 6 off centre still grabs
        // it. Taken as a press on the track, this point would give 0.53.
        var grab = ScreenOf(Left + Length * 0.5f + 6, Bottom + 20);

        Host.PointerDown(grab);
        Step();
        float grabbed = slider.value;
        Host.PointerMove(grab + new Vector2(20, 0));
        Step();

        Assert.Equal(0.5f, grabbed, 4);
        // The offset of the grab is kept, so 20 pixels on a 200-unit track add 0.1.
        Assert.Equal(0.6f, slider.value, 4);
    }

    /// <summary>
    /// Made without a hash function, so it suits direct comparison but not a hash set or
    /// dictionary, where asking for a hash code throws.
    /// </summary>
    private static readonly IEqualityComparer<(float, float)> Near = EqualityComparer<(float, float)>.Create(
        static (a, b) => Math.Abs(a.Item1 - b.Item1) < 1e-4f && Math.Abs(a.Item2 - b.Item2) < 1e-4f);

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// With no size of its own and its far anchor at the parent's far corner, the box stretches
    /// with its parent.
    /// </summary>
    private static RectTransform Stretched(Transform parent, string name)
    {
        var rt = Box(parent, name, 0, 0, 0, 0);
        rt.anchorMax = Vector2.One;
        return rt;
    }

    // A track with a full-size fill area and handle area, like a builder makes; the handle is 20 across.
    private Slider NewSlider(Slider.Direction direction)
    {
        bool vertical = direction is Slider.Direction.BottomToTop or Slider.Direction.TopToBottom;
        var track = Panel(Canvas.transform, "Slider", Left, Bottom, vertical ? 40 : Length, vertical ? Length : 40);
        var slider = track.sceneObject.AddComponent<Slider>();
        var fill = Stretched(Stretched(track.transform, "Fill Area").transform, "Fill");
        fill.sceneObject.AddComponent<Image>();
        var handle = Stretched(Stretched(track.transform, "Handle Area").transform, "Handle");
        // The centred pivot puts the middle of the handle on its anchor point, which the handle
        // checks rely on.
        handle.pivot = new Vector2(0.5f, 0.5f);
        handle.sizeDelta = vertical ? new Vector2(0, 20) : new Vector2(20, 0);
        handle.sceneObject.AddComponent<Image>();
        slider.direction = direction;
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Hooked up after the direction and both parts are set, so nothing those assignments might
        // raise lands in the list.
        slider.onValueChanged.AddListener(changes.Add);
        Step();
        return slider;
    }
}
