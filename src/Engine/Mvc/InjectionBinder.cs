namespace Engine.Mvc;

/// <summary>
/// Values a context's mediators receive by type. A value bound here is seen by this context only; one
/// marked <see cref="InjectionBinding{T}.CrossContext"/> by the mediators of every context. A later binding
/// of the same type replaces the earlier one.
/// </summary>
public sealed class InjectionBinder
{
    private readonly Dictionary<Type, object> values = new();
    private readonly Dictionary<Type, object> crossContextValues;

    internal InjectionBinder(ContextRegistry registry) => crossContextValues = registry.CrossContextValues;

    public InjectionBinding<T> Bind<T>() => new(this);

    /// <summary>This context's value of the type, else the shared one; null when neither is bound.</summary>
    internal object? Find(Type type) =>
        values.TryGetValue(type, out var own) ? own : crossContextValues.GetValueOrDefault(type);

    internal void Store(Type type, object value, bool crossContext) => (crossContext ? crossContextValues : values)[type] = value;

    /// <summary>Moves the value from this context's bindings to the shared ones.</summary>
    internal void Share(Type type, object value)
    {
        if (values.TryGetValue(type, out var own) && ReferenceEquals(own, value))
        {
            values.Remove(type);
        }

        crossContextValues[type] = value;
    }
}

/// <summary>One type's binding: <c>Bind&lt;T&gt;().ToValue(x)</c>, optionally <c>.CrossContext()</c>, in either order.</summary>
public sealed class InjectionBinding<T>
{
    private readonly InjectionBinder binder;
    private object? value;
    private bool crossContext;

    internal InjectionBinding(InjectionBinder binder) => this.binder = binder;

    public InjectionBinding<T> ToValue(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        this.value = value;
        binder.Store(typeof(T), value, crossContext);
        return this;
    }

    public InjectionBinding<T> CrossContext()
    {
        if (!crossContext && value is not null)
        {
            binder.Share(typeof(T), value);
        }

        crossContext = true;
        return this;
    }
}
