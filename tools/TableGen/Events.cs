/*
 * Turns short lists kept in code into rows of the shared Tables. Row numbers come from list
 * positions, explicit chapter ids or a loop counter, and a fixed offset for each kind of text or
 * drop turns them into Lang and DropRow numbers. Those offsets leave limited room, so a list that
 * grows too long runs into the next range. Event triggers and the practice and queue bubbles are
 * derived from Economy.Buildings, so a change to the buildings also changes the rows written here.
 */
namespace Marvek.Tools.TableGen;

/// <summary>Random events, the written exam, the driving levels and the students' speech bubbles.</summary>
public static class Events
{
    public static void Build(Tables t)
    {
        AddEvents(t);
        AddQuestions(t);
        AddDrivingLevels(t);
        AddBubbles(t);
    }

    private sealed record Ev(string Key, T Name, T Tip, string Group, int Wait, int Next, int Num, int V1, int V2, int V3, int Penalty);

    /// <summary>
    /// An event's id is its position here plus one, and the Events arrays in Economy.Buildings
    /// refer to those ids. Inserting or reordering entries shifts the ids and makes buildings
    /// trigger other events, so new entries belong at the end.
    /// </summary>
    private static readonly Ev[] All =
    [
        new("DriveWrittenExam", new("科目一小测验", "科目一小測驗", "Theory Quiz"), new("学员遇到了一道难题，快来帮他答对！", "學員遇到了一道難題，快來幫他答對！", "A student is stuck on a question. Help them get it right!"), "1", 30, 90, 5, 0, 0, 0, 5),
        new("FatManIntoCar", new("挤不进车的学员", "擠不進車的學員", "Tight Squeeze"), new("这位学员坐不进车里，快帮帮他！", "這位學員坐不進車裡，快幫幫他！", "This student can't fit into the car. Give them a push!"), "1", 30, 120, 5, 0, 0, 0, 5),
        new("GearboxMistake", new("变速箱故障", "變速箱故障", "Gearbox Trouble"), new("教练车的变速箱坏了，把齿轮装回去。", "教練車的變速箱壞了，把齒輪裝回去。", "A school car's gearbox broke. Put the gears back."), "2", 40, 150, 4, 0, 0, 0, 8),
        new("SpeedUpDown", new("加减挡挑战", "加減擋挑戰", "Gear Shift Challenge"), new("按照提示及时换到正确的挡位。", "按照提示及時換到正確的擋位。", "Shift to the right gear when asked."), "2", 40, 150, 4, 0, 0, 0, 8),
        new("CurveTrain", new("曲线驾驶挑战", "曲線駕駛挑戰", "Curve Challenge"), new("沿着弯道开到终点，不要压线。", "沿著彎道開到終點，不要壓線。", "Drive the curve to the end without touching the lines."), "2", 40, 150, 4, 0, 0, 0, 8),
        new("NewCarExperience", new("新车体验", "新車體驗", "New Car Test Drive"), new("厂家送来一辆新车，邀请学员试驾。", "廠家送來一輛新車，邀請學員試駕。", "A maker sent a new car for students to try."), "3", 30, 180, 3, 0, 0, 0, 0),
        new("ExpertRecruit", new("教练应聘", "教練應聘", "Coach Applicant"), new("我想来您的驾校当教练！|我教过上千名学员。|给我一个机会吧！", "我想來您的駕校當教練！|我教過上千名學員。|給我一個機會吧！", "I'd love to coach at your school!|I have taught thousands of students.|Give me a chance!"), "3", 45, 240, 3, 0, 0, 0, 0),
        new("CarFire", new("教练车冒烟", "教練車冒煙", "Smoking Car"), new("教练车冒烟了，快来灭火！", "教練車冒煙了，快來滅火！", "A school car is smoking. Put it out, quick!"), "3", 30, 180, 3, 100, 4, 5, 10),
    ];

    private static void AddEvents(Tables t)
    {
        for (var i = 0; i < All.Length; i++)
        {
            var e = All[i];
            var id = i + 1;
            // Event 3 gets name 3003, tip 3103 and drop 2003. From event 101 on, a name number
            // would equal a tip number, as 3101 is the tip of event 1.
            t.Lang.Add(3000 + id, e.Name);
            t.Lang.Add(3100 + id, e.Tip);
            t.BaseEvent.Add(id, e.Key, 3000 + id, e.Group, 10, 1, e.Wait, e.Next, e.Num, e.V1, e.V2, e.V3, 2000 + id,
                e.Penalty, e.Tip.Hans, 3100 + id, $"event_{id}");
            // The first amount cycles through 300, 400 and 500 while the second grows by one an
            // event: event 1 gets 300|5, event 4 gets 300|8 and event 8 gets 400|12.
            t.DropRow(2000 + id, 1, "3|1", "1|3", $"{300 + 100 * (i % 3)}|{5 + i}", 1);
        }
        foreach (var g in Economy.Buildings.Where(b => b.Events.Length > 0))
        {
            foreach (var e in g.Events)
            {
                // The row count plus one numbers the triggers on from whatever the table already
                // holds. Ground 2 lists events 1 and 2, so it yields two rows, both with group
                // "1". A building that names an event outside the list stops the generator with an
                // index error.
                t.BaseEventTrigger.Add(t.BaseEventTrigger.Rows.Count + 1, All[e - 1].Group, 1, g.Id, Num.Text(e), 0);
            }
        }
    }

