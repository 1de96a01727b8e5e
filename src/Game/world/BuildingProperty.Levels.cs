/*
 * Rebuilds a ground's attributes from its configuration row, the level tables and the player's
 * stored levels. UpdateAttribute drives the work once ResetProperty or UpdateModelAndAttribute has
 * set the row and the model: coach, money level, fields and efficiency, limits, then the sums over
 * owned items. Table cells hold lists that Cells splits and TryInt reads. An entry that cannot be
 * read is reported and skipped, and the recomputation goes on.
 */
using System.Globalization;
using Engine;
using lo;
using Marvek.Model;

namespace Marvek.World;

// The recomputation from the ground's row and its stored levels.
public sealed partial class BuildingProperty
{
    /// <summary>
    /// Kinds share their numbers with BuildingAttributeType, so ApplyMoneyKind can cast 2 to 5
    /// straight to a key; renumbering the enum would send table values to other attributes.
    /// </summary>
    private const int BaseIncomeKind = 1;
    private const int IncomeMultipleKind = 4;
    private const int LastTableKind = 5;

    private void UpdateAttribute(Transform? given)
    {
        if (BaseBuilding is not { } row || Model is not { } model)
        {
            return;
        }

        // The same object is kept between runs: unread values stay, and calcTotal finds the old
        // TOTAL_PEOPLE share it must subtract from the player's total.
        var attribute = Attribute ??= new BuildingAttribute();
        attribute.OPENED = row.limitId == 0 || model.OpenState == BuildingModel.Open;
        attribute.OPEN_STAGE = model.OpenState;
        TakeCoach(attribute);
        ApplyMoneyLevel(attribute, row, model);
        // Runs after the money level, so a field count found here wins over one set there by kind
        // 2.
        if (FirstValue(row.fieldLvId, model.FiledLv) is { } fields)
        {
            attribute[BuildingAttributeType.FILED] = fields;
        }

        if (FirstValue(row.efficiencyLvId, model.EfficiencyLv) is { } efficiency)
        {
            attribute[BuildingAttributeType.EFFICIENCY] = efficiency;
        }

        // Needs FILED in its final state, because CUR_FILED_LV is looked up with it.
        ApplyLimits(attribute, row);
        if (row.Id != Billboard)
        {
            attribute.SetFiledProperty(EngineObject.IsAlive(given) ? given : transSelf);
        }

        dataVo?.buildingManager?.ReCalculatTotalMinuteMoney();
        // Replaces INCOME, EFFICIENCY and TOTAL_PEOPLE with sums over owned items; values set
        // above under these keys last only until here.
        CalcAllAttribute();
    }

    private void TakeCoach(BuildingAttribute attribute)
    {
        attribute[BuildingAttributeType.EXPERT_ID] = Coaches?.QueryExpertOnBuilding(BuildingId)?.expertId ?? 0;
        if (Coaches is not null && Coaches.GetExpertLocalAttribute(BuildingId, out var local) && local is not null)
        {
            attribute.expertLocalAttribute = local;
        }
    }

    /// <summary>
    /// The three columns are parallel lists. For ground 12 at money level 3, kinds "1|4", first
    /// values "50|12" and second values "0|30" give a BaseIncome of 50 * 3 = 150 and an
    /// INCOME_MULTIPLE of 30.
    /// </summary>
    private void ApplyMoneyLevel(BuildingAttribute attribute, Architecture row, BuildingModel model)
    {
        if (row.moneyLvId <= 0 || Tables?.GetBaseBuildingLvByCondition(row.moneyLvId, model.MoneyLv) is not { } step)
        {
            return;
        }

        string[] kinds = Cells(step.type);
        string[] firsts = Cells(step.typeValyue1);
        string[] seconds = Cells(step.typeValyue2);
        for (int i = 0; i < kinds.Length; i++)
        {
            if (!TryInt(kinds[i], out int kind) || i >= firsts.Length)
            {
                ReportOnce("money kind " + step.Id.ToString(Inv) + "/" + i.ToString(Inv), string.Format(Inv, "ArchitectureLevel {0}: kind entry {1} (\"{2}\") has no value; it is skipped.", step.Id, i + 1, kinds[i]));
                continue;
            }

            ApplyMoneyKind(attribute, kind, MoneyKindValue(kind, kinds.Length > 1, firsts[i], i < seconds.Length ? seconds[i] : null), model.MoneyLv, step.Id);
        }
    }

