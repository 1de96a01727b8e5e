namespace Engine.RaylibBackend;

/// <summary>How a window run ended; the program turns it into its exit code.</summary>
public enum HostOutcome
{
    /// <summary>The window was closed, the game quit or the frame count was reached.</summary>
    Finished,

    /// <summary>The screenshot asked for could not be written.</summary>
    ScreenshotFailed,

    /// <summary>No window could be opened.</summary>
    NoWindow,
}
