using System.Numerics;

namespace Engine.Gestures;

/// <summary>
/// A left press released while moving fast after covering some distance, reported once at the release
/// (a drag recognizer on the same press still ends its drag as usual).
/// </summary>
public sealed class SwipeRecognizer : GestureRecognizer<SwipeGesture>
{
    private PointerPress? press;

    /// <summary>The slowest release that still swipes, in pixels per second.</summary>
    public float MinVelocity { get; set; } = 500f;

    /// <summary>The shortest move from press to release that still swipes, in pixels.</summary>
    public float MinDistance { get; set; } = 40f;

    internal override void PointerDown(PointerPress pressed) => press = Takes(pressed, LeftButton) ? pressed : null;

    internal override void PointerUp(PointerPress released, double now)
    {
        if (released != press)
        {
            return;
        }

        press = null;
        var move = released.TotalMove;
        var velocity = released.Velocity(now);
        if (move.Length() < MinDistance || velocity.Length() < MinVelocity)
        {
            return;
        }

        Report(new SwipeGesture
        {
            Recognizer = this,
            Phase = GesturePhase.Ended,
            Position = released.Position,
            StartPosition = released.StartPosition,
            StartedOverUI = released.OverUI,
            ElapsedTime = released.Elapsed(now),
            Move = move,
            Velocity = velocity,
            Direction = DirectionOf(move),
        });
    }

    private protected override void ResetState() => press = null;

    // Screen y grows downwards, so a move with negative y went up.
    private static SwipeDirection DirectionOf(Vector2 move) =>
        Math.Abs(move.X) >= Math.Abs(move.Y)
            ? move.X < 0 ? SwipeDirection.Left : SwipeDirection.Right
            : move.Y < 0 ? SwipeDirection.Up : SwipeDirection.Down;
}
