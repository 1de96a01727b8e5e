/*
 * Checks the small settings, counters and flags of the player record, the failure marks of the ad
 * data and the vibration timer. Most tests boot a UserFixture, store prefs before Start where a
 * saved value matters, call the manager or trigger a bus event, and compare the value in memory
 * with the one in the prefs. The clock, the bus and DeviceCall are shared by the whole process, so
 * what a test changes there has to be put back.
 */
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Platform;

namespace Marvek.Game.Tests.ModelState;

public sealed class SettingsTests
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    public static TheoryData<string, Action<UserModelManager>, Func<UserModelManager, int>> Switches => new()
    {
        { "User_music_state", u => u.ChangeMusicState(), u => u.GetMusicState() },
        { "User_musiceffect_state", u => u.ChangeMusicEffectState(), u => u.GetMusicEffectState() },
        { "User_Shake_state", u => u.ChangeShakeState(), u => u.GetShakeState() },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_flips_and_is_stored_every_time(string key, Action<UserModelManager> flip, Func<UserModelManager, int> read)
    {
        using var fx = new UserFixture(Noon);
        // A stored 7 is read back unchanged, and the first flip turns it into 0, as it does a 1.
        // The fallback of -1 below tells a stored 0 from a missing key.
        Prefs.SetInt(key, 7);
        fx.Start();
        Assert.Equal(7, read(fx.Manager));

        flip(fx.Manager);
        Assert.Equal((0, 0), (read(fx.Manager), Prefs.GetInt(key, -1)));
        flip(fx.Manager);
        Assert.Equal((1, 1), (read(fx.Manager), Prefs.GetInt(key)));
        flip(fx.Manager);
        Assert.Equal((0, 0), (read(fx.Manager), Prefs.GetInt(key, -1)));
    }

    [Fact]
    public void The_worlds_unlock_of_the_daily_tasks_sets_the_flag_and_starts_the_daily_clock_once()
    {
        using var fx = new UserFixture(Noon).Start();
        Assert.Equal(0, fx.Manager.GetDailyState());

        fx.Now = Noon.AddMinutes(5);
        App.Instance!.Trigger(GameEvent.ON_UNLOCK_DAILY);
        // The second unlock comes four minutes later and must leave the start time at 12:05.
        fx.Now = Noon.AddMinutes(9);
        App.Instance.Trigger(GameEvent.ON_UNLOCK_DAILY);

        Assert.Equal((1, 1), (fx.Manager.GetDailyState(), Prefs.GetInt("Is_Unlock_Daily")));
        Assert.Equal(Noon.AddMinutes(5), fx.Manager.startDailyTime);
    }

    [Fact]
    public void A_manager_that_is_disposed_no_longer_hears_the_unlock()
    {
        using var fx = new UserFixture(Noon).Start();
        // The fixture disposes the manager again at the end of the test, so
        // UserModelManager.Dispose has to bear a second call.
        fx.Manager.Dispose();

        App.Instance!.Trigger(GameEvent.ON_UNLOCK_DAILY);

        Assert.False(Prefs.HasKey("Is_Unlock_Daily"));
    }

    [Fact]
    public void An_unlocked_store_starts_the_daily_clock_at_start_up()
    {
        using var fx = new UserFixture(Noon);
        Prefs.SetInt("Is_Unlock_Daily", 1);
        fx.Start();

        Assert.Equal(Noon, fx.Manager.startDailyTime);
    }

    [Fact]
    public void Counters_and_flags_are_stored_as_they_change()
    {
        using var fx = new UserFixture(Noon).Start();
        var u = fx.Manager;
        u.AddAdShowCount();
        u.AddAdShowCount();
        u.AddTaskGotCount();
        u.AddLoginCount();
        u.SetVideoCount(6);
        u.SetLanguageType(0);
        fx.Now = Noon.AddDays(2);
        u.SetAttState(3);
        u.SetIsMainview(false);

        // GetVideoCount gives 2, following the two ad shows; the 6 passed to SetVideoCount appears
        // under User_video_count and in the debug line. SetAttState also stamps the current time,
        // here two days after noon.
        Assert.Equal((2, 2, 1, 1, 3, 0), (u.GetAdShowCount(), u.GetVideoCount(), u.GetTaskGotNum(), u.GetLoginCount(), u.GetAttState(), u.GetLanguageType()));
        Assert.Equal((2, 1, 1, 6, 3, 0), (Prefs.GetInt("User_Ad_Show_Count"), Prefs.GetInt("Cache_taskgot_num"), Prefs.GetInt("User_Login_Count"), Prefs.GetInt("User_video_count"), Prefs.GetInt("Cache_att_State"), Prefs.GetInt("Language_type", -1)));
        Assert.Equal(("2024-03-07 12:00:00", Noon.AddDays(2)), (Prefs.GetString("Cache_att_time"), u.GetAttTime()));
        Assert.False(u.GetIsMainview());
        Assert.Contains("观看了视频次数-----6", fx.DebugLines);
    }

    [Fact]
    public void A_second_failure_only_marks_itself_and_the_restart_gap_gives_its_seconds()
    {
        ModelClock.Use(() => Noon);
        var ads = new AdDataModelManager();
        Assert.True(ads.IsFirstTips);

        ads.IsFail = true;
        ModelClock.Use(() => Noon.AddSeconds(30));
        ads.IsFail = true;
        ModelClock.Use(() => Noon.AddSeconds(75));
        // The gap runs from the first failure at noon, not from the second at 30 seconds. 75
        // seconds are 1 minute 15, and the result is the 15, not the total.
        int gap = ads.RestartGameDiff();
        // The clock is reset before the remaining assertions, so a failure in them cannot leave it
        // set for later tests.
        ModelClock.Reset();

        Assert.Equal((true, true, Noon), (ads.IsFail, ads.IsFailAgain, ads.lastRestartTime));
        Assert.Equal(15, gap);
    }

    [Fact]
    public void A_new_vibration_timer_replaces_the_running_one_and_ending_releases_it()
    {
        using var fx = new UserFixture(Noon).Start();
        int vibrations = 0;
        DeviceCall.Backend = () => vibrations++;
        try
        {
            // The intervals are far longer than the test, so the timer does not fire by itself and
            // the one counted vibration comes from the direct InvokeVibrate call.
            DeviceCall.BeginVibrate(60_000);
            var first = DeviceCall.timer!;
            DeviceCall.BeginVibrate(50_000);

            Assert.NotSame(first, DeviceCall.timer);
            Assert.False(first.Enabled);
            Assert.Equal((50_000d, true, true), (DeviceCall.timer!.Interval, DeviceCall.timer.AutoReset, DeviceCall.timer.Enabled));

            DeviceCall.InvokeVibrate(null, null);
            DeviceCall.EndVibrate();
            // Ending without a timer is allowed and still logs its line. Replacing the first timer
            // logged none, hence two end lines in total.
            DeviceCall.EndVibrate();

            Assert.Null(DeviceCall.timer);
            Assert.Equal(1, vibrations);
            Assert.Equal(["震动一次 ", "结束震动 ", "结束震动 "], fx.DebugLines.Where(l => l.Contains("震动", StringComparison.Ordinal)));
        }
        finally
        {
            // Timer and backend are static, so they are released even when an assertion fails.
            DeviceCall.EndVibrate();
            DeviceCall.Backend = null;
        }
    }
}
