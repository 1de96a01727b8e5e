/*
 * Turns rows of a JSON design table into a sequence of named pictures, each carrying a callback
 * that draws it later. All reads the table through Design.Read, yields one picture per stage row
 * and two per item row, then four fixed frames and tabs. The callbacks lead to StagePicture,
 * ItemIcon, CellFrame or TabGround, and ItemIcon asks Look and RoleColour for the pictogram and
 * its ground. Pictograms draw in units running to 100, whatever the picture's size, so callers
 * place them with Translate and Scale between Save and Restore. Nothing is shared between pictures
 * but constants and the read-only lookup of pictograms.
 */
using System.Text.Json;
using SkiaSharp;
using static Marvek.Tools.ImageGen.Shapes;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// The building panel's pictures: each ground's stage pictures and its closed picture, every upgrade item's
/// icon plain and selected, the cell frames and the two tab grounds. The grounds and items are read from the
/// design tables, so a new item gets its icon with the next run.
/// </summary>
internal static class BuildingPanelPictures
{
    /// <summary>
    /// Relative to the folder Repository finds; Read swaps the slashes for the platform's
    /// separator.
    /// </summary>
    private const string Tables = "assets/config/localdata.json";
    /// <summary>
    /// Stroke width in a pictogram's own units, before ItemIcon scales it by 0.7: 9 becomes 6.3 on
    /// the tile. Finer strokes subtract 2 or 3 from it.
    /// </summary>
    private const float Weight = 9;
    /// <summary>
    /// Compared with an item's achievementTypeID. It leads to a ground's own icon only when
    /// Grounds.Ids also knows the item's ground; otherwise the item is drawn like the rest.
    /// </summary>
    private const int FieldKind = 31;
    /// <summary>
    /// This kind settles both colour and pictogram before the name or tip is looked at.
    /// </summary>
    private const int CarKind = 32;
    private static readonly SKColor Ink = Palette.White;
    private static readonly SKColor Frame = SKColor.Parse("#D9DEE7");
    private static readonly SKColor Money = SKColor.Parse("#F0A431");
    private static readonly SKColor People = SKColor.Parse("#3DBE6E");
    private static readonly SKColor Speed = SKColor.Parse("#5A8DEE");

    // The tip of an item says what it gives: students, income or a shorter practice.
    private const int PeopleTip = 9803;
    /// <summary>
    /// Needs no arm of its own in Look: money is also the fallback there, as it is in RoleColour.
    /// </summary>
    private const int MoneyTip = 9804;
    private const int SpeedTip = 9805;

    /// <summary>
    /// Keys must match the table's name column exactly. An item renamed there raises no error; it
    /// just falls back to the pictogram of its tip. A key repeated here would silently replace the
    /// earlier entry, since the indexer form overwrites instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Action<SKCanvas>> Looks = new()
    {
        ["路灯"] = Lamp,
        ["遮阳棚"] = Canopy,
        ["锥桶套装"] = Cones,
        ["计时牌"] = Stopwatch,
        ["教练看台"] = Stand,
        ["饮水机"] = Cooler,
        ["长椅"] = Bench,
        ["花坛"] = Flower,
        ["广播喇叭"] = Speaker,
        ["路面标线"] = Markings,
        ["安全护栏"] = Rails,
        ["公告栏"] = Board,
        ["监控摄像头"] = Camera,
        ["休息亭"] = Kiosk,
        ["绿化树"] = Tree,
        ["充电桩"] = Charger,
        ["海报墙"] = Board,
        ["灯箱"] = LightBox,
        ["宣传单"] = Flyers,
        ["电台广告"] = Radio,
        ["网络推广"] = Screen,
        ["霓虹招牌"] = Neon,
    };

