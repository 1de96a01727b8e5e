/*
 * Tests the config lookups over the loaded tables and the start-up that fills them. LookupTests
 * boots one small set of tables per test case, with rows that hit duplicates, ranges, bad level
 * texts and ids that are easy to confuse; each test calls a lookup and checks the row found or
 * what a miss logs. LookupStartUpTests uses a file without tables, so that the missing-table
 * errors reveal which tables are asked for and in which order. The language type and the event
 * listeners are static state, so what a test changes there is put back.
 */
using lo;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.Model;

public sealed class LookupTests : IDisposable
{
    private static readonly string[] LevelColumns = ["Id", "lvId", "lv", "type", "typeValyue1", "typeValyue2", "dropId"];

    /// <summary>
    /// Architecture repeats Id 5, level table 3 names single levels once as a number and once as
    /// text, level table 4 holds two unusable level texts, and one BubbleLibrary row has weight 0.
    /// The tests count on these rows and on their order, so a change here can alter the results of
    /// several tests.
    /// </summary>
    private readonly TableFixture fx = new TableFixture(FileText(
        Table("Architecture", ["Id", "type", "name"], [5, 2, "first"], [7, 2, "other"], [5, 1, "second"]),
        Table("ArchitectureLevel", LevelColumns,
            [1, 1, "1|9", "1", "10", "", 0],
            [2, 1, "10|19", "1", "20", "", 0],
            [3, 2, "1|4000", "1", "30", "", 0],
            [4, 3, 5, "1", "40", "", 0],
            [5, 3, "6", "1", "50", "", 0],
            [6, 4, "2|x", "1", "", "", 0],
            [7, 4, "9|3", "1", "", "", 0]),
        Table("BaseAchievement", ["primaryKeyId", "onlyId", "achievementType", "progressType", "number", "project_number", "repeatType", "building"],
            [1, 1, 8, 0, 0, 1, 1, 3], [2, 2, 8, 0, 0, 1, 3, 3], [3, 3, 9, 0, 0, 1, 2, 4], [4, 4, 8, 0, 0, 1, 1, 5]),
        Table("BaseRole", ["id", "name", "nameId", "type", "rank"], [1, "s1", 0, 1, 0], [2, "s2", 0, 1, 0], [30, "c1", 0, 3, 1], [31, "c2", 0, 3, 2], [32, "c3", 0, 3, 3]),
        Table("Consume", ["Id", "consumeId", "subId", "currencyType", "currencyNumber", "debris"], [1, 101, 3, "1", "250.5", "0"], [2, 1013, 1, "2", "9", "0"]),
        Table("Box", ["id", "dropId", "picture", "weight"], [1, 11, "a", 1], [2, 12, "b", 1]),
        Table("ExpertGlobalAttribute", ["Id", "expertList", "addType", "value1", "value2"], [1, "31|12", "1", "5", "0"], [2, "1|30", "2", "5", "0"]),
        Table("BubbleLibrary", ["id", "library", "subId", "emoji", "desc", "descId", "weight"], [1, 4, 1, "e", "d", 0, 0], [2, 4, 2, "e", "d", 0, 5], [3, 9, 1, "e", "d", 0, 5]),
        Table("Multilingual", ["Id", "SimplifiedChinese", "TraditionalChinese", "English", "Japanese"], [8, "简", "繁", "English", "日本"]),
        Table("Shop", ["id", "Type"], [1, 1], [2, 2], [3, 2]),
        Table("Buff", ["buffId", "buffType", "buffEffect"], [6, 0, 3]))).Boot();

    public void Dispose()
    {
        // The language is static and outlives the fixture; without the reset, a language set by
        // one test would leak into the next.
        GameControl.LanguageType = LanguageEnum.SimplifiedChinese;
        fx.Dispose();
    }

