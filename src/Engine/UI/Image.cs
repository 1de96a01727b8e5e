using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A filled rectangle, plain or with rounded corners, or a picture loaded by its path: stretched, sliced into
/// nine patches, or partly filled (a progress bar, a countdown clock).
/// </summary>
public class Image : Graphic
{
    private string? spriteValue;
    private Sprite? resolved;
    private bool isResolved;
    private float fillAmountValue = 1f;

    public enum Type
    {
        Simple,

        /// <summary>The picture's slice border keeps its corners unstretched (a button, a panel).</summary>
        Sliced,

        /// <summary>Only <see cref="fillAmount"/> of the image shows.</summary>
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    /// <summary>The picture's resource path (for example "textures/ui/common/icon_qian"); null draws the colour alone.</summary>
    public string? sprite
    {
        get => spriteValue;
        set
        {
            if (value != spriteValue)
            {
                spriteValue = value;
                isResolved = false;
            }
        }
    }

    /// <summary>The picture <see cref="sprite"/> names, or null when there is none or it cannot be loaded.</summary>
    public Sprite? activeSprite
    {
        get
        {
            if (!isResolved)
            {
                resolved = spriteValue is null ? null : Sprite.Load(Engine, spriteValue);
                isResolved = true;
            }

            return resolved;
        }
    }

    /// <summary>Rounds the corners by this many canvas units.</summary>
    public float cornerRadius { get; set; }

    public Type type { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The share shown when filled, 0 to 1.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts; see <see cref="UiFill"/> for what each number means per method.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps a simple or filled picture's proportions inside the rectangle, placed by the pivot.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Draws in shades of grey: the look of something locked or not yet available.</summary>
    public bool grayscale { get; set; }

    /// <summary>Sizes the rectangle to the picture, one canvas unit per pixel, and stops it stretching with its anchors.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } picture)
        {
            return;
        }

        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = picture.rect.size;
    }

    protected internal override void Emit(UiEmitContext context)
    {
        if (type == Type.Filled && fillAmountValue <= 0f)
        {
            return;
        }

        var picture = activeSprite;
        var scale = context.PixelScale(transform);
        var draw = new UiDraw(UiDrawKind.Quad, context.ToScreen(DrawnRect(context.CanvasRect(rectTransform), picture)), context.Faded(color), TexturePath: picture?.FilePath)
        {
            CornerRadius = cornerRadius * scale,
            Grayscale = grayscale,
            Shadow = Shadow.Of(this, scale, context),
        };
        context.Add(type switch
        {
            Type.Sliced when picture is { border: var b } && b != Vector4.Zero =>
                draw with { Mode = UiImageMode.Sliced, Slice = new SliceBorder(b.X, b.Y, b.Z, b.W), SliceScale = scale },
            Type.Filled => draw with { Mode = UiImageMode.Filled, Fill = new UiFill(ToDrawMethod(fillMethod), fillAmountValue, fillOrigin, fillClockwise) },
            _ => draw,
        });
    }

    // Fitted to the picture's proportions when asked, moved towards the pivot like the rectangle would be.
    private Rect DrawnRect(Rect world, Sprite? picture)
    {
        if (!preserveAspect || type == Type.Sliced || picture is null || world.width <= 0f || world.height <= 0f)
        {
            return world;
        }

        float pictureRatio = picture.rect.width / picture.rect.height;
        var pivot = rectTransform.pivot;
        if (pictureRatio > world.width / world.height)
        {
            float height = world.width / pictureRatio;
            return world with { y = world.y + (world.height - height) * pivot.Y, height = height };
        }

        float width = world.height * pictureRatio;
        return world with { x = world.x + (world.width - width) * pivot.X, width = width };
    }

    private static UiFillMethod ToDrawMethod(FillMethod method) => method switch
    {
        FillMethod.Horizontal => UiFillMethod.Horizontal,
        FillMethod.Vertical => UiFillMethod.Vertical,
        FillMethod.Radial90 => UiFillMethod.Radial90,
        FillMethod.Radial180 => UiFillMethod.Radial180,
        _ => UiFillMethod.Radial360,
    };
}
