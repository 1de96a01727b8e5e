using Engine;
using Engine.Hosting;

namespace Marvek.Engine.Tests;

/// <summary>
/// A headless engine whose data folder is a fresh temp folder, so no test reads or writes a real save, and every
/// log line raised meanwhile, by level. Dispose closes every engine made here, stops the capture and deletes the
/// folder. Fixtures derive from it, and so do the helpers a fixture keeps in a field, hence the public members.
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    private readonly LogKind? echoLevel = Log.EchoLevel;
    private readonly List<(string Message, LogKind Kind)> logged = [];
    private readonly List<HeadlessHost> hosts = [];
    private readonly int randomSeed;
    private float frameSeconds;

    /// <param name="ownAssets">An empty assets folder of the test's own instead of the repository's.</param>
    protected EngineTestBase(float frameSeconds = 1f / 60f, int randomSeed = 1, bool ownAssets = false)
    {
        this.frameSeconds = frameSeconds;
        this.randomSeed = randomSeed;
        Root = Directory.CreateTempSubdirectory("marvek-engine-").FullName;
        DataFolder = Path.Combine(Root, "data");
        if (ownAssets)
        {
            AssetsRoot = Directory.CreateDirectory(Path.Combine(Root, "assets")).FullName;
        }

        Log.EchoLevel = null;
        Log.MessageReceived += Record;
        Host = NewHost();
    }

    /// <summary>The test's own temp folder; the data folder (and the assets folder when it has its own) are in it.</summary>
    public string Root { get; }

    public string DataFolder { get; }

    /// <summary>Null for the repository's assets.</summary>
    public string? AssetsRoot { get; private set; }

    public HeadlessHost Host { get; private set; }

    public GameEngine Engine => Host.Engine;

    /// <summary>Messages logged as errors or exceptions, in order.</summary>
    public IReadOnlyList<string> Errors => Lines(LogKind.Error, LogKind.Exception);

    public IReadOnlyList<string> Warnings => Lines(LogKind.Warning);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Another engine (now the current one) over the same folders, or over another data folder.</summary>
    public HeadlessHost NewHost(string? dataFolder = null)
    {
        var options = new EngineOptions { RandomSeed = randomSeed, AssetsRoot = AssetsRoot, PersistentDataPath = dataFolder ?? DataFolder };
        var host = new HeadlessHost(options, frameSeconds);
        hosts.Add(host);
        return host;
    }

    public IReadOnlyList<string> Lines(params LogKind[] kinds)
    {
        lock (logged)
        {
            return logged.Where(l => kinds.Contains(l.Kind)).Select(static l => l.Message).ToList();
        }
    }

    public IReadOnlyList<string> AllLines()
    {
        lock (logged)
        {
            return logged.Select(static l => l.Message).ToList();
        }
    }

    public virtual void Dispose()
    {
        foreach (var host in hosts)
        {
            host.Dispose();
        }

        Log.MessageReceived -= Record;
        Log.EchoLevel = echoLevel;
        Directory.Delete(Root, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Replaces the engine with a fresh one on another frame length or assets folder (null keeps the current one).</summary>
    protected void UseHost(float? frameSeconds = null, string? assetsRoot = null)
    {
        Host.Dispose();
        hosts.Remove(Host);
        this.frameSeconds = frameSeconds ?? this.frameSeconds;
        AssetsRoot = assetsRoot ?? AssetsRoot;
        Host = NewHost();
    }

    // Some engine parts log from a pool thread.
    private void Record(string message, string stackTrace, LogKind kind)
    {
        lock (logged)
        {
            logged.Add((message, kind));
        }
    }
}
