/*
 * Drives AchievementModelManager through a player record and a small set of tables, and checks
 * visible tasks, progress, rewards, saved preferences and raised messages. The constructor builds
 * the record and subscribes to the application's messages; each test then calls Started, which
 * creates a manager with test delegates and initializes it. Progress is changed through the record
 * in fx.Manager, whose changes the achievement manager hears. Tests that imitate a restart dispose
 * the first manager before starting another, so that only one is listening while the saved state
 * carries over.
 */
using Library;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

public sealed class AchievementTests : IDisposable
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    /// <summary>
    /// Table rows are matched to these names by position, so each row in Tables has to list its
    /// twelve values in this order.
    /// </summary>
    private static readonly string[] TaskColumns =
        ["primaryKeyId", "onlyId", "achievementType", "progressType", "number", "project_number", "repeatType", "building", "rewardType", "rewardNumber", "introduction", "introductionId"];

    // The record sets the process-wide language at load; later test classes expect it back.
    private readonly LanguageEnum language = GameControl.LanguageType;
    private readonly UserFixture fx;
    /// <summary>
    /// Messages in the order raised. The sender carries the payload, such as a flight or a flag,
    /// which is why it is kept.
    /// </summary>
    private readonly List<(string Name, object? Sender)> bus = new();
    private readonly List<(string Name, Dictionary<string, object?> Properties)> tracked = new();
    private readonly List<string> panels = new();
    /// <summary>
    /// The delegates read this field on each call, so a test can change the income after the
    /// manager has started.
    /// </summary>
    private double minuteMoney;

    public AchievementTests()
    {
        fx = new UserFixture(Noon, tables: Tables()).Start();
        fx.Root.userModelManager = fx.Manager;
        fx.Manager.MinuteMoney = () => minuteMoney;
        fx.Root.expertModelManager = new ExpertModelManager();
        fx.Root.expertModelManager.Init();
        // Only these five messages are recorded. A test for another one has to add its name here,
        // or Raised finds nothing.
        foreach (string name in new[] { "Tips_New_Finish_Task", "task_progress_refresh", "Diamond_View_Init", "on_fly_vender_Diamond", "on_fly_vender_Gold" })
        {
            App.Instance!.On(name, (sender, _) => bus.Add((name, sender)));
        }
    }

    public void Dispose()
    {
        fx.Dispose();
        // The field's initializer took the old value before the constructor body loaded the
        // record.
        GameControl.LanguageType = language;
    }

    private IEnumerable<string> Raised(string name) => bus.Select(b => b.Name).Where(n => n == name);

    private AchievementModelManager Started()
    {
        var manager = new AchievementModelManager
        {
            CreateFlight = reward => new UserFixture.Flight(reward),
            OpenPanel = panels.Add,
            TrackEvent = (name, properties) => tracked.Add((name, properties)),
            TotalMinuteMoney = () => minuteMoney,
            GetBuildingLevels = _ => (0, 1, 1),
        };
        manager.Init();
        // Drops what Init raised, so tests see only messages caused by their own steps. The lists
        // tracked and panels are not cleared.
        bus.Clear();
        return manager;
    }

    /// <summary>
    /// Rows with repeatType 1 form the main chain, shown one at a time; those with repeatType 3 are
    /// listed together. Indexes 0 to 3 in the tests' progress lists are therefore tasks 201 to 204.
    /// The Adconfig value 50 is the diamond amount from which a reward goes to the panel.
    /// </summary>
    private static string Tables() => FileText(
        Table("Adconfig", ["id", "desc", "value"], [1, "panel", "50"], [2, "step", "5"], [7, "fragments", "3"], [8, "level-ups", "2"], [15, "gold extra", "4"]),
        Table("BaseEvent", ["id", "name", "nameId", "groupId", "weight", "type", "waittime", "nexttime", "num"], [1, "e", 0, "1", 1, 1, 0, 0, 2]),
        Table("Shop", ["id", "Type"], [1, 1]),
        Table("BaseAchievement", TaskColumns,
            [101, 1, 21, 0, 0, 10, 1, 3, 2, 100, "m1", 0],
            [102, 2, 21, 0, 0, 20, 1, 3, 2, 200, "m2", 0],
            [103, 3, 21, 0, 0, 30, 1, 3, 2, 300, "m3", 0],
            [201, 4, 28, 1, 0, 5, 3, 3, 1, 50, "a1", 0],
            [202, 5, 20, 0, 0, 5000, 3, 3, 1, 49, "a2", 0],
            [203, 6, 19, 0, 0, 2, 3, 3, 3, 5, "a3", 0],
            [204, 7, 24, 1, 2, 1, 3, 3, 4, 50, "a4", 0]));

    [Fact]
    public void The_main_chain_advances_one_collect_at_a_time_and_survives_a_restart()
    {
        var manager = Started();
        Assert.Equal([101], manager.GetMainVisible().Select(t => t.primaryKeyId));
        // The video-count achievement (10001) has no event of its own.
        Assert.Equal([0, 9999, 10000, 10002], manager.Events.Keys.Order());

        manager.UpdateFinishedMainTaskById(101);

        Assert.Equal("101", Prefs.GetString("Achieve_Finished"));
        Assert.Equal([102], manager.GetMainVisible().Select(t => t.primaryKeyId));
        fx.Manager.AddGoodPoints(20);
        // Task 102 needs 20 points and has exactly 20, so the bar is full.
        Assert.Equal([1f], manager.GetMainVisibleProgressBar());

        // Without this the old manager would go on reacting to the record beside the new one.
        manager.Dispose();
        var restarted = Started();
        Assert.Equal([102], restarted.GetMainVisible().Select(t => t.primaryKeyId));
        Assert.Equal([101], restarted.GetFinishedMainTasks());
    }

    [Fact]
    public void Collecting_past_the_last_main_task_only_logs_the_index_error()
    {
        var manager = Started();
        foreach (int id in new[] { 101, 102, 103 })
        {
            manager.UpdateFinishedMainTaskById(id);
        }

        Assert.Empty(manager.GetMainVisible());
        // Key 0 belongs to the main chain and goes once no main task is left.
        Assert.DoesNotContain(0, manager.Events.Keys);
        int payments = Raised("on_fly_vender_Gold").Count();

        // Task 103 is already collected, so this must neither pay again nor add a second 103 to
        // the saved list.
        manager.UpdateFinishedMainTaskById(103);

        Assert.Equal("101,102,103", Prefs.GetString("Achieve_Finished"));
        Assert.Equal(payments, Raised("on_fly_vender_Gold").Count());
        Assert.Contains("ReplaceData index error index = 0, MainVisibleAchievements.Count = 0, id = 103", fx.Errors);
    }

    [Fact]
    public void A_second_collect_of_a_task_already_collected_does_not_skip_the_next_one()
    {
        var manager = Started();
        manager.UpdateFinishedMainTaskById(101);

        manager.UpdateFinishedMainTaskById(101);

        // Advancing depends on the id given and not on the number of calls, so 102 stays visible.
        Assert.Equal([102], manager.GetMainVisible().Select(t => t.primaryKeyId));
        Assert.Equal("101", Prefs.GetString("Achieve_Finished"));
    }

    [Fact]
    public void A_relative_task_counts_from_its_first_sight_and_announces_its_completion_once()
    {
        fx.Manager.SetResolveEvent(12);
        var manager = Started();
        Assert.Equal(0, manager.GetACMVisibleCurrentNum()[0]);
        // The count at first sight is saved as the baseline under onlyId 4, not under the primary
        // key 201.
        Assert.Equal(12, fx.Manager.GetRelativeProgressByOnlyId(4));

        fx.Manager.SetResolveEvent(4);
        // The record adds up the calls: 12 + 4 = 16, less the baseline 12, is 4 of 5.
        Assert.Equal(0.8f, manager.GetACMVisibleProgressBar()[0]);
        Assert.Empty(Raised("Tips_New_Finish_Task"));

        fx.Manager.SetResolveEvent(1);
        Assert.Equal(1f, manager.GetACMVisibleProgressBar()[0]);
        Assert.Single(Raised("Tips_New_Finish_Task"));
        // The saved id marks the completion as announced, also for a later manager.
        Assert.Equal("201", Prefs.GetString("Task_Pushed"));
        var report = Assert.Single(tracked, t => t.Name == "task_completed").Properties;
        Assert.Equal((3, 201, "a1", 1, 50), (report["task_type"], report["task_id"], report["task_name"], report["get_type"], report["get_money"]));

        fx.Manager.SetResolveEvent(1);
        manager.Dispose();
        var restarted = Started();
        // The baseline 12 outlives the restart, so 18 - 12 = 6; the count is not capped at the 5
        // required.
        Assert.Equal(6, restarted.GetACMVisibleCurrentNum()[0]);
        Assert.Empty(Raised("Tips_New_Finish_Task"));
    }

    [Fact]
    public void A_gold_task_counts_whole_gold_and_hears_every_credit()
    {
        var manager = Started();
        fx.Manager.AddGold(-2000);
        fx.Manager.AddGold(3.9);

        // The balance is brought down to 3.9, and the fraction is cut off, not rounded up to 4.
        Assert.Equal(3, manager.GetACMVisibleCurrentNum()[1]);
        Assert.Equal(false, bus.Last(b => b.Name == "task_progress_refresh").Sender);
    }

    [Fact]
    public void Tasks_without_an_event_change_only_when_another_task_recalculates()
    {
        var manager = Started();
        fx.Manager.AddAdShowCount();
        fx.Manager.AddAdShowCount();
        // Two ads were counted in the record, but nothing tells the manager, so its number is
        // still the old one.
        Assert.Equal(0, manager.GetACMVisibleCurrentNum()[2]);

        fx.Manager.AddGoodPoints(1);

        Assert.Equal(2, manager.GetACMVisibleCurrentNum()[2]);
        // The flag is true here, where a main task's points moved, and false in the gold test
        // above.
        Assert.Equal(true, bus.Last(b => b.Name == "task_progress_refresh").Sender);
    }

    [Fact]
    public void The_relative_gold_task_waits_for_an_income_before_taking_its_first_sight()
    {
        var manager = Started();
        Assert.Equal(0, manager.GetACMVisibleProgressBar()[3]);
        // -1 means no baseline has been taken; with an income of 0 the task waits, and canRefresh
        // stays true.
        Assert.Equal(-1, fx.Manager.GetRelativeProgressByOnlyId(7));
        Assert.True(manager.canRefresh);

        minuteMoney = 10;
        // Adding nothing still triggers a recalculation, which now stores the baseline together
        // with the income of 10 a minute.
        fx.Manager.AddGold(0);
        Assert.Equal((0d, 10d), (fx.Manager.GetRelativeProgressByOnlyId(7), fx.Manager.GetCurrTaskMintureMoney()));

        fx.Manager.AddGold(30);

        // 30 gold at the stored 10 a minute makes 3 minutes.
        Assert.Equal(3, manager.GetACMVisibleCurrentNum()[3]);
        Assert.False(manager.canRefresh);
    }

    [Theory]
    [InlineData(201, true)]
    [InlineData(202, false)]
    public void A_large_diamond_reward_goes_to_the_diamond_panel_unreported(int id, bool onPanel)
    {
        var manager = Started();

        manager.GetAchievementRewardById(id);

        // Task 201 pays 50 and meets the limit exactly, so the limit itself counts as large; 202
        // pays 49 and flies directly.
        Assert.Equal(onPanel ? ["Diamond"] : [], panels);
        var flight = Assert.Single(bus, b => b.Name == (onPanel ? "Diamond_View_Init" : "on_fly_vender_Diamond"));
        Assert.Equal(onPanel ? 50 : 49, ((UserFixture.Flight)flight.Sender!).reward);
        Assert.Equal(onPanel ? 0 : 1, tracked.Count(t => t.Name == "resource_change"));
    }

    [Fact]
    public void An_income_reward_pays_its_share_of_a_minute_and_reports_the_gold_balances()
    {
        minuteMoney = 300;
        var manager = Started();

        manager.GetAchievementRewardById(204);

        // The reward number 50 is a percentage: 50% of 300 is 150.
        Assert.Equal(150, ((UserFixture.Flight)bus.Single(b => b.Name == "on_fly_vender_Gold").Sender!).reward);
        var report = Assert.Single(tracked, t => t.Name == "resource_change").Properties;
        // The test flight credits nothing, so the balance is still 2000. It is reported as the
        // balance after, and the one before is worked out as 2000 - 150.
        Assert.Equal((1, 150d, 1850d, 2000d, "任务获得"), (report["resource_id"], report["change_num"], report["change_before"], report["change_after"], report["change_reason"]));
    }

    [Fact]
    public void Collected_achievements_leave_the_list_and_a_disposed_manager_stops_listening()
    {
        var manager = Started();
        manager.UpdateFinishedACMTaskById(202);
        Assert.Equal([201, 203, 204], manager.GetACMVisible().Select(t => t.primaryKeyId));
        // Achievements are saved under their own key, apart from the finished main tasks.
        Assert.Equal("202", Prefs.GetString("Achieve_ACM_Finished"));

        manager.Dispose();
        bus.Clear();
        fx.Manager.AddGoodPoints(1);

        Assert.Empty(Raised("task_progress_refresh"));
    }

    [Fact]
    public void The_ground_counter_never_goes_below_zero()
    {
        var manager = Started();
        manager.SetFiledNnlockNum(3, 31, 4);
        Assert.Equal(4, Prefs.GetInt("Building_Filed_Num_3_31"));

        // 4 - 6 would be -2; the counter stops at 0 instead. Its key is made of the building and
        // the achievement type.
        manager.ClearnTaskNum(new lo.BaseAchievement { building = 3, achievementType = 31, project_number = 6 });

        Assert.Equal(0, manager.GetFiledUnlockNum(3, 31));
    }

    [Fact]
    public void A_damaged_finished_list_keeps_its_readable_ids()
    {
        Prefs.SetString("Achieve_Finished", "101,x");

        var manager = Started();

        Assert.Equal([102], manager.GetMainVisible().Select(t => t.primaryKeyId));
        // The unreadable "x" costs one logged error naming the key, while 101 still counts as
        // finished.
        Assert.Single(fx.Errors, e => e.Contains("Achieve_Finished", StringComparison.Ordinal));
    }
}
