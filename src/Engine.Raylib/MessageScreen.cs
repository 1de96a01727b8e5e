namespace Engine.RaylibBackend;

using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Text;

/// <summary>
/// A still screen of text shown in place of a game that cannot start. The window's frame loop runs it
/// like an engine: it lays the text out to the window's width whenever the size changes and never quits by
/// itself, so it stays until the window is closed or the frame count runs out.
/// </summary>
internal sealed class MessageScreen : IHostedEngine
{
    public const int FontSize = 20;
    public const float Margin = 24f;

    private static readonly Color Backdrop = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Ink = new(0.95f, 0.95f, 0.95f);

    private readonly string _text;
    private readonly TextLayout _layout;
    private readonly TextLayoutResult _shown = new();
    private readonly TextSettings _settings = new()
    {
        FontSize = FontSize,
        Color = Ink,
        LineSpacing = 1.15f,
        VerticalOverflow = VerticalWrapMode.Overflow,
        RichText = false,
    };

    /// <param name="fonts">The faces the window draws with.</param>
    public MessageScreen(string text, FontSet fonts)
    {
        _text = text;
        _layout = new TextLayout(fonts);
    }

    public DrawList DrawList { get; } = new();
    public bool IsPaused { get; private set; }
    public bool QuitRequested => false;
    public int TargetFrameRate => RaylibHost.MessageFrameRate;

    public void SetScreenSize(int width, int height)
    {
        var box = new ScreenRect(Margin, Margin, Math.Max(1f, width - 2f * Margin), Math.Max(1f, height - 2f * Margin));
        _layout.Layout(_text, _settings, box.Width, box.Height, _shown);
        DrawList.Clear();
        DrawList.Ui.Add(new UiDraw(UiDrawKind.Quad, new ScreenRect(0f, 0f, width, height), Backdrop));
        DrawList.Ui.Add(new UiDraw(UiDrawKind.Text, box, Color.white, _text, FontSize) { Glyphs = _shown.Glyphs, Fonts = _layout.Fonts });
    }

    public void SetPaused(bool paused) => IsPaused = paused;

    // A still screen of text needs nothing of the graphics.
    public void UseGraphics(IGraphicsDevice device)
    {
    }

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
