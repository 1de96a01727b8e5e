/*
 * Keeps a task's callbacks and an ordered list of delay and loop steps, and works through that
 * list frame by frame. The chained Delay and Loop calls append steps; RunTimeLine then hands the
 * current step to the method for its type, which either returns false to wait for the next frame
 * or moves TimeLineIndex on and returns true. The frame's delta travels by reference, so time left
 * over by one step reaches the next. The counters live in the steps, so Reset must come before the
 * same time line is run from its start again.
 */
using Library.API.TimeQueue;

namespace Library.TimeQueue;

/// <summary>
/// Delay steps run the task's callbacks once, as they end; loop steps run them on each visit that
/// does not end the loop.
/// </summary>
public enum TimeTaskActionTypes
{
    DelayTime = 0,
    DelayFrame = 1,
    LoopTime = 2,
    LoopFunc = 3,
    LoopFrame = 4,
}

/// <summary>One step of a task's time line with its own counter ([0] the target, [1] counted so far).</summary>
public sealed class TimeTaskAction
{
    public TimeTaskActionTypes Type;
    public int[] IntArgs = new int[2];
    public float[] FloatArgs = new float[2];
    public Func<bool>? FuncBoolArg;

    /// <summary>
    /// Clears only slot [1], so the target in [0] survives for another run; LoopFunc counts nothing
    /// and has nothing to clear.
    /// </summary>
    public void Reset()
    {
        switch (Type)
        {
            case TimeTaskActionTypes.DelayFrame or TimeTaskActionTypes.LoopFrame:
                IntArgs[1] = 0;
                break;
            case TimeTaskActionTypes.DelayTime or TimeTaskActionTypes.LoopTime:
                FloatArgs[1] = 0f;
                break;
            case TimeTaskActionTypes.LoopFunc:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Type), Type, "unknown time-line action type");
        }
    }
}

/// <summary>A task of a <see cref="TimeQueue"/>; built with chained calls, run by the queue's update.</summary>
public sealed class TimeTask : ITimeTask, ITimeTaskHandler
{
    private readonly TimeQueue queue;
    private readonly List<TimeTaskAction> timeLine = new();

    internal TimeTask(TimeQueue queue) => this.queue = queue;

    public Action? TaskCall { get; set; }

    public Action<object?>? TaskCallWithContext { get; set; }

    public Action? OnCompleteTask { get; set; }

    public Action<object?>? OnCompleteTaskWithContext { get; set; }

    public bool IsComplete { get; set; }

    /// <summary>
    /// Position of the current step; once it equals the number of steps, the time line is done.
    /// </summary>
    public int TimeLineIndex { get; set; }

    public ITimeTask Delay(float time) => Add(new TimeTaskAction { Type = TimeTaskActionTypes.DelayTime, FloatArgs = [time, 0f] });

    public ITimeTask DelayFrame(int frame) => Add(new TimeTaskAction { Type = TimeTaskActionTypes.DelayFrame, IntArgs = [frame, 0] });

    public ITimeTask Loop(float time) => Add(new TimeTaskAction { Type = TimeTaskActionTypes.LoopTime, FloatArgs = [time, 0f] });

    public ITimeTask Loop(Func<bool> loopFunc)
    {
        ArgumentNullException.ThrowIfNull(loopFunc);
        return Add(new TimeTaskAction { Type = TimeTaskActionTypes.LoopFunc, FuncBoolArg = loopFunc });
    }

    public ITimeTask LoopFrame(int frame) => Add(new TimeTaskAction { Type = TimeTaskActionTypes.LoopFrame, IntArgs = [frame, 0] });

    /// <summary>
    /// Holds a single callback, so a second call replaces the first. The overload with a context
    /// fills a separate slot, and Complete runs both.
    /// </summary>
    public ITimeTask OnComplete(Action onComplete)
    {
        OnCompleteTask = onComplete;
        return this;
    }

    public ITimeTask OnComplete(Action<object?> onComplete)
    {
        OnCompleteTaskWithContext = onComplete;
        return this;
    }

    /// <summary>
    /// Pushes this task before asking the queue for another; calls chained after this one act on
    /// the returned task.
    /// </summary>
    public ITimeTask Task(Action task)
    {
        Push();
        return queue.Task(task);
    }

    public ITimeTask Task(Action<object?> task)
    {
        Push();
        return queue.Task(task);
    }

    public ITimeTaskHandler Push() => queue.Push(this);

