/*
 * Holds one random event row, filled through a static list of column setters that is shared by the
 * rows. The list order fixes the mapping, for example weight from cell 4 and dropId from cell 12.
 * Nothing is checked or converted here beyond the cell type, so range checks fall to the code that
 * uses the row.
 */
using Marvek.Model;

namespace lo;

/// <summary>A random event of the school.</summary>
public sealed class BaseEvent : ModelName, IDesignRow<BaseEvent>
{
    public int id;
    public string? name;
    public int nameId;
    /// <summary>
    /// Text despite the Id in its name, so it cannot be compared with an int id without conversion.
    /// </summary>
    public string? groupId;
    public int weight;
    public int type;
    public int waittime;
    public int nexttime;
    public int num;
    /// <summary>
    /// The three value fields are ints from cells 9 to 11. BaseEventTrigger has fields of the same
    /// names, but its value2 is text, so code cannot treat the two rows alike.
    /// </summary>
    public int value1;
    public int value2;
    public int value3;
    public int dropId;
    public int praiseBuckle;
    public string? tips;
    public int tipsId;
    public string? icon;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<BaseEvent>> Columns { get; } =
    [
        TableColumn<BaseEvent>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<BaseEvent>.Text(nameof(name), (row, cell) => row.name = cell),
        TableColumn<BaseEvent>.Int(nameof(nameId), (row, cell) => row.nameId = cell),
        TableColumn<BaseEvent>.Text(nameof(groupId), (row, cell) => row.groupId = cell),
        TableColumn<BaseEvent>.Int(nameof(weight), (row, cell) => row.weight = cell),
        TableColumn<BaseEvent>.Int(nameof(type), (row, cell) => row.type = cell),
        TableColumn<BaseEvent>.Int(nameof(waittime), (row, cell) => row.waittime = cell),
        TableColumn<BaseEvent>.Int(nameof(nexttime), (row, cell) => row.nexttime = cell),
        TableColumn<BaseEvent>.Int(nameof(num), (row, cell) => row.num = cell),
        TableColumn<BaseEvent>.Int(nameof(value1), (row, cell) => row.value1 = cell),
        TableColumn<BaseEvent>.Int(nameof(value2), (row, cell) => row.value2 = cell),
        TableColumn<BaseEvent>.Int(nameof(value3), (row, cell) => row.value3 = cell),
        TableColumn<BaseEvent>.Int(nameof(dropId), (row, cell) => row.dropId = cell),
        TableColumn<BaseEvent>.Int(nameof(praiseBuckle), (row, cell) => row.praiseBuckle = cell),
        TableColumn<BaseEvent>.Text(nameof(tips), (row, cell) => row.tips = cell),
        TableColumn<BaseEvent>.Int(nameof(tipsId), (row, cell) => row.tipsId = cell),
        TableColumn<BaseEvent>.Text(nameof(icon), (row, cell) => row.icon = cell),
    ];
}
