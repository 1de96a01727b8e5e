using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.Tweening;

namespace Marvek.UI;

/// <summary>
/// A panel's view. Each time it becomes active it plays the window-open animation on <see cref="ctlNode"/>
/// (when <see cref="openAni"/> is set); a view that replaces <see cref="OnEnable"/> without calling the base
/// never plays it. Leaving the screen stops the animation where it stands.
/// </summary>
public abstract class PanelView : View
{
    private const float OvershootScale = 1.1f;
    private const float GrowSeconds = 0.2f;
    private const float SettleSeconds = 0.1f;

    private Sequence? _sequence;

    /// <summary>Switches the window-open animation on; set by the panel's template.</summary>
    public bool openAni { get; set; }

    /// <summary>The node the window-open animation scales; set by the panel's template.</summary>
    public Transform? ctlNode { get; set; }

    public override void OnEnable() => PlayWindowOpen();

    public override void OnDisable() => KillWindowOpen();

    /// <summary>Scales <see cref="ctlNode"/> from 0 to 1.1 in 0.2 s, then to 1 in 0.1 s.</summary>
    public void PlayWindowOpen()
    {
        if (!openAni || !EngineObject.IsAlive(ctlNode))
        {
            return;
        }

        KillWindowOpen();
        ctlNode!.localScale = Vector3.Zero;
        _sequence = TweenManager.For(Engine).Sequence()
            .Append(ctlNode.TweenScale(OvershootScale, GrowSeconds))
            .Append(ctlNode.TweenScale(1f, SettleSeconds))
            .SetTarget(ctlNode);
    }

    private void KillWindowOpen()
    {
        _sequence?.Kill(complete: false);
        _sequence = null;
    }
}
