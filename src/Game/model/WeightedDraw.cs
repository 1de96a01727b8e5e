namespace Marvek.Model;

/// <summary>The weighted pick of the design tables (bubble texts, drop rows).</summary>
public static class WeightedDraw
{
    /// <summary>
    /// Draws r from 0 to the weight total, both included, and returns the first row whose running total of
    /// weights reaches r; none for no rows. With r = 0 the first row wins even at weight 0. The total itself
    /// can be drawn, so the last row keeps its full share instead of losing one.
    /// </summary>
    /// <param name="randomRange">The engine's integer range: from its first argument up to, not including, its second.</param>
    public static T? Pick<T>(IReadOnlyList<T> rows, Func<T, int> weight, Func<int, int, int> randomRange)
        where T : class
    {
        if (rows.Count == 0)
        {
            return null;
        }

        long total = rows.Sum(row => (long)weight(row));
        int r = randomRange(0, (int)Math.Clamp(total + 1, 0, int.MaxValue));
        long running = 0;
        foreach (T row in rows)
        {
            running += weight(row);
            if (running >= r)
            {
                return row;
            }
        }

        return null;
    }
}
