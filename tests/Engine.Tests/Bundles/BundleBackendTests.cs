/*
 * Checks asset bundles opened by two backends: FileBundleBackend, which reads a folder, a zip
 * archive or zip bytes, and MemoryBundleBackend, which is filled from dictionaries. The
 * constructor lays the same two files out as a folder and as an archive under Root, so one set of
 * expectations can be run on each form. The other tests cover bad input, dependency manifests,
 * unloading and asynchronous loads. Failures are expected as null plus an entry in Errors, not as
 * exceptions.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Engine.Bundles;

namespace Marvek.Engine.Tests.Bundles;

public sealed class BundleBackendTests : EngineTestBase
{
    private readonly FileBundleBackend backend = new();

    public BundleBackendTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "ui", "main", "sub"));
        File.WriteAllText(Path.Combine(Root, "ui", "main", "MainView.prefab"), "view");
        File.WriteAllText(Path.Combine(Root, "ui", "main", "sub", "deep.txt"), "deep");
        File.WriteAllBytes(Path.Combine(Root, "pack"), Zip(("MainView.prefab", "view"), ("sub/deep.txt", "deep")));
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var bytes = new MemoryStream();
        // The archive must be disposed before the bytes are taken, since the zip directory is
        // written only then. That also closes the memory stream, but ToArray still works on a
        // closed one.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            foreach (var (name, text) in entries)
            {
                // Disposed at the end of each pass, because an archive in Create mode allows only
                // one open entry at a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return bytes.ToArray();
    }

    private AssetBundle Open(string form) => form switch
    {
        "folder" => backend.LoadFromFile(Path.Combine(Root, "ui", "main"))!,
        "archive" => backend.LoadFromFile(Path.Combine(Root, "pack"))!,
        _ => backend.LoadFromMemory(File.ReadAllBytes(Path.Combine(Root, "pack")))!,
    };

    [Theory]
    [InlineData("folder")]
    [InlineData("archive")]
    [InlineData("memory")]
    public void EveryForm_FindsFilesByNameWithOrWithoutExtension(string form)
    {
        var bundle = Open(form);

        Assert.Equal("view", bundle.LoadAsset<TextAsset>("MainView.prefab")?.text);
        // Lookup ignores case as well as the extension.
        Assert.Equal("view", bundle.LoadAsset<TextAsset>("mainview")?.text);
        Assert.Equal("deep", bundle.LoadAsset<TextAsset>("sub/deep.txt")?.text);
        Assert.Null(bundle.LoadAsset<TextAsset>("none"));
        // A file that exists but is asked for as the wrong type gives null, as a missing one does.
        Assert.Null(bundle.LoadAsset("MainView.prefab", typeof(Texture)));
        // Names are relative to the bundle and use forward slashes in each form, the folder
        // included.
        Assert.Equal(new[] { "MainView.prefab", "sub/deep.txt" }, bundle.GetAllAssetNames());
        Assert.Equal(2, bundle.LoadAllAssets(typeof(TextAsset)).Length);
    }

    [Fact]
    public void WhatIsNotABundle_GivesNullAndALoggedError()
    {
        File.WriteAllText(Path.Combine(Root, "junk"), "not a zip");

        Assert.Null(backend.LoadFromFile(Path.Combine(Root, "absent")));
        Assert.Null(backend.LoadFromFile(Path.Combine(Root, "junk")));
        Assert.Null(backend.LoadFromMemory([1, 2, 3]));
        // One error for each of the three: a missing path, a file that is no zip, and bytes that
        // are no zip.
        Assert.Equal(3, Errors.Count);
    }

    [Fact]
    public void ArchiveEntriesPointingOutside_AreLeftOut()
    {
        var bundle = backend.LoadFromMemory(Zip(("../evil.txt", "x"), ("/abs.txt", "x"), ("ok.txt", "ok")))!;

        Assert.Equal(new[] { "ok.txt" }, bundle.GetAllAssetNames());
        // Each bad entry is dropped with its own error, while the rest of the bundle stays usable.
        Assert.Equal(2, Errors.Count(e => e.Contains("points outside the bundle")));
    }

    [Fact]
    public void TheManifest_GivesEveryDependencyOnce_EachBeforeWhatItBringsIn()
    {
        var memory = new MemoryBundleBackend();
        memory.AddManifest("m", new Dictionary<string, string[]>
        {
            ["a"] = ["b", "c"],
            ["b"] = ["d", "a"],
            ["c"] = ["d"],
        });

        var manifest = memory.LoadFromFile("m")!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;

        // The walk goes depth first: b, then b's own d, then c, whose d is already listed. Breadth
        // first would give b, c, d. Since b leads back to a, the walk must also stop at names it
        // has seen, and a is not its own dependency.
        Assert.Equal(new[] { "b", "d", "c" }, manifest.GetAllDependencies("a"));
        Assert.Equal(new[] { "d" }, manifest.GetDirectDependencies("c"));
        Assert.Empty(manifest.GetAllDependencies("unknown"));
    }

    /// <summary>
    /// The cases fail one level deeper each time: no JSON, no bundles entry, bundles that is not an
    /// object, and a dependency that is not a string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("""{ "bundles": [] }""")]
    [InlineData("""{ "bundles": { "a": [1] } }""")]
    public void ABrokenManifest_IsNullAndLogged(string json)
    {
        var memory = new MemoryBundleBackend();
        memory.Add("m", new Dictionary<string, string> { ["AssetBundleManifest.json"] = json });

        Assert.Null(memory.LoadFromFile("m")!.LoadAsset<AssetBundleManifest>("AssetBundleManifest"));
        Assert.Contains(Errors, e => e.Contains("is not valid"));
    }

    /// <summary>
    /// The bundle ends either way. The flag decides only whether a manifest already loaded from it
    /// dies too or lives on.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Unloading_EndsTheBundle_AndWithItsObjectsItsManifests(bool withObjects, bool manifestLives)
    {
        var memory = new MemoryBundleBackend();
        memory.AddManifest("m", new Dictionary<string, string[]>());
        var bundle = memory.LoadFromFile("m")!;
        var manifest = bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest");

        bundle.Unload(withObjects);

        Assert.False(EngineObject.IsAlive(bundle));
        Assert.Equal(manifestLives, EngineObject.IsAlive(manifest));
        Assert.Null(bundle.LoadAsset<TextAsset>("AssetBundleManifest"));
        Assert.Contains(Errors, e => e.Contains("has been unloaded"));
    }

    [Fact]
    public void AsynchronousLoads_FinishWhenFirstPolledOrRead()
    {
        var memory = new MemoryBundleBackend();
        memory.Add("b", new Dictionary<string, string> { ["a.txt"] = "a" });

        var request = memory.LoadFromFileAsync("b");
        Assert.False(request.isDone);
        // Nothing has been opened yet; the work waits for the first poll, here KeepWaiting, which
        // does it and reports that no wait is left.
        Assert.Equal(0, memory.Opens("b"));
        Assert.False(((IYieldInstruction)request).KeepWaiting);
        Assert.True(request.isDone);

        var assetRequest = request.assetBundle!.LoadAssetAsync("a", typeof(TextAsset));
        // Reading the result without polling first also completes the request.
        Assert.Equal("a", (assetRequest.asset as TextAsset)?.text);
        Assert.Single(request.assetBundle!.LoadAllAssetsAsync(typeof(object)).allAssets);
        Assert.Equal(1, memory.Opens("b"));
    }
}
