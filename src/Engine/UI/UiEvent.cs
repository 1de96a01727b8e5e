namespace Engine.UI;

/// <summary>
/// The listener list behind a widget's callbacks. A listener that throws is logged and the others still
/// run; a listener removed while the event runs is not called after its removal, and one added while it
/// runs is called from the next time on.
/// </summary>
public abstract class UiEventBase<TListener>
    where TListener : Delegate
{
    private readonly List<Entry> entries = new();
    private Entry[]? snapshot;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        entries.Add(new Entry(listener));
        snapshot = null;
    }

    /// <summary>Removes every registration of this listener.</summary>
    public void RemoveListener(TListener listener)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Listener.Equals(listener))
            {
                entries[i].Removed = true;
                entries.RemoveAt(i);
                snapshot = null;
            }
        }
    }

    public void RemoveAllListeners()
    {
        foreach (var entry in entries)
        {
            entry.Removed = true;
        }

        entries.Clear();
        snapshot = null;
    }

    protected void Run<TArg>(TArg argument, Action<TListener, TArg> call)
    {
        foreach (var entry in snapshot ??= entries.ToArray())
        {
            if (entry.Removed)
            {
                continue;
            }

            try
            {
                call(entry.Listener, argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"UI event listener {entry.Listener.Method.DeclaringType?.Name}.{entry.Listener.Method.Name}");
            }
        }
    }

    private sealed class Entry(TListener listener)
    {
        public TListener Listener { get; } = listener;

        public bool Removed { get; set; }
    }
}

/// <summary>A widget callback without an argument (a button's click).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke() => Run<object?>(null, static (listener, _) => listener());
}

/// <summary>A widget callback with the new value (a toggle's state, a slider's value, an input field's text).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value) => Run(value, static (listener, v) => listener(v));
}
