namespace Library.API.Stl;

/// <summary>A key-value cache of bounded size that evicts the least recently used entry.</summary>
public interface ILruCache<TKey, TVal> : IEnumerable<KeyValuePair<TKey, TVal>>
    where TKey : notnull
{
    /// <summary>Flips the direction of the walks started from now on.</summary>
    void ReverseForeach();

    /// <summary>Sets the value and makes the entry the most recently used, evicting the least recent when full.</summary>
    /// <exception cref="ArgumentNullException">The key is missing.</exception>
    void Add(TKey key, TVal value);

    /// <summary>The key's value (making it the most recently used), or <paramref name="defaultValue"/> when absent.</summary>
    /// <exception cref="ArgumentNullException">The key is missing.</exception>
    TVal? Get(TKey key, TVal? defaultValue = default);

    int Count { get; }

    TVal? this[TKey key] { get; }
}
