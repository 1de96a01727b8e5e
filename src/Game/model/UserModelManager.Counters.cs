/*
 * Keeps the player's counters and progress in the shared user model and writes most changes
 * through to Prefs, so both stay in step. Stamina is a small state machine: a maximum read from a
 * config row decides whether adding or spending points marks it full or regenerating, and when the
 * regeneration start time is reset. Random events are built in two stages: UpdateRandomEvents must
 * run first to fill the enabled ids from the open grounds, and the group and event queries then
 * filter the event table by those ids and by the remaining counts. The two delegates have to be
 * assigned by the owner beforehand; without them an error is logged and the countdown or the
 * events stay off. Event, task and level lists hold plain ids or values, and ids that index a list
 * start at 1.
 */
using System.Globalization;
using Engine;
using Library;
using lo;
using Marvek.Battle;

namespace Marvek.Model;

// Coach recruiting counts, stamina, driving-level progress, random events and the lifetime task totals.
public sealed partial class UserModelManager
{
    private const int AdconfigMaxPower = 17;
    /// <summary>
    /// These two state values are saved as numbers in Prefs, so changing them would alter the
    /// meaning of states already stored.
    /// </summary>
    private const int PowerFull = 1;
    private const int PowerRegenerating = 2;

    /// <summary>Starts the world's stamina timer counting.</summary>
    public Action? OnStartRefreshPower { get; set; }

    /// <summary>The ids of the open grounds, in the buildings' order.</summary>
    public Func<IEnumerable<int>>? UnlockedBuildingIds { get; set; }

    /// <summary>
    /// The new count is in the model and in Prefs before the event is raised, so a listener that
    /// calls GetExpertLowCount reads the increased number.
    /// </summary>
    public void AddExpertLowCount()
    {
        var m = GetUserModel();
        Prefs.SetInt(Config.CACHE_USER_EXPERT_LOW_RECRUIT_COUNT, m.expertLowCount = Increment(m.expertLowCount));
        Raise(GameEvent.ON_EXPERT_LOW_COUNTADD);
    }

    public void AddExpertHeightCount()
    {
        var m = GetUserModel();
        Prefs.SetInt(Config.CACHE_USER_EXPERT_HEIGHT_RECRUIT_COUNT, m.expertHeightCount = Increment(m.expertHeightCount));
        Raise(GameEvent.ON_EXPERT_HEIGHT_COUNTADD);
    }

    public int GetExpertLowCount() => GetUserModel().expertLowCount;

    public int GetExpertHeightCount() => GetUserModel().expertHeightCount;

    // The day's free counts stop at 0: a negative count would not read back from the store.
    public void ReduceExpertFreeCount() =>
        Prefs.SetInt(Config.CACHE_USER_EXPERT_LOW_FREE_COUNT, GetUserModel().epxetLowRecruitFreeCount = Decrement(GetUserModel().epxetLowRecruitFreeCount));

    public void ReduceExpertRevertCount() =>
        Prefs.SetInt(Config.CACHE_USER_EXPERT_REVERT_COUNT, GetUserModel().expertRevertCount = Decrement(GetUserModel().expertRevertCount));

    public void ReduceExpertHaveFragmentFreeCount() =>
        Prefs.SetInt(Config.CACHE_USER_EXPERT_FREE_HAVE_FRAGMENT_COUNT, GetUserModel().expertFreeHaveFragmentCount = Decrement(GetUserModel().expertFreeHaveFragmentCount));

    public void ReduceExpertAddLvFreeCount() =>
        Prefs.SetInt(Config.CACHE_USER_EXPERT_FREE_ADDLV_COUNT, GetUserModel().expertFreeAddLVCount = Decrement(GetUserModel().expertFreeAddLVCount));

    public void RegisterHeightTime() => StoreDate(Config.CACHE_USER_EXPERT_HEIGHT_FREE_TIME, GetUserModel().lastExpertHeightRecruitFreeTime = ModelClock.Now);

    public void RegisterFreeAExpertddLvTime() => StoreDate(Config.CACHE_USER_EXPERT_FREE_ADDLV_TIME, GetUserModel().lastExpertFreeAddLVTime = ModelClock.Now);

    /// <summary>One more coach star-up; listeners of "On_Expert_Add_Star" already read the new count.</summary>
    public void AddStarUpCount()
    {
        // Here the event comes before the Prefs write: while listeners run, the model has the new
        // count but the store still has the old one.
        var m = GetUserModel();
        m.expertAddStartCount = Increment(m.expertAddStartCount);
        Raise(GameEvent.ON_EXPERT_ADD_STAR);
        Prefs.SetInt(Config.CACHE_ADD_START_COUNT, m.expertAddStartCount);
    }

