using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;
using lo;
using Marvek.Model;

namespace Marvek.World.Scene;

/// <summary>
/// The school scene "game", built in code. The campus is laid out in its own frame (x to the right of the
/// screen, z away from the viewer) and turned to face the camera: a street with the spawn points, the gate and
/// a plaza, the enrolment hall and the office, then an avenue with six rows of two grounds each.
/// </summary>
public static class SchoolScene
{
    public const string Name = "game";
    public const int BuildIndex = 1;
    public const float CampusYaw = 110f;
    public const float StudentWalkSpeed = 3.2f;
    public const float FirstRowZ = 31f;
    public const float RowSpacing = 17f;
    public const float GroundOffsetX = 11f;
    public const float AvenueHalfWidth = 3f;
    public const float CampusHalfWidth = 24f;

    /// <summary>The grounds of each row, left then right, in the order they open.</summary>
    public static readonly (int Left, int Right)[] Rows = [(2, 5), (6, 9), (7, 8), (10, 4), (11, 12), (13, 14)];

    public static float CampusLength => FirstRowZ + RowSpacing * Rows.Length;

    /// <summary>Registers the scene and the model preview's template, which panels may use from the start.</summary>
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, BuildIndex, _ => Build(engine));
        RenderModelTemplate.Register(engine);
    }

    /// <summary>Builds the whole scene; the world root comes last so the template lists and grounds exist when it wakes.</summary>
    public static GameControl Build(GameEngine engine)
    {
        var tables = DataVO.instance?.configDataManager;
        var rows = tables?.GetAllBaseBuildings() ?? new List<Architecture>();
        SchoolPreload.Roles(engine, tables?.GetRolesByTyle(RoleController.StudentKindType) ?? new List<BaseRole>(), tables?.GetAllExpert() ?? new List<BaseRole>());
        SchoolPreload.Cars(engine, tables);
        SchoolPreload.Effects(engine);
        SchoolPreload.BuildingPool();
        var nav = NavWorld.For(engine);
        nav.Clear();
        var campus = new SceneObject("Campus").transform;
        campus.eulerAngles = new Vector3(0, CampusYaw, 0);
        BuildGrounds(campus, nav);
        // The buildings' parent sits at the world origin unturned: every student is its child, and a
        // plain parent keeps their per-frame position work cheap. Each ground carries the campus turn itself.
        var buildingNode = new SceneObject("BuildingNode").transform;
        BuildBuildings(engine, new CampusFrame(campus, buildingNode), rows, tables);
        PlazaRewards.Build(campus, buildingNode);
        SchoolDressing.Build(engine, tables, campus, buildingNode);
        var root = BuildRoot(engine, campus, buildingNode);
        LostLegacyScene.Build(engine, root.transform, tables);
        CameraScene.Build(engine, campus, buildingNode, rows, id => tables?.GetBuildingUpgradeItemById(id));
        AmbienceScene.Build(campus, buildingNode);
        BuildLight();
        SceneValidator.Report(SceneValidator.Check(rows, buildingNode, root, tables));
        return root;
    }

    /// <summary>A point of the campus frame in the world.</summary>
    public static Vector3 CampusPoint(Transform campus, float x, float z) => campus.TransformPoint(new Vector3(x, 0, z));

    /// <summary>The campus frame and the node the buildings hang under: campus places become node places.</summary>
    private readonly record struct CampusFrame(Transform Campus, Transform Node)
    {
        public Vector3 Place(Vector3 local) => Campus.TransformPoint(local);

        public float Yaw(float yaw) => yaw + CampusYaw;
    }

    private static void BuildBuildings(GameEngine engine, CampusFrame frame, List<Architecture> rows, ConfigDataManager? tables)
    {
        var builder = new GroundBuilder(engine, id => tables?.GetBuildingUpgradeItemById(id));
        foreach (var row in rows)
        {
            if (GroundPlace(row.Id) is { } place)
            {
                if (GroundBuilder.HasFields(row))
                {
                    builder.BuildGround(frame.Node, row, frame.Place(place.Local), frame.Yaw(place.Yaw));
                }
                else
                {
                    Log.Error($"SchoolScene: ground {row.Id} has no fields or lines in its design row; it is not built.");
                }

                continue;
            }

            BuildFacility(builder, frame, row.Id);
        }
    }

    /// <summary>Where a ground stands in the campus frame and which way it faces; none for the facilities.</summary>
    public static (Vector3 Local, float Yaw)? GroundPlace(int id)
    {
        if (id == GroundBuilder.HallId)
        {
            return (new Vector3(-GroundOffsetX, 0, 15f), -90f);
        }

        for (int r = 0; r < Rows.Length; r++)
        {
            float z = FirstRowZ + r * RowSpacing;
            if (Rows[r].Left == id)
            {
                return (new Vector3(-GroundOffsetX, 0, z), -90f);
            }

            if (Rows[r].Right == id)
            {
                return (new Vector3(GroundOffsetX, 0, z), 90f);
            }
        }

        return null;
    }

    private static void BuildFacility(GroundBuilder builder, CampusFrame frame, int id)
    {
        var node = frame.Node;
        switch (id)
        {
            case 1:
                builder.BuildFacility(node, id, frame.Place(new Vector3(GroundOffsetX, 0, 15f)), frame.Yaw(90f), new Vector2(9f, 7f), Facilities.Office);
                break;
            case 15:
                builder.BuildFacility(node, id, frame.Place(new Vector3(16f, 0, 4f)), frame.Yaw(0f), new Vector2(5f, 0.8f), Facilities.Billboard).sceneObject.name = "billboards";
                break;
            case 16:
                builder.BuildFacility(node, id, frame.Place(new Vector3(7f, 0, 22f)), frame.Yaw(0f), new Vector2(3.5f, 3.5f), Facilities.SchoolCar);
                break;
            case 17:
                builder.BuildFacility(node, id, frame.Place(new Vector3(-16f, 0, 4f)), frame.Yaw(0f), new Vector2(2f, 1.2f), Facilities.VendingMachine);
                break;
            case 18:
                AddGateWalls(builder.BuildFacility(node, id, frame.Place(new Vector3(0, 0, 0.5f)), frame.Yaw(0f), Vector2.Zero, Facilities.Gate).transform);
                break;
            default:
                Log.Error($"SchoolScene: building {id} has no place on the campus; it is not built.");
                break;
        }
    }

    // The walls either side of the gate keep the students to the gateway.
    private static void AddGateWalls(Transform gate)
    {
        var nav = NavWorld.Current;
        foreach (float x in new[] { -13.5f, 13.5f })
        {
            nav.AddObstacle(NavShape.Rectangle(gate.TransformPoint(new Vector3(x, 0, 0)), new Vector2(19.8f, 0.5f), gate.eulerAngles.Y));
        }
    }

    // The paved and walkable ground: street, plaza and avenue, with lawn and trees around the grounds.
    private static void BuildGrounds(Transform campus, NavWorld nav)
    {
        float length = CampusLength;
        Props.Slab(campus, "Lawn", new Vector3(0, -0.05f, length / 2f - 4f), new Vector2(CampusHalfWidth * 2f + 90f, length + 90f), Props.Lawn, 0.04f);
        Walkway(campus, nav, "Street", new Vector3(0, 0, -3f), new Vector2(CampusHalfWidth * 2f, 6f), Props.Asphalt);
        Walkway(campus, nav, "Plaza", new Vector3(0, 0, 4f), new Vector2(CampusHalfWidth * 2f - 4f, 8f), Props.Paving);
        Walkway(campus, nav, "Avenue", new Vector3(0, 0, length / 2f + 4f), new Vector2(AvenueHalfWidth * 2f, length - 8f), Props.Paving);
        for (int i = 0; i < 9; i++)
        {
            Props.Box(campus, "Kerb " + i, new Vector3(-CampusHalfWidth + 3f + i * 5.3f, 0.03f, -0.1f), new Vector3(2.6f, 0.06f, 0.25f), Props.White);
        }

        for (int r = 0; r <= Rows.Length; r++)
        {
            float z = FirstRowZ - RowSpacing / 2f + r * RowSpacing;
            Props.Tree(campus, "Tree L " + r, new Vector3(-21.5f, 0, z), 1.1f);
            Props.Tree(campus, "Tree R " + r, new Vector3(21.5f, 0, z), 1.1f);
            Props.Tree(campus, "Tree Row " + r, new Vector3(-AvenueHalfWidth - 1.2f, 0, z), 0.7f);
        }
    }

    private static void Walkway(Transform campus, NavWorld nav, string name, Vector3 local, Vector2 size, Color color)
    {
        var slab = Props.Slab(campus, name, local, size, color, 0.03f);
        nav.AddArea(NavShape.Rectangle(slab.position with { Y = 0 }, size, campus.eulerAngles.Y), NavWorld.Ground);
    }

    private static GameControl BuildRoot(GameEngine engine, Transform campus, Transform buildingNode)
    {
        var obj = new SceneObject("GameControl");
        var points = Props.Point(campus, "Points", Vector3.Zero);
        var root = obj.AddComponent<GameControl>();
        root.RoleStarObj = [Props.Point(points, "RoleStar 1", new Vector3(-20f, 0, -3f)), Props.Point(points, "RoleStar 2", new Vector3(20f, 0, -3f)), Props.Point(points, "RoleStar 3", new Vector3(-10f, 0, -4.5f))];
        root.RoleExitObj = [Props.Point(points, "RoleExit 1", new Vector3(-23f, 0, -2f)), Props.Point(points, "RoleExit 2", new Vector3(23f, 0, -2f))];
        root.BeforeBuildingPoint = Props.Point(points, "BeforeBuildingPoint", new Vector3(0, 0, 6f));
        root.GuideRoleStarObj = Props.Point(points, "GuideRoleStar", new Vector3(-6f, 0, -2f));
        root.GuideRoleStarObj2 = Props.Point(points, "GuideRoleStar 2", new Vector3(6f, 0, -2f));
        root.RandomEventExpertStartNode = Props.Point(points, "ExpertStart", new Vector3(22f, 0, -3f));
        root.RandomEventExpertTargetNode = Props.Point(points, "ExpertTarget", new Vector3(4f, 0, 5f));
        root.BuildingNode = buildingNode;
        root.RoleMoveSpeed = StudentWalkSpeed;
        root.CoachMoveSpeed = 2.5f;
        root.BGM = AudioManager.Instance?.preLoadedClip.ElementAtOrDefault((int)SoundType.BGM);
        var spotlight = engine.Templates.Instantiate(EffectLooks.Register(engine, "SheDeng", new Color(1f, 0.95f, 0.6f)), obj.transform);
        root.SheDengEffect = spotlight.GetComponent<ParticleSystem>();
        if (root.SheDengEffect is not null)
        {
            root.SheDengEffect.playOnAwake = false;
        }

        spotlight.SetActive(false);
        return root;
    }

    private static void BuildLight()
    {
        var obj = new SceneObject("Sun");
        obj.transform.eulerAngles = new Vector3(55f, CampusYaw - 40f, 0);
        var light = obj.AddComponent<Light>();
        light.intensity = 0.85f;
        light.ambient = new Color(0.45f, 0.45f, 0.5f);
    }
}
