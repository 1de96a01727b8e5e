/*
 * Builds the school car's icons, one deferred drawing per level. Enumerating Pictures only creates
 * descriptors; Draw runs when a picture's callback is invoked, choosing a model by level and
 * painting back to front on a y-down grid. Body derives the outline from the model's shape, and
 * Draw adds the stripe and wheels over it. Since later paint hides earlier paint, the order of
 * these calls is part of the design.
 */
using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// The school car's picture for each of its 20 levels, seen from the side on a pale ground: two levels per
/// model, each model its own body colour and shape, the second level of a model with a gold racing stripe.
/// </summary>
internal static class CarIcons
{
    /// <summary>
    /// Must stay at twice the length of Models: with ten models, level 21 would give index 10 and
    /// throw when that picture is drawn.
    /// </summary>
    public const int Levels = 20;

    private enum Shape
    {
        Saloon,
        Hatchback,
        Suv,
        Trainer,
    }

    // Starter, city hatchback, family, comfort, sports, compact SUV, luxury, electric, smart, flagship.
    private static readonly (SKColor Colour, Shape Shape)[] Models =
    [
        (SKColor.Parse("#E8574E"), Shape.Saloon),
        (SKColor.Parse("#F29B38"), Shape.Hatchback),
        (SKColor.Parse("#4A90E2"), Shape.Saloon),
        (SKColor.Parse("#3DBE6E"), Shape.Saloon),
        (SKColor.Parse("#D83A6B"), Shape.Saloon),
        (SKColor.Parse("#5B7FA6"), Shape.Suv),
        (SKColor.Parse("#3A3F55"), Shape.Saloon),
        (SKColor.Parse("#2BB5B0"), Shape.Trainer),
        (SKColor.Parse("#8E6CF0"), Shape.Trainer),
        (SKColor.Parse("#C9A227"), Shape.Trainer),
    ];

    private static readonly SKColor Glass = SKColor.Parse("#CFE8F7");
    private static readonly SKColor Tyre = SKColor.Parse("#2B2F3A");
    private static readonly SKColor Hub = SKColor.Parse("#D5D9E0");

    public static IEnumerable<Picture> Pictures =>
        Enumerable.Range(1, Levels).Select(lv => new Picture($"textures/ui/carIcon/car_{lv}", 256, c => Draw(c, lv)));

    private static void Draw(SKCanvas canvas, int level)
    {
        // Integer division pairs the levels: 1 and 2 give index 0, 3 and 4 give 1, 19 and 20 give
        // 9.
        var (colour, shape) = Models[(level - 1) / 2];
        Tile(canvas, SKColor.Parse("#F3F5F9"));
        using var ground = RoundRect(10, 76, 90, 80, 2);
        Fill(canvas, ground, Palette.Track);
        Body(canvas, colour, shape);
        if (level % 2 == 0)
        {
            using var stripe = RoundRect(14, 58, 86, 62, 2);
            Fill(canvas, stripe, Palette.Gold);
        }

        // Wheels come last so they cover the hull's lower edge and the stripe. Centred at y 70
        // with radius 10, they reach y 80, the bottom of the ground strip.
        Wheel(canvas, 30);
        Wheel(canvas, 70);
    }

    private static void Body(SKCanvas canvas, SKColor colour, Shape shape)
    {
        float top = shape == Shape.Suv ? 28 : 34;
        float bottom = shape == Shape.Suv ? 72 : 70;
        // The hull's right end; the tail lamp follows it at back - 4, so 80 on a hatchback and 84
        // otherwise.
        float back = shape == Shape.Hatchback ? 84 : 88;
        using var cabin = shape == Shape.Hatchback
            ? Polygon(new(30, 50), new(38, top), new(76, top), new(82, 50))
            : Polygon(new(28, 50), new(38, top), new(66, top), new(78, 50));
        Outlined(canvas, cabin, colour, Palette.Darker(colour, 0.25f), 2);
        using var window = shape == Shape.Hatchback
            ? Polygon(new(35, 48), new(41, top + 4), new(74, top + 4), new(78, 48))
            : Polygon(new(33, 48), new(40, top + 4), new(64, top + 4), new(72, 48));
        Fill(canvas, window, Glass);
        // The pillar is drawn in body colour over the glass, splitting one window into two.
        Line(canvas, colour, 3, new SKPoint(54, top + 3), new SKPoint(54, 49));
        // The hull starts at y 48, above the cabin's base at y 50, and is painted later, so it
        // hides the cabin's bottom outline.
        using var hull = RoundRect(12, 48, back, bottom, 8);
        Outlined(canvas, hull, colour, Palette.Darker(colour, 0.25f), 2);
        Disc(canvas, 16, 56, 3, Palette.Gold);
        Disc(canvas, back - 4, 56, 2.5f, Palette.Warning);
        if (shape == Shape.Trainer)
        {
            // The roof sign of a driving-school car.
            using var sign = RoundRect(44, top - 10, 60, top, 2);
            Outlined(canvas, sign, Palette.White, Palette.Darker(colour, 0.25f), 2);
        }
    }

    private static void Wheel(SKCanvas canvas, float x)
    {
        Disc(canvas, x, 70, 10, Tyre);
        Disc(canvas, x, 70, 4.5f, Hub);
    }
}
