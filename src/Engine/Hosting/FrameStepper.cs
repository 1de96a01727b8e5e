namespace Engine.Hosting;

/// <summary>
/// The frame rule every host follows, windowed or not: a frame's length is made sane before the engine
/// sees it, a paused engine runs no frame (so no game time passes), and the quit path runs once, at the
/// end of the frame in which the game asked to quit, or when the host ends.
/// </summary>
public sealed class FrameStepper
{
    /// <summary>A longer frame (a debugger stop, a dragged window) is played as this long, not in one jump.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private readonly IHostedEngine engine;
    private readonly float maxFrameSeconds;

    /// <param name="maxFrameSeconds">The longest frame handed on; a simulated host whose fixed step is longer passes that step.</param>
    public FrameStepper(IHostedEngine engine, float maxFrameSeconds = MaxFrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        this.maxFrameSeconds = maxFrameSeconds;
    }

    /// <summary>True once the quit path has run; no frame runs after it.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Runs one frame of this length (cut to the longest allowed; not a number counts as 0) unless the engine
    /// is paused. False when the host should stop: the game asked to quit (the quit path has then run if it
    /// asked in this frame) or the quit path already ran.
    /// </summary>
    public bool Step(float frameSeconds)
    {
        if (Finished || engine.QuitRequested)
        {
            return false;
        }

        if (!engine.IsPaused)
        {
            engine.RunFrame(Clamp(frameSeconds));
        }

        if (!engine.QuitRequested)
        {
            return true;
        }

        Finish();
        return false;
    }

    /// <summary>Pauses or resumes the engine, telling it only when that changes.</summary>
    public void SetPaused(bool paused)
    {
        if (engine.IsPaused != paused && !Finished)
        {
            engine.SetPaused(paused);
        }
    }

    /// <summary>Runs the quit path unless it already ran: the host is ending.</summary>
    public void Finish()
    {
        if (Finished)
        {
            return;
        }

        Finished = true;
        engine.Quit();
    }

    public float Clamp(float frameSeconds) => float.IsNaN(frameSeconds) ? 0f : Math.Clamp(frameSeconds, 0f, maxFrameSeconds);
}
