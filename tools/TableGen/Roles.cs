/*
 * Writes students and coaches into BaseRole and ties the coaches' level effects, prices, set
 * bonuses and draw odds to them by id. Build walks Coaches for role rows and attributes; a coach's
 * role row and its attribute rows meet at 8000 + coach id. Prices are shared per rank through the
 * ids 4000 + rank and 4100 + rank that the role row names. AddSets spells coach ids out as text,
 * so an id changed in Coaches must be changed there too.
 */
namespace Marvek.Tools.TableGen;

/// <summary>Students, coaches, the coaches' attribute tables and set bonuses, and the recruitment draws.</summary>
public static class Roles
{
    /// <summary>
    /// Multiplied by LevelsPerStar this gives the top level of 50, which bounds both the attribute
    /// bands and the level prices.
    /// </summary>
    public const int MaxStar = 5;
    public const int LevelsPerStar = 10;

    /// <summary>
    /// Kinds is in unlocking order: the first counts from level 1, the second from level 11. Values
    /// must know each kind, since it throws on others.
    /// </summary>
    private sealed record Coach(int Id, int Rank, T Name, int[] Kinds);

    private static readonly Coach[] Coaches =
    [
        new(301, 1, new("老王教练", "老王教練", "Coach Wang"), [14, 12]),
        new(302, 1, new("小李教练", "小李教練", "Coach Li"), [15, 12]),
        new(303, 1, new("周姐", "周姐", "Sister Zhou"), [14, 18]),
        new(304, 2, new("陈师傅", "陳師傅", "Master Chen"), [14, 17, 12]),
        new(305, 2, new("赵教练", "趙教練", "Coach Zhao"), [15, 18, 14]),
        new(306, 2, new("林教官", "林教官", "Instructor Lin"), [14, 19, 15]),
        new(307, 3, new("金牌教练马克", "金牌教練馬克", "Gold Coach Mark"), [14, 15, 19]),
        new(308, 3, new("赛车手艾琳", "賽車手艾琳", "Racer Irene"), [15, 14, 17]),
        new(309, 3, new("传奇教练老周", "傳奇教練老周", "Legend Coach Zhou"), [14, 19, 18]),
    ];

    public static IEnumerable<int> CoachIds => Coaches.Select(c => c.Id);

    public static void Build(Tables t)
    {
        AddStudents(t);
        foreach (var c in Coaches)
        {
            t.Lang.Add(4000 + c.Id, c.Name);
            // One level cap per star: 10|20|30|40|50.
            var maxLevel = Num.Join(Enumerable.Range(1, MaxStar).Select(s => s * LevelsPerStar));
            t.BaseRole.Add(c.Id, c.Name.Hans, 4000 + c.Id, 3, c.Rank, $"role_coach_{c.Id}", $"coach_{c.Id}",
                Num.Text(8000 + c.Id), MaxStar, maxLevel, 4100 + c.Rank, 4000 + c.Rank, 10 * c.Rank, 0);
            AddAttributes(t, c);
        }
        AddCoachPrices(t);
        AddSets(t);
        AddDraws(t);
    }

    private static void AddStudents(Tables t)
    {
        (int Id, T Name, string Prefab)[] students =
        [
            (101, new("大学生", "大學生", "University Student"), "role_student_1"),
            (102, new("上班族", "上班族", "Office Worker"), "role_student_2"),
            (103, new("退休大爷", "退休大爺", "Retired Gentleman"), "role_student_3"),
            (104, new("时尚女孩", "時尚女孩", "Trendy Girl"), "role_student_4"),
            (105, new("外卖小哥", "外賣小哥", "Delivery Rider"), "role_student_5"),
            (106, new("明星学员", "明星學員", "Celebrity Student"), "role_student_star"),
        ];
        foreach (var s in students)
        {
            t.Lang.Add(4000 + s.Id, s.Name);
            // Type 1 stands for students and 3 for coaches. Columns that only coaches use get 0 or
            // empty text, because Table.Add demands a cell for each column.
            t.BaseRole.Add(s.Id, s.Name.Hans, 4000 + s.Id, 1, 0, s.Prefab, "", "", 0, "", 0, 0, 0, Economy.TrainTime);
        }
    }

