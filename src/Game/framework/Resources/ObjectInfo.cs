using Engine;

namespace Library.Resources;

/// <summary>
/// The record of one asset loaded from a bundle while a hosting tracker is attached: which live objects use
/// it (weakly held), and whether a check has found it unused. Each creation, revival and marking as
/// unused grants one grace check before the record may be judged.
/// </summary>
public sealed class ObjectInfo : IObject
{
    private readonly List<WeakReference<object>> references = new();
    private bool isDestroy;
    private int protectedNum = 1;
    private int refCount;

    public ObjectInfo(string assetBundle, string name, object obj)
    {
        AssetBundle = assetBundle;
        Name = name;
        Object = obj;
    }

    public object Object { get; }

    /// <summary>The bundle's name: the directory part of the asset's path.</summary>
    public string AssetBundle { get; }

    /// <summary>The asset's file name, with its extension.</summary>
    public string Name { get; }

    public object? Original => Object;

    /// <summary>A count of registered hosts; informational only.</summary>
    public int RefCount => refCount;

    public bool IsDestroy
    {
        get => isDestroy;
        set
        {
            if (isDestroy && !value)
            {
                protectedNum = 1;
            }

            isDestroy = value;
        }
    }

    public void Retain() => refCount++;

    public void Release() => refCount = Math.Max(0, refCount - 1);

    /// <summary>Records an object that uses the asset (once per object) and revives the record.</summary>
    public void Hosted(object? hostedObject)
    {
        if (hostedObject is null)
        {
            throw new RuntimeException("please set the hosted object!");
        }

        if (references.Any(r => r.TryGetTarget(out var host) && Equals(host, hostedObject)))
        {
            return;
        }

        references.Add(new WeakReference<object>(hostedObject));
        refCount++;
        IsDestroy = false;
    }

    public object? Get(object? hostedObject)
    {
        Hosted(hostedObject);
        return Object;
    }

    public T? Get<T>(object? hostedObject)
        where T : class
    {
        Hosted(hostedObject);
        return Object as T;
    }

    /// <summary>The clone counts as a host of its own template.</summary>
    public SceneObject? Instantiate()
    {
        var clone = DefaultObjectWrapper.Clone(Object);
        if (clone is not null)
        {
            Hosted(clone);
        }

        return clone;
    }

    /// <summary>Spends a grace check, or drops the hosts that are gone and marks the record unused when none is left.</summary>
    public void Check()
    {
        if (isDestroy)
        {
            return;
        }

        if (protectedNum > 0)
        {
            protectedNum--;
            return;
        }

        for (int i = references.Count - 1; i >= 0; i--)
        {
            if (!IsLiving(references[i]))
            {
                references.RemoveAt(i);
                refCount--;
            }
        }

        if (references.Count == 0)
        {
            protectedNum = 1;
            isDestroy = true;
        }
    }

    // A destroyed scene object can still be referenced, so the engine's own liveness counts too.
    private static bool IsLiving(WeakReference<object> reference) =>
        reference.TryGetTarget(out var host) && (host is not EngineObject engineObject || EngineObject.IsAlive(engineObject));
}
