using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The declared areas rasterised into square cells on the ground plane; each cell holds the area index
/// that covers its centre, or none. Cells that touch an obstacle are none, so a walk from cell to
/// passable cell can never cut into one.
/// </summary>
internal sealed class NavGrid
{
    public const byte NoArea = byte.MaxValue;

    private const int MaxLineSteps = 1 << 20;
    // A grid is walked with a handful of masks; more than this many means something asks with odd ones.
    private const int MaxOpenMasks = 16;

    private readonly byte[] areas;
    private readonly Dictionary<int, bool[]> openByMask = new();

    private NavGrid(Vector2 origin, float cellSize, int width, int height, byte[] areas)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        this.areas = areas;
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public int CellCount => areas.Length;

    /// <summary>Width of the grid with a closed cell added on every side.</summary>
    public int BorderedWidth => Width + 2;

    public int BorderedCellCount => (Width + 2) * (Height + 2);

    public static NavGrid Empty(float cellSize) => new(Vector2.Zero, cellSize, 0, 0, []);

    /// <summary>Later areas paint over earlier ones; obstacles, grown by the clearance, clear what they touch.</summary>
    public static NavGrid Build(IReadOnlyList<(NavShape Shape, byte Area)> declared, IReadOnlyList<NavShape> obstacles, float cellSize, float clearance, int maxCells)
    {
        if (declared.Count == 0)
        {
            return Empty(cellSize);
        }

        var min = declared.Select(static d => d.Shape.Min).Aggregate(Vector2.Min);
        var max = declared.Select(static d => d.Shape.Max).Aggregate(Vector2.Max);
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        int height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        if ((long)width * height > maxCells)
        {
            Log.Error($"The walkable areas need {width} x {height} cells of {cellSize} m, more than the {maxCells} allowed; use larger cells. No walking until then.");
            return Empty(cellSize);
        }

        var grid = new NavGrid(min, cellSize, width, height, new byte[width * height]);
        grid.Paint(declared, obstacles, cellSize * 0.7072f + clearance);
        return grid;
    }

    public bool Passable(int cell, int mask)
    {
        byte area = areas[cell];
        return area != NoArea && (mask & (1 << area)) != 0;
    }

    public byte AreaAt(int cell) => areas[cell];

    public int Bordered(int cell) => Bordered(cell % Width, cell / Width);

    public int Unbordered(int bordered)
    {
        int y = bordered / BorderedWidth;
        return ((y - 1) * Width) + bordered - (y * BorderedWidth) - 1;
    }

    /// <summary>
    /// Whether each cell is open to the mask, by bordered cell number: the border is closed, so a cell's
    /// neighbours can be read without asking whether they are on the grid. Made once per mask.
    /// </summary>
    public bool[] OpenCells(int mask)
    {
        if (openByMask.TryGetValue(mask, out var open))
        {
            return open;
        }

        if (openByMask.Count >= MaxOpenMasks)
        {
            openByMask.Clear();
        }

        open = new bool[BorderedCellCount];
        for (int cell = 0; cell < areas.Length; cell++)
        {
            open[Bordered(cell)] = Passable(cell, mask);
        }

        openByMask[mask] = open;
        return open;
    }

    private int Bordered(int x, int y) => ((y + 1) * BorderedWidth) + x + 1;

