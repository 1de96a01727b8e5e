/*
 * Runs AutoUpdate end to end: a loopback server answers from the served table, and the update
 * writes into the assets folder of a booted app. A test typically fills the table with Serve,
 * drives a run with RunUpdate, and then compares the events, the files on disk, the local
 * update-list.ini and the requests the server received. Events and requests pile up across the
 * runs of a test, so a test that cares about the later run clears the events or slices the
 * requests. An entry in held makes the server wait before it answers that path, which lets a test
 * stop a run in mid-download.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Engine.Web;
using Library.AutoUpdate;
using Marvek.Game.Tests.Framework.Network;

namespace Marvek.Game.Tests.Framework.Update;

using LogCapture = Marvek.Game.Tests.Framework.Periphery.LogCapture;

/// <summary>Update runs against a server on 127.0.0.1 serving "/upd/Android/...", into a temporary asset folder.</summary>
public sealed class AutoUpdateTests : IDisposable
{
    private const string ListPath = "/upd/Android/update-list.ini";

    private readonly BootedApp app = new();
    private readonly string assets;
    private readonly ConcurrentDictionary<string, Reply> served = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> held = new();
    private readonly LoopbackServer server;
    private readonly AutoUpdate update;
    private readonly List<string> events = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// The server has to exist before SetUpdateURL, which needs its address, and the handlers are
    /// attached before a test can start a run, so the first event is caught too.
    /// </summary>
    public AutoUpdateTests()
    {
        assets = Path.Combine(app.DataFolder, "assets").Replace('\\', '/');
        Directory.CreateDirectory(assets);
        server = new LoopbackServer(64, Answer);
        update = new AutoUpdate(assets);
        update.SetUpdateURL(server.Address + "/upd");
        // The event names come from the public fields of AutoUpdateEvents by reflection, so a name
        // added there is subscribed without a change here. The null target and the cast require
        // those fields to be static strings.
        foreach (var name in typeof(AutoUpdateEvents).GetFields().Select(f => (string)f.GetValue(null)!))
        {
            // An event sent by another AutoUpdate instance is recorded as "foreign", so it cannot
            // pass for one of the shared instance's events.
            app.Application.On(name, (sender, _) => events.Add(Assert.IsType<AutoUpdate>(sender) == update ? Short(name) : "foreign"));
        }
    }

    public void Dispose()
    {
        // Opens the gates before the server goes down, so no Answer call is left waiting.
        // TrySetResult is used because a test may have opened its gate already, and SetResult
        // would throw then.
        foreach (var hold in held.Values)
        {
            hold.TrySetResult();
        }

        server.Dispose();
        log.Dispose();
        app.Dispose();
    }

    private string[] ServerPaths => server.Received.Select(r => r.Path).ToArray();

    [Fact]
    public void AFirstRun_FetchesEveryListedFile_AndLeavesFilesItDidNotPutThere()
    {
        Serve(("a.txt", "alpha"), ("sub/b.txt", "beta"));
        Local("save.db", "the player's save");

        RunUpdate();

        // The whole sequence in order: with two files to fetch, "update.file.action" comes twice,
        // and with no earlier list there is no delete action.
        Assert.Equal(["update.start", "disk.file.hash.start", "disk.file.hash.end", "disk.delete.old.file.start", "disk.delete.file.end", "update.file.start", "update.file.action", "update.file.action", "update.file.end", "uupdate.complete"], events);
        Assert.Equal("alpha", Read("a.txt"));
        Assert.Equal("beta", Read("sub/b.txt"));
        Assert.Equal("the player's save", Read("save.db"));
        // After a complete run the local list holds the same lines as the served one; both sides
        // are sorted, so line order does not matter.
        Assert.Equal(ServedList(), ListedLocally());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ALaterRun_DeletesWhatTheServerNoLongerLists_AndFetchesNothingUnchanged()
    {
        Serve(("a.txt", "alpha"), ("sub/b.txt", "beta"));
        RunUpdate();
        Serve(("a.txt", "alpha"));
        events.Clear();

        RunUpdate();

        // sub/b.txt is in the list left by the first run but not in the new one, which gives one
        // delete action. a.txt has the same hash and size, so there is no file action.
        Assert.Equal(["update.start", "disk.file.hash.start", "disk.file.hash.end", "disk.delete.old.file.start", "disk.delete.old.file.action", "disk.delete.file.end", "update.file.start", "update.file.end", "uupdate.complete"], events);
        Assert.False(System.IO.File.Exists(assets + "/sub/b.txt"));
        Assert.Equal(ServedList(), ListedLocally());
        // Covers both runs: the first asks for the list and two files, the second for the list
        // alone.
        Assert.Equal([ListPath, "/upd/Android/a.txt", "/upd/Android/sub/b.txt", ListPath], ServerPaths);
    }

    [Fact]
    public void AChangedFile_IsReplacedByTheNewOne()
    {
        Serve(("a.txt", "old"), ("b.txt", "same"));
        RunUpdate();
        Serve(("a.txt", "new"), ("b.txt", "same"));

        RunUpdate();

        Assert.Equal("new", Read("a.txt"));
        Assert.Equal(ServedList(), ListedLocally());
        Assert.Equal("/upd/Android/a.txt", ServerPaths[^1]);
    }

    public static TheoryData<string> BadDownloads => new() { "tampered", "wrong size", "missing" };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void ABadDownload_FailsTheRun_KeepsTheOldFile_AndTheNextRunFetchesOnlyWhatIsLeft(string fault)
    {
        Serve(("a.txt", "a1"), ("b.txt", "b1"), ("c.txt", "c1"));
        RunUpdate();
        Serve(("a.txt", "a2"), ("b.txt", "b2"), ("c.txt", "c2"));
        // The list still promises "b2", 2 bytes. "bX" has the right size but another hash, "b2 and
        // more" has 11 bytes, and the 404 brings no content.
        served["/upd/Android/b.txt"] = fault switch
        {
            "tampered" => new Reply(Body: "bX"),
            "wrong size" => new Reply(Body: "b2 and more"),
            _ => new Reply(404),
        };
        events.Clear();

        RunUpdate();

        Assert.Equal("update.file.faild", events[^1]);
        Assert.False(update.IsUpdate);
        Assert.Equal("a2", Read("a.txt"));
        Assert.Equal("b1", Read("b.txt"));
        // The list on disk names only what this run has in place. b.txt and c.txt still exist with
        // their old content but are not listed, which is how the next run knows that they are left
        // to fetch.
        Assert.Equal(["a.txt"], ListedLocally().Select(l => l.Split('\t')[0]));
        // A file that arrives with wrong content logs an error; one that the server does not have
        // ends the run without logging.
        Assert.Equal(fault == "missing" ? 0 : 1, log.Errors.Count);

        Serve(("a.txt", "a2"), ("b.txt", "b2"), ("c.txt", "c2"));
        // ServerPaths builds a new array on every read, so the count taken here marks where the
        // next run's requests begin.
        int before = ServerPaths.Length;
        RunUpdate();

        Assert.Equal([ListPath, "/upd/Android/b.txt", "/upd/Android/c.txt"], ServerPaths[before..]);
        Assert.Equal("b2", Read("b.txt"));
        Assert.Equal("c2", Read("c.txt"));
        Assert.Equal("uupdate.complete", events[^1]);
    }

    [Fact]
    public void PathsThatLeaveTheAssetFolder_AreNeitherFetchedNorDeleted()
    {
        string outside = Path.Combine(app.DataFolder, "outside.txt");
        System.IO.File.WriteAllText(outside, "keep");
        // The local list names a file above the asset folder that the server does not list. Were
        // the path not refused, it would be deleted as an old file.
        System.IO.File.WriteAllText(assets + "/update-list.ini", "../outside.txt\tX\t4\n");
        served[ListPath] = new Reply(Body: $"../escape.txt\t{Md5("x")}\t1\n/abs.txt\t{Md5("x")}\t1\nok.txt\t{Md5("ok")}\t2\n");
        served["/upd/Android/ok.txt"] = new Reply(Body: "ok");

        RunUpdate();

        Assert.Equal("uupdate.complete", events[^1]);
        Assert.Equal("ok", Read("ok.txt"));
        Assert.Equal("keep", System.IO.File.ReadAllText(outside));
        Assert.Equal([ListPath, "/upd/Android/ok.txt"], ServerPaths);
        Assert.False(System.IO.File.Exists(Path.Combine(app.DataFolder, "escape.txt")));
        // Three entries are refused, "../outside.txt" from the local list and "../escape.txt" and
        // "/abs.txt" from the served one, and three errors are logged. The run still completes
        // with ok.txt.
        Assert.Equal(3, log.Errors.Count);
    }

    [Fact]
    public void AStopInTheMiddle_RaisesNothingMore_KeepsTheOldFiles_AndReleasesTheRun()
    {
        Serve(("a.txt", "a1"), ("b.txt", "b1"));
        RunUpdate();
        Serve(("a.txt", "a2"), ("b.txt", "b2"));
        // The gate is added only after the first run, which needs b.txt answered at once.
        var hold = held.GetOrAdd("/upd/Android/b.txt", _ => new TaskCompletionSource());
        events.Clear();
        int before = ServerPaths.Length;

        update.UpdateAsset(true);
        // Each frame waits for what is in flight, except the held download once the server has it in this run
        // (the first run asked for the same path, so only the requests since count).
        Assert.True(Frames.RunUntil(
            app.Host,
            () => events.Count(e => e == "update.file.action") == 2,
            () => HttpRequest.pendingCount == 0 || (HttpRequest.pendingCount == 1 && ServerPaths[before..].Contains("/upd/Android/b.txt"))));
        update.StopDownload();
        // The reply is let go only after the stop, so it reaches a run that has already ended and
        // must not be written to disk.
        hold.SetResult();
        Assert.True(Frames.RunUntil(app.Host, () => HttpRequest.pendingCount == 0, () => HttpRequest.pendingCount == 0));
        // A few more frames give a leftover of the stopped run the chance to raise an event before
        // the checks.
        app.Host.Step(3);

        Assert.Equal("update.file.action", events[^1]);
        Assert.False(update.IsUpdate);
        Assert.Equal("a2", Read("a.txt"));
        Assert.Equal("b1", Read("b.txt"));

        // A stopped run must not block the instance: the same object starts again and fetches
        // b.txt, whose old content was kept.
        RunUpdate();
        Assert.Equal("b2", Read("b.txt"));
        Assert.Equal("uupdate.complete", events[^1]);
    }

    [Fact]
    public void WithoutPermission_TheRunWaitsAtTheFileStart_AndASecondCallStartsNoSecondRun()
    {
        Serve(("a.txt", "alpha"));
        UpdateFileStartEventArgs? start = null;
        app.Application.On(AutoUpdateEvents.ON_UPDATE_FILE_START, (_, e) => start = (UpdateFileStartEventArgs)e);

        update.UpdateAsset(false);
        Assert.True(Frames.RunUntil(app.Host, () => start is not null, () => HttpRequest.pendingCount == 0));
        // Ten idle frames show that the run is really waiting for permission and not just slow.
        app.Host.Step(10);

        Assert.Equal("update.file.start", events[^1]);
        // The event carries the files still to fetch, so a caller can add up the download size
        // before it agrees: "alpha" is 5 bytes.
        Assert.Equal(5, start!.UpdateFile.Fields.Sum(f => f.Size));
        // On a run that is waiting, this call grants the permission and the same run goes on; a
        // second run would have raised "update.start" again.
        update.UpdateAsset(true);
        Assert.True(Frames.RunUntil(app.Host, () => !update.IsUpdate, () => HttpRequest.pendingCount == 0));

        Assert.Single(events, e => e == "update.start");
        Assert.Equal("uupdate.complete", events[^1]);
    }

    /// <summary>
    /// Status and body of the API's reply, and whether its address is to be used. The 500 row
    /// carries a well-formed address to show that the status alone rules it out. "{server}" is
    /// filled in by the test, as the address is known only once the server runs.
    /// </summary>
    public static TheoryData<int, string, bool> ApiAnswers => new()
    {
        { 500, "http://127.0.0.1:9/never", false },
        { 200, "", false },
        { 200, "not an address", false },
        { 200, "{server}/upd", true },
    };

    [Theory]
    [MemberData(nameof(ApiAnswers))]
    public void AnUpdateApiThatGivesNoAddress_FallsBackToTheUpdateAddressSilently(int status, string body, bool used)
    {
        Serve(("a.txt", "alpha"));
        served["/api"] = new Reply(status, body.Replace("{server}", server.Address, StringComparison.Ordinal));
        var viaApi = new AutoUpdate(assets);
        viaApi.SetUpdateAPI(server.Address + "/api");
        // When the API's address should win, the update address points away from the test server,
        // so the file can only arrive through the API's answer. In the other rows the update
        // address is the one that works.
        viaApi.SetUpdateURL(used ? "http://127.0.0.1:9/unused" : server.Address + "/upd");

        viaApi.UpdateAsset(true);
        Assert.True(Frames.RunUntil(app.Host, () => !viaApi.IsUpdate, () => HttpRequest.pendingCount == 0));

        Assert.Equal("alpha", Read("a.txt"));
        Assert.Equal(["/api", ListPath, "/upd/Android/a.txt"], ServerPaths);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void NoAddressOrNoList_EndsTheRunWithItsEvent_AndChangesNothing()
    {
        Local("keep.txt", "keep");
        var noAddress = new AutoUpdate(assets);
        noAddress.UpdateAsset(true);

        // No frame is stepped before this check, so without an address the run raises its one
        // event and ends inside the UpdateAsset call itself.
        Assert.Equal(["foreign"], events);
        Assert.False(noAddress.IsUpdate);

        events.Clear();
        // This instance has an address, but nothing is served, so the list request gets a 404.
        RunUpdate();

        Assert.Equal(["update.start", "update.list.falid"], events);
        Assert.Equal(["keep.txt"], Directory.GetFiles(assets).Select(Path.GetFileName));
    }

    [Fact]
    public void TheLocatorsAutoUpdate_HasNoAddressWithoutTheSetting_AndSaysSoOnce()
    {
        string config = Path.Combine(app.DataFolder, "config");
        Directory.CreateDirectory(config);

        Assert.Null(UpdateSettings.ReadUpdateUrl(config, null, "X_UPDATE_URL"));
        Assert.Single(log.Messages, m => m.Contains("auto-update is off", StringComparison.Ordinal));
        System.IO.File.WriteAllText(Path.Combine(config, "settings.local.json"), """{ "autoUpdate": { "updateUrl": "https://updates.example/files/" } }""");
        // The trailing slash of the configured address is dropped.
        Assert.Equal("https://updates.example/files", UpdateSettings.ReadUpdateUrl(config, null, "X_UPDATE_URL"));
        // The address passed as an argument wins over the one in the settings file.
        Assert.Equal("http://127.0.0.1:1", UpdateSettings.ReadUpdateUrl(config, "http://127.0.0.1:1", "X_UPDATE_URL"));
        // An argument with another scheme gives null and one logged error; the valid address in
        // the settings file is not used instead.
        Assert.Null(UpdateSettings.ReadUpdateUrl(config, "ftp://elsewhere", "X_UPDATE_URL"));
        Assert.Single(log.Errors);
    }

    private static string Short(string name) => name["autoupdate.".Length..];

    private static string Md5(string content) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(content)));

    /// <summary>
    /// One list line is path, hash in upper-case hex and size, split by tabs. The size counts UTF-8
    /// bytes, not characters, so "alpha" gives 5.
    /// </summary>
    private static string Line(string path, string content) => $"{path}\t{Md5(content)}\t{Encoding.UTF8.GetByteCount(content)}\n";

    private async Task<Reply> Answer(ReceivedRequest request)
    {
        if (held.TryGetValue(request.Path, out var hold))
        {
            await hold.Task;
        }

        // The reply is looked up after the wait, so a held request gets what is served when its
        // gate opens. A path that is not in the table gives 404.
        return served.TryGetValue(request.Path, out var reply) ? reply : new Reply(404);
    }

    /// <summary>
    /// Replaces everything the server offers, including replies set by hand, so special replies
    /// such as a fault or "/api" must be added after this call. Gates in held stay.
    /// </summary>
    private void Serve(params (string Path, string Content)[] files)
    {
        served.Clear();
        served[ListPath] = new Reply(Body: string.Concat(files.Select(f => Line(f.Path, f.Content))));
        foreach (var (path, content) in files)
        {
            served["/upd/Android/" + path] = new Reply(Body: content);
        }
    }

    private string[] ServedList() => served[ListPath].Body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal).ToArray();

    private string[] ListedLocally() =>
        System.IO.File.ReadAllText(assets + "/update-list.ini").Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Creates no folders, so a path with a subfolder works only if that folder exists.
    /// </summary>
    private void Local(string path, string content) => System.IO.File.WriteAllText(assets + "/" + path, content);

    private string Read(string path) => System.IO.File.ReadAllText(assets + "/" + path);

    /// <summary>
    /// Returns once the run is over, whether it completed or failed, so callers check the events or
    /// files for the outcome.
    /// </summary>
    private void RunUpdate()
    {
        update.UpdateAsset(true);
        Assert.True(Frames.RunUntil(app.Host, () => !update.IsUpdate, () => HttpRequest.pendingCount == 0));
    }
}
