/*
 * Tests AudioManager inside a booted app whose audio backend records calls instead of only playing
 * them. A test usually writes the stored switches, places the manager, plays something, and then
 * counts the backend's start calls or looks at the sources. Silence has two origins that work
 * together: the stored settings, where 1 means off, and the flags muteSe and muteBgm held by the
 * manager. Fades and delays move only when the app's host is run. Errors and warnings are gathered
 * from the log to check sounds that cannot be played.
 */
using Engine;
using Engine.Audio;
using Library;
using Marvek.Game.Tests.Framework;

namespace Marvek.Game.Tests.Services;

public sealed class AudioManagerTests : IDisposable
{
    // Crossed on purpose, as the store has them.
    private const string MusicKey = "User_musiceffect_state";
    /// <summary>
    /// Governs the effects and loops despite its name; 0 lets them play and 1 silences them.
    /// </summary>
    private const string EffectKey = "User_music_state";

    /// <summary>
    /// Field initialisers run before the constructor's body, so the engine exists by the time the
    /// constructor asks for its audio backend.
    /// </summary>
    private readonly BootedApp app = new();
    private readonly List<(string Message, LogKind Kind)> logs = [];
    private readonly RecordingAudioBackend backend;

    public AudioManagerTests()
    {
        // A booted game earlier in the run leaves the player record's hook behind; these switches are the store's own.
        AudioManager.FlipSetting = null;
        Log.MessageReceived += Collect;
        // Belongs to this app's engine, so the recorded calls are those of the current test.
        backend = (RecordingAudioBackend)AudioSystem.For(app.Host.Engine).Backend;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Collect;
        app.Dispose();
    }

    private void Collect(string message, string stack, LogKind kind) => logs.Add((message, kind));

    private AudioManager Place()
    {
        var manager = AudioSetup.Place(new SceneObject("AudioManager"));
        // Lets the component start up, so callers get a manager whose clips are already cached.
        app.Host.Step();
        return manager;
    }

    /// <summary>
    /// The file name is the enum name in lower case, so Click1 loads audios/ui/click1.
    /// </summary>
    private AudioClip Clip(SoundType type) => app.Host.Engine.Resources.Load<AudioClip>($"audios/ui/{type.ToString().ToLowerInvariant()}")!;

    /// <summary>
    /// Counts starts since the record was last cleared, including sounds that have ended, whereas
    /// Voices shows what is sounding now.
    /// </summary>
    private List<AudioCall> Starts(string clip) => backend.Calls.Where(c => c.Kind == AudioCallKind.Start && c.Clip == clip).ToList();

