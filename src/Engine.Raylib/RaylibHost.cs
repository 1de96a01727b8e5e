namespace Engine.RaylibBackend;

using Engine.Hosting;

/// <summary>
/// Runs an engine in a desktop window: feeds it mouse and keyboard input and the frame clock, maps
/// minimise and focus loss to pause and closing to quit, and draws its draw list.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Frames per second of <see cref="ShowMessage"/>'s screen, for turning seconds into a frame count.</summary>
    public const int MessageFrameRate = 60;

    private readonly IHostedEngine _engine;
    private readonly RaylibHostOptions _options;
    private readonly Action<string> _log;

    public RaylibHost(IHostedEngine engine, RaylibHostOptions options, Action<string>? log = null)
    {
        _engine = engine;
        _options = options;
        _log = log ?? DefaultLog;
    }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached.</summary>
    public HostOutcome Run()
    {
        var options = _options.Sanitised(_log);
        using var window = RaylibWindow.TryOpen(options, _log);
        if (window is null)
        {
            // The game may already hold state; its tear-down still runs.
            _engine.Quit();
            return HostOutcome.NoWindow;
        }
        return Loop(_engine, window, options, _log);
    }

    /// <summary>
    /// Shows a still screen of text in place of a game that cannot start, until the window is closed or
    /// the frame count is reached (with the screenshot, if one is asked for).
    /// </summary>
    public static HostOutcome ShowMessage(string text, RaylibHostOptions options, Action<string>? log = null)
    {
        log ??= DefaultLog;
        options = options.Sanitised(log);
        using var window = RaylibWindow.TryOpen(options, log);
        if (window is null)
            return HostOutcome.NoWindow;
        return Loop(new MessageScreen(text, window.Fonts), window, options, log);
    }

    private static HostOutcome Loop(IHostedEngine engine, RaylibWindow window, RaylibHostOptions options, Action<string> log)
    {
        var screenshot = options.Frames is null ? null : options.ScreenshotPath;
        return new HostLoop(engine, window, options.Frames, screenshot, log) { FrameSeconds = options.FrameSeconds }.Run();
    }

    private static void DefaultLog(string message) => Console.Error.WriteLine($"raylib host: {message}");
}