    public int GetStarUpCount() => GetUserModel().expertAddStartCount;

    public int GetPowerCount() => GetUserModel().powerCount;

    public int GetPowerState() => GetUserModel().powerState;

    public void SetPowerState(int state) => Prefs.SetInt(Config.CACHE_USER_POWER_STATE, GetUserModel().powerState = state);

    /// <summary>Adds stamina, also beyond the maximum; below it the regeneration runs, at or above it the stamina is full.</summary>
    public void AddPowerCount(int count)
    {
        var m = GetUserModel();
        // The sum is made in long and then clamped, so a large gain stops at int.MaxValue instead
        // of wrapping negative, and a negative count larger than the balance ends at 0.
        m.powerCount = (int)Math.Clamp((long)m.powerCount + count, 0, int.MaxValue);
        if (m.powerCount < MaxPower())
        {
            SetPowerState(PowerRegenerating);
            // A count of 0 only re-evaluates the state against the maximum. Restarting the start
            // time for it would throw away regeneration time that has already passed.
            if (count != 0)
            {
                SetAddPowerStartTime();
            }
        }
        else
        {
            SetPowerState(PowerFull);
            SetAddPowerStartTime();
        }

        // Listeners run after count, state and start time are all updated in the model, but before
        // the count itself reaches Prefs.
        Raise(GameEvent.ON_REFRESH_TIME_COUNT);
        Prefs.SetInt(Config.CACHE_POWER_COUNT, m.powerCount);
    }

    /// <summary>Spends one stamina point; leaving full stamina starts the regeneration and the world's timer.</summary>
    public void CousumePower()
    {
        var m = GetUserModel();
        int left = m.powerCount - 1;
        // Regeneration starts only on the step that drops below the maximum. With a maximum of 5,
        // spending from 7 leaves 6 and stays full, spending from 5 leaves 4 and starts it, and
        // spending from 4 leaves the running start time alone because the state is no longer full.
        if (left < MaxPower() && m.powerState == PowerFull)
        {
            SetPowerState(PowerRegenerating);
            SetAddPowerStartTime();
            if (OnStartRefreshPower is { } start)
            {
                // The model still holds the count from before the spend while this callback runs;
                // the lower count is assigned afterwards.
                start();
            }
            else
            {
                Log.Error("CousumePower: no stamina timer is set, so the regeneration countdown does not start.");
            }
        }

        // Spending at 0 makes left -1, so the floor keeps the stored count from going negative.
        m.powerCount = Math.Max(left, 0);
        Prefs.SetInt(Config.CACHE_POWER_COUNT, m.powerCount);
    }

    /// <summary>
    /// Sets the count to exactly the maximum, which also removes any surplus above it. Unlike
    /// AddPowerCount, it raises no refresh event.
    /// </summary>
    public void ResetPowerCount()
    {
        var m = GetUserModel();
        m.powerCount = MaxPower();
        SetAddPowerStartTime();
        SetPowerState(PowerFull);
        Prefs.SetInt(Config.CACHE_POWER_COUNT, m.powerCount);
    }

    public void SetAddPowerStartTime() => StoreDate(Config.CACHE_USER_ADDPOWER_STARTTIME, GetUserModel().addPowerStartTime = ModelClock.Now);

    public DateTime GetAddPowerStartTime() => GetUserModel().addPowerStartTime;

    public int GetPowerLastTime() => GetUserModel().powerLastTime;

    /// <summary>
    /// Held in the model only; nothing is written to Prefs here.
    /// </summary>
    public void SetPowerLastTime(int time) => GetUserModel().powerLastTime = time;

    public int GetUnlockBlockId() => GetUserModel().unlockBlockId;

    /// <summary>The highest level is passed and the next one unlocked.</summary>
    public void AddUnlockBlockId()
    {
        var m = GetUserModel();
        // The passed level must be recorded before the increment. With level 4 unlocked, 4 goes
        // into the passed list and 5 becomes the unlocked one; the other order would record 5 as
        // passed.
        AddBlockPassId(m.unlockBlockId);
        m.unlockBlockId = Increment(m.unlockBlockId);
        SetUserProperty?.Invoke(new Dictionary<string, object?> { ["current_level_type"] = m.unlockBlockId });
        Prefs.SetInt(Config.CACHE_UNLOCK_BLOCKID, m.unlockBlockId);
    }

