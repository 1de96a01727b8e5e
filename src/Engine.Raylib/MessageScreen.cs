namespace Engine.RaylibBackend;

using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// A still screen of text shown in place of a game that cannot start. The window's frame loop runs it
/// like an engine: it wraps the text to the window's width whenever the size changes and never quits by
/// itself, so it stays until the window is closed or the frame count runs out.
/// </summary>
internal sealed class MessageScreen : IHostedEngine
{
    public const float FontSize = 20f;
    public const float Margin = 24f;

    private static readonly Color Backdrop = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Ink = new(0.95f, 0.95f, 0.95f);

    private readonly string _text;
    private readonly Func<string, float, float> _measure;

    /// <param name="measure">The drawn width of a line at a font size.</param>
    public MessageScreen(string text, Func<string, float, float> measure)
    {
        _text = text;
        _measure = measure;
    }

    public DrawList DrawList { get; } = new();
    public bool IsPaused { get; private set; }
    public bool QuitRequested => false;
    public int TargetFrameRate => RaylibHost.MessageFrameRate;

    public void SetScreenSize(int width, int height)
    {
        var textWidth = Math.Max(1f, width - 2f * Margin);
        var lines = TextWrap.Lines(_text, textWidth, line => _measure(line, FontSize));
        DrawList.Clear();
        DrawList.Ui.Add(new UiDraw(UiDrawKind.Quad, new ScreenRect(0f, 0f, width, height), Backdrop));
        DrawList.Ui.Add(new UiDraw(UiDrawKind.Text, new ScreenRect(Margin, Margin, textWidth, Math.Max(1f, height - 2f * Margin)), Ink, string.Join('\n', lines), FontSize));
    }

    public void SetPaused(bool paused) => IsPaused = paused;

    public void EnqueueInput(InputEvent e)
    {
    }

    public void RunFrame(float deltaSeconds)
    {
    }

    public void Quit()
    {
    }
}
