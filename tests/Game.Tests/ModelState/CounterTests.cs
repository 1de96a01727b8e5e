/*
 * Checks the counters a user record keeps, such as stamina, unlocked levels, random events and
 * daily coach actions, mostly through what ends up in Prefs. A test calls Start, which builds a
 * UserFixture with small tables and a clock fixed at noon, then acts through user.Manager and
 * compares Prefs, getters and the recorded event names. Fixtures of one test share a temporary
 * directory, so a second Start stands for a restart of the game.
 */
using Library;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

public sealed class CounterTests : IDisposable
{
    private readonly ModelTestScope scope = new();
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);
    private static readonly DateTime Earlier = new(2024, 3, 5, 9, 0, 0);

    /// <summary>
    /// Belongs to the test and not to one fixture, so what the first record stored is still there
    /// when Start runs again.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("marvek-counters-").FullName;
    private readonly List<string> events = new();
    private UserFixture? fx;
    private int timerStarts;

    public void Dispose()
    {
        fx?.Dispose();
        Directory.Delete(data, recursive: true);
        scope.Dispose();
    }

    private UserFixture Start(Action? seed = null)
    {
        // The old fixture has to be closed before another one opens on the same directory; on the
        // first call there is none.
        fx?.Dispose();
        fx = new UserFixture(Noon, data, tables: FileText(
            Table("Adconfig", ["id", "desc", "value"], SchoolTables.Adconfig),
            SchoolTables.Buildings(
                SchoolTables.Building(1, openEvent: "1|2"),
                SchoolTables.Building(2, openEvent: "0"),
                SchoolTables.Building(3, openEvent: "2|5")),
            Table("BaseEvent", ["id", "name", "nameId", "groupId", "weight", "type", "waittime", "nexttime", "num"],
                [1, "a", 0, "2", 1, 1, 0, 0, 1], [2, "b", 0, "1", 1, 1, 0, 0, 0], [3, "c", 0, "1", 1, 1, 0, 0, 3],
                [4, "d", 0, "3", 1, 1, 0, 0, 3], [5, "e", 0, "1", 1, 1, 0, 0, 2]),
            Table("BaseAchievement", ["primaryKeyId", "onlyId"], [1, 1], [2, 2])));
        // Seeding sits between building the fixture and fx.Start because the record reads its
        // stored values while it starts; seeding later would leave the loaded model unchanged.
        seed?.Invoke();
        foreach (string name in new[] { "On_Refresh_Time_Count", "On_Expert_Add_Star", "OnExpertLowCountAdd", "Add_User_Finish_Imitate_Count", "On_Get_Resolve" })
        {
            App.Instance!.On(name, (_, _) => events.Add(name));
        }

        fx.Manager.OnStartRefreshPower = () => timerStarts++;
        return fx.Start();
    }

    private static void Stamina(int count, int state)
    {
        Prefs.SetInt("User_Power_Count", count);
        Prefs.SetInt("User_Power_State", state);
        // Earlier lies three hours before the fixture's noon, so a kept start time can be told
        // from a renewed one. The text must follow UserModel.DateFormat in the invariant culture
        // to be read back.
        Prefs.SetString("User_AddPower_StartTime", Earlier.ToString(UserModel.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// State is 1 from a count of 5 upwards and 2 below it. Adding 3 to 4 gives 7, so a gain is not
    /// capped at 5, while 3 - 9 ends at 0. Adding 0 keeps the old start time yet still raises the
    /// refresh event once.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3, 2, false)]
    [InlineData(3, 1, 4, 2, true)]
    [InlineData(5, 0, 5, 1, true)]
    [InlineData(4, 3, 7, 1, true)]
    [InlineData(3, -9, 0, 2, true)]
    public void Adding_stamina_sets_its_state_and_restarts_the_regeneration_when_it_changes(int count, int add, int after, int state, bool restarted)
    {
        var user = Start(() => Stamina(count, 2));

        user.Manager.AddPowerCount(add);

        Assert.Equal((after, state), (Prefs.GetInt("User_Power_Count"), Prefs.GetInt("User_Power_State")));
        Assert.Equal(restarted ? Noon : Earlier, user.Manager.GetAddPowerStartTime());
        Assert.Equal(["On_Refresh_Time_Count"], events);
    }

    [Fact]
    public void Spending_full_stamina_starts_the_regeneration_once()
    {
        var user = Start(() => Stamina(5, 1));

        user.Manager.CousumePower();
        // The first spend, 5 to 4, starts the regeneration at noon. The clock moves a minute so
        // that a wrong second start at 4 to 3 would show up in the stored time as well as in
        // timerStarts.
        user.Now = Noon.AddMinutes(1);
        user.Manager.CousumePower();

        Assert.Equal((3, 2, 1), (Prefs.GetInt("User_Power_Count"), Prefs.GetInt("User_Power_State"), timerStarts));
        Assert.Equal(Noon, user.Manager.GetAddPowerStartTime());
    }

    [Fact]
    public void Spending_without_stamina_stays_at_zero_and_a_reset_fills_it()
    {
        var user = Start(() => Stamina(0, 2));

        user.Manager.CousumePower();
        // The default of -1 separates a stored zero from a missing key.
        Assert.Equal(0, Prefs.GetInt("User_Power_Count", -1));
        user.Manager.ResetPowerCount();

        Assert.Equal((5, 1), (Prefs.GetInt("User_Power_Count"), Prefs.GetInt("User_Power_State")));
        Assert.Equal(0, timerStarts);
    }

    [Fact]
    public void Unlocking_the_next_level_passes_the_current_one_once()
    {
        var user = Start(() => Prefs.SetInt("User_Unlock_BlockId", 3));
        var properties = new List<object?>();
        user.Manager.SetUserProperty = p => properties.Add(p["current_level_type"]);

        // Level 3 is passed explicitly here, and AddUnlockBlockId passes the current level again
        // before moving to 4. The stored text must stay "3" and not list it twice.
        user.Manager.AddBlockPassId(3);
        user.Manager.AddUnlockBlockId();

        Assert.Equal(("3", 4), (Prefs.GetString("Block_Pass_ID"), Prefs.GetInt("User_Unlock_BlockId")));
        Assert.Equal([4], properties);
    }

    [Fact]
    public void The_open_grounds_enable_their_events_each_once_and_a_group_offers_only_events_left_today()
    {
        var user = Start();
        user.Manager.UnlockedBuildingIds = () => [1, 2, 3];

        user.Manager.UpdateRandomEvents();

        // Building 1 opens "1|2" and building 3 opens "2|5", so event 2 appears once; the "0" of
        // building 2 adds nothing.
        Assert.Equal([1, 2, 5], user.Manager.GetRandomEvents());
        Assert.Equal([1, 2], user.Manager.GetRandomEventsGroupId());
        // Event 2 is in group 1 as well but has a num of 0, and event 3 is in the group but was
        // opened by no building, which leaves 5.
        Assert.Equal([5], user.Manager.GetEventsByGroupId(1).Select(e => e.id));
        Assert.Equal([1], user.Manager.GetEventsByGroupId(2).Select(e => e.id));
        Assert.Empty(user.Manager.GetEventsByGroupId(3));
    }

    /// <summary>
    /// The counts start as the num column, 1,0,3,3,2. Event 1 drops to 0, event 2 stays at 0, and
    /// the unknown event 9 changes no count though the list is still written.
    /// </summary>
    [Theory]
    [InlineData(1, "0,0,3,3,2")]
    [InlineData(2, "1,0,3,3,2")]
    [InlineData(9, "1,0,3,3,2")]
    public void Using_up_an_event_lowers_its_count_to_zero_at_most_and_stores_the_counts(int eventId, string stored)
    {
        var user = Start();
        // Without the key, the text found afterwards must come from ReduceEventCount itself.
        Prefs.DeleteKey("Event_count");

        user.Manager.ReduceEventCount(eventId);

        Assert.Equal(stored, Prefs.GetString("Event_count"));
        Assert.Equal(0, user.Manager.GetEventCountByEventId(9));
    }

    [Fact]
    public void A_star_up_is_announced_before_it_is_stored_with_the_record_already_counting_it()
    {
        var user = Start();
        var seen = new List<(int, bool)>();
        // The handler looks at both sides during the event: the record already answers 1 while the
        // key "Add_" does not exist yet.
        App.Instance!.On("On_Expert_Add_Star", (_, _) => seen.Add((user.Manager.GetStarUpCount(), Prefs.HasKey("Add_"))));

        user.Manager.AddStarUpCount();

        Assert.Equal([(1, false)], seen);
        Assert.Equal(1, Prefs.GetInt("Add_"));
    }

    [Fact]
    public void The_days_free_coach_actions_stop_at_zero_and_read_back_after_a_restart()
    {
        var user = Start(() => Prefs.SetInt("User_Expert_Height_Revert_Count", 1));

        // The seeded count is 1, so the second call meets zero and must not push it to -1.
        user.Manager.ReduceExpertRevertCount();
        user.Manager.ReduceExpertRevertCount();
        user.Manager.ReduceExpertFreeCount();
        user.Manager.AddExpertLowCount();
        user.Manager.RegisterHeightTime();

        // No seed this time: the values compared below can come only from what the first record
        // stored.
        var again = Start();
        Assert.Equal((0, 9, 1), (again.Model.expertRevertCount, again.Model.epxetLowRecruitFreeCount, again.Manager.GetExpertLowCount()));
        Assert.Equal(Noon, again.Model.lastExpertHeightRecruitFreeTime);
    }

    [Fact]
    public void Task_totals_add_up_store_and_announce()
    {
        var user = Start();

        // Despite its name the call adds: 2 and then 3 are stored as 5, with one event per call.
        user.Manager.SetResolveEvent(2);
        user.Manager.SetResolveEvent(3);
        user.Manager.SetStudentNum(4);
        user.Manager.AddFinishImitateCount();

        Assert.Equal((5, 4, 1), (Prefs.GetInt("Resolve_Event"), Prefs.GetInt("Student_num"), Prefs.GetInt("Cache_User_Finish_Imitate_Count")));
        Assert.Equal(["On_Get_Resolve", "On_Get_Resolve", "Add_User_Finish_Imitate_Count"], events);
    }

    /// <summary>
    /// The table has two tasks, so ids 1 and 2 have a slot. Storing 12.5 for task 2 gives
    /// "-1,12.5", where -1 marks the untouched task 1. For 0 and 3 both the write and the read log
    /// an error, and the key is not created.
    /// </summary>
    [Theory]
    [InlineData(2, 12.5)]
    [InlineData(3, -1d)]
    [InlineData(0, -1d)]
    public void Relative_progress_is_kept_per_task_and_a_task_beyond_the_list_answers_minus_one(int onlyId, double expected)
    {
        var user = Start();

        user.Manager.SetRelativeProgressByOnlyId(onlyId, 12.5);

        Assert.Equal(expected, user.Manager.GetRelativeProgressByOnlyId(onlyId));
        Assert.Equal(onlyId == 2 ? [] : ["相对进度配置数据错误：" + onlyId + ",2，12.5", "相对进度配置数据错误：" + onlyId + ",2"], user.Errors.Where(e => e.StartsWith("相对", StringComparison.Ordinal)));
        Assert.Equal(onlyId == 2 ? "-1,12.5" : null, Prefs.HasKey("Relative_Progress") ? Prefs.GetString("Relative_Progress") : null);
    }
}
