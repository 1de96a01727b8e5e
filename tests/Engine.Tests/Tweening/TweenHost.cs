using Engine;
using Engine.Tweening;

namespace Marvek.Engine.Tests.Tweening;

/// <summary>A headless engine with 0.125 s frames (exact in binary, so times add up exactly) and its tween manager.</summary>
public sealed class TweenHost : EngineTestBase
{
    public const float Frame = 0.125f;

    public TweenHost(int seed = 7)
        : base(Frame, seed) => Tweens = TweenManager.For(Host.Engine);

    public TweenManager Tweens { get; }

    /// <summary>Runs whole frames for this many seconds (a multiple of the frame length).</summary>
    public void Run(float seconds) => Host.Step((int)Math.Round(seconds / Frame));

    public Transform NewObject(string name = "thing") => new SceneObject(name).transform;
}

/// <summary>A float with a tween through getter and setter, for tests that only care about values and times.</summary>
public sealed class Box
{
    public float Value { get; set; }

    public Tweener<float> To(TweenManager tweens, float end, float duration) =>
        tweens.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);
}
