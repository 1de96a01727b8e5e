using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;

namespace Engine;

/// <summary>How an engine is set up; every field has a working default.</summary>
public sealed record EngineOptions
{
    /// <summary>The built-in assets folder; null finds the one beside the program or in the repository.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>Where player files live; null uses <see cref="DataFolderName"/> under the XDG data home.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The program's own folder under the XDG data home.</summary>
    public string DataFolderName { get; init; } = AppFacts.DefaultDataFolderName;

    /// <summary>Put before the names of the environment variables the platform settings read; empty reads the bare names.</summary>
    public string SettingsVariablePrefix { get; init; } = "";

    public RuntimePlatform? Platform { get; init; }

    public SystemLanguage? SystemLanguage { get; init; }

    public int RandomSeed { get; init; } = Environment.TickCount;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;
}

/// <summary>A system the engine runs at a fixed point of every frame (physics, tweens, animation).</summary>
public enum FramePhase
{
    /// <summary>Right after the frame's input is applied: the UI's pointer events, before any per-frame callback.</summary>
    Input,

    Physics,
    Tweens,
    Animation,

    /// <summary>After the late per-frame callbacks, before drawing: the UI lays itself out.</summary>
    Layout,
}

/// <summary>
/// One running engine: scenes, objects, clock, input and drawing. A frame runs in this fixed order:
/// input, physics steps (per-step callbacks, then physics systems), starts of new behaviours, per-frame
/// callbacks, due named delayed calls, scene loads in progress, resumable routines, tweens, animation,
/// late per-frame callbacks, UI layout, drawing, end-of-frame routines, deferred destruction.
/// The newest engine created is <see cref="Current"/>, for code that is not a component.
/// </summary>
public sealed class GameEngine : IHostedEngine, IDisposable
{
    private static GameEngine? current;

