namespace Engine.Navigation;

/// <summary>
/// A* over the cells of one grid, eight ways, never cutting a blocked corner. Its working arrays are
/// made once per grid and reused by stamping each search with a new number, so a search allocates
/// nothing but the path it returns.
/// </summary>
internal sealed class GridPathFinder
{
    private const float Diagonal = 1.41421356f;

    private static readonly (int X, int Y, float Cost)[] Steps =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, Diagonal), (1, -1, Diagonal), (-1, 1, Diagonal), (-1, -1, Diagonal),
    ];

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] cameFrom;
    private readonly int[] seenStamp;
    private readonly int[] closedStamp;
    private int stamp;
    private int[] heapCells = new int[256];
    private float[] heapKeys = new float[256];
    private int heapCount;

    public GridPathFinder(NavGrid grid)
    {
        this.grid = grid;
        cost = new float[grid.CellCount];
        cameFrom = new int[grid.CellCount];
        seenStamp = new int[grid.CellCount];
        closedStamp = new int[grid.CellCount];
    }

    /// <summary>The cells from start to goal inclusive, or null when the goal cannot be reached within <paramref name="maxExpanded"/> cells.</summary>
    public int[]? Search(int start, int goal, int mask, int maxExpanded)
    {
        BeginSearch();
        Open(start, -1, 0f, goal);
        for (int expanded = 0; heapCount > 0 && expanded < maxExpanded;)
        {
            int cell = Pop();
            if (closedStamp[cell] == stamp)
            {
                continue;
            }

            if (cell == goal)
            {
                return Trace(goal);
            }

            closedStamp[cell] = stamp;
            expanded++;
            Expand(cell, goal, mask);
        }

        return null;
    }

    private void BeginSearch()
    {
        heapCount = 0;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
    }

    private void Expand(int cell, int goal, int mask)
    {
        int x = cell % grid.Width, y = cell / grid.Width;
        foreach (var (dx, dy, stepCost) in Steps)
        {
            int nx = x + dx, ny = y + dy;
            if (!grid.PassableAt(nx, ny, mask))
            {
                continue;
            }

            if (dx != 0 && dy != 0 && (!grid.PassableAt(x + dx, y, mask) || !grid.PassableAt(x, y + dy, mask)))
            {
                continue;
            }

            int next = ny * grid.Width + nx;
            float g = cost[cell] + stepCost;
            if (closedStamp[next] != stamp && (seenStamp[next] != stamp || g < cost[next]))
            {
                Open(next, cell, g, goal);
            }
        }
    }

    private void Open(int cell, int from, float g, int goal)
    {
        seenStamp[cell] = stamp;
        cost[cell] = g;
        cameFrom[cell] = from;
        Push(cell, g + Estimate(cell, goal));
    }

    private float Estimate(int cell, int goal)
    {
        int dx = Math.Abs(cell % grid.Width - goal % grid.Width);
        int dy = Math.Abs(cell / grid.Width - goal / grid.Width);
        return Math.Max(dx, dy) + (Diagonal - 1f) * Math.Min(dx, dy);
    }

    private int[] Trace(int goal)
    {
        int length = 0;
        for (int c = goal; c >= 0; c = cameFrom[c])
        {
            length++;
        }

        var path = new int[length];
        for (int c = goal, i = length - 1; c >= 0; c = cameFrom[c], i--)
        {
            path[i] = c;
        }

        return path;
    }

    // A plain binary heap; a cell whose cost improves is pushed again and its stale entry skipped when popped.
    private void Push(int cell, float key)
    {
        if (heapCount == heapCells.Length)
        {
            Array.Resize(ref heapCells, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }

        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (heapKeys[parent] <= key)
            {
                break;
            }

            heapCells[i] = heapCells[parent];
            heapKeys[i] = heapKeys[parent];
            i = parent;
        }

        heapCells[i] = cell;
        heapKeys[i] = key;
    }

    private int Pop()
    {
        int top = heapCells[0];
        int lastCell = heapCells[--heapCount];
        float lastKey = heapKeys[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount)
            {
                break;
            }

            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child])
            {
                child++;
            }

            if (lastKey <= heapKeys[child])
            {
                break;
            }

            heapCells[i] = heapCells[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }

        if (heapCount > 0)
        {
            heapCells[i] = lastCell;
            heapKeys[i] = lastKey;
        }

        return top;
    }
}
