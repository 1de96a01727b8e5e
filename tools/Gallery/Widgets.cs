using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

using static Engine.UI.UiBuild;
using Marvek.UI;

namespace Marvek.Tools.Gallery;

/// <summary>Helpers for the shapes the gallery repeats, so each page's builder reads top to bottom like the page looks.</summary>
internal static class Widgets
{
    /// <summary>A one-line text in its rectangle that shrinks to fit, down to the smallest readable size, then ends in "…".</summary>
    public static Text Label(RectTransform rect, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = Math.Min(size, Style.SmallestText);
        label.resizeTextMaxSize = size;
        label.ellipsis = true;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A wrapped text whose height a vertical layout group takes from its lines.</summary>
    public static Text Paragraph(RectTransform parent, string name, string text, int size, Color color)
    {
        var label = Node(parent, name).sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.lineSpacing = 1.15f;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A column that stacks its children from the top, each as high as it asks, full width.</summary>
    public static VerticalLayoutGroup Column(RectTransform rect, float spacing, int padding = 0)
    {
        var column = rect.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.padding = new RectOffset(padding, padding, padding, padding);
        column.childForceExpandHeight = false;
        return column;
    }

    /// <summary>A row of the given height in a column; its children share its width.</summary>
    public static RectTransform Row(RectTransform column, string name, float height, float spacing = Theme.SpaceM, bool expand = true, bool fillHeight = true)
    {
        var rect = Sized(Node(column, name), height: height);
        var row = rect.sceneObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.childForceExpandWidth = expand;
        row.childForceExpandHeight = fillHeight;
        row.childAlignment = TextAnchor.MiddleLeft;
        return rect;
    }

    /// <summary>A small grey heading over a group of specimens.</summary>
    public static Text SectionTitle(RectTransform column, string text) =>
        Label(Sized(Node(column, "Title " + text), height: 40f), text, Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.LowerLeft);

    /// <summary>
    /// A pressable button: a darker bottom edge with the soft shadow under a face in the fill colour, and on the
    /// face a white label, after an optional white glyph. It fills its own rectangle; size or lay it out afterwards.
    /// </summary>
    public static Button PushButton(RectTransform parent, string name, Color fill, string text, string? glyph = null)
    {
        var rect = Node(parent, name);
        var edge = Fill(rect, Style.Darker(fill), Theme.ButtonRadius);
        rect.sceneObject.AddComponent<Shadow>();
        var face = Stretch(Node(rect, "Face"));
        var button = rect.sceneObject.AddComponent<Button>();
        var faceImage = Fill(face, fill, Theme.ButtonRadius);
        button.targetGraphic = faceImage;

        var content = Stretch(Node(face, "Content"), Theme.SpaceS);
        var row = content.sceneObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = Theme.SpaceS;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childForceExpandWidth = false;
        row.childControlWidth = true;
        if (glyph is not null)
        {
            Icon(Sized(Node(content, "Glyph"), 40f, 40f), glyph);
        }

        Label(Node(content, "Label"), text, Theme.BodySize, Color.white);

        var look = rect.sceneObject.AddComponent<ButtonLook>();
        look.Bind(button, face, faceImage, edge, content.sceneObject.AddComponent<CanvasGroup>());
        return button;
    }

    /// <summary>A fully rounded chip in the currency's colour: its icon at the left end and a number in dark ink.</summary>
    public static RectTransform Chip(RectTransform parent, string name, Color color, string icon, string number)
    {
        var rect = Node(parent, name);
        Fill(rect, color, 32f);
        var picture = Node(rect, "Icon");
        picture.anchorMin = Vector2.Zero;
        picture.anchorMax = new Vector2(0f, 1f);
        picture.pivot = new Vector2(0f, 0.5f);
        picture.sizeDelta = new Vector2(64f, 8f);
        picture.anchoredPosition = new Vector2(-8f, 0f);
        Icon(picture, icon);
        var value = Stretch(Node(rect, "Value"));
        value.offsetMin = new Vector2(60f, 0f);
        value.offsetMax = new Vector2(-Theme.SpaceM, 0f);
        Label(value, number, Theme.CurrencySize, Theme.Ink);
        return rect;
    }

    /// <summary>A rounded track with a fill in the feature's colour and the value centred on it.</summary>
    public static Image ProgressBar(RectTransform rect, float value, Color color, string text)
    {
        Fill(rect, Theme.ProgressTrack, 20f);
        var fill = Fill(Stretch(Node(rect, "Fill")), color, 20f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = value;
        Label(Stretch(Node(rect, "Value")), text, Theme.CaptionSize, Theme.Ink);
        return fill;
    }

    /// <summary>A check box with its label to the right: a rounded box that shows a green tick while on.</summary>
    public static Toggle CheckBox(RectTransform parent, string name, string text, bool on)
    {
        var rect = Node(parent, name);
        var hit = Fill(rect, Color.clear);
        var box = Place(Node(rect, "Box"), new Vector2(0f, 0.5f), new Vector2(56f, 56f));
        var boxImage = Fill(box, Theme.ProgressTrack, 12f);
        var check = Fill(Stretch(Node(box, "Check")), Theme.Confirm, 12f);
        var tick = Icon(Stretch(Node(check.rectTransform, "Tick"), 8f), Pictures.Check);
        var label = Stretch(Node(rect, "Label"));
        label.offsetMin = new Vector2(72f, 0f);
        Label(label, text, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);

        var toggle = rect.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        toggle.graphic = check;
        toggle.onValueChanged.AddListener(isOn => tick.enabled = isOn); // the toggle hides the box, not what is on it
        toggle.isOn = on;
        tick.enabled = on;
        hit.raycastTarget = true;
        return toggle;
    }

    /// <summary>
    /// A strip of choices of which one is on: each a toggle on a light track that shows a blue face and a white
    /// label while on. Returns the toggles in order; the first is on.
    /// </summary>
    public static List<Toggle> Segmented(RectTransform rect, IReadOnlyList<string> choices, int fontSize = Theme.BodySize)
    {
        Fill(rect, Theme.ProgressTrack, Theme.ButtonRadius);
        var row = rect.sceneObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(6, 6, 6, 6);
        row.spacing = 6f;
        var group = rect.sceneObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        foreach (var choice in choices)
        {
            var cell = Node(rect, choice);
            var ground = Fill(cell, Theme.ProgressTrack, 12f);
            var on = Fill(Stretch(Node(cell, "On")), Theme.PanelHeader, 12f);
            var label = Label(Stretch(Node(cell, "Label"), 4f), choice, fontSize, Theme.Ink);
            var toggle = cell.sceneObject.AddComponent<Toggle>();
            toggle.targetGraphic = ground;
            toggle.graphic = on;
            toggle.onValueChanged.AddListener(isOn => label.color = isOn ? Color.white : Theme.Ink);
            toggle.group = group;
            toggle.isOn = toggles.Count == 0;
            label.color = toggle.isOn ? Color.white : Theme.Ink;
            toggles.Add(toggle);
        }

        return toggles;
    }

    /// <summary>The small red point that says "something new here", at the top right corner of its parent.</summary>
    public static Image RedPoint(RectTransform parent)
    {
        var rect = Place(Node(parent, "RedPoint"), Vector2.One, new Vector2(Theme.RedPointSize, Theme.RedPointSize), new Vector2(6f, 6f));
        return Icon(rect, Pictures.RedPoint);
    }
}
