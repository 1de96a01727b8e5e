using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A tween that swings a vector around the value found at start-up and ends exactly on it again.
/// Relative, from and speed-based settings do not apply to it.
/// </summary>
public abstract class OffsetTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;

    private protected OffsetTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration)
        : base(manager, duration)
    {
        this.getter = getter;
        this.setter = setter;
    }

    /// <summary>The value it swings around and returns to.</summary>
    public Vector3 startValue { get; private set; }

    private protected abstract Vector3 Offset(float t);

    private protected virtual void Prepare()
    {
    }

    private protected override bool Startup()
    {
        startValue = getter();
        Prepare();
        return true;
    }

    private protected override void Render(int loop, double t, bool fire, bool rewind)
    {
        var value = startValue + Offset(Math.Clamp(EaseProgress(t), 0f, 1f));
        setter(snapping ? Vector3Math.Round(value) : value);
    }
}

/// <summary>
/// A punch: a push by a vector that swings back and forth and dies away. Vibrato is the number of
/// half-swings; elasticity (0..1) is how far it swings past the start on the way back.
/// </summary>
public sealed class PunchTweener : OffsetTweener
{
    internal PunchTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(manager, getter, setter, duration)
    {
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        ease = Ease.Linear;
    }

    public Vector3 punch { get; }

    public int vibrato { get; }

    public float elasticity { get; }

    private protected override Vector3 Offset(float t)
    {
        float swing = MathF.Sin(MathF.PI * vibrato * t);
        if (swing < 0f)
        {
            swing *= elasticity;
        }

        return punch * (swing * (1f - t));
    }
}

/// <summary>
/// A shake: a zigzag through random points around the start. Vibrato is direction changes per second;
/// randomness (0..180 degrees) is how far each new direction may turn away from the exact opposite of the
/// last; with fade-out the swings shrink towards the end. Points come from the manager's seedable source.
/// </summary>
public sealed class ShakeTweener : OffsetTweener
{
    private Vector3[] points = [Vector3.Zero, Vector3.Zero];

    internal ShakeTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(manager, getter, setter, duration)
    {
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        this.fadeOut = fadeOut;
        ease = Ease.Linear;
    }

    public Vector3 strength { get; }

    public int vibrato { get; }

    public float randomness { get; }

    public bool fadeOut { get; }

    private protected override void Prepare()
    {
        int segments = Math.Max(2, (int)MathF.Round(vibrato * duration));
        points = new Vector3[segments + 1];
        var random = Manager.Random;
        var direction = RandomUnit(random);
        for (int i = 1; i < segments; i++)
        {
            float fade = fadeOut ? 1f - i / (float)segments : 1f;
            points[i] = direction * strength * fade;
            direction = Turn(-direction, random);
        }
    }

    private protected override Vector3 Offset(float t)
    {
        int last = points.Length - 1;
        float at = t * last;
        int i = Math.Min((int)at, last - 1);
        return Vector3.Lerp(points[i], points[i + 1], at - i);
    }

    private static Vector3 RandomUnit(EngineRandom random)
    {
        float z = random.Range(-1f, 1f);
        float angle = random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private Vector3 Turn(Vector3 direction, EngineRandom random)
    {
        var axis = Vector3.Cross(direction, RandomUnit(random));
        if (axis.LengthSquared() < 1e-8f)
        {
            return direction;
        }

        float degrees = random.Range(-randomness, randomness);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        return Vector3.Transform(direction, turn);
    }
}
