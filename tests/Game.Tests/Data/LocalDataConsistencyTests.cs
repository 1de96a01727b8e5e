/*
 * Checks the shipped design tables as raw JSON, without going through the game's own loader. A
 * table sits under "lo." plus its name and holds a column list and an array of value rows; Rows
 * joins the two into Row records, whose accessors turn a cell into text, a number or a
 * '|'-separated list. The tests fetch their tables through Rows, follow ids from one table into
 * another and mostly report through Check, which names the table, row and column. CheckLevels and
 * CheckCosts carry the two shared cross-table rules: a level table covers a span of levels, and
 * Consume prices a span of steps.
 */
using System.Text.Json;

namespace Marvek.Game.Tests.Data;

/// <summary>Checks the shipped design data against the rules the game's lookups rely on.</summary>
public sealed class LocalDataConsistencyTests
{
    /// <summary>
    /// Parsed on first use and then shared. A failed load is cached as well, so later tests rethrow
    /// the same exception. The document has to stay undisposed while tests run, because the cells
    /// in Row read from it.
    /// </summary>
    private static readonly Lazy<JsonDocument> Doc = new(Load);

    /// <summary>Interface texts the panels look up by a fixed id.</summary>
    private static readonly int[] FixedLanguageIds =
    [
        11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 46, 47, 48, 53,
        55, 56, 57, 59, 60, 61, 62, 63, 64, 65, 66, 67, 68, 69, 70, 71, 72, 73, 74, 75, 76, 77, 78, 79, 80,
        81, 82, 87, 88, 90, 91, 92, 96, 98, 99, 100, 101, 102, 103, 104, 105, 107, 108, 110, 114, 115, 116,
        118, 119, 121, 122, 123, 124, 125, 126, 127, 130, 131, 135, 136, 144, 151, 153, 154, 155, 156,
        159, 160, 161, 162, 201, 202, 203, 204, 205, 206, 207, 208, 221, 222, 223, 241, 14007, 14010, 15101,
        33015, 33016, 33020, 33021, 33022,
    ];

    private static JsonDocument Load() => JsonDocument.Parse(ShippedData.LocalDataText);

    /// <summary>
    /// Index is the zero-based position in the table. Cells is keyed by the exact, case-sensitive
    /// column name, and asking for a column the table lacks throws instead of giving a default.
    /// </summary>
    private sealed record Row(string Table, int Index, Dictionary<string, JsonElement> Cells)
    {
        /// <summary>
        /// Cells that aren't strings give their raw JSON, so the number 12 reads as "12" and list
        /// columns can hold a bare number.
        /// </summary>
        public string Text(string column) => Cells[column].ValueKind == JsonValueKind.String
            ? Cells[column].GetString()!
            : Cells[column].GetRawText();

        /// <summary>
        /// Takes 7 and "7" alike. An empty string throws a FormatException, which fails the test
        /// without the row and column that Check would name.
        /// </summary>
        public int Int(string column) => Cells[column].ValueKind == JsonValueKind.Number
            ? Cells[column].GetInt32()
            : int.Parse(Text(column), System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// An empty cell gives an empty list, "3|5" gives [3, 5] and a bare 7 gives [7]. An empty
        /// part, as in "3|", throws.
        /// </summary>
        public int[] Ints(string column) => Text(column).Length == 0
            ? []
            : Text(column).Split('|').Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        /// <summary>
        /// The row's first column serves as its identity, for example "Shop row 0 (id 1) column
        /// Prefab"; the row number counts from 0 while ids count from 1.
        /// </summary>
        public string Where(string column) => $"{Table} row {Index} ({Cells.First().Key} {Text(Cells.First().Key)}) column {column}";
    }

