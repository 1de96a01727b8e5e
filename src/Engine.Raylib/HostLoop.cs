namespace Engine.RaylibBackend;

using Engine.Hosting;
using Engine.Input;

/// <summary>
/// The desktop frame loop: input, window activity, one engine frame, presentation. Stepping, pausing and
/// quitting follow the hosts' shared <see cref="FrameStepper"/>; the loop keeps the size and frame rate
/// it last told the engine and the window, so it only speaks on changes.
/// </summary>
internal sealed class HostLoop
{
    private readonly IHostedEngine _engine;
    private readonly FrameStepper _stepper;
    private readonly IHostWindow _window;
    private readonly int? _frames;
    private readonly string? _screenshotPath;
    private readonly Action<string> _log;
    private readonly Action<InputEvent> _enqueue;

    private int _reportedWidth = -1;
    private int _reportedHeight = -1;
    private int? _appliedFps;

    public HostLoop(IHostedEngine engine, IHostWindow window, int? frames, string? screenshotPath, Action<string> log)
    {
        _engine = engine;
        _stepper = new FrameStepper(engine);
        _window = window;
        _frames = frames;
        _screenshotPath = screenshotPath;
        _log = log;
        _enqueue = engine.EnqueueInput;
    }

    /// <summary>Game seconds per frame in place of the window's frame time; null follows the clock.</summary>
    public float? FrameSeconds { get; init; }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached; the quit path always runs.</summary>
    public HostOutcome Run()
    {
        var outcome = HostOutcome.Finished;
        Begin();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var shown = 0;
        for (var frame = 1; !_window.ShouldClose && !_engine.QuitRequested; frame++)
        {
            shown = frame;
            if (!StepGame())
                break;
            if (frame == _frames)
            {
                outcome = PresentLastFrame();
                break;
            }
            _window.Present(_engine.DrawList);
        }
        if (outcome == HostOutcome.Finished)
            ReportFrameRate(shown, clock.Elapsed.TotalSeconds);
        _stepper.Finish();
        return outcome;
    }

    /// <summary>Tells the engine the window's graphics, size and frame rate before the first frame.</summary>
    public void Begin()
    {
        _engine.UseGraphics(_window.Graphics);
        ReportScreenSize();
        ApplyTargetFrameRate();
    }

    /// <summary>One whole frame, presented; false once the window closed or the game quit.</summary>
    public bool Frame()
    {
        if (_window.ShouldClose || _engine.QuitRequested || !StepGame())
            return false;
        _window.Present(_engine.DrawList);
        return true;
    }

    /// <summary>Runs the quit path, once.</summary>
    public void Finish() => _stepper.Finish();

    // Input, window activity and one engine frame; false when the host should stop.
    private bool StepGame()
    {
        _window.PollInput(_enqueue);
        ReportScreenSize();
        // A minimised or unfocused window pauses the game.
        _stepper.SetPaused(!_window.IsActive);
        if (!_stepper.Step(FrameSeconds ?? _window.FrameTime))
            return false;
        ApplyTargetFrameRate();
        return true;
    }

    private void ReportFrameRate(int frames, double seconds)
    {
        if (frames > 0 && seconds > 0)
            _log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Showed {0} frames in {1:0.0} s ({2:0.0} fps on average).", frames, seconds, frames / seconds));
    }

    private HostOutcome PresentLastFrame()
    {
        if (_screenshotPath is null)
        {
            _window.Present(_engine.DrawList);
            return HostOutcome.Finished;
        }
        try
        {
            _window.PresentAndCapture(_engine.DrawList, _screenshotPath);
            return HostOutcome.Finished;
        }
        catch (IOException e)
        {
            _log($"could not write the screenshot '{_screenshotPath}': {e.Message}");
            return HostOutcome.ScreenshotFailed;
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

    private void ApplyTargetFrameRate()
    {
        var fps = Math.Max(_engine.TargetFrameRate, 0);
        if (fps == _appliedFps)
            return;
        _appliedFps = fps;
        _window.SetTargetFps(fps);
    }
}
