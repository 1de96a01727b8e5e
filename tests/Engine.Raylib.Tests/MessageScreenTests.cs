/*
 * Checks that a full-window message lays itself out again whenever the window size changes. The
 * test sets a wide and then a narrow size, reading the drawn lines back from DrawList after each.
 * SetScreenSize has to come before a read, as the lines depend on the width.
 */
using Engine.RaylibBackend;
using Engine.Rendering;
using Engine.Text;

namespace Marvek.Engine.Raylib.Tests;

public class MessageScreenTests
{
    // The built-in metric: every Latin character half the font size wide, so 10 px at the screen's 20.
    private const float Advance = MessageScreen.FontSize / 2f;

    [Fact]
    public void The_screen_fills_the_window_and_rewraps_its_text_to_every_new_width()
    {
        // With its quotes the path is 52 characters, or 520 px, so at 300 it has to be split
        // inside the word.
        const string text = "The save folder '/home/player/.local/share/some/folder/that/is/long' cannot be used.";
        var screen = new MessageScreen(text, FontSet.BuiltIn(_ => { }));

        screen.SetScreenSize(540, 960);
        var wide = Lines(screen);
        screen.SetScreenSize(300, 960);
        var narrow = Lines(screen);

        Assert.Equal(new ScreenRect(0, 0, 300, 960), screen.DrawList.Ui[0].Rect);
        var box = screen.DrawList.Ui[1].Rect;
        Assert.Equal(new ScreenRect(MessageScreen.Margin, MessageScreen.Margin, 300 - 2 * MessageScreen.Margin, 960 - 2 * MessageScreen.Margin), box);
        Assert.All(narrow, line => Assert.True(line.Length * Advance <= box.Width, $"'{line}' is wider than the window"));
        Assert.True(narrow.Length > wide.Length);
        // Spaces are ignored because a line break may swallow one; all other characters must
        // survive in order.
        Assert.Equal(text.Replace(" ", ""), string.Concat(narrow).Replace(" ", ""));
        Assert.False(screen.QuitRequested);
    }

    // The drawn glyphs, one string per line, read back by their height on the screen.
    private static string[] Lines(MessageScreen screen)
    {
        var draw = Assert.Single(screen.DrawList.Ui, d => d.Kind == UiDrawKind.Text);
        Assert.Equal(MessageScreen.FontSize, draw.FontSize);
        // GroupBy keeps groups in order of first appearance, so lines come back in the order they
        // were drawn.
        return draw.Glyphs!.GroupBy(g => g.Y).Select(line => string.Concat(line.Select(g => char.ConvertFromUtf32(g.Codepoint)))).ToArray();
    }
}