    private readonly List<(FramePhase Phase, Action<float> Run)> systems = new();
    private readonly List<(EngineObject Target, double Due)> pendingDestroy = new();
    private KeyValueStore? store;
    private bool quitDone;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new EngineTime();
        Application = new AppFacts(options);
        Screen = new ScreenInfo { width = options.ScreenWidth, height = options.ScreenHeight };
        Random = new EngineRandom(options.RandomSeed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Time);
        DelayedCalls = new DelayedCalls(Time);
        Scenes = new SceneManager(this);
        Templates = new Templates(this);
        Resources = new ResourceStore(Application.streamingAssetsPath, Templates);
        Physics = new PhysicsWorld(this);
        current = this;
    }

    public static GameEngine? Current => current;

    public EngineTime Time { get; }

    public AppFacts Application { get; }

    public ScreenInfo Screen { get; }

    public EngineRandom Random { get; }

    public InputState Input { get; } = new();

    public SceneManager Scenes { get; }

    public Templates Templates { get; }

    public ResourceStore Resources { get; }

    public RenderRegistry Rendering { get; } = new();

    /// <summary>The colliders, raycasts and triggers of this engine.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>
    /// The player's durable key-value store, one file in the persistent data folder, opened on first use.
    /// A file that cannot be read throws <see cref="StoreUnavailableException"/> and is left untouched.
    /// </summary>
    public IKeyValueStore Store => store ??= KeyValueStore.Open(StorePath, static message => Log.Error(message));

    public string StorePath => Path.Combine(Application.persistentDataPath, StoreFileName);

    public const string StoreFileName = "player.db";

    /// <summary>Whether the drawing phase collects a draw list (a window host needs it; headless runs may skip it).</summary>
    public bool CollectsDrawing { get; set; } = true;

    public bool IsPaused => Application.isPaused;

    public bool QuitRequested => Application.QuitRequested;

    public DrawList DrawList => Rendering.DrawList;

    public int TargetFrameRate => Application.targetFrameRate;

    /// <summary>Behaviours currently in the per-frame pass.</summary>
    public int UpdatingBehaviourCount => Lifecycle.UpdatingCount;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Brings every resting behaviour back into the physics steps (see <see cref="Behaviour.RestFixedUpdate"/>).</summary>
    public void WakeFixedUpdates() => Lifecycle.WakeFixedUpdates();

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    public static GameEngine RequireCurrent() =>
        current ?? throw new InvalidOperationException("No engine is running: create a GameEngine (or a host) first.");

    /// <summary>Adds a system run once per frame in its phase (physics: once per physics step, with the step length).</summary>
    public void AddSystem(FramePhase phase, Action<float> run) => systems.Add((phase, run));

    /// <summary>Starts a routine that belongs to no behaviour; it runs until it ends or is stopped.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Routines.Start(null, routine);
    }

    public void EnqueueInput(InputEvent e) => Input.Enqueue(e);

    public void UseGraphics(IGraphicsDevice device) => Rendering.Device = device ?? throw new ArgumentNullException(nameof(device));

    public void SetScreenSize(int width, int height)
    {
        Screen.width = Math.Max(1, width);
        Screen.height = Math.Max(1, height);
    }

    /// <summary>Runs one frame; a paused or quit engine runs none, so its clock stands still.</summary>
    public void RunFrame(float deltaSeconds)
    {
        if (quitDone || IsPaused)
        {
            return;
        }

        current = this;
        Time.BeginFrame(deltaSeconds);
        Input.ApplyQueued();
        RunSystems(FramePhase.Input, Time.unscaledDeltaTime);
        RunPhysicsSteps();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        DelayedCalls.RunDue();
        Scenes.AdvanceOperations();
        Routines.RunFrameStep();
        RunSystems(FramePhase.Tweens, Time.deltaTime);
        RunSystems(FramePhase.Animation, Time.deltaTime);
        Lifecycle.RunLateUpdate();
        RunSystems(FramePhase.Layout, Time.deltaTime);
        if (CollectsDrawing)
        {
            Rendering.Collect(Time.UnscaledTimeAsDouble);
        }

        Routines.RunEndOfFrame();
        RunDeferredDestruction();
    }

    public void SetPaused(bool paused)
    {
        if (Application.isPaused == paused || quitDone)
        {
            return;
        }

        Application.isPaused = paused;
        Application.isFocused = !paused;
        Lifecycle.BroadcastPause(paused);
    }

    public void Quit()
    {
        if (quitDone)
        {
            return;
        }

        quitDone = true;
        Application.isQuitting = true;
        Lifecycle.BroadcastQuit();
        Scenes.DestroyAll();
        pendingDestroy.Clear();
        store?.Dispose();
    }

    public void Dispose()
    {
        Quit();
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    internal void ScheduleDestroy(EngineObject target, float delay) =>
        pendingDestroy.Add((target, Time.timeAsDouble + Math.Max(0f, delay)));

    internal void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                Lifecycle.DestroyObject(obj);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                break;
        }
    }

    private void RunPhysicsSteps()
    {
        int steps = 0;
        int maxSteps = (int)Math.Ceiling(Time.maximumDeltaTime / Time.fixedDeltaTime) + 1;
        while (Time.PhysicsAccumulator >= Time.fixedDeltaTime - 1e-7 && steps++ < maxSteps)
        {
            Time.PhysicsAccumulator -= Time.fixedDeltaTime;
            Time.BeginFixedStep();
            try
            {
                Lifecycle.RunFixedUpdate();
                RunSystems(FramePhase.Physics, Time.fixedDeltaTime);
            }
            finally
            {
                Time.EndFixedStep();
            }
        }

        if (steps > maxSteps)
        {
            Time.PhysicsAccumulator = 0;
        }
    }

    private void RunSystems(FramePhase phase, float delta)
    {
        foreach (var (p, run) in systems)
        {
            if (p != phase)
            {
                continue;
            }

            try
            {
                run(delta);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{phase} system");
            }
        }
    }

    private void RunDeferredDestruction()
    {
        if (pendingDestroy.Count == 0)
        {
            return;
        }

        double now = Time.timeAsDouble;
        var due = pendingDestroy.Where(p => p.Due <= now).ToArray();
        pendingDestroy.RemoveAll(p => p.Due <= now);
        foreach (var (target, _) in due)
        {
            if (EngineObject.IsAlive(target))
            {
                DestroyNow(target);
            }
        }
    }
}
