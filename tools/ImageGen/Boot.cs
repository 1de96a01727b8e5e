using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>The start and loading screens' pictures: the school's emblem and the data-loading spinner.</summary>
internal static class Boot
{
    /// <summary>A white steering wheel on a blue tile, over a gold stripe of road.</summary>
    public static void Emblem(SKCanvas canvas)
    {
        Tile(canvas, Palette.HeaderBlue, 2);
        using var road = RoundRect(14, 70, 86, 80, 5);
        Fill(canvas, road, Palette.Gold);
        using var wheel = Circle(Mid, 44, 26);
        Rim(canvas, wheel, Palette.White, 8);
        Line(canvas, Palette.White, 7, new(24, 44), new(76, 44));
        Line(canvas, Palette.White, 7, new(Mid, 44), new(Mid, 70));
        Disc(canvas, Mid, 44, 9, Palette.White);
        Disc(canvas, Mid, 44, 4, Palette.HeaderBlue);
    }

    /// <summary>Three quarters of a white ring with round ends; its turning shows that data is on its way.</summary>
    public static void Spinner(SKCanvas canvas)
    {
        using var arc = new SKPath();
        arc.AddArc(new SKRect(18, 18, 82, 82), -90, 270);
        Rim(canvas, arc, Palette.White, 12);
    }
}
