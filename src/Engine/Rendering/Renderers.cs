using System.Numerics;
using Engine.Tweening;

namespace Engine.Rendering;

/// <summary>
/// Draws one primitive mesh at its object's transform in its colour times its material's tint, brightened
/// while the material glows and pulsing white while it flashes. Until a material is given, the renderer
/// shares the engine's default standard material; reading <see cref="material"/> gives it its own copy.
/// </summary>
public sealed class MeshRenderer : Behaviour, IColorTarget
{
    /// <summary>Seconds from one white peak of a flash to the next.</summary>
    public const float FlashPeriod = 1f;

    private Material? materialValue;
    private bool ownsMaterial;
    private PrimitiveMesh meshValue = PrimitiveMesh.Cube;
    private Color colorValue = Color.white;
    private RenderRegistry? registry;
    // The material this renderer is listed with, so that its changes reach the kept draw. It stays listed while
    // disabled (a disabled renderer has no draw to redo) until destroyed: a pooled figure then wakes and sleeps
    // without touching the other users of a shared material, which lie scattered in memory.
    private Material? listedWith;

    public PrimitiveMesh mesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            Redraw();
        }
    }

    public Color color
    {
        get => colorValue;
        set
        {
            colorValue = value;
            Redraw();
        }
    }

    /// <summary>The material drawn with, which other renderers may share; setting it drops the renderer's own copy.</summary>
    public Material sharedMaterial
    {
        get => materialValue ?? Engine.Rendering.DefaultMaterial;
        set
        {
            materialValue = value;
            ownsMaterial = false;
            MaterialChanged();
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one is made on first read. Setting it uses the given one as is.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                materialValue = new Material(sharedMaterial);
                ownsMaterial = true;
                MaterialChanged();
            }

            return materialValue!;
        }

        set
        {
            materialValue = value;
            ownsMaterial = value is not null;
            MaterialChanged();
        }
    }

    /// <summary>The renderer's own materials, one here; each read makes a new array over the same instance.</summary>
    public Material[] materials => [material];

    /// <summary>Where the registry keeps this renderer's draw while it is enabled; -1 when it is not drawn.</summary>
    internal int DrawSlot { get; private set; } = -1;

    internal MeshRenderer? NextOnTransform;

    internal MeshRenderer? NextUser;

    internal MeshRenderer? PreviousUser;

    public override void OnEnable() => Engine.Rendering.Add(this);

    public override void OnDisable() => Engine.Rendering.Remove(this);

    public override void OnDestroy()
    {
        listedWith?.RemoveUser(this);
        listedWith = null;
    }

    internal void StartDrawing(RenderRegistry into, int slot)
    {
        registry = into;
        DrawSlot = slot;
        transform.AddRenderer(this);
        ListWith(sharedMaterial);
        Redraw();
    }

    internal void StopDrawing()
    {
        transform.RemoveRenderer(this);
        registry = null;
        DrawSlot = -1;
    }

    /// <summary>Something this renderer draws changed: its kept draw is worked out again for the next list.</summary>
    internal void Redraw() => registry?.Changed(this, restyled: true);

    /// <summary>Only the world matrix changed: the next list takes the new matrix and keeps the rest of the draw.</summary>
    internal void Moved() => registry?.Changed(this, restyled: false);

    /// <summary>The draw without its flash, which pulses with time; <paramref name="flashing"/> says whether it pulses.</summary>
    internal MeshDraw ToDraw(out bool flashing)
    {
        var m = sharedMaterial;
        var tint = m.Tint;
        var c = colorValue;
        flashing = m.Flashing;
        return new MeshDraw(meshValue, transform.localToWorldMatrix, new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a), sceneObject.layer)
        {
            Glow = m.Glow,
        };
    }

    // 0 at the start of each period, white at its middle, smooth in between.
    internal static float FlashAt(double seconds)
    {
        double phase = seconds / FlashPeriod % 1.0;
        return (float)(0.5 - 0.5 * Math.Cos(phase * Math.Tau));
    }

    private void MaterialChanged()
    {
        if (listedWith is null)
        {
            return;
        }

        ListWith(sharedMaterial);
        Redraw();
    }

    private void ListWith(Material material)
    {
        if (ReferenceEquals(listedWith, material))
        {
            return;
        }

        listedWith?.RemoveUser(this);
        listedWith = material;
        material.AddUser(this);
    }
}

