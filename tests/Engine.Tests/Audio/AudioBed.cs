using Engine;
using Engine.Audio;

namespace Marvek.Engine.Tests.Audio;

/// <summary>A headless engine on the recording backend, with an assets folder of made-up sounds.</summary>
internal sealed class AudioBed : EngineTestBase
{
    public AudioBed()
        : base(frameSeconds: 0.02f, randomSeed: 1, ownAssets: true)
    {
        Audio = AudioSystem.For(Host.Engine);
        Audio.Backend = Backend;
    }

    public AudioSystem Audio { get; }

    public RecordingAudioBackend Backend { get; } = new();

    public string PathOf(string name) => Path.Combine(AssetsRoot!, name);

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
}
