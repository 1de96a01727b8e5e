/*
 * Exercises three singleton base classes through small probe types: BaseISingleton, which refuses
 * a second instance, ComponentSingleton, which creates itself under a shared persistent root, and
 * Singleton, which creates its own persistent object. The probes count their set-up or disposal so
 * that a test can see how often each ran. Instances live in static state, so every test gets a new
 * host and clears what it can reset. Destruction takes effect when a frame runs, so tests step the
 * host before looking at the result.
 */
using Engine;
using Engine.Hosting;
using Library;

namespace Marvek.Game.Tests.Services;

/// <summary>A boot canvas in miniature: its set-up publishes the application, so a second set-up would replace it.</summary>
public sealed class CanvasProbe : BaseISingleton<CanvasProbe>
{
    /// <summary>
    /// Static, so it counts set-ups across all instances; a refused second canvas would show here
    /// as 2. The test constructor sets it back to 0.
    /// </summary>
    public static int InitCount { get; set; }

    public override void Init()
    {
        InitCount++;
        App.Instance = new Library.Application(this);
    }
}

public sealed class PlainProbe : BaseISingleton<PlainProbe>
{
    /// <summary>
    /// Counted per instance, unlike CanvasProbe, so a re-created object starts again from 0.
    /// </summary>
    public int InitCount { get; private set; }

    public override void Init() => InitCount++;
}

public sealed class PooledProbe : ComponentSingleton<PooledProbe>
{
    public int Disposed { get; private set; }

    /// <summary>
    /// Counts instead of releasing anything, to show that DestroySelf calls Dispose once.
    /// </summary>
    public override void Dispose() => Disposed++;
}

public sealed class LockedProbe : Singleton<LockedProbe>
{
}

