/*
 * Ties a component to its scene object through one owner reference, which Attach sets. Name
 * changes, tags and component lookups are forwarded to that object, so they act on the object as a
 * whole. Attach has to run before any of these are used.
 */
namespace Engine;

/// <summary>A piece of data or behaviour attached to one scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>
    /// The ?? tests the bare reference, not the overloaded ==, so a destroyed owner is still
    /// returned; only a missing one throws.
    /// </summary>
    public SceneObject sceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform transform => sceneObject.transform;

    public GameEngine Engine => sceneObject.Engine;

    public override string name
    {
        // Falls back to the type name so that logging works before attachment, whereas the setter
        // throws then.
        get => owner?.name ?? GetType().Name;
        set => sceneObject.name = value;
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string value) => sceneObject.CompareTag(value);

    public T? GetComponent<T>()
        where T : class => sceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => sceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => sceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => sceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject target) => owner = target;

    /// <summary>Runs once the component is on its object, before any lifecycle callback.</summary>
    internal virtual void OnAttached()
    {
    }
}
