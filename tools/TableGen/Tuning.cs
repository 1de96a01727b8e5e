/*
 * Turns literal lists into rows for constants, buffs, reward events, the shop, the wheel, praise
 * tiers and lost items. Apart from the constants and reward events, whose ids are written out, a
 * row's id comes from its position, so an entry inserted in the middle renumbers those after it,
 * together with the text, drop or picture ids derived from it. Shop goods and lost items also
 * register their texts in Lang, and the wheel adds its prizes to Drop. The steps in Build do not
 * read one another's results.
 */
namespace Marvek.Tools.TableGen;

/// <summary>Tuning constants, boosts, buffs, the shop, the wheel, praise tiers and lost items.</summary>
public static class Tuning
{
    public static void Build(Tables t)
    {
        AddConstants(t);
        AddBuffs(t);
        AddRewardEvents(t);
        AddShop(t);
        AddWheel(t);
        AddPraise(t);
        AddLostItems(t);
    }

    /// <summary>
    /// Values are text so that one column can hold single numbers and lists split by a bar. Some
    /// must agree with other builders: row 35 asks for 1, 3 and 5 finished tasks, matching the
    /// three chests and five tasks a day in Progress.AddDaily, and row 6 has one amount for each of
    /// the three coach ranks. By its description, row 37 holds level row ids rather than amounts.
    /// </summary>
    private static void AddConstants(Tables t)
    {
        (int Id, string Desc, string Value)[] rows =
        [
            (1, "任务钻石奖励达到此值时弹出钻石面板", "50"),
            (2, "收益增长每档加成百分比", "10"),
            (3, "收益增长最多叠加档数", "5"),
            (4, "收益增长每档持续秒数", "1800"),
            (5, "收益增长看视频次数里程碑", "1|3|5"),
            (6, "教练碎片免费赠送数量（按品质）", "5|10|20"),
            (7, "每日免费教练碎片次数", "3"),
            (8, "每日免费教练升级次数", "3"),
            (9, "免费升级间隔秒数", "300"),
            (13, "金币赞助奖励的分钟收益倍数", "30"),
            (14, "金币赞助冷却秒数", "600"),
            (15, "每日金币赞助次数", "5"),
            (16, "关闭金币赞助后的冷却秒数", "120"),
            (17, "体力上限", "5"),
            (18, "体力恢复一点的秒数", "300"),
            (19, "看视频获得的体力", "2"),
            (20, "投资冷却秒数", "900"),
            (21, "幸运转盘冷却秒数", "600"),
            (28, "接受加速或宣传奖励的钻石", "5"),
            (32, "离线收益：倍数|基础分钟|每次视频增加分钟|视频最多增加分钟", "1|120|10|600"),
            (33, "自动售货机最多累积分钟", "30"),
            (35, "每日任务宝箱所需完成数", "1|3|5"),
            (36, "激励奖励四倍概率（百分比）", "20"),
            (37, "自动售货机等级行：收益比例|间隔毫秒", "1701|1702"),
            (38, "限时奖励出现间隔秒数（第一阶段）", "180"),
            (39, "限时奖励出现间隔秒数（第二阶段）", "90"),
        ];
        foreach (var (id, desc, value) in rows)
        {
            t.Adconfig.Add(id, desc, value);
        }
    }

    /// <summary>
    /// The detail text repeats the effect and the length in words, so all must change together: 20
    /// and 300 read as +20% for 5 minutes. These texts go straight into the row and have no
    /// language id.
    /// </summary>
    private static void AddBuffs(Tables t)
    {
        (int Type, int Effect, int Building, int Length, string Detail)[] buffs =
        [
            (1, 20, 0, 300, "全校练车收入+20%，持续5分钟"),
            (2, 10, 3, 300, "升级费用-10%，持续5分钟"),
            (3, 15, 0, 300, "练车速度+15%，持续5分钟"),
            (4, 30, 0, 300, "学员移动速度+30%，持续5分钟"),
            (5, 50, 0, 600, "驾驶关卡奖励+50%，持续10分钟"),
            (6, 5, 18, 300, "每分钟多来5名学员，持续5分钟"),
            (7, 25, 0, 600, "售货机收益+25%，持续10分钟"),
        ];
        for (var i = 0; i < buffs.Length; i++)
        {
            var b = buffs[i];
            t.Buff.Add(i + 1, b.Type, b.Effect, b.Building, b.Length, b.Detail);
        }
    }

    private static void AddRewardEvents(Tables t)
    {
        // After id and name come weight, nexttime, dayLimit and two values. The weights are all 1,
        // so none of the three is favoured by weight.
        t.BaseRewardEvent.Add(1, "激励学员", 1, 300, 5, 30, 300);
        t.BaseRewardEvent.Add(2, "投资", 1, 600, 3, 30, 0);
        t.BaseRewardEvent.Add(3, "驾校宣传", 1, 300, 5, 10, 300);
    }

