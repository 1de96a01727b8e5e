using System.Globalization;
using lo;
using Marvek.Model;
using Marvek.World;

namespace Marvek.Bench.Economy;

/// <summary>One purchase the player made; the item's id for an upgrade item, else 0.</summary>
internal sealed record Bought(double Second, string What, double Price, int Item);

/// <summary>
/// A scripted player on the live school. Each call of <see cref="Step"/> looks for the purchase with the best
/// estimated income gain per gold and buys it once it can afford it: a ground or an upgrade item through the
/// building panel's own buttons, the school car, the gate or the billboard through the model calls their
/// panels make. A purchase the game refuses is counted as a fault of the script.
/// </summary>
internal sealed class EconomyPlayer
{
    private const int Hall = 3;
    private const int SchoolCar = 16;

    public const string OpenPrefix = "open ground ";

    // Seconds a student spends walking between the gate, the hall, each ground and the way out.
    private const double WalkSeconds = 8;
    private const double HallSeconds = 3;

    // While saving for a dearer purchase, the player still spends this many seconds of earnings, at most
    // once in the interval, so that it keeps shopping and still saves most of what comes in.
    private const double PocketSeconds = 10;
    private const double PocketInterval = 30;

    private readonly DataVO data;
    private readonly PanelShopper panel = new();
    private readonly Dictionary<(int Id, int Lv), BuildingUpgradeItemMsg> values = new();
    private double lastGold = double.NaN;
    private double spentSinceLast;
    private double earnedPerSecond;
    private double lastPocketBuy = double.NegativeInfinity;

    public EconomyPlayer(DataVO data) => this.data = data;

    public List<Bought> Purchases { get; } = new();

    public List<string> Refusals { get; } = new();

    private UserModelManager Users => data.userModelManager!;

    private BuildingManager Grounds => data.buildingManager!;

    private ConfigDataManager Tables => data.configDataManager!;

    /// <summary>
    /// Buys the purchase with the best gain per gold when it can afford it. While it saves for that one, it buys
    /// the best of the purchases it can afford that cost no more than a few seconds of the school's earnings, so
    /// saving never stops it shopping. True when something was bought.
    /// </summary>
    public bool Step(double second)
    {
        double gold = Users.GetUserModel().coin;
        earnedPerSecond = double.IsNaN(lastGold) ? 0 : earnedPerSecond * 0.9 + Math.Max(0, gold - lastGold + spentSinceLast) * 0.1;
        spentSinceLast = 0;
        lastGold = gold;
        var now = Snapshot.Of(this);
        double income = now.Income();
        var offers = Offers().Select(o => (Offer: o, Gain: o.Gain(now, income))).Where(o => o.Gain > 0).ToList();
        var best = Best(offers);
        if (best is not null && best.Price > gold)
        {
            if (second - lastPocketBuy < PocketInterval)
            {
                return false;
            }

            double pocket = Math.Min(gold, earnedPerSecond * PocketSeconds);
            best = Best(offers.Where(o => o.Offer.Price <= pocket));
            lastPocketBuy = best is null ? lastPocketBuy : second;
        }

        return best is not null && Buy(best, second, gold);
    }

    private static Offer? Best(IEnumerable<(Offer Offer, double Gain)> offers)
    {
        Offer? best = null;
        double bestRatio = 0;
        foreach (var (offer, gain) in offers)
        {
            double ratio = offer.Price <= 0 ? double.MaxValue : gain / offer.Price;
            if (ratio > bestRatio)
            {
                (best, bestRatio) = (offer, ratio);
            }
        }

        return best;
    }

    private bool Buy(Offer offer, double second, double gold)
    {
        if (offer.Buy())
        {
            Purchases.Add(new Bought(second, offer.What, offer.Price, offer.Item));
            spentSinceLast += offer.Price;
            return true;
        }

        Refusals.Add(string.Format(CultureInfo.InvariantCulture, "{0:0} s: {1} for {2:0} gold with {3:0} in hand", second, offer.What, offer.Price, gold));
        return false;
    }

