using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;

namespace Marvek.World;

/// <summary>Walks a student on the navigation mesh and reports arrival in the physics step.</summary>
public sealed class RoleMoveingBehaviour : RoleBehaviour
{
    /// <summary>Within this distance of the target, with no path pending, the walk has arrived.</summary>
    public const float ArrivalDistance = 0.2f;

    public Animator? animator { get; private set; }

    public Action? moveEnd { get; private set; }

    public NavAgent? navAgent { get; private set; }

    public bool isStartMove { get; private set; }

    public void Init(NavAgent? agent, Animator? anim)
    {
        navAgent = agent;
        animator = anim;
        ResetNavAreaCost(ResetNavAreaType.WalkingGround);
    }

    /// <summary>Starts a walk; the end callback of a walk under way is dropped.</summary>
    public void StartMove(Vector3 target, Action? end)
    {
        isStartMove = true;
        moveEnd = end;
        animator?.Play(RoleConfig.WalkAnima, 0, 0f);
        if (navAgent is null)
        {
            Log.Error("A student without a walking agent was sent walking; it counts as arrived.");
            return;
        }

        navAgent.speed = RoleConfig.playerMoveSpeed;
        navAgent.SetDestination(target);
    }

    public void ResetNavAreaCost(ResetNavAreaType type)
    {
        if (navAgent is null)
        {
            return;
        }

        var world = NavWorld.For(navAgent.Engine);
        switch (type)
        {
            case ResetNavAreaType.EnterBuilding:
                navAgent.areaMask = world.GetAreaMask(NavWorld.Building);
                break;
            case ResetNavAreaType.WalkingGround:
                navAgent.areaMask = world.GetAreaMask(NavWorld.Building, NavWorld.Ground);
                break;
        }
    }

    /// <summary>
    /// The arrival test, then the walk speed with the move buff while the agent still walks (every new walk
    /// starts at the plain speed). A walk whose path could not be found has no distance left, so it ends at
    /// once instead of leaving the student stuck.
    /// </summary>
    public override void FixedUpdate()
    {
        if (isStartMove && HasArrived())
        {
            isStartMove = false;
            var end = moveEnd;
            moveEnd = null;
            end?.Invoke();
        }

        if (navAgent is { isWalking: true })
        {
            navAgent.speed = RoleConfig.playerMoveSpeed * (Role.World?.MoveSpeedFactor ?? 1f);
        }
    }

    private bool HasArrived() =>
        navAgent is null || !navAgent.isActiveAndEnabled || (!navAgent.pathPending && navAgent.IsWithin(ArrivalDistance));
}
