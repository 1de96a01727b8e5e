namespace Engine.RaylibBackend;

using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

/// <summary>The Raylib window and everything drawn in it; one exists at a time.</summary>
internal sealed class RaylibWindow : IHostWindow, IDisposable
{
    private readonly InputPoller _input = new();
    private readonly FramePacer _pacer = new();
    private readonly Action _pollAndSample;
    private readonly RenderTargets _targets;
    private readonly BloomPass _effects;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private bool _closeRequested;

    private RaylibWindow(RaylibHostOptions options, Action<string> log)
    {
        _pollAndSample = PollAndSample;
        _targets = new RenderTargets(log);
        _effects = new BloomPass(_targets, log);
        _scene = new SceneRenderer(log, _targets, _effects);
        _ui = new UiRenderer(options.AtlasTextFile, _targets, log);
        AfterPoll();
    }

    /// <summary>Opens the window, or logs why it could not and returns null.</summary>
    public static RaylibWindow? TryOpen(RaylibHostOptions options, Action<string> log)
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            log($"the window could not be opened: {reason}");
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            log("the window could not be opened: the graphics driver refused it (OpenGL 3.3 is needed)");
            return null;
        }
        // Escape is the game's "back" key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here, so that input can be polled while waiting.
        Raylib.SetTargetFPS(0);
        try
        {
            return new RaylibWindow(options, log);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    public bool ShouldClose => _closeRequested;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsActive => !Raylib.IsWindowMinimized() && Raylib.IsWindowFocused();
    public float FrameTime => _pacer.LastFrameSeconds;
    public IGraphicsDevice Graphics => _effects;

    public void SetTargetFps(int fps) => _pacer.SetTargetFps(fps);

    public void PollInput(Action<InputEvent> sink) => _input.Drain(sink);

    /// <summary>The faces the window draws text with, for texts laid out on the window's side.</summary>
    public Engine.Text.FontSet Fonts => _ui.Fonts;

    public void Present(DrawList drawList)
    {
        _targets.Sync(drawList.RenderTargets);
        _ui.Prepare(drawList.Ui);
        Raylib.BeginDrawing();
        Draw(drawList);
        EndFrame();
    }

    public void PresentAndCapture(DrawList drawList, string pngPath)
    {
        _targets.Sync(drawList.RenderTargets);
        _ui.Prepare(drawList.Ui);
        Raylib.BeginDrawing();
        try
        {
            Draw(drawList);
            Rlgl.DrawRenderBatchActive();
            ScreenCapture.WritePng(pngPath);
        }
        finally
        {
            EndFrame();
        }
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        _effects.Dispose();
        _targets.Dispose();
        Raylib.CloseWindow();
    }

    private void Draw(DrawList drawList)
    {
        _scene.Draw(drawList);
        _ui.Draw();
    }

    // Ending the drawing swaps the buffers and polls events once; the pacer polls on while it waits.
    private void EndFrame()
    {
        Raylib.EndDrawing();
        AfterPoll();
        _pacer.FinishFrame(_pollAndSample);
    }

    private void PollAndSample()
    {
        Raylib.PollInputEvents();
        AfterPoll();
    }

    // Raylib's close flag only lasts until its next poll, so it is latched here.
    private void AfterPoll()
    {
        _input.Sample();
        _closeRequested |= Raylib.WindowShouldClose();
    }
}
