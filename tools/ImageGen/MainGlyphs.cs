using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// White pictograms for the main screen's buttons and icons, in the stroke of <see cref="Glyphs"/>: they sit
/// on the round or square fill of their button, which gives them their feature's colour.
/// </summary>
internal static class MainGlyphs
{
    private const float Weight = 10;
    private static readonly SKColor Ink = Palette.White;

    // A ground: a flag on a plate, the grounds to open.
    public static void Grounds(SKCanvas canvas)
    {
        using var plate = RoundRect(14, 66, 86, 82, 6);
        Fill(canvas, plate, Ink);
        Line(canvas, Ink, Weight, new(36, 64), new(36, 18));
        using var flag = Polygon(new(40, 18), new(72, 29), new(40, 41));
        Fill(canvas, flag, Ink);
    }

    // A car seen from the side: the school car, the entrance and the billboard to manage.
    public static void Manage(SKCanvas canvas)
    {
        using var body = RoundRect(12, 46, 88, 70, 10);
        using var cabin = RoundRect(28, 28, 70, 52, 10);
        Fill(canvas, body, Ink);
        Fill(canvas, cabin, Ink);
        using var wheelLeft = Circle(32, 72, 9);
        using var wheelRight = Circle(68, 72, 9);
        Fill(canvas, wheelLeft, Ink);
        Fill(canvas, wheelRight, Ink);
    }

    // Three rising bars: the income of each ground.
    public static void Income(SKCanvas canvas)
    {
        using var low = RoundRect(16, 58, 34, 84, 4);
        using var mid = RoundRect(41, 40, 59, 84, 4);
        using var high = RoundRect(66, 18, 84, 84, 4);
        Fill(canvas, low, Ink);
        Fill(canvas, mid, Ink);
        Fill(canvas, high, Ink);
    }

    // A face under a cap: a coach.
    public static void Coach(SKCanvas canvas)
    {
        Disc(canvas, Mid, 52, 24, Ink);
        using var cap = RoundRect(22, 20, 78, 36, 8);
        Fill(canvas, cap, Ink);
        using var shoulders = RoundRect(18, 78, 82, 98, 14);
        Fill(canvas, shoulders, Ink);
    }

    // A shopping bag with its handle.
    public static void Shop(SKCanvas canvas)
    {
        using var bag = RoundRect(18, 36, 82, 86, 8);
        Fill(canvas, bag, Ink);
        using var handle = new SKPath();
        handle.AddArc(new SKRect(34, 16, 66, 48), 180, 180);
        Rim(canvas, handle, Ink, 8);
    }

    // A list with ticks: the tasks.
    public static void Tasks(SKCanvas canvas)
    {
        using var board = RoundRect(20, 14, 80, 88, 8);
        Rim(canvas, board, Ink, 8);
        Line(canvas, Ink, 7, new(32, 36), new(38, 42), new(48, 30));
        Line(canvas, Ink, 7, new(54, 37), new(68, 37));
        Line(canvas, Ink, 7, new(32, 62), new(38, 68), new(48, 56));
        Line(canvas, Ink, 7, new(54, 63), new(68, 63));
    }

    // A steering wheel: the driving levels.
    public static void Drive(SKCanvas canvas)
    {
        using var rim = Circle(Mid, Mid, 32);
        Rim(canvas, rim, Ink, Weight);
        Disc(canvas, Mid, Mid, 9, Ink);
        Line(canvas, Ink, 8, new(20, 46), new(Mid, Mid), new(80, 46));
        Line(canvas, Ink, 8, new(Mid, Mid), new(Mid, 82));
    }

    // A calendar page with a star: the daily tasks.
    public static void Daily(SKCanvas canvas)
    {
        using var page = RoundRect(16, 22, 84, 86, 8);
        Rim(canvas, page, Ink, 8);
        Line(canvas, Ink, 8, new(16, 38), new(84, 38));
        Line(canvas, Ink, 8, new(34, 14), new(34, 28));
        Line(canvas, Ink, 8, new(66, 14), new(66, 28));
        using var star = Star(14, 7);
        star.Offset(Mid, 62);
        Fill(canvas, star, Ink);
    }

    // A calendar page with a tick: the sign-in.
    public static void Sign(SKCanvas canvas)
    {
        using var page = RoundRect(16, 22, 84, 86, 8);
        Rim(canvas, page, Ink, 8);
        Line(canvas, Ink, 8, new(16, 38), new(84, 38));
        Line(canvas, Ink, 8, new(34, 14), new(34, 28));
        Line(canvas, Ink, 8, new(66, 14), new(66, 28));
        Line(canvas, Ink, 8, new(36, 62), new(46, 72), new(64, 52));
    }

