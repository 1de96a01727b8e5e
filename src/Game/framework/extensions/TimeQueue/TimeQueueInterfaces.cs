namespace Library.API.TimeQueue;

/// <summary>A chain of timed tasks run one after another on the main thread.</summary>
public interface ITimeQueue
{
    ITimeTask Task(Action task);

    ITimeTask Task(Action<object?> task);

    ITimeQueue OnComplete(Action<object?> onComplete);

    ITimeQueue OnComplete(Action onComplete);

    ITimeQueue SetContext(object? context);

    /// <summary>Stops running, keeping every task's progress; false when refused (during the runner's pass).</summary>
    bool Pause();

    /// <summary>Starts or resumes; false when refused (during the runner's pass).</summary>
    bool Play();

    /// <summary>Stops running and rewinds every task; false when refused, and then nothing is rewound.</summary>
    bool Stop();

    bool Replay();
}

/// <summary>One task of a queue: its time line of actions, its task callback and its completion callbacks.</summary>
public interface ITimeTask
{
    /// <summary>Waits this many seconds, then calls the task callback; the excess time goes on to what follows.</summary>
    ITimeTask Delay(float time);

    /// <summary>Waits this many frames, then calls the task callback.</summary>
    ITimeTask DelayFrame(int frame);

    /// <summary>Calls the task callback every frame for this many seconds; a negative time loops for ever.</summary>
    ITimeTask Loop(float time);

    /// <summary>Calls the task callback every frame while the condition holds.</summary>
    ITimeTask Loop(Func<bool> loopFunc);

    /// <summary>Calls the task callback on this many frames and finishes on the next; a negative count loops for ever.</summary>
    ITimeTask LoopFrame(int frame);

    ITimeTask OnComplete(Action onComplete);

    ITimeTask OnComplete(Action<object?> onComplete);

    /// <summary>Pushes this task and starts the next one with that callback.</summary>
    ITimeTask Task(Action task);

    ITimeTask Task(Action<object?> task);

    ITimeTaskHandler Push();

    /// <summary>Pushes this task and plays the queue.</summary>
    ITimeQueue Play();
}

public interface ITimeTaskHandler
{
    void Cancel();
}