    /// <summary>
    /// The type decides how the numbers are filled. Type 1 has one amount and no price, type 2
    /// pairs three values with three rising prices, such as 10, 20, 30 for 100, 300, 800, and type
    /// 3 has a single price in P1.
    /// </summary>
    private static void AddShop(Tables t)
    {
        (int Type, T Name, T Tip, int V1, int V2, int V3, int P1, int P2, int P3)[] goods =
        [
            (1, new("每日免费钻石", "每日免費鑽石", "Daily Free Diamonds"), new("每天可以免费领取一次。", "每天可以免費領取一次。", "Collect once a day for free."), 20, 0, 0, 0, 0, 0),
            (1, new("一袋钻石", "一袋鑽石", "Bag of Diamonds"), new("看一段视频即可领取。", "看一段視頻即可領取。", "Watch a video to collect."), 50, 0, 0, 0, 0, 0),
            (1, new("一箱钻石", "一箱鑽石", "Chest of Diamonds"), new("每天限领三次。", "每天限領三次。", "Up to three times a day."), 120, 0, 0, 0, 0, 0),
            (2, new("离线收益提升", "離線收益提升", "Offline Earnings Boost"), new("离线收益增加。", "離線收益增加。", "Raises offline earnings."), 10, 20, 30, 100, 300, 800),
            (2, new("练车收入提升", "練車收入提升", "Practice Income Boost"), new("全校练车收入增加。", "全校練車收入增加。", "Raises practice income across the school."), 5, 10, 15, 150, 400, 1000),
            (2, new("招生广告", "招生廣告", "Enrolment Adverts"), new("每分钟多来几名学员。", "每分鐘多來幾名學員。", "A few more students arrive each minute."), 2, 4, 6, 120, 350, 900),
            (2, new("激励时长提升", "激勵時長提升", "Longer Motivation"), new("激励学员的持续时间延长。", "激勵學員的持續時間延長。", "Motivation boosts last longer."), 10, 20, 30, 100, 300, 800),
            (3, new("许愿喷泉", "許願噴泉", "Wishing Fountain"), new("喷泉会定时产出钻石。", "噴泉會定時產出鑽石。", "The fountain yields diamonds from time to time."), 1, 5, 30, 500, 0, 0),
            (3, new("豪华售货机", "豪華售貨機", "Deluxe Vending Machine"), new("售货机收益永久提升。", "售貨機收益永久提升。", "Permanently raises the vending machine's takings."), 50, 0, 0, 300, 0, 0),
        ];
        for (var i = 0; i < goods.Length; i++)
        {
            var g = goods[i];
            var id = i + 1;
            // Names start at 9601 and tips at 9701, which leaves room for 100 goods before a name
            // id meets a tip id and Lang.Add throws.
            t.Lang.Add(9600 + id, g.Name);
            t.Lang.Add(9700 + id, g.Tip);
            // The picture name contains the id, so moving a good in the list also changes which
            // picture it shows.
            t.Shop.Add(id, g.Type, g.Name.Hans, 9600 + id, g.V1, g.V2, g.V3, g.P1, g.P2, g.P3, $"shop_{id}", g.Tip.Hans, 9700 + id, "");
        }
    }

    private static void AddWheel(Tables t)
    {
        (string Types, string V1, string V2, int Weight, string Picture)[] slots =
        [
            ("3", "1", "300", 30, "wheel_gold_small"),
            ("1", "2", "10", 20, "wheel_diamond_small"),
            ("1", "3", "20", 20, "wheel_praise"),
            ("3", "1", "1000", 15, "wheel_gold_big"),
            ("1", "2", "50", 10, "wheel_diamond_big"),
            ("3", "1", "3000", 5, "wheel_gold_jackpot"),
        ];
        for (var i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            // The weights of the six slots add up to 100, so each reads as a percentage: the
            // jackpot has 5. The drop row below has weight 1 because it is alone in its group, and
            // both lines must use the same 2101 + i.
            t.Box.Add(i + 1, 2101 + i, s.Picture, s.Weight);
            t.DropRow(2101 + i, 1, s.Types, s.V1, s.V2, 1);
        }
    }

    /// <summary>
    /// The ranges include both ends and follow on without gaps, 0 to 99 and then 100 to 499, so a
    /// changed bound means changing its neighbour. The last upper end, 2000000000, still fits in an
    /// int.
    /// </summary>
    private static void AddPraise(Tables t)
    {
        (string Range, string Label, string Bonus)[] tiers =
        [
            ("0|99", "无名驾校", "0"), ("100|499", "小有名气", "5"), ("500|1499", "口碑不错", "10"),
            ("1500|3999", "远近闻名", "15"), ("4000|9999", "金牌驾校", "20"), ("10000|2000000000", "传奇驾校", "30"),
        ];
        for (var i = 0; i < tiers.Length; i++)
        {
            t.Praise.Add(i + 1, tiers[i].Range, tiers[i].Label, tiers[i].Bonus);
        }
    }

    /// <summary>
    /// The amount is a float, which allows 2.5 and is a cell type Table.Add accepts. The weights
    /// add up to 100, so the ring with 3 is the rarest.
    /// </summary>
    private static void AddLostItems(Tables t)
    {
        (T Text, string Key, int Reward, float Amount, int Weight)[] items =
        [
            (new("一串车钥匙", "一串車鑰匙", "a bunch of car keys"), "keys", 1, 2f, 30),
            (new("一副墨镜", "一副墨鏡", "a pair of sunglasses"), "sunglasses", 1, 3f, 25),
            (new("一个钱包", "一個錢包", "a wallet"), "wallet", 1, 5f, 15),
            (new("一本驾驶手册", "一本駕駛手冊", "a driving handbook"), "handbook", 1, 2.5f, 20),
            (new("一块手表", "一塊手錶", "a wristwatch"), "watch", 2, 5f, 7),
            (new("一枚戒指", "一枚戒指", "a ring"), "ring", 2, 10f, 3),
        ];
        for (var i = 0; i < items.Length; i++)
        {
            var it = items[i];
            // Texts take 9501 to 9506; the shop names begin at 9601, so the list can grow to 100
            // items before the two meet.
            t.Lang.Add(9501 + i, it.Text);
            // The same text and id serve as name and description, and one key gives both the
            // picture and the model name.
            t.Property.Add(i + 1, it.Text.Hans, 9501 + i, it.Text.Hans, 9501 + i, $"legacy_{it.Key}", $"legacy_{it.Key}",
                it.Reward, it.Amount, it.Weight);
        }
    }
}
