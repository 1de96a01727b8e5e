using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.UI;

/// <summary>
/// A picture the UI draws, by its resource path ("textures/ui/common/icon_qian" is the file
/// assets/textures/ui/common/icon_qian.png): its size in pixels, read from the PNG header, and its 9-slice
/// border from the picture generator's manifest (textures/sprites.json). One picture pixel is one canvas unit.
/// </summary>
public sealed class Sprite
{
    internal Sprite(string path, string filePath, int width, int height, Vector4 border)
    {
        this.path = path;
        FilePath = filePath;
        rect = new Rect(0f, 0f, width, height);
        this.border = border;
    }

    /// <summary>The resource path, without the extension.</summary>
    public string path { get; }

    public string FilePath { get; }

    /// <summary>The whole picture, in pixels.</summary>
    public Rect rect { get; }

    /// <summary>The slice border in pixels: left, bottom, right, top. Zero for a picture that is not sliced.</summary>
    public Vector4 border { get; }

    /// <summary>The picture at <paramref name="path"/>, or null (with one logged error per path) when it is missing or unreadable.</summary>
    public static Sprite? Load(GameEngine engine, string path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(path);
        return SpriteCache.For(engine).Get(path);
    }
}

/// <summary>The sprites of one engine, each looked up once: a failed path stays failed and is reported once.</summary>
internal sealed class SpriteCache
{
    /// <summary>Where the picture generator writes the slice borders, as a resource path.</summary>
    public const string ManifestPath = "textures/sprites";

    private static readonly ConditionalWeakTable<GameEngine, SpriteCache> Caches = new();
    private static readonly string[] PngOnly = [".png"];
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly ResourceStore resources;
    private readonly Dictionary<string, Sprite?> byPath = new(StringComparer.Ordinal);
    private Dictionary<string, Vector4>? borders;

    private SpriteCache(GameEngine engine) => resources = engine.Resources;

    public static SpriteCache For(GameEngine engine) => Caches.GetValue(engine, static e => new SpriteCache(e));

    public Sprite? Get(string path)
    {
        if (!byPath.TryGetValue(path, out var sprite))
        {
            sprite = Read(path);
            byPath.Add(path, sprite);
        }

        return sprite;
    }

    private Sprite? Read(string path)
    {
        if (resources.FindFile(path, PngOnly) is not { } file)
        {
            Log.Error($"Picture \"{path}\" was not found (no {path}.png under {resources.Root}); images using it show their colour only.");
            return null;
        }

        if (ReadPngSize(file) is not { } size)
        {
            Log.Error($"Picture \"{path}\" ({file}) is not a readable PNG; images using it show their colour only.");
            return null;
        }

        borders ??= ReadManifest();
        return new Sprite(path, file, size.Width, size.Height, borders.GetValueOrDefault(path));
    }

    // The signature, then the IHDR chunk: length, type, width and height as big-endian words.
    private static (int Width, int Height)? ReadPngSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = File.OpenRead(file);
            stream.ReadExactly(header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (!header[..8].SequenceEqual(PngSignature) || !header[12..16].SequenceEqual("IHDR"u8))
        {
            return null;
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        int height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return width > 0 && height > 0 ? (width, height) : null;
    }

    // { "textures/ui/common/slice_round_rect": { "border": [16, 16, 16, 16] }, ... }, borders as left, bottom, right, top.
    private Dictionary<string, Vector4> ReadManifest()
    {
        var result = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        if (resources.FindFile(ManifestPath, [".json"]) is not { } file)
        {
            return result;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                result[entry.Name] = ReadBorder(entry.Value.GetProperty("border"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Error($"The sprite manifest {file} cannot be read ({e.Message}); sliced images draw unsliced. Run dotnet run --project tools/ImageGen.");
            result.Clear();
        }

        return result;
    }

    private static Vector4 ReadBorder(JsonElement border)
    {
        if (border.GetArrayLength() != 4)
        {
            throw new FormatException($"a border has {border.GetArrayLength()} numbers instead of 4 (left, bottom, right, top)");
        }

        var v = new Vector4(border[0].GetSingle(), border[1].GetSingle(), border[2].GetSingle(), border[3].GetSingle());
        if (v.X < 0f || v.Y < 0f || v.Z < 0f || v.W < 0f)
        {
            throw new FormatException($"a border has a negative width ({v})");
        }

        return v;
    }
}
