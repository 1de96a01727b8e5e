/*
 * Builds the gallery page of interactive widgets straight into the RectTransform it is given.
 * Controls stacks section titles and rows in a column, and the rows are filled in reading order
 * with widgets showing fixed sample values. Slider and Input assemble their widgets from plain
 * nodes: they create the visual parts first, then add the behaviour component and point it at
 * those parts. Bar and Inset give sibling parts the same margins so they stay aligned.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using static Engine.UI.UiBuild;
using static Marvek.Tools.Gallery.Widgets;
using Marvek.UI;

namespace Marvek.Tools.Gallery;

/// <summary>The gallery's pages, each built top to bottom like it looks.</summary>
internal static partial class Pages
{
    /// <summary>
    /// Shared through the partial class: the Grid and Images pages pass the same gap to Column, so
    /// changing it moves the sections on those pages too.
    /// </summary>
    private const float SectionSpacing = 8f;

    /// <summary>Buttons, toggles, a toggle group, a slider, a progress bar and input fields.</summary>
    public static void Controls(RectTransform page)
    {
        Column(page, SectionSpacing);

        SectionTitle(page, "Buttons: normal and disabled");
        var plain = Row(page, "Plain buttons", Theme.TouchTarget);
        PushButton(plain, "Normal", Theme.PanelHeader, "Normal");
        PushButton(plain, "Disabled", Theme.PanelHeader, "Disabled").interactable = false;

        SectionTitle(page, "Video, confirm and warning");
        var trio = Row(page, "Trio", Theme.TouchTarget);
        PushButton(trio, "Video", Theme.VideoOffer, "Free", Pictures.Video);
        PushButton(trio, "Confirm", Theme.Confirm, "OK", Pictures.Check);
        PushButton(trio, "Warning", Theme.Warning, "Close", Pictures.Close);

        SectionTitle(page, "Toggles: on and off");
        var toggles = Row(page, "Toggles", Theme.TouchTarget);
        CheckBox(toggles, "On", "Music", on: true);
        CheckBox(toggles, "Off", "Sound", on: false);

        SectionTitle(page, "Toggle group: one of three");
        Segmented(Sized(Node(page, "Speed"), height: Theme.TouchTarget), ["Day", "Week", "Month"]);

        SectionTitle(page, "Slider");
        Slider(Row(page, "Slider row", Theme.TouchTarget, expand: false), 0.4f);

        SectionTitle(page, "Progress bar");
        // The fill amount and its text are passed separately, so 0.65 and "65 / 100" have to be
        // changed together.
        ProgressBar(Sized(Node(page, "Progress"), height: 40f), 0.65f, Theme.Confirm, "65 / 100");

        SectionTitle(page, "Input fields: with text, and empty with its placeholder");
        var inputs = Row(page, "Inputs", Theme.TouchTarget);
        Input(inputs, "Filled", "Sunny Hill School", "School name");
        Input(inputs, "Empty", string.Empty, "Enter a name");
    }

    // A track with a fill to the value and a round handle; the number beside it follows the value.
    private static Slider Slider(RectTransform row, float value)
    {
        var rect = Node(row, "Slider");
        // The number beside the slider has a fixed width of 96, and the flexible width lets the
        // slider take what is left of the row.
        rect.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 1f;
        Fill(rect, Color.clear); // the whole row height takes presses, not only the thin track
        // Track, fill and handle are created in drawing order, with later siblings on top, so the
        // handle covers the end of the fill.
        var track = Bar(rect, "Track");
        Fill(track, Theme.ProgressTrack, 8f);
        var fillArea = Bar(rect, "Fill Area");
        var fill = Stretch(Node(fillArea, "Fill"));
        Fill(fill, Theme.PanelHeader, 8f).raycastTarget = false;
        var handleArea = Bar(rect, "Handle Area");
        var handle = Node(handleArea, "Handle");
        // A 48-unit square with a corner radius of 24 is a circle, and that half size is also the
        // 24-unit inset in Bar. Change the three together, or the handle sticks out or stops short
        // of the ends.
        handle.sizeDelta = new Vector2(48f, 48f);
        var knob = Fill(handle, Color.white, 24f);
        handle.sceneObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -3f);

        var number = Sized(Node(row, "Value"), width: 96f);
        var shown = Label(number, string.Empty, Theme.BodySize, Theme.Ink, TextAnchor.MiddleRight);

        var slider = rect.sceneObject.AddComponent<Slider>();
        slider.targetGraphic = knob;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.onValueChanged.AddListener(v => shown.text = Percent(v));
        slider.value = value;
        // Written directly as well, so the first number does not depend on the assignment above
        // raising a change event. It reads the value back from the slider, so the label matches
        // what the slider holds.
        shown.text = Percent(slider.value);
        return slider;
    }

    // A 16-high strip across the middle of the slider, inset by half the handle so the handle stays inside.
    private static RectTransform Bar(RectTransform slider, string name)
    {
        // The offsets count from the anchors: in a slider 500 wide the strip runs from 24 to 476,
        // which is 452 wide.
        var bar = Node(slider, name);
        bar.anchorMin = new Vector2(0f, 0.5f);
        bar.anchorMax = new Vector2(1f, 0.5f);
        bar.offsetMin = new Vector2(24f, -8f);
        bar.offsetMax = new Vector2(-24f, 8f);
        return bar;
    }

    /// <summary>
    /// A share of 0.4 becomes "40 %". MathF.Round takes exact halves to the even number, so 0.125
    /// gives 12.5 and then "12 %".
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static InputField Input(RectTransform row, string name, string text, string hint)
    {
        var rect = Node(row, name);
        var ground = Fill(rect, Color.white, Theme.ButtonRadius);
        rect.sceneObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -3f);
        var placeholder = Label(Inset(rect, "Placeholder"), hint, Theme.BodySize, Theme.SecondaryInk, TextAnchor.MiddleLeft);
        var shown = Inset(rect, "Text").sceneObject.AddComponent<Text>();
        shown.fontSize = Theme.BodySize;
        shown.alignment = TextAnchor.MiddleLeft;
        shown.raycastTarget = false;
        rect.sceneObject.AddComponent<RectMask2D>(); // a long text stays inside the box

        // The field is added once its background, text and placeholder exist. The text is assigned
        // last, when the components that display it are connected.
        var field = rect.sceneObject.AddComponent<InputField>();
        field.targetGraphic = ground;
        field.textComponent = shown;
        field.placeholder = placeholder;
        field.text = text;
        return field;
    }

    /// <summary>
    /// Placeholder and typed text both go through here, so they start at the same 20 units from the
    /// left edge and do not jump when one replaces the other.
    /// </summary>
    private static RectTransform Inset(RectTransform field, string name)
    {
        var rect = Stretch(Node(field, name));
        rect.offsetMin = new Vector2(20f, 0f);
        rect.offsetMax = new Vector2(-20f, 0f);
        return rect;
    }
}
