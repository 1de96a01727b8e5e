using Engine;

/// <summary>
/// A singleton component found in the scene or created on first use on its own persistent object. Once any
/// component of this kind is destroyed, <see cref="IsDestroy"/> reports it for the rest of the process.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static bool applicationIsQuitting;

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (!EngineObject.IsAlive(_instance))
                {
                    _instance = SceneSearch.FindObjectOfType<T>() ?? Create();
                }

                return _instance!;
            }
        }
    }

    public static bool IsDestroy() => applicationIsQuitting;

    public override void OnDestroy() => applicationIsQuitting = true;

    private static T Create()
    {
        var created = new SceneObject("(singleton) " + typeof(T).FullName);
        var component = (T)created.AddComponent(typeof(T));
        EngineObject.DontDestroyOnLoad(created);
        return component;
    }
}
