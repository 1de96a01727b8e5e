using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The box (orthographic) or pyramid (perspective) a camera sees, in world space, for skipping what lies wholly
/// outside it: the window's culling of meshes and the animators that pose only what a camera may see.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 position;
    private readonly Vector3 forward;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly bool orthographic;
    private readonly float orthographicHalfHeight;
    private readonly float tanHalfFov;
    private readonly float aspect;
    private readonly float near;
    private readonly float far;

    public ViewVolume(in CameraView view, float aspect, float near, float far)
    {
        position = view.Position;
        forward = Normal(view.Forward, Vector3.UnitZ);
        // Left-handed, y up: right is up × forward.
        right = Normal(Vector3.Cross(view.Up, forward), Vector3.UnitX);
        up = Vector3.Cross(forward, right);
        orthographic = view.Orthographic;
        orthographicHalfHeight = view.OrthographicSize;
        tanHalfFov = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        this.aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        this.near = near;
        this.far = far;
    }

    /// <summary>How far in front of the camera, along its forward, a point lies.</summary>
    public float Depth(Vector3 point) => Vector3.Dot(point - position, forward);

    /// <summary>Half the height of the view at a depth in front of the camera.</summary>
    public float HalfHeightAt(float depth) => orthographic ? orthographicHalfHeight : depth * tanHalfFov;

    /// <summary>
    /// False only when the ball lies wholly outside what the camera sees: in front of its near plane, beyond its
    /// far one, or off the sides of its view.
    /// </summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var d = centre - position;
        float z = Vector3.Dot(d, forward);
        if (z + radius < near || z - radius > far)
            return false;
        float halfHeight = HalfHeightAt(Math.Max(z, 0f));
        // A perspective pyramid widens with distance, so the ball may reach in along the slant too.
        float slack = orthographic ? radius : radius * (1f + tanHalfFov * Math.Max(1f, aspect));
        return MathF.Abs(Vector3.Dot(d, up)) <= halfHeight + slack && MathF.Abs(Vector3.Dot(d, right)) <= halfHeight * aspect + slack;
    }

    private static Vector3 Normal(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f && float.IsFinite(v.LengthSquared()) ? Vector3.Normalize(v) : fallback;
}
