/*
 * Carries one level's settings as plain fields that start at 0 or null and are filled by the
 * setters in Columns. The order of that list, not of the field declarations, decides which cell
 * reaches which field, so a column added or moved there has to match the table's layout.
 */
using Marvek.Model;

namespace lo;

/// <summary>A driving-simulation level.</summary>
public sealed class MissionsBlock : ModelName, IDesignRow<MissionsBlock>
{
    public int MissionId2;
    public int GroupId;
    public string? Tips;
    public int introductionId;
    /// <summary>
    /// The spelling matters beyond this class: nameof passes "DorpId" as the column name, so
    /// renaming the field changes that string as well.
    /// </summary>
    public int DorpId;
    public int Time;
    public string? MissionPrefab;
    public int stars;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<MissionsBlock>> Columns { get; } =
    [
        TableColumn<MissionsBlock>.Int(nameof(MissionId2), (row, cell) => row.MissionId2 = cell),
        TableColumn<MissionsBlock>.Int(nameof(GroupId), (row, cell) => row.GroupId = cell),
        TableColumn<MissionsBlock>.Text(nameof(Tips), (row, cell) => row.Tips = cell),
        TableColumn<MissionsBlock>.Int(nameof(introductionId), (row, cell) => row.introductionId = cell),
        TableColumn<MissionsBlock>.Int(nameof(DorpId), (row, cell) => row.DorpId = cell),
        TableColumn<MissionsBlock>.Int(nameof(Time), (row, cell) => row.Time = cell),
        TableColumn<MissionsBlock>.Text(nameof(MissionPrefab), (row, cell) => row.MissionPrefab = cell),
        TableColumn<MissionsBlock>.Int(nameof(stars), (row, cell) => row.stars = cell),
    ];
}
