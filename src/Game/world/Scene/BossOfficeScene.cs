/*
 * Assembles the office from coloured primitives under one node and hands back the boss's BossRole
 * for the caller to use. Build places the node in the campus frame, then passes it to Room,
 * Furniture and Boss, which position everything in that node's local space. There the back wall is
 * at +z and the entrance at -z. No state is kept between calls; the methods share only constants
 * and colours.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Marvek.World.Scene;

/// <summary>
/// The boss's office beside the enrolment hall, open to the sky like the restroom: a rug, a desk with a screen
/// and a phone, a bookcase and a plant, and the boss in a suit in the chair behind the desk, facing the player.
/// </summary>
public static class BossOfficeScene
{
    public const string Name = "BossOffice";
    public const string BossName = "Boss";
    public const float BossScale = 1.15f;

    // In the campus frame, left of the hall.
    public static readonly Vector3 Place = new(-21.3f, 0f, 12f);

    /// <summary>
    /// Half extents around the node's origin: the floor is 4.6 by 3.8 and the walls are centred on
    /// x = ±2.3 and z = ±1.9. The front wall pieces and most furniture use fixed x values, so a new
    /// HalfWidth needs those adjusted too.
    /// </summary>
    private const float HalfWidth = 2.3f;
    private const float HalfDepth = 1.9f;

    private static readonly Color Floor = Color.FromBytes(196, 160, 120);
    private static readonly Color Walls = Color.FromBytes(240, 235, 225);
    private static readonly Color Rug = Color.FromBytes(150, 40, 55);
    private static readonly Color DeskWood = Color.FromBytes(110, 70, 45);
    private static readonly Outfit Suit = new(Color.FromBytes(40, 45, 70), Color.FromBytes(30, 32, 50), Color.FromBytes(170, 170, 175), Headwear.Hair);

    public static BossRole Build(Transform root, Transform campus)
    {
        var t = Props.Point(root, Name, Vector3.Zero);
        // World position and rotation are set after parenting, so the office follows the campus's
        // turn whatever root's own transform is.
        t.position = SchoolScene.CampusPoint(campus, Place.X, Place.Z);
        t.rotation = campus.rotation;
        Room(t);
        Furniture(t);
        var boss = Boss(t, new Vector3(0f, 0f, 0.75f));
        // Tinting comes last, once the room, the furniture and the boss all hang under the node.
        DayNightDressing.Tint(t);
        return boss;
    }

    private static void Room(Transform t)
    {
        Props.Slab(t, "Floor", Vector3.Zero, new Vector2(HalfWidth * 2f, HalfDepth * 2f), Floor, 0.06f);
        Props.Slab(t, "Rug", new Vector3(0f, 0.02f, -0.2f), new Vector2(2.6f, 1.8f), Rug, 0.07f);
        Props.Box(t, "Wall Back", new Vector3(0f, 0.8f, HalfDepth), new Vector3(HalfWidth * 2f, 1.6f, 0.12f), Walls);
        // Sits 0.07 in front of the wall's centre: the wall's inner face is at z = 1.84 and the
        // pane reaches 1.815, so it shows.
        Props.Box(t, "Window", new Vector3(0f, 1.1f, HalfDepth - 0.07f), new Vector3(1.6f, 0.6f, 0.03f), Color.FromBytes(150, 200, 240));
        Props.Box(t, "Wall Left", new Vector3(-HalfWidth, 0.55f, 0f), new Vector3(0.12f, 1.1f, HalfDepth * 2f), Walls);
        Props.Box(t, "Wall Right", new Vector3(HalfWidth, 0.55f, 0f), new Vector3(0.12f, 1.1f, HalfDepth * 2f), Walls);
        // Each front piece covers |x| from 0.7 to 2.3, which leaves an entrance 1.4 wide in the
        // middle.
        Props.Box(t, "Wall Front L", new Vector3(-1.5f, 0.3f, -HalfDepth), new Vector3(1.6f, 0.6f, 0.12f), Walls);
        Props.Box(t, "Wall Front R", new Vector3(1.5f, 0.3f, -HalfDepth), new Vector3(1.6f, 0.6f, 0.12f), Walls);
    }

    private static void Furniture(Transform t)
    {
        Props.Box(t, "Desk", new Vector3(0f, 0.38f, 0f), new Vector3(1.8f, 0.76f, 0.75f), DeskWood);
        Props.Box(t, "Screen", new Vector3(-0.35f, 0.98f, 0.1f), new Vector3(0.6f, 0.4f, 0.05f), Color.FromBytes(30, 30, 35));
        Props.Box(t, "Keyboard", new Vector3(-0.35f, 0.77f, -0.15f), new Vector3(0.5f, 0.03f, 0.18f), Color.FromBytes(60, 60, 65));
        Props.Box(t, "Phone", new Vector3(0.55f, 0.8f, -0.05f), new Vector3(0.22f, 0.08f, 0.18f), Color.FromBytes(220, 50, 50));
        Props.Box(t, "Chair", new Vector3(0f, 0.38f, 0.8f), new Vector3(0.55f, 0.08f, 0.55f), Color.FromBytes(35, 35, 40));
        Props.Box(t, "Chair Back", new Vector3(0f, 0.8f, 1.08f), new Vector3(0.55f, 0.8f, 0.08f), Color.FromBytes(35, 35, 40));
        Props.Box(t, "Bookcase", new Vector3(-1.75f, 0.7f, HalfDepth - 0.3f), new Vector3(0.8f, 1.4f, 0.4f), DeskWood);
        for (int i = 0; i < 3; i++)
        {
            // Rows are centred at heights 0.35, 0.77 and 1.19, and stand out 0.045 from the
            // bookcase's front at z = 1.4.
            Props.Box(t, "Books", new Vector3(-1.75f, 0.35f + i * 0.42f, HalfDepth - 0.52f), new Vector3(0.65f, 0.28f, 0.05f), LookParts.PickColor("books" + i, LookParts.BrightPalette));
        }

        Props.Shape(t, "Pot", PrimitiveMesh.Cylinder, new Vector3(1.8f, 0.2f, HalfDepth - 0.4f), new Vector3(0.4f, 0.2f, 0.4f), Color.FromBytes(200, 110, 60));
        Props.Shape(t, "Plant", PrimitiveMesh.Sphere, new Vector3(1.8f, 0.75f, HalfDepth - 0.4f), new Vector3(0.6f, 0.7f, 0.6f), Props.Leaf);
    }

    // Seated behind the desk, turned to face the player, in a suit with a red tie.
    private static BossRole Boss(Transform t, Vector3 seat)
    {
        var root = LookParts.Pivot(t, BossName, seat);
        // The half turn points the figure's +z at the entrance, so the shirt and tie, placed at
        // positive z, face the visitor.
        root.localEulerAngles = new Vector3(0f, 180f, 0f);
        root.localScale = new Vector3(BossScale, BossScale, BossScale);
        StudentLooks.BuildFigure(root, Suit);
        // The figure exists only after BuildFigure has run, hence the order.
        var figure = root.Find(StudentClips.FigurePath)!;
        LookParts.Shape(figure, "shirt", PrimitiveMesh.Cube, new Vector3(0f, 1.18f, 0.131f), new Vector3(0.12f, 0.2f, 0.01f), Color.white);
        // Lies 0.006 further out than the shirt, so the tie stays visible over it.
        LookParts.Shape(figure, "tie", PrimitiveMesh.Cube, new Vector3(0f, 1.1f, 0.137f), new Vector3(0.05f, 0.3f, 0.01f), Color.FromBytes(210, 30, 40));
        var animator = root.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = StudentClips.CreateController();
        var boss = root.sceneObject.AddComponent<BossRole>();
        boss.SelfAnimator = animator;
        return boss;
    }
}
