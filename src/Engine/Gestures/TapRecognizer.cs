namespace Engine.Gestures;

/// <summary>A left press released soon, close to where it began, and never taken as a drag.</summary>
public sealed class TapRecognizer : GestureRecognizer<TapGesture>
{
    private PointerPress? press;

    /// <summary>The longest a press may be held and still be a tap, in seconds.</summary>
    public float MaxDuration { get; set; } = 0.25f;

    /// <summary>A press that wanders this many pixels or more from where it began is no tap.</summary>
    public float MoveTolerance { get; set; } = DefaultMoveTolerance;

    internal override void PointerDown(PointerPress pressed) => press = Takes(pressed, LeftButton) ? pressed : null;

    internal override void PointerUp(PointerPress released, double now)
    {
        if (released != press)
        {
            return;
        }

        press = null;
        if (!released.Dragged && released.MaxDistance < MoveTolerance && released.Elapsed(now) <= MaxDuration + 1e-6f)
        {
            Report(new TapGesture
            {
                Recognizer = this,
                Phase = GesturePhase.Ended,
                Position = released.Position,
                StartPosition = released.StartPosition,
                StartedOverUI = released.OverUI,
                ElapsedTime = released.Elapsed(now),
            });
        }
    }

    private protected override void ResetState() => press = null;
}
