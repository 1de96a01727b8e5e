namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Color;

/// <summary>
/// Draws the screen-space UI over the 3D scene, in list order: clipped quads (plain, rounded, pictures whole,
/// sliced, filled or in part, grey when asked, with their shadows) and texts glyph by glyph from the atlas.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, c.a);
        }
        """;

    // Eight directions around a glyph for its outline; the diagonals at the same distance as the sides.
    private static readonly Vector2[] OutlineDirections =
        [new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    private readonly TextureCache _textures;
    private readonly RenderTargets _targets;
    private readonly GlyphAtlas _atlas;
    private readonly TextLayout _plainLayout;
    private readonly Shader _grayscale;
    private readonly List<UiDraw> _frame = new();
    private readonly List<TextLayoutResult> _plainResults = new();
    private readonly List<Vector2> _fan = new();
    private readonly List<SlicePatch> _patches = new();
    private ScreenRect? _clip;

    public UiRenderer(string? atlasTextFile, RenderTargets targets, Action<string> log)
    {
        _targets = targets;
        Fonts = new FontSet(UiFonts.SystemFaces, log);
        _plainLayout = new TextLayout(Fonts);
        _textures = new TextureCache(log);
        _atlas = new GlyphAtlas(log);
        _atlas.BuildStart(Fonts, AtlasCharacters.Resolve(AtlasCharacters.Collect(atlasTextFile, log), _plainLayout));
        _grayscale = LoadGrayscale();
        if (!Raylib.IsShaderValid(_grayscale))
            log("the grey picture shader could not be built; grey pictures are drawn in colour");
    }

    /// <summary>The faces the atlas was built from, for texts laid out on the window's side.</summary>
    public FontSet Fonts { get; }

    /// <summary>
    /// Takes the frame's items, lays out plain texts and loads the pictures and glyphs they need. Runs before
    /// drawing starts, as loading uploads textures.
    /// </summary>
    public void Prepare(List<UiDraw> items)
    {
        _frame.Clear();
        int plain = 0;
        foreach (var item in items)
        {
            var draw = item.Kind == UiDrawKind.Text && item.Glyphs is null ? LayOutPlain(item, plain++) : item;
            if (draw.Kind == UiDrawKind.Quad && draw.TexturePath is not null)
                _textures.Get(draw.TexturePath);
            else if (draw is { Kind: UiDrawKind.Text, Glyphs: { } glyphs, Fonts: { } fonts })
                RequireGlyphs(glyphs, fonts);
            _frame.Add(draw);
        }
        _atlas.ApplyRequired();
    }

    /// <summary>Draws what <see cref="Prepare"/> took.</summary>
    public void Draw()
    {
        Rlgl.DisableBackfaceCulling();
        foreach (var item in _frame)
        {
            if (!SetClip(item.Clip))
                continue;
            if (item.Shadow is { } shadow)
                DrawItem(AsShadow(item, shadow), monochrome: true);
            DrawItem(item, monochrome: false);
        }
        SetClip(null);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _textures.Dispose();
        _atlas.Dispose();
        if (Raylib.IsShaderValid(_grayscale))
            Raylib.UnloadShader(_grayscale);
    }

    // Raylib's default vertex shader feeds it.
    private static unsafe Shader LoadGrayscale()
    {
        var source = System.Text.Encoding.UTF8.GetBytes(GrayscaleFragment + "\0");
        fixed (byte* fragment = source)
            return Raylib.LoadShaderFromMemory(null, (sbyte*)fragment);
    }

    // The window lays out texts that come without the engine's layout: one line per "\n", as they always were.
    private UiDraw LayOutPlain(in UiDraw item, int index)
    {
        if (index == _plainResults.Count)
            _plainResults.Add(new TextLayoutResult());
        var result = _plainResults[index];
        _plainLayout.Layout(item.Text ?? string.Empty, PlainText.Settings(item), item.Rect.Width, item.Rect.Height, result);
        return item with { Glyphs = result.Glyphs, Fonts = Fonts, GlyphScale = 1f, FontSize = result.FontSize };
    }

    private void RequireGlyphs(IReadOnlyList<PositionedGlyph> glyphs, FontSet fonts)
    {
        foreach (var glyph in glyphs)
        {
            if (glyph.FaceIndex >= 0 && AtlasCharacters.HasInk(glyph))
                _atlas.Require(fonts.Faces[glyph.FaceIndex], glyph.Codepoint);
        }
    }

    // False when the clip leaves nothing to draw. Changing the scissor flushes the batch, so it changes only on a new clip.
    private bool SetClip(ScreenRect? clip)
    {
        if (clip == _clip)
            return clip is not { } same || UiGeometry.Scissor(same, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) is { Width: > 0, Height: > 0 };
        if (_clip is not null)
            Raylib.EndScissorMode();
        _clip = clip;
        if (clip is not { } box)
            return true;
        var pixels = UiGeometry.Scissor(box, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginScissorMode(pixels.X, pixels.Y, pixels.Width, pixels.Height);
        return pixels is { Width: > 0, Height: > 0 };
    }

    private static UiDraw AsShadow(in UiDraw item, UiShadow shadow)
    {
        var r = item.Rect;
        return item with
        {
            Rect = r with { X = r.X + shadow.Offset.X, Y = r.Y + shadow.Offset.Y },
            Color = shadow.Color,
            Grayscale = false,
            Outline = null,
        };
    }

    // A monochrome draw (a shadow) paints every glyph in the draw's colour instead of the glyphs' own.
    private void DrawItem(in UiDraw item, bool monochrome)
    {
        if (item.Kind == UiDrawKind.Text)
        {
            DrawText(item, monochrome);
            return;
        }
        // A see-through quad (the world's full-screen touch surface) would cost a whole blend for no change.
        if (RaylibConvert.IsInvisible(item.Color))
            return;
        if (item.RenderTexture != 0)
        {
            DrawRenderTexture(item, monochrome);
            return;
        }
        var texture = item.TexturePath is null ? null : _textures.Get(item.TexturePath);
        if (texture is null || !item.Grayscale || !Raylib.IsShaderValid(_grayscale))
        {
            DrawQuad(item, texture, item.Grayscale ? Grey(item.Color) : item.Color);
            return;
        }
        Raylib.BeginShaderMode(_grayscale);
        DrawQuad(item, texture, item.Color);
        Raylib.EndShaderMode();
    }

    // A texture not drawn yet shows nothing, not a coloured box; a shadow of it is a plain quad.
    private void DrawRenderTexture(in UiDraw item, bool monochrome)
    {
        if (monochrome)
        {
            DrawPlainOrPicture(item, null, RaylibConvert.ToRaylib(item.Color));
            return;
        }
        if (!_targets.TryGet(item.RenderTexture, out var target))
            return;
        var r = item.Rect;
        var destination = new Rectangle(r.X + r.Width / 2f, r.Y + r.Height / 2f, r.Width, r.Height);
        var origin = new Vector2(r.Width / 2f, r.Height / 2f);
        Raylib.DrawTexturePro(target.Texture, RenderTargets.Source(target.Texture, item.Uv), destination, origin, item.Rotation, RaylibConvert.ToRaylib(item.Color));
    }

    private void DrawQuad(in UiDraw item, Texture2D? texture, Color color)
    {
        var tint = RaylibConvert.ToRaylib(color);
        switch (item.Mode)
        {
            case UiImageMode.Sliced when texture is { } sliced:
                DrawSliced(item, sliced, tint);
                break;
            case UiImageMode.Filled when item.Fill.Method is UiFillMethod.Horizontal or UiFillMethod.Vertical:
                var part = UiGeometry.LinearFill(item.Fill);
                DrawPlainOrPicture(item with { Rect = Within(item.Rect, part), Uv = Within(item.Uv, part) }, texture, tint);
                break;
            case UiImageMode.Filled:
                DrawRadial(item, texture, tint);
                break;
            default:
                DrawPlainOrPicture(item, texture, tint);
                break;
        }
    }

    // Rotation is in degrees, clockwise on screen, about the rectangle's centre.
    private static void DrawPlainOrPicture(in UiDraw item, Texture2D? texture, Raylib_cs.Color tint)
    {
        var r = item.Rect;
        if (texture is { } picture)
        {
            var destination = new Rectangle(r.X + r.Width / 2f, r.Y + r.Height / 2f, r.Width, r.Height);
            var origin = new Vector2(r.Width / 2f, r.Height / 2f);
            Raylib.DrawTexturePro(picture, Source(picture, item.Uv), destination, origin, item.Rotation, tint);
        }
        else if (item.CornerRadius > 0f && item.Rotation == 0f)
        {
            float shorter = Math.Min(r.Width, r.Height);
            float roundness = shorter > 0f ? Math.Min(1f, 2f * item.CornerRadius / shorter) : 0f;
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 0, tint);
        }
        else
        {
            var destination = new Rectangle(r.X + r.Width / 2f, r.Y + r.Height / 2f, r.Width, r.Height);
            Raylib.DrawRectanglePro(destination, new Vector2(r.Width / 2f, r.Height / 2f), item.Rotation, tint);
        }
    }

    private void DrawSliced(in UiDraw item, Texture2D texture, Raylib_cs.Color tint)
    {
        UiGeometry.Slices(item.Rect, texture.Width, texture.Height, item.Slice, item.SliceScale, _patches);
        foreach (var patch in _patches)
        {
            var s = patch.Source;
            var d = patch.Destination;
            Raylib.DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0f, tint);
        }
    }

    // A fan of triangles from the pivot; a plain quad samples the white pixel of Raylib's shapes texture.
    private void DrawRadial(in UiDraw item, Texture2D? texture, Raylib_cs.Color tint)
    {
        UiGeometry.RadialFan(item.Fill, _fan);
        if (_fan.Count < 3)
            return;
        var picture = texture ?? Raylib.GetShapesTexture();
        var source = texture is { } t ? Source(t, item.Uv) : Raylib.GetShapesTextureRectangle();
        var r = item.Rect;
        // Starting another kind of primitive resets the texture, so it is set after.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(picture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i < _fan.Count - 1; i++)
        {
            Vertex(_fan[0], r, source, picture);
            Vertex(_fan[i], r, source, picture);
            Vertex(_fan[i + 1], r, source, picture);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 at, ScreenRect r, Rectangle source, Texture2D texture)
    {
        Rlgl.TexCoord2f((source.X + at.X * source.Width) / texture.Width, (source.Y + at.Y * source.Height) / texture.Height);
        Rlgl.Vertex2f(r.X + at.X * r.Width, r.Y + at.Y * r.Height);
    }

    private void DrawText(in UiDraw item, bool monochrome)
    {
        if (item.Glyphs is not { } glyphs || item.Fonts is not { } fonts || !(item.FontSize > 0f))
            return;
        var ink = item.Color;
        if (item.Outline is { } outline)
        {
            foreach (var direction in OutlineDirections)
                DrawGlyphs(item, glyphs, fonts, direction * outline.Width, outline.Color, monochrome: true);
        }
        DrawGlyphs(item, glyphs, fonts, Vector2.Zero, ink, monochrome);
    }

    private void DrawGlyphs(in UiDraw item, IReadOnlyList<PositionedGlyph> glyphs, FontSet fonts, Vector2 offset, Color ink, bool monochrome)
    {
        float pixelSize = item.FontSize;
        int sizeIndex = AtlasSizes.IndexFor(pixelSize);
        float shrink = pixelSize / AtlasSizes.All[sizeIndex];
        foreach (var glyph in glyphs)
        {
            if (!AtlasCharacters.HasInk(glyph))
                continue;
            var color = monochrome ? ink : Multiply(glyph.Color, ink);
            if (RaylibConvert.IsInvisible(color))
                continue;
            // Whole pixels for the pen and the baseline: at an atlas's own size every glyph lands on the pixel grid.
            float penX = MathF.Round(item.Rect.X + glyph.X * item.GlyphScale + offset.X);
            float faceTop = item.Rect.Y + glyph.Y * item.GlyphScale + offset.Y;
            if (glyph.FaceIndex < 0)
            {
                Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), glyph.Codepoint, new Vector2(penX, MathF.Round(faceTop)), pixelSize, RaylibConvert.ToRaylib(color));
                continue;
            }
            var face = fonts.Faces[glyph.FaceIndex];
            if (!_atlas.TryGet(face, glyph.Codepoint, sizeIndex, out var entry))
                continue;
            float baseline = MathF.Round(faceTop + face.Ascender * face.ScaleForPixelHeight(pixelSize));
            var s = entry.Source;
            var destination = new Rectangle(penX + entry.OffsetX * shrink, baseline + entry.OffsetY * shrink, s.Width * shrink, s.Height * shrink);
            Raylib.DrawTexturePro(entry.Texture, s, destination, Vector2.Zero, 0f, RaylibConvert.ToRaylib(color));
        }
    }

    private static Rectangle Source(Texture2D texture, UvRect uv) =>
        new(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);

    private static ScreenRect Within(ScreenRect r, UvRect part) =>
        new(r.X + part.X * r.Width, r.Y + part.Y * r.Height, part.Width * r.Width, part.Height * r.Height);

    private static UvRect Within(UvRect uv, UvRect part) =>
        new(uv.X + part.X * uv.Width, uv.Y + part.Y * uv.Height, part.Width * uv.Width, part.Height * uv.Height);

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    // The same weights as the grey picture shader, so a grey plain quad matches a grey picture.
    private static Color Grey(Color c)
    {
        float grey = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        return new Color(grey, grey, grey, c.a);
    }
}
