using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Animation;
using Engine.Navigation;

namespace Marvek.World;

/// <summary>Walks a student on the navigation mesh and reports arrival in the physics step.</summary>
public sealed class RoleMoveingBehaviour : RoleBehaviour
{
    /// <summary>Within this distance of the target, with no path pending, the walk has arrived.</summary>
    public const float ArrivalDistance = 0.2f;

    // The move buff changes only in frame code outside the physics steps, so one reading per frame serves
    // every walker in that frame's steps. The reading is keyed by the clock too, so another engine never reuses it.
    private static EngineTime? factorClock;
    private static int factorFrame;
    private static float factorRead = 1f;

    // Each engine's last-seen move-buff factor, checked before every frame's physics steps: resting students keep
    // the speed they last set, so a new factor must wake them all before the steps that would have set it.
    private static readonly ConditionalWeakTable<GameEngine, FactorWatch> FactorWatches = new();

    // The two masks a student walks with. The ground and building areas are built into every world and never
    // change, so they are looked up once per engine rather than on every turn into or out of a ground.
    private GameEngine? maskEngine;
    private int buildingMask;
    private int walkingMask;

    // The student whose physics step runs this walk; it rests between the moments the walk may need it.
    private Behaviour? owner;
    private GameEngine? factorEngine;

    public Animator? animator { get; private set; }

    public Action? moveEnd { get; private set; }

    public NavAgent? navAgent { get; private set; }

    public bool isStartMove { get; private set; }

    public void Init(Behaviour stepOwner, NavAgent? agent, Animator? anim)
    {
        owner = stepOwner;
        navAgent = agent;
        animator = anim;
        agent?.WakeWhenWithin(stepOwner, ArrivalDistance);
        stepOwner.WakeFixedUpdate();
        ResetNavAreaCost(ResetNavAreaType.WalkingGround);
    }

    /// <summary>Starts a walk; the end callback of a walk under way is dropped.</summary>
    public void StartMove(Vector3 target, Action? end)
    {
        isStartMove = true;
        moveEnd = end;
        owner?.WakeFixedUpdate();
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

        var engine = navAgent.Engine;
        if (!ReferenceEquals(engine, maskEngine))
        {
            LearnMasks(engine);
        }

        switch (type)
        {
            case ResetNavAreaType.EnterBuilding:
                navAgent.areaMask = buildingMask;
                break;
            case ResetNavAreaType.WalkingGround:
                navAgent.areaMask = walkingMask;
                break;
        }
    }

    public override void FixedUpdate() => PhysicsStep(this, navAgent);

    /// <summary>
    /// The arrival test, then the walk speed with the move buff while the agent still walks (every new walk
    /// starts at the plain speed). A walk whose path could not be found has no distance left, so it ends at
    /// once instead of leaving the student stuck. <paramref name="agent"/> is the walk's own agent, handed in
    /// by a student that keeps it at hand: nearly every student is mid-walk, and the agent alone says it has not
    /// arrived, so the walk's state is read only once it may have (the arrival test only reads).
    /// </summary>
    internal static void PhysicsStep(RoleMoveingBehaviour walk, NavAgent? agent)
    {
        if (HasArrived(agent) && walk.isStartMove)
        {
            walk.isStartMove = false;
            var end = walk.moveEnd;
            walk.moveEnd = null;
            end?.Invoke();
            // The end step may have set the student up again.
            agent = walk.navAgent;
        }

        if (agent is { isWalking: true })
        {
            agent.speed = RoleConfig.playerMoveSpeed * MoveSpeedFactor();
        }
    }

    /// <summary>
    /// Whether the physics steps can pass this walk by until its agent or a new walk wakes the student: no
    /// arrival can be due (the agent is live, not held and, during a walk, not yet within the arrival distance)
    /// and the walking speed is the one a step would set.
    /// </summary>
    internal bool MayRest()
    {
        var agent = navAgent;
        if (agent is null || !agent.isActiveAndEnabled || agent.isStopped || (isStartMove && agent.IsWithin(ArrivalDistance)))
        {
            return false;
        }

        if (agent.isWalking
            && BitConverter.SingleToInt32Bits(agent.speed) != BitConverter.SingleToInt32Bits(RoleConfig.playerMoveSpeed * MoveSpeedFactor()))
        {
            return false;
        }

        WatchFactor(agent.Engine);
        return true;
    }

    private void WatchFactor(GameEngine engine)
    {
        if (!ReferenceEquals(engine, factorEngine))
        {
            FactorWatches.GetValue(engine, static e => new FactorWatch(e));
            factorEngine = engine;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float MoveSpeedFactor()
    {
        var clock = GameEngine.Current?.Time;
        int frame = clock?.frameCount ?? 0;
        if (clock is null || !ReferenceEquals(clock, factorClock) || frame != factorFrame)
        {
            factorClock = clock;
            factorFrame = frame;
            factorRead = Role.World?.MoveSpeedFactor ?? 1f;
        }

        return factorRead;
    }

    private void LearnMasks(GameEngine engine)
    {
        var world = NavWorld.For(engine);
        buildingMask = world.GetAreaMask(NavWorld.Building);
        walkingMask = world.GetAreaMask(NavWorld.Building, NavWorld.Ground);
        maskEngine = engine;
    }

    // The distance test comes before the pending test, as it usually answers no at once from the agent's own
    // fields; both only read, so the order leaves the answer as it was.
    private static bool HasArrived(NavAgent? agent) =>
        agent is null || !agent.isActiveAndEnabled || (agent.IsWithin(ArrivalDistance) && !agent.pathPending);

    private sealed class FactorWatch
    {
        private float seen = float.NaN;

        public FactorWatch(GameEngine engine) => engine.AddSystem(FramePhase.Input, _ => Check(engine));

        private void Check(GameEngine engine)
        {
            float factor = Role.World?.MoveSpeedFactor ?? 1f;
            if (BitConverter.SingleToInt32Bits(factor) != BitConverter.SingleToInt32Bits(seen))
            {
                seen = factor;
                engine.WakeFixedUpdates();
            }
        }
    }
}
