using Library.API;
using Library.API.Time;
using Library.API.TimeQueue;

namespace Library.TimeQueue;

/// <summary>
/// Runs the played queues once per frame from the driver, in the order they were last played. The list is
/// guarded by a lock that refuses re-entry, so play, pause and stop called from a queue's own callback
/// during the pass answer false and change nothing.
/// </summary>
public sealed class TimeRunner : IUpdate
{
    private readonly List<TimeQueue> timeRuner = new();
    private readonly ReaderWriterLockSlim timeRunnerLocker = new(LockRecursionPolicy.NoRecursion);
    private readonly ITime? clock;

    /// <param name="clock">The frame clock of the queues; the framework's clock when null.</param>
    public TimeRunner(ITime? clock = null) => this.clock = clock;

    public ITimeQueue CreateQueue() => new TimeQueue(this, clock ?? App.Time);

    /// <summary>Appends the queue to the running list, moving it to the end when it is there.</summary>
    public bool Runner(TimeQueue queue) => Locked(() =>
    {
        timeRuner.Remove(queue);
        timeRuner.Add(queue);
    });

    public bool StopRunner(TimeQueue queue) => Locked(() => timeRuner.Remove(queue));

    public void Update()
    {
        if (timeRuner.Count == 0)
        {
            return;
        }

        timeRunnerLocker.EnterWriteLock();
        try
        {
            var done = new bool[timeRuner.Count];
            for (int i = 0; i < timeRuner.Count; i++)
            {
                timeRuner[i].Update();
                done[i] = timeRuner[i].IsComplete;
            }

            for (int i = done.Length - 1; i >= 0; i--)
            {
                if (done[i])
                {
                    timeRuner.RemoveAt(i);
                }
            }
        }
        finally
        {
            timeRunnerLocker.ExitWriteLock();
        }
    }

    private bool Locked(Action change)
    {
        try
        {
            timeRunnerLocker.EnterWriteLock();
        }
        catch (LockRecursionException)
        {
            return false;
        }

        try
        {
            change();
            return true;
        }
        finally
        {
            timeRunnerLocker.ExitWriteLock();
        }
    }
}