    public void AddBlockPassId(int id)
    {
        var passed = GetUserModel().BlockPassId;
        // A level passed again is neither added twice nor stored again, so the list keeps one
        // entry per level.
        if (passed.Contains(id))
        {
            return;
        }

        passed.Add(id);
        StoreIntList(Config.BLOCK_PASS_ID, passed);
    }

    public int GetDrivingSortId() => GetUserModel().drivingSortId;

    public void SetDrivingSortId(int sortId) => GetUserModel().drivingSortId = sortId;

    public int GetDrivingState() => GetUserModel().isUnlockDriving;

    public void SetDrivingUnlock() => Prefs.SetInt(Config.CACHE_IS_UNLOCK_DRIVING, GetUserModel().isUnlockDriving = 1);

    public int GetFinishImitateCount() => GetUserModel().finishImitateCount;

    public void AddFinishImitateCount()
    {
        var m = GetUserModel();
        Prefs.SetInt(Config.CACHE_USER_FINISH_IMITATE_COUNT, m.finishImitateCount = Increment(m.finishImitateCount));
        Raise(GameEvent.ON_ADD_USER_FINISH_IMITATE_COUNT);
    }

    public void CarRepairPassLv1() => Prefs.SetInt(Config.CACHE_USER_MINIGAME_CARREPAIR_PASS_LV1, GetUserModel().CarRepairPassLv1 = 1);

    /// <summary>Rebuilds the random events the open grounds enable, each once, in the grounds' order.</summary>
    public void UpdateRandomEvents()
    {
        var events = new List<int>();
        foreach (int buildingId in OpenGroundIds())
        {
            // A missing table, ground row or openEvent value falls back to "0", which parses and
            // is then dropped as id 0, so such a ground adds no event and logs nothing. A value of
            // "3|5|3" adds 3 and 5 once each.
            foreach (string part in (Tables?.GetBaseBuildingById(buildingId)?.openEvent ?? "0").Split('|'))
            {
                if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                {
                    DebugController.DebugError($"Ground {Text(buildingId)} names the event \"{part}\", which is not a whole number; it is left out.");
                }
                else if (id != 0 && !events.Contains(id))
                {
                    events.Add(id);
                }
            }
        }

        // The finished list replaces the old one in a single step, so events of grounds that are
        // no longer reported disappear. It is not written to Prefs.
        GetUserModel().eventsList = events;
    }

    public List<int> GetRandomEvents() => GetUserModel().eventsList;

    /// <summary>The distinct groups of the enabled events, ascending.</summary>
    public List<int> GetRandomEventsGroupId() =>
        EnabledEvents().Select(e => EventGroup(e)).OfType<int>().Distinct().Order().ToList();

    /// <summary>The enabled events of the group that may still happen today, in table order.</summary>
    public List<BaseEvent> GetEventsByGroupId(int GroupId)
    {
        var result = new List<BaseEvent>();
        // A row whose group text cannot be parsed yields null, which equals no group id, so it is
        // left out here.
        foreach (var row in EnabledEvents().Where(e => EventGroup(e) == GroupId))
        {
            int count = GetEventCountByEventId(row.id);
            if (count > 0)
            {
                Log.Info("随机事件剩余次数测试：id:" + Text(row.id) + "次数:" + Text(count));
                result.Add(row);
            }
        }

        return result;
    }

    /// <summary>How many more times the event may happen today; 0 for an id the stored counts do not cover.</summary>
    public int GetEventCountByEventId(int eventId)
    {
        var counts = GetUserModel().eventsCountList;
        // Ids start at 1 and the list at 0: with three stored counts, id 3 reads index 2 and id 4
        // gives 0.
        return eventId >= 1 && eventId <= counts.Count ? counts[eventId - 1] : 0;
    }

    public int getEventCurrCountByEventId(int eventId) => GetEventCountByEventId(eventId);

    /// <summary>One occurrence of the event used up; the counts are stored even when nothing was left.</summary>
    public void ReduceEventCount(int eventId)
    {
        var counts = GetUserModel().eventsCountList;
        if (eventId < 1 || eventId > counts.Count)
        {
            Log.Error($"ReduceEventCount: event {Text(eventId)} has no stored count.");
        }
        else if (counts[eventId - 1] > 0)
        {
            counts[eventId - 1]--;
        }

        StoreIntList(Config.CACHE_EVENT_COUNT, counts);
    }

