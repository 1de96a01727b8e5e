/*
 * Checks the coaches a player owns: their stored text, the changes made to them, and the bonuses
 * they give as sets or inside a building. Booted optionally writes a stored text and then
 * initialises an ExpertModelManager from it, so calling it again without a text rereads what the
 * last manager saved. A test changes coaches through that manager and compares Prefs, the logged
 * messages and one shared event list. That list joins App events with ListenerManager events, so
 * the order between the two systems can be checked too. The last two tests cover the static text
 * builders and need no coaches.
 */
using Library;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

public sealed class ExpertModelTests : IDisposable
{
    private const string Key = Config.CACHE_EXPERT_LOCALDATA;
    private static readonly string[] LevelColumns = ["Id", "lvId", "lv", "type", "typeValyue1", "typeValyue2", "dropId"];
    private static readonly string[] SetColumns = ["Id", "expertList", "addType", "value1", "value2"];

    /// <summary>
    /// A coach's attId names lvId groups: 101 uses groups 1 and 2, 102 uses group 2 and 103 none.
    /// The lv column is a range of levels, so group 1 has one row for levels 1 to 2 and another for
    /// 3 to 9. Text 30 is malformed on purpose.
    /// </summary>
    private readonly Model.TableFixture fx = new Model.TableFixture(FileText(
        Table("BaseRole", ["id", "name", "nameId", "type", "rank", "prefabName", "coachPic", "attId"],
            [101, "a", 0, 3, 1, "", "", "1|2"], [102, "b", 0, 3, 1, "", "", "2"], [103, "c", 0, 3, 2, "", "", ""]),
        Table("ArchitectureLevel", LevelColumns,
            [1, 1, "1|2", "14|17", "150|30", "50|4", 0],
            [2, 1, "3|9", "14", "200", "10", 0],
            [3, 2, "1|9", "12", "100", "0", 0]),
        Table("ExpertGlobalAttribute", SetColumns,
            [1, "101|102", "2|3", "500|300", "0|0"],
            [2, "103|101", "5", "10", "2"],
            [3, "102", "2", "200", "0"]),
        Table("Multilingual", ["Id", "SimplifiedChinese", "TraditionalChinese", "English", "Japanese"],
            [18, "flow {1}{0}{2}", "", "", ""],
            [19, "income {1}{0}%{2}", "", "", ""],
            [22, "gem {0}", "", "", ""],
            [26, "price {1}{0}%{2}", "", "", ""],
            [29, "good {0}", "", "", ""],
            [30, "broken {0", "", "", ""]))).Boot();

    private readonly List<string> events = new();
    /// <summary>
    /// Kept in fields because Dispose must remove the very delegates that were added.
    /// </summary>
    private readonly Action<GEventData?> buildingChange;
    private readonly Action<GEventData?> levelOrStarChange;

    public ExpertModelTests()
    {
        // The descriptions are checked in simplified Chinese, whatever an earlier test left the language at.
        GameControl.LanguageType = LanguageEnum.SimplifiedChinese;
        buildingChange = e => events.Add($"BuildingExpertChange {e!.intParameter}");
        levelOrStarChange = e => events.Add($"ExpertLvOrStarChange {e!.intParameter}");
        ListenerManager.Add(GEventType.BuildingExpertChange, buildingChange);
        ListenerManager.Add(GEventType.ExpertLvOrStarChange, levelOrStarChange);
        foreach (string name in new[] { "OnGetNewExpert", "OnExpertLvUp", "OnExpertSettleIn", "OnExpertSystemUpdated" })
        {
            // The sender is written out by its type, since the settling event is raised with a
            // model in one case and with a bare id in another.
            App.Instance!.On(name, (sender, _) => events.Add(sender switch
            {
                ExpertModel m => $"{name} model {m.expertId}@{m.buildingId}",
                int id => $"{name} id {id}",
                _ => name,
            }));
        }
    }