    // In a row of several kinds the multiple's first value may name a ground; that ground's value is then the second.
    private string MoneyKindValue(int kind, bool severalKinds, string first, string? second) =>
        kind == IncomeMultipleKind && severalKinds && TryInt(first, out int named) && named == BuildingId && second is not null ? second : first;

    /// <summary>
    /// Kind 1 may be fractional and grows with the level; kinds 2 to 5 are whole numbers stored as
    /// they are. A kind outside 1 to 5 is ignored without a report.
    /// </summary>
    private void ApplyMoneyKind(BuildingAttribute attribute, int kind, string value, int moneyLv, int stepId)
    {
        if (kind == BaseIncomeKind && double.TryParse(value, NumberStyles.Float, Inv, out double perLevel))
        {
            attribute.BaseIncome = perLevel * moneyLv;
        }
        else if (kind is > BaseIncomeKind and <= LastTableKind && TryInt(value, out int v))
        {
            attribute[(BuildingAttributeType)kind] = v;
        }
        else if (kind is >= BaseIncomeKind and <= LastTableKind)
        {
            ReportOnce("money value " + stepId.ToString(Inv) + "/" + kind.ToString(Inv), string.Format(Inv, "ArchitectureLevel {0}: \"{1}\" is no number for kind {2}; it is skipped.", stepId, value, kind));
        }
    }

    private void ApplyLimits(BuildingAttribute attribute, Architecture row)
    {
        string[] limits = Cells(row.maxValue);
        BuildingAttributeType[] keys = [BuildingAttributeType.MAX_LEVEL, BuildingAttributeType.MAX_Filed, BuildingAttributeType.MAX_EFFICIENCY];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i < limits.Length && TryInt(limits[i], out int limit))
            {
                attribute[keys[i]] = limit;
            }
            else
            {
                // The key holds only the row's id, so several missing limits give one report.
                ReportOnce("maxValue " + row.Id.ToString(Inv), string.Format(Inv, "Building {0}: maxValue \"{1}\" is not three numbers; the missing ones stay as they were.", row.Id, row.maxValue));
            }
        }

        // In milliseconds: DurationRules takes it as the shortest practice the bonuses can reach.
        attribute[BuildingAttributeType.MAX_EFFICIENCY_DURATION] = row.maxEfficiency;
        attribute.parsedWaitList = ParseWaitList(row);
        int open = attribute[BuildingAttributeType.FILED];
        // FILED counts from 1: with the list 2, 4, 6 and FILED 2 the result is 4, while FILED 0 or
        // 4 gives 0.
        attribute[BuildingAttributeType.CUR_FILED_LV] = open >= 1 && open <= attribute.parsedWaitList.Count ? attribute.parsedWaitList[open - 1] : 0;
    }

    private List<int> ParseWaitList(Architecture row)
    {
        var lines = new List<int>();
        foreach (string entry in Cells(row.waitList))
        {
            if (TryInt(entry, out int line))
            {
                lines.Add(line);
            }
            else
            {
                ReportOnce("waitList " + row.Id.ToString(Inv), string.Format(Inv, "Building {0}: waitList entry \"{1}\" is not a line number; it is skipped.", row.Id, entry));
            }
        }

        return lines;
    }

    /// <summary>
    /// Null tells the caller to leave its attribute alone: no level table, no row for the level, or
    /// an unreadable first cell.
    /// </summary>
    private int? FirstValue(int lvId, int level)
    {
        if (lvId <= 0 || Tables?.GetBaseBuildingLvByCondition(lvId, level) is not { } step)
        {
            return null;
        }

        if (TryInt(Cells(step.typeValyue1).FirstOrDefault(), out int value))
        {
            return value;
        }

        ReportOnce("first value " + step.Id.ToString(Inv), string.Format(Inv, "ArchitectureLevel {0}: typeValyue1 \"{1}\" is no number; the attribute stays as it was.", step.Id, step.typeValyue1));
        return null;
    }

    /// <summary>
    /// Splitting an empty text would yield one empty cell, which callers would report as bad data;
    /// here it yields none.
    /// </summary>
    private static string[] Cells(string? text) => string.IsNullOrEmpty(text) ? [] : text.Split(Separator);

    private static bool TryInt(string? text, out int value) => int.TryParse(text, NumberStyles.Integer, Inv, out value);
}
