namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;

/// <summary>
/// What a camera sees, for skipping meshes that lie wholly outside it (<see cref="ViewVolume"/>). Each
/// primitive is bounded by a sphere of its largest scale, which holds every primitive the game draws (all fit
/// in a unit cube or a unit-radius capsule), so nothing visible is skipped. It also tells how many pixels a
/// primitive spans, for choosing its <see cref="MeshDetail"/>.
/// </summary>
internal readonly struct ViewCulling
{
    private readonly ViewVolume _volume;
    private readonly float _halfViewportHeight;

    /// <param name="viewportHeight">Pixels from the bottom to the top of what the camera draws into.</param>
    public ViewCulling(in CameraView view, float aspect, float near, float far, int viewportHeight)
    {
        _volume = new ViewVolume(view, aspect, near, far);
        _halfViewportHeight = Math.Max(viewportHeight, 0) / 2f;
    }

    public bool CanSee(in Matrix4x4 world) => _volume.MaySee(world.Translation, LargestScale(world) * MathF.Sqrt(3f));

    /// <summary>Pixels that the primitive's largest scale spans on screen; very large at or behind the camera.</summary>
    public float ScreenSize(in Matrix4x4 world)
    {
        float halfHeight = _volume.HalfHeightAt(_volume.Depth(world.Translation));
        return halfHeight > 0f ? LargestScale(world) * _halfViewportHeight / halfHeight : float.MaxValue;
    }

    private static float LargestScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(sx, Math.Max(sy, sz)));
    }
}
