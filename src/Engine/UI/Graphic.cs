using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Anything a canvas draws for a UI object: it owns a colour and whether it takes pointer hits, and puts its
/// quads or texts into the frame when the canvas collects it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rectTransformValue;

    public Color color { get; set; } = Color.white;

    /// <summary>False lets pointer hits pass through to whatever lies below.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => rectTransformValue ??= RectTransform.Of(sceneObject);

    public override void Awake() => _ = rectTransform;

    public override void OnEnable() => Canvas.TreeChanged(this);

    public override void OnDisable() => Canvas.TreeChanged(this);

    /// <summary>Adds this graphic's drawing to the frame; the context carries the clip and the faded alpha.</summary>
    protected internal abstract void Emit(UiEmitContext context);

    /// <summary>Whether a point in world space (canvas pixels, y up) falls on this graphic.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 worldPoint) => rectTransform.WorldRect().Contains(worldPoint);
}

/// <summary>
/// What a graphic needs to draw itself: where its canvas's space lands on the screen, the clip and the alpha of
/// its subtree. A screen canvas's space is its world space (screen pixels, y up); a world canvas's space is its
/// own units around its pivot, laid flat towards the camera.
/// </summary>
public sealed class UiEmitContext
{
    private List<UiDraw> output = new();
    private float screenWidth;
    private float screenHeight;
    private Transform? worldCanvas;
    private WorldPlacement placement;

    /// <summary>The rectangle, in the canvas's space, outside which nothing of this graphic shows; null when nothing clips it.</summary>
    public Rect? Clip { get; private set; }

    /// <summary>The alpha of the canvas groups above the graphic, to multiply into its colours.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>A UI object's rectangle in the canvas's space.</summary>
    public Rect CanvasRect(RectTransform rect) => worldCanvas is null ? rect.WorldRect() : rect.RectIn(worldCanvas);

    /// <summary>Screen pixels per canvas unit of a UI object, taking its parents' scales into account.</summary>
    public float PixelScale(Transform node)
    {
        if (worldCanvas is null)
        {
            return Math.Abs(node.lossyScale.X);
        }

        var m = node.localToWorldMatrix * worldCanvas.worldToLocalMatrix;
        return new System.Numerics.Vector3(m.M11, m.M12, m.M13).Length() * placement.PixelsPerUnit;
    }

    /// <summary>A rectangle in the canvas's space as screen pixels (top left origin, y down).</summary>
    public ScreenRect ToScreen(Rect canvasRect) =>
        worldCanvas is null ? new(canvasRect.x, screenHeight - canvasRect.yMax, canvasRect.width, canvasRect.height) : placement.ToScreen(canvasRect);

    /// <summary>Adds a draw with the context's clip; a graphic wholly clipped away, or on a world canvas wholly off the screen, adds nothing.</summary>
    public void Add(UiDraw draw)
    {
        if (Clip is { } clip)
        {
            if (clip.width <= 0f || clip.height <= 0f)
            {
                return;
            }

            draw = draw with { Clip = ToScreen(clip) };
        }

        if (worldCanvas is not null && !Overlaps(draw.Rect, screenWidth, screenHeight))
        {
            return;
        }

        output.Add(draw);
    }

    public Color Faded(Color c) => c.WithAlpha(c.a * Alpha);

    internal static bool Overlaps(ScreenRect r, float width, float height) =>
        r.X < width && r.Y < height && r.X + r.Width > 0f && r.Y + r.Height > 0f;

    internal void Begin(List<UiDraw> into, float width, float height)
    {
        output = into;
        screenWidth = width;
        screenHeight = height;
        worldCanvas = null;
    }

    internal void BeginWorld(List<UiDraw> into, float width, float height, Transform canvas, in WorldPlacement where)
    {
        Begin(into, width, height);
        worldCanvas = canvas;
        placement = where;
    }

    internal void Set(Rect? clip, float alpha)
    {
        Clip = clip;
        Alpha = alpha;
    }
}
