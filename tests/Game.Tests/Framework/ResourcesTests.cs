/*
 * Checks how the resource loader finds files by path, reads from asset bundles and lets go of
 * unused ones, all against a headless engine host. The constructor fills a temporary folder with
 * three small files, starts the host on it and loads a boot scene, after which the app instance
 * can be read. Tests on files use the plain loader, while tests on bundle lifetime go through
 * HostedLoader, which gives one FakeBundles to both a loader and a tracker. Time passes only when
 * a test runs or steps the host, so the grace periods are exact in frames. Dispose undoes the
 * setup in an order that matters.
 */
using Engine;
using Engine.Hosting;
using Library;
using Library.Resources;
using Marvek.UI;
using ResourceLoader = Library.Resources.Resources;

namespace Marvek.Game.Tests.Framework;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so the GUID gives every case its own folder and
    /// Dispose can delete it without touching the files of another case.
    /// </summary>
    private readonly string assets = Path.Combine(Path.GetTempPath(), "marvek-res-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly Library.Application app;
    private readonly List<string> errors = new();
    /// <summary>
    /// The delegate is kept so that Dispose can detach the same instance that was attached.
    /// </summary>
    private readonly Action<string, string, LogKind> hook;

    /// <summary>
    /// App.Instance is read only after the boot scene has added its FirstCanvas, and the error hook
    /// goes on last, so messages logged during startup do not end up in errors.
    /// </summary>
    public ResourcesTests()
    {
        Log.EchoLevel = null;
        WriteAsset("audios/ui/click.ogg");
        WriteAsset("textures/ui/icon.png");
        WriteAsset("config/setting.json", "{}");
        host = new HeadlessHost(new EngineOptions { RandomSeed = 1, AssetsRoot = assets, PersistentDataPath = Path.Combine(assets, "data") }, frameSeconds: 0.1f);
        host.Engine.Scenes.Register("Boot", 0, _ => new SceneObject("Boot").AddComponent<FirstCanvas>());
        host.Engine.Scenes.LoadScene("Boot");
        app = App.Instance!;
        // The callback gives the clone's root one child, Title, which the template test looks for
        // to see that a clone was really built.
        host.Engine.Templates.Register("prefabs/ui/main/MainView", root => new SceneObject("Title").transform.SetParent(root.transform, false));
        hook = (message, _, kind) => { if (kind == LogKind.Error) errors.Add(message); };
        Log.MessageReceived += hook;
    }

    /// <summary>
    /// The hook comes off first, so nothing logged during shutdown is collected, and the host is
    /// disposed before the folder it was given as its root is deleted.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceived -= hook;
        host.Dispose();
        Directory.Delete(assets, recursive: true);
    }

    private ResourceLoader Res { get; } = new();

    /// <summary>
    /// Turns the callback form into a plain return value. The local is still null if the callback
    /// has not run by the time the call returns, so a late callback fails the test here and not as
    /// a null reference later.
    /// </summary>
    private IObject LoadAsync<T>(string path)
        where T : class
    {
        IObject? handle = null;
        Res.LoadAsync<T>(path, h => handle = h, LoadTypes.AssetBundle);
        return handle ?? throw new Xunit.Sdk.XunitException($"no call back before LoadAsync returned for \"{path}\"");
    }

    [Fact]
    public void ATemplate_IsHandedBackBeforeTheCallReturns_AndEachCloneIsFreshWithTheTemplatesName()
    {
        var handle = LoadAsync<Template>("prefabs/ui/main/MainView");

        var template = handle.Get<Template>(this);
        var first = handle.Instantiate();
        var second = handle.Instantiate();

        Assert.Equal("prefabs/ui/main/MainView", template?.Path);
        Assert.NotNull(first);
        Assert.Equal("MainView", first.name);
        Assert.Equal("Title", Assert.Single(first.transform.Children()).name);
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Files are matched without regard to the requested extension: click.mp3 finds click.ogg. The
    /// request is for a Template, yet the handle holds what the file really is, so the typed getter
    /// and Instantiate give null. A path with no file still yields a handle, with a null Original.
    /// </summary>
    [Theory]
    [InlineData("audios/ui/click.mp3", typeof(AudioClip))]
    [InlineData("textures/ui/icon", typeof(Texture))]
    [InlineData("config/setting", typeof(TextAsset))]
    [InlineData("prefabs/ui/none/NoneView", null)]
    public void FilesAreFoundByPath_AndTheHandleGivesNothingOfAnotherType(string path, Type? stored)
    {
        var handle = LoadAsync<Template>(path);

        Assert.Equal(stored, handle.Original?.GetType());
        Assert.Equal(stored, handle.Get(this)?.GetType());
        Assert.Null(handle.Get<Template>(this));
        Assert.Null(handle.Instantiate());
    }

    /// <summary>
    /// A refusal does not throw and does not withhold the handle: the caller gets one with no
    /// asset, and the error log names the path.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("textures/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    public void PathsLeavingTheAssetsFolder_AreRefusedWithAnError(string path)
    {
        var handle = LoadAsync<TextAsset>(path);

        Assert.Null(handle.Original);
        Assert.Contains(errors, e => e.Contains(path) && e.Contains("refused"));
    }

    [Fact]
    public void LoadAll_GivesEveryFileOfTheFolder_InNameOrder()
    {
        // Written after icon.png, so creation order would give icon first and only sorting by name
        // gives arrow first.
        WriteAsset("textures/ui/arrow.png");
        IObject[]? all = null;
        Res.LoadAllAsync("textures/ui", h => all = h, LoadTypes.Resources);

        Assert.Equal(["arrow", "icon"], all!.Select(h => h.Get<Texture>(this)?.name));
        Assert.Empty(Res.LoadAll("textures/missing", LoadTypes.Resources));
    }

    /// <summary>
    /// The extension comes from the requested type, and only for a path without one: icon.png stays
    /// as it is although a Template is asked for, and an AudioClip path is passed on bare.
    /// </summary>
    [Theory]
    [InlineData("prefabs/pool/Car", typeof(Template), "prefabs/pool/Car.prefab")]
    [InlineData("config/setting", typeof(TextAsset), "config/setting.txt")]
    [InlineData("textures/ui/icon.png", typeof(Template), "textures/ui/icon.png")]
    [InlineData("audios/ui/click", typeof(AudioClip), "audios/ui/click")]
    [InlineData("effects/glow", typeof(Engine.Rendering.Material), "effects/glow.mat")]
    [InlineData("effects/glow", typeof(Shader), "effects/glow.shader")]
    public void BundlePaths_GetTheirTypesExtensionWhenTheyHaveNone(string path, Type type, string asked)
    {
        var bundles = new FakeBundles();
        var res = new ResourceLoader(bundles);

        var handle = res.Load(path, type, LoadTypes.AssetBundle);

        Assert.Equal([asked], bundles.Asked);
        Assert.Null(handle?.Original);
    }

    [Fact]
    public void AnUnusedBundle_IsUnloadedAfterItsGraceCheck_OnceTheLoaderAllowsIt()
    {
        var (res, bundles) = HostedLoader();
        var clone = res.Load<Template>("prefabs/pool/Car", LoadTypes.AssetBundle)!.Instantiate();
        EngineObject.Destroy(clone);
        // While this is set the fake answers false and records nothing, so the unload that falls
        // due within the 10.5 seconds is refused. It must then be tried again, since two more
        // frames are enough once the flag is cleared.
        bundles.Protected = true;

        host.RunFor(9.5f);
        Assert.Empty(bundles.Unloaded);
        host.RunFor(1f);
        Assert.Empty(bundles.Unloaded);
        bundles.Protected = false;
        host.Step(2);

        Assert.Equal(["prefabs/pool"], bundles.Unloaded);
    }

    [Fact]
    public void ABundleStaysWhileAnyOfItsAssetsIsUsed_AndARevivedRecordGetsAnotherGraceCheck()
    {
        var (res, bundles) = HostedLoader();
        var car = res.Load<Template>("prefabs/pool/Car", LoadTypes.AssetBundle)!.Instantiate();
        var bus = res.Load<Template>("prefabs/pool/Bus", LoadTypes.AssetBundle)!.Instantiate();
        EngineObject.Destroy(car);

        host.RunFor(10.5f);
        // Car's grace time has run out, but Bus still holds the shared bundle. Loading Car again
        // returns the same asset from the tracker's record, which is why only two requests reach
        // the bundles in the end.
        Assert.Same(bundles.Assets["prefabs/pool/Car.prefab"], res.Load<Template>("prefabs/pool/Car", LoadTypes.AssetBundle)!.Original);
        EngineObject.Destroy(bus);
        // Counted from Bus's destruction, 9 seconds are too few and 10 are enough.
        host.RunFor(9f);
        Assert.Empty(bundles.Unloaded);
        host.RunFor(1f);

        Assert.Equal(["prefabs/pool"], bundles.Unloaded);
        Assert.Equal(2, bundles.Asked.Count);
    }

    /// <summary>
    /// The count is still 0 after the failed Get, so a call without a host takes no reference.
    /// Hosting null gives null, and a record's key is split at the last slash into bundle and asset
    /// name.
    /// </summary>
    [Fact]
    public void HostedRecords_RefuseAMissingHostAndASecondAssetUnderTheSameName()
    {
        var tracker = new ResourcesHosted(app);
        var record = (ObjectInfo)tracker.Hosted("prefabs/pool/Car.prefab", Template("prefabs/pool/Car"))!;
        record.Release();

        var noHost = Assert.Throws<RuntimeException>(() => record.Get<Template>(null));
        var clash = Assert.Throws<RuntimeException>(() => tracker.Hosted("prefabs/pool/Car.prefab", Template("other/Car")));

        Assert.Equal("please set the hosted object!", noHost.Message);
        Assert.Equal("Can't host resourcesCar", clash.Message);
        Assert.Equal(0, record.RefCount);
        Assert.Null(tracker.Hosted("prefabs/pool/Bus.prefab", null));
        Assert.Equal(("prefabs/pool", "Car.prefab"), (record.AssetBundle, record.Name));
    }

    [Fact]
    public void AppRes_IsOneLoaderWithTheAppsTrackerAttached_AndReachesTheBundles()
    {
        Assert.Same(App.Res, App.Res);
        Assert.Same(App.ResHosted, App.Res.ResourcesHosted);
        using var log = new LogCapture();

        Assert.Empty(App.Res.LoadAll("no/such/bundle", LoadTypes.AssetBundle));
        Assert.DoesNotContain(log.Errors, e => e.Contains("no asset-bundle loader", StringComparison.Ordinal));
    }

    /// <summary>
    /// The loader reads from the same fake that the tracker unloads through, so one object shows
    /// both sides. Both assets lie in prefabs/pool and therefore share one bundle.
    /// </summary>
    private (ResourceLoader Res, FakeBundles Bundles) HostedLoader()
    {
        var bundles = new FakeBundles();
        bundles.Assets["prefabs/pool/Car.prefab"] = Template("prefabs/pool/Car");
        bundles.Assets["prefabs/pool/Bus.prefab"] = Template("prefabs/pool/Bus");
        var tracker = new ResourcesHosted(app, bundles);
        app.Load(tracker);
        var res = new ResourceLoader(bundles);
        res.SetHosted(tracker);
        return (res, bundles);
    }

    private Template Template(string path) => host.Engine.Templates.Register(path, _ => { });

    private void WriteAsset(string relative, string content = "x")
    {
        string file = Path.Combine(assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
    }

    private sealed class FakeBundles : IAssetBundle
    {
        public Dictionary<string, object> Assets { get; } = new();

        public List<string> Asked { get; } = new();

        public List<string> Unloaded { get; } = new();

        public bool Protected { get; set; }

        /// <summary>
        /// The path is noted before the lookup, so requests that find nothing are counted too.
        /// </summary>
        public object? LoadAsset(string path, Type type)
        {
            Asked.Add(path);
            return Assets.GetValueOrDefault(path);
        }

        public object[]? LoadAssetAll(string path, Type type) => null;

        public Engine.Bundles.AssetBundle? LoadAssetBundle(string path) => null;

        public Routine? LoadAssetBundleAsync(string path, Action<Engine.Bundles.AssetBundle?> callback)
        {
            callback(null);
            return null;
        }

        public Routine? LoadAssetAsync(string path, Type type, Action<object?> callback)
        {
            callback(LoadAsset(path, type));
            return null;
        }

        public bool UnloadAll() => true;

        public Routine? LoadAssetAllAsync(string path, Type type, Action<object[]> callback)
        {
            callback([]);
            return null;
        }

        public bool UnloadAssetBundle(string assetbundlePath)
        {
            if (!Protected)
            {
                Unloaded.Add(assetbundlePath);
            }

            return !Protected;
        }
    }
}
