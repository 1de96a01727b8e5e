using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D scene, filling the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>A card at a point of the world, facing the camera, drawn under every screen canvas.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree drawn over the scene. A screen canvas fills the window: its rectangle is the screen
/// divided by its scale factor, so its children are laid out in canvas units and its world space is screen
/// pixels with y up and the origin at the bottom left. Canvases draw in ascending <see cref="sortingOrder"/>.
/// <para>
/// A world canvas is a card standing at its transform's world position: its rectangle is in canvas units
/// around its pivot, and it is drawn flat towards the camera, its pivot on the point's projection, at its
/// scale (world units per canvas unit) times the camera's pixels per world unit at that point, so it grows and
/// shrinks with the camera's zoom. Behind the camera, beyond its far plane or wholly off the screen it draws nothing. World canvases are drawn before every screen canvas, the farthest first, and take no
/// pointer events. They are laid out again only when their tree changes (a UI object enabled,
/// disabled, moved to another parent or reordered) or, while the frame is drawn, when the card is in view.
/// </para>
/// <para>
/// A screen canvas is laid out again only when something its layout reads changed: a rectangle's anchors, pivot
/// or size, a text or its settings, the fonts, a layout setting, its tree, the screen, or a child a group places
/// being moved, switched on or off.
/// </para>
/// <para>
/// A layout pass places the rectangles at once; the graphics are listed in drawing order only when drawing or
/// a pointer hit next reads them, so a frame that is neither drawn nor pointed at lists nothing.
/// </para>
/// </summary>
public sealed class Canvas : Behaviour, IUiDrawSource
{
    private readonly List<UiElement> elements = new();
    private readonly UiEmitContext emit = new();
    private readonly List<IUiSubtree> subtreeScratch = new();
    private readonly List<IUiClipper> clipperScratch = new();
    private readonly List<Graphic> graphicScratch = new();
    private readonly LayoutRebuilder.LayoutPass layoutPass = new();
    private int sortingOrderValue;
    private RenderMode renderModeValue = RenderMode.ScreenSpaceOverlay;
    private bool rebuilding;
    // Whether the graphics list matches the last layout pass.
    private bool listed = true;
    // Whether the tree changed since the layout pass found its elements and controllers.
    private bool layoutTreeChanged = true;
    // Whether something a screen canvas's layout reads changed since its last pass began; the pass's own changes
    // count too, since a pass may read a size a later step of it set, and only a pass that changes nothing is final.
    private bool layoutInputsChanged = true;
    private int fontsVersionLaidOut;
    private int paddingEditsLaidOut;
    private UiFonts? fonts;

    public RenderMode renderMode
    {
        get => renderModeValue;
        set
        {
            if (value == renderModeValue)
            {
                return;
            }

            bool live = isActiveAndEnabled;
            if (live)
            {
                Unregister();
            }

            renderModeValue = value;
            if (live)
            {
                Register();
            }
        }
    }

