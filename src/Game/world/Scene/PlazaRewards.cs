using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;

namespace Marvek.World.Scene;

/// <summary>
/// The two things on the plaza a player taps to collect: the vending machine (building 17, whose plain look the
/// facilities give it) gets its manager, its upgraded look, its "ready" effects and its rising gold label; the
/// fountain is built whole beside it, with its bought look, its diamond effect and its label. Both wake with the
/// rest of the scene, once their parts are in place.
/// </summary>
public static class PlazaRewards
{
    public const int VendingMachineId = 17;
    public const string FountainName = "Fountain";
    public const string PenquanName = "penquan";
    public const string LabelCanvasName = "LabelCanvas";

    /// <summary>World units per canvas unit of the labels' cards.</summary>
    public const float LabelScale = 0.02f;

    /// <summary>The plain look's parts that the upgraded look replaces, one for one.</summary>
    public static readonly string[] MachineParts = ["Cabinet", "Front", "Slot"];

    /// <summary>Where the fountain stands in the campus frame: on the plaza, between the vending machine and the gate.</summary>
    public static readonly Vector3 FountainPlace = new(-9f, 0, 4.5f);

    public static readonly Vector2 FountainFootprint = new(3.4f, 3.4f);

    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Royal = new(0.5f, 0.28f, 0.8f);
    private static readonly Color Stone = new(0.88f, 0.88f, 0.9f);
    private static readonly Color Marble = new(0.98f, 0.96f, 0.92f);
    private static readonly Color Water = new(0.35f, 0.7f, 0.98f);
    private static readonly Color Spray = new(0.75f, 0.92f, 1f, 0.9f);
    private static readonly Color Diamond = new(0.3f, 0.85f, 1f);

    /// <summary>Equips the vending machine under the buildings' node and builds the fountain at its place on the plaza.</summary>
    public static void Build(Transform campus, Transform buildingNode)
    {
        var machine = buildingNode.GetComponentsInChildren<Building>().FirstOrDefault(b => b.BuildingId == VendingMachineId);
        if (machine is not null)
        {
            EquipVendingMachine(machine.transform);
        }

        BuildFountain(campus, buildingNode);
    }

    /// <summary>The fountain of the scene, if it stands.</summary>
    public static Fountain? FindFountain(Transform buildingNode) => buildingNode.Find(FountainName)?.GetComponent<Fountain>();

    private static void EquipVendingMachine(Transform t)
    {
        var plain = MachineParts.Select(t.Find).ToArray();
        var manager = t.sceneObject.AddComponent<VendeingMachineManager>();
        manager.ObjList = plain.Select(p => p?.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToArray();
        manager.ShopObjList = ShopMachine(t, plain);
        var coin = Icon(t, "Ready Coin", 3.2f, CoinIcon, EngineConfig.LAYER_VENDING_MACHINGE);
        manager.EffectList = [coin, Sparkles(t, "Ready Sparkle", new Vector3(0, 2.2f, 0), Gold)];
        manager.MonyTexts = [Label(t, new Vector3(0, 2.6f, 0), Gold)];
        // The machine with its upgraded crown; another part of the scene may have given it one already.
        if (t.GetComponent<Collider>() is null)
        {
            var box = t.sceneObject.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 1.4f, 0);
            box.size = new Vector3(1.5f, 2.8f, 1f);
        }
    }

    // The upgraded machine: a royal cabinet with a crown, a bright glass front in a gold frame, a gold slot.
    private static SceneObject[] ShopMachine(Transform t, Transform?[] plain)
    {
        var parts = new SceneObject[plain.Length];
        for (int i = 0; i < plain.Length; i++)
        {
            var part = Props.Point(t, "Shop " + MachineParts[i], Vector3.Zero);
            var like = plain[i];
            if (like is not null)
            {
                ShopPart(part, i, like.localPosition, like.localScale);
            }

            part.sceneObject.SetActive(false);
            parts[i] = part.sceneObject;
        }

        return parts;
    }

