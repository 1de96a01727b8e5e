namespace Engine.RaylibBackend;

using Engine.Rendering;
using Engine.Text;

/// <summary>
/// How the window lays out a text that comes without the engine's layout (a label, the video overlay): one line
/// per "\n", never wrapped or cut; left and right texts hang from the top, centred ones sit in the middle.
/// </summary>
internal static class PlainText
{
    public static TextSettings Settings(in UiDraw draw) => new()
    {
        FontSize = Math.Max(1, (int)MathF.Round(draw.FontSize)),
        Color = Color.white,
        Anchor = draw.Align switch
        {
            TextAlign.Center => TextAnchor.MiddleCenter,
            TextAlign.Right => TextAnchor.UpperRight,
            _ => TextAnchor.UpperLeft,
        },
        HorizontalOverflow = HorizontalWrapMode.Overflow,
        VerticalOverflow = VerticalWrapMode.Overflow,
        RichText = false,
    };
}
