/*
 * Holds one task row as public fields, filled cell by cell through the setters in the static
 * column list. Main tasks, achievements and daily tasks share this one layout, so a changed column
 * affects them all. Of the 15 columns, 12 are ints and 3 are text, and a field keeps its default
 * of 0 or null until its setter runs.
 */
using Marvek.Model;

namespace lo;

/// <summary>A main task, achievement or daily task.</summary>
public sealed class BaseAchievement : ModelName, IDesignRow<BaseAchievement>
{
    /// <summary>
    /// Cell 0, with onlyId in cell 1. Both are ints, so exchanging their column entries would
    /// compile and swap the two ids without an error.
    /// </summary>
    public int primaryKeyId;
    public int onlyId;
    public int achievementType;
    public int progressType;
    public int number;
    /// <summary>
    /// Separate from number in the cell before it: number reads cell 4 and this field cell 5.
    /// </summary>
    public int project_number;
    public int repeatType;
    public int building;
    public int rewardType;
    public int rewardNumber;
    public string? introduction;
    public int introductionId;
    /// <summary>
    /// Has its own text and int pair in cells 12 and 13, apart from introduction and introductionId
    /// in cells 10 and 11.
    /// </summary>
    public string? main_introduction;
    public int main_introductionId;
    public string? iconPath;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<BaseAchievement>> Columns { get; } =
    [
        TableColumn<BaseAchievement>.Int(nameof(primaryKeyId), (row, cell) => row.primaryKeyId = cell),
        TableColumn<BaseAchievement>.Int(nameof(onlyId), (row, cell) => row.onlyId = cell),
        TableColumn<BaseAchievement>.Int(nameof(achievementType), (row, cell) => row.achievementType = cell),
        TableColumn<BaseAchievement>.Int(nameof(progressType), (row, cell) => row.progressType = cell),
        TableColumn<BaseAchievement>.Int(nameof(number), (row, cell) => row.number = cell),
        TableColumn<BaseAchievement>.Int(nameof(project_number), (row, cell) => row.project_number = cell),
        TableColumn<BaseAchievement>.Int(nameof(repeatType), (row, cell) => row.repeatType = cell),
        TableColumn<BaseAchievement>.Int(nameof(building), (row, cell) => row.building = cell),
        TableColumn<BaseAchievement>.Int(nameof(rewardType), (row, cell) => row.rewardType = cell),
        TableColumn<BaseAchievement>.Int(nameof(rewardNumber), (row, cell) => row.rewardNumber = cell),
        TableColumn<BaseAchievement>.Text(nameof(introduction), (row, cell) => row.introduction = cell),
        TableColumn<BaseAchievement>.Int(nameof(introductionId), (row, cell) => row.introductionId = cell),
        TableColumn<BaseAchievement>.Text(nameof(main_introduction), (row, cell) => row.main_introduction = cell),
        TableColumn<BaseAchievement>.Int(nameof(main_introductionId), (row, cell) => row.main_introductionId = cell),
        TableColumn<BaseAchievement>.Text(nameof(iconPath), (row, cell) => row.iconPath = cell),
    ];
}
