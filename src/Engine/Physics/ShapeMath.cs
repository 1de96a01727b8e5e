using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Ray casts and overlap tests for the collider shapes. A ray that starts inside a shape does not hit it:
/// a cast finds surfaces it reaches from outside.
/// </summary>
internal static class ShapeMath
{
    private const float Epsilon = 1e-6f;
    private const int SearchSteps = 40;
    private static readonly float GoldenStep = (MathF.Sqrt(5f) - 1f) / 2f;

    /// <summary>Casts against the box of <paramref name="halfSize"/> round <paramref name="center"/> in the space of <paramref name="world"/>.</summary>
    public static bool CastBox(Ray ray, in Matrix4x4 world, Vector3 center, Vector3 halfSize, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return false; // squashed flat on some axis: nothing to hit
        }

        // The local direction is left unnormalised, so distances along it stay world distances.
        var origin = Vector3.Transform(ray.origin, toLocal) - center;
        var direction = Vector3.TransformNormal(ray.direction, toLocal);
        float enter = float.NegativeInfinity, leave = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], h = halfSize[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (MathF.Abs(o) > h)
                {
                    return false;
                }

                continue;
            }

            float t0 = (-h - o) / d, t1 = (h - o) / d;
            if (MathF.Min(t0, t1) > enter)
            {
                enter = MathF.Min(t0, t1);
                enterAxis = axis;
            }

            leave = MathF.Min(leave, MathF.Max(t0, t1));
        }

        if (enterAxis < 0 || enter > leave || enter < 0f)
        {
            return false;
        }

        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = direction[enterAxis] > 0f ? -1f : 1f;
        // Normals go through the inverse transpose, so they stay square to faces under uneven scale.
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        distance = enter;
        return true;
    }

    /// <summary>Casts against the points within <paramref name="radius"/> of the segment (a sphere when its ends meet).</summary>
    public static bool CastRounded(Ray ray, Vector3 start, Vector3 end, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (Vector3.DistanceSquared(ray.origin, ClosestOnSegment(ray.origin, start, end)) <= radius * radius)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        if (CastSphere(ray, start, radius, out var t))
        {
            best = t;
        }

        if (CastSphere(ray, end, radius, out t))
        {
            best = MathF.Min(best, t);
        }

        if (CastCylinderSide(ray, start, end, radius, out t))
        {
            best = MathF.Min(best, t);
        }

        if (!float.IsFinite(best))
        {
            return false;
        }

        var point = ray.GetPoint(best);
        distance = best;
        normal = Vector3.Normalize(point - ClosestOnSegment(point, start, end));
        return true;
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.IsBox && b.IsBox)
        {
            return BoxesOverlap(a, b);
        }

        if (a.IsBox || b.IsBox)
        {
            var box = a.IsBox ? a : b;
            var round = a.IsBox ? b : a;
            return SegmentToBoxDistance(box, round.Start, round.End) <= round.Radius + Epsilon;
        }

        float reach = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.Start, a.End, b.Start, b.End) <= reach * reach + Epsilon;
    }

    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 start, Vector3 end)
    {
        var along = end - start;
        float length2 = along.LengthSquared();
        if (length2 < 1e-12f)
        {
            return start;
        }

        float t = Math.Clamp(Vector3.Dot(point - start, along) / length2, 0f, 1f);
        return start + along * t;
    }

    private static bool CastSphere(Ray ray, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var m = ray.origin - center;
        float b = Vector3.Dot(m, ray.direction);
        float c = m.LengthSquared() - radius * radius;
        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }

        distance = -b - MathF.Sqrt(disc);
        return distance >= 0f;
    }

    // The side of the cylinder round the segment, between its end planes (the ends are the capsule's spheres).
    private static bool CastCylinderSide(Ray ray, Vector3 start, Vector3 end, float radius, out float distance)
    {
        distance = 0f;
        var axis = end - start;
        float axis2 = axis.LengthSquared();
        if (axis2 < 1e-12f)
        {
            return false;
        }

        var fromStart = ray.origin - start;
        float axisDir = Vector3.Dot(axis, ray.direction);
        float axisOrigin = Vector3.Dot(axis, fromStart);
        float a = axis2 - axisDir * axisDir;
        if (a < 1e-9f * axis2)
        {
            return false; // along the axis: only the end spheres can be met
        }

        float b = axis2 * Vector3.Dot(ray.direction, fromStart) - axisOrigin * axisDir;
        float c = axis2 * fromStart.LengthSquared() - axisOrigin * axisOrigin - radius * radius * axis2;
        float disc = b * b - a * c;
        if (disc < 0f)
        {
            return false;
        }

        distance = (-b - MathF.Sqrt(disc)) / a;
        float height = axisOrigin + distance * axisDir;
        return distance >= 0f && height >= 0f && height <= axis2;
    }

    // Separating axes of two boxes whose edges may be sheared: each box's three face normals and the nine
    // edge-by-edge crosses. A box's reach along an axis is the sum of its half-edges' reaches, which is exact.
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> edgesA = [a.HalfX, a.HalfY, a.HalfZ];
        Span<Vector3> edgesB = [b.HalfX, b.HalfY, b.HalfZ];
        var offset = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(Vector3.Cross(edgesA[(i + 1) % 3], edgesA[(i + 2) % 3]), offset, edgesA, edgesB)
                || Separates(Vector3.Cross(edgesB[(i + 1) % 3], edgesB[(i + 2) % 3]), offset, edgesA, edgesB))
            {
                return false;
            }

            for (int j = 0; j < 3; j++)
            {
                if (Separates(Vector3.Cross(edgesA[i], edgesB[j]), offset, edgesA, edgesB))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool Separates(Vector3 axis, Vector3 offset, ReadOnlySpan<Vector3> edgesA, ReadOnlySpan<Vector3> edgesB)
    {
        float length = axis.Length();
        if (length < 1e-9f)
        {
            return false; // parallel edges give no axis of their own
        }

        axis /= length;
        float reach = 0f;
        foreach (var e in edgesA)
        {
            reach += MathF.Abs(Vector3.Dot(e, axis));
        }

        foreach (var e in edgesB)
        {
            reach += MathF.Abs(Vector3.Dot(e, axis));
        }

        return MathF.Abs(Vector3.Dot(offset, axis)) > reach + Epsilon;
    }

    // The distance from a point to a box grows convexly along a segment, so a golden-section search finds its least value.
    private static float SegmentToBoxDistance(in WorldShape box, Vector3 start, Vector3 end)
    {
        if (Vector3.DistanceSquared(start, end) < 1e-12f)
        {
            return PointToBoxDistance(box, start);
        }

        float lo = 0f, hi = 1f;
        for (int i = 0; i < SearchSteps; i++)
        {
            float m1 = hi - (hi - lo) * GoldenStep, m2 = lo + (hi - lo) * GoldenStep;
            if (PointToBoxDistance(box, Vector3.Lerp(start, end, m1)) <= PointToBoxDistance(box, Vector3.Lerp(start, end, m2)))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        return PointToBoxDistance(box, Vector3.Lerp(start, end, (lo + hi) * 0.5f));
    }

    // Clamps along each half-edge; exact for boxes whose edges are at right angles, close for sheared ones.
    private static float PointToBoxDistance(in WorldShape box, Vector3 point)
    {
        var d = point - box.Center;
        var closest = box.Center;
        closest += ClampAlong(d, box.HalfX) + ClampAlong(d, box.HalfY) + ClampAlong(d, box.HalfZ);
        return Vector3.Distance(point, closest);
    }

    private static Vector3 ClampAlong(Vector3 d, Vector3 halfEdge)
    {
        float length2 = halfEdge.LengthSquared();
        return length2 < 1e-12f ? Vector3.Zero : halfEdge * Math.Clamp(Vector3.Dot(d, halfEdge) / length2, -1f, 1f);
    }

    // Closest points of two segments (after Ericson, Real-Time Collision Detection, 5.1.9).
    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f)
        {
            return r.LengthSquared();
        }

        if (a < 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }
}
