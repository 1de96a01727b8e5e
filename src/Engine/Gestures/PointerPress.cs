using System.Numerics;

namespace Engine.Gestures;

/// <summary>One press of one mouse button, from down to up, as every recognizer sees it.</summary>
internal sealed class PointerPress
{
    // The release speed is measured over this much of the end of the press.
    private const double VelocityWindow = 0.1;

    private readonly List<(double Time, Vector2 Position)> samples = new();

    public PointerPress(int button, Vector2 position, double time, bool overUI)
    {
        Button = button;
        StartPosition = position;
        Position = position;
        StartTime = time;
        LastMoveTime = time;
        OverUI = overUI;
        samples.Add((time, position));
    }

    public int Button { get; }

    public Vector2 StartPosition { get; }

    public Vector2 Position { get; private set; }

    public double StartTime { get; }

    /// <summary>When the pointer last moved while this press was held.</summary>
    public double LastMoveTime { get; private set; }

    public bool OverUI { get; }

    /// <summary>The farthest the pointer has been from where the press began.</summary>
    public float MaxDistance { get; private set; }

    /// <summary>A drag recognizer took this press, so it can no longer be a tap or a long press.</summary>
    public bool Dragged { get; set; }

    public Vector2 TotalMove => Position - StartPosition;

    public float Elapsed(double now) => (float)(now - StartTime);

    public void MoveTo(Vector2 position, double time)
    {
        Position = position;
        LastMoveTime = time;
        MaxDistance = Math.Max(MaxDistance, Vector2.Distance(position, StartPosition));
        samples.Add((time, position));

        // Keep one sample at or before the window's start to measure from.
        while (samples.Count > 2 && samples[1].Time <= time - VelocityWindow)
        {
            samples.RemoveAt(0);
        }
    }

    /// <summary>Pixels per second over the last part of the press; zero when no time has passed.</summary>
    public Vector2 Velocity(double now)
    {
        int from = 0;
        while (from + 1 < samples.Count && samples[from + 1].Time <= now - VelocityWindow)
        {
            from++;
        }

        var (time, position) = samples[from];
        double span = now - time;
        return span > 1e-9 ? (Position - position) / (float)span : Vector2.Zero;
    }
}
