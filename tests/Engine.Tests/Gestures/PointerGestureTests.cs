/*
 * Pins down how one pointer's press is told apart as tap, long press, drag or swipe. Distance
 * decides between tap and drag, time between tap and long press, and speed at the release adds a
 * swipe to a drag. The tests queue pointer input on Host, run frames with Step so that it is
 * heard, and then read the reports in order, so the number of frames between two inputs is part of
 * each case.
 */
using System.Numerics;
using Engine.Gestures;

namespace Marvek.Engine.Tests.Gestures;

public sealed class PointerGestureTests : GestureFixture
{
    [Theory]
    [InlineData(7f, "Tap.Ended")] // within the tolerance: a tap, never a drag
    [InlineData(8f, "Drag.Started Drag.Ended")] // reaches the tolerance on its last step
    [InlineData(30f, "Drag.Started Drag.Updated Drag.Updated Drag.Updated Drag.Updated Drag.Updated Drag.Updated Drag.Updated Drag.Ended")]
    public void APressIsATapUntilItMovesPastTheTolerance_ThenADragAndNeverATap(float distance, string expected)
    {
        // Ten equal steps cover the distance. At 30 px each is 3 px, so the third (9 px) starts
        // the drag and the other seven are updates; at 8 px each is 0.8 px and only the tenth
        // reaches the tolerance, leaving no update.
        Host.Drag(World, World + new Vector2(distance, 0f), steps: 10);

        Assert.Equal(expected.Split(' '), Reports());
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(20, false)] // 0.33 s: too long for a tap, too short for a long press
    public void APressHeldTooLongIsNoTap(int frames, bool taps)
    {
        Hold(World, frames);

        Assert.Equal(taps ? ["Tap.Ended"] : [], Reports());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, true)]
    [InlineData(9f, false)] // it became a drag
    public void ALongPressIsReportedOnce_WhileStillHeld_AfterHalfASecond(float wander, bool longPress)
    {
        Host.PointerDown(World);
        Host.PointerMove(World + new Vector2(wander, 0f));
        // The first of these frames hears the press at time zero, so 30 frames make only 29/60 s.
        // The next single step brings the press to 0.5 s.
        Step(30);
        Assert.Empty(All<LongPressGesture>());

        Step();
        // Another half second of holding must not bring a second report.
        Step(30);

        var reports = All<LongPressGesture>();
        Assert.Equal(longPress ? 1 : 0, reports.Count);
        if (longPress)
        {
            Assert.Equal(0.5f, reports[0].ElapsedTime, 0.001f);
            // Letting go after a long press must not count as a tap as well.
            Host.PointerUp(World);
            Step();
            Assert.Empty(All<TapGesture>());
        }
    }

    [Fact]
    public void DragReportsCarryTheMoveSinceTheLastReport_AddingUpToTheTotal()
    {
        Host.PointerDown(World);
        Step();
        Host.PointerMove(World + new Vector2(3f, 0f));
        Host.PointerMove(World + new Vector2(10f, 0f)); // two moves in one frame: the second starts the drag
        Step();
        Host.PointerMove(World + new Vector2(20f, -10f));
        Step(2); // the still frame reports nothing
        // The release carries a move of its own. Its (5, -2) goes out with the end report; without
        // it the deltas would add up to (20, -10) and miss the total of (25, -12).
        Host.PointerUp(World + new Vector2(25f, -12f));
        Step();

        var drags = All<DragGesture>();
        Assert.Equal([GesturePhase.Started, GesturePhase.Updated, GesturePhase.Ended], drags.Select(static d => d.Phase));
        Assert.Equal([new Vector2(10f, 0f), new Vector2(10f, -10f), new Vector2(5f, -2f)], drags.Select(static d => d.DeltaMove));
        var last = drags[^1];
        Assert.Equal(new Vector2(25f, -12f), last.TotalMove);
        Assert.Equal(last.TotalMove, drags.Aggregate(Vector2.Zero, static (sum, d) => sum + d.DeltaMove));
        Assert.All(drags, d => Assert.Equal(World, d.StartPosition));
        Assert.Equal(World + last.TotalMove, last.Position);
        Assert.Empty(All<TapGesture>());
    }

    [Theory]
    [InlineData(120f, 0f, 4, 0, SwipeDirection.Right)]
    [InlineData(-120f, 0f, 4, 0, SwipeDirection.Left)]
    [InlineData(0f, -120f, 4, 0, SwipeDirection.Up)] // screen y grows downwards
    [InlineData(30f, 100f, 4, 0, SwipeDirection.Down)]
    [InlineData(120f, 0f, 60, 0, null)] // too slow
    [InlineData(30f, 0f, 2, 0, null)] // fast but too short
    [InlineData(120f, 0f, 4, 20, null)] // fast, then still before the release
    public void AFastLongReleaseIsASwipe_AndTheDragStillEnds(float dx, float dy, int steps, int stillFrames, SwipeDirection? expected)
    {
        var to = World + new Vector2(dx, dy);
        Host.PointerDown(World);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            // Counting from 1 makes the last move land exactly on the target, so the release at
            // the same point adds no distance.
            Host.PointerMove(Vector2.Lerp(World, to, i / (float)steps));
            Step();
        }

        Step(stillFrames);
        Host.PointerUp(to);
        Step();

        var swipes = All<SwipeGesture>();
        Assert.Equal(expected is null ? [] : [expected.Value], swipes.Select(static s => s.Direction));
        // Each row moves at least 30 px, well past the drag tolerance, so there is a drag to index
        // even where no swipe is expected.
        Assert.Equal(GesturePhase.Ended, All<DragGesture>()[^1].Phase);
        if (expected is not null)
        {
            Assert.Equal(new Vector2(dx, dy), swipes[0].Move);
            // The five frames are the four moves and the release, so 120 px gives 120 * 60 / 5 =
            // 1440 px per second.
            Assert.Equal(new Vector2(dx, dy).Length() * 60f / 5f, swipes[0].Velocity.Length(), 1f); // the press took 5 frames
            // The drag is closed before the swipe is reported, so a listener to both hears the
            // swipe last.
            Assert.Equal(["Drag.Ended", "Swipe.Ended"], Reports()[^2..]);
        }
    }

    [Fact]
    public void APressWhoseReleaseWasLostEndsWhereItWasLastSeen_AndTheNewPressIsHeard()
    {
        Host.PointerDown(World);
        Step();
        Host.PointerMove(World + new Vector2(20f, 0f));
        Step();

        // No release came before this click, so its press arrives while the old one is still down.
        // The old drag must end at its last seen 20 px and not be stretched to the click's
        // position.
        Host.Click(World + new Vector2(100f, 100f));

        Assert.Equal(["Drag.Started", "Drag.Ended", "Tap.Ended"], Reports());
        Assert.Equal(new Vector2(20f, 0f), All<DragGesture>()[^1].TotalMove);
        Assert.Equal(World + new Vector2(100f, 100f), All<TapGesture>()[0].Position);
    }
}
