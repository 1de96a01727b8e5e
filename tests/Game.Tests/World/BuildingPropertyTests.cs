/*
 * Checks the income and duration arithmetic of BuildingProperty against small tables written in
 * code, so that the expected numbers can be worked out by hand. A test builds a World, which boots
 * the table fixture and may put a coach on the ground, then adds owned items with Own and calls
 * Reset to get a property bound to ground 2. From then on the results depend on the player's
 * record, the coach, the motivation state and the tutorial step, which live in the fixture's
 * managers. The payout tests also replace RandomRange and pass in a Student, which records the
 * popups it is told to show.
 */
using Engine;
using Marvek.Game.Tests.Model;
using Marvek.Model;
using Marvek.World;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.World;

/// <summary>
/// Durations are in milliseconds, and the coach's speed values in hundredths of a percent: 1500 is
/// 15 percent, which takes 5000 down to 4250.
/// </summary>
public sealed class BuildingPropertyTests
{
    private const int Ground = 2;
    /// <summary>
    /// The coach gets its bonuses through attId 700, the level table into which Tables writes
    /// coachV1, coachV2 and coachMoney.
    /// </summary>
    private const int Coach = 900;

    /// <summary>
    /// An Architecture row gives its 22 values in this order, so a column added here needs a value
    /// at the same place in both rows of Tables.
    /// </summary>
    private static readonly string[] ArchitectureColumns =
    [
        "Id", "type", "name", "nameId", "limitConsume", "limitId", "upgrade", "columnUpgradeID", "carUpgradeID",
        "consumeId", "moneyLvId", "moneyCId", "fieldLvId", "fieldCId", "efficiencyLvId", "efficiencyCId",
        "maxEfficiency", "fieldLv", "newTips", "fieldPrefab", "maxValue", "waitList",
    ];

    // Ground 2: fields 101 and 102, gain item 103; money level table 500, field level table 510.
    private static string Tables(int incomeMultiple, int carPercent, int coachV1, int coachV2, int coachMoney, int shortest = 1000) => FileText(
        Table("Architecture", ArchitectureColumns,
            [Ground, 2, "g", 0, 0, 0, "101|102|103", "101|102", 0, 0, 500, 0, 510, 0, 0, 0, shortest, "", "", "", "10|2|5", "1|2"],
            [16, 2, "car", 0, 0, 0, "", "", 0, 0, 600, 0, 0, 0, 0, 0, 0, "", "", "", "1|0|0", ""]),
        Table("ArchitectureLevel", ["Id", "lvId", "lv", "type", "typeValyue1", "typeValyue2"],
            [1, 500, "1", "4", incomeMultiple.ToString(), "0"],
            [2, 510, "1", "2", "2", "0"],
            [3, 600, "1", "1", carPercent.ToString(), "0"],
            [4, 700, "1|10", "15|19", $"{coachV1}|100", $"{coachV2}|{coachMoney}"]),
        Table("UpgradeItem", ["upgradeID", "name", "nameId", "achievementTypeID", "levelcap"],
            [101, "a", 0, 0, 10], [102, "b", 0, 0, 10], [103, "c", 0, 0, 5]),
        Table("BaseRole", ["id", "name", "nameId", "type", "rank", "prefabName", "coachPic", "attId"],
            [Coach, "coach", 0, 3, 1, "", "", "700"]),
        Table("BaseRewardEvent", ["id", "name", "weight", "nexttime", "dayLimit", "value1"],
            [1, "motivation", 1, 0, 0, 20]));

