/*
 * Checks how `Sanitised` repairs host options and reports what it changed. Each test passes
 * `_log.Add` as the reporting callback, then compares the returned options and the collected
 * messages. xUnit builds a new instance of the class for each case, so `_log` starts empty and
 * `Assert.Single` counts only that case's messages.
 */
using Engine.RaylibBackend;

namespace Marvek.Engine.Raylib.Tests;

public class OptionsTests
{
    private readonly List<string> _log = new();

    [Fact]
    public void Usable_options_pass_unchanged_and_silently()
    {
        var options = new RaylibHostOptions { Width = 720, Height = 1280, Frames = 10, ScreenshotPath = "a.png", AtlasTextFile = "texts.json" };

        Assert.Equal(options, options.Sanitised(_log.Add));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, -1)]
    public void A_window_size_that_is_not_positive_falls_back_to_the_portrait_default(int width, int height)
    {
        var sanitised = new RaylibHostOptions { Width = width, Height = height }.Sanitised(_log.Add);

        // One bad side discards both: 0 x 960 and 540 x -1 each give 540 x 960, with one message
        // quoting the rejected pair.
        Assert.Equal((540, 960), (sanitised.Width, sanitised.Height));
        Assert.Contains($"{width} x {height}", Assert.Single(_log));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_frame_count_below_one_runs_one_frame(int frames)
    {
        var sanitised = new RaylibHostOptions { Frames = frames, ScreenshotPath = "shot.png" }.Sanitised(_log.Add);

        Assert.Equal(1, sanitised.Frames);
        Assert.Contains(frames.ToString(), Assert.Single(_log));
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_is_reported_as_ignored()
    {
        new RaylibHostOptions { ScreenshotPath = "shot.png" }.Sanitised(_log.Add);

        Assert.Contains("shot.png", Assert.Single(_log));
    }
}
