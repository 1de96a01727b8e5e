/*
 * Drives the pinch and twist gestures with a mouse: the wheel pinches and a drag with button 1
 * twists. Each test feeds input through Host, lets frames pass with Step, then compares the order
 * of the reports and the numbers they carry.
 */
using System.Numerics;
using Engine.Gestures;

namespace Marvek.Engine.Tests.Gestures;

public sealed class MultiTouchGestureTests : GestureFixture
{
    [Fact]
    public void TheWheelPinches_AwayFromTheUserIsFingersApart_AndThePinchEndsWhenTheWheelRests()
    {
        Host.Scroll(World, 1f);
        Host.Scroll(World, -2f);
        Step(8);
        Assert.Equal(2, Seen.Count); // 0.13 s of rest is not yet the end

        Step();
        Host.Scroll(World, 1f);

        var pinches = All<PinchGesture>();
        Assert.Equal(["Pinch.Started", "Pinch.Updated", "Pinch.Ended", "Pinch.Started"], Reports());
        // The gap begins at 200 and takes in each delta: 200 + 40 = 240, then 240 - 80 = 160. The
        // end repeats 160 with a zero delta, and the next pinch begins from 200 again, not from
        // 160.
        Assert.Equal([40f, -80f, 0f, 40f], pinches.Select(static p => p.Delta));
        Assert.Equal([240f, 160f, 160f, 240f], pinches.Select(static p => p.Gap));
        Assert.All(pinches, p => Assert.Equal(World, p.Position));
    }

    [Fact]
    public void ARightDragTwistsByItsHorizontalMove()
    {
        Twist.DegreesPerPixel = 0.5f;

        Host.Drag(World, World + new Vector2(40f, 30f), steps: 4, button: 1);

        var twists = All<TwistGesture>();
        Assert.Equal(["Twist.Started", "Twist.Updated", "Twist.Updated", "Twist.Updated", "Twist.Ended"], Reports());
        // Only the horizontal part counts: 40 px at 0.5 degrees per pixel is 20 degrees, whatever
        // the 30 px of y.
        Assert.Equal(20f, twists[^1].TotalRotation, 0.001f);
        Assert.Equal(20f, twists.Sum(static t => t.DeltaRotation), 0.001f);
    }

    [Fact]
    public void WithoutMultiTouch_NeitherWheelNorRightDragIsAGesture_AndAPinchUnderWayEnds()
    {
        Host.Scroll(World, 1f);
        Engine.Input.multiTouchEnabled = false;
        // One frame must be enough to end the pinch here, without the wheel's usual rest.
        Step();

        Host.Scroll(World, 1f);
        Host.Drag(World, World + new Vector2(40f, 0f), steps: 4, button: 1);
        Step(20);

        Assert.Equal(["Pinch.Started", "Pinch.Ended"], Reports());
    }
}
