/*
 * Loads sprites from small files written into the test's own assets folder and checks their size,
 * border and reported errors. Each test first writes a picture, and where needed the manifest of
 * borders, and then loads by a path without extension. The error list is checked as well, because
 * a broken file must be reported once however many loads run into it.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

/// <summary>Sprites read from an assets folder of the test's own, so broken files can be put in it.</summary>
public sealed class SpriteTests : EngineTestBase
{
    public SpriteTests()
        : base(ownAssets: true)
    {
    }

    [Fact]
    public void ASpritesSize_ComesFromThePngHeader_AndItsBorderFromTheManifest_LeftBottomRightTop()
    {
        WritePngHeader("textures/ui/bar.png", 300, 20);
        Write("textures/sprites.json", """{ "textures/ui/bar": { "border": [1, 2, 3, 4] } }""");

        var sprite = Sprite.Load(Engine, "textures/ui/bar")!;

        // Only the header is there: the pixels are never decoded.
        Assert.Equal(new Rect(0, 0, 300, 20), sprite.rect);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.border);
        Assert.Equal(Path.Combine(AssetsRoot!, "textures", "ui", "bar.png"), sprite.FilePath);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The cases are a border with three numbers, a negative border, a number where an object
    /// belongs, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "textures/ui/bar": { "border": [1, 2, 3] } }""")]
    [InlineData("""{ "textures/ui/bar": { "border": [-1, 0, 0, 0] } }""")]
    [InlineData("""{ "textures/ui/bar": 16 }""")]
    [InlineData("""{ "textures/ui/bar": """)]
    public void ABrokenManifest_IsReportedOnce_AndPicturesLoadWithoutBorders(string manifest)
    {
        WritePngHeader("textures/ui/bar.png", 64, 64);
        WritePngHeader("textures/ui/other.png", 64, 64);
        Write("textures/sprites.json", manifest);

        var bar = Sprite.Load(Engine, "textures/ui/bar");
        // This picture has no entry in the manifest, yet loading it must neither fail nor report
        // the manifest a second time.
        var other = Sprite.Load(Engine, "textures/ui/other");

        Assert.Equal(Vector4.Zero, bar!.border);
        Assert.NotNull(other);
        Assert.Contains("sprites.json", Assert.Single(Errors));
    }

    [Fact]
    public void AFileThatIsNotAPng_IsReportedOnceByPath_AndGivesNoSprite()
    {
        Write("textures/ui/fake.png", "GIF89a, not a PNG at all");

        Assert.Null(Sprite.Load(Engine, "textures/ui/fake"));
        // The second load shows that a failure is not reported again.
        Assert.Null(Sprite.Load(Engine, "textures/ui/fake"));
        Assert.Contains("\"textures/ui/fake\"", Assert.Single(Errors));
    }

    private void WritePngHeader(string relative, int width, int height)
    {
        // The length of a PNG signature plus a complete IHDR chunk. Width and height go in at
        // offsets 16 and 20, big-endian as PNG requires; the bytes after them, checksum included,
        // stay zero.
        var header = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);
        File.WriteAllBytes(Place(relative), header);
    }

    private void Write(string relative, string text) => File.WriteAllText(Place(relative), text);

    private string Place(string relative)
    {
        var path = Path.Combine(AssetsRoot!, relative);
        // Writing a file does not create missing folders, so they are made first; a folder that
        // already exists is no error.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