    /// <summary>First and second value of an attribute kind, scaled by the coach's rank.</summary>
    private static (int A, int B) Values(int kind, int rank) => kind switch
    {
        14 => (300 * rank, 40 * rank),
        15 => (200 * rank, 30 * rank),
        12 => (300 * rank, 40 * rank),
        17 => (3 * rank, 1),
        18 => (5 * rank, 1),
        19 => (3 * rank, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>A coach's abilities: one kind in the first ten levels, another unlocked every ten levels after.</summary>
    private static void AddAttributes(Tables t, Coach c)
    {
        var top = MaxStar * LevelsPerStar;
        for (var from = 1; from <= top; from += LevelsPerStar)
        {
            // Bands start at 1, 11, 21, 31 and 41, giving 1 to 5 kinds, cut to what the coach has.
            // A coach with two kinds therefore stays at two from level 11 on.
            var count = Math.Min(c.Kinds.Length, 1 + (from - 1) / LevelsPerStar);
            var kinds = c.Kinds.Take(count).ToList();
            var values = kinds.Select(k => Values(k, c.Rank)).ToList();
            t.Level(8000 + c.Id, $"{from}|{from + LevelsPerStar - 1}", Num.Join(kinds),
                Num.Join(values.Select(v => v.A)), Num.Join(values.Select(v => v.B)));
        }
    }

    private static void AddCoachPrices(Tables t)
    {
        var top = MaxStar * LevelsPerStar;
        for (var rank = 1; rank <= 3; rank++)
        {
            // Stops below the top level, from which no step leads on. Rank 1 pays 800 at level 1,
            // then 1040 rounded to 1000, then 1352 rounded to 1400.
            for (var lv = 1; lv < top; lv++)
            {
                t.Cost(4000 + rank, lv, 1, Num.Round(800 * rank * Math.Pow(1.3, lv - 1)));
            }
            for (var star = 1; star < MaxStar; star++)
            {
                // Star steps cost debris and no gold: rank 2 at star 3 needs 60. The zero price
                // skips Num.Round, which would raise it to 1.
                t.Cost(4100 + rank, star, 1, 0, 10 * rank * star);
            }
        }
    }

    private static void AddSets(Tables t)
    {
        // The lists in addType, value1 and value2 are parallel, so a bonus added to one needs an
        // entry in all three.
        t.ExpertGlobalAttribute.Add(1, "301|302|303", "1|2", "3|500", "0|0");
        t.ExpertGlobalAttribute.Add(2, "304|305|306", "3|5", "500|5", "0|1");
        t.ExpertGlobalAttribute.Add(3, "307|308|309", "4|6|7", "1000|5|10", "0|1|0");
    }

    /// <summary>1990001 ordinary recruit, 1990002 premium recruit, 1990003 free daily recruit, 1990004 top recruit.</summary>
    private static void AddDraws(Tables t)
    {
        // Rows are draws, columns are ranks 1 to 3. The weight goes to each coach, but as each
        // rank has three coaches the shares hold: 240, 54 and 6 out of 300 are 80, 18 and 2
        // percent.
        int[][] weights = [[80, 18, 2], [40, 45, 15], [90, 10, 0], [0, 60, 40]];
        for (var d = 0; d < weights.Length; d++)
        {
            var sub = 1;
            // A zero weight keeps the rank out of the draw altogether, and sub stays without gaps
            // because it advances only for coaches that are written.
            foreach (var c in Coaches.Where(c => weights[d][c.Rank - 1] > 0))
            {
                t.DropRow(1990001 + d, sub++, "2", Num.Text(c.Id), "1", weights[d][c.Rank - 1]);
            }
        }
    }
}
