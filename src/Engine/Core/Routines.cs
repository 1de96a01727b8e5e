using System.Collections;

namespace Engine;

/// <summary>Something a routine can wait on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of unscaled time (still the host's clock, never the wall clock).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Resume once the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Resume once the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>
/// A running resumable routine. Yield null (or anything unknown) to go on next frame; yield a wait object;
/// yield another enumerator to run it nested (the outer goes on in the same step the inner ends); yield a
/// <see cref="Routine"/> to wait for it to finish.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Behaviour? owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        stack.Push(root);
    }

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        Instruction,
    }

    public bool IsRunning { get; private set; } = true;

    bool IYieldInstruction.KeepWaiting => IsRunning;

    internal Behaviour? Owner { get; }

    internal IEnumerator Root { get; }

    internal WaitKind Wait { get; private set; }

    internal int ReadyFrame { get; private set; }

    internal double ResumeAt { get; private set; }

    internal IYieldInstruction? Instruction { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner?.OwnRoutines?.Remove(this);
    }

    /// <summary>Stops it and leaves it on its owner's list, for an owner that empties that list itself.</summary>
    internal void StopOwned() => IsRunning = false;

    /// <summary>Runs until the next yield that waits, or to the end.</summary>
    internal void Step(EngineTime time)
    {
        while (IsRunning)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine {Root.GetType().Name} on \"{Owner?.name ?? "engine"}\"");
                Stop();
                return;
            }

            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Stop();
                    return;
                }

                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            SetWait(top.Current, time);
            return;
        }
    }

    internal bool IsReady(EngineTime time) => Wait switch
    {
        WaitKind.NextFrame => time.frameCount >= ReadyFrame,
        WaitKind.ScaledTime => time.frameCount >= ReadyFrame && time.timeAsDouble >= ResumeAt,
        WaitKind.RealTime => time.frameCount >= ReadyFrame && time.UnscaledTimeAsDouble >= ResumeAt,
        WaitKind.Instruction => time.frameCount >= ReadyFrame && !SafeKeepWaiting(),
        _ => false,
    };

    private void SetWait(object? yielded, EngineTime time)
    {
        ReadyFrame = time.frameCount + 1;
        Instruction = null;
        switch (yielded)
        {
            case WaitForSeconds w:
                Wait = WaitKind.ScaledTime;
                ResumeAt = time.timeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                Wait = WaitKind.RealTime;
                ResumeAt = time.UnscaledTimeAsDouble + w.Seconds;
                break;
            case WaitForEndOfFrame:
                Wait = WaitKind.EndOfFrame;
                break;
            case IYieldInstruction instruction:
                Wait = WaitKind.Instruction;
                Instruction = instruction;
                break;
            default:
                Wait = WaitKind.NextFrame;
                break;
        }
    }

    private bool SafeKeepWaiting()
    {
        try
        {
            return Instruction!.KeepWaiting;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"wait condition of routine {Root.GetType().Name}");
            Stop();
            return true;
        }
    }
}

/// <summary>Runs every routine of the engine in the routine phase, and the end-of-frame waits after drawing.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineTime time;
    private readonly List<Routine> running = new();
    // Most frames no routine waits for the end of the frame; then that pass has nothing to look at.
    private bool endOfFrameWaits;

    public RoutineScheduler(EngineTime time) => this.time = time;

    public int Count => running.Count;

    public Routine Start(Behaviour? owner, IEnumerator enumerator)
    {
        var routine = new Routine(owner, enumerator);
        if (owner is not null)
        {
            (owner.OwnRoutines ??= new List<Routine>()).Add(routine);
        }

        routine.Step(time);
        if (routine.IsRunning)
        {
            running.Add(routine);
            endOfFrameWaits |= routine.Wait == Routine.WaitKind.EndOfFrame;
        }

        return routine;
    }

    public void RunFrameStep() => Run(endOfFrame: false);

    public void RunEndOfFrame()
    {
        if (endOfFrameWaits)
        {
            endOfFrameWaits = false;
            Run(endOfFrame: true);
        }
    }

    private void Run(bool endOfFrame)
    {
        bool sawStopped = false;
        int end = running.Count;
        for (int i = 0; i < end; i++)
        {
            var r = running[i];
            if (!r.IsRunning)
            {
                sawStopped = true;
                continue;
            }

            bool ready = endOfFrame ? r.Wait == Routine.WaitKind.EndOfFrame : r.Wait != Routine.WaitKind.EndOfFrame && r.IsReady(time);
            if (ready)
            {
                r.Step(time);
                sawStopped |= !r.IsRunning;
                endOfFrameWaits |= r.IsRunning && r.Wait == Routine.WaitKind.EndOfFrame;
            }
        }

        // A routine stopped from outside a pass is found by the next one, so the list is only swept when needed.
        if (sawStopped)
        {
            running.RemoveAll(static r => !r.IsRunning);
        }
    }
}
