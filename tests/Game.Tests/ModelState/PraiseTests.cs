/*
 * Checks how a change of good points picks a praise tier, stores the points and opens the rise or
 * drop notice. Start boots a UserFixture with small tables, writes the saved points and loads the
 * manager; the tests then change or look up points and read the prefs, the record and the opened
 * list, which the OpenPanel callback fills. The prefs must be written before fx.Start, because a
 * loaded record is not read again.
 */
using Library;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

public sealed class PraiseTests : IDisposable
{
    private readonly ModelTestScope scope = new();
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    private readonly List<string> opened = new();
    private UserFixture? fx;

    public void Dispose()
    {
        fx?.Dispose();
        scope.Dispose();
    }

    /// <summary>
    /// Without tiers the three default rows apply. OpenPanel notes its arguments plus rise or drop,
    /// read from GetIsGoodPointsAdd at the moment the panel opens.
    /// </summary>
    private UserFixture Start(int points, int max, string downList = "", params object?[][] tiers)
    {
        fx = new UserFixture(Noon, tables: FileText(
            Table("Adconfig", ["id", "desc", "value"], [7, "fragments", "3"], [8, "level-ups", "2"], [15, "gold extra", "4"]),
            Table("Praise", ["id", "name"], tiers.Length > 0 ? tiers : [[1, "0|99"], [2, "100|299"], [3, "300|999"]])));
        Prefs.SetInt("User_Good_Points", points);
        Prefs.SetInt("User_Good_Max_Points", max);
        Prefs.SetString("User_Good_Points_Down_List", downList);
        fx.Manager.OpenPanel = (name, hideAllBefore) => opened.Add($"{name} {hideAllBefore} {(fx.Manager.GetIsGoodPointsAdd() ? "rise" : "drop")}");
        return fx.Start();
    }

