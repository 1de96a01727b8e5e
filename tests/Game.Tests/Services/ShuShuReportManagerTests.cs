/*
 * Checks what ShuShuReportManager writes through the analytics simulator, by reading the resulting
 * file back line by line. AnalyticsLine does the reading and is shared with the SDK manager tests.
 * The report manager adds player numbers from the static ReportSnapshot.Source to events, but not
 * to the first event of a run, so tests that look at those numbers send two events and inspect the
 * second. Errors are collected from the log to prove that bad calls are refused.
 */
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Marvek.Game.Tests.Framework;

namespace Marvek.Game.Tests.Services;

/// <summary>One line of analytics.jsonl: its operation type, event name and properties.</summary>
internal sealed record AnalyticsLine(string Type, string? Event, JsonElement Properties)
{
    /// <summary>
    /// Keeps the order in which the properties were written, which the tests compare as well as the
    /// names.
    /// </summary>
    public string[] Keys => Properties.EnumerateObject().Select(static p => p.Name).ToArray();

    /// <summary>
    /// Throws when the key is absent, so a missing property fails the test at the point of access.
    /// </summary>
    public JsonElement this[string key] => Properties.GetProperty(key);

    /// <summary>Everything the simulator of <paramref name="engine"/> has written so far.</summary>
    public static List<AnalyticsLine> Read(GameEngine engine)
    {
        var sdk = AnalyticsSimulator.For(engine);
        // Pushes buffered lines to disk first; without it the newest operations could be missing
        // from the result.
        sdk.Flush();
        // With nothing sent there may be no file yet, which counts as an empty list, so tests can
        // assert that nothing was reported.
        if (!File.Exists(sdk.FilePath))
        {
            return [];
        }

        return File.ReadAllLines(sdk.FilePath).Where(static l => l.Length > 0).Select(static l =>
        {
            var root = JsonDocument.Parse(l).RootElement;
            // Only tracked events carry an event name; user operations have none and get null.
            string? name = root.TryGetProperty("event", out var e) ? e.GetString() : null;
            // Clone detaches the properties from the parsed document, so the record does not
            // depend on that document's lifetime.
            return new AnalyticsLine(root.GetProperty("type").GetString()!, name, root.GetProperty("properties").Clone());
        }).ToList();
    }
}

public sealed class ShuShuReportManagerTests : IDisposable
{
    /// <summary>
    /// The order is part of the check: the manager writes these eleven ahead of the caller's own
    /// keys.
    /// </summary>
    private static readonly string[] DynamicKeys =
    [
        "current_level_id", "current_level_type", "current_diamond", "current_like", "current_money", "money_notation",
        "current_ps", "current_income", "current_customer", "current_trainee", "current_building",
    ];

    private readonly BootedApp app = new();
    private readonly List<string> errors = [];

    public ShuShuReportManagerTests() => Log.MessageReceived += Collect;

