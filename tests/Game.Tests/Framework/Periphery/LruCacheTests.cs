using Library.Stl;

namespace Marvek.Game.Tests.Framework.Periphery;

public sealed class LruCacheTests
{
    private static string Walk(LruCache<string, int> cache) => string.Join(" ", cache.Select(p => p.Key));

    private static string ReverseWalk(LruCache<string, int> cache)
    {
        cache.ReverseForeach();
        string keys = Walk(cache);
        cache.ReverseForeach();
        return keys;
    }

    private static LruCache<string, int> Filled(int capacity, params string[] keys)
    {
        var cache = new LruCache<string, int>(capacity);
        for (int i = 0; i < keys.Length; i++)
        {
            cache.Add(keys[i], i + 1);
        }

        return cache;
    }

    [Fact]
    public void TheLeastRecentlyUsedEntry_IsEvicted_AndWalksRunBothWays()
    {
        var cache = Filled(2, "a", "b");

        Assert.Equal(1, cache.Get("a"));
        cache.Add("c", 3);

        Assert.Equal(2, cache.Count);
        Assert.Equal(0, cache.Get("b"));
        Assert.Equal("c a", Walk(cache));
        Assert.Equal("a c", ReverseWalk(cache));
    }

    [Fact]
    public void ACacheOfOne_KeepsOnlyTheNewestEntry()
    {
        var cache = Filled(1, "a", "b");

        Assert.Equal("b", Walk(cache));
        Assert.Equal("b", ReverseWalk(cache));
        Assert.Equal(-1, cache.Get("a", -1));
    }

    [Fact]
    public void AddingAPresentKey_ReplacesItsValue_AndMakesItMostRecentWithoutEviction()
    {
        var cache = Filled(2, "a", "b");

        cache["a"] = 30;
        Assert.Equal("a b", Walk(cache));
        cache.Add("c", 3);

        Assert.Equal("c a", Walk(cache));
        Assert.Equal(30, cache["a"]);
    }

    [Fact]
    public void GettingAnAbsentKey_GivesTheDefault_AndChangesNothing()
    {
        var cache = Filled(3, "a", "b");

        Assert.Equal(7, cache.Get("x", 7));
        Assert.Equal(0, cache["x"]);
        Assert.Equal("b a", Walk(cache));
        Assert.Equal(2, cache.Count);
    }

    [Theory]
    [InlineData("b", "c a", "a c", "d c a")]
    [InlineData("c", "b a", "a b", "d b a")]
    [InlineData("a", "c b", "b c", "d c b")]
    [InlineData("x", "c b a", "a b c", "d c b")]
    public void Removing_RelinksTheNeighbours(string key, string walk, string reverse, string afterAdd)
    {
        var cache = Filled(3, "a", "b", "c");

        cache.Remove(key);

        Assert.Equal(walk, Walk(cache));
        Assert.Equal(reverse, ReverseWalk(cache));
        cache.Add("d", 4);
        Assert.Equal(afterAdd, Walk(cache));
    }

    [Fact]
    public void BadArguments_AreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new LruCache<string, int>(0));
        var cache = new LruCache<string, int>(1);
        Assert.Throws<ArgumentNullException>(() => cache.Add(null!, 1));
        Assert.Throws<ArgumentNullException>(() => cache.Get(null!));
        Assert.Throws<ArgumentNullException>(() => cache.Remove(null!));
        using var walk = cache.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => walk.Reset());
    }
}
