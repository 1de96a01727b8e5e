using Engine;

/// <summary>Scene data for the sound service: the interface sounds, one file per <see cref="SoundType"/>.</summary>
public static class AudioSetup
{
    public const string ClipFolder = "audios/ui";

    /// <summary>
    /// The clips of "audios/ui", in <see cref="SoundType"/> order, each file named like its value in lower case.
    /// A missing file leaves an empty entry (after the loader's error) so the later indices stay right.
    /// </summary>
    public static List<AudioClip?> DefaultClips(GameEngine engine) =>
        Enum.GetValues<SoundType>()
            .Select(type => engine.Resources.Load<AudioClip>($"{ClipFolder}/{type.ToString().ToLowerInvariant()}"))
            .ToList();

    /// <summary>Places the sound service on the object with the default clips, ready for its first frame.</summary>
    public static AudioManager Place(SceneObject host)
    {
        var manager = host.AddComponent<AudioManager>();
        manager.preLoadedClip = DefaultClips(host.Engine);
        return manager;
    }
}
