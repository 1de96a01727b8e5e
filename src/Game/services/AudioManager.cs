using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Library;
using Library.Resources;

/// <summary>
/// The game's sound service, placed by the scene: music, two effect channels and a looping-effect channel on
/// its own object, plus the scene's listener. Effects re-read the stored effect setting on every play, so a
/// change made elsewhere is heard at once; music reads its setting when the school starts its music.
/// </summary>
public sealed class AudioManager : Behaviour
{
    // The stored key names are crossed relative to what they govern; saved settings rely on them as they are.
    private const string MusicSettingKey = Config.CACHE_USER_MUSICEFFECT_STATE;
    private const string EffectSettingKey = Config.CACHE_USER_MUSIC_STATE;
    private const int Muted = 1;
    private const float LoopFadeSeconds = 0.1f;

    public static AudioManager? Instance { get; private set; }

    /// <summary>Set by the scene; indexed by <see cref="SoundType"/>.</summary>
    public List<AudioClip?> preLoadedClip = new();

    public readonly Dictionary<string, AudioClip> cachesAudio = new(StringComparer.Ordinal);

    public float defaultVolume = Config.Audio_DefaultVolume;

    public float effectVolume = Config.Audio_EffectVolume;

    public bool muteSe;

    public bool muteBgm;

    public AudioSource BGMAudioSource { get; private set; } = null!;

    public AudioSource EffectAudioSource { get; private set; } = null!;

    /// <summary>The "special" effect channel.</summary>
    public AudioSource EffectAudioSource2 { get; private set; } = null!;

    public AudioSource EffectLoopAudioSource { get; private set; } = null!;

    public override void Awake()
    {
        Instance = this;
        BGMAudioSource = AddSource(defaultVolume, loop: true);
        EffectAudioSource = AddSource(effectVolume, loop: false);
        EffectAudioSource2 = AddSource(effectVolume, loop: false);
        EffectLoopAudioSource = AddSource(effectVolume, loop: true);
        sceneObject.AddComponent<AudioListener>();
    }

    public override void Start()
    {
        foreach (var clip in preLoadedClip)
        {
            CachePreloaded(clip);
        }
    }

