using System.Numerics;

namespace Marvek.UI.Extensions;

/// <summary>Index ranges and directions as 2D vectors, for the list widgets.</summary>
public static class Vector2Extensions
{
    private const float Degrees = 57.29578f;

    /// <summary>
    /// The common part of two index ranges (x the first index, y the end, excluded) as (first index, count);
    /// ranges that do not meet give a count of 0 or less.
    /// </summary>
    public static Vector2 IntersectionRange(this Vector2 vec, Vector2 otherVec)
    {
        int start = (int)Math.Max(vec.X, otherVec.X);
        int end = (int)Math.Min(vec.Y - 1, otherVec.Y - 1);
        return new Vector2(start, end - start + 1);
    }

    /// <summary>The direction's angle in degrees in [0, 360), from the +x axis towards +y; not a number for the zero vector.</summary>
    public static float ToAngle(this Vector2 dir)
    {
        float c = MathF.Asin(dir.Y / dir.Length()) * Degrees;
        float d = dir.Y > 0 ? c : dir.X > 0 ? c + 360f : c;
        if (dir.X < 0)
        {
            d = 180f - d;
        }

        if (d == 360f)
        {
            d = 0f;
        }

        while (d >= 360f)
        {
            d -= 360f;
        }

        while (d < 0f)
        {
            d += 360f;
        }

        return d;
    }
}
