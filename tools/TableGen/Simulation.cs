/*
 * Estimates how fast the school grows under the prices and yields defined in Economy. Play starts
 * from Start, lists the possible purchases with Options, rates each with Gain on a copied state,
 * then advances the clock and applies the best one to the real state. IncomePerMinute is the model
 * behind both the rating and the waiting time. Report plays 180 minutes and turns the purchase log
 * into text. State is mutable, so trial purchases must go through Copy.
 */
using System.Globalization;
using System.Text;

namespace Marvek.Tools.TableGen;

/// <summary>
/// A simple player who always buys the purchase with the best income gain per gold, waiting until it is affordable.
/// Income follows the school's rules: a field earns (gain money + field money) per practice, practice time is the
/// field time plus the speed items in whole seconds (not below the floor), students arrive at the sum of the items'
/// people values, and fields only earn while students keep them busy.
/// </summary>
public static class Simulation
{
    private const double WalkSeconds = 8;

    public sealed class State
    {
        public HashSet<int> Open { get; } = [3, 15];
        public Dictionary<int, int> Items { get; } = [];
        public int Gate { get; set; } = 1;
        public int Car { get; set; } = 1;
        /// <summary>
        /// Index into Economy.UnlockOrder, not a building id.
        /// </summary>
        public int NextGround { get; set; }
        public double Gold { get; set; } = Economy.StartGold;
    }

    public sealed record Purchase(double Minute, string What, double Cost, double IncomeAfter);

    public static State Start()
    {
        var s = new State();
        foreach (var item in Economy.Items.Where(i => i.DefaultOn && s.Open.Contains(i.Ground)))
        {
            s.Items[item.Id] = 1;
        }
        return s;
    }

    /// <summary>Gold per minute of the school in the given state.</summary>
    public static double IncomePerMinute(State s)
    {
        // A car profit of 20 percent gives a factor of 1.2.
        var carBonus = 1 + Economy.CarProfitPercent(s.Car) / 100.0;
        double practiceIncome = 0, practiceCapacity = 0, hallIncome = 0, hallCapacity = 0, people = 0, seconds = 0;
        var practiceGrounds = 0;
        foreach (var g in s.Open.Select(Economy.Building))
        {
            var owned = Economy.ItemsOf(g.Id).Where(i => s.Items.ContainsKey(i.Id)).ToList();
            people += owned.Sum(i => i.People(s.Items[i.Id]));
            // Items that are not fields raise the money and change the time of each field on the
            // same ground, so their sums are taken before the field loop.
            var gainMoney = owned.Where(i => i.Role != ItemRole.Field).Sum(i => i.Money(s.Items[i.Id]));
            var gainMs = owned.Where(i => i.Role != ItemRole.Field).Sum(i => i.Efficiency(s.Items[i.Id]));
            double income = 0, capacity = 0;
            foreach (var field in owned.Where(i => i.Role == ItemRole.Field))
            {
                // Integer division drops the part below a full second, so a sum of 7700 ms counts
                // as 7000. An upgrade that does not cross a full second therefore changes nothing.
                var ms = Math.Max(Economy.PracticeFloorMs, (field.Efficiency(s.Items[field.Id]) + gainMs) / 1000 * 1000);
                income += (gainMoney + field.Money(s.Items[field.Id])) * 60000.0 / ms;
                capacity += 60000.0 / ms;
                // Keeps the slowest field of all open grounds, so the stay computed below assumes
                // the longest practice at each visit.
                seconds = Math.Max(seconds, ms / 1000.0);
            }
            if (g.Id == 3)
            {
                // Building 3 is kept apart because its use is measured by arrivals alone, while
                // the practice grounds are measured by arrivals times visits.
                hallIncome = Math.Floor(income * carBonus);
                hallCapacity = capacity;
            }
            else if (g.Type == 2 && capacity > 0)
            {
                practiceIncome += Math.Floor(income * carBonus);
                practiceCapacity += capacity;
                practiceGrounds++;
            }
        }
        // A student visits no more grounds than TrainTime allows and no more than there are
        // practice grounds with fields.
        var visits = Math.Min(Economy.TrainTime, practiceGrounds);
        // Each visit costs practice plus walking time, and 3 + 8 seconds come on top. With 2
        // visits of 10 seconds that is 2 * 18 + 11 = 47 seconds.
        var stay = visits * (seconds + WalkSeconds) + 3 + WalkSeconds;
        // The gate limits how many students are inside at once, so a longer stay lowers the rate:
        // room for 10 at 47 seconds admits about 12.8 a minute, even if the items attract more.
        var arrivals = Math.Min(people, Economy.GateCapacity(s.Gate) * 60 / stay);
        // The share of practice places in use, at most 1: 12 arrivals with 2 visits each on a
        // capacity of 30 give 0.8.
        var practiceUse = practiceCapacity == 0 ? 0 : Math.Min(1, arrivals * visits / practiceCapacity);
        var hallUse = hallCapacity == 0 ? 0 : Math.Min(1, arrivals / hallCapacity);
        return practiceIncome * practiceUse + hallIncome * hallUse;
    }

    /// <summary>
    /// Apply takes the state as an argument, so one option can be tried on a copy and later run on
    /// the real state.
    /// </summary>
    private sealed record Option(string What, double Cost, Action<State> Apply);

