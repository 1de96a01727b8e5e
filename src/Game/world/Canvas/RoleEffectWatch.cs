using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// Rides on an effect a student plays and hands it back to the student once it is no longer alive, children
/// included, so only playing effects cost a look each frame.
/// </summary>
public sealed class RoleEffectWatch : Behaviour
{
    private ParticleSystem? effect;

    /// <summary>The student the effect plays on; none while it waits in the pool.</summary>
    public Role? Owner { get; set; }

    public override void Awake() => effect = GetComponent<ParticleSystem>();

    public override void Update()
    {
        if (Owner is { } owner && effect is not null && !effect.IsAlive(withChildren: true))
        {
            owner.ReturnEffect(effect);
        }
    }
}
