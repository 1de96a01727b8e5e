/*
 * Fills the tables for buildings, from texts and unlock limits to levels, prices, upgrade items
 * and cars. Build is the entry point: it takes definitions and formulas from Economy and adds rows
 * to the Tables it is given, first the shared tips and unlock chain, then each building with its
 * items, then the gate, billboard, cars and vending machine. Rows refer to each other by computed
 * ids, so an id formula changed where rows are written must also change in the architecture or
 * item row that points to them.
 */
namespace Marvek.Tools.TableGen;

/// <summary>Buildings, their level steps, prices, unlock conditions and upgrade items.</summary>
public static class Buildings
{
    /// <summary>
    /// These ids are also built into literals below: 618 is 600 + GateId, while 516 and 1116 are
    /// 500 and 1100 + CarId. Changing one here means changing those too.
    /// </summary>
    public const int GateId = 18;
    public const int BillboardId = 15;
    public const int CarId = 16;

    /// <summary>
    /// Name and tip ids are 100 apart, so building ids must stay below 100: a building 100 would
    /// take name id 1100, inside the tip range.
    /// </summary>
    public static int NameId(int buildingId) => 1000 + buildingId;

    public static int TipId(int buildingId) => 1100 + buildingId;

    public static int ItemNameId(int itemId) => 20000 + itemId;

    /// <summary>
    /// Keyed by building id. AddItems indexes it directly, so a building with field items but no
    /// entry here makes the run throw.
    /// </summary>
    private static readonly Dictionary<int, T> FieldNouns = new()
    {
        [2] = new("倒库车位", "倒庫車位", "Reverse Bay"),
        [3] = new("报名窗口", "報名窗口", "Enrolment Desk"),
        [4] = new("维修工位", "維修工位", "Service Bay"),
        [5] = new("侧方车位", "側方車位", "Kerbside Bay"),
        [6] = new("转弯车道", "轉彎車道", "Turning Lane"),
        [7] = new("坡道", "坡道", "Ramp"),
        [8] = new("弯道", "彎道", "Curve Lane"),
        [9] = new("餐桌", "餐桌", "Dining Table"),
        [10] = new("游戏桌", "遊戲桌", "Games Table"),
        [11] = new("窄桥", "窄橋", "Narrow Bridge"),
        [12] = new("换挡车道", "換擋車道", "Gear Lane"),
        [13] = new("障碍车道", "障礙車道", "Obstacle Lane"),
        [14] = new("限宽车道", "限寬車道", "Gate Lane"),
    };

    /// <summary>
    /// Picked by position in AddItems, so inserting or reordering entries renames existing items.
    /// </summary>
    private static readonly T[] GainNames =
    [
        new("路灯", "路燈", "Floodlights"), new("遮阳棚", "遮陽棚", "Sun Canopy"), new("锥桶套装", "錐桶套裝", "Cone Set"),
        new("计时牌", "計時牌", "Timing Board"), new("教练看台", "教練看台", "Coach Stand"), new("饮水机", "飲水機", "Water Cooler"),
        new("长椅", "長椅", "Benches"), new("花坛", "花壇", "Flower Beds"), new("广播喇叭", "廣播喇叭", "Loudspeakers"),
        new("路面标线", "路面標線", "Road Markings"), new("安全护栏", "安全護欄", "Safety Rails"), new("公告栏", "公告欄", "Notice Board"),
        new("监控摄像头", "監控攝像頭", "CCTV Cameras"), new("休息亭", "休息亭", "Rest Kiosk"), new("绿化树", "綠化樹", "Shade Trees"),
        new("充电桩", "充電樁", "Charging Posts"),
    ];

    private static readonly T[] BillboardNames =
    [
        new("海报墙", "海報牆", "Poster Wall"), new("灯箱", "燈箱", "Light Box"), new("宣传单", "宣傳單", "Flyers"),
        new("电台广告", "電台廣告", "Radio Spots"), new("网络推广", "網絡推廣", "Online Ads"), new("霓虹招牌", "霓虹招牌", "Neon Sign"),
    ];

