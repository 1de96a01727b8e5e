using System.Text;
using Engine;

/// <summary>
/// Collects the game's own log lines and the engine's log messages into one text, <see cref="debugText"/>,
/// which the debug panel shows. The scene places the component only to install the engine-log hook, which
/// happens once per process however many components start. The text keeps its last 1 MB.
/// </summary>
public sealed class DebugController : Behaviour
{
    /// <summary>The most characters kept; older text is dropped from the front.</summary>
    internal const int MaxLength = 1 << 20;

    // The engine calls its log hook on the thread that logged, so appends can come from workers.
    private static readonly object Gate = new();
    private static readonly StringBuilder log = new();
    private static bool hooked;

    /// <summary>The whole collected log; the debug panel clears it by setting the empty text.</summary>
    public static string debugText
    {
        get
        {
            lock (Gate)
            {
                return log.ToString();
            }
        }

        set
        {
            lock (Gate)
            {
                log.Clear();
                AppendLocked(value ?? string.Empty);
            }
        }
    }

    public static void DebugLog(string? text) => AppendLine(text);

    public static void DebugError(string? text) => AppendLine(text);

    public static void DebugWarning(string? text) => AppendLine(text);

    /// <summary>A step of a longer process (the student flow, the SDK start-up).</summary>
    public static void DebugLogProcess(string? text) => AppendLine(text);

    public override void Start()
    {
        lock (Gate)
        {
            if (hooked)
            {
                return;
            }

            hooked = true;
        }

        Log.MessageReceived += OnEngineLog;
    }

    /// <summary>Takes the engine-log hook out and empties the text, for tests that need a fresh process state.</summary>
    internal static void Reset()
    {
        Log.MessageReceived -= OnEngineLog;
        lock (Gate)
        {
            hooked = false;
            log.Clear();
        }
    }

    private static void OnEngineLog(string message, string stackTrace, LogKind kind)
    {
        if (kind == LogKind.Warning)
        {
            return;
        }

        Append(string.Format("{0}\n{1}", message, stackTrace));
    }

    private static void AppendLine(string? text) => Append("\n" + text);

    private static void Append(string text)
    {
        lock (Gate)
        {
            AppendLocked(text);
        }
    }

    private static void AppendLocked(string text)
    {
        log.Append(text);
        if (log.Length > MaxLength)
        {
            log.Remove(0, log.Length - MaxLength);
        }
    }
}