    private sealed record Offer(string What, double Price, Func<Snapshot, double, double> Gain, Func<bool> Buy, int Item = 0);

    private IEnumerable<Offer> Offers()
    {
        foreach (var ground in Grounds.CurBuildings)
        {
            if (ground.BuildingId == SchoolCar || Tables.GetBaseBuildingById(ground.BuildingId) is not { } row)
            {
                continue;
            }

            if (ground.OPEN_STAGE == BuildingModel.Openable)
            {
                yield return OpenOffer(ground, row);
            }
            else if (ground.OPENED && !ground.IsOpening)
            {
                // A tap opens no panel while the ground's opening plays: its default items are granted at its end.
                foreach (var offer in ItemOffers(ground, row))
                {
                    yield return offer;
                }
            }
        }

        if (GateOffer() is { } gate)
        {
            yield return gate;
        }

        if (CarOffer() is { } car)
        {
            yield return car;
        }

        if (BillboardOffer() is { } billboard)
        {
            yield return billboard;
        }
    }

    private Offer OpenOffer(IRegisteredGround ground, Architecture row)
    {
        int id = ground.BuildingId;
        // What opening brings: the ground with its first practice place, which costs nothing once open. It is
        // worth at least what that place earns when busy: the longer stays of a larger school count against it
        // at once, but only a new ground leads on to the next ones.
        int first = Ids(row.columnUpgradeID).FirstOrDefault();
        return new Offer(OpenPrefix + id.ToString(CultureInfo.InvariantCulture), Price(row.limitConsume, 1),
            (s, income) => Math.Max(s.With(id, first, 1).Income() - income, s.With(id, first, 1).BusyIncome(id)),
            () => panel.OpenGround(ground) && Grounds.GetBuildingModelById(id)?.OpenState == BuildingModel.Open);
    }

    private IEnumerable<Offer> ItemOffers(IRegisteredGround ground, Architecture row)
    {
        int id = ground.BuildingId;
        foreach (int itemId in Ids(row.upgrade))
        {
            if (Tables.GetBuildingUpgradeItemById(itemId) is not { } item)
            {
                continue;
            }

            var owned = Users.GetBuildingUpgradeItemMsg(itemId);
            if (owned is not null && owned.Lv < item.levelcap)
            {
                int next = owned.Lv + 1;
                double price = Price(item.consumeId, owned.Lv);
                yield return new Offer(string.Format(CultureInfo.InvariantCulture, "level item {0} to {1}", itemId, next), price,
                    (s, income) => s.With(id, itemId, next).Income() - income,
                    () => panel.BuyItem(ground, itemId) && owned.Lv == next, itemId);
            }
            else if (owned is null && (item.Openlimit == 0 || Users.GetBuildingUpgradeItemMsg(item.Openlimit) is not null))
            {
                double price = Price(item.consumeId2, 1);
                yield return new Offer("buy item " + itemId.ToString(CultureInfo.InvariantCulture), price,
                    (s, income) => s.With(id, itemId, 1).Income() - income,
                    () => panel.BuyItem(ground, itemId) && Users.GetBuildingUpgradeItemMsg(itemId) is not null, itemId);
            }
        }
    }

    // The gate and billboard panels compare the gold themselves and debit it with a negative credit.
    private Offer? GateOffer()
    {
        int lv = Users.GetDoorLv();
        if (lv >= Users.GetDoorMaxLv() || Tables.GetBaseBuildingById(18) is not { } row)
        {
            return null;
        }

        double price = Users.GetDoorUpgradeCostByDoorLv();
        int capacity = LevelValue(row.fieldLvId, lv + 1);
        return new Offer("gate to " + (lv + 1).ToString(CultureInfo.InvariantCulture), price,
            (s, income) => s.WithGate(capacity).Income() - income,
            () => Debit(price) && Raise(Users.AddDoorLv));
    }