    private static void ShopPart(Transform part, int index, Vector3 at, Vector3 size)
    {
        switch (index)
        {
            case 0:
                Props.Box(part, "Body", at, size, Royal);
                float top = at.Y + size.Y / 2f;
                Props.Box(part, "Crown", new Vector3(at.X, top + 0.15f, at.Z), new Vector3(size.X + 0.1f, 0.3f, size.Z + 0.1f), Gold);
                Props.Shape(part, "Star", PrimitiveMesh.Sphere, new Vector3(at.X, top + 0.55f, at.Z), new Vector3(0.45f, 0.45f, 0.45f), Gold);
                break;
            case 1:
                Props.Box(part, "Frame", at + new Vector3(0, 0, 0.01f), size + new Vector3(0.16f, 0.16f, 0), Gold);
                Props.Box(part, "Glass", at - new Vector3(0, 0, 0.01f), size, new Color(0.85f, 0.97f, 1f));
                break;
            default:
                Props.Box(part, "Slot", at, size * 1.2f, Gold);
                break;
        }
    }

    // Like the grounds, it hangs under the buildings' node and carries the campus turn itself.
    private static void BuildFountain(Transform campus, Transform buildingNode)
    {
        var root = new SceneObject(FountainName) { layer = EngineConfig.LAYER_FOUNTAIN };
        var t = root.transform;
        t.SetParent(buildingNode, worldPositionStays: false);
        t.position = campus.TransformPoint(FountainPlace);
        t.eulerAngles = new Vector3(0, campus.eulerAngles.Y, 0);
        var fountain = root.AddComponent<Fountain>();
        var basin = root.AddComponent<BoxCollider>();
        basin.center = new Vector3(0, 0.5f, 0);
        basin.size = new Vector3(FountainFootprint.X, 1f, FountainFootprint.Y);
        fountain.fountain = PlainFountain(t).sceneObject;
        fountain.shopFountain = ShopFountain(t).sceneObject;
        fountain.shopFountain.SetActive(false);
        Jet(t);
        var effect = Icon(t, "Diamond Effect", 3.6f, DiamondIcon, EngineConfig.LAYER_FOUNTAIN);
        Sparkles(effect.transform, "Diamond Sparkle", Vector3.Zero, Diamond).SetActive(true);
        fountain.effectDiamond = effect;
        fountain.roleMoneyText = Label(t, new Vector3(0, 3f, 0), Diamond);
        NavWorld.Current.AddObstacle(NavShape.Rectangle(t.position with { Y = 0 }, FountainFootprint, t.eulerAngles.Y));
    }

    private static Transform PlainFountain(Transform t)
    {
        var look = Props.Point(t, "Plain Fountain", Vector3.Zero);
        Props.Shape(look, "Basin", PrimitiveMesh.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(3f, 0.6f, 3f), Stone);
        Props.Shape(look, "Water", PrimitiveMesh.Cylinder, new Vector3(0, 0.32f, 0), new Vector3(2.6f, 0.6f, 2.6f), Water);
        Props.Shape(look, "Pillar", PrimitiveMesh.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(0.45f, 1f, 0.45f), Stone);
        Props.Shape(look, "Bowl", PrimitiveMesh.Cylinder, new Vector3(0, 1.35f, 0), new Vector3(1.2f, 0.15f, 1.2f), Stone);
        return look;
    }

