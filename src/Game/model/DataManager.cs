using System.Diagnostics;
using System.Globalization;
using Engine;
using Library;
using Marvek.Model;

/// <summary>
/// Loads the design tables from the built-in resource "config/localdata" once, and turns a table into typed
/// rows the first time it is asked for. Cells map to fields by position through each row class's column
/// list. Converted rows are cached: later requests get a new list holding the same row objects.
/// </summary>
public sealed class DataManager : Behaviour
{
    public const string ResourcePath = "config/localdata";

    private static DataManager? instance;

    private readonly Dictionary<string, List<ModelName>> localData = new(StringComparer.Ordinal);
    private Dictionary<string, object?>? localJsonObject;

    /// <summary>The component, or none before the start scene has created it.</summary>
    public static DataManager? Instance => instance;

    /// <summary>Why the last <see cref="Init"/> failed, for the boot screen; none after a good load.</summary>
    public string? LoadError { get; private set; }

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Loads and decodes the tables, then lets the model root build its lookups and managers.</summary>
    /// <exception cref="LocalDataException">The resource is missing or is not a JSON object.</exception>
    public void Init()
    {
        LoadError = null;
        var watch = Stopwatch.StartNew();
        localJsonObject = LoadRoot();
        watch.Stop();
        if (DataVO.instance is { } root)
        {
            root.InitConfigDataManager();
        }
        else
        {
            Log.Error("DataManager.Init: no DataVO exists, so the design-table lookups were not built.");
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "加载表数据 使用时间 {0} ms", watch.ElapsedMilliseconds));
    }

    /// <summary>The rows of table "lo.{T}" in file order: a new list of the cached rows, empty when the table is missing.</summary>
    public List<T> GetLocalDataListByClass<T>()
        where T : ModelName, IDesignRow<T>, new()
    {
        string key = typeof(T).Namespace + "." + typeof(T).Name;
        var result = new List<T>();
        if (localData.TryGetValue(key, out var cached))
        {
            result.AddRange(cached.Cast<T>());
            return result;
        }

        if (localJsonObject is null || !localJsonObject.TryGetValue(key, out object? raw))
        {
            Log.Error("can not find cfg by name = " + key);
            return result;
        }

        var table = LocalDataJsonObject.Read(key, raw);
        var cache = new List<ModelName>();
        localData[key] = cache;
        if (table is not null)
        {
            for (int i = 0; i < table.values.Count; i++)
            {
                T row = BuildRow<T>(key, i, table.properties.Length, table.values[i]);
                result.Add(row);
                cache.Add(row);
            }
        }

        localJsonObject.Remove(key);
        return result;
    }

    private Dictionary<string, object?> LoadRoot()
    {
        var resources = GameEngine.RequireCurrent().Resources;
        string? text = resources.FindFile(ResourcePath, [".json"]) is null ? null : resources.Load<TextAsset>(ResourcePath)?.text;
        if (text is null)
        {
            throw Fail($"The design tables \"{ResourcePath}\" are missing: there is no file \"{ResourcePath}.json\" in the assets folder \"{resources.Root}\".");
        }

        if (App.Json.Decode<object>(text) is Dictionary<string, object?> root)
        {
            return root;
        }

        throw Fail($"The design tables \"{ResourcePath}\" cannot be read: the file is not a JSON object of tables.");
    }

    private LocalDataException Fail(string message)
    {
        LoadError = message;
        Log.Error(message);
        return new LocalDataException(message);
    }

    private static T BuildRow<T>(string key, int index, int columnCount, List<object?> cells)
        where T : ModelName, IDesignRow<T>, new()
    {
        var columns = T.Columns;
        if (cells.Count < Math.Min(columnCount, columns.Count))
        {
            Log.Error($"Design table \"{key}\": row {index} has {cells.Count} cells for {columnCount} columns; the missing cells keep their defaults.");
        }

        var row = new T();
        for (int j = 0; j < columnCount; j++)
        {
            if (j >= columns.Count)
            {
                DebugController.DebugLog("field is less than property");
                continue;
            }

            if (j < cells.Count && !TrySetCell(row, columns[j], cells[j]))
            {
                DebugController.DebugError("UnCorrect format ,excel name: " + typeof(T).Name + "    value name: " + columns[j].Description);
            }
        }

        return row;
    }

    /// <summary>Sets the field from the cell; false when the cell does not fit the field's type (the field keeps its default).</summary>
    private static bool TrySetCell<T>(T row, TableColumn<T> column, object? cell)
    {
        if (!TryCellText(cell, out string text))
        {
            return false;
        }

        switch (column.Kind)
        {
            case ColumnKind.Text:
                column.SetText(row, text);
                return true;
            case ColumnKind.Int:
                if (text.Length == 0)
                {
                    return true;
                }

                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole))
                {
                    return false;
                }

                column.SetInt(row, whole);
                return true;
            default:
                if (text.Length == 0)
                {
                    return true;
                }

                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) || !float.IsFinite(number))
                {
                    return false;
                }

                column.SetFloat(row, number);
                return true;
        }
    }

    // Integral numbers come from the reader as longs, so they reach text fields as plain digits ("5", never "5.0").
    private static bool TryCellText(object? cell, out string text)
    {
        switch (cell)
        {
            case string s:
                text = s;
                return true;
            case long whole:
                text = whole.ToString(CultureInfo.InvariantCulture);
                return true;
            case double fraction:
                text = fraction.ToString("R", CultureInfo.InvariantCulture);
                return true;
            default:
                text = string.Empty;
                return false;
        }
    }
}
