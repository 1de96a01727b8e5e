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
    private bool _frameWaiting;

    private RaylibWindow(RaylibHostOptions options, Action<string> log, bool smoothingPass)
    {
        _pollAndSample = PollAndSample;
        _targets = new RenderTargets(log);
        var smoothing = smoothingPass ? new EdgeSmoothing(log) : null;
        _effects = new BloomPass(_targets, log, smoothing);
        _scene = new SceneRenderer(log, _targets, _effects, smoothing, software: smoothingPass);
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
        if (!Open(options, multisampled: true, log))
            return null;
        var renderer = GlNative.Renderer();
        bool smoothingPass = EdgeMode.IsSoftware(renderer);
        // Multisampling is chosen with the window, so a software rasteriser gets it again without.
        if (smoothingPass)
        {
            Raylib.CloseWindow();
            if (!Open(options, multisampled: false, log))
                return null;
        }
        log(EdgeMode.Describe(renderer, smoothingPass));
        try
        {
            return new RaylibWindow(options, log, smoothingPass);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    private static bool Open(RaylibHostOptions options, bool multisampled, Action<string> log)
    {
        Raylib.SetConfigFlags(multisampled ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            log("the window could not be opened: the graphics driver refused it (OpenGL 3.3 is needed)");
            return false;
        }
        // Escape is the game's "back" key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here, so that input can be polled while waiting.
        Raylib.SetTargetFPS(0);
        return true;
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

    /// <summary>
    /// Draws the frame and hands it to the driver, but shows it only when the next frame is about to draw (or
    /// before the pacer waits), so a software rasteriser paints it while the game runs the next frame.
    /// </summary>
    public void Present(DrawList drawList)
    {
        BeginFrame(drawList);
        Draw(drawList);
        Rlgl.DrawRenderBatchActive();
        GlNative.Flush();
        _frameWaiting = true;
        // The game's next frame reads the input polled now, as it would after showing this one.
        PollAndSample();
        if (_pacer.WillWait)
            ShowWaitingFrame();
        _pacer.FinishFrame(_pollAndSample);
    }

    public void PresentAndCapture(DrawList drawList, string pngPath)
    {
        BeginFrame(drawList);
        try
        {
            Draw(drawList);
            Rlgl.DrawRenderBatchActive();
            ScreenCapture.WritePng(pngPath);
        }
        finally
        {
            _frameWaiting = true;
            ShowWaitingFrame();
            _pacer.FinishFrame(_pollAndSample);
        }
    }

    public void Dispose()
    {
        ShowWaitingFrame();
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

    // Textures are made and filled before the waiting frame is shown, while the rasteriser may still paint it.
    private void BeginFrame(DrawList drawList)
    {
        _targets.Sync(drawList.RenderTargets);
        _ui.Prepare(drawList.Ui);
        ShowWaitingFrame();
        Raylib.BeginDrawing();
    }

    // Ending the drawing swaps the buffers and polls events once; the pacer polls on while it waits.
    private void ShowWaitingFrame()
    {
        if (!_frameWaiting)
            return;
        _frameWaiting = false;
        Raylib.EndDrawing();
        AfterPoll();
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
