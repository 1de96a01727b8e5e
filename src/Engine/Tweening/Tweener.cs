using System.Numerics;

namespace Engine.Tweening;

/// <summary>A tween of one value, with an easing.</summary>
public abstract class Tweener : Tween
{
    private protected Tweener(TweenManager manager, float duration)
        : base(manager)
    {
        ease = manager.DefaultEase;
        this.duration = TweenChecks.Duration(duration, "duration");
    }

    public Ease ease { get; internal set; }

    /// <summary>Overshoot of the back kinds, amplitude of the elastic kinds.</summary>
    /// <summary>Null: the kind's own default.</summary>
    public float? overshootOrAmplitude { get; internal set; }

    public float? period { get; internal set; }

    /// <summary>A curve of our own in place of <see cref="ease"/>, mapping 0..1 to eased progress.</summary>
    public Func<float, float>? customEase { get; internal set; }

    /// <summary>The end value counts from the start value.</summary>
    public bool isRelative { get; internal set; }

    /// <summary>Plays from the end value to the value found at start-up.</summary>
    public bool isFrom { get; internal set; }

    /// <summary>The duration given is a speed (units per second); the duration follows from the distance.</summary>
    public bool isSpeedBased { get; internal set; }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool snapping { get; internal set; }

    private protected float EaseProgress(double t)
    {
        if (customEase is null)
        {
            return EaseFunctions.Evaluate(ease, (float)t, overshootOrAmplitude, period);
        }

        return customEase((float)t);
    }

    private protected void SetSpeedDuration(float distance)
    {
        float speed = duration;
        if (speed <= 0f)
        {
            Log.Error($"{this} is speed-based with a speed of {speed}: it needs a speed above 0; it ends at once.");
            duration = 0f;
            return;
        }

        duration = distance / speed;
    }
}

/// <summary>A tween of a value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public abstract class Tweener<T> : Tweener
    where T : struct
{
    private protected Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(manager, duration)
    {
        Getter = getter;
        Setter = setter;
        EndInput = endValue;
    }

    /// <summary>The value the tween starts from (known once it has started).</summary>
    public T startValue { get; private protected set; }

    /// <summary>The value the tween ends at (known once it has started).</summary>
    public T endValue { get; private protected set; }

    private protected Func<T> Getter { get; }

    private protected Action<T> Setter { get; }

    private protected T EndInput { get; }

    private protected T? FromInput { get; private set; }

    /// <summary>Starts from <paramref name="value"/> (from start value plus it when relative) instead of the current value.</summary>
    public Tweener<T> From(T value)
    {
        FromInput = value;
        return this;
    }
}

/// <summary>The arithmetic a value tween needs for its type.</summary>
internal interface ITweenMath<T>
{
    static abstract T Lerp(T a, T b, float t);

    static abstract T Add(T a, T b);

    static abstract T Subtract(T a, T b);

    static abstract T Repeat(T change, int times);

    static abstract float Distance(T a, T b);

    static abstract T Round(T value);
}

internal class ValueTweener<T, TMath> : Tweener<T>
    where T : struct
    where TMath : ITweenMath<T>
{
    private T change;

    public ValueTweener(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(manager, getter, setter, endValue, duration)
    {
    }

    private protected virtual T ResolveEnd(T start, T end) => end;

    private protected override bool Startup()
    {
        T current = Getter();
        T end = isRelative ? TMath.Add(current, EndInput) : EndInput;
        T start = current;
        if (FromInput is { } from)
        {
            start = isRelative ? TMath.Add(current, from) : from;
        }
        else if (isFrom)
        {
            (start, end) = (end, current);
        }

        startValue = start;
        endValue = ResolveEnd(start, end);
        change = TMath.Subtract(endValue, startValue);
        if (isSpeedBased)
        {
            SetSpeedDuration(TMath.Distance(startValue, endValue));
        }

        return true;
    }

    private protected override void Render(int loop, double t, bool fire, bool rewind)
    {
        T value = TMath.Lerp(startValue, endValue, EaseProgress(t));
        if (loopType == LoopType.Incremental && loop > 0)
        {
            value = TMath.Add(value, TMath.Repeat(change, loop));
        }

        Setter(snapping ? TMath.Round(value) : value);
    }
}

/// <summary>How an Euler rotation tween travels.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes the shorter way round (350 to 10 goes +20), at most 180 degrees.</summary>
    Shortest,

    /// <summary>The angles are taken as given, so 0 to 720 turns twice.</summary>
    FastBeyond360,
}

