using System.Globalization;
using Engine;
using lo;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The numbers of one ground and all of its money: practice duration, income per practice and per minute,
/// and the payout of a finished practice. The field items' values are read live from the player record;
/// the gain items' sums only change at <see cref="CalcAllAttribute"/>. Main thread only.
/// </summary>
public sealed partial class BuildingProperty
{
    private const char Separator = '|';
    private const int EnrolmentHall = 3;
    private const int Billboard = 15;
    private const int TutorialHallDuration = 3000;
    private const int TutorialReverseDuration = 7000;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public BuildingProperty()
    {
        dataVo = DataVO.instance;
    }

    public Architecture? BaseBuilding { get; private set; }

    /// <summary>The player's stored record of the ground; the ground's own copy.</summary>
    public BuildingModel? Model { get; private set; }

    /// <summary>None until the first recomputation.</summary>
    public BuildingAttribute? Attribute { get; private set; }

    public DataVO? dataVo { get; }

    public Transform? transSelf { get; private set; }

    /// <summary>The field items, field 1 first.</summary>
    public List<int> columnIdList { get; } = new();

    /// <summary>The gain items, which add to every field.</summary>
    public List<int> gainUpgreadItemIdList { get; } = new();

    public int CurTotalLv { get; private set; }

    public int MaxTotalLv { get; private set; }

    /// <summary>The engine's integer range, top excluded; the tests give their own.</summary>
    public Func<int, int, int> RandomRange { get; set; } = (min, max) => GameEngine.RequireCurrent().Random.Range(min, max);

    private int BuildingId => BaseBuilding?.Id ?? 0;

    private ConfigDataManager? Tables => dataVo?.configDataManager;

    private UserModelManager? Users => dataVo?.userModelManager;

    private ExpertModelManager? Coaches => dataVo?.expertModelManager;

    /// <summary>The full set-up from the tables, at registration and on every coach change.</summary>
    public void ResetProperty(int buildId, Transform? transSelf)
    {
        this.transSelf = transSelf;
        BaseBuilding = Tables?.GetBaseBuildingById(buildId);
        if (BaseBuilding is null)
        {
            Log.Error("无法从建筑配置表找到id =" + buildId.ToString(Inv) + "的建筑");
            return;
        }

        Model = StoredModel(buildId);
        CurTotalLv = 0;
        MaxTotalLv = 0;
        columnIdList.Clear();
        gainUpgreadItemIdList.Clear();
        SortUpgradeItems(BaseBuilding);
        if (buildId == EnrolmentHall && (columnIdList.Count == 0 || OwnedItem(columnIdList[0]) is null))
        {
            Model.FiledLv = 0;
        }

        UpdateAttribute(transSelf);
        CalcAllAttribute();
    }

    /// <summary>Takes a fresh stored record from the building manager and recomputes.</summary>
    public void UpdateModelAndAttribute()
    {
        if (BaseBuilding is null)
        {
            Log.Error("BuildingProperty.UpdateModelAndAttribute: the ground was never set up; nothing is recomputed.");
            return;
        }

        Model = StoredModel(BaseBuilding.Id);
        UpdateAttribute(transSelf);
    }

    /// <summary>Recomputes the gains, the totals and the current total level without reading the tables.</summary>
    public void CalcAllAttribute()
    {
        calcGain();
        calcTotal();
        calcCurTotalLv();
    }

    /// <summary>The field's efficiency: the item's value plus the gain; for EFFICIENCY in whole seconds.</summary>
    public int GetColumnAttribute(int index, BuildingAttributeType type)
    {
        if (index < 0 || index >= columnIdList.Count || OwnedItem(columnIdList[index]) is not { } item || Attribute is null)
        {
            return 0;
        }

        int sum = item.Efficiency + Attribute.GainDic.GetValueOrDefault(type);
        return type == BuildingAttributeType.EFFICIENCY ? EfficiencySeconds(sum) : sum;
    }

    // A field's efficiency is kept in thousandths of a second of practice.
    private static int EfficiencySeconds(int efficiency) => efficiency / 1000;

