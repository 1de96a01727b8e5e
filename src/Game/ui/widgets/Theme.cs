using Engine;

namespace Marvek.UI;

/// <summary>The look every code-built panel shares: colours, sizes, corner radii and font sizes, in canvas units.</summary>
public static class Theme
{
    // Canvas
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    /// <summary>Width over height from which the canvas matches the height; narrower screens match the width.</summary>
    public const float MatchHeightAspect = 0.5625f;

    public const float SafeMargin = 24f;
    public const float SpaceS = 8f;
    public const float SpaceM = 16f;
    public const float SpaceL = 24f;
    public const float SpaceXL = 32f;

    /// <summary>The smallest height and width of anything the player taps.</summary>
    public const float TouchTarget = 88f;

    // Colours
    public static readonly Color Ink = Hex(0x2B2F3A);
    public static readonly Color SecondaryInk = Hex(0x6B7280);
    public static readonly Color PanelBody = Hex(0xFFF8EC);
    public static readonly Color PanelHeader = Hex(0x4A90E2);
    public static readonly Color HeaderTitle = Color.white;
    public static readonly Color Confirm = Hex(0x3DBE6E);
    public static readonly Color VideoOffer = Hex(0x8E6CF0);
    public static readonly Color Warning = Hex(0xFF5A5F);
    public static readonly Color Disabled = Hex(0xB8BCC6);
    public static readonly Color Gold = Hex(0xFFC93C);
    public static readonly Color Diamond = Hex(0x5AC8FA);
    public static readonly Color Praise = Hex(0xFF6FAE);
    public static readonly Color RedPoint = Hex(0xFF3B30);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ProgressTrack = Hex(0xE3E6EC);

    /// <summary>How much darker a button's bottom edge is than its face.</summary>
    public const float EdgeDarkening = 0.2f;

    // Shapes
    public const float PanelRadius = 24f;
    public const float ButtonRadius = 16f;
    public const float CellRadius = 14f;

    /// <summary>The height of the darker bottom edge that makes a button look pressable.</summary>
    public const float ButtonEdge = 6f;

    public const float RedPointSize = 24f;

    // Type
    public const int TitleSize = 44;
    public const int HeadingSize = 34;
    public const int BodySize = 28;
    public const int CaptionSize = 22;
    public const int SmallSize = 18;
    public const int CurrencySize = 30;

    // Sizes of the repeated shapes
    public const float HeaderHeight = 96f;
    public const float ButtonHeight = TouchTarget;
    public const float ChipHeight = 56f;
    public const float ChipWidth = 200f;
    public const float CellHeight = 120f;

    // Pictures of the shared shapes
    public const string GlyphClose = "textures/ui/common/glyph_close";

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
