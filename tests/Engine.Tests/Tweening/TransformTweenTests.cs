/*
 * Checks tweens that drive transforms, renderers, labels and objects implementing the target
 * interfaces. Each test starts tweens through extension-style calls on the target, advances the
 * host in steps of 0.125 seconds and compares the result with the expected path or end. Punch and
 * shake tests collect the values in between through OnUpdate, since their end equals their start
 * and would not show that anything moved. The host made for a test is disposed after it, and Shake
 * builds further hosts with chosen seeds.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Marvek.Engine.Tests.Tweening;

/// <summary>
/// Sharing the collection name with the sequence tests keeps the two classes from running at the
/// same time.
/// </summary>
[Collection("Tweening")]
public sealed class TransformTweenTests : IDisposable
{
    private readonly TweenHost h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(350f, 10f, 355f, 5f)]
    [InlineData(10f, 350f, 5f, 355f)]
    [InlineData(90f, 270f, 135f, 225f)]
    public void Euler_rotation_takes_the_shortest_way_per_axis(float from, float to, float atQuarter, float atThreeQuarters)
    {
        // From 350 to 10 the short way is +20 degrees, so a quarter gives 355 and three quarters
        // 5. From 90 to 270 both ways are 180 long, and the expected 135 and 225 settle the tie
        // upwards.
        var t = h.NewObject();
        t.eulerAngles = new Vector3(0, from, 0);
        t.TweenRotate(new Vector3(0, to, 0), 1f).SetEase(Ease.Linear);
        h.Run(0.25f);
        Assert.Equal(atQuarter, t.eulerAngles.Y, 0.01f);
        h.Run(0.5f);
        Assert.Equal(atThreeQuarters, t.eulerAngles.Y, 0.01f);
        h.Run(0.25f);
        Assert.Equal(to, t.eulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Fast_beyond_360_turns_the_full_angle()
    {
        var t = h.NewObject();
        var seen = new List<float>();
        t.TweenLocalRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).OnUpdate(() => seen.Add(t.localEulerAngles.Y));
        h.Run(1f);
        // 720 degrees in eight steps is 90 a step. The shortest way would be no turn at all, so
        // these readings show that both full turns are made.
        float[] expected = [90, 180, 270, 0, 90, 180, 270, 0];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], seen[i] % 360f, 0.05f);
        }
    }

    [Fact]
    public void World_and_local_moves_and_scale_reach_their_ends_under_a_parent()
    {
        var parent = h.NewObject("parent");
        parent.position = new Vector3(10, 0, 0);
        var child = h.NewObject("child");
        child.SetParent(parent, worldPositionStays: false);
        // The child's target is in world space while its parent moves and grows for the first half
        // second. Ending at (0, 4, 0) therefore requires its local position to be worked out
        // against the parent's changed transform.
        child.TweenPosition(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear);
        parent.TweenLocalMove(new Vector3(10, 2, 0), 0.5f);
        parent.TweenScale(2f, 0.5f);
        h.Run(1f);
        Assert.Equal(new Vector3(10, 2, 0), parent.localPosition);
        Assert.Equal(new Vector3(2), parent.localScale);
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), child.position) < 1e-4f);
    }

    [Fact]
    public void Quaternion_and_look_at_rotations_end_on_their_targets()
    {
        var spin = h.NewObject();
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
        spin.TweenRotateQuaternion(end, 0.5f);
        var looker = h.NewObject();
        looker.position = new Vector3(1, 0, 1);
        looker.TweenLookAt(new Vector3(5, 0, 1), 0.5f);
        h.Run(0.5f);
        // A dot product near 1 means the same rotation with the same sign; the negated quaternion
        // would turn the object alike but give -1 and fail.
        Assert.True(Quaternion.Dot(end, spin.rotation) > 0.999999f);
        // The target lies 4 units along X from the looker, so its forward must end on the X axis.
        Assert.True(Vector3.Distance(Vector3.UnitX, looker.forward) < 1e-4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_punch_swings_and_comes_back_exactly_to_the_start(float elasticity)
    {
        var t = h.NewObject();
        var start = new Vector3(1, 2, 3);
        t.localPosition = start;
        var punch = new Vector3(0, 2, 0);
        float most = 0f, least = 0f;
        t.TweenPunchPosition(punch, 1f, vibrato: 6, elasticity: elasticity).OnUpdate(() =>
        {
            // Projecting the offset on the punch direction gives a signed distance: positive on
            // the punched side, negative once it swings back past the start.
            float along = Vector3.Dot(t.localPosition - start, Vector3.Normalize(punch));
            most = Math.Max(most, along);
            least = Math.Min(least, along);
        });
        h.Run(1f);
        Assert.Equal(start, t.localPosition);
        Assert.True(most > 0.5f);
        // With elasticity 1 the swing must pass behind the start; with 0 it must stay on the
        // punched side, apart from rounding.
        Assert.True(elasticity > 0f ? least < -0.1f : least > -1e-5f, $"least {least}");
    }

    [Fact]
    public void Punch_scale_and_rotation_return_to_the_start()
    {
        var t = h.NewObject();
        t.localEulerAngles = new Vector3(0, 30, 0);
        // Both punches run at once on one transform, scale and rotation, and neither may disturb
        // the other's return.
        t.TweenPunchScale(new Vector3(0.5f), 0.5f);
        t.TweenPunchRotation(new Vector3(0, 0, 20), 0.5f);
        h.Run(0.25f);
        Assert.NotEqual(Vector3.One, t.localScale);
        h.Run(0.25f);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(30f, t.localEulerAngles.Y, 0.01f);
        Assert.Equal(0f, t.localEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_on_the_start()
    {
        var t = h.NewObject();
        var start = new Vector3(5, 5, 0);
        t.localPosition = start;
        var strength = new Vector3(2, 1, 0);
        var path = new List<Vector3>();
        t.TweenShakePosition(1f, strength, vibrato: 8).OnUpdate(() => path.Add(t.localPosition - start));
        h.Run(1f);
        Assert.Equal(start, t.localPosition);
        // Without this check a shake that never moved would pass the limits below.
        Assert.Contains(path, p => p.Length() > 0.1f);
        // Strength limits each axis by itself: 2 on X, 1 on Y, and no movement at all on Z, where
        // it is 0.
        Assert.All(path, p => Assert.True(MathF.Abs(p.X) <= 2.0001f && MathF.Abs(p.Y) <= 1.0001f && p.Z == 0f, $"{p}"));
    }

    [Fact]
    public void Shakes_repeat_with_the_same_seed_and_differ_with_another()
    {
        List<Vector3> Shake(int seed)
        {
            // A host of its own per call leaves the seed as the one difference between runs.
            // `using` disposes it on return, before the next call creates another.
            using var host = new TweenHost(seed);
            var t = host.NewObject();
            var path = new List<Vector3>();
            t.TweenShakeRotation(0.5f, new Vector3(10)).OnUpdate(() => path.Add(t.localEulerAngles));
            host.Run(0.5f);
            return path;
        }

        // The lists are compared angle by angle without a tolerance, so equal seeds must repeat
        // the whole path, not just its end.
        Assert.Equal(Shake(3), Shake(3));
        Assert.NotEqual(Shake(3), Shake(4));
    }

    [Fact]
    public void Colour_and_fade_drive_renderers_and_labels()
    {
        var obj = h.NewObject().sceneObject;
        var mesh = obj.AddComponent<MeshRenderer>();
        var label = obj.AddComponent<ScreenLabel>();
        mesh.color = Color.white;
        label.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        mesh.TweenColor(Color.red, 0.5f);
        label.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        h.Run(0.25f);
        // The fade runs alpha from 1 to 0, so it is 0.5 halfway; red, green and blue must keep
        // their values to the end.
        Assert.Equal(0.5f, label.color.a, 4);
        h.Run(0.25f);
        Assert.Equal(Color.red, mesh.color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), label.color);
        // A finished tween no longer counts for its target.
        Assert.False(h.Tweens.IsTweening(mesh));
    }

    [Fact]
    public void Interface_targets_plug_in_alpha_anchored_position_and_texture_offset()
    {
        // Widget is a plain object with no scene object or component, so implementing the
        // interfaces is enough to be tweened and to be found by IsTweening.
        var widget = new Widget();
        widget.TweenAlpha(0.5f, 0.5f);
        widget.TweenAnchorPos(new Vector2(0, -900), 0.5f);
        widget.TweenOffset(new Vector2(1, 0), 0.5f);
        widget.TweenColor(Color.black, 0.5f);
        Assert.True(h.Tweens.IsTweening(widget));
        h.Run(0.5f);
        Assert.Equal((0.5f, new Vector2(0, -900), new Vector2(1, 0), Color.black), (widget.alpha, widget.anchoredPosition, widget.textureOffset, widget.color));
    }

    [Fact]
    public void Transform_shortcuts_control_only_that_transform()
    {
        var a = h.NewObject("a");
        var b = h.NewObject("b");
        a.TweenLocalMove(Vector3.One, 1f);
        b.TweenLocalMove(Vector3.One, 1f);
        // The shortcuts return how many tweens they affected, here the single move of a. Paused
        // before the first step, a stays at zero while b arrives.
        Assert.Equal(1, a.PauseTweens());
        h.Run(1f);
        Assert.Equal(Vector3.Zero, a.localPosition);
        Assert.Equal(Vector3.One, b.localPosition);
        Assert.Equal(1, a.PlayTweens());
        // The tween resumed just above has not advanced yet, so completing it on kill is what
        // takes a to its end.
        Assert.Equal(1, a.KillTweens(complete: true));
        Assert.Equal(Vector3.One, a.localPosition);
    }

    /// <summary>
    /// Alpha 1 and white differ from the values tweened to, as do the zero vectors, so the test
    /// can't pass unless all four properties are written.
    /// </summary>
    private sealed class Widget : IAlphaTarget, IAnchoredTarget, ITextureOffsetTarget, IColorTarget
    {
        public float alpha { get; set; } = 1f;

        public Vector2 anchoredPosition { get; set; }

        public Vector2 textureOffset { get; set; }

        public Color color { get; set; } = Color.white;
    }
}
