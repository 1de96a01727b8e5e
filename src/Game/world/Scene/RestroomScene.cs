using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;

namespace Marvek.World.Scene;

/// <summary>
/// The restroom beside the office, open to the sky so its visitors can be watched: a lobby of writing desks by
/// the door, a partition with the entrance, the men's stalls down the left wall and the women's down the right,
/// and the wash basins along the back. Its walls keep the visitors' paths; students never walk in.
/// </summary>
public static class RestroomScene
{
    public const string Name = "Restroom";
    public const string AreaName = "Restroom";
    public const int StallsPerKind = 3;
    public const int TablesPerSide = 3;

    // In the campus frame, right of the office; the door faces the plaza.
    public static readonly Vector3 Place = new(19.5f, 0f, 15.4f);

    private const float HalfWidth = 3.25f;
    private const float HalfDepth = 5.6f;
    private const float Wall = 0.12f;
    private const float WallHeight = 1.1f;
    private const float StallHeight = 1.6f;
    private const float DoorGap = 0.8f;
    private const float PartitionZ = -0.2f;
    private const float StallInner = 1.55f;
    private const float StallWidth = 1.6f;
    private const float FirstStallZ = 0.2f;

    private static readonly Color Tiles = Color.FromBytes(226, 236, 240);
    private static readonly Color Walls = Color.FromBytes(250, 248, 242);
    private static readonly Color MenTile = Color.FromBytes(90, 150, 225);
    private static readonly Color WomenTile = Color.FromBytes(240, 120, 160);
    private static readonly Color Porcelain = Color.FromBytes(252, 252, 252);
    private static readonly Color Desk = Color.FromBytes(185, 140, 95);

    public static ToiletManager Build(Transform root, Transform campus)
    {
        var t = Props.Point(root, Name, Vector3.Zero);
        t.position = SchoolScene.CampusPoint(campus, Place.X, Place.Z);
        t.rotation = campus.rotation;
        var nav = NavWorld.Current;
        Shell(t, nav);
        var manager = t.sceneObject.AddComponent<ToiletManager>();
        manager.createPos = Props.Point(t, "CreatePos", new Vector3(0f, 0f, -HalfDepth - 0.9f));
        manager.pcPos = Props.Point(t, "PcPos", new Vector3(0f, 0f, -HalfDepth + 0.8f));
        manager.toiletPos = Props.Point(t, "ToiletPos", new Vector3(0f, 0f, PartitionZ + 0.7f));
        manager.tableList = Tables(t);
        (manager.wcManPosList, manager.wcManAniList) = Stalls(t, nav, -1f, MenTile);
        (manager.wcWomanPosList, manager.wcWoManAniList) = Stalls(t, nav, 1f, WomenTile);
        manager.washManPosList = Basins(t, [-1.05f, -0.35f], MenTile);
        manager.washWoManPosList = Basins(t, [0.35f, 1.05f], WomenTile);
        nav.DefineArea(AreaName);
        nav.AddArea(NavShape.Rectangle(t.TransformPoint(new Vector3(0f, 0f, -0.75f)), new Vector2(HalfWidth * 2f, HalfDepth * 2f + 1.7f), t.eulerAngles.Y), AreaName);
        DayNightDressing.Tint(t);
        return manager;
    }

    // Floor, outer walls with the door, the partition with the entrance and a path out to the plaza.
    private static void Shell(Transform t, NavWorld nav)
    {
        Props.Slab(t, "Floor", Vector3.Zero, new Vector2(HalfWidth * 2f, HalfDepth * 2f), Tiles, 0.05f);
        Props.Slab(t, "Path", new Vector3(0f, 0f, -HalfDepth - 1.2f), new Vector2(DoorGap * 2f, 2.4f), Props.Paving, 0.04f);
        WallPiece(t, nav, "Wall Left", new Vector3(-HalfWidth, 0f, 0f), new Vector2(Wall, HalfDepth * 2f), WallHeight);
        WallPiece(t, nav, "Wall Right", new Vector3(HalfWidth, 0f, 0f), new Vector2(Wall, HalfDepth * 2f), WallHeight);
        WallPiece(t, nav, "Wall Back", new Vector3(0f, 0f, HalfDepth), new Vector2(HalfWidth * 2f, Wall), StallHeight);
        float side = HalfWidth - DoorGap;
        foreach (float sign in new[] { -1f, 1f })
        {
            float x = sign * (DoorGap + side / 2f);
            WallPiece(t, nav, "Wall Front", new Vector3(x, 0f, -HalfDepth), new Vector2(side, Wall), 0.7f);
            WallPiece(t, nav, "Partition", new Vector3(x, 0f, PartitionZ), new Vector2(side, Wall), WallHeight);
        }

        // The signs over the entrance: blue for the men's side, pink for the women's.
        Props.Box(t, "Sign Men", new Vector3(-0.5f, 1.5f, PartitionZ), new Vector3(0.5f, 0.5f, 0.06f), MenTile);
        Props.Box(t, "Sign Women", new Vector3(0.5f, 1.5f, PartitionZ), new Vector3(0.5f, 0.5f, 0.06f), WomenTile);
    }

