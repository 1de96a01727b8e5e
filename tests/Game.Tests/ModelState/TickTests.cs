/*
 * Checks what depends on the passing of time: the revenue bonus and its countdown, the daily
 * reset, the daily task day and the online time. A test moves fx.Now, which the model clock reads,
 * and then calls SecondCB by hand in place of a running timer. The reset tests first store a
 * used-up day with StoreYesterday, after the fixture is built and before Start, since loading may
 * already perform the reset.
 */
using Library;
using Marvek.Model;

namespace Marvek.Game.Tests.ModelState;

public sealed class TickTests
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    [Fact]
    public void Videos_raise_the_step_up_to_the_maximum_and_each_restarts_the_full_time()
    {
        using var fx = new UserFixture(Noon).Start();
        var u = fx.Manager;

        u.AddRevenueGrowStep(3, 5, 5, 600);
        u.AddRevenueGrowStep(3, 5, 5, 600);
        // Two videos give step 2 at 5 percent each, so curUp is 10 and the multiplier 10 / 100 =
        // 0.1.
        Assert.Equal((2, 10, 0.1f), (fx.Model.Gain!.curUpStep, fx.Model.Gain.curUp, u.GetGainMultiplier()));

        u.AddRevenueGrowStep(3, 5, 5, 600);
        fx.Now = fx.Now.AddSeconds(100);
        fx.Events.Clear();
        // The fourth video finds the step at its maximum of 3: it still counts as a video and sets
        // the time back to 600 rather than adding to the 500 left, but no step event is raised.
        u.AddRevenueGrowStep(3, 5, 5, 600);

        Assert.Equal((3, 15, 600, 4), (fx.Model.Gain.curUpStep, fx.Model.Gain.curUp, fx.Model.Gain.leftTime, fx.Model.Gain.videoTimes));
        Assert.Equal(["GainGetRewardUpdate"], fx.EventNames);
        // The end time is an int on a second count that wraps, so the sum is unchecked here as
        // well.
        Assert.Equal((3, 4, unchecked(u.getTimeNowSecond() + 600)), (Prefs.GetInt("User_Gain_Cur_Step"), Prefs.GetInt("User_Gain_Video_Times"), Prefs.GetInt("User_Gain_End_Time")));
    }

    [Fact]
    public void The_tick_counts_the_bonus_down_and_the_first_tick_at_its_end_ends_it()
    {
        using var fx = new UserFixture(Noon).Start();
        fx.Manager.AddRevenueGrowStep(3, 5, 5, 10);
        fx.Events.Clear();

        fx.Now = fx.Now.AddSeconds(4);
        fx.Manager.SecondCB();
        Assert.Equal(6, fx.Model.Gain!.leftTime);
        Assert.Equal(["GainLeftTimeUpdate"], fx.EventNames);

        fx.Now = fx.Now.AddSeconds(6);
        fx.Manager.SecondCB();
        // At 10 seconds the bonus ended with a step event and a last time event. This tick at 11
        // seconds must add nothing, which keeps the list at three.
        fx.Now = fx.Now.AddSeconds(1);
        fx.Manager.SecondCB();

        Assert.Equal(["GainLeftTimeUpdate", "GainStepUpdate", "GainLeftTimeUpdate"], fx.EventNames);
        Assert.Equal((0, 0, 0), (fx.Model.Gain.curUpStep, fx.Model.Gain.curUp, fx.Model.Gain.endTime));
        // The fallback of -1 shows that the zeros were written and the keys not just removed.
        Assert.Equal((0, 0), (Prefs.GetInt("User_Gain_Cur_Step", -1), Prefs.GetInt("User_Gain_End_Time", -1)));
    }

    [Fact]
    public void The_second_count_keeps_differences_across_its_wrap()
    {
        var u = new UserModelManager();
        // The clock is placed int.MaxValue seconds after DateTime.MinValue. 100 seconds later the
        // count has turned negative, yet the unchecked difference is still 100. Two counts must
        // therefore be compared by subtracting them, not with a plain less-than.
        var before = DateTime.MinValue.AddTicks((long)int.MaxValue * TimeSpan.TicksPerSecond);
        ModelClock.Use(() => before);
        int a = u.getTimeNowSecond();
        ModelClock.Use(() => before.AddSeconds(100));
        int b = u.getTimeNowSecond();
        ModelClock.Reset();

        Assert.True(b < 0);
        Assert.Equal(100, unchecked(b - a));
    }

    [Fact]
    public void Each_diamond_reward_is_collected_once_after_enough_videos()
    {
        using var fx = new UserFixture(Noon).Start();
        var u = fx.Manager;
        var tracked = new List<Dictionary<string, object?>>();
        u.TrackEvent = (_, p) => tracked.Add(p);

        u.AddRevenueGrowStep(3, 5, 5, 600);
        // Reward 2 asks for two videos, so it is refused after one and granted after the second. A
        // refused call adds no tracked entry, which is why a single one is left after three
        // attempts.
        Assert.False(u.CanGetRevenueGrowReward(2));
        Assert.False(u.GetRevenueGrowReward(2, 20));
        u.AddRevenueGrowStep(3, 5, 5, 600);
        Assert.True(u.CanGetRevenueGrowReward(2));
        fx.Events.Clear();
        Assert.True(u.GetRevenueGrowReward(2, 20));

        Assert.False(u.CanGetRevenueGrowReward(2));
        Assert.False(u.GetRevenueGrowReward(2, 20));
        Assert.Equal(["GainGetRewardUpdate", "on_fly_vender_Diamond"], fx.EventNames);
        // The sender of the flight event is the object made by the fixture's CreateFlight, so the
        // amount can be read from it.
        Assert.Equal(20d, ((UserFixture.Flight)fx.Events[1].Sender!).reward);
        Assert.Equal("开业大酬宾获得", Assert.Single(tracked)["change_reason"]);
        Assert.Equal("2", Prefs.GetString("User_Gain_Get_Rewark"));
    }

    [Fact]
    public void The_first_tick_after_midnight_resets_the_day_and_stores_the_new_date()
    {
        using var fx = new UserFixture(new DateTime(2024, 3, 5, 23, 59, 59));
        StoreYesterday(5, "2024-03-05");
        var resets = new List<(string Events, int Publicity)>();
        // The callback takes down the prefs as they stand while the reset is under way: the event
        // counts are already renewed, but the publicity count is still 2 and becomes 0 later. Code
        // hooked here sees a half-finished reset.
        fx.Manager.OnDailyTaskReset = () => resets.Add((Prefs.GetString("Event_count"), Prefs.GetInt("User_Publicity_ShowTimes")));
        fx.Start();
        fx.Manager.SecondCB();
        Assert.Empty(resets);

        fx.Now = new DateTime(2024, 3, 6, 0, 0, 0);
        fx.Manager.SecondCB();
        // The second tick at the same moment proves that the new date is in place and the reset
        // does not repeat.
        fx.Manager.SecondCB();

        Assert.Equal([("2,3,4,5,6", 2)], resets);
        // The running bonus raises a time event on its ticks, which is filtered out as it has no
        // part in the reset.
        Assert.Equal(["Refresh_Turn_Table_Time"], fx.EventNames.Where(n => n != "GainLeftTimeUpdate"));
        var m = fx.Model;
        Assert.Equal((0, 10, 1, 3, 2, 1, 4, 0, 0), (m.Gain!.videoTimes, m.epxetLowRecruitFreeCount, m.expertRevertCount, m.expertFreeHaveFragmentCount, m.expertFreeAddLVCount, m.signCanGet, m.goldExtraCount, m.getShopDimond2, m.publicityShowTimes));
        Assert.Equal([1, 2, 3, 4, 5, 6], m.turnTableIdList);
        Assert.Equal(("", "1,2,3,4,5,6", 6, "2024-03-06"), (Prefs.GetString("User_Gain_Get_Rewark"), Prefs.GetString("User_Turn_Table_Id_List"), Prefs.GetInt("User_Time_Day"), Prefs.GetString(UserModel.CACHE_USER_TIME_DATE)));
        Assert.Equal((1, 4, 0, 0, 0, 0, 2), (Prefs.GetInt("User_Sign_Can_Get"), Prefs.GetInt("Gold_Extra_Count"), Prefs.GetInt("shop_get_diamond3"), Prefs.GetInt("User_Invest_ShowTimes"), Prefs.GetInt("User_Motivation_ShowTimes"), Prefs.GetInt("User_Gain_Free_Count"), Prefs.GetInt("User_Expert_expertFreeAddLVCount")));
        // The bonus itself outlives midnight with step 3; its video count and collected rewards
        // are what the reset clears.
        Assert.Equal(3, Prefs.GetInt("User_Gain_Cur_Step"));
        Assert.Single(fx.DebugLines, l => l == "重置每日数据！");
    }

    /// <summary>
    /// 5 March and 5 April share the day number 5, so just the stored date reveals the change.
    /// Without a date the number decides alone: 5 against 5 April gives no reset, 5 against 6 April
    /// does.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05", 5, "2024-04-05", true)]
    [InlineData("2024-03-05", 5, "2024-03-05", false)]
    [InlineData(null, 5, "2024-04-05", false)]
    [InlineData(null, 5, "2024-04-06", true)]
    public void A_day_that_changed_while_closed_is_reset_at_load_by_its_whole_date(string? storedDate, int storedDay, string today, bool reset)
    {
        using var fx = new UserFixture(DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddHours(9));
        StoreYesterday(storedDay, storedDate);
        int resets = 0;
        fx.Manager.OnDailyTaskReset = () => resets++;
        fx.Start();

        Assert.Equal(reset ? 1 : 0, resets);
        Assert.Equal(reset ? [1, 2, 3, 4, 5, 6] : [2, 4], fx.Model.turnTableIdList);
        Assert.Equal(today, Prefs.GetString(UserModel.CACHE_USER_TIME_DATE));
    }

    /// <summary>
    /// Both rows start one day late and hold day 3; the unlock flag decides whether loading moves
    /// it on to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    public void The_daily_task_day_advances_only_while_the_daily_tasks_are_unlocked(int unlocked, int dayCount)
    {
        using var fx = new UserFixture(Noon);
        StoreYesterday(4, "2024-03-04");
        Prefs.SetInt("Is_Unlock_Daily", unlocked);
        Prefs.SetInt("Cache_daily_count", 3);
        fx.Start();

        Assert.Equal(dayCount, fx.Manager.GetDayCount());
        Assert.Equal(dayCount, Prefs.GetInt("Cache_daily_count"));
    }

    [Fact]
    public void Online_time_leaves_out_paused_time_and_counts_each_stretch_once()
    {
        using var fx = new UserFixture(Noon).Start();
        var u = fx.Manager;
        fx.Now = fx.Now.AddMinutes(10);
        Assert.Equal(TimeSpan.FromMinutes(10), fx.Model.CumulativeOnlineTime);

        u.PauseOnlineClock();
        // The ten minutes are booked after the pause, so they are not counted a second time as
        // running time. The five paused hours are left out, and the minute after resuming gives
        // 11.
        u.AddCumulativeOnlineTime(fx.Now - u.startGameTime);
        fx.Now = fx.Now.AddHours(5);
        u.ResumeOnlineClock();
        fx.Now = fx.Now.AddMinutes(1);
        // A negative span adds nothing and logs an error.
        u.AddCumulativeOnlineTime(TimeSpan.FromMinutes(-3));
        u.AddCumulativeOfflineTime(TimeSpan.FromHours(5));

        Assert.Equal(TimeSpan.FromMinutes(11), fx.Model.CumulativeOnlineTime);
        Assert.Equal(TimeSpan.FromMinutes(11) + TimeSpan.FromHours(5), fx.Model.TotalCumulativeTime);
        // The running minute shows in CumulativeOnlineTime but is not yet stored, so the pref
        // holds the ten booked minutes.
        Assert.Equal(("00:10:00", "05:00:00"), (Prefs.GetString("User_Cumulative_Online_Time"), Prefs.GetString("User_Cumulative_Offline_Time")));
        Assert.Single(fx.Errors);
    }

    /// <summary>
    /// The values differ from what a reset gives, for example 2,4 against the full list 1 to 6, so
    /// a reset can be seen. A null date leaves the date key missing and the day number on its own.
    /// </summary>
    private static void StoreYesterday(int day, string? date)
    {
        Prefs.SetInt("User_Time_Day", day);
        if (date is not null)
        {
            Prefs.SetString(UserModel.CACHE_USER_TIME_DATE, date);
        }

        Prefs.SetString("User_Turn_Table_Id_List", "2,4");
        Prefs.SetString("Event_count", "0,0,0,0,0");
        Prefs.SetInt("User_Gain_Video_Times", 3);
        Prefs.SetInt("User_Gain_Cur_Step", 3);
        // Ending 100,000 seconds after the current model time keeps the bonus alive across
        // midnight. The clock must already be set by the fixture.
        Prefs.SetInt("User_Gain_End_Time", unchecked(new UserModelManager().getTimeNowSecond() + 100_000));
        Prefs.SetString("User_Gain_Get_Rewark", "1,2");
        Prefs.SetInt("User_Expert_Low_Free_Count", 2);
        Prefs.SetInt("User_Expert_Height_Revert_Count", 0);
        Prefs.SetInt("User_Sign_Can_Get", 0);
        Prefs.SetInt("Gold_Extra_Count", 0);
        Prefs.SetInt("shop_get_diamond2", 1);
        Prefs.SetInt("shop_get_diamond3", 1);
        Prefs.SetInt("User_Publicity_ShowTimes", 2);
        Prefs.SetInt("User_Invest_ShowTimes", 2);
        Prefs.SetInt("User_Motivation_ShowTimes", 2);
    }
}
