/*
 * Drives an input field as a player would, with clicks and keys sent through the host, and checks
 * its text, caret, focus, events, hint and blinking. The constructor builds one field and records
 * its change and end events in two lists; xUnit makes a new instance for each case, so nothing
 * carries over. Tests usually set the text, call Focus to click the field, then call Play, which
 * turns a short script into one frame of input. Keys reach the field only while it has the focus,
 * so Focus comes before Play.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using UiText = Engine.UI.Text;

namespace Marvek.Engine.Tests.UI;

public sealed class InputFieldTests : UiFixture
{
    private readonly InputField field;
    private readonly UiText shown;
    private readonly UiText hint;
    /// <summary>
    /// Collects each value reported by onValueChanged, in order. Focus empties it, so afterwards it
    /// holds only what the played keys caused.
    /// </summary>
    private readonly List<string> changes = new();
    private readonly List<string> ends = new();

    public InputFieldTests()
    {
        (field, shown, hint) = NewField("Field", 100, 100);
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        Step();
    }

    /// <summary>
    /// The caret starts at the end of the initial text. In the first row "cd" gives "abcd" with the
    /// caret at 4, two lefts bring it to 2, and backspace removes the "b", leaving "acd" and 1.
    /// Positions count UTF-16 units, so a character made of two halves moves the caret by 2, and a
    /// single left or backspace passes over both. The last row runs the editing keys on an empty
    /// text, where they must do nothing.
    /// </summary>
    [Theory]
    [InlineData("ab", "cd<<#", "acd", 1)]
    [InlineData("ab", "^x$y", "xaby", 4)]
    [InlineData("abc", "<<~", "ac", 1)]
    [InlineData("a", "\U0001F600", "a\U0001F600", 3)] // typed as its two halves
    [InlineData("a\U0001F600", "#", "a", 1)] // both halves of a character outside the first plane go at once
    [InlineData("a\U0001F600b", "<<x", "ax\U0001F600b", 2)]
    [InlineData("", "#~<>", "", 0)]
    public void KeysEditAtTheCaretInTheOrderTheyCame(string initial, string script, string expected, int caret)
    {
        field.text = initial;
        Focus();

        Play(script);

        Assert.Equal(expected, field.text);
        Assert.Equal(caret, field.caretPosition);
        Assert.Equal(expected, shown.text);
    }

    [Fact]
    public void AClickFocusesWithTheCaretAtTheEnd_AndEnterEndsTheEditOnce()
    {
        field.text = "12";
        // Setting the text above is not part of the edit under test, so whatever it may have
        // recorded is dropped before the click.
        changes.Clear();
        Host.Click(CentreOf(field));
        // Focus and caret are copied now because the Enter played below ends the edit.
        bool focused = field.isFocused;
        int caret = field.caretPosition;

        Play("3\n4");

        Assert.Equal((true, 2), (focused, caret));
        Assert.False(field.isFocused);
        Assert.Equal("123", field.text); // what followed Enter in its frame was not typed in
        Assert.Equal(["123"], changes);
        Assert.Equal(["123"], ends);
    }

    [Fact]
    public void APressElsewhereEndsTheEdit_AndTheFocusMovesToAnotherField()
    {
        // Only the first field has listeners, so "ends" shows that its edit ended once, when the
        // other field was clicked, and says nothing about the second field's own end.
        var (other, _, _) = NewField("Other", 100, 300);
        Step();
        Focus();
        Play("a");

        Host.Click(CentreOf(other));
        Play("b");
        Host.Click(ScreenOf(450, 800)); // no UI there

        Assert.Equal(("a", "b"), (field.text, other.text));
        Assert.Equal(["a"], ends);
        Assert.False(other.isFocused);
        Assert.Null(Events.currentSelectedGameObject);
    }

    [Fact]
    public void TheLimitStopsTyping_AndTheHintShowsOnlyWhileEmpty()
    {
        field.characterLimit = 3;
        Focus();
        bool hintWhileEmpty = hint.enabled;

        // The three characters beyond the limit must raise no change at all, hence only "a", "ab",
        // "abc" before the deletions. The hint's state is copied after each stage because the next
        // stage alters it.
        Play("abcdef");
        bool hintWithText = hint.enabled;
        Play("###");

        Assert.Equal(["a", "ab", "abc", "ab", "a", ""], changes);
        Assert.Equal((true, false, true), (hintWhileEmpty, hintWithText, hint.enabled));
    }

    [Fact]
    public void TheCaretStandsAfterTheText_AndBlinksNoFasterThanTwiceASecond()
    {
        field.text = "Wide text";
        Focus();
        var caret = field.GetComponentsInChildren<Image>().Single(i => i.name == "Caret");
        float textLeft = shown.rectTransform.WorldRect().xMin;
        float atEnd = caret.rectTransform.WorldRect().center.X;
        Play("^");
        float atStart = caret.rectTransform.WorldRect().center.X;

        // Playing Home restarted the blink, so the samples fall about 0.5, 0.7 and 1.3 s later.
        // With phases of 0.59 s those land in the first (on), second (off) and third (on) phase.
        var blinks = new List<bool>();
        foreach (float seconds in new[] { 0.5f, 0.2f, 0.6f })
        {
            Host.RunFor(seconds);
            blinks.Add(caret.enabled);
        }

        // Ten blinks a second would mean phases of 0.05 s. The rate is held to two, phases of 0.25
        // s, so the caret is still showing when the five frames have passed.
        field.caretBlinkRate = 10f;
        Play(">"); // moving the caret shows it at once
        Step(5); // 0.083 s: off by now at ten blinks a second, still on at two
        bool fastStillOn = caret.enabled;

        Assert.Equal(textLeft + shown.preferredWidth, atEnd, 1);
        Assert.Equal(textLeft, atStart, 1);
        Assert.Equal([true, false, true], blinks); // on for 0.59 s, off for 0.59 s
        Assert.True(fastStillOn);
    }

    /// <summary>
    /// Builds a field with its two texts as children of one background, and links them by hand
    /// through textComponent and placeholder. The texts are returned too, so that tests can look at
    /// what is displayed as well as at the field's value.
    /// </summary>
    private (InputField Field, UiText Shown, UiText Hint) NewField(string name, float x, float y)
    {
        var background = Panel(Canvas.transform, name, x, y, 300, 60);
        var input = background.sceneObject.AddComponent<InputField>();
        var text = Stretched(background.transform, "Text").sceneObject.AddComponent<UiText>();
        var placeholder = Stretched(background.transform, "Placeholder").sceneObject.AddComponent<UiText>();
        placeholder.text = "Enter an id";
        input.textComponent = text;
        input.placeholder = placeholder;
        return (input, text, placeholder);
    }

    private static RectTransform Stretched(Transform parent, string name)
    {
        var rt = Box(parent, name, 0, 0, 0, 0);
        // With a zero size, moving only the upper anchor makes the box span its parent; this
        // counts on Box leaving the lower anchor at the parent's lower left corner.
        rt.anchorMax = Vector2.One;
        return rt;
    }

    /// <summary>
    /// Goes through a real click, which also puts the caret at the end of the text. Set the initial
    /// text first, as the scripts count on that position.
    /// </summary>
    private void Focus()
    {
        Host.Click(CentreOf(field));
        changes.Clear();
    }

    // One frame of input: characters are typed; '<' '>' '^' '$' are left, right, home and end, '#' backspace,
    // '~' delete and '\n' Enter.
    private void Play(string script)
    {
        foreach (char c in script)
        {
            // The seven characters listed here can't be typed by a script, since they always stand
            // for keys. Anything else is sent as text, one UTF-16 unit at a time.
            KeyCode key = c switch
            {
                '<' => KeyCode.LeftArrow,
                '>' => KeyCode.RightArrow,
                '^' => KeyCode.Home,
                '$' => KeyCode.End,
                '#' => KeyCode.Backspace,
                '~' => KeyCode.Delete,
                '\n' => KeyCode.Return,
                _ => KeyCode.None,
            };
            if (key == KeyCode.None)
            {
                Engine.EnqueueInput(InputEvent.Typed(c));
            }
            else
            {
                // The release follows at once, so that a repeated symbol such as "<<" counts as
                // two presses rather than one key held down.
                Engine.EnqueueInput(InputEvent.KeyPress(key));
                Engine.EnqueueInput(InputEvent.KeyRelease(key));
            }
        }

        // A single frame after the whole script makes the field handle all of it together and in
        // order, which is what the tests of key order and of typing after Enter depend on.
        Step();
    }
}
