/*
 * Keeps a bounded set of entries in a dictionary, for lookup by key, and in a linked list that
 * records how recently each was used. Add and Get both hand the entry's node to MakeMostRecent,
 * which moves it to the header; when a new key arrives at full capacity, EvictLeastRecent first
 * drops the tail. A node must stand in both structures or in neither, so insertion, removal and
 * eviction update the two together.
 */
using System.Collections;
using Library.API.Stl;

namespace Library.Stl;

/// <summary>
/// A bounded key-value cache: a dictionary from key to node beside a doubly linked list ordered from most
/// (<c>header</c>) to least (<c>tail</c>) recently used. Walks follow the live links and take no snapshot.
/// </summary>
public sealed class LruCache<TKey, TVal> : ILruCache<TKey, TVal>
    where TKey : notnull
{
    private readonly int maxCapacity;
    private readonly Dictionary<TKey, CacheNode<TKey, TVal>> lruCache = new();
    private CacheNode<TKey, TVal>? header;
    private CacheNode<TKey, TVal>? tail;
    private bool forward = true;

    public LruCache(int maxCapacity)
    {
        if (maxCapacity <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxCapacity), maxCapacity, "An LRU cache must hold at least one entry.");
        }

        this.maxCapacity = maxCapacity;
    }

    public int Count => lruCache.Count;

    public TVal? this[TKey key]
    {
        get => Get(key);
        set => Add(key, value!);
    }

    public void ReverseForeach() => forward = !forward;

    public void Add(TKey key, TVal value)
    {
        Guard.NotNull(key, nameof(key));
        if (lruCache.TryGetValue(key, out var node))
        {
            // A known key reuses its node, so the count stays the same and nothing is evicted even
            // when the cache is full.
            node.Replace(value);
            MakeMostRecent(node);
            return;
        }

        if (lruCache.Count >= maxCapacity)
        {
            EvictLeastRecent();
        }

        node = new CacheNode<TKey, TVal>(key, value);
        MakeMostRecent(node);
        lruCache.Add(key, node);
    }

    public TVal? Get(TKey key, TVal? defaultValue = default)
    {
        Guard.NotNull(key, nameof(key));
        if (!lruCache.TryGetValue(key, out var node))
        {
            return defaultValue;
        }

        MakeMostRecent(node);
        return node.KeyValue.Value;
    }

    public void Remove(TKey key)
    {
        Guard.NotNull(key, nameof(key));
        if (!lruCache.Remove(key, out var node))
        {
            return;
        }

        Detach(node);
        node.Backward = null;
        node.Forward = null;
    }

    /// <summary>Most recent first, or least recent first after an odd number of <see cref="ReverseForeach"/> calls.</summary>
    public IEnumerator<KeyValuePair<TKey, TVal>> GetEnumerator() => Walk(forward);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The next link is read only when the walk resumes, so removing the entry it stands on ends
    /// the walk, because Remove clears that node's links.
    /// </summary>
    private IEnumerator<KeyValuePair<TKey, TVal>> Walk(bool mostRecentFirst)
    {
        for (var node = mostRecentFirst ? header : tail; node is not null; node = mostRecentFirst ? node.Forward : node.Backward)
        {
            yield return node.KeyValue;
        }
    }

    private void MakeMostRecent(CacheNode<TKey, TVal> node)
    {
        if (node == header)
        {
            return;
        }

        // For a new node this changes nothing, as it has no neighbours and is neither end; for a
        // linked one it closes the gap before the links are overwritten.
        Detach(node);
        node.Backward = null;
        node.Forward = header;
        if (header is not null)
        {
            header.Backward = node;
        }

        header = node;
        // The tail is unset only when the list was empty, for instance at capacity 1 just after an
        // eviction; the node is then both ends.
        tail ??= node;
    }

    /// <summary>Links the node's neighbours to each other, moving the ends when it stood at one.</summary>
    private void Detach(CacheNode<TKey, TVal> node)
    {
        if (node.Backward is { } newer)
        {
            newer.Forward = node.Forward;
        }
        else if (node == header)
        {
            header = node.Forward;
        }

        if (node.Forward is { } older)
        {
            older.Backward = node.Backward;
        }
        else if (node == tail)
        {
            tail = node.Backward;
        }
    }

    private void EvictLeastRecent()
    {
        // The caller has found the cache full and the capacity is at least 1, so a tail exists.
        var least = tail!;
        lruCache.Remove(least.KeyValue.Key);
        Detach(least);
        least.Backward = null;
    }
}
