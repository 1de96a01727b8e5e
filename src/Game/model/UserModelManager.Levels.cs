using System.Globalization;
using Engine;
using Library;
using lo;

namespace Marvek.Model;

// The gate, billboard and car levels, the students per minute, and the owned upgrade items.
public sealed partial class UserModelManager
{
    private const int GateBuilding = 18;
    private const int BillboardBuilding = 15;
    private const int CarBuilding = 16;
    private const int NoMaxLevel = 999;
    private const int CustomerBuff = 6;
    private const int PublicityShopItem = 6;

    /// <summary>Whether the world's task buff for customers is running; inactive when unset (no school scene).</summary>
    public Func<bool>? IsCustomerBuffActive { get; set; }

    public int GetDoorLv() => GetUserModel().doorLv;

    public int GetAdBuildingLv() => GetUserModel().adBuildingLv;

    public int GetCarLevel() => GetUserModel().carLv;

    public void AddDoorLv()
    {
        var m = GetUserModel();
        m.doorLv = Increment(m.doorLv);
        Prefs.SetInt(Config.CACHE_USER_DOOR_LV, m.doorLv);
        Raise(Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED);
    }

    public int AddAdBuildingLv()
    {
        var m = GetUserModel();
        m.adBuildingLv = Increment(m.adBuildingLv);
        Prefs.SetInt(Config.CACHE_USER_AD_BUILDING_LV, m.adBuildingLv);
        Raise(Config.APP_EVENT_DATA_USER_AD_BUILDING_LV_CHANGED);
        return m.adBuildingLv;
    }

    public void AddCarLevel()
    {
        var m = GetUserModel();
        m.carLv = Increment(m.carLv);
        Prefs.SetInt(Config.CACHE_USER_CAR_LEVELT, m.carLv);
        Raise(Config.APP_EVENT_CAR_LEVEL_UP);
    }

    /// <summary>The gate's highest level; 999 (logged) when its row does not say.</summary>
    public int GetDoorMaxLv()
    {
        var row = Tables?.GetBaseBuildingById(GateBuilding);
        if (row is null)
        {
            DebugController.DebugError("闸门建筑配置数据错误");
        }

        return MaxLevel(row, "闸门最大等级配置数据错误");
    }

    /// <summary>The billboard's highest level; 999 (logged) when its row does not say.</summary>
    public int GetAdBuildingMaxLv() => MaxLevel(Tables?.GetBaseBuildingById(BillboardBuilding), "广告牌最大等级配置数据错误");

    /// <summary>The gold price of the gate's next level; -1 (logged) when the tables do not have it.</summary>
    public double GetDoorUpgradeCostByDoorLv() => UpgradeCost(GateBuilding, GetDoorLv());

    /// <summary>The gold price of the billboard's next level; -1 (logged) when the tables do not have it.</summary>
    public double GetAdUpgradeCostByAdBuildingLv() => UpgradeCost(BillboardBuilding, GetAdBuildingLv());

    /// <summary>How many students the school holds at once at the gate's level; -1 (logged) when the tables do not say.</summary>
    public int GetCustomCountByDoorLv()
    {
        int level = GetDoorLv();
        if (Building(GateBuilding, "没找到建筑数据，请核对建筑Id：") is not { } row)
        {
            return -1;
        }

        if (SingleLevelRow(row.fieldLvId, level) is { } step && TryParseInt(step.typeValyue1, out int capacity))
        {
            return capacity;
        }

        DebugController.DebugError("建筑等级数据出错，请核对建筑id：" + Text(row.fieldLvId) + ",等级：" + Text(level));
        return -1;
    }

    /// <summary>The students per minute of the open grounds.</summary>
    public int GetCustomCreateSpeedByDoorLv() => GetUserModel().TotalPeople;

    /// <summary>Students per minute added by the shop, the running publicity offer and the customer task buff.</summary>
    public int GetPublicityBonusRolesNum()
    {
        long students = GetShopBuffById(PublicityShopItem);
        if (GetPublicityState() == OfferRunning && RewardEvent(PublicityOffer) is { } publicity)
        {
            students += publicity.value1;
        }

        if (IsCustomerBuffActive?.Invoke() == true && Tables?.GetBuffById(CustomerBuff) is { } buff)
        {
            students += buff.buffEffect;
        }

        return (int)Math.Clamp(students, int.MinValue, int.MaxValue);
    }

    /// <summary>The coaches' passenger-flow bonus.</summary>
    public int GetExpertSystemRolesNum() =>
        DataVO.instance?.expertModelManager is { } experts && experts.GetEcpertGlobalAttribute(EcpertGlobalAttributeType.AddPassengerFlow, out int value, out _)
            ? value
            : 0;

    /// <summary>Students arriving per minute.</summary>
    public int GetTotalRoleCreatingSpeed() =>
        (int)Math.Clamp((long)GetCustomCreateSpeedByDoorLv() + GetPublicityBonusRolesNum() + GetExpertSystemRolesNum(), int.MinValue, int.MaxValue);

