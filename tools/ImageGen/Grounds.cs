/*
 * Paints the school's building icons, tab glyphs and totals icons from white shapes. Icon looks up
 * a plate colour and a pictogram by building id, lays two tiles and lets the pictogram paint on
 * top; the totals icons build their own tiles the same way, while the tab glyphs paint no ground.
 * Figure and WrenchShape are shared between pictograms and the other icons, so a change to either
 * shows in several pictures. Openings are mostly cut out of the white shapes so that whatever lies
 * behind shows through.
 */
using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// The hub's pictures: one icon per building of the school, in the colour its plate has in the world and
/// with its own white pictogram, the hub's tab glyphs and the two student icons of its totals.
/// </summary>
internal static class Grounds
{
    /// <summary>
    /// The base stroke for pictograms; bolder ones add to it, and fine details use literal widths.
    /// </summary>
    private const float Weight = 8;
    private static readonly SKColor Ink = Palette.White;

    // The world's ground colours, by building id modulo their count.
    private static readonly SKColor[] PlateColours =
    [
        Rgb(0.86f, 0.42f, 0.36f), Rgb(0.38f, 0.62f, 0.86f), Rgb(0.95f, 0.74f, 0.3f), Rgb(0.56f, 0.78f, 0.45f),
        Rgb(0.72f, 0.52f, 0.84f), Rgb(0.3f, 0.75f, 0.72f), Rgb(0.94f, 0.56f, 0.72f), Rgb(0.66f, 0.7f, 0.4f),
    ];

    /// <summary>
    /// Adding an entry here also adds its id to Ids, and the colour follows from the modulo in
    /// Icon. Car is tied to its key, 16, because it looks up its own plate colour.
    /// </summary>
    private static readonly Dictionary<int, Action<SKCanvas>> Pictograms = new()
    {
        [1] = Briefcase,
        [2] = ReverseBay,
        [3] = Person,
        [4] = Wrench,
        [5] = KerbsideBay,
        [6] = CornerArrow,
        [7] = Ramp,
        [8] = SCurve,
        [9] = Bowl,
        [10] = Die,
        [11] = Bridge,
        [12] = GearStick,
        [13] = Cones,
        [14] = WidthGate,
        [15] = Billboard,
        [16] = Car,
        [17] = Vending,
        [18] = Arch,
    };

    public static IEnumerable<int> Ids => Pictograms.Keys;

    /// <summary>The building's icon: its plate colour on a rounded square with a darker frame, and its pictogram.</summary>
    public static void Icon(SKCanvas canvas, int id)
    {
        // Ids wrap round the eight colours: 7 takes index 7, 8 and 16 take index 0, and 18 takes
        // index 2. A negative id can give a negative index and throw.
        var colour = PlateColours[id % PlateColours.Length];
        // The dark tile goes first and the inset plate covers its middle, leaving the frame
        // visible.
        Tile(canvas, Palette.Darker(colour, 0.18f));
        Tile(canvas, colour, 5);
        // An id without a pictogram throws KeyNotFoundException here, after the tiles are already
        // on the canvas.
        Pictograms[id](canvas);
    }

    /// <summary>A small flag on a pole: the tab of grounds to open.</summary>
    public static void FlagGlyph(SKCanvas canvas)
    {
        Line(canvas, Ink, 12, new(30, 20), new(30, 84));
        // The flag starts at x 34, inside the pole's stroke, which reaches x 36, so no seam shows
        // between them.
        using var flag = Polygon(new(34, 18), new(78, 32), new(34, 50));
        Fill(canvas, flag, Ink);
    }

    /// <summary>Three rising bars: the tab of incomes.</summary>
    public static void BarsGlyph(SKCanvas canvas)
    {
        // The bars share a foot at y 84, are 18 wide and stand 7 apart; only their tops differ.
        using var low = RoundRect(16, 58, 34, 84, 4);
        using var mid = RoundRect(41, 40, 59, 84, 4);
        using var high = RoundRect(66, 18, 84, 84, 4);
        Fill(canvas, low, Ink);
        Fill(canvas, mid, Ink);
        Fill(canvas, high, Ink);
    }

    /// <summary>A wrench: the tab of management.</summary>
    public static void WrenchGlyph(SKCanvas canvas) => WrenchShape(canvas, 12);

    /// <summary>Two students walking in: students per minute.</summary>
    public static void FlowIcon(SKCanvas canvas)
    {
        Tile(canvas, Palette.Darker(Palette.HeaderBlue, 0.18f));
        Tile(canvas, Palette.HeaderBlue, 5);
        // The bodies span x 27.6 to 48.4 and 49 to 75. Both are white, so a larger scale or closer
        // centres would merge them into one blob.
        Figure(canvas, 38, 0.8f);
        Figure(canvas, 62, 1f);
    }

