namespace Engine.Tweening;

/// <summary>The standard easing kinds. The numbers are stable: game data and callers pass them as integers.</summary>
public enum Ease
{
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,
    Flash = 32,
    InFlash = 33,
    OutFlash = 34,
    InOutFlash = 35,
}

/// <summary>
/// Easing formulas: each maps progress 0..1 to eased progress, with 0 giving exactly 0 and 1 exactly 1
/// (elastic and back may leave 0..1 in between).
/// </summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the back kinds.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Amplitude of the elastic kinds (1 is the plain swing).</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>Period of the elastic kinds, as a fraction of the whole.</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;

    /// <param name="overshootOrAmplitude">Back: the overshoot; elastic: the amplitude; ignored by the others. Null: the kind's default.</param>
    /// <param name="period">Elastic: the period; ignored by the others. Null: the default.</param>
    public static float Evaluate(Ease ease, float t, float? overshootOrAmplitude = null, float? period = null)
    {
        if (float.IsNaN(t) || t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return Shape(ease, t, overshootOrAmplitude, period ?? DefaultPeriod);
    }

    private static float Shape(Ease ease, float t, float? overshootOrAmplitude, float period)
    {
        float overshoot = overshootOrAmplitude ?? DefaultOvershoot;
        float amplitude = overshootOrAmplitude ?? DefaultAmplitude;
        return ease switch
        {
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
            Ease.InQuad => t * t,
            Ease.OutQuad => Out<Square>(t),
            Ease.InOutQuad => InOut<Square>(t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out<Cube>(t),
            Ease.InOutCubic => InOut<Cube>(t),
            Ease.InQuart => MathF.Pow(t, 4),
            Ease.OutQuart => Out<Fourth>(t),
            Ease.InOutQuart => InOut<Fourth>(t),
            Ease.InQuint => MathF.Pow(t, 5),
            Ease.OutQuint => Out<Fifth>(t),
            Ease.InOutQuint => InOut<Fifth>(t),
            Ease.InExpo => Expo.In(t),
            Ease.OutExpo => Out<Expo>(t),
            Ease.InOutExpo => InOut<Expo>(t),
            Ease.InCirc => Circ.In(t),
            Ease.OutCirc => Out<Circ>(t),
            Ease.InOutCirc => InOut<Circ>(t),
            Ease.InElastic => InElastic(t, amplitude, period),
            Ease.OutElastic => 1f - InElastic(1f - t, amplitude, period),
            Ease.InOutElastic => t < 0.5f
                ? 0.5f * InElastic(2f * t, amplitude, period)
                : 1f - 0.5f * InElastic(2f - 2f * t, amplitude, period),
            Ease.InBack => InBack(t, overshoot),
            Ease.OutBack => 1f - InBack(1f - t, overshoot),
            Ease.InOutBack => t < 0.5f
                ? 0.5f * InBack(2f * t, overshoot * 1.525f)
                : 1f - 0.5f * InBack(2f - 2f * t, overshoot * 1.525f),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f + 0.5f * OutBounce(2f * t - 1f),
            Ease.Flash => FlashWave(t),
            Ease.InFlash => FlashWave(t * t),
            Ease.OutFlash => FlashWave(Out<Square>(t)),
            Ease.InOutFlash => FlashWave(InOut<Square>(t)),
            _ => t,
        };
    }

    // The out and in-out kinds mirror an in curve; as type arguments the curves inline, where delegates would
    // cost a call for every tween every frame.
    private static float Out<TCurve>(float t)
        where TCurve : IInCurve => 1f - TCurve.In(1f - t);

    private static float InOut<TCurve>(float t)
        where TCurve : IInCurve =>
        t < 0.5f ? 0.5f * TCurve.In(2f * t) : 1f - 0.5f * TCurve.In(2f - 2f * t);

    private static float InBack(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (period <= 0f)
        {
            period = DefaultPeriod;
        }

        float a = Math.Max(1f, amplitude);
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // Three half-waves: up to the end, back to the start, up again, so the value blinks once on the way.
    private static float FlashWave(float t)
    {
        float u = t * 3f;
        return u <= 1f ? u : u <= 2f ? 2f - u : u - 2f;
    }

    /// <summary>An easing curve that starts slowly, the shape the out and in-out kinds are made from.</summary>
    private interface IInCurve
    {
        static abstract float In(float t);
    }

    private readonly struct Square : IInCurve
    {
        public static float In(float t) => t * t;
    }

    private readonly struct Cube : IInCurve
    {
        public static float In(float t) => t * t * t;
    }

    private readonly struct Fourth : IInCurve
    {
        public static float In(float t) => t * t * t * t;
    }

    private readonly struct Fifth : IInCurve
    {
        public static float In(float t) => t * t * t * t * t;
    }

    private readonly struct Expo : IInCurve
    {
        public static float In(float t) => MathF.Pow(2f, 10f * (t - 1f));
    }

    private readonly struct Circ : IInCurve
    {
        public static float In(float t) => 1f - MathF.Sqrt(1f - t * t);
    }
}
