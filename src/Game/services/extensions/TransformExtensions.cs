using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>Searches and edits of the scene hierarchy below a transform, and the blink and grey look of its UI graphics.</summary>
public static class TransformExtensions
{
    private const float TwinkleAlpha = 0.6f;
    private const float TwinkleStepSeconds = 0.5f;

    /// <summary>
    /// The components of type <typeparamref name="T"/> at and below the node. Recursive: an own walk that lists
    /// deeper components before their ancestors and skips an inactive node with its subtree unless
    /// <paramref name="includeInactive"/>. Otherwise: the engine's search, the node first.
    /// </summary>
    public static T[] FindComponentsInChildren<T>(this Transform node, bool recursive, bool includeInactive)
        where T : class
    {
        if (!recursive)
        {
            return node.GetComponentsInChildren<T>(includeInactive);
        }

        var list = new List<T>();
        node.GetChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>Appends the components of the walk of <see cref="FindComponentsInChildren{T}"/>: children first, then the node.</summary>
    public static void GetChildren<T>(this Transform node, bool includeInactive, List<T> list)
        where T : class
    {
        if (!includeInactive && !node.sceneObject.activeSelf)
        {
            return;
        }

        for (int i = 0; i < node.childCount; i++)
        {
            node.GetChild(i).GetChildren(includeInactive, list);
        }

        if (node.GetComponent<T>() is { } own)
        {
            list.Add(own);
        }
    }

    /// <summary>Breadth-first from the root: the first visit result that is neither null nor the fail value.</summary>
    public static TR BFSVisit<TP, TR>(this Transform root, Func<Transform, TP, TR> visitFunc, TP para, TR failReturnValue)
    {
        var first = visitFunc(root, para);
        if (IsHit(first, failReturnValue))
        {
            return first;
        }

        var queue = new Queue<Transform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            for (int i = 0; i < node.childCount; i++)
            {
                var child = node.GetChild(i);
                var result = visitFunc(child, para);
                if (IsHit(result, failReturnValue))
                {
                    return result;
                }

                queue.Enqueue(child);
            }
        }

        return failReturnValue;
    }

    /// <summary>Depth-first pre-order from the root: the first visit result that is neither null nor the fail value.</summary>
    public static TR DFSVisit<TP, TR>(this Transform root, Func<Transform, TP, TR> visitFunc, TP para, TR failReturnValue)
    {
        var own = visitFunc(root, para);
        if (IsHit(own, failReturnValue))
        {
            return own;
        }

        for (int i = 0; i < root.childCount; i++)
        {
            var result = root.GetChild(i).DFSVisit(visitFunc, para, failReturnValue);
            if (IsHit(result, failReturnValue))
            {
                return result;
            }
        }

        return failReturnValue;
    }

    /// <summary>Breadth-first, the node itself first: the first transform with the tag.</summary>
    public static Transform? FindChildByTag(this Transform node, string tag) =>
        node.BFSVisit<string, Transform?>((t, wanted) => t.CompareTag(wanted) ? t : null, tag, null);

    /// <summary>Breadth-first, the node itself first: component <typeparamref name="T"/> of the first transform with the name.</summary>
    public static T? FindComponentBFS<T>(this Transform node, string name)
        where T : class =>
        ComponentOfNamed<T>(node, name, node.BFSVisit<string, Transform?>(NamedOrNull, name, null));

    /// <summary>Depth-first pre-order, the node itself first: component <typeparamref name="T"/> of the first transform with the name.</summary>
    public static T? FindComponent_DFS<T>(this Transform node, string name)
        where T : class =>
        ComponentOfNamed<T>(node, name, node.DFSVisit<string, Transform?>(NamedOrNull, name, null));

    /// <summary>Component <typeparamref name="T"/> of the child with the name, or of the descendant at a "a/b" path.</summary>
    public static T? FindComponent<T>(this Transform node, string path, bool reportError = true)
        where T : class
    {
        var target = node.Find(path);
        if (target is null)
        {
            if (reportError)
            {
                Log.Error("Transform is null, name = " + path);
            }

            return null;
        }

        var component = target.GetComponent<T>();
        if (component is null && reportError)
        {
            Log.Error("Component is null, type = " + typeof(T).Name);
        }

        return component;
    }

    /// <summary>The nearest component <typeparamref name="T"/> on the node or above it.</summary>
    public static T? GetComponentsInParent<T>(this Transform? node)
        where T : class =>
        EngineObject.IsAlive(node) ? node!.GetComponentInParent<T>() : null;

