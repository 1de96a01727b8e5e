using Marvek.Model;

namespace lo;

/// <summary>A coach set bonus, active while every coach of the set is owned.</summary>
public sealed class ExpertGlobalAttribute : ModelName, IDesignRow<ExpertGlobalAttribute>
{
    public int Id;
    public string? expertList;
    public string? addType;
    public string? value1;
    public string? value2;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<ExpertGlobalAttribute>> Columns { get; } =
    [
        TableColumn<ExpertGlobalAttribute>.Int(nameof(Id), (row, cell) => row.Id = cell),
        TableColumn<ExpertGlobalAttribute>.Text(nameof(expertList), (row, cell) => row.expertList = cell),
        TableColumn<ExpertGlobalAttribute>.Text(nameof(addType), (row, cell) => row.addType = cell),
        TableColumn<ExpertGlobalAttribute>.Text(nameof(value1), (row, cell) => row.value1 = cell),
        TableColumn<ExpertGlobalAttribute>.Text(nameof(value2), (row, cell) => row.value2 = cell),
    ];
}