    /// <summary>
    /// Builds fresh records on each call, so tests that use a table repeatedly keep the list in a
    /// local. A column name listed twice throws in ToDictionary.
    /// </summary>
    private static List<Row> Rows(string table)
    {
        Assert.True(Doc.Value.RootElement.TryGetProperty("lo." + table, out var t), $"table lo.{table} missing");
        var props = t.GetProperty("properties").EnumerateArray().Select(p => p.GetString()!).ToList();
        return t.GetProperty("values").EnumerateArray().Select((r, i) =>
        {
            var cells = r.EnumerateArray().ToList();
            // Zip stops at the shorter side, so without this check a row with a missing or surplus
            // cell would lose data silently.
            Assert.True(cells.Count == props.Count, $"{table} row {i} has {cells.Count} cells for {props.Count} columns");
            return new Row(table, i, props.Zip(cells).ToDictionary(p => p.First, p => p.Second));
        }).ToList();
    }

    /// <summary>
    /// The message is built even when the check passes, so neither Where nor the rule text passed
    /// in may throw for a good row.
    /// </summary>
    private static void Check(bool ok, Row row, string column, string rule) =>
        Assert.True(ok, $"{row.Where(column)}: {rule}");

    /// <summary>
    /// Compares names, case, order and count. Spellings such as DorpId and typeValyue1 are part of
    /// the expectation, so a column that is added, moved or renamed needs the same edit here.
    /// </summary>
    [Theory]
    [InlineData("Adconfig", "id,desc,value")]
    [InlineData("Architecture", "Id,type,name,nameId,limitConsume,limitId,upgrade,columnUpgradeID,carUpgradeID,consumeId,moneyLvId,moneyCId,fieldLvId,fieldCId,efficiencyLvId,efficiencyCId,maxEfficiency,fieldLv,newTips,fieldPrefab,maxValue,waitList,maxWait,openEvent,tips,tipsId,npcWeight")]
    [InlineData("ArchitectureLevel", "Id,lvId,lv,type,typeValyue1,typeValyue2,dropId")]
    [InlineData("BaseAchievement", "primaryKeyId,onlyId,achievementType,progressType,number,project_number,repeatType,building,rewardType,rewardNumber,introduction,introductionId,main_introduction,main_introductionId,iconPath")]
    [InlineData("BaseBubble", "id,name,rate,probability,time,library")]
    [InlineData("BaseEvent", "id,name,nameId,groupId,weight,type,waittime,nexttime,num,value1,value2,value3,dropId,praiseBuckle,tips,tipsId,icon")]
    [InlineData("BaseEventTrigger", "id,groupId,type,value1,value2,value3")]
    [InlineData("BaseRewardEvent", "id,name,weight,nexttime,dayLimit,value1,value2")]
    [InlineData("BaseRole", "id,name,nameId,type,rank,prefabName,coachPic,attId,roleStar,maxLevel,consumeId,levelConsumeId,repeatDebris,trainTime")]
    [InlineData("Box", "id,dropId,picture,weight")]
    [InlineData("BubbleLibrary", "id,library,subId,emoji,desc,descId,weight")]
    [InlineData("Buff", "buffId,buffType,buffEffect,buffBuilding,length,buffDetail")]
    [InlineData("BuildInfo", "Id,BuildId,lv,patch,name")]
    [InlineData("CarInfo", "LvId,name,nameId,introduction,introductionId,prefabname,picname")]
    [InlineData("Consume", "Id,consumeId,subId,currencyType,currencyNumber,debris")]
    [InlineData("Daily", "day,achievementId,achievementDrop")]
    [InlineData("Drop", "id,dropId,subId,dropType,value1,value2,weight")]
    [InlineData("ExpertGlobalAttribute", "Id,expertList,addType,value1,value2")]
    [InlineData("Limit", "Id,limitType,limitValue1,limitValue2,limitDesc")]
    [InlineData("MissionsBlock", "MissionId2,GroupId,Tips,introductionId,DorpId,Time,MissionPrefab,stars")]
    [InlineData("MissionsSort", "MissionId1,DorpId,BuildingId,Tips,introductionId,CarPrefab,Pic")]
    [InlineData("Multilingual", "Id,SimplifiedChinese,TraditionalChinese,English,Japanese")]
    [InlineData("Praise", "id,name,type,value")]
    [InlineData("Property", "id,name,nameId,description,descriptionId,picture,model,rewardType,rewardNumber,weight")]
    [InlineData("Question", "Id,describe,describeId,QuestionImg,RightAnswer,RightAnswerId,WrongAnswer,WrongAnswerId,DropId")]
    [InlineData("Shop", "id,Type,Name,NameId,TypeValyue1,TypeValyue2,TypeValyue3,PriceLv1,PriceLv2,PriceLv3,Pci,Tip,TipId,Prefab")]
    [InlineData("Signinconfig", "day,dropId")]
    [InlineData("UpgradeItem", "upgradeID,name,nameId,achievementTypeID,levelcap,defaultOn,moneyLvId,efficiencyLvId,customerLvId,consumeId,consumeId2,pos,fieldPrefab,vacancyPrefab,fileFolder,Openlimit,pic,tips,tipsId")]
    public void Table_has_its_columns_in_field_order(string table, string columns)
    {
        var props = Doc.Value.RootElement.GetProperty("lo." + table).GetProperty("properties").EnumerateArray().Select(p => p.GetString());
        Assert.Equal(columns.Split(','), props);
    }

