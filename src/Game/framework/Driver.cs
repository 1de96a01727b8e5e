using System.Collections;
using System.Reflection;
using Engine;
using Library.API;
using Library.API.Event;
using Library.Event;
using Library.Stl;

namespace Library;

/// <summary>
/// The service loop: loaded services run every frame (then once late in the frame, and at tear-down) in
/// priority order, lower first, and among equal priorities the one loaded last first. After the services,
/// actions posted to the main thread from other threads run in posting order. Also hosts routines for
/// framework code and carries the string event bus.
/// </summary>
public class Driver : IEvent, IEventImpl
{
    private const int DefaultPriority = int.MaxValue;

    private readonly object mainThreadDispatcherQueueLocker = new();
    private readonly SortSet<IUpdate, int> update = new(0.25, 32);
    private readonly SortSet<ILateUpdate, int> lateUpdate = new(0.25, 32);
    private readonly SortSet<IDestroy, int> destroy = new(0.25, 32);
    private readonly HashSet<object> loadSet = new(ReferenceEqualityComparer.Instance);
    private readonly Type priority = typeof(PriorityAttribute);
    private readonly int mainThreadId;
    private readonly Queue<Action> mainThreadDispatcherQueue = new();
    private EventImpl? eventImpl;
    private readonly DriverBehaviour? driverBehaviour;

    public Driver(Component? component = null)
    {
        if (component is not null)
        {
            driverBehaviour = component.sceneObject.AddComponent<DriverBehaviour>();
            driverBehaviour.SetDriver(this);
        }

        mainThreadId = Environment.CurrentManagedThreadId;
    }

    public virtual IEventImpl Event => this;

    public virtual bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>The driver component, or null for a driver made without one.</summary>
    public DriverBehaviour? DriverComponent => driverBehaviour;

    private EventImpl Bus => eventImpl ??= new EventImpl();

    public virtual void Trigger(string eventName) => Bus.Trigger(eventName);

    public virtual void Trigger(string eventName, EventArgs args) => Bus.Trigger(eventName, args);

    public virtual void Trigger(string eventName, object sender) => Bus.Trigger(eventName, sender);

    public virtual void Trigger(string eventName, object? sender, EventArgs? args) => Bus.Trigger(eventName, sender, args);

    public virtual IEventHandler On(string eventName, System.EventHandler handler, int life = 0) => Bus.On(eventName, handler, life);

    public virtual IEventHandler One(string eventName, System.EventHandler handler) => Bus.One(eventName, handler);

    /// <summary>Registers a service; an <see cref="IStart"/> is started at once, before it is recorded.</summary>
    public virtual void Load(object obj)
    {
        Guard.NotNull(obj, nameof(obj));
        if (loadSet.Contains(obj))
        {
            throw new RuntimeException("[" + obj + "] is already load");
        }

        bool hasRole = false;
        if (obj is IStart start)
        {
            start.Start();
            hasRole = true;
        }

        var type = obj.GetType();
        if (obj is IUpdate u)
        {
            update.Add(u, GetPriorities(type, nameof(IUpdate.Update)));
            hasRole = true;
        }

        if (obj is ILateUpdate l)
        {
            lateUpdate.Add(l, GetPriorities(type, nameof(ILateUpdate.LateUpdate)));
            hasRole = true;
        }

        if (obj is IDestroy d)
        {
            destroy.Add(d, GetPriorities(type, nameof(IDestroy.OnDestroy)));
            hasRole = true;
        }

        if (hasRole)
        {
            loadSet.Add(obj);
        }
    }

    public virtual void UnLoad(object obj)
    {
        Guard.NotNull(obj, nameof(obj));
        if (!loadSet.Contains(obj))
        {
            return;
        }

        if (obj is IUpdate u)
        {
            update.Remove(u);
        }

        if (obj is ILateUpdate l)
        {
            lateUpdate.Remove(l);
        }

        if (obj is IDestroy d && destroy.Remove(d))
        {
            d.OnDestroy();
        }

        loadSet.Remove(obj);
    }

    /// <summary>Runs the action now on the main thread, else in the next frame's update pass.</summary>
    public virtual void MainThread(Action action)
    {
        Guard.NotNull(action, nameof(action));
        if (IsMainThread)
        {
            action();
            return;
        }

        MainThread(RunOnce(action));
    }

    /// <summary>Starts the routine now on the main thread, else in the next frame's update pass.</summary>
    public virtual void MainThread(IEnumerator routine)
    {
        Guard.NotNull(routine, nameof(routine));
        if (IsMainThread)
        {
            StartCoroutine(routine);
            return;
        }

        lock (mainThreadDispatcherQueueLocker)
        {
            mainThreadDispatcherQueue.Enqueue(() => StartCoroutine(routine));
        }
    }

    /// <summary>
    /// Starts a routine on the driver component and gives its handle; without a component the routine,
    /// with every routine it yields, runs to its end before this returns.
    /// </summary>
    public virtual Routine? StartCoroutine(IEnumerator routine)
    {
        Guard.NotNull(routine, nameof(routine));
        if (driverBehaviour is not null)
        {
            return driverBehaviour.StartCoroutine(routine);
        }

        RunToEnd(routine);
        return null;
    }

    public virtual void StopCoroutine(IEnumerator routine)
    {
        if (driverBehaviour is null)
        {
            return;
        }

        Guard.NotNull(routine, nameof(routine));
        driverBehaviour.StopCoroutine(routine);
    }

    public virtual void StopCoroutine(Routine routine)
    {
        if (driverBehaviour is null)
        {
            return;
        }

        Guard.NotNull(routine, nameof(routine));
        driverBehaviour.StopCoroutine(routine);
    }

    /// <summary>The per-frame pass: every service, then the actions posted from other threads.</summary>
    public virtual void Update()
    {
        foreach (var service in update)
        {
            service.Update();
        }

        lock (mainThreadDispatcherQueueLocker)
        {
            while (mainThreadDispatcherQueue.Count > 0)
            {
                mainThreadDispatcherQueue.Dequeue()();
            }
        }
    }

    public virtual void LateUpdate()
    {
        foreach (var service in lateUpdate)
        {
            service.LateUpdate();
        }
    }

    public virtual void OnDestroy()
    {
        foreach (var service in destroy)
        {
            service.OnDestroy();
        }

        update.Clear();
        lateUpdate.Clear();
        destroy.Clear();
        loadSet.Clear();
    }

    private static IEnumerator RunOnce(Action action)
    {
        action();
        yield return null;
    }

    private static void RunToEnd(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            if (routine.Current is IEnumerator nested)
            {
                RunToEnd(nested);
            }
        }
    }

    private int GetPriorities(Type type, string methodName)
    {
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance);
        if (method?.GetCustomAttribute(priority) is PriorityAttribute onMethod)
        {
            return onMethod.Priorities;
        }

        return type.GetCustomAttribute(priority) is PriorityAttribute onClass ? onClass.Priorities : DefaultPriority;
    }
}
