using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// Short helpers for the shapes panels repeat, so that a panel's builder reads top to bottom like the panel
/// looks: a root, a window with its header and close button, buttons, chips, cells and texts.
/// </summary>
public static class PanelBuilder
{
    private static readonly Vector2 Centre = UiBuild.Centre;

    /// <summary>A new child with a rectangle, centred in its parent.</summary>
    public static RectTransform Node(Transform parent, string name) => UiBuild.Node(parent, name);

    /// <summary>Fills the parent's rectangle, less an inward margin on every side.</summary>
    public static RectTransform Stretch(RectTransform rect, float margin = 0f) => UiBuild.Stretch(rect, margin);

    /// <summary>Anchors and pivots the rectangle at one point of its parent (0..1 on each axis) and sizes it.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 offset = default) => UiBuild.Place(rect, anchor, size, offset);

    /// <summary>A strip along the top of its parent, full width.</summary>
    public static RectTransform TopStrip(RectTransform rect, float height) => UiBuild.TopStrip(rect, height);

    /// <summary>A filled, optionally rounded rectangle.</summary>
    public static Image Fill(RectTransform rect, Color color, float radius = 0f) => UiBuild.Fill(rect, color, radius);

    /// <summary>The screen darkened behind a modal panel; it also keeps taps from reaching what lies below.</summary>
    public static Image Dim(RectTransform root) => Fill(Stretch(root), Theme.Dim);

    /// <summary>
    /// A window centred in the panel: a cream body with a soft shadow, a blue header with a white title and
    /// a close button, and the body's area below the header for the content.
    /// </summary>
    public static PanelWindow Window(RectTransform panel, Vector2 size)
    {
        var window = Place(Node(panel.transform, "Window"), Centre, size);
        Fill(window, Theme.PanelBody, Theme.PanelRadius);
        window.sceneObject.AddComponent<Shadow>();

        var header = TopStrip(Node(window.transform, "Header"), Theme.HeaderHeight);
        Fill(header, Theme.PanelHeader, Theme.PanelRadius);

        // Square lower corners, so the header meets the body in a straight line.
        var headerBase = Stretch(Node(header.transform, "Base"));
        headerBase.anchorMax = new Vector2(1f, 0.5f);
        headerBase.offsetMax = Vector2.Zero;
        Fill(headerBase, Theme.PanelHeader);
        // The title keeps clear of the close button on both sides, so it stays centred.
        var titleArea = Stretch(Node(header.transform, "Title"), Theme.SpaceS);
        titleArea.offsetMin = new Vector2(Theme.TouchTarget + Theme.SpaceS, Theme.SpaceS);
        titleArea.offsetMax = new Vector2(-Theme.TouchTarget - Theme.SpaceS, -Theme.SpaceS);
        var title = Label(titleArea, Theme.HeadingSize, Theme.HeaderTitle);
        var close = CloseButton(header);

        var body = Stretch(Node(window.transform, "Body"), Theme.SpaceL);
        body.offsetMax = new Vector2(-Theme.SpaceL, -Theme.HeaderHeight - Theme.SpaceM);
        return new PanelWindow(window, title, close, body);
    }

    /// <summary>A round-cornered close button at the top right of its parent, marked with a white cross.</summary>
    public static Button CloseButton(RectTransform parent)
    {
        float inset = (parent.rect.height - Theme.TouchTarget) / 2f;
        var rect = Place(Node(parent.transform, "CloseButton"), Vector2.One, new Vector2(Theme.TouchTarget, Theme.TouchTarget), new Vector2(-inset, -inset));
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = Fill(rect, Theme.Warning, Theme.ButtonRadius);
        Icon(Stretch(Node(rect.transform, "Cross"), Theme.SpaceM), Theme.GlyphClose);
        return button;
    }

    /// <summary>A picture by its path filling the rectangle, keeping its proportions; it lets taps through.</summary>
    public static Image Icon(RectTransform rect, string path) => UiBuild.Icon(rect, path);

    /// <summary>
    /// A pressable button in the fill colour (confirm by default): a darker bottom edge under its face and a
    /// centred label on the face. It fills its own rectangle; place or lay it out afterwards.
    /// </summary>
    public static (Button Button, Text Label) PrimaryButton(RectTransform parent, string name, Color? fill = null)
    {
        var color = fill ?? Theme.Confirm;
        var rect = Place(Node(parent.transform, name), Centre, new Vector2(Theme.TouchTarget * 3f, Theme.ButtonHeight));
        Fill(rect, Darker(color), Theme.ButtonRadius).sceneObject.AddComponent<Shadow>();
        var face = Stretch(Node(rect.transform, "Face"));
        face.offsetMin = new Vector2(0f, Theme.ButtonEdge);
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = Fill(face, color, Theme.ButtonRadius);
        var label = Label(Stretch(Node(face.transform, "Label"), Theme.SpaceS), Theme.BodySize, Color.white);
        return (button, label);
    }

    /// <summary>A fully rounded chip in the colour with a centred number or word in dark ink (a currency, a count).</summary>
    public static (RectTransform Chip, Text Value) Chip(RectTransform parent, string name, Color color)
    {
        var rect = Place(Node(parent.transform, name), Centre, new Vector2(Theme.ChipWidth, Theme.ChipHeight));
        Fill(rect, color, Theme.ChipHeight / 2f);
        var value = Label(Stretch(Node(rect.transform, "Value"), Theme.SpaceS), Theme.CurrencySize, Theme.Ink);
        return (rect, value);
    }

    /// <summary>A list cell: a white rounded card with a soft shadow, the size of one row of its list.</summary>
    public static RectTransform ListCell(RectTransform parent, string name, Vector2 size)
    {
        var rect = Place(Node(parent.transform, name), Centre, size);
        Fill(rect, Color.white, Theme.CellRadius).sceneObject.AddComponent<Shadow>();
        return rect;
    }

    /// <summary>A text filling the rectangle, centred; long texts shrink to fit down to the caption size, then end in "…".</summary>
    public static Text Label(RectTransform rect, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.sceneObject.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = Math.Min(size, Theme.CaptionSize);
        text.resizeTextMaxSize = size;
        text.ellipsis = true;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>Makes the text show the language-table row <paramref name="languageId"/> in the current language, and follow a change.</summary>
    public static Text ByLanguage(Text text, int languageId)
    {
        (text.GetComponent<UITextHelp>() ?? text.sceneObject.AddComponent<UITextHelp>()).LanguageId = languageId;
        return text;
    }

    private static Color Darker(Color c) =>
        new(c.r * (1f - Theme.EdgeDarkening), c.g * (1f - Theme.EdgeDarkening), c.b * (1f - Theme.EdgeDarkening), c.a);
}

/// <summary>The parts of a panel window a builder fills in: the title, the close button and the body's area.</summary>
public sealed record PanelWindow(RectTransform Window, Text Title, Button Close, RectTransform Body);
