/*
 * Tests the stepper that stands between a host's loop and the engine: it limits the frame length,
 * holds frames back during a pause and runs the quit path. Most cases use CountingEngine, a
 * recording double whose list of calls shows what the stepper passed on and in which order. The
 * pause case uses a real GameEngine, because game time and the frame count are what it checks.
 * Step returns true while the host should go on and false once the quit path has run.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Marvek.Engine.Tests.Hosting;

/// <summary>The frame rule the headless host, the desktop program's headless run and the window loop share.</summary>
public sealed class FrameStepperTests
{
    private const float Frame = 1f / 60f;

    private readonly CountingEngine engine = new();

    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(3f, FrameStepper.MaxFrameSeconds)]
    [InlineData(float.PositiveInfinity, FrameStepper.MaxFrameSeconds)]
    public void A_frame_length_is_made_sane_before_the_engine_sees_it(float measured, float handedOn)
    {
        new FrameStepper(engine).Step(measured);

        // A length that becomes zero still runs one frame; the frame is not skipped.
        Assert.Equal(handedOn, Assert.Single(engine.Deltas));
    }

    [Fact]
    public void A_host_with_a_longer_fixed_step_can_raise_the_cap_to_it()
    {
        // The cap given here replaces the default: 0.5 s passes unchanged and 2 s is cut down to
        // 0.5 s.
        var stepper = new FrameStepper(engine, maxFrameSeconds: 0.5f);

        stepper.Step(0.5f);
        stepper.Step(2f);

        Assert.Equal([0.5f, 0.5f], engine.Deltas);
    }

    [Fact]
    public void A_paused_engine_runs_no_frame_and_no_game_time_passes()
    {
        using var game = new GameEngine(new EngineOptions { RandomSeed = 1 });
        var stepper = new FrameStepper(game);
        stepper.Step(0.1f);

        stepper.SetPaused(true);
        // A paused step still returns true, since false would tell the host to end its loop.
        Assert.True(stepper.Step(0.1f));
        Assert.True(stepper.Step(0.1f));
        Assert.Equal(1, game.Time.frameCount);
        Assert.Equal(0.1f, game.Time.time, 1e-6f);

        stepper.SetPaused(false);
        // The two paused steps are not caught up later: 0.1 s before the pause and 0.1 s after it
        // make 0.2 s.
        stepper.Step(0.1f);
        Assert.Equal(2, game.Time.frameCount);
        Assert.Equal(0.2f, game.Time.time, 1e-6f);
    }

    [Fact]
    public void The_engine_hears_of_a_pause_only_when_it_changes()
    {
        var stepper = new FrameStepper(engine);

        // The engine starts unpaused, so this call changes nothing and must not reach it. Of the
        // four calls only the second and the fourth do.
        stepper.SetPaused(false);
        stepper.SetPaused(true);
        stepper.SetPaused(true);
        stepper.SetPaused(false);

        Assert.Equal(["paused True", "paused False"], engine.Calls);
    }

    [Fact]
    public void The_quit_path_runs_once_at_the_end_of_the_frame_in_which_the_game_asked()
    {
        engine.OnRunFrame = frame => engine.QuitRequested = frame == 2;
        var stepper = new FrameStepper(engine);

        Assert.True(stepper.Step(Frame));
        // The request is made inside frame 2, and the same step already quits and returns false.
        // The next step and Finish must add neither a frame nor a second quit.
        Assert.False(stepper.Step(Frame));
        Assert.False(stepper.Step(Frame));
        stepper.Finish();

        Assert.Equal(["run", "run", "quit"], engine.Calls);
        Assert.True(stepper.Finished);
    }

    [Fact]
    public void A_host_that_ends_first_runs_the_quit_path_once_and_no_frame_after_it()
    {
        var stepper = new FrameStepper(engine);

        stepper.Step(Frame);
        stepper.Finish();
        stepper.Finish();

        Assert.False(stepper.Step(Frame));
        // After the end a pause is not passed on either, so the calls stop at the quit.
        stepper.SetPaused(true);
        Assert.Equal(["run", "quit"], engine.Calls);
    }

    /// <summary>
    /// Records what the stepper calls, in order, with the length of each frame. A test can act from
    /// inside a frame through OnRunFrame.
    /// </summary>
    private sealed class CountingEngine : IHostedEngine
    {
        private int frames;

        public List<string> Calls { get; } = new();

        public List<float> Deltas { get; } = new();

        public Action<int>? OnRunFrame { get; set; }

        public bool IsPaused { get; private set; }

        public bool QuitRequested { get; set; }

        public DrawList DrawList { get; } = new();

        public int TargetFrameRate => 60;

        public void RunFrame(float deltaSeconds)
        {
            Calls.Add("run");
            Deltas.Add(deltaSeconds);
            // The number is raised before the call, so the callback sees the first frame as 1. It
            // runs inside the frame, which lets it ask to quit before the stepper looks.
            OnRunFrame?.Invoke(++frames);
        }

        public void SetPaused(bool paused)
        {
            IsPaused = paused;
            Calls.Add($"paused {paused}");
        }

        public void Quit() => Calls.Add("quit");

        public void EnqueueInput(InputEvent e)
        {
        }

        public void SetScreenSize(int width, int height)
        {
        }

        public void UseGraphics(IGraphicsDevice device)
        {
        }
    }
}