    /// <summary>The camera a world canvas faces and is projected by; null (or a destroyed camera) uses the main camera.</summary>
    public Camera? worldCamera { get; set; }

    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            sortingOrderValue = value;
            if (isActiveAndEnabled && !IsWorld)
            {
                UiSystem.For(Engine).Resort();
            }
        }
    }

    /// <summary>Canvas units to screen pixels; set by a <see cref="CanvasScaler"/> on the same object, else 1. A world canvas leaves it 1.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public RectTransform rectTransform => RectTransform.Of(sceneObject);

    /// <summary>
    /// The graphics as the last layout pass left them, in drawing order, with what clips and fades them. A
    /// world canvas's clips are in its own units around its pivot.
    /// </summary>
    public IReadOnlyList<UiElement> Elements
    {
        get
        {
            ListElements();
            return elements;
        }
    }

    int IUiDrawSource.Order => sortingOrder;

    /// <summary>How many times the canvas was laid out; a world canvas whose tree stays as it was is not laid out again, nor a screen canvas whose layout reads nothing new.</summary>
    internal int LayoutRuns { get; private set; }

    internal bool LayoutDirty { get; private set; } = true;

    internal bool IsWorld => renderModeValue == RenderMode.WorldSpace;

    public override void Awake() => _ = rectTransform;

    public override void OnEnable()
    {
        Register();
        layoutTreeChanged = true;
        ParentTreeChanged();
    }

    public override void OnDisable()
    {
        Unregister();
        elements.Clear();
        layoutPass.Clear();
        listed = true;
        ParentTreeChanged();
    }

    /// <summary>Turns a screen pixel (top left origin, y down, as input gives it) into a screen canvas's world space.</summary>
    public Vector2 ScreenToWorld(Vector2 screenPixel) => new(screenPixel.X, Engine.Screen.height - screenPixel.Y);

    public void CollectUi(List<UiDraw> into)
    {
        emit.Begin(into, Engine.Screen.width, Engine.Screen.height);
        EmitElements();
    }

    /// <summary>
    /// Where a world canvas is drawn this frame: false when it has no camera, or its pivot is behind the camera
    /// or beyond its far plane.
    /// </summary>
    internal bool TryGetPlacement(out WorldPlacement placement)
    {
        placement = default;
        // A camera of its own that is switched off shows the card nowhere; one that is gone leaves the main camera.
        var camera = EngineObject.IsAlive(worldCamera) ? (worldCamera!.isActiveAndEnabled ? worldCamera : null) : Engine.Rendering.MainCamera;
        if (camera is null)
        {
            return false;
        }

        var projection = new CameraProjection(camera, Engine.Screen.width, Engine.Screen.height);
        var viewport = projection.WorldToViewport(transform.position);
        float ppu = Math.Abs(transform.lossyScale.X) * projection.PixelsPerWorldUnit(viewport.Z);
        if (!(viewport.Z > camera.nearClipPlane && viewport.Z < camera.farClipPlane) || !(ppu > 0f && float.IsFinite(ppu)))
        {
            return false;
        }

        var screen = projection.ViewportToScreen(viewport);
        placement = new WorldPlacement(new Vector2(screen.X, screen.Y), viewport.Z, ppu);
        return true;
    }

    /// <summary>
    /// Tells the canvas above a UI object that its tree changed (a UI object or a UI component enabled or
    /// disabled, moved to another parent or reordered): its layout pass finds its elements and controllers
    /// again, and a world canvas is laid out again.
    /// </summary>
    internal static void TreeChanged(Component source) => TreeChangedAt(source.transform);

    private static void TreeChangedAt(Transform? from)
    {
        for (var node = from; node is not null; node = node.parent)
        {
            var obj = node.sceneObject;
            if (obj.CanvasCount != 0 && obj.GetComponent<Canvas>() is { } canvas)
            {
                canvas.layoutTreeChanged = true;
                canvas.LayoutDirty |= canvas.IsWorld && !canvas.rebuilding;
                return;
            }
        }
    }

    /// <summary>
    /// Tells every canvas above a UI object that something its layout reads changed there (a rectangle's anchors,
    /// pivot or size, a text, a layout setting), so a screen canvas lays itself out again. Every canvas up to the
    /// root hears it: a group in an outer canvas measures and places the root of an inner one.
    /// </summary>
    internal static void LayoutInputChanged(Transform from)
    {
        for (var node = from; node is not null; node = node.parent)
        {
            var obj = node.sceneObject;
            if (obj.CanvasCount != 0 && obj.GetComponent<Canvas>() is { } canvas)
            {
                canvas.layoutInputsChanged = true;
            }
        }
    }

    /// <summary>Whether a world canvas's own rectangle falls on the screen this frame.</summary>
    internal bool InView()
    {
        if (!TryGetPlacement(out var placement))
        {
            return false;
        }

        return UiEmitContext.Overlaps(placement.ToScreen(rectTransform.rect), Engine.Screen.width, Engine.Screen.height);
    }

    internal void CollectWorld(List<UiDraw> into, in WorldPlacement placement)
    {
        emit.BeginWorld(into, Engine.Screen.width, Engine.Screen.height, transform, placement);
        EmitElements();
    }

    private void Register()
    {
        if (IsWorld)
        {
            LayoutDirty = true;
            UiSystem.For(Engine).AddWorld(this);
        }
        else
        {
            UiSystem.For(Engine).Add(this);
            Engine.Rendering.AddUi(this);
        }
    }

    private void Unregister()
    {
        if (IsWorld)
        {
            UiSystem.For(Engine).RemoveWorld(this);
        }
        else
        {
            UiSystem.For(Engine).Remove(this);
            Engine.Rendering.RemoveUi(this);
        }
    }

    private void EmitElements()
    {
        ListElements();
        foreach (var element in elements)
        {
            if (element.Graphic.isActiveAndEnabled && !element.Hidden)
            {
                emit.Set(element.Clip, element.Alpha);
                element.Graphic.Emit(emit);
            }
        }
    }

    /// <summary>Fits the screen and runs the layout controllers where anything they read changed; the graphics are listed again when next read.</summary>
    internal void Rebuild()
    {
        bool nested = rebuilding;
        rebuilding = true;
        try
        {
            if (!IsWorld)
            {
                FitScreen();
            }

            if (nested)
            {
                // The outer rebuild is still walking this canvas's layout lists.
                LayoutRebuilder.Run(transform);
                LayoutRuns++;
            }
            else if (IsWorld)
            {
                RunLayout();
            }
            else if (ScreenLayoutStale())
            {
                RunScreenLayout();
            }
        }
        finally
        {
            rebuilding = nested;
            LayoutDirty = false;
            listed = false;
        }
    }

    private void RunLayout()
    {
        if (layoutTreeChanged)
        {
            layoutTreeChanged = false;
            layoutPass.Collect(transform);
        }

        layoutPass.Run();
        LayoutRuns++;
    }

    // A pass over inputs that are as the last pass left them would change nothing, so it is skipped. Moves and
    // activations of the children the groups place reach the canvas through no setter of the UI, so the groups
    // compare them with what they left.
    private bool ScreenLayoutStale() =>
        layoutTreeChanged || layoutInputsChanged || layoutPass.HasUnwatched || Fonts.Version != fontsVersionLaidOut
        || RectOffset.Edits != paddingEditsLaidOut || layoutPass.GroupChildrenChanged();

    private void RunScreenLayout()
    {
        layoutInputsChanged = false;
        fontsVersionLaidOut = Fonts.Version;
        paddingEditsLaidOut = RectOffset.Edits;
        try
        {
            RunLayout();
        }
        catch
        {
            // A pass cut short left something undone: the next frame tries again.
            layoutInputsChanged = true;
            throw;
        }

        layoutPass.RememberGroupChildren();
    }

    private UiFonts Fonts => fonts ??= UiFonts.For(Engine);

    // A canvas inside another ends the outer one's layout pass and drawing walk.
    private void ParentTreeChanged() => TreeChangedAt(transform.parent);

    private void ListElements()
    {
        if (listed)
        {
            return;
        }

        listed = true;
        elements.Clear();
        Walk(transform, clip: null, alpha: 1f, raycasts: true);
    }

    private void FitScreen()
    {
        var scaler = GetComponent<CanvasScaler>();
        scaleFactor = scaler?.ScaleFor(Engine.Screen.width, Engine.Screen.height) ?? 1f;
        var screen = new Vector2(Engine.Screen.width, Engine.Screen.height);
        var rt = rectTransform;
        var scale = new Vector3(scaleFactor, scaleFactor, 1f);
        if (transform.localScale != scale)
        {
            transform.localScale = scale;
        }

        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = screen / scaleFactor;
        var centre = new Vector3(screen.X / 2f, screen.Y / 2f, 0f);
        if (transform.position != centre)
        {
            transform.position = centre;
        }
    }

    private void Walk(Transform node, Rect? clip, float alpha, bool raycasts)
    {
        var obj = node.sceneObject;
        SortComponents(obj);
        foreach (var modifier in subtreeScratch)
        {
            if (modifier.isActiveAndEnabled)
            {
                if (modifier.IgnoreParentGroups)
                {
                    alpha = 1f;
                    raycasts = true;
                }

                alpha *= modifier.Alpha;
                raycasts &= modifier.BlocksRaycasts;
            }
        }

        // A clipper clips the children, not its own object's graphics, but may hide those.
        var childClip = clip;
        bool hideOwn = false;
        foreach (var clipper in clipperScratch)
        {
            if (clipper.isActiveAndEnabled)
            {
                var own = IsWorld && node.Rect is { } rect ? rect.RectIn(transform) : clipper.ClipRect();
                childClip = childClip is { } outer ? outer.Intersect(own) : own;
                hideOwn |= clipper.HidesOwnGraphics;
            }
        }

        foreach (var graphic in graphicScratch)
        {
            if (graphic.isActiveAndEnabled)
            {
                elements.Add(new UiElement(graphic, clip, alpha, raycasts && graphic.raycastTarget) { Hidden = hideOwn });
            }
        }

        // The scratch lists are spent before the children are walked, so the recursion may reuse them.
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.sceneObject.activeSelf && child.sceneObject.GetComponent<Canvas>() is null)
            {
                Walk(child, childClip, alpha, raycasts);
            }
        }
    }

    // One pass over the object's components fills all three scratch lists; the screen canvases walk every frame.
    private void SortComponents(SceneObject obj)
    {
        subtreeScratch.Clear();
        clipperScratch.Clear();
        graphicScratch.Clear();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is IUiSubtree subtree)
            {
                subtreeScratch.Add(subtree);
            }

            if (c is IUiClipper clipper)
            {
                clipperScratch.Add(clipper);
            }

            if (c is Graphic graphic)
            {
                graphicScratch.Add(graphic);
            }
        }
    }
}

