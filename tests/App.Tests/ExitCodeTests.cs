/*
 * Runs the real desktop program to its end in a child process and checks the exit code and printed
 * text of two runs that stop early.
 */
using Marvek.Desktop;

namespace Marvek.App.Tests;

public sealed class ExitCodeTests
{
    [Fact]
    public void Arguments_that_are_not_understood_end_with_the_usage_and_their_own_code()
    {
        using var app = AppProcess.Run(["--frames", "many"]);

        Assert.Equal(ExitCodes.BadArguments, app.ExitCode);
        Assert.Contains("--frames needs a whole number", app.Output);
        Assert.Contains("Usage:", app.Output);
    }

    [Fact]
    public void Without_a_display_the_window_run_ends_with_its_own_code_and_the_sound_library_keeps_quiet()
    {
        // Declared before the app, so it is disposed after it, once the process has ended.
        using var folder = new SaveFolder();

        using var app = AppProcess.Run(["--frames", "1", "--skip-tutorial", "--data-dir", folder.Path], withoutDisplay: true);

        Assert.Equal(ExitCodes.NoDisplay, app.ExitCode);
        Assert.Contains("DISPLAY is not set", app.Output);
        // Output joins the printed lines with the same character, so this gives them back one by
        // one.
        var lines = app.Output.Split('\n');
        // Raylib's own lines start with their level; ALSA's with its name. Without a device the game says so once.
        Assert.DoesNotContain(lines, line => line.StartsWith("ALSA lib", StringComparison.Ordinal) || line.StartsWith("INFO:", StringComparison.Ordinal) || line.StartsWith("WARNING:", StringComparison.Ordinal));
        // No mention of audio passes as well as one.
        Assert.True(lines.Count(line => line.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, app.Output);
    }
}
