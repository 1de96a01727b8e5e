/*
 * Starts the program on saves it cannot use and checks that it exits with the right code, gives a
 * reason and changes nothing. Arrange builds one kind of broken save and returns the path to pass
 * along with the file to guard. The test reads that file's bytes before and after the run, so even
 * a partial rewrite would show. A separate test covers a read-only folder that holds no save at
 * all.
 */
using Engine.Storage;
using Marvek.Desktop;

namespace Marvek.App.Tests;

/// <summary>A save that cannot be opened or written stops the program before play and is never replaced.</summary>
public sealed class UnusableSaveTests
{
    private const string Gold = "4321";

    public enum Kind
    {
        FolderIsAFile,
        NotADatabase,
        ReadOnlyFolderWithASave,
        ReadOnlyFolderAfterAnEarlierSession,
        ReadOnlySaveFile,
    }

    [Theory]
    [InlineData(Kind.FolderIsAFile, "cannot be used")]
    [InlineData(Kind.NotADatabase, "is not a SQLite database")]
    [InlineData(Kind.ReadOnlyFolderWithASave, "is denied")]
    [InlineData(Kind.ReadOnlyFolderAfterAnEarlierSession, "readonly database")]
    [InlineData(Kind.ReadOnlySaveFile, "cannot be written")]
    public void An_unusable_save_stops_the_program_before_play_and_is_left_byte_for_byte(Kind kind, string reason)
    {
        using var folder = new SaveFolder();
        var (dataDir, guarded) = Arrange(kind, folder);
        var bytesBefore = File.ReadAllBytes(guarded);

        // Permission bits do not stop a superuser, so the read-only cases only mean something when
        // the program runs as an ordinary user.
        using var app = AppProcess.Run(["--headless", "--skip-tutorial", "--data-dir", dataDir], ordinaryUser: true);

        Assert.Equal(ExitCodes.SaveUnusable, app.ExitCode);
        Assert.Contains("The save cannot be used, so the game has not started.", app.Output);
        Assert.Contains(dataDir, app.Output);
        Assert.Contains(reason, app.Output);
        Assert.DoesNotContain("The save is in", app.Output);
        // The exit code alone would not show that play never began; an analytics file would betray
        // a session that started and then failed.
        Assert.False(File.Exists(Path.Combine(dataDir, "analytics.jsonl")), "the game started and wrote analytics");
        Assert.Equal(bytesBefore, File.ReadAllBytes(guarded));
    }

    [Fact]
    public void A_read_only_folder_without_a_save_gains_no_file()
    {
        using var folder = new SaveFolder();
        SaveFolder.MakeReadOnlyFolder(folder.Path);

        using var app = AppProcess.Run(["--headless", "--data-dir", folder.Path], ordinaryUser: true);

        Assert.Equal(ExitCodes.SaveUnusable, app.ExitCode);
        // Contents lists lock files too, so not even an empty one may be left behind.
        Assert.Empty(folder.Contents());
    }

    // The data folder to pass and the file that must come through unchanged.
    private static (string DataDir, string Guarded) Arrange(Kind kind, SaveFolder folder)
    {
        switch (kind)
        {
            case Kind.FolderIsAFile:
                File.WriteAllText(folder.File("notes"), "not a folder");
                // Here the data path is itself the file to guard, so both values are the same.
                return (folder.File("notes"), folder.File("notes"));
            case Kind.NotADatabase:
                File.WriteAllText(folder.Store, "gold: lots");
                return (folder.Path, folder.Store);
            case Kind.ReadOnlyFolderWithASave:
                WriteSave(folder);
                // The save has to be written first, because no file can be created once the folder
                // is read-only.
                SaveFolder.MakeReadOnlyFolder(folder.Path);
                return (folder.Path, folder.Store);
            case Kind.ReadOnlyFolderAfterAnEarlierSession:
                // An earlier session left its lock file, so the folder is only found read-only at the save.
                WriteSave(folder);
                File.WriteAllBytes(folder.File(SaveFolderLock.FileName), []);
                SaveFolder.MakeReadOnlyFolder(folder.Path);
                return (folder.Path, folder.Store);
            // Handles ReadOnlySaveFile, where the folder stays writable and only the store is
            // protected. A new Kind without its own case would end up here too.
            default:
                WriteSave(folder);
                SaveFolder.MakeReadOnlyFile(folder.Store);
                return (folder.Path, folder.Store);
        }
    }

    private static void WriteSave(SaveFolder folder)
    {
        using var store = KeyValueStore.Open(folder.Store);
        store.SetString(Config.CACHE_USER_COIN, Gold);
    }
}