    /// <summary>
    /// Depth-first pre-order over the descendants: the first with the name. Without <paramref name="includeInactive"/>,
    /// a child whose own active flag is off is passed over with everything below it.
    /// </summary>
    public static Transform? GetChildByName(this Transform node, string name, bool includeInactive)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (!includeInactive && !child.sceneObject.activeSelf)
            {
                continue;
            }

            if (child.name == name)
            {
                return child;
            }

            var below = child.GetChildByName(name, includeInactive);
            if (below is not null)
            {
                return below;
            }
        }

        return null;
    }

    public static void InitTransformLocal(this Transform node)
    {
        node.localPosition = Vector3.Zero;
        node.localScale = Vector3.One;
        node.localRotation = Quaternion.Identity;
    }

    public static void SetLocalPositionX(this Transform node, float value) =>
        node.localPosition = node.localPosition with { X = value };

    public static void SetLocalPositionY(this Transform node, float value) =>
        node.localPosition = node.localPosition with { Y = value };

    public static void SetLocalPositionZ(this Transform node, float value) =>
        node.localPosition = node.localPosition with { Z = value };

    /// <summary>Destroys every child's object, last child first (at the end of the frame, as any destroy).</summary>
    public static void DestroyAllChildren(this Transform node)
    {
        for (int i = node.childCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(node.GetChild(i).sceneObject);
        }
    }

    public static void SetAllChildrenActive(this Transform node, bool active)
    {
        for (int i = node.childCount - 1; i >= 0; i--)
        {
            node.GetChild(i).sceneObject.SetActive(active);
        }
    }

    public static Transform? GetLastChild(this Transform node) =>
        node.childCount == 0 ? null : node.GetChild(node.childCount - 1);

    /// <summary>Every UI graphic at and below the node, inactive ones too, blinks twice in 2 s: to 60 % alpha and back, twice.</summary>
    public static void Twinkel(this Transform node)
    {
        var tweens = TweenManager.For(node.Engine);
        foreach (var graphic in node.FindComponentsInChildren<Graphic>(recursive: true, includeInactive: true))
        {
            var start = graphic.color;
            var dim = start.WithAlpha(start.a * TwinkleAlpha);
            tweens.Sequence()
                .Append(ColorTween(tweens, graphic, dim))
                .Append(ColorTween(tweens, graphic, start))
                .Append(ColorTween(tweens, graphic, dim))
                .Append(ColorTween(tweens, graphic, start));
        }
    }

    /// <summary>Draws every image at and below the node, inactive ones too, in grey, or in its own colours again.</summary>
    public static void SetAllChildGray(this Transform node, bool gray)
    {
        foreach (var image in node.FindComponentsInChildren<Image>(recursive: true, includeInactive: true))
        {
            image.grayscale = gray;
        }
    }

    /// <summary>
    /// Reorders the first min(key count, child count) children by their keys: child i goes to the place of its
    /// key in the ascending order of the keys (equal keys to the first place of that key).
    /// </summary>
    public static void SortAllChildren<TKey>(this Transform node, IReadOnlyList<TKey> keys)
    {
        int count = Math.Min(keys.Count, node.childCount);
        var children = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            children[i] = node.GetChild(i);
        }

        var sorted = keys.Take(count).ToArray();
        Array.Sort(sorted, Comparer<TKey>.Default);
        for (int i = 0; i < count; i++)
        {
            children[i].SetSiblingIndex(FirstPlaceOf(sorted, keys[i]));
        }
    }

    private static int FirstPlaceOf<TKey>(TKey[] sorted, TKey key)
    {
        var comparer = Comparer<TKey>.Default;
        int place = 0;
        while (comparer.Compare(sorted[place], key) < 0)
        {
            place++;
        }

        return place;
    }

    private static Tween ColorTween(TweenManager tweens, Graphic graphic, Color to) =>
        tweens.To(() => graphic.color, c => graphic.color = c, to, TwinkleStepSeconds).SetTarget(graphic);

    private static Transform? NamedOrNull(Transform t, string name) => t.name == name ? t : null;

    private static T? ComponentOfNamed<T>(Transform node, string name, Transform? target)
        where T : class
    {
        if (target is null)
        {
            Log.Error(string.Format("cann't find child transform {0} in {1}", name, node.sceneObject.name));
            return null;
        }

        var component = target.GetComponent<T>();
        if (component is null)
        {
            Log.Error("Component is null, type = " + typeof(T).Name);
        }

        return component;
    }

    private static bool IsHit<TR>(TR result, TR failReturnValue) =>
        result is not null && !EqualityComparer<TR>.Default.Equals(result, failReturnValue);
}
