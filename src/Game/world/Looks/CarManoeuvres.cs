using System.Numerics;
using Engine.Animation;

namespace Marvek.World;

/// <summary>A car body's offset from its parking spot: position in metres and turn in degrees (x pitches the nose down, y turns right, z rolls).</summary>
public readonly record struct CarPose(Vector3 Position, Vector3 Euler)
{
    public static CarPose Rest { get; } = new(Vector3.Zero, Vector3.Zero);

    public static CarPose At(float x, float z, float yaw = 0f, float lift = 0f, float pitch = 0f, float roll = 0f) =>
        new(new Vector3(x, lift, z), new Vector3(pitch, yaw, roll));
}

/// <summary>
/// The motion of the practice drives, as curves on the car's body. A drive leaves the spot along the ground's
/// route and ends at the route's end; its follow-up reverses the same route back into the spot, so the two join
/// without a jump and the car is at rest when the practice ends. A failed drive runs the route faster, then
/// stalls with a jolt and a wobble before the same end pose.
/// </summary>
public static class CarManoeuvres
{
    private const int Samples = 24;

    /// <summary>Share of a failed drive spent on the route; the rest is the stall.</summary>
    private const float FailedRouteShare = 0.7f;

    // Offsets of the stall from the route's end, by share of the stall: a jolt, then a dying wobble.
    private static readonly (float At, CarPose Offset)[] Stall =
    [
        (0f, CarPose.Rest),
        (0.2f, CarPose.At(0f, 0.05f, lift: -0.04f, pitch: 5f)),
        (0.4f, CarPose.At(0f, 0f, roll: -4f)),
        (0.55f, CarPose.At(0f, 0f, roll: 3f)),
        (0.7f, CarPose.At(0f, 0f, roll: -2f, pitch: -1.5f)),
        (0.85f, CarPose.At(0f, 0f, roll: 1f)),
        (1f, CarPose.Rest),
    ];

    private static readonly Dictionary<string, CarPose[]> Routes = new(StringComparer.Ordinal)
    {
        ["Inverted"] = [CarPose.Rest, CarPose.At(0.2f, 1.8f, 10f), CarPose.At(1f, 3.4f, 35f), CarPose.At(1.8f, 4.2f, 55f)],
        ["Side"] = [CarPose.Rest, CarPose.At(0f, 2f), CarPose.At(0.6f, 3.4f, 20f), CarPose.At(1.4f, 4.2f, 10f)],
        ["Straight"] = [CarPose.Rest, CarPose.At(0f, 2.5f), CarPose.At(0f, 5f)],
        ["Set"] = [CarPose.Rest, CarPose.At(0f, 1.5f), CarPose.At(0f, 2.8f, lift: 0.35f, pitch: -10f), CarPose.At(0f, 3.8f, lift: 0.45f, pitch: -4f)],
        ["Bend"] = [CarPose.Rest, CarPose.At(0.8f, 1.5f, 25f), CarPose.At(0.2f, 3f, -30f), CarPose.At(-0.6f, 4.2f, -10f)],
        ["Bridge"] = [CarPose.Rest, CarPose.At(0f, 1.2f, lift: 0.2f, pitch: -4f, roll: 6f), CarPose.At(0f, 2.8f, lift: 0.25f, roll: 6f), CarPose.At(0f, 4f)],
        ["HundredSprint"] = [CarPose.Rest, CarPose.At(0f, 0.8f, pitch: -3f), CarPose.At(0f, 4f), CarPose.At(0f, 7.5f, pitch: 2f)],
        ["Obstacle"] = [CarPose.Rest, CarPose.At(0.9f, 1.3f, 25f), CarPose.At(-0.9f, 2.8f, -25f), CarPose.At(0f, 4.4f)],
        ["Limit"] = [CarPose.Rest, CarPose.At(0.25f, 1.5f, 5f), CarPose.At(0f, 3f, -3f), CarPose.At(0f, 4.5f)],
    };

    private static readonly Dictionary<string, DriveCurves> Cache = new(StringComparer.Ordinal);

    /// <summary>The rest pose held for the whole clip.</summary>
    public static DriveCurves Rest { get; } = new(Vector3Curve.Linear(new Vector3Key(0f, Vector3.Zero)), Vector3Curve.Linear(new Vector3Key(0f, Vector3.Zero)));

