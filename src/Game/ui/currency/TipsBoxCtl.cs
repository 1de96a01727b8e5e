using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// The global tips box: any feature raises <see cref="GEventType.ShowTips"/> with a text and the box pops up
/// with it for 2.5 s. A new tip while one shows restarts the pop with the new text.
/// </summary>
public sealed class TipsBoxCtl : Behaviour
{
    private const float HoldSeconds = 2f;

    private Sequence? _sequence;

    public Text? TipsText { get; set; }

    public override void Awake()
    {
        ListenerManager.Add(GEventType.ShowTips, OnShowTips);
        sceneObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        ListenerManager.Remove(GEventType.ShowTips, OnShowTips);
        _sequence?.Kill(complete: false);
    }

    public void ShowTips(string text)
    {
        if (TipsText is not null)
        {
            TipsText.text = text;
        }

        sceneObject.SetActive(true);
        _sequence?.Kill(complete: false);
        transform.localScale = Vector3.Zero;
        _sequence = TweenManager.For(Engine).Sequence()
            .Append(transform.TweenScale(0f, 0f))
            .Append(transform.TweenScale(1.1f, 0.2f))
            .Append(transform.TweenScale(0.9f, 0.1f))
            .Append(transform.TweenScale(1f, 0.1f))
            .AppendInterval(HoldSeconds)
            .Append(transform.TweenScale(0f, 0.1f))
            .AppendCallback(() => sceneObject.SetActive(false))
            .SetTarget(transform);
    }

    private void OnShowTips(GEventData? data)
    {
        if (data?.stringParameter is { Length: > 0 } text)
        {
            ShowTips(text);
        }
    }
}
