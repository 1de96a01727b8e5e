/*
 * Checks how AutoUpdate.CopyStreamingAssets brings shipped files into the data folder. Ship lays
 * out an "Android" folder with files and a matching update-list.ini, Copy runs the coroutine to
 * its end in the booted app, and Stored reads or writes the data folder. The version file decides
 * whether a later start copies again, so the failure cases check that it is absent.
 */
using System.Security.Cryptography;
using System.Text;
using Library.AutoUpdate;

namespace Marvek.Game.Tests.Framework.Update;

using LogCapture = Marvek.Game.Tests.Framework.Periphery.LogCapture;

/// <summary>The copy of shipped assets from a temporary built-in folder into the persistent data folder.</summary>
public sealed class CopyShippedAssetsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this folder exists when BootedApp
    /// receives it.
    /// </summary>
    private readonly string shipped = Directory.CreateTempSubdirectory("marvek-shipped-").FullName;
    private readonly BootedApp app;
    private readonly AutoUpdate update;
    private readonly List<float> progress = new();
    private readonly LogCapture log = new();

    public CopyShippedAssetsTests()
    {
        app = new BootedApp(shipped);
        update = new AutoUpdate(app.DataFolder);
    }

    public void Dispose()
    {
        log.Dispose();
        app.Dispose();
        Directory.Delete(shipped, recursive: true);
    }

    [Fact]
    public void TheCopy_RunsOncePerVersion_UnlessForced()
    {
        Ship(("a.txt", "alpha"), ("sub/b.txt", "beta"));
        Stored("save.db", "the player's save");

        Copy(force: false);

        // 0.01 at the start, then the share of files done, 1/2 and 2/2, and a closing 1.
        Assert.Equal([0.01f, 0.5f, 1f, 1f], progress);
        Assert.Equal("alpha", Stored("a.txt"));
        Assert.Equal("beta", Stored("sub/b.txt"));
        Assert.Equal("1.0.0", Stored("version"));
        Assert.Equal("the player's save", Stored("save.db"));

        progress.Clear();
        Ship(("a.txt", "changed"), ("sub/b.txt", "beta"));
        Copy(force: false);
        // The stored version matches, so the changed a.txt goes unnoticed and no progress is
        // reported.
        Assert.Empty(progress);
        Assert.Equal("alpha", Stored("a.txt"));

        Copy(force: true);
        // Even a forced copy takes only what differs: one changed file gives a single step, 1/1,
        // between the start and closing values.
        Assert.Equal([0.01f, 1f, 1f], progress);
        Assert.Equal("changed", Stored("a.txt"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AShippedListThatCannotBeLoaded_CopiesAndDeletesNothing_AndStoresNoVersion()
    {
        // With nothing shipped, the list cannot be loaded. If that were treated as an empty list,
        // kept.txt would count as an old file and be deleted.
        Stored("update-list.ini", "kept.txt\tX\t4\n");
        Stored("kept.txt", "keep");

        Copy(force: false);

        Assert.Empty(progress);
        Assert.Equal("keep", Stored("kept.txt"));
        Assert.False(File.Exists(Path.Combine(app.DataFolder, "version")));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AShippedFileThatCannotBeLoaded_StopsTheCopy_SoTheNextStartTriesAgain()
    {
        Ship(("a.txt", "alpha"), ("b.txt", "beta"));
        // The shipped list still names b.txt, so the copy fails on its second file, after a.txt is
        // in place.
        File.Delete(Path.Combine(shipped, "Android", "b.txt"));

        Copy(force: false);

        Assert.Equal("alpha", Stored("a.txt"));
        Assert.False(File.Exists(Path.Combine(app.DataFolder, "b.txt")));
        Assert.False(File.Exists(Path.Combine(app.DataFolder, "version")));
        Assert.Single(log.Errors);
    }

    private void Ship(params (string Path, string Content)[] files)
    {
        string folder = Path.Combine(shipped, "Android");
        var list = new StringBuilder();
        foreach (var (path, content) in files)
        {
            string target = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, content);
            // The size is the character count, which equals the byte count only for ASCII content;
            // keep the test texts to that.
            list.Append(new UpdateFileField(path, Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(content))), content.Length));
        }

        File.WriteAllText(Path.Combine(folder, "update-list.ini"), list.ToString());
    }

    private string Stored(string path) => File.ReadAllText(Path.Combine(app.DataFolder, path));

    /// <summary>
    /// Two overloads share this name: one argument reads a file, two write it.
    /// </summary>
    private void Stored(string path, string content) => File.WriteAllText(Path.Combine(app.DataFolder, path), content);

    private void Copy(bool force)
    {
        var routine = app.Application.StartCoroutine(update.CopyStreamingAssets(progress.Add, force));
        // The pattern also accepts a null routine, so the wait ends when no coroutine is running,
        // for whatever reason.
        Assert.True(app.Host.RunUntil(() => routine is not { IsRunning: true }, 1f));
    }
}
