/*
 * Checks how the user record's manager works out levels, prices, capacities and customer speed
 * from small hand-written design tables and stored preferences. SchoolTables supplies rows,
 * ModelTestScope isolates the game's debug lines and restores the text language, and
 * LevelTests.Start puts the tables into a UserFixture and loads the record. Preferences must be
 * seeded through Start's callback, which runs after the fixture exists but before the record is
 * loaded. The data folder belongs to the test, so a second Start reads what the first one stored.
 */
using Engine;
using Library;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

/// <summary>Design rows of the school's facilities, with the columns up to the ones the record reads.</summary>
internal static class SchoolTables
{
    /// <summary>
    /// Building fills these 24 columns by position, so a column added, removed or moved here needs
    /// the same change in its value list.
    /// </summary>
    private static readonly string[] ArchitectureColumns =
    [
        "Id", "type", "name", "nameId", "limitConsume", "limitId", "upgrade", "columnUpgradeID", "carUpgradeID", "consumeId",
        "moneyLvId", "moneyCId", "fieldLvId", "fieldCId", "efficiencyLvId", "efficiencyCId", "maxEfficiency", "fieldLv",
        "newTips", "fieldPrefab", "maxValue", "waitList", "maxWait", "openEvent",
    ];

    public static readonly string[] LevelColumns = ["Id", "lvId", "lv", "type", "typeValyue1"];

    public static object?[][] Adconfig => [[7, "fragments", "3"], [8, "level-ups", "2"], [15, "gold extra", "4"], [17, "stamina", "5"]];

    public static object?[] Building(int id, int consumeId = 0, int moneyLvId = 0, int fieldLvId = 0, int fieldCId = 0, string maxValue = "", string openEvent = "0") =>
        [id, 1, "b", 0, 0, 0, "", "", 0, consumeId, moneyLvId, 0, fieldLvId, fieldCId, 0, 0, 0, "", "", "", maxValue, "", 0, openEvent];

    public static (string, string[], object?[][]) Buildings(params object?[][] rows) => Table("Architecture", ArchitectureColumns, rows);
}

/// <summary>
/// The game's own lines in the debug collector (the engine messages it may also copy are taken out), and
/// the process-wide text language put back when the test ends, since loading a record sets it.
/// </summary>
internal sealed class ModelTestScope : IDisposable
{
    private readonly List<string> engineAppends = new();
    private readonly Action<string, string, LogKind> hook;
    /// <summary>
    /// Read when the scope is created, which has to happen before a record is loaded, or the value
    /// put back would be the changed one.
    /// </summary>
    private readonly LanguageEnum language = GameControl.LanguageType;

    public ModelTestScope()
    {
        // The text is joined the same way as the copy expected in the collector, since DebugLines
        // finds it by exact match.
        hook = (message, stackTrace, kind) =>
        {
            if (kind != LogKind.Warning)
            {
                engineAppends.Add(message + "\n" + stackTrace);
            }
        };
        Log.MessageReceived += hook;
    }

