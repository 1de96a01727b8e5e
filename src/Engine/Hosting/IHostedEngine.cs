using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// What a host (headless runner or desktop window) drives. The host owns the clock: it decides each
/// frame's delta, feeds input, and paints the draw list the frame produced.
/// </summary>
public interface IHostedEngine
{
    /// <summary>Queues a raw input event; queued events are applied in the input phase of the next frame.</summary>
    void EnqueueInput(InputEvent e);

    /// <summary>Tells the engine the drawable size in pixels (called whenever the window changes size).</summary>
    void SetScreenSize(int width, int height);

    /// <summary>Runs one whole frame, in the engine's fixed order, with this unscaled frame duration in seconds.</summary>
    void RunFrame(float deltaSeconds);

    /// <summary>Pauses (true) or resumes (false) the application: behaviours hear it, game time does not advance while paused.</summary>
    void SetPaused(bool paused);

    bool IsPaused { get; }

    /// <summary>Runs the quit path in full: quit callbacks, then tear-down of every object.</summary>
    void Quit();

    /// <summary>True once the game asked to quit; the host then calls <see cref="Quit"/> and ends.</summary>
    bool QuitRequested { get; }

    /// <summary>The frame's drawing, filled in the drawing phase of the last <see cref="RunFrame"/>.</summary>
    DrawList DrawList { get; }

    /// <summary>Frames per second the game asks for; 0 or less means as fast as possible.</summary>
    int TargetFrameRate { get; }

    /// <summary>Tells the engine what the window's graphics can do (image effects, shaders), before the first frame.</summary>
    void UseGraphics(IGraphicsDevice device);
}