    /// <summary>
    /// As an iterator it does nothing until enumerated, so a failure to find or parse the table
    /// shows at the first step, not at the call. Enumerating twice reads the file twice.
    /// </summary>
    public static IEnumerable<Picture> All()
    {
        var design = Design.Read();
        foreach (var (ground, lv, patch) in design.Stages)
        {
            // The loop variables are new in each turn, so a callback run after the loop still
            // draws its own ground and stage.
            yield return new Picture("textures/ui/buildingIcon/" + patch, 256, c => StagePicture(c, ground, lv));
        }

        foreach (var item in design.Items)
        {
            // The selected icon's name is the plain one with "2" added: a pic of "abc" gives "abc"
            // and "abc2".
            yield return new Picture("textures/ui/buildingUpgradeItemIcon/" + item.Pic, 128, c => ItemIcon(c, item, false));
            yield return new Picture("textures/ui/buildingUpgradeItemIcon/" + item.Pic + "2", 128, c => ItemIcon(c, item, true));
        }

        // The border of 20 in 64 equals 31.25 of the 100 drawing units. That holds the frame's
        // corners (4 + 22 = 26) and the tabs' (30), so check it when changing a corner radius.
        yield return new Picture("textures/ui/building_new/wpkuang", 64, c => CellFrame(c, Frame, Palette.White), SliceBorder: 20);
        yield return new Picture("textures/ui/building_new/wpkuangl", 64, c => CellFrame(c, Palette.Gold, SKColor.Parse("#FFF4D6")), SliceBorder: 20);
        yield return new Picture("textures/ui/building_new/banpintop", 64, c => TabGround(c, Palette.HeaderBlue), SliceBorder: 20);
        yield return new Picture("textures/ui/building_new/banpintopan", 64, c => TabGround(c, SKColor.Parse("#7C879E")), SliceBorder: 20);
    }

    /// <summary>A stage of a ground: its icon with one pip per stage reached; stage 0 is the closed ground, greyed and locked.</summary>
    private static void StagePicture(SKCanvas canvas, int ground, int lv)
    {
        // Shrinks the icon to 8..92 across and 4..88 down (8 + 84 and 4 + 84), leaving a strip
        // below for the pips. Restore must come before the veil and pips, which use unscaled
        // coordinates.
        canvas.Save();
        canvas.Translate(8, 4);
        canvas.Scale(0.84f);
        Grounds.Icon(canvas, ground);
        canvas.Restore();
        if (lv == 0)
        {
            // Covers exactly the square the scaled icon took, so the two must change together.
            // Alpha 0x99 is 153 of 255, or 60 percent, which lets the ground show through.
            using var veil = RoundRect(8, 4, 92, 88, 18);
            Fill(canvas, veil, new SKColor(0x2B, 0x2F, 0x3A, 0x99));
            canvas.Save();
            // At half size the lock's 100 units cover 25..75 across and 20..70 down, about the
            // middle of the veil.
            canvas.Translate(25, 20);
            canvas.Scale(0.5f);
            Glyphs.Lock(canvas);
            canvas.Restore();
            return;
        }

        // Centres the row: pips stand 14 apart, so the first lies 7 to the left for each stage
        // beyond the first. Stage 1 gives one pip at Mid; stage 3 gives Mid - 14, Mid and Mid +
        // 14.
        float left = Mid - ((lv - 1) * 7f);
        for (int i = 0; i < lv; i++)
        {
            Disc(canvas, left + (i * 14f), 94, 5, Palette.Gold);
        }
    }