    private static IEnumerable<Option> Options(State s)
    {
        if (s.NextGround < Economy.UnlockOrder.Length)
        {
            // OpenPrice expects the position in the unlock order, while Open and ItemsOf use the
            // building id read from it.
            var id = s.NextGround;
            var g = Economy.UnlockOrder[id];
            yield return new($"open {Economy.Building(g).Name.En}", Economy.OpenPrice(id), st =>
            {
                st.Open.Add(g);
                st.NextGround++;
                foreach (var item in Economy.ItemsOf(g).Where(i => i.DefaultOn))
                {
                    st.Items[item.Id] = 1;
                }
            });
        }
        foreach (var item in Economy.Items.Where(i => s.Open.Contains(i.Ground)))
        {
            if (s.Items.TryGetValue(item.Id, out var lv))
            {
                if (lv < item.Cap)
                {
                    yield return new($"level {item.Id}", item.UpPrice(lv), st => st.Items[item.Id]++);
                }
            }
            else if (item.Openlimit == 0 || s.Items.ContainsKey(item.Openlimit))
            {
                // An item is on offer once the item named by Openlimit is owned; 0 means no such
                // condition.
                yield return new($"buy {item.Id}", item.BuyPrice, st => st.Items[item.Id] = 1);
            }
        }
        if (s.Gate < Economy.GateLevels)
        {
            yield return new("gate", Economy.GateCost(s.Gate), st => st.Gate++);
        }
        if (s.Car < Economy.CarLevels)
        {
            yield return new("car", Economy.CarCost(s.Car) * (int)Economy.CarPriceMultiplier, st => st.Car++);
        }
    }

    private static State Copy(State s)
    {
        var c = new State { Gate = s.Gate, Car = s.Car, NextGround = s.NextGround, Gold = s.Gold };
        // A new State already has grounds 3 and 15 open, so the set is cleared to match the source
        // exactly. Any mutable member added to State must be copied here too, or Gain would rate
        // options on default values.
        c.Open.Clear();
        c.Open.UnionWith(s.Open);
        foreach (var (k, v) in s.Items)
        {
            c.Items[k] = v;
        }
        return c;
    }

    /// <summary>Plays the given number of minutes and lists every purchase.</summary>
    public static List<Purchase> Play(double minutes)
    {
        var s = Start();
        var log = new List<Purchase>();
        var now = 0.0;
        while (now < minutes)
        {
            var income = IncomePerMinute(s);
            var choices = Options(s).Select(o => (o, gain: Gain(s, o, income))).ToList();
            if (choices.Count == 0)
            {
                break;
            }
            // Among equal ratios the cheaper purchase wins. This also decides when the best
            // options gain nothing and their ratios are all 0.
            var best = choices.OrderByDescending(x => x.gain / x.o.Cost).ThenBy(x => x.o.Cost).First();
            // The lower bound of 1 keeps the division finite at zero income. With cost 500, gold
            // 200 and income 100 the wait is 3 minutes and the gold left is 0. The clock is
            // checked only at the top of the loop, so the last purchase may lie past the requested
            // minutes.
            var wait = s.Gold >= best.o.Cost ? 0 : (best.o.Cost - s.Gold) / Math.Max(income, 1);
            now += wait;
            s.Gold += wait * income - best.o.Cost;
            best.o.Apply(s);
            log.Add(new(now, best.o.What, best.o.Cost, IncomePerMinute(s)));
        }
        return log;
    }

    private static double Gain(State s, Option o, double income)
    {
        var next = Copy(s);
        o.Apply(next);
        var gain = IncomePerMinute(next) - income;
        // Opening a ground counts as at least half the current income, so it is not passed over
        // for a small immediate gain: at income 200 a gain of 30 counts as 100. The test relies on
        // the text Options gives the purchase, as does Report.
        return o.What.StartsWith("open", StringComparison.Ordinal) ? Math.Max(gain, income * 0.5) : gain;
    }

    public static string Report()
    {
        var log = Play(180);
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine("Grounds opened (minute, ground, price):");
        foreach (var p in log.Where(p => p.What.StartsWith("open", StringComparison.Ordinal)))
        {
            sb.AppendLine(c, $"  {p.Minute,6:0.0}  {p.What[5..],-20} {p.Cost,12:N0}");
        }
        sb.AppendLine("Income per minute at minute:");
        foreach (var m in new[] { 1, 2, 5, 10, 20, 30, 45, 60, 90, 120, 180 })
        {
            // Takes the income after the latest purchase up to minute m, or 0 if there was none.
            // This relies on the log being in time order.
            var last = log.LastOrDefault(p => p.Minute <= m);
            sb.AppendLine(c, $"  {m,4}: {last?.IncomeAfter ?? 0,14:N0}");
        }
        sb.AppendLine("Median wait between purchases (seconds):");
        foreach (var (from, to) in new[] { (0, 10), (10, 30), (30, 60), (60, 120), (120, 180) })
        {
            // Pairs each purchase with the next and files the wait under the minute of the later
            // one. The spans exclude their end, so a purchase at minute 10 falls into 10 to 30.
            var waits = log.Zip(log.Skip(1), (a, b) => (b.Minute, wait: (b.Minute - a.Minute) * 60))
                .Where(x => x.Minute >= from && x.Minute < to).Select(x => x.wait).Order().ToList();
            // With an even count this takes the upper of the two middle values: of 4 waits, the
            // third.
            var median = waits.Count == 0 ? 0 : waits[waits.Count / 2];
            sb.AppendLine(c, $"  minutes {from,3}-{to,3}: {median,7:0.0} s over {waits.Count} purchases");
        }
        sb.AppendLine(c, $"Purchases in the first hour: {log.Count(p => p.Minute <= 60)}");
        return sb.ToString();
    }
}