    /// <summary>The extra income the car's level gives, as a fraction; 0 (logged) when the tables do not say.</summary>
    public double GetCarProfit()
    {
        int level = GetCarLevel();
        if (Building(CarBuilding, "配置数据错误，配置建筑Id:") is not { } row)
        {
            return 0;
        }

        if (SingleLevelRow(row.moneyLvId, level) is { } step && TryParseNumber(step.typeValyue1 ?? string.Empty, out double percent) && double.IsFinite(percent))
        {
            return percent / 100;
        }

        DebugController.DebugError("车建筑等级配置数据错误，MoneyId:" + Text(row.moneyLvId) + ",等级：" + Text(level));
        return 0;
    }

    public void UpdateCurrentCreateBuildingId(int buildingId)
    {
        GetUserModel().currentCreateBuildingId = buildingId;
        Prefs.SetInt(Config.CACHE_USER_CURRENT_CREATE_BUILDINGID, buildingId);
    }

    /// <summary>The owned record of the item, the first of that id; null when the item is not owned.</summary>
    public BuildingUpgradeItemMsg? GetBuildingUpgradeItemMsg(int id)
    {
        // Every income sum asks for each field's item: a plain scan, no closure per call.
        var owned = GetUserModel().BuildingUpgradeItemMsgList;
        for (int i = 0; i < owned.Count; i++)
        {
            if (owned[i].Id == id)
            {
                return owned[i];
            }
        }

        return null;
    }

    /// <summary>Adds the record, with its values for its level, unless this very record is owned already; the caller stores the list.</summary>
    public void UnlockBuildingUpgradeItem(BuildingUpgradeItemMsg msg)
    {
        var owned = GetUserModel().BuildingUpgradeItemMsgList;
        if (owned.Any(m => ReferenceEquals(m, msg)))
        {
            return;
        }

        CalcBuildingUpgradeItemAttribute(msg);
        owned.Add(msg);
    }

    /// <summary>Fills the item's income, efficiency and student values for its level; a table without that level leaves its value.</summary>
    public void CalcBuildingUpgradeItemAttribute(BuildingUpgradeItemMsg? msg)
    {
        if (msg is null || Tables is not { } tables || tables.GetBuildingUpgradeItemById(msg.Id) is not { } item)
        {
            return;
        }

        msg.Money = LevelValue(tables, item.moneyLvId, msg.Lv) ?? msg.Money;
        msg.Efficiency = LevelValue(tables, item.efficiencyLvId, msg.Lv) ?? msg.Efficiency;
        msg.People = LevelValue(tables, item.customerLvId, msg.Lv) ?? msg.People;
    }

    /// <summary>One level more for an owned item, with its values for the new level, stored.</summary>
    public void BuildingUpgradeItemUpLv(int id)
    {
        if (GetBuildingUpgradeItemMsg(id) is not { } msg)
        {
            return;
        }

        msg.Lv = Increment(msg.Lv);
        CalcBuildingUpgradeItemAttribute(msg);
        SaveBuildingUpgradeMsg();
    }

    public void SaveBuildingUpgradeMsg() =>
        Prefs.SetString(Config.CACHE_USER_BUILDING_UPGRADEITEM_MSG, SetListCacheUpgradeItemList(GetUserModel().BuildingUpgradeItemMsgList));

    private static int MaxLevel(Architecture? row, string error)
    {
        string[] parts = (row?.maxValue ?? string.Empty).Split('|');
        if (parts.Length == 3 && TryParseInt(parts[1], out int max))
        {
            return max;
        }

        DebugController.DebugError(error);
        return NoMaxLevel;
    }

    private static double UpgradeCost(int buildingId, int level)
    {
        if (Building(buildingId, "没找到建筑数据，请核对建筑Id：") is not { } row)
        {
            return -1;
        }

        if (Tables?.GetConsume(row.fieldCId, level) is { } consume
            && TryParseNumber(consume.currencyNumber ?? string.Empty, out double cost)
            && double.IsFinite(cost))
        {
            return cost;
        }

        DebugController.DebugError("建筑消耗数据出错，请核对建筑id：" + Text(row.consumeId) + ",等级：" + Text(level));
        return -1;
    }

    private static Architecture? Building(int buildingId, string missingError)
    {
        var row = Tables?.GetBaseBuildingById(buildingId);
        if (row is null)
        {
            DebugController.DebugError(missingError + Text(buildingId));
        }

        return row;
    }

    // The gate's and the car's level tables name one level per row.
    private static ArchitectureLevel? SingleLevelRow(int lvId, int level) => Tables?.GetSingleLevelRow(lvId, level);

    private static int? LevelValue(ConfigDataManager tables, int lvId, int level) =>
        tables.GetBaseBuildingLvByCondition(lvId, level) is { } step && TryParseInt(step.typeValyue1, out int value) ? value : null;

    private static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
