/*
 * Checks the rules that user.Manager applies to boosts, shop levels, sign-in, the turntable,
 * offline time and stored time stamps. Each test calls Start, which builds a UserFixture over the
 * test's temporary directory, lets the test seed Prefs, hooks three events into the shared events
 * list and then starts the user. The test drives the manager and reads the outcome from Prefs, the
 * events list, the manager's getters or the recorded errors. The directory outlives a fixture, so
 * a second Start in one test acts as a restart.
 */
using System.Globalization;
using Library;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

public sealed class BoostTests : IDisposable
{
    private readonly ModelTestScope scope = new();
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    private readonly List<string> events = new();
    /// <summary>
    /// Belongs to the test instance and is handed to each fixture that Start creates, so stored
    /// values survive from one Start to the next.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("marvek-boost-").FullName;
    private UserFixture? fx;

    public void Dispose()
    {
        // The fixture works in the data directory, so it is disposed before that directory is
        // deleted.
        fx?.Dispose();
        Directory.Delete(data, recursive: true);
        scope.Dispose();
    }

    /// <summary>
    /// The numbers are chosen so that results reveal their source cell: shop item 5 holds 51, 52
    /// and 53 for levels one to three, and sign-in day 7 holds drop 107.
    /// </summary>
    private static string Tables() => FileText(
        Table("Adconfig", ["id", "desc", "value"], [7, "fragments", "3"], [8, "level-ups", "2"], [15, "gold extra", "4"], [21, "cool-down", "90"], [32, "offline", "120|0|10|120"]),
        Table("BaseRewardEvent", ["id", "name", "weight", "nexttime", "dayLimit", "value1", "value2"],
            [1, "motivation", 1, 0, 3, 50, 0], [2, "invest", 1, 0, 3, 0, 0], [3, "publicity", 1, 0, 3, 4, 0]),
        Table("Shop", ["id", "Type", "Name", "NameId", "TypeValyue1", "TypeValyue2", "TypeValyue3"],
            Enumerable.Range(1, 9).Select(id => new object?[] { id, 1, "s", 0, id * 10 + 1, id * 10 + 2, id * 10 + 3 }).ToArray()),
        Table("Signinconfig", ["day", "dropId"], Enumerable.Range(1, 7).Select(day => new object?[] { day, 100 + day }).ToArray()));

    /// <summary>
    /// Order matters: the seed runs once the new fixture exists but before fx.Start(), so the user
    /// starts with the seeded values already stored. The handlers are attached before the start
    /// too, so events raised while starting would be recorded as well.
    /// </summary>
    private UserFixture Start(Action? seed = null, DateTime? now = null)
    {
        fx?.Dispose();
        fx = new UserFixture(now ?? Noon, data, tables: Tables());
        seed?.Invoke();
        foreach (string name in new[] { "EventRefreshPublicity", "Refresh_Turn_Table_Time", "Show_Lotter_view" })
        {
            App.Instance!.On(name, (_, _) => events.Add(name));
        }

        return fx.Start();
    }

    /// <summary>
    /// The last call overwrites the motivation's 900, so its stored 0 shows a negative duration
    /// being raised to zero. Publicity's 900 becomes 600 seconds, while the investment keeps 900.
    /// </summary>
    [Fact]
    public void Boost_durations_are_capped_at_ten_minutes_except_the_investment()
    {
        var user = Start();

        user.Manager.SetMotivationDuration(900);
        user.Manager.SetPublicityDuration(900);
        user.Manager.SetInvestDuration(900);
        user.Manager.SetMotivationDuration(-3);

        Assert.Equal((0, 600, 900), (Prefs.GetInt("User_Motivation_Duration"), Prefs.GetInt("User_Publicity_Duration"), Prefs.GetInt("User_Invest_Duration")));
    }

