/*
 * Drives tweens on a booted headless app and checks where transforms, materials and colours end
 * up, how often the completion callback runs and what is logged. Each test starts tweens through
 * one shared controller, moves the app's time on with RunFor, then compares values. Done counts
 * finished tweens in one counter, so a test with several tweens asserts their sum. CatchErrors
 * gathers error messages from the static log for as long as the test lives. The test framework
 * builds a fresh instance for each case, so the counter and the list start empty.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Marvek.Game.Tests.Framework;

namespace Marvek.Game.Tests.Services;

public sealed class TweenControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the app is already booted when the
    /// controller's scene object is created.
    /// </summary>
    private readonly BootedApp app = new();
    private readonly TweenController controller;
    private readonly List<string> errors = [];
    private int callbacks;

    public TweenControllerTests()
    {
        controller = new SceneObject("TweenController").AddComponent<TweenController>();
        Log.MessageReceived += CatchErrors;
    }

    public void Dispose()
    {
        // The log event is static and would keep this instance reachable after the test; unhooking
        // before the app goes down also leaves shutdown messages out of the list.
        Log.MessageReceived -= CatchErrors;
        app.Dispose();
    }

    private void Done() => callbacks++;

    private void CatchErrors(string message, string stack, LogKind kind)
    {
        // Relies on the numeric order of LogKind: kinds that rank above Error are collected as
        // well.
        if (kind >= LogKind.Error)
        {
            errors.Add(message);
        }
    }

    private Transform NewTransform() => new SceneObject("moved").transform;

    [Fact]
    public void It_publishes_itself_when_created()
    {
        Assert.Same(controller, TweenController.instance);
        Assert.Same(controller, TweenController.GetInstance());
    }

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_a_move_and_only_with_complete_jumps_to_its_end_and_calls_back(bool complete, float expectedX, int expectedCallbacks)
    {
        var t = NewTransform();
        // A linear move of 10 units in 1 s stands at 2.5 after 0.25 s. A plain kill leaves it
        // there with no callback; with complete it jumps to 10 and calls back once.
        controller.DoMove(t, 10, 0, 0, 1f, Done, Ease.Linear);
        app.Host.RunFor(0.25f);
        controller.Kill(t, complete);
        // Running past the original end shows that the killed tween neither moves on nor calls
        // back again.
        app.Host.RunFor(1f);
        Assert.Equal(expectedX, t.position.X, 0.01f);
        Assert.Equal(expectedCallbacks, callbacks);
    }

    [Fact]
    public void Pause_then_play_continues_from_where_it_stopped_with_the_remaining_time()
    {
        var t = NewTransform();
        controller.DoLocalMove(t, 0, 8, 0, 1f, Done, Ease.Linear);
        app.Host.RunFor(0.5f);
        controller.Pause(t);
        float stoppedAt = t.localPosition.Y;
        // The wait is far longer than the half second left, so a tween that kept counting while
        // paused would have finished here.
        app.Host.RunFor(3f);
        Assert.Equal(stoppedAt, t.localPosition.Y);
        controller.Play(t);
        app.Host.RunFor(0.25f);
        // 8 units in 1 s is 2 units per 0.25 s. The last 0.3 s brings the played time to 1.05 s,
        // past the end.
        Assert.Equal(stoppedAt + 2f, t.localPosition.Y, 0.2f);
        Assert.Equal(0, callbacks);
        app.Host.RunFor(0.3f);
        Assert.Equal(8f, t.localPosition.Y);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Moves_rotations_and_scales_reach_their_ends_and_call_back_once()
    {
        var parent = NewTransform();
        parent.position = new Vector3(100, 0, 0);
        var child = NewTransform();
        child.SetParent(parent, worldPositionStays: false);
        // The target is a world position, although the child hangs under a parent at x = 100 that
        // turns and grows meanwhile. This move lasts 0.8 s, longer than the parent's tweens, so it
        // ends after the parent has come to rest.
        controller.DoMove(child, 0, 5, 0, 0.8f, Done, Ease.OutSine);
        controller.DoRotateByEuler(parent, 0, 350, 0, 0.7f, Done, Ease.Linear);
        controller.DoScale(parent, 2, 2, 2, 0.3f, Done, Ease.OutSine);
        controller.DoLocalRotateByQuaternion(NewTransform(), 0, 0, 0, 1, 0.8f, null, Ease.Linear);
        app.Host.RunFor(0.35f);
        // Half of the 0.7 s has passed. The turn from 0 to 350 takes the short way round, 10
        // degrees backwards, so the halfway angle is -5, read as 355.
        Assert.Equal(355f, parent.eulerAngles.Y, 0.5f);
        app.Host.RunFor(0.5f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), child.position) < 1e-3f, $"{child.position}");
        Assert.Equal(350f, parent.eulerAngles.Y, 0.01f);
        Assert.Equal(new Vector3(2), parent.localScale);
        // Four tweens ran, but the quaternion rotation was given a null callback, which must be
        // accepted.
        Assert.Equal(3, callbacks);
    }

    [Fact]
    public void The_easing_kind_shapes_the_move()
    {
        var linear = NewTransform();
        var outSine = NewTransform();
        // The casts pin the numbers themselves: at half time 1 must give 0.5 along a straight
        // line, and 3 must give sin(π/4), about 0.707.
        controller.DoLocalMove(linear, 1, 0, 0, 1f, null, (Ease)1);
        controller.DoLocalMove(outSine, 1, 0, 0, 1f, null, (Ease)3);
        app.Host.RunFor(0.5f);
        Assert.Equal(0.5f, linear.localPosition.X, 0.02f);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), outSine.localPosition.X, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Number_tweens_call_back_after_their_duration(bool asDouble)
    {
        if (asDouble)
        {
            controller.ToDouble(0.0, 1e12, 0.5f, Done, Ease.Linear);
        }
        else
        {
            controller.To(0f, 100f, 0.5f, Done, Ease.Linear);
        }

        // Only the timing is checked: no callback at 0.45 s of a 0.5 s tween, exactly one by 0.55
        // s.
        app.Host.RunFor(0.45f);
        Assert.Equal(0, callbacks);
        app.Host.RunFor(0.1f);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Punch_and_shake_return_to_where_they_started()
    {
        var punched = NewTransform();
        var shaken = NewTransform();
        // Both start away from the origin, so returning to the start cannot be confused with being
        // reset to zero.
        punched.localPosition = new Vector3(1, 1, 1);
        shaken.localPosition = new Vector3(-3, 0, 0);
        controller.DoPunchPosition(punched, 0, 1, 0, 0.5f, 10, 1f, Done, Ease.Linear);
        controller.DoshakePosition(shaken, 0.5f, 1f, 10, 90f, false, true, Done, Ease.Linear);
        app.Host.RunFor(0.25f);
        Assert.NotEqual(new Vector3(-3, 0, 0), shaken.localPosition);
        app.Host.RunFor(0.3f);
        // Compared without tolerance: no remainder of the punch or shake may stay in the position.
        Assert.Equal((new Vector3(1, 1, 1), new Vector3(-3, 0, 0)), (punched.localPosition, shaken.localPosition));
        Assert.Equal(2, callbacks);
    }

    [Fact]
    public void Material_and_text_colours_fades_and_offsets_are_tweened()
    {
        var material = new FakeMaterial();
        var text = new FakeMaterial();
        controller.DoColor(material, 1, 0, 0, 1, 0.5f, Done, Ease.Linear);
        controller.DoOffset(material, 0.5f, 1, 0.5f, Done, Ease.Linear);
        controller.DoTextFade(text, 0.25f, 0.5f, Done, Ease.Linear);
        app.Host.RunFor(0.55f);
        Assert.Equal((Color.red, new Vector2(0.5f, 1), 0.25f), (material.color, material.textureOffset, text.color.a));
        // The second round starts from the results of the first: fading changes only alpha, so red
        // becomes (1, 0, 0, 0). Three callbacks from the first round and two from this one make
        // five.
        controller.DoFade(material, 0f, 0.5f, Done, Ease.Linear);
        controller.DoTextColor(text, 0, 0, 1, 1, 0.5f, Done, Ease.Linear);
        app.Host.RunFor(0.55f);
        Assert.Equal((new Color(1, 0, 0, 0), Color.blue), (material.color, text.color));
        Assert.Equal(5, callbacks);
    }

    [Fact]
    public void Kill_all_with_complete_ends_everything_and_clear_resets_the_library()
    {
        var a = NewTransform();
        var b = NewTransform();
        controller.DoLocalMove(a, 1, 0, 0, 1f, Done, Ease.Linear);
        controller.DoScale(b, 3, 3, 3, 1f, Done, Ease.Linear);
        // No time is run before the check, so completion and both callbacks must happen inside
        // this call.
        controller.KillAll(true);
        Assert.Equal((Vector3.UnitX, new Vector3(3), 2), (a.localPosition, b.localScale, callbacks));
        controller.DoLocalMove(a, 5, 0, 0, 1f, Done, Ease.Linear);
        // Clear drops the move to x = 5 without finishing it or calling back, so a stays at 1. The
        // scale started afterwards still works and brings the count from 2 to 3.
        controller.Clear(true);
        controller.DoScale(b, 1, 1, 1, 0.5f, Done, Ease.Linear);
        app.Host.RunFor(1.1f);
        Assert.Equal((Vector3.UnitX, Vector3.One, 3), (a.localPosition, b.localScale, callbacks));
        // These three calls are only required to log no error.
        controller.ClearCachedTweens();
        controller.ReturnPauseTweens();
        controller.ReturnPlayingTweens();
        Assert.Empty(errors);
    }

    [Fact]
    public void A_null_target_is_logged_and_a_destroyed_one_ends_its_move_quietly()
    {
        controller.DoMove(null!, 1, 1, 1, 1f, Done, Ease.Linear);
        controller.Kill(null!, true);
        Assert.Equal(2, errors.Count);
        var t = NewTransform();
        controller.DoMove(t, 1, 1, 1, 1f, Done, Ease.Linear);
        // The target vanishes in mid-move. The tween must end without its callback, and neither
        // that nor the later Kill may add to the two errors logged for the null targets.
        EngineObject.DestroyImmediate(t.sceneObject);
        app.Host.RunFor(1.1f);
        controller.Kill(t, true);
        Assert.Equal((0, 2), (callbacks, errors.Count));
    }

    /// <summary>
    /// Holds whatever the controller writes; having both interfaces lets one object take colour and
    /// offset tweens at the same time.
    /// </summary>
    private sealed class FakeMaterial : IColorTarget, ITextureOffsetTarget
    {
        public Color color { get; set; } = Color.white;

        public Vector2 textureOffset { get; set; }
    }
}
