using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a behaviour's parameterless method by name, after a delay and optionally repeating. Several
/// pending calls of one name are all kept; cancelling a name removes every one of them. Pending calls
/// survive disabling and end with the behaviour's destruction.
/// </summary>
internal sealed class DelayedCalls
{
    private const int MaxRepeatsPerFrame = 100;
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Methods = new();

    private readonly EngineTime time;
    private readonly List<PendingCall> pending = new();
    private readonly PriorityQueue<PendingCall, (double Due, long Sequence)> due = new();
    private long nextSequence;
    // No pending call is due before this, so a frame before it need not look at them.
    private double earliestDue = double.PositiveInfinity;

    public DelayedCalls(EngineTime time) => this.time = time;

    public void Schedule(Behaviour owner, string methodName, float delay, float interval)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key => Bind(FindMethod(key.Item1, key.Item2)));
        if (method is null)
        {
            Log.Error($"{owner.GetType().Name} has no parameterless method \"{methodName}\" to call later.");
            return;
        }

        var call = new PendingCall(owner, methodName, method, time.timeAsDouble + Math.Max(0f, delay), interval, nextSequence++);
        pending.Add(call);
        earliestDue = Math.Min(earliestDue, call.Due);
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var call in pending)
        {
            if (ReferenceEquals(call.Owner, owner) && (methodName is null || call.Name == methodName))
            {
                call.Cancelled = true;
            }
        }

        pending.RemoveAll(static c => c.Cancelled);
    }

    public bool IsPending(Behaviour owner, string? methodName) =>
        pending.Exists(c => !c.Cancelled && ReferenceEquals(c.Owner, owner) && (methodName is null || c.Name == methodName));

    /// <summary>
    /// Fires every call that is due, earliest first and then in scheduling order; the repeats of a fast
    /// repeating call take their turn among the others. A throwing call is logged and the rest go on.
    /// </summary>
    public void RunDue()
    {
        double now = time.timeAsDouble;
        if (now < earliestDue)
        {
            return;
        }

        foreach (var call in pending)
        {
            if (call.Due <= now)
            {
                call.FiredThisFrame = 0;
                due.Enqueue(call, (call.Due, call.Sequence));
            }
        }

        while (due.TryDequeue(out var call, out _))
        {
            Fire(call);
            if (!call.Cancelled && call.Due <= now && call.FiredThisFrame < MaxRepeatsPerFrame)
            {
                due.Enqueue(call, (call.Due, call.Sequence));
            }
        }

        pending.RemoveAll(static c => c.Cancelled);
        earliestDue = double.PositiveInfinity;
        foreach (var call in pending)
        {
            earliestDue = Math.Min(earliestDue, call.Due);
        }
    }

    // A direct call of the found method, so a due call costs no reflection.
    private static Action<Behaviour>? Bind(MethodInfo? method) => method is null ? null : OpenCalls.Parameterless(method);

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null && m.ReturnType is { IsByRef: false, IsPointer: false, IsByRefLike: false })
            {
                return m;
            }
        }

        return null;
    }

    private static void Fire(PendingCall call)
    {
        if (call.Cancelled)
        {
            return;
        }

        if (call.Owner.IsDestroyed)
        {
            call.Cancelled = true;
            return;
        }

        if (call.Interval > 0f)
        {
            call.Due += call.Interval;
        }
        else
        {
            call.Cancelled = true;
        }

        call.FiredThisFrame++;
        try
        {
            call.Method(call.Owner);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"delayed call {call.Owner.GetType().Name}.{call.Name}");
        }
    }

    private sealed class PendingCall(Behaviour owner, string name, Action<Behaviour> method, double due, float interval, long sequence)
    {
        public Behaviour Owner { get; } = owner;

        public string Name { get; } = name;

        public Action<Behaviour> Method { get; } = method;

        public double Due { get; set; } = due;

        public float Interval { get; } = interval;

        public long Sequence { get; } = sequence;

        public bool Cancelled { get; set; }

        public int FiredThisFrame { get; set; }
    }
}
