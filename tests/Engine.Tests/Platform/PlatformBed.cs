using Engine;
using Engine.Hosting;

namespace Marvek.Engine.Tests.Platform;

/// <summary>
/// A headless engine on 0.125 s frames whose assets and data folders are fresh temp folders, so neither
/// the repository's settings nor a real save leak in; it also keeps every log line.
/// </summary>
public sealed class PlatformBed : IDisposable
{
    public const float Frame = 0.125f;

    private readonly LogKind? echo = Log.EchoLevel;
    private readonly List<HeadlessHost> hosts = [];

    public PlatformBed()
    {
        Root = Directory.CreateTempSubdirectory("marvek-platform-").FullName;
        AssetsRoot = Path.Combine(Root, "assets");
        DataFolder = Path.Combine(Root, "data");
        Directory.CreateDirectory(ConfigFolder);
        Log.EchoLevel = null;
        Log.MessageReceived += Record;
    }

    public string Root { get; }

    public string AssetsRoot { get; }

    public string ConfigFolder => Path.Combine(AssetsRoot, "config");

    public string DataFolder { get; }

    public List<(string Message, LogKind Kind)> Logged { get; } = [];

    public IEnumerable<string> Errors => Lines(LogKind.Error).Concat(Lines(LogKind.Exception));

    /// <summary>The first host made; made on first use.</summary>
    public HeadlessHost Host => hosts.Count > 0 ? hosts[0] : NewHost();

    public GameEngine Engine => Host.Engine;

    /// <summary>Another engine over the same folders (or another data folder).</summary>
    public HeadlessHost NewHost(string? dataFolder = null)
    {
        var host = new HeadlessHost(new EngineOptions { RandomSeed = 3, AssetsRoot = AssetsRoot, PersistentDataPath = dataFolder ?? DataFolder }, Frame);
        hosts.Add(host);
        return host;
    }

    public void WriteConfig(string fileName, string json) => File.WriteAllText(Path.Combine(ConfigFolder, fileName), json);

    public IEnumerable<string> Lines(LogKind kind)
    {
        lock (Logged)
        {
            return Logged.Where(l => l.Kind == kind).Select(static l => l.Message).ToList();
        }
    }

    public IEnumerable<string> AllLines()
    {
        lock (Logged)
        {
            return Logged.Select(static l => l.Message).ToList();
        }
    }

    public void Dispose()
    {
        foreach (var host in hosts)
        {
            host.Dispose();
        }

        Log.MessageReceived -= Record;
        Log.EchoLevel = echo;
        Directory.Delete(Root, recursive: true);
    }

    // The analytics writer logs from a pool thread.
    private void Record(string message, string stack, LogKind kind)
    {
        lock (Logged)
        {
            Logged.Add((message, kind));
        }
    }
}
