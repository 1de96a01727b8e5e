/*
 * Checks the analytics simulator by reading back the file it writes, one JSON object per line.
 * Tests track events or user operations on a fresh PlatformBed, then call Lines, which flushes and
 * parses the file. They cover how properties are merged, how values are converted, the order of
 * lines, and what happens on bad input or a failing disk. Problems are expected in bed.Errors
 * rather than as exceptions, so many tests check both the file and the log.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Platform;

namespace Marvek.Engine.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own bed, and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly PlatformBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The key "both" is set at all three levels and the event's value wins; "shared" is set at two
    /// and the dynamic value wins; "channel" comes from the super properties alone.
    /// </summary>
    [Fact]
    public void AnEventCarriesItsOwnOverDynamicOverSuperPropertiesOnOneLine()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);
        analytics.Login("acct-1");
        analytics.SetSuperProperties(new Dictionary<string, object> { ["channel"] = "desktop", ["shared"] = "super", ["both"] = "super" });
        analytics.SetDynamicSuperProperties(new Dynamic(new Dictionary<string, object> { ["current_money"] = 12.5, ["shared"] = "dynamic", ["both"] = "dynamic" }));

        var before = DateTime.UtcNow;
        analytics.Track("ad_end", new Dictionary<string, object> { ["both"] = "event", ["view_complete"] = true, ["ad_time"] = 0 });
        var after = DateTime.UtcNow;

        var line = Assert.Single(Lines(analytics));
        Assert.Equal("track", line.GetProperty("type").GetString());
        Assert.Equal("ad_end", line.GetProperty("event").GetString());
        Assert.Equal(analytics.DistinctId, line.GetProperty("distinct_id").GetString());
        Assert.Equal("acct-1", line.GetProperty("account_id").GetString());
        var p = line.GetProperty("properties");
        Assert.Equal("desktop", p.GetProperty("channel").GetString());
        Assert.Equal("dynamic", p.GetProperty("shared").GetString());
        Assert.Equal("event", p.GetProperty("both").GetString());
        Assert.Equal(12.5, p.GetProperty("current_money").GetDouble());
        Assert.True(p.GetProperty("view_complete").GetBoolean());
        Assert.Equal(0, p.GetProperty("ad_time").GetInt32());

        string time = line.GetProperty("time").GetString()!;
        var parsed = DateTime.Parse(time, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z$", time);
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
        // The line holds whole milliseconds, so the lower bound is cut to match. With before at
        // 0.1237 s, an event at 0.1238 s is written as 0.123 and would otherwise seem too early.
        Assert.InRange(parsed, before.AddTicks(-(before.Ticks % TimeSpan.TicksPerMillisecond)), after);
    }

    /// <summary>
    /// The counter shows one call per event: 1 for "a" and 2 for "b". When the provider throws, "c"
    /// is still written, only without "n", and the failure is logged. Setting null removes the
    /// provider, so "d" has no "n" either.
    /// </summary>
    [Fact]
    public void TheDynamicProviderIsAskedAtEachEventAndAFailingOneOnlyCostsItsProperties()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);
        int asked = 0;
        var provider = new Counting(() => new Dictionary<string, object> { ["n"] = ++asked });
        analytics.SetDynamicSuperProperties(provider);
        analytics.Track("a");
        analytics.Track("b");
        provider.Fail = true;
        analytics.Track("c");
        analytics.SetDynamicSuperProperties(null);
        analytics.Track("d");

        var lines = Lines(analytics);
        Assert.Equal(["a", "b", "c", "d"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(1, lines[0].GetProperty("properties").GetProperty("n").GetInt32());
        Assert.Equal(2, lines[1].GetProperty("properties").GetProperty("n").GetInt32());
        Assert.False(lines[2].GetProperty("properties").TryGetProperty("n", out _));
        Assert.False(lines[3].GetProperty("properties").TryGetProperty("n", out _));
        Assert.Contains(bed.Errors, e => e.Contains("dynamic super properties", StringComparison.Ordinal));
    }

    /// <summary>
    /// User operations carry neither an event name nor the super properties. UserAdd takes numbers
    /// only: the text under "oops" is left out and logged, while "total_ads" in the same call is
    /// kept.
    /// </summary>
    [Fact]
    public void UserOperationsAreLinesOfTheirOwnKind()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);
        analytics.SetSuperProperties(new Dictionary<string, object> { ["channel"] = "desktop" });

        analytics.UserSet(new Dictionary<string, object> { ["current_diamond"] = 30 });
        analytics.UserSetOnce(new Dictionary<string, object> { ["first_login_time"] = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) });
        analytics.UserAdd(new Dictionary<string, object> { ["total_ads"] = 1, ["oops"] = "one" });

        var lines = Lines(analytics);
        Assert.Equal(["user_set", "user_set_once", "user_add"], lines.Select(l => l.GetProperty("type").GetString()));
        Assert.All(lines, l => Assert.False(l.TryGetProperty("event", out _)));
        Assert.All(lines, l => Assert.False(l.GetProperty("properties").TryGetProperty("channel", out _)));
        Assert.Equal(30, lines[0].GetProperty("properties").GetProperty("current_diamond").GetInt32());
        Assert.Equal("2026-01-02T03:04:05Z", lines[1].GetProperty("properties").GetProperty("first_login_time").GetString());
        Assert.Equal("""{"total_ads":1}""", lines[2].GetProperty("properties").GetRawText());
        Assert.Contains(bed.Errors, e => e.Contains("\"oops\" needs a number", StringComparison.Ordinal));
    }

    /// <summary>
    /// German formatting would write 1234,5, which breaks the JSON. The raw text is compared
    /// because parsing would hide details such as the trailing zero that a decimal 1.10 keeps.
    /// </summary>
    [Fact]
    public void NumbersAreWrittenInInvariantFormWhateverTheCulture()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            analytics.Track("resource_change", new Dictionary<string, object> { ["change_num"] = 1234.5, ["ratio"] = 0.25f, ["big"] = 12345678901L, ["exact"] = 1.10m });
        }
        finally
        {
            // Restored even when Track throws, so the German culture does not leak into other code
            // on this thread.
            CultureInfo.CurrentCulture = culture;
        }

        analytics.Flush();
        string raw = File.ReadAllText(analytics.FilePath);
        Assert.Contains("\"change_num\":1234.5", raw, StringComparison.Ordinal);
        Assert.Contains("\"ratio\":0.25", raw, StringComparison.Ordinal);
        Assert.Contains("\"big\":12345678901", raw, StringComparison.Ordinal);
        Assert.Contains("\"exact\":1.10", raw, StringComparison.Ordinal);
    }

    /// <summary>
    /// One bad value must not cost the whole line. NaN has no JSON form and becomes null, an object
    /// that refers to itself becomes a string, and both are logged by key. The list of records
    /// beside them is written in full.
    /// </summary>
    [Fact]
    public void ListsRecordsAndNumbersJsonCannotHoldAreWrittenSafely()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);

        analytics.Track("state", new Dictionary<string, object>
        {
            ["current_building"] = new List<Building> { new(3, "hall"), new(7, "track") },
            ["income"] = double.NaN,
            ["loop"] = new Loop(),
        });

        var p = Assert.Single(Lines(analytics)).GetProperty("properties");
        Assert.Equal("""[{"Id":3,"Name":"hall"},{"Id":7,"Name":"track"}]""", p.GetProperty("current_building").GetRawText());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("income").ValueKind);
        Assert.Equal(JsonValueKind.String, p.GetProperty("loop").ValueKind);
        Assert.Contains(bed.Errors, e => e.Contains("\"income\" is NaN", StringComparison.Ordinal));
        Assert.Contains(bed.Errors, e => e.Contains("\"loop\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value is captured when PreparedJsonValue is built, so clearing the list afterwards does
    /// not change the line. A dictionary and a record with the same members give the same JSON.
    /// </summary>
    [Fact]
    public void APreparedValueGoesOutAsTheValueWasWhenItWasPrepared()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);
        var grounds = new List<object> { new Dictionary<string, object> { ["Id"] = 3, ["Name"] = "hall" }, new Building(7, "track") };
        var prepared = new PreparedJsonValue("current_building", grounds);
        grounds.Clear();

        analytics.Track("state", new Dictionary<string, object> { ["current_building"] = prepared, ["after"] = 1 });
        // The log names the value "income", as given to the prepared value, and not the key it is
        // tracked under.
        analytics.Track("state", new Dictionary<string, object> { ["current_building"] = new PreparedJsonValue("income", double.NaN) });

        var lines = Lines(analytics);
        var p = lines[0].GetProperty("properties");
        Assert.Equal("""[{"Id":3,"Name":"hall"},{"Id":7,"Name":"track"}]""", p.GetProperty("current_building").GetRawText());
        Assert.Equal(1, p.GetProperty("after").GetInt32());
        Assert.Equal(JsonValueKind.Null, lines[1].GetProperty("properties").GetProperty("current_building").ValueKind);
        Assert.Contains(bed.Errors, e => e.Contains("\"income\" is NaN", StringComparison.Ordinal));
    }

    /// <summary>
    /// The list gains a 2 after "b" is tracked, but the line must still show [1]. Likewise "a"
    /// keeps a null account, since Login came later, and only "c" carries "acct-2". Nothing is
    /// flushed until the end, so state read at write time would show here.
    /// </summary>
    [Fact]
    public void LinesKeepTheirOrderAndCarryWhatWasTrueWhenTheyWereTracked()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);
        var seen = new List<int> { 1 };

        analytics.Track("a", new Dictionary<string, object> { ["n"] = 1 });
        analytics.Track("b", new Dictionary<string, object> { ["seen"] = seen });
        seen.Add(2);
        analytics.Login("acct-2");
        analytics.Track("c", new Dictionary<string, object> { ["n"] = 3 });

        var lines = Lines(analytics);
        Assert.Equal(["a", "b", "c"], lines.Select(static l => l.GetProperty("event").GetString()));
        Assert.Equal("[1]", lines[1].GetProperty("properties").GetProperty("seen").GetRawText());
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("account_id").ValueKind);
        Assert.Equal("acct-2", lines[2].GetProperty("account_id").GetString());
    }

    /// <summary>
    /// The NaN is logged while the "state" line is half built, and the handler tracks another event
    /// from within that call. The inner event is finished first, so "fault" comes before "state",
    /// and neither line may pick up parts of the other.
    /// </summary>
    [Fact]
    public void AnEventTrackedWhileALineIsBeingBuiltLeavesBothLinesWhole()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);
        void TrackFault(string message, string stack, LogKind kind)
        {
            // Answers only the NaN message. The fault event itself holds plain text and raises no
            // such message, so the handler does not call itself without end.
            if (message.Contains("is NaN", StringComparison.Ordinal))
            {
                analytics.Track("fault", new Dictionary<string, object> { ["message"] = message });
            }
        }

        Log.MessageReceived += TrackFault;
        try
        {
            // The NaN sits in a nested dictionary with more values after it, which shows that
            // writing resumes at the right place; the log gives the full path "snapshot.income".
            analytics.Track("state", new Dictionary<string, object>
            {
                ["snapshot"] = new Dictionary<string, object> { ["income"] = double.NaN, ["level"] = 4 },
                ["after"] = "kept",
            });
            analytics.Track("next");
        }
        finally
        {
            // The handler is not tied to the bed, so it has to be removed here or it would go on
            // reacting to messages from other tests.
            Log.MessageReceived -= TrackFault;
        }

        var lines = Lines(analytics);
        Assert.Equal(["fault", "state", "next"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Contains("\"snapshot.income\" is NaN", lines[0].GetProperty("properties").GetProperty("message").GetString(), StringComparison.Ordinal);
        var state = lines[1].GetProperty("properties");
        Assert.Equal("""{"income":null,"level":4}""", state.GetProperty("snapshot").GetRawText());
        Assert.Equal("kept", state.GetProperty("after").GetString());
    }

    /// <summary>
    /// Comparing the whole sequence from 0 to 4999 catches lost, doubled and reordered lines at
    /// once.
    /// </summary>
    [Fact]
    public void ABurstOfEventsArrivesComplete()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);

        for (int i = 0; i < 5000; i++)
        {
            analytics.Track("tick", new Dictionary<string, object> { ["i"] = i });
        }

        var lines = Lines(analytics);
        Assert.Equal(Enumerable.Range(0, 5000), lines.Select(l => l.GetProperty("properties").GetProperty("i").GetInt32()));
    }

    /// <summary>
    /// Each of the seven calls logs exactly one error. The file must not exist even after a flush,
    /// so a rejected call may not create an empty one.
    /// </summary>
    [Fact]
    public void MissingArgumentsAreLoggedAndNothingIsWritten()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);

        analytics.Track(null);
        analytics.Track(" ");
        analytics.UserSet(null);
        analytics.UserSetOnce(null);
        analytics.UserAdd(null);
        analytics.SetSuperProperties(null);
        analytics.Login("");

        analytics.Flush();
        Assert.False(File.Exists(analytics.FilePath));
        Assert.Equal(7, bed.Errors.Count());
    }

    [Fact]
    public void AFailingDiskIsLoggedOnceAndEventsAreDropped()
    {
        // A plain file stands at the path given as the data folder, so nothing can be created
        // beneath it and writing fails.
        File.WriteAllText(Path.Combine(bed.Root, "blocked"), "a file where the data folder should be");
        var host = bed.NewHost(Path.Combine(bed.Root, "blocked"));
        var analytics = AnalyticsSimulator.For(host.Engine);

        analytics.Track("one");
        analytics.Flush();
        analytics.Track("two");
        analytics.Track("three");
        analytics.Flush();
        // Both flushes must return although writing fails. The step comes before the check, so an
        // error reported with the next frame is counted too.
        host.Step();

        Assert.Single(bed.Errors, e => e.StartsWith("Analytics: cannot write", StringComparison.Ordinal));
    }

    /// <summary>
    /// Enabling twice must not double the events. Pausing and quitting each write "app_end" and
    /// resuming writes "app_start", which gives the first five entries.
    /// </summary>
    [Fact]
    public void AutomaticEventsFollowInstallStartPauseAndQuit()
    {
        var analytics = AnalyticsSimulator.For(bed.Engine);
        analytics.EnableAutoTrack(AutoTrackEvents.All);
        analytics.EnableAutoTrack(AutoTrackEvents.All);
        bed.Host.Step();
        bed.Engine.SetPaused(true);
        bed.Engine.SetPaused(false);
        string path = analytics.FilePath;
        bed.Engine.Quit();

        // Read without a flush, so Quit itself has to leave all lines in the file.
        Assert.Equal(["app_install", "app_start", "app_end", "app_start", "app_end"], Events(path));

        // A second host on the same bed stands for the next launch. It keeps the distinct id and
        // appends to the same file, adding "app_start" but no second "app_install".
        var again = AnalyticsSimulator.For(bed.NewHost().Engine);
        again.EnableAutoTrack(AutoTrackEvents.AppInstall | AutoTrackEvents.AppStart);
        Assert.Equal(analytics.DistinctId, again.DistinctId);
        again.Flush();
        Assert.Equal(["app_install", "app_start", "app_end", "app_start", "app_end", "app_start"], Events(path));
    }

    /// <summary>
    /// Flushes first, as tracked lines may not be in the file yet. Each root element is cloned so
    /// that it no longer depends on its JsonDocument. If nothing was ever written, reading the file
    /// throws.
    /// </summary>
    private static List<JsonElement> Lines(AnalyticsSimulator analytics)
    {
        analytics.Flush();
        return File.ReadAllLines(analytics.FilePath).Select(static l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Does not flush, so the caller must do so or quit first. It suits files of tracked events
    /// only: a user operation has no "event" property and would make GetProperty throw.
    /// </summary>
    private static List<string?> Events(string path) =>
        File.ReadAllLines(path).Select(static l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();

    public sealed record Building(int Id, string Name);

    /// <summary>
    /// Self leads back to the same object, so a serializer that follows properties would never
    /// reach an end.
    /// </summary>
    public sealed class Loop
    {
        public Loop Self => this;
    }

    private sealed class Dynamic(IReadOnlyDictionary<string, object> values) : IDynamicSuperProperties
    {
        public IReadOnlyDictionary<string, object> GetDynamicSuperProperties() => values;
    }

    private sealed class Counting(Func<IReadOnlyDictionary<string, object>> make) : IDynamicSuperProperties
    {
        public bool Fail { get; set; }

        /// <summary>
        /// Fail is looked at on each call and before make runs, so a failing call does not advance
        /// the test's counter.
        /// </summary>
        public IReadOnlyDictionary<string, object> GetDynamicSuperProperties() => Fail ? throw new InvalidOperationException("no school loaded") : make();
    }
}
