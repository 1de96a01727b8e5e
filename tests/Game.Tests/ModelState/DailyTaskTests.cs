/*
 * Checks the daily tasks: which set a day gets, how counters grow, when a finished task is
 * announced and what survives a restart or a day reset. The constructor starts a user record and
 * hangs it on the fixture's root, where the task manager shares it with the tests. Started then
 * builds a DailyTaskModelManager with a scripted random draw and runs Init before InitTaskData.
 * Gains go in through the manager's Add methods, and the results are read from its getters, from
 * Prefs and from the lists of notices, reports and draws.
 */
using Library;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

public sealed class DailyTaskTests : IDisposable
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    private static readonly string[] TaskColumns = ["primaryKeyId", "onlyId", "achievementType", "progressType", "number", "project_number", "repeatType", "building", "rewardType", "rewardNumber", "introduction"];

    // The record sets the process-wide language at load; later test classes expect it back.
    private readonly LanguageEnum language = GameControl.LanguageType;
    private readonly UserFixture fx;
    private readonly List<string> notices = new();
    private readonly List<Dictionary<string, object?>> reports = new();
    /// <summary>
    /// The bounds asked for at every draw; an empty list shows that a set was chosen without
    /// chance.
    /// </summary>
    private readonly List<(int Min, int Max)> draws = new();
    /// <summary>
    /// What the next draw returns. Tests change it between calls to tell a new draw from a
    /// remembered one.
    /// </summary>
    private int drawn = 4;

    public DailyTaskTests()
    {
        // Field initialisers run before the constructor body, so the language has been saved by
        // the time this load changes it.
        fx = new UserFixture(Noon, tables: Tables()).Start();
        fx.Root.userModelManager = fx.Manager;
        App.Instance!.On("Tips_New_Finish_Task", (_, _) => notices.Add("Tips_New_Finish_Task"));
        App.Instance!.On("On_Get_Resolve", (_, _) => notices.Add("On_Get_Resolve"));
    }

    public void Dispose()
    {
        fx.Dispose();
        GameControl.LanguageType = language;
    }

    private DailyTaskModelManager Started(bool unlocked = true, int day = 1)
    {
        // The record was already loaded in the constructor, so the day is set both in the store
        // and in the live model.
        Prefs.SetInt("Cache_daily_count", day);
        fx.Model.dailyCount = day;
        if (unlocked)
        {
            // The unlock has to precede the counting: while the tasks are locked their counters
            // stay at zero.
            fx.Manager.SetDailyUnlock();
        }

        var manager = new DailyTaskModelManager
        {
            RandomRange = (min, max) =>
            {
                // Both the request and the answer are under the test's control, so a set beyond
                // the first week is predictable.
                draws.Add((min, max));
                return drawn;
            },
            TrackEvent = (name, properties) => reports.Add(properties),
        };
        manager.Init();
        manager.InitTaskData();
        return manager;
    }

    // Day d's set is the tasks 10d + 1 and 10d + 2; day 3 has two diamond tasks.
    private static string Tables() => FileText(
        Table("Adconfig", ["id", "desc", "value"], [2, "step", "5"], [7, "fragments", "3"], [8, "level-ups", "2"], [15, "gold extra", "4"]),
        Table("BaseEvent", ["id", "name", "nameId", "groupId", "weight", "type", "waittime", "nexttime", "num"], [1, "e", 0, "1", 1, 1, 0, 0, 2]),
        Table("Shop", ["id", "Type"], [1, 1]),
        Table("Daily", ["day", "achievementId", "achievementDrop"],
            Enumerable.Range(1, 7).Select(d => new object?[] { d, $"{(10 * d) + 1}|{(10 * d) + 2}|99", "" }).ToArray()),
        Table("BaseAchievement", TaskColumns,
            Enumerable.Range(1, 7).SelectMany(d => new[]
            {
                new object?[] { 1000 + (10 * d) + 1, (10 * d) + 1, 26, 0, 100, 0, 2, 0, 1, 20, $"gems {d}" },
                new object?[] { 1000 + (10 * d) + 2, (10 * d) + 2, d == 3 ? 26 : 20, 0, d == 3 ? 80 : 500, 0, 2, 0, 2, 30, $"gold {d}" },
            }).ToArray()));

    /// <summary>
    /// Each Daily row also names an achievement 99 that has no table row. It is left out of
    /// achievesIdList but stays in rewardList.
    /// </summary>
    [Fact]
    public void The_first_week_has_fixed_sets_and_later_days_draw_one_of_days_four_to_seven_once()
    {
        var third = Started(day: 3);
        Assert.Equal([31, 32], third.achievesIdList);
        Assert.Equal(["31", "32", "99"], third.rewardList);
        Assert.Empty(draws);

        third.Reset();
        // Day 9 is beyond the seven fixed sets. The draw asks for 4 to 8 with the upper bound
        // excluded, and 7 selects tasks 71 and 72.
        fx.Model.dailyCount = 9;
        drawn = 7;
        third.InitTaskData();
        Assert.Equal([(4, 8)], draws);
        Assert.Equal([71, 72], third.achievesIdList);

        // From now on a new draw would yield 51 and 52, so still seeing 71 and 72 proves that the
        // choice was kept, first by the same manager and then by a restarted one.
        drawn = 5;
        third.InitTaskData();
        var restarted = Started(day: 9);
        Assert.Equal([71, 72], restarted.achievesIdList);
        Assert.Single(draws);

        // One month later has the same day number and time, so a comparison of the day number
        // alone would miss the change. Reading the list is enough to draw the new set.
        fx.Now = Noon.AddMonths(1);
        Assert.Equal([51, 52], restarted.achievesIdList);
    }

    // The notice comes when the counter reaches the target, also when one gain passes it.
    [Theory]
    [InlineData(new[] { 60, 40 }, 1)]
    [InlineData(new[] { 150 }, 0)]
    [InlineData(new[] { 100, 5 }, 0)]
    [InlineData(new[] { 99 }, -1)]
    public void A_task_is_announced_once_when_its_counter_reaches_the_target(int[] gains, int noticeAt)
    {
        var manager = Started(day: 1);
        var at = new List<int>();
        for (int i = 0; i < gains.Length; i++)
        {
            // Comparing the notice count around each gain gives the index of the gain that
            // triggered it. Day 1 has one diamond task with a target of 100: 60 + 40 reaches it at
            // index 1, and 150 passes it at index 0.
            int before = notices.Count;
            manager.AddDimondAddNum(gains[i]);
            if (notices.Count > before)
            {
                at.Add(i);
            }
        }

        Assert.Equal(noticeAt < 0 ? [] : [noticeAt], at);
        Assert.Equal(at.Count, reports.Count);
        Assert.Equal(gains.Sum(), Prefs.GetInt("Task_Dimond_Add"));
    }

    [Fact]
    public void Of_two_tasks_reached_at_once_only_the_first_is_announced_and_a_taken_reward_is_not()
    {
        var manager = Started(day: 3);

        // On day 3 both tasks count diamonds, with targets 100 and 80, so this single gain
        // completes both.
        manager.AddDimondAddNum(100);

        Assert.Single(notices);
        // The report uses the primary key 1031 of the first task in the set, not its id 31.
        Assert.Equal((1031, "gems 3", 1, 20), (reports[0]["task_id"], reports[0]["task_name"], reports[0]["get_type"], reports[0]["get_money"]));

        // The reset brings the counter back to zero, so the next 100 crosses both targets again;
        // only the taken rewards keep it quiet.
        manager.Reset();
        manager.AddUnlockId(32);
        manager.AddUnlockId(31);
        // Rewards are stored in the order they were taken, not sorted.
        Assert.Equal("32,31", Prefs.GetString("Task_Got_Id"));
        manager.AddDimondAddNum(100);
        Assert.Single(notices);
    }

    [Fact]
    public void Spent_gold_lowers_the_earnings_counters_but_never_below_zero_and_big_gains_saturate()
    {
        var manager = Started();
        // Earnings feed two counters at once, each stored under its own key.
        manager.AddAccumulatedEarning(700);
        manager.AddAccumulatedEarning(-200);
        Assert.Equal((500, 500), (manager.GetAccumulatedEarnings(), manager.GetRelativeMintureMoney()));
        Assert.Equal((500, 500), (Prefs.GetInt("Accumulated_Earnings"), Prefs.GetInt("Relative_MintureMoney")));

        manager.AddAccumulatedEarning(-900);
        Assert.Equal(0, manager.GetAccumulatedEarnings());

        manager.AddAccumulatedEarning(int.MaxValue);
        // The first call already fills the counter, so this one would overflow without saturation.
        manager.AddAccumulatedEarning(int.MaxValue);
        Assert.Equal(int.MaxValue, Prefs.GetInt("Relative_MintureMoney"));
    }

    [Fact]
    public void While_locked_only_the_records_totals_grow()
    {
        var manager = Started(unlocked: false);

        manager.AddResolveEventNum(2);
        manager.AddStudentNum(3);
        manager.AddDimondAddNum(100);

        // The event comes from the user record, which counts resolved events whether or not daily
        // tasks are unlocked.
        Assert.Equal(["On_Get_Resolve"], notices);
        Assert.Equal((2, 3), (fx.Manager.GetResoleEvent(), fx.Manager.GetStudentNum()));
        Assert.Equal((0, 0, 0), (manager.GetResolveEventNum(), manager.GetStudentNum(), manager.GetDimondAddNum()));
        Assert.False(Prefs.HasKey("Task_Resoleve_Event"));
    }

    /// <summary>
    /// Types 31 to 40 belong to unlockable items. The calls with 30 and 41 lie just outside and
    /// must not raise the counter of the tested type.
    /// </summary>
    [Theory]
    [InlineData(31, "Filed_NumAndLevel")]
    [InlineData(32, "Car_Level")]
    [InlineData(40, "Decoration_Seven")]
    public void An_unlocked_item_counts_for_its_type(int type, string key)
    {
        var manager = Started();

        manager.AddBuildingMsgByType(type);
        manager.AddBuildingMsgByType(30);
        manager.AddBuildingMsgByType(41);

        Assert.Equal(1, Prefs.GetInt(key));
        Assert.False(Prefs.HasKey("Task_Student_Num"));
    }

    [Fact]
    public void Online_time_counts_whole_seconds_and_never_runs_back()
    {
        var manager = Started();

        // The fraction is cut off, so 2.9 counts as 2. The negative and the NaN amount are each
        // refused with an error.
        manager.AddOnLineTime(2.9);
        manager.AddOnLineTime(-5);
        manager.AddOnLineTime(double.NaN);

        Assert.Equal(2, manager.GetOnLineTime());
        Assert.Equal(2, fx.Errors.Count(e => e.StartsWith("AddOnLineTime", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_day_reset_stores_zero_under_every_counter_and_empties_both_lists()
    {
        var manager = Started();
        // Only a few values are raised before the reset, so the untouched keys below show that
        // zero is written for them as well.
        manager.AddDrivingNum(3);
        manager.AddUnlockId(11);
        manager.AddOtherUnlockId(2);

        manager.Reset();

        string[] keys =
        [
            "Task_Building_Benn", "Task_Building_Effc", "Task_Building_Field", "Task_Invit_Normal", "Task_Invit_High", "Task_Expert_Update",
            "Task_Video_Count", "Task_Driving_Count", "Task_Dimond_Add", "Task_Dimond_Consume", "Task_Resoleve_Event", "Task_Online_Time",
            "Task_Student_Num", "Accumulated_Earnings", "Accumulated_GoodPoints", "Relative_MintureMoney", "Expert_AddStar", "Filed_NumAndLevel",
            "Car_Level", "Building_Upgrade", "Decoration_One", "Decoration_Two", "Decoration_Three", "Decoration_Four", "Decoration_Five",
            "Decoration_Six", "Decoration_Seven",
        ];
        // HasKey and the default of -1 together prove a stored zero and not a removed key; the
        // default "x" does the same for the two lists.
        Assert.All(keys, key => Assert.Equal((true, 0), (Prefs.HasKey(key), Prefs.GetInt(key, -1))));
        Assert.Equal(("", ""), (Prefs.GetString("Task_Got_Id", "x"), Prefs.GetString("Other_Task_Index", "x")));
        Assert.Empty(manager.GetUnlockId());
        Assert.Equal(0, manager.GetDrivingNum());
    }

    [Fact]
    public void Stored_counters_and_lists_come_back_and_damaged_ones_fall_back()
    {
        // The manager reads its counters in Init, so these values must be stored before Started is
        // called.
        Prefs.SetInt("Task_Driving_Count", 4);
        Prefs.SetInt("Expert_AddStar", -3);
        Prefs.SetString("Task_Got_Id", "11,oops,12");

        var manager = Started();

        Assert.Equal((4, 0), (manager.GetDrivingNum(), manager.GetExpertAddStar()));
        Assert.Equal([11, 12], manager.GetUnlockId());
        // One error for the negative counter, which becomes 0, and one for the list, which loses
        // only the unreadable part.
        Assert.Equal(2, fx.Errors.Count);
    }
}
