using System.Globalization;
using Engine;

namespace Marvek.Model;

/// <summary>An id record written as text: "prefix_id:num:num", where a part may carry "?name=value".</summary>
public sealed class ModelIds
{
    public const string numSeperator = ":";
    public const string prefixSeperator = "_";
    public const string paramSeperator = "?";

    public string prefix = string.Empty;
    public int id;
    public int[]? num;

    /// <summary>The numbers of the text split on the separator; none for no text. A part that is no number gives 0.</summary>
    public static List<int>? ParseList(string? text, string separator) =>
        string.IsNullOrEmpty(text) ? null : text.Split(separator).Select(ToInt).ToList();

    /// <summary>Each part of the text split on the separator read as a record; none for no text.</summary>
    public static List<ModelIds?>? ParseArray(string? text, string separator) =>
        string.IsNullOrEmpty(text) ? null : text.Split(separator).Select(Parse).ToList();

    public static ModelIds? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        string[] parts = text.Split(numSeperator, StringSplitOptions.RemoveEmptyEntries);
        var ids = new ModelIds();
        if (parts.Length > 1)
        {
            ids.ReadNumbers(parts);
        }

        if (parts.Length > 0)
        {
            ids.ReadPrefixAndId(parts[0]);
        }

        return ids;
    }

    /// <summary>Pairs "key{separator2}value" joined by the first separator, as a map; none for no text.</summary>
    public static Dictionary<int, int>? ParseDictonary(string? text, string separator, string separator2)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var map = new Dictionary<int, int>();
        foreach (string pair in text.Split(separator))
        {
            string[] numbers = pair.Split(separator2);
            if (numbers.Length < 2)
            {
                Log.Error($"ModelIds: the pair \"{pair}\" of \"{text}\" has no value; it is skipped.");
                continue;
            }

            if (!map.TryAdd(ToInt(numbers[0]), ToInt(numbers[1])))
            {
                Log.Error($"ModelIds: the key of \"{pair}\" occurs twice in \"{text}\"; the first one is kept.");
            }
        }

        return map;
    }

    public object? ToUserData() => null;

    private static int ToInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    private void ReadNumbers(string[] parts)
    {
        int question = parts[1].IndexOf(paramSeperator, StringComparison.Ordinal);
        num = new int[question < 0 ? parts.Length - 1 : parts.Length];
        if (question >= 0)
        {
            string[] param = parts[1][(question + 1)..].Split('=');
            num[1] = param.Length > 1 ? ToInt(param[1]) : 0;
            parts[1] = parts[1][..question];
        }

        for (int i = 1; i < parts.Length; i++)
        {
            num[i - 1] = ToInt(parts[i]);
        }
    }

    private void ReadPrefixAndId(string first)
    {
        string[] pieces = first.Split(prefixSeperator, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length >= 2)
        {
            prefix = pieces[0];
            id = ToInt(pieces[1]);
        }
        else if (pieces.Length == 1)
        {
            if (int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole))
            {
                id = whole;
            }
            else
            {
                prefix = pieces[0];
            }
        }
    }
}

/// <summary>Marks a model field that a map update should leave alone; nothing reads it yet.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ModelUpdateIgnoreAttribute : Attribute
{
}

/// <summary>A pair of values, copied by value.</summary>
public struct MyTuple<T1, T2>
{
    public T1 value1;
    public T2 value2;

    public MyTuple(T1 value1, T2 value2)
    {
        this.value1 = value1;
        this.value2 = value2;
    }
}
