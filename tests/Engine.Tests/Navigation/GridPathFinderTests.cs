/*
 * Compares GridPathFinder with a simple A* written out here, cell by cell, on random grids. Each
 * seed builds one cluttered grid and 60 walks over it, and both searches must return the same
 * cells or both none. Among equally short routes the choice depends on the order of neighbours,
 * the comparisons in the heap and the float sums, so these details of PlainSearch, Push and Pop
 * are part of the expected result. Changing one of them changes which route the finder is held to.
 */
using System.Numerics;
using Engine.Navigation;

namespace Marvek.Engine.Tests.Navigation;

public sealed class GridPathFinderTests
{
    // Walkers share cached routes, so the search must give exactly the route a plain textbook A* gives, ties and all.
    [Theory]
    [InlineData(1, 0.5f, 20)]
    [InlineData(2, 0.5f, 60)]
    [InlineData(3, 0.3f, 40)]
    [InlineData(4, 1f, 10)]
    public void The_search_finds_the_very_route_a_plain_search_finds_on_cluttered_grids(int seed, float cellSize, int obstacleCount)
    {
        var random = new Random(seed);
        var grid = ClutteredGrid(random, cellSize, obstacleCount);
        var finder = new GridPathFinder(grid);
        // -1 has all bits set and admits the most cells. Start and goal are picked as passable
        // under it, so with a narrower mask they may be blocked, which tests that case too.
        int[] masks = [-1, 1, 2, 3];
        var walkable = Enumerable.Range(0, grid.CellCount).Where(c => grid.Passable(c, -1)).ToArray();
        int routes = 0;

        for (int i = 0; i < 60; i++)
        {
            int start = walkable[random.Next(walkable.Length)], goal = walkable[random.Next(walkable.Length)];
            int mask = masks[random.Next(masks.Length)];
            // Every fifth walk, 12 of the 60, may expand only 30 cells, so giving up at the limit
            // is compared as well.
            int limit = i % 5 == 0 ? 30 : 100_000;

            var expected = PlainSearch(grid, start, goal, mask, limit);
            var found = finder.Search(start, goal, mask, limit);

            Assert.Equal(expected, found);
            routes += found is null ? 0 : 1;
        }

        // Two nulls also count as equal, so without this check a grid with no routes at all would
        // pass.
        Assert.True(routes >= 10, $"only {routes} of the walks had a route; the grid says too little");
    }

    /// <summary>
    /// Draws from the caller's generator, which then goes on to pick the walks. Adding or moving a
    /// draw here therefore changes the walks of that seed as well.
    /// </summary>
    private static NavGrid ClutteredGrid(Random random, float cellSize, int obstacleCount)
    {
        var declared = new List<(NavShape, byte)>
        {
            (NavShape.Rectangle(Vector3.Zero, new Vector2(16f, 12f)), 0),
            (NavShape.Rectangle(new Vector3(3f, 0f, 1f), new Vector2(6f, 5f), 20f), 1),
        };
        // The halves 8 and 6 spread the centres over the 16 by 12 ground, with sides from 0.3 to
        // 1.3. The list is built at once, so the random draws happen a single time.
        var obstacles = Enumerable.Range(0, obstacleCount)
            .Select(_ => NavShape.Rectangle(new Vector3(Coordinate(random, 8f), 0f, Coordinate(random, 6f)), new Vector2(0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble()), (float)random.NextDouble() * 90f))
            .ToList();
        return NavGrid.Build(declared, obstacles, cellSize, 0.1f, 1_000_000);
    }

