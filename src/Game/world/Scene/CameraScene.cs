using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Gestures;
using Engine.Rendering;
using lo;

namespace Marvek.World.Scene;

/// <summary>
/// What the player's touch stands on in the school: the camera rig with its lens and pan limits, the look-at
/// markers of every building and upgrade item with their index, and the creation effects' templates.
/// </summary>
public static class CameraScene
{
    public const float DefaultZoom = 19f;
    public const float MinZoom = 7f;
    public const float MaxZoom = 24f;
    public const float ZoomSpeed = 8f;

    // The pinch's gap change is taken off the zoom as it is, so a notch of the wheel is a small gap change.
    public const float ZoomPerWheelNotch = 2f;

    // About one screen pixel per pixel dragged at the default zoom in the default window.
    public const float MoveSpeed = 1.5f;

    // Lowers the camera for a building look-at, so the ground shows above the panel at the bottom of the screen.
    public const float BuildingViewOffsetY = -6f;
    public const float BuildingZoom = 15f;
    public const float ItemZoom = 11f;
    public const float FacilityZoom = 12f;

    // The day's pale ground is nearly white itself, so only what is brighter still blooms: white paint in full
    // light, lamps at night, glowing picks.
    public const float BloomThreshold = 0.96f;
    public const float BloomIntensity = 0.5f;

    // How far inside the campus's edges the middle of the view stays.
    public const float BorderInset = 6f;

    /// <summary>Where the first screen looks, in the campus frame: the gate, the hall and the first row of grounds.</summary>
    public static readonly Vector2 StartView = new(-2f, 19f);

    public const string RigName = "CameraRig";
    public const string HubName = "GestureManager";
    public const string CameraName = "Main Camera";
    public const string MarkersName = "LookAtPoints";
    public const string ItemMarkersName = "FieldPoints";
    public const string EffectMarkersName = "FieldEffectPoints";

    public static void Build(GameEngine engine, Transform campus, Transform buildingNode, IReadOnlyList<Architecture> rows, Func<int, UpgradeItem?> itemById)
    {
        BuildRig(engine, campus);
        var grounds = buildingNode.GetComponentsInChildren<Building>().GroupBy(b => b.BuildingId).ToDictionary(g => g.Key, g => g.First());
        FieldEffects.Register(engine, id => grounds.TryGetValue(id, out var b) ? b.transform.position : null);
        BuildMarkers(grounds, rows, itemById);
        SceneColliders.Add(buildingNode);
        BuildGestureHub();
    }

    /// <summary>The gesture hub; one wheel notch changes the zoom by <see cref="ZoomPerWheelNotch"/>.</summary>
    public static GestureManager BuildGestureHub()
    {
        var obj = new SceneObject(HubName);
        obj.AddComponent<PinchRecognizer>().WheelToPixels = ZoomPerWheelNotch;
        return obj.AddComponent<GestureManager>();
    }

    /// <summary>The rig's parent turned to the view and set back along it, the camera under it, the lens and the rig.</summary>
    public static MotionCamera BuildRig(GameEngine engine, Transform campus)
    {
        var rig = new SceneObject(RigName).transform;
        rig.eulerAngles = MotionCamera.ViewEuler;
        rig.position = MotionCamera.ViewOffset;
        var obj = new SceneObject(CameraName) { tag = "MainCamera" };
        obj.transform.SetParent(rig, worldPositionStays: false);
        obj.transform.localPosition = OnScreenPlane(rig, SchoolScene.CampusPoint(campus, StartView.X, StartView.Y));
        var camera = obj.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = DefaultZoom;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 400f;
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        var lens = obj.AddComponent<VirtualCamera>();
        lens.orthographicSize = DefaultZoom;
        var motion = obj.AddComponent<MotionCamera>();
        motion.virtualCamera = lens;
        motion.MinZoom = MinZoom;
        motion.MaxZoom = MaxZoom;
        motion.ZoomSpeed = ZoomSpeed;
        motion.MoveSpeed = MoveSpeed;
        motion.buildingViewGoOffsetY = BuildingViewOffsetY;
        (motion.BorderMin, motion.BorderMax) = CampusBorder(rig, campus);
        motion.ShingEffect = Flash(engine, obj.transform);
        var bloom = obj.AddComponent<MobileBloom>();
        bloom.bloomMaterial = MobileBloom.CreateMaterial();
        bloom.threshhold = BloomThreshold;
        bloom.intensity = BloomIntensity;
        return motion;
    }

    /// <summary>A world point's place in the rig's screen plane (local z 0), which looks at it.</summary>
    public static Vector3 OnScreenPlane(Transform rig, Vector3 world)
    {
        var local = rig.InverseTransformPoint(world);
        return local with { Z = 0f };
    }

