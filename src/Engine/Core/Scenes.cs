namespace Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads stay) and loads this one.</summary>
    Single,
    /// <summary>Loads the scene beside those already loaded.</summary>
    Additive,
}

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => roots.Count;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    public override string ToString() => $"{name} (#{buildIndex})";

    internal void AddRoot(SceneObject obj)
    {
        roots.Add(obj);
        obj.OwnerScene = this;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        roots.Remove(obj);
        obj.OwnerScene = null;
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (roots.Remove(obj))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        }
    }
}

/// <summary>A scene or resource load that finishes over later frames. Routines can yield it.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    private Action<AsyncOperation>? completed;

    public float progress { get; internal set; }

    public bool isDone { get; private set; }

    /// <summary>While false a scene load stops at 0.9 and does not replace the current scene.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    bool IYieldInstruction.KeepWaiting => !isDone;

    /// <summary>Called once when the operation is done (at once if it already is).</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (isDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        var callbacks = completed;
        completed = null;
        if (callbacks is null)
        {
            return;
        }

        foreach (Action<AsyncOperation> callback in callbacks.GetInvocationList())
        {
            try
            {
                callback(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, "a load's completion callback");
            }
        }
    }
}

/// <summary>
/// Scenes are registered in code: a name, a build index and a builder that creates the scene's objects.
/// Objects created while a scene builds belong to it; other new root objects go to the active scene.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, (int Index, Action<Scene> Build)> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> nameByIndex = new();
    private readonly List<Scene> loaded = new();
    private readonly Queue<PendingOperation> operations = new();
    private readonly Scene persistent = new("DontDestroyOnLoad", -1);
    private Scene? building;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        persistent.isLoaded = true;
        activeScene = new Scene("Untitled", -1) { isLoaded = true };
        loaded.Add(activeScene);
    }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public event Action<Scene>? sceneUnloaded;

    /// <summary>Frames an asynchronous load takes to reach 0.9 before it activates.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    public Scene activeScene { get; private set; }

    public int sceneCount => loaded.Count;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene PersistentScene => persistent;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (nameByIndex.TryGetValue(buildIndex, out var existing) && existing != name)
        {
            throw new InvalidOperationException($"Build index {buildIndex} already belongs to scene \"{existing}\".");
        }

        if (byName.TryGetValue(name, out var previous))
        {
            nameByIndex.Remove(previous.Index);
        }

        byName[name] = (buildIndex, build);
        nameByIndex[buildIndex] = name;
    }

    public bool IsRegistered(string name) => byName.ContainsKey(name);

    public Scene? GetSceneAt(int index) => index >= 0 && index < loaded.Count ? loaded[index] : null;

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !loaded.Contains(scene))
        {
            return false;
        }

        activeScene = scene;
        return true;
    }

    /// <summary>Loads now: by the time this returns the scene is built and awake (starts come next frame).</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Resolve(name) is { } entry ? Activate(entry.Name, entry.Index, entry.Build, mode) : null;

    public Scene? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        nameByIndex.TryGetValue(buildIndex, out var name) ? LoadScene(name, mode) : Missing($"build index {buildIndex}");

    /// <summary>Loads over the next frames, reporting progress; gives null (and logs) for an unknown scene.</summary>
    public AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (Resolve(name) is not { } entry)
        {
            return null;
        }

        var op = new AsyncOperation();
        operations.Enqueue(new PendingOperation(op, () => Activate(entry.Name, entry.Index, entry.Build, mode), IsLoad: true));
        return op;
    }

    public AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (nameByIndex.TryGetValue(buildIndex, out var name))
        {
            return LoadSceneAsync(name, mode);
        }

        Missing($"build index {buildIndex}");
        return null;
    }

    public AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scene.isLoaded || ReferenceEquals(scene, persistent))
        {
            Log.Error($"Scene {scene} is not loaded and cannot be unloaded.");
            return null;
        }

        var op = new AsyncOperation();
        operations.Enqueue(new PendingOperation(op, () => Unload(scene), IsLoad: false));
        return op;
    }

    public AsyncOperation? UnloadSceneAsync(string name) =>
        GetSceneByName(name) is { } scene ? UnloadSceneAsync(scene) : UnloadMissing(name);

    public AsyncOperation? UnloadSceneAsync(int buildIndex) =>
        loaded.FirstOrDefault(s => s.buildIndex == buildIndex) is { } scene ? UnloadSceneAsync(scene) : UnloadMissing($"#{buildIndex}");

    /// <summary>Advances the oldest pending operation by one frame.</summary>
    internal void AdvanceOperations()
    {
        if (!operations.TryPeek(out var pending))
        {
            return;
        }

        if (!pending.IsLoad)
        {
            operations.Dequeue();
            pending.Run();
            pending.Operation.Finish();
            return;
        }

        var op = pending.Operation;
        float step = 0.9f / Math.Max(1, AsyncLoadFrames);
        if (op.progress < 0.9f - 1e-4f)
        {
            op.progress = Math.Min(0.9f, op.progress + step);
            return;
        }

        if (!op.allowSceneActivation)
        {
            return;
        }

        operations.Dequeue();
        pending.Run();
        op.Finish();
    }

    /// <summary>New root objects go to the scene being built, else to the active scene.</summary>
    internal void AdoptNewRoot(SceneObject obj) => (building ?? activeScene).AddRoot(obj);

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.transform.parent is not null)
        {
            Log.Warning($"Only root objects can be kept across loads; \"{root.name}\" has a parent.");
            return;
        }

        root.OwnerScene?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    /// <summary>Destroys every object of every scene, persistent ones included (the end of the program).</summary>
    internal void DestroyAll()
    {
        foreach (var scene in loaded.Append(persistent).ToArray())
        {
            DestroyRoots(scene);
        }
    }

    private (string Name, int Index, Action<Scene> Build)? Resolve(string name)
    {
        if (byName.TryGetValue(name, out var entry))
        {
            return (name, entry.Index, entry.Build);
        }

        Missing($"\"{name}\"");
        return null;
    }

    private Scene? Missing(string what)
    {
        Log.Error($"Scene {what} is not registered.");
        return null;
    }

    private AsyncOperation? UnloadMissing(string what)
    {
        Log.Error($"Scene {what} is not loaded and cannot be unloaded.");
        return null;
    }

    private Scene Activate(string name, int index, Action<Scene> build, LoadSceneMode mode)
    {
        var scene = new Scene(name, index);
        Scene[] replaced = mode == LoadSceneMode.Single ? loaded.ToArray() : [];
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            // The new scene becomes active before the old ones go, so unloading them leaves no empty stand-in behind.
            activeScene = scene;
            foreach (var old in replaced)
            {
                Unload(old);
            }

            engine.Time.MarkLevelLoaded();
        }

        var outer = building;
        building = scene;
        try
        {
            engine.Lifecycle.Build(() => RunBuilder(scene, build));
        }
        finally
        {
            building = outer;
        }

        scene.isLoaded = true;
        RaiseLoaded(scene, mode);
        return scene;
    }

    private void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        if (sceneLoaded is null)
        {
            return;
        }

        foreach (Action<Scene, LoadSceneMode> handler in sceneLoaded.GetInvocationList())
        {
            try
            {
                handler(scene, mode);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"a handler of scene {scene} loading");
            }
        }
    }

    private static void RunBuilder(Scene scene, Action<Scene> build)
    {
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene {scene}");
        }
    }

    private void Unload(Scene scene)
    {
        if (!loaded.Remove(scene))
        {
            return;
        }

        DestroyRoots(scene);
        scene.isLoaded = false;
        if (ReferenceEquals(activeScene, scene))
        {
            activeScene = loaded.LastOrDefault() ?? NewEmptyScene();
        }

        sceneUnloaded?.Invoke(scene);
    }

    private Scene NewEmptyScene()
    {
        var empty = new Scene("Untitled", -1) { isLoaded = true };
        loaded.Add(empty);
        return empty;
    }

    private void DestroyRoots(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
        {
            engine.Lifecycle.DestroyObject(root);
        }
    }

    private sealed record PendingOperation(AsyncOperation Operation, Action Run, bool IsLoad);
}
