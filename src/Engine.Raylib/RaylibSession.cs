namespace Engine.RaylibBackend;

using Engine.Hosting;

/// <summary>
/// A window its caller drives one frame at a time (a benchmark timing frames): each <see cref="Frame"/> polls
/// input, runs one engine frame on the measured time and presents it. Disposing runs the quit path and closes
/// the window.
/// </summary>
public sealed class RaylibSession : IDisposable
{
    private readonly RaylibWindow _window;
    private readonly HostLoop _loop;

    private RaylibSession(RaylibWindow window, HostLoop loop)
    {
        _window = window;
        _loop = loop;
    }

    /// <summary>Opens the window, or gives null (logged) when there is no display.</summary>
    public static RaylibSession? TryOpen(IHostedEngine engine, RaylibHostOptions options, Action<string> log)
    {
        options = options.Sanitised(log);
        var window = RaylibWindow.TryOpen(options, log);
        if (window is null)
            return null;
        var loop = new HostLoop(engine, window, frames: null, screenshotPath: null, log) { FrameSeconds = options.FrameSeconds };
        loop.Begin();
        return new RaylibSession(window, loop);
    }

    /// <summary>One frame, presented; false once the window closed or the game quit.</summary>
    public bool Frame() => _loop.Frame();

    public void Dispose()
    {
        _loop.Finish();
        _window.Dispose();
    }
}
