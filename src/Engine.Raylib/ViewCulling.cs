namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;

/// <summary>
/// The box (orthographic) or pyramid (perspective) a camera sees, in world space, for skipping meshes that
/// lie wholly outside it. Each primitive is bounded by a sphere of its largest scale, which holds every
/// primitive the game draws (all fit in a unit cube or a unit-radius capsule), so nothing visible is skipped.
/// It also tells how many pixels a primitive spans, for choosing its <see cref="MeshDetail"/>.
/// </summary>
internal readonly struct ViewCulling
{
    private readonly Vector3 _position;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly bool _orthographic;
    private readonly float _halfHeight;
    private readonly float _tanHalfFov;
    private readonly float _aspect;
    private readonly float _near;
    private readonly float _far;
    private readonly float _halfViewportHeight;

    /// <param name="viewportHeight">Pixels from the bottom to the top of what the camera draws into.</param>
    public ViewCulling(in CameraView view, float aspect, float near, float far, int viewportHeight)
    {
        _position = view.Position;
        _forward = Normal(view.Forward, Vector3.UnitZ);
        // Left-handed, y up: right is up × forward.
        _right = Normal(Vector3.Cross(view.Up, _forward), Vector3.UnitX);
        _up = Vector3.Cross(_forward, _right);
        _orthographic = view.Orthographic;
        _halfHeight = view.OrthographicSize;
        _tanHalfFov = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        _aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        _near = near;
        _far = far;
        _halfViewportHeight = Math.Max(viewportHeight, 0) / 2f;
    }

    public bool CanSee(in Matrix4x4 world)
    {
        var centre = world.Translation - _position;
        float radius = Radius(world);
        float z = Vector3.Dot(centre, _forward);
        if (z + radius < _near || z - radius > _far)
            return false;
        float halfHeight = _orthographic ? _halfHeight : Math.Max(z, 0f) * _tanHalfFov;
        float x = Math.Abs(Vector3.Dot(centre, _right));
        float y = Math.Abs(Vector3.Dot(centre, _up));
        // A perspective pyramid widens by the radius along its slant too.
        float slack = _orthographic ? radius : radius * (1f + _tanHalfFov * Math.Max(1f, _aspect));
        return y <= halfHeight + slack && x <= halfHeight * _aspect + slack;
    }

    /// <summary>Pixels that the primitive's largest scale spans on screen; very large at or behind the camera.</summary>
    public float ScreenSize(in Matrix4x4 world)
    {
        float halfHeight = _halfHeight;
        if (!_orthographic)
            halfHeight = Vector3.Dot(world.Translation - _position, _forward) * _tanHalfFov;
        return halfHeight > 0f ? LargestScale(world) * _halfViewportHeight / halfHeight : float.MaxValue;
    }

    private static float Radius(in Matrix4x4 m) => LargestScale(m) * MathF.Sqrt(3f);

    private static float LargestScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(sx, Math.Max(sy, sz)));
    }

    private static Vector3 Normal(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f && float.IsFinite(v.LengthSquared()) ? Vector3.Normalize(v) : fallback;
}
