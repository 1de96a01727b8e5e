/*
 * Turns object names from the upgrade items into templates drawn from primitive shapes. Register
 * collects the names, asks Builder for a delegate, and registers it under a path, wrapped in
 * Finish, which builds the shapes and then tints them. Builder splits a name into look and level
 * and passes the level on as a tier from 1 to 6, so the look methods compare tiers, not levels.
 * Lookup runs through the Looks table, apart from the vacancy sign and the numbered adverts, which
 * Builder picks out itself. Lamps of a look are gathered under one child node, made when first
 * needed.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using lo;

namespace Marvek.World.Scene;

/// <summary>
/// The objects of the upgrade items, built in code and registered by path ("prefabs/" + folder + "/" + name).
/// A name is a look and a level ("bench_4"); each look grows with the level, a part more at levels 2, 4, 6,
/// 8 and 10. Every part takes the night tint, so the glow and the flash of the dresser reach it; lamps light up at night.
/// Looks stand in their mount's frame with the front towards -z.
/// </summary>
public static class ItemLooks
{
    /// <summary>
    /// The looks below test the tier: tier 2 starts at level 2, 3 at 4, 4 at 6, 5 at 8 and 6 at 10.
    /// Changing a number here moves that step for the looks together.
    /// </summary>
    private static readonly int[] TierLevels = [2, 4, 6, 8, 10];
    private static readonly Color Cone = new(1f, 0.48f, 0.12f);
    private static readonly Color Metal = new(0.62f, 0.64f, 0.68f);
    private static readonly Color Dark = new(0.2f, 0.21f, 0.24f);
    private static readonly Color Gold = new(0.98f, 0.78f, 0.2f);
    private static readonly Color Green = new(0.2f, 0.7f, 0.35f);
    private static readonly Color Soil = new(0.45f, 0.3f, 0.2f);

    /// <summary>
    /// Keys are the part of a name before its last underscore, matched by exact case; a new look
    /// needs its key here, or Register logs its names as unknown.
    /// </summary>
    private static readonly Dictionary<string, Action<Transform, int>> Looks = new(StringComparer.Ordinal)
    {
        ["bay"] = Bay,
        ["desk"] = Desk,
        ["table"] = Table,
        ["floodlights"] = Floodlights,
        ["pennants"] = Pennants,
        ["bench"] = Bench,
        ["flowerbed"] = Flowerbed,
        ["roadsign"] = RoadSign,
        ["lamppost"] = LampPost,
        ["kiosk"] = Kiosk,
        ["planter"] = Planter,
        ["noticeboard"] = NoticeBoard,
    };

    /// <summary>
    /// A whole name in itself: it has no level, so Builder compares it before looking for an
    /// underscore.
    /// </summary>
    public const string VacancyLook = "vacancy";

    /// <summary>
    /// Registers the template of every object name the items use (not the car items, whose names are car
    /// models); a name with no look is logged and left out, so the dresser reports it when it is asked for.
    /// </summary>
    public static void Register(GameEngine engine, IEnumerable<UpgradeItem> items)
    {
        foreach (var item in items.Where(i => i.achievementTypeID != (int)BuildUpgradeItemType.Car))
        {
            // fieldPrefab is a list split at "|"; null counts as empty and empty entries are
            // dropped, so "bench_1||bench_2" gives two names. The vacancy name joins the same
            // list.
            var names = (item.fieldPrefab ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();
            if (!string.IsNullOrEmpty(item.vacancyPrefab))
            {
                names.Add(item.vacancyPrefab);
            }

            foreach (string name in names.Where(n => n != BuildingModelBaseCtl.NoObject).Distinct())
            {
                string path = BuildingModelBaseCtl.TemplateRoot + item.fileFolder + "/" + name;
                // Items may share an object, and Register may run again, so a path already present
                // is kept and not registered twice.
                if (engine.Templates.IsRegistered(path))
                {
                    continue;
                }

                if (Builder(name) is { } build)
                {
                    // A delegate is handed over, not a finished object; the shapes come into being
                    // when it is called with a root.
                    engine.Templates.Register(path, root => Finish(root, build));
                }
                else
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Upgrade item {0}: there is no look for the object \"{1}\".", item.upgradeID, name));
                }
            }
        }
    }

    /// <summary>The builder of an object name: the vacancy, or a look and a level; none for an unknown name.</summary>
    public static Action<Transform>? Builder(string name)
    {
        if (name == VacancyLook)
        {
            return Vacancy;
        }

        // For "bench_4" the cut is 5, the look "bench" and the level 4, which is tier 3. The last
        // underscore counts, so a look may contain others. No underscore gives -1 and a leading
        // one 0, and both are refused, as are level 0 and, through NumberStyles.None, signs and
        // spaces.
        int cut = name.LastIndexOf('_');
        if (cut <= 0 || !int.TryParse(name.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            return null;
        }

        string look = name[..cut];
        // "ad3_5" is slot 3 at level 5, tier 3. A look that merely starts with "ad" but has no
        // plain number after it goes on to the table.
        if (look.StartsWith("ad", StringComparison.Ordinal) && int.TryParse(look.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out int slot))
        {
            return root => Advert(root, slot, Tier(level));
        }

        return Looks.TryGetValue(look, out var build) ? root => build(root, Tier(level)) : null;
    }

    /// <summary>1 at level 1, one more at each of the levels 2, 4, 6, 8 and 10.</summary>
    public static int Tier(int level) => 1 + TierLevels.Count(l => level >= l);

    private static void Finish(SceneObject root, Action<Transform> build)
    {
        build(root.transform);
        // Tinting follows building, so that the parts already hang under the root when it is
        // handed over.
        DayNightDressing.Tint(root.transform);
    }

    // A "for sale" sign beside a bay not bought yet: a yellow block on a post with a green plus on its top and sides, readable from any side.
    private static void Vacancy(Transform t)
    {
        var at = new Vector3(1.35f, 0, -1.9f);
        Props.Box(t, "Post", at + new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), Props.Wood);
        Props.Box(t, "Sign", at + new Vector3(0, 1.25f, 0), new Vector3(0.7f, 0.5f, 0.7f), Gold);
        // Each pair of bars crosses to make one plus: on the top, the front, the left and the
        // right of the sign. The sign is 0.7 wide and 0.5 high, so its faces lie 0.35 and 0.25
        // from the centre; offsets of 0.36 and 0.26 leave bars 0.02 thick resting on them.
        foreach (var (offset, size) in new[] { (new Vector3(0, 0.26f, 0), new Vector3(0.45f, 0.02f, 0.12f)), (new Vector3(0, 0.26f, 0), new Vector3(0.12f, 0.02f, 0.45f)), (new Vector3(0, 0, -0.36f), new Vector3(0.4f, 0.1f, 0.02f)), (new Vector3(0, 0, -0.36f), new Vector3(0.1f, 0.4f, 0.02f)), (new Vector3(-0.36f, 0, 0), new Vector3(0.02f, 0.1f, 0.4f)), (new Vector3(-0.36f, 0, 0), new Vector3(0.02f, 0.4f, 0.1f)), (new Vector3(0.36f, 0, 0), new Vector3(0.02f, 0.1f, 0.4f)), (new Vector3(0.36f, 0, 0), new Vector3(0.02f, 0.4f, 0.1f)) })
        {
            Props.Box(t, "Plus", at + new Vector3(0, 1.25f, 0) + offset, size, Green);
        }
    }

    // Cones round a practice bay, then a numbered post with a lamp.
    private static void Bay(Transform t, int tier)
    {
        // Front corners come first, so tier 1 sets two cones at the front and tier 2 fills in the
        // back.
        var corners = new[] { (-1.45f, -2f), (1.45f, -2f), (-1.45f, 2f), (1.45f, 2f) };
        foreach (var (x, z) in corners.Take(tier >= 2 ? 4 : 2))
        {
            TrafficCone(t, new Vector3(x, 0, z));
        }

        if (tier >= 3)
        {
            Props.Shape(t, "Post", PrimitiveMesh.Cylinder, new Vector3(1.75f, 0.8f, 0.4f), new Vector3(0.1f, 1.6f, 0.1f), Metal);
            Props.Box(t, "Plate", new Vector3(1.75f, 1.5f, 0.4f), new Vector3(0.06f, 0.4f, 0.5f), tier >= 6 ? Gold : Props.White);
        }

        if (tier >= 4)
        {
            Props.Slab(t, "Stop Bar", new Vector3(0, 0.02f, -2.25f), new Vector2(2.3f, 0.18f), Gold);
        }

        if (tier >= 5)
        {
            DayNightDressing.AddLamp(Lamps(t), new Vector3(1.75f, 1.8f, 0.4f), 0.25f, 2.2f);
        }
    }

    // Things on an enrolment counter: a screen, a plant, a lamp, queue posts and a banner.
    private static void Desk(Transform t, int tier)
    {
        // Heights count from the top of the desk that GroundBuilder.Counter builds, at 0.45 + 0.45
        // = 0.9: the stand fills 0.9 to 1.0 and the screen starts at 0.98.
        Props.Box(t, "Screen", new Vector3(0.45f, 1.15f, 0.4f), new Vector3(0.5f, 0.34f, 0.05f), Dark);
        Props.Box(t, "Stand", new Vector3(0.45f, 0.95f, 0.42f), new Vector3(0.08f, 0.1f, 0.08f), Metal);
        if (tier >= 2)
        {
            Props.Shape(t, "Pot", PrimitiveMesh.Cylinder, new Vector3(-0.6f, 1f, 0.35f), new Vector3(0.2f, 0.2f, 0.2f), Soil);
            Props.Shape(t, "Plant", PrimitiveMesh.Sphere, new Vector3(-0.6f, 1.22f, 0.35f), new Vector3(0.3f, 0.3f, 0.3f), Props.Leaf);
        }

        if (tier >= 3)
        {
            DayNightDressing.AddLamp(Lamps(t), new Vector3(-0.2f, 1.25f, 0.45f), 0.14f);
        }

        if (tier >= 4)
        {
            foreach (float x in new[] { -0.8f, 0.8f })
            {
                Props.Shape(t, "Queue Post", PrimitiveMesh.Cylinder, new Vector3(x, 0.45f, -0.7f), new Vector3(0.08f, 0.9f, 0.08f), Metal);
            }

            Props.Box(t, "Rope", new Vector3(0, 0.8f, -0.7f), new Vector3(1.6f, 0.05f, 0.05f), new Color(0.85f, 0.2f, 0.25f));
        }

        if (tier >= 5)
        {
            Props.Box(t, "Banner", new Vector3(0, 2f, 1.5f), new Vector3(1.6f, 0.5f, 0.05f), tier >= 6 ? Gold : new Color(0.25f, 0.5f, 0.9f));
        }
    }

    // Things on a table: plates, cups, a vase and, last, a parasol.
    private static void Table(Transform t, int tier)
    {
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            Props.Shape(t, "Plate", PrimitiveMesh.Cylinder, new Vector3(x, 0.8f, 0.15f), new Vector3(0.3f, 0.02f, 0.3f), Props.White);
            if (tier >= 2)
            {
                Props.Shape(t, "Cup", PrimitiveMesh.Cylinder, new Vector3(x, 0.86f, 0.45f), new Vector3(0.1f, 0.12f, 0.1f), new Color(0.9f, 0.35f, 0.3f));
            }
        }

        if (tier >= 3)
        {
            Props.Shape(t, "Vase", PrimitiveMesh.Cylinder, new Vector3(0, 0.9f, 0.5f), new Vector3(0.12f, 0.22f, 0.12f), new Color(0.4f, 0.6f, 0.9f));
            Props.Shape(t, "Flower", PrimitiveMesh.Sphere, new Vector3(0, 1.08f, 0.5f), new Vector3(0.16f, 0.16f, 0.16f), new Color(0.95f, 0.4f, 0.65f));
        }

        if (tier >= 4)
        {
            Props.Shape(t, "Parasol Pole", PrimitiveMesh.Cylinder, new Vector3(0, 1.4f, 0.3f), new Vector3(0.06f, 1.3f, 0.06f), Metal);
            Props.Shape(t, "Parasol", PrimitiveMesh.Cone, new Vector3(0, 2.15f, 0.3f), new Vector3(1.8f, 0.4f, 1.8f), tier >= 6 ? Gold : new Color(0.95f, 0.45f, 0.3f));
        }

        if (tier >= 5)
        {
            DayNightDressing.AddLamp(Lamps(t), new Vector3(0, 1.85f, 0.3f), 0.16f);
        }
    }

    // Light towers at the corners of the ground, more and taller with the level.
    private static void Floodlights(Transform t, int tier)
    {
        // The back pair is listed first, since tier 1 takes two towers. The front pair stands at x
        // = +-5.2, inside the end of the front fence at 5.5, and so leaves free the openings from
        // 5.5 to 7.5 where students enter and leave.
        var corners = new[] { new Vector3(-7.1f, 0, 7.5f), new Vector3(7.1f, 0, 7.5f), new Vector3(-5.2f, 0, -7.6f), new Vector3(5.2f, 0, -7.6f) };
        float height = tier >= 3 ? 5f : 4f;
        var lamps = Lamps(t);
        foreach (var at in corners.Take(tier >= 2 ? 4 : 2))
        {
            Props.Shape(t, "Tower", PrimitiveMesh.Cylinder, at + new Vector3(0, height / 2f, 0), new Vector3(0.18f, height, 0.18f), tier >= 5 ? Props.White : Metal);
            int heads = tier >= 4 ? 2 : 1;
            for (int h = 0; h < heads; h++)
            {
                var head = at + new Vector3((h - (heads - 1) / 2f) * 0.5f, height, 0);
                Props.Box(t, "Lamp Head", head, new Vector3(0.45f, 0.3f, 0.3f), tier >= 6 ? Gold : Dark);
                // The first head passes 3 as the last value and a second one 0, so a tower gives
                // that value once however many heads it has.
                DayNightDressing.AddLamp(lamps, head + new Vector3(0, -0.05f, 0), 0.3f, h == 0 ? 3f : 0f);
            }
        }
    }

    // Poles along the side fences with a row of little flags.
    private static void Pennants(Transform t, int tier)
    {
        // Taken from the start, and out of order along the fence, so a short row is still spread
        // out: tier 1 uses z = -5 and 3, tier 2 adds -1. From tier 5 on the six places are full,
        // and tier 6 is held to them.
        float[] rows = [-5f, 3f, -1f, 6.5f, -3f, 1f];
        foreach (float side in new[] { -7.35f, 7.35f })
        {
            foreach (float z in rows.Take(Math.Min(tier + 1, rows.Length)))
            {
                Props.Shape(t, "Pole", PrimitiveMesh.Cylinder, new Vector3(side, 1.2f, z), new Vector3(0.08f, 2.4f, 0.08f), Props.White);
                // z goes down to -5 and % keeps the sign of its left side in C#, so 10 is added to
                // keep the index from turning negative. The colour hangs on z alone, which makes
                // facing flags match.
                Props.Box(t, "Flag", new Vector3(side, 2.2f, z + 0.3f), new Vector3(0.04f, 0.35f, 0.55f), LookParts.BrightPalette[(int)(z + 10) % LookParts.BrightPalette.Count]);
            }
        }
    }

    // Benches along the fence, then a bin and an awning.
    private static void Bench(Transform t, int tier)
    {
        int seats = tier >= 2 ? 2 : 1;
        for (int i = 0; i < seats; i++)
        {
            float x = seats == 1 ? 0f : (i - 0.5f) * 1.15f;
            var seatColour = tier >= 5 ? LookParts.BrightPalette[i + 1] : Props.Wood;
            Props.Box(t, "Seat", new Vector3(x, 0.45f, 0), new Vector3(1f, 0.08f, 0.4f), seatColour);
            Props.Box(t, "Back", new Vector3(x, 0.75f, 0.18f), new Vector3(1f, 0.35f, 0.06f), seatColour);
            Props.Box(t, "Legs", new Vector3(x, 0.22f, 0), new Vector3(0.9f, 0.44f, 0.3f), Dark);
        }

        if (tier >= 3)
        {
            Props.Shape(t, "Bin", PrimitiveMesh.Cylinder, new Vector3(-1.35f, 0.35f, 0), new Vector3(0.35f, 0.7f, 0.35f), Green);
        }

        if (tier >= 4)
        {
            foreach (float x in new[] { -1.1f, 1.1f })
            {
                Props.Box(t, "Awning Post", new Vector3(x, 1.1f, 0.3f), new Vector3(0.08f, 2.2f, 0.08f), Metal);
            }

            Props.Box(t, "Awning", new Vector3(0, 2.2f, 0), new Vector3(2.4f, 0.08f, 1f), new Color(0.3f, 0.6f, 0.9f));
        }

        if (tier >= 6)
        {
            DayNightDressing.AddLamp(Lamps(t), new Vector3(0, 2.05f, 0), 0.2f, 2f);
        }
    }

    // A bed of flowers that fills up.
    private static void Flowerbed(Transform t, int tier)
    {
        Props.Box(t, "Bed", new Vector3(0, 0.15f, 0), new Vector3(2f, 0.3f, 0.8f), Props.White);
        Props.Box(t, "Soil", new Vector3(0, 0.31f, 0), new Vector3(1.85f, 0.04f, 0.65f), Soil);
        int flowers = 2 + 2 * tier;
        for (int i = 0; i < flowers; i++)
        {
            // Flowers stand in pairs, the two of a pair at the same x in the front and back row.
            // At tier 1 there are 4, the divisor is 3 / 2 = 1 and the pairs stand at -0.8 and 0.8;
            // at tier 6 there are 14, and seven pairs stand 1.6 / 6 apart over the same width.
            // Both i / 2 and the divisor are whole-number divisions.
            float x = -0.8f + 1.6f * (i / 2) / Math.Max(1, (flowers - 1) / 2);
            float z = i % 2 == 0 ? -0.15f : 0.15f;
            // The remainder keeps the index at 0 to 7, so the palette needs at least eight
            // colours; the papers, posters and neon below count on that too.
            Props.Shape(t, "Flower", PrimitiveMesh.Sphere, new Vector3(x, 0.48f, z), new Vector3(0.22f, 0.22f, 0.22f), LookParts.BrightPalette[i % 8]);
        }
    }

    // Road signs, then a small traffic light.
    private static void RoadSign(Transform t, int tier)
    {
        Props.Shape(t, "Post", PrimitiveMesh.Cylinder, new Vector3(-0.4f, 0.9f, 0), new Vector3(0.08f, 1.8f, 0.08f), Metal);
        Props.Shape(t, "Sign", PrimitiveMesh.Cylinder, new Vector3(-0.4f, 1.85f, -0.05f), new Vector3(0.6f, 0.05f, 0.6f), new Color(0.9f, 0.2f, 0.2f)).localEulerAngles = new Vector3(90f, 0, 0);
        if (tier >= 2)
        {
            Props.Shape(t, "Post 2", PrimitiveMesh.Cylinder, new Vector3(0.5f, 0.8f, 0), new Vector3(0.08f, 1.6f, 0.08f), Metal);
            Props.Box(t, "Sign 2", new Vector3(0.5f, 1.65f, -0.05f), new Vector3(0.55f, 0.55f, 0.04f), new Color(0.2f, 0.45f, 0.9f));
        }

        if (tier >= 4)
        {
            Props.Box(t, "Signal", new Vector3(1.1f, 1.2f, 0), new Vector3(0.3f, 0.8f, 0.25f), Dark);
            var lamps = new[] { new Color(0.9f, 0.2f, 0.2f), Gold, Green };
            for (int i = 0; i < lamps.Length; i++)
            {
                // Each lamp is 0.24 lower than the last: red at 1.45, gold at 1.21, green at 0.97,
                // set on the front face of the box at z = -0.125.
                Props.Shape(t, "Signal Lamp", PrimitiveMesh.Sphere, new Vector3(1.1f, 1.45f - i * 0.24f, -0.13f), new Vector3(0.16f, 0.16f, 0.06f), lamps[i]);
            }
        }
    }

    // A street lamp that gets a second head and a flower basket.
    private static void LampPost(Transform t, int tier)
    {
        Props.Shape(t, "Pole", PrimitiveMesh.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.14f, 3.2f, 0.14f), Dark);
        int heads = tier >= 2 ? 2 : 1;
        var lamps = Lamps(t);
        for (int h = 0; h < heads; h++)
        {
            float x = heads == 1 ? 0f : (h - 0.5f) * 0.8f;
            // The arm reaches from the pole to the head: for x = 0.4 it is centred at 0.2 and 0.5
            // long, so it runs from -0.05 to 0.45. With one head it shrinks to a stub of 0.1.
            Props.Box(t, "Arm", new Vector3(x / 2f, 3.15f, 0), new Vector3(Math.Abs(x) + 0.1f, 0.06f, 0.06f), Dark);
            Props.Shape(t, "Shade", PrimitiveMesh.Cone, new Vector3(x, 3.15f, 0), new Vector3(0.45f, 0.3f, 0.45f), tier >= 5 ? Gold : Dark);
            DayNightDressing.AddLamp(lamps, new Vector3(x, 2.95f, 0), 0.24f, h == 0 ? 3f : 0f);
        }

        if (tier >= 3)
        {
            Props.Shape(t, "Basket", PrimitiveMesh.Sphere, new Vector3(0, 2.2f, 0), new Vector3(0.5f, 0.35f, 0.5f), new Color(0.95f, 0.45f, 0.65f));
        }

        if (tier >= 4)
        {
            Props.Box(t, "Banner", new Vector3(0.25f, 2.6f, 0), new Vector3(0.4f, 0.7f, 0.03f), LookParts.BrightPalette[1]);
        }
    }

    // Water coolers under a little roof.
    private static void Kiosk(Transform t, int tier)
    {
        int coolers = tier >= 2 ? 2 : 1;
        for (int i = 0; i < coolers; i++)
        {
            float x = coolers == 1 ? 0f : (i - 0.5f) * 0.8f;
            Props.Box(t, "Cooler", new Vector3(x, 0.5f, 0), new Vector3(0.5f, 1f, 0.45f), Props.White);
            Props.Shape(t, "Bottle", PrimitiveMesh.Cylinder, new Vector3(x, 1.2f, 0), new Vector3(0.32f, 0.4f, 0.32f), new Color(0.45f, 0.75f, 0.98f));
        }

        if (tier >= 3)
        {
            foreach (float x in new[] { -0.85f, 0.85f })
            {
                Props.Box(t, "Roof Post", new Vector3(x, 1.1f, 0.3f), new Vector3(0.08f, 2.2f, 0.08f), Props.Wood);
            }

            Props.Box(t, "Roof", new Vector3(0, 2.25f, 0), new Vector3(2f, 0.12f, 1.1f), new Color(0.9f, 0.35f, 0.3f));
        }

        if (tier >= 5)
        {
            // Stands on the roof, which is there from tier 3 and has its top at 2.31; the sign's
            // lower edge is at 2.325.
            Props.Box(t, "Sign", new Vector3(0, 2.5f, -0.5f), new Vector3(1.2f, 0.35f, 0.05f), Gold);
        }
    }

    // A tree in a box that grows.
    private static void Planter(Transform t, int tier)
    {
        Props.Box(t, "Box", new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.5f, 0.9f), Props.Wood);
        // Trunk and crown are both sized from this, so they stay joined as the tree grows, from
        // 1.15 at tier 1 to 2.4 at tier 6; the 0.5 added to their heights is the top of the box.
        float crown = 0.9f + 0.25f * tier;
        Props.Shape(t, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0, 0.5f + crown * 0.4f, 0), new Vector3(0.18f, crown * 0.8f, 0.18f), Props.Wood);
        Props.Shape(t, "Crown", PrimitiveMesh.Sphere, new Vector3(0, 0.5f + crown, 0), Vector3.One * crown, Props.Leaf);
        if (tier >= 3)
        {
            Props.Shape(t, "Shrub", PrimitiveMesh.Sphere, new Vector3(0.8f, 0.3f, 0), new Vector3(0.6f, 0.5f, 0.6f), Green);
        }
    }

    // A notice board that fills with papers.
    private static void NoticeBoard(Transform t, int tier)
    {
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            Props.Box(t, "Leg", new Vector3(x, 0.75f, 0), new Vector3(0.08f, 1.5f, 0.08f), Props.Wood);
        }

        Props.Box(t, "Board", new Vector3(0, 1.3f, 0), new Vector3(1.6f, 0.95f, 0.06f), new Color(0.75f, 0.55f, 0.35f));
        for (int i = 0; i < tier + 1; i++)
        {
            // Four papers to a row: the fifth (i = 4) begins a second row at y = 1.08. Tier 6 pins
            // seven, so two rows are enough.
            var at = new Vector3(-0.55f + (i % 4) * 0.37f, 1.5f - (i / 4) * 0.42f, -0.04f);
            Props.Box(t, "Paper", at, new Vector3(0.28f, 0.34f, 0.02f), i % 3 == 0 ? Props.White : LookParts.BrightPalette[i % 8]);
        }
    }

    // The billboard's adverts, each in its own place around the board (posts at x = +-1.8, board 5 wide at y 3.6).
    private static void Advert(Transform t, int slot, int tier)
    {
        var colour = LookParts.BrightPalette[slot % LookParts.BrightPalette.Count];
        switch (slot)
        {
            case 1:
                // The cap of 4 keeps the posters on the board: the fourth is centred at 1.8 and
                // ends at 2.25, while the board ends at 2.5.
                for (int i = 0; i < Math.Min(tier, 4); i++)
                {
                    Props.Box(t, "Poster", new Vector3(-1.8f + i * 1.2f, 4.3f, -0.17f), new Vector3(0.9f, 0.55f, 0.02f), LookParts.BrightPalette[(i + 3) % 8]);
                }

                break;
            case 2:
                Props.Box(t, "Light Box", new Vector3(-1.2f, 5.1f, 0), new Vector3(1.6f, 0.7f, 0.3f), Props.White);
                DayNightDressing.AddLamp(Lamps(t), new Vector3(-1.2f, 5.1f, -0.2f), 0.3f);
                break;
            case 3:
                Props.Box(t, "Flyer Stand", new Vector3(-3.2f, 0.6f, -0.3f), new Vector3(0.6f, 1.2f, 0.3f), colour);
                Props.Box(t, "Flyers", new Vector3(-3.2f, 1.25f, -0.3f), new Vector3(0.5f, 0.1f + 0.05f * tier, 0.25f), Props.White);
                break;
            case 4:
                Props.Shape(t, "Speaker Pole", PrimitiveMesh.Cylinder, new Vector3(3.2f, 1.4f, 0), new Vector3(0.1f, 2.8f, 0.1f), Metal);
                Props.Shape(t, "Speaker", PrimitiveMesh.Cone, new Vector3(3.2f, 2.8f, -0.2f), new Vector3(0.5f, 0.5f, 0.5f), colour).localEulerAngles = new Vector3(-90f, 0, 0);
                break;
            case 5:
                // Shares the top edge of the board with the light box of slot 2, which ends at x =
                // -0.4; this screen begins at 0.4.
                Props.Box(t, "Screen", new Vector3(1.2f, 5.1f, 0), new Vector3(1.6f, 0.9f, 0.15f), Dark);
                Props.Box(t, "Picture", new Vector3(1.2f, 5.1f, -0.09f), new Vector3(1.4f, 0.7f, 0.02f), colour);
                break;
            // Slot 0 and slots from 6 up come here. The strips hang below the board, whose lower
            // edge is at 2.5; tier 1 gives 3 and from tier 4 on there are 6, centred from x = -1.5
            // to 1.5.
            default:
                for (int i = 0; i < Math.Min(tier + 2, 6); i++)
                {
                    Props.Box(t, "Neon", new Vector3(-1.5f + i * 0.6f, 2.35f, -0.2f), new Vector3(0.45f, 0.12f, 0.04f), LookParts.BrightPalette[(i + slot) % 8]);
                }

                DayNightDressing.AddLamp(Lamps(t), new Vector3(0, 2.35f, -0.3f), 0.2f);
                break;
        }
    }

    private static void TrafficCone(Transform t, Vector3 at)
    {
        // The cone is 0.75 high, so lifting its centre by half of that puts its foot on the given
        // point.
        Props.Shape(t, "Cone", PrimitiveMesh.Cone, at + new Vector3(0, 0.375f, 0), new Vector3(0.45f, 0.75f, 0.45f), Cone);
        Props.Shape(t, "Cone Band", PrimitiveMesh.Cylinder, at + new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.1f, 0.3f), Props.White);
    }

    // The lamps of a look hang under their own switch.
    private static Transform Lamps(Transform t) => t.Find("Lamps") ?? Props.Point(t, "Lamps", Vector3.Zero);
}
