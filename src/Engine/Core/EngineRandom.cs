namespace Engine;

/// <summary>
/// Seedable random numbers with the game's ranges: integer ranges exclude the upper bound, float ranges
/// include it. An xorshift128 generator, so a seed gives the same sequence on every machine.
/// </summary>
public sealed class EngineRandom
{
    private uint x, y, z, w;

    public EngineRandom(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        // Spread the seed with an LCG so nearby seeds start far apart; the state must never be all zero.
        uint s = unchecked((uint)seed);
        x = s = unchecked(1812433253u * (s ^ (s >> 30)) + 1);
        y = s = unchecked(1812433253u * (s ^ (s >> 30)) + 2);
        z = s = unchecked(1812433253u * (s ^ (s >> 30)) + 3);
        w = unchecked(1812433253u * (s ^ (s >> 30)) + 4);
        if ((x | y | z | w) == 0)
        {
            w = 1;
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => NextUInt() / (float)uint.MaxValue;

    /// <summary>An integer in [min, max); gives min when max is not above min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        // Rounding can carry min + (max - min) just past max, so the result is held to the bounds.
        float result = minInclusive + (maxInclusive - minInclusive) * value;
        return Math.Clamp(result, Math.Min(minInclusive, maxInclusive), Math.Max(minInclusive, maxInclusive));
    }

    private uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }
}
