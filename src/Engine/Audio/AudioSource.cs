namespace Engine.Audio;

/// <summary>
/// Plays sound from a scene object: its own clip (<see cref="Play"/>, optionally looping) and any number of
/// overlapping one-shots. The clip's clock runs on unscaled frame time, so a non-looping clip stops
/// playing once its length has passed. Pausing the source is not playing; an engine or listener pause
/// holds the voices but leaves <see cref="isPlaying"/> as it was. Disabling or destroying the source
/// stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const float MinPitch = 0.1f;
    private const float MaxPitch = 3f;

    private readonly List<Voice> oneShots = new();
    private AudioSystem? system;
    private AudioClip? clipValue;
    private Voice? main;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool loopValue;
    private bool muteValue;
    private bool pausedByCall;

    /// <summary>The source's own clip; changing it stops what the old one was playing.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value))
            {
                return;
            }

            StopMain();
            clipValue = value;
        }
    }

    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            if (main is not null)
            {
                main.Loop = value;
                Audio.Backend.SetVoiceLoop(main.Id, value);
            }
        }
    }

    /// <summary>0..1; one-shots are scaled by it too.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the voices without stopping their clocks.</summary>
    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed, 0.1..3; the clip's clock runs at this rate too.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = Math.Clamp(float.IsNaN(value) ? 1f : value, MinPitch, MaxPitch);
            foreach (var voice in AllVoices())
            {
                Audio.Backend.SetVoicePitch(voice.Id, pitchValue);
            }
        }
    }

    /// <summary>Plays the clip each time the source becomes live.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>The own clip is sounding: started, not stopped or ended, and not paused by <see cref="Pause"/>.</summary>
    public bool isPlaying => main is not null && !pausedByCall;

    /// <summary>Seconds into the own clip; kept while paused, 0 when stopped.</summary>
    public float time => (float)(main?.Position ?? 0.0);

    private AudioSystem Audio => system ??= AudioSystem.For(Engine);

    public override void OnEnable()
    {
        Audio.Register(this);
        if (playOnAwake && clipValue is not null)
        {
            Play();
        }
    }

    public override void OnDisable()
    {
        Stop();
        Audio.Unregister(this);
    }

    public override void OnDestroy() => Stop();

    public override void OnApplicationPause(bool paused) => Audio.SyncHold();

    /// <summary>Starts the own clip from the beginning (restarting it if it was playing or paused).</summary>
    public void Play()
    {
        StopMain();
        pausedByCall = false;
        if (clipValue is null)
        {
            Log.Warning($"AudioSource on \"{name}\" has no clip to play.");
            return;
        }

        main = StartVoice(clipValue, 1f, loopValue);
    }

    /// <summary>Plays a clip once on top of anything else this source plays; the own clip is untouched.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning($"AudioSource on \"{name}\" was asked to play a missing one-shot clip.");
            return;
        }

        if (StartVoice(oneShot, Math.Max(0f, volumeScale), looping: false) is { } voice)
        {
            oneShots.Add(voice);
        }
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var voice in oneShots)
        {
            Audio.Backend.StopVoice(voice.Id);
        }

        oneShots.Clear();
        pausedByCall = false;
    }

    /// <summary>Holds the own clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (main is null && oneShots.Count == 0)
        {
            return;
        }

        pausedByCall = true;
        ApplyRunState();
    }

    public void UnPause()
    {
        pausedByCall = false;
        ApplyRunState();
    }

    internal void Advance(float delta)
    {
        if (pausedByCall)
        {
            return;
        }

        double step = delta * (double)pitchValue;
        if (main is not null && !main.Advance(step))
        {
            StopMain();
        }

        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!oneShots[i].Advance(step))
            {
                Audio.Backend.StopVoice(oneShots[i].Id);
                oneShots.RemoveAt(i);
            }
        }
    }

    internal void ApplyVolume()
    {
        foreach (var voice in AllVoices())
        {
            Audio.Backend.SetVoiceVolume(voice.Id, VolumeOf(voice.Scale));
        }
    }

    /// <summary>Pauses or resumes each voice so it sounds exactly when neither this source nor the engine holds it.</summary>
    internal void ApplyRunState()
    {
        bool hold = pausedByCall || Audio.IsHeld;
        foreach (var voice in AllVoices())
        {
            if (voice.Held == hold)
            {
                continue;
            }

            voice.Held = hold;
            if (hold)
            {
                Audio.Backend.PauseVoice(voice.Id);
            }
            else
            {
                Audio.Backend.ResumeVoice(voice.Id);
            }
        }
    }

    private Voice? StartVoice(AudioClip source, float scale, bool looping)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"AudioSource on \"{name}\" cannot play \"{source.name}\": it is disabled or its object is inactive.");
            return null;
        }

        if (!Audio.EnsureLoaded(source))
        {
            return null;
        }

        int id = Audio.Backend.StartVoice(source, VolumeOf(scale), pitchValue, looping);
        if (id == 0)
        {
            return null;
        }

        var voice = new Voice(id, scale, Audio.LengthOf(source)) { Loop = looping };
        if (pausedByCall || Audio.IsHeld)
        {
            voice.Held = true;
            Audio.Backend.PauseVoice(id);
        }

        return voice;
    }

    private void StopMain()
    {
        if (main is null)
        {
            return;
        }

        Audio.Backend.StopVoice(main.Id);
        main = null;
    }

    private float VolumeOf(float scale) => muteValue ? 0f : volumeValue * scale * Audio.Volume;

    private IEnumerable<Voice> AllVoices() => main is null ? oneShots : oneShots.Prepend(main);

    /// <summary>One started sound and its clock.</summary>
    private sealed class Voice(int id, float scale, float length)
    {
        public int Id => id;

        public float Scale => scale;

        public bool Loop { get; set; }

        public bool Held { get; set; }

        public double Position { get; private set; }

        /// <summary>Moves the clock on; false once a non-looping voice has reached its end.</summary>
        public bool Advance(double step)
        {
            Position += step;
            if (Position < length)
            {
                return true;
            }

            if (!Loop)
            {
                return false;
            }

            Position %= length;
            return true;
        }
    }
}
