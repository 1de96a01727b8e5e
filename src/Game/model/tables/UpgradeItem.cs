/*
 * Gathers what one upgrade item needs: its texts, level cap, the ids that point to other data, and
 * its prefab and picture names. Columns ties 19 cells to these fields by position, and each setter
 * only assigns, so ids are stored unresolved and looking them up is left to the code that uses the
 * row.
 */
using Marvek.Model;

namespace lo;

/// <summary>An upgrade item of a building.</summary>
public sealed class UpgradeItem : ModelName, IDesignRow<UpgradeItem>
{
    public int upgradeID;
    public string? name;
    public int nameId;
    public int achievementTypeID;
    public int levelcap;
    /// <summary>
    /// Kept as an int, not a bool, so callers have to compare it with a number; a row whose setter
    /// has not run reads 0.
    /// </summary>
    public int defaultOn;
    public int moneyLvId;
    public int efficiencyLvId;
    public int customerLvId;
    public int consumeId;
    /// <summary>
    /// A column of its own next to consumeId: cell 9 fills consumeId and cell 10 this field, and
    /// neither is derived from the other.
    /// </summary>
    public int consumeId2;
    /// <summary>
    /// Stays the raw cell text; it is not split or converted here, so whoever reads it must parse
    /// it and allow for null.
    /// </summary>
    public string? pos;
    public string? fieldPrefab;
    public string? vacancyPrefab;
    public string? fileFolder;
    /// <summary>
    /// A whole number between text columns, at cell 15 after fileFolder and before pic. Its entry
    /// in Columns must keep that place, or an int column would meet a text cell.
    /// </summary>
    public int Openlimit;
    public string? pic;
    public string? tips;
    public int tipsId;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<UpgradeItem>> Columns { get; } =
    [
        TableColumn<UpgradeItem>.Int(nameof(upgradeID), (row, cell) => row.upgradeID = cell),
        TableColumn<UpgradeItem>.Text(nameof(name), (row, cell) => row.name = cell),
        TableColumn<UpgradeItem>.Int(nameof(nameId), (row, cell) => row.nameId = cell),
        TableColumn<UpgradeItem>.Int(nameof(achievementTypeID), (row, cell) => row.achievementTypeID = cell),
        TableColumn<UpgradeItem>.Int(nameof(levelcap), (row, cell) => row.levelcap = cell),
        TableColumn<UpgradeItem>.Int(nameof(defaultOn), (row, cell) => row.defaultOn = cell),
        TableColumn<UpgradeItem>.Int(nameof(moneyLvId), (row, cell) => row.moneyLvId = cell),
        TableColumn<UpgradeItem>.Int(nameof(efficiencyLvId), (row, cell) => row.efficiencyLvId = cell),
        TableColumn<UpgradeItem>.Int(nameof(customerLvId), (row, cell) => row.customerLvId = cell),
        TableColumn<UpgradeItem>.Int(nameof(consumeId), (row, cell) => row.consumeId = cell),
        TableColumn<UpgradeItem>.Int(nameof(consumeId2), (row, cell) => row.consumeId2 = cell),
        TableColumn<UpgradeItem>.Text(nameof(pos), (row, cell) => row.pos = cell),
        TableColumn<UpgradeItem>.Text(nameof(fieldPrefab), (row, cell) => row.fieldPrefab = cell),
        TableColumn<UpgradeItem>.Text(nameof(vacancyPrefab), (row, cell) => row.vacancyPrefab = cell),
        TableColumn<UpgradeItem>.Text(nameof(fileFolder), (row, cell) => row.fileFolder = cell),
        TableColumn<UpgradeItem>.Int(nameof(Openlimit), (row, cell) => row.Openlimit = cell),
        TableColumn<UpgradeItem>.Text(nameof(pic), (row, cell) => row.pic = cell),
        TableColumn<UpgradeItem>.Text(nameof(tips), (row, cell) => row.tips = cell),
        TableColumn<UpgradeItem>.Int(nameof(tipsId), (row, cell) => row.tipsId = cell),
    ];
}
