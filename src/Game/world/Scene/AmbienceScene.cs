using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Marvek.World.Scene;

/// <summary>
/// The school's life that earns nothing: across the street a gas station whose bays take in a new car now and
/// then, a repair shop with its mechanic and a pond that ripples when the player taps; by the office the
/// restroom and its visitors, by the hall the boss at the desk; at the gate a light that
/// shows whether the school has room; the switch that hides the school's camera during a driving level; and the
/// fill over a ground being opened.
/// </summary>
public static class AmbienceScene
{
    public const string RootName = "Ambience";
    public const string GasStationName = "GasStation";
    public const string RepairShopName = "RepairShop";
    public const string PondName = "Pond";
    public const string WaterName = "Water";
    public const string DoorLightName = "DoorLight";
    public const string CameraManagerName = "CameraManager";
    public const string WeatherName = "Weather";
    public const int GateId = 18;

    // Places across the street, in the campus frame.
    public static readonly Vector3 GasStationPlace = new(10.5f, 0f, -11.6f);
    public static readonly Vector3 RepairShopPlace = new(-11f, 0f, -11.8f);
    public static readonly Vector3 PondPlace = new(0f, 0f, -12.2f);

    // The bays stand side by side; a car faces the player, having come in from the street behind it.
    private static readonly float[] BayX = [-2.6f, 2.6f];

    // From the tool bench to beside the car: where the mechanic walks in the repair shop's frame.
    private static readonly Vector3[] MechanicPath = [new(-4.4f, 0f, 0.9f), new(-3.2f, 0f, -2.3f), new(-1.2f, 0f, -0.6f)];
    private static readonly Vector3 RepairCarSpot = new(0.6f, 0f, -0.6f);

    /// <summary>Builds everything but the opening fills, which each ground gets when it is built; under the buildings' node so the scene check finds it.</summary>
    public static Transform Build(Transform campus, Transform buildingNode)
    {
        var root = Props.Point(buildingNode, RootName, Vector3.Zero);
        root.position = campus.position;
        root.rotation = campus.rotation;
        GasStation(root);
        RepairShop(root);
        Pond(root);
        RestroomScene.Build(root, campus);
        BossOfficeScene.Build(root, campus);
        Weather(root);
        GateLight(buildingNode);
        CameraSwitch(root, SchoolCamera(campus));
        return root;
    }

