using Marvek.Model;

namespace lo;

/// <summary>A speech-bubble trigger of students and coaches.</summary>
public sealed class BaseBubble : ModelName, IDesignRow<BaseBubble>
{
    public int id;
    public string? name;
    public string? rate;
    public int probability;
    public int time;
    public int library;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<BaseBubble>> Columns { get; } =
    [
        TableColumn<BaseBubble>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<BaseBubble>.Text(nameof(name), (row, cell) => row.name = cell),
        TableColumn<BaseBubble>.Text(nameof(rate), (row, cell) => row.rate = cell),
        TableColumn<BaseBubble>.Int(nameof(probability), (row, cell) => row.probability = cell),
        TableColumn<BaseBubble>.Int(nameof(time), (row, cell) => row.time = cell),
        TableColumn<BaseBubble>.Int(nameof(library), (row, cell) => row.library = cell),
    ];
}
