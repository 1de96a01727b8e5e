using Engine;
using Engine.Hosting;

namespace Marvek.Engine.Tests.Core.Support;

/// <summary>
/// A fresh headless engine per test, a journal the probes write their callbacks to, and every log
/// message raised while the test runs.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly LogKind? echoLevel;
    private readonly List<(string Message, LogKind Kind)> logged = new();

    protected EngineTest()
    {
        echoLevel = Log.EchoLevel;
        Log.EchoLevel = null;
        Log.MessageReceived += Record;
        Journal.Clear();
        Host = NewHost(1f / 60f, assetsRoot: null);
    }

    protected HeadlessHost Host { get; private set; }

    protected GameEngine Engine => Host.Engine;

    /// <summary>Messages logged as errors or exceptions.</summary>
    protected List<string> Problems =>
        logged.Where(static m => m.Kind is LogKind.Error or LogKind.Exception).Select(static m => m.Message).ToList();

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.MessageReceived -= Record;
        Log.EchoLevel = echoLevel;
    }

    /// <summary>Replaces the engine with a fresh one (another frame length or assets folder).</summary>
    protected void UseHost(float frameSeconds = 1f / 60f, string? assetsRoot = null)
    {
        Host.Dispose();
        Host = NewHost(frameSeconds, assetsRoot);
    }

    protected static T Spawn<T>(string name)
        where T : Behaviour, new() => new SceneObject(name).AddComponent<T>();

    protected static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }

    private static HeadlessHost NewHost(float frameSeconds, string? assetsRoot) =>
        new(new EngineOptions { RandomSeed = 1, AssetsRoot = assetsRoot }, frameSeconds);

    private void Record(string message, string stackTrace, LogKind kind) => logged.Add((message, kind));
}