    public bool TryCellOf(Vector2 p, out int cell)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int y = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        cell = InBounds(x, y) ? y * Width + x : -1;
        return cell >= 0;
    }

    public Vector2 CenterOf(int cell) => Origin + new Vector2(cell % Width + 0.5f, cell / Width + 0.5f) * CellSize;

    /// <summary>The point of the cell nearest to <paramref name="p"/>, kept a hair inside so it reads as that cell.</summary>
    public Vector2 ClampInto(int cell, Vector2 p)
    {
        var low = Origin + new Vector2(cell % Width, cell / Width) * CellSize;
        float inset = CellSize * 1e-3f;
        return Vector2.Clamp(p, low + new Vector2(inset), low + new Vector2(CellSize - inset));
    }

    /// <summary>The passable cell nearest to <paramref name="p"/> within <paramref name="radius"/> (measured to the cell's edge); -1 when none.</summary>
    public int Nearest(Vector2 p, int mask, float radius)
    {
        if (TryCellOf(p, out int own) && Passable(own, mask))
        {
            return own;
        }

        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int cy = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        int rings = (int)MathF.Ceiling(radius / CellSize) + 1;
        int best = -1;
        float bestDistance = radius;
        for (int r = 1; r <= rings && (r - 1) * CellSize <= bestDistance; r++)
        {
            for (int dy = -r; dy <= r; dy++)
            {
                int step = dy == -r || dy == r ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += step)
                {
                    Consider(cx + dx, cy + dy, p, mask, ref best, ref bestDistance);
                }
            }
        }

        return best;
    }

    /// <summary>Whether the straight segment stays on passable cells, squeezing past no blocked corner.</summary>
    public bool LineOfSight(Vector2 from, Vector2 to, int mask)
    {
        var open = OpenCells(mask);
        var a = (from - Origin) / CellSize;
        var b = (to - Origin) / CellSize;
        int x = (int)MathF.Floor(a.X), y = (int)MathF.Floor(a.Y);
        int endX = (int)MathF.Floor(b.X), endY = (int)MathF.Floor(b.Y);
        if (!OpenAt(open, x, y))
        {
            return false;
        }

        var d = b - a;
        int stepX = Math.Sign(d.X), stepY = Math.Sign(d.Y);
        double deltaX = stepX == 0 ? double.PositiveInfinity : 1.0 / Math.Abs(d.X);
        double deltaY = stepY == 0 ? double.PositiveInfinity : 1.0 / Math.Abs(d.Y);
        double nextX = stepX > 0 ? (x + 1 - a.X) * deltaX : stepX < 0 ? (a.X - x) * deltaX : double.PositiveInfinity;
        double nextY = stepY > 0 ? (y + 1 - a.Y) * deltaY : stepY < 0 ? (a.Y - y) * deltaY : double.PositiveInfinity;
        for (int guard = 0; (x != endX || y != endY) && guard < MaxLineSteps; guard++)
        {
            if (Math.Abs(nextX - nextY) < 1e-9)
            {
                // Through a corner exactly: both side cells must be open, or the walker would slip between two blocked ones.
                if (!OpenAt(open, x + stepX, y) || !OpenAt(open, x, y + stepY))
                {
                    return false;
                }

                x += stepX;
                y += stepY;
                nextX += deltaX;
                nextY += deltaY;
            }
            else if (nextX < nextY)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                y += stepY;
                nextY += deltaY;
            }

            if (!OpenAt(open, x, y))
            {
                return false;
            }

            if (Math.Min(nextX, nextY) > 1.0 + 1e-6)
            {
                // The segment ends in this cell; rounding may name the end cell differently.
                return OpenAt(open, endX, endY);
            }
        }

        return true;
    }

    public bool PassableAt(int x, int y, int mask) => InBounds(x, y) && Passable(y * Width + x, mask);

    private bool OpenAt(bool[] open, int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && open[Bordered(x, y)];

    private bool InBounds(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    private void Consider(int x, int y, Vector2 p, int mask, ref int best, ref float bestDistance)
    {
        if (!PassableAt(x, y, mask))
        {
            return;
        }

        int cell = y * Width + x;
        float distance = Vector2.Distance(p, ClampInto(cell, p));
        if (distance <= bestDistance && (best < 0 || distance < bestDistance))
        {
            best = cell;
            bestDistance = distance;
        }
    }

    private void Paint(IReadOnlyList<(NavShape Shape, byte Area)> declared, IReadOnlyList<NavShape> obstacles, float obstacleReach)
    {
        for (int cell = 0; cell < areas.Length; cell++)
        {
            var c = CenterOf(cell);
            areas[cell] = IsBlocked(c, obstacles, obstacleReach) ? NoArea : AreaCovering(c, declared);
        }
    }

    private static byte AreaCovering(Vector2 c, IReadOnlyList<(NavShape Shape, byte Area)> declared)
    {
        for (int i = declared.Count - 1; i >= 0; i--)
        {
            if (declared[i].Shape.Contains(c))
            {
                return declared[i].Area;
            }
        }

        return NoArea;
    }

    private static bool IsBlocked(Vector2 c, IReadOnlyList<NavShape> obstacles, float reach)
    {
        foreach (var o in obstacles)
        {
            bool nearBox = c.X >= o.Min.X - reach && c.X <= o.Max.X + reach && c.Y >= o.Min.Y - reach && c.Y <= o.Max.Y + reach;
            if (nearBox && o.DistanceTo(c) <= reach)
            {
                return true;
            }
        }

        return false;
    }
}
