using Marvek.Model;

namespace lo;

/// <summary>A timed offer of the main screen.</summary>
public sealed class BaseRewardEvent : ModelName, IDesignRow<BaseRewardEvent>
{
    public int id;
    public string? name;
    public int weight;
    public int nexttime;
    public int dayLimit;
    public int value1;
    public int value2;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<BaseRewardEvent>> Columns { get; } =
    [
        TableColumn<BaseRewardEvent>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<BaseRewardEvent>.Text(nameof(name), (row, cell) => row.name = cell),
        TableColumn<BaseRewardEvent>.Int(nameof(weight), (row, cell) => row.weight = cell),
        TableColumn<BaseRewardEvent>.Int(nameof(nexttime), (row, cell) => row.nexttime = cell),
        TableColumn<BaseRewardEvent>.Int(nameof(dayLimit), (row, cell) => row.dayLimit = cell),
        TableColumn<BaseRewardEvent>.Int(nameof(value1), (row, cell) => row.value1 = cell),
        TableColumn<BaseRewardEvent>.Int(nameof(value2), (row, cell) => row.value2 = cell),
    ];
}
