namespace Engine.RaylibBackend;

using Engine.Hosting;

/// <summary>
/// Runs an engine in a desktop window: feeds it mouse and keyboard input and the frame clock, maps
/// minimise and focus loss to pause and closing to quit, and draws its draw list.
/// </summary>
public sealed class RaylibHost
{
    public const int ExitOk = 0;

    /// <summary>Exit code when the screenshot asked for could not be written.</summary>
    public const int ExitScreenshotFailed = 1;

    /// <summary>Exit code when no window could be opened.</summary>
    public const int ExitNoWindow = 2;

    private readonly IHostedEngine _engine;
    private readonly RaylibHostOptions _options;
    private readonly Action<string> _log;

    public RaylibHost(IHostedEngine engine, RaylibHostOptions options, Action<string>? log = null)
    {
        _engine = engine;
        _options = options;
        _log = log ?? (message => Console.Error.WriteLine($"raylib host: {message}"));
    }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached; returns the process exit code.</summary>
    public int Run()
    {
        var options = _options.Sanitised(_log);
        using var window = RaylibWindow.TryOpen(options, _log);
        if (window is null)
        {
            // The game may already hold state; its tear-down still runs.
            _engine.Quit();
            return ExitNoWindow;
        }
        var screenshot = options.Frames is null ? null : options.ScreenshotPath;
        return new HostLoop(_engine, window, options.Frames, screenshot, _log).Run();
    }
}
