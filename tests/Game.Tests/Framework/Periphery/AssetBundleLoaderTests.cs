using Engine;
using Engine.Bundles;
using Library;
using Library.IO;
using Library.Resources;

namespace Marvek.Game.Tests.Framework.Periphery;

public sealed class AssetBundleLoaderTests : IDisposable
{
    private const string Root = "/assets";

    private readonly BootedApp app = new();
    private readonly LogCapture log = new();
    private readonly MemoryBundleBackend backend = new();
    private readonly AssetBundleLoader loader;

    public AssetBundleLoaderTests()
    {
        backend.AddManifest(Root + "/Android", new Dictionary<string, string[]>
        {
            ["ui/main"] = ["common"],
            ["ui/shop"] = ["common"],
            ["common"] = [],
        });
        backend.Add(Root + "/ui/main", new Dictionary<string, string> { ["MainView.prefab"] = "main view", ["Icon.png"] = "icon" });
        backend.Add(Root + "/ui/shop", new Dictionary<string, string> { ["ShopView.prefab"] = "shop view" });
        backend.Add(Root + "/common", new Dictionary<string, string> { ["font.txt"] = "font" });
        loader = new AssetBundleLoader(backend, new LocalDisk(Root, null));
    }

    public void Dispose()
    {
        log.Dispose();
        app.Dispose();
    }

    private int AliveCopies(string bundle) => backend.Made(Root + "/" + bundle).Count(EngineObject.IsAlive);

    private void RunFrames() => app.Host.Step(6);

    [Fact]
    public void ASynchronousLoad_GivesTheAsset_AndLoadsItsDependencies()
    {
        var asset = loader.LoadAsset("ui/main/MainView.prefab", typeof(TextAsset)) as TextAsset;

        Assert.Equal("main view", asset?.text);
        Assert.Equal(1, AliveCopies("common"));
        Assert.Null(loader.LoadAsset("ui/main/Missing.prefab", typeof(TextAsset)));
        Assert.Equal(1, backend.Opens(Root + "/ui/main"));
        Assert.Equal(1, backend.Opens(Root + "/Android"));
    }

    [Fact]
    public void EverySynchronousLoad_CountsItsDependenciesAgain()
    {
        loader.LoadAssetBundle("/ui/main/");
        loader.LoadAssetBundle("ui/main");

        Assert.True(loader.UnloadAssetBundle("ui/main"));

        Assert.Equal(0, AliveCopies("ui/main"));
        Assert.Equal(1, AliveCopies("common"));
    }

    [Fact]
    public void TwoAsynchronousLoadsOfOneBundle_ShareOneRead_AndCountTheDependenciesOnce()
    {
        var assets = new List<object?>();

        loader.LoadAssetAsync("ui/main/MainView.prefab", typeof(TextAsset), assets.Add);
        loader.LoadAssetAsync("ui/main/Icon.png", typeof(TextAsset), assets.Add);
        RunFrames();

        Assert.Equal(new[] { "icon", "main view" }, assets.Cast<TextAsset>().Select(a => a.text).Order());
        Assert.Equal(1, backend.Opens(Root + "/ui/main"));
        Assert.True(loader.UnloadAssetBundle("ui/main"));
        Assert.Equal(0, AliveCopies("common"));
    }

    [Fact]
    public void ASynchronousLoadOfABundleARoutineIsLoading_IsRefused()
    {
        loader.LoadAssetBundleAsync("ui/main", _ => { });

        var error = Assert.Throws<RuntimeException>(() => loader.LoadAssetBundle("ui/main"));

        Assert.Equal("this asset bundle has in async load", error.Message);
    }

    [Fact]
    public void APendingAssetLoad_ProtectsItsBundle_UntilItHasCalledBack()
    {
        loader.LoadAssetBundle("ui/main");
        object? asset = null;

        loader.LoadAssetAsync("ui/main/MainView.prefab", typeof(TextAsset), a => asset = a);

        Assert.False(loader.UnloadAssetBundle("ui/main"));
        RunFrames();
        Assert.NotNull(asset);
        Assert.True(loader.UnloadAssetBundle("ui/main"));
        Assert.Equal(0, AliveCopies("ui/main"));
    }