    /// <summary>
    /// The log hook and the snapshot source are static, so both are taken back here; a source left
    /// behind would feed this test's numbers into later ones.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceived -= Collect;
        ReportSnapshot.Source = null;
        app.Dispose();
    }

    private static ShuShuReportManager Report => ShuShuReportManager.Instance;

    private void Collect(string message, string stack, LogKind kind)
    {
        // Takes Error and the kinds ranked above it, so ordinary messages do not disturb the
        // counts.
        if (kind >= LogKind.Error)
        {
            errors.Add(message);
        }
    }

    private List<AnalyticsLine> Lines() => AnalyticsLine.Read(app.Host.Engine);

    [Fact]
    public void The_first_event_has_no_dynamic_properties_and_later_ones_carry_all_eleven_from_the_player_numbers()
    {
        var building = new Dictionary<string, object> { ["id"] = 3, ["level"] = 7 };
        // The source is a function that the manager calls for the numbers, so it has to be set
        // before the events are sent.
        ReportSnapshot.Source = () => new ReportSnapshot
        {
            LevelId = 4, LevelType = 2, Diamond = 55, Like = 9, Money = 1299, Stamina = 5,
            IncomePerMinute = 12.5, CustomersPerMinute = 6, Trainees = 11, Buildings = new List<object> { building },
        };

        Report.TrackByShuShu("guide_complete", new Dictionary<string, object> { ["guide_id"] = 1, ["guide_dec"] = "第一步" });
        Report.TrackByShuShu("guide_complete", new Dictionary<string, object> { ["guide_id"] = 2, ["guide_dec"] = "第二步" });

        var (first, second) = (Lines()[0], Lines()[1]);
        // Although the source is already set, the first event holds only the caller's two keys.
        Assert.Equal(["guide_id", "guide_dec"], first.Keys);
        Assert.Equal([.. DynamicKeys, "guide_id", "guide_dec"], second.Keys);
        Assert.Equal(JsonValueKind.Number, second["current_money"].ValueKind);
        Assert.Equal(1299d, second["current_money"].GetDouble());
        // The short form cuts instead of rounding: 1299 is 1.299 thousand and becomes "1.29K", not
        // "1.30K". The plain number is still sent beside it as current_money.
        Assert.Equal("1.29K", second["money_notation"].GetString());
        Assert.Equal(12.5, second["current_income"].GetDouble());
        Assert.Equal(11, second["current_trainee"].GetInt32());
        // The building list travels as nested JSON, so each entry keeps its own fields.
        Assert.Equal(7, second["current_building"][0].GetProperty("level").GetInt32());
        Assert.Equal(2, second["guide_id"].GetInt32());
    }

    [Fact]
    public void With_no_school_numbers_the_income_is_zero_and_the_building_list_empty()
    {
        // This test sets no source of its own. The first event is there only to get past the one
        // without dynamic properties.
        Report.TrackByShuShu("new_build", new Dictionary<string, object> { ["building_id"] = 5, ["building_name"] = "科目二" });
        Report.TrackByShuShu("new_build", new Dictionary<string, object> { ["building_id"] = 6, ["building_name"] = "科目三" });

        var line = Lines()[1];
        Assert.Equal(0d, line["current_income"].GetDouble());
        // Sent as an empty array rather than left out or null, so readers of the data always find
        // a list.
        Assert.Equal(0, line["current_building"].GetArrayLength());
    }

    [Fact]
    public void A_caller_event_goes_out_with_its_keys_in_the_callers_order_and_value_types()
    {
        var properties = new Dictionary<string, object>
        {
            ["resource_id"] = 1, ["resource_name"] = "金币", ["change_type"] = "获取", ["change_num"] = 500d,
            ["change_before"] = 1000d, ["change_after"] = 1500d, ["money_notation"] = "500.00",
            ["money_notation_b"] = "1.00K", ["money_notation_f"] = "1.50K", ["change_reason"] = "离线奖励",
        };

        Report.TrackByShuShu("resource_change", properties);

        var line = Assert.Single(Lines());
        Assert.Equal(("track", "resource_change"), (line.Type, line.Event));
        // As the first event it carries no dynamic keys, so the whole key list can be compared
        // with the dictionary's own order. That also avoids a clash with money_notation, which is
        // both a caller key and a dynamic one.
        Assert.Equal(properties.Keys, line.Keys);
        Assert.Equal(1500d, line["change_after"].GetDouble());
        Assert.Equal("金币", line["resource_name"].GetString());
    }

    /// <summary>
    /// Covers a null name, an empty name, and a valid name without a map; the flag says whether a
    /// map is passed.
    /// </summary>
    public static TheoryData<string?, bool> MissingArguments => new()
    {
        { null, true },
        { string.Empty, true },
        { "show_button", false },
    };

    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void A_missing_event_name_or_map_is_logged_and_nothing_is_sent(string? name, bool withMap)
    {
        Report.TrackByShuShu(name, withMap ? new Dictionary<string, object> { ["ad_id"] = "" } : null);
        Report.UserSetByShuShu(null);
        Report.UserSetOnceByShuShu(null);

        Assert.Empty(Lines());
        // One error for each of the three calls: the track call and the two user operations given
        // null.
        Assert.Equal(3, errors.Count(e => e == ShuShuReportManager.BadArguments));
    }

    [Fact]
    public void User_operations_reach_their_own_sdk_operations_and_super_properties_ride_on_later_events()
    {
        var map = new Dictionary<string, object> { ["total_ads"] = 3 };
        Report.UserSetByShuShu(map);
        Report.UserSetOnceByShuShu(map);
        Report.UserAddByShuShu(map);
        Report.SetSuperPropertiesByShuShu(new Dictionary<string, object> { ["channel_build"] = "desktop" });
        Report.TrackByShuShu("daily_tap", new Dictionary<string, object> { ["day_reason"] = "签到", ["reward_type"] = 1 });

        var lines = Lines();
        // Four lines for five calls: setting super properties writes no line of its own and shows
        // only on the event sent afterwards.
        Assert.Equal(["user_set", "user_set_once", "user_add", "track"], lines.Select(l => l.Type));
        Assert.All(lines.Take(3), l => Assert.Equal(3, l["total_ads"].GetInt32()));
        Assert.Equal("desktop", lines[3]["channel_build"].GetString());
    }

    [Fact]
    public void In_an_editor_build_nothing_reaches_the_analytics_sdk()
    {
        string folder = Directory.CreateTempSubdirectory("marvek-editor-").FullName;
        try
        {
            // The using declaration sits inside the try block, so the host is disposed before the
            // finally block deletes its data folder.
            using var editor = new HeadlessHost(new EngineOptions { Platform = RuntimePlatform.LinuxEditor, PersistentDataPath = folder });
            Report.TrackByShuShu("show_button", new Dictionary<string, object> { ["ad_id"] = "" });
            // Sent twice because the first event takes a different path from later ones, and
            // neither may be written in an editor build.
            Report.TrackByShuShu("show_button", new Dictionary<string, object> { ["ad_id"] = "" });
            Report.UserSetByShuShu(new Dictionary<string, object> { ["current_level_id"] = 1 });
            Report.AutoTrack();

            Assert.Empty(AnalyticsLine.Read(editor.Engine));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
