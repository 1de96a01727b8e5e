using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>The fire fighter of the car-fire event: sprays water as soon as it appears.</summary>
public sealed class RoleBossPipe : Behaviour
{
    public const string PipeClip = "role_boss_pipe";

    public ParticleSystem? waterlizi { get; set; }

    public override void Start()
    {
        waterlizi?.Play(withChildren: true);
        GetComponent<Animator>()?.Play(PipeClip, 0, 0f);
    }
}
