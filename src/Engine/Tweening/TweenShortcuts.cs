/*
 * Builds ready-made tweens for common properties and passes kill, pause, play and query calls on
 * to a `TweenManager`. A factory picks the manager, gives it a getter and setter that close over
 * the object, then chains settings that return the same tween. The object is set as the tween's
 * target, the key by which later calls find it. Value tweens call the getter when they start, not
 * when they are built, so a delayed tween begins from the value found then. Transforms, and
 * targets that are components, use their own engine's manager; `Tweens` uses the current engine's.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform, started on the transform's engine with the transform as target.</summary>
public static class TransformTweenExtensions
{
    /// <summary>
    /// Drives the world position. Snapping rounds each axis only as it is written, so the easing
    /// stays exact underneath: from 0 to 3 at eased progress 0.4, the value 1.2 is written as 1.
    /// </summary>
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        On(transform).To(() => transform.position, v => transform.position = v, endValue, duration).SetSnapping(snapping).SetTarget(transform);

    /// <summary>
    /// Start and end are in the parent's space, so a parent that moves meanwhile carries the object
    /// along; `TweenPosition` would hold it to a world path.
    /// </summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        On(transform).To(() => transform.localPosition, v => transform.localPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        On(transform).To(() => transform.localScale, v => transform.localScale = v, endValue, duration).SetTarget(transform);

    /// <summary>
    /// Gives all three axes the same end value rather than a common factor: a scale of (1, 2, 4)
    /// tweened to 2 ends at (2, 2, 2), losing its proportions.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>World rotation to Euler angles (degrees).</summary>
    public static Tweener<Vector3> TweenRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        On(transform).ToEuler(() => transform.eulerAngles, v => transform.rotation = EulerMath.FromEuler(v), endEuler, duration, mode).SetTarget(transform);

    /// <summary>
    /// Interpolates angles, not quaternions, and turns each result into a rotation in the setter.
    /// With `Shortest`, 10 to 350 has a difference of 340, which becomes -20, so the axis runs from
    /// 10 down to -10.
    /// </summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        On(transform).ToEuler(() => transform.localEulerAngles, v => transform.localRotation = EulerMath.FromEuler(v), endEuler, duration, mode).SetTarget(transform);

    /// <summary>
    /// Interpolates spherically along the shorter arc, so it cannot make a full turn; for that use
    /// `TweenRotate` with `RotateMode.FastBeyond360`. When speed-based, the distance is the angle
    /// in degrees: 90 degrees at speed 45 takes 2 seconds.
    /// </summary>
    public static Tweener<Quaternion> TweenRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        On(transform).To(() => transform.rotation, q => transform.rotation = q, endValue, duration).SetTarget(transform);

    public static Tweener<Quaternion> TweenLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        On(transform).To(() => transform.localRotation, q => transform.localRotation = q, endValue, duration).SetTarget(transform);

    /// <summary>Turns until the forward axis faces a world point (read when the tween starts).</summary>
    public static Tweener<Quaternion> TweenLookAt(this Transform transform, Vector3 worldPoint, float duration, Vector3? up = null) =>
        On(transform).LookAt(transform, worldPoint, duration, up);

    /// <summary>
    /// Works on the local position, so the punch is in the parent's axes. The settings are generic
    /// in the tween type, so the chain still yields a `PunchTweener`.
    /// </summary>
    public static PunchTweener TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        On(transform).Punch(() => transform.localPosition, v => transform.localPosition = v, punch, duration, vibrato, elasticity).SetSnapping(snapping).SetTarget(transform);

    public static PunchTweener TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(transform).Punch(() => transform.localScale, v => transform.localScale = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>A punch of the local rotation by Euler angles (degrees).</summary>
    public static PunchTweener TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(transform).Punch(() => transform.localEulerAngles, v => transform.localEulerAngles = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    public static ShakeTweener TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        On(transform).Shake(() => transform.localPosition, v => transform.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetSnapping(snapping).SetTarget(transform);

    /// <summary>
    /// Spreads one strength over all axes, z included: 0.5 becomes (0.5, 0.5, 0.5). Pass a vector
    /// to keep an axis still.
    /// </summary>
    public static ShakeTweener TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        transform.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>A shake of the local rotation; strength in degrees per axis.</summary>
    public static ShakeTweener TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        On(transform).Shake(() => transform.localEulerAngles, v => transform.localEulerAngles = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(transform);

    public static ShakeTweener TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        On(transform).Shake(() => transform.localScale, v => transform.localScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(transform);

    /// <summary>Kills this transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => On(transform).Kill(transform, complete);

    /// <summary>
    /// Matches by target, so a tween given another target through `SetTarget` is out of reach here,
    /// as is a colour tween, whose target is the renderer or graphic itself.
    /// </summary>
    public static int PauseTweens(this Transform transform) => On(transform).Pause(transform);

    public static int PlayTweens(this Transform transform) => On(transform).Play(transform);

    /// <summary>
    /// Uses the component's own engine rather than the current one, so creating and controlling a
    /// transform's tweens reach the same manager.
    /// </summary>
    private static TweenManager On(Component component) => TweenManager.For(component.Engine);
}

/// <summary>Tweens of colours, opacities, anchored positions and texture offsets, with the thing tweened as target.</summary>
public static class TargetTweenExtensions
{
    /// <summary>
    /// Writes all four channels, so a `TweenFade` running on the same target competes with it for
    /// the alpha. `SetSnapping` changes nothing, since colours are not rounded.
    /// </summary>
    public static Tweener<Color> TweenColor(this IColorTarget target, Color endValue, float duration) =>
        ManagerOf(target).To(() => target.color, c => target.color = c, endValue, duration).SetTarget(target);

    /// <summary>Only the alpha of the colour.</summary>
    public static Tweener<float> TweenFade(this IColorTarget target, float endAlpha, float duration) =>
        ManagerOf(target).To(() => target.color.a, a => target.color = target.color.WithAlpha(a), endAlpha, duration).SetTarget(target);

    /// <summary>
    /// Nothing here clamps the value: an ease that overshoots to 1.1 on the way from 0 to 1 hands
    /// 1.1 to the setter.
    /// </summary>
    public static Tweener<float> TweenAlpha(this IAlphaTarget target, float endAlpha, float duration) =>
        ManagerOf(target).To(() => target.alpha, a => target.alpha = a, endAlpha, duration).SetTarget(target);

    /// <summary>
    /// Snapping rounds halves to the even number: halfway from 0 to 25 is 12.5, written as 12.
    /// </summary>
    public static Tweener<Vector2> TweenAnchorPos(this IAnchoredTarget target, Vector2 endValue, float duration, bool snapping = false) =>
        ManagerOf(target).To(() => target.anchoredPosition, v => target.anchoredPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(target);

    /// <summary>
    /// With `LoopType.Incremental` the offset keeps sliding: from 0 to 1, halfway through loop
    /// index 2, it is 0.5 + 2 = 2.5.
    /// </summary>
    public static Tweener<Vector2> TweenOffset(this ITextureOffsetTarget target, Vector2 endValue, float duration) =>
        ManagerOf(target).To(() => target.textureOffset, v => target.textureOffset = v, endValue, duration).SetTarget(target);

    // A component's own engine where there is one, else the current engine.
    private static TweenManager ManagerOf(object target) =>
        target is Component c ? TweenManager.For(c.Engine) : TweenManager.Current;
}

/// <summary>Control of the current engine's tweens by target or id.</summary>
public static class Tweens
{
    /// <summary>
    /// The current engine is looked up at each call. For a transform of another engine use
    /// `KillTweens`, which asks that engine's manager.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenManager.Current.Kill(targetOrId, complete);

    public static int Pause(object targetOrId) => TweenManager.Current.Pause(targetOrId);

    public static int Play(object targetOrId) => TweenManager.Current.Play(targetOrId);

    public static int Complete(object targetOrId) => TweenManager.Current.Complete(targetOrId);

    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    public static bool IsTweening(object targetOrId) => TweenManager.Current.IsTweening(targetOrId);

    public static int ActiveCount => TweenManager.Current.ActiveCount;
}
