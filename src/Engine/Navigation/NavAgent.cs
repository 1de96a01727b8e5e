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
    private NavPath? currentPath;
    private int nextCorner;
    // The corner it heads for, the path length after it and the corner count, kept beside the agent so a step need not read the path.
    private int cornerCount;
    private Vector3 nextCornerPoint;
    private float lengthAfterNext;
    private int requestFrame = -1;
    private bool arrived;
    private float currentSpeed;
    private float speedValue = 3.5f;
    // The behaviour woken when the walk may need a look, and how near the end a step wakes it (a little early).
    private Behaviour? watcher;
    private float watchReach = float.NegativeInfinity;

    /// <summary>Raised once per destination, in the animation phase of the frame the agent gets within <see cref="stoppingDistance"/> of it.</summary>
    public event Action<NavAgent>? Arrived;

    /// <summary>Top speed in metres per second.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            if (BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(speedValue))
            {
                watcher?.WakeFixedUpdate();
            }

            speedValue = value;
        }
    }

    /// <summary>Turning speed in degrees per second while it walks; infinity faces the way at once, 0 never turns.</summary>
    public float angularSpeed { get; set; } = 720f;

    /// <summary>Metres per second squared to speed up and to brake before the end; infinity walks at full speed at once.</summary>
    public float acceleration { get; set; } = float.PositiveInfinity;

    /// <summary>The agent stops and counts as arrived this far (along the path) before the destination.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Area types it may walk on, as bits of <see cref="NavWorld.GetAreaFromName"/>.</summary>
    public int areaMask { get; set; } = NavWorld.AllAreas;

    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool isStopped { get; set; }

    /// <summary>Whether it turns to face the way it walks.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>Where the current path ends (snapped onto walkable ground); its own position when it has none.</summary>
    public Vector3 destination
    {
        get => currentPath?.end ?? transform.position;
        set => SetDestination(value);
    }

    public bool hasPath => currentPath is not null;

    /// <summary>It has a path it has not finished, so its speed still matters (stopped agents count).</summary>
    public bool isWalking => currentPath is not null && !arrived;

    /// <summary>True for the rest of the frame in which the destination was set.</summary>
    public bool pathPending => currentPath is not null && requestFrame == World.FrameCount;

    /// <summary>Path length left to the destination; 0 without a path.</summary>
    public float remainingDistance => currentPath is null ? 0f : LeftFrom(Self.position);

    /// <summary>
    /// Whether <see cref="remainingDistance"/> is at most <paramref name="distance"/>. While the legs after the
    /// next corner alone are longer, the answer is no without reading where the agent stands.
    /// </summary>
    public bool IsWithin(float distance) =>
        currentPath is null ? 0f <= distance : lengthAfterNext <= distance && LeftFrom(Self.position) <= distance;

    /// <summary>The movement of the last frame, in metres per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Whether it stands on a walkable cell of any area.</summary>
    public bool isOnNavMesh => !IsDestroyed && World.IsOnWalkableCell(transform.position);

    /// <summary>The walk being followed, corners from where it was asked to its end.</summary>
    public NavPath? path => currentPath;

    internal int WorldSlot { get; set; } = -1;

    /// <summary>
    /// Wakes <paramref name="behaviour"/>'s physics step (see <see cref="Behaviour.RestFixedUpdate"/>) whenever
    /// the walk may need a look: a path set or dropped, an arrival, a new speed, or a step that ends within
    /// <paramref name="distance"/> of the destination (a few centimetres early rather than ever late). Moving the
    /// object by its transform wakes nothing until the agent's next step. Null stops the watch.
    /// </summary>
    public void WakeWhenWithin(Behaviour? behaviour, float distance)
    {
        watcher = behaviour;
        watchReach = behaviour is null ? float.NegativeInfinity : distance + WatchSlack;
    }

    private NavWorld World => world ??= NavWorld.For(Engine);

    private Transform Self => self ??= transform;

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

        currentPath = found;
        HeadFor(1);
        arrived = false;
        requestFrame = World.FrameCount;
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
        currentPath = null;
        arrived = false;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        World.SetWalking(this);
        watcher?.WakeFixedUpdate();
    }

    public override void OnEnable() => World.Add(this);

    public override void OnDisable()
    {
        World.Remove(this);
        ResetPath();
    }

    /// <summary>One frame's walk; <paramref name="t"/> is the agent's own transform, which the world keeps beside it.</summary>
    internal void Step(float deltaTime, int frame, Transform t)
    {
        if (currentPath is null || arrived || isStopped || requestFrame == frame || deltaTime <= 0f)
        {
            velocity = Vector3.Zero;
            return;
        }

        if (!TryPlainStep(deltaTime, t))
        {
            StepAnywhere(deltaTime, t);
        }
    }

    // The usual step, in a stretch without calls until its end: walking at full speed along a leg it does not
    // finish, under a parent that leaves positions as they are. Anything else is left to the full step.
    private bool TryPlainStep(float deltaTime, Transform t)
    {
        if (!t.HasPlainPosition || (acceleration > 0f && !float.IsPositiveInfinity(acceleration)) || nextCorner >= cornerCount)
        {
            return false;
        }

        var from = t.PlainPosition;
        var corner = nextCornerPoint;
        float toCorner = NavPath.FlatDistance(from, corner);
        float toGo = toCorner + lengthAfterNext - stoppingDistance;
        float stepLength = Least(Math.Max(0f, speedValue) * deltaTime, NotBelowZero(toGo));
        if (!(stepLength > 0f) || !(toCorner > stepLength))
        {
            return false;
        }

        var to = from + (new Vector3(corner.X, from.Y, corner.Z) - from) * (stepLength / toCorner);
        bool arrives = toGo - stepLength <= ArrivalSlack;
        bool wake = toGo - stepLength <= watchReach - stoppingDistance;
        var delta = to - from;
        var moved = delta / deltaTime;
        velocity = moved;
        bool markMoved = t.SetPlainPosition(to);
        bool face = updateRotation && !SurelyStraight(t, delta) && MayTurn(t, moved);
        if (markMoved)
        {
            t.MarkMoved();
        }

        if (face)
        {
            Face(t, deltaTime, moved);
        }

        if (wake)
        {
            watcher?.WakeFixedUpdate();
        }

        if (arrives)
        {
            Arrive();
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
    private bool MayTurn(Transform t, Vector3 moved) =>
        TurnsAsItMoves(moved) && (!t.TryKnownForward(out var forward) || !HeadsWithin(forward, moved, StraightTangent, out _, out _));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepAnywhere(float deltaTime, Transform t)
    {
        var from = t.position;
        float toCorner = NavPath.FlatDistance(from, nextCornerPoint);
        float toGo = toCorner + lengthAfterNext - stoppingDistance;
        float stepLength = Least(NextSpeed(deltaTime, toGo) * deltaTime, NotBelowZero(toGo));
        bool arrives = toGo - stepLength <= ArrivalSlack;
        if (toGo - stepLength <= watchReach - stoppingDistance)
        {
            watcher?.WakeFixedUpdate();
        }

        var to = Advance(from, stepLength, toCorner);
        var moved = (to - from) / deltaTime;
        velocity = moved;
        t.position = to;
        Face(t, deltaTime, moved);
        if (arrives)
        {
            Arrive();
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

    private float LeftFrom(Vector3 position) => NavPath.FlatDistance(position, nextCornerPoint) + lengthAfterNext;

    /// <summary>Heads for the corner; past the last one it keeps measuring to the end.</summary>
    private void HeadFor(int corner)
    {
        var p = currentPath!;
        nextCorner = corner;
        cornerCount = p.Count;
        int measured = Math.Min(corner, p.Count - 1);
        nextCornerPoint = p.Corner(measured);
        lengthAfterNext = p.LengthFrom(measured);
    }

    private float NextSpeed(float deltaTime, float toGo)
    {
        float top = Math.Max(0f, speedValue);
        if (!(acceleration > 0f) || float.IsPositiveInfinity(acceleration))
        {
            return top;
        }

        // Brakes so it can stop where it should: v^2 = 2 a d.
        float braking = MathF.Sqrt(2f * acceleration * Math.Max(0f, toGo));
        float wanted = Math.Min(top, braking);
        float change = acceleration * deltaTime;
        currentSpeed = Math.Clamp(wanted, currentSpeed - change, currentSpeed + change);
        return currentSpeed;
    }

    /// <summary>
    /// Moves up to <paramref name="length"/> along the corners, turning at each, keeping the height.
    /// <paramref name="leg"/> is the flat distance to the corner ahead, which the step has measured already.
    /// </summary>
    private Vector3 Advance(Vector3 position, float length, float leg)
    {
        while (length > 0f && nextCorner < cornerCount)
        {
            var corner = nextCornerPoint;
            var target = new Vector3(corner.X, position.Y, corner.Z);
            if (leg > length)
            {
                return position + (target - position) * (length / leg);
            }

            position = target;
            length -= leg;
            HeadFor(nextCorner + 1);
            leg = NavPath.FlatDistance(position, nextCornerPoint);
        }

        return position;
    }

    private void Face(Transform t, float deltaTime, Vector3 moved)
    {
        if (!updateRotation || !TurnsAsItMoves(moved))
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

        float allowed = angularSpeed * deltaTime;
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

    private bool TurnsAsItMoves(Vector3 moved) => !((moved.X * moved.X) + (moved.Z * moved.Z) < 1e-10f || angularSpeed <= 0f);

    // Whether the flat heading lies ahead of the facing, within the tangent of it. An infinite heading ahead
    // counts as off it: its turn then comes out as none.
    private static bool HeadsWithin(Vector3 forward, Vector3 heading, float tangent, out float along, out float across)
    {
        along = forward.X * heading.X + forward.Z * heading.Z;
        across = forward.Z * heading.X - forward.X * heading.Z;
        return along > 0f && along < float.PositiveInfinity && Math.Abs(across) < tangent * along;
    }

    private void Arrive()
    {
        arrived = true;
        velocity = Vector3.Zero;
        currentSpeed = 0f;
        World.SetWalking(this);
        watcher?.WakeFixedUpdate();
        Arrived?.Invoke(this);
    }
}