    public void Dispose()
    {
        ListenerManager.Remove(GEventType.BuildingExpertChange, buildingChange);
        ListenerManager.Remove(GEventType.ExpertLvOrStarChange, levelOrStarChange);
        fx.Dispose();
    }

    private static string Stored => Prefs.GetString(Key);

    private string[] DebugErrors(string start) => fx.DebugLines.Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToArray();

    private static ExpertModelManager Booted(string? stored = null)
    {
        // With null the store is left alone, which is how a test rereads what an earlier manager
        // wrote.
        if (stored is not null)
        {
            Prefs.SetString(Key, stored);
        }

        var manager = new ExpertModelManager();
        manager.Init();
        return manager;
    }

    [Fact]
    public void AnEmptyStore_HasNoCoachesAndNoBonus()
    {
        var manager = Booted();

        Assert.Equal(0, manager.HasCount());
        Assert.Equal(0, manager.GetMaxLv());
        foreach (var kind in Enum.GetValues<EcpertGlobalAttributeType>())
        {
            // A kind without an active set answers false and sets both values to 0, so callers
            // need no default of their own.
            Assert.False(manager.GetEcpertGlobalAttribute(kind, out int v1, out int v2));
            Assert.Equal((0, 0), (v1, v2));
        }

        Assert.False(manager.GetExpertLocalAttribute(6, out _));
        // Initialising and asking must not write anything.
        Assert.False(Prefs.HasKey(Key));
    }

    [Fact]
    public void EveryChange_IsStoredInTheFieldOrderOfTheText_AndReadsBack()
    {
        var manager = Booted();
        manager.AddExpert(101);
        manager.AddExpert(102);
        manager.AddFragmentNum(102, 5);
        manager.AddLevel(102);
        manager.AddLevel(102);
        manager.AddStar(102);
        manager.SetExpertToBuilding(102, 6);

        // The fields are id, fragments, level, star and building, with "|" between coaches. A new
        // coach starts as 0,1,1,-1, where -1 means no building; two level-ups bring 102 to level
        // 3.
        Assert.Equal("101,0,1,1,-1|102,5,3,2,6", Stored);

        var reread = Booted();
        var coach = reread.GetModelById(102)!;
        Assert.Equal((5, 3, 2, 6), (coach.fragmentNum, coach.level, coach.startlevel, coach.buildingId));
        Assert.Equal([101, 102], reread.CurrtExpertModel.Select(m => m.expertId));
        // Both lookups return the same object, not two copies of the coach.
        Assert.Same(coach, reread.QueryExpertOnBuilding(6));
        Assert.Equal(1, reread.GetLvNum(3));
        Assert.Equal(3, reread.GetMaxLv());
    }

