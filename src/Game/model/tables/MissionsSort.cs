/*
 * Carries one chapter's settings and describes, in Columns, how a table row fills them: a reader
 * pairs cells with the entries by position, and each setter stores its cell in the given row
 * without checking it.
 */
using Marvek.Model;

namespace lo;

/// <summary>A driving-simulation chapter.</summary>
public sealed class MissionsSort : ModelName, IDesignRow<MissionsSort>
{
    public int MissionId1;
    /// <summary>
    /// Cell 1 here, but cell 4 in MissionsBlock, which has a field of the same name; positions hold
    /// for one table only.
    /// </summary>
    public int DorpId;
    public int BuildingId;
    public string? Tips;
    public int introductionId;
    public string? CarPrefab;
    public string? Pic;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<MissionsSort>> Columns { get; } =
    [
        TableColumn<MissionsSort>.Int(nameof(MissionId1), (row, cell) => row.MissionId1 = cell),
        TableColumn<MissionsSort>.Int(nameof(DorpId), (row, cell) => row.DorpId = cell),
        TableColumn<MissionsSort>.Int(nameof(BuildingId), (row, cell) => row.BuildingId = cell),
        TableColumn<MissionsSort>.Text(nameof(Tips), (row, cell) => row.Tips = cell),
        TableColumn<MissionsSort>.Int(nameof(introductionId), (row, cell) => row.introductionId = cell),
        TableColumn<MissionsSort>.Text(nameof(CarPrefab), (row, cell) => row.CarPrefab = cell),
        TableColumn<MissionsSort>.Text(nameof(Pic), (row, cell) => row.Pic = cell),
    ];
}