internal sealed class EulerTweener : ValueTweener<Vector3, Vector3Math>
{
    private readonly RotateMode mode;

    public EulerTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, RotateMode mode)
        : base(manager, getter, setter, endValue, duration)
    {
        this.mode = mode;
    }

    private protected override Vector3 ResolveEnd(Vector3 start, Vector3 end)
    {
        if (mode == RotateMode.FastBeyond360 || isRelative)
        {
            return end;
        }

        return new Vector3(start.X + DeltaAngle(start.X, end.X), start.Y + DeltaAngle(start.Y, end.Y), start.Z + DeltaAngle(start.Z, end.Z));
    }

    /// <summary>The signed shortest turn from one angle to another, in (-180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }
}

internal sealed class LookAtTweener : ValueTweener<Quaternion, QuaternionMath>
{
    private readonly Transform transform;
    private readonly Vector3 point;
    private readonly Vector3 up;

    public LookAtTweener(TweenManager manager, Transform transform, Vector3 point, Vector3 up, float duration)
        : base(manager, () => transform.rotation, q => transform.rotation = q, Quaternion.Identity, duration)
    {
        this.transform = transform;
        this.point = point;
        this.up = up;
    }

    private protected override Quaternion ResolveEnd(Quaternion start, Quaternion end) =>
        EulerMath.LookRotation(point - transform.position, up);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static float Add(float a, float b) => a + b;

    public static float Subtract(float a, float b) => a - b;

    public static float Repeat(float change, int times) => change * times;

    public static float Distance(float a, float b) => MathF.Abs(b - a);

    public static float Round(float value) => MathF.Round(value);
}

internal readonly struct DoubleMath : ITweenMath<double>
{
    public static double Lerp(double a, double b, float t) => a * (1.0 - t) + b * t;

    public static double Add(double a, double b) => a + b;

    public static double Subtract(double a, double b) => a - b;

    public static double Repeat(double change, int times) => change * times;

    public static float Distance(double a, double b) => (float)Math.Abs(b - a);

    public static double Round(double value) => Math.Round(value);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public static Vector2 Repeat(Vector2 change, int times) => change * times;

    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    public static Vector2 Round(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public static Vector3 Repeat(Vector3 change, int times) => change * times;

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 Round(Vector3 value) => new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) =>
        new(FloatMath.Lerp(a.r, b.r, t), FloatMath.Lerp(a.g, b.g, t), FloatMath.Lerp(a.b, b.b, t), FloatMath.Lerp(a.a, b.a, t));

    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    public static Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    public static Color Repeat(Color change, int times) => change * times;

    public static float Distance(Color a, Color b)
    {
        var d = Subtract(b, a);
        return MathF.Sqrt(d.r * d.r + d.g * d.g + d.b * d.b + d.a * d.a);
    }

    public static Color Round(Color value) => value;
}

/// <summary>Rotations: "adding" turns by a local rotation, interpolation is spherical.</summary>
internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        t == 0f ? a : t == 1f ? b : Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    public static Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    public static Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);

    public static Quaternion Repeat(Quaternion change, int times)
    {
        var q = Quaternion.Identity;
        for (int i = 0; i < times; i++)
        {
            q *= change;
        }

        return Quaternion.Normalize(q);
    }

    public static float Distance(Quaternion a, Quaternion b)
    {
        float dot = Math.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    public static Quaternion Round(Quaternion value) => value;
}

/// <summary>Input checks shared by the factories: bad numbers are logged and replaced by a safe value.</summary>
internal static class TweenChecks
{
    public static float Duration(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0f)
        {
            return seconds;
        }

        Log.Error($"A tween {what} must be a finite number of seconds, 0 or more; got {seconds}, using 0.");
        return 0f;
    }
}
