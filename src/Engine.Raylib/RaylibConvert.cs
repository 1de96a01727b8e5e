namespace Engine.RaylibBackend;

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;

/// <summary>
/// Turns the engine's view of the world into Raylib's. The engine's world is left-handed (x right, y up,
/// z forward) and its matrices act on row vectors; Raylib is right-handed and acts on column vectors.
/// Mirroring z on both sides of every transform keeps shapes, winding and left/right as the game sees them.
/// </summary>
internal static class RaylibConvert
{
    private const float DefaultFieldOfView = 60f;
    private const float DefaultOrthographicSize = 5f;
    private const float DefaultNear = 0.01f;
    private const float DefaultFar = 1000f;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRenderSpace(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The matrix to hand to Raylib's mesh drawing for an engine world matrix.</summary>
    public static Matrix4x4 ToRaylibMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(ToRenderSpace(world));

    /// <summary>An engine world matrix in render space, still acting on row vectors: its memory is the column-major matrix GLSL reads.</summary>
    public static Matrix4x4 ToRenderSpace(in Matrix4x4 world) => MirrorZ * world * MirrorZ;

    /// <summary>True when the matrix turns the mesh inside out, so its triangles face the other way.</summary>
    public static bool IsMirrored(in Matrix4x4 world) => world.GetDeterminant() < 0f;

    public static Camera3D ToCamera(in CameraView view)
    {
        var forward = UsableDirection(view.Forward, Vector3.UnitZ);
        var up = UsableUp(forward, view.Up);
        var position = ToRenderSpace(view.Position);
        return view.Orthographic
            ? new Camera3D(position, position + ToRenderSpace(forward), ToRenderSpace(up),
                2f * Positive(view.OrthographicSize, DefaultOrthographicSize), CameraProjection.Orthographic)
            : new Camera3D(position, position + ToRenderSpace(forward), ToRenderSpace(up),
                UsableFieldOfView(view.FieldOfView), CameraProjection.Perspective);
    }

    /// <summary>The camera's clip planes, or usable ones when the pair cannot form a view volume.</summary>
    public static (float Near, float Far) ClipPlanes(in CameraView view)
    {
        float near = view.NearClip, far = view.FarClip;
        var nearUsable = float.IsFinite(near) && (view.Orthographic || near > 0f);
        if (!nearUsable)
            near = DefaultNear;
        if (!float.IsFinite(far) || far <= near)
            far = near + DefaultFar;
        return (near, far);
    }

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>True when the colour's alpha reaches Raylib as zero: blended over anything, it leaves it as it was.</summary>
    public static bool IsInvisible(Color c) => ToByte(c.a) == 0;

    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static Vector3 UsableDirection(Vector3 v, Vector3 fallback)
    {
        var length = v.Length();
        return float.IsFinite(length) && length > 1e-6f ? v / length : fallback;
    }

    // The view needs an up that is not along the view direction; pick the nearest world axis that is not.
    private static Vector3 UsableUp(Vector3 forward, Vector3 up)
    {
        up = UsableDirection(up, Vector3.UnitY);
        if (Vector3.Cross(forward, up).LengthSquared() > 1e-6f)
            return up;
        return MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
    }

    private static float UsableFieldOfView(float degrees) =>
        float.IsFinite(degrees) && degrees > 0f && degrees < 180f ? degrees : DefaultFieldOfView;

    private static float Positive(float value, float fallback) =>
        float.IsFinite(value) && value > 0f ? value : fallback;
}
