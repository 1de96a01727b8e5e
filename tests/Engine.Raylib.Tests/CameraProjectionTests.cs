/*
 * Compares the engine's own projection with raylib's, then checks the way back from pixel to
 * world. Each test builds its camera through NewCamera, so both projections are tried from the
 * same tilted viewpoint. View repackages that camera as the renderer's input, which lets one set
 * of settings drive both calculations. The engine is created per test and disposed afterwards.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Marvek.Engine.Raylib.Tests;

/// <summary>The engine's camera maths must put a point where the window draws it, or taps miss what they show.</summary>
public sealed class CameraProjectionTests : IDisposable
{
    private const int Width = 800;
    private const int Height = 600;
    private readonly GameEngine engine = new(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });

    public void Dispose() => engine.Dispose();

    public static TheoryData<bool, Vector3> Points => new()
    {
        { true, new Vector3(0, 0, 0) },
        { true, new Vector3(7, 2, -3) },
        { true, new Vector3(-12, 0, 9) },
        { false, new Vector3(0, 0, 0) },
        { false, new Vector3(4, 1, -2) },
        { false, new Vector3(-6, 3, 5) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_world_point_lands_on_the_pixel_raylib_draws_it_at(bool orthographic, Vector3 point)
    {
        var camera = NewCamera(orthographic);

        var ours = camera.WorldToScreenPoint(point);
        // This raylib call takes the screen size as arguments, so no window is needed. Point and
        // camera both pass through RaylibConvert, so an error in either conversion shows up as a
        // pixel difference.
        var raylib = Raylib_cs.Raylib.GetWorldToScreenEx(RaylibConvert.ToRenderSpace(point), RaylibConvert.ToCamera(View(camera)), Width, Height);

        Assert.Equal(raylib.X, ours.X, 0.5f);
        Assert.Equal(raylib.Y, ours.Y, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void The_ray_through_a_point_s_pixel_passes_through_the_point(bool orthographic, Vector3 point)
    {
        var camera = NewCamera(orthographic);
        var screen = camera.WorldToScreenPoint(point);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product gives the distance along the ray to the spot nearest the point, provided
        // the direction has unit length.
        var along = Vector3.Dot(point - ray.origin, ray.direction);

        Assert.True(Vector3.Distance(ray.GetPoint(along), point) < 1e-3f, $"{ray} misses {point}");
        // Unlike the ray, this route back uses the whole screen vector, including its Z.
        Assert.True(Vector3.Distance(camera.ScreenToWorldPoint(screen), point) < 1e-3f);
    }

    [Fact]
    public void Viewport_runs_from_the_bottom_left_and_a_point_behind_a_perspective_camera_is_off_it()
    {
        var camera = NewCamera(orthographic: false);
        var t = camera.transform;

        var ahead = camera.WorldToViewportPoint(t.position + t.forward * 10f);
        var upRight = camera.WorldToViewportPoint(t.position + t.forward * 10f + t.up + t.right);
        var behind = camera.WorldToViewportPoint(t.position - t.forward * 10f);

        Assert.Equal(0.5f, ahead.X, 1e-4f);
        Assert.Equal(0.5f, ahead.Y, 1e-4f);
        // Z carries the distance in front of the camera, not a value between 0 and 1.
        Assert.Equal(10f, ahead.Z, 1e-4f);
        Assert.True(upRight.X > 0.5f && upRight.Y > 0.5f);
        // This point lies on the view axis, where the perspective division alone would put it at
        // 0.5, right in the middle of the view.
        Assert.False(behind.X is > 0f and < 1f);
    }

    private Camera NewCamera(bool orthographic)
    {
        var obj = new SceneObject("Camera");
        obj.transform.eulerAngles = new Vector3(45f, 135f, 0f);
        // The height equals the horizontal distance, 30 times the square root of 2 or about 42.43,
        // in keeping with the 45 degree tilt.
        obj.transform.position = new Vector3(-30f, 42.43f, 30f);
        var camera = obj.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 13f;
        camera.fieldOfView = 50f;
        return camera;
    }

    private static CameraView View(Camera c) =>
        new(c.transform.position, c.transform.forward, c.transform.up, c.orthographic, c.fieldOfView, c.orthographicSize,
            c.nearClipPlane, c.farClipPlane, c.backgroundColor, c.clearFlags, c.depth, c.cullingMask);
}
