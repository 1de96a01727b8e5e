using Marvek.Model;

namespace lo;

/// <summary>A timed buff granted by the daily tasks.</summary>
public sealed class Buff : ModelName, IDesignRow<Buff>
{
    public int buffId;
    public int buffType;
    public int buffEffect;
    public int buffBuilding;
    public int length;
    public string? buffDetail;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Buff>> Columns { get; } =
    [
        TableColumn<Buff>.Int(nameof(buffId), (row, cell) => row.buffId = cell),
        TableColumn<Buff>.Int(nameof(buffType), (row, cell) => row.buffType = cell),
        TableColumn<Buff>.Int(nameof(buffEffect), (row, cell) => row.buffEffect = cell),
        TableColumn<Buff>.Int(nameof(buffBuilding), (row, cell) => row.buffBuilding = cell),
        TableColumn<Buff>.Int(nameof(length), (row, cell) => row.length = cell),
        TableColumn<Buff>.Text(nameof(buffDetail), (row, cell) => row.buffDetail = cell),
    ];
}
