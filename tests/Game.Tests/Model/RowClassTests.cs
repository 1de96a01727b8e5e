/*
 * Checks that the row classes of the "lo" namespace match the columns of their design tables.
 * Layouts drives both tests: one compares its keys with the classes found by reflection, the other
 * writes a one-row table file per key, loads it through the fixture's DataManager and compares
 * field by field. A new row class therefore needs a Layouts entry, and a changed column needs its
 * entry changed along with the class.
 */
using System.Reflection;
using System.Text.Json;
using Marvek.Model;

namespace Marvek.Game.Tests.Model;

public sealed class RowClassTests
{
    // Each table's columns in file order, as "field:type" with i = int, s = text, f = float.
    private static readonly Dictionary<string, string> Layouts = new()
    {
        ["Adconfig"] = "id:i desc:s value:s",
        ["Architecture"] = "Id:i type:i name:s nameId:i limitConsume:i limitId:i upgrade:s columnUpgradeID:s carUpgradeID:i consumeId:i moneyLvId:i moneyCId:f fieldLvId:i fieldCId:i efficiencyLvId:i efficiencyCId:i maxEfficiency:i fieldLv:s newTips:s fieldPrefab:s maxValue:s waitList:s maxWait:i openEvent:s tips:s tipsId:i npcWeight:i",
        ["ArchitectureLevel"] = "Id:i lvId:i lv:s type:s typeValyue1:s typeValyue2:s dropId:i",
        ["BaseAchievement"] = "primaryKeyId:i onlyId:i achievementType:i progressType:i number:i project_number:i repeatType:i building:i rewardType:i rewardNumber:i introduction:s introductionId:i main_introduction:s main_introductionId:i iconPath:s",
        ["BaseBubble"] = "id:i name:s rate:s probability:i time:i library:i",
        ["BaseEvent"] = "id:i name:s nameId:i groupId:s weight:i type:i waittime:i nexttime:i num:i value1:i value2:i value3:i dropId:i praiseBuckle:i tips:s tipsId:i icon:s",
        ["BaseEventTrigger"] = "id:i groupId:s type:i value1:i value2:s value3:i",
        ["BaseRewardEvent"] = "id:i name:s weight:i nexttime:i dayLimit:i value1:i value2:i",
        ["BaseRole"] = "id:i name:s nameId:i type:i rank:i prefabName:s coachPic:s attId:s roleStar:i maxLevel:s consumeId:i levelConsumeId:i repeatDebris:i trainTime:i",
        ["Box"] = "id:i dropId:i picture:s weight:i",
        ["BubbleLibrary"] = "id:i library:i subId:i emoji:s desc:s descId:i weight:i",
        ["Buff"] = "buffId:i buffType:i buffEffect:i buffBuilding:i length:i buffDetail:s",
        ["BuildInfo"] = "Id:i BuildId:i lv:i patch:s name:s",
        ["CarInfo"] = "LvId:i name:s nameId:i introduction:s introductionId:i prefabname:s picname:s",
        ["Consume"] = "Id:i consumeId:i subId:i currencyType:s currencyNumber:s debris:s",
        ["Daily"] = "day:i achievementId:s achievementDrop:s",
        ["Drop"] = "id:i dropId:i subId:i dropType:s value1:s value2:s weight:i",
        ["ExpertGlobalAttribute"] = "Id:i expertList:s addType:s value1:s value2:s",
        ["Limit"] = "Id:i limitType:s limitValue1:s limitValue2:s limitDesc:i",
        ["MissionsBlock"] = "MissionId2:i GroupId:i Tips:s introductionId:i DorpId:i Time:i MissionPrefab:s stars:i",
        ["MissionsSort"] = "MissionId1:i DorpId:i BuildingId:i Tips:s introductionId:i CarPrefab:s Pic:s",
        ["Multilingual"] = "Id:i SimplifiedChinese:s TraditionalChinese:s English:s Japanese:s",
        ["Praise"] = "id:i name:s type:s value:s",
        ["Property"] = "id:i name:s nameId:i description:s descriptionId:i picture:s model:s rewardType:i rewardNumber:f weight:i",
        ["Question"] = "Id:i describe:s describeId:i QuestionImg:s RightAnswer:s RightAnswerId:i WrongAnswer:s WrongAnswerId:i DropId:i",
        ["Shop"] = "id:i Type:i Name:s NameId:i TypeValyue1:i TypeValyue2:i TypeValyue3:i PriceLv1:i PriceLv2:i PriceLv3:i Pci:s Tip:s TipId:i Prefab:s",
        ["Signinconfig"] = "day:i dropId:i",
        ["UpgradeItem"] = "upgradeID:i name:s nameId:i achievementTypeID:i levelcap:i defaultOn:i moneyLvId:i efficiencyLvId:i customerLvId:i consumeId:i consumeId2:i pos:s fieldPrefab:s vacancyPrefab:s fileFolder:s Openlimit:i pic:s tips:s tipsId:i",
    };

