using Engine.RaylibBackend;
using Engine.Rendering;

namespace Marvek.Engine.Raylib.Tests;

public class MessageScreenTests
{
    // Every character (UTF-16 unit) is 10 px wide at any size.
    private static float Measure(string line) => line.Length * 10f;

    [Theory]
    [InlineData("one two", 100f, new[] { "one two" })]
    [InlineData("the save cannot be used", 100f, new[] { "the save", "cannot be", "used" })]
    [InlineData("/a/very/long/path", 60f, new[] { "/a/ver", "y/long", "/path" })]
    [InlineData("x abcdefghij y", 40f, new[] { "x", "abcd", "efgh", "ij y" })]
    [InlineData("first\n\nthird", 100f, new[] { "first", "", "third" })]
    [InlineData("😀😀", 30f, new[] { "😀", "😀" })]
    public void Text_wraps_at_spaces_and_inside_a_word_too_wide_on_its_own(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextWrap.Lines(text, width, Measure));
    }

    [Fact]
    public void The_screen_fills_the_window_and_rewraps_its_text_to_every_new_width()
    {
        const string text = "The save folder '/home/player/.local/share/some/folder/that/is/long' cannot be used.";
        var screen = new MessageScreen(text, (line, _) => Measure(line));

        screen.SetScreenSize(540, 960);
        var wide = TextLines(screen);
        screen.SetScreenSize(300, 960);
        var narrow = TextLines(screen);

        Assert.Equal(new ScreenRect(0, 0, 300, 960), screen.DrawList.Ui[0].Rect);
        Assert.All(narrow, line => Assert.True(Measure(line) <= 300 - 2 * MessageScreen.Margin, $"'{line}' is wider than the window"));
        Assert.True(narrow.Length > wide.Length);
        Assert.Equal(text.Replace(" ", ""), string.Concat(narrow).Replace(" ", ""));
        Assert.False(screen.QuitRequested);
    }

    private static string[] TextLines(MessageScreen screen) =>
        Assert.Single(screen.DrawList.Ui, d => d.Kind == UiDrawKind.Text).Text!.Split('\n');
}
