using Marvek.Model;

namespace lo;

/// <summary>One level step; the rows sharing an lvId form one level table.</summary>
public sealed class ArchitectureLevel : ModelName, IDesignRow<ArchitectureLevel>
{
    public int Id;
    public int lvId;
    public string? lv;
    public string? type;
    public string? typeValyue1;
    public string? typeValyue2;
    public int dropId;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<ArchitectureLevel>> Columns { get; } =
    [
        TableColumn<ArchitectureLevel>.Int(nameof(Id), (row, cell) => row.Id = cell),
        TableColumn<ArchitectureLevel>.Int(nameof(lvId), (row, cell) => row.lvId = cell),
        TableColumn<ArchitectureLevel>.Text(nameof(lv), (row, cell) => row.lv = cell),
        TableColumn<ArchitectureLevel>.Text(nameof(type), (row, cell) => row.type = cell),
        TableColumn<ArchitectureLevel>.Text(nameof(typeValyue1), (row, cell) => row.typeValyue1 = cell),
        TableColumn<ArchitectureLevel>.Text(nameof(typeValyue2), (row, cell) => row.typeValyue2 = cell),
        TableColumn<ArchitectureLevel>.Int(nameof(dropId), (row, cell) => row.dropId = cell),
    ];
}