    [Fact]
    public void Only_a_publicity_back_to_ready_is_announced()
    {
        var user = Start();

        user.Manager.SetPublicityState(2);
        Assert.Empty(events);
        user.Manager.SetPublicityState(1);

        Assert.Equal(["EventRefreshPublicity"], events);
        Assert.Equal(1, Prefs.GetInt("User_Publicity_State"));
    }

    /// <summary>
    /// State 2 is the running state; the table's value1 of 50 is then read as a percentage, giving
    /// 0.5.
    /// </summary>
    [Fact]
    public void The_motivation_adds_its_efficiency_only_while_it_runs()
    {
        var user = Start();

        Assert.Equal(0f, user.Manager.GetMotivationEffciency());
        user.Manager.SetMotivationState(2);

        Assert.Equal(0.5f, user.Manager.GetMotivationEffciency());
    }

    /// <summary>
    /// The daily limit is 3 in each row: motivation with 3 showings drops out, while the investment
    /// with 1 and publicity with none stay.
    /// </summary>
    [Fact]
    public void Offers_shown_up_to_their_daily_limit_are_left_out()
    {
        var user = Start(() =>
        {
            Prefs.SetInt("User_Motivation_ShowTimes", 3);
            Prefs.SetInt("User_Invest_ShowTimes", 1);
        });

        Assert.Equal([2, 3], user.Manager.GetCanRandomIdList());
    }

    /// <summary>
    /// The second call meets a count that is already 0. Reading with a default of -1 tells a stored
    /// 0 from a missing key.
    /// </summary>
    [Fact]
    public void The_gold_extra_count_stops_at_zero()
    {
        var user = Start(() => Prefs.SetInt("Gold_Extra_Count", 1));

        user.Manager.ReduceGoldExtraCount();
        user.Manager.ReduceGoldExtraCount();

        Assert.Equal(0, Prefs.GetInt("Gold_Extra_Count", -1));
    }

    /// <summary>
    /// Most rows read the cell of the bought level, so item 5 at level 2 gives 52. Item 9 gives its
    /// first value, 91, even at level 2, item 8 gives 0 even at level 3, and level 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 52)]
    [InlineData(4, 3, 43)]
    [InlineData(6, 0, 0)]
    [InlineData(9, 2, 91)]
    [InlineData(9, 0, 0)]
    [InlineData(8, 3, 0)]
    public void A_shop_item_gives_the_bonus_of_its_bought_level(int id, int level, int bonus)
    {
        var user = Start(() => Prefs.SetString("User_Shop_Lv_List", string.Join(",", Enumerable.Repeat(level, 9))));

        Assert.Equal(bonus, user.Manager.GetShopBuffById(id));
    }