    /// <summary>
    /// Items of one role share a tip, and AddItemRow looks it up by role, so each role in use needs
    /// an entry.
    /// </summary>
    private static readonly Dictionary<ItemRole, (int Id, T Text)> ItemTips = new()
    {
        [ItemRole.Field] = (9801, new("新增一个练习位，每次练车都有收入。", "新增一個練習位，每次練車都有收入。", "Adds a practice place; every practice earns gold.")),
        [ItemRole.Car] = (9802, new("更好的练习用车，每次练车多赚一些。", "更好的練習用車，每次練車多賺一些。", "Better practice cars earn a little more each time.")),
        [ItemRole.People] = (9803, new("吸引更多学员前来报名。", "吸引更多學員前來報名。", "Draws more students to the school.")),
        [ItemRole.Money] = (9804, new("提高本场地每次练车的收入。", "提高本場地每次練車的收入。", "Raises this ground's income per practice.")),
        [ItemRole.Speed] = (9805, new("缩短本场地的练车时间。", "縮短本場地的練車時間。", "Shortens this ground's practice time.")),
    };

    public static void Build(Tables t)
    {
        // The shared tip texts are added once here, not per item, as many item rows point to the
        // same id.
        foreach (var (_, tip) in ItemTips)
        {
            t.Lang.Add(tip.Id, tip.Text);
        }
        var limitIds = new Dictionary<int, int>();
        for (var i = 0; i < Economy.UnlockOrder.Length; i++)
        {
            // Each building in the unlock order names the one before it in its limit row; the
            // first names building 3.
            var previous = i == 0 ? 3 : Economy.UnlockOrder[i - 1];
            // Limit ids start at 1, which leaves 0 free to mean no limit.
            limitIds[Economy.UnlockOrder[i]] = i + 1;
            t.Limit.Add(i + 1, "1", Num.Text(previous), "1", 0);
            t.Cost(1000 + Economy.UnlockOrder[i], 1, 1, Economy.OpeningPrice(i));
        }
        foreach (var g in Economy.Buildings)
        {
            t.Lang.Add(NameId(g.Id), g.Name);
            t.Lang.Add(TipId(g.Id), g.Tip);
            // A building outside the unlock order gets limit id 0 here, and AddArchitecture then
            // gives it no unlock price id either.
            AddArchitecture(t, g, limitIds.GetValueOrDefault(g.Id));
            AddItems(t, g);
        }
        AddGate(t);
        AddBillboard(t);
        AddCars(t);
        AddVending(t);
    }

    /// <summary>
    /// Having fields is what makes a building a ground, and that decides whether it gets three
    /// stages, income levels and practice times.
    /// </summary>
    private static bool IsGround(GroundDef g) => g.Fields > 0;

    private static void AddArchitecture(Tables t, GroundDef g, int limitId)
    {
        var items = Economy.ItemsOf(g.Id).ToList();
        var fields = items.Where(i => i.Role == ItemRole.Field).Select(i => i.Id).ToList();
        // Falls back to 0 when the building has no car item.
        var car = items.FirstOrDefault(i => i.Role == ItemRole.Car)?.Id ?? 0;
        var ground = IsGround(g);
        var stages = ground ? "1|10|20" : "1";
        var prefabs = ground ? $"stage_{g.Id}_1|stage_{g.Id}_2|stage_{g.Id}_3" : $"stage_{g.Id}_1";
        // For a ground the three parts are income levels, field count and efficiency levels. The
        // gate and billboard put their level count in the second place, the cars in the first.
        var maxValue = g.Id switch
        {
            GateId => $"1|{Economy.GateLevels}|1",
            BillboardId => $"1|{Economy.BillboardLevels}|1",
            CarId => $"{Economy.CarLevels}|0|0",
            _ => ground ? $"{Economy.MoneyLevels}|{g.Fields}|{Economy.EfficiencyLevels}" : "1|0|1",
        };
        // The arguments are positional, and 0 marks an id the building doesn't have. The others
        // must match the rows written elsewhere: ground 2 points to prices 1102 and to levels 502,
        // 602 and 702 from AddGroundLevels. The k / 2 + 1 list groups fields in pairs, so five
        // fields give 1, 1, 2, 2, 3.
        t.Architecture.Add(g.Id, g.Type, g.Name.Hans, NameId(g.Id),
            limitId > 0 ? 1000 + g.Id : 0, limitId,
            items.Count == 0 ? "0" : Num.Join(items.Select(i => i.Id)),
            Num.Join(fields), car,
            g.Id == CarId ? 1116 : ground ? 1100 + g.Id : 0,
            g.Id == CarId ? 516 : ground ? 500 + g.Id : 0,
            g.Id == CarId ? Economy.CarPriceMultiplier : 0f,
            g.Id == GateId ? 618 : ground ? 600 + g.Id : 0,
            g.Id is GateId or BillboardId ? 1200 + g.Id : 0,
            ground ? 700 + g.Id : 0, 0,
            ground ? Economy.PracticeFloorMs : 1000,
            stages, ground ? "5|15" : "", prefabs, maxValue,
            Num.Join(fields.Select((_, k) => k / 2 + 1)), ground ? 6 : 0,
            g.Events.Length == 0 ? "0" : Num.Join(g.Events),
            g.Tip.Hans, TipId(g.Id), g.Weight);
        // The count comes from the stage text itself, so the pictures stay in step with the row
        // above.
        AddStagePictures(t, g, stages.Split('|').Length);
        if (ground)
        {
            AddGroundLevels(t, g);
        }
    }