    public ITimeQueue Play()
    {
        Push();
        queue.Play();
        return queue;
    }

    public void Cancel() => queue.Cancel(this);

    /// <summary>Rewinds every action's counter and the time line.</summary>
    public void Reset()
    {
        foreach (var action in timeLine)
        {
            action.Reset();
        }

        TimeLineIndex = 0;
    }

    /// <summary>
    /// Runs the time line from the current action with the frame's remaining time; false when an action is
    /// still going (the queue waits for the next frame).
    /// </summary>
    internal bool RunTimeLine(ref float delta, object? context)
    {
        // Several steps can end within one frame. An empty time line returns true at once and runs
        // no task callback, since only steps do that.
        while (TimeLineIndex < timeLine.Count)
        {
            if (!Run(timeLine[TimeLineIndex], ref delta, context))
            {
                return false;
            }
        }

        return true;
    }

    internal void Complete(object? context)
    {
        // Set before the callbacks run, so they already see the task as complete.
        IsComplete = true;
        OnCompleteTask?.Invoke();
        OnCompleteTaskWithContext?.Invoke(context);
    }

    private TimeTask Add(TimeTaskAction action)
    {
        timeLine.Add(action);
        return this;
    }

    private bool Run(TimeTaskAction action, ref float delta, object? context) => action.Type switch
    {
        TimeTaskActionTypes.DelayTime => RunDelayTime(action.FloatArgs, ref delta, context),
        TimeTaskActionTypes.DelayFrame => RunDelayFrame(action.IntArgs, ref delta, context),
        TimeTaskActionTypes.LoopTime => RunLoopTime(action.FloatArgs, ref delta, context),
        TimeTaskActionTypes.LoopFunc => RunLoopFunc(action.FuncBoolArg!, context),
        TimeTaskActionTypes.LoopFrame => RunLoopFrame(action.IntArgs, ref delta, context),
        _ => throw new ArgumentOutOfRangeException(nameof(action), action.Type, "unknown time-line action type"),
    };

    // A delay of no time is over at once, so a queue never waits on it for ever.
    private bool RunDelayTime(float[] args, ref float delta, object? context)
    {
        if (args[0] > 0f)
        {
            args[1] += delta;
            if (args[1] < args[0])
            {
                return false;
            }

            // Hands on the overshoot: with a target of 1, 0.75 counted and a delta of 0.5, the
            // count becomes 1.25 and 0.25 is left.
            delta = args[1] - args[0];
        }

        return Advance(context);
    }

    private bool RunDelayFrame(int[] args, ref float delta, object? context)
    {
        if (args[0] > 0)
        {
            args[1]++;
            // A frame step uses up the whole frame's time, so a timed step right after it begins
            // counting from 0.
            delta = 0f;
            if (args[1] < args[0])
            {
                return false;
            }
        }

        return Advance(context);
    }

    private bool RunLoopTime(float[] args, ref float delta, object? context)
    {
        // A negative target skips the counting and loops without end. Loop(1) with frames of 0.5
        // calls at 0.5 and 1, then ends at 1.5 without a call and leaves 0.5.
        if (args[0] >= 0f && args[1] <= args[0])
        {
            args[1] += delta;
            if (args[1] > args[0])
            {
                delta = args[1] - args[0];
                TimeLineIndex++;
                return true;
            }
        }

        Call(context);
        return false;
    }

    private bool RunLoopFunc(Func<bool> condition, object? context)
    {
        // Asked once per visit, before the callbacks; false on the first visit ends the step with
        // no call and leaves delta untouched.
        if (condition())
        {
            Call(context);
            return false;
        }

        TimeLineIndex++;
        return true;
    }

    private bool RunLoopFrame(int[] args, ref float delta, object? context)
    {
        // LoopFrame(2) calls on visits one and two and ends on the third; a target of 0 ends on
        // the first visit without a call, a negative one never ends.
        if (args[0] >= 0 && args[1] <= args[0])
        {
            args[1]++;
            delta = 0f;
            if (args[1] > args[0])
            {
                TimeLineIndex++;
                return true;
            }
        }

        Call(context);
        return false;
    }

    private bool Advance(object? context)
    {
        // Moved before the callbacks, so a callback that calls Reset leaves the index at 0 instead
        // of having it pushed on to 1.
        TimeLineIndex++;
        Call(context);
        return true;
    }

    private void Call(object? context)
    {
        TaskCall?.Invoke();
        TaskCallWithContext?.Invoke(context);
    }
}
