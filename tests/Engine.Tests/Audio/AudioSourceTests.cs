/*
 * Checks how AudioSource turns Play, PlayOneShot, Pause and Stop into voices on an audio backend.
 * Each test gets a fresh AudioBed, whose RecordingAudioBackend lists the voices now sounding and
 * the calls made, so nothing is heard and both can be asserted. Time moves only when a test runs
 * the host, in frames of 0.02 seconds, which is why run times stay a few frames clear of a clip's
 * end and times are checked as ranges. Warnings and errors are read from the bed's captured log.
 */
using Engine;
using Engine.Audio;

namespace Marvek.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly AudioBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void PlayStartsOneVoiceOfTheClipAndStopSilencesIt()
    {
        var source = bed.Source(bed.Clip("bgm", 2));
        source.volume = 0.6f;

        source.Play();

        var voice = Assert.Single(bed.Backend.Voices);
        Assert.Equal("bgm", voice.Clip.name);
        Assert.Equal(0.6f, voice.Volume);
        Assert.False(voice.Loop);
        Assert.True(source.isPlaying);

        source.Stop();

        Assert.Empty(bed.Backend.Voices);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void PlayAgainRestartsInsteadOfStacking()
    {
        var source = bed.Source(bed.Clip("click", 1));
        source.Play();
        bed.Host.RunFor(0.5f);

        source.Play();

        // One voice shows the first was stopped, and a time of zero shows the second began from
        // the start rather than from 0.5 seconds.
        Assert.Single(bed.Backend.Voices);
        Assert.Equal(0f, source.time);
    }

    /// <summary>
    /// Real playing time is clip length over pitch. A 0.5 second clip at pitch 2 lasts 0.25
    /// seconds, so it still plays after 0.22 and is over after 0.3; at pitch 0.5 it lasts a full
    /// second.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5, 0.44f, true)]
    [InlineData(1f, 0.5, 0.54f, false)]
    [InlineData(2f, 0.5, 0.22f, true)]
    [InlineData(2f, 0.5, 0.3f, false)]
    [InlineData(0.5f, 0.5, 0.9f, true)]
    public void AClipThatDoesNotLoopEndsWhenItsLengthHasPlayed(float pitch, double clipSeconds, float runSeconds, bool stillPlaying)
    {
        var source = bed.Source(bed.Clip("horn", clipSeconds));
        source.pitch = pitch;
        source.Play();

        bed.Host.RunFor(runSeconds);

        Assert.Equal(stillPlaying, source.isPlaying);
        Assert.Equal(stillPlaying ? 1 : 0, bed.Backend.Voices.Count);
    }

    [Fact]
    public void ALoopingClipKeepsPlayingAndItsTimeWrapsAround()
    {
        var source = bed.Source(bed.Clip("idle", 0.5), loop: true);
        source.Play();

        bed.Host.RunFor(1.3f);

        Assert.True(source.isPlaying);
        Assert.True(Assert.Single(bed.Backend.Voices).Loop);
        // 1.3 seconds is two full passes of 0.5 and 0.3 of a third.
        Assert.InRange(source.time, 0.29f, 0.31f);
    }

    [Fact]
    public void TurningLoopOffWhilePlayingLetsTheClipEnd()
    {
        var source = bed.Source(bed.Clip("drive", 0.5), loop: true);
        source.Play();
        bed.Host.RunFor(0.7f);

        // At 0.7 seconds the clip is 0.2 into its second pass, so 0.3 seconds remain and the next
        // 0.4 carry it past the end. The backend must also be told, or its voice would go on
        // looping.
        source.loop = false;
        bed.Host.RunFor(0.4f);

        Assert.False(source.isPlaying);
        Assert.Contains(bed.Backend.Calls, c => c.Kind == AudioCallKind.SetLoop && !c.Loop);
    }

    [Fact]
    public void PauseHoldsTheClipWhereItIsAndUnPauseGoesOn()
    {
        var source = bed.Source(bed.Clip("music", 2));
        source.Play();
        bed.Host.RunFor(0.5f);

        source.Pause();
        // The wait is longer than the 2 second clip, so a clock that kept running through the
        // pause would have ended it.
        bed.Host.RunFor(3f);

        Assert.False(source.isPlaying);
        Assert.InRange(source.time, 0.49f, 0.51f);
        // A paused voice stays on the backend, unlike a stopped one, although isPlaying is false.
        Assert.True(Assert.Single(bed.Backend.Voices).Paused);

        source.UnPause();
        bed.Host.RunFor(1f);

        Assert.True(source.isPlaying);
        Assert.False(Assert.Single(bed.Backend.Voices).Paused);
        Assert.InRange(source.time, 1.49f, 1.51f);
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndLeaveTheOwnClipAlone()
    {
        var source = bed.Source(bed.Clip("bgm", 5));
        var coin = bed.Clip("coin", 0.3);
        source.volume = 0.5f;
        source.Play();

        source.PlayOneShot(coin, 0.8f);
        bed.Host.RunFor(0.1f);
        source.PlayOneShot(coin);

        Assert.Equal(3, bed.Backend.Voices.Count);
        // The scale multiplies the source volume: 0.5 * 0.8 is 0.4, and the second shot uses the
        // default scale for 0.5. Sorting keeps the check free of voice order.
        Assert.Equal([0.4f, 0.5f], bed.Backend.Voices.Where(v => v.Clip == coin).Select(v => v.Volume).Order());
        Assert.Same(coin, bed.Backend.Voices.Last().Clip);
        Assert.NotSame(coin, source.clip);

        // The second coin started 0.1 seconds after the first and lasts 0.3, so both are over by
        // now while the 5 second clip goes on.
        bed.Host.RunFor(0.45f);

        Assert.Equal("bgm", Assert.Single(bed.Backend.Voices).Clip.name);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void StopEndsTheOneShotsToo()
    {
        var source = bed.Source(bed.Clip("bgm", 5));
        source.Play();
        source.PlayOneShot(bed.Clip("coin", 1));

        source.Stop();

        Assert.Empty(bed.Backend.Voices);
    }

    /// <summary>
    /// Besides the plain products, such as 0.5 * 0.5 * 1 = 0.25, the rows cover mute, which gives 0
    /// whatever the volume, and source volumes outside 0 to 1, where 1.7 sounds as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 1f, 1f)]
    [InlineData(0.3f, false, 1f, 1f, 0.3f)]
    [InlineData(0.5f, false, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, false, 1f, 0.4f, 0.2f)]
    [InlineData(0.8f, true, 1f, 1f, 0f)]
    [InlineData(1.7f, false, 1f, 1f, 1f)]
    [InlineData(-1f, false, 1f, 1f, 0f)]
    public void EachVoiceSoundsAtSourceTimesScaleTimesListenerVolume(float volume, bool mute, float scale, float listener, float expected)
    {
        // The source has no clip of its own; a one-shot brings its own and needs none.
        var source = bed.Source();
        bed.Audio.Volume = listener;
        source.volume = volume;
        source.mute = mute;

        source.PlayOneShot(bed.Clip("coin", 1), scale);

        Assert.Equal(expected, Assert.Single(bed.Backend.Voices).Volume, 5);
    }

    [Fact]
    public void VolumeMuteAndListenerChangesReachVoicesAlreadyPlaying()
    {
        var source = bed.Source(bed.Clip("bgm", 5));
        var listener = source.sceneObject.AddComponent<AudioListener>();
        source.Play();
        // The same voice object is checked after each change, so the new volume has to reach it
        // without a restart.
        var voice = Assert.Single(bed.Backend.Voices);

        source.volume = 0.5f;
        Assert.Equal(0.5f, voice.Volume);

        listener.volume = 0.5f;
        Assert.Equal(0.25f, voice.Volume);

        // Mute only brings the volume to zero. The voice keeps running, and unmuting returns to
        // 0.5 * 0.5 = 0.25.
        source.mute = true;
        Assert.Equal(0f, voice.Volume);
        Assert.True(source.isPlaying);

        source.mute = false;
        Assert.Equal(0.25f, voice.Volume);
    }

    [Fact]
    public void EnginePauseHoldsEveryVoiceAndTheClockWithoutCountingAsStopped()
    {
        var source = bed.Source(bed.Clip("bgm", 5));
        source.Play();
        source.PlayOneShot(bed.Clip("coin", 1));
        bed.Host.RunFor(0.5f);

        bed.Host.Engine.SetPaused(true);

        Assert.All(bed.Backend.Voices, v => Assert.True(v.Paused));
        bed.Host.RunFor(2f);
        // Unlike Pause on the source itself, an engine pause leaves isPlaying true, so game code
        // waiting for a sound to end does not take it as finished.
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.49f, 0.51f);
        Assert.Equal(2, bed.Backend.Voices.Count);

        bed.Host.Engine.SetPaused(false);

        Assert.All(bed.Backend.Voices, v => Assert.False(v.Paused));
        // Unpaused time adds up to 1.1 seconds, past the coin's 1 second. Had the 2 paused seconds
        // counted, the coin would have gone before the voice count above.
        bed.Host.RunFor(0.6f);
        Assert.Equal("bgm", Assert.Single(bed.Backend.Voices).Clip.name);
    }

    [Fact]
    public void ListenerPauseHoldsVoicesAndKeepsASourcePauseWhenLifted()
    {
        var held = bed.Source(bed.Clip("bgm", 5));
        var running = bed.Source(bed.Clip("idle", 5));
        var listener = held.sceneObject.AddComponent<AudioListener>();
        held.Play();
        running.Play();
        held.Pause();

        listener.pause = true;
        // A voice started during a listener pause must begin paused, not slip through because it
        // came later.
        running.PlayOneShot(bed.Clip("coin", 1));

        Assert.All(bed.Backend.Voices, v => Assert.True(v.Paused));

        listener.pause = false;

        // Lifting the listener pause frees only voices that nothing else holds. The bgm source was
        // paused on its own before, and that pause must outlive the listener's.
        Assert.Equal(["bgm"], bed.Backend.Voices.Where(v => v.Paused).Select(v => v.Clip.name));
        Assert.False(held.isPlaying);
    }

    [Fact]
    public void TheClockRunsOnUnscaledTime()
    {
        var source = bed.Source(bed.Clip("click", 0.3));
        source.Play();

        // With game time frozen, a 0.3 second clip still ends within 0.4 seconds, so the length is
        // counted in real frame time.
        bed.Host.Engine.Time.timeScale = 0f;
        bed.Host.RunFor(0.4f);

        Assert.False(source.isPlaying);
    }

    public static TheoryData<string> WaysToSilence => new() { "disable", "deactivate", "destroy component", "destroy object" };

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void ASourceThatStopsBeingLiveStopsEveryVoiceItStarted(string how)
    {
        var source = bed.Source(bed.Clip("bgm", 5), loop: true);
        // A second source that must keep playing, to show that only the voices of the silenced
        // source are stopped.
        var other = bed.Source(bed.Clip("idle", 5));
        source.Play();
        source.PlayOneShot(bed.Clip("coin", 1));
        other.Play();

        switch (how)
        {
            case "disable":
                source.enabled = false;
                break;
            case "deactivate":
                source.sceneObject.SetActive(false);
                break;
            case "destroy component":
                EngineObject.DestroyImmediate(source);
                break;
            default:
                EngineObject.Destroy(source.sceneObject);
                // Destroy is followed by a frame before the result is checked, whereas
                // DestroyImmediate above must have silenced the source by the time it returns.
                bed.Host.Step();
                break;
        }

        Assert.Equal("idle", Assert.Single(bed.Backend.Voices).Clip.name);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void ADisabledSourceRefusesToPlayWithAWarning()
    {
        var source = bed.Source(bed.Clip("bgm", 5));
        source.enabled = false;

        source.Play();

        Assert.Empty(bed.Backend.Voices);
        Assert.Contains(bed.Warnings, w => w.Contains("disabled", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayOnAwakePlaysEachTimeTheSourceGoesLive()
    {
        var clip = bed.Clip("bgm", 5);
        var obj = new SceneObject(bed.Host.Engine, "speaker");
        // The object is inactive while the component is added, so clip and playOnAwake are already
        // set when it first goes live.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = true;

        obj.SetActive(true);
        Assert.True(source.isPlaying);

        obj.SetActive(false);
        obj.SetActive(true);
        // Going live a second time starts the clip again, with the voice from the first time gone.
        Assert.Single(bed.Backend.Voices);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void ASourceWithoutPlayOnAwakeStaysQuiet()
    {
        bed.Source(bed.Clip("bgm", 5));

        bed.Host.Step(3);

        // Not only are there no voices: the backend got no call at all, not even to load the clip.
        Assert.Empty(bed.Backend.Calls);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        var source = bed.Source(bed.Clip("bgm", 5));
        source.Play();

        // The new clip does not start by itself; the source falls silent until the next Play.
        source.clip = bed.Clip("school", 5);

        Assert.Empty(bed.Backend.Voices);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void AClipWhoseFileIsGoneLogsOnceAndStaysSilent()
    {
        var clip = bed.Clip("gone", 1);
        // The clip has to load before its file goes, so the failure comes at play time. Three
        // attempts then share one error, which keeps a sound played often from flooding the log.
        File.Delete(clip.FilePath);
        var source = bed.Source(clip);

        source.Play();
        source.Play();
        source.PlayOneShot(clip);

        Assert.False(source.isPlaying);
        Assert.Empty(bed.Backend.Voices);
        Assert.Contains("does not exist", Assert.Single(bed.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenSoundFileLogsAndStaysSilent()
    {
        bed.WriteFile("broken.wav", "RIFF....not a wave at all"u8.ToArray());
        var source = bed.Source(bed.Host.Engine.Resources.Load<AudioClip>("broken"));

        source.Play();

        Assert.False(source.isPlaying);
        Assert.Empty(bed.Backend.Voices);
        Assert.Contains("not a readable sound file", Assert.Single(bed.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void PlayingWithoutAClipWarnsAndStartsNothing()
    {
        var source = bed.Source();

        source.Play();
        source.PlayOneShot(null);

        Assert.Empty(bed.Backend.Voices);
        // Play without a clip and PlayOneShot with null warn once each.
        Assert.Equal(2, bed.Warnings.Count());
    }

    [Fact]
    public void AClipOfUnknownLengthIsTimedAsOneSecondAndReportedOnce()
    {
        // Four bytes are too few to give a length, so the clip falls back to 1 second: still
        // playing at 0.9, over at 1.1. The second Play must not repeat the warning.
        bed.WriteFile("jingle.mp3", [0xFF, 0xFB, 0x90, 0x00]);
        var clip = bed.Host.Engine.Resources.Load<AudioClip>("jingle")!;
        var source = bed.Source(clip);

        source.Play();
        bed.Host.RunFor(0.9f);
        Assert.True(source.isPlaying);
        bed.Host.RunFor(0.2f);
        Assert.False(source.isPlaying);

        source.Play();
        Assert.Single(bed.Warnings, w => w.Contains("jingle", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBackendIsPumpedOncePerFrame()
    {
        bed.Host.Step(5);

        Assert.Equal(5, bed.Backend.UpdateCount);
    }

    [Fact]
    public void SwitchingBackendsStopsVoicesOnTheOldOne()
    {
        var source = bed.Source(bed.Clip("bgm", 5));
        source.Play();
        var next = new RecordingAudioBackend();

        bed.Audio.Backend = next;
        source.Play();

        Assert.Empty(bed.Backend.Voices);
        Assert.Single(next.Voices);
        // Clips loaded on the old backend do not carry over, so the new one has to load the clip
        // again before it can play it.
        Assert.Contains(next.Calls, c => c.Kind == AudioCallKind.Load);
    }

    [Fact]
    public void EachEngineHasItsOwnAudio()
    {
        var other = bed.NewHost();

        Assert.NotSame(bed.Audio, AudioSystem.For(other.Engine));
        Assert.Same(bed.Audio, AudioSystem.For(bed.Host.Engine));
        // The bed sets a backend only for its own engine, so the other host must come with a
        // recording one already.
        Assert.IsType<RecordingAudioBackend>(AudioSystem.For(other.Engine).Backend);
    }
}
