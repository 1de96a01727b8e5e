namespace Engine.RaylibBackend;

using Engine.Input;
using Engine.Rendering;

/// <summary>The window as the frame loop sees it, so the loop can be exercised without a display.</summary>
internal interface IHostWindow
{
    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }

    int Width { get; }
    int Height { get; }

    /// <summary>False while the window is minimised or has lost the focus.</summary>
    bool IsActive { get; }

    /// <summary>What the window's graphics can do.</summary>
    IGraphicsDevice Graphics { get; }

    /// <summary>Seconds the previous frame took.</summary>
    float FrameTime { get; }

    /// <summary>Caps the frame rate; 0 removes the cap.</summary>
    void SetTargetFps(int fps);

    /// <summary>Turns the input that arrived since the last call into engine events.</summary>
    void PollInput(Action<InputEvent> sink);

    void Present(DrawList drawList);

    /// <summary>Presents, then writes the presented image to <paramref name="pngPath"/>.</summary>
    /// <exception cref="IOException">The picture could not be read back or written.</exception>
    void PresentAndCapture(DrawList drawList, string pngPath);
}
