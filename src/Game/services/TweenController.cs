using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>
/// One call shape for the game's tweens: target, end value, duration, completion callback, easing.
/// Every start creates one tween on the tween library and returns nothing; the tween runs on the library's
/// own per-frame update and ends when complete or killed. The component holds no tween state of its own.
/// A missing (null) target is logged and starts or stops nothing; a destroyed one ends its tweens silently.
/// </summary>
public sealed class TweenController : Behaviour
{
    public static TweenController? instance { get; private set; }

    public static TweenController? GetInstance() => instance;

    public override void Awake() => instance = this;

    public void DoMove(Transform target, float x, float y, float z, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoMove)))
        {
            Finish(target.TweenPosition(new Vector3(x, y, z), duration), callback, ease);
        }
    }

    public void DoLocalMove(Transform target, float x, float y, float z, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoLocalMove)))
        {
            Finish(target.TweenLocalMove(new Vector3(x, y, z), duration), callback, ease);
        }
    }

    public void DoRotateByEuler(Transform target, float x, float y, float z, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoRotateByEuler)))
        {
            Finish(target.TweenRotate(new Vector3(x, y, z), duration), callback, ease);
        }
    }

    public void DoRotateByQuaternion(Transform target, float x, float y, float z, float w, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoRotateByQuaternion)))
        {
            Finish(target.TweenRotateQuaternion(new Quaternion(x, y, z, w), duration), callback, ease);
        }
    }

    public void DoLocalRotateByEuler(Transform target, float x, float y, float z, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoLocalRotateByEuler)))
        {
            Finish(target.TweenLocalRotate(new Vector3(x, y, z), duration), callback, ease);
        }
    }

    public void DoLocalRotateByQuaternion(Transform target, float x, float y, float z, float w, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoLocalRotateByQuaternion)))
        {
            Finish(target.TweenLocalRotateQuaternion(new Quaternion(x, y, z, w), duration), callback, ease);
        }
    }

    public void DoLookAt(Transform target, float x, float y, float z, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoLookAt)))
        {
            Finish(target.TweenLookAt(new Vector3(x, y, z), duration), callback, ease);
        }
    }

    public void DoScale(Transform target, float x, float y, float z, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoScale)))
        {
            Finish(target.TweenScale(new Vector3(x, y, z), duration), callback, ease);
        }
    }

    public void DoPunchPosition(Transform target, float x, float y, float z, float duration, int vibrato, float elasticity, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoPunchPosition)))
        {
            Finish(target.TweenPunchPosition(new Vector3(x, y, z), duration, vibrato, elasticity), callback, ease);
        }
    }

    public void DoshakePosition(Transform target, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoshakePosition)))
        {
            Finish(target.TweenShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut), callback, ease);
        }
    }

    /// <summary>The alpha of a material's colour.</summary>
    public void DoFade(IColorTarget target, float alpha, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoFade)))
        {
            Finish(target.TweenFade(alpha, duration), callback, ease);
        }
    }

    /// <summary>A material's colour.</summary>
    public void DoColor(IColorTarget target, float r, float g, float b, float a, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoColor)))
        {
            Finish(target.TweenColor(new Color(r, g, b, a), duration), callback, ease);
        }
    }

    /// <summary>A material's main texture offset.</summary>
    public void DoOffset(ITextureOffsetTarget target, float x, float y, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoOffset)))
        {
            Finish(target.TweenOffset(new Vector2(x, y), duration), callback, ease);
        }
    }

    public void DoTextColor(IColorTarget target, float r, float g, float b, float a, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoTextColor)))
        {
            Finish(target.TweenColor(new Color(r, g, b, a), duration), callback, ease);
        }
    }

    public void DoTextFade(IColorTarget target, float alpha, float duration, Action? callback, Ease ease)
    {
        if (Present(target, nameof(DoTextFade)))
        {
            Finish(target.TweenFade(alpha, duration), callback, ease);
        }
    }

    /// <summary>
    /// Tweens a private copy of the number, which nothing outside reads: what callers see is the callback
    /// after the duration.
    /// </summary>
    public void To(float target, float value, float duration, Action? callback, Ease ease)
    {
        float copy = target;
        Finish(Manager.To(() => copy, v => copy = v, value, duration), callback, ease);
    }

    /// <summary>The same as <see cref="To"/> for a double.</summary>
    public void ToDouble(double target, double value, float duration, Action? callback, Ease ease)
    {
        double copy = target;
        Finish(Manager.To(() => copy, v => copy = v, value, duration), callback, ease);
    }

    /// <summary>Pauses every tween whose target or id is the object.</summary>
    public void Pause(object target)
    {
        if (Present(target, nameof(Pause)))
        {
            Manager.Pause(target);
        }
    }

    public void Play(object target)
    {
        if (Present(target, nameof(Play)))
        {
            Manager.Play(target);
        }
    }

    /// <summary>Stops the object's tweens; with <paramref name="complete"/> they first jump to their end and call their completion.</summary>
    public void Kill(object target, bool complete)
    {
        if (Present(target, nameof(Kill)))
        {
            Manager.Kill(target, complete);
        }
    }

    public void KillAll(bool complete) => Manager.KillAll(complete);

    /// <summary>Kills every tween; with <paramref name="destroy"/> the library starts afresh on next use.</summary>
    public void Clear(bool destroy) => Manager.Clear(destroy);

    public void ClearCachedTweens() => Manager.TrimStorage();

    public void ReturnPauseTweens() => Manager.PausedTweens();

    public void ReturnPlayingTweens() => Manager.PlayingTweens();

    private TweenManager Manager => TweenManager.For(Engine);

    private static void Finish(Tweener tween, Action? callback, Ease ease) => tween.SetEase(ease).OnComplete(callback);

    private static bool Present(object? target, string operation)
    {
        if (target is null)
        {
            Log.Error($"TweenController.{operation}: the target is null; nothing done.");
            return false;
        }

        return true;
    }
}