    /// <summary>
    /// Gives one test case per table, so a failure names the class it concerns.
    /// </summary>
    public static TheoryData<string> RowClasses => new(Layouts.Keys);

    [Fact]
    public void EveryRowClassOfTheNamespace_HasALayout()
    {
        // The comparison works both ways: a row class without a layout fails, and so does a layout
        // without a class. Both sides are sorted because reflection promises no order.
        var rowClasses = typeof(ModelName).Assembly.GetTypes()
            .Where(t => t.Namespace == "lo" && t.IsSubclassOf(typeof(ModelName)))
            .Select(t => t.Name);

        Assert.Equal(Layouts.Keys.Order(), rowClasses.Order());
    }

    [Theory]
    [MemberData(nameof(RowClasses))]
    public void ARowOfMarkers_LandsInTheFieldsOfItsColumns(string className)
    {
        var type = typeof(ModelName).Assembly.GetType("lo." + className)!;
        // "day:i dropId:i" becomes [day, i] and [dropId, i]; the position in this array is also
        // the column's position in the row.
        var columns = Layouts[className].Split(' ').Select(c => c.Split(':')).ToArray();
        // Each marker depends on its column's position, so two swapped columns of one kind are
        // noticed. Signinconfig gets the row [1000, 1001].
        object?[] markers = columns.Select((c, j) => Marker(c[1], j)).ToArray();
        // The file maps "lo.Signinconfig" to its name, its property names and a list of rows, here
        // just one. Values are matched to properties by position, so both come from the same
        // columns array.
        string file = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["lo." + className] = new { name = className, properties = columns.Select(c => c[0]), values = new[] { markers } },
        });
        using var fx = new TableFixture(file);
        // Loads the file; the rows can't be read from the loader before this.
        fx.Root.Initialize(string.Empty);

        // The row class is known only by name here, so the generic method is closed over it at run
        // time. The lookup by name alone throws if GetLocalDataListByClass ever gets an overload.
        var rows = (System.Collections.IList)typeof(DataManager).GetMethod(nameof(DataManager.GetLocalDataListByClass))!
            .MakeGenericMethod(type).Invoke(fx.Loader, null)!;

        object row = Assert.Single(rows.Cast<object>());
        for (int j = 0; j < columns.Length; j++)
        {
            // The lookup is case-sensitive: "Id" and "id" are different fields, and odd spellings
            // such as "typeValyue1" have to be the same in class and table.
            var field = type.GetField(columns[j][0], BindingFlags.Public | BindingFlags.Instance);
            Assert.True(field is not null, $"{className} has no field {columns[j][0]}");
            Assert.Equal(markers[j], field.GetValue(row));
        }

        // Catches the opposite case, a public field that no column fills. Inherited public fields
        // count too, so adding one to ModelName would fail every table.
        Assert.Equal(columns.Select(c => c[0]).Order(), type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).Order());
        // Values may land and the loader still complain, so its format and field-count messages
        // must be absent as well.
        Assert.DoesNotContain(fx.DebugLines, l => l.StartsWith("UnCorrect format", StringComparison.Ordinal) || l == "field is less than property");
    }

    /// <summary>
    /// The offset of 1000 keeps the first integer marker from being 0, which an unfilled field
    /// would hold too. Float markers have a fraction that is stored exactly, as 8.25 for
    /// rewardNumber in Property, so an exact comparison works and a value cut to an integer shows.
    /// </summary>
    private static object Marker(string kind, int column) => kind switch
    {
        "i" => 1000 + column,
        "f" => column + 0.25f,
        _ => "c" + column,
    };
}