    /// <summary>Students inside the gate: the school's count against its capacity.</summary>
    public static void InsideIcon(SKCanvas canvas)
    {
        var green = SKColor.Parse("#3DBE6E");
        Tile(canvas, Palette.Darker(green, 0.18f));
        Tile(canvas, green, 5);
        using var arch = new SKPath();
        arch.MoveTo(22, 82);
        arch.LineTo(22, 44);
        // The arc starts at 180 degrees, which is (22, 44), where the left leg ends, and sweeps
        // over the top to (78, 44). Without a forced move the legs and arc stay one continuous
        // stroke.
        arch.ArcTo(new SKRect(22, 16, 78, 72), 180, 180, forceMoveTo: false);
        arch.LineTo(78, 82);
        Rim(canvas, arch, Ink, 7);
        Figure(canvas, 50, 0.75f);
    }

    /// <summary>
    /// Expects channels from 0 to 1 and does not clamp them; 0.86 becomes 219.3 and rounds to 219.
    /// </summary>
    private static SKColor Rgb(float r, float g, float b) => new((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255));

    // A head and a rounded body standing on the bottom third, centred at x.
    private static void Figure(SKCanvas canvas, float x, float scale)
    {
        // Sizes are measured up from y 84, so figures of different scales stand on the same line.
        // At scale 1 the head is centred at y 32 and the body begins at y 46; at 0.75 these are 45
        // and 55.5.
        Disc(canvas, x, 84 - (52 * scale), 9 * scale, Ink);
        using var body = RoundRect(x - (13 * scale), 84 - (38 * scale), x + (13 * scale), 84, 10 * scale);
        Fill(canvas, body, Ink);
    }

    private static void Briefcase(SKCanvas canvas)
    {
        using var handle = RoundRect(38, 24, 62, 40, 6);
        Rim(canvas, handle, Ink, 6);
        // The body starts at y 36 and covers the handle's lower stroke, so just the upper part of
        // the loop shows.
        using var body = RoundRect(20, 36, 80, 78, 8);
        Fill(canvas, body, Ink);
    }

    private static void ReverseBay(SKCanvas canvas)
    {
        Line(canvas, Ink, Weight, new(24, 24), new(24, 80), new(76, 80), new(76, 24));
        Line(canvas, Ink, Weight, new(50, 24), new(50, 62));
        // The arrowhead's point repeats the shaft's end at (50, 62), short of the bay's back line
        // at y 80.
        Line(canvas, Ink, Weight, new(38, 50), new(50, 62), new(62, 50));
    }

    private static void Person(SKCanvas canvas) => Figure(canvas, 50, 1.1f);

    private static void Wrench(SKCanvas canvas) => WrenchShape(canvas, Weight + 2);

    /// <summary>
    /// The weight sets the handle's stroke and, at nine tenths of it, the radius of the end knob:
    /// 10 gives 9, and the tab's 12 gives 10.8. The head keeps its size.
    /// </summary>
    private static void WrenchShape(SKCanvas canvas, float weight)
    {
        Line(canvas, Ink, weight, new(32, 70), new(62, 40));
        using var head = Circle(66, 34, 14);
        using var slot = RoundRect(62, 14, 86, 34, 2);
        // The jaw is a real cut, since the tab glyph has no plate colour to paint over it. The
        // handle is not cut, so it must end below the slot's lower edge at y 34 or it would fill
        // the opening.
        using var jaw = Cut(head, slot);
        Fill(canvas, jaw, Ink);
        Disc(canvas, 30, 72, weight * 0.9f, Ink);
    }

    private static void KerbsideBay(SKCanvas canvas)
    {
        Line(canvas, Ink, Weight, new(20, 26), new(80, 26));
        Line(canvas, Ink, Weight, new(20, 74), new(80, 74));
        // The car leaves 8 units to each kerb stroke, whose inner edges are at y 30 and y 70.
        using var car = RoundRect(30, 38, 70, 62, 9);
        Fill(canvas, car, Ink);
    }

    private static void CornerArrow(SKCanvas canvas)
    {
        Line(canvas, Ink, Weight + 2, new(30, 82), new(30, 36), new(70, 36));
        Line(canvas, Ink, Weight + 2, new(58, 22), new(72, 36), new(58, 50));
    }

    private static void Ramp(SKCanvas canvas)
    {
        using var ramp = Polygon(new(18, 78), new(82, 78), new(82, 34));
        Fill(canvas, ramp, Ink);
    }

    private static void SCurve(SKCanvas canvas)
    {
        using var path = new SKPath();
        path.MoveTo(30, 82);
        path.CubicTo(30, 56, 70, 62, 70, 42);
        // Both curves have their control points straight above or below (70, 42), so they meet
        // there without a kink.
        path.CubicTo(70, 28, 46, 26, 46, 18);
        Rim(canvas, path, Ink, Weight + 2);
    }

    private static void Bowl(SKCanvas canvas)
    {
        using var bowl = new SKPath();
        bowl.AddArc(new SKRect(20, 26, 80, 82), 0, 180);
        // The sweep covers the oval's lower half; closing it draws the flat rim at y 54, below the
        // sticks' ends at y 50.
        bowl.Close();
        Fill(canvas, bowl, Ink);
        Line(canvas, Ink, 6, new(44, 18), new(56, 50));
        Line(canvas, Ink, 6, new(58, 16), new(64, 50));
    }

