using Marvek.Model;

namespace lo;

/// <summary>A bubble text, drawn by weight within its library group.</summary>
public sealed class BubbleLibrary : ModelName, IDesignRow<BubbleLibrary>
{
    public int id;
    public int library;
    public int subId;
    public string? emoji;
    public string? desc;
    public int descId;
    public int weight;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<BubbleLibrary>> Columns { get; } =
    [
        TableColumn<BubbleLibrary>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<BubbleLibrary>.Int(nameof(library), (row, cell) => row.library = cell),
        TableColumn<BubbleLibrary>.Int(nameof(subId), (row, cell) => row.subId = cell),
        TableColumn<BubbleLibrary>.Text(nameof(emoji), (row, cell) => row.emoji = cell),
        TableColumn<BubbleLibrary>.Text(nameof(desc), (row, cell) => row.desc = cell),
        TableColumn<BubbleLibrary>.Int(nameof(descId), (row, cell) => row.descId = cell),
        TableColumn<BubbleLibrary>.Int(nameof(weight), (row, cell) => row.weight = cell),
    ];
}