/// <summary>Where a world canvas lands on the screen: its pivot's projection (pixels from the top left), its distance in front of the camera, and screen pixels per canvas unit.</summary>
internal readonly record struct WorldPlacement(Vector2 Pivot, float Depth, float PixelsPerUnit)
{
    /// <summary>A rectangle in the canvas's units around its pivot (y up) as screen pixels (top left origin, y down).</summary>
    public ScreenRect ToScreen(Rect local) =>
        new(Pivot.X + local.x * PixelsPerUnit, Pivot.Y - local.yMax * PixelsPerUnit, local.width * PixelsPerUnit, local.height * PixelsPerUnit);
}

/// <summary>One graphic as the last layout pass found it: the rectangle in its canvas's space clipping it (null: none), its faded alpha, and whether it takes pointer hits.</summary>
public readonly record struct UiElement(Graphic Graphic, Rect? Clip, float Alpha, bool Raycastable)
{
    /// <summary>Listed for pointer hits but not drawn (the graphic of a mask that does not show it).</summary>
    public bool Hidden { get; init; }
}

/// <summary>Scales a screen canvas from its reference resolution to the window, matching width, height or a mix.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution { get; set; } = new(720f, 1280f);

    /// <summary>0 matches the width, 1 the height, values between mix them on a log scale.</summary>
    public float matchWidthOrHeight { get; set; }

    // Asked every frame by its canvas, while the window and the settings seldom change: the last answer is kept.
    private (int Width, int Height, Vector2 Reference, float Match, float Scale)? last;

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (last is { } l && l.Width == screenWidth && l.Height == screenHeight && l.Reference == referenceResolution
            && l.Match.Equals(matchWidthOrHeight))
        {
            return l.Scale;
        }

        float scale = Scale(screenWidth, screenHeight);
        last = (screenWidth, screenHeight, referenceResolution, matchWidthOrHeight, scale);
        return scale;
    }

    private float Scale(int screenWidth, int screenHeight)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        double logWidth = Math.Log2(screenWidth / referenceResolution.X);
        double logHeight = Math.Log2(screenHeight / referenceResolution.Y);
        double match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return (float)Math.Pow(2, logWidth + (logHeight - logWidth) * match);
    }
}

