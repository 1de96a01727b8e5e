using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Finds items of a list by reference. A list's own search calls each item's Equals, which for engine objects is
/// the same test made through a virtual call; lists of students, children and pool members are searched often.
/// </summary>
public static class ReferenceLists
{
    /// <summary>The place of the first item that is <paramref name="item"/> itself; -1 when none is.</summary>
    public static int IndexOf<T>(List<T> list, T item)
        where T : class
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Removes the first item that is <paramref name="item"/> itself; false when none is.</summary>
    public static bool Remove<T>(List<T> list, T item)
        where T : class
    {
        int index = IndexOf(list, item);
        if (index < 0)
        {
            return false;
        }

        list.RemoveAt(index);
        return true;
    }
}
