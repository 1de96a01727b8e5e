using Marvek.Model;

namespace lo;

/// <summary>One text in the game's languages.</summary>
public sealed class Multilingual : ModelName, IDesignRow<Multilingual>
{
    public int Id;
    public string? SimplifiedChinese;
    public string? TraditionalChinese;
    public string? English;
    public string? Japanese;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Multilingual>> Columns { get; } =
    [
        TableColumn<Multilingual>.Int(nameof(Id), (row, cell) => row.Id = cell),
        TableColumn<Multilingual>.Text(nameof(SimplifiedChinese), (row, cell) => row.SimplifiedChinese = cell),
        TableColumn<Multilingual>.Text(nameof(TraditionalChinese), (row, cell) => row.TraditionalChinese = cell),
        TableColumn<Multilingual>.Text(nameof(English), (row, cell) => row.English = cell),
        TableColumn<Multilingual>.Text(nameof(Japanese), (row, cell) => row.Japanese = cell),
    ];
}
