namespace Engine.Gestures;

/// <summary>A left press held still for a while, reported once while it is still held.</summary>
public sealed class LongPressRecognizer : GestureRecognizer<LongPressGesture>
{
    private PointerPress? press;

    /// <summary>How long the press must be held, in seconds.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>A press that wanders this many pixels or more from where it began is no long press.</summary>
    public float MoveTolerance { get; set; } = DefaultMoveTolerance;

    internal override void PointerDown(PointerPress pressed) => press = Takes(pressed, LeftButton) ? pressed : null;

    internal override void PointerUp(PointerPress released, double now)
    {
        if (released == press)
        {
            press = null;
        }
    }

    internal override void FrameEnded(double now)
    {
        if (press is null)
        {
            return;
        }

        if (press.Dragged || press.MaxDistance >= MoveTolerance)
        {
            press = null;
            return;
        }

        if (press.Elapsed(now) + 1e-6f < Duration)
        {
            return;
        }

        var held = press;
        press = null;
        Report(new LongPressGesture
        {
            Recognizer = this,
            Phase = GesturePhase.Ended,
            Position = held.Position,
            StartPosition = held.StartPosition,
            StartedOverUI = held.OverUI,
            ElapsedTime = held.Elapsed(now),
        });
    }

    private protected override void ResetState() => press = null;
}
