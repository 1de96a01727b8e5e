using System.Runtime.CompilerServices;

namespace Engine.Platform;

/// <summary>
/// Delivers simulator callbacks on the main thread in a frame after the one they were raised in, the way
/// a native SDK answers: never inside the call that caused them. Runs in the tween phase, after Update.
/// </summary>
internal sealed class PlatformCallbacks
{
    private static readonly ConditionalWeakTable<GameEngine, PlatformCallbacks> Queues = new();

    private readonly EngineTime time;
    private readonly List<(int Frame, string What, Action Run)> pending = new();

    private PlatformCallbacks(GameEngine engine)
    {
        time = engine.Time;
        engine.AddSystem(FramePhase.Tweens, _ => RunDue());
    }

    public static PlatformCallbacks For(GameEngine engine) => Queues.GetValue(engine, static e => new PlatformCallbacks(e));

    /// <summary>Queues a callback for a later frame; <paramref name="what"/> names it when it throws.</summary>
    public void Post(string what, Action run) => pending.Add((time.frameCount, what, run));

    private void RunDue()
    {
        int now = time.frameCount;
        int due = pending.FindIndex(p => p.Frame >= now);
        if (due < 0)
        {
            due = pending.Count;
        }

        if (due == 0)
        {
            return;
        }

        // Callbacks may post more; those were raised this frame and wait for the next.
        var batch = pending.GetRange(0, due);
        pending.RemoveRange(0, due);
        foreach (var (_, what, run) in batch)
        {
            try
            {
                run();
            }
            catch (Exception e)
            {
                Log.Exception(e, what);
            }
        }
    }
}