    /// <summary>
    /// The position plus one is the question's id. The right answer must come before the wrong one,
    /// since both have the same type and the compiler would not notice a swap.
    /// </summary>
    private static readonly (T Q, T Right, T Wrong)[] Questions =
    [
        (new("黄灯持续闪烁时应该怎么做？", "黃燈持續閃爍時應該怎麼做？", "What should you do at a flashing amber light?"), new("减速观察，确认安全后通过", "減速觀察，確認安全後通過", "Slow down, look, and go when it is safe"), new("加速抢先通过", "加速搶先通過", "Speed up to get through first")),
        (new("夜间会车时应该使用什么灯光？", "夜間會車時應該使用什麼燈光？", "Which lights do you use when meeting traffic at night?"), new("近光灯", "近光燈", "Dipped headlights"), new("远光灯", "遠光燈", "Full beam")),
        (new("在雨天行车，跟车距离应该？", "在雨天行車，跟車距離應該？", "In the rain, your following distance should be…"), new("比平时更长", "比平時更長", "Longer than usual"), new("比平时更短", "比平時更短", "Shorter than usual")),
        (new("起步前第一件事是？", "起步前第一件事是？", "What comes first before pulling away?"), new("系好安全带", "繫好安全帶", "Fasten your seat belt"), new("打开收音机", "打開收音機", "Turn on the radio")),
        (new("看到人行横道上有行人时？", "看到人行橫道上有行人時？", "A pedestrian is on the zebra crossing. You…"), new("停车让行", "停車讓行", "Stop and give way"), new("鸣笛催促", "鳴笛催促", "Sound the horn")),
        (new("高速公路上错过出口怎么办？", "高速公路上錯過出口怎麼辦？", "You missed a motorway exit. What now?"), new("继续行驶到下一个出口", "繼續行駛到下一個出口", "Carry on to the next exit"), new("倒车回到出口", "倒車回到出口", "Reverse back to the exit")),
        (new("车辆转弯前应该提前做什么？", "車輛轉彎前應該提前做什麼？", "What do you do before turning?"), new("打转向灯", "打轉向燈", "Signal"), new("按喇叭", "按喇叭", "Sound the horn")),
        (new("疲劳驾驶时应该？", "疲勞駕駛時應該？", "You feel tired at the wheel. You should…"), new("找安全地方停车休息", "找安全地方停車休息", "Stop somewhere safe and rest"), new("开快点早点到家", "開快點早點到家", "Drive faster to get home sooner")),
        (new("轮胎气压不足会导致？", "輪胎氣壓不足會導致？", "Under-inflated tyres cause…"), new("油耗增加、操控变差", "油耗增加、操控變差", "Higher fuel use and worse handling"), new("车速变快", "車速變快", "A faster car")),
        (new("在坡道上停车后应该？", "在坡道上停車後應該？", "After parking on a hill you should…"), new("拉紧手刹", "拉緊手剎", "Apply the handbrake firmly"), new("挂空挡就走", "掛空擋就走", "Leave it in neutral and walk off")),
    ];

    private static void AddQuestions(Tables t)
    {
        for (var i = 0; i < Questions.Length; i++)
        {
            var (q, right, wrong) = Questions[i];
            var id = i + 1;
            t.Lang.Add(8000 + id, q);
            t.Lang.Add(8100 + id, right);
            t.Lang.Add(8200 + id, wrong);
            // All questions share drop 2001, which is the number AddEvents gives to the drop row
            // of the first event, so changing that event's reward changes this one too.
            t.Question.Add(id, q.Hans, 8000 + id, $"question_{id}", right.Hans, 8100 + id, wrong.Hans, 8200 + id, 2001);
        }
    }

    /// <summary>
    /// Ids are explicit here, unlike in the other lists. Chapter 100 gets no levels, because the
    /// level loop only produces chapters 1 and 2.
    /// </summary>
    private static readonly (int Id, int Ground, T Name, string Car)[] Chapters =
    [
        (1, 2, new("新手上路", "新手上路", "First Steps"), "drive_car_1"),
        (2, 6, new("场地进阶", "場地進階", "Ground Skills"), "drive_car_2"),
        (100, 14, new("更多关卡敬请期待", "更多關卡敬請期待", "More levels coming soon"), "drive_car_1"),
    ];

