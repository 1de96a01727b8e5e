using System.Globalization;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Platform;

internal enum OverlayAction
{
    None,
    Skip,
    Close,
    Click,
}

/// <summary>
/// The desktop "video": a dimmed screen with a panel standing for the ad, a countdown, an always-visible
/// skip button in the top-right corner and, once the countdown is over, a close button.
/// A button acts when the pointer goes down and up on it, like any button.
/// </summary>
internal sealed class RewardedVideoOverlay : IUiDrawSource
{
    /// <summary>Above every game UI source.</summary>
    public const int DrawOrder = int.MaxValue - 1000;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.88f);
    private static readonly Color Panel = new(0.16f, 0.18f, 0.24f);
    private static readonly Color ButtonFace = new(0.3f, 0.32f, 0.38f);
    private static readonly Color CloseFace = new(0.2f, 0.6f, 0.3f);

    private readonly ScreenInfo screen;
    private float remaining;
    private OverlayAction pressed;

    public RewardedVideoOverlay(GameEngine engine, string placement, float seconds)
    {
        screen = engine.Screen;
        Placement = placement;
        remaining = seconds;
        ShownFrame = engine.Time.frameCount;
    }

    public string Placement { get; }

    public int ShownFrame { get; }

    /// <summary>The countdown is over: the reward was earned and the close button is up.</summary>
    public bool Finished { get; private set; }

    public int Order => DrawOrder;

    private ScreenRect Screen => new(0, 0, screen.width, screen.height);

    private ScreenRect VideoRect => new(screen.width * 0.08f, screen.height * 0.22f, screen.width * 0.84f, screen.height * 0.36f);

    private ScreenRect SkipRect
    {
        get
        {
            float w = Math.Max(80f, screen.width * 0.2f);
            float h = Math.Max(36f, screen.height * 0.05f);
            return new ScreenRect(screen.width - w - 12f, 12f, w, h);
        }
    }

    private ScreenRect CloseRect => new(screen.width * 0.3f, screen.height * 0.7f, screen.width * 0.4f, Math.Max(44f, screen.height * 0.07f));

    /// <summary>Runs the countdown; true in the one call in which the video ends.</summary>
    public bool Tick(float seconds)
    {
        if (Finished)
        {
            return false;
        }

        remaining -= seconds;
        Finished = remaining <= 0f;
        return Finished;
    }

    /// <summary>Follows one pointer event; answers the button it completed, if any.</summary>
    public OverlayAction Press(InputEvent e)
    {
        if (e.Button != 0)
        {
            return OverlayAction.None;
        }

        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                pressed = HitTest(e.Position);
                return OverlayAction.None;
            case InputEventKind.PointerUp:
                var released = HitTest(e.Position);
                var done = released == pressed ? released : OverlayAction.None;
                pressed = OverlayAction.None;
                return done;
            default:
                return OverlayAction.None;
        }
    }

    public void CollectUi(List<UiDraw> into)
    {
        var video = VideoRect;
        into.Add(new UiDraw(UiDrawKind.Quad, Screen, Dim));
        into.Add(new UiDraw(UiDrawKind.Quad, video, Panel));
        into.Add(Label(new ScreenRect(video.X, video.Y + video.Height * 0.3f, video.Width, 40f), "Rewarded video", 30f));
        into.Add(Label(new ScreenRect(video.X, video.Y + video.Height * 0.3f + 44f, video.Width, 28f), Placement, 18f));
        into.Add(Label(new ScreenRect(0, video.Y + video.Height + 16f, screen.width, 32f), CountdownText(), 24f));
        AddButton(into, SkipRect, ButtonFace, RewardedVideoSimulator.SkipLabel);
        if (Finished)
        {
            AddButton(into, CloseRect, CloseFace, RewardedVideoSimulator.CloseLabel);
        }
    }

    private static UiDraw Label(ScreenRect rect, string text, float size) =>
        new(UiDrawKind.Text, rect, Color.white, text, size, TextAlign.Center);

    private static void AddButton(List<UiDraw> into, ScreenRect rect, Color face, string label)
    {
        into.Add(new UiDraw(UiDrawKind.Quad, rect, face));
        into.Add(Label(rect, label, 22f));
    }

    private string CountdownText() => Finished
        ? "Reward earned"
        : string.Create(CultureInfo.InvariantCulture, $"Reward in {Math.Max(1, (int)Math.Ceiling(remaining))} s");

    private OverlayAction HitTest(System.Numerics.Vector2 p)
    {
        if (SkipRect.Contains(p))
        {
            return OverlayAction.Skip;
        }

        if (Finished && CloseRect.Contains(p))
        {
            return OverlayAction.Close;
        }

        return VideoRect.Contains(p) ? OverlayAction.Click : OverlayAction.None;
    }
}
