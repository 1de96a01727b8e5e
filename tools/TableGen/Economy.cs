namespace Marvek.Tools.TableGen;

/// <summary>What an upgrade item adds to its ground.</summary>
public enum ItemRole { Field, Car, People, Money, Speed }

/// <summary>One upgrade item of a ground, with its level chains.</summary>
public sealed record ItemDef(int Id, int Ground, int Slot, ItemRole Role, int Kind, int Cap, bool DefaultOn,
    int Openlimit, double BuyPrice, double UpBase, double MoneyBase, int DurationMs, int PeopleBase)
{
    public const double MoneyGrowth = 1.15;
    public const double PriceGrowth = 1.28;

    /// <summary>Grows by a share a level, and by at least one gold, so that no level of a small amount buys nothing.</summary>
    public int Money(int lv) => MoneyBase <= 0 ? 0 : (int)Math.Round(MoneyBase * Math.Pow(MoneyGrowth, lv - 1)) + (lv - 1);

    /// <summary>
    /// Field items carry the practice time; a speed item takes a whole second off a level (practice time counts
    /// in whole seconds), so its cap is the seconds its ground has above the floor.
    /// </summary>
    public int Efficiency(int lv) => Role switch
    {
        ItemRole.Field => DurationMs,
        ItemRole.Speed => -1000 * lv,
        _ => 0,
    };

    /// <summary>One more student a minute every level.</summary>
    public int People(int lv) => PeopleBase <= 0 ? 0 : PeopleBase + (lv - 1);

    public double UpPrice(int lv) => Num.Round(UpBase * Math.Pow(PriceGrowth, lv - 1));
}

/// <summary>One building of the school.</summary>
public sealed record GroundDef(int Id, int Type, string Key, T Name, T Tip, int Chain, int Fields, int Gains,
    bool HasCar, int Weight, int[] Events)
{
    public bool OpenAtStart => Chain < 0;
}

/// <summary>The school's economy: which buildings exist, in which order they open, and how they grow.</summary>
public static class Economy
{
    public const int StartGold = 2000;
    public const int TrainTime = 3;
    public const int PracticeFloorMs = 2000;
    public const int MoneyLevels = 30;
    public const int EfficiencyLevels = 10;
    public const int GateLevels = 20;
    public const int BillboardLevels = 20;
    public const int CarLevels = 20;

    /// <summary>Practice grounds in the order they open; the hall is open from the start.</summary>
    public static readonly int[] UnlockOrder = [2, 5, 6, 9, 7, 8, 10, 4, 11, 12, 13, 14];

