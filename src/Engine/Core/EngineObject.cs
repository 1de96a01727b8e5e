namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so game code can
/// keep a reference and simply test it ("is the thing I cached still there?").
/// </summary>
public abstract class EngineObject
{
    private static int nextId;
    private static long destroyedCount;

    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Set once the object has been torn down; never cleared.</summary>
    public bool IsDestroyed { get; private protected set; }

    public abstract string name { get; set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>How many objects have been destroyed so far, over every engine: what only a destruction can change need not be looked at again while this stands still.</summary>
    internal static long DestroyedCount => Interlocked.Read(ref destroyedCount);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = !IsAlive(a);
        bool bGone = !IsAlive(b);
        if (aGone || bGone)
        {
            return aGone && bGone;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a scene object or a component at the end of the current frame (or after a scaled delay).</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (!IsAlive(target))
        {
            return;
        }

        GameEngine.RequireCurrent().ScheduleDestroy(target!, delay);
    }

    /// <summary>Destroys now, running the disable and destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (!IsAlive(target))
        {
            return;
        }

        GameEngine.RequireCurrent().DestroyNow(target!);
    }

    /// <summary>Keeps a root object (and its tree) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var obj = target as SceneObject ?? (target as Component)?.sceneObject;
        if (obj is null)
        {
            return;
        }

        obj.Engine.Scenes.MoveToPersistent(obj.transform.root.sceneObject);
    }

    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        GameEngine.RequireCurrent().Templates.Instantiate(template, parent);

    public static SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        GameEngine.RequireCurrent().Templates.Instantiate(template, position, rotation, parent);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Interlocked.Increment(ref destroyedCount);
    }
}
