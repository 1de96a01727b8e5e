using Engine;
using Library.API;
using Library.API.Event;
using Library.Event;

namespace Library;

/// <summary>A component base that caches its transform and scene object and carries a process-wide id.</summary>
public class ComponentObject : Behaviour, IGuid
{
    private Engine.Transform? tran;
    private SceneObject? obj;
    private long guid;

    public Engine.Transform Transform
    {
        get
        {
            if (tran == null)
            {
                tran = transform;
            }

            return tran!;
        }
    }

    public SceneObject SceneObject
    {
        get
        {
            if (obj == null)
            {
                obj = sceneObject;
            }

            return obj!;
        }
    }

    public long Guid
    {
        get
        {
            if (guid <= 0)
            {
                guid = (App.Instance ?? throw new NullReferenceException("App.Instance is not set.")).GetGuid();
            }

            return guid;
        }
    }
}

/// <summary>A component with an event bus of its own that also remembers the subscriptions it takes elsewhere.</summary>
public class EventComponent : ComponentObject, IEvent
{
    private EventImpl? eventImpl;
    private List<IEventHandler>? handlers;

    public IEventImpl Event => eventImpl ??= new EventImpl();

    /// <summary>Subscribes to an event of another object's bus and remembers the subscription.</summary>
    public IEventHandler On(IEvent to, string eventName, System.EventHandler handler, int life = 0)
    {
        var record = to.Event.On(eventName, handler, life);
        (handlers ??= new List<IEventHandler>()).Add(record);
        return record;
    }

    public IEventHandler One(IEvent to, string eventName, System.EventHandler handler) => On(to, eventName, handler, 1);

    /// <summary>Cancels every remembered subscription.</summary>
    public void ClearHandlers()
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var h in handlers)
        {
            h.Cancel();
        }

        handlers.Clear();
    }

    public override void OnDestroy() => ClearHandlers();
}