    public override void OnDestroy()
    {
        cachesAudio.Clear();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void PlayAudio(AudioClip? clip, bool oneShot, float volume)
    {
        muteSe = IsStoredMuted(EffectSettingKey);
        if (!muteSe)
        {
            PlayOn(EffectAudioSource, clip, oneShot, volume);
        }
    }

    public void PlayPreloadAudio(SoundType type) => PlayAudio(Preloaded(type), true, 1f);

    /// <summary>Plays "audios/{bundle}/{name}" once, loading and caching it under the name the first time.</summary>
    public void PlayAudio(string bundle, string name)
    {
        if (muteSe)
        {
            return;
        }

        if (cachesAudio.TryGetValue(name, out var cached))
        {
            EffectAudioSource.PlayOneShot(cached, 1f);
            return;
        }

        LoadClip($"audios/{bundle}/{name}.mp3", clip =>
        {
            EffectAudioSource.PlayOneShot(clip, 1f);
            cachesAudio[name] = clip;
        });
    }

    /// <summary>Plays the clip as a one-shot once <paramref name="delay"/> seconds of frame time have passed.</summary>
    public void PlayAudio(AudioClip? clip, float delay)
    {
        if (!muteSe)
        {
            StartCoroutine(PlayAfter(clip, delay));
        }
    }

    /// <summary>Like <see cref="PlayAudio(AudioClip?, bool, float)"/> on the second channel, trusting the last read setting.</summary>
    public void PlaySpecialAudio(AudioClip? clip, bool oneShot, float volume)
    {
        if (!muteSe)
        {
            PlayOn(EffectAudioSource2, clip, oneShot, volume);
        }
    }

    public void StopAudio() => EffectAudioSource.Stop();

    public void StopSpecialAudio()
    {
        EffectAudioSource2.volume = 0f;
        EffectAudioSource2.Stop();
    }

    public void PauseAudio()
    {
        EffectAudioSource.Pause();
        EffectAudioSource2.Pause();
        EffectLoopAudioSource.Pause();
    }

    public void UpdateAudioVolume(float volume)
    {
        EffectAudioSource.volume = volume;
        EffectAudioSource2.volume = volume;
        EffectLoopAudioSource.volume = volume;
    }

    public float GetAudioVolume() => EffectAudioSource.volume;

    /// <summary>Plays on the looping channel at full volume, undoing an earlier fade.</summary>
    public void PlayLoopAudio(AudioClip? clip, bool oneShot, float volume)
    {
        muteSe = IsStoredMuted(EffectSettingKey);
        if (muteSe)
        {
            return;
        }

        EffectLoopAudioSource.volume = 1f;
        if (!oneShot)
        {
            EffectLoopAudioSource.loop = true;
        }

        PlayOn(EffectLoopAudioSource, clip, oneShot, volume);
    }

    public void PlayPreloadLoopAudio(SoundType type) => PlayLoopAudio(Preloaded(type), false, 1f);

    public void StopLoopAudio() => EffectLoopAudioSource.Stop();

    public void PauseLooAudio() => EffectLoopAudioSource.Pause();

    /// <summary>
    /// Fades the looping channel to silence, then calls back. The loop keeps playing at volume 0: the caller
    /// stops it (or starts the next loop) in the callback.
    /// </summary>
    public void ClearLoopAuido(Action? callback)
    {
        var source = EffectLoopAudioSource;
        Tween.To(() => source.volume, v => source.volume = v, 0f, LoopFadeSeconds)
            .SetEase(Ease.Linear)
            .SetTarget(source)
            .OnComplete(callback);
    }

    /// <summary>Makes the clip the music, caching it when asked, and plays it unless the stored setting mutes music.</summary>
    public void PlayBGM(AudioClip? clip, bool save)
    {
        muteBgm = IsStoredMuted(MusicSettingKey);
        if (clip is null)
        {
            Log.Error("AudioManager: PlayBGM was given no clip; the music is unchanged.");
            return;
        }

        BGMAudioSource.clip = clip;
        if (save)
        {
            cachesAudio[clip.name] = clip;
        }

        PlayMusicUnlessMuted();
    }

    public void PlayBGM(string name, bool save) => PlayBGMByName(name, $"audios/ui/{name}.mp3", save);

    public void PlayBGM(string bundle, string name, bool save) => PlayBGMByName(name, $"audios/{bundle}/{name}.mp3", save);

    public void SetLoop(bool loop) => BGMAudioSource.loop = loop;

    public void StopBGM() => BGMAudioSource.Stop();

    public void PauseBGM() => BGMAudioSource.Pause();

    /// <summary>Starts the music again (after a driving level) unless music is muted.</summary>
    public void Resume() => PlayMusicUnlessMuted();

    public void UpdateBGMVolume(float volume) => BGMAudioSource.volume = volume;

    public float GetBGMVolume() => BGMAudioSource.volume;

    // The options panel calls a mute only from its "on" button and an unmute only from its "off" button,
    // so flipping the stored value keeps it in step with the flag.
    public void MuteBGM()
    {
        muteBgm = true;
        FlipStored(MusicSettingKey);
        StopBGM();
    }

    public void UnMuteBGM()
    {
        muteBgm = false;
        FlipStored(MusicSettingKey);
        BGMAudioSource.Play();
    }

    public void MuteSE()
    {
        muteSe = true;
        FlipStored(EffectSettingKey);
        StopAudio();
    }

    public void UnMuteSE()
    {
        FlipStored(EffectSettingKey);
        muteSe = false;
    }

    /// <summary>Silences everything for now; the stored settings are left alone.</summary>
    public void Mute()
    {
        muteSe = true;
        muteBgm = true;
        StopBGM();
        StopAudio();
    }

    public void UnMute()
    {
        muteSe = false;
        muteBgm = false;
        BGMAudioSource.Play();
    }

    public void initMusicState()
    {
        muteSe = IsStoredMuted(EffectSettingKey);
        muteBgm = IsStoredMuted(MusicSettingKey);
    }

    private static bool IsStoredMuted(string key) => Prefs.GetInt(key) == Muted;

    /// <summary>
    /// Flips a stored sound setting (the key of music or of effects) through the player record, which owns both;
    /// linked by the boot once the record exists. Before that the store is flipped directly.
    /// </summary>
    public static Action<string>? FlipSetting { get; set; }

    private static void FlipStored(string key)
    {
        if (FlipSetting is { } flip)
        {
            flip(key);
            return;
        }

        Prefs.SetInt(key, IsStoredMuted(key) ? 0 : Muted);
    }

    private static void PlayOn(AudioSource source, AudioClip? clip, bool oneShot, float volume)
    {
        if (clip is null)
        {
            Log.Error($"AudioManager: asked to play a missing clip on \"{source.name}\"; nothing plays.");
            return;
        }

        if (oneShot)
        {
            source.PlayOneShot(clip, volume);
            return;
        }

        source.clip = clip;
        source.Play();
    }

    /// <summary>Loads a sound by path; a clip that does not arrive is logged and nothing else happens.</summary>
    private static void LoadClip(string path, Action<AudioClip> arrived)
    {
        App.Res.LoadAsync<AudioClip>(path, loaded =>
        {
            if (loaded.Get<AudioClip>(null) is { } clip)
            {
                arrived(clip);
                return;
            }

            Log.Error($"AudioManager: no sound arrived for \"{path}\"; nothing plays.");
        }, LoadTypes.AssetBundle);
    }

    private AudioSource AddSource(float volume, bool loop)
    {
        var source = sceneObject.AddComponent<AudioSource>();
        source.volume = volume;
        source.loop = loop;
        return source;
    }

    private void CachePreloaded(AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Error("AudioManager: preLoadedClip has an empty entry; it is not cached.");
            return;
        }

        // One clip per name: a second clip of the same name would shadow the first.
        if (!cachesAudio.TryAdd(clip.name, clip))
        {
            Log.Warning($"AudioManager: preLoadedClip has a second clip named \"{clip.name}\"; it is skipped.");
        }
    }

    private AudioClip? Preloaded(SoundType type)
    {
        int index = (int)type;
        if (index >= 0 && index < preLoadedClip.Count && preLoadedClip[index] is { } clip)
        {
            return clip;
        }

        Log.Error($"AudioManager: preLoadedClip has no clip for {type}.");
        return null;
    }

    private IEnumerator PlayAfter(AudioClip? clip, float delay)
    {
        float waited = 0f;
        while (waited < delay)
        {
            waited += Engine.Time.deltaTime;
            yield return null;
        }

        PlayAudio(clip, true, 1f);
    }

    private void PlayMusicUnlessMuted()
    {
        if (!muteBgm)
        {
            BGMAudioSource.Play();
        }
    }

    private void PlayBGMByName(string name, string path, bool save)
    {
        if (cachesAudio.TryGetValue(name, out var cached))
        {
            BGMAudioSource.clip = cached;
            PlayMusicUnlessMuted();
            return;
        }

        LoadClip(path, clip =>
        {
            BGMAudioSource.clip = clip;
            if (save)
            {
                cachesAudio[name] = clip;
            }

            PlayMusicUnlessMuted();
        });
    }
}
