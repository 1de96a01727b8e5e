/*
 * Checks how a drop id becomes items and how these are granted. GetDropItemListByDropId picks a
 * table row by sub id or by a weighted draw, DropItem picks and grants in one step, and
 * GrantDropItems hands out a list that was picked earlier. The tests script the draw through
 * DropRandomRange and collect the item list carried by each total event, which is raised even when
 * that list is empty. Coaches, fragments and minute profits are granted apart from that list.
 */
using Library;
using Marvek.Battle;
using Marvek.Model;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.ModelState;

public sealed class DropTests : IDisposable
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);
    private static readonly string[] DropColumns = ["id", "dropId", "subId", "dropType", "value1", "value2", "weight"];

    /// <summary>
    /// Drop 10 has three weighted rows and drops 20 to 60 have one each. Types and values are
    /// parallel lists split by "|", so 40 and 41 are broken by a wrong length and 42 by a part that
    /// is no number.
    /// </summary>
    private readonly UserFixture fx = new UserFixture(Noon, tables: FileText(
        Table("Adconfig", ["id", "desc", "value"], [7, "fragments", "3"], [8, "level-ups", "2"], [15, "gold extra", "4"]),
        Table("BaseRole", ["id", "name", "nameId", "type", "rank", "prefabName", "coachPic", "attId"],
            [101, "a", 0, 3, 1, "", "", ""], [102, "b", 0, 3, 1, "", "", ""]),
        Table("Drop", DropColumns,
            [1, 10, 1, "1", "1", "10", 0],
            [2, 10, 2, "1", "1", "20", 5],
            [3, 10, 3, "1", "1", "30", 5],
            [4, 20, 9, "1", "2", "7", 1],
            [5, 30, 0, "1|1", "1|2", "100|5", 1],
            [6, 40, 0, "1|1|2", "1|2|101", "100|5", 1],
            [7, 41, 0, "1|1", "1", "100|5", 1],
            [8, 42, 0, "1|x", "1|2", "100|5", 1],
            [9, 50, 0, "2", "101", "2", 1],
            [10, 60, 0, "3|3", "1|2", "50|50", 1]))).Start();

    private readonly List<List<DropItemObj>> totals = new();
    private readonly List<(int Min, int Max)> draws = new();
    private int drawn;

    public DropTests()
    {
        App.Instance!.On(GameEvent.ON_FLY_VENDER_TOTAL, (sender, _) => totals.Add((List<DropItemObj>)sender!));
        fx.Manager.DropRandomRange = (min, max) =>
        {
            draws.Add((min, max));
            return drawn;
        };
    }

    public void Dispose() => fx.Dispose();

    private static (int, int, double)[] Items(IEnumerable<DropItemObj> items) => items.Select(i => (i.dropType, i.itemId, i.value)).ToArray();

    /// <summary>
    /// The weights 0, 5 and 5 give running sums of 0, 5 and 10. A draw of 0 already reaches the
    /// first row despite its zero weight, 1 to 5 takes the second and 6 to 10 the third.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(5, 20)]
    [InlineData(6, 30)]
    [InlineData(10, 30)]
    public void A_weighted_roll_takes_the_first_row_whose_running_weight_reaches_the_draw(int r, double value)
    {
        drawn = r;

        var items = fx.Manager.GetDropItemListByDropId(10, 0);

        Assert.Equal([(1, 1, value)], Items(items));
        // The upper bound is the weight sum plus one, since it is excluded and a draw of 10 must
        // be possible.
        Assert.Equal([(0, 11)], draws);
    }

    /// <summary>
    /// Drop 20 has a single row with sub id 9, yet sub ids 0 and 4 both get it, without a draw.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 20d)]
    [InlineData(20, 0, 7d)]
    [InlineData(20, 4, 7d)]
    public void A_sub_id_picks_its_row_of_a_several_row_drop_and_a_single_row_is_always_taken(int dropId, int subId, double value)
    {
        var items = fx.Manager.GetDropItemListByDropId(dropId, subId);

        Assert.Equal(value, Assert.Single(items).value);
        Assert.Empty(draws);
    }

    /// <summary>
    /// Sub id 4 is missing in drop 10 and drop 99 has no row at all; both share one message. The
    /// other three rows exist but cannot be read.
    /// </summary>
    [Theory]
    [InlineData(10, 4, "数据出错，请检查配置表")]
    [InlineData(99, 0, "数据出错，请检查配置表")]
    [InlineData(40, 0, "Drop value2长度不符合，请检查配置表")]
    [InlineData(41, 0, "Drop value1长度不符合，请检查配置表")]
    [InlineData(42, 0, "Drop 42 has a part that is not a whole number; it gives nothing.")]
    public void A_broken_drop_is_logged_and_grants_nothing(int dropId, int subId, string error)
    {
        var items = fx.Manager.DropItem(dropId, subId);

        Assert.Empty(items);
        Assert.Equal([error], fx.DebugLines);
        // The total event is still raised, with an empty list.
        Assert.Empty(Assert.Single(totals));
        Assert.Equal(2000, fx.Model.coin);
        Assert.DoesNotContain(fx.EventNames, n => n.StartsWith("on_fly_vender_", StringComparison.Ordinal));
    }

    [Fact]
    public void Several_currencies_fly_as_one_list_in_their_order()
    {
        var items = fx.Manager.DropItem(30, 0);

        Assert.Equal([(1, 1, 100d), (1, 2, 5d)], Items(Assert.Single(totals)));
        Assert.Equal(Items(items), Items(totals[0]));
    }

    [Fact]
    public void A_role_of_an_owned_coach_gives_ten_fragments_per_unit_and_otherwise_the_coach()
    {
        var experts = new ExpertModelManager();
        experts.Init();
        // Coaches are granted through the manager found on the root, so it has to be in place
        // before the first drop.
        fx.Root.expertModelManager = experts;

        fx.Manager.DropItem(50, 0);
        Assert.Equal(0, experts.GetModelById(101)!.fragmentNum);
        // The coach is owned by now, so the value 2 turns into 2 x 10 = 20 fragments instead of a
        // second coach.
        fx.Manager.DropItem(50, 0);

        Assert.Equal(20, experts.GetModelById(101)!.fragmentNum);
        Assert.Equal(1, experts.HasCount());
        Assert.Equal(2, totals.Count);
        Assert.All(totals, Assert.Empty);
        experts.Dispose();
    }

    [Fact]
    public void A_minute_profit_flies_gold_worth_its_percent_of_a_minutes_income_and_only_for_gold()
    {
        fx.Manager.MinuteMoney = () => 300;

        fx.Manager.DropItem(60, 0);

        var flight = (UserFixture.Flight)Assert.Single(fx.Events, e => e.Name == GameEvent.ON_FLY_VENDER_GOLD).Sender!;
        // 50 percent of 300. The second entry, for item 2, is logged as well but starts no flight.
        Assert.Equal(150, flight.reward);
        Assert.Contains("离线收益-0------------1------50", fx.DebugLines);
        Assert.Contains("离线收益-0------------2------50", fx.DebugLines);
        Assert.Empty(Assert.Single(totals));
    }

    [Fact]
    public void Granting_a_shown_roll_grants_what_was_shown_without_rolling_again()
    {
        drawn = 3;
        var shown = fx.Manager.GetDropItemListByDropId(10, 0);
        // A draw of 8 would select the row worth 30, so granting 20 shows that the list was used
        // as it stands.
        drawn = 8;

        fx.Manager.GrantDropItems(shown, 0);

        Assert.Equal([(1, 1, 20d)], Items(Assert.Single(totals)));
        Assert.Single(draws);
    }

    [Fact]
    public void Spending_fragments_of_the_stored_list_never_goes_below_zero()
    {
        fx.Model.RoleFragmentList.AddRange([new Fragment { roleId = 101, value = 5 }, new Fragment { roleId = 102, value = 1 }]);

        fx.Manager.CostRoleFragment(101, 3);
        // Asking for 4 with 1 held leaves 0. Coach 103 on the next line has no entry and causes
        // just the debug line.
        fx.Manager.CostRoleFragment(102, 4);
        fx.Manager.CostRoleFragment(103, 1);

        Assert.Equal(2, fx.Manager.judgeHaveRoleFragmentByRoleFragmentList(101)!.value);
        Assert.Equal(0, fx.Manager.judgeHaveRoleFragmentByRoleFragmentList(102)!.value);
        Assert.Equal(["消耗碎片：没有找到数据！"], fx.DebugLines);
    }
}
