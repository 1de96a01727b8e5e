namespace Library.API.Stl;

/// <summary>
/// A list made of a chain of small arrays: cheap pushes and pops at both ends, insertion next to a found
/// element and access by index. Elements are compared with the default equality comparer.
/// </summary>
public interface IQuickList<TElement> : IEnumerable<TElement>
    where TElement : notnull
{
    long Count { get; }

    /// <summary>The number of nodes.</summary>
    int Length { get; }

    /// <exception cref="ArgumentNullException">The element is missing.</exception>
    void Push(TElement element);

    /// <exception cref="ArgumentNullException">The element is missing.</exception>
    void Unshift(TElement element);

    /// <summary>Removes and returns the last element; none when empty.</summary>
    TElement? Pop();

    /// <summary>Removes and returns the first element; none when empty.</summary>
    TElement? Shift();

    /// <summary>Keeps only the elements at <paramref name="start"/> to <paramref name="end"/> inclusive; returns how many went.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="start"/> is negative or <paramref name="end"/> is below it.</exception>
    long Trim(long start, long end);

    /// <summary>
    /// Removes elements equal to <paramref name="element"/>: the first <paramref name="count"/> from the front
    /// when positive, the first −<paramref name="count"/> from the back when negative, all when 0.
    /// </summary>
    long Remove(TElement element, long count = 0);

    /// <summary>The elements that exist at <paramref name="start"/> to <paramref name="end"/>, in order.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="end"/> is below the (clamped) start.</exception>
    TElement[] GetRange(long start, long end);

    /// <summary>A negative index counts from the end (−1 is the last element).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside the list.</exception>
    TElement this[long index] { get; set; }

    /// <summary>Inserts <paramref name="insert"/> after the first element equal to <paramref name="finder"/>; nothing when absent.</summary>
    void InsertAfter(TElement finder, TElement insert);

    /// <summary>Inserts <paramref name="insert"/> before the first element equal to <paramref name="finder"/>; nothing when absent.</summary>
    void InsertBefore(TElement finder, TElement insert);

    /// <summary>Flips the direction of the walks started from now on.</summary>
    void ReverseForeach();

    void Clear();
}