    // The billboard's own level changes neither income nor arrivals, so its gain is nothing.
    private Offer? BillboardOffer()
    {
        int lv = Users.GetAdBuildingLv();
        if (lv >= Users.GetAdBuildingMaxLv())
        {
            return null;
        }

        double price = Users.GetAdUpgradeCostByAdBuildingLv();
        return new Offer("billboard to " + (lv + 1).ToString(CultureInfo.InvariantCulture), price, (_, _) => 0,
            () => Debit(price) && Raise(() => Users.AddAdBuildingLv()));
    }

    private Offer? CarOffer()
    {
        int lv = Users.GetCarLevel();
        if (Tables.GetBaseBuildingById(SchoolCar) is not { } row || lv >= FirstNumber(row.maxValue))
        {
            return null;
        }

        double price = Price(row.consumeId, lv) * (int)row.moneyCId;
        double profit = LevelValue(row.moneyLvId, lv + 1) / 100.0;
        return new Offer("school car to " + (lv + 1).ToString(CultureInfo.InvariantCulture), price,
            (s, income) => s.WithCar(profit).Income() - income,
            () => Charge(price) && Raise(Users.AddCarLevel));
    }

    private static bool Raise(Action level)
    {
        level();
        return true;
    }

    private bool Charge(double price) => Users.DeductionGold(price);

    private bool Debit(double price)
    {
        if (price < 0 || price > Users.GetUserModel().coin)
        {
            return false;
        }

        Users.AddGold(-price);
        return true;
    }

    private double Price(int consumeId, int subId) =>
        Tables.GetConsume(consumeId, subId) is { } row && double.TryParse(row.currencyNumber, NumberStyles.Float, CultureInfo.InvariantCulture, out double price)
            ? price
            : double.PositiveInfinity;

    private int LevelValue(int lvId, int lv) =>
        Tables.GetBaseBuildingLvByCondition(lvId, lv) is { } step
        && int.TryParse((step.typeValyue1 ?? string.Empty).Split('|')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static int FirstNumber(string? text) => Ids(text).FirstOrDefault();

    private static IEnumerable<int> Ids(string? text) =>
        (text ?? string.Empty).Split('|').Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0).Where(v => v != 0);

    private BuildingUpgradeItemMsg Values(int id, int lv)
    {
        if (!values.TryGetValue((id, lv), out var msg))
        {
            msg = new BuildingUpgradeItemMsg { Id = id, Lv = lv };
            Users.CalcBuildingUpgradeItemAttribute(msg);
            values[(id, lv)] = msg;
        }

        return msg;
    }

    /// <summary>
    /// The school's numbers as the player sees them: per ground the gold and practices a minute when every
    /// field is busy, and the students a minute; the students, spread over the grounds, and the gate then limit
    /// how busy the fields are.
    /// </summary>
    private sealed class Snapshot
    {
        private readonly EconomyPlayer player;
        private readonly Dictionary<int, GroundFigures> grounds;
        private readonly int capacity;
        private readonly double carProfit;

        private Snapshot(EconomyPlayer player, Dictionary<int, GroundFigures> grounds, int capacity, double carProfit) =>
            (this.player, this.grounds, this.capacity, this.carProfit) = (player, grounds, capacity, carProfit);

        public static Snapshot Of(EconomyPlayer player)
        {
            var grounds = new Dictionary<int, GroundFigures>();
            foreach (var ground in player.Grounds.CurBuildings.Where(g => g.OPENED))
            {
                if (player.Tables.GetBaseBuildingById(ground.BuildingId) is { } row && GroundFigures.Of(player, row, null) is { } figures)
                {
                    grounds[ground.BuildingId] = figures;
                }
            }

            return new Snapshot(player, grounds, player.Users.GetCustomCountByDoorLv(), player.Users.GetCarProfit());
        }

        public Snapshot With(int groundId, int itemId, int lv)
        {
            var changed = new Dictionary<int, GroundFigures>(grounds);
            if (player.Tables.GetBaseBuildingById(groundId) is { } row && GroundFigures.Of(player, row, (itemId, lv)) is { } figures)
            {
                changed[groundId] = figures;
            }

            return new Snapshot(player, changed, capacity, carProfit);
        }

