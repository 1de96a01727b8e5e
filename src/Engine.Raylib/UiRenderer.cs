namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

/// <summary>Draws the screen-space UI over the 3D scene, in list order.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UiFont _font;
    private readonly TextureCache _textures;

    public UiRenderer(string? fontFile, Action<string> log)
    {
        _font = UiFont.Load(fontFile, log);
        _textures = new TextureCache(log);
    }

    /// <summary>Loads the pictures and glyphs the items need; runs before drawing starts, as loading uploads textures.</summary>
    public void Prepare(List<UiDraw> items)
    {
        foreach (var item in items)
        {
            if (item.Kind == UiDrawKind.Quad && item.TexturePath is not null)
                _textures.Get(item.TexturePath);
            else if (item.Kind == UiDrawKind.Text && item.Text is not null)
                _font.Require(item.Text);
        }
        _font.ApplyRequired();
    }

    /// <summary>The drawn width of one line, with its glyphs loaded first; call outside drawing.</summary>
    public float MeasureWidth(string line, float fontSize)
    {
        _font.Require(line);
        _font.ApplyRequired();
        return _font.MeasureWidth(line, fontSize);
    }

    public void Draw(List<UiDraw> items)
    {
        foreach (var item in items)
        {
            if (item.Kind == UiDrawKind.Quad)
                DrawQuad(item);
            else if (item.Kind == UiDrawKind.Text)
                DrawText(item);
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _font.Dispose();
    }

    // Rotation is in degrees, clockwise on screen, about the rectangle's centre.
    private void DrawQuad(in UiDraw item)
    {
        var r = item.Rect;
        var destination = new Rectangle(r.X + r.Width / 2f, r.Y + r.Height / 2f, r.Width, r.Height);
        var origin = new Vector2(r.Width / 2f, r.Height / 2f);
        var colour = RaylibConvert.ToRaylib(item.Color);
        if (item.TexturePath is not null && _textures.Get(item.TexturePath) is { } texture)
        {
            var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
            Raylib.DrawTexturePro(texture, source, destination, origin, item.Rotation, colour);
        }
        else
        {
            Raylib.DrawRectanglePro(destination, origin, item.Rotation, colour);
        }
    }

    private void DrawText(in UiDraw item)
    {
        if (string.IsNullOrEmpty(item.Text) || !(item.FontSize > 0f))
            return;
        var lines = item.Text.Split('\n');
        var colour = RaylibConvert.ToRaylib(item.Color);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var width = _font.MeasureWidth(line, item.FontSize);
            var topLeft = TextLayout.LineOrigin(item.Rect, item.Align, width, i, lines.Length, item.FontSize);
            _font.Draw(line, topLeft, item.FontSize, colour);
        }
    }
}
