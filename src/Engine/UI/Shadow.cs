using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws its object's image or text a second time beneath it, offset and in one colour. The defaults are the
/// soft shadow under panels and buttons: 6 units down, black at 25 %.
/// </summary>
public sealed class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.25f);

    /// <summary>The offset in canvas units, y up: (0, -6) is 6 units below.</summary>
    public Vector2 effectDistance { get; set; } = new(0f, -6f);

    /// <summary>The shadow of the graphic's draw, in screen pixels, or null without a live shadow.</summary>
    internal static UiShadow? Of(Graphic graphic, float scale, UiEmitContext context)
    {
        if (graphic.GetComponent<Shadow>() is not { isActiveAndEnabled: true } shadow)
        {
            return null;
        }

        var d = shadow.effectDistance * scale;
        return new UiShadow(context.Faded(shadow.effectColor), new Vector2(d.X, -d.Y));
    }
}

/// <summary>Rings each glyph of its object's text in a colour, so text over the 3D world reads on any ground.</summary>
public sealed class Outline : Behaviour
{
    /// <summary>The UI's dark ink.</summary>
    public Color effectColor { get; set; } = Color.FromBytes(0x2B, 0x2F, 0x3A);

    /// <summary>How far the ring reaches beyond the glyphs, in canvas units.</summary>
    public float width { get; set; } = 2f;

    internal static UiOutline? Of(Graphic graphic, float scale, UiEmitContext context)
    {
        if (graphic.GetComponent<Outline>() is not { isActiveAndEnabled: true } outline || !(outline.width > 0f))
        {
            return null;
        }

        return new UiOutline(context.Faded(outline.effectColor), outline.width * scale);
    }
}
