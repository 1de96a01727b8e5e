using Engine;

/// <summary>One timer of <see cref="ScheduleHelper"/>.</summary>
internal sealed class ScheduleDate
{
    public int id;
    public Action? action;
    public float interval;
    public float intervalTiemr;
    public float repeatCount;
    public float delay;
    public bool isValid = true;
}

/// <summary>
/// Frame timers: callbacks after a delay or at an interval, counted in frame time. The table is process-wide;
/// it advances one pass per frame while a component of this kind (placed by the scene) updates. A new
/// timer joins at the start of the next pass, so it cannot be cancelled before then.
/// </summary>
public sealed class ScheduleHelper : Behaviour
{
    public const int Repeatforever = int.MaxValue;

    private static readonly SortedDictionary<int, ScheduleDate> scheduleDateDic = new();
    private static readonly List<ScheduleDate> preAddList = new();
    private static readonly List<int> toRemoveList = new();
    private static int seedNum = 1;
    private static int lastPassFrame = -1;

    /// <summary>Fires once, in the first pass that finds <paramref name="delay"/> used up; gives the timer's id.</summary>
    public static int ScheduleOnce(Action? action, float delay) => Create(action, 0f, 0f, 0f, Finite(delay, nameof(delay)));

    /// <summary>
    /// Fires <paramref name="repeatCount"/> times (once when 0 or less, for ever with <see cref="Repeatforever"/>),
    /// the first time as soon as the delay is used up, then every <paramref name="interval"/> seconds.
    /// </summary>
    public static int Schedule(Action? action, float interval, int repeatCount, float delay)
    {
        interval = Finite(interval, nameof(interval));
        delay = Finite(delay, nameof(delay));
        return Create(action, interval, Math.Max(interval - delay, 0f), repeatCount, delay);
    }

    public static void UnSchedule(int id)
    {
        if (scheduleDateDic.TryGetValue(id, out var date))
        {
            date.isValid = false;
        }
    }

    /// <summary>Cancels every live timer with this callback (same target and method).</summary>
    public static void UnSchedule(Action action)
    {
        if (action is null)
        {
            Log.Error("ScheduleHelper.UnSchedule was given no callback; nothing was cancelled.");
            return;
        }

        foreach (var date in scheduleDateDic.Values.Where(d => action.Equals(d.action)))
        {
            date.isValid = false;
        }
    }

    public override void Update()
    {
        // Two components in a scene must not make the timers run twice as fast.
        int frame = Engine.Time.frameCount;
        if (frame == lastPassFrame)
        {
            return;
        }

        lastPassFrame = frame;
        RunPass(Engine.Time.deltaTime);
    }

    /// <summary>Forgets every timer and restarts the ids, for tests that need a fresh process state.</summary>
    internal static void Reset()
    {
        scheduleDateDic.Clear();
        preAddList.Clear();
        toRemoveList.Clear();
        seedNum = 1;
        lastPassFrame = -1;
    }

    private static int Create(Action? action, float interval, float intervalTimer, float repeatCount, float delay)
    {
        var date = new ScheduleDate
        {
            id = ++seedNum,
            action = action,
            interval = interval,
            intervalTiemr = intervalTimer,
            repeatCount = repeatCount,
            delay = delay,
        };
        preAddList.Add(date);
        return date.id;
    }

    private static void RunPass(float dt)
    {
        foreach (var date in preAddList)
        {
            scheduleDateDic[date.id] = date;
        }

        preAddList.Clear();
        foreach (int id in toRemoveList)
        {
            scheduleDateDic.Remove(id);
        }

        toRemoveList.Clear();
        foreach (var date in scheduleDateDic.Values)
        {
            Advance(date, dt);
        }
    }

    private static void Advance(ScheduleDate date, float dt)
    {
        if (!date.isValid)
        {
            toRemoveList.Add(date.id);
            return;
        }

        if (date.delay > 0f)
        {
            date.delay -= dt;
            return;
        }

        date.intervalTiemr += dt;
        if (date.intervalTiemr < date.interval)
        {
            return;
        }

        Fire(date);
        date.intervalTiemr = 0f;
        if (date.repeatCount != Repeatforever && --date.repeatCount <= 0f)
        {
            toRemoveList.Add(date.id);
        }
    }

    // A throwing callback still counts as fired, so it cannot stall the other timers by firing every frame.
    private static void Fire(ScheduleDate date)
    {
        try
        {
            date.action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"frame timer {date.id}");
        }
    }

    private static float Finite(float value, string what)
    {
        if (float.IsFinite(value))
        {
            return value;
        }

        Log.Error($"ScheduleHelper: the {what} {value} is not a number of seconds; 0 is used.");
        return 0f;
    }
}
