using Engine;
using Engine.Hosting;

namespace Marvek.Desktop;

/// <summary>Runs the game without a window on a simulated 60 fps clock, then quits through the quit path.</summary>
internal static class HeadlessRun
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(GameEngine engine, Options options)
    {
        engine.CollectsDrawing = false;
        var stepper = new FrameStepper(engine);
        long frames = options.Frames ?? (long)Math.Ceiling((options.Seconds ?? 5f) / FrameSeconds);
        for (long i = 0; i < frames; i++)
        {
            if (!stepper.Step(FrameSeconds))
            {
                break;
            }
        }

        stepper.Finish();
        Log.Info($"Ran {engine.Time.frameCount} frames ({engine.Time.time:0.00} s of game time) without a window.");
        return ExitCodes.Ok;
    }
}
