/*
 * Collects the rows that the content builders produce and hands the finished tables out through
 * All. A table's column list is a contract by position: builders pass bare cells in that order,
 * and a changed column means changing their Add calls. Level, Cost and DropRow number their rows
 * themselves, so one Tables instance must be shared by all builders for those ids to stay unique.
 * Num, at the end, supplies the rounding and the invariant text forms used for cells.
 */
namespace Marvek.Tools.TableGen;

/// <summary>Every design table of the game, with its columns in the row class's field order.</summary>
public sealed class Tables
{
    public Table Adconfig { get; } = new("Adconfig", "id", "desc", "value");

    public Table Architecture { get; } = new("Architecture",
        "Id", "type", "name", "nameId", "limitConsume", "limitId", "upgrade", "columnUpgradeID", "carUpgradeID",
        "consumeId", "moneyLvId", "moneyCId", "fieldLvId", "fieldCId", "efficiencyLvId", "efficiencyCId",
        "maxEfficiency", "fieldLv", "newTips", "fieldPrefab", "maxValue", "waitList", "maxWait", "openEvent",
        "tips", "tipsId", "npcWeight");

    /// <summary>
    /// Coach attributes are stored here as well, with a level range such as 1|10 in lv and parallel
    /// lists in type and the two value columns.
    /// </summary>
    public Table ArchitectureLevel { get; } = new("ArchitectureLevel",
        "Id", "lvId", "lv", "type", "typeValyue1", "typeValyue2", "dropId");

    /// <summary>
    /// Progress.AddDaily reads onlyId and repeatType back by position, 1 and 6, so a column
    /// inserted before them must be reflected there.
    /// </summary>
    public Table BaseAchievement { get; } = new("BaseAchievement",
        "primaryKeyId", "onlyId", "achievementType", "progressType", "number", "project_number", "repeatType",
        "building", "rewardType", "rewardNumber", "introduction", "introductionId", "main_introduction",
        "main_introductionId", "iconPath");

    public Table BaseBubble { get; } = new("BaseBubble", "id", "name", "rate", "probability", "time", "library");

    public Table BaseEvent { get; } = new("BaseEvent",
        "id", "name", "nameId", "groupId", "weight", "type", "waittime", "nexttime", "num", "value1", "value2",
        "value3", "dropId", "praiseBuckle", "tips", "tipsId", "icon");

    public Table BaseEventTrigger { get; } = new("BaseEventTrigger", "id", "groupId", "type", "value1", "value2", "value3");

    public Table BaseRewardEvent { get; } = new("BaseRewardEvent",
        "id", "name", "weight", "nexttime", "dayLimit", "value1", "value2");

    public Table BaseRole { get; } = new("BaseRole",
        "id", "name", "nameId", "type", "rank", "prefabName", "coachPic", "attId", "roleStar", "maxLevel",
        "consumeId", "levelConsumeId", "repeatDebris", "trainTime");

    /// <summary>
    /// The slot's chance sits in weight here, while the prize itself is the Drop group named by
    /// dropId.
    /// </summary>
    public Table Box { get; } = new("Box", "id", "dropId", "picture", "weight");

    public Table BubbleLibrary { get; } = new("BubbleLibrary", "id", "library", "subId", "emoji", "desc", "descId", "weight");

    public Table Buff { get; } = new("Buff", "buffId", "buffType", "buffEffect", "buffBuilding", "length", "buffDetail");

    public Table BuildInfo { get; } = new("BuildInfo", "Id", "BuildId", "lv", "patch", "name");

    public Table CarInfo { get; } = new("CarInfo", "LvId", "name", "nameId", "introduction", "introductionId", "prefabname", "picname");

    /// <summary>
    /// Rows sharing a consumeId form one price list and subId is the step within it; for coach
    /// levels, subId 1 is the price of leaving level 1.
    /// </summary>
    public Table Consume { get; } = new("Consume", "Id", "consumeId", "subId", "currencyType", "currencyNumber", "debris");

    public Table Daily { get; } = new("Daily", "day", "achievementId", "achievementDrop");

    /// <summary>
    /// Rows with the same dropId are the alternatives of one draw, told apart by subId. Nothing
    /// rejects a dropId used by two builders, so ranges must be kept apart: the wheel uses 2101 to
    /// 2106, the sign-in 2201 to 2207, daily chests 2311 to 2373 and recruitment 1990001 to
    /// 1990004.
    /// </summary>
    public Table Drop { get; } = new("Drop", "id", "dropId", "subId", "dropType", "value1", "value2", "weight");

    public Table ExpertGlobalAttribute { get; } = new("ExpertGlobalAttribute", "Id", "expertList", "addType", "value1", "value2");

    public Table Limit { get; } = new("Limit", "Id", "limitType", "limitValue1", "limitValue2", "limitDesc");

    public Table MissionsBlock { get; } = new("MissionsBlock",
        "MissionId2", "GroupId", "Tips", "introductionId", "DorpId", "Time", "MissionPrefab", "stars");