    public static readonly IReadOnlyList<GroundDef> Buildings =
    [
        new(1, 1, "Office", new("校长办公室", "校長辦公室", "Principal's Office"), new("驾校的大脑，校长在这里规划一切。", "駕校的大腦，校長在這裡規劃一切。", "The heart of the school, where the principal plans everything."), -1, 0, 0, false, 0, []),
        new(2, 2, "ReverseWarehousing", new("倒车入库", "倒車入庫", "Reverse Parking"), new("学员在这里练习倒车入库。", "學員在這裡練習倒車入庫。", "Students learn to reverse into a parking bay."), 0, 3, 4, true, 100, [1, 2]),
        new(3, 1, "Hall", new("报名大厅", "報名大廳", "Enrolment Hall"), new("新学员在这里报名，然后去各个场地练车。", "新學員在這裡報名，然後去各個場地練車。", "New students sign up here before heading to the grounds."), -1, 3, 5, false, 0, []),
        new(4, 2, "MaintenanceCenter", new("维修中心", "維修中心", "Maintenance Centre"), new("学员学习检查车辆、更换轮胎。", "學員學習檢查車輛、更換輪胎。", "Students learn to check a car and change a tyre."), 7, 5, 10, true, 70, [3]),
        new(5, 2, "SideParking", new("侧方停车", "側方停車", "Parallel Parking"), new("练习把车停进路边的车位。", "練習把車停進路邊的車位。", "Practise slotting the car into a kerbside space."), 1, 3, 5, true, 100, [4]),
        new(6, 2, "RightAngleTurn", new("直角转弯", "直角轉彎", "Right-Angle Turn"), new("在狭窄的直角弯道中控制方向。", "在狹窄的直角彎道中控制方向。", "Steer through a tight right-angled corner."), 2, 3, 6, true, 100, [5]),
        new(7, 2, "ParkingAndAtartingOnRamp", new("坡道定点停车", "坡道定點停車", "Hill Start"), new("在坡道上停车，再平稳起步。", "在坡道上停車，再平穩起步。", "Stop on a slope and pull away without rolling back."), 4, 4, 8, true, 90, [6]),
        new(8, 2, "CurveDriving", new("曲线行驶", "曲線行駛", "S-Curve Driving"), new("沿着S形弯道行驶，不能压线。", "沿著S形彎道行駛，不能壓線。", "Follow the S-shaped lane without touching the lines."), 5, 4, 9, true, 90, [7]),
        new(9, 2, "Canteen", new("学员食堂", "學員食堂", "Canteen"), new("练车累了，学员来这里吃饭休息。", "練車累了，學員來這裡吃飯休息。", "Tired students grab a meal and a rest here."), 3, 4, 7, false, 60, []),
        new(10, 2, "GameRoom", new("休闲室", "休閒室", "Games Room"), new("学员在休闲室放松心情。", "學員在休閒室放鬆心情。", "Students unwind between lessons."), 6, 4, 9, false, 60, []),
        new(11, 2, "UnilateralBridge", new("单边桥", "單邊橋", "Single-Side Bridge"), new("让一侧车轮稳稳地压过窄桥。", "讓一側車輪穩穩地壓過窄橋。", "Keep one pair of wheels on a narrow bridge."), 8, 5, 11, true, 80, [8]),
        new(12, 2, "PlusOrMinusGear", new("加减挡", "加減擋", "Gear Changes"), new("在行驶中熟练地加挡和减挡。", "在行駛中熟練地加擋和減擋。", "Shift up and down smoothly on the move."), 9, 6, 11, true, 80, []),
        new(13, 2, "ContinuousDisorder", new("连续障碍", "連續障礙", "Obstacle Course"), new("绕过一连串障碍物。", "繞過一連串障礙物。", "Weave through a run of obstacles."), 10, 6, 12, true, 70, []),
        new(14, 2, "LimitingDoor", new("限宽门", "限寬門", "Width Gates"), new("驾车穿过只比车宽一点的门。", "駕車穿過只比車寬一點的門。", "Drive through gates barely wider than the car."), 11, 6, 13, true, 70, []),
        new(15, 5, "Billboard", new("广告牌", "廣告牌", "Billboard"), new("广告做得好，来报名的学员就多。", "廣告做得好，來報名的學員就多。", "Better advertising brings more students to the door."), -1, 0, 6, false, 0, []),
        new(16, 6, "VehicleUpgrade", new("教练车", "教練車", "School Cars"), new("更好的教练车让每次练车赚得更多。", "更好的教練車讓每次練車賺得更多。", "Better cars earn more from every practice."), -1, 0, 0, false, 0, []),
        new(17, 7, "VendingMachine", new("自动售货机", "自動售貨機", "Vending Machine"), new("售货机会慢慢攒下金币。", "售貨機會慢慢攢下金幣。", "The machine slowly fills up with gold."), -1, 0, 0, false, 0, []),
        new(18, 8, "EntranceGate", new("驾校大门", "駕校大門", "Entrance Gate"), new("大门越宽，校内能容纳的学员越多。", "大門越寬，校內能容納的學員越多。", "A wider gate lets more students into the school."), -1, 0, 0, false, 0, []),
    ];

    public static GroundDef Building(int id) => Buildings.First(b => b.Id == id);

    /// <summary>
    /// Base price of the ground at the given place of the unlock order, which its items and its opening are priced
    /// from: up to the eighth 3.55x a ground, a little faster than the field gold (2.7x); then 2.8x, as the
    /// school's income grows more slowly once the hall's counters cap the students it serves.
    /// </summary>
    public static double OpenPrice(int chain) => chain == 0
        ? 200
        : Num.Round(OpenBase * Math.Pow(EarlyOpenGrowth, Math.Min(chain, LastEarlyGround) - 1) * Math.Pow(LateOpenGrowth, Math.Max(chain - LastEarlyGround, 0)));

    /// <summary>The gold that opens the ground at the given place of the unlock order; items keep the base price.</summary>
    public static double OpeningPrice(int place) => place == 0 ? OpenPrice(0) : Num.Round(OpenPrice(place) * OpeningPace[place]);