    /// <summary>
    /// A part needs exactly five whole numbers without spaces, and an empty part after a trailing
    /// "|" counts as broken. Of two entries for one coach the first is kept. Values out of range
    /// are raised to the lowest allowed ones, so -4,0,0,0 becomes 0,1,1 with no building. Several
    /// defects in one text still give a single error.
    /// </summary>
    [Theory]
    [InlineData("101,0,1,1,-1|x,1|102,5,3,2,6", "101,0,1,1,-1|102,5,3,2,6")]
    [InlineData("101,0,1,1", "")]
    [InlineData("101,0,1,1,-1,7", "")]
    [InlineData("101, 0,1,1,-1", "")]
    [InlineData("101,0,1,1,-1|", "101,0,1,1,-1")]
    [InlineData("101,3,1,1,-1|101,9,9,9,6", "101,3,1,1,-1")]
    [InlineData("101,-4,0,0,0", "101,0,1,1,-1")]
    public void ABrokenStoredText_KeepsTheReadableCoaches_WithOneError(string stored, string kept)
    {
        var manager = Booted(stored);

        Assert.Equal(kept, ExpertModelManager.ModelList2String(manager.CurrtExpertModel));
        Assert.Single(fx.Errors, e => e.StartsWith(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void AddingAnOwnedCoach_SaysSo_AndChangesNothing()
    {
        var manager = Booted("101,4,2,1,-1");

        manager.AddExpert(101);

        Assert.Equal(["已拥有专家101，不能重复获得"], DebugErrors("已拥有"));
        // The refused call must neither reset the level and fragments of the owned coach nor raise
        // an event.
        Assert.Equal("101,4,2,1,-1", Stored);
        Assert.Empty(events);
    }

    public static TheoryData<string, string> NotOwnedChanges => new()
    {
        { "add fragments", "找不到专家105，不能增加碎片" },
        { "reduce fragments", "找不到专家105，不能扣除碎片" },
        { "level", "找不到专家105，不能升级" },
        { "star", "找不到专家105，不能升星" },
    };

    [Theory]
    [MemberData(nameof(NotOwnedChanges))]
    public void AChangeOfACoachNotOwned_SaysSo_AndChangesNothing(string change, string message)
    {
        var manager = Booted("101,4,2,1,-1");

        switch (change)
        {
            case "add fragments": manager.AddFragmentNum(105, 3); break;
            // Even a reduction by 0 fails, so ownership decides before the amount does.
            case "reduce fragments": Assert.False(manager.ReduceFragmentNum(105, 0)); break;
            case "level": manager.AddLevel(105); break;
            default: manager.AddStar(105); break;
        }

        Assert.Equal([message], DebugErrors("找不到专家"));
        Assert.Equal("101,4,2,1,-1", Stored);
        Assert.Empty(events);
    }

    /// <summary>
    /// Exactly the held 5 can be spent. A reduction by -1 is refused, as it would otherwise add a
    /// fragment.
    /// </summary>
    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(6, false, 5)]
    [InlineData(-1, false, 5)]
    public void ReducingFragments_TakesThemOnlyWhenEnoughAreHeld(int n, bool taken, int left)
    {
        var manager = Booted("101,5,1,1,-1");

        Assert.Equal(taken, manager.ReduceFragmentNum(101, n));

        Assert.Equal(left, manager.GetModelById(101)!.fragmentNum);
        Assert.Equal(taken ? ["OnExpertSystemUpdated"] : [], events);
    }

    [Fact]
    public void Counters_SaturateAndRefuseNegativeAmounts()
    {
        // One below the limit for fragments and at the limit for the level, so both additions
        // would wrap around without saturation.
        var manager = Booted($"101,{int.MaxValue - 1},{int.MaxValue},1,-1");

        manager.AddFragmentNum(101, 5);
        manager.AddLevel(101);
        manager.AddFragmentNum(101, -3);

        var coach = manager.GetModelById(101)!;
        Assert.Equal((int.MaxValue, int.MaxValue), (coach.fragmentNum, coach.level));
        Assert.Single(fx.Errors, e => e.Contains("negative amount", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelAndStar_RaiseTheirEventsInOrder()
    {
        var manager = Booted("101,0,1,1,-1");

        manager.AddLevel(101);
        manager.AddStar(101);

        // A level-up raises the general update, then its own event with the model, then the shared
        // level-or-star event with the id. A star has no event of its own and raises just the
        // outer two.
        Assert.Equal(
            ["OnExpertSystemUpdated", "OnExpertLvUp model 101@-1", "ExpertLvOrStarChange 101", "OnExpertSystemUpdated", "ExpertLvOrStarChange 101"],
            events);
    }

    [Fact]
    public void ActiveSets_SumTheirValuesPerKind_InTableOrder()
    {
        var manager = Booted("101,0,1,1,-1|102,0,1,1,-1");

        Assert.True(manager.GetEcpertGlobalAttribute(EcpertGlobalAttributeType.AddBuildingPricePersent, out int price, out _));
        Assert.True(manager.GetEcpertGlobalAttribute(EcpertGlobalAttributeType.AddBuildingEfficiencyPersent, out int efficiency, out _));
        // Set 1 (101 and 102) and set 3 (102 alone) are active. Both raise the price, 500 + 200 =
        // 700, and only set 1 adds 300 efficiency.
        Assert.Equal((700, 300), (price, efficiency));
        Assert.Equal([1, 3], manager.ActiveGlobalAttributeIds);
        Assert.False(manager.IsActiveGlobalAttributeById(2));
        Assert.False(manager.GetEcpertGlobalAttribute(EcpertGlobalAttributeType.BuildingBusinessCompleteFallingFiamonds, out _, out _));

        // Set 2 needs 103 and 101, so this coach completes it. Its id then appears in table order
        // between 1 and 3, not at the end.
        manager.AddExpert(103);

        Assert.True(manager.GetEcpertGlobalAttribute(EcpertGlobalAttributeType.BuildingBusinessCompleteFallingFiamonds, out int chance, out int gems));
        Assert.Equal((10, 2), (chance, gems));
        Assert.Equal([1, 2, 3], manager.ActiveGlobalAttributeIds);
        Assert.Equal(3, manager.HasAttributeCount());
        Assert.False(manager.IsActiveGlobalAttributeById(0));
    }

    [Fact]
    public void ASettledCoach_GivesItsBuildingTheTriplesOfItsLevel()
    {
        var manager = Booted("101,0,1,1,6|102,0,1,1,-1");

        Assert.True(manager.GetExpertLocalAttribute(6, out var atLevel1));
        // Each triple holds kind, first value and second value. The first two come from group 1 at
        // levels 1 to 2, the last from group 2.
        Assert.Equal([[14, 150, 50], [17, 30, 4], [12, 100, 0]], atLevel1!);

        manager.AddLevel(101);
        manager.AddLevel(101);

        // The list handed out earlier is emptied when the coach changes, so callers must ask again
        // and not hold on to it.
        Assert.Empty(atLevel1!);
        Assert.True(manager.GetExpertLocalAttribute(6, out var atLevel3));
        // At level 3 the row for 3 to 9 replaces both earlier entries of group 1; group 2 covers 1
        // to 9 and stays.
        Assert.Equal([[14, 200, 10], [12, 100, 0]], atLevel3!);
        // Coach 102 has building -1, but that value means unsettled and must not act as a building
        // with a bonus.
        Assert.False(manager.GetExpertLocalAttribute(-1, out _));
    }

    [Fact]
    public void TwoCoachesInOneBuilding_TheFirstCounts_AndTheOthersStillUpdate()
    {
        var manager = Booted("101,0,1,1,6|102,0,1,1,6");

        manager.AddFragmentNum(102, 2);

        Assert.Equal("101,0,1,1,6|102,2,1,1,6", Stored);
        Assert.True(manager.GetExpertLocalAttribute(6, out var triples));
        // Three triples are those of 101, the first in the list; 102 alone would give one.
        Assert.Equal(3, triples!.Count);
        Assert.Contains(fx.Errors, e => e.StartsWith("Coaches 101 and 102 are both settled in building 6", StringComparison.Ordinal));
    }

    [Fact]
    public void MovingACoach_RaisesTheOldBuilding_TheUpdate_TheSettling_ThenTheNewBuilding()
    {
        var manager = Booted("101,0,1,1,6");

        manager.SetExpertToBuilding(101, 8);

        // The old building is told first, then the update follows, and the new building is told
        // last. The settling event already shows the model at 8.
        Assert.Equal(["BuildingExpertChange 6", "OnExpertSystemUpdated", "OnExpertSettleIn model 101@8", "BuildingExpertChange 8"], events);
        Assert.False(manager.GetExpertLocalAttribute(6, out _));
        Assert.True(manager.GetExpertLocalAttribute(8, out _));
    }

    [Fact]
    public void TakingACoachOut_RaisesTheSettlingWithTheModelThenWithTheId()
    {
        var manager = Booted("101,0,1,1,6");

        manager.RemoveExpertOfBuilding(101);
        // Coach 105 is not owned, so nothing changes, but the event with the bare id is raised all
        // the same.
        manager.RemoveExpertOfBuilding(105);

        Assert.Equal(
            ["BuildingExpertChange 6", "OnExpertSystemUpdated", "OnExpertSettleIn model 101@-1", "OnExpertSettleIn id 101", "OnExpertSettleIn id 105"],
            events);
        Assert.Equal("101,0,1,1,-1", Stored);
    }

    /// <summary>
    /// -1 is not tested here because it stands for no building; 0 and anything below -1 are refused
    /// with an error, and the coach stays in building 6.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void SettlingInAnImpossibleBuilding_IsRefused(int buildingId)
    {
        var manager = Booted("101,0,1,1,6");

        manager.SetExpertToBuilding(101, buildingId);

        Assert.Equal("101,0,1,1,6", Stored);
        Assert.Empty(events);
        Assert.Single(fx.Errors, e => e.Contains($"building id {buildingId}", StringComparison.Ordinal));
    }

    [Fact]
    public void AChange_DetachesTheModelsAndTheListHeldBefore()
    {
        var manager = Booted();
        ExpertModel? payload = null;
        App.Instance!.On("OnGetNewExpert", (sender, _) => payload = (ExpertModel)sender!);
        // Taken before the change, to show that a list held by a caller does not grow afterwards.
        var before = manager.CurrtExpertModel;

        manager.AddExpert(101);
        manager.AddFragmentNum(101, 4);

        Assert.Empty(before);
        Assert.NotNull(payload);
        // The later fragment change replaced the model, so the one received with the event is out
        // of date and keeps 0 fragments while the manager answers 4. Code that needs current
        // values has to look the coach up again.
        Assert.DoesNotContain(payload, manager.CurrtExpertModel);
        Assert.Equal(101, manager.GetModelById(101)!.expertId);
        Assert.Equal(4, manager.GetModelById(101)!.fragmentNum);
        Assert.Equal(0, payload.fragmentNum);
    }

    /// <summary>
    /// Percentages are stored in hundredths, so 1234 reads 12.34, 50 reads .5 and 0 leaves the
    /// number blank. Kind 5 shows its second value, kind 9 has no text and leaves an empty line,
    /// and a missing second value counts as 0. Highlighting fills the places {1} and {2} with the
    /// colour tags.
    /// </summary>
    [Theory]
    [InlineData("2", "0", "0", false, "income %")]
    [InlineData("2", "50", "0", true, "income <color=\"#01f101\">.5%</color>")]
    [InlineData("1|9|5", "7|1|40", "0|0|3", false, "flow 7\r\n\r\ngem 3")]
    [InlineData("2|1", "1234", "", false, "income 12.34%\r\nflow 0")]
    public void SetBonusText_FillsTheLanguageTextPerPosition(string kinds, string v1, string v2, bool highlight, string text)
    {
        Assert.Equal(text, ExpertModelManager.GetGlobalAttributeDescript(kinds, v1, v2, highlight));
    }

    /// <summary>
    /// For kind 14 the second value is added per level above the first: 150 + 2 x 50 = 250 at level
    /// 3, shown as 2.5%. Kind 18 shows its second value, and its text has no places for colour
    /// tags, so highlighting leaves it plain. Kind 13 has no text and yields an empty line. A text
    /// that cannot be formatted is returned as it stands.
    /// </summary>
    [Theory]
    [InlineData("14", "150", "50", 3, false, false, "price 2.5%")]
    [InlineData("14|18", "150|20", "50|6", 1, true, true, "·price <color=\"#01f101\">1.5%</color>\r\n·good 6")]
    [InlineData("13|14", "1|1", "0|0", 1, false, false, "\r\nprice .01%")]
    [InlineData("19", "10", "2", 1, false, false, "broken {0")]
    public void BuildingAttributeText_UsesTheValueAtTheLevel(string kinds, string v1, string v2, int level, bool highlight, bool dot, string text)
    {
        Assert.Equal(text, ExpertModelManager.GetLocalAttributeDescript(kinds, v1, v2, level, highlight, dot));
    }
}
