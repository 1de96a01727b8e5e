using Engine;
using Engine.Animation;

/// <summary>Plays its object's particle system once and destroys the object when the system has stopped.</summary>
public sealed class ParticleSystemStopCallBack : Behaviour
{
    public override void Start()
    {
        var system = GetComponent<ParticleSystem>();
        if (system is null)
        {
            Log.Error($"ParticleSystemStopCallBack on \"{name}\" has no particle system to wait for.");
            return;
        }

        system.loop = false;
        system.stopAction = ParticleStopAction.Callback;
    }

    /// <summary>Sent by the particle system when it has stopped.</summary>
    public void OnParticleSystemStopped() => Destroy(sceneObject);
}