/// <summary>Used by one test only: destroying it sets its process-wide flag for good.</summary>
public sealed class QuittingProbe : Singleton<QuittingProbe>
{
}

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly List<string> errors = new();
    /// <summary>
    /// The handler is a lambda, so the delegate is kept in a field; only the same delegate can be
    /// unsubscribed later.
    /// </summary>
    private readonly Action<string, string, LogKind> hook;

    public SingletonTests()
    {
        Log.EchoLevel = null;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 1 });
        // A second scene to load, so a test can show which objects survive leaving the first one.
        host.Engine.Scenes.Register("Other", 1, _ => new SceneObject("Filler"));
        CanvasProbe.InitCount = 0;
        hook = (message, _, kind) =>
        {
            if (kind == LogKind.Error)
            {
                errors.Add(message);
            }
        };
        Log.MessageReceived += hook;
    }

    public void Dispose()
    {
        Log.MessageReceived -= hook;
        host.Dispose();
        // CanvasProbe publishes a static application, which would otherwise outlive its canvas and
        // host.
        App.Instance = null;
    }

    /// <summary>
    /// Root objects of the scene that survives loads; being listed here is how the tests recognise
    /// a persistent object.
    /// </summary>
    private SceneObject[] Persistent => host.Engine.Scenes.PersistentScene.GetRootObjects();

    [Fact]
    public void ASecondCanvas_LogsAndIsDestroyed_WithoutRunningItsSetUp_SoTheFirstKeepsTheApplication()
    {
        var first = new SceneObject("FirstCanvas").AddComponent<CanvasProbe>();
        var app = App.Instance;

        var second = new SceneObject("FirstCanvas (2)").AddComponent<CanvasProbe>();
        // The refused canvas is only marked for destruction when added; the frame carries it out.
        host.Step();

        Assert.Same(first, CanvasProbe.Instance);
        // The application was created by the first canvas's Init, so the same reference proves
        // that the second Init never replaced it.
        Assert.Same(app, App.Instance);
        Assert.Equal(1, CanvasProbe.InitCount);
        Assert.Equal(["BaseISingleton: More than one FirstCanvas (2) created, FirstCanvas (2) will be destroyed"], errors);
        Assert.True(second.sceneObject.IsDestroyed);
        Assert.False(first.sceneObject.IsDestroyed);
    }

    [Fact]
    public void DestroyingTheInstance_ClearsIt_SoCreateInstanceMakesANewPersistentOne()
    {
        var made = PlainProbe.CreateInstance(dontDestroyOnLoad: true);
        Assert.NotNull(made);
        Assert.Equal(nameof(PlainProbe), made.name);
        Assert.Contains(made.sceneObject, Persistent);
        // With an instance present, CreateInstance returns it and creates nothing, so no duplicate
        // error is logged.
        Assert.Same(made, PlainProbe.CreateInstance(dontDestroyOnLoad: true));

        EngineObject.Destroy(made.sceneObject);
        host.Step();
        // The static reference must really be cleared; a stale one would make the next call return
        // the destroyed object.
        Assert.Null(PlainProbe.Instance);

        var again = PlainProbe.CreateInstance(dontDestroyOnLoad: false);
        Assert.NotNull(again);
        Assert.NotSame(made, again);
        // The flag is applied to each creation anew: the first object was persistent, this one
        // stays in the ordinary scene.
        Assert.DoesNotContain(again.sceneObject, Persistent);
        Assert.Equal(1, again.InitCount);
        Assert.Empty(errors);
    }

    [Fact]
    public void CreateInstanceFromATemplate_KeepsTheCloneAcrossLoads_AndRefusesATemplateWithoutTheComponent()
    {
        var bare = host.Engine.Templates.Register("prefabs/Bare", _ => { });
        // A template without the component gives null and an error, and the useless clone is
        // destroyed rather than left in the scene.
        Assert.Null(CanvasProbe.CreateInstance(bare, dontDestroyOnLoad: true));
        Assert.Equal(["BaseISingleton: \"Bare\" has no CanvasProbe, so it is destroyed."], errors);

        var canvas = host.Engine.Templates.Register("prefabs/Canvas", root => root.AddComponent<CanvasProbe>());
        var made = CanvasProbe.CreateInstance(canvas, dontDestroyOnLoad: true);
        host.Engine.Scenes.LoadScene("Other");
        // The scene change is complete after this frame, so the asserts below look at a clone that
        // has lived through it.
        host.Step();

        Assert.NotNull(made);
        Assert.Same(made, CanvasProbe.Instance);
        // The name is the last part of the template path, with no clone suffix.
        Assert.Equal("Canvas", made.name);
        Assert.Equal(1, CanvasProbe.InitCount);
    }

    [Fact]
    public void ComponentSingleton_IsCreatedOnceUnderThePersistentRoot_AndDestroySelfDisposesAndClears()
    {
        var first = PooledProbe.Instance;
        Assert.Same(first, PooledProbe.Instance);
        var root = Assert.Single(Persistent, o => o.name == PooledProbe.RootName);
        Assert.Same(root.transform, first.transform.parent);
        Assert.Equal(nameof(PooledProbe), first.name);

        first.DestroySelf();
        // Only the component's own object goes; the root stays, and the next access builds a new
        // instance under it instead of a second root.
        host.Step();
        var second = PooledProbe.Instance;

        Assert.Equal(1, first.Disposed);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.Same(root.transform, second.transform.parent);
        Assert.Single(Persistent, o => o.name == PooledProbe.RootName);
    }

    [Fact]
    public void ComponentSingleton_AndSingleton_UseOneAlreadyInTheScene()
    {
        var pooled = new SceneObject("Placed").AddComponent<PooledProbe>();
        var locked = new SceneObject("Placed too").AddComponent<LockedProbe>();

        // The lookup finds the placed component before creating one, which is why no persistent
        // root appears either.
        Assert.Same(pooled, PooledProbe.Instance);
        Assert.Same(locked, LockedProbe.Instance);
        Assert.DoesNotContain(Persistent, o => o.name == PooledProbe.RootName);
    }

    [Fact]
    public void Singleton_CreatesItsOwnPersistentObject_AndAfterADestroyReportsItForGoodButStillServes()
    {
        var first = QuittingProbe.Instance;
        Assert.Same(first, QuittingProbe.Instance);
        Assert.Equal("(singleton) " + typeof(QuittingProbe).FullName, first.name);
        Assert.Contains(first.sceneObject, Persistent);
        Assert.False(QuittingProbe.IsDestroy());

        EngineObject.Destroy(first.sceneObject);
        host.Step();
        var second = QuittingProbe.Instance;

        // The destroyed flag stays set even though a replacement has been created, so IsDestroy
        // reports that a destruction happened, not that no instance exists. The flag lasts for the
        // whole process, which is why this probe type has no other user.
        Assert.True(QuittingProbe.IsDestroy());
        Assert.NotSame(first, second);
    }
}