    private static void AddStagePictures(Tables t, GroundDef g, int stages)
    {
        // Level 0 is the locked picture, so three stages give four rows; building 2 gets ids 20 to
        // 23. More than nine stages would run into the next building's ids.
        for (var lv = 0; lv <= stages; lv++)
        {
            t.BuildInfo.Add(g.Id * 10 + lv, g.Id, lv, lv == 0 ? $"build_{g.Id}_lock" : $"build_{g.Id}_{lv}", g.Name.Hans);
        }
    }

    /// <summary>Income levels (kind 4: the ground's income bonus in percent), field counts and practice time.</summary>
    private static void AddGroundLevels(Tables t, GroundDef g)
    {
        // One single-kind row per level: such a row is read by its first value, so the bonus stands there.
        for (var lv = 1; lv <= Economy.MoneyLevels; lv++)
        {
            t.Level(500 + g.Id, Num.Text(lv), "4", Num.Text(Economy.IncomeBonusPercent(lv)), "0");
        }
        // A price belongs to the step from lv to the next level, so the last level has none.
        for (var lv = 1; lv < Economy.MoneyLevels; lv++)
        {
            // The first step costs half the opening price and each later one 1.25 times the step
            // before: step 3 is about 0.78 of it. A negative chain position counts as 0.
            t.Cost(1100 + g.Id, lv, 1, Num.Round(Economy.OpenPrice(Math.Max(g.Chain, 0)) * 0.5 * Math.Pow(1.25, lv - 1)));
        }
        // Starts at 0 so that a ground with no field yet also has a row.
        for (var lv = 0; lv <= g.Fields; lv++)
        {
            t.Level(600 + g.Id, Num.Text(lv), "2", Num.Text(lv), "0");
        }
        // The practice time is the same on all efficiency levels, so one range row covers them.
        t.Level(700 + g.Id, $"1|{Economy.EfficiencyLevels}", "3", Num.Text(Economy.DurationMs(g.Chain)), "0");
    }

    private static void AddItems(Tables t, GroundDef g)
    {
        var gains = g.Id == BillboardId ? BillboardNames : GainNames;
        var fieldsOwned = Economy.ItemsOf(g.Id).Count(i => i.Role == ItemRole.Field);
        foreach (var item in Economy.ItemsOf(g.Id))
        {
            // Fields and cars have fixed names; the rest take theirs from a list. The index counts
            // slots after the fields and the car, shifted by chain position so that neighbouring
            // grounds start at different names. With 4 fields, a car and chain 2, slot 6 gives 6 -
            // 4 - 2 + 2 = 2, the cone set. Slots must follow that order, since a negative index
            // would throw.
            var name = item.Role switch
            {
                ItemRole.Field => FieldNouns[g.Id] + new T($"{item.Slot}号", $"{item.Slot}號", $"{item.Slot}"),
                ItemRole.Car => new T("练习用车", "練習用車", "Practice Cars"),
                _ => gains[(item.Slot - fieldsOwned - (g.HasCar ? 2 : 1) + Math.Max(g.Chain, 0)) % gains.Length],
            };
            // Spaces are removed from the two Chinese texts only; the English name needs them
            // between words.
            t.Lang.Add(ItemNameId(item.Id), name with { Hans = name.Hans.Replace(" ", ""), Hant = name.Hant.Replace(" ", "") });
            AddItemRow(t, g, item, name, fieldsOwned);
            AddItemLevels(t, item);
        }
    }

