using System.Numerics;

namespace Engine;

/// <summary>A built-in text file (JSON, settings, tables): its text and raw bytes.</summary>
public sealed class TextAsset
{
    internal TextAsset(string name, string filePath, byte[] bytes)
    {
        this.name = name;
        FilePath = filePath;
        this.bytes = bytes;
    }

    public string name { get; }

    public string FilePath { get; }

    public byte[] bytes { get; }

    public string text => System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
}

/// <summary>
/// A shader by name: one of the engine's built-in image shaders (<see cref="Shader.Find"/>), or a ".shader"
/// file of an asset bundle with its source text, for whoever compiles that format.
/// </summary>
public sealed class Shader
{
    internal Shader(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }

    public string text { get; }

    /// <summary>Whether the running engine's graphics can draw with this shader.</summary>
    public bool isSupported => GameEngine.Current?.Rendering.Device.SupportsShader(name) ?? false;

    /// <summary>A built-in image shader by name (<see cref="Rendering.ImageShaders"/>), or null for any other name.</summary>
    public static Shader? Find(string name) => Rendering.ImageShaders.IsBuiltIn(name) ? new Shader(name, string.Empty) : null;
}

/// <summary>A picture: a file under the assets folder, or a <see cref="Rendering.RenderTexture"/> drawn at run time. Its pixels are the backend's business.</summary>
public class Texture
{
    internal Texture(string name, string filePath)
    {
        this.name = name;
        FilePath = filePath;
    }

    public string name { get; }

    /// <summary>The picture file; empty for a texture drawn at run time.</summary>
    public string FilePath { get; }
}

/// <summary>A sound file under the assets folder; the audio backend plays it.</summary>
public sealed class AudioClip
{
    private float? lengthValue;

    internal AudioClip(string name, string filePath)
    {
        this.name = name;
        FilePath = filePath;
    }

    public string name { get; }

    public string FilePath { get; }

    /// <summary>Seconds of sound, read once from the file header (WAV, OGG, FLAC); 0 when it cannot be told.</summary>
    public float length => lengthValue ??= (float)(Audio.AudioFileInfo.ReadLength(FilePath) ?? 0.0);
}

/// <summary>
/// A template registered in code: instantiating it builds a fresh tree whose root carries the template's name.
/// </summary>
public sealed class Template
{
    internal Template(string path, string name, Action<SceneObject> build)
    {
        Path = path;
        this.name = name;
        Build = build;
    }

    public string Path { get; }

    public string name { get; }

    internal Action<SceneObject> Build { get; }
}

/// <summary>Template registration and instantiation.</summary>
public sealed class Templates
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);

    internal Templates(GameEngine engine) => this.engine = engine;

    /// <summary>Registers a builder that fills a fresh root object; the name defaults to the path's last segment.</summary>
    public Template Register(string path, Action<SceneObject> build, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        var template = new Template(path, name ?? path[(path.LastIndexOf('/') + 1)..], build);
        byPath[path] = template;
        return template;
    }

    public bool IsRegistered(string path) => byPath.ContainsKey(path);

    public Template? Find(string path) => byPath.GetValueOrDefault(path);

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, null, null, parent);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, (Vector3?)position, rotation, parent);

    private SceneObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject? root = null;
        engine.Lifecycle.Build(() =>
        {
            root = new SceneObject(engine, template.name);
            if (parent is not null)
            {
                root.transform.SetParent(parent, worldPositionStays: false);
            }

            try
            {
                template.Build(root);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"building template \"{template.Path}\"");
            }

            root.name = template.name;
            if (position is { } p)
            {
                root.transform.position = p;
            }

            if (rotation is { } r)
            {
                root.transform.rotation = r;
            }
        });
        return root!;
    }
}

/// <summary>
/// Built-in resources by path, the way the game names them ("config/localdata", "prefabs/ui/main/MainView"):
/// registered templates first, then files under the assets folder with a known extension. A path that
/// finds nothing, or that tries to leave the assets folder, gives null and one logged error.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".ini", ".csv", ".xml", ".bytes", ""];
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];
    private static readonly string[] SoundExtensions = [".mp3", ".ogg", ".wav", ".flac"];

    private readonly Templates templates;

    internal ResourceStore(string root, Templates templates)
    {
        Root = Path.GetFullPath(root);
        this.templates = templates;
    }

    public string Root { get; }

    public T? Load<T>(string path)
        where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        if (!IsSafe(path))
        {
            Log.Error($"Resource path \"{path}\" is not allowed: it must stay inside the assets folder.");
            return null;
        }

        object? found = type == typeof(Template) || type == typeof(object) ? templates.Find(path) : null;
        found ??= LoadFile(path, type);
        if (found is null)
        {
            Log.Error($"Resource \"{path}\" ({type.Name}) was not found.");
        }

        return found;
    }

    /// <summary>Full path of an existing file under the assets folder, trying the given extensions.</summary>
    public string? FindFile(string path, IEnumerable<string> extensions)
    {
        if (!IsSafe(path))
        {
            return null;
        }

        foreach (var ext in extensions)
        {
            string candidate = Path.GetFullPath(Path.Combine(Root, path + ext));
            if (candidate.StartsWith(Root, StringComparison.Ordinal) && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Refuses "..", rooted paths and drive letters so data can never reach outside the assets folder.</summary>
    public static bool IsSafe(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains(':') || path.Contains('\0'))
        {
            return false;
        }

        return !path.Split('/', '\\').Any(part => part == "..");
    }

    private object? LoadFile(string path, Type type)
    {
        string name = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        if (type == typeof(TextAsset) || type == typeof(object))
        {
            if (FindFile(path, TextExtensions) is { } file)
            {
                return new TextAsset(name, file, File.ReadAllBytes(file));
            }
        }

        if (type == typeof(Texture) || type == typeof(object))
        {
            if (FindFile(path, PictureExtensions) is { } file)
            {
                return new Texture(name, file);
            }
        }

        if (type == typeof(AudioClip) || type == typeof(object))
        {
            if (FindFile(path, SoundExtensions) is { } file)
            {
                return new AudioClip(name, file);
            }
        }

        return null;
    }
}

/// <summary>Finds the assets folder: beside the program when copied there, else the repository's own.</summary>
internal static class AssetFolder
{
    public static string Locate()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "assets")) && dir.EnumerateFiles("*.sln").Any())
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        return beside;
    }
}
