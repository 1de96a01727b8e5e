using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend.Audio;

/// <summary>
/// Plays the engine's voices on the default audio device. Short clips are decoded once into memory and
/// played from a few aliases of that sound, so one clip can overlap itself; long clips and every looping
/// voice are streamed (their own stream per voice), which loops without a gap and must be refilled by
/// <see cref="Update"/> each frame. Bad files are reported through the log callback and stay silent.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // Clips at least this long (or of unknown length) are streamed instead of decoded whole.
    private const float StreamFromSeconds = 10f;

    // Voices of one short clip at once; a further start takes over the oldest.
    private const int MaxVoicesPerSound = 8;

    private readonly Action<string> log;
    private readonly Dictionary<string, LoadedClip> clips = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Voice> voices = new();
    private int lastVoice;
    private bool disposed;

    private RaylibAudioBackend(Action<string> log) => this.log = log;

    /// <summary>Opens the default device; null (after one log line) when there is none or the library will not load.</summary>
    public static RaylibAudioBackend? TryOpen(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // A missing device is told by the one line below, not by the library's own report; the
            // window sets the level it wants when it opens.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            if (AlsaMessages.Muted(OpenDevice))
            {
                return new RaylibAudioBackend(log);
            }

            log("No audio device could be opened; the game runs without sound.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log($"The audio library could not be loaded ({e.Message}); the game runs without sound.");
        }

        return null;
    }

    public bool LoadClip(AudioClip clip)
    {
        if (clips.ContainsKey(clip.FilePath))
        {
            return true;
        }

        if (disposed)
        {
            return false;
        }

        var loaded = clip.length is > 0f and < StreamFromSeconds ? LoadSound(clip) : ProbeStream(clip);
        if (loaded is null)
        {
            return false;
        }

        clips[clip.FilePath] = loaded;
        return true;
    }

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!LoadClip(clip))
        {
            return 0;
        }

        var loaded = clips[clip.FilePath];
        var voice = loop || loaded.Base is null ? StartStream(clip, loop) : StartSound(loaded);
        if (voice is null)
        {
            return 0;
        }

        int id = ++lastVoice;
        voices[id] = voice;
        voice.SetVolume(volume);
        voice.SetPitch(pitch);
        voice.Play();
        return id;
    }

    public void SetVoiceVolume(int voice, float volume) => Find(voice)?.SetVolume(volume);

    public void SetVoicePitch(int voice, float pitch) => Find(voice)?.SetPitch(pitch);

    public void SetVoiceLoop(int voice, bool loop) => Find(voice)?.SetLoop(loop);

    public void PauseVoice(int voice) => Find(voice)?.Pause();

    public void ResumeVoice(int voice) => Find(voice)?.Resume();

    public void StopVoice(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            v.Release();
        }
    }

    /// <summary>Refills the streams and frees voices that have finished; call once per frame.</summary>
    public void Update()
    {
        foreach (var (id, voice) in voices.ToArray())
        {
            if (!voice.Pump())
            {
                StopVoice(id);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (int id in voices.Keys.ToArray())
        {
            StopVoice(id);
        }

        foreach (var loaded in clips.Values)
        {
            loaded.Unload();
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    private Voice? Find(int id) => voices.GetValueOrDefault(id);

    private LoadedClip? LoadSound(AudioClip clip)
    {
        var sound = Raylib.LoadSound(clip.FilePath);
        if (Raylib.IsSoundValid(sound))
        {
            return new LoadedClip(sound);
        }

        log($"Sound \"{clip.name}\" could not be decoded from {clip.FilePath}; it stays silent.");
        return null;
    }

    private LoadedClip? ProbeStream(AudioClip clip)
    {
        var music = Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib.IsMusicValid(music))
        {
            log($"Sound \"{clip.name}\" could not be opened as a stream from {clip.FilePath}; it stays silent.");
            return null;
        }

        Raylib.UnloadMusicStream(music);
        return new LoadedClip(null);
    }

    private Voice? StartStream(AudioClip clip, bool loop)
    {
        var music = Raylib.LoadMusicStream(clip.FilePath);
        if (Raylib.IsMusicValid(music))
        {
            return new StreamVoice(music, loop);
        }

        log($"Sound \"{clip.name}\" could not be opened as a stream from {clip.FilePath}; it stays silent.");
        return null;
    }

    private SoundVoice StartSound(LoadedClip loaded)
    {
        int slot = loaded.FreeSlot();
        if (slot < 0)
        {
            slot = loaded.Slots.Count < MaxVoicesPerSound ? loaded.AddAlias() : TakeOldestSlot(loaded);
        }

        var voice = new SoundVoice(loaded, slot);
        loaded.Owners[slot] = voice;
        return voice;
    }

    private int TakeOldestSlot(LoadedClip loaded)
    {
        var (id, oldest) = voices.First(v => v.Value is SoundVoice s && s.Clip == loaded);
        StopVoice(id);
        return ((SoundVoice)oldest).Slot;
    }

    /// <summary>A clip on the device: a decoded sound with its aliases, or (Base null) a file that streams.</summary>
    private sealed class LoadedClip
    {
        public LoadedClip(Sound? sound)
        {
            Base = sound;
            if (sound is { } s)
            {
                Slots.Add(s);
                Owners.Add(null);
            }
        }

        public Sound? Base { get; }

        public List<Sound> Slots { get; } = new();

        public List<SoundVoice?> Owners { get; } = new();

        public int FreeSlot() => Owners.IndexOf(null);

        public int AddAlias()
        {
            Slots.Add(Raylib.LoadSoundAlias(Base!.Value));
            Owners.Add(null);
            return Slots.Count - 1;
        }

        public void Unload()
        {
            for (int i = 1; i < Slots.Count; i++)
            {
                Raylib.UnloadSoundAlias(Slots[i]);
            }

            if (Base is { } sound)
            {
                Raylib.UnloadSound(sound);
            }
        }
    }

    private abstract class Voice
    {
        public bool Paused { get; private set; }

        public abstract void SetVolume(float volume);

        public abstract void SetPitch(float pitch);

        public abstract void SetLoop(bool loop);

        public abstract void Play();

        /// <summary>Per-frame work; false once the voice has finished on its own.</summary>
        public abstract bool Pump();

        public abstract void Release();

        public void Pause()
        {
            Paused = true;
            OnPause();
        }

        public void Resume()
        {
            Paused = false;
            OnResume();
        }

        protected abstract void OnPause();

        protected abstract void OnResume();
    }

    private sealed class SoundVoice(LoadedClip clip, int slot) : Voice
    {
        private bool loop;

        public LoadedClip Clip => clip;

        public int Slot => slot;

        private Sound Sound => clip.Slots[slot];

        public override void SetVolume(float volume) => Raylib.SetSoundVolume(Sound, volume);

        public override void SetPitch(float pitch) => Raylib.SetSoundPitch(Sound, pitch);

        // A decoded sound cannot loop by itself; Pump starts it again when it runs out.
        public override void SetLoop(bool value) => loop = value;

        public override void Play() => Raylib.PlaySound(Sound);

        public override bool Pump()
        {
            if (Paused || Raylib.IsSoundPlaying(Sound))
            {
                return true;
            }

            if (loop)
            {
                Raylib.PlaySound(Sound);
            }

            return loop;
        }

        public override void Release()
        {
            Raylib.StopSound(Sound);
            clip.Owners[slot] = null;
        }

        protected override void OnPause() => Raylib.PauseSound(Sound);

        protected override void OnResume() => Raylib.ResumeSound(Sound);
    }

    private sealed class StreamVoice : Voice
    {
        private Music music;

        public StreamVoice(Music music, bool loop)
        {
            this.music = music;
            this.music.Looping = loop;
        }

        public override void SetVolume(float volume) => Raylib.SetMusicVolume(music, volume);

        public override void SetPitch(float pitch) => Raylib.SetMusicPitch(music, pitch);

        // The stream reads this flag each time it is refilled.
        public override void SetLoop(bool loop) => music.Looping = loop;

        public override void Play() => Raylib.PlayMusicStream(music);

        public override bool Pump()
        {
            if (Paused)
            {
                return true;
            }

            Raylib.UpdateMusicStream(music);
            return Raylib.IsMusicStreamPlaying(music);
        }

        public override void Release()
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }

        protected override void OnPause() => Raylib.PauseMusicStream(music);

        protected override void OnResume() => Raylib.ResumeMusicStream(music);
    }
}