    private static void AddItemRow(Tables t, GroundDef g, ItemDef item, T name, int fields)
    {
        // The position column names where models stand, the prefab column which model each level
        // shows. Cars have one position per field but one model per level: chain 1 with cap 3
        // gives car14, car15 and car16, and the remainder keeps numbers within 10 to 29.
        var (pos, prefab) = item.Role switch
        {
            ItemRole.Field => ($"field_{item.Slot}", PerLevel(g, item)),
            ItemRole.Car => (string.Join("|", Enumerable.Range(1, fields).Select(n => $"car_{n}")),
                // One model per car level: the practice cars change model as the item levels up.
                string.Join("|", Enumerable.Range(1, item.Cap).Select(n => $"car{10 + (Math.Max(g.Chain, 0) * 3 + n) % 20}"))),
            _ => (item.Kind == 33 ? $"group_{item.Slot}" : $"decorate{item.Kind - 33}_{item.Slot}", PerLevel(g, item)),
        };
        var tip = ItemTips[item.Role];
        // The three ids from item.Id * 10 and the two price ids must match those AddItemLevels
        // writes: item 201 would use levels 2011 to 2013 and prices 100201 and 200201.
        t.UpgradeItem.Add(item.Id, name.Hans.Replace(" ", ""), ItemNameId(item.Id), item.Kind, item.Cap, item.DefaultOn ? 1 : 0,
            item.Id * 10 + 1, item.Id * 10 + 2, item.Id * 10 + 3, 100000 + item.Id, 200000 + item.Id,
            pos, prefab, item.Role == ItemRole.Field ? VacancyLook : "", "building_new", item.Openlimit,
            $"ic_{item.Id}", tip.Text.Hans, tip.Id);
    }

    /// <summary>The look of a field the player has not bought yet.</summary>
    public const string VacancyLook = "vacancy";

    /// <summary>
    /// Indexed by item kind minus 34, so the seven entries serve kinds 34 to 40 and a new kind
    /// needs a new entry at the end.
    /// </summary>
    private static readonly string[] DecorationLooks = ["bench", "flowerbed", "roadsign", "lamppost", "kiosk", "planter", "noticeboard"];

    // One model per level, "look_level": the ground's dresser swaps the model as the item levels up.
    private static string PerLevel(GroundDef g, ItemDef item) =>
        string.Join("|", Enumerable.Range(1, item.Cap).Select(lv => $"{Look(g, item)}_{lv}"));

    /// <summary>
    /// What an item looks like: a field by what its ground practises, the billboard's items each their own
    /// advert, a ground's first group item floodlights and a later one pennants, a decoration by its kind.
    /// </summary>
    private static string Look(GroundDef g, ItemDef item) => item.Role switch
    {
        ItemRole.Field => g.Id switch { 3 => "desk", 9 or 10 => "table", _ => "bay" },
        _ when g.Id == BillboardId => $"ad{item.Slot}",
        _ when item.Kind == 33 => Economy.ItemsOf(g.Id).First(i => i.Kind == 33).Id == item.Id ? "floodlights" : "pennants",
        _ => DecorationLooks[item.Kind - 34],
    };

    /// <summary>Money per level, practice time (range rows) and students per minute, plus the prices.</summary>
    private static void AddItemLevels(Tables t, ItemDef item)
    {
        // Money gets a row for each level, while practice time and students go through AddRanges,
        // which merges equal neighbours.
        for (var lv = 1; lv <= item.Cap; lv++)
        {
            t.Level(item.Id * 10 + 1, Num.Text(lv), "1", Num.Text(item.Money(lv)), "0");
        }
        AddRanges(t, item.Id * 10 + 2, item.Cap, "3", item.Efficiency);
        AddRanges(t, item.Id * 10 + 3, item.Cap, "5", item.People);
        for (var lv = 1; lv < item.Cap; lv++)
        {
            t.Cost(100000 + item.Id, lv, 1, item.UpPrice(lv));
        }
        // Buying the item is a single step with its own id, apart from the upgrade prices above,
        // which stop one level short of the cap.
        t.Cost(200000 + item.Id, 1, 1, item.BuyPrice);
    }

