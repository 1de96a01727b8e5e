using Marvek.Model;

namespace lo;

/// <summary>A good-point tier and its income bonus.</summary>
public sealed class Praise : ModelName, IDesignRow<Praise>
{
    public int id;
    public string? name;
    public string? type;
    public string? value;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Praise>> Columns { get; } =
    [
        TableColumn<Praise>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<Praise>.Text(nameof(name), (row, cell) => row.name = cell),
        TableColumn<Praise>.Text(nameof(type), (row, cell) => row.type = cell),
        TableColumn<Praise>.Text(nameof(value), (row, cell) => row.value = cell),
    ];
}
