/*
 * Puts together the objects of a ground or facility under a parent transform and records walkable
 * areas and obstacles in the engine's NavWorld. BuildGround reads field and line counts from the
 * Architecture row, takes positions from GroundLayout, and fills the queue component with the
 * transforms it creates; BuildFacility does a shorter version, with the looks passed in as a
 * delegate. FieldSpot is the shared source of field positions, so markers, item mounts and field
 * targets coincide. The parent has to stand in its final place first, because navigation shapes
 * are made from world positions and do not follow later moves.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;
using lo;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.World.Scene;

/// <summary>
/// Builds one ground or facility of the school: its component of the right kind, its queue points (lines,
/// entrance, exit, idle points, field targets, coach way points, lost-item spots), its model node with the
/// base model, its effects, and its looks; and declares where students may walk on it.
/// </summary>
public sealed class GroundBuilder
{
    /// <summary>
    /// These four ids choose special looks, field targets or car mirroring below; AddKind repeats
    /// the same numbers as literals, so a changed id must be changed there too.
    /// </summary>
    public const int HallId = 3;
    public const int CanteenId = 9;
    public const int GameRoomId = 10;
    public const int CurveId = 8;
    private const float FenceThickness = 0.2f;
    private const float FenceHeight = 0.7f;
    private const float CoachStretchSeconds = 4f;
    private const float CoachCommandSeconds = 6f;

    private readonly GameEngine engine;
    private readonly NavWorld nav;
    private readonly Func<int, UpgradeItem?> itemById;

    public GroundBuilder(GameEngine engine, Func<int, UpgradeItem?> itemById)
    {
        this.engine = engine;
        nav = NavWorld.For(engine);
        this.itemById = itemById;
    }

    /// <summary>
    /// With maxValue "10|4|50" and waitList "1|1|2|2" this sees 4 fields and 2 lines and answers
    /// true; an empty waitList gives 0 lines and false. BuildGround counts on at least one field,
    /// since it clamps mount indices to fields - 1.
    /// </summary>
    public static bool HasFields(Architecture row) => GroundLayout.FieldCount(row) > 0 && GroundLayout.LineCount(row) > 0;

    /// <summary>A practice ground, the hall, the canteen or the game room, with its front towards the given yaw.</summary>
    public Building BuildGround(Transform parent, Architecture row, Vector3 local, float yaw)
    {
        var ground = NewGround(parent, row.Id, local, yaw);
        var building = AddKind(ground, row.Id);
        var queue = ground.AddComponent<BuildingQueueModel>();
        building.queueModel = queue;
        int fields = GroundLayout.FieldCount(row);
        int lines = GroundLayout.LineCount(row);
        var t = ground.transform;
        var node = Props.Point(t, BuildingManager.ModelNodeName, Vector3.Zero);
        BuildBaseModel(node, row, fields);
        BuildLooks(t, row.Id);
        queue.QuequeList = BuildLines(t, lines);
        queue.EnterPoint = [Props.Point(t, "EnterPoint", GroundLayout.Entrance)];
        queue.ExitPoint = [Props.Point(t, "ExitPoint", GroundLayout.Exit)];
        // At z = -9.6 these lie 1.6 in front of the ground's edge, outside the rectangle that
        // DeclareWalkable adds for this ground.
        queue.FreePoint = [Props.Point(t, "FreePoint 1", new Vector3(-2.5f, 0, GroundLayout.Front - 1.6f)), Props.Point(t, "FreePoint 2", new Vector3(2.5f, 0, GroundLayout.Front - 1.6f))];
        queue.FiledTarCars = BuildFieldTargets(t, row, fields, building);
        queue.SpecialRoleWayPoints =
        [
            new WayPoint(Props.Point(t, "WayPoint 1", new Vector3(-5f, 0, 1f)), SpecialAIAnimType.Idle1, CoachStretchSeconds),
            new WayPoint(Props.Point(t, "WayPoint 2", new Vector3(5f, 0, 1f)), SpecialAIAnimType.Idle2, CoachCommandSeconds),
        ];
        queue.LegacyPoints = [Props.Point(t, "LegacyPoint 1", new Vector3(-6.2f, 0, -3f)), Props.Point(t, "LegacyPoint 2", new Vector3(6.2f, 0, -3f))];
        AddEffects(building);
        DeclareWalkable(t);
        return building;
    }

    /// <summary>A facility without fields: its component, an empty queue component, a model node and a footprint obstacle.</summary>
    public Building BuildFacility(Transform parent, int id, Vector3 local, float yaw, Vector2 footprint, Action<Transform> looks)
    {
        var ground = NewGround(parent, id, local, yaw);
        var building = AddKind(ground, id);
        building.queueModel = ground.AddComponent<BuildingQueueModel>();
        var node = Props.Point(ground.transform, BuildingManager.ModelNodeName, Vector3.Zero);
        var model = Props.Point(node, BuildingManager.BaseModelName, Vector3.Zero);
        ItemMounts.AddParents(model, model.sceneObject.AddComponent<BuildingModelBaseCtl>());
        Props.Point(model, Building.ArrowsName, Vector3.Zero).sceneObject.SetActive(false);
        looks(ground.transform);
        // A zero footprint declares no obstacle, so the facility does not block walking; the test
        // is for both sides being zero at once.
        if (footprint != Vector2.Zero)
        {
            nav.AddObstacle(NavShape.Rectangle(ground.transform.position, footprint, ground.transform.eulerAngles.Y));
        }

        return building;
    }

    private static SceneObject NewGround(Transform parent, int id, Vector3 local, float yaw)
    {
        var ground = new SceneObject("Building_" + id.ToString(CultureInfo.InvariantCulture));
        // Parented without keeping the world pose, so the position and yaw set next are read in
        // the parent's frame.
        ground.transform.SetParent(parent, worldPositionStays: false);
        ground.transform.localPosition = local;
        ground.transform.localEulerAngles = new Vector3(0, yaw, 0);
        ground.layer = SceneColliders.LayerOf(id);
        return ground;
    }

    private static Building AddKind(SceneObject ground, int id)
    {
        // An id not listed, such as 15, still gets a plain Building, so a new row appears without
        // special behaviour until it has a line here.
        Building building = id switch
        {
            2 => ground.AddComponent<ReverPackingBuilding>(),
            3 => ground.AddComponent<EnterHallBuilding>(),
            4 => ground.AddComponent<CarMaintenanceBuilding>(),
            5 => ground.AddComponent<SideParkingBuilding>(),
            6 => ground.AddComponent<RightAngleTurnBuilding>(),
            7 => ground.AddComponent<RampStopBuilding>(),
            8 => ground.AddComponent<CurveDrivingBuilding>(),
            9 => ground.AddComponent<DiningHallBuilding>(),
            10 => ground.AddComponent<GamingBuilding>(),
            11 => ground.AddComponent<UnilateralBridgeBuilding>(),
            12 => ground.AddComponent<HundredSprintBuilding>(),
            13 => ground.AddComponent<ContinuousObstaclesBuilding>(),
            14 => ground.AddComponent<WidthLimitBuilding>(),
            18 => ground.AddComponent<DoorBuilding>(),
            _ => ground.AddComponent<Building>(),
        };
        // Set after AddComponent has returned, so code that runs while the component is being
        // added does not see the id yet.
        building.BuildingId = id;
        return building;
    }

    // The base model: per field a bay marker shown once the field is open, and a "for sale" marker with the
    // cross that marks the next field to buy; and the mounts of the ground's items, the cars' anchors among them.
    private void BuildBaseModel(Transform node, Architecture row, int fields)
    {
        var model = Props.Point(node, BuildingManager.BaseModelName, Vector3.Zero);
        var ctl = model.sceneObject.AddComponent<BuildingModelBaseCtl>();
        Props.Point(model, Building.ArrowsName, Vector3.Zero).sceneObject.SetActive(false);
        ItemMounts.AddParents(model, ctl);
        // The index is held to the last field: with 4 fields, index 6 lands on field 3, the last
        // one counted from 0.
        ItemMounts.AddPositions(ctl, row, itemById, i => FieldSpot(row, Math.Min(i, fields - 1), fields));
        for (int i = 0; i < fields; i++)
        {
            var spot = FieldSpot(row, i, fields);
            // Node names count from 1 while fields count from 0, so field 0 owns column_1 and
            // vacancy_1.
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var column = Props.Point(model, "column_" + n, spot);
            BayMarker(column, row.Id);
            var vacancy = Props.Point(model, "vacancy_" + n, spot);
            Props.Slab(vacancy, "Plot", Vector3.Zero, new Vector2(2f, 3.4f), new Color(0.7f, 0.7f, 0.68f), 0.03f);
            var cross = Props.Point(vacancy, "cross", Vector3.Zero);
            Props.Box(cross, "Bar 1", new Vector3(0, 0.1f, 0), new Vector3(0.3f, 0.12f, 2f), new Color(0.95f, 0.35f, 0.3f), 45f);
            Props.Box(cross, "Bar 2", new Vector3(0, 0.1f, 0), new Vector3(0.3f, 0.12f, 2f), new Color(0.95f, 0.35f, 0.3f), -45f);
        }
    }

    private static void BayMarker(Transform column, int id)
    {
        if (id is HallId or CanteenId or GameRoomId)
        {
            Props.Slab(column, "Mat", Vector3.Zero, new Vector2(2f, 2f), Props.White, 0.03f);
            return;
        }

        // Three lines make a box open at the front: the sides run from z = -1.9 to 1.9 and the
        // back line joins them at 1.9.
        Props.Box(column, "Line L", new Vector3(-1.15f, 0.02f, 0), new Vector3(0.12f, 0.03f, 3.8f), Props.White);
        Props.Box(column, "Line R", new Vector3(1.15f, 0.02f, 0), new Vector3(0.12f, 0.03f, 3.8f), Props.White);
        Props.Box(column, "Line B", new Vector3(0, 0.02f, 1.9f), new Vector3(2.4f, 0.03f, 0.12f), Props.White);
    }

    /// <summary>Where field i stands: at the hall a counter behind its line's front (the counters of one line side by side), elsewhere in the back row.</summary>
    public static Vector3 FieldSpot(Architecture row, int i, int fields)
    {
        if (row.Id != HallId)
        {
            return GroundLayout.Field(i, fields);
        }

        int lines = GroundLayout.LineCount(row);
        int line = LineOfField(row, i);
        var sameLine = Enumerable.Range(0, fields).Where(f => LineOfField(row, f) == line).ToList();
        float across = (sameLine.IndexOf(i) - (sameLine.Count - 1) / 2f) * 1.8f;
        // Lines are numbered from 1 in the row and from 0 in GroundLayout; the Max keeps an entry
        // of 0 or less on the first line.
        var front = GroundLayout.Slot(Math.Max(0, line - 1), lines, 0);
        return front + new Vector3(across, 0, 1.1f);
    }

    private static int LineOfField(Architecture row, int i)
    {
        var parts = (row.waitList ?? string.Empty).Split('|');
        return i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int line) ? line : 1;
    }

    private static Transform?[] BuildLines(Transform ground, int lines)
    {
        var anchors = new Transform?[lines];
        for (int j = 0; j < lines; j++)
        {
            var anchor = Props.Point(ground, "Queue_" + (j + 1).ToString(CultureInfo.InvariantCulture), GroundLayout.Slot(j, lines, 0));
            for (int k = 0; k < GroundLayout.SlotsPerLine; k++)
            {
                // Offsets are local to the anchor, which stands on slot 0, so these give the same
                // places as GroundLayout.Slot. The sixth slot is at -5 * 0.9 = -4.5, which is z =
                // -6.1 on the ground, still inside the front edge at -8.
                Props.Point(anchor, "Slot_" + (k + 1).ToString(CultureInfo.InvariantCulture), new Vector3(0, 0, -k * GroundLayout.SlotSpacing));
            }

            anchors[j] = anchor;
        }

        return anchors;
    }

    private Transform?[] BuildFieldTargets(Transform ground, Architecture row, int fields, Building building)
    {
        var targets = new Transform?[fields];
        for (int i = 0; i < fields; i++)
        {
            var spot = FieldSpot(row, i, fields);
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            targets[i] = row.Id switch
            {
                HallId => Counter(ground, n, spot),
                CanteenId or GameRoomId => SeatAt(ground, n, spot, row.Id, building),
                _ => CarAt(ground, n, spot, row.Id, i),
            };
        }

        return targets;
    }

    private static Transform Counter(Transform ground, string n, Vector3 spot)
    {
        var counter = Props.Point(ground, "Counter_" + n, spot);
        Props.Box(counter, "Desk", new Vector3(0, 0.45f, 0.3f), new Vector3(1.6f, 0.9f, 0.6f), new Color(0.35f, 0.55f, 0.85f));
        Props.Shape(counter, "Clerk", PrimitiveMesh.Capsule, new Vector3(0, 0.8f, 1.0f), new Vector3(0.5f, 0.8f, 0.5f), new Color(0.2f, 0.3f, 0.5f));
        return counter;
    }

    private static Transform SeatAt(Transform ground, string n, Vector3 spot, int id, Building building)
    {
        var table = Props.Point(ground, "Table_" + n, spot);
        var top = id == CanteenId ? new Color(0.98f, 0.93f, 0.82f) : new Color(0.3f, 0.7f, 0.45f);
        Props.Shape(table, "Top", PrimitiveMesh.Cylinder, new Vector3(0, 0.75f, 0.3f), new Vector3(1.4f, 0.08f, 1.4f), top);
        Props.Shape(table, "Leg", PrimitiveMesh.Cylinder, new Vector3(0, 0.37f, 0.3f), new Vector3(0.2f, 0.37f, 0.2f), Props.Wood);
        // The seat, not the table, is returned as the field target; it stands 0.8 nearer the front
        // than the table.
        var seatPoint = Props.Point(ground, "Seat_" + n, spot + new Vector3(0, 0, -0.8f));
        Props.Box(seatPoint, "Stool", new Vector3(0, 0.22f, 0), new Vector3(0.5f, 0.44f, 0.5f), Props.Wood);
        var seat = seatPoint.sceneObject.AddComponent<Seat>();
        if (id == GameRoomId)
        {
            seat.dining = building;
        }

        return seatPoint;
    }

    private static Transform CarAt(Transform ground, string n, Vector3 spot, int id, int index)
    {
        var carObj = Props.Point(ground, "Car_" + n, spot);
        // Half a turn makes the car's +z point to the front, so its child points are mirrored on
        // the ground: carPoint at z = 2.4 ends at 4.6 - 2.4 = 2.2, and fatPoint at x = -1.3 lies
        // on the +x side of the car's spot.
        carObj.localEulerAngles = new Vector3(0, 180f, 0);
        carObj.sceneObject.layer = EngineConfig.LAYER_CAR;
        // The car faces the front, so the student waits just ahead of its nose.
        Props.Point(carObj, "carPoint", new Vector3(0, 0, 2.4f));
        Props.Point(carObj, "fatPoint", new Vector3(-1.3f, 0, 0.4f));
        Props.Point(carObj, "studentPoint", new Vector3(0, 1.6f, 0));
        Props.Point(carObj, Car.SmokePointName, new Vector3(0, 1.2f, 1.2f));
        Props.Point(carObj, Car.FiremanPointName, new Vector3(1.6f, 0, 1.4f)).localEulerAngles = new Vector3(0, -60f, 0);
        var car = carObj.sceneObject.AddComponent<Car>();
        // On the curve ground the even-numbered cars (index 1, 3 and so on, named Car_2, Car_4)
        // are marked; elsewhere this is false.
        car.Symmetric = id == CurveId && index % 2 == 1;
        return carObj;
    }

    private void AddEffects(Building building)
    {
        var t = building.transform;
        building.UpgradeFX = Effect(t, "UpgradeFX", new Vector3(0, 1f, 0), new Color(1f, 0.9f, 0.3f));
        building.SpeedFX = Effect(t, "SpeedFX", new Vector3(0, 0.5f, 0), new Color(0.4f, 0.85f, 1f));
        var fxNodes = Props.Point(t, Building.FxNodesName, Vector3.Zero);
        building.OpenBuildingFX = AmbienceScene.OpeningFill(fxNodes);
    }

    private ParticleSystem Effect(Transform parent, string name, Vector3 local, Color color)
    {
        var obj = engine.Templates.Instantiate(EffectLooks.Register(engine, name, color), parent);
        obj.transform.localPosition = local;
        // The template may come without a ParticleSystem; adding one keeps the result from being
        // null.
        var particles = obj.GetComponent<ParticleSystem>() ?? obj.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        return particles;
    }

    // The looks: a coloured plate with a fence that leaves the entrance and the exit open.
    private void BuildLooks(Transform ground, int id)
    {
        // Other ids mix 82 percent asphalt with 18 percent of the colour that the stripe and the
        // sign show in full.
        var plate = id switch
        {
            HallId => new Color(0.86f, 0.82f, 0.74f),
            CanteenId => new Color(0.93f, 0.86f, 0.72f),
            GameRoomId => new Color(0.7f, 0.78f, 0.9f),
            _ => Color.Lerp(Props.Asphalt, Props.GroundColor(id), 0.18f),
        };
        Props.Slab(ground, "Plate", Vector3.Zero, new Vector2(GroundLayout.Width, GroundLayout.Depth), plate, 0.04f);
        Props.Slab(ground, "Stripe", new Vector3(0, 0.04f, GroundLayout.Front + 0.25f), new Vector2(GroundLayout.Width, 0.5f), Props.GroundColor(id), 0.02f);
        float w = GroundLayout.Width / 2f;
        float d = GroundLayout.Depth / 2f;
        // An opening is twice DoorInset wide, so the entrance and exit points fall in its middle.
        // With a width of 15 and gaps of 2, the front fence is 11 long and runs from -5.5 to 5.5;
        // the entrance at -6.5 is the centre of the gap from -7.5 to -5.5.
        float gap = GroundLayout.DoorInset * 2f;
        Fence(ground, "Fence Back", new Vector3(0, 0, d), new Vector2(GroundLayout.Width, FenceThickness));
        Fence(ground, "Fence Left", new Vector3(-w, 0, 0), new Vector2(FenceThickness, GroundLayout.Depth));
        Fence(ground, "Fence Right", new Vector3(w, 0, 0), new Vector2(FenceThickness, GroundLayout.Depth));
        Fence(ground, "Fence Front", new Vector3(0, 0, -d), new Vector2(GroundLayout.Width - 2f * gap, FenceThickness));
        Props.Box(ground, "Sign", new Vector3(-w + 2.2f, 1.6f, d + 0.3f), new Vector3(3.6f, 1.2f, 0.2f), Props.GroundColor(id));
        Props.Box(ground, "Sign Post", new Vector3(-w + 2.2f, 0.5f, d + 0.3f), new Vector3(0.2f, 1f, 0.2f), Props.Wood);
    }

    private void Fence(Transform ground, string name, Vector3 local, Vector2 size)
    {
        var fence = Props.Box(ground, name, local + new Vector3(0, FenceHeight / 2f, 0), new Vector3(size.X, FenceHeight, size.Y), Props.Fence);
        // The obstacle has the flat size of the box and the yaw of the ground, since the fence
        // itself is not turned. The position is the world's, so the ground must already be placed.
        nav.AddObstacle(NavShape.Rectangle(fence.position, size, ground.eulerAngles.Y));
    }

    /// <summary>
    /// The area spans the whole plate, edges included; the fences on it are declared apart, as
    /// obstacles, by Fence.
    /// </summary>
    private void DeclareWalkable(Transform ground) =>
        nav.AddArea(NavShape.Rectangle(ground.position, new Vector2(GroundLayout.Width, GroundLayout.Depth), ground.eulerAngles.Y), NavWorld.Building);
}
