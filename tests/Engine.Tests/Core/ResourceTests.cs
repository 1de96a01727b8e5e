/*
 * Checks that resources load by a path relative to the assets folder and without extension, and
 * that paths which could lead out of it are refused. The constructor writes a small tree of files
 * below Root and points the host at its assets folder. Failed loads give null and one entry in
 * Errors, whose wording separates a refused path from one that wasn't found.
 */
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class ResourceTests : EngineTest
{
    public ResourceTests()
    {
        string assets = Path.Combine(Root, "assets");
        // The leading byte order mark must not survive loading; the first test expects the text to
        // start at the brace.
        Write(assets, "config/localdata.json", "\uFEFF{\"lessons\":3}");
        Write(assets, "config/notes.txt", "mirror, signal, manoeuvre");
        Write(assets, "ui/icons/car.png", "png");
        Write(assets, "sounds/horn.ogg", "ogg");
        Write(Root, "secret.json", "{\"password\":\"hunter2\"}"); // beside the assets folder, never to be reached
        UseHost(assetsRoot: assets);
    }

    [Fact]
    public void ATextFileLoadsByItsPathWithoutExtension()
    {
        var data = Engine.Resources.Load<TextAsset>("config/localdata")!;
        var notes = Engine.Resources.Load<TextAsset>("config/notes")!;

        Assert.Equal("{\"lessons\":3}", data.text);
        Assert.Equal("localdata", data.name);
        Assert.Equal("mirror, signal, manoeuvre", notes.text);
        Assert.Empty(Errors);
    }

    [Fact]
    public void PicturesAndSoundsLoadByPathAndTemplatesByTheirRegisteredPath()
    {
        var template = Engine.Templates.Register("prefabs/ui/main/MainView", _ => { });

        Assert.Equal("car", Engine.Resources.Load<Texture>("ui/icons/car")!.name);
        // Only the end of the path is compared, since the part before it depends on Root.
        Assert.EndsWith(Path.Combine("sounds", "horn.ogg"), Engine.Resources.Load<AudioClip>("sounds/horn")!.FilePath);
        Assert.Same(template, Engine.Resources.Load<Template>("prefabs/ui/main/MainView"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The second and third rows name files that exist but are of another kind, so the requested
    /// type has to decide which files count.
    /// </summary>
    [Theory]
    [InlineData(typeof(TextAsset), "config/missing")]
    [InlineData(typeof(Texture), "config/localdata")]
    [InlineData(typeof(AudioClip), "ui/icons/car")]
    [InlineData(typeof(Template), "prefabs/none")]
    public void AMissingResourceGivesNullAndOneError(Type type, string path)
    {
        Assert.Null(Engine.Resources.Load(path, type));

        var problem = Assert.Single(Errors);
        Assert.Contains(path, problem);
        Assert.Contains("not found", problem);
    }

    /// <summary>
    /// The climbing paths lead to a file that really exists, so a load that followed them would
    /// succeed rather than fail by luck.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("config/../../secret")]
    [InlineData("config\\..\\..\\secret")]
    [InlineData("/etc/hostname")]
    [InlineData("C:/Windows/win")]
    [InlineData("c:secret")]
    [InlineData("")]
    public void APathThatCouldLeaveTheAssetsFolderIsRefused(string path)
    {
        Assert.Null(Engine.Resources.Load<TextAsset>(path));

        Assert.Contains("not allowed", Assert.Single(Errors));
    }

    private static void Write(string root, string relative, string content)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }
}
