namespace Engine.RaylibBackend;

using System.Diagnostics;

/// <summary>
/// Holds frames to the target rate and measures how long each took. It waits in steps of about a
/// millisecond and polls input after each, because Raylib keeps only the latest state between polls and
/// would drop a press and release that both land in one long wait.
/// </summary>
internal sealed class FramePacer
{
    private static readonly TimeSpan PollStep = TimeSpan.FromMilliseconds(1);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _frameStart;
    private TimeSpan _frameLength;

    /// <summary>Seconds from the start of the previous frame to the start of this one.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>0 or less removes the cap.</summary>
    public void SetTargetFps(int fps) => _frameLength = fps > 0 ? TimeSpan.FromSeconds(1.0 / fps) : TimeSpan.Zero;

    /// <summary>Whether <see cref="FinishFrame"/> would wait if called now.</summary>
    public bool WillWait => _frameStart + _frameLength > _clock.Elapsed;

    /// <summary>Waits out the rest of the frame, calling <paramref name="poll"/> at each step, then starts the next.</summary>
    public void FinishFrame(Action poll)
    {
        var frameEnd = _frameStart + _frameLength;
        for (var left = frameEnd - _clock.Elapsed; left > TimeSpan.Zero; left = frameEnd - _clock.Elapsed)
        {
            Thread.Sleep(left < PollStep ? left : PollStep);
            poll();
        }
        var now = _clock.Elapsed;
        LastFrameSeconds = (float)(now - _frameStart).TotalSeconds;
        _frameStart = now;
    }
}