    /// <summary>
    /// Item 5 lies beyond the two stored entries and reads as level 0. The first purchase pads the
    /// list with zeros up to it, the next two reach level 3, and the fourth is refused with an
    /// error. Item 12 has no Shop row, so the list does not grow for it.
    /// </summary>
    [Fact]
    public void Buying_a_level_of_an_item_newer_than_the_stored_list_extends_it_and_stops_at_level_three()
    {
        var user = Start(() => Prefs.SetString("User_Shop_Lv_List", "1,0"));

        Assert.Equal(0, user.Manager.GetShopLvById(5));
        for (int i = 0; i < 4; i++)
        {
            user.Manager.AddShopLvById(5);
        }

        user.Manager.AddShopLvById(12);

        Assert.Equal("1,0,0,0,3", Prefs.GetString("User_Shop_Lv_List"));
        Assert.Equal(["AddShopLvById: shop item 5 is already at level 3.", "AddShopLvById: there is no shop item 12; nothing is bought."], user.Errors.Where(e => e.StartsWith("AddShopLvById", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_sign_in_is_due_once_a_day_and_never_after_its_last_configured_day()
    {
        var user = Start(() => Prefs.SetInt("User_Sign_Day", 7));
        user.Manager.SetSignUnlock();
        Assert.True(user.Manager.IsSignInDue());

        user.Manager.AddSignDay();
        user.Manager.SetSignCanGet(0);
        Assert.False(user.Manager.IsSignInDue());

        // Moving the clock to the next day and running the per-second callback makes the sign-in
        // collectable again. It still is not due, because day 8 has no row in the table.
        user.Now = Noon.AddDays(1);
        user.Manager.SecondCB();
        user.Manager.AddSignDay();

        Assert.Equal((1, 8), (Prefs.GetInt("User_Sign_Can_Get"), Prefs.GetInt("User_Sign_Day")));
        Assert.False(user.Manager.IsSignInDue());
        Assert.Equal(107, user.Manager.SignInDropId(7));
        Assert.Null(user.Manager.SignInDropId(8));
    }

    /// <summary>
    /// The second delete finds no slot 4 and leaves the list alone, yet it raises the refresh event
    /// again.
    /// </summary>
    [Fact]
    public void A_won_wheel_slot_is_removed_and_the_wheel_refreshed_even_when_it_was_gone()
    {
        var user = Start();

        user.Manager.DeleteTurnTableId(4);
        user.Manager.DeleteTurnTableId(4);

        Assert.Equal("1,2,3,5,6", Prefs.GetString("User_Turn_Table_Id_List"));
        Assert.Equal(["Refresh_Turn_Table_Time", "Refresh_Turn_Table_Time"], events);
        Assert.False(user.Manager.JudgeHaveTurnTableId(4));
    }

    /// <summary>
    /// The same SetLotteryOpenState call is silent before SetTurntableState(true) and raises the
    /// event after it. The 90 comes from Adconfig row 21.
    /// </summary>
    [Fact]
    public void Hiding_the_wheel_starts_its_cool_down_and_reopening_pops_it_only_when_unlocked_on_the_main_screen()
    {
        var user = Start();

        user.Manager.ResetLotteryState();
        user.Manager.SetLotteryOpenState();
        Assert.Empty(events);
        user.Manager.SetTurntableState(true);
        user.Manager.SetLotteryOpenState();

        Assert.Equal(90, user.Manager.GetTurnColdTime());
        Assert.Equal(Noon, user.Model.lotteryStartTime);
        Assert.Equal(["Show_Lotter_view"], events);
    }

    /// <summary>
    /// Each video is worth 10 minutes: 7 give 70, reported as 1 hour and 10 minutes, while 30 would
    /// give 300 but stop at 120.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 10)]
    [InlineData(12, 2, 0)]
    [InlineData(30, 2, 0)]
    [InlineData(0, 0, 0)]
    public void Watched_videos_extend_the_offline_time_up_to_the_cap(int videos, double hours, int minutes)
    {
        var user = Start(() => Prefs.SetInt("User_Ad_Show_Count", videos));

        Assert.Equal((hours, minutes), (user.Manager.GetVideoRewardTimeHour(), user.Manager.GetVideoRewardTimeMinutes()));
    }

    [Fact]
    public void Time_stamps_read_back_exactly_after_a_restart()
    {
        // The fraction .125 is exact in a double but would be lost in a float at this size, so
        // equality after the restart proves full precision.
        const double stamp = 1_709_640_000.125;
        var user = Start();
        user.Manager.SetVenderGoldTime(stamp);
        user.Manager.SetFountainTime(stamp + 1);
        user.Manager.SetShopDiamond1Time(Noon);
        // Not a number is refused, so the earlier stamp must still be there after the restart.
        user.Manager.SetVenderGoldTime(double.NaN);

        var again = Start();

        Assert.Equal((stamp, stamp + 1), (again.Manager.GetVenderGoldTime(), again.Manager.GetFountainTime()));
        Assert.Equal(Noon, again.Manager.GetShopDiamond1Time());
        Assert.Equal(stamp.ToString("R", CultureInfo.InvariantCulture), Prefs.GetString("User_Vender_Gold_Time"));
    }
}