    // The campus rectangle seen from the view is a rectangle of the screen plane: the middle of the view stays in it.
    private static (Vector2 Min, Vector2 Max) CampusBorder(Transform rig, Transform campus)
    {
        float w = SchoolScene.CampusHalfWidth - BorderInset;
        float near = BorderInset, far = SchoolScene.CampusLength - BorderInset;
        var corners = new[] { (-w, near), (w, near), (-w, far), (w, far) }
            .Select(c => OnScreenPlane(rig, SchoolScene.CampusPoint(campus, c.Item1, c.Item2)))
            .Select(p => new Vector2(p.X, p.Y))
            .ToList();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    // Sparks drifting across the view while the car-tower boost plays.
    private static SceneObject Flash(GameEngine engine, Transform camera)
    {
        var obj = new SceneObject("ShingEffect");
        obj.transform.SetParent(camera, worldPositionStays: false);
        obj.transform.localPosition = new Vector3(0f, 0f, 30f);
        var fx = obj.AddComponent<ParticleSystem>();
        fx.loop = true;
        fx.duration = 1f;
        fx.emissionRate = 24f;
        fx.shape = ParticleShape.Box;
        fx.shapeBoxSize = new Vector3(14f, 24f, 0.1f);
        fx.startSpeed = new FloatRange(0f, 0.5f);
        fx.startLifetime = new FloatRange(0.4f, 0.8f);
        fx.startSize = new FloatRange(0.25f, 0.5f);
        var gold = new Color(1f, 0.92f, 0.45f);
        fx.startColor = new ColorRange(gold, LookParts.Lighter(gold, 0.6f));
        fx.colorOverLifetime = new Color(1f, 1f, 1f, 0f);
        fx.maxParticles = EffectLooks.MaxAlive;
        fx.mesh = PrimitiveMesh.Cube;
        obj.SetActive(false);
        return obj;
    }

    private static void BuildMarkers(Dictionary<int, Building> grounds, IReadOnlyList<Architecture> rows, Func<int, UpgradeItem?> itemById)
    {
        var root = new SceneObject(MarkersName);
        var items = Props.Point(root.transform, ItemMarkersName, Vector3.Zero);
        var effects = Props.Point(root.transform, EffectMarkersName, Vector3.Zero);
        var index = root.AddComponent<BuildingFieldMgr>();
        index.buildingParentGo = root;
        index.filedParentGo = items.sceneObject;
        index.filedEffectParentGo = effects.sceneObject;
        foreach (var row in rows)
        {
            if (!grounds.TryGetValue(row.Id, out var ground))
            {
                continue;
            }

            bool isGround = GroundBuilder.HasFields(row);
            var point = Props.Point(root.transform, ground.name, ground.transform.position).sceneObject.AddComponent<BuildingLookAtPoint>();
            point.buildingId = row.Id;
            point.zoom = isGround ? BuildingZoom : FacilityZoom;
            if (isGround)
            {
                ItemMarkers(ground, row, items, effects, itemById);
            }
        }
    }

    // Per upgrade item: where the camera looks when it is selected and where its creation effect plays.
    private static void ItemMarkers(Building ground, Architecture row, Transform items, Transform effects, Func<int, UpgradeItem?> itemById)
    {
        var fields = Ids(row.columnUpgradeID);
        foreach (int id in Ids(row.upgrade))
        {
            var place = ItemPlace(ground, row, itemById(id), fields.IndexOf(id));
            var look = Marker(items, row.Id, id, place, ground.transform.rotation);
            look.zoom = ItemZoom;
            var effect = Marker(effects, row.Id, id, place, ground.transform.rotation);
            effect.isField = fields.Contains(id);
            effect.isCar = id == row.carUpgradeID;
            effect.effectSize = effect.isCar ? UpgreadeEffectSize.Mid : UpgreadeEffectSize.Small;
            if (fields.IndexOf(id) == 0)
            {
                Marker(effects, row.Id, id, ground.transform.position, ground.transform.rotation).isBuilttx = true;
            }
        }
    }

    private static BuildingFiledLookAtPoint Marker(Transform parent, int ground, int item, Vector3 place, Quaternion rotation)
    {
        var t = Props.Point(parent, BuildingFieldMgr.Key(ground, item), Vector3.Zero);
        t.position = place;
        t.rotation = rotation;
        var point = t.sceneObject.AddComponent<BuildingFiledLookAtPoint>();
        point.buildingId = ground;
        point.upgradeID = item;
        return point;
    }

    // A field item stands on its field; any other item at the mount its row names, else at the ground's middle.
    private static Vector3 ItemPlace(Building ground, Architecture row, UpgradeItem? item, int field)
    {
        int fields = GroundLayout.FieldCount(row);
        if (field >= 0 && field < fields)
        {
            return ground.transform.TransformPoint(GroundBuilder.FieldSpot(row, field, fields));
        }

        string mount = (item?.pos ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? string.Empty;
        return (mount.Length > 0 ? FindDeep(ground.transform, mount) : null)?.position ?? ground.transform.position;
    }

    private static Transform? FindDeep(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == name)
            {
                return child;
            }

            if (FindDeep(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static List<int> Ids(string? list) =>
        (list ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : 0)
            .Where(id => id > 0)
            .ToList();
}