    /// <summary>
    /// An efficiency of 5500 counts as 5000, so a minute holds 12 practices: 12 × 10 = 120. With
    /// both 50 percent bonuses a practice is worth 10 × 1.5 × 1.5 = 22.5, paid as 22, while the
    /// minute keeps the fraction: 12 × 22.5 = 270. A level 3 coach gives 1000 + 2 × 500 = 2000, or
    /// 20 percent, so a practice takes 4000 and a minute holds 15. At 15 percent it takes 4250:
    /// 60000 / 4250 × 10 = 141.2, reported as 141.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, double, double> Cases => new()
    {
        // case, income multiple %, car %, coach v1, coach v2, coach level, per practice, per minute; duration checked separately
        { "plain field", 0, 0, 0, 0, 0, 10, 120 },
        { "income multiple and car bonus", 50, 50, 0, 0, 0, 22, 270 },
        { "coach level 3 speeds up by a fifth", 0, 0, 1000, 500, 3, 10, 150 },
        { "coach 15 percent gives a duration off the second", 0, 0, 1500, 0, 1, 10, 141 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OneOwnedField_EarnsPerPracticeAndPerMinute(string name, int multiple, int car, int v1, int v2, int coachLevel, double perPractice, double perMinute)
    {
        using var world = new World(Tables(multiple, car, v1, v2, 0), coachLevel);
        world.Own(101, money: 10, efficiency: 5500);
        var property = world.Reset();

        // Assert.True accepts a message, so a failure here shows the name of the case.
        Assert.True(perPractice == property.CalculateBuildingIncome(0, false), name);
        Assert.Equal(perMinute, property.CalculatMinuteMoney());
    }

    /// <summary>
    /// Income worked out from terms that are read beforehand and passed by reference has to equal
    /// the ground's own figure. Both fields are owned and the income, car and coach bonuses are all
    /// set, so a term left out would change the sum.
    /// </summary>
    [Fact]
    public void A_sum_over_the_grounds_takes_the_same_items_and_player_terms_as_the_ground_alone()
    {
        using var world = new World(Tables(50, 50, 1000, 500, 0), coachLevel: 3);
        world.Own(101, money: 10, efficiency: 5500);
        world.Own(102, money: 7, efficiency: 4000);
        world.Own(101, money: 99, efficiency: 1000); // a later copy of an id is never the one a field takes
        var property = world.Reset();
        double alone = property.CalculatMinuteMoney();

        SchoolIncomeTerms? school = SchoolIncomeTerms.ReadWithItems(world.Fx.Root, new Dictionary<int, BuildingUpgradeItemMsg>());
        Assert.Equal(alone, property.CalculatMinuteMoney(ref school));

        // Terms read from another root's record are read again from the ground's own.
        SchoolIncomeTerms? foreign = SchoolIncomeTerms.Read(null) with { Gain = 5f };
        // A Gain of 5 would change the sum if these terms were used. Their Root is not this
        // ground's root, so the call reads new ones and hands them back through the ref, which is
        // why the variable holds the right root afterwards.
        Assert.Equal(alone, property.CalculatMinuteMoney(ref foreign));
        Assert.Same(world.Fx.Root, foreign!.Value.Root);
    }

    /// <summary>
    /// 5999 is cut to 5000 first, then 20 percent off gives 4000 and 15 percent off gives 4250.
    /// Cutting after the bonus would turn 5999 × 0.85 = 5099 into 5000, so the last case tells the
    /// two orders apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5000)]
    [InlineData(1000, 500, 3, 4000)]
    [InlineData(1500, 0, 1, 4250)]
    public void Duration_TruncatesToWholeSeconds_BeforeTheBonuses(int v1, int v2, int coachLevel, int expected)
    {
        using var world = new World(Tables(0, 0, v1, v2, 0), coachLevel);
        world.Own(101, money: 10, efficiency: 5999);
        var property = world.Reset();

        Assert.Equal(expected, property.CalculateEfficiency(0));
    }

    /// <summary>
    /// Item 103 is in the ground's upgrade list but not in its field list, so its values are added
    /// to the field's own: 10 + 5 = 15 money, and 5500 + 1000 = 6500, cut to 6000. Ten practices a
    /// minute then earn 150.
    /// </summary>
    [Fact]
    public void Motivation_AndGainItems_ShortenAndRaiseEveryField()
    {
        using var world = new World(Tables(0, 0, 0, 0, 0), 0);
        world.Own(101, money: 10, efficiency: 5500);
        world.Own(103, money: 5, efficiency: 1000);
        var property = world.Reset();

        Assert.Equal(6000, property.CalculateEfficiency(0));
        Assert.Equal(15, property.CalculateBuildingIncome(0, false));
        Assert.Equal(150, property.CalculatMinuteMoney());

        // The value1 of 20 in the motivation row takes 20 percent off, so 6000 becomes 4800. The
        // change shows without another Reset.
        world.Fx.Root.userModelManager!.SetMotivationState(2);
        Assert.Equal(4800, property.CalculateEfficiency(0));
    }

    /// <summary>
    /// Field indexes start at 0 and follow columnUpgradeID, so item 102 is field 1 and index 2 lies
    /// past the end.
    /// </summary>
    [Fact]
    public void TheLastField_EarnsLikeTheOthers_AndMissingOrZeroFieldsEarnNothing()
    {
        using var world = new World(Tables(0, 0, 0, 0, 0), 0);
        world.Own(102, money: 20, efficiency: 4000);
        var property = world.Reset();

        Assert.Equal(0, property.CalculateBuildingIncome(0, false));
        // With no item for field 0 the duration is the ground's shortest one, 1000, and not 0.
        Assert.Equal(1000, property.CalculateEfficiency(0));
        Assert.Equal(20, property.CalculateBuildingIncome(1, false));
        // 60000 / 4000 = 15 practices at 20 each; the field without an item adds nothing.
        Assert.Equal(300, property.CalculatMinuteMoney());
        Assert.Equal(0, property.CalculateBuildingIncome(2, false));

        // Money without an efficiency earns nothing, so this field still pays 0 and the total per
        // minute stays at 300.
        world.Own(101, money: 7, efficiency: 0);
        Assert.Equal(0, property.CalculateBuildingIncome(0, false));
        Assert.Equal(300, property.CalculatMinuteMoney());
    }

    /// <summary>
    /// The step's figure replaces the one worked out from the items. Outside the tutorial field 0
    /// would take 5000 and field 1, which is not owned, 1000, yet here both give the same number.
    /// </summary>
    [Theory]
    [InlineData(GuidingStepType.EnterHallStart, 3000)]
    [InlineData(GuidingStepType.ReverseStorage, 7000)]
    public void TheTutorial_FixesEveryDuration(GuidingStepType step, int expected)
    {
        using var world = new World(Tables(0, 0, 0, 0, 0), 0);
        world.Own(101, money: 10, efficiency: 5500);
        var property = world.Reset();
        world.Fx.Root.guidingManager!.GetGuidingModel().curGuideStep = step;

        Assert.Equal(expected, property.CalculateEfficiency(0));
        Assert.Equal(expected, property.CalculateEfficiency(1));
    }

    /// <summary>
    /// A coach value of 10000 takes off 100 percent, and shortest is 0 so that no lower limit lifts
    /// the result. Dividing a minute by that duration would give infinity, so the income per minute
    /// counts as 0 and is logged, while a single practice still pays its 10.
    /// </summary>
    [Fact]
    public void AZeroDuration_GivesNoInfiniteIncome_AndIsLogged()
    {
        using var world = new World(Tables(0, 0, 10000, 0, 0, shortest: 0), 1);
        world.Own(101, money: 10, efficiency: 5500);
        var property = world.Reset();

        Assert.Equal(0, property.CalculateEfficiency(0));
        Assert.Equal(0, property.CalculatMinuteMoney());
        Assert.Equal(10, property.CalculateBuildingIncome(0, false));
        Assert.Contains(world.Fx.Errors, e => e.Contains("income per minute counts as 0"));
    }

    /// <summary>
    /// The replaced RandomRange records its bounds and answers 100 to each roll. With coachMoney at
    /// 1 the coach adds one more payout, so 10 becomes 20 and the popup reports a multiple of 1.
    /// </summary>
    [Fact]
    public void CoachMoneyRoll_DoublesThePayout_AndReportsIt()
    {
        using var world = new World(Tables(0, 0, 0, 0, coachMoney: 1), 1);
        world.Own(101, money: 10, efficiency: 5500);
        var property = world.Reset();
        var draws = new List<(int, int)>();
        property.RandomRange = (min, max) => { draws.Add((min, max)); return 100; };
        var student = new Student(1);
        double before = world.Fx.Root.userModelManager!.GetUserModel().coin;

        property.OnConsumptionEnd(student);

        // This fixes both the number of rolls and their bounds, so a roll added to the payout or
        // taken out of it fails here.
        Assert.Equal(Enumerable.Repeat((1, 101), 5), draws);
        Assert.Equal(before + 20, world.Fx.Root.userModelManager.GetUserModel().coin);
        Assert.Equal([(20d, true, 1)], student.MoneyPopups);
        var gold = Assert.Single(world.Tracked);
        Assert.Equal("练车获得", gold["change_reason"]);
        Assert.Equal(20d, gold["change_num"]);
        // The event carries the balance from before the payout, rounded down to whole coins.
        Assert.Equal(Math.Floor(before), gold["change_before"]);
    }

    /// <summary>
    /// The roll answers with its lower bound, 1, this time. Without a coach on the ground the
    /// payout stays at 10, with no multiple and no other popup.
    /// </summary>
    [Fact]
    public void WithoutACoach_NoCoachRollCanSucceed()
    {
        using var world = new World(Tables(0, 0, 0, 0, coachMoney: 1), 0);
        world.Own(101, money: 10, efficiency: 5500);
        var property = world.Reset();
        property.RandomRange = (min, _) => min;
        var student = new Student(1);

        property.OnConsumptionEnd(student);

        Assert.Equal([(10d, false, 0)], student.MoneyPopups);
        Assert.Empty(student.OtherPopups);
    }

    /// <summary>
    /// The capacity is replaced on each pass and not added to, so three passes still give 3 + 4 =
    /// 7. MaxTotalLv sums the level caps, 10 + 10 + 5, although item 102 is not owned.
    /// </summary>
    [Fact]
    public void RepeatedResets_KeepThePlayersStudentCapacity_TheSumOverGrounds()
    {
        using var world = new World(Tables(0, 0, 0, 0, 0), 0);
        world.Own(101, money: 10, efficiency: 5500, people: 3);
        world.Own(103, money: 0, efficiency: 0, people: 4);
        var property = world.Reset();
        property.ResetProperty(Ground, property.transSelf);
        property.UpdateModelAndAttribute();

        Assert.Equal(7, world.Fx.Root.userModelManager!.GetUserModel().TotalPeople);
        Assert.Equal(25, property.MaxTotalLv);
    }

    /// <summary>
    /// Id 77 has no Architecture row. Attribute stays null, and the property can still be asked for
    /// its income, which is 0.
    /// </summary>
    [Fact]
    public void AMissingRow_IsLogged_AndLeavesThePropertyEmpty()
    {
        using var world = new World(Tables(0, 0, 0, 0, 0), 0);
        var property = new BuildingProperty();

        property.ResetProperty(77, null);

        Assert.Contains("无法从建筑配置表找到id =77的建筑", world.Fx.Errors);
        Assert.Null(property.Attribute);
        Assert.Equal(0, property.CalculatMinuteMoney());
    }

    private sealed class World : IDisposable
    {
        /// <summary>
        /// A coachLevel of 0 leaves the ground without a coach, which is not the same as a coach
        /// whose bonuses are 0.
        /// </summary>
        public World(string tables, int coachLevel)
        {
            Fx = new TableFixture(tables, withManagers: true).Boot();
            // Some tutorial steps fix the durations, so the ordinary game step is set before
            // anything is calculated.
            Fx.Root.guidingManager!.SaveGuidingStep(GuidingStepType.NormalGame);
            Fx.Root.userModelManager!.TrackEvent = (name, props) => Tracked.Add(props);
            if (coachLevel > 0)
            {
                // The order matters: the coach has to be owned and placed on the ground before
                // QueryExpertOnBuilding can find it there and take the level.
                var coaches = Fx.Root.expertModelManager!;
                coaches.AddExpert(Coach);
                coaches.SetExpertToBuilding(Coach, Ground);
                coaches.QueryExpertOnBuilding(Ground)!.level = coachLevel;
            }
        }

        public TableFixture Fx { get; }

        public List<Dictionary<string, object?>> Tracked { get; } = new();

        /// <summary>
        /// Appends without looking for the id, so a second call with the same id leaves two records
        /// in the list.
        /// </summary>
        public void Own(int id, int money, int efficiency, int people = 0) =>
            Fx.Root.userModelManager!.GetUserModel().BuildingUpgradeItemMsgList.Add(new BuildingUpgradeItemMsg { Id = id, Lv = 1, Money = money, Efficiency = efficiency, People = people });

        public BuildingProperty Reset()
        {
            var property = new BuildingProperty();
            property.ResetProperty(Ground, new SceneObject("ground").transform);
            return property;
        }

        public void Dispose()
        {
            Fx.Dispose();
            // The language is a static setting and would otherwise carry over into later tests.
            GameControl.LanguageType = LanguageEnum.SimplifiedChinese;
        }
    }

    /// <summary>
    /// Serves as the student and as its own move model, so curMoveModel leads back to the same
    /// object. filedIndex counts from 1: Student(1) is paid for item 101, which
    /// CalculateBuildingIncome knows as field 0.
    /// </summary>
    private sealed class Student(int field) : IPracticeStudent, IQueueMoveModel
    {
        public List<(double, bool, int)> MoneyPopups { get; } = new();

        /// <summary>
        /// Good points and diamonds share one list, since the tests ask just whether either was
        /// shown.
        /// </summary>
        public List<int> OtherPopups { get; } = new();

        public IQueueMoveModel? curMoveModel => this;

        public bool IsAlive => true;

        public int queueIndex => 1;

        public int filedIndex { get; set; } = field;

        public void ShowMoneyPopup(double money, bool doubled, int multiple) => MoneyPopups.Add((money, doubled, multiple));

        public void ShowGoodPointsPopup(int goodPoints) => OtherPopups.Add(goodPoints);

        public void ShowDiamondPopup(int diamonds) => OtherPopups.Add(diamonds);
    }
}
