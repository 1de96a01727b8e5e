using System.Numerics;

namespace Engine.Gestures;

/// <summary>
/// A left press that moves: Started once it is <see cref="MoveTolerance"/> pixels from where it began, Updated
/// at the end of each frame in which it moved, Ended at the release. Every report's delta is the movement
/// since the previous one, so the deltas add up to the total move.
/// </summary>
public sealed class DragRecognizer : GestureRecognizer<DragGesture>
{
    private PointerPress? press;
    private bool started;
    private Vector2 reported;

    public float MoveTolerance { get; set; } = DefaultMoveTolerance;

    internal override void PointerDown(PointerPress pressed)
    {
        ResetState();
        if (Takes(pressed, LeftButton))
        {
            press = pressed;
            reported = pressed.StartPosition;
        }
    }

    internal override void PointerMoved(PointerPress moved)
    {
        if (moved != press || started || moved.MaxDistance < MoveTolerance)
        {
            return;
        }

        started = true;
        moved.Dragged = true;
        ReportMove(GesturePhase.Started, moved.LastMoveTime);
    }

    internal override void FrameEnded(double now)
    {
        if (started && press!.Position != reported)
        {
            ReportMove(GesturePhase.Updated, now);
        }
    }

    internal override void PointerUp(PointerPress released, double now)
    {
        if (released != press)
        {
            return;
        }

        if (started)
        {
            ReportMove(GesturePhase.Ended, now);
        }

        ResetState();
    }

    private protected override void ResetState()
    {
        press = null;
        started = false;
    }

    private void ReportMove(GesturePhase phase, double now)
    {
        var at = press!;
        var delta = at.Position - reported;
        reported = at.Position;
        Report(new DragGesture
        {
            Recognizer = this,
            Phase = phase,
            Position = at.Position,
            StartPosition = at.StartPosition,
            StartedOverUI = at.OverUI,
            ElapsedTime = at.Elapsed(now),
            DeltaMove = delta,
            TotalMove = at.TotalMove,
        });
    }
}
