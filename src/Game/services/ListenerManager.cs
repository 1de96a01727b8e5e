using Engine;

/// <summary>
/// The enum-keyed event bus: per event one combined handler taking a <see cref="GEventData"/>. A raise calls
/// the handlers present when it begins (one added or removed meanwhile counts from the next raise),
/// <see cref="Remove"/> drops the last occurrence, and the first handler that throws ends the raise.
/// Main thread only.
/// </summary>
public static class ListenerManager
{
    private static readonly Dictionary<GEventType, Action<GEventData?>?> m_Events = new();

    /// <summary>Appends the handler; the same handler added twice is called twice. A null handler leaves an empty entry.</summary>
    public static void Add(GEventType eventType, Action<GEventData?>? handler)
    {
        m_Events.TryGetValue(eventType, out var current);
        m_Events[eventType] = current + handler;
    }

    /// <summary>
    /// Appends a handler that lives only while <paramref name="owner"/>'s object is active: it is removed
    /// when that object is deactivated or destroyed, so a dead object is never called.
    /// </summary>
    public static void Add(GEventType eventType, Action<GEventData?> handler, Component owner)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!EngineObject.IsAlive(owner) || !owner.sceneObject.activeInHierarchy)
        {
            Log.Error($"ListenerManager: a {eventType} handler was not added because its owner \"{owner?.name}\" is inactive or destroyed.");
            return;
        }

        Add(eventType, handler);
        var scope = owner.GetComponent<GEventListenerScope>() ?? owner.sceneObject.AddComponent<GEventListenerScope>();
        scope.Track(eventType, handler);
    }

    public static void Remove(GEventType eventType, Action<GEventData?>? handler)
    {
        if (!m_Events.TryGetValue(eventType, out var current))
        {
            throw new InvalidOperationException($"移除监听错误：没有事件码{eventType}");
        }

        if (current is null)
        {
            throw new InvalidOperationException($"移除监听错误：事件{eventType}没有对应的委托");
        }

        var rest = current - handler;
        if (rest is null)
        {
            m_Events.Remove(eventType);
        }
        else
        {
            m_Events[eventType] = rest;
        }
    }

    public static void Trigger(GEventType eventType, GEventData? data) =>
        HandlersOf(eventType, "广播事件错误：事件{0}对应委托具有不同的类型")?.Invoke(data);

    public static void Trigger(GEventType eventType) =>
        HandlersOf(eventType, "事件错误：事件{0}对应委托具有不同的类型")?.Invoke(null);

    /// <summary>Forgets every entry, for tests that need a fresh process state.</summary>
    internal static void Clear() => m_Events.Clear();

    /// <summary>Removes the handler if it is still there; the owner scope's release must not throw.</summary>
    internal static void Release(GEventType eventType, Action<GEventData?> handler)
    {
        if (m_Events.TryGetValue(eventType, out var current) && current is not null)
        {
            Remove(eventType, handler);
        }
    }

    private static Action<GEventData?>? HandlersOf(GEventType eventType, string emptyEntryMessage)
    {
        if (!m_Events.TryGetValue(eventType, out var handlers))
        {
            return null;
        }

        return handlers ?? throw new InvalidOperationException(string.Format(emptyEntryMessage, eventType));
    }
}

/// <summary>Holds the bus handlers bound to its object and removes them when the object stops being active.</summary>
public sealed class GEventListenerScope : Behaviour
{
    private readonly List<(GEventType Type, Action<GEventData?> Handler)> bound = new();

    public override void OnDisable() => ReleaseAll();

    public override void OnDestroy() => ReleaseAll();

    internal void Track(GEventType eventType, Action<GEventData?> handler) => bound.Add((eventType, handler));

    private void ReleaseAll()
    {
        foreach (var (type, handler) in bound)
        {
            ListenerManager.Release(type, handler);
        }

        bound.Clear();
    }
}
