namespace Engine.Tweening;

/// <summary>Fluent settings; each returns the tween it was called on, so calls chain.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Seconds to wait before the tween starts (and reads its start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.delay = TweenChecks.Duration(seconds, "delay");
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (loops == 0 || loops < -1)
        {
            Log.Error($"{tween}: a loop count is -1 (forever) or 1 or more; got {loops}, playing once.");
            loops = 1;
        }

        if (loops < 0 && tween.IsNested)
        {
            Log.Error($"{tween} belongs to a sequence and cannot loop forever; playing once.");
            loops = 1;
        }

        tween.loops = loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (the default); otherwise it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true)
        where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>With true the tween runs on unscaled time, ignoring the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale)
        where T : Tween
    {
        tween.ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Called once when the tween ends for any reason (completed and auto-killed, killed, target destroyed).</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }

    /// <param name="overshootOrAmplitude">Back: the overshoot; elastic: the amplitude.</param>
    /// <param name="period">Elastic: the period.</param>
    public static T SetEase<T>(this T tween, Ease ease, float? overshootOrAmplitude = null, float? period = null)
        where T : Tweener
    {
        if (!Enum.IsDefined(ease) || ease == Ease.Unset)
        {
            Log.Error($"{tween}: unknown easing {(int)ease}; using {tween.Manager.DefaultEase}.");
            ease = tween.Manager.DefaultEase;
        }

        tween.ease = ease;
        tween.customEase = null;
        tween.overshootOrAmplitude = overshootOrAmplitude;
        tween.period = period;
        return tween;
    }

    /// <summary>Eases by a curve of our own: progress 0..1 in, eased progress out.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tweener
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.customEase = curve;
        return tween;
    }

    /// <summary>The end value is added to the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tweener
    {
        tween.isRelative = relative;
        return tween;
    }

    /// <summary>Plays from the end value given to the value the target has when the tween starts.</summary>
    public static T From<T>(this T tween)
        where T : Tweener
    {
        tween.isFrom = true;
        return tween;
    }

    /// <summary>The duration given is read as a speed in units (degrees for rotations) per second.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true)
        where T : Tweener
    {
        if (speedBased && tween.IsNested)
        {
            Log.Error($"{tween} belongs to a sequence and cannot become speed-based.");
            return tween;
        }

        tween.isSpeedBased = speedBased;
        return tween;
    }

    /// <summary>Rounds the values to whole numbers.</summary>
    public static T SetSnapping<T>(this T tween, bool snapping = true)
        where T : Tweener
    {
        tween.snapping = snapping;
        return tween;
    }
}
