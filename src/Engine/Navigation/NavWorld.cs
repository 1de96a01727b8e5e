using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// Where agents may walk, declared by the scene in code: walkable areas, each of a named area type, and
/// obstacles (building footprints) that walks go around. Declarations are rasterised into a grid of
/// square cells the first time a walk is asked for after a change; later areas paint over earlier ones.
/// Walks are found by A* over the cells and then pulled straight wherever the way is open; cell routes
/// are remembered per start cell, goal cell and area mask, and whole walks per exact start, destination and
/// area mask, until the declarations or the search limits change.
/// One world per engine; its walking agents move once per frame in the animation phase (after Update, routines
/// and tweens have set destinations and speeds, before LateUpdate, so cameras see where walkers ended up).
/// </summary>
public sealed class NavWorld
{
    /// <summary>A mask that lets an agent walk on every area type.</summary>
    public const int AllAreas = -1;

    public const string Ground = "Ground";

    public const string Building = "Building";

    private const int MaxAreaTypes = 32;
    private const int MaxGridCells = 4_000_000;
    private const int RouteCacheCapacity = 4096;
    private const int PathCacheCapacity = 4096;

    private static readonly ConditionalWeakTable<GameEngine, NavWorld> Worlds = new();

    private readonly GameEngine engine;
    private readonly List<string> areaNames = [Ground, Building];
    private readonly List<(NavShape Shape, byte Area)> declared = new();
    private readonly List<NavShape> obstacles = new();
    private readonly Dictionary<(int Start, int Goal, int Mask), CellRoute?> routes = new();
    // Walkers mostly start where an earlier walk ended and head for the same few places, so most walks are
    // asked for again from and to the very same points. Paths are never changed, so one serves every agent.
    // Once full, the walks found so far become the older ones and the older ones are forgotten; an older walk
    // asked for again moves back among the newer, so the walks in use outlive a refill.
    private Dictionary<PathKey, NavPath> paths = new();
    private Dictionary<PathKey, NavPath> olderPaths = new();
    private readonly List<NavAgent> agents = new();
    // By slot, as agents: the agent's walk state, held here while the agent is live so that a frame's steps read
    // the states one after the other. Arrival handlers may add agents, so the array may be replaced mid-frame.
    private WalkState[] states = new WalkState[64];
    // By slot, as agents: whether the agent has a path it has not finished. One standing still has no velocity
    // left to clear.
    private readonly List<bool> walking = new();
    // By slot, as agents: the agent's transform, so a step reaches it without going through the agent first.
    private readonly List<Transform> places = new();
    // By slot, as agents: whether the agent is on the list a frame steps. A walker is always on it; one that
    // stopped walking may stay on it until the list is made again, as a step of an agent without a walk changes
    // nothing. So a walk that ends costs nothing, and the next walk of the same agent finds it in place.
    private readonly List<bool> listed = new();
    private readonly WalkerOrder order = new();
    // Listed agents that do not walk; the list is made again once they are too many.
    private int standingListed;
    // The list must be made again before the next frame's steps: it was changed while a frame walked it, or
    // found not as it should be.
    private bool orderBroken = true;
    // While a frame steps the list, nothing may move in it: arrival handlers may start, end or remove walks.
    private bool stepping;
    // The place in the list the stepping run has reached, for the guard around it.
    private int steppingAt;
    private float tangentDegrees = float.NaN;
    private float tangent = float.NaN;
    private NavGrid? grid;
    private GridPathFinder? finder;
    private float cellSize = 0.5f;
    private float obstacleClearance;
    private float snapDistance = 1f;
    private int maxSearchCells = 250_000;