    [Fact]
    public void ABundleAlsoHeldAsADependency_StaysForItsDependants()
    {
        AssetBundle? common = null;
        loader.LoadAssetBundleAsync("ui/main", _ => { });
        RunFrames();
        loader.LoadAssetBundleAsync("common", b => common = b);
        RunFrames();

        Assert.True(loader.UnloadAssetBundle("common"));
        Assert.True(EngineObject.IsAlive(common));
        Assert.Equal(1, backend.Opens(Root + "/common"));

        Assert.True(loader.UnloadAssetBundle("ui/main"));
        Assert.False(EngineObject.IsAlive(common));
    }

    [Fact]
    public void ASeparateCopyOfADependency_IsFreedWithItsMainEntry()
    {
        loader.LoadAssetBundle("ui/main");
        loader.LoadAssetBundle("common");
        Assert.Equal(2, AliveCopies("common"));

        loader.UnloadAssetBundle("common");
        Assert.Equal(1, AliveCopies("common"));

        loader.UnloadAssetBundle("ui/main");
        Assert.Equal(0, AliveCopies("common"));
    }

    [Fact]
    public void UnloadAll_WaitsForBundleFilesBeingLoaded_ThenFreesEverything()
    {
        loader.LoadAssetBundle("ui/shop");
        loader.LoadAssetBundleAsync("ui/main", _ => { });

        Assert.False(loader.UnloadAll());
        Assert.Equal(1, AliveCopies("ui/shop"));

        RunFrames();
        Assert.True(loader.UnloadAll());
        Assert.Equal(0, AliveCopies("ui/shop") + AliveCopies("ui/main") + AliveCopies("common") + AliveCopies("Android"));

        Assert.NotNull(loader.LoadAsset("ui/shop/ShopView.prefab", typeof(TextAsset)));
        Assert.Equal(2, backend.Opens(Root + "/Android"));
        Assert.Equal(1, AliveCopies("common"));
    }

    [Fact]
    public void AllAssetsOfAMissingBundle_AreAnEmptyArray_AndLeaveItUnprotected()
    {
        object[]? assets = null;

        loader.LoadAssetAllAsync("ui/later/any", typeof(TextAsset), a => assets = a);
        RunFrames();

        Assert.Empty(assets!);
        Assert.Contains(log.Errors, e => e.Contains("\"ui/later\" is missing"));
        backend.Add(Root + "/ui/later", new Dictionary<string, string> { ["a.txt"] = "a", ["b.txt"] = "b" });
        Assert.Equal(2, loader.LoadAssetAll("ui/later.pack", typeof(TextAsset))?.Length);
        Assert.True(loader.UnloadAssetBundle("ui/later"));
    }

    [Fact]
    public void AMissingBundle_GivesNull_AndIsTriedAgainOnTheNextLoad()
    {
        Assert.Null(loader.LoadAssetBundle("ui/later"));
        object? viaRoutine = "not called";
        loader.LoadAssetAsync("ui/later/a.txt", typeof(TextAsset), a => viaRoutine = a);
        RunFrames();
        Assert.Null(viaRoutine);

        backend.Add(Root + "/ui/later", new Dictionary<string, string> { ["a.txt"] = "a" });

        Assert.NotNull(loader.LoadAssetBundle("ui/later"));
    }

    [Theory]
    [InlineData("../outside/a.txt")]
    [InlineData("ui/../../outside/a.txt")]
    [InlineData("/etc/passwd/a")]
    [InlineData("C:/games/a.txt")]
    public void BundlePathsOutsideTheAssetFolder_AreRefusedAndLogged(string path)
    {
        object? asset = "not called";
        object[]? all = null;

        Assert.Null(loader.LoadAsset(path, typeof(TextAsset)));
        Assert.Null(loader.LoadAssetAll(path + "/x", typeof(TextAsset)));
        loader.LoadAssetAsync(path, typeof(TextAsset), a => asset = a);
        loader.LoadAssetAllAsync(path, typeof(TextAsset), a => all = a);

        Assert.Null(asset);
        Assert.Empty(all!);
        Assert.Contains(log.Errors, e => e.Contains("was refused"));
        Assert.Equal(0, backend.Opens(Root + "/Android"));
    }
}
