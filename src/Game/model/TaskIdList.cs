using System.Globalization;
using Engine;
using Library;

namespace Marvek.Model;

/// <summary>
/// Stored lists of task ids: the ids joined by "," with no leading comma, "" for none.
/// A damaged part is logged and skipped, so one bad entry never loses the rest of the player's list.
/// </summary>
internal static class TaskIdList
{
    /// <summary>The ids under key; none when the key is absent.</summary>
    public static List<int>? Read(string key)
    {
        if (!Prefs.HasKey(key))
        {
            return null;
        }

        string text = Prefs.GetString(key);
        var ids = new List<int>();
        if (text.Length == 0)
        {
            return ids;
        }

        bool damaged = false;
        foreach (string part in text.Split(','))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                ids.Add(id);
            }
            else
            {
                damaged = true;
            }
        }

        if (damaged)
        {
            Log.Error($"The stored id list \"{key}\" = \"{text}\" has parts that are not whole numbers; they are skipped.");
        }

        return ids;
    }

    /// <summary>Appends id to the list under key and returns the list as stored.</summary>
    public static List<int> Append(string key, int id)
    {
        var ids = Read(key) ?? new List<int>();
        ids.Add(id);
        Write(key, ids);
        return ids;
    }

    public static void Write(string key, IEnumerable<int> ids) =>
        Prefs.SetString(key, string.Join(',', ids.Select(i => i.ToString(CultureInfo.InvariantCulture))));
}
