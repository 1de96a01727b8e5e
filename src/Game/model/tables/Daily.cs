using Marvek.Model;

namespace lo;

/// <summary>The task set and activity chests of one day.</summary>
public sealed class Daily : ModelName, IDesignRow<Daily>
{
    public int day;
    public string? achievementId;
    public string? achievementDrop;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Daily>> Columns { get; } =
    [
        TableColumn<Daily>.Int(nameof(day), (row, cell) => row.day = cell),
        TableColumn<Daily>.Text(nameof(achievementId), (row, cell) => row.achievementId = cell),
        TableColumn<Daily>.Text(nameof(achievementDrop), (row, cell) => row.achievementDrop = cell),
    ];
}
