using Engine.Rendering;

namespace Engine.UI;

/// <summary>A texture drawn over the rectangle as it is, or a part of it (a card picture, a scrolling strip).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The picture, as <c>Resources.Load&lt;Texture&gt;</c> gives it, or a render texture; null draws the colour alone.</summary>
    public Texture? texture { get; set; }

    /// <summary>The part of the texture shown, in fractions of its size with y up from the bottom: (0, 0, 1, 1) is all of it.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Emit(UiEmitContext context)
    {
        var uv = uvRect;
        var drawn = texture as RenderTexture;
        drawn?.Create();
        context.Add(new UiDraw(UiDrawKind.Quad, context.ToScreen(context.CanvasRect(rectTransform)), context.Faded(color), TexturePath: drawn is null ? texture?.FilePath : null)
        {
            Uv = new UvRect(uv.x, 1f - uv.yMax, uv.width, uv.height),
            RenderTexture = drawn?.Id ?? 0,
        });
    }
}
