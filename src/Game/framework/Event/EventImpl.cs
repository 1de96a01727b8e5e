using Library.API.Event;
using Library.Stl;

namespace Library.Event;

/// <summary>
/// The string event bus. Handlers of a name run in subscription order on the main thread; calls from
/// other threads are posted to the main thread and run after the next frame's services.
/// A handler that cancels itself or another during a dispatch never makes a later handler miss that
/// dispatch: cancelled records are only skipped, and taken out of the list once the dispatch is over.
/// </summary>
public sealed class EventImpl : IEventImpl
{
    private Dictionary<string, HandlerList>? handlers;

    public void Trigger(string eventName) => Trigger(eventName, null, EventArgs.Empty);

    public void Trigger(string eventName, EventArgs args) => Trigger(eventName, null, args);

    public void Trigger(string eventName, object sender) => Trigger(eventName, sender, EventArgs.Empty);

    public void Trigger(string eventName, object? sender, EventArgs? args)
    {
        var app = App.Instance ?? throw new NullReferenceException("App.Instance is not set: the boot object must create the application first.");
        Guard.NotEmptyOrNull(eventName, nameof(eventName));
        if (!app.IsMainThread)
        {
            app.MainThread(() => Trigger(eventName, sender, args));
            return;
        }

        if (handlers is null || !handlers.TryGetValue(eventName, out var list) || list.Records.Count == 0)
        {
            return;
        }

        Dispatch(eventName, list, sender, args ?? EventArgs.Empty);
    }

    public IEventHandler On(string eventName, System.EventHandler handler, int life = 0)
    {
        Guard.NotEmptyOrNull(eventName, nameof(eventName));
        Guard.NotNull(handler, nameof(handler));
        if (life < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(life), life, "A handler's life cannot be negative.");
        }

        var record = new EventHandler(this, eventName, handler, life);
        var app = App.Instance;
        if (app is null || app.IsMainThread)
        {
            Register(record);
        }
        else
        {
            app.MainThread(() => Register(record));
        }

        return record;
    }

    public IEventHandler One(string eventName, System.EventHandler handler) => On(eventName, handler, 1);

    /// <summary>Takes a record off its name's list; during a dispatch of that list it only waits to be taken off.</summary>
    internal void Off(EventHandler handler)
    {
        Guard.NotNull(handler, nameof(handler));
        var app = App.Instance;
        if (app is not null && !app.IsMainThread)
        {
            app.MainThread(() => Off(handler));
            return;
        }

        if (handlers is null || !handlers.TryGetValue(handler.EventName, out var list))
        {
            return;
        }

        if (list.DispatchDepth > 0)
        {
            handler.isCancel = true;
            return;
        }

        list.Records.Remove(handler);
        if (list.Records.Count == 0)
        {
            handlers.Remove(handler.EventName);
        }
    }

    private void Register(EventHandler record)
    {
        if (record.IsCancelled)
        {
            return;
        }

        handlers ??= new Dictionary<string, HandlerList>(StringComparer.Ordinal);
        if (!handlers.TryGetValue(record.EventName, out var list))
        {
            list = new HandlerList();
            handlers.Add(record.EventName, list);
        }

        list.Records.Add(record);
    }

    private void Dispatch(string eventName, HandlerList list, object? sender, EventArgs args)
    {
        list.DispatchDepth++;
        bool completed = false;
        try
        {
            // The live list: handlers subscribed during the dispatch are called in it too.
            for (int i = 0; i < list.Records.Count; i++)
            {
                list.Records[i].Call(sender, args);
            }

            completed = true;
        }
        finally
        {
            list.DispatchDepth--;
            Settle(eventName, list, completed);
        }
    }

    /// <summary>After a dispatch: spent records are cancelled (only when the walk finished), cancelled ones leave the list.</summary>
    private void Settle(string eventName, HandlerList list, bool walkCompleted)
    {
        if (walkCompleted)
        {
            foreach (var record in list.Records)
            {
                if (!record.IsLife && !record.IsCancelled)
                {
                    record.isCancel = true;
                }
            }
        }

        if (list.DispatchDepth > 0)
        {
            return;
        }

        list.Records.RemoveAll(static r => r.IsCancelled);
        if (list.Records.Count == 0 && handlers!.TryGetValue(eventName, out var current) && ReferenceEquals(current, list))
        {
            handlers.Remove(eventName);
        }
    }

    private sealed class HandlerList
    {
        public List<EventHandler> Records { get; } = new();

        public int DispatchDepth { get; set; }
    }
}
