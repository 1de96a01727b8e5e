namespace Engine.RaylibBackend;

/// <summary>How the desktop window is opened and, for unattended runs, when it stops.</summary>
public sealed record RaylibHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string Title { get; init; } = "Game";

    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>With <see cref="Frames"/>: a PNG of the last frame is written here before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game seconds each frame moves on, in place of the real frame time; null follows the clock.</summary>
    public float? FrameSeconds { get; init; }

    /// <summary>
    /// A JSON file (the language table) whose texts' characters the glyph atlas holds from the start; null
    /// starts with ASCII, and other characters are added when first drawn. Text is drawn with the fonts the
    /// engine measures with.
    /// </summary>
    public string? AtlasTextFile { get; init; }

    /// <summary>A copy with unusable values replaced by safe ones, each replacement logged.</summary>
    internal RaylibHostOptions Sanitised(Action<string> log)
    {
        var result = this;
        if (Width <= 0 || Height <= 0)
        {
            log($"window size {Width} x {Height} is not positive; using {DefaultWidth} x {DefaultHeight}");
            result = result with { Width = DefaultWidth, Height = DefaultHeight };
        }
        if (Frames is < 1)
        {
            log($"frame count {Frames} is below 1; running 1 frame");
            result = result with { Frames = 1 };
        }
        if (ScreenshotPath is not null && Frames is null)
            log($"screenshot '{ScreenshotPath}' is ignored: it needs a frame count");
        return result;
    }
}