    /// <summary>The opening fill of a ground: a world card over it with a bar that fills, hidden until the ground opens.</summary>
    public static SceneObject OpeningFill(Transform fxNodes)
    {
        var obj = new SceneObject(Building.OpenFxName);
        obj.transform.SetParent(fxNodes, worldPositionStays: false);
        obj.transform.localPosition = new Vector3(0f, 3.5f, 0f);
        obj.transform.localScale = new Vector3(0.025f, 0.025f, 0.025f);
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(420f, 56f);
        var frame = UiBuild.Fill(UiBuild.Stretch(UiBuild.Node(canvas.rectTransform, "Frame")), Color.FromBytes(43, 47, 58), 28f);
        var track = UiBuild.Fill(UiBuild.Stretch(UiBuild.Node(frame.rectTransform, "Track"), 5f), Color.FromBytes(227, 230, 236), 23f);
        var fill = UiBuild.Fill(UiBuild.Stretch(UiBuild.Node(track.rectTransform, "Fill"), 4f), Color.FromBytes(61, 190, 110), 19f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        obj.AddComponent<BuildingOpenFX>().ProgressImg = fill;
        obj.SetActive(false);
        return obj;
    }

    private static void GasStation(Transform root)
    {
        var station = Props.Point(root, GasStationName, GasStationPlace);
        AmbienceLooks.GasStation(station);
        var bays = new List<GasCar>();
        for (int i = 0; i < BayX.Length; i++)
        {
            var bay = Props.Point(station, "Bay " + (i + 1), new Vector3(BayX[i], 0f, 0.4f));
            bay.localEulerAngles = new Vector3(0f, 180f, 0f);
            var car = bay.sceneObject.AddComponent<GasCar>();
            car.parent = Props.Point(bay, "Mount", Vector3.Zero);
            car.aniName = FuelClip.Name;
            bays.Add(car);
        }

        Sign(station, "PriceSign", new Vector3(-7.8f, 3.4f, -4.2f), AmbienceLooks.FuelIcon);
        DayNightDressing.Tint(station);
        Enable<CarGasManager>(station, "GasManager", manager => manager.gasCarList = bays.ToArray());
    }

    // The weather switch and its colours; nothing changes with them yet.
    private static void Weather(Transform root)
    {
        var weather = Props.Point(root, WeatherName, Vector3.Zero).sceneObject;
        weather.AddComponent<WeatherController>();
        weather.AddComponent<WeatherNode>();
    }

    private static void RepairShop(Transform root)
    {
        var shop = Props.Point(root, RepairShopName, RepairShopPlace);
        AmbienceLooks.RepairShop(shop);
        var points = Props.Point(shop, "WayPoints", Vector3.Zero);
        var path = MechanicPath.Select((p, i) => Props.Point(points, "WayPoint " + i, p)).ToArray();
        // At the bench the mechanic faces it, as the first point's turn says.
        path[0].localEulerAngles = Vector3.Zero;
        var carSpot = Props.Point(shop, "RepairCar", RepairCarSpot);
        AmbienceLooks.LiftedCar(carSpot);
        Sign(shop, "RepairSign", new Vector3(2.5f, 5.2f, 3f), AmbienceLooks.WrenchIcon);
        // The mechanic, like the students, keeps his colours at night.
        DayNightDressing.Tint(shop);
        var (mechanic, animator) = MechanicLooks.Build(shop, path[^1].localPosition);
        var repair = carSpot.sceneObject.AddComponent<RepairCar>();
        repair.role = mechanic;
        repair.animator = animator;
        repair.posList = path;
        repair.roleMoveId = path.Length - 1;
        repair.aniToolName = MechanicLooks.ToolClip;
        Enable<CarRepairManager>(shop, "RepairManager", manager => manager.repairCarList = [repair]);
    }

    private static void Pond(Transform root)
    {
        var pond = Props.Point(root, PondName, PondPlace);
        AmbienceLooks.PondBank(pond);
        var level = Props.Point(pond, "WaterLevel", new Vector3(0f, 0.22f, 0f));
        var water = Props.Shape(pond, WaterName, PrimitiveMesh.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(6.6f, 0.04f, 4f), Color.FromBytes(80, 160, 235));
        water.GetComponent<MeshRenderer>()!.sharedMaterial = Material.Water("Pond water");
        water.sceneObject.AddComponent<SetWaterHeight>().Target = level;
        var ring = Props.Shape(water, "Ripple", PrimitiveMesh.Cylinder, new Vector3(0f, 0.6f, 0f), Vector3.One, Color.FromBytes(170, 215, 250));
        var size = new Vector3(0.28f, 0.5f, 0.28f);
        ring.localScale = size;
        ring.sceneObject.SetActive(false);
        var look = water.sceneObject.AddComponent<WaterLook>();
        look.Ring = ring;
        look.RingSize = size;
        AmbienceLooks.LilyPads(pond);
        DayNightDressing.Tint(pond);
    }

    // Lamps on both gate pillars: the red pair and the green pair, one of them lit.
    private static void GateLight(Transform buildingNode)
    {
        var gate = buildingNode.GetComponentsInChildren<Building>().FirstOrDefault(b => b.BuildingId == GateId);
        if (gate is null)
        {
            return;
        }

        var lights = Props.Point(gate.transform, DoorLightName, Vector3.Zero);
        var (red, green) = AmbienceLooks.GateLamps(lights);
        DayNightDressing.Tint(lights);
        var door = lights.sceneObject.AddComponent<DoorCtrl>();
        door.redEffect = red.sceneObject;
        door.greenEffect = green.sceneObject;
    }

    private static void CameraSwitch(Transform root, SceneObject? camera)
    {
        var obj = Props.Point(root, CameraManagerName, Vector3.Zero).sceneObject;
        obj.AddComponent<CameraManager>().mainCamera = camera;
    }

    // The rig's camera, found by name: while the scene is built no camera is live yet to ask for the main one.
    private static SceneObject? SchoolCamera(Transform campus) =>
        campus.sceneObject.scene.GetRootObjects().FirstOrDefault(o => o.name == CameraScene.RigName)?.transform.Find(CameraScene.CameraName)?.sceneObject;

    // A board on a pole whose face turns to the camera.
    private static void Sign(Transform parent, string name, Vector3 top, Action<Transform> icon)
    {
        float pole = top.Y - 0.5f;
        Props.Box(parent, name + " Pole", top with { Y = pole / 2f }, new Vector3(0.22f, pole, 0.22f), Props.Asphalt);
        var board = Props.Point(parent, name, top);
        icon(board);
        board.sceneObject.AddComponent<FacingMainCamera>();
    }

    // A manager's object is made after everything it drives, since objects wake in the order they were made,
    // and it is set up before it wakes.
    private static void Enable<T>(Transform parent, string name, Action<T> setUp)
        where T : Behaviour, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.transform.SetParent(parent, worldPositionStays: false);
        setUp(obj.AddComponent<T>());
        obj.SetActive(true);
    }
}