    /// <summary>An item: its role's colour under its white pictogram; the selected one lighter, in a gold ring.</summary>
    private static void ItemIcon(SKCanvas canvas, DesignItem item, bool selected)
    {
        // Items that stand for a known ground show that ground's icon in its own colours and
        // return early, with no role colour or pictogram.
        if (item.Kind == FieldKind && Grounds.Ids.Contains(item.Ground))
        {
            if (selected)
            {
                // Drawn first, so that the smaller icon on top leaves it visible as a ring.
                Tile(canvas, Palette.Gold);
            }

            canvas.Save();
            // Offset and scale go together to keep the icon centred: 7 + 86 + 7 and 4 + 92 + 4
            // both make 100.
            canvas.Translate(selected ? 7 : 4, selected ? 7 : 4);
            canvas.Scale(selected ? 0.86f : 0.92f);
            Grounds.Icon(canvas, item.Ground);
            canvas.Restore();
            return;
        }

        var colour = item.Kind == CarKind ? Palette.HeaderBlue : RoleColour(item.Tip);
        if (selected)
        {
            // The order makes the ring: the second tile, inset by 7, covers all of the gold but
            // its edge.
            Tile(canvas, Palette.Gold);
            Tile(canvas, Palette.Lighter(colour, 0.15f), 7);
        }
        else
        {
            // The same layering gives the plain icon a darker edge, 4 wide, between the insets 4
            // and 8.
            Tile(canvas, Palette.Darker(colour, 0.18f), 4);
            Tile(canvas, colour, 8);
        }

        canvas.Save();
        // Puts the pictogram's 0..100 at 15..85, an even margin of 15 on the tile.
        canvas.Translate(15, 15);
        canvas.Scale(0.7f);
        Look(item)(canvas);
        canvas.Restore();
    }

    /// <summary>
    /// Kind wins over name, and name over tip. A name missing from Looks yields null, which lets
    /// the tip decide: 9803 draws a person, 9805 a stopwatch, and other values a coin.
    /// </summary>
    private static Action<SKCanvas> Look(DesignItem item) =>
        item.Kind == CarKind ? Car : Looks.GetValueOrDefault(item.Name) ?? (item.Tip switch
        {
            PeopleTip => Person,
            SpeedTip => Stopwatch,
            _ => Coin,
        });

    /// <summary>
    /// An unknown tip gets the money colour, matching the coin that Look falls back to.
    /// </summary>
    private static SKColor RoleColour(int tip) => tip switch
    {
        PeopleTip => People,
        SpeedTip => Speed,
        MoneyTip => Money,
        _ => Money,
    };

    private static void CellFrame(SKCanvas canvas, SKColor rim, SKColor fill)
    {
        // Fill and rim share their corner centres, 4 + 22 and 5 + 21 both being 26, so the curves
        // stay parallel. The rim goes on last to lie over the fill's edge.
        using var body = RoundRect(4, 4, 96, 96, 22);
        Fill(canvas, body, fill);
        using var edge = RoundRect(5, 5, 95, 95, 21);
        Rim(canvas, edge, rim, 6);
    }

    // A tab: rounded on top, square at the bottom where it meets the tab's content.
    private static void TabGround(SKCanvas canvas, SKColor colour)
    {
        using var top = RoundRect(0, 0, 100, 100, 30);
        Fill(canvas, top, colour);
        // Squares off the lower corners by painting over them in the same colour. It starts at 50,
        // below the upper corners, which end at 30.
        using var bottom = RoundRect(0, 50, 100, 100, 0);
        Fill(canvas, bottom, colour);
    }

    /// <summary>
    /// Borrows a glyph drawn elsewhere, so changing Ink or Weight here does not reach it.
    /// </summary>
    private static void Car(SKCanvas canvas) => MainGlyphs.Manage(canvas);

    private static void Person(SKCanvas canvas)
    {
        Disc(canvas, Mid, 30, 14, Ink);
        using var body = RoundRect(28, 50, 72, 88, 16);
        Fill(canvas, body, Ink);
    }

    private static void Coin(SKCanvas canvas)
    {
        using var coin = Circle(Mid, Mid, 34);
        Rim(canvas, coin, Ink, Weight);
        Line(canvas, Ink, Weight, new(Mid, 32), new(Mid, 68));
    }

    private static void Lamp(SKCanvas canvas)
    {
        Line(canvas, Ink, Weight, new(40, 90), new(40, 22), new(64, 22));
        using var head = Polygon(new(56, 26), new(78, 26), new(72, 40), new(62, 40));
        Fill(canvas, head, Ink);
        Line(canvas, Ink, Weight, new(28, 90), new(52, 90));
    }

