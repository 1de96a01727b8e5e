using Engine.Rendering;

namespace Engine.UI;

/// <summary>A filled rectangle, plain or with rounded corners, or a picture loaded by its path.</summary>
public class Image : Graphic
{
    /// <summary>The picture's resource path (for example "textures/ui/common/icon_qian"); null draws the colour alone.</summary>
    public string? sprite { get; set; }

    /// <summary>Rounds the corners by this many canvas units.</summary>
    public float cornerRadius { get; set; }

    protected internal override void Emit(UiEmitContext context)
    {
        var scale = CanvasScale();
        context.Add(new UiDraw(UiDrawKind.Quad, context.ToScreen(rectTransform.WorldRect()), context.Faded(color), TexturePath: sprite)
        {
            CornerRadius = cornerRadius * scale,
        });
    }

    /// <summary>Canvas units to pixels for this object, taking every parent's scale into account.</summary>
    protected float CanvasScale() => Math.Abs(transform.lossyScale.X);
}
