using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// The sound state of one engine: which backend plays, the listener's volume and pause, which clips are
/// loaded, and the live sources whose clocks it advances once per frame (animation phase, unscaled time).
/// While the engine or the listener is paused every voice is held and no clock moves.
/// </summary>
public sealed class AudioSystem
{
    // Clips of unknown length are timed as if they lasted this long.
    internal const float FallbackLength = 1f;

    private static readonly ConditionalWeakTable<GameEngine, AudioSystem> Systems = new();

    private readonly GameEngine engine;
    private readonly List<AudioSource> sources = new();
    private readonly Dictionary<string, bool> loadedByPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownLengthReported = new(StringComparer.Ordinal);
    private IAudioBackend backend = new RecordingAudioBackend();
    private float volume = 1f;
    private bool listenerPaused;
    private bool held;

    private AudioSystem(GameEngine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Animation, _ => RunFrame());
    }

    /// <summary>The engine's audio, made on first use; it starts on the silent recording backend.</summary>
    public static AudioSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new AudioSystem(e));
    }

    /// <summary>Set it before sounds start: voices on the previous backend are stopped and forgotten.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(backend, value))
            {
                return;
            }

            foreach (var source in sources.ToArray())
            {
                source.Stop();
            }

            loadedByPath.Clear();
            backend = value;
        }
    }

    /// <summary>Master volume, 0..1, multiplied into every voice.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            foreach (var source in sources)
            {
                source.ApplyVolume();
            }
        }
    }

    /// <summary>Holds every voice (sources keep their place and resume where they were).</summary>
    public bool Paused
    {
        get => listenerPaused;
        set
        {
            listenerPaused = value;
            SyncHold();
        }
    }

    /// <summary>True while voices must not sound: the engine or the listener is paused.</summary>
    public bool IsHeld => held;

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    /// <summary>Loads a clip once per file; a file that failed is not tried (nor reported) again.</summary>
    internal bool EnsureLoaded(AudioClip clip)
    {
        if (!loadedByPath.TryGetValue(clip.FilePath, out bool ok))
        {
            ok = backend.LoadClip(clip);
            loadedByPath[clip.FilePath] = ok;
        }

        return ok;
    }

    internal float LengthOf(AudioClip clip)
    {
        float length = clip.length;
        if (length > 0f)
        {
            return length;
        }

        if (unknownLengthReported.Add(clip.FilePath))
        {
            Log.Warning($"Sound \"{clip.name}\" has no length the engine can read ({clip.FilePath}); it is timed as {FallbackLength} s.");
        }

        return FallbackLength;
    }

    /// <summary>Follows the engine's pause flag; sources call it from their pause callback for an immediate hold.</summary>
    internal void SyncHold()
    {
        bool now = listenerPaused || engine.IsPaused;
        if (now == held)
        {
            return;
        }

        held = now;
        foreach (var source in sources)
        {
            source.ApplyRunState();
        }
    }

    private void RunFrame()
    {
        SyncHold();
        if (!held)
        {
            float delta = engine.Time.unscaledDeltaTime;
            foreach (var source in sources.ToArray())
            {
                source.Advance(delta);
            }
        }

        backend.Update();
    }
}
