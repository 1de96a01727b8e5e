/*
 * Fills the task, daily schedule and sign-in tables of a Tables instance. Build flattens three
 * task lists into BaseAchievement, giving each list its own id band and registering the matching
 * texts. AddDaily must run after that loop, because it looks up the first daily row to learn which
 * onlyId values the daily tasks received. AddSignIn depends on neither step; like AddDaily, it
 * writes its rewards to Drop through DropRow.
 */
namespace Marvek.Tools.TableGen;

/// <summary>Main tasks, achievements, daily tasks with their chests, and the seven-day sign-in.</summary>
public static class Progress
{
    /// <summary>
    /// Number and Target land in the columns number and project_number. In the type 31 main tasks
    /// Number is the level and Target the count, so 5 and 2 ask for two places at level 5. No list
    /// sets Progress, so progressType is written as 0.
    /// </summary>
    private sealed record Task(int Type, int Building, int Number, int Target, int RewardType, int Reward, T Text, int Progress = 0);

    public static void Build(Tables t)
    {
        var onlyId = 1;
        // The bands leave 200 ids for main tasks (101 to 300) and 200 for achievements (301 to
        // 500). A longer list would run into the next band, and Lang.Add would throw on the
        // repeated text id. onlyId, in contrast, counts on across all three lists.
        foreach (var (repeat, firstId, tasks) in new[] { (1, 101, MainTasks()), (3, 301, Achievements()), (2, 501, DailyTasks()) })
        {
            var id = firstId;
            foreach (var task in tasks)
            {
                t.Lang.Add(6000 + id, task.Text);
                t.BaseAchievement.Add(id, onlyId++, task.Type, task.Progress, task.Number, task.Target, repeat, task.Building,
                    task.RewardType, task.Reward, task.Text.Hans, 6000 + id, task.Text.Hans, 6000 + id, $"task_{task.Type}");
                id++;
            }
        }
        AddDaily(t);
        AddSignIn(t);
    }

    private static T Name(int building) => Economy.Building(building).Name;

    private static IEnumerable<Task> MainTasks()
    {
        yield return new(31, 3, 1, 1, 2, 200, new("开放报名大厅的第一个报名窗口", "開放報名大廳的第一個報名窗口", "Open the hall's first enrolment desk"));
        yield return new(5, 15, 0, 2, 1, 10, new("把广告牌升到2级", "把廣告牌升到2級", "Raise the billboard to level 2"));
        for (var i = 0; i < Economy.UnlockOrder.Length; i++)
        {
            var g = Economy.UnlockOrder[i];
            var n = Name(g);
            yield return new(1, g, 0, 1, 4, 100, new($"开放{n.Hans}", $"開放{n.Hant}", $"Open {n.En}"));
            yield return new(31, g, 1, 2, 4, 100, new($"在{n.Hans}建成2个练习位", $"在{n.Hant}建成2個練習位", $"Build 2 practice places at {n.En}"));
            yield return new(31, g, 5, 2, 1, 20, new($"把{n.Hans}的2个练习位升到5级", $"把{n.Hant}的2個練習位升到5級", $"Raise 2 practice places at {n.En} to level 5"));
            // Holds for i = 1, 4, 7 and so on, giving level targets 3, 6, 9, so gate and car goals
            // rise along the unlock order.
            if (i % 3 == 1)
            {
                var lv = 2 + i;
                yield return new(2, Buildings.GateId, 0, lv, 4, 150, new($"把驾校大门升到{lv}级", $"把駕校大門升到{lv}級", $"Raise the entrance gate to level {lv}"));
                yield return new(6, 0, 0, lv, 1, 20, new($"把教练车升到{lv}级", $"把教練車升到{lv}級", $"Raise the school cars to level {lv}"));
            }
        }
    }

    private static IEnumerable<Task> Achievements()
    {
        foreach (var n in new[] { 100, 500, 2000 })
        {
            yield return new(21, 0, 0, n, 1, n / 20, new($"好评度达到{n}", $"好評度達到{n}", $"Reach {n} good points"));
        }
        foreach (var n in new[] { 1, 3, 6, 9 })
        {
            yield return new(10, 0, 0, n, 1, 10 * n, new($"拥有{n}名教练", $"擁有{n}名教練", $"Own {n} coaches"));
        }
        foreach (var n in new[] { 100, 1000, 5000 })
        {
            // Integer division sets the reward: 100, 1000 and 5000 students give 2, 20 and 100.
            yield return new(30, 0, 0, n, 1, n / 50, new($"累计接待{n}名学员", $"累計接待{n}名學員", $"Welcome {n} students"));
        }
        foreach (var n in new[] { 5, 20, 50 })
        {
            yield return new(28, 0, 0, n, 1, 2 * n, new($"处理{n}次随机事件", $"處理{n}次隨機事件", $"Handle {n} random events"));
        }
        foreach (var n in new[] { 5, 10, 20 })
        {
            yield return new(6, 0, 0, n, 1, 5 * n, new($"教练车达到{n}级", $"教練車達到{n}級", $"Get the school cars to level {n}"));
        }
    }

