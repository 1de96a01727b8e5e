/*
 * Checks when tweens move, finish and call back, by stepping a headless engine in 0.125 s frames
 * and reading the float they drive. xUnit builds a new instance for each test, so host and box
 * start fresh, and Dispose shuts the host down afterwards. Time passes in Step and Run, whereas
 * Kill with complete, Goto and Restart write the value at once. Box.To sets a linear ease, so a
 * value is its start plus the range times the elapsed share, unless a test replaces the ease.
 */
using Engine;
using Engine.Tweening;

namespace Marvek.Engine.Tests.Tweening;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap others in the
/// same collection.
/// </summary>
[Collection("Tweening")]
public sealed class TweenTimingTests : IDisposable
{
    private readonly TweenHost h = new();
    private readonly Box box = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_linear_tween_moves_in_equal_steps_and_completes_once_on_its_last_frame()
    {
        int completes = 0, kills = 0;
        var tween = box.To(h.Tweens, 8f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        var seen = new List<float>();
        // Eight frames of 0.125 s fill the 1 s duration, and each adds 8 * 0.125 = 1.
        for (int i = 0; i < 8; i++)
        {
            h.Step();
            seen.Add(box.Value);
        }

        Assert.Equal([1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f], seen);
        Assert.Equal((1, 1), (completes, kills));
        Assert.False(tween.IsActive);
        // Extra frames past the end show that neither callback fires a second time.
        h.Step(3);
        Assert.Equal((1, 1), (completes, kills));
        Assert.Equal(0, h.Tweens.ActiveCount);
    }

    [Fact]
    public void The_start_value_is_read_at_the_first_step_so_later_setup_counts()
    {
        box.To(h.Tweens, 10f, 1f);
        // Written after the tween was made but before its first step. Half way the value is 2 +
        // (10 - 2) * 0.5 = 6; a start captured at creation would give 5.
        box.Value = 2f;
        Assert.Equal(2f, box.Value);
        h.Step(4);
        Assert.Equal(6f, box.Value, 4);
    }

    [Theory]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void The_ease_shapes_the_progress(Ease ease, float atHalf)
    {
        // This SetEase replaces the linear ease from Box.To. At half time OutQuad gives 1 - 0.5 *
        // 0.5 = 0.75 and InQuad gives 0.5 * 0.5 = 0.25.
        var tween = box.To(h.Tweens, 4f, 1f).SetEase(ease);
        h.Run(0.5f);
        Assert.Equal(4f * atHalf, box.Value, 4);
        // The elapsed share follows time and not the ease, so it is 0.5 in all three cases.
        Assert.Equal(0.5f, tween.ElapsedPercentage(), 4);
    }

    [Fact]
    public void A_custom_curve_replaces_the_ease()
    {
        // At half time the curve returns 0.5 cubed, 0.125, and a tenfold range makes that 1.25.
        box.To(h.Tweens, 10f, 1f).SetEase(t => t * t * t);
        h.Run(0.5f);
        Assert.Equal(1.25f, box.Value, 4);
    }

    [Fact]
    public void The_default_ease_is_used_when_none_is_set()
    {
        // Goes straight to the manager because Box.To would set a linear ease. Reaching 3 of 4 at
        // half time shows a default that is not linear.
        h.Tweens.To(() => box.Value, v => box.Value = v, 4f, 1f);
        h.Run(0.5f);
        Assert.Equal(3f, box.Value, 4);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_after_it()
    {
        bool started = false;
        box.To(h.Tweens, 10f, 1f).SetDelay(0.5f).OnStart(() => started = true);
        h.Run(0.25f);
        // Two frames into the four-frame delay, so this becomes the start value. Half way through
        // the tween proper the box is at 6 + (10 - 6) * 0.5 = 8.
        box.Value = 6f;
        h.Run(0.25f);
        Assert.Equal(6f, box.Value);
        Assert.True(started);
        h.Run(0.5f);
        Assert.Equal(8f, box.Value, 4);
        h.Run(0.5f);
        Assert.Equal(10f, box.Value);
        Assert.Equal(0, h.Tweens.ActiveCount);
    }

    /// <summary>
    /// Halves are sampled mid-loop. Restart passes 0.5 each time, Yoyo also passes 0.5 but ends at
    /// 0 after an even count, and Incremental starts each loop where the last ended: 0.5, 1.5, 2.5,
    /// ending at 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f, new[] { 0.5f, 0.5f, 0.5f })]
    [InlineData(LoopType.Yoyo, 2, 0f, new[] { 0.5f, 0.5f })]
    [InlineData(LoopType.Yoyo, 3, 1f, new[] { 0.5f, 0.5f, 0.5f })]
    [InlineData(LoopType.Incremental, 3, 3f, new[] { 0.5f, 1.5f, 2.5f })]
    public void Loops_play_their_count_and_end_on_the_right_value(LoopType type, int loops, float final, float[] halves)
    {
        int steps = 0;
        var tween = box.To(h.Tweens, 1f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++);
        var seenHalves = new List<float>();
        for (int i = 0; i < loops; i++)
        {
            h.Run(0.5f);
            seenHalves.Add(box.Value);
            h.Run(0.5f);
        }

        Assert.Equal(halves, seenHalves);
        Assert.Equal(final, box.Value);
        // The step callback fires for the last loop too, so its count equals the loop count.
        Assert.Equal(loops, steps);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_yoyo_goes_back_down_in_its_second_loop()
    {
        box.To(h.Tweens, 1f, 1f).SetLoops(2, LoopType.Yoyo);
        // One loop up takes 1 s, then 0.25 s of the way down leaves 1 - 0.25 = 0.75.
        h.Run(1.25f);
        Assert.Equal(0.75f, box.Value, 4);
    }

    [Fact]
    public void Endless_loops_keep_going_until_killed()
    {
        int steps = 0;
        var tween = box.To(h.Tweens, 1f, 0.5f).SetLoops(-1).OnStepComplete(() => steps++);
        // 10 s of 0.5 s loops makes 20 loop ends, with the tween still playing.
        h.Run(10f);
        Assert.Equal(20, steps);
        Assert.True(tween.IsPlaying);
        tween.Kill();
        h.Step();
        Assert.Equal(0, h.Tweens.ActiveCount);
    }

    [Fact]
    public void Pause_keeps_the_remaining_time_and_play_resumes_it()
    {
        bool done = false;
        var tween = box.To(h.Tweens, 1f, 1f).OnComplete(() => done = true);
        h.Run(0.5f);
        tween.Pause();
        // These 16 frames would finish the tween twice over if paused time counted. After Play,
        // three frames give 0.875 and the fourth completes it.
        h.Run(2f);
        Assert.Equal(0.5f, box.Value);
        Assert.False(tween.IsPlaying);
        tween.Play();
        h.Run(0.375f);
        Assert.Equal(0.875f, box.Value);
        Assert.False(done);
        h.Step();
        Assert.True(done);
        Assert.Equal(1f, box.Value);
    }

    [Theory]
    [InlineData(true, 4f, 1, 1)]
    [InlineData(false, 1f, 0, 1)]
    public void Kill_with_complete_jumps_to_the_end_and_without_stops_where_it_is(bool complete, float expected, int completes, int kills)
    {
        int c = 0, k = 0;
        var tween = box.To(h.Tweens, 4f, 1f).OnComplete(() => c++).OnKill(() => k++);
        h.Run(0.25f);
        tween.Kill(complete);
        // Runs past the original end to show that a killed tween writes nothing more: the box
        // stays at 4 when completed, or at 4 * 0.25 = 1 when not.
        h.Run(1f);
        Assert.Equal(expected, box.Value);
        Assert.Equal((completes, kills), (c, k));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_with_complete_before_the_first_step_still_reads_the_start_and_ends()
    {
        int c = 0;
        box.Value = 3f;
        box.To(h.Tweens, 4f, 1f).SetDelay(1f).SetId("early").OnComplete(() => c++);
        // No frame has run and the delay is still pending, yet the end value and OnComplete arrive
        // within this call. The return value is the number of tweens matched.
        Assert.Equal(1, h.Tweens.Kill("early", complete: true));
        Assert.Equal((4f, 1), (box.Value, c));
    }

    [Fact]
    public void Control_by_target_or_id_touches_only_the_matching_tweens()
    {
        var other = new Box();
        var target = new object();
        // One tween is found by its target object and the other by its id; the same Pause, Play
        // and Kill calls accept either key and return how many they matched.
        var mine = box.To(h.Tweens, 1f, 1f).SetTarget(target);
        var byId = other.To(h.Tweens, 1f, 1f).SetId(42);
        Assert.True(h.Tweens.IsTweening(target));
        Assert.Equal(1, h.Tweens.Pause(42));
        h.Run(0.5f);
        Assert.Equal((0.5f, 0f), (box.Value, other.Value));
        Assert.Single(h.Tweens.PausedTweens());
        Assert.Single(h.Tweens.PlayingTweens());
        Assert.Equal(1, h.Tweens.Play(42));
        Assert.Equal(1, h.Tweens.Kill(target));
        Assert.False(h.Tweens.IsTweening(target));
        Assert.False(mine.IsActive);
        Assert.True(byId.IsActive);
        Assert.Equal(1, h.Tweens.ActiveCount);
        Assert.Equal(1, h.Tweens.KillAll(complete: true));
        Assert.Equal(1f, other.Value);
    }

    [Fact]
    public void Time_scale_slows_normal_tweens_but_not_those_set_to_ignore_it()
    {
        var other = new Box();
        box.To(h.Tweens, 1f, 1f);
        other.To(h.Tweens, 1f, 1f).SetUpdate(true);
        // At half speed, 0.5 s of frames gives the scaled tween 0.25 s. At zero it stands still
        // while the other gains its second 0.5 and ends.
        h.Engine.Time.timeScale = 0.5f;
        h.Run(0.5f);
        Assert.Equal(0.25f, box.Value);
        Assert.Equal(0.5f, other.Value);
        h.Engine.Time.timeScale = 0f;
        h.Run(0.5f);
        Assert.Equal(0.25f, box.Value);
        Assert.Equal(1f, other.Value);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_ends_only_its_own_tween()
    {
        var other = new Box();
        int kills = 0;
        var bad = box.To(h.Tweens, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom")).OnKill(() => kills++);
        other.To(h.Tweens, 1f, 1f);
        h.Run(1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1, kills);
        // The value is written before OnUpdate runs, so the first frame's 0.125 stays although
        // that callback throws and ends the tween.
        Assert.Equal(0.125f, box.Value);
        Assert.Equal(1f, other.Value);
        Assert.Contains(h.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_destroyed_target_kills_its_tween_silently()
    {
        var t = h.NewObject();
        int completes = 0, kills = 0;
        t.TweenLocalMove(new System.Numerics.Vector3(5, 0, 0), 1f).OnComplete(() => completes++).OnKill(() => kills++);
        h.Run(0.5f);
        // Destroyed half way: OnKill still fires once, but OnComplete does not and nothing is
        // logged.
        EngineObject.Destroy(t.sceneObject);
        h.Run(1f);
        Assert.Equal((0, 1), (completes, kills));
        Assert.Equal(0, h.Tweens.ActiveCount);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Relative_from_and_speed_based_settle_their_values_at_start()
    {
        var rel = new Box { Value = 2f };
        var from = new Box { Value = 5f };
        var speed = new Box { Value = 1f };
        rel.To(h.Tweens, 3f, 1f).SetRelative();
        from.To(h.Tweens, 0f, 1f).From();
        var bySpeed = speed.To(h.Tweens, 11f, 5f).SetSpeedBased();
        // The first step settles all three. Relative turns 3 into an end of 2 + 3 = 5, From swaps
        // the ends to run 0 to 5 (5 * 0.125 = 0.625), and speed-based reads 5 as units per second,
        // so the distance of 10 takes 2 s.
        h.Step();
        Assert.Equal(0.625f, from.Value, 4);
        Assert.Equal(2f, bySpeed.duration);
        h.Run(1f);
        Assert.Equal((5f, 5f), (rel.Value, from.Value));
        // After 1.125 s at 5 per second the value is 1 + 5.625 = 6.625.
        Assert.Equal(6.625f, speed.Value, 4);
        h.Run(1f);
        Assert.Equal(11f, speed.Value);
    }

    [Fact]
    public void An_explicit_from_value_replaces_the_current_one()
    {
        box.Value = 100f;
        box.To(h.Tweens, 4f, 1f).From(2f);
        // Runs from 2 to 4 and so passes 3 half way; the 100 in the box plays no part.
        h.Run(0.5f);
        Assert.Equal(3f, box.Value, 4);
    }

    [Fact]
    public void Goto_restart_and_no_auto_kill_let_a_tween_be_replayed()
    {
        int completes = 0;
        // Without auto-kill the finished tween stays active, which is what lets Goto and Restart
        // act on it. Both write the value without a frame: 8 * 0.25 = 2, then 0.
        var tween = box.To(h.Tweens, 8f, 1f).SetAutoKill(false).OnComplete(() => completes++);
        h.Run(1f);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        tween.Goto(0.25f);
        Assert.Equal(2f, box.Value);
        tween.Restart();
        Assert.Equal(0f, box.Value);
        h.Run(1f);
        Assert.Equal((8f, 2), (box.Value, completes));
    }

    [Fact]
    public void Bad_numbers_are_logged_and_replaced_by_safe_ones()
    {
        // Each bad number logs one error and is replaced: duration -1 by 0, loops 0 by 1, delay
        // NaN by 0. A zero duration then ends the tween on its first step.
        var tween = box.To(h.Tweens, 3f, -1f).SetLoops(0).SetDelay(float.NaN);
        Assert.Equal((0f, 1, 0f), (tween.duration, tween.loops, tween.delay));
        Assert.Equal(3, h.Errors.Count);
        h.Step();
        Assert.Equal(3f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tween_started_by_a_callback_in_the_tween_phase_starts_next_frame()
    {
        var other = new Box();
        // The callback runs inside the step, and the tween it makes gets no time from that frame.
        // One frame later it is at 0.125 / 0.25 = 0.5.
        box.To(h.Tweens, 1f, 0.125f).OnComplete(() => other.To(h.Tweens, 1f, 0.25f));
        h.Step();
        Assert.Equal(0f, other.Value);
        h.Step();
        Assert.Equal(0.5f, other.Value);
    }
}