    // The wishing fountain the shop sells: a marble basin with a gold rim, two tiers and a crystal on top.
    private static Transform ShopFountain(Transform t)
    {
        var look = Props.Point(t, "Shop Fountain", Vector3.Zero);
        Props.Shape(look, "Rim", PrimitiveMesh.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(3.4f, 0.7f, 3.4f), Gold);
        Props.Shape(look, "Basin", PrimitiveMesh.Cylinder, new Vector3(0, 0.36f, 0), new Vector3(3.1f, 0.7f, 3.1f), Marble);
        Props.Shape(look, "Water", PrimitiveMesh.Cylinder, new Vector3(0, 0.38f, 0), new Vector3(2.8f, 0.7f, 2.8f), Water);
        Props.Shape(look, "Pillar", PrimitiveMesh.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.5f, 1.2f, 0.5f), Marble);
        Props.Shape(look, "Tier", PrimitiveMesh.Cylinder, new Vector3(0, 1.45f, 0), new Vector3(1.6f, 0.2f, 1.6f), Gold);
        Props.Shape(look, "Tier Water", PrimitiveMesh.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(1.3f, 0.15f, 1.3f), Water);
        var crystal = Props.Box(look, "Crystal", new Vector3(0, 2.7f, 0), new Vector3(0.5f, 0.5f, 0.5f), Diamond);
        crystal.localEulerAngles = new Vector3(45f, 45f, 0);
        return look;
    }

    // The jet both looks share, standing above the basin's collider. Five taps on it open a hidden panel, so
    // it keeps the default layer, which has no action of its own.
    private static void Jet(Transform t)
    {
        var jet = Props.Point(t, PenquanName, Vector3.Zero);
        Props.Shape(jet, "Stream", PrimitiveMesh.Cylinder, new Vector3(0, 1.9f, 0), new Vector3(0.18f, 1.1f, 0.18f), Spray);
        Props.Shape(jet, "Crown", PrimitiveMesh.Sphere, new Vector3(0, 2.45f, 0), new Vector3(0.55f, 0.3f, 0.55f), Spray);
        var column = jet.sceneObject.AddComponent<BoxCollider>();
        column.center = new Vector3(0, 1.9f, 0);
        column.size = new Vector3(0.7f, 1.6f, 0.7f);
    }

    // A "ready" marker floating over the object: its icon turns and bobs, and a tap on it counts as one on the object.
    private static SceneObject Icon(Transform parent, string name, float height, Action<Transform> draw, int layer)
    {
        var pivot = Props.Point(parent, name, new Vector3(0, height, 0));
        draw(pivot);
        pivot.sceneObject.layer = layer;
        pivot.sceneObject.AddComponent<SphereCollider>().radius = 0.6f;
        pivot.sceneObject.AddComponent<Hover>();
        pivot.sceneObject.SetActive(false);
        return pivot.sceneObject;
    }

    private static void CoinIcon(Transform pivot)
    {
        Props.Shape(pivot, "Coin", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.14f, 0.9f), Gold).localEulerAngles = new Vector3(90f, 0, 0);
        Props.Shape(pivot, "Face", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.16f, 0.6f), new Color(1f, 0.92f, 0.5f)).localEulerAngles = new Vector3(90f, 0, 0);
    }

    private static void DiamondIcon(Transform pivot)
    {
        var gem = Props.Box(pivot, "Gem", Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), Diamond);
        gem.localEulerAngles = new Vector3(45f, 0, 45f);
    }

    private static SceneObject Sparkles(Transform parent, string name, Vector3 local, Color color)
    {
        var obj = Props.Point(parent, name, local).sceneObject;
        var fx = obj.AddComponent<ParticleSystem>();
        fx.loop = true;
        fx.playOnAwake = true;
        fx.duration = 1f;
        fx.emissionRate = 8f;
        fx.shape = ParticleShape.Sphere;
        fx.shapeRadius = 0.7f;
        fx.startSpeed = new FloatRange(0.1f, 0.4f);
        fx.startLifetime = new FloatRange(0.8f, 1.3f);
        fx.startSize = new FloatRange(0.1f, 0.2f);
        fx.gravityModifier = -0.2f;
        fx.mesh = PrimitiveMesh.Cube;
        fx.startColor = new ColorRange(color, LookParts.Lighter(color, 0.5f));
        fx.colorOverLifetime = new Color(1f, 1f, 1f, 0f);
        fx.maxParticles = 24;
        obj.SetActive(false);
        return obj;
    }

    // The rising label, on a card of its own over the object, facing the camera; hidden until a collection shows it.
    private static Text Label(Transform parent, Vector3 local, Color color)
    {
        var card = Props.Point(parent, LabelCanvasName, local);
        card.localScale = new Vector3(LabelScale, LabelScale, LabelScale);
        var canvas = card.sceneObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(400f, 100f);
        var rect = UiBuild.Place(UiBuild.Node(card, "Amount"), UiBuild.Centre, new Vector2(400f, 100f));
        var text = rect.sceneObject.AddComponent<Text>();
        text.fontSize = 72;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        rect.sceneObject.AddComponent<Outline>();
        rect.sceneObject.SetActive(false);
        return text;
    }
}
