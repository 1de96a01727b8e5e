using Engine;
using Engine.Hosting;
using Engine.Tweening;

namespace Marvek.Engine.Tests.Tweening;

/// <summary>A headless engine with 0.125 s frames (exact in binary, so times add up exactly) and a log catcher.</summary>
public sealed class TweenHost : IDisposable
{
    public const float Frame = 0.125f;

    public TweenHost(int seed = 7)
    {
        Log.EchoLevel = null;
        Log.MessageReceived += Catch;
        Host = new HeadlessHost(new EngineOptions { RandomSeed = seed }, Frame);
        Tweens = TweenManager.For(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public TweenManager Tweens { get; }

    public List<string> Errors { get; } = [];

    public List<string> Warnings { get; } = [];

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs whole frames for this many seconds (a multiple of the frame length).</summary>
    public void Run(float seconds) => Host.Step((int)Math.Round(seconds / Frame));

    public Transform NewObject(string name = "thing") => new SceneObject(name).transform;

    public void Dispose()
    {
        Log.MessageReceived -= Catch;
        Host.Dispose();
    }

    private void Catch(string message, string stack, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            Errors.Add(message);
        }
        else if (kind == LogKind.Warning)
        {
            Warnings.Add(message);
        }
    }
}

/// <summary>A float with a tween through getter and setter, for tests that only care about values and times.</summary>
public sealed class Box
{
    public float Value { get; set; }

    public Tweener<float> To(TweenManager tweens, float end, float duration) =>
        tweens.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);
}