    /// <summary>
    /// Ids have to be unique and free of gaps: the row at index 2 must hold id 3. A count of 0
    /// leaves the number of rows open, while any other count pins it, so adding a row to such a
    /// table means raising its count here.
    /// </summary>
    [Theory]
    [InlineData("BaseEvent", "id", 8)]
    [InlineData("Box", "id", 6)]
    [InlineData("Shop", "id", 9)]
    [InlineData("Buff", "buffId", 7)]
    [InlineData("BaseRewardEvent", "id", 3)]
    [InlineData("Daily", "day", 7)]
    [InlineData("Signinconfig", "day", 7)]
    [InlineData("Architecture", "Id", 18)]
    [InlineData("BaseAchievement", "onlyId", 0)]
    [InlineData("MissionsBlock", "MissionId2", 0)]
    public void Ids_run_from_one_in_row_order(string table, string column, int count)
    {
        var rows = Rows(table);
        Assert.True(count == 0 || rows.Count == count, $"{table} has {rows.Count} rows, expected {count}");
        foreach (var row in rows)
        {
            Check(row.Int(column) == row.Index + 1, row, column, $"expected id {row.Index + 1}");
        }
    }

    /// <summary>
    /// Only the presence of the Adconfig row is tested here, not its value.
    /// </summary>
    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6), InlineData(7), InlineData(8)]
    [InlineData(9), InlineData(13), InlineData(14), InlineData(15), InlineData(16), InlineData(17), InlineData(18)]
    [InlineData(19), InlineData(20), InlineData(21), InlineData(28), InlineData(32), InlineData(33), InlineData(35)]
    [InlineData(36), InlineData(37), InlineData(38), InlineData(39)]
    public void Tuning_constant_exists(int id) =>
        Assert.True(Rows("Adconfig").Any(r => r.Int("id") == id), $"Adconfig row {id} missing");

    /// <summary>
    /// The lv cell holds either one level or an inclusive "from|to" span: "1|10" covers 1 and 10
    /// but not 11, and "4" covers 4 alone. One matching row of the level table is enough.
    /// </summary>
    private static bool Covers(IEnumerable<Row> levels, int lvId, int level) => levels.Where(l => l.Int("lvId") == lvId).Any(l =>
    {
        var parts = l.Ints("lv");
        return parts.Length == 2 ? level >= parts[0] && level <= parts[1] : parts[0] == level;
    });

    /// <summary>
    /// Both ends are inclusive, and the walk goes level by level so that a gap between two spans is
    /// caught and named. When to is below from, nothing is checked.
    /// </summary>
    private static void CheckLevels(List<Row> levels, Row row, string column, int lvId, int from, int to)
    {
        for (var lv = from; lv <= to; lv++)
        {
            Check(Covers(levels, lvId, lv), row, column, $"level table {lvId} does not cover level {lv}");
        }
    }

    private static bool HasCost(List<Row> costs, int id, int sub) => costs.Any(c => c.Int("consumeId") == id && c.Int("subId") == sub);

    /// <summary>
    /// A price is found by the pair of consumeId and subId. Callers with a level cap pass cap - 1
    /// as the end, since five levels have only four steps between them; a cap of 1 therefore asks
    /// for no price.
    /// </summary>
    private static void CheckCosts(List<Row> costs, Row row, string column, int id, int from, int to)
    {
        for (var sub = from; sub <= to; sub++)
        {
            Check(HasCost(costs, id, sub), row, column, $"no Consume row {id}-{sub}");
        }
    }

    /// <summary>
    /// Applies the general rules to each Architecture row, then extra ones picked by building id
    /// (3, 15, 16 and 18). Giving one of these buildings another id means changing the numbers here
    /// too.
    /// </summary>
    [Fact]
    public void Buildings_reference_existing_rows_and_cover_their_levels()
    {
        var levels = Rows("ArchitectureLevel");
        var costs = Rows("Consume");
        var items = Rows("UpgradeItem").ToDictionary(i => i.Int("upgradeID"));
        var buildings = Rows("Architecture");
        foreach (var b in buildings)
        {
            // The parts are caps read by position: [0] for moneyLvId, [1] for fieldLvId and [2]
            // for efficiencyLvId. An empty cell throws here, whereas Ints would give an empty
            // list.
            var max = b.Text("maxValue").Split('|').Select(int.Parse).ToArray();
            // A limitId of 0 means the building has no prerequisite, so its limitConsume price
            // isn't looked up either.
            if (b.Int("limitId") != 0)
            {
                var limit = Rows("Limit").SingleOrDefault(l => l.Int("Id") == b.Int("limitId"));
                // Has to come before the next check, which dereferences limit; a failed assertion
                // throws and ends the test here.
                Check(limit is not null, b, "limitId", "no Limit row");
                Check(buildings.Any(p => p.Int("Id") == limit!.Int("limitValue1") && p.Int("type") is 1 or 2), b, "limitId", "prerequisite is not a ground");
                CheckCosts(costs, b, "limitConsume", b.Int("limitConsume"), 1, 1);
            }
            // Building 16 is left out because its moneyLvId is a car table with rules of its own
            // further down.
            if (b.Int("moneyLvId") > 0 && b.Int("Id") != 16)
            {
                CheckLevels(levels, b, "moneyLvId", b.Int("moneyLvId"), 1, max[0]);
                // Building 3 also needs a row for field level 0: with a field cap of 4 its table
                // must cover 0 to 4, that of other buildings 1 to 4.
                CheckLevels(levels, b, "fieldLvId", b.Int("fieldLvId"), b.Int("Id") == 3 ? 0 : 1, max[1]);
                CheckLevels(levels, b, "efficiencyLvId", b.Int("efficiencyLvId"), 1, max[2]);
                CheckCosts(costs, b, "consumeId", b.Int("consumeId"), 1, max[0] - 1);
            }
            // A 0 in the list stands for no item and is dropped. The fields list below isn't
            // filtered, so a 0 there fails the check against upgrade.
            var upgrade = b.Ints("upgrade").Where(i => i != 0).ToList();
            foreach (var id in upgrade)
            {
                Check(items.ContainsKey(id), b, "upgrade", $"no UpgradeItem {id}");
            }
            var fields = b.Ints("columnUpgradeID");
            Check(fields.All(upgrade.Contains), b, "columnUpgradeID", "field item not in upgrade");
            // The index into items can't miss, because the checks above have shown that each field
            // id is in upgrade and each upgrade id is in items.
            Check(fields.All(f => items[f].Int("achievementTypeID") == 31), b, "columnUpgradeID", "field item is not of type 31");
            Check(b.Ints("waitList").Length == fields.Length, b, "waitList", "needs one entry per field");
            // Thresholds and templates pair up by position, and the first threshold may not lie
            // above level 1. The count is compared first: Split yields at least one part, so an
            // empty fieldLv fails there before its first entry is read.
            Check(b.Ints("fieldLv").Length == b.Text("fieldPrefab").Split('|').Length && b.Ints("fieldLv")[0] <= 1, b, "fieldLv", "stage thresholds and templates disagree");
            // The pair is matched anywhere in the name and by exact case, so "baab" fails because
            // of the "aa" inside it.
            Check(!b.Text("fieldPrefab").Split('|').Any(p => new[] { "aa", "bb", "cc", "dd", "ee" }.Any(p.Contains)), b, "fieldPrefab", "template name contains a reserved pair");
            // 0 means no event. The upper bound of 8 equals the BaseEvent row count pinned in
            // Ids_run_from_one_in_row_order, so a new event needs both numbers raised.
            Check(b.Ints("openEvent").Where(e => e != 0).All(e => e is >= 1 and <= 8), b, "openEvent", "not an event id");
            if (b.Int("carUpgradeID") != 0)
            {
                // An id that no UpgradeItem row carries throws here, before the check can name the
                // building.
                var car = items[b.Int("carUpgradeID")];
                Check(car.Int("achievementTypeID") == 32 && car.Text("pos").Split('|').Length == fields.Length, b, "carUpgradeID", "car item needs type 32 and one pos per field");
            }
            // These two buildings also pay for field levels, so fieldCId needs a price for each
            // step below the field cap.
            if (b.Int("Id") is 15 or 18)
            {
                Check(max.Length == 3, b, "maxValue", "needs three parts");
                CheckCosts(costs, b, "fieldCId", b.Int("fieldCId"), 1, max[1] - 1);
            }
            if (b.Int("Id") == 18)
            {
                CheckLevels(levels, b, "fieldLvId", b.Int("fieldLvId"), 1, max[1]);
                // A span such as "1|3" is refused even though Covers accepts it: each gate level
                // needs a row of its own.
                Check(levels.Where(l => l.Int("lvId") == b.Int("fieldLvId")).All(l => !l.Text("lv").Contains('|')), b, "fieldLvId", "gate table needs single levels");
            }
            // For building 16 the first cap counts cars: each level up to it needs a single-level
            // row in the money table and a CarInfo row, and each step between levels a price.
            if (b.Int("Id") == 16)
            {
                CheckLevels(levels, b, "moneyLvId", b.Int("moneyLvId"), 1, max[0]);
                Check(levels.Where(l => l.Int("lvId") == b.Int("moneyLvId")).All(l => !l.Text("lv").Contains('|')), b, "moneyLvId", "car table needs single levels");
                CheckCosts(costs, b, "consumeId", b.Int("consumeId"), 1, max[0] - 1);
                for (var lv = 1; lv <= max[0]; lv++)
                {
                    Check(Rows("CarInfo").Any(c => c.Int("LvId") == lv), b, "maxValue", $"no CarInfo for level {lv}");
                }
            }
        }
    }

    /// <summary>
    /// The three level tables are checked for each item whatever the id, so an id of 0 isn't
    /// skipped as it is for a building's moneyLvId. An item with levelcap 4 needs levels 1 to 4,
    /// consumeId prices 1 to 3 and one consumeId2 price. An Openlimit of 0 means no other item is
    /// required first.
    /// </summary>
    [Fact]
    public void Upgrade_items_cover_their_levels_and_prices()
    {
        var levels = Rows("ArchitectureLevel");
        var costs = Rows("Consume");
        var items = Rows("UpgradeItem");
        foreach (var item in items)
        {
            var cap = item.Int("levelcap");
            foreach (var column in new[] { "moneyLvId", "efficiencyLvId", "customerLvId" })
            {
                CheckLevels(levels, item, column, item.Int(column), 1, cap);
            }
            CheckCosts(costs, item, "consumeId", item.Int("consumeId"), 1, cap - 1);
            CheckCosts(costs, item, "consumeId2", item.Int("consumeId2"), 1, 1);
            Check(item.Int("Openlimit") == 0 || items.Any(o => o.Int("upgradeID") == item.Int("Openlimit")), item, "Openlimit", "no such item");
        }
    }

    /// <summary>
    /// Empty names count as parts, so "a||c" has the right count for three levels but still fails
    /// on the blank in the middle.
    /// </summary>
    [Fact]
    public void Every_item_names_one_model_per_level()
    {
        foreach (var item in Rows("UpgradeItem"))
        {
            var models = item.Text("fieldPrefab").Split('|');
            Check(models.Length == item.Int("levelcap") && models.All(m => m.Length > 0), item, "fieldPrefab",
                $"{models.Length} model names for {item.Int("levelcap")} levels");
        }
    }

    /// <summary>
    /// Takes the first part of typeValyue1 from the first row that covers the level. When none
    /// does, the result is 0 and nothing fails here; Upgrade_items_cover_their_levels_and_prices
    /// reports such gaps.
    /// </summary>
    private static int LevelValue(List<Row> levels, int lvId, int lv) =>
        levels.Where(l => l.Int("lvId") == lvId).Where(l => Covers([l], lvId, lv)).Select(l => l.Ints("typeValyue1")[0]).FirstOrDefault();

    /// <summary>
    /// Compares each level from 2 up with the one below it; a gain in one of the three columns is
    /// enough.
    /// </summary>
    [Fact]
    public void Every_item_level_raises_the_gold_the_students_or_the_speed()
    {
        var levels = Rows("ArchitectureLevel");
        foreach (var item in Rows("UpgradeItem"))
        {
            for (var lv = 2; lv <= item.Int("levelcap"); lv++)
            {
                int Delta(string column) => LevelValue(levels, item.Int(column), lv) - LevelValue(levels, item.Int(column), lv - 1);
                // Speed improves as its value falls, and only a drop of 1000 or more counts: 9000
                // to 8000 passes, 9000 to 8500 doesn't.
                var faster = Delta("efficiencyLvId") <= -1000;
                Check(Delta("moneyLvId") > 0 || Delta("customerLvId") > 0 || faster, item, "levelcap", $"level {lv} buys nothing");
            }
        }
    }

    // A single-kind row is read by its first value; a row of several kinds reads the second where the first names the ground.
    private static int IncomeBonus(Row step, int groundId)
    {
        var kinds = step.Ints("type");
        var firsts = step.Ints("typeValyue1");
        var seconds = step.Ints("typeValyue2");
        // With type "4|2", typeValyue1 "5|100" and typeValyue2 "20|0", at is 0: ground 5 gets 20
        // from the second list, and any other ground gets 5 from the first. A row without kind 4
        // gives 0. Indexing all three lists with one position relies on the equal lengths tested
        // in Parallel_lists_have_equal_part_counts.
        var at = Array.IndexOf(kinds, 4);
        return at < 0 ? 0 : kinds.Length > 1 && firsts[at] == groundId ? seconds[at] : firsts[at];
    }

    [Fact]
    public void Every_ground_income_level_raises_the_income_bonus()
    {
        var levels = Rows("ArchitectureLevel");
        foreach (var b in Rows("Architecture").Where(b => b.Int("moneyLvId") > 0 && b.Int("Id") != 16))
        {
            var table = levels.Where(l => l.Int("lvId") == b.Int("moneyLvId")).ToList();
            // The row's own lvId is passed to Covers because the table is already filtered,
            // leaving only the level to match. First throws if no row covers the level.
            int Bonus(int lv) => IncomeBonus(table.First(l => Covers([l], l.Int("lvId"), lv)), b.Int("Id"));
            var max = b.Ints("maxValue")[0];
            for (var lv = 2; lv <= max; lv++)
            {
                // The bonus has to rise strictly, so two equal neighbouring levels fail.
                Check(Bonus(lv) > Bonus(lv - 1), b, "moneyLvId", $"level {lv} adds nothing to the {Bonus(lv - 1)} % of level {lv - 1}");
            }
        }
    }

    /// <summary>
    /// In BaseRole, type 3 marks coaches and type 1 students. The two assertions on the whole table
    /// come first, since the loop would pass unnoticed if there were no coaches.
    /// </summary>
    [Fact]
    public void Coaches_cover_their_levels_prices_and_sets()
    {
        var levels = Rows("ArchitectureLevel");
        var costs = Rows("Consume");
        var roles = Rows("BaseRole");
        var coaches = roles.Where(r => r.Int("type") == 3).ToList();
        Assert.True(roles.Count(r => r.Int("type") == 1) >= 4, "need at least four student kinds");
        Assert.True(new[] { 1, 2, 3 }.All(rank => coaches.Any(c => c.Int("rank") == rank)), "coaches of ranks 1 to 3 needed");
        var sets = Rows("ExpertGlobalAttribute");
        foreach (var c in coaches)
        {
            var caps = c.Ints("maxLevel");
            // A roleStar of 3 needs three caps, as in "10|20|30". The checks below use the highest
            // one: level tables up to 30, level prices 1 to 29 and star prices 1 and 2.
            Check(caps.Length == c.Int("roleStar"), c, "maxLevel", "needs one cap per star");
            foreach (var lvId in c.Ints("attId"))
            {
                CheckLevels(levels, c, "attId", lvId, 1, caps.Max());
            }
            CheckCosts(costs, c, "levelConsumeId", c.Int("levelConsumeId"), 1, caps.Max() - 1);
            CheckCosts(costs, c, "consumeId", c.Int("consumeId"), 1, c.Int("roleStar") - 1);
            Check(sets.Any(s => s.Ints("expertList").Contains(c.Int("id"))), c, "id", "coach belongs to no set");
        }
    }

    /// <summary>
    /// An empty cell counts as one part, so it agrees with a single value but not with "1|2".
    /// </summary>
    [Theory]
    [InlineData("Drop", "dropType,value1,value2")]
    [InlineData("ExpertGlobalAttribute", "addType,value1,value2")]
    [InlineData("ArchitectureLevel", "type,typeValyue1,typeValyue2")]
    public void Parallel_lists_have_equal_part_counts(string table, string columns)
    {
        var names = columns.Split(',');
        foreach (var row in Rows(table))
        {
            var counts = names.Select(n => row.Text(n).Split('|').Length).Distinct().Count();
            Check(counts == 1, row, columns, "part counts differ");
        }
    }

    /// <summary>
    /// Gathers the drop ids of five tables with the row and column they came from, so a failure
    /// points at the row that names the missing drop. An id of 0 gets no exemption.
    /// </summary>
    [Fact]
    public void Every_named_drop_exists()
    {
        var drops = Rows("Drop").Select(d => d.Int("dropId")).ToHashSet();
        var named = new List<(Row Row, string Column, int Id)>();
        named.AddRange(Rows("BaseEvent").Select(r => (r, "dropId", r.Int("dropId"))));
        named.AddRange(Rows("Box").Select(r => (r, "dropId", r.Int("dropId"))));
        named.AddRange(Rows("Signinconfig").Select(r => (r, "dropId", r.Int("dropId"))));
        named.AddRange(Rows("MissionsBlock").Select(r => (r, "DorpId", r.Int("DorpId"))));
        named.AddRange(Rows("Daily").SelectMany(r => r.Ints("achievementDrop").Select(d => (r, "achievementDrop", d))));
        foreach (var (row, column, id) in named)
        {
            Check(drops.Contains(id), row, column, $"no Drop {id}");
        }
        // These four are required whether or not a table row names them.
        foreach (var id in new[] { 1990001, 1990002, 1990003, 1990004 })
        {
            Assert.True(drops.Contains(id), $"Drop {id} missing");
        }
    }

    [Fact]
    public void Progression_rows_agree()
    {
        // The number of parts in Adconfig row 35 sets how many chests each day needs, so adding a
        // threshold means extending each Daily row. Single throws unless exactly one such row
        // exists.
        var thresholds = Rows("Adconfig").Single(r => r.Int("id") == 35).Ints("value").Length;
        var onlyIds = Rows("BaseAchievement").Select(a => a.Int("onlyId")).ToHashSet();
        foreach (var day in Rows("Daily"))
        {
            Check(day.Ints("achievementDrop").Length == thresholds, day, "achievementDrop", "one chest per threshold");
            Check(day.Ints("achievementId").All(onlyIds.Contains), day, "achievementId", "unknown task");
        }
        foreach (var task in Rows("BaseAchievement"))
        {
            Check(task.Int("project_number") > 0, task, "project_number", "must be above 0");
        }
        var praise = Rows("Praise");
        var expectedLow = 0;
        foreach (var tier in praise)
        {
            var range = tier.Ints("name");
            // Depends on row order: after a tier "0|10" the next has to start at 11. A tier may
            // span a single value, as in "11|11".
            Check(range.Length == 2 && range[0] == expectedLow && range[1] >= range[0], tier, "name", "tiers must be contiguous and rising from 0");
            expectedLow = range[1] + 1;
        }
        foreach (var offer in Rows("BaseRewardEvent"))
        {
            Check(offer.Int("value2") <= 600, offer, "value2", "duration above 600 s");
        }
        var chapters = Rows("MissionsSort").Select(c => c.Int("MissionId1")).ToHashSet();
        foreach (var level in Rows("MissionsBlock"))
        {
            Check(chapters.Contains(level.Int("GroupId")), level, "GroupId", "no such chapter");
        }
        foreach (var bubble in Rows("BaseBubble"))
        {
            Check(bubble.Ints("rate").Length == 2, bubble, "rate", "needs min|max");
            Check(Rows("BubbleLibrary").Any(l => l.Int("library") == bubble.Int("library")), bubble, "library", "empty library");
        }
    }

    /// <summary>
    /// Each row's cell in these columns must hold a complete language id; 0 or a blank isn't
    /// skipped. A new language column is checked only once it is listed here.
    /// </summary>
    private static readonly (string Table, string Column)[] LanguageColumns =
    [
        ("Architecture", "nameId"), ("Architecture", "tipsId"), ("BaseAchievement", "introductionId"),
        ("BaseAchievement", "main_introductionId"), ("BaseEvent", "nameId"), ("BaseEvent", "tipsId"), ("BaseRole", "nameId"),
        ("BubbleLibrary", "descId"), ("CarInfo", "nameId"), ("CarInfo", "introductionId"), ("MissionsBlock", "introductionId"),
        ("MissionsSort", "introductionId"), ("Property", "descriptionId"), ("Question", "describeId"), ("Question", "RightAnswerId"),
        ("Question", "WrongAnswerId"), ("Shop", "NameId"), ("Shop", "TipId"), ("UpgradeItem", "nameId"), ("UpgradeItem", "tipsId"),
    ];

    /// <summary>
    /// Japanese isn't required, although the table has a column for it. An Id that occurs twice in
    /// Multilingual throws while the dictionary is built.
    /// </summary>
    [Fact]
    public void Every_language_id_has_all_three_languages()
    {
        var texts = Rows("Multilingual").ToDictionary(r => r.Int("Id"));
        bool Complete(int id) => texts.TryGetValue(id, out var t)
            && new[] { "SimplifiedChinese", "TraditionalChinese", "English" }.All(c => t.Text(c).Length > 0);
        foreach (var (table, column) in LanguageColumns)
        {
            foreach (var row in Rows(table))
            {
                Check(Complete(row.Int(column)), row, column, $"language id {row.Int(column)} missing or incomplete");
            }
        }
        foreach (var id in FixedLanguageIds)
        {
            Assert.True(Complete(id), $"Multilingual {id} missing or incomplete");
        }
    }

    /// <summary>
    /// Placeholders are sorted before comparing, so "{1}/{0}" and "{0}/{1}" agree, as languages may
    /// order them differently. Repeats count: "{0} {0}" differs from "{0}". The pattern takes
    /// exactly one digit between the braces.
    /// </summary>
    [Fact]
    public void Placeholders_agree_across_languages()
    {
        foreach (var row in Rows("Multilingual"))
        {
            var sets = new[] { "SimplifiedChinese", "TraditionalChinese", "English" }
                .Select(c => string.Join(",", System.Text.RegularExpressions.Regex.Matches(row.Text(c), @"\{\d\}").Select(m => m.Value).Order()))
                .Distinct().Count();
            Check(sets == 1, row, "SimplifiedChinese", "placeholders differ between languages");
        }
    }
}