    public Table MissionsSort { get; } = new("MissionsSort",
        "MissionId1", "DorpId", "BuildingId", "Tips", "introductionId", "CarPrefab", "Pic");

    public Table Praise { get; } = new("Praise", "id", "name", "type", "value");

    public Table Property { get; } = new("Property",
        "id", "name", "nameId", "description", "descriptionId", "picture", "model", "rewardType", "rewardNumber", "weight");

    public Table Question { get; } = new("Question",
        "Id", "describe", "describeId", "QuestionImg", "RightAnswer", "RightAnswerId", "WrongAnswer", "WrongAnswerId", "DropId");

    public Table Shop { get; } = new("Shop",
        "id", "Type", "Name", "NameId", "TypeValyue1", "TypeValyue2", "TypeValyue3", "PriceLv1", "PriceLv2",
        "PriceLv3", "Pci", "Tip", "TipId", "Prefab");

    public Table Signinconfig { get; } = new("Signinconfig", "day", "dropId");

    public Table UpgradeItem { get; } = new("UpgradeItem",
        "upgradeID", "name", "nameId", "achievementTypeID", "levelcap", "defaultOn", "moneyLvId", "efficiencyLvId",
        "customerLvId", "consumeId", "consumeId2", "pos", "fieldPrefab", "vacancyPrefab", "fileFolder", "Openlimit",
        "pic", "tips", "tipsId");

    /// <summary>
    /// Builders add a text here under the same id they write into a nameId or tipsId column; an id
    /// that is already taken throws.
    /// </summary>
    public Lang Lang { get; } = new();

    /// <summary>
    /// These three counters only move forward, so a row's generated id depends on the order in
    /// which the builders run. Reordering them renumbers rows, but not the lvId, consumeId or
    /// dropId that other tables refer to.
    /// </summary>
    private int nextLevelRowId = 100001;
    private int nextConsumeRowId = 1;
    private int nextDropRowId = 1;

    /// <summary>Adds a level step with a generated row id.</summary>
    public void Level(int lvId, string lv, string type, string value1, string value2) =>
        ArchitectureLevel.Add(nextLevelRowId++, lvId, lv, type, value1, value2, 0);

    /// <summary>Adds a price row: currency 1 is gold, 2 diamonds.</summary>
    public void Cost(int consumeId, int subId, int currency, double price, int debris = 0) =>
        Consume.Add(nextConsumeRowId++, consumeId, subId, currency.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Num.Text(price), debris.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds one drop row; the three lists are parallel.</summary>
    public void DropRow(int dropId, int subId, string types, string values1, string values2, int weight) =>
        Drop.Add(nextDropRowId++, dropId, subId, types, values1, values2, weight);

    /// <summary>All tables in file order; the language table last.</summary>
    public IEnumerable<Table> All()
    {
        // The list is kept by hand: a new table property is missing from the result until it is
        // yielded here.
        yield return Adconfig;
        yield return Architecture;
        yield return ArchitectureLevel;
        yield return BaseAchievement;
        yield return BaseBubble;
        yield return BaseEvent;
        yield return BaseEventTrigger;
        yield return BaseRewardEvent;
        yield return BaseRole;
        yield return Box;
        yield return BubbleLibrary;
        yield return Buff;
        yield return BuildInfo;
        yield return CarInfo;
        yield return Consume;
        yield return Daily;
        yield return Drop;
        yield return ExpertGlobalAttribute;
        yield return Limit;
        yield return MissionsBlock;
        yield return MissionsSort;
        yield return Praise;
        yield return Property;
        yield return Question;
        yield return Shop;
        yield return Signinconfig;
        yield return UpgradeItem;
        // Built when the enumeration gets this far, so texts must be complete by then. Each
        // enumeration builds a new table.
        yield return Lang.ToTable();
    }
}

/// <summary>Number helpers shared by the content builders.</summary>
public static class Num
{
    /// <summary>Rounds a price to two significant digits so that the figures read cleanly.</summary>
    public static double Round(double value)
    {
        // Small prices become whole numbers of at least 1, so 0.2 gives 1 and never a free
        // purchase. This also keeps zero and negative values away from the logarithm.
        if (value < 100)
        {
            return Math.Max(1, Math.Round(value));
        }
        // The scale is the place of the second digit: 1234 has logarithm 3.09, so the scale is 100
        // and the result 1200.
        var scale = Math.Pow(10, Math.Floor(Math.Log10(value)) - 1);
        // Math.Round takes midpoints to the even neighbour, so 1250 becomes 1200 and 1350 becomes
        // 1400.
        return Math.Round(value / scale) * scale;
    }

    /// <summary>
    /// Gives at most two decimals and no trailing zeros: 2.5 stays 2.5 and 1200 has no separator.
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public static string Text(double value) => value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    public static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// An empty sequence gives empty text, and a single value has no separator.
    /// </summary>
    public static string Join(IEnumerable<int> values) => string.Join("|", values.Select(Text));
}
