/*
 * Holds an ordered list of tasks and steps through it once per frame while the queue is in its
 * runner's list. Tasks made by Task enter the list through Push, and none advances until Play
 * registers the queue. The runner then calls Update each frame and drops the queue once IsComplete
 * is set.
 */
using Library.API.Time;
using Library.API.TimeQueue;

namespace Library.TimeQueue;

/// <summary>
/// Tasks run one after another, driven by the clock's scaled frame time. The queue completes on the update
/// after the one in which its last task completed.
/// </summary>
public sealed class TimeQueue : ITimeQueue
{
    private readonly List<TimeTask> queueTasks = new();
    private Action? queueOnComplete;
    private Action<object?>? queueOnCompleteWithContext;
    private object? context;

    internal TimeQueue(TimeRunner runner, ITime time)
    {
        Runner = runner;
        Time = time;
    }

    public ITime Time { get; }

    public TimeRunner Runner { get; }

    public bool IsComplete { get; private set; }

    public ITimeTask Task(Action task) => new TimeTask(this) { TaskCall = task };

    public ITimeTask Task(Action<object?> task) => new TimeTask(this) { TaskCallWithContext = task };

    public ITimeQueue OnComplete(Action<object?> onComplete)
    {
        queueOnCompleteWithContext = onComplete;
        return this;
    }

    public ITimeQueue OnComplete(Action onComplete)
    {
        queueOnComplete = onComplete;
        return this;
    }

    public ITimeQueue SetContext(object? context)
    {
        this.context = context;
        return this;
    }

    public ITimeTaskHandler Push(TimeTask task)
    {
        queueTasks.Add(task);
        return task;
    }

    public void Cancel(TimeTask task) => queueTasks.Remove(task);

    /// <summary>
    /// Rewinds nothing: a finished queue played without Stop finds its tasks still complete and
    /// just raises the completion callbacks again.
    /// </summary>
    public bool Play()
    {
        IsComplete = false;
        return Runner.Runner(this);
    }

    public bool Pause() => Runner.StopRunner(this);

    public bool Stop()
    {
        // The runner also answers true for a queue it no longer holds, so Replay works on a
        // finished queue.
        if (!Runner.StopRunner(this))
        {
            return false;
        }

        foreach (var task in queueTasks)
        {
            task.IsComplete = false;
            task.Reset();
        }

        return true;
    }

    public bool Replay() => Stop() && Play();

    /// <summary>One frame of the queue; called by the runner's pass.</summary>
    internal void Update()
    {
        float delta = Time.DeltaTime;
        bool allDone = true;
        foreach (var task in queueTasks)
        {
            if (task.IsComplete)
            {
                continue;
            }

            // Tasks share one frame's time: if the first leaves 0.3 of 0.5 seconds, the next runs
            // on 0.3 at once. With nothing left, the pass ends before Complete is called.
            if (!task.RunTimeLine(ref delta, context) || delta <= 0f)
            {
                return;
            }

            task.Complete(context);
            allDone = false;
        }

        // An empty queue gets here on its first update.
        if (allDone)
        {
            queueOnComplete?.Invoke();
            queueOnCompleteWithContext?.Invoke(context);
            IsComplete = true;
        }
    }
}
