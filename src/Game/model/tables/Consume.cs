using Marvek.Model;

namespace lo;

/// <summary>One cost: a cost table id and a level (or star) within it.</summary>
public sealed class Consume : ModelName, IDesignRow<Consume>
{
    public int Id;
    public int consumeId;
    public int subId;
    public string? currencyType;
    public string? currencyNumber;
    public string? debris;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Consume>> Columns { get; } =
    [
        TableColumn<Consume>.Int(nameof(Id), (row, cell) => row.Id = cell),
        TableColumn<Consume>.Int(nameof(consumeId), (row, cell) => row.consumeId = cell),
        TableColumn<Consume>.Int(nameof(subId), (row, cell) => row.subId = cell),
        TableColumn<Consume>.Text(nameof(currencyType), (row, cell) => row.currencyType = cell),
        TableColumn<Consume>.Text(nameof(currencyNumber), (row, cell) => row.currencyNumber = cell),
        TableColumn<Consume>.Text(nameof(debris), (row, cell) => row.debris = cell),
    ];
}
