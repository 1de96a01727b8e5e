using System.Numerics;

namespace Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    Linear,

    /// <summary>Eases out of each key and into the next (smoothstep).</summary>
    Smooth,
}

/// <summary>One key of a curve: a time in seconds from the clip's start and a value.</summary>
public readonly record struct Vector3Key(float Time, Vector3 Value);

/// <summary>A curve of vectors over time; before the first key it holds the first value, after the last the last.</summary>
public sealed class Vector3Curve
{
    private readonly Vector3Key[] keys;

    public Vector3Curve(CurveInterpolation interpolation, params Vector3Key[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        this.keys = keys.OrderBy(k => k.Time).ToArray();
        Interpolation = interpolation;
    }

    public CurveInterpolation Interpolation { get; }

    public IReadOnlyList<Vector3Key> Keys => keys;

    public static Vector3Curve Linear(params Vector3Key[] keys) => new(CurveInterpolation.Linear, keys);

    public static Vector3Curve Smooth(params Vector3Key[] keys) => new(CurveInterpolation.Smooth, keys);

    public Vector3 Evaluate(float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time <= b.Time)
            {
                var a = keys[i - 1];
                float span = b.Time - a.Time;
                float t = span <= 0f ? 1f : (time - a.Time) / span;
                return Vector3.Lerp(a.Value, b.Value, Shape(t));
            }
        }

        return keys[^1].Value;
    }

    private float Shape(float t) => Interpolation == CurveInterpolation.Smooth ? t * t * (3f - 2f * t) : t;
}

/// <summary>Which local transform value a curve drives.</summary>
public enum TransformProperty
{
    Position,

    /// <summary>Euler angles in degrees, so a key can turn past 180 degrees.</summary>
    Rotation,
    Scale,
}

/// <summary>A curve bound to a transform: the animated object itself (empty path) or a descendant found by "a/b" path.</summary>
public sealed record TransformCurve(string Path, TransformProperty Property, Vector3Curve Curve)
{
    public void Apply(Transform target, float time)
    {
        var value = Curve.Evaluate(time);
        switch (Property)
        {
            case TransformProperty.Position:
                target.localPosition = value;
                break;
            case TransformProperty.Rotation:
                target.localEulerAngles = value;
                break;
            case TransformProperty.Scale:
                target.localScale = value;
                break;
        }
    }
}
