using System.Runtime.CompilerServices;

namespace Engine.Mvc;

/// <summary>
/// What the contexts of one engine share: the live contexts, the values bound across contexts and the
/// bridged keys. The shared values and keys outlive the context that bound them, so the panels of a later
/// scene still receive them.
/// </summary>
internal sealed class ContextRegistry
{
    private static readonly ConditionalWeakTable<GameEngine, ContextRegistry> Registries = new();

    private readonly List<Context> contexts = new();

    public CrossContextBridge Bridge { get; } = new();

    public Dictionary<Type, object> CrossContextValues { get; } = new();

    public static ContextRegistry For(GameEngine engine) => Registries.GetValue(engine, static _ => new ContextRegistry());

    public void Add(Context context) => contexts.Add(context);

    public void Remove(Context context) => contexts.Remove(context);

    /// <summary>Delivers to each context live at the start, once; one torn down meanwhile is skipped.</summary>
    public void Broadcast(object key, object? data)
    {
        foreach (var context in contexts.ToArray())
        {
            if (context.IsLive)
            {
                context.Deliver(key, data);
            }
        }
    }
}
