using Engine;

namespace Marvek.Tools.Gallery;

/// <summary>The colours, sizes and radii of the UI style page, in reference canvas units.</summary>
internal static class Style
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    /// <summary>Width over height from which the canvas matches the height; narrower windows match the width.</summary>
    public const float MatchHeightAspect = 0.5625f;

    public const float SafeMargin = 24f;
    public const float SpaceS = 8f;
    public const float SpaceM = 16f;
    public const float SpaceL = 24f;
    public const float TouchTarget = 88f;

    public static readonly Color Ink = Hex(0x2B2F3A);
    public static readonly Color SecondaryInk = Hex(0x6B7280);
    public static readonly Color PanelBody = Hex(0xFFF8EC);
    public static readonly Color PanelHeader = Hex(0x4A90E2);
    public static readonly Color Confirm = Hex(0x3DBE6E);
    public static readonly Color Video = Hex(0x8E6CF0);
    public static readonly Color Warning = Hex(0xFF5A5F);
    public static readonly Color Gold = Hex(0xFFC93C);
    public static readonly Color Diamond = Hex(0x5AC8FA);
    public static readonly Color Praise = Hex(0xFF6FAE);
    public static readonly Color Track = Hex(0xE3E6EC);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>Behind the gallery's panel: a soft sky, so the cream body and its shadow stand out.</summary>
    public static readonly Color Backdrop = Hex(0xCFE3F5);

    public const float PanelRadius = 24f;
    public const float ButtonRadius = 16f;
    public const float CellRadius = 14f;
    public const float ButtonEdge = 6f;
    public const float EdgeDarkening = 0.2f;
    public const float RedPointSize = 24f;
    public const float HeaderHeight = 96f;

    public const int TitleSize = 44;
    public const int HeadingSize = 34;
    public const int BodySize = 28;
    public const int CaptionSize = 22;
    public const int SmallSize = 18;
    public const int CurrencySize = 30;

    // At the 540 x 960 window a canvas unit is 0.75 pixels, so 16 units keep a shrunk text 12 pixels high.
    public const int SmallestText = 16;

    public static Color Darker(Color c, float amount = EdgeDarkening) => new(c.r * (1f - amount), c.g * (1f - amount), c.b * (1f - amount), c.a);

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
