namespace Marvek.Desktop;

/// <summary>How the desktop program ends, as its process exit code; the README lists them.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The screenshot asked for could not be written.</summary>
    public const int ScreenshotFailed = 1;

    /// <summary>The command line was not understood.</summary>
    public const int BadArguments = 2;

    /// <summary>The save cannot be opened or written, so the game did not start.</summary>
    public const int SaveUnusable = 3;

    /// <summary>Another copy of the game is running on the same save folder.</summary>
    public const int AnotherCopyRunning = 4;

    /// <summary>No window could be opened.</summary>
    public const int NoDisplay = 5;
}
