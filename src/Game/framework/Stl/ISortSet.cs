namespace Library.API.Stl;

/// <summary>
/// An ordered set of distinct elements, each with a score, kept in ascending score order.
/// Among equal scores the element added last stands first. Ranks are 0-based positions
/// in ascending order.
/// </summary>
/// <typeparam name="TElement">The element type; elements are compared with the default equality comparer.</typeparam>
/// <typeparam name="TScore">The score type; must be totally ordered.</typeparam>
public interface ISortSet<TElement, TScore> : IEnumerable<TElement>
    where TElement : notnull
    where TScore : IComparable<TScore>
{
    /// <summary>The number of elements.</summary>
    long Count { get; }

    /// <summary>A lock object offered to callers that share the set across threads; the set itself never locks.</summary>
    object SyncRoot { get; }

    /// <summary>Removes every element.</summary>
    void Clear();

    /// <summary>
    /// Adds the element with the score. A present element is first removed, so re-adding it
    /// (even with its old score) moves it in front of the other elements of that score.
    /// </summary>
    /// <exception cref="ArgumentNullException">The element or the score is missing.</exception>
    void Add(TElement element, TScore score);

    /// <summary>Whether the element is present.</summary>
    /// <exception cref="ArgumentNullException">The element is missing.</exception>
    bool Contains(TElement element);

    /// <summary>The element's score, or the score type's default when the element is absent.</summary>
    /// <exception cref="ArgumentNullException">The element is missing.</exception>
    TScore? GetScore(TElement element);

    /// <summary>The number of elements whose score s has <paramref name="start"/> ≤ s ≤ <paramref name="end"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="start"/> is above <paramref name="end"/>.</exception>
    long GetRangeCount(TScore start, TScore end);

    /// <summary>Removes the element; true when it was removed, false when it was absent.</summary>
    /// <exception cref="ArgumentNullException">The element is missing.</exception>
    bool Remove(TElement element);

    /// <summary>
    /// Removes the elements at ranks <paramref name="startRank"/> to <paramref name="stopRank"/> inclusive
    /// (as far as they exist); a negative start counts as 0. Returns how many were removed.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="stopRank"/> is below the (clamped) start rank.</exception>
    long RemoveRangeByRank(long startRank, long stopRank);

    /// <summary>Removes every element with <paramref name="startScore"/> ≤ score ≤ <paramref name="stopScore"/>; returns how many.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="startScore"/> is above <paramref name="stopScore"/>.</exception>
    long RemoveRangeByScore(TScore startScore, TScore stopScore);

    /// <summary>The element's rank in ascending order, or -1 when absent.</summary>
    /// <exception cref="ArgumentNullException">The element is missing.</exception>
    long GetRank(TElement element);

    /// <summary>The element's rank in descending order (<c>Count − 1 − rank</c>), or -1 when absent.</summary>
    /// <exception cref="ArgumentNullException">The element is missing.</exception>
    long GetRevRank(TElement element);

    /// <summary>
    /// The elements at ranks from the larger of <paramref name="startRank"/> and 0 to <paramref name="stopRank"/>,
    /// ascending (shorter when the set ends first).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="stopRank"/> is below the (clamped) start rank.</exception>
    TElement[] GetElementRangeByRank(long startRank, long stopRank);

    /// <summary>The elements with <paramref name="startScore"/> ≤ score ≤ <paramref name="stopScore"/>, ascending.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="startScore"/> is above <paramref name="stopScore"/>.</exception>
    TElement[] GetElementRangeByScore(TScore startScore, TScore stopScore);

    /// <summary>
    /// The element at the rank clamped to 0 .. <see cref="Count"/>; none (default) when the rank is
    /// <see cref="Count"/> or more.
    /// </summary>
    TElement? GetElementByRank(long rank);

    /// <summary>The element at <c>GetElementByRank(Count − 1 − rank)</c>.</summary>
    TElement? GetElementByRevRank(long rank);

    /// <summary>Flips the direction of the walks started from now on.</summary>
    void ReverseForeach();
}