/// <summary>A component that fades or shields its object's subtree (a canvas group).</summary>
public interface IUiSubtree
{
    bool isActiveAndEnabled { get; }

    float Alpha { get; }

    /// <summary>False lets pointer hits pass through the whole subtree.</summary>
    bool BlocksRaycasts { get; }

    /// <summary>False locks the controls of the whole subtree.</summary>
    bool Interactable { get; }

    /// <summary>True makes the subtree ignore the groups above this one.</summary>
    bool IgnoreParentGroups { get; }
}

/// <summary>A component whose rectangle clips the drawing and the pointer hits of its object's children (a mask).</summary>
public interface IUiClipper
{
    bool isActiveAndEnabled { get; }

    /// <summary>The clipping rectangle in world space.</summary>
    Rect ClipRect();

    /// <summary>True keeps the graphics of the clipper's own object from drawing; they still take pointer hits.</summary>
    bool HidesOwnGraphics => false;
}

/// <summary>
/// A component that sizes or places rectangles in the layout pass, which runs before drawing every frame.
/// Widths come before heights, since a wrapped text's height depends on its width: every
/// <see cref="ILayoutElement.CalculateLayoutInputHorizontal"/>, children before parents, then every
/// <see cref="SetLayoutHorizontal"/>, parents before children; then the same for the vertical axis.
/// </summary>
public interface ILayoutController
{
    bool isActiveAndEnabled { get; }

    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
