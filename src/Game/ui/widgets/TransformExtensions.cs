/*
 * Changes one component of a transform's or UI rectangle's vectors and rotations while the rest
 * keep the values just read. The properties hand out value types, so a setter takes a copy,
 * replaces one component and assigns the whole value back. Each single-component "Add" method
 * reads the current component, sums, and leaves the write to its "Set" partner, so a change to a
 * setter reaches both. No state is kept here; each call works from what the engine reports at that
 * moment. The helpers at the end empty a transform, compute a turned position, find a component by
 * object name and build sound keys.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvek.UI.Extensions;

/// <summary>
/// One-line setters of single components of a transform or UI rectangle, for the list widgets. "Set"
/// replaces one component, "Add" adds to it. Not the framework's <c>TransformExtensions</c> of the same name,
/// hence its own namespace.
/// </summary>
public static class TransformExtensions
{
    /// <summary>
    /// Assigning position.X directly would not compile, because the property returns a copy of the
    /// vector; the whole vector has to go back through the property for the engine to receive the
    /// change.
    /// </summary>
    public static void SetPositionX(this Transform t, float x) => t.position = t.position with { X = x };

    public static void SetPositionY(this Transform t, float y) => t.position = t.position with { Y = y };

    public static void SetPositionZ(this Transform t, float z) => t.position = t.position with { Z = z };

    /// <summary>
    /// The amount is signed: at X = 3, adding 2 sets 5 and adding -2 sets 1. The position is read
    /// twice, once for the sum here and once in the setter for the components that stay.
    /// </summary>
    public static void AddPositionX(this Transform t, float x) => t.SetPositionX(t.position.X + x);

    public static void AddPositionY(this Transform t, float y) => t.SetPositionY(t.position.Y + y);

    public static void AddPositionZ(this Transform t, float z) => t.SetPositionZ(t.position.Z + z);

    /// <summary>
    /// The local variants work relative to the parent, so the same number generally gives a
    /// different place than SetPositionX when the parent is moved, turned or scaled.
    /// </summary>
    public static void SetLocalPositionX(this Transform t, float x) => t.localPosition = t.localPosition with { X = x };

    public static void SetLocalPositionY(this Transform t, float y) => t.localPosition = t.localPosition with { Y = y };

    public static void SetLocalPositionZ(this Transform t, float z) => t.localPosition = t.localPosition with { Z = z };

    public static void AddLocalPositionX(this Transform t, float x) => t.SetLocalPositionX(t.localPosition.X + x);

    public static void AddLocalPositionY(this Transform t, float y) => t.SetLocalPositionY(t.localPosition.Y + y);

    public static void AddLocalPositionZ(this Transform t, float z) => t.SetLocalPositionZ(t.localPosition.Z + z);

    /// <summary>
    /// The other two angles are written back exactly as the getter reports them at this moment.
    /// </summary>
    public static void SetEulerAnglesX(this Transform t, float x) => t.eulerAngles = t.eulerAngles with { X = x };

    public static void SetEulerAnglesY(this Transform t, float y) => t.eulerAngles = t.eulerAngles with { Y = y };

    public static void SetEulerAnglesZ(this Transform t, float z) => t.eulerAngles = t.eulerAngles with { Z = z };

    /// <summary>
    /// The sum is not wrapped here: 350 plus 20 hands 370 to the setter.
    /// </summary>
    public static void AddEulerAnglesX(this Transform t, float x) => t.SetEulerAnglesX(t.eulerAngles.X + x);

    public static void AddEulerAnglesY(this Transform t, float y) => t.SetEulerAnglesY(t.eulerAngles.Y + y);

    public static void AddEulerAnglesZ(this Transform t, float z) => t.SetEulerAnglesZ(t.eulerAngles.Z + z);

    public static void SetLocalEulerAnglesX(this Transform t, float x) => t.localEulerAngles = t.localEulerAngles with { X = x };

    public static void SetLocalEulerAnglesY(this Transform t, float y) => t.localEulerAngles = t.localEulerAngles with { Y = y };

    public static void SetLocalEulerAnglesZ(this Transform t, float z) => t.localEulerAngles = t.localEulerAngles with { Z = z };

    public static void AddLocalEulerAnglesX(this Transform t, float x) => t.SetLocalEulerAnglesX(t.localEulerAngles.X + x);

    public static void AddLocalEulerAnglesY(this Transform t, float y) => t.SetLocalEulerAnglesY(t.localEulerAngles.Y + y);

    public static void AddLocalEulerAnglesZ(this Transform t, float z) => t.SetLocalEulerAnglesZ(t.localEulerAngles.Z + z);

    // The quaternion setters work on the raw components; the engine stores the rotation normalised.
    public static void SetRotationX(this Transform t, float x) => t.rotation = t.rotation with { X = x };

    /// <summary>
    /// Because the stored rotation is normalised, setting one component also rescales the others.
    /// From no rotation (0, 0, 0, 1), setting Y to 1 gives (0, 1, 0, 1), stored as about (0, 0.707,
    /// 0, 0.707), a 90 degree turn about Y. Setting several components one by one therefore differs
    /// from assigning the whole quaternion at once.
    /// </summary>
    public static void SetRotationY(this Transform t, float y) => t.rotation = t.rotation with { Y = y };

    public static void SetRotationZ(this Transform t, float z) => t.rotation = t.rotation with { Z = z };

    public static void SetRotationW(this Transform t, float w) => t.rotation = t.rotation with { W = w };

    /// <summary>
    /// The amount is a raw quaternion component, not an angle. Adding a value and then taking it
    /// away need not restore the rotation, since it is normalised after each write.
    /// </summary>
    public static void AddRotationX(this Transform t, float x) => t.SetRotationX(t.rotation.X + x);

    public static void AddRotationY(this Transform t, float y) => t.SetRotationY(t.rotation.Y + y);

    public static void AddRotationZ(this Transform t, float z) => t.SetRotationZ(t.rotation.Z + z);

    public static void AddRotationW(this Transform t, float w) => t.SetRotationW(t.rotation.W + w);

    public static void SetLocalRotationX(this Transform t, float x) => t.localRotation = t.localRotation with { X = x };

    public static void SetLocalRotationY(this Transform t, float y) => t.localRotation = t.localRotation with { Y = y };

    public static void SetLocalRotationZ(this Transform t, float z) => t.localRotation = t.localRotation with { Z = z };

    public static void SetLocalRotationW(this Transform t, float w) => t.localRotation = t.localRotation with { W = w };

    public static void AddLocalRotationX(this Transform t, float x) => t.SetLocalRotationX(t.localRotation.X + x);

    public static void AddLocalRotationY(this Transform t, float y) => t.SetLocalRotationY(t.localRotation.Y + y);

    public static void AddLocalRotationZ(this Transform t, float z) => t.SetLocalRotationZ(t.localRotation.Z + z);

    public static void AddLocalRotationW(this Transform t, float w) => t.SetLocalRotationW(t.localRotation.W + w);

    public static void SetLocalScaleX(this Transform t, float x) => t.localScale = t.localScale with { X = x };

    public static void SetLocalScaleY(this Transform t, float y) => t.localScale = t.localScale with { Y = y };

    public static void SetLocalScaleZ(this Transform t, float z) => t.localScale = t.localScale with { Z = z };

    /// <summary>
    /// Adds to the factor instead of multiplying it: a scale of 2 with 0.5 added becomes 2.5.
    /// </summary>
    public static void AddLocalScaleX(this Transform t, float x) => t.SetLocalScaleX(t.localScale.X + x);

    public static void AddLocalScaleY(this Transform t, float y) => t.SetLocalScaleY(t.localScale.Y + y);

    public static void AddLocalScaleZ(this Transform t, float z) => t.SetLocalScaleZ(t.localScale.Z + z);

    /// <summary>
    /// The value goes into sizeDelta as given, with no allowance for the anchors;
    /// UIHelper.TextPreferredSize sizes through SetSizeWithCurrentAnchors instead.
    /// </summary>
    public static void SetWdith(this RectTransform r, float width) => r.sizeDelta = r.sizeDelta with { X = width };

    public static void AddWdith(this RectTransform r, float width) => r.SetWdith(r.sizeDelta.X + width);

    public static void SetHeight(this RectTransform r, float height) => r.sizeDelta = r.sizeDelta with { Y = height };

    public static void AddHeight(this RectTransform r, float height) => r.SetHeight(r.sizeDelta.Y + height);

    public static void SetAnchorPositionX(this RectTransform r, float x) => r.anchoredPosition = r.anchoredPosition with { X = x };

    public static void SetAnchorPositionY(this RectTransform r, float y) => r.anchoredPosition = r.anchoredPosition with { Y = y };

    public static void AddAnchorPositionX(this RectTransform r, float x) => r.SetAnchorPositionX(r.anchoredPosition.X + x);

    public static void AddAnchorPositionY(this RectTransform r, float y) => r.SetAnchorPositionY(r.anchoredPosition.Y + y);

    /// <summary>
    /// Moves both axes in a single write, where the X and Y methods called in turn would make two.
    /// </summary>
    public static void AddAnchorPosition(this RectTransform r, Vector2 p) => r.anchoredPosition += p;

    // The four edges take inward distances from the anchors: left and bottom are stored as they are, right and top negated.
    public static void SetLeft(this RectTransform r, float left) => r.offsetMin = r.offsetMin with { X = left };

    public static void SetBottom(this RectTransform r, float bottom) => r.offsetMin = r.offsetMin with { Y = bottom };

    /// <summary>
    /// An inward distance of 24 is stored as -24, which puts the right edge 24 units to the left of
    /// its anchor; a negative argument pushes the edge outside it.
    /// </summary>
    public static void SetRight(this RectTransform r, float right) => r.offsetMax = r.offsetMax with { X = -right };

    public static void SetTop(this RectTransform r, float top) => r.offsetMax = r.offsetMax with { Y = -top };

    /// <summary>Destroys the object of every child (at the end of the frame) and gives the transform back.</summary>
    public static Transform Clear(this Transform t)
    {
        // The array is a snapshot, so the loop does not depend on the child list while objects are
        // being destroyed. Children added after this call are not in it and survive, but until the
        // frame ends they share the parent with the old ones.
        foreach (var child in t.Children().ToArray())
        {
            EngineObject.Destroy(child.sceneObject);
        }

        // Only the children go; the transform itself stays usable, so a caller can chain the
        // refill onto this call.
        return t;
    }

    /// <summary>Where the object would stand if turned by <paramref name="angle"/> degrees about <paramref name="axis"/> through <paramref name="rotatePoint"/>; it does not move.</summary>
    public static Vector3 GetRotateAroundResult(this Transform t, Vector3 rotatePoint, Vector3 axis, float angle)
    {
        // CreateFromAxisAngle expects a unit axis and radians: an axis of (0, 5, 0) becomes (0, 1,
        // 0) and 90 degrees about 1.571. The axis needs a length, as a zero vector normalises to
        // NaN and makes the result NaN.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180f);
        // The quaternion turns about the origin, so the point is subtracted first and added back
        // afterwards. Position (3, 0, 0) turned 90 degrees about +Z through (1, 0, 0): the offset
        // (2, 0, 0) becomes (0, 2, 0), giving (1, 2, 0). Point and axis are taken in the space of
        // position, not localPosition.
        return Vector3.Transform(t.position - rotatePoint, turn) + rotatePoint;
    }

    /// <summary>The first <typeparamref name="T"/> below <paramref name="go"/> whose object bears the name; null when none does.</summary>
    public static T? SearchComponent<T>(this Transform t, SceneObject go, string name, bool includeInactive)
        where T : Component =>
        go.GetComponentsInChildren<T>(includeInactive).FirstOrDefault(c => c.sceneObject.name == name);

    /// <summary>A per-object sound key: the sound followed by the hash code of the transform's object.</summary>
    public static string GetMasterAudioKeySound(this Transform t, string sound) =>
        sound + t.sceneObject.GetHashCode().ToString(CultureInfo.InvariantCulture);

    /// <summary>The sound followed by the hash code of another object.</summary>
    public static string GetMasterAudioKeySound(this Transform t, SceneObject obj, string sound) =>
        sound + obj.GetHashCode().ToString(CultureInfo.InvariantCulture);

    /// <summary>The sound followed by a key of the caller's choice.</summary>
    public static string GetMasterAudioKeySound(this Transform t, string key, string sound) => sound + key;
}
