/*
 * Checks the track logic of skeleton animations, and the graphic that draws them. Most tests make
 * a SkeletonAnimationState over the shared data, put entries on numbered tracks, and pass them
 * through Watch, which writes their events to log. Update then moves time by a chosen amount, and
 * the order of the log, the track times and the state's text are compared. The last tests use a
 * SkeletonGraphic on a scene object instead, advance it through Host, and read the quads it leaves
 * in Engine.DrawList.Ui.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Marvek.Engine.Tests.Animation;

[Collection(AnimationCollection.Name)]
public sealed class SkeletonTests : AnimationTestBase
{
    /// <summary>
    /// The lengths in seconds are what the expected times below are worked out from: idle 1, open
    /// 0.5, sparkle 0.25 and flash 0. xUnit builds a new instance for each test, so log starts out
    /// empty.
    /// </summary>
    private readonly SkeletonData data = new SkeletonData("chest").Add("idle", 1f).Add("open", 0.5f).Add("sparkle", 0.25f).Add("flash", 0f);
    private readonly List<string> log = [];

    private SkeletonAnimationState NewState() => new(data);

    /// <summary>
    /// Handlers are attached after the entry has been set, yet its start is still logged, because
    /// Start is raised by a later Update. An entry replaced or cleared before any Update therefore
    /// logs an end without a start.
    /// </summary>
    private TrackEntry Watch(TrackEntry? entry)
    {
        Assert.NotNull(entry);
        entry.Start += e => log.Add($"start {e}");
        entry.Complete += e => log.Add($"complete {e}");
        entry.End += e => log.Add($"end {e}");
        return entry;
    }

    [Fact]
    public void ALoopingEntryCompletesAtTheEndOfEveryPassAndOneThatEndsOnlyOnce()
    {
        var state = NewState();
        var idle = Watch(state.SetAnimation(0, "idle", loop: true));
        var open = Watch(state.SetAnimation(1, "open", loop: false));

        // The updates reach 0.75, 1.5 and 3 s. Open completes in the first, idle once in the
        // second, and twice in the third, at 2 and 3 s.
        state.Update(0.75f);
        state.Update(0.75f);
        state.Update(1.5f);

        Assert.Equal(["start idle", "start open", "complete open", "complete idle", "complete idle", "complete idle"], log);
        // At exactly 3 s the loop has wrapped to 0, while the finished entry holds its last time
        // and stays on its track without an end.
        Assert.Equal(0f, idle.AnimationTime, 4);
        Assert.Equal(0.5f, open.AnimationTime, 4);
        Assert.True(open.IsComplete);
        Assert.Equal("idle, open", state.ToString());
    }

    [Fact]
    public void OneLargeUpdateCompletesEveryPassItCovers()
    {
        var state = NewState();
        var sparkle = Watch(state.SetAnimation(0, "sparkle", loop: true));

        // 1.1 s covers four passes of 0.25 s and leaves 0.1 s of the fifth.
        state.Update(1.1f);

        Assert.Equal(4, log.Count(l => l == "complete sparkle"));
        Assert.Equal(0.1f, sparkle.AnimationTime, 4);
    }

    /// <summary>
    /// A positive delay counts from the start of the previous entry; zero or less counts from its
    /// end. Open lasts 0.5 s, so a delay of -0.25 hands over at 0.25 s and one of 0.2 at 0.2 s.
    /// With 0.2 and updates of 0.1 and 0.05, only 0.15 s have passed and open still plays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0.2f, "open")]
    [InlineData(0f, 0.5f, 0.6f, "idle")]
    [InlineData(-0.25f, 0.2f, 0.3f, "idle")]
    [InlineData(0.2f, 0.1f, 0.05f, "open")]
    [InlineData(0.2f, 0.25f, 0.2f, "idle")]
    public void AQueuedEntryTakesOverAtTheEndOfThePreviousOrAfterItsDelay(float delay, float first, float second, string expected)
    {
        var state = NewState();
        state.SetAnimation(0, "open", loop: false);
        var idle = Watch(state.AddAnimation(0, "idle", loop: true, delay));

        state.Update(first);
        state.Update(second);

        Assert.Equal(expected, state.ToString());
        if (expected == "idle")
        {
            float takeover = delay > 0f ? delay : 0.5f + delay;
            // The new entry must receive the time left over from the update that crossed the
            // takeover: 0.5 + 0.6 - 0.5 leaves 0.6 s in the second case.
            Assert.Equal(first + second - takeover, idle.TrackTime, 4);
            Assert.Equal(["start idle"], log);
        }
    }

    [Fact]
    public void QueuedEntriesFollowEachOtherWithStartCompleteAndEndInOrder()
    {
        var state = NewState();
        Watch(state.SetAnimation(0, "open", loop: false));
        Watch(state.AddAnimation(0, "sparkle", loop: false, 0f));
        Watch(state.AddAnimation(0, "idle", loop: true, 0f));

        // One update crosses two takeovers, at 0.5 and 0.75 s, and hands the remaining 0.05 s to
        // idle. An entry's end comes before the start of the one that follows it.
        state.Update(0.8f);

        Assert.Equal(["start open", "complete open", "end open", "start sparkle", "complete sparkle", "end sparkle", "start idle"], log);
        Assert.Equal(0.05f, state.GetCurrent(0)!.TrackTime, 4);
    }

    [Fact]
    public void AnEntryQueuedOnAnIdleTrackWaitsOutItsDelay()
    {
        var state = NewState();
        // With no previous entry to measure from, the delay runs from the queueing: 0.75 - 0.5
        // leaves 0.25 s played. Unused lower tracks stay null and add nothing to the state's text.
        var open = Watch(state.AddAnimation(2, "open", loop: false, 0.5f));

        state.Update(0.75f);

        Assert.Equal(0.25f, open.AnimationTime, 4);
        Assert.Equal("open", state.ToString());
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void SetAnimationEndsTheCurrentEntryAndDropsItsQueue()
    {
        var state = NewState();
        Watch(state.SetAnimation(0, "idle", loop: true));
        state.AddAnimation(0, "open", loop: false, 0f);

        Watch(state.SetAnimation(0, "sparkle", loop: true));
        // Two seconds go well past the point where the queued open would have taken over, so
        // sparkle still playing shows the queue was dropped. Its many completions are why only the
        // first two log lines are compared.
        state.Update(2f);

        Assert.Equal(["end idle", "start sparkle"], log.Take(2));
        Assert.Equal("sparkle", state.ToString());
    }

    [Fact]
    public void AnEmptyAnimationFadesTheTrackOutOverItsMixThenLeavesItIdle()
    {
        var state = NewState();
        Watch(state.SetAnimation(0, "idle", loop: true));
        state.SetAnimation(1, "sparkle", loop: true);
        var empty = Watch(state.SetEmptyAnimation(0, 0.5f));

        // An empty entry is left out of the text although it is the current one on track 0. The
        // animation it replaces has ended, but stays reachable through MixingFrom for the fade.
        Assert.Equal("sparkle", state.ToString());
        Assert.Equal("idle", empty.MixingFrom?.AnimationName);
        state.Update(0.25f);
        Assert.Same(empty, state.GetCurrent(0));
        // This brings the total to 0.55 s, past the 0.5 s mix, so the empty entry completes, ends
        // and leaves the track null.
        state.Update(0.3f);

        Assert.Null(state.GetCurrent(0));
        Assert.Equal(["end idle", "start <empty>", "complete <empty>", "end <empty>"], log);
    }

    [Fact]
    public void ClearingEndsTracksAtOnce()
    {
        var state = NewState();
        Watch(state.SetAnimation(0, "idle", loop: true));
        Watch(state.SetAnimation(1, "open", loop: false));

        state.ClearTrack(1);
        Assert.Equal("idle", state.ToString());
        state.ClearTracks();

        Assert.Equal(string.Empty, state.ToString());
        Assert.Equal(["end open", "end idle"], log);
        // The ends are raised by the clearing calls themselves, and a later update must find
        // nothing left to report.
        state.Update(5f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void AnUnknownNameIsLoggedAndTheTrackKeepsItsAnimation()
    {
        var state = NewState();
        state.SetAnimation(0, "idle", loop: true);

        // A refused request returns null and logs an error instead of throwing. The track must be
        // left untouched, so the name is checked before the current entry is replaced.
        Assert.Null(state.SetAnimation(0, "dance", loop: true));
        Assert.Null(state.AddAnimation(0, "dance", loop: false, 0f));
        Assert.Null(state.SetAnimation(-1, "idle", loop: true));

        Assert.Equal("idle", state.ToString());
        Assert.Equal(2, Errors.Count(e => e.Contains("\"dance\"")));
        Assert.Single(Errors, e => e.Contains("track -1"));
    }

    /// <summary>
    /// Completions are seconds times scale over the 0.5 s length: 1 × 2 / 0.5 = 4. A scale of 0
    /// freezes the state, so nothing completes.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 4)]
    [InlineData(0.5f, 1f, 1)]
    [InlineData(0f, 1f, 0)]
    public void TimeScaleSpeedsTheWholeStateUp(float timeScale, float seconds, int completes)
    {
        var state = NewState();
        state.TimeScale = timeScale;
        Watch(state.SetAnimation(0, "open", loop: true));

        state.Update(seconds);

        Assert.Equal(completes, log.Count(l => l.StartsWith("complete")));
    }

    /// <summary>
    /// A length of 0 must still count as one finished pass, not none or endless ones, and the
    /// takeover happens in that same update.
    /// </summary>
    [Fact]
    public void AZeroLengthAnimationCompletesOnceAndHandsOverToItsQueue()
    {
        var state = NewState();
        Watch(state.SetAnimation(0, "flash", loop: false));
        Watch(state.AddAnimation(0, "idle", loop: true, 0f));

        state.Update(0.1f);

        Assert.Equal(["start flash", "complete flash", "end flash", "start idle"], log);
    }

    [Fact]
    public void TheGraphicDrawsWhilePlayingAndStopsWhenTheTrackEmpties()
    {
        var obj = new SceneObject("card");
        var graphic = obj.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = data;
        graphic.startingAnimation = "idle";
        graphic.rect = new ScreenRect(100, 200, 80, 80);
        graphic.color = new Color(1f, 1f, 1f, 0.5f);

        Host.Step();
        // Copied to an array because the list is filled anew as frames go by, and the two moments
        // are compared below.
        var first = Engine.DrawList.Ui.ToArray();
        Host.RunFor(0.125f);
        var later = Engine.DrawList.Ui.ToArray();

        Assert.Equal(2, first.Length);
        Assert.All(later, d => Assert.True(d.Kind == UiDrawKind.Quad && graphic.rect.Contains(new(d.Rect.X + d.Rect.Width / 2f, d.Rect.Y + d.Rect.Height / 2f))));
        // A corner radius of half the width turns a square quad into a circle.
        Assert.All(first, d => Assert.Equal(d.Rect.Width / 2f, d.CornerRadius, 3));
        Assert.NotEqual(first[0].Rect, later[0].Rect);
        // The soft outer ring and the brighter inner one, both under the graphic's own alpha.
        Assert.Equal((0.5f * 0.35f, 0.5f * 0.6f), (first[0].Color.a, first[1].Color.a));
        Assert.Equal(["chest"], [graphic.AnimationState!.Data.name]);
        Assert.Equal(["idle", "open", "sparkle", "flash"], graphic.Animations);

        graphic.AnimationState.SetEmptyAnimation(0, 0.5f);
        Host.RunFor(0.25f);
        // Halfway through the 0.5 s mix the inner ring's alpha of 0.3 should be near 0.15. The
        // range allows for how the steps fall.
        Assert.InRange(Engine.DrawList.Ui[1].Color.a, 0.05f, 0.25f);
        Host.RunFor(0.5f);
        Assert.Empty(Engine.DrawList.Ui);
    }

    [Fact]
    public void DifferentAnimationsLookDifferentAndSwappingDataStartsAFreshState()
    {
        var obj = new SceneObject("credits");
        var graphic = obj.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = data;
        // The state is available before the first step, so an animation can be set without a
        // startingAnimation.
        graphic.AnimationState!.SetAnimation(0, "idle", loop: true);
        Host.Step();
        var idleColor = Engine.DrawList.Ui[0].Color;
        graphic.AnimationState.SetAnimation(0, "sparkle", loop: true);
        Host.Step();
        Assert.NotEqual(idleColor, Engine.DrawList.Ui[0].Color);

        graphic.skeletonDataAsset = new SkeletonData("english").Add("roll", 2f);
        graphic.startingAnimation = "roll";
        // Both the data and the starting animation must be assigned first, as this call builds the
        // new state from them. Read AnimationState again afterwards, since an earlier reference
        // belongs to the old data.
        graphic.Reinitialise();

        Assert.Equal("roll", graphic.AnimationState!.ToString());
        Assert.Equal(["roll"], graphic.Animations);
    }

    [Fact]
    public void AGraphicWithoutDataLogsAndDrawsNothing()
    {
        var graphic = new SceneObject("empty").AddComponent<SkeletonGraphic>();

        Assert.Null(graphic.AnimationState);
        Host.Step();

        Assert.Empty(Engine.DrawList.Ui);
        // Both the property read and the step run without data, yet together they may log the
        // error just once.
        Assert.Single(Errors, e => e.Contains("no skeleton data"));
    }
}
