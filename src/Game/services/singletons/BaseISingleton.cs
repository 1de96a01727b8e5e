using Engine;

/// <summary>
/// Base of scene-object singletons. The first component of its kind to wake becomes <see cref="Instance"/>
/// and runs <see cref="Init"/>; a later one logs an error, is destroyed with its object and never runs
/// <see cref="Init"/>, so a duplicate cannot redo the first one's set-up.
/// </summary>
public abstract class BaseISingleton<T> : Behaviour
    where T : BaseISingleton<T>
{
    private static T? instance;

    /// <summary>The live instance, or null before one wakes and after it is destroyed.</summary>
    public static T? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public override void Awake()
    {
        if (CheckInstance())
        {
            Init();
        }
    }

    /// <summary>Set-up of the one instance, run when it wakes.</summary>
    public virtual void Init()
    {
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Creates the instance from a template when there is none; gives the instance (null when the template fails the check).</summary>
    public static T? CreateInstance(Template template, bool dontDestroyOnLoad)
    {
        if (Instance is null)
        {
            var created = EngineObject.Instantiate(template);
            if (CheckCreated(created) && dontDestroyOnLoad)
            {
                EngineObject.DontDestroyOnLoad(created);
            }
        }

        return Instance;
    }

    /// <summary>Creates the instance on a new object named after the type when there is none; gives the instance.</summary>
    public static T? CreateInstance(bool dontDestroyOnLoad)
    {
        if (Instance is null)
        {
            var created = new SceneObject(typeof(T).Name);
            created.AddComponent(typeof(T));
            if (CheckCreated(created) && dontDestroyOnLoad)
            {
                EngineObject.DontDestroyOnLoad(created);
            }
        }

        return Instance;
    }

    private bool CheckInstance()
    {
        if (this is not T self)
        {
            Log.Error($"BaseISingleton: {GetType().Name} on \"{name}\" is not a {typeof(T).Name}, so it cannot be its singleton.");
            return false;
        }

        if (Instance is null)
        {
            instance = self;
            return true;
        }

        if (ReferenceEquals(instance, self))
        {
            return true;
        }

        Log.Error(string.Format("BaseISingleton: More than one {0} created, {0} will be destroyed", name));
        EngineObject.Destroy(sceneObject);
        return false;
    }

    private static bool CheckCreated(SceneObject created)
    {
        var component = created.GetComponent<T>();
        if (component is null)
        {
            Log.Error($"BaseISingleton: \"{created.name}\" has no {typeof(T).Name}, so it is destroyed.");
            EngineObject.Destroy(created);
            return false;
        }

        if (Instance is null)
        {
            instance = component;
        }

        if (ReferenceEquals(instance, component))
        {
            return true;
        }

        Log.Error(string.Format("More than one {0} created, {0} will be destroyed", created.name));
        EngineObject.Destroy(created);
        return false;
    }
}
