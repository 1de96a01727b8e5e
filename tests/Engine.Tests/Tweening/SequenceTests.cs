/*
 * Plays sequences of tweens on a test host whose clock moves in steps of 0.125 seconds, and checks
 * values, callback times and lifetimes. Note records a label with the engine time at which a
 * callback fires, so the `events` list shows both order and timing. A typical test builds a
 * sequence, runs the host for part of its duration, checks the values and then runs on. The times
 * used are multiples of the step and exact in binary, which allows comparison without a tolerance.
 */
using Engine.Tweening;

namespace Marvek.Engine.Tests.Tweening;

/// <summary>
/// xUnit does not run test classes of one collection in parallel, so these tests and the transform
/// tween tests take turns.
/// </summary>
[Collection("Tweening")]
public sealed class SequenceTests : IDisposable
{
    private readonly TweenHost h = new();
    private readonly List<string> events = [];

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The time is read when the returned action runs, not when Note is called, so building a
    /// sequence records nothing.
    /// </summary>
    private Action Note(string what) => () => events.Add($"{what}@{h.Engine.Time.time}");

    [Fact]
    public void Append_join_insert_interval_and_callbacks_land_at_their_times()
    {
        // The timeline: a and b run from 0 to 0.5, the interval lasts until 0.75, c runs from 0.25
        // to 0.5 inside that span, and d runs from 0.75 to 1.25.
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var d = new Box();
        var seq = h.Tweens.Sequence()
            .Append(a.To(h.Tweens, 1f, 0.5f))
            .Join(b.To(h.Tweens, 2f, 0.5f))
            .AppendInterval(0.25f)
            .AppendCallback(Note("interval"))
            .Insert(0.25f, c.To(h.Tweens, 1f, 0.25f))
            .Append(d.To(h.Tweens, 1f, 0.5f))
            .InsertCallback(0f, Note("first"))
            .OnComplete(Note("done"));
        Assert.Equal(1.25f, seq.duration);

        h.Run(0.25f);
        Assert.Equal((0.5f, 1f, 0f, 0f), (a.Value, b.Value, c.Value, d.Value));
        h.Run(0.25f);
        Assert.Equal((1f, 2f, 1f, 0f), (a.Value, b.Value, c.Value, d.Value));
        h.Run(0.5f);
        Assert.Equal(0.5f, d.Value);
        h.Run(0.25f);
        Assert.Equal(1f, d.Value);
        h.Run(1f);
        // A callback at time 0 waits for the first step, hence 0.125. The last second of running
        // adds no events, as the sequence is over.
        Assert.Equal(["first@0.125", "interval@0.75", "done@1.25"], events);
        Assert.False(seq.IsActive);
        Assert.Equal(0, h.Tweens.ActiveCount);
    }

    [Fact]
    public void Each_step_starts_from_where_the_previous_one_left_the_value()
    {
        // The second step must start from the 0 left by the zero-length first one, giving 5
        // halfway; starting from the 1 held at build time would give 5.5. The third goes from 10
        // to 6, so it is at 8 halfway.
        var x = new Box { Value = 1f };
        h.Tweens.Sequence()
            .Append(x.To(h.Tweens, 0f, 0f))
            .Append(x.To(h.Tweens, 10f, 0.5f))
            .Append(x.To(h.Tweens, 6f, 0.5f));
        h.Run(0.25f);
        Assert.Equal(5f, x.Value);
        h.Run(0.5f);
        Assert.Equal(8f, x.Value);
        h.Run(0.25f);
        Assert.Equal(6f, x.Value);
    }

    [Fact]
    public void An_interval_then_a_callback_fires_the_callback_exactly_once_after_the_interval()
    {
        h.Tweens.Sequence().AppendInterval(0.5f).AppendCallback(Note("tick"));
        h.Run(0.375f);
        Assert.Empty(events);
        h.Run(3f);
        Assert.Equal(["tick@0.5"], events);
    }

    [Fact]
    public void Prepend_interval_moves_everything_later()
    {
        var x = new Box();
        // The delay of 0.25 and the prepended 0.5 put the tween's start at 0.75. The duration of 1
        // counts the interval but not the delay.
        var seq = h.Tweens.Sequence().Append(x.To(h.Tweens, 1f, 0.5f)).PrependInterval(0.5f).SetDelay(0.25f);
        h.Run(0.75f);
        Assert.Equal(0f, x.Value);
        h.Run(0.25f);
        Assert.Equal(0.5f, x.Value);
        Assert.Equal(1f, seq.duration);
    }

