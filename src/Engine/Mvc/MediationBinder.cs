/*
 * Records view-to-mediator pairs through Bind and To, normally while a context runs mapBindings,
 * and lets Context.Register look them up by the view's runtime type.
 */
namespace Engine.Mvc;

/// <summary>Which mediator each view class gets; matched on the view's exact class.</summary>
public sealed class MediationBinder
{
    private readonly Dictionary<Type, Type> mediatorByView = new();

    internal MediationBinder()
    {
    }

    public MediationBinding Bind<TView>()
        where TView : View => new(this, typeof(TView));

    /// <summary>
    /// A subclass of a bound view yields null, which makes Context.Register log an error and add no
    /// mediator.
    /// </summary>
    internal Type? MediatorFor(Type viewType) => mediatorByView.GetValueOrDefault(viewType);

    internal void Store(Type viewType, Type mediatorType) => mediatorByView[viewType] = mediatorType;
}

public sealed class MediationBinding
{
    private readonly MediationBinder binder;
    private readonly Type viewType;

    internal MediationBinding(MediationBinder binder, Type viewType)
    {
        this.binder = binder;
        this.viewType = viewType;
    }

    /// <summary>
    /// Bind alone stores nothing; the pair is recorded here, replacing an earlier one for that view
    /// class.
    /// </summary>
    public void To<TMediator>()
        where TMediator : Mediator, new() => binder.Store(viewType, typeof(TMediator));
}
