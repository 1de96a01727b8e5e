namespace Library.API.Thread;

/// <summary>Runs work on pool threads and brings its results back to the main thread.</summary>
public interface IThread
{
    ITask Task(Action task);

    ITask Task(Func<object?> task);
}

/// <summary>A task being configured; nothing runs before <see cref="Start"/>.</summary>
public interface ITask
{
    /// <summary>Seconds of game time to wait after the start; none or less starts the work at once.</summary>
    ITask Delay(float time);

    ITask OnComplete(Action onComplete);

    ITask OnComplete(Action<object?> onComplete);

    ITask OnError(Action<Exception> onError);

    ITaskHandler Start();
}

public interface ITaskHandler
{
    /// <summary>Takes a waiting task off the list; a task already handed to the pool runs on.</summary>
    void Cancel();
}
