namespace Engine.UI;

/// <summary>
/// A layout controller that sizes its own rectangle (a content size fitter). On each object it runs before the
/// controllers that place the object's children, so they are placed in the final size.
/// </summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>
/// Runs the layout pass over a UI subtree. Canvases do this for their whole tree each frame something it reads
/// changed, finding their layout elements and controllers again only after their tree changed; code that changes
/// a text and reads the resulting sizes in the same frame calls <see cref="ForceRebuildLayoutImmediate"/>.
/// </summary>
public static class LayoutRebuilder
{
    // One set of lists per thread, reused every frame; a rebuild started inside a rebuild gets its own.
    [ThreadStatic]
    private static LayoutPass? idle;

    /// <summary>Measures and places everything under <paramref name="layoutRoot"/> now, the root's own controllers included.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Run(layoutRoot.transform);
    }

    /// <summary>Stores a setting the layout reads and, when it changed, tells the canvases above to lay out again.</summary>
    internal static void SetInput<T>(Component owner, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Canvas.LayoutInputChanged(owner.transform);
        }
    }

    internal static void Run(Transform root)
    {
        var pass = idle ?? new LayoutPass();
        idle = null;
        try
        {
            pass.Collect(root);
            pass.Run();
        }
        finally
        {
            pass.Clear();
            idle = pass;
        }
    }

    /// <summary>The layout elements and controllers of one subtree, found once and run as often as wanted.</summary>
    internal sealed class LayoutPass
    {
        // Both in depth-first order, parents before children.
        private readonly List<ILayoutElement> elements = new();
        private readonly List<ILayoutController> controllers = new();
        // Holds one object's child controllers while its self controllers go first.
        private readonly List<ILayoutController> childControllers = new();
        private readonly List<LayoutGroup> groups = new();

        /// <summary>
        /// Whether an element or controller found is one the UI does not know, whose changes no canvas hears of:
        /// a canvas holding one lays itself out every frame.
        /// </summary>
        public bool HasUnwatched { get; private set; }

        /// <summary>Finds the live elements and controllers under the root, in place of those found before; none when the root is inactive.</summary>
        public void Collect(Transform root)
        {
            Clear();
            if (root.sceneObject.activeInHierarchy)
            {
                Collect(root, parentIsGroup: false);
            }
        }

        /// <summary>Measures and places what was collected: widths first, then heights.</summary>
        public void Run()
        {
            for (int i = elements.Count - 1; i >= 0; i--)
            {
                elements[i].CalculateLayoutInputHorizontal();
            }

            foreach (var controller in controllers)
            {
                controller.SetLayoutHorizontal();
            }

            for (int i = elements.Count - 1; i >= 0; i--)
            {
                elements[i].CalculateLayoutInputVertical();
            }

            foreach (var controller in controllers)
            {
                controller.SetLayoutVertical();
            }
        }

        public void Clear()
        {
            elements.Clear();
            controllers.Clear();
            groups.Clear();
            HasUnwatched = false;
        }

        /// <summary>Has every group note its children as the pass left them.</summary>
        public void RememberGroupChildren()
        {
            foreach (var group in groups)
            {
                group.RememberChildren();
            }
        }

        /// <summary>Whether a child of a group was moved, switched on or off, added, removed or reordered since it was noted.</summary>
        public bool GroupChildrenChanged()
        {
            foreach (var group in groups)
            {
                if (group.ChildrenChanged())
                {
                    return true;
                }
            }

            return false;
        }

        // Only elements someone reads are measured: those under a layout group or beside a controller.
        private void Collect(Transform node, bool parentIsGroup)
        {
            var components = node.sceneObject.Components;
            int controllersBefore = controllers.Count;
            AddControllers(components);
            bool isGroup = false;
            if (parentIsGroup || controllers.Count > controllersBefore)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is ILayoutElement { isActiveAndEnabled: true } element)
                    {
                        elements.Add(element);
                        isGroup |= element is LayoutGroup;
                        HasUnwatched |= element is not (Text or LayoutElement or LayoutGroup);
                    }
                }
            }

            for (int i = 0; i < node.childCount; i++)
            {
                var child = node.GetChild(i);
                if (child.sceneObject.activeSelf && !HasCanvas(child.sceneObject))
                {
                    Collect(child, isGroup);
                }
            }
        }

        // A canvas below lays out its own tree.
        private static bool HasCanvas(SceneObject obj) => obj.CanvasCount != 0 && obj.GetComponent<Canvas>() is not null;

        // The object's self controllers first, then the ones placing its children, in one look at its components.
        private void AddControllers(IReadOnlyList<Component> components)
        {
            childControllers.Clear();
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutController { isActiveAndEnabled: true } controller)
                {
                    (controller is ILayoutSelfController ? controllers : childControllers).Add(controller);
                    if (controller is LayoutGroup group)
                    {
                        groups.Add(group);
                    }
                    else
                    {
                        HasUnwatched |= controller is not ContentSizeFitter;
                    }
                }
            }

            controllers.AddRange(childControllers);
        }
    }
}
