/*
 * Checks the rewarded video simulator: the order of its events, the overlay it draws, the input it
 * blocks and the effect of its modes and settings. The constructor hooks handlers that write each
 * event as text into one list, which tests then compare in order. Events arrive in a later frame
 * than the call that caused them, so the list is still empty until the host steps. Buttons are
 * found by their text in the draw list, so a frame must be drawn before one can be clicked.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;

namespace Marvek.Engine.Tests.Platform;

public sealed class RewardedVideoTests : IDisposable
{
    private readonly PlatformBed bed = new();
    private readonly List<string> events = [];
    private readonly RewardedVideoSimulator ads;

    public RewardedVideoTests()
    {
        ads = RewardedVideoSimulator.For(bed.Engine);
        // These handlers are added before those of a test, so an event is already noted when a
        // test's own handler for it runs.
        ads.AvailabilityChanged += a => Note($"availability {a}");
        ads.Opened += () => Note("opened");
        ads.Started += () => Note("started");
        ads.Ended += () => Note("ended");
        ads.Rewarded += p => Note($"rewarded {p}");
        ads.Clicked += p => Note($"clicked {p}");
        ads.Closed += () => Note("closed");
        ads.ShowFailed += (code, text) => Note($"failed {code} {text}");
        // No event may come out of this frame, since tests assert an empty list without clearing
        // it first.
        bed.Host.Step();
    }

    public void Dispose() => bed.Dispose();

    [Fact]
    public void AVideoWatchedToTheEndAndClosedEarnsItsRewardBeforeClosing()
    {
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 2f };
        ads.ShowRewardedVideo("double_gold");

        // The state changes with the call itself: the video counts as showing and no other is
        // available, although the matching events are still to come.
        Assert.Empty(events);
        Assert.True(ads.IsShowing);
        Assert.False(ads.IsRewardedVideoAvailable());

        // One second is 8 frames of 0.125 s and half of the 2 s video, so the countdown reads 1
        // and there is no close button yet.
        bed.Host.RunFor(1f);
        Assert.Null(FindText(RewardedVideoSimulator.CloseLabel));
        Assert.Contains(bed.Engine.DrawList.Ui, d => d.Text == "Reward in 1 s");
        Assert.Equal(["opened", "started", "availability False"], events);

        // Ten more frames bring the total to 2.25 s, past the end. The reward comes with the end
        // of the video and does not wait for the close click.
        bed.Host.RunFor(1.25f);
        var close = FindText(RewardedVideoSimulator.CloseLabel);
        Assert.NotNull(close);
        Assert.Equal(["opened", "started", "availability False", "ended", "rewarded double_gold"], events);

        // The click hides the video at once, but "closed" is delivered only by the next step.
        bed.Host.Click(Centre(close.Value.Rect));
        Assert.False(ads.IsShowing);
        Assert.DoesNotContain("closed", events);

        bed.Host.Step();
        Assert.Equal(["opened", "started", "availability False", "ended", "rewarded double_gold", "closed", "availability True"], events);
        Assert.Null(FindText(RewardedVideoSimulator.SkipLabel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SkippingBeforeTheEndClosesWithoutAReward(bool byEscape)
    {
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 5f };
        ads.ShowRewardedVideo("coach");
        bed.Host.Step();

        if (byEscape)
        {
            bed.Host.PressKey(KeyCode.Escape);
        }
        else
        {
            bed.Host.Click(Centre(FindText(RewardedVideoSimulator.SkipLabel)!.Value.Rect));
        }

        // Six seconds outlast the 5 s video, so a reward still pending from the skipped video
        // would appear in the list.
        bed.Host.RunFor(6f);
        Assert.False(ads.IsShowing);
        Assert.Equal(["opened", "started", "availability False", "closed", "availability True"], events);
    }

    [Fact]
    public void TestModeCompletesOnSimulatedTimeWithoutInput()
    {
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 3f, AutoComplete = true };
        bed.Engine.Time.timeScale = 0f; // a paused game must not freeze the video
        ads.ShowRewardedVideo();

        Assert.True(bed.Host.RunUntil(() => events.Contains("closed"), 10f));

        Assert.Equal(["opened", "started", "availability False", "ended", $"rewarded {RewardedVideoSimulator.DefaultPlacement}", "closed", "availability True"], events);
        // The frames before the show and those that deliver the events push the time above 3 s.
        // The upper bound leaves room for 4 frames of 0.125 s.
        Assert.InRange(bed.Engine.Time.unscaledTime, 3f, 3.5f);
    }

    [Fact]
    public void AFailingShowReportsOnlyTheFailureAndShowsNothing()
    {
        ads.Settings = new RewardedVideoSettings { Mode = RewardedVideoMode.Failing, FailureCode = 1022, FailureDescription = "network down" };
        // A video that will fail still counts as available; the failure is known only after the
        // show.
        Assert.True(ads.IsRewardedVideoAvailable());

        ads.ShowRewardedVideo("wheel");
        Assert.Empty(events);
        Assert.False(ads.IsShowing);
        Assert.False(ads.InputBlocked);

        bed.Host.RunFor(6f);
        Assert.Equal(["failed 1022 network down"], events);
        Assert.Empty(bed.Engine.DrawList.Ui);
    }

    [Fact]
    public void WithNoVideoAvailableAShowRaisesNothingAndIsLogged()
    {
        ads.Settings = new RewardedVideoSettings { Mode = RewardedVideoMode.Unavailable };
        // This step delivers the "availability False" caused by the new mode. It is cleared so
        // that the empty list below speaks for the show alone.
        bed.Host.Step();
        events.Clear();

        Assert.False(ads.IsRewardedVideoAvailable());
        ads.ShowRewardedVideo("shop");
        bed.Host.RunFor(6f);

        Assert.Empty(events);
        Assert.False(ads.IsShowing);
        Assert.Contains(bed.Lines(LogKind.Warning), l => l.Contains("no video is available", StringComparison.Ordinal));
    }

    [Fact]
    public void AvailabilityChangesAreReportedInALaterFrame()
    {
        // Going from available to unavailable gives False, and going on to failing gives True,
        // because failing counts as available. The last change leaves availability as it was and
        // adds no event, so three assignments give two events.
        ads.Settings = new RewardedVideoSettings { Mode = RewardedVideoMode.Unavailable };
        ads.Settings = new RewardedVideoSettings { Mode = RewardedVideoMode.Failing };
        ads.Settings = new RewardedVideoSettings { Mode = RewardedVideoMode.Available };
        Assert.Empty(events);

        bed.Host.Step();

        Assert.Equal(["availability False", "availability True"], events);
    }

    [Fact]
    public void EventsRaisedFromAnUpdateArriveInALaterFrameOnTheMainThread()
    {
        // With no length and auto-complete on, the video opens and closes within a few frames and
        // without input.
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 0f, AutoComplete = true };
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Frame, int Thread)>();
        ads.Opened += () => seen.Add((bed.Engine.Time.frameCount, Environment.CurrentManagedThreadId));
        ads.Closed += () => seen.Add((bed.Engine.Time.frameCount, Environment.CurrentManagedThreadId));
        int shownIn = -1;
        var caller = new SceneObject("caller").AddComponent<Caller>();
        // The show starts in the middle of a frame, during Update. Delivery in that same frame
        // would break the strict comparison with shownIn below.
        caller.Run = () =>
        {
            shownIn = bed.Engine.Time.frameCount;
            ads.ShowRewardedVideo("in-update");
            Assert.Empty(events);
        };

        bed.Host.Step(3);

        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.True(s.Frame > shownIn, $"delivered in frame {s.Frame}, shown in {shownIn}"));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheRestStillArrive()
    {
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 0f, AutoComplete = true };
        // The constructor's handler for the same event has already run when this one throws. The
        // error must carry both the exception's text and the event's name, and the later events
        // must still arrive.
        ads.Opened += () => throw new InvalidOperationException("boom");

        ads.ShowRewardedVideo();
        bed.Host.Step(2);

        Assert.Contains("closed", events);
        Assert.Contains(bed.Errors, e => e.Contains("boom", StringComparison.Ordinal) && e.Contains("opened", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondShowWhileOneIsUpIsIgnored()
    {
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 1f, AutoComplete = true };
        ads.ShowRewardedVideo("first");
        ads.ShowRewardedVideo("second");

        // Two seconds let the 1 s video finish and leave time for a second one to open if the call
        // had been queued.
        bed.Host.RunFor(2f);

        Assert.Equal(1, events.Count(e => e == "opened"));
        Assert.Equal(["rewarded first"], events.Where(e => e.StartsWith("rewarded", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheOverlayDrawsAboveAllUiAndCoversTheScreen()
    {
        var label = new SceneObject("hud").AddComponent<ScreenLabel>();
        label.text = "HUD";
        // A very high order shows that the overlay does not depend on the order of the game's own
        // labels.
        label.order = 1_000_000;
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 5f };
        ads.ShowRewardedVideo();
        bed.Host.Step();

        var ui = bed.Engine.DrawList.Ui;
        int hud = ui.FindIndex(d => d.Text == "HUD");
        int dim = ui.FindIndex(d => d.Kind == UiDrawKind.Quad && d.Rect == new ScreenRect(0, 0, bed.Engine.Screen.width, bed.Engine.Screen.height));
        // Later entries are drawn on top. FindIndex gives -1 for no match, so the first test rules
        // out a missing label, and the second then rules out a missing dim quad too.
        Assert.True(hud >= 0 && dim > hud, $"HUD at {hud}, dim at {dim}");
        Assert.True(ui[dim].Color.a > 0.5f);
        Assert.Contains(ui, d => d.Text == "Rewarded video");
    }

    [Fact]
    public void InputIsBlockedFromTheShowUntilTheEndOfTheFrameThatClosedIt()
    {
        // A video of no length offers its close button after the first frame.
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 0f };
        var watcher = new SceneObject("world input").AddComponent<Caller>();
        var reached = new List<string>();
        // This runs in LateUpdate, after the click may already have closed the video in the same
        // frame. If the block ended together with the video, the closing click would reach the
        // game here.
        watcher.Late = () =>
        {
            if (bed.Engine.Input.GetMouseButtonUp(0) && !ads.InputBlocked)
            {
                reached.Add("click");
            }
        };

        Assert.False(ads.InputBlocked);
        ads.ShowRewardedVideo();
        Assert.True(ads.InputBlocked);
        bed.Host.Step();

        bed.Host.Click(new Vector2(5, bed.Engine.Screen.height - 5)); // on the dim area: nothing happens
        Assert.True(ads.IsShowing);
        bed.Host.Click(Centre(FindText(RewardedVideoSimulator.CloseLabel)!.Value.Rect));
        Assert.False(ads.IsShowing);
        Assert.Empty(reached);

        // With the overlay gone the click gets through, which proves that the watcher works and
        // that the empty list above was due to the block.
        bed.Host.Click(new Vector2(5, 5));
        Assert.Equal(["click"], reached);
    }

    [Fact]
    public void ClickingTheVideoReportsAClickAndKeepsItShowing()
    {
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 5f };
        ads.ShowRewardedVideo("tap");
        bed.Host.Step();

        bed.Host.Click(Centre(FindText("Rewarded video")!.Value.Rect));
        // The click is handled in its own frame, and this step delivers the event.
        bed.Host.Step();

        Assert.True(ads.IsShowing);
        Assert.Contains("clicked tap", events);
    }

    [Fact]
    public void PressingOnOneButtonAndReleasingElsewhereDoesNothing()
    {
        ads.Settings = new RewardedVideoSettings { VideoSeconds = 5f };
        ads.ShowRewardedVideo();
        bed.Host.Step();
        var skip = Centre(FindText(RewardedVideoSimulator.SkipLabel)!.Value.Rect);

        // Press and release fall in different frames and places. Only a release on the button that
        // was pressed may count, so the video must stay up.
        bed.Host.PointerDown(skip);
        bed.Host.Step();
        bed.Host.PointerUp(new Vector2(5, bed.Engine.Screen.height - 5));
        bed.Host.Step(2);

        Assert.True(ads.IsShowing);
    }

    private static Vector2 Centre(ScreenRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Searches the entries of the last drawn frame and returns the first whose text matches
    /// exactly, or null if there is none, which tests use to show that a button is absent.
    /// </summary>
    private UiDraw? FindText(string text)
    {
        foreach (var d in bed.Engine.DrawList.Ui)
        {
            if (d.Kind == UiDrawKind.Text && d.Text == text)
            {
                return d;
            }
        }

        return null;
    }

    private void Note(string what) => events.Add(what);

    /// <summary>
    /// Lets a test run its own code inside the engine's frame. Run is cleared after it returns and
    /// so happens once, though it would be tried again if it threw, while Late stays set and runs
    /// in each frame.
    /// </summary>
    private sealed class Caller : Behaviour
    {
        public Action? Run { get; set; }

        public Action? Late { get; set; }

        public override void Update()
        {
            Run?.Invoke();
            Run = null;
        }

        public override void LateUpdate() => Late?.Invoke();
    }
}
