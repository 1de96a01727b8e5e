namespace Engine.Mvc;

/// <summary>
/// The keys that travel between contexts: dispatched on any context's dispatcher, a bridged key reaches the
/// dispatcher of every live context once, the one it was dispatched on included.
/// </summary>
public sealed class CrossContextBridge
{
    private readonly HashSet<object> keys = new();

    internal CrossContextBridge()
    {
    }

    /// <summary>Bridges the key (a boxed enum value or a string); binding it again changes nothing.</summary>
    public void Bind(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        keys.Add(key);
    }

    internal bool Contains(object key) => keys.Contains(key);
}
