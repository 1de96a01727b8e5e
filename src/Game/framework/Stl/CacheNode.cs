namespace Library.Stl;

/// <summary>One entry of <see cref="LruCache{TKey, TVal}"/>, linked from most to least recently used.</summary>
public sealed class CacheNode<TKey, TVal>
{
    public CacheNode(TKey key, TVal val) => KeyValue = new KeyValuePair<TKey, TVal>(key, val);

    public KeyValuePair<TKey, TVal> KeyValue { get; private set; }

    /// <summary>The next more recently used node; none for the most recent.</summary>
    public CacheNode<TKey, TVal>? Backward { get; set; }

    /// <summary>The next less recently used node; none for the least recent.</summary>
    public CacheNode<TKey, TVal>? Forward { get; set; }

    public void Replace(TVal val) => KeyValue = new KeyValuePair<TKey, TVal>(KeyValue.Key, val);
}