    private static void Canopy(SKCanvas canvas)
    {
        using var roof = Polygon(new(14, 44), new(50, 18), new(86, 44));
        Fill(canvas, roof, Ink);
        Line(canvas, Ink, Weight, new(24, 44), new(24, 86));
        Line(canvas, Ink, Weight, new(76, 44), new(76, 86));
    }

    private static void Cones(SKCanvas canvas)
    {
        // Each cone is 28 wide at its foot, so centres at 30 and 70 leave a gap of 12 between
        // them.
        foreach (float x in new[] { 30f, 70f })
        {
            using var cone = Polygon(new(x - 14, 84), new(x - 4, 30), new(x + 4, 30), new(x + 14, 84));
            Fill(canvas, cone, Ink);
        }

        Line(canvas, Ink, Weight, new(12, 88), new(88, 88));
    }

    private static void Stopwatch(SKCanvas canvas)
    {
        // Serves the timing board by name and also any unnamed item whose tip is SpeedTip.
        using var face = Circle(Mid, 56, 30);
        Rim(canvas, face, Ink, Weight);
        Line(canvas, Ink, Weight, new(Mid, 56), new(Mid, 38));
        Line(canvas, Ink, Weight, new(Mid, 56), new(64, 62));
        Line(canvas, Ink, Weight, new(40, 14), new(60, 14));
    }

    private static void Stand(SKCanvas canvas)
    {
        // The steps share the right edge at 86 while the left moves in from 14 to 26 to 40; gaps
        // of 2 keep them apart in a single colour.
        using var low = RoundRect(14, 66, 86, 86, 4);
        using var mid = RoundRect(26, 44, 86, 64, 4);
        using var high = RoundRect(40, 22, 86, 42, 4);
        Fill(canvas, low, Ink);
        Fill(canvas, mid, Ink);
        Fill(canvas, high, Ink);
    }

    private static void Cooler(SKCanvas canvas)
    {
        using var bottle = RoundRect(34, 12, 66, 40, 8);
        Fill(canvas, bottle, Ink);
        using var body = RoundRect(28, 44, 72, 90, 6);
        Rim(canvas, body, Ink, Weight);
        Disc(canvas, Mid, 62, 6, Ink);
    }

    private static void Bench(SKCanvas canvas)
    {
        using var back = RoundRect(14, 30, 86, 42, 4);
        using var seat = RoundRect(14, 52, 86, 62, 4);
        Fill(canvas, back, Ink);
        Fill(canvas, seat, Ink);
        Line(canvas, Ink, Weight, new(22, 62), new(22, 84));
        Line(canvas, Ink, Weight, new(78, 62), new(78, 84));
    }

    private static void Flower(SKCanvas canvas)
    {
        // Five petals, 72 degrees apart, on a circle of 14. Neighbouring centres lie about 16.5
        // apart, less than two radii of 10, so petals overlap, while the very middle stays open
        // because 14 exceeds 10.
        for (int i = 0; i < 5; i++)
        {
            float angle = i * MathF.PI * 2 / 5;
            Disc(canvas, Mid + (14 * MathF.Cos(angle)), 36 + (14 * MathF.Sin(angle)), 10, Ink);
        }

        Line(canvas, Ink, Weight, new(Mid, 52), new(Mid, 72));
        using var pot = Polygon(new(26, 70), new(74, 70), new(66, 90), new(34, 90));
        Fill(canvas, pot, Ink);
    }

    private static void Speaker(SKCanvas canvas)
    {
        using var horn = Polygon(new(16, 40), new(34, 40), new(66, 18), new(66, 82), new(34, 60), new(16, 60));
        Fill(canvas, horn, Ink);
        Line(canvas, Ink, Weight, new(78, 36), new(84, 50), new(78, 64));
    }

