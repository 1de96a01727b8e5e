using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The few steps every UI built in code repeats: a child with a rectangle, placed or stretched in its parent,
/// filled with a colour or a picture, sized for a layout group. Builders chain them so they read like the UI looks.
/// </summary>
public static class UiBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A new child with a rectangle, centred in its parent.</summary>
    public static RectTransform Node(Transform parent, string name)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        obj.transform.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    public static RectTransform Node(RectTransform parent, string name) => Node(parent.transform, name);

    /// <summary>Fills the parent's rectangle, less an inward margin on every side.</summary>
    public static RectTransform Stretch(RectTransform rect, float margin = 0f)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = Centre;
        rect.offsetMin = new Vector2(margin, margin);
        rect.offsetMax = new Vector2(-margin, -margin);
        return rect;
    }

    /// <summary>Anchors and pivots the rectangle at one point of its parent (0..1 on each axis) and sizes it.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = offset;
        return rect;
    }

    /// <summary>A strip along the top of its parent, full width.</summary>
    public static RectTransform TopStrip(RectTransform rect, float height)
    {
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, height);
        rect.anchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>The size a layout group gives the object; a negative value leaves that axis to the group.</summary>
    public static RectTransform Sized(RectTransform rect, float width = -1f, float height = -1f)
    {
        var element = rect.sceneObject.GetComponent<LayoutElement>() ?? rect.sceneObject.AddComponent<LayoutElement>();
        element.preferredWidth = width;
        element.minWidth = width;
        element.preferredHeight = height;
        element.minHeight = height;

        // A size given is the size kept: the group's spare room goes to the others.
        element.flexibleWidth = width >= 0f ? 0f : -1f;
        element.flexibleHeight = height >= 0f ? 0f : -1f;
        return rect;
    }

    /// <summary>A filled, optionally rounded rectangle.</summary>
    public static Image Fill(RectTransform rect, Color color, float radius = 0f)
    {
        var image = rect.sceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>A picture by its path filling the rectangle, keeping its proportions; it lets taps through.</summary>
    public static Image Icon(RectTransform rect, string path)
    {
        var image = rect.sceneObject.AddComponent<Image>();
        image.sprite = path;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }
}