    /// <summary>The route of a kind's drive; the mirrored curve drive turns the other way.</summary>
    public static IReadOnlyList<CarPose> RouteOf(CarPracticeKind kind)
    {
        var route = Routes.GetValueOrDefault(kind.EventStem) ?? Routes["Straight"];
        return kind.Success == Car.BEND_B_S ? route.Select(Mirror).ToArray() : route;
    }

    public static DriveCurves Success(CarPracticeKind kind, float length) =>
        Cached(kind.Success, length, () => Sampled(length, t => Along(RouteOf(kind), t)));

    public static DriveCurves Failure(CarPracticeKind kind, float length) =>
        Cached(kind.Failure, length, () => Sampled(length, t => t <= FailedRouteShare
            ? Along(RouteOf(kind), t / FailedRouteShare)
            : Stalled(RouteOf(kind)[^1], (t - FailedRouteShare) / (1f - FailedRouteShare))));

    /// <summary>The drive's route backwards: from its end pose back into the spot.</summary>
    public static DriveCurves FollowUp(CarPracticeKind kind, float length) =>
        Cached(kind.FollowUp, length, () => Sampled(length, t => Along(RouteOf(kind), 1f - t)));

    /// <summary>A squash under a heavy passenger that settles back to rest.</summary>
    public static DriveCurves Settle(float length, float depth) => Cached(FormattableString.Invariant($"settle {depth}"), length, () => Sampled(length, t =>
    {
        float fade = 1f - t;
        float wave = MathF.Sin(t * MathF.PI * 3f) * fade;
        return CarPose.At(0f, 0f, lift: -depth * wave, roll: 4f * wave);
    }));

    private static CarPose Mirror(CarPose pose) =>
        new(pose.Position with { X = -pose.Position.X }, pose.Euler with { Y = -pose.Euler.Y, Z = -pose.Euler.Z });

    // Curves never change once made, so every car model shares them; only the clips are per model.
    private static DriveCurves Cached(string name, float length, Func<DriveCurves> make)
    {
        string key = FormattableString.Invariant($"{name}:{length}");
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var curves))
            {
                curves = make();
                Cache[key] = curves;
            }

            return curves;
        }
    }

    private static DriveCurves Sampled(float length, Func<float, CarPose> poseAt)
    {
        var positions = new Vector3Key[Samples + 1];
        var turns = new Vector3Key[Samples + 1];
        for (int i = 0; i <= Samples; i++)
        {
            float t = (float)i / Samples;
            var pose = poseAt(t);
            positions[i] = new Vector3Key(t * length, pose.Position);
            turns[i] = new Vector3Key(t * length, pose.Euler);
        }

        return new DriveCurves(Vector3Curve.Linear(positions), Vector3Curve.Linear(turns));
    }

    /// <summary>The pose a share of the way along a route, easing out of the start and into the end.</summary>
    private static CarPose Along(IReadOnlyList<CarPose> route, float share)
    {
        float eased = Math.Clamp(share, 0f, 1f);
        eased = eased * eased * (3f - 2f * eased);
        float u = eased * (route.Count - 1);
        int i = Math.Min((int)u, route.Count - 2);
        float f = u - i;
        CarPose P(int k) => route[Math.Clamp(k, 0, route.Count - 1)];
        return new CarPose(
            CatmullRom(P(i - 1).Position, P(i).Position, P(i + 1).Position, P(i + 2).Position, f),
            CatmullRom(P(i - 1).Euler, P(i).Euler, P(i + 1).Euler, P(i + 2).Euler, f));
    }

    private static CarPose Stalled(CarPose end, float share)
    {
        int i = 1;
        while (i < Stall.Length - 1 && Stall[i].At < share)
        {
            i++;
        }

        var (fromAt, from) = Stall[i - 1];
        var (toAt, to) = Stall[i];
        float f = toAt > fromAt ? Math.Clamp((share - fromAt) / (toAt - fromAt), 0f, 1f) : 1f;
        return new CarPose(
            end.Position + Vector3.Lerp(from.Position, to.Position, f),
            end.Euler + Vector3.Lerp(from.Euler, to.Euler, f));
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>The position and turn curves of one car clip.</summary>
public sealed record DriveCurves(Vector3Curve Position, Vector3Curve Rotation)
{
    /// <summary>Puts the curves on the animated object itself: the car's body, which carries the animator.</summary>
    public AnimationClip ApplyTo(AnimationClip clip) =>
        clip.SetCurve(string.Empty, TransformProperty.Position, Position).SetCurve(string.Empty, TransformProperty.Rotation, Rotation);
}
