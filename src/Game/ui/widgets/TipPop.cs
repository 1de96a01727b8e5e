using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Marvek.UI;

/// <summary>The pop of a short tip: it swells in, settles, stays a while, then shrinks away and hides.</summary>
public static class TipPop
{
    public static Sequence Play(GameEngine engine, SceneObject tip, float holdSeconds)
    {
        tip.SetActive(true);
        var at = tip.transform;
        at.localScale = Vector3.Zero;
        return TweenManager.For(engine).Sequence()
            .Append(at.TweenScale(1.1f, 0.2f))
            .Append(at.TweenScale(0.9f, 0.1f))
            .Append(at.TweenScale(1f, 0.1f))
            .AppendInterval(holdSeconds)
            .Append(at.TweenScale(0f, 0.1f))
            .AppendCallback(() => tip.SetActive(false))
            .SetTarget(at);
    }
}
