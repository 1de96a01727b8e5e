namespace Engine.Mvc;

/// <summary>
/// A component that its context gives a mediator. It registers with the nearest context view on its own
/// object or above it when it wakes, tries again when it starts (the context may have come later), and
/// unregisters when it is destroyed. Overrides of <see cref="Awake"/>, <see cref="Start"/> and
/// <see cref="OnDestroy"/> must call the base; an override of <see cref="Awake"/> that does not makes the
/// view register when it starts.
/// </summary>
public abstract class View : Behaviour
{
    private readonly EventDispatcher ownDispatcher = new();
    private Context? registeredWith;

    /// <summary>The view's own dispatcher, for telling its mediator.</summary>
    public IEventDispatcher dispatcher => ownDispatcher;

    /// <summary>False for a view that must wait for its start before it registers.</summary>
    protected virtual bool RegistersOnWake => true;

    public override void Awake()
    {
        if (RegistersOnWake)
        {
            TryRegister(lastTry: false);
        }
    }

    public override void Start()
    {
        if (registeredWith is null)
        {
            TryRegister(lastTry: true);
        }
    }

    public override void OnDestroy()
    {
        registeredWith?.Unregister(this);
        registeredWith = null;
    }

    private void TryRegister(bool lastTry)
    {
        var context = GetComponentInParent<ContextView>()?.context;
        if (context is null || !context.IsLive)
        {
            if (lastTry)
            {
                Log.Error($"{GetType().Name} on \"{name}\" has no context on its object or above it, so it gets no mediator.");
            }

            return;
        }

        registeredWith = context;
        context.Register(this);
    }
}
