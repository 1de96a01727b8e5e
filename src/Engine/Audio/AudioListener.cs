namespace Engine.Audio;

/// <summary>
/// The ears of the scene: master volume and pause-all. The values belong to the engine's audio system,
/// so they outlive any one listener and every listener of an engine shows the same.
/// </summary>
public sealed class AudioListener : Behaviour
{
    public float volume
    {
        get => AudioSystem.For(Engine).Volume;
        set => AudioSystem.For(Engine).Volume = value;
    }

    public bool pause
    {
        get => AudioSystem.For(Engine).Paused;
        set => AudioSystem.For(Engine).Paused = value;
    }
}
