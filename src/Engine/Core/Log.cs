namespace Engine;

public enum LogKind
{
    Log,
    Warning,
    Error,
    Exception,
}

/// <summary>
/// The engine log. Every message goes to the hook (message, stack trace, kind) and, when echo is on,
/// to standard error. Process-wide, so code without an engine can still report.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event Action<string, string, LogKind>? MessageReceived;

    /// <summary>Lowest kind echoed to standard error; null echoes nothing.</summary>
    public static LogKind? EchoLevel { get; set; } = LogKind.Log;

    public static void Info(object? message) => Write(message?.ToString() ?? "Null", string.Empty, LogKind.Log);

    public static void Warning(object? message) => Write(message?.ToString() ?? "Null", string.Empty, LogKind.Warning);

    public static void Error(object? message) => Write(message?.ToString() ?? "Null", Environment.StackTrace, LogKind.Error);

    public static void Exception(Exception exception, string? context = null)
    {
        string message = context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{exception.GetType().Name} in {context}: {exception.Message}";
        Write(message, exception.StackTrace ?? string.Empty, LogKind.Exception);
    }

    private static void Write(string message, string stackTrace, LogKind kind)
    {
        if (EchoLevel is { } level && kind >= level)
        {
            lock (Gate)
            {
                Console.Error.WriteLine(kind == LogKind.Log ? message : $"[{kind}] {message}");
            }
        }

        var hook = MessageReceived;
        if (hook is null)
        {
            return;
        }

        foreach (Action<string, string, LogKind> handler in hook.GetInvocationList())
        {
            try
            {
                handler(message, stackTrace, kind);
            }
            catch (Exception e)
            {
                // A broken log hook must not take logging down with it.
                lock (Gate)
                {
                    Console.Error.WriteLine($"[Error] log hook failed: {e.Message}");
                }
            }
        }
    }
}
