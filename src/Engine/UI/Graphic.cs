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

    /// <summary>Adds this graphic's drawing to the frame; the context carries the clip and the faded alpha.</summary>
    protected internal abstract void Emit(UiEmitContext context);

    /// <summary>Whether a point in world space (canvas pixels, y up) falls on this graphic.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 worldPoint) => rectTransform.WorldRect().Contains(worldPoint);
}

/// <summary>What a graphic needs to draw itself: the screen conversion, the clip and the alpha of its subtree.</summary>
public sealed class UiEmitContext
{
    private List<UiDraw> output = new();
    private float screenHeight;

    /// <summary>The world rectangle outside which nothing of this graphic shows; null when nothing clips it.</summary>
    public Rect? Clip { get; private set; }

    /// <summary>The alpha of the canvas groups above the graphic, to multiply into its colours.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>A world rectangle (y up) as screen pixels (top left origin, y down).</summary>
    public ScreenRect ToScreen(Rect world) => new(world.x, screenHeight - world.yMax, world.width, world.height);

    /// <summary>Adds a draw with the context's clip; a graphic wholly clipped away adds nothing.</summary>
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

        output.Add(draw);
    }

    public Color Faded(Color c) => c.WithAlpha(c.a * Alpha);

    internal void Begin(List<UiDraw> into, float height)
    {
        output = into;
        screenHeight = height;
    }

    internal void Set(Rect? clip, float alpha)
    {
        Clip = clip;
        Alpha = alpha;
    }
}