    private bool Errored(string fragment) => logs.Any(l => l.Kind >= LogKind.Error && l.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void Creation_publishes_it_with_four_sources_a_listener_and_the_twenty_clips_cached_by_name()
    {
        var manager = Place();

        Assert.Same(manager, AudioManager.Instance);
        var sources = manager.sceneObject.GetComponents<AudioSource>();
        Assert.Equal([manager.BGMAudioSource, manager.EffectAudioSource, manager.EffectAudioSource2, manager.EffectLoopAudioSource], sources);
        // In order: music, two effect sources, loop. Only the first and last repeat.
        Assert.Equal([true, false, false, true], sources.Select(s => s.loop));
        Assert.Equal([0.6f, 0.3f, 0.3f, 0.3f], sources.Select(s => s.volume));
        Assert.NotNull(manager.GetComponent<AudioListener>());
        Assert.Equal(20, manager.cachesAudio.Count);
        // The list is indexed by the enum's number, so its order has to follow SoundType; a clip
        // out of place would play the wrong sound without any error.
        Assert.Same(manager.preLoadedClip[(int)SoundType.Guide2_1], manager.cachesAudio["guide2_1"]);
    }

    [Fact]
    public void Destroy_empties_the_cache_and_unpublishes_it()
    {
        var manager = Place();
        EngineObject.Destroy(manager.sceneObject);
        app.Host.Step();

        Assert.Null(AudioManager.Instance);
        Assert.Empty(manager.cachesAudio);
    }

    [Fact]
    public void A_duplicate_clip_name_is_skipped_with_a_warning_and_later_clips_are_still_cached()
    {
        var first = Clip(SoundType.Click1);
        var second = app.Host.Engine.Resources.Load<AudioClip>("audios/ui/click1")!;
        var manager = new SceneObject("AudioManager").AddComponent<AudioManager>();
        // Set before the first frame, when the cache is filled. Money stands behind the duplicate
        // to show that the filling goes on after it.
        manager.preLoadedClip = [first, second, Clip(SoundType.Money)];
        app.Host.Step();

        Assert.Same(first, manager.cachesAudio["click1"]);
        Assert.True(manager.cachesAudio.ContainsKey("money"));
        Assert.Contains(logs, l => l.Kind == LogKind.Warning && l.Message.Contains("\"click1\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_effect_setting_decides_whether_preloaded_effects_and_loops_play(int stored, int expectedStarts)
    {
        Prefs.SetInt(EffectKey, stored);
        var manager = Place();

        manager.PlayPreloadAudio(SoundType.Click1);
        manager.PlayPreloadLoopAudio(SoundType.Idle);

        Assert.Equal(expectedStarts, Starts("click1").Count);
        Assert.Equal(expectedStarts, Starts("idle").Count);
        // Checked after the plays, by which time the flag agrees with the stored setting.
        Assert.Equal(stored == 1, manager.muteSe);
    }

    [Fact]
    public void Effects_reread_the_stored_setting_on_every_play()
    {
        var manager = Place();
        manager.PlayPreloadAudio(SoundType.Money);
        Assert.Single(Starts("money"));

        // Written behind the manager's back: the next play must notice it, so the count stays at
        // 1, and reaches 2 only after the 0 is stored.
        Prefs.SetInt(EffectKey, 1);
        manager.PlayPreloadAudio(SoundType.Money);
        manager.PlayLoopAudio(Clip(SoundType.Drive), false, 1f);
        Assert.Single(Starts("money"));
        Assert.Empty(Starts("drive"));

        Prefs.SetInt(EffectKey, 0);
        manager.PlayPreloadAudio(SoundType.Money);
        Assert.Equal(2, Starts("money").Count);
    }

    /// <summary>
    /// Only one key is set in each case, so swapping the two keys would fail both rows.
    /// </summary>
    [Theory]
    [InlineData(MusicKey, false, true)]
    [InlineData(EffectKey, true, false)]
    public void Each_stored_key_silences_only_what_it_governs(string key, bool musicPlays, bool effectPlays)
    {
        Prefs.SetInt(key, 1);
        var manager = Place();

        manager.PlayBGM(manager.preLoadedClip[(int)SoundType.BGM], false);
        manager.PlayPreloadAudio(SoundType.Click3);

        Assert.Equal(musicPlays, manager.BGMAudioSource.isPlaying);
        Assert.Equal(effectPlays, Starts("click3").Count == 1);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Stored_music_setting_governs_the_school_music_and_its_resume_after_a_level(int stored, bool plays)
    {
        Prefs.SetInt(MusicKey, stored);
        var manager = Place();
        var bgm = manager.preLoadedClip[(int)SoundType.BGM];

        manager.PlayBGM(bgm, false);
        // Silenced music still gets its clip, so there is something to play once the sound is
        // allowed again.
        Assert.Same(bgm, manager.BGMAudioSource.clip);
        Assert.Equal(plays, manager.BGMAudioSource.isPlaying);
        Assert.Equal(20, manager.cachesAudio.Count);

        manager.PauseBGM();
        app.Host.RunFor(1f);
        // Resuming must respect the stored switch: music that was off before the pause stays off.
        manager.Resume();
        Assert.Equal(plays, manager.BGMAudioSource.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_at_their_volume_while_a_plain_play_replaces_the_clip_at_the_source_volume()
    {
        var manager = Place();
        var money = Clip(SoundType.Money);

        manager.PlayAudio(money, true, 0.5f);
        manager.PlayAudio(money, true, 0.5f);
        Assert.Equal(2, backend.Voices.Count(v => v.Clip.name == "money"));
        // The given volume scales the source's own: 0.3 times 0.5 is 0.15.
        Assert.All(Starts("money"), c => Assert.Equal(0.15f, c.Volume, 0.0001f));

        // Without the one-shot flag the clip is put on the source itself and the 0.5 has no
        // effect, so it starts at 0.3.
        manager.PlayAudio(Clip(SoundType.Praise), false, 0.5f);
        Assert.Equal("praise", manager.EffectAudioSource.clip?.name);
        Assert.Equal(0.3f, Starts("praise").Single().Volume, 0.0001f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void Mute_then_unmute_flips_the_stored_value_and_back(bool music, int stored)
    {
        string key = music ? MusicKey : EffectKey;
        Prefs.SetInt(key, stored);
        var manager = Place();
        manager.PlayBGM(manager.preLoadedClip[(int)SoundType.BGM], false);
        manager.PlayAudio(Clip(SoundType.Diamond), false, 1f);
        var source = music ? manager.BGMAudioSource : manager.EffectAudioSource;

        if (music)
        {
            manager.MuteBGM();
        }
        else
        {
            manager.MuteSE();
        }

        // Muting writes the opposite of what was stored, so 0 becomes 1 and 1 becomes 0; unmuting
        // flips it back. Whichever value is written, the source must have stopped.
        Assert.Equal(1 - stored, Prefs.GetInt(key));
        Assert.False(source.isPlaying);

        if (music)
        {
            manager.UnMuteBGM();
        }
        else
        {
            manager.UnMuteSE();
        }

        Assert.Equal(stored, Prefs.GetInt(key));
        // Both flags end down, even in the cases where the stored value returns to 1.
        Assert.False(manager.muteSe || manager.muteBgm);
    }

    [Fact]
    public void UnMuteBGM_plays_the_music_and_MuteSE_silences_every_effect_form_until_UnMuteSE()
    {
        var manager = Place();
        manager.PlayBGM(manager.preLoadedClip[(int)SoundType.BGM], false);
        manager.MuteBGM();
        manager.UnMuteBGM();
        // Unmuting starts the music by itself, with no new PlayBGM call.
        Assert.True(manager.BGMAudioSource.isPlaying);

        manager.MuteSE();
        // The same clip goes through three routes, by name, as a special effect and from the
        // preloaded list, so a route that skips the mute would show up as a start.
        manager.PlayAudio("ui", "open");
        manager.PlaySpecialAudio(Clip(SoundType.Open), true, 1f);
        manager.PlayPreloadAudio(SoundType.Open);
        Assert.Empty(Starts("open"));

        manager.UnMuteSE();
        manager.PlayPreloadAudio(SoundType.Open);
        Assert.Single(Starts("open"));
    }

    [Fact]
    public void Mute_and_UnMute_silence_and_restore_without_touching_the_store()
    {
        Prefs.SetInt(EffectKey, 0);
        Prefs.SetInt(MusicKey, 0);
        var manager = Place();
        manager.PlayBGM(manager.preLoadedClip[(int)SoundType.BGM], false);

        manager.Mute();
        Assert.True(manager.muteSe && manager.muteBgm);
        Assert.False(manager.BGMAudioSource.isPlaying);
        // While muted, resuming must not bring the music back; only UnMute does.
        manager.Resume();
        Assert.False(manager.BGMAudioSource.isPlaying);

        manager.UnMute();
        Assert.True(manager.BGMAudioSource.isPlaying);
        // Both switches were written as 0 at the start, so any write by Mute or UnMute that was
        // not undone would show here.
        Assert.Equal((0, 0), (Prefs.GetInt(EffectKey), Prefs.GetInt(MusicKey)));
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    public void initMusicState_reads_both_flags_from_the_crossed_keys(int effectStored, int musicStored, bool muteSe, bool muteBgm)
    {
        Prefs.SetInt(EffectKey, effectStored);
        Prefs.SetInt(MusicKey, musicStored);
        var manager = Place();

        // Called by hand so the flags are read without anything being played.
        manager.initMusicState();

        Assert.Equal((muteSe, muteBgm), (manager.muteSe, manager.muteBgm));
    }

    [Fact]
    public void ClearLoopAuido_fades_to_zero_in_a_tenth_of_a_second_calls_back_once_and_leaves_the_loop_playing()
    {
        var manager = Place();
        var loop = manager.EffectLoopAudioSource;
        manager.PlayPreloadLoopAudio(SoundType.Idle);
        // Starting a loop raises the source from the 0.3 it was created with to full volume.
        Assert.Equal(1f, loop.volume);
        int callbacks = 0;

        manager.ClearLoopAuido(() => callbacks++);
        // Half of the 0.1 second fade; the wide range allows for the size of a frame.
        app.Host.RunFor(0.05f);
        Assert.InRange(loop.volume, 0.2f, 0.8f);
        Assert.Equal(0, callbacks);

        app.Host.RunFor(0.05f);
        Assert.Equal(0f, loop.volume);
        Assert.Equal(1, callbacks);

        // A further second would reveal a repeated callback. The loop goes on at volume 0, so
        // stopping it is left to the caller.
        app.Host.RunFor(1f);
        Assert.Equal(1, callbacks);
        Assert.True(loop.isPlaying);
        Assert.Equal("idle", loop.clip?.name);
    }

    [Fact]
    public void PlayLoopAudio_after_a_fade_loops_the_new_clip_at_full_volume()
    {
        var manager = Place();
        var loop = manager.EffectLoopAudioSource;
        manager.PlayPreloadLoopAudio(SoundType.Idle);
        // The callback stops the old loop and starts the next. The fade has left the source at 0,
        // so playing must put the volume back to 1 or the new loop would be silent.
        manager.ClearLoopAuido(() =>
        {
            manager.StopLoopAudio();
            manager.PlayPreloadLoopAudio(SoundType.Drive);
        });
        app.Host.RunFor(0.2f);

        Assert.Equal(1f, loop.volume);
        Assert.True(loop.isPlaying && loop.loop);
        // A single voice also proves that idle is no longer sounding.
        var drive = Assert.Single(backend.Voices);
        Assert.Equal(("drive", true, 1f), (drive.Clip.name, drive.Loop, drive.Volume));
    }

    [Fact]
    public void A_delayed_effect_waits_for_the_frame_time_to_reach_the_delay()
    {
        var manager = Place();
        // The number in this overload is a delay in seconds, not a volume as in the calls with
        // three arguments.
        manager.PlayAudio(Clip(SoundType.Happy), 0.5f);

        app.Host.RunFor(0.4f);
        Assert.Empty(Starts("happy"));
        app.Host.RunFor(0.15f);
        Assert.Single(Starts("happy"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_plays_at_once(float delay)
    {
        var manager = Place();
        manager.PlayAudio(Clip(SoundType.Happy), delay);
        Assert.Single(Starts("happy"));
    }

    [Fact]
    public void An_effect_by_name_is_loaded_through_the_loader_played_and_cached()
    {
        var manager = Place();
        // Emptied so that the clip has to come through the loader and not from the preloaded ones.
        manager.cachesAudio.Clear();

        manager.PlayAudio("ui", "hooter");
        manager.PlayAudio("ui", "hooter");

        Assert.Equal(2, Starts("hooter").Count);
        Assert.Equal("hooter", manager.cachesAudio["hooter"].name);
        // Two plays but one load: the second play is served from the cache.
        Assert.Single(backend.Calls, c => c.Kind == AudioCallKind.Load && c.Clip == "hooter");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Music_by_name_is_loaded_cached_when_saved_and_plays_unless_muted(bool muteBgm, bool save)
    {
        var manager = Place();
        manager.cachesAudio.Clear();
        // Sets the flag directly and leaves the store alone. Muted music is still loaded, put on
        // the source and cached if asked; it just does not start.
        manager.muteBgm = muteBgm;

        manager.PlayBGM("bgm", save);

        Assert.Equal("bgm", manager.BGMAudioSource.clip?.name);
        Assert.Equal(!muteBgm, manager.BGMAudioSource.isPlaying);
        Assert.Equal(save, manager.cachesAudio.ContainsKey("bgm"));
    }

    [Fact]
    public void Missing_sounds_log_an_error_play_nothing_and_cache_nothing()
    {
        var manager = Place();
        // Leaves entries 0 to 11 of the 20, so the number of Drive now lies past the end of the
        // list. The cache was filled earlier and keeps its entries.
        manager.preLoadedClip.RemoveRange(12, 8);
        int cached = manager.cachesAudio.Count;
        backend.ClearCalls();

        manager.PlayAudio("ui", "nosuchsound");
        manager.PlayBGM("ui", "nosuchmusic", true);
        manager.PlayPreloadAudio(SoundType.Drive);
        manager.PlayLoopAudio(null, false, 1f);
        // The cast picks the overload that takes a clip, since a bare null would also fit the one
        // that takes a name.
        manager.PlayBGM((AudioClip?)null, true);

        Assert.DoesNotContain(backend.Calls, c => c.Kind == AudioCallKind.Start);
        Assert.Equal(cached, manager.cachesAudio.Count);
        Assert.True(Errored("audios/ui/nosuchsound.mp3") && Errored("audios/ui/nosuchmusic.mp3"));
        Assert.True(Errored("no clip for Drive") && Errored("missing clip") && Errored("PlayBGM was given no clip"));
    }
}
