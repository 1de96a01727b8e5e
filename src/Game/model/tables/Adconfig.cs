using Marvek.Model;

namespace lo;

/// <summary>Tuning constants, one row per constant, looked up by id.</summary>
public sealed class Adconfig : ModelName, IDesignRow<Adconfig>
{
    public int id;
    public string? desc;
    public string? value;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Adconfig>> Columns { get; } =
    [
        TableColumn<Adconfig>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<Adconfig>.Text(nameof(desc), (row, cell) => row.desc = cell),
        TableColumn<Adconfig>.Text(nameof(value), (row, cell) => row.value = cell),
    ];
}
