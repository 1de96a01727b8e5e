using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Library;
using Library.API.Event;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.UI;

/// <summary>
/// The button of one lost item somewhere in the school: it plays its arrival, then loops; a tap opens the
/// lost-item panel for its item, and it removes itself once that item has been picked up.
/// </summary>
public sealed class FindBtn : Behaviour
{
    public const string StartClip = "start";
    public const string LoopClip = "loop";
    private const float StartDelay = 0.3f;
    private const float LoopDelay = 1.5f;

    private IEventHandler? onLegcryRemoveHandler;

    /// <summary>The lost item this button stands for.</summary>
    public object? owner { get; private set; }

    public SkeletonGraphic? IconSpine { get; set; }

    public override void Awake() => Invoke(nameof(StartSpine), StartDelay);

    public override void OnEnable() =>
        onLegcryRemoveHandler = App.Instance?.On(GameEvent.ON_LEGCRY_REMOVE, (sender, _) => OnItemCollected(sender));

    public override void OnDisable()
    {
        IconSpine?.AnimationState?.ClearTrack(0);
        onLegcryRemoveHandler?.Cancel();
        onLegcryRemoveHandler = null;
    }

    public void Init(object item) => owner = item ?? throw new ArgumentNullException(nameof(item));

    public void OnClick()
    {
        if (MainView.IsMasked || owner is null)
        {
            return;
        }

        UIManager.Instance?.OpenUI(new UIConfig { name = "FindLegacy", hideAllBefore = false });
        App.Instance?.Trigger(GameEvent.OPEN_FINDITEM, owner);
    }

    public void LoopSpine() => Play(LoopClip, loop: true);

    /// <summary>Destroys the button at the end of this frame.</summary>
    public void RemoveSelf() => StartCoroutine(RemoveAtEndOfFrame());

    private void StartSpine()
    {
        Play(StartClip, loop: false);
        Invoke(nameof(LoopSpine), LoopDelay);
    }

    private void Play(string clip, bool loop)
    {
        if (IconSpine is null)
        {
            return;
        }

        IconSpine.Reinitialise();
        IconSpine.AnimationState?.SetAnimation(0, clip, loop);
    }

    private void OnItemCollected(object? item)
    {
        if (owner is not null && ReferenceEquals(item, owner))
        {
            RemoveSelf();
        }
    }

    private IEnumerator RemoveAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Destroy(sceneObject);
    }
}

/// <summary>The "+n" label of the diamonds a boost offer pays for accepting it.</summary>
public sealed class RedTipsShow : Behaviour
{
    public const int DiamondsRow = 28;

    public Text? CountText { get; set; }

    public override void Start()
    {
        if (CountText is not null)
        {
            CountText.text = "+" + (DataVO.instance?.configDataManager?.GetAdConigById(DiamondsRow)?.value ?? "0");
        }
    }
}

/// <summary>Reports each showing of a button that offers a rewarded video, with the offer it names.</summary>
public sealed class ShowBtnHelper : Behaviour
{
    public string reasonText { get; set; } = string.Empty;

    public override void OnEnable() =>
        ShuShuReportManager.Instance.TrackByShuShu("show_button", new Dictionary<string, object>
        {
            ["ad_id"] = string.Empty,
            ["ad_time"] = 0,
            ["view_reason"] = reasonText,
        });
}

/// <summary>Shows its child while the tutorial's unlock tip is on; it listens only while active.</summary>
public sealed class JudgeTipsShow : Behaviour
{
    private IEventHandler? openPanelHandler;

    public SceneObject? child { get; set; }

    public override void OnEnable() =>
        openPanelHandler = App.Instance?.On(GameEvent.SET_UNLOCK_GUIDE_TIPS_ACTIVE, SetChildActive);

    public override void OnDisable()
    {
        openPanelHandler?.Cancel();
        openPanelHandler = null;
    }

    public void SetChildActive(object? sender, EventArgs e) => child?.SetActive(sender is true);
}

/// <summary>A slow pulse that draws the eye: up to 1.2, back to 1, a pause, again, for as long as it shows.</summary>
public sealed class BreathingAni : Behaviour
{
    private const float GrowScale = 1.2f;
    private const float GrowSeconds = 0.5f;
    private const float SettleSeconds = 0.3f;
    private const float PauseSeconds = 1f;

    private Sequence? _sequence;

    public bool IsBreathing => _sequence is { IsActive: true };

    public override void OnEnable()
    {
        stop();
        _sequence = TweenManager.For(Engine).Sequence()
            .Append(transform.TweenScale(GrowScale, GrowSeconds))
            .Append(transform.TweenScale(1f, SettleSeconds))
            .AppendInterval(PauseSeconds)
            .SetLoops(-1)
            .SetTarget(transform);
    }

    public override void OnDisable() => stop();

    public void stop()
    {
        _sequence?.Kill();
        _sequence = null;
    }
}
