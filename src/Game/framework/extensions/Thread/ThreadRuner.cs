using Engine;
using Library.API;
using Library.API.Thread;
using Library.API.Time;

namespace Library.Thread;

public static class ThreadEvents
{
    /// <summary>Raised, with the runner as sender and an <see cref="ExceptionEventArgs"/>, when a task's error could not be delivered.</summary>
    public const string ON_THREAD_EXECURE_ERROR = "thread.execure.error";
}

/// <summary>
/// Runs tasks on pool threads; completion, result and error callbacks are posted to the main thread through
/// the application object and run there in posting order. Delayed tasks wait in a list that the per-frame
/// pass checks against game time.
/// </summary>
public sealed class ThreadRuner : IThread, IUpdate
{
    private readonly List<ThreadTask> taskRunner = new();
    private readonly ReaderWriterLockSlim taskRunnerLocker = new(LockRecursionPolicy.NoRecursion);
    private readonly ITime? clock;
    private readonly Action<Action> pool;

    /// <param name="clock">The game clock of the delays; the framework's clock when null.</param>
    /// <param name="pool">Hands work to a worker thread; the platform's thread pool when null.</param>
    public ThreadRuner(ITime? clock = null, Action<Action>? pool = null)
    {
        this.clock = clock;
        this.pool = pool ?? (static work => ThreadPool.QueueUserWorkItem(static w => w(), work, preferLocal: false));
    }

    private float Now => (clock ?? App.Time).Time;

    public ITask Task(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new ThreadTask(this) { Task = task };
    }

    public ITask Task(Func<object?> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new ThreadTask(this) { TaskWithResult = task, ReturnResult = true };
    }

    public ITaskHandler AddTask(ThreadTask task)
    {
        task.StartTime = Now;
        if (task.DelayTime > 0f)
        {
            taskRunnerLocker.EnterWriteLock();
            try
            {
                taskRunner.Add(task);
            }
            finally
            {
                taskRunnerLocker.ExitWriteLock();
            }
        }
        else
        {
            pool(() => Execute(task));
        }

        return task;
    }

    public void Cancel(ThreadTask task)
    {
        taskRunnerLocker.EnterWriteLock();
        try
        {
            taskRunner.Remove(task);
        }
        finally
        {
            taskRunnerLocker.ExitWriteLock();
        }
    }

    public void Update()
    {
        // Read without the lock: a task added meanwhile waits for the next frame.
        if (taskRunner.Count == 0)
        {
            return;
        }

        var started = new List<ThreadTask>();
        float now = Now;
        taskRunnerLocker.EnterReadLock();
        try
        {
            foreach (var task in taskRunner)
            {
                if (now >= task.StartTime + task.DelayTime)
                {
                    started.Add(task);
                    pool(() => Execute(task));
                }
            }
        }
        finally
        {
            taskRunnerLocker.ExitReadLock();
        }

        if (started.Count > 0)
        {
            RemoveStarted(started);
        }
    }

    // A Cancel from another thread may have changed the list since the scan: the very tasks handed over go.
    private void RemoveStarted(List<ThreadTask> started)
    {
        taskRunnerLocker.EnterWriteLock();
        try
        {
            foreach (var task in started)
            {
                taskRunner.Remove(task);
            }
        }
        finally
        {
            taskRunnerLocker.ExitWriteLock();
        }
    }

    private static void Post(Action action)
    {
        var app = App.Instance ?? throw new RuntimeException("ThreadRuner: no application object to post a task's callback to");
        app.MainThread(action);
    }

    // On a worker thread.
    private void Execute(ThreadTask task)
    {
        try
        {
            RunAndReport(task);
        }
        catch (Exception e)
        {
            ReportUndelivered(e);
        }
    }

    private static void RunAndReport(ThreadTask task)
    {
        try
        {
            object? result = null;
            if (task.ReturnResult)
            {
                result = task.TaskWithResult!();
            }
            else
            {
                task.Task!();
            }

            if (task.Complete is { } complete)
            {
                Post(complete);
            }

            if (task.CompleteWithResult is { } completeWithResult)
            {
                Post(() => completeWithResult(result));
            }
        }
        catch (Exception e) when (task.Error is not null)
        {
            var error = task.Error;
            Post(() => error(e));
        }
        catch (Exception e)
        {
            Log.Warning($"ThreadRuner: a task without an error callback failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void ReportUndelivered(Exception error)
    {
        try
        {
            var app = App.Instance ?? throw new RuntimeException("no application object");
            app.MainThread(() => app.Trigger(ThreadEvents.ON_THREAD_EXECURE_ERROR, this, new ExceptionEventArgs(error)));
        }
        catch (Exception e)
        {
            Log.Exception(error, $"ThreadRuner: a task's error could not be delivered ({e.Message})");
        }
    }
}

/// <summary>One piece of work for the <see cref="ThreadRuner"/>, configured by chained calls.</summary>
public sealed class ThreadTask : ITask, ITaskHandler
{
    private readonly ThreadRuner runner;

    internal ThreadTask(ThreadRuner runner) => this.runner = runner;

    public Func<object?>? TaskWithResult { get; internal set; }

    public Action? Task { get; internal set; }

    public bool ReturnResult { get; internal set; }

    public Action? Complete { get; private set; }

    public Action<object?>? CompleteWithResult { get; private set; }

    public Action<Exception>? Error { get; private set; }

    public float DelayTime { get; private set; }

    public float StartTime { get; internal set; }

    public ITask Delay(float time)
    {
        DelayTime = time;
        return this;
    }

    public ITask OnComplete(Action onComplete)
    {
        Complete = onComplete;
        return this;
    }

    public ITask OnComplete(Action<object?> onComplete)
    {
        CompleteWithResult = onComplete;
        return this;
    }

    public ITask OnError(Action<Exception> onError)
    {
        Error = onError;
        return this;
    }

    public ITaskHandler Start() => runner.AddTask(this);

    public void Cancel() => runner.Cancel(this);
}
