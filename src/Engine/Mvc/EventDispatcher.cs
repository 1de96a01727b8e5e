namespace Engine.Mvc;

/// <summary>
/// The listeners of one view or context. A callback is kept once per key however often it is added.
/// A dispatch calls the listeners present when it begins, minus any removed meanwhile; a listener that
/// throws is logged and the others still run.
/// </summary>
internal class EventDispatcher : IEventDispatcher
{
    private readonly Dictionary<object, List<Listener>> listeners = new();

    public void AddListener(object key, Action callback) => Add(key, callback);

    public void AddListener(object key, Action<IEvent> callback) => Add(key, callback);

    public void RemoveListener(object key, Action callback) => Remove(key, callback);

    public void RemoveListener(object key, Action<IEvent> callback) => Remove(key, callback);

    public void Dispatch(object key) => Dispatch(key, null);

    public virtual void Dispatch(object key, object? data) => Deliver(key, data);

    /// <summary>Calls this dispatcher's own listeners of the key.</summary>
    internal void Deliver(object key, object? data)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!listeners.TryGetValue(key, out var list))
        {
            return;
        }

        var evt = new DispatchedEvent(key, data);
        foreach (var listener in list.ToArray())
        {
            if (!listener.Removed)
            {
                Call(listener.Callback, evt);
            }
        }
    }

    private static string Describe(object key) => key switch
    {
        string text => $"\"{text}\"",
        Enum value => $"{value.GetType().Name}.{value}",
        _ => key.ToString() ?? key.GetType().Name,
    };

    private static void Call(Delegate callback, DispatchedEvent evt)
    {
        try
        {
            if (callback is Action<IEvent> withEvent)
            {
                withEvent(evt);
            }
            else
            {
                ((Action)callback)();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"a listener of {Describe(evt.type)} ({callback.Method.DeclaringType?.Name}.{callback.Method.Name})");
        }
    }

    private void Add(object key, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(callback);
        if (!listeners.TryGetValue(key, out var list))
        {
            list = new List<Listener>();
            listeners.Add(key, list);
        }

        if (!list.Exists(l => l.Callback.Equals(callback)))
        {
            list.Add(new Listener(callback));
        }
    }

    private void Remove(object key, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (callback is null || !listeners.TryGetValue(key, out var list))
        {
            return;
        }

        int index = list.FindIndex(l => l.Callback.Equals(callback));
        if (index < 0)
        {
            return;
        }

        // A dispatch under way holds its own copy of the list; the flag keeps it from calling this one.
        list[index].Removed = true;
        list.RemoveAt(index);
        if (list.Count == 0)
        {
            listeners.Remove(key);
        }
    }

    private sealed class Listener(Delegate callback)
    {
        public Delegate Callback { get; } = callback;

        public bool Removed { get; set; }
    }

    private sealed record DispatchedEvent(object type, object? data) : IEvent;
}

/// <summary>A context's dispatcher: a bridged key goes to every live context, the others stay here.</summary>
internal sealed class ContextDispatcher(ContextRegistry registry) : EventDispatcher
{
    public override void Dispatch(object key, object? data)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (registry.Bridge.Contains(key))
        {
            registry.Broadcast(key, data);
        }
        else
        {
            Deliver(key, data);
        }
    }
}