    /// <summary>Writes a level chain as ranges of equal values ("a|b"), or single levels where a value stands alone.</summary>
    private static void AddRanges(Tables t, int lvId, int cap, string type, Func<int, int> value)
    {
        // First level of the run of equal values still being collected.
        var start = 1;
        // Goes one past the cap so that the last run is written too. Values 10, 10, 8, 8, 8 give
        // the rows 1|2 and 3|5. A cap of 0 writes nothing.
        for (var lv = 2; lv <= cap + 1; lv++)
        {
            // The cap test comes first, so the value function is never asked for a level beyond
            // the cap.
            if (lv <= cap && value(lv) == value(start))
            {
                continue;
            }
            var text = lv - 1 == start ? Num.Text(start) : $"{start}|{lv - 1}";
            t.Level(lvId, text, type, Num.Text(value(start)), "0");
            start = lv;
        }
    }

    private static void AddGate(Tables t)
    {
        for (var lv = 1; lv <= Economy.GateLevels; lv++)
        {
            t.Level(618, Num.Text(lv), "5", Num.Text(Economy.GateCapacity(lv)), "0");
            // Each level has a capacity row, but the top one has no price because nothing follows
            // it.
            if (lv < Economy.GateLevels)
            {
                t.Cost(1200 + GateId, lv, 1, Economy.GateCost(lv));
            }
        }
    }

    private static void AddBillboard(Tables t)
    {
        // Only prices are written here; the id matches the 1200 + id column of the architecture
        // row.
        for (var lv = 1; lv < Economy.BillboardLevels; lv++)
        {
            t.Cost(1200 + BillboardId, lv, 1, Economy.BillboardCost(lv));
        }
    }

    /// <summary>
    /// Each model serves two consecutive levels, so these ten cover 20; raising Economy.CarLevels
    /// beyond that needs more entries.
    /// </summary>
    private static readonly T[] CarModels =
    [
        new("入门轿车", "入門轎車", "Starter Saloon"), new("城市两厢车", "城市兩廂車", "City Hatchback"),
        new("家用三厢车", "家用三廂車", "Family Saloon"), new("舒适型轿车", "舒適型轎車", "Comfort Saloon"),
        new("运动轿车", "運動轎車", "Sports Saloon"), new("紧凑SUV", "緊湊SUV", "Compact SUV"),
        new("豪华轿车", "豪華轎車", "Luxury Saloon"), new("电动教练车", "電動教練車", "Electric Trainer"),
        new("智能教练车", "智能教練車", "Smart Trainer"), new("旗舰教练车", "旗艦教練車", "Flagship Trainer"),
    ];

    private static void AddCars(Tables t)
    {
        for (var lv = 1; lv <= Economy.CarLevels; lv++)
        {
            // Integer division pairs the levels: 1 and 2 give the first model, 3 and 4 the second.
            var model = CarModels[(lv - 1) / 2];
            var name = model + new T($"（{lv}级）", $"（{lv}級）", $"(Lv.{lv})");
            var intro = new T($"练车收入+{Economy.CarProfitPercent(lv)}%。", $"練車收入+{Economy.CarProfitPercent(lv)}%。",
                $"Practice income +{Economy.CarProfitPercent(lv)}%.");
            t.Lang.Add(5000 + lv, name with { Hans = name.Hans.Replace(" ", ""), Hant = name.Hant.Replace(" ", "") });
            t.Lang.Add(5100 + lv, intro);
            // The model number changes with each level, although the name changes only every
            // second one, and repeats after 20 levels.
            t.CarInfo.Add(lv, model.Hans, 5000 + lv, intro.Hans, 5100 + lv, $"car{10 + (lv - 1) % 20}", $"car_{lv}");
            t.Level(516, Num.Text(lv), "1", Num.Text(Economy.CarProfitPercent(lv)), "0");
            if (lv < Economy.CarLevels)
            {
                t.Cost(1116, lv, 1, Economy.CarCost(lv));
            }
        }
    }

    /// <summary>The vending machine's two level steps: the share of a minute's income per 30 s and the ready interval.</summary>
    private static void AddVending(Tables t)
    {
        // Both rows go straight into ArchitectureLevel with fixed ids, while the other level rows
        // in this class are added through t.Level.
        t.ArchitectureLevel.Add(1701, 1701, "1", "1", "5", "0", 0);
        t.ArchitectureLevel.Add(1702, 1702, "1", "1", "60000", "0", 0);
    }
}
