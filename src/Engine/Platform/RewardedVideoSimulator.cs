using System.Runtime.CompilerServices;
using Engine.Input;

namespace Engine.Platform;

/// <summary>
/// A local stand-in for a rewarded-video mediation SDK. Every event reaches its handlers on the main thread
/// in a frame after the call or input that caused it, never inside <see cref="ShowRewardedVideo"/>.
/// A shown video is a full-screen overlay above the UI that owns the pointer while it is up.
/// Event orders:
/// watched to the end and closed: opened, started, ended, rewarded (placement), closed;
/// skipped early (corner "Skip" button or Escape): opened, started, closed, with no reward, as a real SDK
/// reports a video closed before it finished;
/// failing mode: show failed (code, description) only; unavailable mode: nothing (the show is refused and logged).
/// </summary>
public sealed class RewardedVideoSimulator
{
    public const string DefaultPlacement = "DefaultRewardedVideo";

    /// <summary>The texts of the overlay's buttons, for hosts and tests that look for them in the draw list.</summary>
    public const string SkipLabel = "Skip";
    public const string CloseLabel = "Close";

    private static readonly ConditionalWeakTable<GameEngine, RewardedVideoSimulator> Simulators = new();

    private readonly GameEngine engine;
    private readonly PlatformCallbacks callbacks;
    private RewardedVideoSettings settings;
    private RewardedVideoOverlay? overlay;
    private int closedFrame = -1;

    private RewardedVideoSimulator(GameEngine engine)
    {
        this.engine = engine;
        callbacks = PlatformCallbacks.For(engine);
        settings = PlatformSettings.For(engine).RewardedVideo;
        engine.AddSystem(FramePhase.Tweens, _ => RunFrame());
    }

    public event Action<bool>? AvailabilityChanged;

    public event Action? Opened;

    public event Action<string>? Clicked;

    public event Action? Closed;

    public event Action? Started;

    public event Action? Ended;

    public event Action<string>? Rewarded;

    public event Action<int, string>? ShowFailed;

    /// <summary>Changing it while a video shows affects the next video; availability changes are reported.</summary>
    public RewardedVideoSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            bool before = IsRewardedVideoAvailable();
            settings = value;
            ReportAvailabilityChange(before);
        }
    }

    /// <summary>True while the video overlay is up.</summary>
    public bool IsShowing => overlay is not null;

    /// <summary>
    /// True while the overlay is up and for the rest of the frame in which it closed, so the click that
    /// closed it never reaches the UI or the world below. Game input must ignore the pointer while set.
    /// </summary>
    public bool InputBlocked => IsShowing || closedFrame == engine.Time.frameCount;

    /// <summary>The mediation simulator of this engine, made on first use with the engine's platform settings.</summary>
    public static RewardedVideoSimulator For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Simulators.GetValue(engine, static e => new RewardedVideoSimulator(e));
    }

    /// <summary>A further video player with the engine's settings, for an SDK that brings its own.</summary>
    internal static RewardedVideoSimulator CreateSeparate(GameEngine engine) => new(engine);

    /// <summary>A video is loaded and none is showing (failing mode still claims one, as a real SDK may).</summary>
    public bool IsRewardedVideoAvailable() => settings.Mode != RewardedVideoMode.Unavailable && !IsShowing;

    public void ShowRewardedVideo(string? placement = null)
    {
        string name = string.IsNullOrWhiteSpace(placement) ? DefaultPlacement : placement;
        if (IsShowing)
        {
            Log.Warning($"Rewarded video: \"{name}\" asked to show while \"{overlay!.Placement}\" is showing; ignored.");
            return;
        }

        switch (settings.Mode)
        {
            case RewardedVideoMode.Unavailable:
                Log.Warning($"Rewarded video: \"{name}\" asked to show but no video is available; ignored.");
                return;
            case RewardedVideoMode.Failing:
                int code = settings.FailureCode;
                string description = settings.FailureDescription;
                Log.Info($"Rewarded video: \"{name}\" failed to show ({code}: {description}).");
                Raise("show failed", () => ShowFailed?.Invoke(code, description));
                return;
        }

        bool before = IsRewardedVideoAvailable();
        overlay = new RewardedVideoOverlay(engine, name, settings.VideoSeconds);
        engine.Rendering.AddUi(overlay);
        Log.Info($"Rewarded video: showing \"{name}\" for {settings.VideoSeconds:0.##} s.");
        Raise("opened", () => Opened?.Invoke());
        Raise("started", () => Started?.Invoke());
        ReportAvailabilityChange(before);
    }

    private void RunFrame()
    {
        if (overlay is not { } shown || shown.ShownFrame == engine.Time.frameCount)
        {
            // The frame that opened the video already handed its input to whatever asked for it.
            return;
        }

        if (shown.Tick(engine.Time.unscaledDeltaTime))
        {
            Raise("ended", () => Ended?.Invoke());
            Raise("rewarded", () => Rewarded?.Invoke(shown.Placement));
            if (settings.AutoComplete)
            {
                Close(shown);
                return;
            }
        }

        HandleInput(shown);
    }

    private void HandleInput(RewardedVideoOverlay shown)
    {
        if (engine.Input.GetKeyDown(KeyCode.Escape))
        {
            Close(shown);
            return;
        }

        foreach (var e in engine.Input.FrameEvents)
        {
            switch (shown.Press(e))
            {
                case OverlayAction.Skip or OverlayAction.Close:
                    Close(shown);
                    return;
                case OverlayAction.Click:
                    Raise("clicked", () => Clicked?.Invoke(shown.Placement));
                    break;
            }
        }
    }

    private void Close(RewardedVideoOverlay shown)
    {
        bool before = IsRewardedVideoAvailable();
        engine.Rendering.RemoveUi(shown);
        overlay = null;
        closedFrame = engine.Time.frameCount;
        Log.Info($"Rewarded video: \"{shown.Placement}\" closed {(shown.Finished ? "after it ended" : "before it ended, without a reward")}.");
        Raise("closed", () => Closed?.Invoke());
        ReportAvailabilityChange(before);
    }

    private void ReportAvailabilityChange(bool before)
    {
        bool now = IsRewardedVideoAvailable();
        if (now != before)
        {
            Raise("availability changed", () => AvailabilityChanged?.Invoke(now));
        }
    }

    private void Raise(string what, Action handlers) => callbacks.Post($"rewarded video {what} handler", handlers);
}
