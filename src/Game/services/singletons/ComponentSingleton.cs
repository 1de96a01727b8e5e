using Engine;

/// <summary>
/// A singleton component found in the scene or created on first use under one persistent root object,
/// so every such singleton survives scene loads and sits in one place.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour
    where T : ComponentSingleton<T>
{
    /// <summary>The persistent object under which created singletons live.</summary>
    public const string RootName = "ComponentSingletons";

    private static T? mInstance;

    public static T Instance
    {
        get
        {
            if (EngineObject.IsAlive(mInstance))
            {
                return mInstance!;
            }

            mInstance = SceneSearch.FindObjectOfType<T>();
            return mInstance ?? Create();
        }
    }

    public override void Awake()
    {
        if (!EngineObject.IsAlive(mInstance) && this is T self)
        {
            mInstance = self;
        }

        EngineObject.DontDestroyOnLoad(this);
        Init();
    }

    /// <summary>Disposes, clears the instance and destroys its object.</summary>
    public void DestroySelf()
    {
        Dispose();
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }

        EngineObject.Destroy(sceneObject);
    }

    public virtual void Startup()
    {
    }

    public virtual void Init()
    {
    }

    public virtual void Dispose()
    {
    }

    private static T Create()
    {
        var created = new SceneObject(typeof(T).Name);
        var component = (T)created.AddComponent(typeof(T));
        mInstance ??= component;
        created.transform.SetParent(PersistentRoot().transform);
        return mInstance;
    }

    private static SceneObject PersistentRoot()
    {
        foreach (var root in GameEngine.RequireCurrent().Scenes.PersistentScene.GetRootObjects())
        {
            if (root.name == RootName)
            {
                return root;
            }
        }

        var created = new SceneObject(RootName);
        EngineObject.DontDestroyOnLoad(created);
        return created;
    }
}
