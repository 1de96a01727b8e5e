/*
 * Drives the host loop with a fake engine and a fake window, and judges it by the calls it makes.
 * Both fakes write to the same list, so the order of calls across the two can be checked. The
 * fakes run a hook on each poll or frame, which lets a test change the window or the engine in the
 * middle of a run. Filtered narrows the list to the calls a test cares about.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.RaylibBackend;
using Engine.Rendering;

namespace Marvek.Engine.Raylib.Tests;

public class HostLoopTests
{
    /// <summary>
    /// Shared by both fakes; with separate lists the order between running and presenting would be
    /// lost.
    /// </summary>
    private readonly List<string> _calls = new();
    private readonly List<string> _log = new();
    private readonly FakeEngine _engine;
    private readonly FakeWindow _window;

    public HostLoopTests()
    {
        _engine = new FakeEngine(_calls);
        _window = new FakeWindow(_calls);
    }

    /// <summary>
    /// Without a frame count the loop ends only when the window closes or the engine asks to quit,
    /// so such a test must arrange one of these.
    /// </summary>
    private HostOutcome Run(int? frames = null, string? screenshot = null) =>
        new HostLoop(_engine, _window, frames, screenshot, _log.Add).Run();

    [Fact]
    public void Frame_count_runs_that_many_frames_captures_the_last_and_then_quits()
    {
        var exit = Run(frames: 3, screenshot: "out/shot.png");

        Assert.Equal(HostOutcome.Finished, exit);
        // Graphics, size and frame rate are set before the first frame runs. The capture takes the
        // place of the last present instead of following it.
        Assert.Equal(
            ["graphics of the window", "size 540x960", "fps 60", "run", "present", "run", "present", "run", "capture out/shot.png", "quit"],
            _calls);
    }

    [Fact]
    public void Frame_count_without_a_screenshot_presents_the_last_frame_normally()
    {
        Run(frames: 2);

        Assert.Equal(["run", "present", "run", "present", "quit"], Filtered("run", "present", "capture", "quit"));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_gives_a_failing_exit_code_and_a_log_line_but_still_quits()
    {
        // The fake throws this from PresentAndCapture, so the loop must turn the exception into an
        // outcome and still reach Quit.
        _window.CaptureFailure = new IOException("disk full");

        var exit = Run(frames: 1, screenshot: "shot.png");

        Assert.Equal(HostOutcome.ScreenshotFailed, exit);
        var line = Assert.Single(_log);
        Assert.Contains("shot.png", line);
        Assert.Contains("disk full", line);
        Assert.Equal("quit", _calls[^1]);
    }

    [Fact]
    public void Closing_the_window_runs_the_quit_path_once_and_stops_running_frames()
    {
        // The hook receives the poll number, starting at 1.
        _window.OnPoll = frame => _window.ShouldClose = frame == 2;

        var exit = Run();

        Assert.Equal(HostOutcome.Finished, exit);
        // The close arrives with frame 2's input: that frame still runs, the next loop ends it.
        Assert.Equal(["run", "present", "run", "present", "quit"], Filtered("run", "present", "quit"));
    }

    [Fact]
    public void A_quit_asked_for_by_the_game_ends_the_loop_before_that_frame_is_presented()
    {
        // The request is raised inside the second frame, so that frame has run but has no present
        // after it.
        _engine.OnRunFrame = frame => _engine.QuitRequested = frame == 2;

        Run();

        Assert.Equal(["run", "present", "run", "quit"], Filtered("run", "present", "quit"));
    }

    [Fact]
    public void An_inactive_window_pauses_the_game_stops_its_frames_and_keeps_presenting()
    {
        // Frames 2 and 3 are inactive: the pause is sent once and only presents follow. They still
        // count towards the limit of five, which leaves three runs and five presents.
        bool[] activeByFrame = [true, false, false, true, true];
        _window.OnPoll = frame => _window.IsActive = activeByFrame[frame - 1];

        Run(frames: 5);

        Assert.Equal(
            ["run", "present", "paused True", "present", "present", "paused False", "run", "present", "run", "present", "quit"],
            Filtered("run", "present", "paused", "quit"));
    }

    [Fact]
    public void Screen_size_is_reported_at_start_and_on_each_change_but_not_for_a_collapsed_window()
    {
        (int, int)[] sizeByFrame = [(540, 960), (600, 900), (0, 0), (600, 900), (540, 960)];
        // Frame 1 repeats the size given at the start, so nothing is sent. The 0x0 of frame 3 is
        // skipped without being remembered, so the return to 600x900 is no change either, and only
        // frames 2 and 5 report.
        _window.OnPoll = frame => (_window.Width, _window.Height) = sizeByFrame[frame - 1];

        Run(frames: 5);

        Assert.Equal(["size 540x960", "size 600x900", "size 540x960"], Filtered("size"));
    }

    [Fact]
    public void Target_frame_rate_follows_the_game_and_is_only_set_when_it_changes()
    {
        // The starting 60 is set before the first frame, so its repeat is silent, as is the second
        // 30. The negative rate reaches the window as 0.
        int[] rateAfterFrame = [60, 30, 30, -5];
        _engine.OnRunFrame = frame => _engine.TargetFrameRate = rateAfterFrame[frame - 1];

        Run(frames: 4);

        Assert.Equal(["fps 60", "fps 30", "fps 0"], Filtered("fps"));
    }

    [Fact]
    public void Input_polled_in_a_frame_reaches_the_engine_before_that_frame_runs()
    {
        _window.PendingInput.Add(InputEvent.Down(new Vector2(3, 4)));
        _window.PendingInput.Add(InputEvent.KeyPress(KeyCode.Escape));

        Run(frames: 1);

        Assert.Equal(["input PointerDown", "input KeyDown", "run"], Filtered("input", "run"));
    }

    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, FrameStepper.MaxFrameSeconds)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, FrameStepper.MaxFrameSeconds)]
    public void The_frame_time_handed_to_the_engine_is_kept_sane(float measured, float expected)
    {
        // The limits are 0 and MaxFrameSeconds: -1 becomes 0 and 3 is cut to the maximum. NaN has
        // no order, so it needs an answer of its own, which is 0.
        _window.FrameTime = measured;

        Run(frames: 1);

        Assert.Equal(expected, Assert.Single(_engine.Deltas));
    }

    [Fact]
    public void A_fixed_frame_step_replaces_the_measured_frame_time()
    {
        _window.FrameTime = 0.2f;

        // The measured 0.2 must not reach the engine; all three frames get the fixed 0.1.
        new HostLoop(_engine, _window, 3, null, _log.Add) { FrameSeconds = 0.1f }.Run();

        Assert.Equal([0.1f, 0.1f, 0.1f], _engine.Deltas);
    }

    /// <summary>
    /// Matches by prefix, so "size" finds "size 540x960" and "paused" finds both states.
    /// </summary>
    private List<string> Filtered(params string[] prefixes) =>
        _calls.Where(c => prefixes.Any(c.StartsWith)).ToList();

    private sealed class FakeEngine(List<string> calls) : IHostedEngine
    {
        private int _frames;

        public Action<int>? OnRunFrame { get; set; }
        public List<float> Deltas { get; } = new();
        public DrawList DrawList { get; } = new();
        public bool IsPaused { get; private set; }
        public bool QuitRequested { get; set; }
        public int TargetFrameRate { get; set; } = 60;

        public void EnqueueInput(InputEvent e) => calls.Add($"input {e.Kind}");
        public void SetScreenSize(int width, int height) => calls.Add($"size {width}x{height}");
        /// <summary>
        /// Compares with the instance FakeWindow hands out, to show that the engine is given the
        /// window's own device.
        /// </summary>
        public void UseGraphics(IGraphicsDevice device) => calls.Add(device == HeadlessGraphics.Instance ? "graphics of the window" : "other graphics");

        public void RunFrame(float deltaSeconds)
        {
            calls.Add("run");
            Deltas.Add(deltaSeconds);
            // The hook runs last, after the frame is recorded, and gets a number that starts at 1.
            OnRunFrame?.Invoke(++_frames);
        }

        public void SetPaused(bool paused)
        {
            IsPaused = paused;
            calls.Add($"paused {paused}");
        }

        public void Quit() => calls.Add("quit");
    }

    private sealed class FakeWindow(List<string> calls) : IHostWindow
    {
        private int _polls;

        public Action<int>? OnPoll { get; set; }
        public List<InputEvent> PendingInput { get; } = new();
        public IOException? CaptureFailure { get; set; }
        public bool ShouldClose { get; set; }
        public int Width { get; set; } = 540;
        public int Height { get; set; } = 960;
        public bool IsActive { get; set; } = true;
        public float FrameTime { get; set; } = 1f / 60f;
        public IGraphicsDevice Graphics => HeadlessGraphics.Instance;

        public void SetTargetFps(int fps) => calls.Add($"fps {fps}");

        public void PollInput(Action<InputEvent> sink)
        {
            // The hook comes before delivery, so a test can change the window's state in time for
            // the same frame.
            OnPoll?.Invoke(++_polls);
            PendingInput.ForEach(sink);
            // Clearing the list delivers each event once, and not again on the next poll.
            PendingInput.Clear();
        }

        public void Present(DrawList drawList) => calls.Add("present");

        public void PresentAndCapture(DrawList drawList, string pngPath)
        {
            // Throws before recording, so a failed capture leaves no capture entry in the call
            // list.
            if (CaptureFailure is not null)
                throw CaptureFailure;
            calls.Add($"capture {pngPath}");
        }
    }
}