    private NavWorld(GameEngine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Animation, MoveAgents);
    }

    /// <summary>The world of the current engine.</summary>
    public static NavWorld Current => For(GameEngine.RequireCurrent());

    /// <summary>Side of a grid cell in metres; smaller follows outlines more closely and costs more.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            cellSize = value;
            Invalidate();
        }
    }

    /// <summary>Extra room kept around obstacles (a walker's half width).</summary>
    public float ObstacleClearance
    {
        get => obstacleClearance;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            obstacleClearance = value;
            Invalidate();
        }
    }

    /// <summary>How far a start or destination off the walkable cells may be moved onto the nearest one.</summary>
    public float SnapDistance
    {
        get => snapDistance;
        set
        {
            snapDistance = value;
            ForgetPaths();
        }
    }

    /// <summary>Most cells one search may expand before it gives up, so a hopeless walk costs a bounded time.</summary>
    public int MaxSearchCells
    {
        get => maxSearchCells;
        set
        {
            maxSearchCells = value;
            routes.Clear();
            ForgetPaths();
        }
    }

    public IReadOnlyList<string> AreaNames => areaNames;

    /// <summary>Agents live in this world (enabled, on active objects).</summary>
    public int AgentCount => agents.Count;

    internal int FrameCount => engine.Time.frameCount;

    private NavGrid Grid
    {
        get
        {
            if (grid is null)
            {
                grid = NavGrid.Build(declared, obstacles, cellSize, obstacleClearance, MaxGridCells);
                finder = new GridPathFinder(grid);
            }

            return grid;
        }
    }

    public static NavWorld For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Worlds.GetValue(engine, static e => new NavWorld(e));
    }

    /// <summary>Adds an area type (up to 32) and gives its index; an existing name gives its index.</summary>
    public int DefineArea(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int index = areaNames.IndexOf(name);
        if (index >= 0)
        {
            return index;
        }

        if (areaNames.Count == MaxAreaTypes)
        {
            throw new InvalidOperationException($"There are already {MaxAreaTypes} area types; \"{name}\" cannot be added.");
        }

        areaNames.Add(name);
        return areaNames.Count - 1;
    }

    /// <summary>The index of a named area type ("Ground" 0, "Building" 1), or -1 when there is none by that name.</summary>
    public int GetAreaFromName(string name) => areaNames.IndexOf(name);

    /// <summary>The mask of the named area types; an unknown name is logged and left out.</summary>
    public int GetAreaMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int index = GetAreaFromName(name);
            if (index < 0)
            {
                Log.Error($"There is no walkable area type \"{name}\" (known: {string.Join(", ", areaNames)}).");
                continue;
            }

            mask |= 1 << index;
        }

        return mask;
    }

    /// <summary>Declares a walkable area of the named type; an unknown type is logged and the area ignored.</summary>
    public void AddArea(NavShape shape, string areaName)
    {
        ArgumentNullException.ThrowIfNull(shape);
        int index = GetAreaFromName(areaName);
        if (index < 0)
        {
            Log.Error($"Walkable area not added: there is no area type \"{areaName}\" (known: {string.Join(", ", areaNames)}).");
            return;
        }

        declared.Add((shape, (byte)index));
        Invalidate();
    }

    /// <summary>Declares a footprint nobody walks through, whatever area lies under it.</summary>
    public void AddObstacle(NavShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        obstacles.Add(shape);
        Invalidate();
    }

    /// <summary>Forgets every area and obstacle (a new scene declares its own). Walks in progress keep their paths.</summary>
    public void Clear()
    {
        declared.Clear();
        obstacles.Clear();
        Invalidate();
    }

    /// <summary>The area index under a point, or -1 when it is not walkable.</summary>
    public int AreaAt(Vector3 point)
    {
        var g = Grid;
        return g.TryCellOf(Flat(point), out int cell) && g.AreaAt(cell) != NavGrid.NoArea ? g.AreaAt(cell) : -1;
    }

    /// <summary>The nearest walkable point of the mask's areas within <paramref name="maxDistance"/>; keeps the point's height.</summary>
    public bool FindNearestPoint(Vector3 point, int areaMask, float maxDistance, out Vector3 nearest)
    {
        var g = Grid;
        int cell = g.Nearest(Flat(point), areaMask, maxDistance);
        nearest = cell < 0 ? point : Lift(Snap(g, cell, Flat(point)), point.Y);
        return cell >= 0;
    }

    /// <summary>A walk over the mask's areas, or null when there is none.</summary>
    public NavPath? CalculatePath(Vector3 from, Vector3 to, int areaMask) => CalculatePath(from, to, areaMask, out _);

    internal NavPath? CalculatePath(Vector3 from, Vector3 to, int areaMask, out string failure)
    {
        var g = Grid;
        var key = new PathKey(from, to, areaMask);
        if (paths.TryGetValue(key, out var known))
        {
            failure = string.Empty;
            return known;
        }

        if (olderPaths.Remove(key, out known))
        {
            Remember(key, known);
            failure = string.Empty;
            return known;
        }

        var found = FindPath(g, from, to, areaMask, out failure);
        if (found is not null)
        {
            Remember(key, found);
        }

        return found;
    }

    private void Remember(PathKey key, NavPath path)
    {
        if (paths.Count >= PathCacheCapacity)
        {
            (olderPaths, paths) = (paths, olderPaths);
            paths.Clear();
        }

        paths[key] = path;
    }

    private void ForgetPaths()
    {
        paths.Clear();
        olderPaths.Clear();
    }

    private NavPath? FindPath(NavGrid g, Vector3 from, Vector3 to, int areaMask, out string failure)
    {
        var start = Flat(from);
        var goal = Flat(to);
        int startCell = g.Nearest(start, areaMask, SnapDistance);
        int goalCell = g.Nearest(goal, areaMask, SnapDistance);
        failure = startCell < 0 ? $"the start {from} is farther than {SnapDistance} m from any {DescribeMask(areaMask)} cell"
            : goalCell < 0 ? $"the destination {to} is farther than {SnapDistance} m from any {DescribeMask(areaMask)} cell"
            : string.Empty;
        if (failure.Length > 0)
        {
            return null;
        }

        var s = Snap(g, startCell, start);
        var e = Snap(g, goalCell, goal);
        var corners = new List<Vector2> { start };
        AddIfNew(corners, s);
        if (!g.LineOfSight(s, e, areaMask))
        {
            var route = Route(startCell, goalCell, areaMask);
            if (route is null)
            {
                failure = $"no {DescribeMask(areaMask)} route leads from {from} to {to}";
                return null;
            }

            PullStraight(g, route, s, e, corners);
        }

        AddIfNew(corners, e);
        return new NavPath(corners.Select(c => Lift(c, from.Y)).ToArray());
    }

    internal void Add(NavAgent agent)
    {
        if (agent.WorldSlot >= 0)
        {
            return;
        }

        int slot = agents.Count;
        if (slot == states.Length)
        {
            Array.Resize(ref states, slot * 2);
        }

        states[slot] = agent.DetachedState;
        agent.WorldSlot = slot;
        agents.Add(agent);
        walking.Add(agent.isWalking);
        places.Add(agent.transform);
        listed.Add(false);
        if (walking[slot])
        {
            List(slot);
        }
    }

    internal void Remove(NavAgent agent)
    {
        int slot = agent.WorldSlot;
        if (slot < 0)
        {
            return;
        }

        int lastSlot = agents.Count - 1;
        Unlist(slot, lastSlot);
        agent.DetachedState = states[slot];
        states[slot] = states[lastSlot];
        // The path is let go of with the slot.
        states[lastSlot] = default;
        var last = agents[lastSlot];
        agents[slot] = last;
        last.WorldSlot = slot;
        agents.RemoveAt(lastSlot);
        walking[slot] = walking[lastSlot];
        walking.RemoveAt(lastSlot);
        places[slot] = places[lastSlot];
        places.RemoveAt(lastSlot);
        listed[slot] = listed[lastSlot];
        listed.RemoveAt(lastSlot);
        agent.WorldSlot = -1;
    }

    // The leaver's slot is taken by the last agent, so the last agent's place on the list moves there too.
    private void Unlist(int slot, int lastSlot)
    {
        if (!listed[slot] && !listed[lastSlot])
        {
            return;
        }

        if (!CanMendOrder())
        {
            return;
        }

        if (listed[slot] && !walking[slot])
        {
            standingListed--;
        }

        bool kept;
        if (slot == lastSlot || !listed[lastSlot])
        {
            kept = order.Remove(slot);
        }
        else
        {
            kept = order.Remove(lastSlot) && (listed[slot]
                ? order.Replace(slot, agents[lastSlot], places[lastSlot])
                : order.Insert(slot, agents[lastSlot], places[lastSlot]));
        }

        CheckOrder(kept);
    }

    private void List(int slot)
    {
        if (CanMendOrder())
        {
            CheckOrder(order.Insert(slot, agents[slot], places[slot]));
            listed[slot] = true;
        }
    }

    // While a frame walks the list, or once it is to be made again anyway, changes wait for the new list.
    private bool CanMendOrder()
    {
        if (stepping)
        {
            orderBroken = true;
        }

        return !orderBroken;
    }

    private void CheckOrder(bool kept)
    {
        if (!kept)
        {
            orderBroken = true;
            Log.Error("The list of walking agents was out of step with the agents; it is made again.");
        }
    }

    /// <summary>Notes whether a live agent now walks (has a path it has not finished).</summary>
    internal void SetWalking(NavAgent agent)
    {
        int slot = agent.WorldSlot;
        bool now = agent.isWalking;
        if (slot < 0 || walking[slot] == now)
        {
            return;
        }

        walking[slot] = now;
        if (listed[slot])
        {
            standingListed += now ? -1 : 1;
        }
        else if (now)
        {
            List(slot);
        }
    }

    /// <summary>The walk state of the live agent in the slot.</summary>
    internal ref WalkState StateAt(int slot) => ref states[slot];

    internal bool IsOnWalkableCell(Vector3 point) => AreaAt(point) >= 0;

    internal string DescribeMask(int mask)
    {
        var names = areaNames.Where((_, i) => (mask & (1 << i)) != 0).ToArray();
        return names.Length == 0 ? "(no area)" : string.Join("/", names);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static Vector3 Lift(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>The point itself when it lies in the cell, else the cell's nearest point to it.</summary>
    private static Vector2 Snap(NavGrid g, int cell, Vector2 p) => g.TryCellOf(p, out int own) && own == cell ? p : g.ClampInto(cell, p);

    private static void AddIfNew(List<Vector2> corners, Vector2 p)
    {
        if (Vector2.DistanceSquared(corners[^1], p) > 1e-10f)
        {
            corners.Add(p);
        }
    }

    /// <summary>From each corner, heads for the farthest cell of the route still in plain sight.</summary>
    private static void PullStraight(NavGrid g, CellRoute route, Vector2 start, Vector2 end, List<Vector2> corners)
    {
        var anchor = start;
        int at = 0;
        int last = route.Cells.Length - 1;
        while (at < last && !g.LineOfSight(anchor, end, route.Mask))
        {
            // Only the first leg leaves from the walk's own start; every later one leaves from a cell's centre.
            int next = at == 0 ? route.FarthestInSight(g, anchor, 0) : route.FarthestInSightOfCell(g, at);
            anchor = g.CenterOf(route.Cells[next]);
            AddIfNew(corners, anchor);
            at = next;
        }
    }

    private CellRoute? Route(int startCell, int goalCell, int mask)
    {
        var key = (startCell, goalCell, mask);
        if (routes.TryGetValue(key, out var cached))
        {
            return cached;
        }

        if (routes.Count >= RouteCacheCapacity)
        {
            // Crude but bounded: a school has few distinct walks, so a full cache is rare and refills fast.
            routes.Clear();
        }

        var cells = finder!.Search(startCell, goalCell, mask, MaxSearchCells);
        var found = cells is null ? null : new CellRoute(cells, mask);
        routes[key] = found;
        return found;
    }

    private void Invalidate()
    {
        grid = null;
        finder = null;
        routes.Clear();
        ForgetPaths();
    }

    /// <summary>The tangent of an angle in degrees; walkers turn by the same few angles, so the last is kept.</summary>
    internal float TangentOf(float degrees)
    {
        if (BitConverter.SingleToInt32Bits(degrees) != BitConverter.SingleToInt32Bits(tangentDegrees))
        {
            tangentDegrees = degrees;
            tangent = MathF.Tan(degrees * MathF.PI / 180f);
        }

        return tangent;
    }

    // One guarded run over the agents, entered again after the one that failed. The run itself is a method of its
    // own, outside the guard, so that its index and lists can stay in registers; it notes where it is for the guard.
    internal void MoveAgents(float deltaTime)
    {
        MendOrder();
        int count = order.Count;
        int frame = FrameCount;
        int i = 0;
        stepping = true;
        try
        {
            while (i < count)
            {
                try
                {
                    StepFrom(i, count, deltaTime, frame);
                    i = count;
                }
                catch (Exception e)
                {
                    i = steppingAt;
                    Log.Exception(e, $"moving the agent on \"{order.Agents[i].name}\"");
                    i++;
                }
            }
        }
        finally
        {
            stepping = false;
        }
    }

    // While the list is as it was made, it holds each agent's slot; once a step's handlers have changed the agents,
    // the agents' own slots are read instead, as the leavers' slots went to others. The states are read afresh for
    // each agent, as a handler may have made room for more.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepFrom(int first, int count, float deltaTime, int frame)
    {
        var walkers = order.Agents;
        var walkerPlaces = order.Places;
        var walkerSlots = order.Slots;
        for (int i = first; i < count; i++)
        {
            steppingAt = i;
            if (i + MemoryHints.Ahead < count)
            {
                Transform.PrefetchStepFields(walkerPlaces[i + MemoryHints.Ahead]);
            }

            int slot = orderBroken ? walkers[i].WorldSlot : walkerSlots[i];
            if (slot >= 0)
            {
                NavAgent.Step(walkers[i], ref states[slot], deltaTime, frame, walkerPlaces[i]);
            }
        }
    }

    // By the floats' bits, so that 0 and -0, which give corners of different bits, are two keys.
    private readonly record struct PathKey(int FromX, int FromY, int FromZ, int ToX, int ToY, int ToZ, int Mask)
    {
        public PathKey(Vector3 from, Vector3 to, int mask)
            : this(Bits(from.X), Bits(from.Y), Bits(from.Z), Bits(to.X), Bits(to.Y), Bits(to.Z), mask)
        {
        }

        private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
    }

    /// <summary>
    /// A found route of cells. Every walk along it that turns at one of its cells goes on to the same farthest cell
    /// in sight of that cell's centre, whatever its own start and end, so that is worked out once per cell.
    /// </summary>
    private sealed class CellRoute(int[] cells, int mask)
    {
        // By route cell: the farthest cell in sight of its centre, 0 until worked out (it is always further on).
        private readonly int[] farthestFromCell = new int[cells.Length];

        public int[] Cells => cells;

        public int Mask => mask;

        public int FarthestInSightOfCell(NavGrid g, int at)
        {
            if (farthestFromCell[at] == 0)
            {
                farthestFromCell[at] = FarthestInSight(g, g.CenterOf(cells[at]), at);
            }

            return farthestFromCell[at];
        }

        public int FarthestInSight(NavGrid g, Vector2 anchor, int at)
        {
            int next = at + 1;
            while (next + 1 < cells.Length && g.LineOfSight(anchor, g.CenterOf(cells[next + 1]), mask))
            {
                next++;
            }

            return next;
        }
    }

    // Made again from the walking agents after a change it could not follow, or once standing ones make up an
    // eighth of it.
    private void MendOrder()
    {
        if (!orderBroken && (standingListed < 8 || standingListed * 8 < order.Count))
        {
            return;
        }

        for (int i = 0; i < listed.Count; i++)
        {
            listed[i] = walking[i];
        }

        order.Rebuild(agents, places, listed);
        standingListed = 0;
        orderBroken = false;
    }
}
