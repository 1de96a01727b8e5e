using System.Numerics;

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

/// <summary>One primitive to draw with its world matrix and flat colour.</summary>
public readonly record struct MeshDraw(PrimitiveMesh Mesh, Matrix4x4 World, Color Color, int Layer = 0);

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
    uint CullingMask);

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

/// <summary>One screen-space UI element, drawn in list order over the 3D scene.</summary>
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
    public List<UiDraw> Ui { get; } = new();

    public void Clear()
    {
        Cameras.Clear();
        Meshes.Clear();
        Lights.Clear();
        Ui.Clear();
    }
}
