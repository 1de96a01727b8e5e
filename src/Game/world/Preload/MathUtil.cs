namespace Marvek.World;

public static class MathUtil
{
    /// <summary>Up to <paramref name="count"/> distinct elements of the list in random order.</summary>
    public static List<T> RandomArrayItems<T>(IReadOnlyList<T> list, int count, Random? random = null)
    {
        random ??= new Random();
        var rest = list.ToList();
        var result = new List<T>();
        int n = Math.Min(rest.Count, count);
        for (int k = 0; k < n; k++)
        {
            int i = random.Next(rest.Count);
            result.Add(rest[i]);
            rest.RemoveAt(i);
        }

        return result;
    }
}