    /// <summary>
    /// Adds value to the total rather than replacing it; a negative value subtracts, down to 0.
    /// </summary>
    public void SetResolveEvent(int value)
    {
        var m = GetUserModel();
        Prefs.SetInt(Config.CACHE_RESOLVE_EVENT, m.resoleEvent = AddCount(m.resoleEvent, value));
        Raise(GameEvent.ON_GET_RESOLEVE);
    }

    /// <summary>
    /// Also adds to the running total, and listeners are told after the new total is stored.
    /// </summary>
    public void SetStudentNum(int value)
    {
        var m = GetUserModel();
        Prefs.SetInt(Config.CACHE_STUDENT_NUM, m.studentNum = AddCount(m.studentNum, value));
        Raise(GameEvent.ON_GET_STUDENT);
    }

    public int GetResoleEvent() => GetUserModel().resoleEvent;

    public int GetStudentNum() => GetUserModel().studentNum;

    /// <summary>The task's stored progress base; -1 (logged) when the list has no entry for it.</summary>
    public double GetRelativeProgressByOnlyId(int OnlyId)
    {
        var list = GetUserModel().listRelativeProgress;
        if (OnlyId >= 1 && OnlyId <= list.Count)
        {
            return list[OnlyId - 1];
        }

        Log.Error("相对进度配置数据错误：" + Text(OnlyId) + "," + Text(list.Count));
        return Config.RELATIVE_NULL;
    }

    public void SetRelativeProgressByOnlyId(int OnlyId, double value)
    {
        var list = GetUserModel().listRelativeProgress;
        // The list is never extended here: an id outside it, or a NaN or infinite value, is logged
        // and leaves both model and store unchanged.
        if (OnlyId < 1 || OnlyId > list.Count || !double.IsFinite(value))
        {
            Log.Error("相对进度配置数据错误：" + Text(OnlyId) + "," + Text(list.Count) + "，" + Text(value));
            return;
        }

        list[OnlyId - 1] = value;
        Prefs.SetString(Config.RELATIVE_PROGRESS, SetListCacheDouble(list));
    }

    public double GetCurrTaskMintureMoney() => GetUserModel().CurrTaskMintureMoney;

    public void SetCurrTaskMintureMoney(double value)
    {
        GetUserModel().CurrTaskMintureMoney = FiniteOrZero(value, nameof(SetCurrTaskMintureMoney));
        // Saves what FiniteOrZero returned by reading it back from the model, not the raw
        // argument, so store and model agree.
        StoreNumber(Config.CACHE_CURR_TASK_MINTURE, GetUserModel().CurrTaskMintureMoney);
    }

    public double GetTotalAddGold() => GetUserModel().totalAddGold;

    /// <summary>
    /// Looked up again on each call, so the stamina methods compare with the current config value.
    /// </summary>
    private static int MaxPower() => AdconfigInt(AdconfigMaxPower);

    private IEnumerable<int> OpenGroundIds()
    {
        if (UnlockedBuildingIds is { } open)
        {
            return open();
        }

        Log.Error("UpdateRandomEvents: the open grounds are not known, so no random event is enabled.");
        return [];
    }

    /// <summary>
    /// The result is a lazy query: the table rows are filtered as the caller enumerates, in table
    /// order, and a missing table gives an empty sequence.
    /// </summary>
    private IEnumerable<BaseEvent> EnabledEvents()
    {
        var enabled = GetUserModel().eventsList;
        return (Tables?.GetAllBaseEvents() ?? []).Where(e => enabled.Contains(e.id));
    }

    private static int? EventGroup(BaseEvent row)
    {
        if (int.TryParse(row.groupId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int group))
        {
            return group;
        }

        DebugController.DebugError($"BaseEvent {Text(row.id)} has the group \"{row.groupId}\", which is not a whole number.");
        // Null rather than a number keeps a malformed row out of the groups, since
        // GetRandomEventsGroupId drops nulls through OfType.
        return null;
    }

    private static int Decrement(int count) => count > 0 ? count - 1 : 0;

    /// <summary>
    /// Adding in long avoids overflow before the clamp: 5 and -8 give 0, and int.MaxValue and 1
    /// give int.MaxValue.
    /// </summary>
    private static int AddCount(int count, int value) => (int)Math.Clamp((long)count + value, 0, int.MaxValue);
}
