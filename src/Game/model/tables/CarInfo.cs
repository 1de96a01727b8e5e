/*
 * Holds one level's record, filled through Columns: each entry pairs a column name with a setter
 * that writes one typed cell into the row passed to it. The setters capture nothing, so one static
 * list serves all rows.
 */
using Marvek.Model;

namespace lo;

/// <summary>One level of the school car.</summary>
public sealed class CarInfo : ModelName, IDesignRow<CarInfo>
{
    public int LvId;
    public string? name;
    /// <summary>
    /// Bound as the third column, so cell 2 lands here, between the text cells of name and
    /// introduction.
    /// </summary>
    public int nameId;
    public string? introduction;
    public int introductionId;
    public string? prefabname;
    public string? picname;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<CarInfo>> Columns { get; } =
    [
        TableColumn<CarInfo>.Int(nameof(LvId), (row, cell) => row.LvId = cell),
        TableColumn<CarInfo>.Text(nameof(name), (row, cell) => row.name = cell),
        TableColumn<CarInfo>.Int(nameof(nameId), (row, cell) => row.nameId = cell),
        TableColumn<CarInfo>.Text(nameof(introduction), (row, cell) => row.introduction = cell),
        TableColumn<CarInfo>.Int(nameof(introductionId), (row, cell) => row.introductionId = cell),
        TableColumn<CarInfo>.Text(nameof(prefabname), (row, cell) => row.prefabname = cell),
        TableColumn<CarInfo>.Text(nameof(picname), (row, cell) => row.picname = cell),
    ];
}
