namespace Engine.Audio;

/// <summary>
/// What plays sound: clips are loaded once, each start makes a new voice that is controlled by its id
/// until it is stopped or ends. Volumes arrive final (source, mute and listener already applied), 0..1.
/// A backend never throws for a bad file or a stale voice: it logs and stays silent.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Makes the clip ready to play; false (after one logged error) when its file cannot be used.</summary>
    bool LoadClip(AudioClip clip);

    /// <summary>Starts a voice of a loaded clip; 0 when it cannot start.</summary>
    int StartVoice(AudioClip clip, float volume, float pitch, bool loop);

    void SetVoiceVolume(int voice, float volume);

    void SetVoicePitch(int voice, float pitch);

    void SetVoiceLoop(int voice, bool loop);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    /// <summary>Stops the voice and forgets its id.</summary>
    void StopVoice(int voice);

    /// <summary>Called once per frame: refills streams and retires voices that have ended.</summary>
    void Update();
}