    private static readonly T[] LevelNames =
    [
        new("直线起步", "直線起步", "Straight Start"), new("平稳刹车", "平穩剎車", "Smooth Stop"), new("绕桩练习", "繞樁練習", "Round the Posts"),
        new("倒车入库", "倒車入庫", "Reverse into the Bay"), new("侧方停车", "側方停車", "Parallel Park"), new("直角转弯", "直角轉彎", "Right-Angle Turn"),
        new("窄路掉头", "窄路掉頭", "Narrow U-Turn"), new("坡道起步", "坡道起步", "Hill Start"), new("单边桥", "單邊橋", "Single-Side Bridge"),
        new("综合考核", "綜合考核", "Final Check"),
    ];

    /// <summary>Two chapters of ten levels each (chapter g holds levels 10(g-1)+1 to 10g), then a placeholder chapter.</summary>
    private static void AddDrivingLevels(Tables t)
    {
        foreach (var c in Chapters)
        {
            // Chapter 100 takes text 9100, the last number before the level names start at 9101,
            // so a higher chapter id could collide with a level.
            t.Lang.Add(9000 + c.Id, c.Name);
            t.MissionsSort.Add(c.Id, 0, c.Ground, c.Name.Hans, 9000 + c.Id, c.Car, $"chapter_{c.Id}");
        }
        for (var id = 1; id <= 20; id++)
        {
            // Integer division puts levels 1 to 10 in chapter 1 and 11 to 20 in chapter 2. Level
            // 11 therefore reuses the first name, with the suffix added.
            var chapter = (id - 1) / 10 + 1;
            var name = LevelNames[(id - 1) % 10];
            var text = chapter == 1 ? name : name + new T("（进阶）", "（進階）", "(Advanced)");
            t.Lang.Add(9100 + id, text);
            // The value after the drop number runs from 90 to 180 and starts again with each
            // chapter. The last value is 0 for the first two levels of a chapter and 3 for the
            // others.
            t.MissionsBlock.Add(id, chapter, text.Hans, 9100 + id, 2400 + id, 90 + 10 * ((id - 1) % 10), $"stage_drive_{id}",
                (id - 1) % 10 < 2 ? 0 : 3);
            // Unlike the values above, the amount follows the overall id and does not restart: 220
            // at level 1, 420 at level 11, 600 at level 20.
            t.DropRow(2400 + id, 1, "3", "1", Num.Text(200 + 20 * id), 1);
        }
    }

    private static readonly (int Library, string Emoji, T Text, int Weight)[] BubbleTexts =
    [
        (1, "3", new("人太多了，下次再来吧。", "人太多了，下次再來吧。", "Too crowded. I'll come back later."), 5),
        (1, "4", new("连报名的地方都没有！", "連報名的地方都沒有！", "There's nowhere to even sign up!"), 5),
        (2, "1", new("今天练得真不错！", "今天練得真不錯！", "Great practice today!"), 5),
        (2, "2", new("我感觉自己要拿驾照了！", "我感覺自己要拿駕照了！", "I can feel that licence coming!"), 4),
        (2, "1", new("教练夸我了！", "教練誇我了！", "My coach praised me!"), 3),
        (3, "5", new("还要等多久呀？", "還要等多久呀？", "How much longer?"), 5),
        (3, "6", new("前面的同学加油！", "前面的同學加油！", "Go on, you can do it!"), 4),
        (3, "5", new("排队也是一种修行。", "排隊也是一種修行。", "Queuing builds character."), 2),
    ];

    private static void AddBubbles(Tables t)
    {
        for (var i = 0; i < BubbleTexts.Length; i++)
        {
            var b = BubbleTexts[i];
            t.Lang.Add(7001 + i, b.Text);
            t.BubbleLibrary.Add(i + 1, b.Library, i + 1, b.Emoji, b.Text.Hans, 7001 + i, b.Weight);
        }
        // Id 1 is free for this row because building 1 has no fields, so the loops below, which
        // use building ids, skip it. The last value, 1 here and then 2 and 3, matches the Library
        // numbers in BubbleTexts.
        t.BaseBubble.Add(1, "拒绝入场", "1|3", 100, 3, 1);
        foreach (var g in Economy.Buildings.Where(b => b.Fields > 0))
        {
            t.BaseBubble.Add(g.Id, $"{g.Name.Hans}练完", "1|4", 40, 3, 2);
        }
        foreach (var g in Economy.Buildings.Where(b => b.Fields > 0))
        {
            // Adding 100 keeps queue rows apart from the practice rows of the same building:
            // building 3 has rows 3 and 103.
            t.BaseBubble.Add(g.Id + 100, $"{g.Name.Hans}排队", "5|15", 30, 3, 3);
        }
    }
}