    private static void Markings(SKCanvas canvas)
    {
        // The edges narrow from 60 apart at the bottom to 24 at the top, which makes the road run
        // into the distance.
        Line(canvas, Ink, Weight, new(20, 90), new(38, 12));
        Line(canvas, Ink, Weight, new(80, 90), new(62, 12));
        foreach (float y in new[] { 22f, 48f, 74f })
        {
            Line(canvas, Ink, Weight, new(Mid, y), new(Mid, y + 12));
        }
    }

    private static void Rails(SKCanvas canvas)
    {
        Line(canvas, Ink, Weight, new(12, 40), new(88, 40));
        Line(canvas, Ink, Weight, new(12, 64), new(88, 64));
        foreach (float x in new[] { 20f, 50f, 80f })
        {
            Line(canvas, Ink, Weight, new(x, 28), new(x, 86));
        }
    }

    private static void Board(SKCanvas canvas)
    {
        // Two names in Looks share this drawing, so a change alters both icons.
        using var board = RoundRect(14, 16, 86, 66, 6);
        Rim(canvas, board, Ink, Weight);
        Line(canvas, Ink, Weight - 3, new(28, 34), new(72, 34));
        Line(canvas, Ink, Weight - 3, new(28, 50), new(58, 50));
        Line(canvas, Ink, Weight, new(30, 66), new(30, 88));
        Line(canvas, Ink, Weight, new(70, 66), new(70, 88));
    }

    private static void Camera(SKCanvas canvas)
    {
        using var body = Polygon(new(14, 30), new(70, 22), new(76, 50), new(20, 58));
        Fill(canvas, body, Ink);
        Line(canvas, Ink, Weight, new(48, 54), new(48, 88), new(24, 88));
    }

    private static void Kiosk(SKCanvas canvas)
    {
        using var roof = Polygon(new(10, 40), new(50, 14), new(90, 40));
        Fill(canvas, roof, Ink);
        using var room = RoundRect(22, 46, 78, 88, 4);
        Rim(canvas, room, Ink, Weight);
        Line(canvas, Ink, Weight, new(22, 62), new(78, 62));
    }

    private static void Tree(SKCanvas canvas)
    {
        Disc(canvas, Mid, 38, 26, Ink);
        using var trunk = RoundRect(44, 56, 56, 90, 3);
        Fill(canvas, trunk, Ink);
    }

    private static void Charger(SKCanvas canvas)
    {
        using var post = RoundRect(26, 14, 62, 90, 6);
        Rim(canvas, post, Ink, Weight);
        using var bolt = Polygon(new(48, 26), new(34, 54), new(46, 54), new(40, 78), new(56, 46), new(44, 46));
        Fill(canvas, bolt, Ink);
        Line(canvas, Ink, Weight - 2, new(62, 40), new(80, 40), new(80, 70));
    }

    private static void LightBox(SKCanvas canvas)
    {
        using var box = RoundRect(16, 20, 84, 72, 6);
        Fill(canvas, box, Ink);
        Line(canvas, Ink, Weight, new(Mid, 72), new(Mid, 90));
        Line(canvas, Ink, Weight - 3, new(10, 12), new(20, 20));
        Line(canvas, Ink, Weight - 3, new(90, 12), new(80, 20));
    }

    private static void Flyers(SKCanvas canvas)
    {
        using var back = Polygon(new(22, 22), new(66, 14), new(74, 72), new(30, 80));
        Rim(canvas, back, Ink, Weight - 2);
        // Filled after the outlined sheet, so it hides the part of that sheet it overlaps.
        using var front = RoundRect(34, 30, 80, 88, 4);
        Fill(canvas, front, Ink);
    }

    private static void Radio(SKCanvas canvas)
    {
        using var body = RoundRect(12, 38, 88, 86, 8);
        Rim(canvas, body, Ink, Weight);
        Disc(canvas, 34, 62, 10, Ink);
        Line(canvas, Ink, Weight - 3, new(54, 54), new(76, 54));
        Line(canvas, Ink, Weight - 3, new(54, 70), new(76, 70));
        Line(canvas, Ink, Weight - 2, new(30, 38), new(70, 14));
    }

