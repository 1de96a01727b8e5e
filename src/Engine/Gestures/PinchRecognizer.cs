using System.Numerics;

namespace Engine.Gestures;

/// <summary>
/// The mouse wheel as a two-finger pinch: the first wheel step starts it, each later frame with wheel movement
/// updates it, and it ends once the wheel has been still for <see cref="EndDelay"/>. Wheel away from the user
/// is fingers apart (zoom in). Off while the input takes no multi-touch gestures.
/// </summary>
public sealed class PinchRecognizer : GestureRecognizer<PinchGesture>
{
    private bool active;
    private bool startedOverUI;
    private float pending;
    private bool pendingSeen;
    private float gap;
    private double startTime;
    private double lastWheelTime;
    private Vector2 startPosition;
    private Vector2 position;

    /// <summary>Pixels of finger-gap change for one wheel notch.</summary>
    public float WheelToPixels { get; set; } = 40f;

    /// <summary>Seconds without wheel movement after which the pinch ends.</summary>
    public float EndDelay { get; set; } = 0.15f;

    /// <summary>The notional finger gap, in pixels, when a pinch begins.</summary>
    public float StartGap { get; set; } = 200f;

    internal override void Wheel(Vector2 at, float amount, bool overUI)
    {
        if (!Engine.Input.multiTouchEnabled || (!active && !pendingSeen && !Takes(overUI)))
        {
            return;
        }

        if (!active && !pendingSeen)
        {
            startedOverUI = overUI;
            startPosition = at;
        }

        pendingSeen = true;
        pending += amount * WheelToPixels;
        position = at;
    }

    internal override void FrameEnded(double now)
    {
        if (pendingSeen)
        {
            pendingSeen = false;
            lastWheelTime = now;
            Step(now);
        }
        else if (active && (now - lastWheelTime + 1e-6 >= EndDelay || !Engine.Input.multiTouchEnabled))
        {
            active = false;
            ReportStep(GesturePhase.Ended, 0f, now);
        }
    }

    private protected override void ResetState()
    {
        active = false;
        pendingSeen = false;
        pending = 0f;
    }

    private void Step(double now)
    {
        float delta = pending;
        pending = 0f;
        var phase = active ? GesturePhase.Updated : GesturePhase.Started;
        if (!active)
        {
            active = true;
            startTime = now;
            gap = StartGap;
        }

        gap += delta;
        ReportStep(phase, delta, now);
    }

    private void ReportStep(GesturePhase phase, float delta, double now) => Report(new PinchGesture
    {
        Recognizer = this,
        Phase = phase,
        Position = position,
        StartPosition = startPosition,
        StartedOverUI = startedOverUI,
        ElapsedTime = (float)(now - startTime),
        Delta = delta,
        Gap = gap,
    });
}
