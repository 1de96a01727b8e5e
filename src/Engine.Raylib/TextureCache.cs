/*
 * Loads a picture at the first request for its path and hands out that same texture until
 * disposal. UiRenderer asks in Prepare, so its lookups while drawing find an entry and upload
 * nothing.
 */
namespace Engine.RaylibBackend;

using Raylib_cs;

/// <summary>Pictures for UI quads, loaded once per path; a path that failed is remembered and not retried.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// A null value marks a failed path; only a missing key triggers a load.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly Action<string> _log;

    public TextureCache(Action<string> log)
    {
        _log = log;
    }

    public Texture2D? Get(string path)
    {
        if (!_byPath.TryGetValue(path, out var texture))
        {
            texture = Load(path);
            // Stores null too, so a bad path is logged once, not every frame.
            _byPath[path] = texture;
        }
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _byPath.Values)
        {
            if (texture is { } loaded)
                Raylib.UnloadTexture(loaded);
        }
        // Emptied so a second Dispose cannot unload the same textures again.
        _byPath.Clear();
    }

    private Texture2D? Load(string path)
    {
        if (!File.Exists(path))
        {
            _log($"picture file '{path}' not found; quads using it show their colour only");
            return null;
        }
        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            _log($"picture file '{path}' could not be read as an image; quads using it show their colour only");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
