using Marvek.Model;

namespace lo;

/// <summary>The picture of one building stage.</summary>
public sealed class BuildInfo : ModelName, IDesignRow<BuildInfo>
{
    public int Id;
    public int BuildId;
    public int lv;
    public string? patch;
    public string? name;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<BuildInfo>> Columns { get; } =
    [
        TableColumn<BuildInfo>.Int(nameof(Id), (row, cell) => row.Id = cell),
        TableColumn<BuildInfo>.Int(nameof(BuildId), (row, cell) => row.BuildId = cell),
        TableColumn<BuildInfo>.Int(nameof(lv), (row, cell) => row.lv = cell),
        TableColumn<BuildInfo>.Text(nameof(patch), (row, cell) => row.patch = cell),
        TableColumn<BuildInfo>.Text(nameof(name), (row, cell) => row.name = cell),
    ];
}