    /// <summary>
    /// Ranges include both ends: "1|9" holds 1 and 9, and "10|19" starts at 10. Level 20 lies past
    /// the last range of table 1, and table 9 has no rows. In table 4 neither "2|x" nor "9|3"
    /// matches anything, so even levels 2 and 5 miss.
    /// </summary>
    public static TheoryData<int, int, int?> Levels => new()
    {
        // level table, level, row id found (none: a miss)
        { 1, 1, 1 },
        { 1, 9, 1 },
        { 1, 10, 2 },
        { 1, 19, 2 },
        { 1, 20, null },
        { 1, 0, null },
        { 3, 5, 4 },
        { 3, 6, 5 },
        { 9, 1, null },
        { 4, 2, null },
        { 4, 5, null },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelStep_HoldsItsLevelOrItsInclusiveRange(int lvId, int level, int? found)
    {
        // The boot logs info lines of its own, such as the load time, which would spoil the exact
        // comparison below.
        fx.Infos.Clear();

        var step = fx.Config.GetBaseBuildingLvByCondition(lvId, level);

        Assert.Equal(found, step?.Id);
        Assert.Equal(found is null ? [$"can not find ArchitectureLevel by lvId = {lvId}, Lv = {level}"] : [], fx.Infos);
    }

    /// <summary>
    /// Level 5 of table 1 lies in 1|9, so the next step is the 10|19 row. Level 15 lies in the last
    /// row of that table, which gives null and one logged miss. Level 100 of table 2 lies in
    /// 1|4000, which has no follower either, but there the null comes without a logged miss.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 2, false)]
    [InlineData(1, 15, null, true)]
    [InlineData(2, 100, null, false)]
    [InlineData(3, 5, 5, false)]
    public void TheNextStep_FollowsTheStepHoldingTheLevel(int lvId, int level, int? next, bool missLogged)
    {
        fx.Infos.Clear();

        Assert.Equal(next, fx.Config.GetNectBaseBuildingLvByCondition(lvId, level)?.Id);
        Assert.Equal(missLogged, fx.Infos.Count == 1);
    }

    /// <summary>
    /// Level 1 of table 1 is the start of the range 1|9, yet the result is null, because a range
    /// row does not count as naming a level. In table 3 the level matches whether the cell held the
    /// number 5 or the text "6".
    /// </summary>
    [Theory]
    [InlineData(3, 5, 4)]
    [InlineData(3, 6, 5)]
    [InlineData(3, 7, null)]
    [InlineData(1, 1, null)]
    [InlineData(9, 5, null)]
    public void ASingleLevelRow_NamesExactlyItsLevel_ARangeRowNever(int lvId, int level, int? found)
    {
        Assert.Equal(found, fx.Config.GetSingleLevelRow(lvId, level)?.Id);
    }

    [Fact]
    public void SingleLevelRows_FollowTheTable_WhenRowsComeAndGo()
    {
        // This is the list the lookup works on, not a copy, so the rows added and removed below
        // change its answers.
        var rows = fx.Config.baseBuidsLvs;
        Assert.Equal(4, fx.Config.GetSingleLevelRow(3, 5)?.Id);

        rows.Add(new ArchitectureLevel { Id = 8, lvId = 3, lv = "5" });
        // Two rows now name level 5 and the first in list order wins; row 8 takes over only when
        // row 4 is gone.
        Assert.Equal(4, fx.Config.GetSingleLevelRow(3, 5)?.Id);
        rows.RemoveAll(l => l.Id == 4);
        Assert.Equal(8, fx.Config.GetSingleLevelRow(3, 5)?.Id);

        // Replacing the whole list must be noticed as well: level 5, found a moment ago, now
        // misses. Any index kept over the rows has to follow additions, removals and replacement
        // alike.
        fx.Config.baseBuidsLvs = [new ArchitectureLevel { Id = 9, lvId = 3, lv = "6" }];
        Assert.Null(fx.Config.GetSingleLevelRow(3, 5));
        Assert.Equal(9, fx.Config.GetSingleLevelRow(3, 6)?.Id);
    }

    [Fact]
    public void MalformedLevelTexts_AreReportedAtLoad()
    {
        // The row numbers in these messages are Id values, while the loader's own messages count
        // rows from 0.
        Assert.Equal(
            [
                "ArchitectureLevel row 6 of level table 4: the level \"2|x\" is neither a number nor a range \"a|b\"; it matches no level.",
                "ArchitectureLevel row 7 of level table 4: the range \"9|3\" ends below its start; it matches no level.",
            ],
            fx.Errors.Where(e => e.StartsWith("ArchitectureLevel", StringComparison.Ordinal)));
        // The reported rows stay in the table; they just match no level.
        Assert.Equal([6, 7], fx.Config.GetLevelsByLvid(4).Select(l => l.Id));
    }

    [Fact]
    public void MapsKeepTheLaterRow_LinearLookupsTheFirst()
    {
        // Id 5 occurs twice: the lookup by id gives the later row, a Find over the list stops at
        // the earlier one, and the list keeps all 3 rows.
        Assert.Equal("second", fx.Config.GetBaseBuildingById(5)!.name);
        Assert.Equal("first", fx.Config.GetAllBaseBuildings().Find(b => b.Id == 5)!.name);
        Assert.Equal(3, fx.Config.GetAllBaseBuildings().Count);
    }

    [Fact]
    public void TasksSplitByRepeatType_InFileOrder()
    {
        // repeatType 1 makes a main task and 3 an achievement. Row 3 has repeatType 2, so it is in
        // neither list, but the full list and the lookup by onlyId still have it.
        Assert.Equal([1, 4], fx.Config.GetMainTask().Select(t => t.primaryKeyId));
        Assert.Equal([2], fx.Config.GetAchievementsTask().Select(t => t.primaryKeyId));
        Assert.Equal(4, fx.Config.GetAllTask().Count);
        Assert.Equal(3, fx.Config.GetBaseAchieveByOnlyId(3)!.primaryKeyId);
        Assert.Equal(4, fx.Config.GetBaseAchieveByBuildingIdWithAchieveType(5, 8)!.primaryKeyId);
        // Building and achievement type must both match: the only row of building 4 has type 9,
        // not 8.
        Assert.Null(fx.Config.GetBaseAchieveByBuildingIdWithAchieveType(4, 8));
    }

    [Fact]
    public void Roles_ByTypeRankAndId()
    {
        Assert.Equal([1, 2], fx.Config.GetRolesByTyle(1).Select(r => r.id));
        Assert.Equal([30, 31, 32], fx.Config.GetAllExpert().Select(r => r.id));
        Assert.Equal([31], fx.Config.GetAllExpertByRank(2).Select(r => r.id));
        // Type 3 with ranks 1 and 2 leaves out role 32, whose rank is 3.
        Assert.Equal([30, 31], fx.Config.GetRolesByTypeAndRank(3, 1, 2).Select(r => r.id));
        Assert.Equal("c3", fx.Config.GetRoleById(32)!.name);
        Assert.Null(fx.Config.GetRoleById(99));
        Assert.Equal(3, fx.Config.GetBuffById(6)!.buffEffect);
        Assert.Null(fx.Config.GetBuffById(1));
    }

    [Fact]
    public void ACost_IsFoundByItsTableIdAndSubId_AndAMissSaysWhich()
    {
        Assert.Equal("250.5", fx.Config.GetConsume(101, 3)!.currencyNumber);
        Assert.Equal("9", fx.Config.GetConsume(1013, 1)!.currencyNumber);

        // The digits of 10 and 13 joined give 1013, the same as those of 101 and 3, and 1013 is
        // also a consumeId of its own. The miss shows that the two ids are matched separately and
        // not as one joined text.
        Assert.Null(fx.Config.GetConsume(10, 13));
        Assert.Equal(["找不到id为10subld为13的消耗表数据，请检查配表"], fx.DebugLines.Where(l => l.StartsWith("找不到", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Values 0 to 2 pick the first three text columns in order. Value 3 gives the empty text and
    /// an error, even though row 8 has a Japanese text.
    /// </summary>
    [Theory]
    [InlineData(0, "简", null)]
    [InlineData(1, "繁", null)]
    [InlineData(2, "English", null)]
    [InlineData(3, "", "Multilingual has not match Language type = 3")]
    public void ALanguageText_FollowsTheCurrentLanguage(int language, string text, string? error)
    {
        GameControl.LanguageType = (LanguageEnum)language;
        fx.Errors.Clear();

        Assert.Equal(text, fx.Config.GetLanguageById(8));
        Assert.Equal(error is null ? [] : [error], fx.Errors);
    }

    [Fact]
    public void AMissingLanguageRow_GivesTheEmptyText_AndLogsEachTime()
    {
        fx.Errors.Clear();

        Assert.Equal(string.Empty, fx.Config.GetLanguageById(9));
        Assert.Equal(string.Empty, fx.Config.GetLanguageById(9));

        Assert.Equal(["Multilingual can not find by id = 9", "Multilingual can not find by id = 9"], fx.Errors);
    }

    [Fact]
    public void ABubbleText_IsDrawnFromItsLibraryOnly()
    {
        fx.Errors.Clear();
        // The draw is random, so it is repeated 200 times to make the result dependable. Row 2
        // must turn up, row 1 with its weight of 0 may or may not, and row 3 must not, as it
        // belongs to library 9.
        var drawn = Enumerable.Range(0, 200).Select(_ => fx.Config.GetBubbleLibraryByLibraryId(4)!.id).ToHashSet();

        Assert.Subset(new HashSet<int> { 1, 2 }, drawn);
        Assert.Contains(2, drawn);
        Assert.Null(fx.Config.GetBubbleLibraryByLibraryId(5));
        Assert.Equal(["BubbleLibrary can not find by libraryId = libraryId"], fx.Errors);
    }

    [Fact]
    public void ABubbleTrigger_LogsAMissOnlyWhenAsked()
    {
        fx.Errors.Clear();

        // The fixture has no BaseBubble table, so both calls miss and the flag alone decides
        // whether an error is logged.
        Assert.Null(fx.Config.GetBaseBubbleById(103, showError: false));
        Assert.Null(fx.Config.GetBaseBubbleById(103, showError: true));

        Assert.Equal(["BaseBubble can not find by id = 103"], fx.Errors);
    }

    [Fact]
    public void AWheelSegment_IsFoundByPosition_AndAPositionPastTheEndIsReported()
    {
        // Positions start at 0, so 1 gives the second row, with dropId 12. With two rows, 2 is the
        // first position past the end, and a negative position is reported in the same way.
        Assert.Equal(12, fx.Config.GetBaseBoxByLvid(1)!.dropId);

        Assert.Null(fx.Config.GetBaseBoxByLvid(2));
        Assert.Null(fx.Config.GetBaseBoxByLvid(-1));
        Assert.Equal(["未找到轮盘数据，id：2", "未找到轮盘数据，id：-1"], fx.DebugLines.Where(l => l.StartsWith("未找到", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The lists are compared by whole ids, not as text. Coach 1 belongs to "1|30" although the
    /// digit 1 also occurs in "31|12", and coach 2 finds nothing although "12" contains a 2.
    /// </summary>
    [Theory]
    [InlineData(12, 1)]
    [InlineData(30, 2)]
    [InlineData(1, 2)]
    [InlineData(2, null)]
    public void ACoachSet_IsFoundByAnyOfItsCoaches(int coach, int? set) =>
        Assert.Equal(set, fx.Config.GetBaseExpertGlobalAttributeByExpertId(coach)?.Id);

    [Fact]
    public void ShopLookups_ReadTheTableAgainWhenTheListIsEmpty()
    {
        var rows = fx.Config.GetAllShop();
        // An empty list makes the next call ask the loader again. The result equals the earlier
        // rows because the loader gives out the same row objects in a new list.
        fx.Config.baseShop = new();

        Assert.Equal(rows, fx.Config.GetAllShop());
        Assert.Equal([2, 3], fx.Config.GetShopByType(2).Select(s => s.id));
        Assert.Equal(1, fx.Config.GetShopById(1)!.Type);
    }

    [Fact]
    public void Dispose_EmptiesItsTableLists_ButNotTheMapsNorTheOtherLists()
    {
        var config = fx.Config;

        config.Dispose();

        Assert.Empty(config.GetAllBaseBuildings());
        Assert.Empty(config.GetAllBaseExpertGlobalAttribute());
        Assert.Equal(5, config.GetAllBaseRoles().Count);
        // The building list is empty by now, yet the lookup by id still answers from its map.
        // After Dispose, a found row is therefore no sign that the lists are still filled.
        Assert.Equal("second", config.GetBaseBuildingById(5)!.name);
    }
}

public sealed class LookupStartUpTests
{
    [Fact]
    public void TheTablesAreAskedForInTheirOrder_ThenConfigInitOKIsRaised()
    {
        using var fx = new TableFixture("{}");
        var events = new List<string>();
        void OnConfig(GEventData? _) => events.Add("ConfigInitOK");
        // The listener has to be in place before Initialize, because the event is raised during
        // that call.
        ListenerManager.Add(GEventType.ConfigInitOK, OnConfig);
        try
        {
            fx.Root.Initialize(string.Empty);
        }
        finally
        {
            // Listeners are held statically, so one left behind would also be called by the
            // start-up of later tests.
            ListenerManager.Remove(GEventType.ConfigInitOK, OnConfig);
        }

        string[] order =
        [
            "Architecture", "UpgradeItem", "ArchitectureLevel", "BaseAchievement", "BaseRole", "Consume", "Limit", "CarInfo", "Box",
            "ExpertGlobalAttribute", "Drop", "BaseEvent", "Property", "Adconfig", "BaseRewardEvent", "BaseBubble", "BubbleLibrary",
            "BuildInfo", "Question", "Shop", "Multilingual", "MissionsBlock", "MissionsSort", "Daily", "Buff",
        ];
        // The file holds no tables, so each request logs one error and the error list mirrors the
        // requests. A table added to, dropped from or moved within the start-up needs the same
        // change in the array above.
        Assert.Equal(order.Select(t => "can not find cfg by name = lo." + t), fx.Errors);
        Assert.Equal(["ConfigInitOK"], events);
    }

    [Fact]
    public void WithoutALoader_NothingIsBuiltAndNoEventIsRaised()
    {
        using var fx = new TableFixture("{}");
        // Destroying the loader sets DataManager.Instance to null, which is the state that Init
        // has to cope with here.
        Engine.EngineObject.DestroyImmediate(fx.Loader);
        Assert.Null(DataManager.Instance);
        var config = new ConfigDataManager();
        int raised = 0;
        void OnConfig(GEventData? _) => raised++;
        ListenerManager.Add(GEventType.ConfigInitOK, OnConfig);
        try
        {
            config.Init();
        }
        finally
        {
            ListenerManager.Remove(GEventType.ConfigInitOK, OnConfig);
        }

        // A raised event would tell listeners that the tables are ready, so Init must return
        // without it, and without an exception or a logged error.
        Assert.Equal(0, raised);
        Assert.Empty(fx.Errors);
    }
}
