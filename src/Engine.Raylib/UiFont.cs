namespace Engine.RaylibBackend;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// The font UI text is drawn with: a TrueType file rendered into an atlas at a large size, so any pixel
/// size scales down cleanly, or Raylib's built-in font when no file can be used.
/// </summary>
internal sealed class UiFont : IDisposable
{
    public const int AtlasSize = 48;

    private readonly GlyphSet _glyphs = new();
    private readonly Action<string> _log;
    private string? _fontFile;
    private Font _font;
    private bool _ownsFont;
    private bool _atlasStale;

    private UiFont(string? fontFile, Action<string> log)
    {
        _fontFile = fontFile;
        _log = log;
        _font = Raylib.GetFontDefault();
        if (fontFile is null)
            log("no TrueType font found; UI text uses Raylib's built-in font");
        else
            RebuildAtlas();
    }

    public static UiFont Load(string? requestedFile, Action<string> log) =>
        new(FontLocator.Find(requestedFile, FontLocator.KnownFonts, FontLocator.ScanFolders, log), log);

    /// <summary>Notes the characters of a text about to be drawn; new ones are added by <see cref="ApplyRequired"/>.</summary>
    public void Require(string text)
    {
        if (_fontFile is not null && _glyphs.AddFrom(text))
            _atlasStale = true;
    }

    /// <summary>Rebuilds the atlas once if texts needed characters it lacks. Call outside drawing.</summary>
    public void ApplyRequired()
    {
        if (!_atlasStale)
            return;
        _atlasStale = false;
        RebuildAtlas();
    }

    public float MeasureWidth(string line, float size) => Raylib.MeasureTextEx(_font, line, size, Spacing(size)).X;

    public void Draw(string line, Vector2 topLeft, float size, Raylib_cs.Color colour) =>
        Raylib.DrawTextEx(_font, line, topLeft, size, Spacing(size), colour);

    public void Dispose() => ReleaseFont();

    // Raylib's built-in font is bitmap-tight and needs a tenth of its size between letters; TrueType
    // glyphs carry their own advance.
    private float Spacing(float size) => _ownsFont ? 0f : size / 10f;

    private void RebuildAtlas()
    {
        var file = _fontFile!;
        var loaded = Raylib.LoadFontEx(file, AtlasSize, _glyphs.ToArray(), _glyphs.Count);
        if (loaded.Texture.Id == 0 || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            // Keep whatever font we have and stop retrying this file.
            _fontFile = null;
            _log(_ownsFont
                ? $"font '{file}' could not be rebuilt with new characters; they show as boxes"
                : $"font '{file}' could not be loaded; UI text uses Raylib's built-in font");
            return;
        }
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        ReleaseFont();
        _font = loaded;
        _ownsFont = true;
    }

    // The built-in font belongs to Raylib and goes with the window.
    private void ReleaseFont()
    {
        if (_ownsFont)
            Raylib.UnloadFont(_font);
        _font = Raylib.GetFontDefault();
        _ownsFont = false;
    }
}
