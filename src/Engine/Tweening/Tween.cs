namespace Engine.Tweening;

/// <summary>How a tween with several loops plays each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forwards and backwards in turn.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// A running animation: one value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/> of them.
/// Tweens are advanced by their engine's <see cref="TweenManager"/> once per frame, in the
/// <see cref="FramePhase.Tweens"/> phase (after per-frame updates, delayed calls and routines, before
/// animation and late updates). A new tween makes its first step in the next tween phase; its start value
/// is read then, after its delay, so code that sets things up after creating it is seen.
/// </summary>
public abstract class Tween
{
    private const double EndEpsilon = 1e-6;

    private object? targetValue;
    private EngineObject? targetObject;
    private int loopsValue = 1;
    private bool startedUp;
    private bool startFired;
    private double delayElapsed;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
    }

    public TweenManager Manager { get; }

    /// <summary>Anything the tween can be found, paused or killed by (besides its target).</summary>
    public object? id { get; internal set; }

    /// <summary>What the tween animates; a destroyed engine object kills the tween silently.</summary>
    public object? target
    {
        get => targetValue;
        internal set
        {
            targetValue = value;
            targetObject = value as EngineObject;
        }
    }

    /// <summary>Seconds of one loop (for a speed-based tween, known once it has started).</summary>
    public float duration { get; private protected set; }

    public float delay { get; internal set; }

    /// <summary>Loop count; -1 loops forever.</summary>
    public int loops
    {
        get => loopsValue;
        internal set => loopsValue = value;
    }

    public LoopType loopType { get; internal set; }

    public bool autoKill { get; internal set; } = true;

    /// <summary>Advance with unscaled time, ignoring <see cref="EngineTime.timeScale"/>.</summary>
    public bool ignoreTimeScale { get; internal set; }

    /// <summary>This tween's own speed factor, on top of the engine's time scale.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Still alive: not killed (a completed tween without auto-kill stays active).</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;

    /// <summary>True once it belongs to a sequence, which then drives it.</summary>
    public bool IsNested => Parent is not null;

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played, all loops together, delay not included.</summary>
    public double Elapsed { get; private set; }

    public float FullDuration => loopsValue < 0 ? float.PositiveInfinity : duration * loopsValue;

    internal Sequence? Parent { get; set; }

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    private Tween Root => Parent is null ? this : Parent.Root;

    // Checked every frame, so the target's engine object is kept typed rather than cast each time.
    private bool IsTargetGone => targetObject is { IsDestroyed: true };

    /// <summary>Starts a value tween from getter to end value on the current engine.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        TweenManager.Current.To(getter, setter, endValue, duration);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        TweenManager.Current.To(getter, setter, endValue, duration);

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 endValue, float duration) =>
        TweenManager.Current.To(getter, setter, endValue, duration);

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 endValue, float duration) =>
        TweenManager.Current.To(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        TweenManager.Current.To(getter, setter, endValue, duration);

    /// <summary>A new empty sequence on the current engine.</summary>
    public static Sequence Sequence() => TweenManager.Current.Sequence();

    /// <summary>Share of the whole run played, 0..1 (an endless tween counts its current loop only).</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (duration <= 0f)
        {
            return IsComplete ? 1f : 0f;
        }

        if (!includeLoops || loopsValue < 0)
        {
            double inLoop = Elapsed - CompletedLoops * (double)duration;
            return IsComplete ? 1f : (float)Math.Clamp(inLoop / duration, 0, 1);
        }

        return (float)Math.Clamp(Elapsed / FullDuration, 0, 1);
    }

    public void Pause()
    {
        if (IsActive && !WarnIfNested(nameof(Pause)))
        {
            IsPaused = true;
        }
    }

    public void Play()
    {
        if (IsActive && !WarnIfNested(nameof(Play)))
        {
            IsPaused = false;
        }
    }

    public void TogglePause()
    {
        if (IsPaused)
        {
            Play();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Back to the start (values included) and playing; the delay runs again when asked.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive || WarnIfNested(nameof(Restart)))
        {
            return;
        }

        Guarded(RewindAll);
        delayElapsed = includeDelay ? 0 : delay;
        IsPaused = false;
    }

    /// <summary>Jumps to the end (an endless tween: the end of its current loop), firing OnComplete.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || WarnIfNested(nameof(Complete)))
        {
            return;
        }

        delayElapsed = delay;
        if (loopsValue < 0)
        {
            loopsValue = CompletedLoops + 1;
        }

        Guarded(() => MoveTo(FullDuration, fire: true));
    }

    /// <summary>Jumps to a time (seconds, loops included); no callbacks except OnComplete when it reaches the end.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!IsActive || WarnIfNested(nameof(Goto)))
        {
            return;
        }

        delayElapsed = delay;
        Guarded(() => MoveTo(Math.Max(0, time), fire: false));
        if (andPlay)
        {
            IsPaused = false;
        }
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || WarnIfNested(nameof(Kill)))
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        Die();
    }

    public override string ToString() => $"{GetType().Name}(id: {id ?? "none"}, target: {target ?? "none"})";

    /// <summary>Reads start values and settles the duration; false when the tween cannot run.</summary>
    private protected abstract bool Startup();

    /// <summary>Shows the state at progress <paramref name="t"/> (0..1, already mirrored for yoyo) of loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(int loop, double t, bool fire, bool rewind);

    private protected virtual void OnDied()
    {
    }

    /// <summary>One frame of the manager: delay, then time.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!IsPlaying)
        {
            return;
        }

        if (IsTargetGone)
        {
            Die();
            return;
        }

        double step = (ignoreTimeScale ? unscaledDelta : scaledDelta) * (double)timeScale;
        if (delayElapsed < delay)
        {
            delayElapsed += step;
            if (delayElapsed < delay)
            {
                return;
            }

            step = delayElapsed - delay;
        }

        try
        {
            MoveTo(Elapsed + step, fire: true);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Moves to a time on the whole run (loops included), applying values and, when asked, callbacks.</summary>
    internal void MoveTo(double time, bool fire)
    {
        if (!EnsureStartedUp() || (fire && !FireStart()))
        {
            return;
        }

        double full = FullDuration;
        time = Math.Clamp(time, 0, full);
        bool atEnd = time >= full - EndEpsilon;
        int total = loopsValue < 0 ? int.MaxValue : loopsValue;
        double loopsPlayed = duration > 0f ? time / duration : 0;
        // Most tweens are inside their first loop, which needs no rounding down of the loops played.
        int reached = atEnd ? total : loopsPlayed < 1 ? 0 : (int)Math.Min(total, Math.Floor(loopsPlayed));
        if (!CrossLoops(reached, total, fire))
        {
            return;
        }

        CompletedLoops = reached;
        Elapsed = time;
        if (!atEnd)
        {
            IsComplete = false;
            // Within the first loop the loops played are already the progress, and most tweens play one loop.
            double raw = reached == 0 ? loopsPlayed : (time - reached * (double)duration) / duration;
            Render(reached, Mirror(reached, raw), fire, rewind: false);
        }

        if (!IsActive || (fire && onUpdate is not null && !Invoke(onUpdate)))
        {
            return;
        }

        if (atEnd && !IsComplete)
        {
            Finish();
        }
    }

    /// <summary>Back to the start without callbacks, clearing completion.</summary>
    internal void RewindAll()
    {
        if (startedUp)
        {
            Render(0, 0, fire: false, rewind: true);
        }

        CompletedLoops = 0;
        Elapsed = 0;
        IsComplete = false;
    }

    /// <summary>Takes the tween out of play, for a sequence that now owns it.</summary>
    internal void AdoptInto(Sequence parent)
    {
        Parent = parent;
        Manager.NoteLeft();
        if (delay > 0f)
        {
            delay = 0f;
            delayElapsed = 0;
        }
    }

    /// <summary>Ends the tween without completing it: OnKill only.</summary>
    internal void Die()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        Manager.NoteLeft();
        OnDied();
        Invoke(onKill);
    }

    /// <summary>Runs a callback; a throwing one is logged and ends this tween (its whole sequence when nested).</summary>
    private protected bool Invoke(Action? callback)
    {
        if (callback is null)
        {
            return IsActive;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"a callback of {this}");
            Root.Die();
        }

        return IsActive;
    }

    private void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Log.Exception(e, $"updating {this}");
        Root.Die();
    }

    private bool EnsureStartedUp()
    {
        if (startedUp)
        {
            return true;
        }

        startedUp = true;
        if (Startup())
        {
            if (loopsValue < 0 && duration <= 0f)
            {
                // An endless loop of nothing would never end and never move.
                loopsValue = 1;
            }

            return true;
        }

        Root.Die();
        return false;
    }

    private bool FireStart()
    {
        if (startFired)
        {
            return true;
        }

        startFired = true;
        return Invoke(onStart);
    }

    private bool CrossLoops(int reached, int total, bool fire)
    {
        while (CompletedLoops < reached)
        {
            int loop = CompletedLoops;
            Render(loop, Mirror(loop, 1), fire, rewind: false);
            CompletedLoops = loop + 1;
            if (!IsActive || (fire && !Invoke(onStepComplete)))
            {
                return false;
            }

            if (CompletedLoops < total && loopType != LoopType.Yoyo)
            {
                Render(CompletedLoops, 0, fire: false, rewind: true);
            }
        }

        return IsActive;
    }

    private double Mirror(int loop, double raw) => loopType == LoopType.Yoyo && loop % 2 == 1 ? 1 - raw : raw;

    private void Finish()
    {
        IsComplete = true;
        if (!Invoke(onComplete))
        {
            return;
        }

        if (autoKill && Parent is null)
        {
            Die();
        }
    }

    private bool WarnIfNested(string operation)
    {
        if (Parent is null)
        {
            return false;
        }

        Log.Warning($"{operation} on {this} ignored: it belongs to a sequence; control the sequence instead.");
        return true;
    }
}