    private static void Die(SKCanvas canvas)
    {
        using var face = RoundRect(24, 24, 76, 76, 10);
        Rim(canvas, face, Ink, 7);
        Disc(canvas, 38, 38, 5.5f, Ink);
        Disc(canvas, 50, 50, 5.5f, Ink);
        Disc(canvas, 62, 62, 5.5f, Ink);
    }

    private static void Bridge(SKCanvas canvas)
    {
        Line(canvas, Ink, Weight, new(16, 46), new(84, 46));
        using var arch = new SKPath();
        // The upper half of this oval peaks at y 46, so the arch touches the deck's line. It is
        // left open to be stroked without a base.
        arch.AddArc(new SKRect(26, 46, 74, 94), 180, 180);
        Rim(canvas, arch, Ink, Weight);
        Line(canvas, Ink, 6, new(30, 46), new(30, 72));
        Line(canvas, Ink, 6, new(70, 46), new(70, 72));
    }

    private static void GearStick(SKCanvas canvas)
    {
        Line(canvas, Ink, 6, new(28, 40), new(28, 80));
        Line(canvas, Ink, 6, new(72, 40), new(72, 80));
        Line(canvas, Ink, 6, new(28, 60), new(72, 60));
        Line(canvas, Ink, 6, new(50, 60), new(50, 80));
        Disc(canvas, 50, 30, 13, Ink);
        // The stick runs from inside the knob, whose lower edge is y 43, down to the crossbar at y
        // 60.
        Line(canvas, Ink, 7, new(50, 40), new(50, 60));
    }

    private static void Cones(SKCanvas canvas)
    {
        foreach (float x in new[] { 26f, 50f, 74f })
        {
            // Each base is 22 wide on centres 24 apart, which leaves 2 units between neighbouring
            // cones.
            using var cone = Polygon(new(x - 11, 78), new(x + 11, 78), new(x, 40));
            Fill(canvas, cone, Ink);
        }

        Line(canvas, Ink, 6, new(12, 82), new(88, 82));
    }

    private static void WidthGate(SKCanvas canvas)
    {
        using var left = RoundRect(20, 26, 32, 82, 4);
        using var right = RoundRect(68, 26, 80, 82, 4);
        Fill(canvas, left, Ink);
        Fill(canvas, right, Ink);
        Line(canvas, Ink, 6, new(42, 54), new(58, 54));
        // The arrow tips at x 36 and 64 stop 4 units from the posts' inner edges, leaving room for
        // the stroke's width.
        Line(canvas, Ink, 6, new(44, 46), new(36, 54), new(44, 62));
        Line(canvas, Ink, 6, new(56, 46), new(64, 54), new(56, 62));
    }

    private static void Billboard(SKCanvas canvas)
    {
        using var board = RoundRect(16, 20, 84, 60, 6);
        Fill(canvas, board, Ink);
        Line(canvas, Ink, 8, new(36, 60), new(36, 84));
        Line(canvas, Ink, 8, new(64, 60), new(64, 84));
    }

    private static void Car(SKCanvas canvas)
    {
        using var roof = RoundRect(30, 30, 70, 54, 8);
        using var body = RoundRect(14, 46, 86, 70, 9);
        Fill(canvas, roof, Ink);
        Fill(canvas, body, Ink);
        // Uses the key under which Pictograms lists this car; if that key changes, this number
        // must change too, or the wheel rings will no longer match the plate.
        var colour = PlateColours[16 % PlateColours.Length];
        // Discs in plate colour go under the smaller white ones, leaving a 3-unit ring that
        // separates each wheel from the white body.
        Disc(canvas, 32, 72, 10, colour);
        Disc(canvas, 68, 72, 10, colour);
        Disc(canvas, 32, 72, 7, Ink);
        Disc(canvas, 68, 72, 7, Ink);
    }

    private static void Vending(SKCanvas canvas)
    {
        using var box = RoundRect(28, 14, 72, 86, 7);
        using var window = RoundRect(34, 22, 58, 62, 3);
        using var slot = RoundRect(34, 70, 66, 78, 2);
        // The window and slot are cut in turn, the second from the first's result, so the plate
        // shows through both.
        using var glazed = Cut(box, window);
        using var slotted = Cut(glazed, slot);
        Fill(canvas, slotted, Ink);
    }

    private static void Arch(SKCanvas canvas)
    {
        using var arch = new SKPath();
        arch.MoveTo(20, 84);
        arch.LineTo(20, 48);
        // The arc begins where the left leg ends, at (20, 48), and finishes above the right leg at
        // (80, 48), keeping the outline in one stroke.
        arch.ArcTo(new SKRect(20, 18, 80, 78), 180, 180, forceMoveTo: false);
        arch.LineTo(80, 84);
        Rim(canvas, arch, Ink, Weight + 4);
    }
}
