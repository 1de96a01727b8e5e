using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>The automatic events <see cref="AnalyticsSimulator.EnableAutoTrack"/> can switch on.</summary>
[Flags]
public enum AutoTrackEvents
{
    None = 0,

    /// <summary>"app_install", once, in the run that first created the device's distinct id.</summary>
    AppInstall = 1,

    /// <summary>"app_start" once per run when switched on, and again on every resume from pause.</summary>
    AppStart = 2,

    /// <summary>"app_end" on every pause and at quit.</summary>
    AppEnd = 4,

    All = AppInstall | AppStart | AppEnd,
}

/// <summary>Computes properties added to every event at the moment it is tracked.</summary>
public interface IDynamicSuperProperties
{
    IReadOnlyDictionary<string, object> GetDynamicSuperProperties();

    /// <summary>
    /// Sets the properties into an event's map, in their order; a provider asked for every event writes them
    /// there without a map of its own. One that fails writes none of them.
    /// </summary>
    void AddDynamicSuperProperties(IDictionary<string, object?> into)
    {
        foreach (var (key, value) in GetDynamicSuperProperties())
        {
            into[key] = value;
        }
    }
}

/// <summary>
/// A local stand-in for an event-analytics SDK. Every event and user operation becomes one JSON line in
/// analytics.jsonl in the data folder: type, event name, time (ISO-8601 UTC), distinct id, account id and
/// properties. An event's properties are its own over the dynamic super properties over the super
/// properties (the event wins a shared key). A line whose values are all plain (texts, flags, finite numbers,
/// dates, prepared values) is put together by the background writer from a copy of them; any other line is
/// built on the calling thread, which reads its lists and records as they are then. Lines keep the order of
/// the calls either way; <see cref="Flush"/> waits for the writer.
/// </summary>
public sealed class AnalyticsSimulator
{
    public const string FileName = "analytics.jsonl";
    public const string DistinctIdFile = "analytics-distinct.id";

    private const int TimeLength = 24;

    private static readonly ConditionalWeakTable<GameEngine, AnalyticsSimulator> Simulators = new();

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? lineBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? lineWriter;

    [ThreadStatic]
    private static bool buildingLine;

    private readonly AnalyticsWriter writer;
    private readonly Dictionary<string, object?> superProperties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> mergedProperties = new(StringComparer.Ordinal);
    private readonly bool installedThisRun;
    private IDynamicSuperProperties? dynamicProperties;
    private AutoTrackEvents autoTrack;
    private bool installTracked;
    private bool startTracked;
    private bool mergingEvent;

    private AnalyticsSimulator(GameEngine engine)
    {
        string folder = engine.Application.persistentDataPath;
        writer = new AnalyticsWriter(Path.Combine(folder, FileName));
        DistinctId = LocalId.LoadOrCreate(folder, DistinctIdFile, out installedThisRun);
        AnalyticsLifecycle.Attach(engine, this);
    }

    /// <summary>This device's id, kept in the data folder across runs.</summary>
    public string DistinctId { get; }

    /// <summary>The logged-in account, or null.</summary>
    public string? AccountId { get; private set; }

    public string FilePath => writer.Path;

