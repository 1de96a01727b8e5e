using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// A* over the cells of one grid, eight ways, never cutting a blocked corner. Its working arrays are
/// made once per grid and reused by stamping each search with a new number, so a search allocates
/// nothing but the path it returns. It works on the grid's bordered cell numbers, so a neighbour is a
/// fixed offset away and is never off the grid.
/// </summary>
internal sealed class GridPathFinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid grid;
    private readonly int rowStep;
    private readonly Node[] nodes;
    private int stamp;
    private HeapEntry[] heap = new HeapEntry[256];
    private int heapCount;

    public GridPathFinder(NavGrid grid)
    {
        this.grid = grid;
        rowStep = grid.BorderedWidth;
        nodes = new Node[grid.BorderedCellCount];
    }

    /// <summary>The cells from start to goal inclusive, or null when the goal cannot be reached within <paramref name="maxExpanded"/> cells.</summary>
    public int[]? Search(int start, int goal, int mask, int maxExpanded)
    {
        var open = grid.OpenCells(mask);
        int goalCell = grid.Bordered(goal);
        var target = new Target(goalCell % rowStep, goalCell / rowStep);
        BeginSearch();
        int startCell = grid.Bordered(start);
        Open(startCell, -1, 0f, Estimate(startCell % rowStep, startCell / rowStep, target));
        for (int expanded = 0; heapCount > 0 && expanded < maxExpanded;)
        {
            int cell = Pop();
            if (nodes[cell].Closed == stamp)
            {
                continue;
            }

            if (cell == goalCell)
            {
                return Trace(goalCell);
            }

            nodes[cell].Closed = stamp;
            expanded++;
            Expand(cell, open, target);
        }

        return null;
    }

    private void BeginSearch()
    {
        heapCount = 0;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 1;
        }
    }

    // The neighbours in a fixed order (east, west, north, south, then the diagonals), as the order they are
    // pushed in decides which of two equally good routes comes out.
    private void Expand(int cell, bool[] open, Target target)
    {
        int y = cell / rowStep, x = cell - (y * rowStep);
        int row = rowStep;
        float g = nodes[cell].Cost;
        bool east = open[cell + 1], west = open[cell - 1], north = open[cell + row], south = open[cell - row];
        if (east)
        {
            Relax(cell, cell + 1, g + 1f, x + 1, y, target);
        }

        if (west)
        {
            Relax(cell, cell - 1, g + 1f, x - 1, y, target);
        }

        if (north)
        {
            Relax(cell, cell + row, g + 1f, x, y + 1, target);
        }

        if (south)
        {
            Relax(cell, cell - row, g + 1f, x, y - 1, target);
        }

        if (east && north && open[cell + row + 1])
        {
            Relax(cell, cell + row + 1, g + Diagonal, x + 1, y + 1, target);
        }

        if (east && south && open[cell - row + 1])
        {
            Relax(cell, cell - row + 1, g + Diagonal, x + 1, y - 1, target);
        }

        if (west && north && open[cell + row - 1])
        {
            Relax(cell, cell + row - 1, g + Diagonal, x - 1, y + 1, target);
        }

        if (west && south && open[cell - row - 1])
        {
            Relax(cell, cell - row - 1, g + Diagonal, x - 1, y - 1, target);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int from, int next, float g, int x, int y, Target target)
    {
        ref var node = ref nodes[next];
        if (node.Closed != stamp && (node.Seen != stamp || g < node.Cost))
        {
            Open(next, from, g, Estimate(x, y, target));
        }
    }

    private void Open(int cell, int from, float g, float estimate)
    {
        ref var node = ref nodes[cell];
        node.Seen = stamp;
        node.Cost = g;
        node.From = from;
        Push(cell, g + estimate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Estimate(int x, int y, Target target)
    {
        int dx = Math.Abs(x - target.X);
        int dy = Math.Abs(y - target.Y);
        return Math.Max(dx, dy) + (Diagonal - 1f) * Math.Min(dx, dy);
    }

    private int[] Trace(int goal)
    {
        int length = 0;
        for (int c = goal; c >= 0; c = nodes[c].From)
        {
            length++;
        }

        var path = new int[length];
        for (int c = goal, i = length - 1; c >= 0; c = nodes[c].From, i--)
        {
            path[i] = grid.Unbordered(c);
        }

        return path;
    }

    // A plain binary heap; a cell whose cost improves is pushed again and its stale entry skipped when popped.
    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heapCount * 2);
        }

        var entries = heap;
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (entries[parent].Key <= key)
            {
                break;
            }

            entries[i] = entries[parent];
            i = parent;
        }

        entries[i] = new HeapEntry(key, cell);
    }

    private int Pop()
    {
        var entries = heap;
        int top = entries[0].Cell;
        var last = entries[--heapCount];
        int count = heapCount;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && entries[child + 1].Key < entries[child].Key)
            {
                child++;
            }

            if (last.Key <= entries[child].Key)
            {
                break;
            }

            entries[i] = entries[child];
            i = child;
        }

        if (count > 0)
        {
            entries[i] = last;
        }

        return top;
    }

    // One cell's search state side by side, so a visit touches one cache line.
    private struct Node
    {
        public int Seen;
        public int Closed;
        public float Cost;
        public int From;
    }

    private readonly record struct HeapEntry(float Key, int Cell);

    private readonly record struct Target(int X, int Y);
}
