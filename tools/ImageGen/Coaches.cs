using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// The coaches' pictures: a face per coach (as a portrait on its rank's ground and as the bust of its card),
/// the card frames by rank, the frame of an empty card slot and the fragment of a duplicate coach.
/// </summary>
internal static class Coaches
{
    private static readonly SKColor[] Skins = [SKColor.Parse("#F6CBA4"), SKColor.Parse("#E8B088"), SKColor.Parse("#C98B61")];
    private static readonly SKColor[] Hairs = [SKColor.Parse("#3B2A20"), SKColor.Parse("#8A5A2B"), SKColor.Parse("#B8BCC6"), SKColor.Parse("#1F2430")];
    private static readonly SKColor[] Shirts = [Palette.HeaderBlue, SKColor.Parse("#3DBE6E"), Palette.Warning, Palette.Video, Palette.Gold];

    // Ranks 1, 2, 3 wear the colours of their star grounds: blue, red, purple.
    private static readonly SKColor[] RankColours = [Palette.HeaderBlue, Palette.Warning, Palette.Video];

    /// <summary>The coaches' role ids with their rank, as the design tables list them.</summary>
    public static IReadOnlyList<(int Id, int Rank)> All { get; } =
    [
        (301, 1), (302, 1), (303, 1), (304, 2), (305, 2), (306, 2), (307, 3), (308, 3), (309, 3),
    ];

    public static IEnumerable<Picture> Pictures =>
    [
        .. All.Select(c => new Picture($"textures/ui/roleIcon/coach_{c.Id}", 128, canvas => Portrait(canvas, c.Id, c.Rank))),
        .. All.Select(c => new Picture($"textures/ui/expertIcon/coach_{c.Id}", 128, canvas => Bust(canvas, c.Id))),
        .. Enumerable.Range(1, 3).Select(rank => new Picture($"textures/ui/expertPanel/card_{rank}", 64, canvas => Frame(canvas, RankColours[rank - 1]), SliceBorder: 20)),
        new("textures/ui/expertPanel/card_null", 64, c => Frame(c, Palette.Disabled), SliceBorder: 20),
        new("textures/ui/expertPanel/fragment", 64, Fragment),
        new("textures/ui/expertPanel/busy", 64, Whistle),
    ];

    /// <summary>The portrait: the coach's bust on the ground of its rank.</summary>
    public static void Portrait(SKCanvas canvas, int id, int rank)
    {
        var colour = RankColours[Math.Clamp(rank, 1, 3) - 1];
        Tile(canvas, Palette.Darker(colour, 0.18f));
        Tile(canvas, Palette.Lighter(colour, 0.55f), 5);
        Bust(canvas, id);
    }

    /// <summary>
    /// A coach from the shoulders up on a clear ground: skin, hair, shirt and a cap or none vary with the id,
    /// so no two of the nine look alike.
    /// </summary>
    public static void Bust(SKCanvas canvas, int id)
    {
        int n = id - 300;
        var skin = Skins[n % Skins.Length];
        var hair = Hairs[(n * 3) % Hairs.Length];
        var shirt = Shirts[n % Shirts.Length];

        using var shoulders = RoundRect(16, 72, 84, 112, 22);
        Fill(canvas, shoulders, shirt);
        using var collar = Polygon(new(40, 72), new(50, 84), new(60, 72));
        Fill(canvas, collar, Palette.White);
        Disc(canvas, Mid, 48, 24, skin);
        Hair(canvas, n, hair);
        Disc(canvas, 41, 50, 3.2f, Palette.Darker(skin, 0.7f));
        Disc(canvas, 59, 50, 3.2f, Palette.Darker(skin, 0.7f));
        using var smile = new SKPath();
        smile.AddArc(new SKRect(42, 52, 58, 64), 20, 140);
        Rim(canvas, smile, Palette.Darker(skin, 0.55f), 3);
    }

    // Caps for the first of each rank, a side parting, a short crop or a bun for the others.
    private static void Hair(SKCanvas canvas, int n, SKColor hair)
    {
        switch (n % 3)
        {
            case 1:
                using (var cap = RoundRect(25, 22, 75, 40, 10))
                {
                    Fill(canvas, cap, RankColours[(n - 1) / 3]);
                }

                using (var peak = RoundRect(44, 34, 84, 42, 4))
                {
                    Fill(canvas, peak, Palette.Darker(RankColours[(n - 1) / 3], 0.2f));
                }

                break;
            case 2:
                using (var crop = new SKPath())
                {
                    crop.AddArc(new SKRect(25, 23, 75, 73), 180, 180);
                    crop.Close();
                    Fill(canvas, crop, hair);
                }

                break;
            default:
                using (var parting = new SKPath())
                {
                    parting.AddArc(new SKRect(25, 23, 75, 73), 170, 200);
                    parting.Close();
                    Fill(canvas, parting, hair);
                }

                Disc(canvas, Mid, 20, 9, hair);
                break;
        }
    }

    /// <summary>A card frame: a rank-coloured rim around a pale face; its corners lie inside the 20-pixel slice border.</summary>
    public static void Frame(SKCanvas canvas, SKColor colour)
    {
        using var rim = RoundRect(0, 0, Box, Box, 22);
        Fill(canvas, rim, colour);
        using var face = RoundRect(9, 9, Box - 9, Box - 9, 15);
        Fill(canvas, face, Palette.Lighter(colour, 0.8f));
    }

    /// <summary>A puzzle piece: the fragment a duplicate coach turns into.</summary>
    public static void Fragment(SKCanvas canvas)
    {
        using var body = RoundRect(18, 30, 74, 86, 8);
        using var knobTop = Circle(46, 26, 11);
        using var knobSide = Circle(78, 58, 11);
        using var notch = Circle(18, 58, 9);
        using var joined = body.Op(knobTop, SKPathOp.Union)?.Op(knobSide, SKPathOp.Union);
        using var piece = Cut(joined ?? throw new InvalidOperationException("Skia could not join the fragment's knobs."), notch);
        Outlined(canvas, piece, Palette.Gold, Palette.Darker(Palette.Gold, 0.25f), 5);
    }

    /// <summary>A whistle on a round badge: the coach is at work on a ground.</summary>
    public static void Whistle(SKCanvas canvas)
    {
        Disc(canvas, Mid, Mid, Mid, Palette.Warning);
        Disc(canvas, 44, 58, 20, Palette.White);
        using var mouth = RoundRect(50, 34, 84, 50, 6);
        Fill(canvas, mouth, Palette.White);
        Disc(canvas, 44, 58, 7, Palette.Warning);
    }
}