    [Fact]
    public void Restart_loops_replay_the_children_and_the_callbacks()
    {
        var x = new Box();
        int done = 0;
        h.Tweens.Sequence()
            .AppendCallback(Note("start"))
            .Append(x.To(h.Tweens, 1f, 0.5f))
            .SetLoops(2)
            .OnComplete(() => done++);
        h.Run(0.75f);
        Assert.Equal(0.5f, x.Value);
        h.Run(0.25f);
        Assert.Equal(1f, x.Value);
        // The first loop ends at 0.5, and the second one's opening callback fires in that same
        // step. OnComplete waits for the last loop and runs once.
        Assert.Equal(["start@0.125", "start@0.5"], events);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_the_start_and_passes_its_callbacks_again()
    {
        var x = new Box();
        h.Tweens.Sequence()
            .Append(x.To(h.Tweens, 1f, 0.5f))
            .InsertCallback(0.25f, Note("mid"))
            .SetLoops(2, LoopType.Yoyo);
        h.Run(0.75f);
        Assert.Equal(0.5f, x.Value);
        h.Run(0.25f);
        Assert.Equal(0f, x.Value);
        // The second loop runs backwards from 0.5 and meets the 0.25 mark again after another 0.25
        // seconds, at 0.75.
        Assert.Equal(["mid@0.25", "mid@0.75"], events);
    }

    [Fact]
    public void Kill_with_complete_finishes_every_child_and_callback()
    {
        var x = new Box();
        var y = new Box();
        var child = y.To(h.Tweens, 3f, 1f);
        var seq = h.Tweens.Sequence()
            .Append(x.To(h.Tweens, 2f, 1f))
            .AppendCallback(Note("between"))
            .Append(child)
            .OnComplete(Note("done"));
        h.Run(0.5f);
        // At 0.5 x is halfway and y has not begun. Completing moves both to their ends and fires
        // the callbacks on the way in order, stamped with the time of the kill.
        seq.Kill(complete: true);
        Assert.Equal((2f, 3f), (x.Value, y.Value));
        Assert.Equal(["between@0.5", "done@0.5"], events);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void Kill_without_complete_leaves_values_and_skips_completion()
    {
        var x = new Box();
        var seq = h.Tweens.Sequence().Append(x.To(h.Tweens, 2f, 1f)).OnComplete(Note("done")).SetId("s");
        h.Run(0.5f);
        // Kill by id returns how many tweens it ended. x stays at 1, half of its way to 2.
        Assert.Equal(1, h.Tweens.Kill("s"));
        h.Run(1f);
        Assert.Equal(1f, x.Value);
        Assert.Empty(events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Pause_and_play_of_a_sequence_keep_its_place()
    {
        var x = new Box();
        var seq = h.Tweens.Sequence().AppendInterval(0.25f).Append(x.To(h.Tweens, 1f, 0.5f));
        h.Run(0.5f);
        seq.Pause();
        // The paused second does not count: 0.25 of the tween is left, and it finishes 0.25 after
        // Play.
        h.Run(1f);
        Assert.Equal(0.5f, x.Value);
        seq.Play();
        h.Run(0.25f);
        Assert.Equal(1f, x.Value);
    }

    [Fact]
    public void Children_are_driven_by_the_sequence_and_misuse_is_refused_with_a_message()
    {
        var x = new Box();
        var child = x.To(h.Tweens, 1f, 1f);
        var seq = h.Tweens.Sequence().Append(child);
        // Pausing a child by itself draws a warning and has no effect: x still reaches 0.125 after
        // one step.
        child.Pause();
        Assert.NotEmpty(h.Warnings);
        // Two appends are refused, each with an error and no change in duration: a child that
        // already belongs to a sequence, and a new tween once the sequence has started playing.
        var other = h.Tweens.Sequence().Append(child);
        Assert.Equal(0f, other.duration);
        h.Step();
        seq.Append(new Box().To(h.Tweens, 1f, 1f));
        Assert.Equal(1f, seq.duration);
        Assert.Equal(2, h.Errors.Count);
        Assert.Equal(0.125f, x.Value);
    }

    [Fact]
    public void A_destroyed_child_target_is_skipped_while_the_rest_plays_on()
    {
        var t = h.NewObject();
        var x = new Box();
        h.Tweens.Sequence()
            .Append(t.TweenLocalMove(new System.Numerics.Vector3(1, 0, 0), 0.5f))
            .Join(x.To(h.Tweens, 1f, 0.5f));
        h.Step();
        // `global::` is needed because inside this namespace plain `Engine` means Marvek.Engine.
        // The object is destroyed after one step, while its tween is under way.
        global::Engine.EngineObject.DestroyImmediate(t.sceneObject);
        h.Run(0.5f);
        Assert.Equal(1f, x.Value);
        Assert.Empty(h.Errors);
    }
}
