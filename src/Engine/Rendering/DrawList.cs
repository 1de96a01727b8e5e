using System.Numerics;
using Engine.Text;

namespace Engine.Rendering;

/// <summary>The unit meshes the world is built from; each is centred on the origin and one unit across.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    /// <summary>A flat 1 x 1 square in the XZ plane, facing up.</summary>
    Plane,
    Cone,
}

/// <summary>One primitive to draw with its world matrix and flat colour (the renderer's colour times its material's tint).</summary>
public readonly record struct MeshDraw(PrimitiveMesh Mesh, Matrix4x4 World, Color Color, int Layer = 0)
{
    /// <summary>How much light is added on top of the lit colour, 0 to 1: the look of something selected.</summary>
    public float Glow { get; init; }

    /// <summary>How far the colour is washed towards white this frame, 0 to 1: a flash that pulses over time.</summary>
    public float Flash { get; init; }
}

/// <summary>A camera's view for one frame, already resolved to world space.</summary>
public readonly record struct CameraView(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    bool Orthographic,
    float FieldOfView,
    float OrthographicSize,
    float NearClip,
    float FarClip,
    Color Background,
    bool ClearsBackground,
    int Depth,
    uint CullingMask)
{
    /// <summary>The render texture the camera draws into (its id); 0 draws on the screen.</summary>
    public int Target { get; init; }

    /// <summary>
    /// With image effects: the render texture that takes what the camera drew, and the range of
    /// <see cref="DrawList.Blits"/> that then rework it, in order.
    /// </summary>
    public int EffectSource { get; init; }

    public int BlitStart { get; init; }

    public int BlitCount { get; init; }
}

/// <summary>A directional light: the direction the light travels, its colour and the ambient term.</summary>
public readonly record struct LightInfo(Vector3 Direction, Color Color, float Intensity, Color Ambient);

public enum UiDrawKind
{
    Quad,
    Text,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>An axis-aligned rectangle in screen pixels, origin at the top left, y growing downwards.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>How a quad's picture covers its rectangle.</summary>
public enum UiImageMode
{
    /// <summary>The picture (or the colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine patches: the corners keep their size, the edges and the middle stretch.</summary>
    Sliced,

    /// <summary>Only the share given by <see cref="UiDraw.Fill"/> is drawn.</summary>
    Filled,
}

public enum UiFillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A quarter turn about a corner.</summary>
    Radial90,

    /// <summary>A half turn about the middle of an edge.</summary>
    Radial180,

    /// <summary>A full turn about the centre.</summary>
    Radial360,
}

/// <summary>
/// The shown share of a filled quad. <see cref="Origin"/> is where the fill starts: for horizontal fills 0 left,
/// 1 right; vertical 0 bottom, 1 top; quarter turns the corner, 0 bottom left, 1 top left, 2 top right,
/// 3 bottom right; half turns the edge, 0 bottom, 1 left, 2 top, 3 right; full turns the direction from the
/// centre, 0 down, 1 right, 2 up, 3 left.
/// </summary>
public readonly record struct UiFill(UiFillMethod Method, float Amount, int Origin, bool Clockwise);

/// <summary>A 9-slice border in the picture's own pixels, in the order left, bottom, right, top.</summary>
public readonly record struct SliceBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsEmpty => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;
}

/// <summary>A part of a picture, in fractions of its width and height from its top left corner.</summary>
public readonly record struct UvRect(float X, float Y, float Width, float Height)
{
    public static readonly UvRect Whole = new(0f, 0f, 1f, 1f);
}

/// <summary>A copy of the draw in one colour, this many pixels right and down, drawn beneath it.</summary>
public readonly record struct UiShadow(Color Color, Vector2 Offset);

/// <summary>A ring of this colour, this many pixels wide, around each glyph of a text.</summary>
public readonly record struct UiOutline(Color Color, float Width);

/// <summary>One screen-space UI element, drawn in list order over the 3D scene.</summary>
/// <param name="TexturePath">The picture file a quad shows, as a full path; null for a plain colour.</param>
/// <remarks>
/// A text either carries the engine's layout in <see cref="Glyphs"/>, drawn glyph by glyph where the layout put
/// them, or only <see cref="Text"/>, <see cref="FontSize"/> and <see cref="Align"/> for the window to lay out on
/// one line per "\n".
/// </remarks>
public readonly record struct UiDraw(
    UiDrawKind Kind,
    ScreenRect Rect,
    Color Color,
    string? Text = null,
    float FontSize = 0,
    TextAlign Align = TextAlign.Left,
    string? TexturePath = null,
    float Rotation = 0)
{
    /// <summary>Nothing is drawn outside this rectangle; null clips nothing.</summary>
    public ScreenRect? Clip { get; init; }

    /// <summary>Rounds a quad's corners by this many pixels.</summary>
    public float CornerRadius { get; init; }

    public UiImageMode Mode { get; init; }

    /// <summary>With <see cref="UiImageMode.Sliced"/>: the picture's border, drawn <see cref="SliceScale"/> screen pixels per picture pixel.</summary>
    public SliceBorder Slice { get; init; }

    public float SliceScale { get; init; } = 1f;

    /// <summary>With <see cref="UiImageMode.Filled"/>: how much of the quad shows.</summary>
    public UiFill Fill { get; init; }

    /// <summary>The part of the picture drawn over the rectangle.</summary>
    public UvRect Uv { get; init; } = UvRect.Whole;

    /// <summary>Drawn in shades of grey (a locked or unavailable look).</summary>
    public bool Grayscale { get; init; }

    public UiShadow? Shadow { get; init; }

    public UiOutline? Outline { get; init; }

    /// <summary>
    /// A laid-out text's glyphs: positions in layout units from the rectangle's top left, which
    /// <see cref="GlyphScale"/> turns into pixels; <see cref="FontSize"/> is the pixel size they are drawn at.
    /// Glyph colours are multiplied by <see cref="Color"/>.
    /// </summary>
    public IReadOnlyList<PositionedGlyph>? Glyphs { get; init; }

    /// <summary>The faces the glyphs' face indices refer to.</summary>
    public FontSet? Fonts { get; init; }

    public float GlyphScale { get; init; } = 1f;

    /// <summary>The render texture a quad shows (its id) in place of a picture file; 0 for none.</summary>
    public int RenderTexture { get; init; }
}

/// <summary>
/// What one frame shows, independent of any graphics library: the engine fills it in its drawing phase
/// and a backend paints it. Lists are reused between frames, so a backend must not keep references.
/// </summary>
public sealed class DrawList
{
    public List<CameraView> Cameras { get; } = new();
    public List<MeshDraw> Meshes { get; } = new();
    public List<LightInfo> Lights { get; } = new();
    /// <summary>Drawn in order over the meshes: first the world canvases, the farthest first, then the screen UI.</summary>
    public List<UiDraw> Ui { get; } = new();

    /// <summary>Every created render texture; the window frees the pixels of any not listed.</summary>
    public List<RenderTargetInfo> RenderTargets { get; } = new();

    /// <summary>The image effects' draws, each camera's in one range (<see cref="CameraView.BlitStart"/>).</summary>
    public List<BlitCommand> Blits { get; } = new();

    public List<BlitProperty> BlitProperties { get; } = new();

    public void Clear()
    {
        Cameras.Clear();
        Meshes.Clear();
        Lights.Clear();
        Ui.Clear();
        RenderTargets.Clear();
        Blits.Clear();
        BlitProperties.Clear();
    }
}
