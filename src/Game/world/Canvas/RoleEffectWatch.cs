using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// Rides on an effect a student plays and hands it back to the student once none of its particle systems,
/// children included, is emitting or has a particle left, so only playing effects cost a look each frame.
/// </summary>
public sealed class RoleEffectWatch : Behaviour
{
    private ParticleSystem? effect;
    private ParticleSystem[] systems = [];

    /// <summary>The student the effect plays on; none while it waits in the pool.</summary>
    public Role? Owner { get; set; }

    public override void Awake()
    {
        effect = GetComponent<ParticleSystem>();
        systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
    }

    public override void Update()
    {
        if (Owner is { } owner && effect is not null && !IsAlive())
        {
            owner.ReturnEffect(effect);
        }
    }

    // The effect's own systems are fixed by its template, so they are looked up once rather than every frame.
    private bool IsAlive()
    {
        foreach (var system in systems)
        {
            if (system.isEmitting || system.particleCount > 0)
            {
                return true;
            }
        }

        return false;
    }
}
