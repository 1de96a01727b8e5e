/*
 * Runs the program as separate processes against one temporary save folder to check who may hold
 * it. A first process is started and frozen or killed, then another is launched, and its exit
 * code, its output and the folder's contents tell whether it was refused. Gold is read straight
 * from the store, so that check does not depend on what the program prints.
 */
using Engine.Storage;
using Marvek.Desktop;

namespace Marvek.App.Tests;

/// <summary>One running game per save folder: two writers on one save would lose the gold one of them earned.</summary>
public sealed class SecondCopyTests
{
    /// <summary>
    /// Serves as the signal that a process has got past opening its save; a refused copy must not
    /// print it.
    /// </summary>
    private const string SaveLine = "The save is in";

    [Fact]
    public void A_second_copy_on_the_same_save_folder_refuses_to_start_and_leaves_the_first_ones_save_alone()
    {
        using var folder = new SaveFolder();
        using (var earlier = AppProcess.Run(Headless(folder, "--seconds", "60")))
        {
            Assert.Equal(ExitCodes.Ok, earlier.ExitCode);
        }

        long earnedBefore = Gold(folder);
        Assert.True(earnedBefore > 0, "the earlier session should have saved its gold");
        using var first = AppProcess.Start(Headless(folder, "--seconds", "100000"));
        first.WaitForLine(line => line.StartsWith(SaveLine, StringComparison.Ordinal));
        first.Freeze(); // it holds the folder from here on and writes nothing more
        // The snapshot is taken after the freeze, so the first copy cannot write between it and
        // the comparisons below.
        var saved = folder.Contents();

        using var second = AppProcess.Run(Headless(folder, "--seconds", "60"));

        Assert.Equal(ExitCodes.AnotherCopyRunning, second.ExitCode);
        Assert.Contains($"Another copy of the game is already running on the save folder '{folder.Path}'", second.Output);
        Assert.DoesNotContain(SaveLine, second.Output);
        Assert.Equal(saved, folder.Contents());
        first.Kill();
        Assert.Equal(saved, folder.Contents());
        Assert.True(Gold(folder) >= earnedBefore, "the first copy's gold was lost");
    }

    [Fact]
    public void A_copy_that_was_killed_leaves_the_folder_free_for_the_next()
    {
        using var folder = new SaveFolder();
        using (var crashed = AppProcess.Start(Headless(folder, "--seconds", "100000")))
        {
            crashed.WaitForLine(line => line.StartsWith(SaveLine, StringComparison.Ordinal));
            crashed.Kill();
        }

        using var next = AppProcess.Run(Headless(folder, "--frames", "1"));

        // The lock file exists and the next copy still exits normally, so its mere presence does
        // not mark the folder as taken.
        Assert.True(File.Exists(folder.File(SaveFolderLock.FileName)));
        Assert.Equal(ExitCodes.Ok, next.ExitCode);
        Assert.Contains(SaveLine, next.Output);
    }

    [Fact]
    public void The_save_folder_named_by_MARVEK_DATA_DIR_is_the_one_used_and_held()
    {
        using var folder = new SaveFolder();

        // No data folder is passed on the command line, which leaves the environment variable to
        // decide.
        using var app = AppProcess.Run(["--headless", "--frames", "1"], environment: new Dictionary<string, string> { ["MARVEK_DATA_DIR"] = folder.Path });

        Assert.Equal(ExitCodes.Ok, app.ExitCode);
        Assert.Contains($"{SaveLine} {folder.Path}.", app.Output);
        Assert.True(File.Exists(folder.Store));
        Assert.True(File.Exists(folder.File(SaveFolderLock.FileName)));
    }

    private static string[] Headless(SaveFolder folder, params string[] run) =>
        ["--headless", "--skip-tutorial", "--data-dir", folder.Path, .. run];

    private static long Gold(SaveFolder folder)
    {
        using var store = KeyValueStore.Open(folder.Store);
        // A store without the entry reads as -1, which fails the check for earned gold instead of
        // passing for an empty purse.
        return long.Parse(store.GetString(Config.CACHE_USER_COIN, "-1"), System.Globalization.CultureInfo.InvariantCulture);
    }
}
