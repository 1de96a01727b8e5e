using System.Globalization;
using Engine;

namespace Marvek.Model;

/// <summary>One raw design table while it is converted: its name, column names and rows of cells.</summary>
public sealed class LocalDataJsonObject
{
    public string name = string.Empty;
    public string[] properties = [];
    public List<List<object?>> values = new();

    /// <summary>
    /// Reads the decoded table object stored under <paramref name="key"/>. A table that is no object or lacks
    /// its column or row array gives none and one logged error; a row that is no array is skipped with an error.
    /// </summary>
    internal static LocalDataJsonObject? Read(string key, object? raw)
    {
        if (raw is not Dictionary<string, object?> table
            || !table.TryGetValue("properties", out object? columns) || columns is not List<object?> columnList
            || !table.TryGetValue("values", out object? rows) || rows is not List<object?> rowList)
        {
            Log.Error($"Design table \"{key}\" is malformed: it must be an object with a \"properties\" array and a \"values\" array; it is read as empty.");
            return null;
        }

        var result = new LocalDataJsonObject
        {
            name = string.Format(CultureInfo.InvariantCulture, "{0}", table.GetValueOrDefault("name")),
            properties = columnList.Select(p => string.Format(CultureInfo.InvariantCulture, "{0}", p)).ToArray(),
        };
        for (int i = 0; i < rowList.Count; i++)
        {
            if (rowList[i] is List<object?> cells)
            {
                result.values.Add(cells);
            }
            else
            {
                Log.Error($"Design table \"{key}\": row {i} is not an array of cells; it is skipped.");
            }
        }

        return result;
    }
}
