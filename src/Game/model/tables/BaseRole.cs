/*
 * Holds one row for a student or coach kind; both use the same 14 columns, filled in list order by
 * the setters below. The fields stay public and writable after loading, so a change made through
 * one reference to a row is seen by every other holder of it.
 */
using Marvek.Model;

namespace lo;

/// <summary>A student or coach kind.</summary>
public sealed class BaseRole : ModelName, IDesignRow<BaseRole>
{
    public int id;
    public string? name;
    public int nameId;
    public int type;
    public int rank;
    public string? prefabName;
    public string? coachPic;
    /// <summary>
    /// Text, unlike the int fields nameId, consumeId and levelConsumeId, and kept unparsed.
    /// </summary>
    public string? attId;
    public int roleStar;
    /// <summary>
    /// Text from cell 9, although roleStar before it is an int; a level has to be compared with a
    /// parsed value, since text order puts "10" before "9".
    /// </summary>
    public string? maxLevel;
    public int consumeId;
    public int levelConsumeId;
    public int repeatDebris;
    public int trainTime;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<BaseRole>> Columns { get; } =
    [
        TableColumn<BaseRole>.Int(nameof(id), (row, cell) => row.id = cell),
        TableColumn<BaseRole>.Text(nameof(name), (row, cell) => row.name = cell),
        TableColumn<BaseRole>.Int(nameof(nameId), (row, cell) => row.nameId = cell),
        TableColumn<BaseRole>.Int(nameof(type), (row, cell) => row.type = cell),
        TableColumn<BaseRole>.Int(nameof(rank), (row, cell) => row.rank = cell),
        TableColumn<BaseRole>.Text(nameof(prefabName), (row, cell) => row.prefabName = cell),
        TableColumn<BaseRole>.Text(nameof(coachPic), (row, cell) => row.coachPic = cell),
        TableColumn<BaseRole>.Text(nameof(attId), (row, cell) => row.attId = cell),
        TableColumn<BaseRole>.Int(nameof(roleStar), (row, cell) => row.roleStar = cell),
        TableColumn<BaseRole>.Text(nameof(maxLevel), (row, cell) => row.maxLevel = cell),
        TableColumn<BaseRole>.Int(nameof(consumeId), (row, cell) => row.consumeId = cell),
        TableColumn<BaseRole>.Int(nameof(levelConsumeId), (row, cell) => row.levelConsumeId = cell),
        TableColumn<BaseRole>.Int(nameof(repeatDebris), (row, cell) => row.repeatDebris = cell),
        TableColumn<BaseRole>.Int(nameof(trainTime), (row, cell) => row.trainTime = cell),
    ];
}
