/*
 * Checks the conversion from the engine's left-handed, row-vector space to Raylib's right-handed,
 * column-vector one, along with cameras, clip planes and colours. The matrix tests take named
 * world matrices from `World`, convert them and apply the result by hand in `RaylibTransform`, so
 * no window is needed. The camera tests build a `CameraView` with `PerspectiveView` and either
 * inspect the converted camera or project points through it with `ProjectToNdc`. `Tolerance`
 * absorbs float rounding in the geometric comparisons.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;

namespace Marvek.Engine.Raylib.Tests;

public class RaylibConvertTests
{
    private const float Tolerance = 1e-4f;

    public static TheoryData<string> WorldMatrices => new() { "translate", "turn-y", "tilt-scale-move", "mirrored" };

    /// <summary>
    /// System.Numerics multiplies row vectors, so each product applies from left to right: scale,
    /// then turn, then move. The "mirrored" case has determinant -1 * 2 * 1 = -2, which makes it
    /// the one that flips triangle winding. Theory data carries names rather than matrices, so a
    /// name added to `WorldMatrices` needs an arm here.
    /// </summary>
    private static Matrix4x4 World(string name) => name switch
    {
        "translate" => Matrix4x4.CreateTranslation(1, 2, 3),
        "turn-y" => Matrix4x4.CreateRotationY(0.7f),
        "tilt-scale-move" => Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateRotationX(-0.4f) * Matrix4x4.CreateTranslation(-4, 1, 9),
        "mirrored" => Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(1, 0, 2),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Fact]
    public void A_translation_lands_where_raylib_reads_it_with_z_mirrored()
    {
        var m = RaylibConvert.ToRaylibMatrix(Matrix4x4.CreateTranslation(1, 2, 3));

        // System.Numerics keeps a translation in M41, M42 and M43, while Raylib reads it from the
        // fourth column. The conversion therefore has to transpose as well as negate z, and the
        // bottom row must end as 0, 0, 0, 1.
        Assert.Equal((1f, 2f, -3f), (m.M14, m.M24, m.M34));
        Assert.Equal((0f, 0f, 0f, 1f), (m.M41, m.M42, m.M43, m.M44));
    }

    [Theory]
    [MemberData(nameof(WorldMatrices))]
    public void Raylib_applying_the_converted_matrix_puts_each_vertex_where_the_engine_put_it(string world)
    {
        var engineWorld = World(world);
        var raylibMatrix = RaylibConvert.ToRaylibMatrix(engineWorld);
        Vector3[] meshVertices = [new(0.5f, 0.5f, 0.5f), new(-0.5f, 0f, 0.25f), new(0f, -0.5f, -0.5f)];

        foreach (var vertex in meshVertices)
        {
            // The unit meshes are the same shape in either handedness, so a mesh vertex v is the engine's S·v.
            var expected = RaylibConvert.ToRenderSpace(Vector3.Transform(RaylibConvert.ToRenderSpace(vertex), engineWorld));
            AssertClose(expected, RaylibTransform(raylibMatrix, vertex));
        }
    }

    [Theory]
    [MemberData(nameof(WorldMatrices))]
    public void Converting_keeps_whether_a_matrix_turns_meshes_inside_out(string world)
    {
        var engineWorld = World(world);

        // Mirroring z on both sides of the matrix multiplies the determinant by -1 twice, and
        // transposing leaves it alone, so its value and sign survive. The sign tells whether
        // triangles change their winding.
        Assert.Equal(engineWorld.GetDeterminant() < 0, RaylibConvert.IsMirrored(engineWorld));
        Assert.Equal(engineWorld.GetDeterminant(), RaylibConvert.ToRaylibMatrix(engineWorld).GetDeterminant(), Tolerance);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Cameras => new()
    {
        { new Vector3(0, 0, -10), Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(5, 2, 0), -Vector3.UnitX, Vector3.UnitY },
        // The game's isometric view: pitched 45 degrees, turned 135.
        { new Vector3(-30, 42.43f, 30), new Vector3(0.5f, -0.70711f, -0.5f), new Vector3(0.5f, 0.70711f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void What_is_right_of_and_above_the_camera_in_the_game_is_drawn_right_and_up(Vector3 position, Vector3 forward, Vector3 up)
    {
        var view = PerspectiveView(position, forward, up);
        // With up = +y and forward = +z this gives +x. Swapping the operands would give the left
        // side and turn the assertion on X around.
        var right = Vector3.Cross(up, forward); // the right hand of a left-handed view
        var ahead = position + forward * 10f;

        var centre = ProjectToNdc(view, ahead);
        var toTheRight = ProjectToNdc(view, ahead + right);
        var above = ProjectToNdc(view, ahead + up);

        // The margin of 0.01 makes the offset points land clearly to one side, so rounding noise
        // around the centre can't pass for a correct direction.
        Assert.True(toTheRight.X > centre.X + 0.01f, $"right of centre landed at {toTheRight.X}, centre at {centre.X}");
        Assert.True(above.Y > centre.Y + 0.01f, $"above centre landed at {above.Y}, centre at {centre.Y}");
        Assert.Equal(0f, centre.X, Tolerance);
    }

    [Fact]
    public void An_orthographic_camera_passes_raylib_the_full_view_height()
    {
        var view = PerspectiveView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) with { Orthographic = true, OrthographicSize = 7.5f };

        var camera = RaylibConvert.ToCamera(view);

        Assert.Equal(CameraProjection.Orthographic, camera.Projection);
        // `OrthographicSize` is half the view's height, whereas Raylib takes the full height in
        // `FovY` for this projection: 7.5 * 2 = 15.
        Assert.Equal(15f, camera.FovY);
    }

    [Fact]
    public void A_perspective_camera_keeps_its_vertical_field_of_view()
    {
        var camera = RaylibConvert.ToCamera(PerspectiveView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) with { FieldOfView = 42f });

        Assert.Equal(CameraProjection.Perspective, camera.Projection);
        Assert.Equal(42f, camera.FovY);
    }

    /// <summary>
    /// The rows are a forward of no length, a forward opposite to up, a forward along up, and a
    /// forward holding NaN with an up of no length. None of them yields a right vector from a cross
    /// product.
    /// </summary>
    public static TheoryData<Vector3, Vector3> BrokenOrientations => new()
    {
        { Vector3.Zero, Vector3.UnitY },
        { -Vector3.UnitY, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitX },
        { new Vector3(float.NaN, 0, 1), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(BrokenOrientations))]
    public void A_camera_with_a_broken_orientation_still_gets_a_usable_view(Vector3 forward, Vector3 up)
    {
        var camera = RaylibConvert.ToCamera(PerspectiveView(new Vector3(1, 2, 3), forward, up));

        var look = camera.Target - camera.Position;
        Assert.True(look.Length() > 0.5f && float.IsFinite(look.Length()), $"view direction {look}");
        // The cross product of two unit vectors is as long as the sine of their angle, so this
        // demands an up that is clearly not parallel to the view direction. A look-at matrix can't
        // be built from parallel ones.
        Assert.True(Vector3.Cross(Vector3.Normalize(look), camera.Up).Length() > 0.1f, $"up {camera.Up} is along {look}");
    }

    /// <summary>
    /// A perspective near plane at or below zero, or NaN, becomes 0.01, while an orthographic one
    /// may stay negative. A far plane that is not finite or not beyond near becomes near + 1000: 10
    /// and 5 give 10 and 1010, NaN and infinity give 0.01 and 1000.01.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, 500f, 0.3f, 500f)]
    [InlineData(false, 0f, 100f, 0.01f, 100f)]
    [InlineData(false, -1f, 100f, 0.01f, 100f)]
    [InlineData(true, -5f, 50f, -5f, 50f)]
    [InlineData(false, 10f, 5f, 10f, 1010f)]
    [InlineData(false, float.NaN, float.PositiveInfinity, 0.01f, 1000.01f)]
    public void Clip_planes_that_cannot_form_a_view_volume_are_replaced(bool orthographic, float near, float far, float expectedNear, float expectedFar)
    {
        var view = PerspectiveView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) with { Orthographic = orthographic, NearClip = near, FarClip = far };

        Assert.Equal((expectedNear, expectedFar), RaylibConvert.ClipPlanes(view));
    }

    /// <summary>
    /// Channels are clamped to 0..1, scaled by 255 and rounded: 0.5 gives 127.5 and so 128, 0.25
    /// gives 63.75 and so 64. NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f, 1f, 0, 128, 255, 255)]
    [InlineData(1.5f, -0.2f, 0.2f, 0.25f, 255, 0, 51, 64)]
    [InlineData(float.NaN, 1f, 1f, float.NaN, 0, 255, 255, 0)]
    public void Colours_become_bytes_clamped_and_rounded(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var c = RaylibConvert.ToRaylib(new Color(r, g, b, a));

        Assert.Equal((er, eg, eb, ea), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }

    /// <summary>
    /// The limit is where rounding reaches 1: 0.0019 * 255 = 0.48 rounds to 0, 0.002 * 255 = 0.51
    /// rounds to 1. Negative and NaN alphas convert to 0 and so count as invisible.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.0019f, true)]
    [InlineData(-1f, true)]
    [InlineData(float.NaN, true)]
    [InlineData(0.002f, false)]
    [InlineData(1f, false)]
    public void A_colour_is_invisible_only_when_its_alpha_byte_is_zero(float alpha, bool invisible)
    {
        Assert.Equal(invisible, RaylibConvert.IsInvisible(new Color(1f, 1f, 1f, alpha)));
    }

    private static CameraView PerspectiveView(Vector3 position, Vector3 forward, Vector3 up) =>
        new(position, forward, up, false, 60f, 5f, 0.3f, 1000f, Color.black, true, 0, ~0u);

    // Raylib multiplies column vectors; its matrix rows are the fields M11..M14, M21..M24, ...
    private static Vector3 RaylibTransform(Matrix4x4 m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34);

    // Raylib's 3D mode uses a right-handed look-at and projection, the same ones System.Numerics builds.
    private static Vector2 ProjectToNdc(CameraView view, Vector3 enginePoint)
    {
        var camera = RaylibConvert.ToCamera(view);
        var viewMatrix = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, 9f / 16f, 0.1f, 1000f);
        var clip = Vector4.Transform(new Vector4(RaylibConvert.ToRenderSpace(enginePoint), 1f), viewMatrix * projection);
        // Dividing by W gives the position on screen with X to the right and Y up, both from -1 to
        // 1. The tested points lie ahead of the camera, so W is positive and the signs hold.
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
