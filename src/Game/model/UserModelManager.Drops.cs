using System.Globalization;
using Engine;
using Library;
using lo;
using Marvek.Battle;

namespace Marvek.Model;

// Reward packages of the Drop table: rolling them into items and granting the items.
public sealed partial class UserModelManager
{
    private const string DropTableError = "数据出错，请检查配置表";
    private const char DropPartSeparator = '|';

    /// <summary>The integer range the drop rolls draw from (first bound included, second excluded); the engine's shared generator when unset.</summary>
    public Func<int, int, int>? DropRandomRange { get; set; }

    /// <summary>
    /// The items of one roll of the drop; nothing is granted. The list is empty when the table has no such
    /// drop or its row is malformed (both logged), so a caller that shows the first item must check the count.
    /// </summary>
    public List<DropItemObj> GetDropItemListByDropId(int dropId, int subId)
    {
        var row = ChooseDropRow(DropRows(dropId), subId);
        return row is null ? new List<DropItemObj>() : DropRowItems(row);
    }

    /// <summary>Rolls the drop, grants what it rolled and returns the rolled items for the caller to show.</summary>
    public List<DropItemObj> DropItem(int dropId, int subId)
    {
        var items = GetDropItemListByDropId(dropId, subId);
        GrantDropItems(items, subId);
        return items;
    }

    /// <summary>
    /// Grants items rolled earlier, so that a panel which showed a roll grants exactly what it showed.
    /// Minute profits and roles are granted here; the currencies fly to the currency bar as one list, which
    /// is raised even when it is empty.
    /// </summary>
    public void GrantDropItems(IReadOnlyList<DropItemObj> items, int subId)
    {
        var currencies = new List<DropItemObj>();
        foreach (var item in items)
        {
            switch ((DropTypeEnum)item.dropType)
            {
                case DropTypeEnum.minuteProfit:
                    DebugController.DebugLog("离线收益-0------------" + Text(item.itemId) + "------" + Text(item.value));
                    AddCurrencyByMinuteProfit(item.itemId, item.value, subId);
                    break;
                case DropTypeEnum.role:
                    AddRole(item.itemId, item.value);
                    break;
                case DropTypeEnum.currency:
                    currencies.Add(item);
                    break;
            }
        }

        Raise(GameEvent.ON_FLY_VENDER_TOTAL, currencies);
    }

    /// <summary>A role item: ten fragments per whole unit of value for a coach already owned, else the coach itself.</summary>
    public void AddRole(int RoleId, double value)
    {
        if (DataVO.instance?.expertModelManager is not { } experts)
        {
            Log.Error($"AddRole: there is no coach model, so role {Text(RoleId)} is not granted.");
            return;
        }

        if (experts.GetModelById(RoleId) is not null)
        {
            int fragments = SaturatingMultiply(SaturatingInt(value), 10);
            experts.AddFragmentNum(RoleId, fragments);
            DebugController.DebugLog("已拥有教练" + Text(RoleId) + "，获得碎片：" + Text(fragments));
            return;
        }

        experts.AddExpert(RoleId);
        DebugController.DebugLog("获得教练：" + Text(RoleId));
    }

    public Fragment? judgeHaveRoleFragmentByRoleFragmentList(int RoleId) =>
        GetUserModel().RoleFragmentList.Find(f => f.roleId == RoleId);

    /// <summary>Lowers the fragments of the read-only fragment list in memory; never below 0.</summary>
    public void CostRoleFragment(int RoleId, int value)
    {
        if (judgeHaveRoleFragmentByRoleFragmentList(RoleId) is not { } fragment)
        {
            DebugController.DebugError("消耗碎片：没有找到数据！");
            return;
        }

        fragment.value = (int)Math.Clamp((long)fragment.value - value, 0, int.MaxValue);
    }

    public bool judgeHaveRoleByRoleList(int RoleId) => GetUserModel().roleList.Contains(RoleId);

    public List<int> GetRoleList() => GetUserModel().roleList;

    private static List<Drop> DropRows(int dropId)
    {
        if (DataManager.Instance is not { } loader)
        {
            Log.Error("The design-table loader is not running, so no drop can be rolled.");
            return new List<Drop>();
        }

        return loader.GetLocalDataListByClass<Drop>().FindAll(d => d.dropId == dropId);
    }

    private Drop? ChooseDropRow(List<Drop> rows, int subId)
    {
        Drop? row = rows.Count switch
        {
            0 => null,
            1 => rows[0],
            _ when subId != 0 => rows.Find(d => d.subId == subId),
            _ => WeightedDraw.Pick(rows, d => Math.Max(d.weight, 0), DropRandom),
        };
        if (row is null)
        {
            DebugController.DebugError(DropTableError);
        }

        return row;
    }

    private int DropRandom(int min, int maxExclusive) =>
        DropRandomRange is { } range ? range(min, maxExclusive) : GameEngine.RequireCurrent().Random.Range(min, maxExclusive);

    // Part i of dropType, value1 (item id) and value2 (amount) make item i; a single part is the whole text.
    private static List<DropItemObj> DropRowItems(Drop row)
    {
        string[] types = (row.dropType ?? string.Empty).Split(DropPartSeparator);
        string[] ids = (row.value1 ?? string.Empty).Split(DropPartSeparator);
        string[] values = (row.value2 ?? string.Empty).Split(DropPartSeparator);
        var items = new List<DropItemObj>();
        if (!PartCountsMatch(types.Length, ids.Length, values.Length))
        {
            return items;
        }

        for (int i = 0; i < types.Length; i++)
        {
            if (!TryParseDropInt(types[i], out int type) || !TryParseDropInt(ids[i], out int id) || !TryParseDropInt(values[i], out int value))
            {
                DebugController.DebugError($"Drop {Text(row.dropId)} has a part that is not a whole number; it gives nothing.");
                return new List<DropItemObj>();
            }

            items.Add(new DropItemObj { itemId = id, dropType = type, value = value });
        }

        return items;
    }

    private static bool PartCountsMatch(int types, int ids, int values)
    {
        if (ids != types)
        {
            DebugController.DebugError("Drop value1长度不符合，请检查配置表");
            return false;
        }

        if (values != types)
        {
            DebugController.DebugError("Drop value2长度不符合，请检查配置表");
            return false;
        }

        return true;
    }

    private static bool TryParseDropInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
