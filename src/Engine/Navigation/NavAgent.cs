using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the engine's <see cref="NavWorld"/> to a destination, on the areas in its mask,
/// facing the way it goes. The object's transform is the agent's position: setting the position moves
/// the agent (height is left alone; walking is on the ground plane).
/// The path is found when <see cref="SetDestination"/> is called, so <see cref="remainingDistance"/> is
/// right at once, but it reads as pending for the rest of that frame and the walk starts the next frame.
/// Disabling the agent (or its object) drops its path.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float ArrivalSlack = 1e-4f;

    // Far more than a step's rounding over the longest path, and under a frame's walk.
    private const float WatchSlack = 0.05f;

    // Below this turn (0.01 degree, as a tangent) it walks straight on.
    private static readonly float StraightTangent = MathF.Tan(0.01f * MathF.PI / 180f);
    private static readonly float SurelyStraightTangent = StraightTangent * 0.99f;

    private NavWorld? world;
    private Transform? self;
    // The walk and what its steps read. The world keeps it among its live agents' states, so a frame's steps read
    // them one after the other instead of each from its own agent; a disabled agent keeps it itself.
    private WalkState detached = WalkState.Initial;
    // The behaviour woken when the walk may need a look; how near the end that is sits in the walk state.
    private Behaviour? watcher;

    /// <summary>Raised once per destination, in the animation phase of the frame the agent gets within <see cref="stoppingDistance"/> of it.</summary>
    public event Action<NavAgent>? Arrived;

    /// <summary>Top speed in metres per second.</summary>
    public float speed
    {
        get => State.Speed;
        set
        {
            ref var s = ref State;
            if (BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(s.Speed))
            {
                watcher?.WakeFixedUpdate();
            }

            s.Speed = value;
        }
    }

    /// <summary>Turning speed in degrees per second while it walks; infinity faces the way at once, 0 never turns.</summary>
    public float angularSpeed
    {
        get => State.AngularSpeed;
        set => State.AngularSpeed = value;
    }

    /// <summary>Metres per second squared to speed up and to brake before the end; infinity walks at full speed at once.</summary>
    public float acceleration
    {
        get => State.Acceleration;
        set => State.Acceleration = value;
    }

    /// <summary>The agent stops and counts as arrived this far (along the path) before the destination.</summary>
    public float stoppingDistance
    {
        get => State.StoppingDistance;
        set => State.StoppingDistance = value;
    }

    /// <summary>Area types it may walk on, as bits of <see cref="NavWorld.GetAreaFromName"/>.</summary>
    public int areaMask { get; set; } = NavWorld.AllAreas;

    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool isStopped
    {
        get => State.IsStopped;
        set => State.IsStopped = value;
    }

    /// <summary>Whether it turns to face the way it walks.</summary>
    public bool updateRotation
    {
        get => State.UpdateRotation;
        set => State.UpdateRotation = value;
    }

    /// <summary>Where the current path ends (snapped onto walkable ground); its own position when it has none.</summary>
    public Vector3 destination
    {
        get => State.Path?.end ?? transform.position;
        set => SetDestination(value);
    }

    public bool hasPath => State.Path is not null;

    /// <summary>It has a path it has not finished, so its speed still matters (stopped agents count).</summary>
    public bool isWalking => State.Path is not null && !State.Arrived;

    /// <summary>True for the rest of the frame in which the destination was set.</summary>
    public bool pathPending => State.Path is not null && State.RequestFrame == World.FrameCount;

    /// <summary>Path length left to the destination; 0 without a path.</summary>
    public float remainingDistance => State.Path is null ? 0f : LeftFrom(ref State, Self.position);

    /// <summary>
    /// Whether <see cref="remainingDistance"/> is at most <paramref name="distance"/>. While the legs after the
    /// next corner alone are longer, the answer is no without reading where the agent stands.
    /// </summary>
    public bool IsWithin(float distance)
    {
        ref var s = ref State;
        return s.Path is null ? 0f <= distance : s.LengthAfterNext <= distance && LeftFrom(ref s, Self.position) <= distance;
    }

    /// <summary>The movement of the last frame, in metres per second.</summary>
    public Vector3 velocity => State.Velocity;

    /// <summary>Whether it stands on a walkable cell of any area.</summary>
    public bool isOnNavMesh => !IsDestroyed && World.IsOnWalkableCell(transform.position);

    /// <summary>The walk being followed, corners from where it was asked to its end.</summary>
    public NavPath? path => State.Path;

    internal int WorldSlot { get; set; } = -1;

    /// <summary>The walk state a disabled agent keeps; the world takes it in while the agent is live.</summary>
    internal ref WalkState DetachedState => ref detached;

    /// <summary>
    /// Wakes <paramref name="behaviour"/>'s physics step (see <see cref="Behaviour.RestFixedUpdate"/>) whenever
    /// the walk may need a look: a path set or dropped, an arrival, a new speed, or a step that ends within
    /// <paramref name="distance"/> of the destination (a few centimetres early rather than ever late). Moving the
    /// object by its transform wakes nothing until the agent's next step. Null stops the watch.
    /// </summary>
    public void WakeWhenWithin(Behaviour? behaviour, float distance)
    {
        watcher = behaviour;
        State.WatchReach = behaviour is null ? float.NegativeInfinity : distance + WatchSlack;
    }

    private NavWorld World => world ??= NavWorld.For(Engine);

    private Transform Self => self ??= transform;

    // Where the walk state is now: among the world's live agents, or with the agent while it is disabled.
    private ref WalkState State => ref WorldSlot >= 0 ? ref World.StateAt(WorldSlot) : ref detached;

    /// <summary>Finds a path and starts walking it next frame; false (logged, path dropped) when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!CanWalk("walk"))
        {
            return false;
        }

        var found = World.CalculatePath(transform.position, target, areaMask, out string failure);
        if (found is null)
        {
            Log.Error($"Agent \"{name}\" cannot walk to {target}: {failure}.");
            ResetPath();
            return false;
        }

        ref var s = ref State;
        s.Path = found;
        HeadFor(ref s, 1);
        s.Arrived = false;
        s.RequestFrame = World.FrameCount;
        World.SetWalking(this);
        watcher?.WakeFixedUpdate();
        return true;
    }

    /// <summary>Puts the agent on the walkable point nearest to <paramref name="point"/> and drops its path; false (logged) when nothing walkable is near.</summary>
    public bool Warp(Vector3 point)
    {
        if (!CanWalk("warp"))
        {
            return false;
        }

        if (!World.FindNearestPoint(point, areaMask, World.SnapDistance, out var onGround))
        {
            Log.Error($"Agent \"{name}\" cannot warp to {point}: no {World.DescribeMask(areaMask)} cell within {World.SnapDistance} m.");
            return false;
        }

        transform.position = onGround;
        ResetPath();
        return true;
    }

    public void ResetPath()
    {
        ref var s = ref State;
        s.Path = null;
        s.Arrived = false;
        s.CurrentSpeed = 0f;
        s.Velocity = Vector3.Zero;
        World.SetWalking(this);
        watcher?.WakeFixedUpdate();
    }

    public override void OnEnable() => World.Add(this);

    public override void OnDisable()
    {
        World.Remove(this);
        ResetPath();
    }

    /// <summary>
    /// One frame's walk. <paramref name="s"/> is the agent's walk state and <paramref name="t"/> its transform, both
    /// as the world keeps them; the agent object itself is only read for the rarer steps (so this is static: a call
    /// on the agent would read it to check it is there).
    /// </summary>
    internal static void Step(NavAgent agent, ref WalkState s, float deltaTime, int frame, Transform t)
    {
        if (s.Path is null || s.Arrived || s.IsStopped || s.RequestFrame == frame || deltaTime <= 0f)
        {
            s.Velocity = Vector3.Zero;
            return;
        }

        if (!TryPlainStep(agent, ref s, deltaTime, t))
        {
            agent.StepAnywhere(ref s, deltaTime, t);
        }
    }

    // The usual step, in a stretch without calls until its end: walking at full speed along a leg it does not
    // finish, under a parent that leaves positions as they are. Anything else is left to the full step.
    // An arrival hands control to the game, which may move the world's states, so it comes last.
    private static bool TryPlainStep(NavAgent agent, ref WalkState s, float deltaTime, Transform t)
    {
        if (!t.HasPlainPosition || (s.Acceleration > 0f && !float.IsPositiveInfinity(s.Acceleration)) || s.NextCorner >= s.CornerCount)
        {
            return false;
        }

        var from = t.PlainPosition;
        var corner = s.NextCornerPoint;
        float toCorner = NavPath.FlatDistance(from, corner);
        float toGo = toCorner + s.LengthAfterNext - s.StoppingDistance;
        float stepLength = Least(Math.Max(0f, s.Speed) * deltaTime, NotBelowZero(toGo));
        if (!(stepLength > 0f) || !(toCorner > stepLength))
        {
            return false;
        }

        var to = from + (new Vector3(corner.X, from.Y, corner.Z) - from) * (stepLength / toCorner);
        bool arrives = toGo - stepLength <= ArrivalSlack;
        bool wake = toGo - stepLength <= s.WatchReach - s.StoppingDistance;
        var delta = to - from;
        var moved = delta / deltaTime;
        s.Velocity = moved;
        bool markMoved = t.SetPlainPosition(to);
        bool face = s.UpdateRotation && !SurelyStraight(t, delta) && MayTurn(ref s, t, moved);
        if (markMoved)
        {
            t.MarkMoved();
        }

        if (face)
        {
            agent.Face(ref s, t, deltaTime, moved);
        }

        if (wake)
        {
            agent.watcher?.WakeFixedUpdate();
        }

        if (arrives)
        {
            agent.Arrive(ref s);
        }

        return true;
    }

    // Whether Face would surely find it walking straight on, read from the step itself rather than from the
    // velocity, so the test need not wait for the division by the frame time. The velocity's test differs from
    // this one by a few units in the last place of the walk's length, against a margin of a hundredth of the
    // straight-on tangent; anything not surely straight is settled by the velocity's own test.
    private static bool SurelyStraight(Transform t, Vector3 delta) =>
        t.TryKnownForward(out var forward) && HeadsWithin(forward, delta, SurelyStraightTangent, out _, out _);

    // False only when Face would surely leave the facing alone; it then need not be called.
    private static bool MayTurn(ref WalkState s, Transform t, Vector3 moved) =>
        TurnsAsItMoves(ref s, moved) && (!t.TryKnownForward(out var forward) || !HeadsWithin(forward, moved, StraightTangent, out _, out _));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepAnywhere(ref WalkState s, float deltaTime, Transform t)
    {
        var from = t.position;
        float toCorner = NavPath.FlatDistance(from, s.NextCornerPoint);
        float toGo = toCorner + s.LengthAfterNext - s.StoppingDistance;
        float stepLength = Least(NextSpeed(ref s, deltaTime, toGo) * deltaTime, NotBelowZero(toGo));
        bool arrives = toGo - stepLength <= ArrivalSlack;
        if (toGo - stepLength <= s.WatchReach - s.StoppingDistance)
        {
            watcher?.WakeFixedUpdate();
        }

        var to = Advance(ref s, from, stepLength, toCorner);
        var moved = (to - from) / deltaTime;
        s.Velocity = moved;
        t.position = to;
        Face(ref s, t, deltaTime, moved);
        if (arrives)
        {
            Arrive(ref s);
        }
    }

    // Math.Min and Math.Max(0, x) to the bit, NaN and signed zeros included, with the usual cases settled by plain
    // comparisons: the library's fix-ups for the rare ones would sit in the middle of every walker's step.
    private static float Least(float a, float b) => a < b ? a : b < a ? b : Math.Min(a, b);

    private static float NotBelowZero(float x) => !(x <= 0f) ? x : 0f;

    private bool CanWalk(string what)
    {
        if (IsDestroyed)
        {
            Log.Error($"A destroyed agent was asked to {what}.");
            return false;
        }

        if (!isActiveAndEnabled)
        {
            Log.Error($"Agent \"{name}\" cannot {what}: it is disabled or its object is inactive.");
            return false;
        }

        return true;
    }

    private static float LeftFrom(ref WalkState s, Vector3 position) => NavPath.FlatDistance(position, s.NextCornerPoint) + s.LengthAfterNext;

    /// <summary>Heads for the corner; past the last one it keeps measuring to the end.</summary>
    private static void HeadFor(ref WalkState s, int corner)
    {
        var p = s.Path!;
        s.NextCorner = corner;
        s.CornerCount = p.Count;
        int measured = Math.Min(corner, p.Count - 1);
        s.NextCornerPoint = p.Corner(measured);
        s.LengthAfterNext = p.LengthFrom(measured);
    }

    private static float NextSpeed(ref WalkState s, float deltaTime, float toGo)
    {
        float top = Math.Max(0f, s.Speed);
        float acceleration = s.Acceleration;
        if (!(acceleration > 0f) || float.IsPositiveInfinity(acceleration))
        {
            return top;
        }

        // Brakes so it can stop where it should: v^2 = 2 a d.
        float braking = MathF.Sqrt(2f * acceleration * Math.Max(0f, toGo));
        float wanted = Math.Min(top, braking);
        float change = acceleration * deltaTime;
        s.CurrentSpeed = Math.Clamp(wanted, s.CurrentSpeed - change, s.CurrentSpeed + change);
        return s.CurrentSpeed;
    }

    /// <summary>
    /// Moves up to <paramref name="length"/> along the corners, turning at each, keeping the height.
    /// <paramref name="leg"/> is the flat distance to the corner ahead, which the step has measured already.
    /// </summary>
    private static Vector3 Advance(ref WalkState s, Vector3 position, float length, float leg)
    {
        while (length > 0f && s.NextCorner < s.CornerCount)
        {
            var corner = s.NextCornerPoint;
            var target = new Vector3(corner.X, position.Y, corner.Z);
            if (leg > length)
            {
                return position + (target - position) * (length / leg);
            }

            position = target;
            length -= leg;
            HeadFor(ref s, s.NextCorner + 1);
            leg = NavPath.FlatDistance(position, s.NextCornerPoint);
        }

        return position;
    }

    private void Face(ref WalkState s, Transform t, float deltaTime, Vector3 moved)
    {
        if (!s.UpdateRotation || !TurnsAsItMoves(ref s, moved))
        {
            return;
        }

        // The turn from the facing to the heading, as a cosine and a sine scaled by both lengths: walking
        // straight on (most steps) needs no angle at all, and the transform is left alone.
        var forward = t.forward;
        if (HeadsWithin(forward, moved, StraightTangent, out float along, out float across))
        {
            return;
        }

        float allowed = s.AngularSpeed * deltaTime;
        float step;
        if (TurnsPast(allowed, along, across))
        {
            // Most turning steps are cut to the turning speed, and then the angle itself is not needed.
            step = across > 0f ? allowed : -allowed;
        }
        else
        {
            float turn = MathF.Atan2(across, along) * 180f / MathF.PI;
            if (Math.Abs(turn) < 0.01f)
            {
                return;
            }

            step = Math.Clamp(turn, -allowed, allowed);
        }

        float current = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float yaw = current + step;
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
    }

    // Whether the heading is surely more than the allowed degrees off the facing, a thousandth of them to spare:
    // far beyond the rounding of the angle the exact turn would work out. Only for a turn that is cut short.
    private bool TurnsPast(float allowed, float along, float across)
    {
        if (!(allowed >= 0.01f && allowed < 80f) || !(across != 0f))
        {
            return false;
        }

        if (along <= 0f)
        {
            return true;
        }

        return along > 0f && Math.Abs(across) > World.TangentOf(allowed * 1.001f) * along;
    }

    private static bool TurnsAsItMoves(ref WalkState s, Vector3 moved) =>
        !((moved.X * moved.X) + (moved.Z * moved.Z) < 1e-10f || s.AngularSpeed <= 0f);

    // Whether the flat heading lies ahead of the facing, within the tangent of it. An infinite heading ahead
    // counts as off it: its turn then comes out as none.
    private static bool HeadsWithin(Vector3 forward, Vector3 heading, float tangent, out float along, out float across)
    {
        along = forward.X * heading.X + forward.Z * heading.Z;
        across = forward.Z * heading.X - forward.X * heading.Z;
        return along > 0f && along < float.PositiveInfinity && Math.Abs(across) < tangent * along;
    }

    // The game's handlers may start walks, spawn agents or remove them, which moves the world's states: the
    // state is finished with before they are called.
    private void Arrive(ref WalkState s)
    {
        s.Arrived = true;
        s.Velocity = Vector3.Zero;
        s.CurrentSpeed = 0f;
        World.SetWalking(this);
        watcher?.WakeFixedUpdate();
        Arrived?.Invoke(this);
    }
}

/// <summary>
/// A walking agent's walk and the settings its steps read. The world keeps its live agents' states side by side,
/// so that a frame's steps read them in one pass; a disabled agent keeps its own.
/// </summary>
internal struct WalkState
{
    public NavPath? Path;
    // The corner it heads for, the path length after it and the corner count, so a step need not read the path.
    public Vector3 NextCornerPoint;
    public float LengthAfterNext;
    public int NextCorner;
    public int CornerCount;
    public int RequestFrame;
    public float Speed;
    public float StoppingDistance;
    public float Acceleration;
    public float AngularSpeed;
    // How near the end a step wakes the watching behaviour (a little early); minus infinity without a watcher.
    public float WatchReach;
    public float CurrentSpeed;
    public Vector3 Velocity;
    public bool Arrived;
    public bool IsStopped;
    public bool UpdateRotation;

    public static WalkState Initial => new()
    {
        RequestFrame = -1,
        Speed = 3.5f,
        Acceleration = float.PositiveInfinity,
        AngularSpeed = 720f,
        WatchReach = float.NegativeInfinity,
        UpdateRotation = true,
    };
}