    /// <summary>
    /// Works by subtraction: each recorded engine message removes one occurrence of itself, and one
    /// that was never copied is skipped. For example "a\nMSG\nTRACE\nb" without "MSG\nTRACE"
    /// becomes "a\n\nb", and dropping empty entries leaves a and b.
    /// </summary>
    public string[] DebugLines
    {
        get
        {
            string text = DebugController.debugText;
            foreach (string append in engineAppends)
            {
                int at = text.IndexOf(append, StringComparison.Ordinal);
                if (at >= 0)
                {
                    text = text.Remove(at, append.Length);
                }
            }

            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    public void Dispose()
    {
        Log.MessageReceived -= hook;
        GameControl.LanguageType = language;
    }
}

public sealed class LevelTests : IDisposable
{
    private readonly ModelTestScope scope = new();
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);
    private readonly string data = Directory.CreateTempSubdirectory("marvek-levels-").FullName;
    private UserFixture? fx;

    /// <summary>
    /// The fixture works in the data folder, so it is closed before the folder is deleted. The
    /// scope goes last, so the language is restored after everything that could set it.
    /// </summary>
    public void Dispose()
    {
        fx?.Dispose();
        Directory.Delete(data, recursive: true);
        scope.Dispose();
    }

    /// <summary>
    /// Disposes the previous fixture before opening a new one on the same folder, which makes a
    /// second call a restart. In the ArchitectureLevel rows, lvId 5 holds gate capacities, 6 the
    /// car's percentages, and 8, 9 and 10 the money, efficiency and people of upgrade item 301.
    /// </summary>
    private UserFixture Start(string gateMax = "1|30|0", Action? seed = null)
    {
        fx?.Dispose();
        fx = new UserFixture(Noon, data, tables: FileText(
            Table("Adconfig", ["id", "desc", "value"], SchoolTables.Adconfig),
            SchoolTables.Buildings(
                SchoolTables.Building(18, consumeId: 71, fieldLvId: 5, fieldCId: 7, maxValue: gateMax),
                SchoolTables.Building(15, maxValue: "30"),
                SchoolTables.Building(16, moneyLvId: 6)),
            Table("ArchitectureLevel", SchoolTables.LevelColumns,
                [1, 5, "1", "p", "40"], [2, 5, "2|3", "p", "50"],
                [3, 6, "1", "m", "0"], [4, 6, "2", "m", "5"], [5, 6, "3", "m", "12"],
                [6, 8, "1|10", "m", "700"], [7, 9, "1|6", "e", "30"], [8, 10, "1|10", "c", "2"]),
            Table("Consume", ["Id", "consumeId", "subId", "currencyType", "currencyNumber"], [1, 7, 1, "1", "1500.5"]),
            Table("UpgradeItem", ["upgradeID", "name", "nameId", "achievementTypeID", "levelcap", "defaultOn", "moneyLvId", "efficiencyLvId", "customerLvId"],
                [301, "desk", 0, 0, 10, 0, 8, 9, 10]),
            Table("Shop", ["id", "Type", "Name", "NameId", "TypeValyue1", "TypeValyue2", "TypeValyue3"],
                Enumerable.Range(1, 6).Select(id => new object?[] { id, 1, "s", 0, 3, 4, 5 }).ToArray()),
            Table("BaseRewardEvent", ["id", "name", "weight", "nexttime", "dayLimit", "value1"], [1, "m", 1, 0, 3, 0], [2, "i", 1, 0, 3, 0], [3, "p", 1, 0, 3, 4]),
            Table("Buff", ["buffId", "buffType", "buffEffect"], [6, 1, 2])));
        seed?.Invoke();
        return fx.Start();
    }

    /// <summary>
    /// "1|30|0" yields 30. "30" has no middle part, so the limit falls back to 999 and one error
    /// line is written.
    /// </summary>
    [Theory]
    [InlineData("1|30|0", 30, new string[0])]
    [InlineData("30", 999, new[] { "闸门最大等级配置数据错误" })]
    public void The_gate_maximum_is_the_middle_part_of_its_max_value(string maxValue, int max, string[] errors)
    {
        var user = Start(maxValue);

        Assert.Equal(max, user.Manager.GetDoorMaxLv());
        // Compared before the ad building's limit is queried, so only lines written up to the gate
        // query count.
        Assert.Equal(errors, scope.DebugLines);
        Assert.Equal(999, user.Manager.GetAdBuildingMaxLv());
    }

    [Fact]
    public void Levelling_the_facilities_stores_the_level_and_announces_it()
    {
        var user = Start(seed: () => Prefs.SetInt("User_Ad_Building_Lv", 4));
        var events = new List<string>();
        foreach (string name in new[] { "UserDoorLvChanged", "UserBuildingLvChanged", "CarLevelUp" })
        {
            App.Instance!.On(name, (_, _) => events.Add(name));
        }

        // The stored 4 becomes 5, while the gate and the car, with nothing stored, start at 1 and
        // reach 2. The events must arrive in the order of these calls.
        Assert.Equal(5, user.Manager.AddAdBuildingLv());
        user.Manager.AddDoorLv();
        user.Manager.AddCarLevel();

        Assert.Equal((5, 2, 2), (Prefs.GetInt("User_Ad_Building_Lv"), Prefs.GetInt("User_DoorLv"), Prefs.GetInt("User_Car_Level")));
        Assert.Equal(["UserBuildingLvChanged", "UserDoorLvChanged", "CarLevelUp"], events);
    }

    /// <summary>
    /// Level 3 finds the row with 12 and gives 0.12; level 1 finds a real 0. Level 4 has no row, so
    /// it also gives 0 but logs an error, which is what tells the two zeros apart.
    /// </summary>
    [Theory]
    [InlineData(1, 0d, 0)]
    [InlineData(3, 0.12, 0)]
    [InlineData(4, 0d, 1)]
    public void The_car_gives_the_percentage_of_its_level(int level, double profit, int errors)
    {
        var user = Start(seed: () => Prefs.SetInt("User_Car_Level", level));

        Assert.Equal(profit, user.Manager.GetCarProfit());
        Assert.Equal(errors == 0 ? [] : ["车建筑等级配置数据错误，MoneyId:6,等级：4"], scope.DebugLines);
    }

    /// <summary>
    /// The price is looked up in Consume by the gate's fieldCId 7 with the level as subId;
    /// consumeId 71 shows up only in the error text. Level 2 has no such price row, and the
    /// capacity lookup does not take the "2|3" row for it, so both return -1.
    /// </summary>
    [Theory]
    [InlineData(1, 1500.5, 40)]
    [InlineData(2, -1d, -1)]
    public void The_gate_price_and_capacity_come_from_its_level_rows(int level, double cost, int capacity)
    {
        var user = Start(seed: () => Prefs.SetInt("User_DoorLv", level));

        Assert.Equal(cost, user.Manager.GetDoorUpgradeCostByDoorLv());
        Assert.Equal(capacity, user.Manager.GetCustomCountByDoorLv());
        string[] errors = level == 1 ? [] : ["找不到id为7subld为2的消耗表数据，请检查配表", "建筑消耗数据出错，请核对建筑id：71,等级：2", "建筑等级数据出错，请核对建筑id：5,等级：2"];
        Assert.Equal(errors, scope.DebugLines);
    }

    [Fact]
    public void An_item_takes_the_values_of_the_rows_holding_its_level_and_keeps_a_value_without_a_row()
    {
        var user = Start();
        // Level 7 lies within "1|10", giving money 700 and 2 people, but beyond "1|6", so the
        // preset efficiency of 9 stays.
        var desk = new BuildingUpgradeItemMsg { Id = 301, Lv = 7, Efficiency = 9 };

        user.Manager.UnlockBuildingUpgradeItem(desk);

        Assert.Equal((700, 9, 2), (desk.Money, desk.Efficiency, desk.People));
    }

    [Fact]
    public void The_same_record_is_owned_once_but_two_records_of_one_item_are_both_kept()
    {
        var user = Start();
        var desk = new BuildingUpgradeItemMsg { Id = 301, Lv = 1 };

        user.Manager.UnlockBuildingUpgradeItem(desk);
        // Ownership goes by object, not by Id: this repeat is ignored, while the new object with
        // the same Id on the next line is added.
        user.Manager.UnlockBuildingUpgradeItem(desk);
        user.Manager.UnlockBuildingUpgradeItem(new BuildingUpgradeItemMsg { Id = 301, Lv = 1 });
        user.Manager.SaveBuildingUpgradeMsg();
        // Raises only the first record with Id 301 and stores the result itself, since the save
        // came earlier. Both levels, 2 and 1, fall in the same row ranges, so the remaining values
        // are equal.
        user.Manager.BuildingUpgradeItemUpLv(301);

        Assert.Equal("301,2,700,30,2|301,1,700,30,2", Prefs.GetString("User_Building_UpgradeItem_Msg"));
        var again = Start();
        Assert.Same(again.Model.BuildingUpgradeItemMsgList[0], again.Manager.GetBuildingUpgradeItemMsg(301));
        Assert.Equal(2, again.Manager.GetBuildingUpgradeItemMsg(301)!.Lv);
    }

    /// <summary>
    /// The base is 6 people. Shop level 2 adds 4 and level 3 adds 5, publicity 2 adds 4 and the
    /// buff adds 2, so the last case is 6 + 5 + 4 + 2 = 17.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 6)]
    [InlineData(2, 1, false, 10)]
    [InlineData(0, 2, false, 10)]
    [InlineData(0, 1, true, 8)]
    [InlineData(3, 2, true, 17)]
    public void Students_per_minute_add_the_grounds_the_shop_the_publicity_and_the_customer_buff(int shopLevel, int publicity, bool buff, int speed)
    {
        // The shop level under test is the sixth entry of the list; the other five stay at 0.
        var user = Start(seed: () => Prefs.SetString("User_Shop_Lv_List", $"0,0,0,0,0,{shopLevel}"));
        user.Model.TotalPeople = 6;
        user.Manager.SetPublicityState(publicity);
        user.Manager.IsCustomerBuffActive = () => buff;

        Assert.Equal(speed, user.Manager.GetTotalRoleCreatingSpeed());
    }
}
