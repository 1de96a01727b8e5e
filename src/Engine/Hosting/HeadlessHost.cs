using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Runs an engine without a window, on a simulated clock with a fixed frame length. Tests and benchmarks
/// drive it frame by frame and inject pointer and key input.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly FrameStepper stepper;

    public HeadlessHost(EngineOptions? options = null, float frameSeconds = 1f / 60f)
    {
        if (frameSeconds <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last longer than 0 s.");
        }

        Engine = new GameEngine(options);
        FrameSeconds = frameSeconds;

        // The simulated step is the host's own choice, so it is never cut.
        stepper = new FrameStepper(Engine, Math.Max(frameSeconds, FrameStepper.MaxFrameSeconds));
    }

    public GameEngine Engine { get; }

    public float FrameSeconds { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (!stepper.Step(FrameSeconds))
            {
                return;
            }
        }
    }

    /// <summary>Runs frames until at least this much simulated time has passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-4);
        Step(Math.Max(0, frames));
    }

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame); false when the simulated timeout
    /// passed first, or when the engine is paused or quitting and so runs no frames.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        double limit = Engine.Time.unscaledTime + timeoutSeconds;
        while (!condition())
        {
            if (Engine.Time.unscaledTime >= limit - 1e-6 || Engine.QuitRequested || Engine.IsPaused)
            {
                return false;
            }

            stepper.Step(FrameSeconds);
        }

        return true;
    }

    public void PointerMove(Vector2 position) => Engine.EnqueueInput(InputEvent.Move(position));

    public void PointerDown(Vector2 position, int button = 0) => Engine.EnqueueInput(InputEvent.Down(position, button));

    public void PointerUp(Vector2 position, int button = 0) => Engine.EnqueueInput(InputEvent.Up(position, button));

    /// <summary>Press and release at one point, one frame apart.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        PointerDown(position, button);
        Step();
        PointerUp(position, button);
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in even steps one frame apart, release at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int button = 0)
    {
        PointerDown(from, button);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }

        PointerUp(to, button);
        Step();
    }

    public void Scroll(Vector2 position, float delta)
    {
        Engine.EnqueueInput(InputEvent.Scroll(position, delta));
        Step();
    }

    public void PressKey(KeyCode key)
    {
        Engine.EnqueueInput(InputEvent.KeyPress(key));
        Step();
        Engine.EnqueueInput(InputEvent.KeyRelease(key));
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
