using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>The three currencies: a gold coin, a blue diamond and a pink heart, each with a darker rim so it reads on cream and on dark.</summary>
internal static class Currency
{
    private const float RimWidth = 5;

    public static void Coin(SKCanvas canvas)
    {
        var rim = Palette.Darker(Palette.Gold, 0.2f);
        Disc(canvas, Mid, Mid, 45, rim);
        Disc(canvas, Mid, Mid, 39, Palette.Gold);
        using var ring = Circle(Mid, Mid, 30);
        Rim(canvas, ring, Palette.Darker(Palette.Gold, 0.1f), 4);
        using var mark = RoundRect(38, 38, 62, 62, 4);
        Rim(canvas, mark, Palette.Darker(Palette.Gold, 0.14f), 6);
        using var shine = new SKPath();
        shine.AddArc(new SKRect(19, 19, 81, 81), 195, 60);
        Rim(canvas, shine, Palette.Lighter(Palette.Gold, 0.55f), 4);
    }

    public static void Gem(SKCanvas canvas)
    {
        SKPoint tableLeft = new(32, 17), tableRight = new(68, 17), crownLeft = new(10, 37), crownRight = new(90, 37), tip = new(Mid, 85);
        SKPoint girdleLeft = new(37, 37), girdleRight = new(63, 37), tableMid = new(Mid, 17);
        var light = Palette.Lighter(Palette.Diamond, 0.45f);

        // The whole stone in its own blue first: the facets' antialiased seams then blend into blue, not into
        // the background, and the facets left in that blue need no shape of their own.
        using var outline = Polygon(tableLeft, tableRight, crownRight, tip, crownLeft);
        Fill(canvas, outline, Palette.Diamond);
        using var crownLeftFacet = Polygon(tableLeft, tableMid, girdleLeft, crownLeft);
        using var crownMidFacet = Polygon(tableMid, girdleRight, girdleLeft);
        using var pavilionMidFacet = Polygon(girdleLeft, girdleRight, tip);
        using var pavilionRightFacet = Polygon(girdleRight, crownRight, tip);
        Fill(canvas, crownLeftFacet, light);
        Fill(canvas, crownMidFacet, Palette.Lighter(Palette.Diamond, 0.25f));
        Fill(canvas, pavilionMidFacet, light);
        Fill(canvas, pavilionRightFacet, Palette.Darker(Palette.Diamond, 0.15f));
        Rim(canvas, outline, Palette.Darker(Palette.Diamond, 0.35f), RimWidth);
    }

    public static void Heart(SKCanvas canvas)
    {
        using var heart = Shapes.Heart(14, 86, 42);
        Outlined(canvas, heart, Palette.Praise, Palette.Darker(Palette.Praise, 0.2f), RimWidth);
        using var shine = new SKPath();
        shine.MoveTo(20, 40);
        shine.CubicTo(20, 30, 25, 24, 32, 23);
        Rim(canvas, shine, Palette.Lighter(Palette.Praise, 0.6f), 5);
    }
}
