namespace Library;

/// <summary>Raised when the framework is misused (for example a service loaded twice).</summary>
public class RuntimeException : Exception
{
    public RuntimeException(string message)
        : base(message)
    {
    }

    public RuntimeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>Carries the exception of a failed background task to its error event.</summary>
public sealed class ExceptionEventArgs : EventArgs
{
    public ExceptionEventArgs(Exception exception) => Exception = exception;

    public Exception Exception { get; }
}

/// <summary>
/// Orders services in the per-frame passes: lower runs earlier. Put it on a service class, or on one of
/// its Update, LateUpdate or OnDestroy methods to give that role its own order (the method wins).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = false)]
public sealed class PriorityAttribute : Attribute
{
    public PriorityAttribute(int priority) => Priorities = Math.Max(0, priority);

    public int Priorities { get; }
}