    /// <summary>The gain income plus the field item's money, for a field number from 1; 0 past the last field.</summary>
    public int GetIncomeByColunmIndex(int index)
    {
        if (index < 1 || index > columnIdList.Count || Attribute is null)
        {
            return 0;
        }

        return Attribute.GainDic[BuildingAttributeType.INCOME] + (OwnedItem(columnIdList[index - 1])?.Money ?? 0);
    }

    public void OnDispose()
    {
    }

    private BuildingModel StoredModel(int buildId)
    {
        if (dataVo?.buildingManager?.GetBuildingModelById(buildId) is { } model)
        {
            return model;
        }

        Log.Error(string.Format(Inv, "BuildingProperty: building {0} has no stored record; a fresh one is used.", buildId));
        return new BuildingModel { BuildingId = buildId };
    }

    private void SortUpgradeItems(Architecture row)
    {
        var fieldEntries = (row.columnUpgradeID ?? string.Empty).Split(Separator);
        foreach (string entry in (row.upgrade ?? string.Empty).Split(Separator))
        {
            if (!int.TryParse(entry, NumberStyles.Integer, Inv, out int id))
            {
                Log.Error(string.Format(Inv, "Building {0}: upgrade entry \"{1}\" is not an item id; it is skipped.", row.Id, entry));
                continue;
            }

            if (id == 0)
            {
                continue;
            }

            MaxTotalLv += Tables?.GetBuildingUpgradeItemById(id)?.levelcap ?? 0;
            (fieldEntries.Contains(entry) ? columnIdList : gainUpgreadItemIdList).Add(id);
        }
    }

    private BuildingUpgradeItemMsg? OwnedItem(int id) => Users?.GetBuildingUpgradeItemMsg(id);

    private IEnumerable<BuildingUpgradeItemMsg> Owned(List<int> ids) => ids.Select(OwnedItem).OfType<BuildingUpgradeItemMsg>();

    private void calcGain()
    {
        if (Attribute is null)
        {
            return;
        }

        var gains = Owned(gainUpgreadItemIdList).ToList();
        Attribute.GainDic[BuildingAttributeType.INCOME] = gains.Sum(m => m.Money);
        Attribute.GainDic[BuildingAttributeType.EFFICIENCY] = gains.Sum(m => m.Efficiency);
        Attribute.GainDic[BuildingAttributeType.TOTAL_PEOPLE] = gains.Sum(m => m.People);
    }

    // The player's total is the sum over the grounds: take this ground's old share out before adding the new one.
    private void calcTotal()
    {
        if (Attribute is null)
        {
            return;
        }

        var record = Users?.GetUserModel();
        var fields = Owned(columnIdList).ToList();
        var gains = Attribute.GainDic;
        if (record is not null)
        {
            record.TotalPeople -= Attribute[BuildingAttributeType.TOTAL_PEOPLE];
        }

        Attribute[BuildingAttributeType.INCOME] = gains[BuildingAttributeType.INCOME] + fields.Sum(m => m.Money);
        Attribute[BuildingAttributeType.EFFICIENCY] = (gains[BuildingAttributeType.EFFICIENCY] + fields.Sum(m => m.Efficiency)) / 1000;
        Attribute[BuildingAttributeType.TOTAL_PEOPLE] = gains[BuildingAttributeType.TOTAL_PEOPLE] + fields.Sum(m => m.People);
        if (record is not null)
        {
            record.TotalPeople += Attribute[BuildingAttributeType.TOTAL_PEOPLE];
        }
    }

    private void calcCurTotalLv() =>
        CurTotalLv = Math.Min(MaxTotalLv, Owned(columnIdList).Concat(Owned(gainUpgreadItemIdList)).Sum(m => m.Lv));

    // Bad data and zero durations would repeat every frame: say each once.
    private void ReportOnce(string subject, string message)
    {
        if (reported.Add(subject))
        {
            Log.Error(message);
        }
    }
}