    /// <summary>
    /// The opening price over the base price, by place of the unlock order, set from the economy run so a ground
    /// opens every five to ten minutes in the first hour and the last one late in the third.
    /// </summary>
    public static readonly double[] OpeningPace = [1, 1, 2.3, 2.0, 1.35, 1.5, 1.45, 1.1, 0.85, 2.1, 2.7, 3.4];

    public const double OpenBase = 300;
    public const double EarlyOpenGrowth = 3.55;
    public const double LateOpenGrowth = 2.8;
    public const int LastEarlyGround = 7;

    /// <summary>Gold a field of the ground earns per practice at level 1.</summary>
    public static double FieldMoney(int chain) => chain < 0 ? 3 : 6 * Math.Pow(2.7, chain);

    /// <summary>Practice time of the ground's fields, in milliseconds.</summary>
    public static int DurationMs(int chain) => chain < 0 ? 3000 : 4000 + 250 * chain;

    /// <summary>A ground's income bonus at its income level: every level past the first adds the same share.</summary>
    public static int IncomeBonusPercent(int lv) => 10 * (lv - 1);

    public static int FieldCap(int chain) => 10 + 5 * (Math.Max(chain, 0) / 3);

    public static double GateCost(int lv) => Num.Round(250 * Math.Pow(1.8, lv - 1));

    public static int GateCapacity(int lv) => 10 + 5 * (lv - 1);

    public static double BillboardCost(int lv) => Num.Round(400 * Math.Pow(1.6, lv - 1));

    public static double CarCost(int lv) => Num.Round(800 * Math.Pow(2.3, lv - 1));

    public const float CarPriceMultiplier = 2f;

    public static int CarProfitPercent(int lv) => 8 * (lv - 1);

    /// <summary>The upgrade items of every building, in each building's list order.</summary>
    public static IReadOnlyList<ItemDef> Items { get; } = Buildings.SelectMany(ItemsOf).ToList();

    public static IEnumerable<ItemDef> ItemsOf(int groundId) => Items.Where(i => i.Ground == groundId);

    private static IEnumerable<ItemDef> ItemsOf(GroundDef g)
    {
        var chain = g.Chain;
        var open = g.Id == 15 ? 600 : g.Id == 3 ? 400 : OpenPrice(chain);
        var money = FieldMoney(chain);
        var slot = 0;
        for (var k = 1; k <= g.Fields; k++)
        {
            var id = g.Id * 100 + ++slot;
            var first = k == 1;
            var buy = first ? (g.Id == 3 ? 100 : 0) : Num.Round(open * 0.45 * Math.Pow(1.9, k - 2));
            yield return new ItemDef(id, g.Id, slot, ItemRole.Field, 31, FieldCap(chain), first && g.Id != 3,
                first ? 0 : id - 1, buy, Math.Max(open, 1000) * 0.12 * (1 + 0.35 * (k - 1)), money * (1 + 0.12 * (k - 1)),
                DurationMs(chain), 2);
        }
        if (g.HasCar)
        {
            var id = g.Id * 100 + ++slot;
            yield return new ItemDef(id, g.Id, slot, ItemRole.Car, 32, 10, false, g.Id * 100 + 1,
                Num.Round(open * 0.8), Math.Max(open, 1000) * 0.3, money * 0.25, 0, 0);
        }
        for (var j = 1; j <= g.Gains; j++)
        {
            var id = g.Id * 100 + ++slot;
            var role = g.Id == 15 ? ItemRole.People : (ItemRole)(2 + (j - 1) % 3);
            // One speed item a ground: more could only take the time below the floor.
            role = role == ItemRole.Speed && j > 3 ? ItemRole.Money : role;
            var cap = role == ItemRole.Speed ? DurationMs(chain) / 1000 - PracticeFloorMs / 1000 : 10;
            var kind = g.Id == 15 ? 33 : 33 + (j - 1) % 8;
            var scale = Math.Pow(1.7, j - 1);
            var after = j == 1 ? (g.Fields > 0 ? g.Id * 100 + 1 : 0) : id - 1;
            yield return new ItemDef(id, g.Id, slot, role, kind, cap, g.Fields == 0 && j == 1, after, Num.Round(open * 0.6 * scale), Math.Max(open, 1000) * 0.15 * scale,
                role == ItemRole.Money ? money * 0.2 * Math.Pow(1.3, j - 1) : 0, 0,
                role == ItemRole.People ? 2 + j / 3 : 0);
        }
    }
}
