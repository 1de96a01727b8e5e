using Engine;
using Marvek.UI;

namespace Marvek.Tools.Gallery;

/// <summary>What the gallery adds to the game's theme: its own backdrop and the smallest text it shrinks to.</summary>
internal static class Style
{
    /// <summary>Behind the gallery's panel: a soft sky, so the cream body and its shadow stand out.</summary>
    public static readonly Color Backdrop = Hex(0xCFE3F5);

    // At the 540 x 960 window a canvas unit is 0.75 pixels, so 16 units keep a shrunk text 12 pixels high.
    public const int SmallestText = 16;

    public static Color Darker(Color c, float amount = Theme.EdgeDarkening) => new(c.r * (1f - amount), c.g * (1f - amount), c.b * (1f - amount), c.a);

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}

/// <summary>The generated pictures the gallery shows, by resource path.</summary>
internal static class Pictures
{
    public const string Coin = "textures/ui/common/icon_qian";
    public const string Diamond = "textures/ui/common/iconb_zuanshi";
    public const string Heart = "textures/ui/common/old/icon_zan";
    public const string Star = "textures/ui/expertPanel/star";
    public const string StarGrey = "textures/ui/expertPanel/star_n_1";
    public const string RedPoint = "textures/ui/common/red_point";
    public const string RoundRect = "textures/ui/common/slice_round_rect";
    public const string Circle = "textures/ui/common/slice_circle";
    public const string RankBlue = "textures/ui/building/di_lan";
    public const string Close = "textures/ui/common/glyph_close";
    public const string Check = "textures/ui/common/glyph_check";
    public const string Video = "textures/ui/common/glyph_video";
    public const string Gift = "textures/ui/common/glyph_gift";
}
