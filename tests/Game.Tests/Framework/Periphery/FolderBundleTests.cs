using System.IO.Compression;
using Engine;
using Engine.Bundles;
using Library.API.IO;
using LocalDisk = Library.IO.LocalDisk;
using Library.Resources;

namespace Marvek.Game.Tests.Framework.Periphery;

public sealed class FolderBundleTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "marvek-bundles-" + Guid.NewGuid().ToString("N"));
    private readonly BootedApp app = new();
    private readonly LogCapture log = new();

    public FolderBundleTests()
    {
        Write("Android/AssetBundleManifest.json", """{ "bundles": { "ui/main": ["common"] } }""");
        Write("ui/main/MainView.prefab", "main view");
    }

    public void Dispose()
    {
        log.Dispose();
        app.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private void Write(string relative, string text)
    {
        string file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private static byte[] Zip(string name, string text)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            using var writer = new StreamWriter(zip.CreateEntry(name).Open());
            writer.Write(text);
        }

        return bytes.ToArray();
    }

    [Fact]
    public void AFolderBundleAndAnArchiveDependency_AreLoadedFromTheAssetFolder()
    {
        File.WriteAllBytes(Path.Combine(root, "common"), Zip("font.txt", "font"));
        var loader = new AssetBundleLoader(new FileBundleBackend(), new LocalDisk(root, null));
        TextAsset? view = null;

        loader.LoadAssetAsync("ui/main/MainView.prefab", typeof(TextAsset), a => view = a as TextAsset);
        app.Host.Step(6);

        Assert.Equal("main view", view?.text);
        Assert.Equal("font", (loader.LoadAsset("common/font.txt", typeof(TextAsset)) as TextAsset)?.text);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheResourceLoader_FindsABundleShaderByItsExtension()
    {
        File.WriteAllBytes(Path.Combine(root, "common"), Zip("font.txt", "font"));
        Write("ui/main/Glow.shader", "glow shader");
        var res = new Library.Resources.Resources(new AssetBundleLoader(new FileBundleBackend(), new LocalDisk(root, null)));

        Assert.Equal("glow shader", res.Load<Shader>("ui/main/Glow", LoadTypes.AssetBundle)?.Get<Shader>(this)?.text);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ACipheredDisk_ReadsEachBundleWholeThroughItsCipher()
    {
        File.WriteAllBytes(Path.Combine(root, "common"), Flip.Apply(Zip("font.txt", "font")));
        File.WriteAllBytes(Path.Combine(root, "plain"), Flip.Apply(Zip("a.txt", "a")));
        Directory.Delete(Path.Combine(root, "Android"), recursive: true);
        File.WriteAllBytes(Path.Combine(root, "Android"), Flip.Apply(Zip("AssetBundleManifest.json", """{ "bundles": { "plain": ["common"] } }""")));
        var loader = new AssetBundleLoader(new FileBundleBackend(), new LocalDisk(root, new Flip()));

        var asset = loader.LoadAsset("plain/a.txt", typeof(TextAsset)) as TextAsset;

        Assert.Equal("a", asset?.text);
        Assert.Null(loader.LoadAssetBundle("missing"));
        Assert.Contains(log.Errors, e => e.Contains("file is not exists : " + root + "/missing"));
    }

    [Fact]
    public void TheDisk_ReadsRelativePathsOnlyInsideItsRoot()
    {
        var disk = new Library.IO.IO().Disk(root);

        Assert.Equal("main view"u8.ToArray(), disk.File("/ui/main/MainView.prefab/")!.Read());
        Assert.Equal(root + "/x", disk.File("x")!.FullName);
        Assert.Equal("/elsewhere/x", disk.File("/elsewhere/x", PathTypes.Absolute)!.FullName);
        Assert.Null(disk.File("ui/../../secret"));
        Assert.Contains(log.Errors, e => e.Contains("was refused"));
        var missing = Assert.Throws<IOException>(() => disk.File("nothing")!.Read());
        Assert.Equal("file is not exists : " + root + "/nothing", missing.Message);
        Write("empty", string.Empty);
        Assert.Empty(new LocalDisk(root, new Flip()).File("empty")!.Read());
    }

    /// <summary>A toy whole-file cipher: every byte inverted.</summary>
    private sealed class Flip : IIOCrypt
    {
        public static byte[] Apply(byte[] data) => data.Select(b => (byte)~b).ToArray();

        public byte[] Decrypted(byte[] data) => Apply(data);

        public byte[] Encrypted(byte[] data) => Apply(data);
    }
}