    /// <summary>
    /// The upper bound in a row does not limit the lookup: 5000 lies above 999 and still gives 3,
    /// and -5 lies below the first minimum and gives 1.
    /// </summary>
    [Theory]
    [InlineData(50, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(300, 3)]
    [InlineData(5000, 3)]
    [InlineData(-5, 1)]
    public void The_tier_is_the_row_before_the_first_higher_minimum_and_the_top_tier_has_no_ceiling(int points, int tier)
    {
        var user = Start(0, 0);

        Assert.Equal(tier, user.Manager.GetPraiseInfoByValueGoodPooints(points).id);
    }

    [Fact]
    public void A_new_highest_value_in_a_new_tier_opens_the_rise_notice_once()
    {
        var user = Start(50, 50);

        // 50 + 60 = 110 passes the old maximum and enters tier 2, so the notice opens. The next 10
        // sets a new maximum of 120 within the same tier and opens nothing.
        user.Manager.AddGoodPoints(60);
        user.Manager.AddGoodPoints(10);

        Assert.Equal(["GoodPoints False rise"], opened);
        Assert.Equal((120, 120), (Prefs.GetInt("User_Good_Points"), Prefs.GetInt("User_Good_Max_Points")));
        Assert.Equal(2, user.Model.PraiseId);
    }

    [Fact]
    public void Regaining_a_tier_held_before_opens_nothing_and_keeps_the_highest_value()
    {
        var user = Start(120, 320);

        // 120 + 200 = 320 goes from tier 2 to tier 3 but only equals the stored maximum, so no
        // notice opens.
        user.Manager.AddGoodPoints(200);

        Assert.Empty(opened);
        Assert.Equal(320, user.Manager.GetMaxGoodPoints());
        Assert.Equal(320, Prefs.GetInt("User_Good_Points"));
    }

    [Fact]
    public void Adding_raises_the_change_then_the_addition_then_the_tier_and_counts_for_the_day()
    {
        var user = Start(10, 10);
        var events = new List<string>();
        foreach (string name in new[] { "UserModelChanged", "OnAddGoodPoints" })
        {
            App.Instance!.On(name, (_, _) => events.Add(name));
        }

        var counted = new List<int>();
        user.Manager.OnAccumulatedGoodPoints = counted.Add;

        user.Manager.AddGoodPoints(5);
        user.Manager.AddGoodPoints(5);

        // The first addition ends with a further UserModelChanged for the newly set tier; the
        // second stays in tier 1 and raises two events.
        Assert.Equal(["UserModelChanged", "OnAddGoodPoints", "UserModelChanged", "UserModelChanged", "OnAddGoodPoints"], events);
        Assert.Equal([5, 5], counted);
        Assert.Empty(opened);
    }

    [Fact]
    public void A_drop_into_a_lower_tier_opens_its_notice_once_for_the_life_of_the_save()
    {
        var user = Start(150, 150);

        user.Manager.ReduceGoodPoints(100);
        user.Manager.AddGoodPoints(100);
        // The first drop to 50 put tier 1 in the down list, so this one stays silent. The regain
        // between them only equals the maximum of 150.
        user.Manager.ReduceGoodPoints(100);

        Assert.Equal(["GoodPoints False drop"], opened);
        Assert.Equal("1", Prefs.GetString("User_Good_Points_Down_List"));
        Assert.Equal(1, user.Model.PraiseId);
    }

    /// <summary>
    /// 400 - 200 = 200 falls from tier 3 to 2, 20 - 30 stops at 0 inside tier 1, and 150 - 100 = 50
    /// reaches a tier already listed in shown.
    /// </summary>
    [Theory]
    [InlineData(400, 200, "", 200)]
    [InlineData(20, 30, "", 0)]
    [InlineData(150, 100, "1", 50)]
    public void A_reduction_opens_no_notice_for_the_tier_before_the_last_the_same_tier_or_one_shown_before(int points, int reduce, string shown, int left)
    {
        var user = Start(points, points, shown);

        user.Manager.ReduceGoodPoints(reduce);

        Assert.Empty(opened);
        Assert.Equal(left, Prefs.GetInt("User_Good_Points"));
        Assert.Equal(shown, Prefs.GetString("User_Good_Points_Down_List"));
    }

    [Fact]
    public void A_new_table_loader_brings_its_own_tiers()
    {
        Assert.Equal(2, Start(150, 150).Manager.GetPraiseInfoByValueGoodPooints(150).id);
        // Start overwrites fx, so the first fixture has to be released here; Dispose reaches just
        // the second.
        fx!.Dispose();

        var next = Start(150, 150, "", [7, "0|199"], [8, "200|299"]);

        Assert.Equal(7, next.Manager.GetPraiseInfoByValueGoodPooints(150).id);
        Assert.Equal(8, next.Manager.GetPraiseInfoByValueGoodPooints(250).id);
    }

    [Fact]
    public void Malformed_tier_names_are_logged_and_skipped()
    {
        var user = Start(0, 0, "", [1, "0|99"], [2, "oops"], [3, "100|199|5"], [4, "200|299"]);

        // With the two bad rows gone, the first minimum above 150 is 200, and the row before it is
        // tier 1.
        var tier = user.Manager.GetPraiseInfoByValueGoodPooints(150);

        Assert.Equal(1, tier.id);
        Assert.Equal(["好评值配置数据错误", "好评值配置数据错误"], scope.DebugLines);
        Assert.Equal(4, user.Manager.GetPraiseInfoByValueGoodPooints(250).id);
        Assert.Null(user.Manager.GetPraiseInfoById(9));
    }

    [Fact]
    public void Without_a_valid_tier_every_lookup_gives_a_new_empty_tier_and_adding_opens_nothing()
    {
        var user = Start(0, 0, "", [1, "bad"]);

        var first = user.Manager.GetPraiseInfoByGoodPooints();
        user.Manager.AddGoodPoints(500);

        Assert.Equal(0, first.id);
        Assert.NotSame(first, user.Manager.GetPraiseInfoByGoodPooints());
        Assert.Empty(opened);
        Assert.Equal(500, user.Manager.GetGoodPoints());
    }
}