    // Standing desks along both side walls of the lobby; the visitor writes facing the wall.
    private static Transform?[] Tables(Transform t)
    {
        var seats = new List<Transform?>();
        for (int row = 0; row < TablesPerSide; row++)
        {
            float z = -HalfDepth + 1.4f + row * 1.4f;
            foreach (float sign in new[] { -1f, 1f })
            {
                Props.Box(t, "Desk", new Vector3(sign * 2.75f, 0.45f, z), new Vector3(0.7f, 0.9f, 1.0f), Desk);
                Props.Box(t, "Paper", new Vector3(sign * 2.6f, 0.91f, z), new Vector3(0.25f, 0.02f, 0.35f), Porcelain);
                var seat = Props.Point(t, "Table " + (seats.Count + 1), new Vector3(sign * 2.0f, 0f, z));
                seat.localEulerAngles = new Vector3(0f, sign * 90f, 0f);
                seats.Add(seat);
            }
        }

        return seats.ToArray();
    }

    // Three stalls down one side wall (sign -1 left, 1 right), each with its bowl, its door and its point.
    private static (Transform?[] Points, Animator?[] Doors) Stalls(Transform t, NavWorld nav, float sign, Color tile)
    {
        var points = new Transform?[StallsPerKind];
        var doors = new Animator?[StallsPerKind];
        float depth = HalfWidth - StallInner;
        float x = sign * (StallInner + depth / 2f);
        for (int i = 0; i <= StallsPerKind; i++)
        {
            WallPiece(t, nav, "Stall Wall", new Vector3(x, 0f, FirstStallZ + i * StallWidth), new Vector2(depth, 0.08f), StallHeight, tile);
        }

        for (int i = 0; i < StallsPerKind; i++)
        {
            float z = FirstStallZ + (i + 0.5f) * StallWidth;
            Props.Shape(t, "Bowl", PrimitiveMesh.Cylinder, new Vector3(sign * (HalfWidth - 0.4f), 0.22f, z), new Vector3(0.45f, 0.22f, 0.5f), Porcelain);
            var point = Props.Point(t, "Stall " + (i + 1), new Vector3(sign * (HalfWidth - 0.8f), 0f, z));
            point.localEulerAngles = new Vector3(0f, -sign * 90f, 0f);
            points[i] = point;
            var hinge = Props.Point(t, "Door " + (i + 1), new Vector3(sign * StallInner, 0f, FirstStallZ + i * StallWidth + 0.04f));
            doors[i] = ToiletLooks.Door(hinge, StallWidth - 0.08f, StallHeight - 0.25f, LookParts.Lighter(tile, 0.35f), sign * 90f);
        }

        return (points, doors);
    }

    // Basins on the back wall, the tile behind them coloured by kind; the visitor stands facing the basin.
    private static Transform?[] Basins(Transform t, float[] xs, Color tile)
    {
        return xs.Select((x, i) =>
        {
            Props.Box(t, "Splashback", new Vector3(x, 1.05f, HalfDepth - 0.08f), new Vector3(0.6f, 0.5f, 0.04f), tile);
            Props.Box(t, "Basin", new Vector3(x, 0.8f, HalfDepth - 0.3f), new Vector3(0.5f, 0.14f, 0.4f), Porcelain);
            Props.Box(t, "Basin Stand", new Vector3(x, 0.37f, HalfDepth - 0.3f), new Vector3(0.14f, 0.74f, 0.14f), Porcelain);
            var point = Props.Point(t, "Wash " + (i + 1), new Vector3(x, 0f, HalfDepth - 0.85f));
            return (Transform?)point;
        }).ToArray();
    }

    private static void WallPiece(Transform t, NavWorld nav, string name, Vector3 local, Vector2 size, float height, Color? color = null)
    {
        Props.Box(t, name, local + new Vector3(0f, height / 2f, 0f), new Vector3(size.X, height, size.Y), color ?? Walls);
        nav.AddObstacle(NavShape.Rectangle(t.TransformPoint(local), size, t.eulerAngles.Y));
    }
}
