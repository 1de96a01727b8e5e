using Marvek.Model;

namespace lo;

/// <summary>An opening condition of a building.</summary>
public sealed class Limit : ModelName, IDesignRow<Limit>
{
    public int Id;
    public string? limitType;
    public string? limitValue1;
    public string? limitValue2;
    public int limitDesc;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Limit>> Columns { get; } =
    [
        TableColumn<Limit>.Int(nameof(Id), (row, cell) => row.Id = cell),
        TableColumn<Limit>.Text(nameof(limitType), (row, cell) => row.limitType = cell),
        TableColumn<Limit>.Text(nameof(limitValue1), (row, cell) => row.limitValue1 = cell),
        TableColumn<Limit>.Text(nameof(limitValue2), (row, cell) => row.limitValue2 = cell),
        TableColumn<Limit>.Int(nameof(limitDesc), (row, cell) => row.limitDesc = cell),
    ];
}
