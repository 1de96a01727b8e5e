using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Marvek.Engine.Tests.Audio;

/// <summary>A headless engine on the recording backend, with an assets folder of made-up sounds and the log captured.</summary>
internal sealed class AudioBed : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("marvek-audio-").FullName;

    public AudioBed()
    {
        Host = new HeadlessHost(new EngineOptions { AssetsRoot = root, RandomSeed = 1 }, frameSeconds: 0.02f);
        Audio = AudioSystem.For(Host.Engine);
        Audio.Backend = Backend;
        Log.MessageReceived += Capture;
    }

    public HeadlessHost Host { get; }

    public AudioSystem Audio { get; }

    public RecordingAudioBackend Backend { get; } = new();

    public List<(string Message, LogKind Kind)> Logged { get; } = [];

    public IEnumerable<string> Errors => Logged.Where(l => l.Kind == LogKind.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Logged.Where(l => l.Kind == LogKind.Warning).Select(l => l.Message);

    public string PathOf(string name) => Path.Combine(root, name);

    /// <summary>Writes a silent WAV of that length under the assets folder and loads it as a clip.</summary>
    public AudioClip Clip(string name, double seconds)
    {
        WriteFile(name + ".wav", WavFile.Make(seconds));
        return Host.Engine.Resources.Load<AudioClip>(name) ?? throw new InvalidOperationException($"clip {name} did not load");
    }

    public void WriteFile(string relative, byte[] bytes)
    {
        string file = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var source = new SceneObject(Host.Engine, "speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private void Capture(string message, string stack, LogKind kind) => Logged.Add((message, kind));
}