/// <summary>A view into the world. The camera looks along its transform's forward (+z).</summary>
public sealed class Camera : Behaviour
{
    public bool orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Half the vertical height of the view, in world units, when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public bool clearFlags { get; set; } = true;

    public int depth { get; set; }

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public uint cullingMask { get; set; } = uint.MaxValue;

    /// <summary>Where the camera draws: null is the screen; a texture takes the whole view at its own size and the screen shows none of it.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The main camera of the running engine (the first enabled one tagged "MainCamera"), or null.</summary>
    public static Camera? main => GameEngine.Current?.Rendering.MainCamera;

    /// <summary>What the camera drew, handed to its image effects; kept while it has any.</summary>
    internal RenderTexture? EffectSource { get; set; }

    /// <summary>Between two image effects of one camera.</summary>
    internal RenderTexture? EffectScratch { get; set; }

    /// <summary>Pixels of what the camera draws into.</summary>
    internal (int Width, int Height) OutputSize => targetTexture is { } t ? (t.width, t.height) : (Engine.Screen.width, Engine.Screen.height);

    public override void OnEnable() => Engine.Rendering.Add(this);

    public override void OnDisable()
    {
        Engine.Rendering.Remove(this);
        ReleaseEffectBuffers();
    }

    /// <summary>Viewport position (0..1 from the bottom left) and distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position) => Projection().WorldToViewport(position);

    /// <summary>Screen pixels from the top left (as the pointer reports them) and distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var projection = Projection();
        return projection.ViewportToScreen(projection.WorldToViewport(position));
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPosition)
    {
        var projection = Projection();
        var viewport = projection.ScreenToViewport(new Vector3(screenPosition, 0f));
        return projection.ViewportToRay(new Vector2(viewport.X, viewport.Y));
    }

    public Ray ViewportPointToRay(Vector2 viewportPosition) => Projection().ViewportToRay(viewportPosition);

    /// <summary>The world point at a screen point whose z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPosition)
    {
        var projection = Projection();
        return projection.ViewportToWorld(projection.ScreenToViewport(screenPosition));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPosition) => Projection().ViewportToWorld(viewportPosition);

    internal void ReleaseEffectBuffers()
    {
        EffectSource?.Release();
        EffectScratch?.Release();
        EffectSource = null;
        EffectScratch = null;
    }

    private CameraProjection Projection()
    {
        var (width, height) = OutputSize;
        return new CameraProjection(this, width, height);
    }

    internal CameraView ToView()
    {
        var t = transform;
        return new CameraView(t.position, t.forward, t.up, orthographic, fieldOfView, orthographicSize, nearClipPlane, farClipPlane, backgroundColor, clearFlags, depth, cullingMask)
        {
            Target = targetTexture?.Id ?? 0,
        };
    }
}

/// <summary>A directional light shining along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    public Color ambient { get; set; } = new(0.35f, 0.35f, 0.4f);

    public override void OnEnable() => Engine.Rendering.Add(this);

    public override void OnDisable() => Engine.Rendering.Remove(this);

    internal LightInfo ToInfo() => new(Vector3.Normalize(transform.forward), color, intensity, ambient);
}

/// <summary>A line of text on the screen, placed in pixels from the top left.</summary>
public sealed class ScreenLabel : Behaviour, IUiDrawSource, IColorTarget
{
    public string text { get; set; } = string.Empty;

    public ScreenRect rect { get; set; } = new(0, 0, 200, 40);

    public float fontSize { get; set; } = 24f;

    public Color color { get; set; } = Color.white;

    public TextAlign align { get; set; } = TextAlign.Left;

    /// <summary>A colour drawn behind the text; fully transparent draws nothing.</summary>
    public Color background { get; set; } = Color.clear;

    public int order { get; set; }

    public override void OnEnable() => Engine.Rendering.AddUi(this);

    public override void OnDisable() => Engine.Rendering.RemoveUi(this);

    public void CollectUi(List<UiDraw> into)
    {
        if (background.a > 0f)
        {
            into.Add(new UiDraw(UiDrawKind.Quad, rect, background));
        }

        into.Add(new UiDraw(UiDrawKind.Text, rect, color, text, fontSize, align));
    }

    int IUiDrawSource.Order => order;
}

/// <summary>Anything that puts screen-space quads and texts into the frame (labels now, a UI system later).</summary>
public interface IUiDrawSource
{
    /// <summary>Sources draw in ascending order; equal orders keep the order they were added in.</summary>
    int Order { get; }

    void CollectUi(List<UiDraw> into);
}
