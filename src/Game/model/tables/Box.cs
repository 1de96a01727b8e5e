using Marvek.Model;

namespace lo;

/// <summary>A segment of the lottery wheel; segment n is row n - 1.</summary>
public sealed class Box : ModelName, IDesignRow<Box>
{
    public int id;
    public int dropId;
    public string? picture;
    public int weight;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Box>> Columns { get; } =
    [
        TableColumn<Box>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<Box>.Int(nameof(dropId), (row, cell) => row.dropId = cell),
        TableColumn<Box>.Text(nameof(picture), (row, cell) => row.picture = cell),
        TableColumn<Box>.Int(nameof(weight), (row, cell) => row.weight = cell),
    ];
}