    /// <summary>Daily tasks; the parameter is the day's target.</summary>
    private static IEnumerable<Task> DailyTasks()
    {
        (int Type, int Target, T Text)[] rows =
        [
            (28, 3, new("处理3次随机事件", "處理3次隨機事件", "Handle 3 random events")),
            (30, 50, new("接待50名学员", "接待50名學員", "Welcome 50 students")),
            (19, 2, new("观看2次视频", "觀看2次視頻", "Watch 2 videos")),
            (31, 3, new("升级练习位3次", "升級練習位3次", "Upgrade practice places 3 times")),
            (33, 3, new("升级场地设施3次", "升級場地設施3次", "Upgrade ground equipment 3 times")),
            (7, 1, new("招募1次教练", "招募1次教練", "Recruit a coach once")),
            (23, 2, new("完成2次驾驶关卡", "完成2次駕駛關卡", "Finish 2 driving levels")),
            (12, 2, new("升级教练2次", "升級教練2次", "Level up coaches twice")),
            (29, 600, new("在线10分钟", "在線10分鐘", "Play for 10 minutes")),
            (26, 20, new("获得20颗钻石", "獲得20顆鑽石", "Earn 20 diamonds")),
        ];
        foreach (var r in rows)
        {
            yield return new(r.Type, 0, r.Target, r.Target, 3, 10, r.Text);
        }
    }

    /// <summary>Five of the ten daily tasks per day, and three chests whose drops grow over the week.</summary>
    private static void AddDaily(Tables t)
    {
        // Cell 6 is repeatType, where 2 marks the daily list, and cell 1 is onlyId. Both positions
        // follow the column order of Tables.BaseAchievement, and First throws if no daily row
        // exists yet.
        var firstDaily = t.BaseAchievement.Rows.First(r => (int)r[6] == 2);
        var baseOnly = (int)firstDaily[1];
        for (var day = 1; day <= 7; day++)
        {
            // Steps of 3 modulo 10 give 0, 3, 6, 9, 2, so one day's picks never repeat; day 1
            // takes offsets 2, 5, 8, 1, 4. The 10 must equal the number of rows in DailyTasks.
            var tasks = Enumerable.Range(0, 5).Select(k => baseOnly + (day * 2 + k * 3) % 10);
            // Day 1 uses drop groups 2311 to 2313 and day 7 uses 2371 to 2373, clear of the
            // sign-in groups 2201 to 2207.
            var chests = Enumerable.Range(1, 3).Select(c => 2300 + day * 10 + c).ToList();
            t.Daily.Add(day, Num.Join(tasks.Distinct()), Num.Join(chests));
            t.DropRow(chests[0], 1, "3", "1", Num.Text(100 + 20 * day), 1);
            t.DropRow(chests[1], 1, "1", "2", Num.Text(10 + 5 * day), 1);
            // Two rewards in parallel lists: the amounts are 25|1 on day 1 and 55|7 on day 7.
            t.DropRow(chests[2], 1, "1|4", "2|1", $"{20 + 5 * day}|{1 + (day - 1) % 7}", 1);
        }
    }

    private static void AddSignIn(Tables t)
    {
        (string Type, string Item, string Amount)[] days =
        [
            ("3", "1", "300"), ("1", "2", "20"), ("3", "1", "600"), ("1", "2", "30"), ("3", "1", "1000"), ("1", "2", "50"), ("1|3", "2|1", "100|2000"),
        ];
        for (var d = 0; d < days.Length; d++)
        {
            // The schedule row and the drop row below must use the same offset, or a day would
            // point at another day's reward.
            t.Signinconfig.Add(d + 1, 2201 + d);
            t.DropRow(2201 + d, 1, days[d].Type, days[d].Item, days[d].Amount, 1);
        }
    }
}