    // A wheel of fortune with its pointer.
    public static void Wheel(SKCanvas canvas)
    {
        using var rim = Circle(Mid, 54, 32);
        Rim(canvas, rim, Ink, 8);
        for (int i = 0; i < 4; i++)
        {
            double a = (i * Math.PI / 4) + (Math.PI / 8);
            float dx = (float)Math.Cos(a) * 30, dy = (float)Math.Sin(a) * 30;
            Line(canvas, Ink, 5, new(Mid - dx, 54 - dy), new(Mid + dx, 54 + dy));
        }

        using var pointer = Polygon(new(41, 8), new(59, 8), new(Mid, 26));
        Fill(canvas, pointer, Ink);
    }

    // A rising arrow over a bar: revenue growth.
    public static void Growth(SKCanvas canvas)
    {
        Line(canvas, Ink, Weight, new(16, 72), new(40, 48), new(56, 60), new(80, 32));
        using var head = Polygon(new(64, 26), new(86, 22), new(82, 44));
        Fill(canvas, head, Ink);
        Line(canvas, Ink, 8, new(14, 86), new(86, 86));
    }

    // A gear: the settings.
    public static void Options(SKCanvas canvas)
    {
        for (int i = 0; i < 8; i++)
        {
            canvas.Save();
            canvas.RotateDegrees(i * 45, Mid, Mid);
            using var tooth = RoundRect(42, 10, 58, 30, 4);
            Fill(canvas, tooth, Ink);
            canvas.Restore();
        }

        using var ring = Circle(Mid, Mid, 28);
        using var hole = Circle(Mid, Mid, 12);
        using var shape = Cut(ring, hole);
        Fill(canvas, shape, Ink);
    }

    // A lightning bolt: the motivation boost.
    public static void Motivation(SKCanvas canvas)
    {
        using var bolt = Polygon(new(58, 8), new(24, 56), new(48, 56), new(40, 92), new(76, 40), new(52, 40));
        Fill(canvas, bolt, Ink);
    }

    // A stack of coins: the investment offer.
    public static void Invest(SKCanvas canvas)
    {
        for (int i = 0; i < 3; i++)
        {
            using var coin = RoundRect(22, 62 - (i * 18), 78, 80 - (i * 18), 9);
            Fill(canvas, coin, Ink);
        }

        Disc(canvas, 70, 24, 14, Ink);
    }

    // A megaphone: the publicity boost.
    public static void Publicity(SKCanvas canvas)
    {
        using var horn = Polygon(new(20, 40), new(44, 40), new(78, 18), new(78, 82), new(44, 60), new(20, 60));
        Fill(canvas, horn, Ink);
        using var grip = RoundRect(30, 58, 44, 82, 5);
        Fill(canvas, grip, Ink);
    }

    // An exclamation mark: something happened in the school.
    public static void Event(SKCanvas canvas)
    {
        Line(canvas, Ink, 14, new(Mid, 18), new(Mid, 60));
        Disc(canvas, Mid, 80, 8, Ink);
    }

    // A magnifying glass: a lost item to find.
    public static void Find(SKCanvas canvas)
    {
        using var lens = Circle(42, 42, 22);
        Rim(canvas, lens, Ink, Weight);
        Line(canvas, Ink, 14, new(58, 58), new(82, 82));
    }

    // A pointing hand: where to tap.
    public static void Hand(SKCanvas canvas)
    {
        using var finger = RoundRect(40, 8, 58, 60, 9);
        using var palm = RoundRect(26, 44, 80, 92, 16);
        Outlined(canvas, finger, Ink, Palette.Darker(Palette.HeaderBlue, 0.2f), 5);
        Outlined(canvas, palm, Ink, Palette.Darker(Palette.HeaderBlue, 0.2f), 5);
        using var nail = RoundRect(44, 10, 54, 22, 4);
        Fill(canvas, nail, Palette.Track);
    }

    // A red disc with a white cross: a practice went wrong.
    public static void Mistake(SKCanvas canvas)
    {
        Disc(canvas, Mid, Mid, 46, Palette.White);
        Disc(canvas, Mid, Mid, 40, Palette.Warning);
        Line(canvas, Ink, 12, new(34, 34), new(66, 66));
        Line(canvas, Ink, 12, new(66, 34), new(34, 66));
    }

    // A gold coin with a clock face: minutes of income.
    public static void MinuteMoney(SKCanvas canvas)
    {
        Disc(canvas, Mid, Mid, 45, Palette.Darker(Palette.Gold, 0.2f));
        Disc(canvas, Mid, Mid, 39, Palette.Gold);
        Disc(canvas, Mid, Mid, 27, Palette.White);
        Line(canvas, Palette.Darker(Palette.Gold, 0.35f), 7, new(Mid, 32), new(Mid, Mid), new(64, 58));
    }
}
