using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>The boss's two poses: leaning back with a leg up, or busy at the desk.</summary>
public enum BossState
{
    State1 = 0,
    State2 = 1,
}

/// <summary>
/// The boss at the office desk: leans back with a leg up, and every <see cref="Duration"/> seconds turns to the
/// desk (the phone or the keyboard, even odds) or back again, so two desk poses never follow each other.
/// </summary>
public sealed class BossRole : Behaviour
{
    public float TimeCounter { get; private set; }

    /// <summary>Seconds per pose.</summary>
    public float Duration { get; set; } = 60f;

    public Animator? SelfAnimator { get; set; }

    public BossState CurState { get; private set; }

    public override void Start()
    {
        SelfAnimator ??= GetComponent<Animator>();
        CurState = BossState.State1;
        SelfAnimator?.Play(RoleConfig.BossState1, 0, 0f);
        TimeCounter = 0f;
    }

    public override void Update()
    {
        TimeCounter += Engine.Time.deltaTime;
        if (TimeCounter >= Duration)
        {
            ChangeState();
        }
    }

    public void ChangeState()
    {
        if (CurState == BossState.State2)
        {
            CurState = BossState.State1;
            SelfAnimator?.Play(RoleConfig.BossState1, 0, 0f);
        }
        else
        {
            CurState = BossState.State2;
            SelfAnimator?.Play(Engine.Random.Range(0, 2) == 0 ? RoleConfig.BossState3 : RoleConfig.BossState2, 0, 0f);
        }

        TimeCounter = 0f;
    }
}
