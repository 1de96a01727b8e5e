using Library.API.Event;

namespace Library.Event;

/// <summary>One subscription on a string event bus.</summary>
public sealed class EventHandler : IEventHandler
{
    internal volatile bool isCancel;

    public EventHandler(EventImpl target, string eventName, System.EventHandler handler, int life)
    {
        Target = target;
        EventName = eventName;
        Handler = handler;
        Life = Math.Max(life, 0);
        IsLife = true;
    }

    public EventImpl Target { get; }

    public System.EventHandler Handler { get; }

    public string EventName { get; }

    /// <summary>Calls left; 0 means unlimited.</summary>
    public int Life { get; private set; }

    /// <summary>True while the record may still be called.</summary>
    public bool IsLife { get; private set; }

    internal bool IsCancelled => isCancel;

    public bool Cancel()
    {
        if (isCancel)
        {
            return false;
        }

        isCancel = true;
        Target.Off(this);
        return true;
    }

    /// <summary>Calls the handler unless the record is spent; a record on its last life is spent before the call.</summary>
    internal void Call(object? sender, EventArgs args)
    {
        if (!IsLife || isCancel)
        {
            return;
        }

        if (Life >= 1 && --Life == 0)
        {
            IsLife = false;
        }

        Handler(sender, args);
    }
}
