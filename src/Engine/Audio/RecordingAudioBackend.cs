namespace Engine.Audio;

public enum AudioCallKind
{
    Load,
    Start,
    SetVolume,
    SetPitch,
    SetLoop,
    Pause,
    Resume,
    Stop,
}

/// <summary>One call a backend received; fields that do not apply to the kind hold their defaults.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string? Clip = null, float Volume = 0f, float Pitch = 1f, bool Loop = false);

/// <summary>The state of one voice as the recording backend last heard it.</summary>
public sealed class RecordedVoice(int id, AudioClip clip)
{
    public int Id => id;

    public AudioClip Clip => clip;

    public bool Loop { get; internal set; }

    public float Volume { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool Paused { get; internal set; }
}

/// <summary>
/// A silent backend that remembers every call and the voices still sounding. It plays when no audio
/// device opens, and it is the double tests look at. Missing files, and WAV, OGG or FLAC files whose header does not
/// parse, fail to load as they would on a device.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    // Formats whose header the engine reads; a file of these that does not parse would not play on a device either.
    private static readonly HashSet<string> HeaderReadable = new(StringComparer.OrdinalIgnoreCase) { ".wav", ".ogg", ".flac" };

    private readonly List<AudioCall> calls = new();
    private readonly Dictionary<int, RecordedVoice> voices = new();
    private int lastVoice;

    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>Voices started and not yet stopped, oldest first.</summary>
    public IReadOnlyCollection<RecordedVoice> Voices => voices.Values;

    public int UpdateCount { get; private set; }

    public RecordedVoice? Voice(int id) => voices.GetValueOrDefault(id);

    public bool LoadClip(AudioClip clip)
    {
        calls.Add(new AudioCall(AudioCallKind.Load, 0, clip.name));
        if (!File.Exists(clip.FilePath))
        {
            Log.Error($"Sound \"{clip.name}\" cannot be loaded: {clip.FilePath} does not exist.");
            return false;
        }

        if (HeaderReadable.Contains(Path.GetExtension(clip.FilePath)) && AudioFileInfo.ReadLength(clip.FilePath) is null)
        {
            Log.Error($"Sound \"{clip.name}\" cannot be loaded: {clip.FilePath} is not a readable sound file.");
            return false;
        }

        return true;
    }

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++lastVoice;
        voices[id] = new RecordedVoice(id, clip) { Loop = loop, Volume = volume, Pitch = pitch };
        calls.Add(new AudioCall(AudioCallKind.Start, id, clip.name, volume, pitch, loop));
        return id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        calls.Add(new AudioCall(AudioCallKind.SetVolume, voice, Volume: volume));
        voices.GetValueOrDefault(voice)?.Volume = volume;
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        calls.Add(new AudioCall(AudioCallKind.SetPitch, voice, Pitch: pitch));
        voices.GetValueOrDefault(voice)?.Pitch = pitch;
    }

    public void SetVoiceLoop(int voice, bool loop)
    {
        calls.Add(new AudioCall(AudioCallKind.SetLoop, voice, Loop: loop));
        voices.GetValueOrDefault(voice)?.Loop = loop;
    }

    public void PauseVoice(int voice)
    {
        calls.Add(new AudioCall(AudioCallKind.Pause, voice));
        voices.GetValueOrDefault(voice)?.Paused = true;
    }

    public void ResumeVoice(int voice)
    {
        calls.Add(new AudioCall(AudioCallKind.Resume, voice));
        voices.GetValueOrDefault(voice)?.Paused = false;
    }

    public void StopVoice(int voice)
    {
        calls.Add(new AudioCall(AudioCallKind.Stop, voice));
        voices.Remove(voice);
    }

    public void Update() => UpdateCount++;

    public void ClearCalls() => calls.Clear();
}
