using System.Numerics;

namespace Engine.Gestures;

/// <summary>Where a gesture is in its life. Tap, long press and swipe are reported once, complete, as <see cref="Ended"/>.</summary>
public enum GesturePhase
{
    None = 0,
    Started = 1,
    Updated = 2,
    Ended = 3,
}

/// <summary>The way a swipe went on the screen; <see cref="Up"/> is towards the top of the window.</summary>
public enum SwipeDirection
{
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// One report of a recognised gesture. Positions are screen pixels from the top left, y down, like the
/// engine's input; times are seconds of the unscaled clock. A report is never changed once made.
/// </summary>
public abstract class Gesture
{
    /// <summary>The recognizer that made the report; null for a report built by hand.</summary>
    public GestureRecognizer? Recognizer { get; init; }

    public GesturePhase Phase { get; init; }

    public Vector2 Position { get; init; }

    public Vector2 StartPosition { get; init; }

    /// <summary>The press (or the first wheel step) that began the gesture lay on UI that keeps gestures from the world.</summary>
    public bool StartedOverUI { get; init; }

    /// <summary>Seconds since the gesture's press (or its first wheel step).</summary>
    public float ElapsedTime { get; init; }
}

public sealed class TapGesture : Gesture
{
}

public sealed class LongPressGesture : Gesture
{
}

public sealed class DragGesture : Gesture
{
    /// <summary>Pixels moved since the previous report of this drag; the deltas of a drag add up to its total move.</summary>
    public Vector2 DeltaMove { get; init; }

    /// <summary>Pixels from the press to the current position.</summary>
    public Vector2 TotalMove { get; init; }
}

public sealed class PinchGesture : Gesture
{
    /// <summary>Change of the finger gap since the previous report, in pixels; positive is fingers apart (zoom in).</summary>
    public float Delta { get; init; }

    /// <summary>The finger gap after this step, in pixels.</summary>
    public float Gap { get; init; }
}

public sealed class TwistGesture : Gesture
{
    /// <summary>Degrees turned since the previous report.</summary>
    public float DeltaRotation { get; init; }

    /// <summary>Degrees turned since the twist began.</summary>
    public float TotalRotation { get; init; }
}

public sealed class SwipeGesture : Gesture
{
    /// <summary>Pixels from the press to the release.</summary>
    public Vector2 Move { get; init; }

    /// <summary>The pointer's speed at the release, in pixels per second.</summary>
    public Vector2 Velocity { get; init; }

    public SwipeDirection Direction { get; init; }
}
