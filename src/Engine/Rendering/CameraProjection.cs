using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Camera space, viewport and screen for one camera, drawn the way the window draws it: the view fills the
/// whole screen, orthographic views are 2 x <c>orthographicSize</c> high, perspective ones
/// <c>fieldOfView</c> degrees high, both as wide as the screen's aspect makes them.
/// Viewport points run 0..1 from the bottom left; screen points are pixels from the top left, y down, as the
/// pointer reports them. The z of either is the distance in front of the camera along its forward.
/// </summary>
internal readonly struct CameraProjection
{
    private readonly Vector3 position;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly Vector3 forward;
    private readonly bool orthographic;
    private readonly float halfHeight;
    private readonly float aspect;
    private readonly float near;
    private readonly int screenWidth;
    private readonly int screenHeight;

    public CameraProjection(Camera camera, int screenWidth, int screenHeight)
    {
        var t = camera.transform;
        position = t.position;
        forward = Vector3.Normalize(t.forward);
        up = Vector3.Normalize(t.up);
        right = Vector3.Normalize(t.right);
        orthographic = camera.orthographic;
        halfHeight = orthographic
            ? camera.orthographicSize
            : MathF.Tan(Math.Clamp(camera.fieldOfView, 1e-3f, 179f) * MathF.PI / 360f);
        this.screenWidth = Math.Max(1, screenWidth);
        this.screenHeight = Math.Max(1, screenHeight);
        aspect = (float)this.screenWidth / this.screenHeight;
        near = camera.nearClipPlane;
    }

    public Vector3 WorldToViewport(Vector3 world)
    {
        var d = world - position;
        float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up), z = Vector3.Dot(d, forward);
        // Behind a perspective camera the division would flip the point onto the screen; keep it off-screen.
        var scale = orthographic ? halfHeight : z * halfHeight;
        if (!orthographic && z <= 1e-6f)
            return new Vector3(float.NaN, float.NaN, z);
        return new Vector3(0.5f + x / (2f * scale * aspect), 0.5f + y / (2f * scale), z);
    }

    /// <summary>Screen pixels one world unit spans, across the view, at a distance in front of the camera.</summary>
    public float PixelsPerWorldUnit(float depth) =>
        screenHeight / (2f * (orthographic ? halfHeight : depth * halfHeight));

    public Vector3 ViewportToScreen(Vector3 viewport) =>
        new(viewport.X * screenWidth, (1f - viewport.Y) * screenHeight, viewport.Z);

    public Vector3 ScreenToViewport(Vector3 screen) =>
        new(screen.X / screenWidth, 1f - screen.Y / screenHeight, screen.Z);

    public Ray ViewportToRay(Vector2 viewport)
    {
        float sx = (viewport.X * 2f - 1f) * halfHeight * aspect, sy = (viewport.Y * 2f - 1f) * halfHeight;
        if (orthographic)
            return new Ray(position + right * sx + up * sy + forward * near, forward);
        var direction = Vector3.Normalize(forward + right * sx + up * sy);
        return new Ray(position + direction * (near / Vector3.Dot(direction, forward)), direction);
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        float sx = (viewport.X * 2f - 1f) * halfHeight * aspect, sy = (viewport.Y * 2f - 1f) * halfHeight;
        var depth = viewport.Z;
        return orthographic
            ? position + right * sx + up * sy + forward * depth
            : position + (forward + right * sx + up * sy) * depth;
    }
}
