namespace Engine.Mvc;

/// <summary>
/// The bindings and the dispatcher of one context view. A subclass binds its views to their mediators in
/// <see cref="mapBindings"/>, which runs while the context is constructed. A view that registers gets its
/// bound mediator added to its object, injected and told <see cref="Mediator.OnRegister"/>.
/// </summary>
public abstract class Context
{
    private readonly ContextRegistry registry;
    private readonly ContextDispatcher ownDispatcher;
    private readonly Dictionary<View, Mediator> mediators = new();

    protected Context(ContextView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        contextView = view;
        registry = ContextRegistry.For(view.Engine);
        injectionBinder = new InjectionBinder(registry);
        ownDispatcher = new ContextDispatcher(registry);
        mapBindings();

        // Only a context whose bindings are complete is put in service.
        view.context = this;
        registry.Add(this);
        IsLive = true;
    }

    public ContextView contextView { get; }

    public MediationBinder mediationBinder { get; } = new();

    public InjectionBinder injectionBinder { get; }

    /// <summary>The bridge shared by every context of the engine.</summary>
    public CrossContextBridge crossContextBridge => registry.Bridge;

    public IEventDispatcher dispatcher => ownDispatcher;

    internal bool IsLive { get; private set; }

    protected abstract void mapBindings();

    /// <summary>Gives the view its mediator; a view already registered keeps the one it has.</summary>
    internal void Register(View view)
    {
        if (!IsLive || mediators.ContainsKey(view))
        {
            return;
        }

        var mediatorType = mediationBinder.MediatorFor(view.GetType());
        if (mediatorType is null)
        {
            Log.Error($"{GetType().Name} binds no mediator to {view.GetType().Name} on \"{view.name}\".");
            return;
        }

        var mediator = (Mediator)view.sceneObject.AddComponent(mediatorType);
        mediators.Add(view, mediator);
        mediator.dispatcher = dispatcher;
        Injector.Inject(mediator, view, this);
        Call(mediator, static m => m.OnRegister(), nameof(Mediator.OnRegister));
    }

    internal void Unregister(View view)
    {
        if (mediators.Remove(view, out var mediator))
        {
            Remove(mediator);
        }
    }

    internal void Deliver(object key, object? data) => ownDispatcher.Deliver(key, data);

    /// <summary>Takes the context out of service and removes every mediator it created.</summary>
    internal void Teardown()
    {
        if (!IsLive)
        {
            return;
        }

        IsLive = false;
        registry.Remove(this);
        var removed = mediators.Values.ToArray();
        mediators.Clear();
        foreach (var mediator in removed)
        {
            Remove(mediator);
        }
    }

    private static void Remove(Mediator mediator)
    {
        Call(mediator, static m => m.OnRemove(), nameof(Mediator.OnRemove));
        if (EngineObject.IsAlive(mediator))
        {
            mediator.Engine.ScheduleDestroy(mediator, 0f);
        }
    }

    private static void Call(Mediator mediator, Action<Mediator> callback, string callbackName)
    {
        try
        {
            callback(mediator);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{mediator.GetType().Name}.{callbackName} on \"{mediator.name}\"");
        }
    }
}
