using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;

/// <summary>Small position, layout, number, text and time helpers.</summary>
public static class UtilityExtension
{
    /// <summary>Seconds since 1970-01-01 00:00:00 UTC, fraction included; a local or unspecified time is taken as local.</summary>
    public static double GetTimeStamp(this DateTime dateTime) =>
        (dateTime.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>The local time that many seconds after 1970-01-01 00:00:00 UTC.</summary>
    public static DateTime GetDateTime(double seconds)
    {
        double limit = (DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds;
        double floor = (DateTime.MinValue - DateTime.UnixEpoch).TotalSeconds;
        if (!double.IsFinite(seconds) || seconds >= limit || seconds <= floor)
        {
            Log.Error($"GetDateTime got {seconds.ToString(CultureInfo.InvariantCulture)} seconds, which is no date; using 1970-01-01.");
            seconds = 0;
        }

        return DateTime.UnixEpoch.AddSeconds(seconds).ToLocalTime();
    }

    /// <summary>
    /// 1 when this version is higher, -1 when lower, 0 when equal, comparing the "."-separated numbers in
    /// turn; a missing or empty part counts 0. A part that is not a number is logged and counts 0.
    /// </summary>
    public static int VersionCompare(this string thisVersion, string otherVersion)
    {
        string[] mine = thisVersion.Split('.');
        string[] theirs = otherVersion.Split('.');
        for (int i = 0; i < Math.Max(mine.Length, theirs.Length); i++)
        {
            int compared = VersionPart(mine, i, thisVersion).CompareTo(VersionPart(theirs, i, otherVersion));
            if (compared != 0)
            {
                return Math.Sign(compared);
            }
        }

        return 0;
    }

    public static void SetAnchoredPositionX(this RectTransform element, float value) =>
        element.anchoredPosition = element.anchoredPosition with { X = value };

    public static void SetAnchoredPositionY(this RectTransform element, float value) =>
        element.anchoredPosition = element.anchoredPosition with { Y = value };

    public static void AddAnchoredPositionX(this RectTransform element, float delta) => element.anchoredPosition += new Vector2(delta, 0);

    public static void AddAnchoredPositionY(this RectTransform element, float delta) => element.anchoredPosition += new Vector2(0, delta);

    public static void AddSizeDeltaX(this RectTransform element, float delta) => element.sizeDelta += new Vector2(delta, 0);

    public static void AddSizeDeltaY(this RectTransform element, float delta) => element.sizeDelta += new Vector2(0, delta);

    /// <summary>Adds to the width of the size delta, keeping the result within [min, max].</summary>
    public static void AddSizeDeltaXWithClamp(this RectTransform element, float delta, float min, float max) =>
        element.sizeDelta = element.sizeDelta with { X = Math.Clamp(element.sizeDelta.X + delta, min, max) };

    /// <summary>Adds to the height of the size delta, keeping the result within [min, max].</summary>
    public static void AddSizeDeltaYWithClamp(this RectTransform element, float delta, float min, float max) =>
        element.sizeDelta = element.sizeDelta with { Y = Math.Clamp(element.sizeDelta.Y + delta, min, max) };

    public static void SetAnchorMinX(this RectTransform element, float value) => element.anchorMin = element.anchorMin with { X = value };

    public static void SetAnchorMinY(this RectTransform element, float value) => element.anchorMin = element.anchorMin with { Y = value };

    public static void SetAnchorMaxX(this RectTransform element, float value) => element.anchorMax = element.anchorMax with { X = value };

    public static void SetAnchorMaxY(this RectTransform element, float value) => element.anchorMax = element.anchorMax with { Y = value };

    public static void AddAnchorMinX(this RectTransform element, float delta) => element.anchorMin += new Vector2(delta, 0);

    public static void AddAnchorMinY(this RectTransform element, float delta) => element.anchorMin += new Vector2(0, delta);

    public static void AddAnchorMaxX(this RectTransform element, float delta) => element.anchorMax += new Vector2(delta, 0);

    public static void AddAnchorMaxY(this RectTransform element, float delta) => element.anchorMax += new Vector2(0, delta);

    public static void SetPositionX(this Transform node, float value) => node.position = node.position with { X = value };

    public static void SetPositionY(this Transform node, float value) => node.position = node.position with { Y = value };

    public static void SetPositionZ(this Transform node, float value) => node.position = node.position with { Z = value };

    public static void AddPositionX(this Transform node, float delta) => node.position += new Vector3(delta, 0, 0);

    public static void AddPositionY(this Transform node, float delta) => node.position += new Vector3(0, delta, 0);

    public static void AddPositionZ(this Transform node, float delta) => node.position += new Vector3(0, 0, delta);

    /// <summary>A copy of the vector with X replaced (a vector is a value, so the caller's own is untouched).</summary>
    public static Vector3 SetX(this Vector3 vector, float value) => vector with { X = value };

    /// <summary>A copy of the vector with Y replaced.</summary>
    public static Vector3 SetY(this Vector3 vector, float value) => vector with { Y = value };

    /// <summary>min &lt;= f &lt; max.</summary>
    public static bool Between(this float f, float min, float max) => min <= f && f < max;

    /// <summary>f moved towards target by speed times time, never past it.</summary>
    public static float Move(this float f, float target, float speed, float time)
    {
        float step = speed * time;
        return target > f ? f + Math.Clamp(step, 0, target - f) : f + Math.Clamp(-step, target - f, 0);
    }

    /// <summary>The angle held between min and max, all in degrees and reduced into [0, 360).</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle = Reduce(angle);
        min = Reduce(min);
        max = Reduce(max);

        bool keepAboveMin = (angle > 180) != (min > 180)
            ? Fold(angle) < Fold(min)
            : Fold(angle) > Fold(min);
        if (!keepAboveMin)
        {
            angle = min;
        }

        bool keepBelowMax = (max > 180) != (angle > 180)
            ? Fold(angle) > Fold(max)
            : Fold(angle) < Fold(max);
        return keepBelowMax ? angle : max;
    }

    /// <summary>The accepted item with the largest value; the first of equals wins; null when none qualifies.</summary>
    public static T? FindMaximumValue<T>(this IEnumerable<T> list, Func<T, double> value, Func<T, bool>? filter = null)
        where T : class =>
        FindBest(list, value, filter, double.NegativeInfinity, (candidate, best) => candidate > best);

    /// <summary>The accepted item with the smallest value; the first of equals wins; null when none qualifies.</summary>
    public static T? FindMinimalValue<T>(this IEnumerable<T> list, Func<T, double> value, Func<T, bool>? filter = null)
        where T : class =>
        FindBest(list, value, filter, double.PositiveInfinity, (candidate, best) => candidate < best);

    /// <summary>Sets the layer of the object and of every descendant, pre-order.</summary>
    public static void SetLayerRecursively(this SceneObject obj, int layer)
    {
        if (layer is < 0 or > 31)
        {
            Log.Error($"SetLayerRecursively got layer {layer}; a layer is a number from 0 to 31. Nothing was changed.");
            return;
        }

        obj.layer = layer;
        for (int i = 0; i < obj.transform.childCount; i++)
        {
            obj.transform.GetChild(i).sceneObject.SetLayerRecursively(layer);
        }
    }

    /// <summary>The engine's lookup by name or path, then the same lookup in each child in turn, depth first.</summary>
    public static Transform? FindRecursively(this Transform node, string name)
    {
        var direct = node.Find(name);
        if (direct is not null)
        {
            return direct;
        }

        for (int i = 0; i < node.childCount; i++)
        {
            var found = node.GetChild(i).FindRecursively(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends, depth-first pre-order, every descendant whose name contains the text.</summary>
    public static void FindAllContainsRecursively(this Transform node, string name, List<Transform> list)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.name.Contains(name, StringComparison.Ordinal))
            {
                list.Add(child);
            }

            child.FindAllContainsRecursively(name, list);
        }
    }

    public static string ToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static byte[] ToBytes(this string text) => Encoding.UTF8.GetBytes(text);

    private static int VersionPart(string[] parts, int index, string version)
    {
        if (index >= parts.Length || parts[index].Length == 0)
        {
            return 0;
        }

        if (int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            return number;
        }

        Log.Error($"Version \"{version}\" has the part \"{parts[index]}\", which is not a whole number; it counts as 0.");
        return 0;
    }

    private static float Reduce(float degrees)
    {
        float reduced = degrees % 360f;
        // A tiny negative remainder can round up to 360 itself.
        return reduced < 0 ? (reduced + 360f) % 360f : reduced;
    }

    /// <summary>The angle with 180 taken off when it lies above 180.</summary>
    private static float Fold(float degrees) => degrees > 180 ? degrees - 180 : degrees;

    private static T? FindBest<T>(IEnumerable<T> list, Func<T, double> value, Func<T, bool>? filter, double start, Func<double, double, bool> better)
        where T : class
    {
        T? best = null;
        double bestValue = start;
        foreach (var item in list)
        {
            if (filter is not null && !filter(item))
            {
                continue;
            }

            double candidate = value(item);
            if (better(candidate, bestValue))
            {
                best = item;
                bestValue = candidate;
            }
        }

        return best;
    }
}
