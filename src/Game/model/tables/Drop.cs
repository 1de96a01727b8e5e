using Marvek.Model;

namespace lo;

/// <summary>One entry of a drop; the rows sharing a dropId form one drop.</summary>
public sealed class Drop : ModelName, IDesignRow<Drop>
{
    public int id;
    public int dropId;
    public int subId;
    public string? dropType;
    public string? value1;
    public string? value2;
    public int weight;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Drop>> Columns { get; } =
    [
        TableColumn<Drop>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<Drop>.Int(nameof(dropId), (row, cell) => row.dropId = cell),
        TableColumn<Drop>.Int(nameof(subId), (row, cell) => row.subId = cell),
        TableColumn<Drop>.Text(nameof(dropType), (row, cell) => row.dropType = cell),
        TableColumn<Drop>.Text(nameof(value1), (row, cell) => row.value1 = cell),
        TableColumn<Drop>.Text(nameof(value2), (row, cell) => row.value2 = cell),
        TableColumn<Drop>.Int(nameof(weight), (row, cell) => row.weight = cell),
    ];
}
