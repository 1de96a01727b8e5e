/*
 * Keeps a node's components in one list and answers searches over them, its subtree and its
 * ancestors, while the transform holds the parent and child links. Both ways of adding a component
 * end in AttachComponent, and RemoveComponent undoes its bookkeeping, so the component list, the
 * behaviour list and the two UI counts must change together. A destroyed component can still be
 * listed, so the searches test for that. The engine's lifecycle is told of creation, activation
 * changes and added components after the object's own state is updated.
 */
namespace Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a layer and tag, a transform and a list of components.
/// Created in the engine's target scene (the scene being built, else the active scene).
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    // The behaviours among the components, in the same order: the lifecycle's walks pass over the rest.
    private readonly List<Behaviour> behaviours = new();
    private string objectName;
    private int layerValue;

    public SceneObject(string name = "New Object")
        : this(GameEngine.RequireCurrent(), name)
    {
    }

    /// <summary>
    /// The transform is built and listed first, directly rather than through AttachComponent, so it
    /// sits at index 0 and raises no OnComponentAdded. The scene and the lifecycle get the object
    /// last, when its name and transform are already in place.
    /// </summary>
    internal SceneObject(GameEngine engine, string name)
    {
        Engine = engine;
        objectName = name ?? string.Empty;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        engine.Scenes.AdoptNewRoot(this);
        engine.Lifecycle.NoteCreated(this);
    }

    public GameEngine Engine { get; }

    public Transform transform { get; }

    public override string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    public string tag { get; set; } = "Untagged";

    /// <summary>Layer 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            layerValue = value;
            transform.RedrawRenderers();
        }
    }

    public bool activeSelf { get; private set; } = true;

    /// <summary>
    /// Worked out on each read by climbing to the root, so the cost grows with depth. One
    /// switched-off ancestor is enough: under an inactive root, a child whose activeSelf is true
    /// still gives false.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.sceneObject.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    /// <summary>The scene whose root list holds this object's root.</summary>
    public Scene scene => transform.root.sceneObject.OwnerScene!;

    internal Scene? OwnerScene { get; set; }

    /// <summary>Created inside a scene or template build that has not finished yet.</summary>
    internal bool AwaitingBuild { get; set; }

    internal IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Sizes the buffer for CopyBehavioursTo, which throws if the span is shorter, so no behaviour
    /// may be added between reading this and copying.
    /// </summary>
    internal int BehaviourCount => behaviours.Count;

    /// <summary>Copies the behaviours, in component order, into <paramref name="into"/>, which holds <see cref="BehaviourCount"/> of them.</summary>
    internal void CopyBehavioursTo(Span<Behaviour> into) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(behaviours).CopyTo(into);

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        // Under an inactive parent the effective state is false before and after the change, so
        // the lifecycle hears only that the hierarchy changed. A root has no parent and counts as
        // having an active one.
        bool parentActive = transform.parent?.sceneObject.activeInHierarchy ?? true;
        // Stored before the lifecycle is called, so code run from there reads the new value, and a
        // nested call with the same value returns at once.
        activeSelf = value;
        Engine.Lifecycle.NoteHierarchyChanged();
        if (parentActive)
        {
            Engine.Lifecycle.OnHierarchyActiveChanged(this, value);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // The transform is refused because the constructor has already supplied one.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        // The earliest added match wins. T may be an interface or a base class; asking for
        // Component itself gives the transform, which is first in the list.
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        CollectOwn(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating, for per-frame walks.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectOwn(results);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // The climb through the ancestors is made once here; below this point FindInTree needs to
        // test only each child's own flag.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        return FindInTree<T>(includeInactive);
    }

    /// <summary>
    /// Searches a child's whole subtree before its next sibling: a match on the first child's
    /// grandchild beats one on the second child. Skipping an inactive child skips everything
    /// beneath it.
    /// </summary>
    private T? FindInTree<T>(bool includeInactive)
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).sceneObject;
            if (!includeInactive && !child.activeSelf)
            {
                continue;
            }

            var found = child.FindInTree<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Depth first, this object first, children in sibling order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        if (includeInactive || activeInHierarchy)
        {
            CollectInChildren(list, includeInactive);
        }

        return list.ToArray();
    }

    /// <summary>
    /// Starts at this object and climbs to the root, ignoring active flags, so a match on an
    /// inactive ancestor is returned too.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>How many of its components fade or shield its subtree; the UI's walks up the tree pass over objects without any.</summary>
    internal int UiSubtreeCount { get; private set; }

    /// <summary>How many canvases it carries, destroyed ones not yet removed included; a tree notice walks past objects without any.</summary>
    internal int CanvasCount { get; private set; }

    internal void RemoveComponent(Component component)
    {
        // A component not in the list ends the call here, so removing one twice cannot lower the
        // counts twice.
        if (!components.Remove(component))
        {
            return;
        }

        if (component is Behaviour b)
        {
            ReferenceLists.Remove(behaviours, b);
        }

        if (component is UI.IUiSubtree)
        {
            UiSubtreeCount--;
        }

        if (component is UI.Canvas)
        {
            CanvasCount--;
        }
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object \"{name}\".");
        }

        // Attach and OnAttached run before the component is listed, so GetComponent called from
        // OnAttached does not find it yet, and an exception there leaves the lists and counts
        // unchanged.
        component.Attach(this);
        component.OnAttached();
        components.Add(component);
        if (component is Behaviour b)
        {
            behaviours.Add(b);
        }

        if (component is UI.IUiSubtree)
        {
            UiSubtreeCount++;
        }

        if (component is UI.Canvas)
        {
            CanvasCount++;
        }

        // Comes last, so the lifecycle sees the component already listed and counted.
        Engine.Lifecycle.OnComponentAdded(component);
    }

    private void CollectOwn<T>(List<T> list)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                list.Add(match);
            }
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        CollectOwn(list);
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).sceneObject;
            if (includeInactive || child.activeSelf)
            {
                child.CollectInChildren(list, includeInactive);
            }
        }
    }
}