    /// <summary>
    /// Maps a draw from 0 to 1 onto -half to half: with half 8, a draw of 0.75 gives (1.5 - 1) * 8
    /// = 4.
    /// </summary>
    private static float Coordinate(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;

    /// <summary>
    /// Returns the cells from start to goal, both included, or null when the heap runs empty or
    /// maxExpanded cells have been expanded. A start equal to the goal gives a route of one cell.
    /// </summary>
    private static int[]? PlainSearch(NavGrid grid, int start, int goal, int mask, int maxExpanded)
    {
        const float diagonal = 1.41421356f;
        (int X, int Y, float Cost)[] steps = [(1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f), (1, 1, diagonal), (1, -1, diagonal), (-1, 1, diagonal), (-1, -1, diagonal)];
        int width = grid.Width;
        var cost = new Dictionary<int, float>();
        var from = new Dictionary<int, int>();
        var closed = new HashSet<int>();
        var heap = new List<(float Key, int Cell)>();
        // The cost on an empty grid, with as many diagonal steps as fit: 3 across and 1 down gives
        // 3 + 0.414 = 3.414. It never exceeds the true cost, apart from rounding, which is what
        // keeps the found route shortest.
        float Estimate(int cell)
        {
            int dx = Math.Abs(cell % width - goal % width), dy = Math.Abs(cell / width - goal / width);
            return Math.Max(dx, dy) + (diagonal - 1f) * Math.Min(dx, dy);
        }

        // Records the better way to a cell and pushes it again. An older, dearer entry stays in
        // the heap and is dropped when it is popped.
        void Open(int cell, int parent, float g)
        {
            cost[cell] = g;
            from[cell] = parent;
            Push(heap, (g + Estimate(cell), cell));
        }

        // The parent -1 marks the start and stops the walk back along the route.
        Open(start, -1, 0f);
        for (int expanded = 0; heap.Count > 0 && expanded < maxExpanded;)
        {
            int cell = Pop(heap);
            // The cell was already closed through a cheaper entry. Skipping it does not count
            // towards the limit.
            if (!closed.Add(cell))
            {
                continue;
            }

            // Tested when the goal is popped, not when it is first opened, because a cheaper way
            // to it may still turn up in between.
            if (cell == goal)
            {
                var path = new List<int>();
                for (int c = goal; c >= 0; c = from[c])
                {
                    path.Insert(0, c);
                }

                return [.. path];
            }

            expanded++;
            int x = cell % width, y = cell / width;
            foreach (var (dx, dy, stepCost) in steps)
            {
                // A diagonal step needs both cells beside it passable, so a route cannot cut a
                // corner.
                bool open = grid.PassableAt(x + dx, y + dy, mask)
                    && (dx == 0 || dy == 0 || (grid.PassableAt(x + dx, y, mask) && grid.PassableAt(x, y + dy, mask)));
                // Only meaningful when open is true. At width 10, stepping left from cell 20 gives
                // 19, the far end of the row above, so the passable check must come first in the
                // condition below.
                int next = (y + dy) * width + x + dx;
                float g = cost[cell] + stepCost;
                // Strictly cheaper only: at equal cost the first parent found stays, which settles
                // ties by the order of steps.
                if (open && !closed.Contains(next) && (!cost.TryGetValue(next, out float known) || g < known))
                {
                    Open(next, cell, g);
                }
            }
        }

        return null;
    }

    // The textbook binary heap, so equal keys come out in the same order as any other binary heap's.
    private static void Push(List<(float Key, int Cell)> heap, (float Key, int Cell) entry)
    {
        heap.Add(entry);
        int i = heap.Count - 1;
        while (i > 0 && heap[(i - 1) / 2].Key > entry.Key)
        {
            heap[i] = heap[(i - 1) / 2];
            i = (i - 1) / 2;
        }

        heap[i] = entry;
    }

    /// <summary>
    /// Needs a heap that is not empty. The last entry fills the gap at the top and sinks: from 1,
    /// 3, 2, 5 the 1 is returned, 2 moves up, and 5 takes its place, leaving 2, 3, 5.
    /// </summary>
    private static int Pop(List<(float Key, int Cell)> heap)
    {
        int top = heap[0].Cell;
        var last = heap[^1];
        heap.RemoveAt(heap.Count - 1);
        int i = 0;
        while (2 * i + 1 < heap.Count)
        {
            int child = 2 * i + 1;
            // The right child is taken only when strictly smaller, so equal children favour the
            // left one.
            if (child + 1 < heap.Count && heap[child + 1].Key < heap[child].Key)
            {
                child++;
            }

            if (last.Key <= heap[child].Key)
            {
                break;
            }

            heap[i] = heap[child];
            i = child;
        }

        // If the popped entry was the only one, the list is now empty and writing to index 0 would
        // throw.
        if (heap.Count > 0)
        {
            heap[i] = last;
        }

        return top;
    }
}
