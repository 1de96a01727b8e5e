namespace Engine.RaylibBackend;

using Engine.Hosting;
using Engine.Input;

/// <summary>
/// The desktop frame loop: input, lifecycle, one engine frame, presentation. It owns the window's
/// pause state and the values it last told the engine and the window, so it only speaks on changes.
/// </summary>
internal sealed class HostLoop
{
    /// <summary>A longer frame (a debugger stop, a dragged window) is played as this long, not in one jump.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private readonly IHostedEngine _engine;
    private readonly IHostWindow _window;
    private readonly int? _frames;
    private readonly string? _screenshotPath;
    private readonly Action<string> _log;
    private readonly Action<InputEvent> _enqueue;

    private bool _paused;
    private int _reportedWidth = -1;
    private int _reportedHeight = -1;
    private int? _appliedFps;

    public HostLoop(IHostedEngine engine, IHostWindow window, int? frames, string? screenshotPath, Action<string> log)
    {
        _engine = engine;
        _window = window;
        _frames = frames;
        _screenshotPath = screenshotPath;
        _log = log;
        _enqueue = engine.EnqueueInput;
    }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached; the quit path always runs.</summary>
    public int Run()
    {
        var exitCode = RaylibHost.ExitOk;
        ReportScreenSize();
        ApplyTargetFrameRate();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var shown = 0;
        for (var frame = 1; !_window.ShouldClose && !_engine.QuitRequested; frame++)
        {
            shown = frame;
            _window.PollInput(_enqueue);
            ReportScreenSize();
            TrackWindowActivity();
            if (!_paused)
                _engine.RunFrame(ClampFrameTime(_window.FrameTime));
            if (_engine.QuitRequested)
                break;
            ApplyTargetFrameRate();
            if (frame == _frames)
            {
                exitCode = PresentLastFrame();
                break;
            }
            _window.Present(_engine.DrawList);
        }
        if (exitCode == RaylibHost.ExitOk)
            ReportFrameRate(shown, clock.Elapsed.TotalSeconds);
        _engine.Quit();
        return exitCode;
    }

    private void ReportFrameRate(int frames, double seconds)
    {
        if (frames > 0 && seconds > 0)
            _log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Showed {0} frames in {1:0.0} s ({2:0.0} fps on average).", frames, seconds, frames / seconds));
    }

    public static float ClampFrameTime(float seconds) =>
        float.IsNaN(seconds) ? 0f : Math.Clamp(seconds, 0f, MaxFrameSeconds);

    private int PresentLastFrame()
    {
        if (_screenshotPath is null)
        {
            _window.Present(_engine.DrawList);
            return RaylibHost.ExitOk;
        }
        try
        {
            _window.PresentAndCapture(_engine.DrawList, _screenshotPath);
            return RaylibHost.ExitOk;
        }
        catch (IOException e)
        {
            _log($"could not write the screenshot '{_screenshotPath}': {e.Message}");
            return RaylibHost.ExitScreenshotFailed;
        }
    }

    private void ReportScreenSize()
    {
        int width = _window.Width, height = _window.Height;
        // A minimised window can report 0 x 0; the game keeps its last real size.
        if (width <= 0 || height <= 0 || (width == _reportedWidth && height == _reportedHeight))
            return;
        _reportedWidth = width;
        _reportedHeight = height;
        _engine.SetScreenSize(width, height);
    }

    private void TrackWindowActivity()
    {
        var shouldPause = !_window.IsActive;
        if (shouldPause == _paused)
            return;
        _paused = shouldPause;
        _engine.SetPaused(shouldPause);
    }

    private void ApplyTargetFrameRate()
    {
        var fps = Math.Max(_engine.TargetFrameRate, 0);
        if (fps == _appliedFps)
            return;
        _appliedFps = fps;
        _window.SetTargetFps(fps);
    }
}
