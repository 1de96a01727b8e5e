using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A component with a lifecycle. Override only the callbacks you need: the engine looks at each type once
/// and puts a behaviour only into the per-frame passes whose callbacks that type overrides.
/// Order: Awake when its object first becomes active; OnEnable each time it goes live; Start before its
/// first Update; OnDisable when it stops being live; OnDestroy once at destruction (only if it woke).
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledValue = true;

    internal readonly int[] ListSlots = [-1, -1, -1, -1, -1];
    internal List<Routine>? OwnRoutines;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value || IsDestroyed)
            {
                return;
            }

            enabledValue = value;
            Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy: it receives its per-frame callbacks.</summary>
    public bool isActiveAndEnabled => IsLive;

    internal bool IsAwake { get; set; }

    /// <summary>
    /// Leaves this behaviour out of the physics steps, keeping its place among them, until
    /// <see cref="WakeFixedUpdate"/>, <see cref="GameEngine.WakeFixedUpdates"/> or it goes live again. For a
    /// behaviour whose step would find nothing to do until something it can be told of happens.
    /// </summary>
    public void RestFixedUpdate()
    {
        if (InFixedUpdates)
        {
            Engine.Lifecycle.RestFixedUpdate(this);
        }
    }

    public void WakeFixedUpdate()
    {
        if (InFixedUpdates)
        {
            Engine.Lifecycle.WakeFixedUpdate(this);
        }
    }

    // Out of the physics steps (not live, destroyed, or of a type without a step) there is nothing to rest or wake.
    private bool InFixedUpdates => ListSlots[Lifecycle.FixedSlot] >= 0;

    internal bool IsStarted { get; set; }

    internal bool IsLive { get; set; }

    internal bool InStartQueue { get; set; }

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>A physics step in which a collider of this object and <paramref name="other"/> began to overlap, one of them a trigger.</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Each later physics step in which they still overlap.</summary>
    public virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The first physics step in which they no longer overlap, or one of them has gone.</summary>
    public virtual void OnTriggerExit(Collider other)
    {
    }

    public virtual void OnApplicationPause(bool paused)
    {
    }

    public virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Starts a resumable routine; its first step runs before this call returns. It stops when this
    /// behaviour's object is deactivated or destroyed. Gives null (and logs) on an inactive object.
    /// </summary>
    public Routine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !sceneObject.activeInHierarchy)
        {
            Log.Error($"Routine {routine.GetType().Name} cannot start: \"{name}\" is inactive or destroyed.");
            return null;
        }

        return Engine.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    /// <summary>Stops the running routine that was started with this very enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        var match = OwnRoutines?.FirstOrDefault(r => r.IsRunning && ReferenceEquals(r.Root, routine));
        match?.Stop();
    }

    public void StopAllCoroutines()
    {
        // Most behaviours have nothing running when they stop; the rest are stopped first and forgotten at once.
        if (OwnRoutines is not { Count: > 0 } routines)
        {
            return;
        }

        foreach (var r in routines)
        {
            r.StopOwned();
        }

        routines.Clear();
    }

    /// <summary>Calls the parameterless method of that name after a scaled delay.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, delay, interval: -1f);

    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, "A repeating call needs an interval above 0.");
        }

        Engine.DelayedCalls.Schedule(this, methodName, delay, repeatRate);
    }

    /// <summary>Cancels every pending call of this behaviour.</summary>
    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);

    /// <summary>Cancels every pending call of that name.</summary>
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking() => Engine.DelayedCalls.IsPending(this, null);

    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);
}
