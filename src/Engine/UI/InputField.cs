using System.Numerics;
using Engine.Input;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it with the caret at the end; a press anywhere else, or Enter, ends
/// the edit. While focused it takes the characters typed this frame and the editing keys: backspace, delete,
/// left, right, home and end. It shows its text through <see cref="textComponent"/>, the
/// <see cref="placeholder"/> while it is empty, and a blinking caret.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    // The style allows nothing to blink faster than twice a second.
    private const float MaxBlinkRate = 2f;

    private string textValue = string.Empty;
    private int caret;
    private bool focused;
    private char pendingHighSurrogate;
    private double blinkStart;
    private Text? textComponentValue;
    private Graphic? placeholderValue;
    private int characterLimitValue;
    private Image? caretImage;

    /// <summary>Runs with the new text after every edit, typed or set by code.</summary>
    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Runs with the text when the edit ends: Enter, a press elsewhere, or the field going away.</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => textValue;
        set => SetText(value ?? string.Empty);
    }

    /// <summary>The text graphic that shows the text; it is set to plain text on one line, so each character has its place.</summary>
    public Text? textComponent
    {
        get => textComponentValue;
        set
        {
            textComponentValue = value;
            if (value is not null)
            {
                value.supportRichText = false;
                value.horizontalOverflow = HorizontalWrapMode.Overflow;
            }

            Show();
        }
    }

    /// <summary>Shown while the text is empty (a hint such as "Enter an id").</summary>
    public Graphic? placeholder
    {
        get => placeholderValue;
        set
        {
            placeholderValue = value;
            Show();
        }
    }

    /// <summary>The most characters the text may hold; 0 for no limit. A longer text is cut.</summary>
    public int characterLimit
    {
        get => characterLimitValue;
        set
        {
            characterLimitValue = Math.Max(0, value);
            SetText(textValue);
        }
    }

    /// <summary>Blinks per second, at most two.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    public float caretWidth { get; set; } = 2f;

    public Color caretColor { get; set; } = Text.Ink;

    public bool isFocused => focused;

    /// <summary>The caret's place as an index into <see cref="text"/>; it never splits a character.</summary>
    public int caretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, textValue.Length);
            if (caret > 0 && caret < textValue.Length && char.IsSurrogatePair(textValue[caret - 1], textValue[caret]))
            {
                caret++;
            }

            RestartBlink();
        }
    }

    public void MoveTextEnd() => caretPosition = textValue.Length;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == 0 && IsInteractable())
        {
            Select();
        }
    }

    public virtual void OnSelect()
    {
        if (!IsInteractable())
        {
            return;
        }

        focused = true;
        pendingHighSurrogate = '\0';
        MoveTextEnd();
        Show();
    }

    public virtual void OnDeselect() => EndEdit();

    public override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
        var events = EventSystem.For(Engine);
        if (events.currentSelectedGameObject == sceneObject)
        {
            events.SetSelectedGameObject(null);
        }
    }

    public override void Update()
    {
        if (!focused)
        {
            return;
        }

        if (!IsInteractable())
        {
            Deselect();
            return;
        }

        foreach (var e in Engine.Input.FrameEvents)
        {
            if (!focused)
            {
                break; // Enter ended the edit; what follows is not typed into it
            }

            Edit(e);
        }

        ShowCaret();
    }

    private static bool IsPair(string s, int first) => first >= 0 && first + 1 < s.Length && char.IsSurrogatePair(s[first], s[first + 1]);

    private void Deselect() => EventSystem.For(Engine).SetSelectedGameObject(null);

    private void EndEdit()
    {
        if (!focused)
        {
            return;
        }

        focused = false;
        Show();
        onEndEdit.Invoke(textValue);
    }

    private void Edit(InputEvent e)
    {
        if (e.Kind == InputEventKind.Text)
        {
            Type(e.Character);
            return;
        }

        if (e.Kind != InputEventKind.KeyDown)
        {
            return;
        }

        pendingHighSurrogate = '\0';
        switch (e.Key)
        {
            case KeyCode.Backspace when caret > 0:
                int back = IsPair(textValue, caret - 2) ? 2 : 1;
                Replace(caret - back, back, string.Empty);
                break;
            case KeyCode.Delete when caret < textValue.Length:
                Replace(caret, IsPair(textValue, caret) ? 2 : 1, string.Empty);
                break;
            case KeyCode.LeftArrow:
                caretPosition = caret - (IsPair(textValue, caret - 2) ? 2 : 1);
                break;
            case KeyCode.RightArrow:
                caretPosition = caret + (IsPair(textValue, caret) ? 2 : 1);
                break;
            case KeyCode.Home:
                caretPosition = 0;
                break;
            case KeyCode.End:
                MoveTextEnd();
                break;
            case KeyCode.Return:
                Deselect();
                break;
        }
    }

    // A character outside the first plane comes as two halves; they go in together or not at all.
    private void Type(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            pendingHighSurrogate = c;
            return;
        }

        string typed = char.IsLowSurrogate(c)
            ? pendingHighSurrogate != '\0' ? new string([pendingHighSurrogate, c]) : string.Empty
            : char.IsControl(c) ? string.Empty : c.ToString();
        pendingHighSurrogate = '\0';
        if (typed.Length == 0 || (characterLimitValue > 0 && textValue.Length + typed.Length > characterLimitValue))
        {
            return;
        }

        Replace(caret, 0, typed);
    }

    private void Replace(int start, int length, string insert)
    {
        textValue = textValue.Remove(start, length).Insert(start, insert);
        caret = start + insert.Length;
        RestartBlink();
        Show();
        onValueChanged.Invoke(textValue);
    }

    private void SetText(string value)
    {
        if (characterLimitValue > 0 && value.Length > characterLimitValue)
        {
            int keep = characterLimitValue;
            value = value[..(char.IsHighSurrogate(value[keep - 1]) ? keep - 1 : keep)];
        }

        if (value == textValue)
        {
            return;
        }

        textValue = value;
        caret = Math.Min(caret, textValue.Length);
        Show();
        onValueChanged.Invoke(textValue);
    }

    private void RestartBlink()
    {
        blinkStart = Engine.Time.UnscaledTimeAsDouble;
        ShowCaret();
    }

    private void Show()
    {
        if (EngineObject.IsAlive(textComponentValue))
        {
            textComponentValue!.text = textValue;
        }

        if (EngineObject.IsAlive(placeholderValue))
        {
            placeholderValue!.enabled = textValue.Length == 0;
        }

        ShowCaret();
    }

    // On for the first half of every blink, from the last edit or caret move.
    private bool CaretOn()
    {
        float rate = Math.Min(caretBlinkRate, MaxBlinkRate);
        if (rate <= 0f)
        {
            return true;
        }

        double phase = (Engine.Time.UnscaledTimeAsDouble - blinkStart) * rate;
        return phase - Math.Floor(phase) < 0.5;
    }

    private void ShowCaret()
    {
        bool on = focused && isActiveAndEnabled && EngineObject.IsAlive(textComponentValue) && CaretOn();
        if (!on)
        {
            if (EngineObject.IsAlive(caretImage))
            {
                caretImage!.enabled = false;
            }

            return;
        }

        var image = CaretImage(textComponentValue!);
        var (x, top, height) = CaretPlace(textComponentValue!);
        var rt = image.rectTransform;
        rt.sizeDelta = new Vector2(caretWidth, height);
        rt.anchoredPosition = new Vector2(x - caretWidth / 2f, -top);
        image.color = caretColor;
        image.enabled = true;
    }

    // The caret is a thin image inside the text's rectangle, anchored at its top left like the layout.
    private Image CaretImage(Text shownBy)
    {
        if (EngineObject.IsAlive(caretImage) && caretImage!.transform.parent == shownBy.transform)
        {
            return caretImage;
        }

        if (EngineObject.IsAlive(caretImage))
        {
            EngineObject.Destroy(caretImage!.sceneObject);
        }

        var obj = new SceneObject("Caret");
        obj.transform.SetParent(shownBy.transform, worldPositionStays: false);
        var rt = RectTransform.Of(obj);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        caretImage = obj.AddComponent<Image>();
        caretImage.raycastTarget = false;
        return caretImage;
    }

    // Where the caret stands in the text's layout: canvas units from the rectangle's top left, y down.
    private (float X, float Top, float Height) CaretPlace(Text shownBy)
    {
        var layout = shownBy.Layout();
        var box = shownBy.rectTransform.rect.size;
        if (layout.Lines.Count == 0)
        {
            var (row, column) = Math.DivRem((int)shownBy.alignment, 3);
            float height = shownBy.fontSize * shownBy.lineSpacing;
            return (column * box.X / 2f, row * (box.Y - height) / 2f, height);
        }

        // One glyph per character on the one line, so the caret's character index finds its glyph.
        var line = layout.Lines[0];
        int glyph = 0;
        foreach (var _ in textValue.AsSpan(0, caret).EnumerateRunes())
        {
            glyph++;
        }

        float x = glyph < line.GlyphCount ? layout.Glyphs[line.FirstGlyph + glyph].X : line.X + line.Width;
        return (x, line.Top, layout.FontSize * shownBy.lineSpacing);
    }
}