    private static void Screen(SKCanvas canvas)
    {
        using var frame = RoundRect(12, 18, 88, 70, 6);
        Rim(canvas, frame, Ink, Weight);
        using var play = Polygon(new(42, 30), new(62, 44), new(42, 58));
        Fill(canvas, play, Ink);
        Line(canvas, Ink, Weight, new(34, 88), new(66, 88));
        Line(canvas, Ink, Weight, new(Mid, 70), new(Mid, 88));
    }

    private static void Neon(SKCanvas canvas)
    {
        // Laid out evenly around (50, 50), because the star below is given sizes but no position.
        using var sign = RoundRect(12, 24, 88, 76, 12);
        Rim(canvas, sign, Ink, Weight);
        using var star = Star(18, 8);
        Fill(canvas, star, Ink);
    }

    /// <summary>The grounds' stage pictures and the upgrade items, as the design tables list them.</summary>
    private sealed record Design(List<(int Ground, int Lv, string Patch)> Stages, List<DesignItem> Items)
    {
        public static Design Read()
        {
            string file = Path.Combine(Repository(), Tables.Replace('/', Path.DirectorySeparatorChar));
            // The document is disposed when Read returns and its elements die with it. Rows is
            // lazy, so both ToList calls must finish the reading before then.
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            var stages = Rows(json, "lo.BuildInfo").Select(r => (Int(r, "BuildId"), Int(r, "lv"), Str(r, "patch"))).ToList();
            // Whole division keeps the ground and drops the item's number within it: an upgradeID
            // of 1203 gives ground 12.
            var items = Rows(json, "lo.UpgradeItem").Select(r => new DesignItem(
                Int(r, "upgradeID") / 100, Str(r, "name"), Int(r, "achievementTypeID"), Int(r, "tipsId"), Str(r, "pic"))).ToList();
            return new Design(stages, items);
        }

        /// <summary>
        /// A table keeps its column names once, in "properties", and each row in "values" as a bare
        /// array in the same order. Names [a, b] with row [1, 2] become a = 1, b = 2.
        /// </summary>
        private static IEnumerable<Dictionary<string, JsonElement>> Rows(JsonDocument json, string table)
        {
            var t = json.RootElement.GetProperty(table);
            var names = t.GetProperty("properties").EnumerateArray().Select(p => p.GetString()!).ToList();
            foreach (var row in t.GetProperty("values").EnumerateArray())
            {
                // Zip stops at the shorter side, so a short row lacks its last columns and fails
                // only when one is asked for. A column name listed twice makes ToDictionary throw.
                yield return names.Zip(row.EnumerateArray()).ToDictionary(p => p.First, p => p.Second);
            }
        }

        /// <summary>
        /// A missing column or a value that is not a whole number throws, which stops the
        /// enumeration instead of yielding a wrong picture.
        /// </summary>
        private static int Int(Dictionary<string, JsonElement> row, string name) => row[name].GetInt32();

        /// <summary>
        /// A JSON null becomes an empty text; a number or other kind throws.
        /// </summary>
        private static string Str(Dictionary<string, JsonElement> row, string name) => row[name].GetString() ?? string.Empty;

        private static string Repository()
        {
            // The working directory comes first, so with several checkouts the one it lies in wins
            // over the one holding the program.
            foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            {
                // Climbs one folder at a time; Parent is null at the root, which ends the search
                // from this start.
                for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                {
                    if (File.Exists(Path.Combine(dir.FullName, "Marvek.sln")))
                    {
                        return dir.FullName;
                    }
                }
            }

            // Reached when neither climb meets Marvek.sln. If only the table file is absent,
            // File.ReadAllText throws instead.
            throw new InvalidOperationException("ImageGen: the design tables are not found; run it inside the repository.");
        }
    }

    /// <summary>An upgrade item as its icon needs it: its ground (its id's hundreds), name, kind, tip and picture name.</summary>
    private sealed record DesignItem(int Ground, string Name, int Kind, int Tip, string Pic);
}
