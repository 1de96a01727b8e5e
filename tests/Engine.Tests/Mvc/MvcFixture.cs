/*
 * Supplies the small set of contexts, views and mediators that the dispatch and mediation tests
 * run on. SharedRoot builds the context that shares a model and declares the bridged keys;
 * WindowRoot builds one that maps views to mediators and relies on the shared model. The mediators
 * record what happens to them, so tests can read injection, registration and removal from their
 * properties.
 */
using Engine;
using Engine.Mvc;

namespace Marvek.Engine.Tests.Mvc;

public enum Loading : byte
{
    Progress = 1,
}

/// <summary>
/// Shown has the same number as Loading.Progress but another type. A dispatcher that compared keys
/// by number alone would mix the two up.
/// </summary>
public enum Notice
{
    Shown = 1,
}

public sealed class SharedModel
{
}

/// <summary>
/// Bound in SharedContext without CrossContext, so a window's context cannot supply it.
/// </summary>
public sealed class LocalOnly
{
}

/// <summary>The first context: binds the shared model across contexts, a value of its own, and the bridge.</summary>
public sealed class SharedRoot : ContextView
{
    public override void Awake() => _ = new SharedContext(this);
}

public sealed class SharedContext(ContextView view) : Context(view)
{
    /// <summary>
    /// Null until mapBindings has run; afterwards the very instance that is bound, so tests can
    /// compare by reference.
    /// </summary>
    public SharedModel? Model { get; private set; }

    protected override void mapBindings()
    {
        Model = new SharedModel();
        injectionBinder.Bind<SharedModel>().ToValue(Model).CrossContext();
        injectionBinder.Bind<LocalOnly>().ToValue(new LocalOnly());
        // Only these two keys cross between contexts; an event under another key stays with the
        // dispatcher it was sent on.
        crossContextBridge.Bind(Loading.Progress);
        crossContextBridge.Bind("OpenTab");
    }
}

public sealed class WindowRoot : ContextView
{
    public override void Awake() => _ = new WindowContext(this);
}

public sealed class WindowContext(ContextView view) : Context(view)
{
    protected override void mapBindings()
    {
        mediationBinder.Bind<ProbeView>().To<ProbeMediator>();
        // The mediator asks for a ProbeView, and a LateView is one, so the same mediator serves
        // both.
        mediationBinder.Bind<LateView>().To<ProbeMediator>();
        mediationBinder.Bind<NeedyView>().To<NeedyMediator>();
    }
}

public class ProbeView : View
{
}

/// <summary>
/// Puts its registration off until it starts, even when a context is already above it.
/// </summary>
public sealed class LateView : ProbeView
{
    protected override bool RegistersOnWake => false;
}

/// <summary>Listens on its view and its context from registration until removal.</summary>
public sealed class ProbeMediator : Mediator
{
    [Inject]
    public ProbeView view { get; set; } = null!;

    /// <summary>
    /// The setter is private, so injection has to reach members that are not public.
    /// </summary>
    [Inject]
    public SharedModel model { get; private set; } = null!;

    public int Registered { get; private set; }

    public int Removed { get; private set; }

    public bool InjectedBeforeRegister { get; private set; }

    public List<string> Heard { get; } = [];

    public override void OnRegister()
    {
        Registered++;
        // Evaluated as registration begins, so it is true only if injection came first.
        InjectedBeforeRegister = view is not null && model is not null;
        view!.dispatcher.AddListener("Tap", OnTap);
        dispatcher.AddListener(Notice.Shown, OnNotice);
    }

    public override void OnRemove()
    {
        Removed++;
        // Removes the same two methods that OnRegister added, on the same dispatchers. Both must
        // still be set at this point, so removal has to come before the references are cleared.
        view.dispatcher.RemoveListener("Tap", OnTap);
        dispatcher.RemoveListener(Notice.Shown, OnNotice);
    }

    private void OnTap() => Heard.Add("tap");

    private void OnNotice(IEvent evt) => Heard.Add($"notice {evt.data}");
}

public sealed class NeedyView : View
{
}

/// <summary>Asks for a value that only another context binds.</summary>
public sealed class NeedyMediator : Mediator
{
    /// <summary>
    /// A private field with no binding in reach; it stays null while the other two members are
    /// filled.
    /// </summary>
    [Inject]
    private LocalOnly? secret = null;

    [Inject]
    public NeedyView view { get; set; } = null!;

    [Inject]
    public SharedModel model { get; set; } = null!;

    public LocalOnly? Secret => secret;

    public bool Registered { get; private set; }

    public override void OnRegister() => Registered = true;
}
