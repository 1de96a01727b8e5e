namespace Engine.Mvc;

/// <summary>
/// The root component of a context: a subclass creates its context when it wakes (<c>new XContext(this)</c>).
/// The context is torn down when this component or its object is destroyed; an override of
/// <see cref="OnDestroy"/> must call the base.
/// </summary>
public abstract class ContextView : Behaviour
{
    public Context? context { get; internal set; }

    public override void OnDestroy() => context?.Teardown();
}
