namespace Engine.Mvc;

/// <summary>
/// The component its context adds beside a registered view. It wakes before it is injected, so its work
/// begins in <see cref="OnRegister"/>; <see cref="OnRemove"/> runs once, when the view is destroyed or the
/// context is torn down, and the mediator is destroyed at the end of that frame.
/// </summary>
public abstract class Mediator : Behaviour
{
    /// <summary>The context's dispatcher; set before <see cref="OnRegister"/>.</summary>
    public IEventDispatcher dispatcher { get; internal set; } = null!;

    public virtual void OnRegister()
    {
    }

    public virtual void OnRemove()
    {
    }
}
