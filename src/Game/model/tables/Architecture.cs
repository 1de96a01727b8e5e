/*
 * Carries one building row as plain public fields, next to a static list that ties a column name,
 * a cell type and a setter to each of them. The list is built once for the type and shared by its
 * rows; a setter receives the row it writes to, so the list holds no row data. Position decides
 * which cell lands where: Id takes cell 0, nameId cell 3 and npcWeight cell 26. Inserting,
 * dropping or moving an entry shifts the cells behind it, so field, entry and table column have to
 * change together.
 */
using Marvek.Model;

namespace lo;

/// <summary>One building of the school: its costs, level tables, upgrade items, looks and limits.</summary>
public sealed class Architecture : ModelName, IDesignRow<Architecture>
{
    /// <summary>
    /// The column name comes from nameof, so renaming this field also changes the name text handed
    /// to its column.
    /// </summary>
    public int Id;
    public int type;
    public string? name;
    public int nameId;
    public int limitConsume;
    public int limitId;
    /// <summary>
    /// A text column: the cell is stored as it arrives, so any splitting or number parsing is left
    /// to the reader of the field. It is null until its setter has run.
    /// </summary>
    public string? upgrade;
    public string? columnUpgradeID;
    /// <summary>
    /// An int, unlike the text field columnUpgradeID just before it, so the two cells cannot be
    /// handled alike.
    /// </summary>
    public int carUpgradeID;
    public int consumeId;
    public int moneyLvId;
    /// <summary>
    /// The only fractional column of this table; fieldCId and efficiencyCId, which sit in
    /// like-named pairs, are ints. Making this an int as well would lose the fraction of its cells.
    /// </summary>
    public float moneyCId;
    public int fieldLvId;
    public int fieldCId;
    public int efficiencyLvId;
    public int efficiencyCId;
    public int maxEfficiency;
    /// <summary>
    /// Text from cell 17, not to be confused with the int fieldLvId from cell 12. Crossing these
    /// two in the column list would not compile, but crossing two fields of the same type would,
    /// and would load wrong values silently.
    /// </summary>
    public string? fieldLv;
    public string? newTips;
    public string? fieldPrefab;
    /// <summary>
    /// Held as text although maxEfficiency is an int, so it needs parsing before any numeric
    /// comparison.
    /// </summary>
    public string? maxValue;
    public string? waitList;
    public int maxWait;
    public string? openEvent;
    public string? tips;
    public int tipsId;
    /// <summary>
    /// Filled from the last cell, index 26. A column added at the end of the table needs its entry
    /// after this one, which leaves the earlier positions untouched.
    /// </summary>
    public int npcWeight;

    /// <summary>The table's columns in file order; cell j of a row sets column j.</summary>
    public static IReadOnlyList<TableColumn<Architecture>> Columns { get; } =
    [
        TableColumn<Architecture>.Int(nameof(Id), (row, cell) => row.Id = cell),
        TableColumn<Architecture>.Int(nameof(type), (row, cell) => row.type = cell),
        TableColumn<Architecture>.Text(nameof(name), (row, cell) => row.name = cell),
        TableColumn<Architecture>.Int(nameof(nameId), (row, cell) => row.nameId = cell),
        TableColumn<Architecture>.Int(nameof(limitConsume), (row, cell) => row.limitConsume = cell),
        TableColumn<Architecture>.Int(nameof(limitId), (row, cell) => row.limitId = cell),
        TableColumn<Architecture>.Text(nameof(upgrade), (row, cell) => row.upgrade = cell),
        TableColumn<Architecture>.Text(nameof(columnUpgradeID), (row, cell) => row.columnUpgradeID = cell),
        TableColumn<Architecture>.Int(nameof(carUpgradeID), (row, cell) => row.carUpgradeID = cell),
        TableColumn<Architecture>.Int(nameof(consumeId), (row, cell) => row.consumeId = cell),
        TableColumn<Architecture>.Int(nameof(moneyLvId), (row, cell) => row.moneyLvId = cell),
        TableColumn<Architecture>.Float(nameof(moneyCId), (row, cell) => row.moneyCId = cell),
        TableColumn<Architecture>.Int(nameof(fieldLvId), (row, cell) => row.fieldLvId = cell),
        TableColumn<Architecture>.Int(nameof(fieldCId), (row, cell) => row.fieldCId = cell),
        TableColumn<Architecture>.Int(nameof(efficiencyLvId), (row, cell) => row.efficiencyLvId = cell),
        TableColumn<Architecture>.Int(nameof(efficiencyCId), (row, cell) => row.efficiencyCId = cell),
        TableColumn<Architecture>.Int(nameof(maxEfficiency), (row, cell) => row.maxEfficiency = cell),
        TableColumn<Architecture>.Text(nameof(fieldLv), (row, cell) => row.fieldLv = cell),
        TableColumn<Architecture>.Text(nameof(newTips), (row, cell) => row.newTips = cell),
        TableColumn<Architecture>.Text(nameof(fieldPrefab), (row, cell) => row.fieldPrefab = cell),
        TableColumn<Architecture>.Text(nameof(maxValue), (row, cell) => row.maxValue = cell),
        TableColumn<Architecture>.Text(nameof(waitList), (row, cell) => row.waitList = cell),
        TableColumn<Architecture>.Int(nameof(maxWait), (row, cell) => row.maxWait = cell),
        TableColumn<Architecture>.Text(nameof(openEvent), (row, cell) => row.openEvent = cell),
        TableColumn<Architecture>.Text(nameof(tips), (row, cell) => row.tips = cell),
        TableColumn<Architecture>.Int(nameof(tipsId), (row, cell) => row.tipsId = cell),
        TableColumn<Architecture>.Int(nameof(npcWeight), (row, cell) => row.npcWeight = cell),
    ];
}