    public static AnalyticsSimulator For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Simulators.GetValue(engine, static e => new AnalyticsSimulator(e));
    }

    public void Login(string? accountId)
    {
        if (string.IsNullOrWhiteSpace(accountId))
        {
            Log.Error("Analytics: Login needs a non-empty account id; ignored.");
            return;
        }

        AccountId = accountId;
    }

    public void Logout() => AccountId = null;

    public void Track(string? eventName, IReadOnlyDictionary<string, object>? properties = null)
    {
        if (string.IsNullOrWhiteSpace(eventName))
        {
            Log.Error("Analytics: Track needs an event name; the event is dropped.");
            return;
        }

        // Every payment tracks an event, so the merged map is reused; an event tracked while one is being
        // merged or written (a logged fault that is itself tracked) gets a map of its own.
        bool reuse = !mergingEvent;
        var merged = reuse ? mergedProperties : new Dictionary<string, object?>(StringComparer.Ordinal);
        mergingEvent = true;
        try
        {
            Merge(merged, superProperties);
            AddDynamicProperties(merged);
            Merge(merged, properties);
            Write("track", eventName, merged);
        }
        finally
        {
            mergingEvent = !reuse;
            if (reuse)
            {
                merged.Clear();
            }
        }
    }

    public void UserSet(IReadOnlyDictionary<string, object>? properties) => WriteUserOperation("user_set", properties);

    public void UserSetOnce(IReadOnlyDictionary<string, object>? properties) => WriteUserOperation("user_set_once", properties);

    /// <summary>Adds numbers to user properties; a value that is not a number is logged and left out.</summary>
    public void UserAdd(IReadOnlyDictionary<string, object>? properties)
    {
        if (!Require(properties, "UserAdd"))
        {
            return;
        }

        var numbers = properties.Where(static p => IsNumber(p.Value)).ToDictionary(static p => p.Key, static p => (object?)p.Value, StringComparer.Ordinal);
        foreach (var key in properties.Keys.Where(k => !numbers.ContainsKey(k)))
        {
            Log.Error($"Analytics: UserAdd of \"{key}\" needs a number; that property is left out.");
        }

        if (numbers.Count > 0)
        {
            Write("user_add", null, numbers);
        }
    }

    /// <summary>Adds to (and overrides keys of) the properties sent with every event.</summary>
    public void SetSuperProperties(IReadOnlyDictionary<string, object>? properties)
    {
        if (Require(properties, "SetSuperProperties"))
        {
            Merge(superProperties, properties);
        }
    }

    /// <summary>Replaces the provider asked at every event; null removes it.</summary>
    public void SetDynamicSuperProperties(IDynamicSuperProperties? provider) => dynamicProperties = provider;

    /// <summary>Switches automatic events on (adding to those already on); calling it again is harmless.</summary>
    public void EnableAutoTrack(AutoTrackEvents events)
    {
        autoTrack |= events;
        if (autoTrack.HasFlag(AutoTrackEvents.AppInstall) && installedThisRun && !installTracked)
        {
            installTracked = true;
            Track("app_install");
        }

        if (autoTrack.HasFlag(AutoTrackEvents.AppStart) && !startTracked)
        {
            startTracked = true;
            Track("app_start");
        }
    }

    /// <summary>Waits until every line queued so far is written (or dropped by a failing disk).</summary>
    public void Flush() => writer.Flush();

    internal void OnPause(bool paused)
    {
        var wanted = paused ? AutoTrackEvents.AppEnd : AutoTrackEvents.AppStart;
        if (autoTrack.HasFlag(wanted))
        {
            Track(paused ? "app_end" : "app_start");
        }
    }

    internal void OnQuit()
    {
        if (autoTrack.HasFlag(AutoTrackEvents.AppEnd))
        {
            Track("app_end");
        }

        Flush();
    }

    private static bool IsNumber(object? value) =>
        value is int or long or short or byte or sbyte or uint or ushort or ulong or float or double or decimal;

    private static void Merge(Dictionary<string, object?> into, Dictionary<string, object?> from)
    {
        foreach (var (key, value) in from)
        {
            into[key] = value;
        }
    }

    private static void Merge(Dictionary<string, object?> into, IReadOnlyDictionary<string, object>? from)
    {
        if (from is null)
        {
            return;
        }

        foreach (var (key, value) in from)
        {
            into[key] = value;
        }
    }

    private static bool Require([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] IReadOnlyDictionary<string, object>? properties, string call)
    {
        if (properties is not null)
        {
            return true;
        }

        Log.Error($"Analytics: {call} needs a property map; nothing sent.");
        return false;
    }

    private void AddDynamicProperties(Dictionary<string, object?> into)
    {
        try
        {
            dynamicProperties?.AddDynamicSuperProperties(into);
        }
        catch (Exception e)
        {
            Log.Exception(e, "analytics dynamic super properties (the event goes out without them)");
        }
    }

    private void WriteUserOperation(string type, IReadOnlyDictionary<string, object>? properties)
    {
        if (Require(properties, type))
        {
            Write(type, null, properties.ToDictionary(static p => p.Key, static p => (object?)p.Value, StringComparer.Ordinal));
        }
    }

    private void Write(string type, string? eventName, Dictionary<string, object?> properties)
    {
        var line = new PendingLine(type, eventName, DateTime.UtcNow, DistinctId, AccountId, properties.ToArray());
        if (!AllPlain(line.Properties))
        {
            line.BuildNow();
        }

        writer.Enqueue(line);
    }

    // Values that read the same on any thread at any later time and write without a message.
    private static bool AllPlain(KeyValuePair<string, object?>[] properties)
    {
        foreach (var (_, value) in properties)
        {
            bool plain = value switch
            {
                null or string or bool or int or long or short or byte or sbyte or uint or ushort or ulong or decimal => true,
                double d => double.IsFinite(d),
                float f => float.IsFinite(f),
                DateTime or DateTimeOffset or Enum or PreparedJsonValue => true,
                _ => false,
            };
            if (!plain)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One line's fields, taken when the event was tracked, and its text once it is built.</summary>
    internal sealed class PendingLine(string type, string? eventName, DateTime time, string distinctId, string? accountId, KeyValuePair<string, object?>[] properties)
    {
        private byte[]? built;

        public KeyValuePair<string, object?>[] Properties => properties;

        /// <summary>The line as UTF-8 without its line end, built now unless it was built before.</summary>
        public byte[] Utf8 => built ?? Build();

        public void BuildNow() => built = Build();

        private byte[] Build()
        {
            // Every event builds a line, so each thread keeps its buffer and writer. A line asked for while one
            // is being built (a logged fault that is itself tracked) gets its own.
            bool reuse = !buildingLine;
            var buffer = reuse ? lineBuffer ??= new ArrayBufferWriter<byte>() : new ArrayBufferWriter<byte>();
            buffer.ResetWrittenCount();
            var json = reuse ? lineWriter ??= new Utf8JsonWriter(buffer) : new Utf8JsonWriter(buffer);
            json.Reset(buffer);
            buildingLine = true;
            try
            {
                json.WriteStartObject();
                json.WriteString("type", type);
                if (eventName is not null)
                {
                    json.WriteString("event", eventName);
                }

                Span<byte> utc = stackalloc byte[TimeLength];
                json.WriteString("time", FormatTime(time, utc));
                json.WriteString("distinct_id", distinctId);
                json.WriteString("account_id", accountId);
                json.WritePropertyName("properties");
                AnalyticsJson.WriteProperties(json, properties);
                json.WriteEndObject();
                json.Flush();
            }
            finally
            {
                buildingLine = !reuse;
            }

            return buffer.WrittenSpan.ToArray();
        }
    }

    // The time as yyyy-MM-ddTHH:mm:ss.fffZ (milliseconds cut, not rounded), written without a format string.
    private static ReadOnlySpan<byte> FormatTime(DateTime utc, Span<byte> into)
    {
        var (year, month, day) = utc;
        Digits(into[..4], year);
        into[4] = (byte)'-';
        Digits(into.Slice(5, 2), month);
        into[7] = (byte)'-';
        Digits(into.Slice(8, 2), day);
        into[10] = (byte)'T';
        Digits(into.Slice(11, 2), utc.Hour);
        into[13] = (byte)':';
        Digits(into.Slice(14, 2), utc.Minute);
        into[16] = (byte)':';
        Digits(into.Slice(17, 2), utc.Second);
        into[19] = (byte)'.';
        Digits(into.Slice(20, 3), utc.Millisecond);
        into[23] = (byte)'Z';
        return into[..TimeLength];
    }

    private static void Digits(Span<byte> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (byte)('0' + (value % 10));
            value /= 10;
        }
    }
}

/// <summary>Hears the engine's pause and quit for the analytics simulator; lives on a hidden persistent object.</summary>
internal sealed class AnalyticsLifecycle : Behaviour
{
    private AnalyticsSimulator? owner;

    public static void Attach(GameEngine engine, AnalyticsSimulator analytics)
    {
        var host = new SceneObject(engine, "[Analytics]");
        EngineObject.DontDestroyOnLoad(host);
        host.AddComponent<AnalyticsLifecycle>().owner = analytics;
    }

    public override void OnApplicationPause(bool paused) => owner?.OnPause(paused);

    public override void OnApplicationQuit() => owner?.OnQuit();

    // Quit callbacks that run after this one still track events; the tear-down that follows the quit path
    // writes them too, so no line is left to a pool task when the process ends.
    public override void OnDestroy() => owner?.Flush();
}
