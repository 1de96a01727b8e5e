using System.Numerics;

namespace Engine.Gestures;

/// <summary>
/// A right-button drag as a two-finger twist: the horizontal movement turns into degrees, a drag to the right
/// giving positive ones. Started once the press is <see cref="MoveTolerance"/> pixels from where it began,
/// Updated at the end of each frame it moved, Ended at the release. Off while the input takes no multi-touch
/// gestures; a twist in progress then ends.
/// </summary>
public sealed class TwistRecognizer : GestureRecognizer<TwistGesture>
{
    private PointerPress? press;
    private bool started;
    private Vector2 reported;

    /// <summary>Degrees of twist for each pixel moved to the right.</summary>
    public float DegreesPerPixel { get; set; } = 0.5f;

    public float MoveTolerance { get; set; } = DefaultMoveTolerance;

    internal override void PointerDown(PointerPress pressed)
    {
        ResetState();
        if (Engine.Input.multiTouchEnabled && Takes(pressed, RightButton))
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
        ReportTurn(GesturePhase.Started, moved.LastMoveTime);
    }

    internal override void FrameEnded(double now)
    {
        if (press is not null && !Engine.Input.multiTouchEnabled)
        {
            End(now);
        }
        else if (started && press!.Position != reported)
        {
            ReportTurn(GesturePhase.Updated, now);
        }
    }

    internal override void PointerUp(PointerPress released, double now)
    {
        if (released == press)
        {
            End(now);
        }
    }

    private protected override void ResetState()
    {
        press = null;
        started = false;
    }

    private void End(double now)
    {
        if (started)
        {
            ReportTurn(GesturePhase.Ended, now);
        }

        ResetState();
    }

    private void ReportTurn(GesturePhase phase, double now)
    {
        var at = press!;
        float delta = (at.Position.X - reported.X) * DegreesPerPixel;
        reported = at.Position;
        Report(new TwistGesture
        {
            Recognizer = this,
            Phase = phase,
            Position = at.Position,
            StartPosition = at.StartPosition,
            StartedOverUI = at.OverUI,
            ElapsedTime = at.Elapsed(now),
            DeltaRotation = delta,
            TotalRotation = at.TotalMove.X * DegreesPerPixel,
        });
    }
}