        /// <summary>What the ground earns a minute with every field busy.</summary>
        public double BusyIncome(int groundId) =>
            grounds.TryGetValue(groundId, out var g) ? g.Earned(double.MaxValue) * (1 + carProfit) : 0;

        public Snapshot WithGate(int newCapacity) => new(player, grounds, newCapacity, carProfit);

        public Snapshot WithCar(double profit) => new(player, grounds, capacity, profit);

        public double Income()
        {
            var practice = grounds.Where(g => g.Key != Hall && g.Value.Practices > 0).Select(g => g.Value).ToList();
            double people = grounds.Values.Sum(g => g.People) + player.Users.GetPublicityBonusRolesNum() + player.Users.GetExpertSystemRolesNum();
            int visits = Math.Min(TrainTime, practice.Count);
            double seconds = practice.Count == 0 ? 0 : practice.Average(g => g.Seconds);
            double stay = HallSeconds + WalkSeconds + visits * (seconds + WalkSeconds);
            // Every student enrols at the hall first, so its counters cap how many the school serves.
            double served = grounds.TryGetValue(Hall, out var desk) ? desk.Practices : 0;
            double arrivals = Math.Min(Math.Min(people, capacity * 60 / stay), served);
            // A student trains at as many different grounds as it may; each ground sees its share of them.
            double perGround = practice.Count == 0 ? 0 : arrivals * visits / practice.Count;
            double income = practice.Sum(g => g.Earned(perGround));
            if (grounds.TryGetValue(Hall, out var hall))
            {
                income += hall.Earned(arrivals);
            }

            return income * (1 + carProfit);
        }

        private const int TrainTime = 3;
    }

    /// <summary>
    /// A ground's fields, each with its gold a practice and practices a minute, its practice seconds and its
    /// students a minute.
    /// </summary>
    private sealed record GroundFigures(List<(double Gold, double Practices)> Fields, double Seconds, int People)
    {
        public double Practices => Fields.Sum(f => f.Practices);

        /// <summary>The gold of a minute in which the given number of students come to practise; they take the first free field.</summary>
        public double Earned(double students)
        {
            double gold = 0;
            foreach (var (perPractice, practices) in Fields)
            {
                double taken = Math.Min(students, practices);
                gold += taken * perPractice;
                students -= taken;
            }

            return gold;
        }

        public static GroundFigures? Of(EconomyPlayer player, Architecture row, (int Id, int Lv)? change)
        {
            var fields = Ids(row.columnUpgradeID).ToHashSet();
            var owned = new List<(int Id, BuildingUpgradeItemMsg Values)>();
            foreach (int id in Ids(row.upgrade))
            {
                int lv = change is { } c && c.Id == id ? c.Lv : player.Users.GetBuildingUpgradeItemMsg(id)?.Lv ?? 0;
                if (lv > 0)
                {
                    owned.Add((id, player.Values(id, lv)));
                }
            }

            var gains = owned.Where(o => !fields.Contains(o.Id)).Select(o => o.Values).ToList();
            int gainMoney = gains.Sum(g => g.Money);
            int gainMs = gains.Sum(g => g.Efficiency);
            int multiple = player.LevelValue(row.moneyLvId, player.Grounds.GetBuildingModelById(row.Id)?.MoneyLv ?? 1);
            var figures = new List<(double Gold, double Practices)>();
            double seconds = 0;
            foreach (var field in owned.Where(o => fields.Contains(o.Id)).Select(o => o.Values))
            {
                if (field.Efficiency + gainMs == 0)
                {
                    continue;
                }

                double ms = Math.Max(row.maxEfficiency, (field.Efficiency + gainMs) / 1000 * 1000);
                figures.Add(((gainMoney + field.Money) * (1 + multiple / 100.0), 60000.0 / ms));
                seconds = Math.Max(seconds, ms / 1000);
            }

            return new GroundFigures(figures, seconds, owned.Sum(o => o.Values.People));
        }
    }
}
