using Marvek.Model;

namespace lo;

/// <summary>Trigger rows of the random events; no feature reads them.</summary>
public sealed class BaseEventTrigger : ModelName, IDesignRow<BaseEventTrigger>
{
    public int id;
    public string? groupId;
    public int type;
    public int value1;
    public string? value2;
    public int value3;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<BaseEventTrigger>> Columns { get; } =
    [
        TableColumn<BaseEventTrigger>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<BaseEventTrigger>.Text(nameof(groupId), (row, cell) => row.groupId = cell),
        TableColumn<BaseEventTrigger>.Int(nameof(type), (row, cell) => row.type = cell),
        TableColumn<BaseEventTrigger>.Int(nameof(value1), (row, cell) => row.value1 = cell),
        TableColumn<BaseEventTrigger>.Text(nameof(value2), (row, cell) => row.value2 = cell),
        TableColumn<BaseEventTrigger>.Int(nameof(value3), (row, cell) => row.value3 = cell),
    ];
}
