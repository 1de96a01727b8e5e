using Engine;

/// <summary>
/// The enum-keyed event bus: per event a list of handlers taking a <see cref="GEventData"/>. A raise calls
/// the handlers present when it begins (one added or removed meanwhile counts from the next raise),
/// <see cref="Remove"/> drops the last occurrence, and the first handler that throws ends the raise.
/// Main thread only.
/// </summary>
public static class ListenerManager
{
    private static readonly Dictionary<GEventType, Handlers> m_Events = new();

    /// <summary>Appends the handler; the same handler added twice is called twice. A null handler leaves an empty entry.</summary>
    public static void Add(GEventType eventType, Action<GEventData?>? handler)
    {
        if (!m_Events.TryGetValue(eventType, out var handlers))
        {
            handlers = new Handlers();
            m_Events[eventType] = handlers;
        }

        handlers.Append(handler);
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
        if (!m_Events.TryGetValue(eventType, out var handlers))
        {
            throw new InvalidOperationException($"移除监听错误：没有事件码{eventType}");
        }

        if (handlers.IsEmpty)
        {
            throw new InvalidOperationException($"移除监听错误：事件{eventType}没有对应的委托");
        }

        if (handlers.RemoveLast(handler) && handlers.IsEmpty)
        {
            m_Events.Remove(eventType);
        }
    }

    public static void Trigger(GEventType eventType, GEventData? data) =>
        HandlersOf(eventType, "广播事件错误：事件{0}对应委托具有不同的类型")?.Raise(data);

    public static void Trigger(GEventType eventType) =>
        HandlersOf(eventType, "事件错误：事件{0}对应委托具有不同的类型")?.Raise(null);

    /// <summary>Forgets every entry, for tests that need a fresh process state.</summary>
    internal static void Clear() => m_Events.Clear();

    /// <summary>Removes the handler if it is still there; the owner scope's release must not throw.</summary>
    internal static void Release(GEventType eventType, Action<GEventData?> handler)
    {
        if (m_Events.TryGetValue(eventType, out var handlers) && !handlers.IsEmpty)
        {
            Remove(eventType, handler);
        }
    }

    private static Handlers? HandlersOf(GEventType eventType, string emptyEntryMessage)
    {
        if (!m_Events.TryGetValue(eventType, out var handlers))
        {
            return null;
        }

        return handlers.IsEmpty ? throw new InvalidOperationException(string.Format(emptyEntryMessage, eventType)) : handlers;
    }

    /// <summary>
    /// One event's handlers, changed in place: thousands of tinted parts come and go on one event, and a combined
    /// delegate would copy them all on every change. A raise walks the array it began with, so a change made
    /// while a raise is running copies the array first.
    /// </summary>
    private sealed class Handlers
    {
        private Action<GEventData?>[] items = [];
        // Each handler's target, beside it: equal handlers share a target, so a removal looking through
        // thousands of handlers compares references before it compares delegates.
        private object?[] targets = [];
        private int count;
        private int raising;
        private bool shared;

        public bool IsEmpty => count == 0;

        public void Append(Action<GEventData?>? handler)
        {
            if (handler is null)
            {
                return;
            }

            if (!handler.HasSingleTarget)
            {
                foreach (var single in handler.GetInvocationList())
                {
                    Append((Action<GEventData?>)single);
                }

                return;
            }

            if (shared || count == items.Length)
            {
                Reallocate(Math.Max(4, count == items.Length ? count * 2 : items.Length));
            }

            targets[count] = handler.Target;
            items[count++] = handler;
        }

        /// <summary>Drops the last run of the handler's calls, as subtracting it from a combined delegate would; false when it is not there.</summary>
        public bool RemoveLast(Action<GEventData?>? handler)
        {
            if (handler is null)
            {
                return false;
            }

            var run = handler.HasSingleTarget ? null : handler.GetInvocationList();
            int length = run?.Length ?? 1;
            int at = LastIndexOf(handler, run, length);
            if (at < 0)
            {
                return false;
            }

            if (shared)
            {
                Reallocate(items.Length);
            }

            Array.Copy(items, at + length, items, at, count - at - length);
            Array.Copy(targets, at + length, targets, at, count - at - length);
            count -= length;
            Array.Clear(items, count, length);
            Array.Clear(targets, count, length);
            return true;
        }

        public void Raise(GEventData? data)
        {
            var snapshot = items;
            int n = count;
            shared = true;
            raising++;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    snapshot[i](data);
                }
            }
            finally
            {
                // Only when no raise is left running is nobody walking the array.
                if (--raising == 0)
                {
                    shared = false;
                }
            }
        }

        private int LastIndexOf(Action<GEventData?> handler, Delegate[]? run, int length)
        {
            object? target = handler.Target;
            for (int at = count - length; at >= 0; at--)
            {
                if (run is null ? ReferenceEquals(targets[at], target) && handler.Equals(items[at]) : Matches(run, at))
                {
                    return at;
                }
            }

            return -1;
        }

        private bool Matches(Delegate[] run, int at)
        {
            for (int i = 0; i < run.Length; i++)
            {
                if (!run[i].Equals(items[at + i]))
                {
                    return false;
                }
            }

            return true;
        }

        private void Reallocate(int capacity)
        {
            var copy = new Action<GEventData?>[capacity];
            Array.Copy(items, copy, count);
            items = copy;
            var copiedTargets = new object?[capacity];
            Array.Copy(targets, copiedTargets, count);
            targets = copiedTargets;
            shared = false;
        }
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
