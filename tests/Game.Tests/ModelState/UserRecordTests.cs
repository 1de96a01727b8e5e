/*
 * Checks how the player record is loaded from the prefs and written back: defaults, completion of
 * short lists, broken values, the text form of lists, and a full restart. Tests store prefs on a
 * built UserFixture, call Start to load them, and compare the record with the prefs afterwards.
 * Storing must come before Start, because the record is read once. The restart test plays a
 * session with Play, takes the stored keys down with Snapshot and repeats that on a second fixture
 * over the same data folder.
 */
using System.Globalization;
using Engine;
using Library;
using Marvek.Model;

namespace Marvek.Game.Tests.ModelState;

public sealed class UserRecordTests
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    [Fact]
    public void A_first_start_gives_the_defaults_and_stores_only_the_keys_kept_at_load()
    {
        using var fx = new UserFixture(Noon).Start();
        var m = fx.Model;

        // These defaults live in the record; the coin key, for one, is still missing from the
        // prefs after loading, as checked below.
        Assert.Equal((2000d, 0, 1, 1, 1, 5), (m.coin, m.diamond, m.doorLv, m.adBuildingLv, m.carLv, m.powerCount));
        Assert.Equal((1, 1, 10, 1, 3, 2, 4), (m.signDay, m.signCanGet, m.epxetLowRecruitFreeCount, m.expertRevertCount, m.expertFreeHaveFragmentCount, m.expertFreeAddLVCount, m.goldExtraCount));
        Assert.Equal([1, 2, 3, 4, 5, 6], m.turnTableIdList);
        Assert.Equal(UserFixture.EventNums, m.eventsCountList);
        Assert.Equal([0, 0, 0], m.listShopLv);
        // One entry for each of the four BaseAchievement rows; -1 is the filler for a row without
        // stored progress.
        Assert.Equal([-1d, -1, -1, -1], m.listRelativeProgress);
        Assert.Equal(2, m.languageType);
        Assert.Equal(LanguageEnum.English, GameControl.LanguageType);

        // Just the length of 19 characters is compared, which fixes the layout of the stamp and
        // not its time.
        Assert.Equal("2024-03-05 11:00:00".Length, Prefs.GetString("First_Register_Time").Length);
        // The fallback of -1 separates the zeros written at load from keys that were not stored.
        Assert.Equal((1, 1, 4, 0, 0, 5), (Prefs.GetInt("User_DoorLv"), Prefs.GetInt("User_Ad_Building_Lv"), Prefs.GetInt("Gold_Extra_Count"),
            Prefs.GetInt("shop_get_diamond2", -1), Prefs.GetInt("shop_get_diamond3", -1), Prefs.GetInt("User_Time_Day")));
        Assert.Equal("2,3,4,5,6", Prefs.GetString("Event_count"));
        Assert.Equal("1970-01-01 00:00:00", Prefs.GetString("shop_get_diamond1_time"));
        Assert.Equal("2024-03-05", Prefs.GetString(UserModel.CACHE_USER_TIME_DATE));
        Assert.All(["User_Coin", "Relative_Progress", "Language_type", "User_Sign_Can_Get", "Total_Add_Gold"], key => Assert.False(Prefs.HasKey(key), key));
        // A save without any stored day counts as new, so loading it does not run the daily reset.
        Assert.DoesNotContain("重置每日数据！", fx.DebugLines);
        Assert.Empty(fx.Errors);
    }

    /// <summary>
    /// Simplified Chinese gives 0, traditional 1, and German falls back to English, 2. As the key
    /// stays missing, a later start asks the device again.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, 0)]
    [InlineData(SystemLanguage.ChineseTraditional, 1)]
    [InlineData(SystemLanguage.German, 2)]
    public void Without_a_stored_language_the_device_language_is_used_and_not_stored(SystemLanguage device, int expected)
    {
        using var fx = new UserFixture(Noon, language: device).Start();

        Assert.Equal(expected, fx.Manager.GetLanguageType());
        Assert.Equal((LanguageEnum)expected, GameControl.LanguageType);
        Assert.False(Prefs.HasKey("Language_type"));
    }

    [Fact]
    public void Stored_lists_are_completed_from_the_tables_and_only_relative_progress_is_written_back()
    {
        using var fx = new UserFixture(Noon);
        // A door level of 0 is raised to 1 and written back at load.
        Prefs.SetInt("User_DoorLv", 0);
        Prefs.SetString("Event_count", "7,8,9");
        Prefs.SetString("Relative_Progress", "10.5");
        Prefs.SetString("User_Shop_Lv_List", "4,0,2");
        fx.Start();

        Assert.Equal(1, fx.Model.doorLv);
        Assert.Equal(1, Prefs.GetInt("User_DoorLv"));
        // The stored list covers three of the five events, so positions four and five take 5 and 6
        // from the table. The stored text stays short.
        Assert.Equal([7, 8, 9, 5, 6], fx.Model.eventsCountList);
        Assert.Equal("7,8,9", Prefs.GetString("Event_count"));
        Assert.Equal([10.5, -1, -1, -1], fx.Model.listRelativeProgress);
        // One stored value is filled up to four with -1, and here the completed list does reach
        // the prefs.
        Assert.Equal("10.5,-1,-1,-1", Prefs.GetString("Relative_Progress"));
        Assert.Equal([4, 0, 2], fx.Model.listShopLv);
    }

    /// <summary>
    /// With 100 seconds left, step 2 at 5 percent gives 10. An end time five seconds in the past
    /// gives zeros in the record and in the prefs. The stored free count of 3 comes back as 0 in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0)]
    [InlineData(100, 100, 10)]
    public void A_bonus_is_rebuilt_at_load_and_one_that_ran_out_while_closed_is_ended(int secondsLeft, int expectedLeft, int expectedPercent)
    {
        using var fx = new UserFixture(Noon);
        // The second count works on a manager that has not been started; it needs the model clock
        // alone.
        int now = fx.Manager.getTimeNowSecond();
        Prefs.SetInt("User_Gain_Cur_Step", 2);
        Prefs.SetInt("User_Gain_End_Time", unchecked(now + secondsLeft));
        Prefs.SetInt("User_Gain_Free_Count", 3);
        fx.Start();

        var gain = fx.Model.Gain!;
        Assert.Equal((expectedLeft, expectedPercent, 0), (gain.leftTime, gain.curUp, gain.freeCount));
        Assert.Equal(expectedLeft == 0 ? 0 : 2, Prefs.GetInt("User_Gain_Cur_Step"));
        Assert.Equal(expectedLeft == 0 ? 0 : unchecked(now + secondsLeft), Prefs.GetInt("User_Gain_End_Time"));
    }

    [Fact]
    public void The_record_is_read_once()
    {
        using var fx = new UserFixture(Noon).Start();
        var first = fx.Model;
        // The changed pref must not show, as GetUserModel hands out the same loaded object.
        Prefs.SetString("User_Coin", "5");

        Assert.Same(first, fx.Manager.GetUserModel());
        Assert.Equal(2000, fx.Manager.GetUserModel().coin);
    }

    /// <summary>
    /// Empty text stands for an empty list, not for a list with one zero, and has to encode back to
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("3,1,2", new[] { 3, 1, 2 })]
    [InlineData("", new int[0])]
    [InlineData("-4", new[] { -4 })]
    public void Integer_lists_decode_in_order_and_encode_back(string text, int[] expected)
    {
        var codec = new UserModelManager();

        Assert.Equal(expected, codec.GetListCacheInt(text));
        Assert.Equal(text, codec.SetListCacheInt(expected));
    }

    [Fact]
    public void Records_of_the_wrong_length_are_logged_and_read_from_their_leading_fields()
    {
        using var fx = new UserFixture(Noon);
        var codec = fx.Manager;

        // A fragment is a pair. 1,2,3 keeps its first two fields and 7 gets the value 0, so two of
        // the three records are logged and none is dropped.
        var fragments = codec.GetListCacheFragment("1,2,3|4,5|7");
        var items = codec.GetListCacheUpgradeItemList("101,3,120,0,2|102,1,40,5,0");

        Assert.Equal([(1, 2), (4, 5), (7, 0)], fragments.Select(f => (f.roleId, f.value)));
        Assert.Equal(2, fx.DebugLines.Count(l => l == "角色碎片数据获取，数据错误！"));
        Assert.Equal("101,3,120,0,2|102,1,40,5,0", codec.SetListCacheUpgradeItemList(items));
        Assert.Equal("4,5", codec.SetListCacheFragment(fragments.Skip(1).Take(1)));
        // Two of five fields are enough for a part: Id and Lv are read, and People stays 0.
        Assert.Single(codec.GetListCacheUpgradeItemList("9,1"), m => m.Id == 9 && m.Lv == 1 && m.People == 0);
        Assert.Contains("建筑升级部件，数据错误！", fx.DebugLines);
        // The decimal point must not depend on the culture, since the comma separates the entries.
        Assert.Equal("1.5E+20,0.1,-1", codec.SetListCacheDouble([1.5e20, 0.1, -1]));
        Assert.Equal([0.25f, 2f], codec.GetListCacheFloat(codec.SetListCacheFloat([0.25f, 2f])));
    }

    /// <summary>
    /// Each row holds the key, an action that spoils it, a reader for the record and the expected
    /// value. The actions run later, inside the test, once its fixture exists. A negative amount is
    /// raised to 0, while unreadable text, NaN or a pref of the wrong type gives the default. An
    /// unreadable time becomes the current model time, and language 9 becomes the device language,
    /// 2.
    /// </summary>
    public static TheoryData<string, Action, Func<UserModel, object>, object> Corrupt => new()
    {
        { "User_Coin", () => Prefs.SetString("User_Coin", "abc"), m => m.coin, 2000d },
        { "User_Coin", () => Prefs.SetString("User_Coin", "NaN"), m => m.coin, 2000d },
        { "User_Coin", () => Prefs.SetString("User_Coin", "-50"), m => m.coin, 0d },
        { "User_Coin", () => Prefs.SetInt("User_Coin", 7), m => m.coin, 2000d },
        { "User_Diamond", () => Prefs.SetInt("User_Diamond", -5), m => m.diamond, 0 },
        { "User_Turn_Table_Id_List", () => Prefs.SetString("User_Turn_Table_Id_List", "1,x"), m => string.Join(",", m.turnTableIdList), "1,2,3,4,5,6" },
        { "Cache_att_time", () => Prefs.SetString("Cache_att_time", "31.02.2024 7 Uhr"), m => m.lastAttShowTime, Noon },
        { "User_Cumulative_Online_Time", () => Prefs.SetString("User_Cumulative_Online_Time", "zz"), m => m.cumulativeOnlineTime, TimeSpan.Zero },
        { "Language_type", () => Prefs.SetInt("Language_type", 9), m => m.languageType, 2 },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_stored_value_that_does_not_parse_gives_the_default_and_one_error(string key, Action corrupt, Func<UserModel, object> read, object expected)
    {
        using var fx = new UserFixture(Noon);
        corrupt();
        fx.Start();

        Assert.Equal(expected, read(fx.Model));
        Assert.Single(fx.Errors, e => e.Contains(key, StringComparison.Ordinal));
        // The spoiled key is not removed from the prefs by loading.
        Assert.True(Prefs.HasKey(key));
    }

    /// <summary>
    /// A float near 1.7 billion moves in steps of 128, so 1712345678 would turn into 1712345728.
    /// Stored as text it keeps its last digits, while the float form stays readable.
    /// </summary>
    [Fact]
    public void Epoch_stamps_read_an_old_float_and_a_lossless_text()
    {
        using var fx = new UserFixture(Noon);
        Prefs.SetFloat("User_Vender_Gold_Time", 1.7e9f);
        Prefs.SetString("User_Video_Time", "1712345678");
        fx.Start();

        Assert.Equal(1.7e9f, fx.Model.getVenderGoldTime);
        Assert.Equal(1712345678d, fx.Model.getVideoTime);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void A_restart_reads_back_every_key_that_was_written_even_under_another_culture()
    {
        string data = Directory.CreateTempSubdirectory("marvek-restart-").FullName;
        var culture = CultureInfo.CurrentCulture;
        try
        {
            Dictionary<string, string> written;
            UserModel before;
            // German writes a decimal comma, which would break numbers and comma-separated lists
            // if any were formatted by the current culture. Reading under en-US then reveals a
            // mismatch.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // The block ends, and with it the first fixture, before the second opens the same
            // folder.
            using (var fx = new UserFixture(new DateTime(2024, 3, 5, 23, 59, 50), data).Start())
            {
                Play(fx);
                written = Snapshot();
                before = fx.Model;
            }

            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            // Play ends at midnight, so five minutes past is still the same day and loading must
            // not reset anything.
            using var again = new UserFixture(new DateTime(2024, 3, 6, 0, 5, 0), data).Start();
            var after = again.Model;

            var reread = Snapshot();
            // Comparing the differing entries first makes a failure name the keys concerned; the
            // next line then compares the whole snapshots.
            Assert.Equal(written.Where(p => reread[p.Key] != p.Value), reread.Where(p => written[p.Key] != p.Value));
            Assert.Equal(written, reread);
            Assert.Equal((before.coin, before.totalAddGold, before.diamond, before.consumeDiamond), (after.coin, after.totalAddGold, after.diamond, after.consumeDiamond));
            Assert.Equal((before.musicState, before.languageType, before.adShowCount, before.dailyCount), (after.musicState, after.languageType, after.adShowCount, after.dailyCount));
            Assert.Equal((before.lastAttShowTime, before.lastLoginTime, before.firstRegisterDay), (after.lastAttShowTime, after.lastLoginTime, after.firstRegisterDay));
            Assert.Equal(before.cumulativeOnlineTime, after.cumulativeOnlineTime);
            Assert.Equal((before.Gain!.curUpStep, before.Gain.videoTimes), (after.Gain!.curUpStep, after.Gain.videoTimes));
            Assert.Equal(before.Gain.getReward, after.Gain.getReward);
            // Play leaves 600 - 10 = 590 seconds, and 300 seconds later 290 remain.
            Assert.Equal(before.Gain.leftTime - 300, after.Gain.leftTime);
            Assert.Equal(before.eventsCountList, after.eventsCountList);
            Assert.Empty(again.Errors);
        }
        finally
        {
            // The second fixture is already disposed when the try block is left, so the folder is
            // free to be deleted.
            CultureInfo.CurrentCulture = culture;
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Keys that Snapshot compares. A pref newly written by Play has to be added here, or a loss
    /// over the restart goes unnoticed.
    /// </summary>
    private static readonly string[] PlayedKeys =
    [
        "User_Coin", "Total_Add_Gold", "User_Diamond", "Consume_Diamond", "User_music_state", "User_Shake_state", "Language_type",
        "User_Gain_Cur_Step", "User_Gain_Video_Times", "User_Gain_Get_Rewark", "User_Gain_End_Time", "User_Cumulative_Online_Time",
        "User_Cumulative_Offline_Time", "Cache_att_State", "Cache_att_time", "User_Last_Logintime", "User_Ad_Show_Count",
        "Is_Unlock_Daily", "Cache_daily_count", "User_Time_Day", UserModel.CACHE_USER_TIME_DATE, "Event_count", "First_Register_Time",
        "User_DoorLv", "User_Ad_Building_Lv", "Gold_Extra_Count", "shop_get_diamond1_time", "shop_get_diamond2", "shop_get_diamond3",
        "User_Turn_Table_Id_List", "User_Sign_Can_Get", "User_Expert_Low_Free_Count", "User_Expert_FreeHaveFragment", "User_Login_Count",
    ];

    /// <summary>
    /// Changes values of many kinds so that the restart has something to lose: fractions, flags,
    /// lists, dates and spans. The order matters, because a reward needs two videos and the unlock
    /// has to come before the day changes.
    /// </summary>
    private static void Play(UserFixture fx)
    {
        var u = fx.Manager;
        // 0.1 has no exact binary form, so the coin total tests whether the stored text keeps full
        // precision.
        u.AddGold(0.1);
        u.AddGold(1234.5678);
        u.AddDiamond(50);
        Assert.True(u.DeductionDiamon(30));
        u.ChangeMusicState();
        u.ChangeShakeState();
        u.SetLanguageType(1);
        u.AddRevenueGrowStep(3, 5, 5, 600);
        u.AddRevenueGrowStep(3, 5, 5, 600);
        Assert.True(u.GetRevenueGrowReward(2, 10));
        // The half second checks that fractions of a span are stored too.
        u.AddCumulativeOnlineTime(TimeSpan.FromSeconds(3725.5));
        u.AddCumulativeOfflineTime(TimeSpan.FromDays(2));
        u.SetAttState(1);
        u.SetLastLoginTime();
        u.AddAdShowCount();
        u.AddLoginCount();
        u.SetDailyUnlock();
        // Ten seconds after 23:59:50 it is midnight, so this tick runs the daily reset and moves
        // the unlocked day count to 2. The prefs compared later are those after the reset.
        fx.Now = fx.Now.AddSeconds(10);
        u.SecondCB();
        Assert.Equal(2, u.GetDayCount());
    }

    /// <summary>
    /// Reads a key as text first; the control character marks the case where no text is found, and
    /// the key is then read as an int. The prefix keeps a stored number 5 apart from the text 5,
    /// and a missing key shows as int:-2147483648.
    /// </summary>
    private static Dictionary<string, string> Snapshot() => PlayedKeys.ToDictionary(
        key => key,
        key => Prefs.GetString(key, "\u0001") is var text && text != "\u0001" ? text : "int:" + Prefs.GetInt(key, int.MinValue).ToString(CultureInfo.InvariantCulture));
}
